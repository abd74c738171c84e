#!/usr/bin/env python3
"""Plays the real game window with random input for a while and reports its resident memory.

Starts the Release build, then with xdotool: drags from the three slots to random points of the board
(most moves), clicks anywhere (buttons, dialogs, game over), presses Escape now and then. Prints the
resident memory (VmRSS) every 30 s and at the end, and the processor time used.

    scripts/soak.py [--minutes 10] [--seed 1]

Needs a display and xdotool; under a bare shell run it inside xvfb-run.
"""
import argparse
import os
import random
import subprocess
import tempfile
import time

from gameproc import cpu_seconds, rss_mb, window_origin, xdo

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--minutes", type=float, default=10)
    ap.add_argument("--seed", type=int, default=1)
    args = ap.parse_args()
    rng = random.Random(args.seed)
    subprocess.run(["dotnet", "build", "src/Hexfill.Desktop", "-c", "Release", "--nologo", "-v", "q"], cwd=ROOT,
                   check=True, stdout=subprocess.DEVNULL)
    dll = os.path.join(ROOT, "src/Hexfill.Desktop/bin/Release/net10.0/Hexfill.dll")
    data = tempfile.mkdtemp(prefix="hexfill-soak-")
    log_path = os.path.join(data, "game.log")

    def launch():
        log = open(log_path, "a")
        proc = subprocess.Popen(["dotnet", dll, "--data-dir", data, "--window", "540x960", "--mode", "classic"],
                                stdout=log, stderr=subprocess.STDOUT)
        time.sleep(3)
        return proc

    game = launch()
    ox, oy = window_origin()
    width, height = 540, 960
    start = time.time()
    game_start = start
    next_report = start
    moves = 0
    restarts = 0
    try:
        while time.time() - start < args.minutes * 60:
            if game.poll() is not None:
                # Random clicks can answer the quit prompt: note it and start the game again.
                print(f"{(time.time() - start) / 60:5.1f} min: the game exited (code {game.returncode}) after "
                      f"{time.time() - game_start:.0f} s; started again (its log: {log_path})", flush=True)
                restarts += 1
                game = launch()
                ox, oy = window_origin()
                game_start = time.time()
            if time.time() >= next_report:
                try:
                    print(f"{(time.time() - start) / 60:5.1f} min: resident {rss_mb(game.pid):6.1f} MB, "
                          f"processor {cpu_seconds(game.pid):6.1f} s, {moves} input events", flush=True)
                except FileNotFoundError:
                    continue  # it just exited; the next turn starts it again
                next_report += 30
            roll = rng.random()
            if roll < 0.7:
                # A slot (bottom of the window) to a point of the board (the middle).
                sx = width * (0.2 + 0.3 * rng.randrange(3)) + rng.uniform(-15, 15)
                sy = height * 0.84 + rng.uniform(-15, 15)
                tx, ty = width * rng.uniform(0.1, 0.9), height * rng.uniform(0.25, 0.65)
                xdo("mousemove", ox + int(sx), oy + int(sy))
                xdo("mousedown", 1)
                for i in range(1, 9):
                    xdo("mousemove", ox + int(sx + (tx - sx) * i / 8), oy + int(sy + (ty - sy) * i / 8))
                    time.sleep(0.016)
                xdo("mouseup", 1)
            elif roll < 0.97:
                xdo("mousemove", ox + rng.randrange(width), oy + rng.randrange(height))
                xdo("click", 1)
            else:
                xdo("key", "Escape")
            moves += 1
            time.sleep(rng.uniform(0.05, 0.4))
        print(f"end {(time.time() - start) / 60:.1f} min: resident {rss_mb(game.pid):.1f} MB after "
              f"{(time.time() - game_start) / 60:.1f} min of this process, processor {cpu_seconds(game.pid):.1f} s, "
              f"{moves} input events, {restarts} restarts")
    finally:
        game.terminate()
        game.wait(timeout=30)


if __name__ == "__main__":
    main()
