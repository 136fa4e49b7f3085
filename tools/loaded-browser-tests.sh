#!/usr/bin/env bash
# Runs the browser test project a few times in a row with the machine loaded: busy loops on all
# cores but two, stopped when the runs end. Usage: tools/loaded-browser-tests.sh [runs] [busy loops]
set -uo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
cores=$(nproc)
busy=${2:-$((cores > 2 ? cores - 2 : 1))}

hogs=()
stop_hogs() { [ ${#hogs[@]} -gt 0 ] && kill "${hogs[@]}" 2>/dev/null; wait 2>/dev/null; }
trap stop_hogs EXIT

dotnet build tests/Delve.Browser.Tests -c Release -warnaserror -nologo -v quiet >/dev/null || { echo "build failed"; exit 1; }
for _ in $(seq "$busy"); do
  ( while :; do :; done ) &
  hogs+=($!)
done
echo "load: $busy busy loops on $cores cores"

failures=0
for run in $(seq "$runs"); do
  log=$(mktemp)
  dotnet test tests/Delve.Browser.Tests -c Release --no-build --nologo >"$log" 2>&1
  summary=$(grep -E '^(Passed|Failed)!' "$log" | tail -n 1)
  echo "run $run: ${summary:-no summary (see $log)} (load average $(cut -d' ' -f1 /proc/loadavg))"
  grep -E '^\s+Failed ' "$log" | sed 's/^/  /'
  grep -q '^Failed!' "$log" && failures=$((failures + 1))
done
echo "$runs runs, $failures with failures"
[ "$failures" -eq 0 ]
