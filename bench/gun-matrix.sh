#!/usr/bin/env bash
# Every gun on every main template: the bot plays the levels headless with one gun in hand for
# the whole run, each gun in a process of its own (in parallel), and the table shows each level
# (and the bonus levels between) by gun: won or lost, and the game seconds it took.
# Exit code 0 only when every main level of the range was won with every gun.
# Usage: bench/gun-matrix.sh [LEVELS]   (default 1-13: the twelve templates and the wrap to file 1)
set -euo pipefail
cd "$(dirname "$0")/.."
levels=${1:-1-13}
guns=(MachineGun AK47 MiniGun TankBarrel Rocket GreandeLauncher)
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build src/App -c Release -o "$out/app" >/dev/null
for gun in "${guns[@]}"; do
  mkdir -p "$out/data-$gun"
  dotnet "$out/app/fireline.dll" --headless --autoplay --gun "$gun" --levels "$levels" --data-dir "$out/data-$gun" \
    >"$out/$gun.txt" 2>&1 || true &
done
wait
# A row of the bot's table: the level (one or more words, such as "13 (file 1)" or "bonus 2"),
# the outcome, then the seconds.
awk -v guns="${guns[*]}" '
  BEGIN { n = split(guns, g, " "); }
  FNR == 1 { file++ }
  /^(bonus |[0-9])/ && / (win|lose|timeout) / {
    match($0, / (win|lose|timeout) +[0-9.]+/);
    level = substr($0, 1, RSTART - 1); sub(/ +$/, "", level);
    split(substr($0, RSTART + 1, RLENGTH - 1), f, " ");
    if (!(level in seen)) { seen[level] = 1; order[++rows] = level; }
    cell[level, file] = f[1] " " f[2];
    if (level !~ /^bonus/ && f[1] != "win") failed = 1;
  }
  END {
    printf "%-13s", "level";
    for (i = 1; i <= n; i++) printf " %-15s", g[i];
    printf "\n";
    for (r = 1; r <= rows; r++) {
      printf "%-13s", order[r];
      for (i = 1; i <= n; i++) printf " %-15s", ((order[r], i) in cell) ? cell[order[r], i] : "-";
      printf "\n";
    }
    for (i = 1; i <= n; i++) if (!(("1", i) in cell) && !((order[1], i) in cell)) failed = 1;
    exit failed;
  }' $(for gun in "${guns[@]}"; do echo "$out/$gun.txt"; done)
