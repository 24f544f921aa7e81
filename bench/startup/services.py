#!/usr/bin/env python3
"""What the services start-up adds to the time to the first drawn frame of the first scene, taken in one run, in turn.

Two copies of the program (as scripts/play publishes it, or with --program build the build output) are launched one
after the other, again and again: one with the entry scene as it
ships, one whose entry scene lacks the services' objects (the start-up component, the more-games download and the five
native controllers). For each launch: the time from starting the process to its first frame of the first scene (the
"first scene frame drawn" line) and to its first frame at all ("first frame drawn", before any scene); the time
between the two holds the start of the engine, of the game and of the first scene, and none of the process's own
start, which varies the most from launch to launch. The launches with the services also say how long their start took
in the process ("the services started in"). Medians are printed with the difference.

    xvfb-run -a -s "-screen 0 1280x1024x24" python3 bench/startup/services.py [--runs 10] [--program published|build]

Linux only. Each launch gets a fresh data folder.
"""
import argparse
import json
import os
import shutil
import statistics
import sys
import tempfile

from launching import GAMES, ROOT, Launch, build, need_display, publish

SERVICES = {"TamselRec", "httpController", "rateController", "exitController", "loginController", "platformController",
            "moregameController"}


def program_copy(source, where, without_services):
    """The program with an assets folder beside it; the scenes folder of its own when the entry scene is changed."""
    shutil.copytree(source, where)
    assets = os.path.join(where, "assets")
    source = os.path.join(ROOT, "assets")
    if not without_services:
        os.symlink(source, assets)
        return os.path.join(where, "Tovalo")
    os.mkdir(assets)
    for name in os.listdir(source):
        if name != "scenes":
            os.symlink(os.path.join(source, name), os.path.join(assets, name))
    scenes = os.path.join(assets, "scenes")
    os.mkdir(scenes)
    for name in os.listdir(os.path.join(source, "scenes")):
        path = os.path.join(source, "scenes", name)
        if name != "AppEnter.scene.json":
            os.symlink(path, os.path.join(scenes, name))
            continue
        with open(path, encoding="utf-8") as f:
            scene = json.load(f)
        kept = [o for o in scene["objects"] if o["name"] not in SERVICES]
        if len(scene["objects"]) - len(kept) != len(SERVICES):
            sys.exit("the entry scene does not hold every object of the services")
        scene["objects"] = kept
        with open(os.path.join(scenes, name), "w", encoding="utf-8") as f:
            json.dump(scene, f, ensure_ascii=False, indent=1)
    return os.path.join(where, "Tovalo")


FIRST, SCENE, SERVICES_LINE = "first frame drawn", "first scene frame drawn", "the services started in"


def launch(program):
    data = tempfile.mkdtemp(prefix="tovalo-bench-")
    services = []

    def note(line):
        if SERVICES_LINE in line:
            services.append(float(line.rsplit(" in ", 1)[1].split()[0]))

    run = Launch([program, "--verbose", "--data", data], (FIRST, SCENE), note)
    try:
        if not run.wait_for(SCENE, 30):
            raise RuntimeError(f"{program} drew no frame of its first scene within 30 s")
    finally:
        run.stop()
        shutil.rmtree(data, ignore_errors=True)
    return run.seen[FIRST] * 1000, run.seen[SCENE] * 1000, services[-1] if services else 0.0


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--runs", type=int, default=10)
    ap.add_argument("--no-build", action="store_true")
    ap.add_argument("--program", choices=["published", "build"], default="published")
    args = ap.parse_args()
    need_display()
    if not args.no_build:
        if args.program == "published":
            publish()
        else:
            build("src/Tovalo/Tovalo.csproj")
    tmp = tempfile.mkdtemp(prefix="tovalo-services-bench-")
    try:
        source = GAMES[args.program]
        programs = {"with services": program_copy(source, os.path.join(tmp, "with"), False),
                    "without": program_copy(source, os.path.join(tmp, "without"), True)}
        # one launch of each first, not counted: the disk cache is warm for both
        for program in programs.values():
            launch(program)
        results = {k: [] for k in programs}
        for i in range(args.runs):
            for name, program in programs.items():
                results[name].append(launch(program))
            w, o = results["with services"][-1], results["without"][-1]
            print(f"run {i + 1}: with services {w[1]:.0f} ms (first frame {w[0]:.0f}, services {w[2]:.1f}) | "
                  f"without {o[1]:.0f} ms (first frame {o[0]:.0f})", flush=True)
        med = {k: [statistics.median(r[j] for r in v) for j in range(2)] + [statistics.median(r[1] - r[0] for r in v)]
               for k, v in results.items()}
        w, o = med["with services"], med["without"]
        print(f"medians of {args.runs} runs                  with services   without   difference")
        print(f"first frame (ms)                      {w[0]:13.0f} {o[0]:9.0f} {w[0] - o[0]:12.0f}")
        print(f"first scene frame (ms)                {w[1]:13.0f} {o[1]:9.0f} {w[1] - o[1]:12.0f}")
        print(f"first scene frame after first (ms)    {w[2]:13.0f} {o[2]:9.0f} {w[2] - o[2]:12.0f}")
        print(f"the services' start in the process (ms) {statistics.median(r[2] for r in results['with services']):11.1f}")
    finally:
        shutil.rmtree(tmp, ignore_errors=True)


if __name__ == "__main__":
    main()
