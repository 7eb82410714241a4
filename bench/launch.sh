#!/usr/bin/env bash
# Launch of the published (native) build, the plain build and the plain build compiled ahead to
# native code (ReadyToRun), each run side by side with a bare raylib window that draws one frame
# of as many quads and texts as the game's first frame:
#   - to the first drawn frame (the logo over the start-up), with peak memory;
#   - to the first frame in which the board of a fresh install takes a tap (level 1 with its
#     tutorial), and in which a returning player's entry panel does, with the bytes allocated
#     until then and peak memory.
# Then the processor time of a 15 x 15 board (the board scene on level 29) left alone, and with
# the pointer held and dragged along a row at 60 moves a second, beside the bare window drawing a
# 15 x 15 board in every frame at 60 frames a second: user and system time of the process, read
# from /proc over a fixed time after the program has settled, as a share of one core; and the peak
# resident set of those runs at their end (VmHWM), settled and after the drag, beside the bare
# window's.
#
#   bench/launch.sh [PAIRS] [CPU_RUNS] [CPU_SECONDS] [BACKEND]     (defaults 25, 5, 10, both)
#
# BACKEND is sdl, sdlgl, raylib, both (sdl and raylib) or all: each build runs on each window
# library chosen, named BUILD-BACKEND, side by side. "sdl" leaves SDL's renderer to the game (on a
# machine without a graphics device, SDL's software renderer); "sdlgl" makes it OpenGL.
#
# Each program prints the wall-clock time of the frame; the launch is timed from just before the
# process starts. Peak memory is the maximum resident set size. Medians are reported.
set -euo pipefail
cd "$(dirname "$0")/.."
pairs=${1:-25}
cpu_runs=${2:-5}
cpu_seconds=${3:-10}
settle=3
case "${4:-both}" in
  both) backends=(sdl raylib) ;;
  all) backends=(sdl sdlgl raylib) ;;
  sdl | sdlgl | raylib) backends=("$4") ;;
  *) echo "launch: BACKEND is sdl, sdlgl, raylib, both or all, not '$4'" >&2; exit 2 ;;
esac

# Without a display, the whole run shares one virtual screen.
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$@"
fi
if [ ! -x /usr/bin/time ] || ! command -v xdotool >/dev/null; then
  DEBIAN_FRONTEND=noninteractive apt-get update && DEBIAN_FRONTEND=noninteractive apt-get install -y --no-install-recommends time xdotool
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

# The game's options choosing the window library of a variant.
window() {
  case "${1##*-}" in
    sdlgl) echo --backend sdl --renderer opengl ;;
    *) echo --backend "${1##*-}" ;;
  esac
}

# One run: appends "milliseconds kibibytes" to the variant's file.
run() {
  local name=$1 start drawn
  local -a args=()
  [ "$name" = bare ] || args=("${game[@]}" $(window "$name") --data-dir "$work/data-$name")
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
  line=$(timeout 60 /usr/bin/time -f %M -o "$work/rss" "${command[$name]}" --exit-when-interactive $(window "$name") --data-dir "$work/$kind-$name" 2>/dev/null | sed -n "s/^interactive $kind drawn at //p")
  if [ -z "$line" ]; then
    echo "$name never reported an interactive $kind" >&2
    exit 1
  fi
  drawn=${line%%,*}
  bytes=$(echo "$line" | sed -n 's/.*, \([0-9]*\) bytes allocated.*/\1/p')
  echo "$(awk -v s="$start" -v d="$drawn" 'BEGIN { printf "%.2f", (d - s) * 1000 }') $(tail -n 1 "$work/rss") $bytes" >>"$work/times/$kind-$name"
}

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

# PAIRS 0 leaves the launches out (processor time only).
if [ "$pairs" -gt 0 ]; then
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
fi

