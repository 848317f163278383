#!/usr/bin/env bash
# Frame time and draw calls of each kind of level in the real window, 540 x 960, frame rate
# uncapped, the bot playing (it taps start, aims and fires as a person would). Needs a display;
# without one it runs itself under xvfb-run (software OpenGL). Usage: bench/render-levels.sh [FRAMES]
# bench/render-levels.sh --quality [FRAMES] instead times the graphics quality in each: low (no
# shadows, no smoothing), shadows alone, smoothing alone and high, taking turns in one run.
# bench/render-levels.sh --against DLL [FRAMES] runs each level with another build of the game as
# well (DLL: its published fireline.dll, say of an older commit), the two taking turns level by level.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"; fi
if [ "${1:-}" = "--quality" ]; then
  frames=${2:-2400}
  dotnet build -c Release bench/RenderBench >/dev/null
  echo "$(nproc) cores; $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | sed 's/^ //'); ${frames} frames each after 240, in turns of 30 (the first 2 of each left out)"
  for what in 1 6 5 8 12 bonus sniper; do
    dotnet run -c Release --no-build --project bench/RenderBench -- --game "$what" --frames "$frames" 2>/dev/null | tail -n 1
  done
  exit 0
fi
against=""
if [ "${1:-}" = "--against" ]; then against=$2; shift 2; fi
frames=${1:-1500}
out=$(mktemp -d)
dotnet publish src/App -c Release -r linux-x64 --self-contained false -o "$out/app" >/dev/null
once() {
  local dll=$1 name=$2; shift 2
  local data; data=$(mktemp -d)
  # The run ends at the frame limit, before the bot's range is over: its exit code says nothing here.
  local log line
  log=$(dotnet "$dll" --window 540x960 --uncapped --stats --ads instant --frames "$frames" \
          --data-dir "$data" --autoplay "$@" 2>/dev/null || true)
  line=$(grep 'frames measured' <<<"$log" || echo "no figures")
  printf '%-28s %s\n' "$name" "$line"
  # Builds that tell them: the frames outside each scene's first second, and what their spikes held.
  grep -E "^(outside each scene's first second|frames over )" <<<"$log" | sed 's/^/    /' || true
  rm -rf "$data"
}
run() {
  local name=$1; shift
  if [ -n "$against" ]; then once "$against" "$name (other)" "$@"; fi
  once "$out/app/fireline.dll" "$name" "$@"
}
echo "$(nproc) cores; $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | sed 's/^ //'); ${frames} frames each, the first 120 left out"
run "standing (level 1)" --levels 1
run "timed (level 6)" --levels 6
run "jeep ride (level 5)" --levels 5
run "helicopter ride (level 8)" --levels 8
run "heaviest (level 12)" --levels 12
run "zombie bonus (level 1)" --scene bonus
run "sniper level" --scene sniper
rm -rf "$out"
