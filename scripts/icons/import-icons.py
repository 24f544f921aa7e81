#!/usr/bin/env python3
"""Writes the pictures that the manifests in this folder name from two open icon sets into the UI packages.

Each manifest (*.json here, except sets.json) is {"pictures": [{"set": "emoji"|"ui", "name": ..., "package": ...,
"file": ..., "tint": "#rrggbb" (ui glyphs only, they have no fill of their own)}]}. The sets' pinned npm versions are in
sets.json; they are fetched with `npm pack` into a temporary folder, so building and CI never need node or the
registry: the written SVG files are committed. Run it again after changing a manifest.
"""
import json, os, re, subprocess, sys, tarfile, tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
UI = os.path.normpath(os.path.join(HERE, "..", "..", "assets", "ui"))


def fetch(tmp, npm, version):
    out = subprocess.run(["npm", "pack", f"{npm}@{version}", "--silent"], cwd=tmp, check=True,
                         capture_output=True, text=True).stdout.strip().splitlines()[-1]
    folder = os.path.join(tmp, re.sub(r"\W", "_", npm))
    with tarfile.open(os.path.join(tmp, out)) as t:
        t.extractall(folder, filter="data")
    return os.path.join(folder, "package")


def emoji_svg(pkg_dir, name, cache={}):
    if "data" not in cache:
        with open(os.path.join(pkg_dir, "icons.json"), encoding="utf-8") as f:
            cache["data"] = json.load(f)
    data = cache["data"]
    icons, aliases = data["icons"], data.get("aliases", {})
    seen = name
    while seen not in icons and seen in aliases:
        seen = aliases[seen]["parent"]
    if seen not in icons:
        raise KeyError(f"fluent-emoji-flat has no picture '{name}'")
    icon = icons[seen]
    w, h = icon.get("width", data.get("width", 16)), icon.get("height", data.get("height", 16))
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">'
            f'{icon["body"]}</svg>\n')


def ui_svg(pkg_dir, name, tint):
    path = os.path.join(pkg_dir, "icons", name + ".svg")
    if not os.path.exists(path):
        raise KeyError(f"svg-icons has no glyph '{name}'")
    with open(path, encoding="utf-8") as f:
        svg = f.read().strip()
    if not tint:
        raise ValueError(f"glyph '{name}' needs a tint: it has no fill of its own")
    return re.sub(r"<svg\b", f'<svg fill="{tint}"', svg, count=1) + "\n"


def main():
    with open(os.path.join(HERE, "sets.json"), encoding="utf-8") as f:
        sets = json.load(f)
    pictures = []
    for name in sorted(os.listdir(HERE)):
        if name.endswith(".json") and name != "sets.json":
            with open(os.path.join(HERE, name), encoding="utf-8") as f:
                for p in json.load(f)["pictures"]:
                    pictures.append((name, p))
    with tempfile.TemporaryDirectory() as tmp:
        dirs = {key: fetch(tmp, s["npm"], s["version"]) for key, s in sets.items()}
        for manifest, p in pictures:
            target = os.path.normpath(os.path.join(UI, p["package"], p["file"]))
            if not target.startswith(os.path.join(UI, p["package"]) + os.sep):
                sys.exit(f"{manifest}: {p['file']} leaves its package folder")
            svg = emoji_svg(dirs["emoji"], p["name"]) if p["set"] == "emoji" else ui_svg(dirs["ui"], p["name"], p.get("tint"))
            os.makedirs(os.path.dirname(target), exist_ok=True)
            with open(target, "w", encoding="utf-8") as f:
                f.write(svg)
    print(f"wrote {len(pictures)} pictures")


if __name__ == "__main__":
    main()
