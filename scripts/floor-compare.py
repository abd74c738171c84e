#!/usr/bin/env python3
"""Resident memory at rest and processor use while a piece is dragged: the game against the floor.

The floor is the empty MonoGame window of the same size kept running in MonoGame's default 60 Hz loop
(bench/Hexfill.EmptyWindow with --stay). Both are published as Release builds; each measurement runs
the two in alternating pairs and prints the medians and the ratio game / floor.

- memory: the home screen left at rest for --settle seconds, then its resident set (VmRSS), at
  540x960 and at 2160x3840 (a window that tall opens under Xvfb when its screen is large enough, or
  extends past it); also the empty window drawing one sprite every frame (--sprite), the least any
  window that shows art pays: under a software GL driver that is its shader compiler's memory;
- dragging: a round with a piece held and circled over the board (xdotool) for --seconds, the
  processor time used in that span as a share of one core, against the floor's over the same span.

    scripts/floor-compare.py [--pairs 5] [--seconds 10] [--settle 8] [--skip-cpu] [--skip-memory]

Linux only; needs a display and xdotool.
"""
import argparse
import os
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

from gameproc import ROOT, answer_first_questions, circle_over_board, cpu_seconds, press_middle_slot, publish, rss_mb, window_origin, xdo

def start(cmd):
    env = dict(os.environ, ALSOFT_DRIVERS="null")
    return subprocess.Popen(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, env=env)


def stop(proc):
    proc.terminate()
    try:
        proc.wait(timeout=30)
    except subprocess.TimeoutExpired:
        proc.kill()


def resident(cmd, settle):
    proc = start(cmd)
    try:
        time.sleep(settle)
        return rss_mb(proc.pid)
    finally:
        stop(proc)


def dragging(cmd, seconds, drag):
    proc = start(cmd)
    try:
        time.sleep(6)
        if drag:
            origin = window_origin()
            press_middle_slot(origin)
        used0, t0 = cpu_seconds(proc.pid), time.time()
        while time.time() - t0 < seconds:
            if drag:
                circle_over_board(origin, time.time() - t0)
            time.sleep(0.01)
        share = (cpu_seconds(proc.pid) - used0) / (time.time() - t0)
        if drag:
            xdo("mouseup", 1)
        return share
    finally:
        stop(proc)


def pairs(n, game, floor):
    """Alternating runs: game first in even pairs, the floor first in odd ones."""
    g, f = [], []
    for i in range(n):
        if i % 2 == 0:
            g.append(game())
            f.append(floor())
        else:
            f.append(floor())
            g.append(game())
    return statistics.median(g), statistics.median(f)


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--pairs", type=int, default=5)
    ap.add_argument("--seconds", type=float, default=10)
    ap.add_argument("--settle", type=float, default=8)
    ap.add_argument("--skip-cpu", action="store_true")
    ap.add_argument("--skip-memory", action="store_true")
    ap.add_argument("--game-root", default=ROOT, help="the source tree to build the game from (another checkout, to compare)")
    args = ap.parse_args()
    if not os.environ.get("DISPLAY"):
        sys.exit("no display: run under xvfb-run or in a desktop session")

    work = tempfile.mkdtemp(prefix="hexfill-floor-")
    publish(os.path.join(args.game_root, "src/Hexfill.Desktop"), os.path.join(work, "game"))
    publish("bench/Hexfill.EmptyWindow", os.path.join(work, "empty"))
    game = os.path.join(work, "game", "Hexfill")
    empty = os.path.join(work, "empty", "Hexfill.EmptyWindow")
    data = os.path.join(work, "data")
    answer_first_questions(data)

    def game_cmd(size, *extra):
        return [game, "--data-dir", data, "--window", size, *extra]

    # Warm the caches once for each size, so every measured run starts as a player's second start does.
    for size in ("540x960", "2160x3840"):
        resident(game_cmd(size), 4)

    if not args.skip_memory:
        for size in ("540x960", "2160x3840"):
            g, f = pairs(args.pairs, lambda: resident(game_cmd(size), args.settle), lambda: resident([empty, size, "--stay"], args.settle))
            s = statistics.median(resident([empty, size, "--sprite", "--stay"], args.settle) for _ in range(args.pairs))
            print(f"resident memory at rest, home, {size}: game {g:.0f} MB, floor {f:.0f} MB, ratio {g / f:.2f}; "
                  f"the empty window drawing one sprite {s:.0f} MB, ratio to it {g / s:.2f}")
    if not args.skip_cpu:
        g, f = pairs(args.pairs, lambda: dragging(game_cmd("540x960", "--mode", "classic"), args.seconds, True),
                     lambda: dragging([empty, "540x960", "--stay"], args.seconds, False))
        print(f"processor while a piece is dragged: game {100 * g:.0f}% of a core, floor {100 * f:.0f}%, ratio {g / f:.2f}")
    print(f"load average at the end: {os.getloadavg()[0]:.1f} on {os.cpu_count()} processors")
    shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
