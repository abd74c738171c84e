#!/usr/bin/env python3
"""Time to the first frame: the game against an empty MonoGame window of the same size.

Publishes both as the game ships (Release, ready-to-run), warms the game's caches (art atlas, font
list) once, then starts the two alternately, N times each, and reads the line "first frame after N ms" each one prints. It also times each run from the
outside (start of the process to that line). Prints the medians and the ratio game / empty window.

    scripts/startup-compare.py [--runs 10] [--window 540x960]

Needs a display (DISPLAY); under a bare shell run it inside xvfb-run.
"""
import argparse
import os
import re
import statistics
import subprocess
import sys
import tempfile
import time

RID = "linux-x64" if sys.platform.startswith("linux") else ("osx-x64" if sys.platform == "darwin" else "win-x64")
ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
LINE = re.compile(r"first frame after (\d+) ms")


def publish(project, out):
    subprocess.run(["dotnet", "publish", project, "-c", "Release", "-r", RID, "--self-contained", "false",
                    "-p:PublishReadyToRun=true", "-o", out, "--nologo", "-v", "q"], cwd=ROOT, check=True,
                   stdout=subprocess.DEVNULL)


def run(cmd):
    """Starts one program; returns (reported ms, outside ms) once it printed its first-frame line and exited."""
    start = time.perf_counter()
    proc = subprocess.Popen(cmd, cwd=ROOT, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    reported = outside = None
    for line in proc.stdout:
        m = LINE.search(line)
        if m and reported is None:
            outside = (time.perf_counter() - start) * 1000.0
            reported = int(m.group(1))
    proc.wait(timeout=60)
    if reported is None:
        sys.exit(f"no first-frame line from: {' '.join(cmd)}")
    return reported, outside


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--runs", type=int, default=10)
    ap.add_argument("--window", default="540x960")
    args = ap.parse_args()
    if not os.environ.get("DISPLAY") and not os.environ.get("WAYLAND_DISPLAY"):
        sys.exit("no display: run under xvfb-run or in a desktop session")

    work = tempfile.mkdtemp(prefix="hexfill-startup-")
    publish("src/Hexfill.Desktop", os.path.join(work, "game"))
    publish("bench/Hexfill.EmptyWindow", os.path.join(work, "empty"))
    exe = ".exe" if sys.platform == "win32" else ""
    game_exe = os.path.join(work, "game", "Hexfill" + exe)
    empty_exe = os.path.join(work, "empty", "Hexfill.EmptyWindow" + exe)
    data = os.path.join(work, "data")
    game = [game_exe, "--data-dir", data, "--window", args.window, "--quit-after-frames", "1"]
    empty = [empty_exe, args.window]

    # The first start rasterises the art into the cache; every timed start reads it back.
    run(game)
    run(empty)
    times = {"game": [], "empty": []}
    for i in range(args.runs):
        for name, cmd in (("game", game), ("empty", empty)) if i % 2 == 0 else (("empty", empty), ("game", game)):
            times[name].append(run(cmd))

    for name in ("empty", "game"):
        rep = [r for r, _ in times[name]]
        out = [o for _, o in times[name]]
        print(f"{name:5}: first frame after {statistics.median(rep):.0f} ms (median of {len(rep)}; "
              f"min {min(rep)}, max {max(rep)}); from outside {statistics.median(out):.0f} ms")
    ratio = statistics.median(r for r, _ in times["game"]) / statistics.median(r for r, _ in times["empty"])
    ratio_out = statistics.median(o for _, o in times["game"]) / statistics.median(o for _, o in times["empty"])
    print(f"ratio game / empty window: {ratio:.2f} (from outside {ratio_out:.2f})")


if __name__ == "__main__":
    main()
