#!/usr/bin/env bash
# Runs the whole test suite in one build configuration (default Debug): the engine tests, and the game tests
# as a few processes side by side, split by area. Most of the game's tests share process-wide state, so inside
# one process they run one at a time (only the classes that touch no shared state run beside them, see
# tests/Orrowin.Game.Tests/TestCollections.cs); separate processes share nothing (each booted game has its
# own temporary data folder). Prints each part's result line and ends with "N passed, N failed, N skipped" for the whole.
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
# Each area holds a similar share of the suite's time (the whole-game tests weigh most; the heaviest
# whole-game classes have a process of their own).
heavy="$game.Driver.ObjectTapsAndSellingGameTests $game.Driver.EffectsDriverTests $game.Driver.OwnedDragonDriverTests $game.Driver.ReadableScreensDriverTests"
heavyAny=""; heavyNone=""
for c in $heavy; do
  heavyAny="$heavyAny${heavyAny:+|}FullyQualifiedName~$c"
  heavyNone="$heavyNone&FullyQualifiedName!~$c"
done
areas=(
  "FullyQualifiedName~$game.Driver.D"
  "$heavyAny"
  "FullyQualifiedName~$game.Driver.&FullyQualifiedName!~$game.Driver.D$heavyNone"
  "FullyQualifiedName~$game.save."
  "FullyQualifiedName~$game.levels.|FullyQualifiedName~$game.economy.|FullyQualifiedName~$game.ui.|FullyQualifiedName~$game.time."
  "(FullyQualifiedName~$game.shell.|FullyQualifiedName~$game.objects.)&FullyQualifiedName!~$game.shell.DesktopProcessTests"
  "FullyQualifiedName!~$game.Driver.&FullyQualifiedName!~$game.save.&FullyQualifiedName!~$game.levels.&FullyQualifiedName!~$game.economy.&FullyQualifiedName!~$game.ui.&FullyQualifiedName!~$game.time.&FullyQualifiedName!~$game.shell.&FullyQualifiedName!~$game.objects."
)

logs=$(mktemp -d)
pids=()
dotnet test tests/Orrowin.Engine.Tests -c "$config" --no-build -nologo >"$logs/engine.log" 2>&1 &
pids+=($!)
for i in "${!areas[@]}"; do
  dotnet test tests/Orrowin.Game.Tests -c "$config" --no-build -nologo --filter "${areas[$i]}" >"$logs/game-$i.log" 2>&1 &
  pids+=($!)
done
status=0
for pid in "${pids[@]}"; do
  wait "$pid" || status=1
done
# The tests that start the desktop program as a child process run on their own, once the machine is quiet:
# a child starting beside five busy test processes has been seen to stall in its start-up.
dotnet test tests/Orrowin.Game.Tests -c "$config" --no-build -nologo --filter "FullyQualifiedName~$game.shell.DesktopProcessTests" >"$logs/game-desktop.log" 2>&1 || status=1

passed=0; failed=0; skipped=0; parts=0
for log in "$logs"/*.log; do
  # Failing tests and their messages, then the part's own result line.
  grep -E '^\s+Failed [A-Za-z]|Error Message' -A4 "$log" || true
  line=$(grep -E 'Failed: +[0-9]+, Passed: +[0-9]+, Skipped: +[0-9]+' "$log" | tail -1)
  if [ -z "$line" ]; then
    echo "$(basename "$log" .log): no result (build or start failure)"; tail -20 "$log"
    failed=$((failed + 1)); status=1
    continue
  fi
  echo "$(basename "$log" .log): $line"
  read -r f p s < <(echo "$line" | sed -E 's/.*Failed: +([0-9]+), Passed: +([0-9]+), Skipped: +([0-9]+).*/\1 \2 \3/')
  failed=$((failed + f)); passed=$((passed + p)); skipped=$((skipped + s)); parts=$((parts + 1))
  # A test process that crashed reports only the tests it finished: the rest of its part did not run.
  if grep -q "Test Run Aborted" "$log"; then
    echo "$(basename "$log" .log): the test process crashed; the rest of its tests did not run"
    grep -E "Test host process crashed" -A6 "$log" || true
    failed=$((failed + 1)); status=1
  fi
done
rm -rf "$logs"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed, $skipped skipped"
exit $status
