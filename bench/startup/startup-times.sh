#!/usr/bin/env bash
# The window's start-up under a virtual display, run several times. Each run is two starts on a fresh data
# folder: a first start that agrees to the privacy terms, registers and stops in town (register.drive), then
# a returning start that logs in by name and password (login.drive). With --startup-times the program prints
# when after its launch the first frame was drawn, the splash ended, the main menu took clicks and the town
# came after the login was asked. Prints each run's figures, then the medians.
# Usage: bench/startup/startup-times.sh [RUNS] [published|debug]   (from the repository's root)
#   published (default): dotnet publish -c Release into out/ (the native ahead-of-time program), run out/Brassmoor.Desktop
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
first=() menu=() town=() returning=()
start() { xvfb-run -n "$((100 + RANDOM % 800))" -s "-screen 0 1280x720x24" "${program[@]}" --data-dir "$1" \
  --drive "$root/bench/startup/$2" --startup-times 2>/dev/null | grep '^startup:' || true; }
for ((i = 0; i < runs; i++)); do
  data=$(mktemp -d)
  out=$(start "$data" register.drive)
  again=$(start "$data" login.drive)
  rm -rf "$data"
  f=$(sed -n 's/^startup: first frame drawn at \([0-9.]*\) s.*/\1/p' <<<"$out")
  m=$(sed -n 's/^startup: main menu takes clicks .*(\([0-9.]*\) s after the splash).*/\1/p' <<<"$out")
  t=$(sed -n 's/^startup: in town .*(\([0-9.]*\) s after the login was asked).*/\1/p' <<<"$out")
  r=$(sed -n 's/^startup: in town .*(\([0-9.]*\) s after the login was asked).*/\1/p' <<<"$again")
  if [[ -z "$f" || -z "$m" || -z "$t" || -z "$r" ]]; then echo "run $((i + 1)): incomplete (a virtual display may have failed to start)"; continue; fi
  echo "run $((i + 1)): first frame ${f} s after launch; main menu ${m} s after the splash; town ${t} s after registering, ${r} s after a returning login"
  first+=("$f") menu+=("$m") town+=("$t") returning+=("$r")
done
median() { sort -n | awk '{ a[NR] = $1 } END { if (NR == 0) print "-"; else print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
echo "median of ${#first[@]} runs ($build): first frame $(printf '%s\n' "${first[@]}" | median) s," \
  "main menu $(printf '%s\n' "${menu[@]}" | median) s after the splash, town $(printf '%s\n' "${town[@]}" | median) s after registering" \
  "and $(printf '%s\n' "${returning[@]}" | median) s after a returning login (goals: under 0.5 s, within 0.3 s, login under 0.5 s)"
