#!/usr/bin/env bash
# Where the window's frame goes: the 10 against 30 wilderness fight of window-fps.sh drawn whole, then with
# one piece of the picture left out at a time (BRASSMOOR_LEAVE_OUT), the pieces taken in turn within each
# round so that a shared machine's load falls on all of them alike; prints each piece's median p50 and p99.
# The processor's time a frame (all threads, and the drawing thread) wanders less with the load than the
# frame time; with LP_NUM_THREADS=0 Mesa's software renderer does all its work on the drawing thread, so
# that thread's time is the whole frame's work.
# Usage: bench/window/leave-out.sh [RUNS] [SECONDS] [PIECES...]   (from the repository's root)
#   PIECES default to: none sky ground scenery figures horses shadows beams edges screens everything
#   (a piece may be a comma-separated set, e.g. figures,horses)
set -euo pipefail
runs=${1:-3}
seconds=${2:-10}
shift $(($# > 2 ? 2 : $#)) || true
pieces=("$@")
((${#pieces[@]})) || pieces=(none sky ground scenery figures horses shadows beams edges screens everything)
root=$(cd "$(dirname "$0")/../.." && pwd)
dotnet build "$root/src/Brassmoor.Desktop" -c Release -v q -nologo >/dev/null
out="$root/src/Brassmoor.Desktop/bin/Release/net10.0"
results=$(mktemp)
trap 'rm -f "$results"' EXIT
for ((i = 0; i < runs; i++)); do
  for piece in "${pieces[@]}"; do
    display=$((100 + RANDOM % 800))
    leave=$piece
    [[ $piece == none ]] && leave=
    line=$(cd "$out" && BRASSMOOR_LEAVE_OUT="$leave" xvfb-run -n "$display" -s "-screen 0 1280x720x24" dotnet Brassmoor.Desktop.dll \
      --simulate-fight wilderness 1 0 --gang-size 10 --bandits 30 --size 1280x720 --quit-after "$seconds" --fps | grep '^fps:' || true)
    p50=$(sed -n 's/.*p50 \([0-9.]*\) ms.*/\1/p' <<<"$line")
    p99=$(sed -n 's/.*p99 \([0-9.]*\) ms.*/\1/p' <<<"$line")
    cpu=$(sed -n 's/.*processor a frame: \([0-9.]*\) ms on all.*/\1/p' <<<"$line")
    main=$(sed -n 's/.*, \([0-9.]*\) ms on the drawing thread.*/\1/p' <<<"$line")
    echo "round $((i + 1)) $piece: p50 ${p50:-?} ms, p99 ${p99:-?} ms, processor ${cpu:-?} ms (drawing thread ${main:-?} ms) (load $(cut -d' ' -f1 /proc/loadavg))"
    [[ -n $p50 ]] && echo "$piece $p50 $p99 ${cpu:-0} ${main:-0}" >>"$results"
  done
done
median() { sort -n | awk '{ a[NR] = $1 } END { if (NR == 0) print "?"; else print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
printf '%-24s %10s %10s %16s %16s\n' "left out" "p50 ms" "p99 ms" "processor ms" "drawing thread"
for piece in "${pieces[@]}"; do
  col() { awk -v p="$piece" -v c="$1" '$1 == p { print $c }' "$results" | median; }
  printf '%-24s %10s %10s %16s %16s\n' "$piece" "$(col 2)" "$(col 3)" "$(col 4)" "$(col 5)"
done
