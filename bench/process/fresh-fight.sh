#!/usr/bin/env bash
# A fresh process's whole fight, start to exit, side by side with a do-nothing console program.
# Publishes both with `dotnet publish -c Release` (the game as its project file publishes it, the do-nothing
# program as a console program publishes by default), runs them one after the other RUNS times, each on a
# fresh data folder for the game, and prints both medians and their ratio, with the machine's load.
# Usage: bench/process/fresh-fight.sh [RUNS]   (from anywhere; default 21 runs)
#   FIGHT="campaign 2 1 --seed 11" picks another fight; NOPUBLISH=1 reuses the last publish.
set -euo pipefail
runs=${1:-21}
fight=${FIGHT:-campaign 2 1 --seed 11}
root=$(cd "$(dirname "$0")/../.." && pwd)
out="$root/bench/process/out"
if [[ -z "${NOPUBLISH:-}" ]]; then
  rm -rf "$out"
  dotnet publish -c Release "$root/src/Brassmoor.Desktop" -o "$out/game" -v q -nologo >/dev/null
  dotnet publish -c Release "$root/bench/process/DoNothing" -o "$out/nothing" -v q -nologo >/dev/null
fi
game="$out/game/Brassmoor.Desktop"
nothing="$out/nothing/DoNothing"
# Milliseconds from start to exit of one command.
ms() { local a b; a=$(date +%s%N); "$@" >/dev/null 2>&1; b=$(date +%s%N); echo $(((b - a) / 1000)) | awk '{ printf "%.1f\n", $1 / 1000 }'; }
# One untimed run of each first, so that neither pays for a cold file cache.
# The untimed run must end in the fight's line, or there is nothing worth timing.
data=$(mktemp -d); line=$("$game" --headless --data-dir "$data" --simulate-fight $fight 2>&1 || true); rm -rf "$data"
if [[ "$line" != '{"kind":'* ]]; then echo "the fight did not run: $line" >&2; exit 1; fi
"$nothing" || true
a=() b=()
for ((i = 0; i < runs; i++)); do
  a+=("$(ms "$nothing")")
  data=$(mktemp -d)
  b+=("$(ms "$game" --headless --data-dir "$data" --simulate-fight $fight)")
  rm -rf "$data"
done
median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
mn=$(printf '%s\n' "${a[@]}" | median)
mg=$(printf '%s\n' "${b[@]}" | median)
echo "do-nothing: ${a[*]}"
echo "fight:      ${b[*]}"
echo "median of $runs runs: do-nothing $mn ms, fight ($fight) $mg ms, ratio $(awk -v g="$mg" -v n="$mn" 'BEGIN { printf "%.2f", g / n }') (goal: within 4)"
echo "load: $(uptime | sed 's/.*load average: //')"
