#!/usr/bin/env bash
# The game's mix under heavy fire: the bot plays a level with the minigun headless and the run's
# sound is written to a file, once as the raw sum of the voices (no limiter) and once as played;
# each is reported (peak, integrated loudness, clipped samples, share below 200 Hz).
# Usage: bench/audio.sh [LEVEL] [GUN] [OUTDIR]   (defaults: 12 MiniGun, a temporary folder)
set -euo pipefail
cd "$(dirname "$0")/.."
level=${1:-12}; gun=${2:-MiniGun}; out=${3:-$(mktemp -d)}
mkdir -p "$out"
dotnet build -c Release src/App >/dev/null
dotnet build -c Release bench/Bench >/dev/null
for mode in raw limited; do
  data=$(mktemp -d)
  extra=(); [ "$mode" = raw ] && extra=(--no-limiter)
  dotnet run -c Release --no-build --project src/App -- --headless --autoplay --levels "$level" --gun "$gun" \
    --ads instant --data-dir "$data" --audio-out "$out/$mode.wav" "${extra[@]}" >/dev/null 2>&1
  rm -rf "$data"
  echo "== $mode (level $level, $gun)"
  dotnet run -c Release --no-build --project bench/Bench -- audio "$out/$mode.wav"
done
echo "files in $out (sox FILE -n spectrogram -o s.png draws one)"
