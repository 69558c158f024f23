#!/usr/bin/env bash
# Two builds of the window's 10 against 30 wilderness fight, run in turn (A B A B ...) so that a shared
# machine's load falls on both alike; prints each run's --fps figures and each build's medians.
# Usage: bench/window/window-pair.sh DIR_A DIR_B [ROUNDS] [SECONDS]
#   each DIR holds a published program (Brassmoor.Desktop) or a build's Brassmoor.Desktop.dll
set -euo pipefail
a=$(cd "$1" && pwd); b=$(cd "$2" && pwd)
rounds=${3:-3}
seconds=${4:-20}
run() {
  local dir=$1 program
  if [[ -x "$dir/Brassmoor.Desktop" && ! -f "$dir/Brassmoor.Desktop.dll" ]]; then program=(./Brassmoor.Desktop); else program=(dotnet Brassmoor.Desktop.dll); fi
  (cd "$dir" && xvfb-run -n $((100 + RANDOM % 800)) -s "-screen 0 1280x720x24" "${program[@]}" --data-dir "$(mktemp -d)" \
    --simulate-fight wilderness 1 0 --gang-size 10 --bandits 30 --size 1280x720 --quit-after "$seconds" --fps | grep '^fps:')
}
median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
declare -A lines
for ((i = 0; i < rounds; i++)); do
  for side in A B; do
    dir=$a; [[ $side == B ]] && dir=$b
    line=$(run "$dir")
    echo "$side load $(cut -d' ' -f1 /proc/loadavg): ${line#*frame time }"
    lines[$side]+="$line"$'\n'
  done
done
for side in A B; do
  p50=$(sed -n 's/.*p50 \([0-9.]*\) ms.*/\1/p' <<<"${lines[$side]}" | median)
  p99=$(sed -n 's/.*p99 \([0-9.]*\) ms.*/\1/p' <<<"${lines[$side]}" | median)
  main=$(sed -n 's/.*, \([0-9.]*\) ms on the drawing thread.*/\1/p' <<<"${lines[$side]}" | median)
  echo "$side median of $rounds: p50 $p50 ms, p99 $p99 ms, drawing thread $main ms a frame"
done
