#!/usr/bin/env python3
"""Writes the game's Latin face, Nunito Bold, into assets/fonts from the pinned npm package @fontsource/nunito.

The package carries the face as WOFF files per script subset; the Latin subset of weight 700 is unpacked from its
WOFF wrapper (zlib-compressed tables) into a plain TrueType file, which raylib's glyph rasteriser reads. The face's
licence (SIL Open Font Licence) is written beside it. The written files are committed: building never needs node or
the registry. Run it again only to change the version.
"""
import os, struct, subprocess, tarfile, tempfile, zlib

VERSION = "5.3.1"
HERE = os.path.dirname(os.path.abspath(__file__))
FONTS = os.path.normpath(os.path.join(HERE, "..", "..", "assets", "fonts"))


def woff_to_sfnt(data):
    signature, flavor, _, count = struct.unpack(">4sIIH", data[:14])
    if signature != b"wOFF":
        raise ValueError("not a WOFF file")
    tables = []
    for i in range(count):
        tag, offset, compressed, length, checksum = struct.unpack(">4sIIII", data[44 + 20 * i:64 + 20 * i])
        raw = data[offset:offset + compressed]
        if compressed < length:
            raw = zlib.decompress(raw)
        if len(raw) != length:
            raise ValueError(f"table {tag!r} unpacks to {len(raw)} bytes, not {length}")
        tables.append((tag, checksum, raw))
    tables.sort(key=lambda t: t[0])
    selector = max(k for k in range(16) if 2 ** k <= count)
    search = 2 ** selector * 16
    head = bytearray(struct.pack(">IHHHH", flavor, count, search, selector, count * 16 - search))
    body = bytearray()
    start = 12 + 16 * count
    for tag, checksum, raw in tables:
        head += struct.pack(">4sIII", tag, checksum, start + len(body), len(raw))
        body += raw + b"\0" * (-len(raw) % 4)
    return bytes(head + body)


def main():
    with tempfile.TemporaryDirectory() as tmp:
        name = subprocess.run(["npm", "pack", f"@fontsource/nunito@{VERSION}", "--silent"], cwd=tmp, check=True,
                              capture_output=True, text=True).stdout.strip().splitlines()[-1]
        with tarfile.open(os.path.join(tmp, name)) as t:
            t.extractall(tmp, filter="data")
        package = os.path.join(tmp, "package")
        with open(os.path.join(package, "files", "nunito-latin-700-normal.woff"), "rb") as f:
            face = woff_to_sfnt(f.read())
        with open(os.path.join(FONTS, "Nunito-Bold.ttf"), "wb") as f:
            f.write(face)
        with open(os.path.join(package, "LICENSE"), encoding="utf-8") as f:
            licence = f.read()
        with open(os.path.join(FONTS, "Nunito-OFL.txt"), "w", encoding="utf-8") as f:
            f.write(licence)
    print(f"Nunito {VERSION}: {len(face)} bytes written to {FONTS}")


if __name__ == "__main__":
    main()
