#!/usr/bin/env bash
# Starts the game in a window N times in a row (default 200), each time on a fresh virtual X screen (Xvfb), runs a
# few frames and counts how the starts ended. Exits 0 only when every start exited 0.
#   tools/window-starts.sh [N] [extra flags for the game...]
# Needs Xvfb (Debian: xvfb) and Mesa's software OpenGL (libgl1-mesa-dri), as CI's window smoke run does.
set -uo pipefail
cd "$(dirname "$0")/.."
runs=${1:-200}
shift || true
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Desktop -c Debug -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
game=src/Desktop/bin/Debug/net10.0/ReefBounce.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
declare -A codes=()
started=$(date +%s)
for i in $(seq 1 "$runs"); do
  # Xvfb picks a free display number itself and writes it to the file descriptor given.
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" >"$work/xvfb.log" 2>&1 &
  xvfb=$!
  for _ in $(seq 1 100); do [ -s "$work/display" ] && break; sleep 0.05; done
  display=$(head -n1 "$work/display")
  if [ -z "$display" ]; then echo "start $i: Xvfb did not start"; kill "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null; exit 1; fi
  rm -rf "$work/data"
  DISPLAY=":$display" timeout 120 dotnet "$game" --data-dir "$work/data" --frames 3 --window 540x960 "$@" \
    </dev/null >"$work/run.log" 2>&1
  code=$?
  kill "$xvfb" 2>/dev/null
  wait "$xvfb" 2>/dev/null
  : >"$work/display"
  codes[$code]=$(( ${codes[$code]:-0} + 1 ))
  if [ "$code" -ne 0 ]; then
    echo "start $i (display :$display): exit $code"
    tail -n 3 "$work/run.log" | sed 's/^/    /'
  fi
done
summary=""
for code in "${!codes[@]}"; do summary+=" exit $code: ${codes[$code]};"; done
echo "$runs window starts in $(( $(date +%s) - started )) s, each on a fresh virtual screen:$summary"
[ "${codes[0]:-0}" -eq "$runs" ]
