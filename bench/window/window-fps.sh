#!/usr/bin/env bash
# The window's frame time in the biggest wilderness fight: 10 against 30 at 1280x720 under a virtual
# display (Mesa's software GL here), run several times; prints each run's --fps line, then the medians.
# Usage: bench/window/window-fps.sh [RUNS] [SECONDS] [release|published]   (from the repository's root)
# release (the default) runs the Release build on the JIT; published runs the program as
# `dotnet publish -c Release` makes it (ahead-of-time compiled), published into bench/window/out.
set -euo pipefail
runs=${1:-5}
seconds=${2:-20}
build=${3:-release}
root=$(cd "$(dirname "$0")/../.." && pwd)
case "$build" in
  release)
    dotnet build "$root/src/Brassmoor.Desktop" -c Release -v q -nologo >/dev/null
    out="$root/src/Brassmoor.Desktop/bin/Release/net10.0"
    program=(dotnet Brassmoor.Desktop.dll) ;;
  published)
    out="$root/bench/window/out"
    dotnet publish -c Release "$root/src/Brassmoor.Desktop" -o "$out" -v q -nologo >/dev/null
    program=(./Brassmoor.Desktop) ;;
  *) echo "the third argument is release or published, not '$build'" >&2; exit 2 ;;
esac
lines=()
for ((i = 0; i < runs; i++)); do
  display=$((100 + RANDOM % 800))
  line=$(cd "$out" && xvfb-run -n "$display" -s "-screen 0 1280x720x24" "${program[@]}" \
    --simulate-fight wilderness 1 0 --gang-size 10 --bandits 30 --size 1280x720 --quit-after "$seconds" --fps | grep '^fps:')
  echo "$line"
  lines+=("$line")
done
median() { sort -n | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
p50=$(printf '%s\n' "${lines[@]}" | sed -n 's/.*p50 \([0-9.]*\) ms.*/\1/p' | median)
p99=$(printf '%s\n' "${lines[@]}" | sed -n 's/.*p99 \([0-9.]*\) ms.*/\1/p' | median)
calls=$(printf '%s\n' "${lines[@]}" | sed -n 's/.*most \([0-9]*\).*/\1/p' | median)
echo "median of $runs runs ($build): frame time p50 $p50 ms, p99 $p99 ms; most draw calls a frame $calls (goals: p99 <= 16.7 ms, <= 150 calls)"
