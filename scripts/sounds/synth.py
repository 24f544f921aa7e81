#!/usr/bin/env python3
"""Writes the game's sound clips and music loop into assets/sounds/ as 16-bit mono WAV files.

Everything is made here from notes and noise, so the sounds are the project's own. The written files are
committed: building and running need nothing of this script. Run it again after changing a sound:

    python3 scripts/sounds/synth.py
"""
import math
import os
import random
import sys
import wave
from array import array

RATE = 22050
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets", "sounds")
PEAK = 0.8  # every clip is scaled to this peak: loud enough, far from clipping

A4 = 440.0
NOTES = {"C": -9, "C#": -8, "D": -7, "D#": -6, "E": -5, "F": -4, "F#": -3, "G": -2, "G#": -1, "A": 0, "A#": 1, "B": 2}


def freq(name):
    """'C5' -> Hz"""
    pitch, octave = name[:-1], int(name[-1])
    return A4 * 2 ** ((NOTES[pitch] + 12 * (octave - 4)) / 12)


def buffer(seconds):
    return array("f", [0.0]) * int(seconds * RATE)


def tone(buf, start, dur, f, amp=0.5, harmonics=(1.0, 0.5, 0.25), decay=3.0, attack=0.005, vibrato=0.0, glide=0.0):
    """A plucked or bell-like note: a few harmonics under an exponential decay, optional vibrato and glide."""
    n0 = int(start * RATE)
    n = int(dur * RATE)
    phase = [0.0] * len(harmonics)
    for i in range(n):
        j = n0 + i
        if j >= len(buf):
            break
        t = i / RATE
        env = (min(1.0, t / attack) if attack > 0 else 1.0) * math.exp(-decay * t)
        # a short fade at the end keeps a cut note from clicking
        env *= min(1.0, (n - i) / (0.01 * RATE))
        f_now = f * (1 + glide * t / dur) * (1 + vibrato * math.sin(2 * math.pi * 5.5 * t))
        s = 0.0
        for k, h in enumerate(harmonics):
            phase[k] += 2 * math.pi * f_now * (k + 1) / RATE
            s += h * math.sin(phase[k])
        buf[j] += amp * env * s


def noise(buf, start, dur, amp=0.3, decay=30.0, smooth=0.0, seed=1):
    """A burst of noise; smooth > 0 low-passes it (a softer brush)."""
    rnd = random.Random(seed)
    n0 = int(start * RATE)
    last = 0.0
    for i in range(int(dur * RATE)):
        j = n0 + i
        if j >= len(buf):
            break
        t = i / RATE
        v = rnd.uniform(-1, 1)
        last = last * smooth + v * (1 - smooth)
        buf[j] += amp * math.exp(-decay * t) * last


def normalise(buf, peak=PEAK):
    top = max(abs(x) for x in buf) or 1.0
    g = peak / top
    for i in range(len(buf)):
        buf[i] *= g
    return buf


def write(name, buf):
    normalise(buf)
    path = os.path.join(OUT, name + ".wav")
    frames = array("h", (int(round(max(-1.0, min(1.0, x)) * 32767)) for x in buf))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        if sys.byteorder == "big":
            frames.byteswap()  # WAV samples are little-endian
        w.writeframes(frames.tobytes())
    print(f"{path}: {len(buf) / RATE:.2f} s")


# ---- the shell's clips ---------------------------------------------------------------------------

def click():
    b = buffer(0.09)
    tone(b, 0, 0.08, 1320, amp=0.6, harmonics=(1.0, 0.2), decay=60)
    noise(b, 0, 0.02, amp=0.15, decay=200, smooth=0.6, seed=3)
    return b


def item_clicked():
    b = buffer(0.25)
    tone(b, 0, 0.12, freq("G5"), amp=0.5, harmonics=(1.0, 0.3), decay=18, glide=0.35)
    tone(b, 0.07, 0.16, freq("D6"), amp=0.45, harmonics=(1.0, 0.3), decay=16, glide=0.2)
    return b


def win():
    b = buffer(1.6)
    for i, n in enumerate(["C5", "E5", "G5"]):
        tone(b, i * 0.11, 0.5, freq(n), amp=0.45, decay=5)
    for n in ["C6", "G5", "E5"]:
        tone(b, 0.36, 1.2, freq(n), amp=0.35, harmonics=(1.0, 0.4, 0.2, 0.1), decay=2.5)
    for i in range(6):
        noise(b, 0.36 + i * 0.09, 0.06, amp=0.05, decay=60, seed=10 + i)
    return b


