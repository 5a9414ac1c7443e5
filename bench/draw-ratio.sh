#!/usr/bin/env bash
# The bench sandbox's frame rate in a window against the baseline program that draws the same meshes,
# uploaded once, one DrawMesh per object (bench/DrawBaseline), and optionally against another build of
# the game (say, the commit before a change). Runs alternate on one X server, since the machine's load
# swings; only the ratios are worth reading.
#   bench/draw-ratio.sh [ROUNDS] [OTHER_GAME_DLL]
# Needs a Release build (dotnet build Marrowick.slnx -c Release) and xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-3}
other=${2:-}
game=src/Game/bin/Release/net10.0/Marrowick.dll
baseline=bench/DrawBaseline/bin/Release/net10.0/DrawBaseline.dll
screen="-screen 0 1200x2000x24"

# The median of the sandbox's 5-second readings, the first (warm-up) left out.
game_fps() {
  local data
  data=$(mktemp -d)
  xvfb-run -a -s "$screen" timeout 600 dotnet "$1" --sandbox bench --debug --frames 900 --data-dir "$data" 2>/dev/null \
    | grep -Eo 'enemies [0-9]+, [0-9.]+ FPS' | awk '{print $3}' | tail -n +2 | sort -n \
    | awk '{a[NR] = $1} END {if (NR == 0) print 0; else print a[int((NR + 1) / 2)]}'
  rm -rf "$data"
}

baseline_fps() {
  xvfb-run -a -s "$screen" timeout 600 dotnet "$baseline" 600 2>/dev/null | grep -Eo '[0-9.]+ FPS' | awk '{print $1}'
}

median() { sort -n | awk '{a[NR] = $1} END {print a[int((NR + 1) / 2)]}'; }

g=() b=() o=()
for ((i = 1; i <= rounds; i++)); do
  g+=("$(game_fps "$game")")
  b+=("$(baseline_fps)")
  [[ -n "$other" ]] && o+=("$(game_fps "$other")")
  echo "round $i: game ${g[-1]} FPS, baseline ${b[-1]} FPS${other:+, other build ${o[-1]} FPS}"
done
gm=$(printf '%s\n' "${g[@]}" | median)
bm=$(printf '%s\n' "${b[@]}" | median)
echo "median: game $gm FPS, baseline $bm FPS, game/baseline $(awk -v a="$gm" -v b="$bm" 'BEGIN {printf "%.2f", a / b}')"
if [[ -n "$other" ]]; then
  om=$(printf '%s\n' "${o[@]}" | median)
  echo "median: other build $om FPS, game/other $(awk -v a="$gm" -v b="$om" 'BEGIN {printf "%.2f", a / b}')"
fi
