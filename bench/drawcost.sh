#!/usr/bin/env bash
# A drawn frame of the 15 x 15 board (the board scene on level 29) in a real window, against a
# plain loop of the same window library issuing the same calls: the engine's renderer's calls of
# one frame are written down, then engine frames (one cell's colour changed in each, as a drag
# does) and replayed plain frames alternate, one by one, with frame pacing and vertical sync off.
# Reports per frame the medians of wall time, of the process's processor time and of the main
# thread's, the median of the paired ratios engine / plain, and the bytes the engine allocates.
#
#   bench/drawcost.sh [PAIRS] [raylib|sdl|both] [cell|all]      (defaults 1500, both, cell)
#
# "all" marks the whole picture changed in every frame instead of one cell. The software
# rasteriser runs on the main thread (LP_NUM_THREADS=0), so that the rasteriser's threads waking
# and sleeping do not swamp the difference; the ratios are the point, not the times.
set -euo pipefail
cd "$(dirname "$0")/.."
pairs=${1:-1500}
case "${2:-both}" in
  both) backends=(raylib sdl) ;;
  raylib | sdl) backends=("$2") ;;
  *) echo "drawcost: the window library is raylib, sdl or both, not '$2'" >&2; exit 2 ;;
esac
change=${3:-cell}

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$@"
fi

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build bench/DrawCost/DrawCost.csproj -c Release -p:CompileReleaseAhead=false -o "$out" >"$out/build.log" 2>&1 || { cat "$out/build.log" >&2; exit 1; }
for backend in "${backends[@]}"; do
  vblank_mode=0 LP_NUM_THREADS=0 "$out/DrawCost" --backend "$backend" --frames 1 --rounds "$pairs" --change "$change" 2>/dev/null
  echo
done
