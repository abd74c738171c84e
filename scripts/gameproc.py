"""What the measuring scripts share: a process's processor time and resident memory from /proc, and X input."""
import os
import subprocess
import time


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
