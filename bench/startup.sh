#!/usr/bin/env bash
# Start-up: process start to the first frame, and to the start panel taking a tap (the first
# frame it is drawn in), for the game as published for this platform (compiled ahead of time),
# against a minimal Raylib-cs program published the same way (bench/StartupBaseline: a window of
# the game's size and one frame), run in turns so that a busy machine weighs on both alike.
# Each game run has a fresh data folder; prints each run, the medians and the ratios. Needs a
# display; without one it runs itself under xvfb-run. Usage: bench/startup.sh [RUNS] [EARLIER]
# where EARLIER is a folder holding another published build of the game (say of an older commit:
# `git worktree add /tmp/old COMMIT && dotnet publish /tmp/old/src/App -c Release -r linux-x64
# --self-contained false -o /tmp/old-app`), run in the same turns and compared with this one.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
earlier=${2:-}
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" "$0" "$@"; fi
out=$(mktemp -d)
dotnet publish src/App -c Release -r linux-x64 --self-contained false -o "$out/app" >/dev/null
dotnet publish bench/StartupBaseline -c Release -r linux-x64 --self-contained false -o "$out/baseline" >/dev/null
firsts=(); panels=(); afters=(); bases=(); efirsts=(); eafters=()
for i in $(seq 1 "$runs"); do
  base=$(dotnet "$out/baseline/StartupBaseline.dll" | grep 'first frame')
  bases+=("$(sed -E 's/first frame ([0-9]+) ms.*/\1/' <<<"$base")")
  data=$(mktemp -d)
  line=$(dotnet "$out/app/fireline.dll" --stats --frames 60 --data-dir "$data" 2>/dev/null | grep 'first frame')
  echo "$line; baseline: $base"
  first=$(sed -E 's/first frame ([0-9]+) ms.*/\1/' <<<"$line")
  panel=$(sed -E 's/.*start panel ready at ([0-9]+) ms.*/\1/' <<<"$line")
  firsts+=("$first"); panels+=("$panel"); afters+=("$((panel - first))")
  rm -rf "$data"
  if [ -n "$earlier" ]; then
    data=$(mktemp -d)
    line=$(dotnet "$earlier/fireline.dll" --stats --frames 60 --data-dir "$data" 2>/dev/null | grep 'first frame')
    echo "  earlier build: $line"
    first=$(sed -E 's/first frame ([0-9]+) ms.*/\1/' <<<"$line")
    panel=$(sed -E 's/.*start panel ready at ([0-9]+) ms.*/\1/' <<<"$line")
    efirsts+=("$first"); eafters+=("$((panel - first))")
    rm -rf "$data"
  fi
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
mf=$(median "${firsts[@]}"); mb=$(median "${bases[@]}")
echo "median: first frame $mf ms, start panel ready $(median "${panels[@]}") ms after process start"
echo "median: start panel ready $(median "${afters[@]}") ms after the first frame; minimal Raylib-cs program's first frame $mb ms; game / baseline $(awk -v a="$mf" -v b="$mb" 'BEGIN {printf "%.2f", a / b}')x"
if [ -n "$earlier" ]; then
  mef=$(median "${efirsts[@]}"); mea=$(median "${eafters[@]}"); ma=$(median "${afters[@]}")
  echo "median, earlier build: first frame $mef ms ($(awk -v a="$mef" -v b="$mb" 'BEGIN {printf "%.2f", a / b}')x the baseline), start panel ready $mea ms after it; this build / earlier: first frame $(awk -v a="$mf" -v b="$mef" 'BEGIN {printf "%.2f", a / b}')x, first frame to start panel $(awk -v a="$ma" -v b="$mea" 'BEGIN {printf "%.2f", a / b}')x"
fi
rm -rf "$out"
