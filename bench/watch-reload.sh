#!/usr/bin/env bash
# Live level editing in the real window under a virtual display: the game runs with --watch over a
# copy of content/, and level 1's file is saved SAVES times, 2 s apart (the well's roof changing
# colour each time). The game logs, for each save, how long after the file's last write the first
# frame with the rebuilt level was presented; the script lists those times and their median, and
# the part of them until the file was read again.
#
#   bench/watch-reload.sh [SAVES] [APPDIR] [-- GAME OPTIONS...]
#
# APPDIR holds a published fireline.dll; without it the game is published from this tree first.
# Options after -- go to the game (such as --uncapped or --shadows off). Needs Xvfb.
set -u
cd "$(dirname "$0")/.."
saves=${1:-10}
app=${2:-}
shift $(( $# < 2 ? $# : 2 ))
[ "${1:-}" = "--" ] && shift
if [ -z "$app" ] || [ "$app" = "--" ]; then
  app=$(mktemp -d)
  dotnet publish src/App -c Release -r linux-x64 --self-contained false -o "$app" >/dev/null || exit 1
fi
work=$(mktemp -d)
cp -r content "$work/content"
level="$work/content/levels/Level_1.json"
grep -q '"color": "#B5483A", "solid": false' "$level" || { echo "level 1 has no roof of that colour to change" >&2; exit 2; }
disp=""
for n in $(seq 150 199); do [ -e /tmp/.X11-unix/X$n ] || [ -e /tmp/.X$n-lock ] || { disp=":$n"; break; }; done
[ -n "$disp" ] || { echo "no free display" >&2; exit 2; }
Xvfb "$disp" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 & xpid=$!
apid=""
trap '[ -n "$apid" ] && kill $apid 2>/dev/null; kill $xpid 2>/dev/null' EXIT
sleep 0.7
DISPLAY=$disp dotnet "$app/fireline.dll" --window 540x960 --ads instant --watch --content "$work/content" \
  --data-dir "$work/data" "$@" >"$work/app.log" 2>&1 & apid=$!
for _ in $(seq 1 400); do grep -q "MainGame" "$work/app.log" 2>/dev/null && break; sleep 0.05; done
sleep 2
colours=("#2060FF" "#B5483A")
previous="#B5483A"
for i in $(seq 1 "$saves"); do
  next=${colours[$(( i % 2 == 1 ? 0 : 1 ))]}
  # Written to a new file and renamed over the old one, as many editors save.
  sed "s/\"color\": \"$previous\", \"solid\": false/\"color\": \"$next\", \"solid\": false/" "$level" >"$level.tmp" && mv "$level.tmp" "$level"
  previous=$next
  sleep 2
done
kill $apid 2>/dev/null; wait $apid 2>/dev/null; apid=""
grep -o 'on screen [0-9]* ms after it was saved' "$work/app.log" | awk '{print $3}' >"$work/ms.txt"
echo "saves: $saves, rebuilt: $(wc -l <"$work/ms.txt")"
echo "ms from save to the first frame shown: $(tr '\n' ' ' <"$work/ms.txt")"
median() { sort -n | awk '{a[NR]=$1} END {if (NR) printf "median %s ms, min %s ms, max %s ms\n", a[int((NR+1)/2)], a[1], a[NR]}'; }
median <"$work/ms.txt"
echo "of which the save to the file read again (the watch and its 150 ms of quiet): $(grep -o 'read again [0-9]* ms after' "$work/app.log" | awk '{print $3}' | median)"
grep -E '^(error|warning):' "$work/app.log" | head -5
