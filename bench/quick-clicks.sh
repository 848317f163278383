#!/usr/bin/env bash
# Quick clicks on TAP TO START in the real window under a virtual display: each try starts the
# game with a fresh data folder, waits for the main game's start panel, clicks once and counts the
# try when the level-start report reaches publisher-reports.jsonl.
#
#   bench/quick-clicks.sh [hold3|chain3|hold80|tap] [TRIES] [APPDIR]
#
# hold3: xdotool mousedown, sleep 3 ms, xdotool mouseup (two xdotool runs, so the button is
# really held a few ms longer); chain3: down, 3 ms, up inside one xdotool run (held 3 ms);
# hold80: held 80 ms (a plain click, to check the setup); tap: press and release in one xdotool
# run with nothing between (the same instant). APPDIR holds a published fireline.dll; without it
# the game is published from this tree first. Needs Xvfb and xdotool.
set -u
cd "$(dirname "$0")/.."
method=${1:-chain3}
tries=${2:-20}
app=${3:-}
if [ -z "$app" ]; then
  app=$(mktemp -d)
  dotnet publish src/App -c Release -r linux-x64 --self-contained false -o "$app" >/dev/null || exit 1
fi
disp=""
for n in $(seq 150 199); do [ -e /tmp/.X11-unix/X$n ] || [ -e /tmp/.X$n-lock ] || { disp=":$n"; break; }; done
[ -n "$disp" ] || { echo "no free display" >&2; exit 2; }
Xvfb "$disp" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 & xpid=$!
apid=""
trap '[ -n "$apid" ] && kill $apid 2>/dev/null; kill $xpid 2>/dev/null' EXIT
sleep 0.7
export DISPLAY=$disp
started=0
for i in $(seq 1 "$tries"); do
  data=$(mktemp -d)
  dotnet "$app/fireline.dll" --ads instant --data-dir "$data" >"$data/app.log" 2>&1 & apid=$!
  # The start panel takes a tap once the main game's scene is up.
  for _ in $(seq 1 200); do grep -q "MainGame" "$data/app.log" 2>/dev/null && break; sleep 0.05; done
  win=$(xdotool search --onlyvisible --pid $apid 2>/dev/null | head -n1)
  xdotool windowactivate --sync "$win" 2>/dev/null; xdotool windowmove "$win" 0 0 2>/dev/null
  # Past the first frames of the scene, which upload meshes and are slow.
  sleep 1.5
  xdotool mousemove --window "$win" 270 560
  sleep 0.2
  case "$method" in
    hold3) xdotool mousedown 1; sleep 0.003; xdotool mouseup 1 ;;
    tap) xdotool click 1 ;;
    hold80) xdotool mousedown 1; sleep 0.08; xdotool mouseup 1 ;;
    chain3) xdotool mousedown 1 sleep 0.003 mouseup 1 ;;
    *) echo "unknown method $method" >&2; exit 2 ;;
  esac
  sleep 1.5
  if grep -q levelStart "$data/publisher-reports.jsonl" 2>/dev/null; then started=$((started + 1)); r=started; else r=missed; fi
  kill $apid 2>/dev/null; wait $apid 2>/dev/null; apid=""
  echo "try $i: $r"
  rm -rf "$data"
done
echo "$method: level 1 started in $started of $tries tries"
