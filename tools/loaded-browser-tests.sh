#!/usr/bin/env bash
# Runs the browser test project a few times in a row with the machine loaded: busy loops on all
# cores but two, stopped when the runs end. Usage: tools/loaded-browser-tests.sh [runs] [busy loops] [test filter]
# e.g. tools/loaded-browser-tests.sh 3 '' FullyQualifiedName~ScriptedPlayerTests runs one class only.
set -uo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
cores=$(nproc)
busy=${2:-$((cores > 2 ? cores - 2 : 1))}
filter=()
[ -n "${3:-}" ] && filter=(--filter "$3")

hogs=()
stop_hogs() { [ ${#hogs[@]} -gt 0 ] && kill "${hogs[@]}" 2>/dev/null; wait 2>/dev/null; }
trap stop_hogs EXIT

dotnet build tests/Delve.Browser.Tests -c Release -warnaserror -nologo -v quiet >/dev/null || { echo "build failed"; exit 1; }
for _ in $(seq "$busy"); do
  ( while :; do :; done ) &
  hogs+=($!)
done
echo "load: $busy busy loops on $cores cores${3:+, tests: $3}"

# The scripted player writes its summary line here; each run shows it.
scripted=tests/Delve.Browser.Tests/bin/Release/net10.0/artifacts/scripted-player.txt

failures=0
for run in $(seq "$runs"); do
  log=$(mktemp)
  rm -f "$scripted"
  dotnet test tests/Delve.Browser.Tests -c Release --no-build --nologo "${filter[@]}" >"$log" 2>&1
  summary=$(grep -E '^(Passed|Failed)!' "$log" | tail -n 1)
  echo "run $run: ${summary:-no summary (see $log)} (load average $(cut -d' ' -f1 /proc/loadavg))"
  grep -E '^\s+Failed ' "$log" | sed 's/^/  /'
  [ -f "$scripted" ] && sed 's/^/  /' "$scripted"
  grep -q '^Failed!' "$log" && { failures=$((failures + 1)); echo "  log: $log"; }
done
echo "$runs runs, $failures with failures"
[ "$failures" -eq 0 ]
