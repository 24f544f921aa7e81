#!/usr/bin/env python3
"""Start-up figures of the game beside a bare raylib window, taken in one run, in turn (game, window, game, ...).

For each launch: the time from starting the process to its first drawn frame (the moment its "first frame drawn"
line reaches us: the game's own ground colour) and to its first frame of the first scene (the logo: "first scene
frame drawn"), its peak resident memory (VmHWM at the end), and its CPU use while idle, over 10 s starting 4 s after
launch (the game is then past its logo and on the main menu, or whatever the first scenes show). Medians of the runs
are printed, with the game's figures as a multiple of the window's.

The game is measured as scripts/play runs it ("published": the native program compiled ahead of time, in
artifacts/play) and, with --program build (or both), as `dotnet run -c Release` runs it (the build output on the
runtime, compiled as it runs).

    xvfb-run -a -s "-screen 0 1280x1024x24" python3 bench/startup/measure.py [--runs 3] [--program published|build|both]

It builds (and publishes) the programs in Release first. Linux only (it reads /proc).
"""
import argparse
import os
import shutil
import statistics
import tempfile
import time

from launching import GAMES, ROOT, Launch, build, need_display, publish

BARE = os.path.join(ROOT, "bench", "BareWindow", "bin", "Release", "net10.0", "BareWindow")
TICK = os.sysconf("SC_CLK_TCK")
IDLE_FROM, IDLE_SECONDS = 4.0, 10.0


def cpu_seconds(pid):
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / TICK  # utime, stime of every thread


def peak_rss_mb(pid):
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            if line.startswith("VmHWM:"):
                return int(line.split()[1]) / 1024
    return float("nan")


FIRST, SCENE = "first frame drawn", "first scene frame drawn"


def launch(cmd):
    run = Launch(cmd, (FIRST, SCENE))
    if not run.wait_for(FIRST, 30):
        run.process.kill()
        raise RuntimeError(f"{cmd[0]} drew no frame within 30 s")
    pid = run.process.pid
    time.sleep(max(0.0, run.start + IDLE_FROM - time.monotonic()))
    c0, t0 = cpu_seconds(pid), time.monotonic()
    time.sleep(IDLE_SECONDS)
    c1, t1 = cpu_seconds(pid), time.monotonic()
    peak = peak_rss_mb(pid)
    run.stop()
    # the bare window's first frame is its scene
    first = run.seen[FIRST]
    return first * 1000, peak, 100 * (c1 - c0) / (t1 - t0), run.seen.get(SCENE, first) * 1000


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--runs", type=int, default=3)
    ap.add_argument("--no-build", action="store_true")
    ap.add_argument("--program", choices=["published", "build", "both"], default="published")
    args = ap.parse_args()
    need_display()
    games = ["published", "build"] if args.program == "both" else [args.program]
    if not args.no_build:
        build("src/Tovalo/Tovalo.csproj", "bench/BareWindow/BareWindow.csproj")
        if "published" in games:
            publish()
    results = {name: [] for name in games + ["window"]}
    for i in range(args.runs):
        line = []
        for name in games:
            data = tempfile.mkdtemp(prefix="tovalo-bench-")
            try:
                g = launch([os.path.join(GAMES[name], "Tovalo"), "--verbose", "--data", data])
            finally:
                shutil.rmtree(data, ignore_errors=True)
            results[name].append(g)
            line.append(f"game ({name}) {g[0]:.0f} ms (scene {g[3]:.0f} ms), {g[1]:.0f} MB, {g[2]:.0f} %")
        w = launch([BARE])
        results["window"].append(w)
        print(f"run {i + 1}: " + " | ".join(line) + f" | window {w[0]:.0f} ms, {w[1]:.0f} MB, {w[2]:.0f} %", flush=True)
    med = {k: [statistics.median(r[j] for r in v) for j in range(4)] for k, v in results.items()}
    w = med["window"]
    for name in games:
        g = med[name]
        print(f"medians of {args.runs} runs, game {name:9}   game    window   game/window")
        print(f"first frame (ms)                    {g[0]:7.0f} {w[0]:9.0f} {g[0] / w[0]:9.2f}")
        print(f"first scene frame (ms)              {g[3]:7.0f} {w[3]:9.0f} {g[3] / w[3]:9.2f}")
        print(f"peak memory (MB)                    {g[1]:7.0f} {w[1]:9.0f} {g[1] / w[1]:9.2f}")
        print(f"idle CPU (% of a core)              {g[2]:7.1f} {w[2]:9.1f} {g[2] / w[2] if w[2] else float('nan'):9.2f}")


if __name__ == "__main__":
    main()
