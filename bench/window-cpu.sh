#!/usr/bin/env bash
# Steady CPU of the window on each window library: the 15 x 15 board (level 29) left idle, and
# with the left button held and dragged to and fro along a row of its cells. Each case runs the
# program twice, for SHORT and for LONG frames, and reports the CPU time of the frames between
# (user and system) per second of wall time between, so start-up and shut-down cancel out.
#
#   bench/window-cpu.sh [RUNS]     (default 3; medians)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
short=120
long=720

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$@"
fi
for tool in /usr/bin/time xdotool; do
  if ! command -v "$tool" >/dev/null 2>&1; then
    DEBIAN_FRONTEND=noninteractive apt-get update && DEBIAN_FRONTEND=noninteractive apt-get install -y --no-install-recommends time xdotool
  fi
done

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
echo "building..." >&2
tools/publish.sh "$work/published" >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }

# The drag: the button held on the board's full row, then moved across it and back until the run ends.
drag() {
  local wid
  wid=$(xdotool search --sync --onlyvisible --name Nonogram | head -1)
  sleep 1.5
  xdotool mousemove --window "$wid" 100 517 mousedown 1
  while kill -0 "$1" 2>/dev/null; do
    for x in 100 200 300 400 500 400 300 200; do
      xdotool mousemove --window "$wid" $x 517 2>/dev/null || break
      sleep 0.05
    done
  done
}

# One run: prints "cpu-seconds wall-seconds".
run() {
  local backend=$1 kind=$2 frames=$3 app start
  rm -rf "$work/data"
  start=$EPOCHREALTIME
  /usr/bin/time -f "%U %S" -o "$work/cpu" "$work/published/nonogram" --backend "$backend" --scene board --level 29 --mute \
    --frames "$frames" --data-dir "$work/data" >/dev/null 2>&1 & app=$!
  [ "$kind" = drag ] && drag "$app"
  wait "$app"
  awk -v s="$start" -v e="$EPOCHREALTIME" '{ printf "%.3f %.3f\n", $1 + $2, e - s }' "$work/cpu"
}

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
declare -A share
for kind in idle drag; do
  for backend in sdl raylib; do
    : >"$work/$kind-$backend"
    for ((i = 0; i < runs; i++)); do
      read -r c1 w1 < <(run "$backend" "$kind" "$short")
      read -r c2 w2 < <(run "$backend" "$kind" "$long")
      awk -v c1="$c1" -v w1="$w1" -v c2="$c2" -v w2="$w2" 'BEGIN { printf "%.4f\n", (c2 - c1) / (w2 - w1) }' >>"$work/$kind-$backend"
    done
    share[$kind-$backend]=$(median <"$work/$kind-$backend")
  done
done

echo "steady CPU of the published build on the 15 x 15 board, $runs runs each, medians (CPU seconds per second)"
printf '%-6s %10s %10s %14s\n' case sdl raylib "sdl / raylib"
for kind in idle drag; do
  awk -v k="$kind" -v s="${share[$kind-sdl]}" -v r="${share[$kind-raylib]}" 'BEGIN { printf "%-6s %10.3f %10.3f %14.2f\n", k, s, r, (r > 0) ? s / r : 0 }'
done
