#!/usr/bin/env bash
# Start-up: process start to the first frame, and to the start panel taking a tap (the first
# frame it is drawn in), for the game as published for this platform (compiled ahead of time).
# Five runs, each with a fresh data folder; prints each and the medians. Needs a display; without
# one it runs itself under xvfb-run. Usage: bench/startup.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"; fi
out=$(mktemp -d)
dotnet publish src/App -c Release -r linux-x64 --self-contained false -o "$out/app" >/dev/null
firsts=(); panels=()
for i in $(seq 1 "$runs"); do
  data=$(mktemp -d)
  line=$(dotnet "$out/app/fireline.dll" --stats --frames 60 --data-dir "$data" 2>/dev/null | grep 'first frame')
  echo "$line"
  firsts+=("$(sed -E 's/first frame ([0-9]+) ms.*/\1/' <<<"$line")")
  panels+=("$(sed -E 's/.*start panel ready at ([0-9]+) ms.*/\1/' <<<"$line")")
  rm -rf "$data"
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
echo "median: first frame $(median "${firsts[@]}") ms, start panel ready $(median "${panels[@]}") ms after process start"
rm -rf "$out"