# One processor-time run of MODE (idle or drag) of NAME: appends the share of one core (percent).
cpu_run() {
  local name=$1 mode=$2 pid wid before after x i
  local -a cmd moves=()
  if [ "$name" = bare ]; then
    cmd=("$work/bare/BareWindow" --board15 $((settle + cpu_seconds + 5)))
  else
    rm -rf "$work/cpu-$name"
    cmd=("${command[$name]}" $(window "$name") --scene board --level 29 --data-dir "$work/cpu-$name")
  fi
  "${cmd[@]}" >/dev/null 2>&1 &
  pid=$!
  # The search asks X about every window, and one that closes meanwhile (the last run's) is an
  # error it prints and gets past.
  wid=$(timeout 30 xdotool search --sync --onlyvisible --name Nonogram 2>/dev/null | head -1)
  sleep "$settle"
  if [ "$mode" = drag ]; then
    # Held on the first cell of the full row (level 29's tenth), then along it and back, 60 moves a second.
    xdotool mousemove --window "$wid" 96 517 mousedown 1
    for ((i = 0; i < cpu_seconds * 60 + 30; i++)); do
      x=$(( i % 48 < 24 ? 96 + (i % 24) * 17 : 96 + (24 - i % 24) * 17 ))
      moves+=(mousemove --window "$wid" "$x" 517 sleep 0.0167)
    done
    xdotool "${moves[@]}" mouseup 1 &
  fi
  before=$(awk '{ print $14 + $15 }' "/proc/$pid/stat")
  sleep "$cpu_seconds"
  after=$(awk '{ print $14 + $15 }' "/proc/$pid/stat")
  # The peak resident set so far (kibibytes): the board settled, or the drag's frames as well.
  awk '/^VmHWM:/ { print $2 }' "/proc/$pid/status" >>"$work/times/hwm-$mode-$name"
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  [ "$mode" = drag ] && wait
  awk -v b="$before" -v a="$after" -v hz="$(getconf CLK_TCK)" -v s="$cpu_seconds" 'BEGIN { printf "%.2f\n", (a - b) / hz / s * 100 }' >>"$work/times/cpu-$mode-$name"
}

# CPU_RUNS 0 leaves the board runs out (launches only).
if [ "$cpu_runs" -gt 0 ]; then
  for ((i = 0; i < cpu_runs; i++)); do
    cpu_run bare idle
    for name in "${order[@]:1}"; do cpu_run "$name" idle; cpu_run "$name" drag; done
  done

  echo
  echo "processor time of a 15 x 15 board over $cpu_seconds s, $cpu_runs runs each, medians (x bare: against the bare window drawing it at 60 frames a second)"
  bare_cpu=$(median <"$work/times/cpu-idle-bare")
  printf '%-18s %14s %8s %14s %8s\n' build "idle (% core)" "x bare" "drag (% core)" "x bare"
  printf '%-18s %14.2f %8s %14s %8s\n' bare "$bare_cpu" 1.00 - -
  for name in "${order[@]:1}"; do
    idle=$(median <"$work/times/cpu-idle-$name")
    drag=$(median <"$work/times/cpu-drag-$name")
    awk -v n="$name" -v i="$idle" -v d="$drag" -v b="$bare_cpu" \
      'BEGIN { printf "%-18s %14.2f %8.3f %14.2f %8.3f\n", n, i, i / b, d, d / b }'
  done

  echo
  echo "peak memory at that 15 x 15 board, $cpu_runs runs each, medians (x bare: against the bare window drawing it at 60 frames a second)"
  bare_hwm=$(median <"$work/times/hwm-idle-bare")
  printf '%-18s %16s %8s %16s %8s\n' build "settled (MiB)" "x bare" "dragged (MiB)" "x bare"
  printf '%-18s %16.1f %8s %16s %8s\n' bare "$(awk -v k="$bare_hwm" 'BEGIN { print k / 1024 }')" 1.00 - -
  for name in "${order[@]:1}"; do
    idle=$(median <"$work/times/hwm-idle-$name")
    drag=$(median <"$work/times/hwm-drag-$name")
    awk -v n="$name" -v i="$idle" -v d="$drag" -v b="$bare_hwm" \
      'BEGIN { printf "%-18s %16.1f %8.3f %16.1f %8.3f\n", n, i / 1024, i / b, d / 1024, d / b }'
  done
fi
