#!/usr/bin/env bash
# The window's start-up: a first start on a fresh data folder, under a virtual display, run several times.
# Each run agrees to the privacy terms, registers and stops in town (register.drive); the program prints,
# with --startup-times, when after its launch the first frame was drawn, the splash ended, the main menu
# took clicks and the town came after the login was asked. Prints each run's figures, then the medians.
# Usage: bench/startup/startup-times.sh [RUNS] [published|debug]   (from the repository's root)
#   published (default): dotnet publish -c Release into out/ (ReadyToRun), run out/Brassmoor.Desktop
#   debug:               the Debug build, run through dotnet
set -euo pipefail
runs=${1:-7}
build=${2:-published}
root=$(cd "$(dirname "$0")/../.." && pwd)
case "$build" in
  published)
    dotnet publish -c Release "$root/src/Brassmoor.Desktop" -o "$root/out" -v q -nologo >/dev/null
    program=("$root/out/Brassmoor.Desktop") ;;
  debug)
    dotnet build -c Debug "$root/src/Brassmoor.Desktop" -v q -nologo >/dev/null
    program=(dotnet "$root/src/Brassmoor.Desktop/bin/Debug/net10.0/Brassmoor.Desktop.dll") ;;
  *) echo "usage: $0 [RUNS] [published|debug]" >&2; exit 2 ;;
esac
first=() menu=() town=()
for ((i = 0; i < runs; i++)); do
  data=$(mktemp -d)
  display=$((100 + RANDOM % 800))
  out=$(xvfb-run -n "$display" -s "-screen 0 1280x720x24" "${program[@]}" --data-dir "$data" \
    --drive "$root/bench/startup/register.drive" --startup-times 2>/dev/null | grep '^startup:' || true)
  rm -rf "$data"
  f=$(sed -n 's/^startup: first frame drawn at \([0-9.]*\) s.*/\1/p' <<<"$out")
  m=$(sed -n 's/^startup: main menu takes clicks .*(\([0-9.]*\) s after the splash).*/\1/p' <<<"$out")
  t=$(sed -n 's/^startup: in town .*(\([0-9.]*\) s after the login was asked).*/\1/p' <<<"$out")
  if [[ -z "$f" || -z "$m" || -z "$t" ]]; then echo "run $((i + 1)): incomplete (a virtual display may have failed to start)"; continue; fi
  echo "run $((i + 1)): first frame ${f} s after launch; main menu ${m} s after the splash; town ${t} s after the login"
  first+=("$f") menu+=("$m") town+=("$t")
done
median() { sort -n | awk '{ a[NR] = $1 } END { if (NR == 0) print "-"; else print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
echo "median of ${#first[@]} runs ($build): first frame $(printf '%s\n' "${first[@]}" | median) s," \
  "main menu $(printf '%s\n' "${menu[@]}" | median) s after the splash, town $(printf '%s\n' "${town[@]}" | median) s after the login" \
  "(goals: under 0.5 s, within 0.3 s, under 0.5 s)"
