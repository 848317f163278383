#!/usr/bin/env bash
# How bright each level looks: the bot plays each main level (1-12) and the first bonus level in
# the real window, a frame is saved at a fixed frame number, and the mean brightness (luma, 0 to
# 100) and its spread over the 3D part of the picture are printed, level by level.
# Usage: bench/level-light.sh [OUTDIR] [WxH] [FRAME] [DLL]
#   OUTDIR  where the shots go (default: a new temporary folder)
#   WxH     window size (default 540x960)
#   FRAME   the frame to save (default 300: the first fight of the level)
#   DLL     another build's fireline.dll to shoot instead of this tree's (say, an older commit's)
# Needs Xvfb and ImageMagick; each level runs on a virtual screen of its own.
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-$(mktemp -d)}
size=${2:-540x960}
frame=${3:-300}
dll=${4:-}
mkdir -p "$out"
if [ -z "$dll" ]; then
  dotnet build src/App -c Release >/dev/null
  dll=src/App/bin/Release/net10.0/fireline.dll
fi
height=${size#*x}
screen="1280x$(( height > 1024 ? height + 128 : 1024 ))"
base=$(( 400 + $$ % 400 ))
shoot() { # index name args...
  local index=$1 name=$2; shift 2
  for try in 1 2 3; do
    # A display number of its own per shot and try: shared machines run other virtual screens too.
    local n=$(( base + index * 3 + try ))
    xvfb-run -n $n -s "-screen 0 ${screen}x24" dotnet "$dll" --window "$size" --frames "$frame" \
      --screenshot "$out/$name.png" --data-dir "$(mktemp -d)" --ads instant --autoplay "$@" >"$out/$name.log" 2>&1 || true
    [ -f "$out/$name.png" ] && return 0
  done
  echo "$name: no shot (see $out/$name.log)" >&2
}
for level in $(seq 1 12); do shoot "$level" "level-$(printf %02d "$level")" --levels "$level" & sleep 2; done
shoot 13 bonus --levels 1 --scene bonus &
wait
printf '%-10s %6s %6s\n' shot luma spread
for f in "$out"/level-*.png "$out"/bonus.png; do
  [ -f "$f" ] || continue
  # The 3D part: below the HUD's top bar, above the bottom edge.
  printf '%-10s %6.1f %6.1f\n' "$(basename "$f" .png)" \
    $(convert "$f" -crop 100%x70%+0+13% -colorspace Gray -format "%[fx:mean*100] %[fx:standard_deviation*100]" info:)
done
echo "shots in $out"
