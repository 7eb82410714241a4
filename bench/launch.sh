#!/usr/bin/env bash
# Launch of the published (native) build, the plain build and the plain build compiled ahead to
# native code (ReadyToRun), each run side by side with a bare raylib window that draws one frame
# of as many quads and texts as the game's first frame:
#   - to the first drawn frame (the logo over the start-up), with peak memory;
#   - to the first frame in which the board of a fresh install takes a tap (level 1 with its
#     tutorial), and in which a returning player's entry panel does, with the bytes allocated
#     until then and peak memory.
#
#   bench/launch.sh [PAIRS] [BACKEND]     (default 25; BACKEND sdl, raylib or both, default both)
#
# Each build runs on each window library chosen, named BUILD-BACKEND, side by side.
#
# Each program prints the wall-clock time of the frame; the launch is timed from just before the
# process starts. Peak memory is the maximum resident set size. Medians are reported.
set -euo pipefail
cd "$(dirname "$0")/.."
pairs=${1:-25}
case "${2:-both}" in
  both) backends=(sdl raylib) ;;
  sdl | raylib) backends=("$2") ;;
  *) echo "launch: BACKEND is sdl, raylib or both, not '$2'" >&2; exit 2 ;;
esac

# Without a display, the whole run shares one virtual screen.
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$@"
fi
if [ ! -x /usr/bin/time ]; then
  DEBIAN_FRONTEND=noninteractive apt-get update && DEBIAN_FRONTEND=noninteractive apt-get install -y --no-install-recommends time
fi

work=$(mktemp -d)
mkdir "$work/times"
trap 'rm -rf "$work"' EXIT
case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  *) rid=linux-arm64 ;;
esac

echo "building..." >&2
tools/publish.sh "$work/published" >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
dotnet build src/App/App.csproj -c Release -o "$work/plain" >>"$work/build.log" 2>&1
dotnet publish src/App/App.csproj -c Release -r "$rid" --self-contained false -p:PublishAot=false -p:PublishReadyToRun=true -o "$work/r2r" >>"$work/build.log" 2>&1
dotnet build bench/BareWindow/BareWindow.csproj -c Release -o "$work/bare" >>"$work/build.log" 2>&1

# Each build keeps its own data folder, as on a player's machine: the JIT build's launch profile
# there is its own, not one another build wrote.
game=(--exit-after-first-frame)
declare -A command=([bare]="$work/bare/BareWindow")
order=(bare)
for build in published plain readytorun; do
  case $build in
    published) program="$work/published/nonogram" ;;
    plain) program="$work/plain/nonogram" ;;
    readytorun) program="$work/r2r/nonogram" ;;
  esac
  for backend in "${backends[@]}"; do
    command[$build-$backend]=$program
    order+=("$build-$backend")
  done
done

# One run: appends "milliseconds kibibytes" to the variant's file.
run() {
  local name=$1 start drawn
  local -a args=()
  [ "$name" = bare ] || args=("${game[@]}" --backend "${name##*-}" --data-dir "$work/data-$name")
  start=$EPOCHREALTIME
  drawn=$(/usr/bin/time -f %M -o "$work/rss" "${command[$name]}" "${args[@]}" 2>/dev/null | sed -n 's/^first frame drawn at //p')
  if [ -z "$drawn" ]; then
    echo "$name did not report its first frame" >&2
    exit 1
  fi
  echo "$(awk -v s="$start" -v d="$drawn" 'BEGIN { printf "%.2f", (d - s) * 1000 }') $(tail -n 1 "$work/rss")" >>"$work/times/$name"
}

# One timed launch to the first panel that takes a tap: appends "milliseconds kibibytes bytes"
# to the file of KIND-NAME. A fresh install ("board") gets a new data folder each time, so the JIT
# builds start without a launch profile, as a new player's do; a returning player ("entry") keeps
# one folder, in which the board left by the round before waits to be continued.
run_to() {
  local kind=$1 name=$2 start line drawn bytes
  [ "$kind" = board ] && rm -rf "$work/$kind-$name"
  start=$EPOCHREALTIME
  line=$(timeout 60 /usr/bin/time -f %M -o "$work/rss" "${command[$name]}" --exit-when-interactive --backend "${name##*-}" --data-dir "$work/$kind-$name" 2>/dev/null | sed -n "s/^interactive $kind drawn at //p")
  if [ -z "$line" ]; then
    echo "$name never reported an interactive $kind" >&2
    exit 1
  fi
  drawn=${line%%,*}
  bytes=$(echo "$line" | sed -n 's/.*, \([0-9]*\) bytes allocated.*/\1/p')
  echo "$(awk -v s="$start" -v d="$drawn" 'BEGIN { printf "%.2f", (d - s) * 1000 }') $(tail -n 1 "$work/rss") $bytes" >>"$work/times/$kind-$name"
}

# A first round warms the file cache and is not counted.
for name in "${order[@]}"; do run "$name"; rm -f "$work/times/$name"; done
# The returning player's first round is a fresh install: it leaves the board to continue.
for name in "${order[@]:1}"; do
  run_to board "$name"; rm -f "$work/times/board-$name"
  rm -rf "$work/entry-$name"; mv "$work/board-$name" "$work/entry-$name"
  run_to entry "$name"; rm -f "$work/times/entry-$name"
done
for ((i = 0; i < pairs; i++)); do
  for name in "${order[@]}"; do run "$name"; done
  for name in "${order[@]:1}"; do run_to board "$name"; run_to entry "$name"; done
done

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
bare_ms=$(cut -d' ' -f1 "$work/times/bare" | median)
bare_kib=$(cut -d' ' -f2 "$work/times/bare" | median)
echo "launch to first drawn frame, $pairs runs each, medians"
printf '%-18s %10s %8s %12s %8s\n' build "time (ms)" "x bare" "peak (MiB)" "x bare"
for name in "${order[@]}"; do
  ms=$(cut -d' ' -f1 "$work/times/$name" | median)
  kib=$(cut -d' ' -f2 "$work/times/$name" | median)
  awk -v n="$name" -v ms="$ms" -v kib="$kib" -v bms="$bare_ms" -v bkib="$bare_kib" \
    'BEGIN { printf "%-18s %10.1f %8.2f %12.1f %8.2f\n", n, ms, ms / bms, kib / 1024, kib / bkib }'
done

for kind in board entry; do
  echo
  if [ "$kind" = board ]; then
    echo "launch of a fresh install to its first interactive board, $pairs runs each, medians (x bare: against the bare window's one frame)"
  else
    echo "launch of a returning player to the entry panel taking a tap, $pairs runs each, medians"
  fi
  printf '%-18s %10s %8s %15s %12s\n' build "time (ms)" "x bare" "allocated (MiB)" "peak (MiB)"
  for name in "${order[@]:1}"; do
    ms=$(cut -d' ' -f1 "$work/times/$kind-$name" | median)
    kib=$(cut -d' ' -f2 "$work/times/$kind-$name" | median)
    bytes=$(cut -d' ' -f3 "$work/times/$kind-$name" | median)
    awk -v n="$name" -v ms="$ms" -v kib="$kib" -v b="$bytes" -v bms="$bare_ms" \
      'BEGIN { printf "%-18s %10.1f %8.2f %15.1f %12.1f\n", n, ms, ms / bms, b / 1048576, kib / 1024 }'
  done
done
