#!/usr/bin/env bash
# Runs the whole test suite in one build configuration (default Debug): each test project in one process, the
# two side by side. Inside a process the test classes run beside each other (xunit's parallel collections), whole
# games included: each has its own host, context, data folder and stand-in servers. A class that reaches what
# the process itself shares between games runs serial, after the others, one at a time: the one list of those
# and their reasons is in tests/Orrowin.Game.Tests/TestCollections.cs. Each test project is an xunit v3 program,
# run directly. Prints each project's result line and ends with "N passed, N failed, N skipped" for the whole.
# Usage: bash tools/run-tests.sh [Debug|Release]
set -uo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
config="${1:-Debug}"

if ! dotnet build Orrowin.sln -c "$config" -v q -nologo; then
  echo "0 passed, 1 failed, 0 skipped"
  exit 1
fi

# Many tests wait on real time (a save worker's write, a child program, a stand-in's reply) rather than on the
# processor, so the classes run on two threads a core.
cores=$(nproc 2>/dev/null || echo 4)
parallel=(-parallelMode collections -maxThreads $((cores * 2)))
run() { dotnet "$@" -noColor -noLogo; }

logs=$(mktemp -d)
pids=()
for project in Orrowin.Engine.Tests Orrowin.Game.Tests; do
  run "tests/$project/bin/$config/net10.0/$project.dll" "${parallel[@]}" >"$logs/$project.log" 2>&1 &
  pids+=($!)
done
status=0
for pid in "${pids[@]}"; do
  wait "$pid" || status=1
done

passed=0; failed=0; skipped=0
for log in "$logs"/*.log; do
  # Failing tests and their messages, then the project's own result line.
  grep -aE '\[FAIL\]' -A8 "$log" || true
  line=$(grep -aE 'Total: [0-9]+, Errors: [0-9]+, Failed: [0-9]+, Skipped: [0-9]+, Not Run: [0-9]+' "$log" | tail -1)
  if [ -z "$line" ]; then
    echo "$(basename "$log" .log): no result (build or start failure)"; tail -20 "$log"
    failed=$((failed + 1)); status=1
    continue
  fi
  echo "$(basename "$log" .log): $(echo "$line" | sed -E 's/^ +//')"
  read -r t e f s n < <(echo "$line" | sed -E 's/.*Total: ([0-9]+), Errors: ([0-9]+), Failed: ([0-9]+), Skipped: ([0-9]+), Not Run: ([0-9]+).*/\1 \2 \3 \4 \5/')
  failed=$((failed + e + f)); passed=$((passed + t - f - s - n)); skipped=$((skipped + s + n))
done
rm -rf "$logs"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed, $skipped skipped"
exit $status
