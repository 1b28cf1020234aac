#!/usr/bin/env bash
# Runs the whole test suite in one build configuration (default Debug): one process per test project, the
# engine's and the game's side by side. Inside each process the test classes run beside each other (xunit's
# parallel collections, on as many threads as the machine has cores); a class that reaches state the process
# still shares runs serial, after the others, one at a time: the one list of those and their reasons is in
# tests/Orrowin.Game.Tests/TestCollections.cs. Each booted game has its own temporary data folder. The tests
# that start the desktop program as a child process run last, on a quiet machine. Each test project is an
# xunit v3 program, run directly. Prints each process's result line and ends with "N passed, N failed,
# N skipped" for the whole.
# Usage: bash tools/run-tests.sh [Debug|Release]
set -uo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
config="${1:-Debug}"

if ! dotnet build Orrowin.sln -c "$config" -v q -nologo; then
  echo "0 passed, 1 failed, 0 skipped"
  exit 1
fi

game="Orrowin.Game.Tests"
desktop="FullyQualifiedName~$game.shell.DesktopProcessTests"
engine_tests="tests/Orrowin.Engine.Tests/bin/$config/net10.0/Orrowin.Engine.Tests.dll"
game_tests="tests/Orrowin.Game.Tests/bin/$config/net10.0/$game.dll"
run() { dotnet "$@" -noColor -noLogo; }
parallel=(-parallelMode collections -maxThreads "$(nproc)")

logs=$(mktemp -d)
pids=()
run "$engine_tests" "${parallel[@]}" >"$logs/engine.log" 2>&1 &
pids+=($!)
run "$game_tests" "${parallel[@]}" -filterVSTest "FullyQualifiedName!~$game.shell.DesktopProcessTests" >"$logs/game.log" 2>&1 &
pids+=($!)
status=0
for pid in "${pids[@]}"; do
  wait "$pid" || status=1
done
# A desktop program starting as a child beside busy test processes has been seen to stall in its start-up.
run "$game_tests" -filterVSTest "$desktop" >"$logs/game-desktop.log" 2>&1 || status=1

passed=0; failed=0; skipped=0
for log in "$logs"/*.log; do
  # Failing tests and their messages, then the process's own result line.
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
