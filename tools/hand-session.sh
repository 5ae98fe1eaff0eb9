#!/usr/bin/env bash
# Plays the session that tests/replays/hand-played.replay holds, with real X events (xdotool) in a real window, and
# records it again: level 1 by the keys, NEXT by the mouse; level 2 by the keys (→ for 1.33 s), NEXT by Enter; level 3
# slid off the side by the mouse (it fails), RETRY by the mouse, then by the keys (← for 1.03 s); NEXT by Space into
# the roulette; M (sound off); Esc. Run it on a display, such as a virtual one:
#   xvfb-run -a -s "-screen 0 1280x1024x24" tools/hand-session.sh [OUT.replay]
# It needs xdotool and a Debug build (dotnet build ReefBounce.sln). Look at the log it prints before keeping the file.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-tests/replays/hand-played.replay}")
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
dotnet src/Desktop/bin/Debug/net10.0/ReefBounce.dll --data-dir "$data" --lang en --record "$out" >"$data/run.log" 2>&1 &
game=$!
for _ in $(seq 1 40); do window=$(xdotool search --pid "$game" 2>/dev/null | head -1 || true); [ -n "$window" ] && break; sleep 0.5; done
[ -n "${window:-}" ] || { echo "no game window"; cat "$data/run.log"; exit 1; }
sleep 3
xdotool windowfocus "$window"; sleep 0.5
read -r X Y W H < <(xdotool getwindowgeometry "$window" | awk '/Position/{split($2,p,","); x=p[1]; y=p[2]} /Geometry/{split($2,g,"x"); print x, y, g[1], g[2]}')
at() { echo "$(( X + W * $1 / 1000 )) $(( Y + H * $2 / 1000 ))"; }   # a point of the window, in thousandths
click() { xdotool mousemove $(at "$1" "$2") mousedown 1; sleep 0.06; xdotool mouseup 1; }
waitfor() { for _ in $(seq 1 60); do [ "$(grep -c "$1" "$data/run.log")" -ge "$2" ] && return 0; sleep 0.5; done; echo "timed out waiting for $1"; exit 1; }
xdotool key space; sleep 0.4; xdotool key space
waitfor "クリア" 1; sleep 2.5
click 497 607; sleep 2.5
xdotool key space; sleep 0.4; xdotool keydown Right; sleep 1.33; xdotool keyup Right; sleep 0.3; xdotool key space
waitfor "クリア" 2; sleep 2.5
xdotool key Return; sleep 2.5
xdotool mousemove $(at 498 717) mousedown 1; sleep 0.2
for x in 450 400 350 300 250 200 150 100 60; do xdotool mousemove $(at $x 717); sleep 0.08; done
sleep 0.2; xdotool mouseup 1
waitfor "ゲームオーバー\|画面外" 1; sleep 2.5
click 498 621; sleep 2.5
xdotool key space; sleep 0.4; xdotool keydown Left; sleep 1.03; xdotool keyup Left; sleep 0.3; xdotool key space
waitfor "クリア" 3; sleep 2.5
xdotool key space; sleep 3
xdotool key m; sleep 1
xdotool key Escape
wait "$game"
grep -E "クリア|ゲームオーバー|画面外|scene|replay of this run" "$data/run.log"
dotnet src/Desktop/bin/Debug/net10.0/ReefBounce.dll --headless --data-dir "$data" --replay "$out" | grep "saved progress"