def over():
    b = buffer(1.7)
    for i, n in enumerate(["G4", "F#4", "F4"]):
        tone(b, i * 0.3, 0.32, freq(n), amp=0.5, harmonics=(1.0, 0.6, 0.4, 0.2), decay=3, attack=0.03)
    tone(b, 0.9, 0.8, freq("E4"), amp=0.5, harmonics=(1.0, 0.6, 0.4, 0.2), decay=2.2, attack=0.03, vibrato=0.02)
    return b


def end():
    b = buffer(2.0)
    for i, n in enumerate(["E5", "D5", "C5"]):
        tone(b, i * 0.22, 0.6, freq(n), amp=0.4, harmonics=(1.0, 0.3, 0.15), decay=4)
    for n in ["C4", "G4", "E5"]:
        tone(b, 0.66, 1.3, freq(n), amp=0.3, harmonics=(1.0, 0.35, 0.12), decay=2.2, attack=0.02)
    return b


# ---- level clips ---------------------------------------------------------------------------------

def bodadianhua():
    """Dialling a phone: key tones, then two rings."""
    b = buffer(2.6)
    keys = [(697, 1209), (770, 1336), (852, 1477), (697, 1336), (941, 1336)]
    for i, (lo, hi) in enumerate(keys):
        t = i * 0.16
        tone(b, t, 0.1, lo, amp=0.3, harmonics=(1.0,), decay=2, attack=0.003)
        tone(b, t, 0.1, hi, amp=0.3, harmonics=(1.0,), decay=2, attack=0.003)
    for r in range(2):
        t = 1.0 + r * 0.8
        tone(b, t, 0.45, 440, amp=0.25, harmonics=(1.0,), decay=0.5, attack=0.01)
        tone(b, t, 0.45, 480, amp=0.25, harmonics=(1.0,), decay=0.5, attack=0.01)
    return b


def jingdi():
    """A siren: two tones swapping, four times."""
    b = buffer(2.4)
    for i in range(4):
        f = 950 if i % 2 == 0 else 720
        tone(b, i * 0.58, 0.56, f, amp=0.45, harmonics=(1.0, 0.3, 0.1), decay=0.3, attack=0.04, vibrato=0.01)
    return b


def nanrenku():
    """A man sobbing: low voice-like 'hoo' sounds that fall, with a shaky vibrato and breath between."""
    b = buffer(2.2)
    sobs = [(0.0, 0.32, "A3"), (0.4, 0.32, "G3"), (0.85, 0.9, "A3")]
    for start, dur, n in sobs:
        tone(b, start, dur, freq(n), amp=0.5, harmonics=(1.0, 0.7, 0.45, 0.3, 0.15), decay=1.2, attack=0.05,
             vibrato=0.035, glide=-0.25)
    for t in (0.34, 0.78):
        noise(b, t, 0.08, amp=0.12, decay=25, smooth=0.85, seed=int(t * 100))
    return b


def wao():
    """A crowd's 'wooow': many voices sliding up and falling back, over the murmur of the stands."""
    b = buffer(1.8)
    rnd = random.Random(8)
    for k in range(10):
        f = freq("A3") * 2 ** (rnd.uniform(-5, 7) / 12)
        start = rnd.uniform(0, 0.12)
        tone(b, start, 0.7, f, amp=0.12, harmonics=(1.0, 0.8, 0.5, 0.3, 0.2), decay=0.6, attack=0.12, vibrato=0.02, glide=0.35)
        tone(b, start + 0.6, 0.9, f * 1.35, amp=0.1, harmonics=(1.0, 0.8, 0.5, 0.3, 0.2), decay=2.2, attack=0.05, vibrato=0.02, glide=-0.3)
    noise(b, 0, 1.6, amp=0.12, decay=1.8, smooth=0.92, seed=21)
    return b


def shiban():
    """A stone floor tile set down in its hole: a low thunk and a short scrape."""
    b = buffer(0.5)
    tone(b, 0, 0.25, 150, amp=0.6, harmonics=(1.0, 0.5, 0.3), decay=18, glide=-0.3)
    noise(b, 0, 0.12, amp=0.35, decay=40, smooth=0.75, seed=5)
    tone(b, 0.09, 0.15, 240, amp=0.25, harmonics=(1.0, 0.4), decay=30)
    noise(b, 0.12, 0.25, amp=0.08, decay=12, smooth=0.5, seed=6)
    return b


