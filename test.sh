#!/usr/bin/env bash
# Builds everything and runs every test project; ends with "N passed, N failed[, N skipped]".
set -uo pipefail
cd "$(dirname "$0")"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

if ! command -v dotnet >/dev/null 2>&1; then
  echo "test.sh: the .NET SDK (dotnet) is needed" >&2
  exit 1
fi

# The browser tests drive Debian's Chromium; install it (and a CJK font) when missing and we may (root with apt-get).
if ! command -v chromium >/dev/null 2>&1 && [ -z "${DELVE_CHROMIUM:-}" ] && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
  echo "test.sh: installing chromium for the browser tests" >&2
  { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq chromium fonts-noto-cjk; } >/dev/null 2>&1 \
    || echo "test.sh: chromium could not be installed; the browser tests skip" >&2
fi

# The level tool's test runs tools/make_levels.py: Debian's python3, when missing and we may.
if ! command -v python3 >/dev/null 2>&1 && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
  echo "test.sh: installing python3 for the level tool's test" >&2
  { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq python3; } >/dev/null 2>&1 \
    || echo "test.sh: python3 could not be installed; the level tool's test fails" >&2
fi

# Chinese labels need a CJK font in the browser: Debian's Noto CJK, when there is none and we may.
if [ -z "$(fc-list :lang=zh family 2>/dev/null)" ] && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
  echo "test.sh: installing fonts-noto-cjk for the browser tests" >&2
  { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq fonts-noto-cjk; } >/dev/null 2>&1 \
    || echo "test.sh: fonts-noto-cjk could not be installed; the Chinese label test fails" >&2
fi

results=$(mktemp -d)
pgdir=""
pg_as_owner() { if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }
cleanup() {
  if [ -n "$pgdir" ] && [ -f "$pgdir/data/postmaster.pid" ]; then
    pg_as_owner "$pgbin/pg_ctl" -D "$pgdir/data" -m immediate stop >/dev/null 2>&1
  fi
  rm -rf "$results" ${pgdir:+"$pgdir"}
}
trap cleanup EXIT

# The server's store tests run on PostgreSQL too: a throwaway cluster in a temp folder, reached by its
# socket there. Debian's postgresql is installed when missing and we may (root with apt-get).
pg_bin() {
  local dir
  for dir in "$(dirname "$(command -v pg_ctl 2>/dev/null || echo /none/pg_ctl)")" /usr/lib/postgresql/*/bin; do
    if [ -x "$dir/pg_ctl" ] && [ -x "$dir/initdb" ]; then echo "$dir"; return; fi
  done
}
if [ -z "${DELVE_POSTGRES:-}" ]; then
  pgbin=$(pg_bin)
  if [ -z "$pgbin" ] && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing postgresql for the server's store tests" >&2
    { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql; } >/dev/null 2>&1 \
      || echo "test.sh: postgresql could not be installed" >&2
    pgbin=$(pg_bin)
  fi
  if [ -n "$pgbin" ] && { [ "$(id -u)" != 0 ] || id postgres >/dev/null 2>&1; }; then
    pgdir=$(mktemp -d)
    [ "$(id -u)" = 0 ] && chown postgres "$pgdir"
    if pg_as_owner "$pgbin/initdb" -D "$pgdir/data" -A trust -U postgres --no-locale -E UTF8 >"$pgdir/initdb.log" 2>&1 \
      && pg_as_owner "$pgbin/pg_ctl" -D "$pgdir/data" -l "$pgdir/server.log" -w \
        -o "-k $pgdir -c listen_addresses= -p 5432 -c max_connections=400 -c fsync=off" start >/dev/null 2>&1; then
      export DELVE_POSTGRES="Host=$pgdir;Port=5432;Username=postgres;Database=postgres"
    else
      echo "test.sh: a PostgreSQL cluster could not be started; the PostgreSQL tests skip" >&2
      cat "$pgdir/initdb.log" "$pgdir/server.log" 2>/dev/null | tail -n 5 >&2
    fi
  else
    echo "test.sh: PostgreSQL is not installed; the PostgreSQL tests skip" >&2
  fi
fi

dotnet build Delve.sln -c Release -warnaserror -nologo -v quiet || { echo "0 passed, 1 failed"; exit 1; }

# The scripted player writes its summary line here; it is shown in the log after the tests.
scripted=tests/Delve.Browser.Tests/bin/Release/net10.0/artifacts/scripted-player.txt
rm -f "$scripted"

# The unit test projects run side by side; the browser tests after them, alone, so a page's frames are
# not held up by thousands of other tests on the same cores.
status=0
run_tests() {
  dotnet test "tests/$1" -c Release --no-build --nologo \
    --logger "trx;LogFilePrefix=$1" --results-directory "$results"
}
pids=()
for dir in tests/Delve.*.Tests; do
  project=$(basename "$dir")
  [ "$project" = Delve.Browser.Tests ] && continue
  run_tests "$project" &
  pids+=($!)
done
for pid in "${pids[@]}"; do
  wait "$pid" || status=$?
done
run_tests Delve.Browser.Tests || status=$?

[ -f "$scripted" ] && cat "$scripted"

passed=0; failed=0; skipped=0
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  get() { echo "$counters" | sed -n "s/.* $1=\"\([0-9]*\)\".*/\1/p"; }
  p=$(get passed); f=$(get failed); e=$(get error); n=$(get notExecuted)
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0} + ${e:-0})); skipped=$((skipped + ${n:-0}))
done

# Every benchmark once in a dry job, in process over the build above: a benchmark that no longer runs fails here.
bench=(dotnet run -c Release --no-build --project bench/Delve.Benchmarks --)
filters=('*')
# Without a Chromium (as the browser tests find it) the browser benchmarks are left out, counted as skipped.
if [ -n "${DELVE_CHROMIUM:-}" ]; then [ -f "$DELVE_CHROMIUM" ]; else command -v chromium >/dev/null 2>&1; fi || {
  mapfile -t filters < <("${bench[@]}" --list flat | grep '^Delve\.' | grep -v -E '\.Browser[A-Za-z]*Benchmark\.')
  skipped=$((skipped + $("${bench[@]}" --list flat | grep -c -E '^Delve\..*\.Browser[A-Za-z]*Benchmark\.')))
}
"${bench[@]}" --filter "${filters[@]}" --job dry --inProcess --artifacts "$results/bench" >"$results/bench.log" 2>&1
bench_status=$?
counts=$(sed -n 's/^Benchmarks: \([0-9]*\) passed, \([0-9]*\) failed$/\1 \2/p' "$results/bench.log" | tail -n 1)
read -r bp bf <<<"${counts:-0 0}"
if [ "$bench_status" -ne 0 ] && [ "$bf" -eq 0 ]; then
  bf=1
fi
if [ "$bf" -gt 0 ]; then
  grep -E '^Benchmark failed|Exception:' "$results/bench.log" | sort -u | head -n 40 >&2
fi
passed=$((passed + bp)); failed=$((failed + bf))

if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  failed=1
fi

if [ "$skipped" -gt 0 ]; then
  echo "$passed passed, $failed failed, $skipped skipped"
else
  echo "$passed passed, $failed failed"
fi
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
