#!/usr/bin/env bash
# The README's performance table: each figure that has a goal, measured RUNS times (3 by default)
# with the bench tools, printed as min / median / max with the command behind it. Every run takes
# every figure once before the next run starts, so that a machine whose load changes weighs on all
# runs alike. Needs a display for the window figures; without one it runs itself under xvfb-run.
# About 15 minutes at 3 runs. Usage: bench/perf-table.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" "$0" "$@"; fi
runs=${1:-3}
# Built anew: an incremental build has been seen to keep a stale assembly after branches were merged.
dotnet build -c Release --no-incremental bench/Bench.slnx >/dev/null
bench="dotnet bench/Bench/bin/Release/net10.0/Bench.dll"
levels="1 2 3 4 5 6 7 8 9 10 11 12 13"
declare -A got
add() { got[$1]="${got[$1]:-} $2"; }
num() { grep -oE "$1 [0-9.]+" | head -n 1 | awk '{print $NF}'; }

for run in $(seq 1 "$runs"); do
  echo "run $run of $runs: simulation" >&2
  worst_ratio=0; worst_p99=0; first=""
  for level in $levels; do
    line=$($bench sim "$level" | grep 'ms per frame')
    median=$(num median <<<"$line"); p99=$(num p99 <<<"$line")
    [ -z "$first" ] && first=$median
    add "sim$level.median" "$median"; add "sim$level.p99" "$p99"
    worst_ratio=$(awk -v a="$median" -v b="$first" -v w="$worst_ratio" 'BEGIN {r = a / b; print (r > w ? r : w)}')
    worst_p99=$(awk -v a="$p99" -v w="$worst_p99" 'BEGIN {print (a > w ? a : w)}')
  done
  add sim.ratio "$worst_ratio"; add sim.p99 "$worst_p99"

  echo "run $run of $runs: crowds" >&2
  for n in 72 288 1000; do
    add "crowd$n" "$($bench crowd --enemies "$n" --frames 1200 | grep "^crowd $n enemies" | num median)"
  done
  add crowd.ratio "$(awk -v a="$(awk '{print $NF}' <<<"${got[crowd288]}")" -v b="$(awk '{print $NF}' <<<"${got[crowd72]}")" 'BEGIN {printf "%.2f", a / b}')"

  echo "run $run of $runs: settings saves" >&2
  add saves "$($bench saves | grep 'handed to the writer' | num max)"

  echo "run $run of $runs: shadows against a plain raylib loop" >&2
  add shadows "$(dotnet run -c Release --no-build --project bench/RenderBench -- --shadows --rounds 6 2>/dev/null | grep 'ratio engine/plain' | awk '{print $NF}')"

  echo "run $run of $runs: levels in the window" >&2
  worst_spread=0; most_draws=0
  # Each level: its summary line (draw calls), then the line of its frames outside each scene's first second.
  while IFS='|' read -r name median p99 draws; do
    case $name in
      *"level 8"*) add win8.median "$median"; add win8.p99 "$p99" ;;
      *"level 12"*) add win12.median "$median"; add win12.p99 "$p99" ;;
    esac
    worst_spread=$(awk -v a="$p99" -v b="$median" -v w="$worst_spread" 'BEGIN {r = a / b; print (r > w ? r : w)}')
    most_draws=$(( draws > most_draws ? draws : most_draws ))
  done < <(bench/render-levels.sh 1500 | awk '
    / frames measured / { name = $0; sub(/ +frames measured.*/, "", name); draws = $0; sub(/.*draw calls median [0-9]+, max /, "", draws); sub(/[^0-9].*/, "", draws) }
    /outside each scene.s first second:/ { match($0, /frames, frame ms median [0-9.]+, p99 [0-9.]+/); split(substr($0, RSTART, RLENGTH), f, /[ ,]+/); print name "|" f[5] "|" f[7] "|" draws }')
  add win.spread "$worst_spread"; add win.draws "$most_draws"

  echo "run $run of $runs: start-up" >&2
  out=$(bench/startup.sh 5)
  add start.ratio "$(grep 'game / baseline' <<<"$out" | sed -E 's/.*game \/ baseline ([0-9.]+)x.*/\1/')"
  add start.panel "$(grep 'after the first frame' <<<"$out" | sed -E 's/.*start panel ready ([0-9]+) ms after the first frame.*/\1/')"
done

stats() { tr ' ' '\n' <<<"${got[$1]}" | grep -v '^$' | sort -g | awk -v f="${2:-%.2f}" '{a[NR]=$1} END {printf f " | " f " | " f, a[1], a[int((NR+1)/2)], a[NR]}'; }
row() { printf '| %s | %s | %s | `%s` |\n' "$1" "$2" "$(stats "$3" "${5:-}")" "$4"; }
echo
echo "$(nproc) cores; $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | sed 's/^ //'); load $(cut -d' ' -f1-3 /proc/loadavg); $runs runs; $(date -u +%Y-%m-%d)"
echo
echo "| Figure | Goal | Min | Median | Max | Command |"
echo "|---|---|---|---|---|---|"
row "Simulation, slowest level's median / level 1's (levels 1-13)" "at most 2x" sim.ratio "Bench sim N"
row "Simulation, highest p99 of levels 1-13, ms" "under 2" sim.p99 "Bench sim N"
row "Simulation, level 8: median ms" "" sim8.median "Bench sim 8"
row "Simulation, level 8: p99 ms" "" sim8.p99 "Bench sim 8"
row "Simulation, level 12: median ms" "" sim12.median "Bench sim 12"
row "Simulation, level 12: p99 ms" "" sim12.p99 "Bench sim 12"
row "Crowd of 72 enemies, median ms" "" crowd72 "Bench crowd --enemies 72 --frames 1200"
row "Crowd of 288 enemies, median ms" "" crowd288 "Bench crowd --enemies 288 --frames 1200"
row "Crowd, 288 / 72 enemies" "at most 4.5x" crowd.ratio "Bench crowd --enemies N"
row "Crowd of 1,000 enemies, median ms" "under 8" crowd1000 "Bench crowd --enemies 1000 --frames 1200"
row "Shadows: the engine / a plain raylib loop without them" "at most 1.0x" shadows "RenderBench --shadows --rounds 6"
row "Draw calls, most in a frame on any kind of level" "at most 150" win.draws "bench/render-levels.sh 1500" "%.0f"
row "Window frame p99 / median, worst kind of level (outside each scene's first second)" "at most 1.5x" win.spread "bench/render-levels.sh 1500"
row "Window, level 8: frame median ms" "" win8.median "bench/render-levels.sh 1500"
row "Window, level 8: frame p99 ms" "" win8.p99 "bench/render-levels.sh 1500"
row "Window, level 12: frame median ms" "" win12.median "bench/render-levels.sh 1500"
row "Window, level 12: frame p99 ms" "" win12.p99 "bench/render-levels.sh 1500"
row "Start-up: first frame / a minimal Raylib-cs program's" "at most 1.3x" start.ratio "bench/startup.sh 5"
row "Start-up: start panel ready after the first frame, ms" "at most 150" start.panel "bench/startup.sh 5" "%.0f"
row "Settings save: longest the frame waits for one, ms" "at most 0.5" saves "Bench saves"
