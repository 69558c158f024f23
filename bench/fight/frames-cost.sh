#!/bin/bash
# Instructions of the frames alone of N unwatched 5 against 5 campaign fights (set-up left out), in millions
# a fight and per 60 fight seconds, counted by callgrind on the main thread. A count does not wander with a
# shared machine's load, so two builds compare to within a fraction of a per cent.
# usage: bench/fight/frames-cost.sh [N] (2 unless told; about 40 s a fight). The runtime writes its compiled code
# without the write-xor-execute double mapping, which valgrind otherwise now and then trips over.
set -e
N=${1:-2}
cd "$(dirname "$0")/../.."
dotnet build -c Release bench/Brassmoor.Bench >/dev/null
out=$(mktemp -d)
line=$(DOTNET_TieredCompilation=0 DOTNET_EnableWriteXorExecute=0 valgrind --tool=callgrind --separate-threads=yes --toggle-collect=qsort \
  --callgrind-out-file="$out/cg" dotnet bench/Brassmoor.Bench/bin/Release/net10.0/Brassmoor.Bench.dll fight-cost "$N" --frames-only 2>/dev/null)
frames=$(echo "$line" | grep -oE "of [0-9]+ frames" | grep -oE "[0-9]+")
most=0
for f in "$out"/cg-*; do
  n=$(grep -E "^(summary|totals):" "$f" | head -1 | awk '{print $2}')
  [ -n "$n" ] && [ "$n" -gt "$most" ] && most=$n
done
rm -rf "$out"
awk -v i="$most" -v n="$N" -v f="$frames" 'BEGIN { a = i / n; printf "%.1f M instructions a fight of %d frames, %.0f a frame, %.1f M per 60 fight s\n", a / 1e6, f, a / f, a / f * 3600 / 1e6 }'
