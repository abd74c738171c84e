#!/usr/bin/env python3
"""Processor use of the game window at rest against the same window busy.

Idle: the home screen after it has settled, nothing touched. Busy: a round with a piece held and moved
over the board the whole time (xdotool), so every frame differs. Each is measured over the same span of
wall time from /proc (user + system time of the process), and given as a share of one core.

    scripts/idle-cpu.py [--seconds 60]

Linux only; needs a display and xdotool.
"""
import argparse
import os
import subprocess
import sys
import tempfile
import time

from gameproc import answer_first_questions, circle_over_board, cpu_seconds, press_middle_slot, window_origin, xdo

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))


def measure(dll, data, extra, seconds, busy):
    game = subprocess.Popen(["dotnet", dll, "--data-dir", data, "--window", "540x960", *extra],
                            stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    try:
        time.sleep(6)
        origin = window_origin()
        if busy:
            # Press on the middle slot and keep circling over the board.
            press_middle_slot(origin)
        start_cpu, start = cpu_seconds(game.pid), time.time()
        while time.time() - start < seconds:
            if busy:
                circle_over_board(origin, time.time() - start)
                time.sleep(0.01)
            else:
                time.sleep(0.5)
        used = cpu_seconds(game.pid) - start_cpu
        wall = time.time() - start
        if busy:
            xdo("mouseup", 1)
        return used, wall
    finally:
        game.terminate()
        game.wait(timeout=30)


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--seconds", type=float, default=60)
    args = ap.parse_args()
    if not os.environ.get("DISPLAY"):
        sys.exit("no display: run under xvfb-run or in a desktop session")
    subprocess.run(["dotnet", "build", "src/Hexfill.Desktop", "-c", "Release", "--nologo", "-v", "q"], cwd=ROOT,
                   check=True, stdout=subprocess.DEVNULL)
    dll = os.path.join(ROOT, "src/Hexfill.Desktop/bin/Release/net10.0/Hexfill.dll")
    data = tempfile.mkdtemp(prefix="hexfill-cpu-")
    answer_first_questions(data)
    idle, idle_wall = measure(dll, data, [], args.seconds, busy=False)
    busy, busy_wall = measure(dll, data, ["--mode", "classic"], args.seconds, busy=True)
    print(f"idle (home screen): {idle:.2f} s of processor in {idle_wall:.0f} s = {100 * idle / idle_wall:.1f}% of a core")
    print(f"busy (piece dragged): {busy:.2f} s of processor in {busy_wall:.0f} s = {100 * busy / busy_wall:.1f}% of a core")
    print(f"idle / busy: {idle / busy:.3f}")


if __name__ == "__main__":
    main()
