#!/usr/bin/env bash
# Makes the README's pictures with the game's own --screenshot: the phone-shaped layout in a 540x960 window
# and the landscape layout in a 1280x720 one. Needs a display (run under xvfb-run on a headless machine)
# and, for the game-over pictures, xdotool to press 1 and Enter.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$here/../.."
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build "$root/src/Hexfill.Desktop" -c Release >/dev/null
export ALSOFT_DRIVERS=null

# pictures WINDOW SUFFIX: home$SUFFIX.png, round$SUFFIX.png and game-over$SUFFIX.png in that window.
pictures() {
    local game=(dotnet "$root/src/Hexfill.Desktop/bin/Release/net10.0/Hexfill.dll" --window "$1" --seed 3)
    local at="$work/$1"
    python3 "$here/seed-prefs.py" "$at/home/hexfill.db" home
    "${game[@]}" --data-dir "$at/home" --quit-after-frames 150 --screenshot "$here/home$2.png"

    python3 "$here/seed-prefs.py" "$at/round/hexfill.db" round
    "${game[@]}" --data-dir "$at/round" --mode Classic --quit-after-frames 150 --screenshot "$here/round$2.png"

    # The last move is made with the keyboard; the advert shown before the game-over screen is closed with Escape.
    python3 "$here/seed-prefs.py" "$at/over/hexfill.db" over
    "${game[@]}" --data-dir "$at/over" --mode Classic --quit-after-frames 1000 --screenshot "$here/game-over$2.png" &
    sleep 4
    local window
    window=$(xdotool search --name Hexfill | head -1)
    xdotool key --window "$window" 1
    sleep 0.6
    xdotool key --window "$window" Return
    sleep 9
    xdotool key --window "$window" Escape
    wait
}

pictures 540x960 ""
pictures 1280x720 "-wide"

# The round again in the two commonest landscape monitors' shapes.
for size in 1920x1080 1366x768; do
    python3 "$here/seed-prefs.py" "$work/$size/hexfill.db" round
    dotnet "$root/src/Hexfill.Desktop/bin/Release/net10.0/Hexfill.dll" --window "$size" --seed 3 --data-dir "$work/$size" \
        --mode Classic --quit-after-frames 150 --screenshot "$here/round-$size.png"
done
