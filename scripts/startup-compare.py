#!/usr/bin/env python3
"""Time to the first frame: the game against an empty MonoGame window of the same size (the floor).

Publishes the programs as they ship: the game as the framework-dependent Release build (ready-to-run)
and as the self-contained single file of the README's "Packages" (what players run), and the empty
window as a framework-dependent Release build. It warms the game's caches (art atlas, font list) once,
then starts them in turn, N rounds, the order rotated every round so that none always runs first
after another, and also starts the game on a fresh data folder each round (a cold cache).

Every program is timed the same way from the outside: from the start of the process to the line
"first frame after N ms" that each prints once its first frame is on the screen. The line's own
figure (the time since the process started, as the program sees it) is shown as well. Prints the
medians and each one's ratio to the empty window.

With --before DIR the game is also built from another checkout and its three starts join the same
rotation, so a change is measured against the build before it under the same load.

    scripts/startup-compare.py [--runs 15] [--window 540x960] [--no-single-file] [--before DIR]

Needs a display (DISPLAY); under a bare shell run it inside xvfb-run.
"""
import argparse
import os
import re
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

from gameproc import ROOT, publish

LINE = re.compile(r"first frame after (\d+) ms")
EXE = ".exe" if sys.platform == "win32" else ""


def run(cmd, env):
    """Starts one program; returns (outside ms, reported ms) once it printed its first-frame line and exited."""
    start = time.perf_counter()
    proc = subprocess.Popen(cmd, cwd=ROOT, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True, env=env)
    reported = outside = None
    for line in proc.stdout:
        m = LINE.search(line)
        if m and reported is None:
            outside = (time.perf_counter() - start) * 1000.0
            reported = int(m.group(1))
    proc.wait(timeout=60)
    if reported is None:
        sys.exit(f"no first-frame line from: {' '.join(cmd)}")
    return outside, reported


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--runs", type=int, default=15)
    ap.add_argument("--window", default="540x960")
    ap.add_argument("--no-single-file", action="store_true", help="leave out the single-file package")
    ap.add_argument("--game-root", default=ROOT, help="the source tree to build the game from (another checkout, to compare)")
    ap.add_argument("--before", help="a second source tree, measured in the same rounds (the build before a change)")
    args = ap.parse_args()
    if not os.environ.get("DISPLAY") and not os.environ.get("WAYLAND_DISPLAY"):
        sys.exit("no display: run under xvfb-run or in a desktop session")

    work = tempfile.mkdtemp(prefix="hexfill-startup-")
    publish(os.path.join(args.game_root, "src/Hexfill.Desktop"), os.path.join(work, "game"))
    publish("bench/Hexfill.EmptyWindow", os.path.join(work, "empty"))
    # No sound card is needed, and none is opened differently between runs.
    env = dict(os.environ, ALSOFT_DRIVERS="null", DOTNET_BUNDLE_EXTRACT_BASE_DIR=os.path.join(work, "extract"))
    data = os.path.join(work, "data")
    # The first-frame line is a diagnostic line: the console shows it with --verbose.
    window = ["--window", args.window, "--quit-after-frames", "1", "--verbose"]
    programs = {
        "empty": lambda i: [os.path.join(work, "empty", "Hexfill.EmptyWindow" + EXE), args.window],
        "release": lambda i: [os.path.join(work, "game", "Hexfill" + EXE), "--data-dir", data, *window],
        "cold": lambda i: [os.path.join(work, "game", "Hexfill" + EXE), "--data-dir", os.path.join(work, f"cold-{i}"), *window],
    }
    if not args.no_single_file:
        publish(os.path.join(args.game_root, "src/Hexfill.Desktop"), os.path.join(work, "single"), single_file=True)
        programs["single"] = lambda i: [os.path.join(work, "single", "Hexfill" + EXE), "--data-dir", data, *window]
    if args.before:
        before_data = os.path.join(work, "before-data")
        publish(os.path.join(args.before, "src/Hexfill.Desktop"), os.path.join(work, "before"))
        programs["before-release"] = lambda i: [os.path.join(work, "before", "Hexfill" + EXE), "--data-dir", before_data, *window]
        programs["before-cold"] = lambda i: [os.path.join(work, "before", "Hexfill" + EXE), "--data-dir", os.path.join(work, f"before-cold-{i}"), *window]
        if not args.no_single_file:
            publish(os.path.join(args.before, "src/Hexfill.Desktop"), os.path.join(work, "before-single"), single_file=True)
            programs["before-single"] = lambda i: [os.path.join(work, "before-single", "Hexfill" + EXE), "--data-dir", before_data, *window]

    # The first start rasterises the art into the cache (and the single file unpacks its native
    # libraries); every timed warm start reads them back.
    for name, cmd in programs.items():
        if not name.endswith("cold"):
            run(cmd(-1), env)
    names = list(programs)
    times = {name: [] for name in names}
    for i in range(args.runs):
        order = names[i % len(names):] + names[:i % len(names)]
        for name in order:
            times[name].append(run(programs[name](i), env))
        shutil.rmtree(os.path.join(work, f"cold-{i}"), ignore_errors=True)
        shutil.rmtree(os.path.join(work, f"before-cold-{i}"), ignore_errors=True)

    floor = statistics.median(o for o, _ in times["empty"])
    floor_reported = statistics.median(r for _, r in times["empty"])
    labels = {"empty": "empty window", "release": "game, Release build, warm", "single": "game, single file, warm",
              "cold": "game, Release build, cold"}
    labels.update({"before-" + k: "before: " + v[len("game, "):] for k, v in list(labels.items()) if k != "empty"})
    for name in names:
        out = [o for o, _ in times[name]]
        rep = [r for _, r in times[name]]
        print(f"{labels[name]:29}: {statistics.median(out):4.0f} ms from outside (min {min(out):.0f}, max {max(out):.0f}; "
              f"its own line {statistics.median(rep):.0f} ms), ratio {statistics.median(out) / floor:.2f} "
              f"(own lines {statistics.median(rep) / floor_reported:.2f}); median of {len(out)}")
    load = os.getloadavg()[0] if hasattr(os, "getloadavg") else float("nan")
    print(f"load average at the end: {load:.1f} on {os.cpu_count()} processors")
    shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
