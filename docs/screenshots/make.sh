#!/usr/bin/env bash
# Makes the README's pictures with the game's own --screenshot, in a 540x960 window. Needs a display
# (run under xvfb-run on a headless machine) and, for the game-over picture, xdotool to press 1 and Enter.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$here/../.."
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build "$root/src/Hexfill.Desktop" -c Release >/dev/null
game=(dotnet "$root/src/Hexfill.Desktop/bin/Release/net10.0/Hexfill.dll" --window 540x960 --seed 3)
export ALSOFT_DRIVERS=null

python3 "$here/seed-prefs.py" "$work/home/hexfill.db" home
"${game[@]}" --data-dir "$work/home" --quit-after-frames 150 --screenshot "$here/home.png"

python3 "$here/seed-prefs.py" "$work/round/hexfill.db" round
"${game[@]}" --data-dir "$work/round" --mode Classic --quit-after-frames 150 --screenshot "$here/round.png"

# The last move is made with the keyboard; the advert shown before the game-over screen is closed with Escape.
python3 "$here/seed-prefs.py" "$work/over/hexfill.db" over
"${game[@]}" --data-dir "$work/over" --mode Classic --quit-after-frames 1000 --screenshot "$here/game-over.png" &
sleep 4
window=$(xdotool search --name Hexfill | head -1)
xdotool key --window "$window" 1
sleep 0.6
xdotool key --window "$window" Return
sleep 9
xdotool key --window "$window" Escape
wait