def tiaoqi():
    """Pump-up music for a brave dive: kick drums under a rising brassy arpeggio, then a held major chord."""
    b = buffer(2.6)
    for i in range(8):
        t = i * 0.2
        tone(b, t, 0.18, 70, amp=0.5, harmonics=(1.0, 0.3), decay=18, attack=0.002, glide=-0.5)
        noise(b, t + 0.1, 0.06, amp=0.08, decay=60, smooth=0.2, seed=40 + i)
    for i, n in enumerate(["C4", "E4", "G4", "C5", "E5", "G5"]):
        tone(b, 0.2 + i * 0.2, 0.3, freq(n), amp=0.22, harmonics=(1.0, 0.7, 0.5, 0.3, 0.2), decay=3.0, attack=0.02)
    for n in ("C5", "E5", "G5", "C6"):
        tone(b, 1.6, 0.95, freq(n), amp=0.16, harmonics=(1.0, 0.6, 0.4, 0.2), decay=1.6, attack=0.03, vibrato=0.008)
    tone(b, 1.6, 0.5, 60, amp=0.5, harmonics=(1.0, 0.3), decay=8, attack=0.002, glide=-0.4)
    noise(b, 1.6, 0.5, amp=0.12, decay=6, smooth=0.1, seed=77)
    return b


# ---- the music loop ------------------------------------------------------------------------------

def bgm():
    """A light, friendly loop of 32 s (16 bars at 120 beats a minute): plucked melody, soft chords, bass, brushes.
    The tails of the last notes are folded back onto the start so the loop has no seam."""
    beat = 0.5
    bars = 16
    length = bars * 4 * beat
    b = buffer(length + 2.0)
    chords = [["C4", "E4", "G4"], ["A3", "C4", "E4"], ["F3", "A3", "C4"], ["G3", "B3", "D4"]]
    basses = ["C3", "A2", "F2", "G2"]
    # two four-bar phrases of the major pentatonic, each bar eight eighth notes (None rests)
    phrase_a = [["E5", None, "G5", "E5", "D5", None, "C5", None],
                ["C5", None, "E5", None, "A4", None, None, None],
                ["A4", "C5", "D5", None, "C5", None, "A4", None],
                ["G4", None, "A4", "B4", "D5", None, None, None]]
    phrase_b = [["G5", None, "E5", "G5", "A5", None, "G5", None],
                ["E5", None, "C5", "D5", "E5", None, None, None],
                ["F5", None, "E5", "D5", "C5", None, "A4", None],
                ["D5", None, "B4", None, "C5", None, None, None]]
    melody = phrase_a + phrase_b + phrase_a + phrase_b
    for bar in range(bars):
        t0 = bar * 4 * beat
        chord = chords[bar % 4]
        for k in (0, 2):
            for n in chord:
                tone(b, t0 + k * beat, 1.2, freq(n), amp=0.07, harmonics=(1.0, 0.25), decay=2.0, attack=0.02)
        for k, n in enumerate([basses[bar % 4], None, basses[bar % 4], basses[bar % 4]]):
            if n:
                tone(b, t0 + k * beat, 0.45, freq(n), amp=0.22, harmonics=(1.0, 0.4, 0.1), decay=4.0)
        for k, n in enumerate(melody[bar]):
            if n:
                tone(b, t0 + k * beat / 2, 0.5, freq(n), amp=0.2, harmonics=(1.0, 0.45, 0.2, 0.08), decay=5.0)
        for k in range(4):
            noise(b, t0 + k * beat + beat / 2, 0.08, amp=0.05, decay=45, smooth=0.3, seed=bar * 4 + k)
    n = int(length * RATE)
    for i in range(n, len(b)):
        b[i - n] += b[i]
    return b[:n]


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, make in [("click", click), ("itemClicked", item_clicked), ("win", win), ("over", over), ("end", end),
                       ("bodadianhua", bodadianhua), ("jingdi", jingdi), ("nanrenku", nanrenku),
                       ("wao", wao), ("shiban", shiban), ("tiaoqi", tiaoqi), ("bgm", bgm)]:
        write(name, make())


if __name__ == "__main__":
    main()
