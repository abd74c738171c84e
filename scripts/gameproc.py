"""What the measuring scripts share: a published build, a process's processor time and resident memory from
/proc, and X input (a piece held and circled over the board)."""
import math
import os
import sqlite3
import subprocess
import sys
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
RID = "linux-x64" if sys.platform.startswith("linux") else ("osx-x64" if sys.platform == "darwin" else "win-x64")


def publish(project, out, single_file=False):
    """A Release build of the project in out: framework-dependent and ready-to-run, or the single file players get."""
    # No compiler server: one left running after the build takes processor time from what is measured.
    cmd = ["dotnet", "publish", project, "-c", "Release", "-r", RID, "-o", out, "--nologo", "-v", "q", "-p:UseSharedCompilation=false"]
    if single_file:
        cmd += ["--self-contained", "-p:PublishSingleFile=true", "-p:IncludeNativeLibrariesForSelfExtract=true"]
    else:
        cmd += ["--self-contained", "false", "-p:PublishReadyToRun=true"]
    subprocess.run(cmd, cwd=ROOT, check=True, stdout=subprocess.DEVNULL)


def cpu_seconds(pid):
    """User plus system time the process has used so far."""
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / os.sysconf("SC_CLK_TCK")


def rss_mb(pid):
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            if line.startswith("VmRSS:"):
                return int(line.split()[1]) / 1024.0
    return 0.0


def xdo(*args):
    """One xdotool command; a failed one is ignored (the window may be between states)."""
    subprocess.run(["xdotool", *map(str, args)], check=False, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)


def window_origin(title="Hexfill", tries=50):
    """Where the game's window sits on the screen (the window system may place it anywhere)."""
    for _ in range(tries):
        out = subprocess.run(["xdotool", "search", "--name", f"^{title}$", "getwindowgeometry", "--shell"],
                             check=False, capture_output=True, text=True).stdout
        values = dict(line.split("=", 1) for line in out.splitlines() if "=" in line)
        if "X" in values and "Y" in values:
            return int(values["X"]), int(values["Y"])
        time.sleep(0.2)
    raise RuntimeError(f"no window named {title}")


def press_middle_slot(origin):
    """Presses on the middle slot's piece of a 540x960 window at origin, and keeps the button down."""
    ox, oy = origin
    xdo("mousemove", ox + 270, oy + 800)
    xdo("mousedown", 1)


def circle_over_board(origin, elapsed):
    """Moves the held piece along a circle over the board, half a turn a second and a half."""
    ox, oy = origin
    a = elapsed * 2.0
    xdo("mousemove", ox + int(270 + 150 * math.cos(a)), oy + int(430 + 150 * math.sin(a)))


def answer_first_questions(data):
    """Stores in a fresh data folder what a returning player has answered (the tutorial seen, the advert
    consent given, the game rated), so no dialog of the first starts lies over what a measurement presses."""
    os.makedirs(data, exist_ok=True)
    db = sqlite3.connect(os.path.join(data, "hexfill.db"))
    db.execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT)")
    db.executemany("INSERT OR REPLACE INTO prefs VALUES (?, ?, NULL)",
                   [("tutorialShown", 1), ("consentVerified", 1), ("consentAllowed", 1), ("AppRated", 1)])
    db.commit()
    db.close()
