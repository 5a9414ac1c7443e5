#!/usr/bin/env bash
# The game's process start, headless, against a trivial console app started the same way
# (bench/TrivialConsole), and optionally against another build of the game (say, the commit before a
# change). Two starts are timed: a fresh data folder run for one frame (the agreement's first frame),
# and a folder with a profile past the agreement and the tutorial battle run until the home screen's
# first frames are drawn. Runs alternate, since the machine's load swings; only the ratios are worth
# reading. Each figure is the median of its rounds' wall times.
#   bench/start-ratio.sh [ROUNDS] [OTHER_GAME_DLL]
# Needs a Release build (dotnet build Marrowick.slnx -c Release).
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-9}
other=${2:-}
game=src/Game/bin/Release/net10.0/Marrowick.dll
trivial=bench/TrivialConsole/bin/Release/net10.0/TrivialConsole.dll
profile=tests/Game.Tests/Frame/SavedFolders/home
# Home is reached after the start-up scene's half-second fade, about 27 frames of the headless clock.
home_frames=30
for f in "$game" "$trivial" ${other:+"$other"}; do
  [[ -f "$f" ]] || { echo "missing $f: build the solution in Release first" >&2; exit 2; }
done

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Wall milliseconds of one run, to three decimals; a run that fails stops the benchmark.
ms() {
  local start end
  start=$(date +%s%N)
  "$@" >"$work/out" 2>&1 || { echo "failed: $*" >&2; cat "$work/out" >&2; exit 1; }
  end=$(date +%s%N)
  awk -v n=$((end - start)) 'BEGIN {printf "%.3f", n / 1e6}'
}

fresh() {
  local data
  data=$(mktemp -d "$work/fresh.XXXXXX")
  # The network time stays offline, as in the tests.
  echo '[]' >"$data/time_servers.json"
  ms dotnet "$1" --headless --frames 1 --data-dir "$data"
  rm -rf "$data"
}

# One folder per build, started once before the rounds: a sample saved days ago renews its day's
# offers and notifications on its first start, which is not what a start of every day costs.
existing() {
  local data=$work/home-$2
  if [[ ! -d "$data" ]]; then
    cp -r "$profile" "$data"
    dotnet "$1" --headless --frames "$home_frames" --data-dir "$data" >"$work/out" 2>&1
  fi
  ms dotnet "$1" --headless --frames "$home_frames" --data-dir "$data"
  grep -q 'scene home$' "$work/out" || { echo "$1 did not reach the home screen:" >&2; cat "$work/out" >&2; exit 1; }
}

median() { sort -n | awk '{a[NR] = $1} END {print a[int((NR + 1) / 2)]}'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN {printf "%.2f", a / b}'; }

# One start of each before the rounds, so no build pays for a cold disk cache.
ms dotnet "$trivial" >/dev/null
t=() gf=() gh=() of=() oh=()
for ((i = 1; i <= rounds; i++)); do
  t+=("$(ms dotnet "$trivial" --headless --frames 1)")
  gf+=("$(fresh "$game")")
  gh+=("$(existing "$game" game)")
  if [[ -n "$other" ]]; then
    of+=("$(fresh "$other")")
    oh+=("$(existing "$other" other)")
  fi
  echo "round $i: trivial ${t[-1]} ms, fresh ${gf[-1]} ms, existing ${gh[-1]} ms${other:+, other build fresh ${of[-1]} ms, existing ${oh[-1]} ms}"
done
tm=$(printf '%s\n' "${t[@]}" | median)
fm=$(printf '%s\n' "${gf[@]}" | median)
hm=$(printf '%s\n' "${gh[@]}" | median)
echo "median: trivial $tm ms, fresh folder $fm ms ($(ratio "$fm" "$tm")x), existing profile $hm ms ($(ratio "$hm" "$tm")x)"
if [[ -n "$other" ]]; then
  ofm=$(printf '%s\n' "${of[@]}" | median)
  ohm=$(printf '%s\n' "${oh[@]}" | median)
  echo "median: other build fresh folder $ofm ms ($(ratio "$ofm" "$tm")x), existing profile $ohm ms ($(ratio "$ohm" "$tm")x)"
  echo "game/other: fresh folder $(ratio "$fm" "$ofm"), existing profile $(ratio "$hm" "$ohm")"
fi
