#!/usr/bin/env bash
# Runs the whole test suite in one build configuration (default Debug): the engine tests, and the game tests
# as a few processes side by side, split by area. Inside each process the game's test classes run beside each
# other (xunit's parallel collections); a class that reaches state the process still shares between games (the
# statics the sweep resets, the design data tables) runs serial, after the others, one at a time: the one list
# of those and their reasons is in tests/Orrowin.Game.Tests/TestCollections.cs. Separate processes share
# nothing (each booted game has its own temporary data folder). Each test project is an xunit v3 program, run
# directly with its part's filter. Prints each part's result line and ends with "N passed, N failed, N skipped"
# for the whole.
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

# Each test project builds into a program of its own (xunit v3); run directly, it takes the same filters.
engine_tests="tests/Orrowin.Engine.Tests/bin/$config/net10.0/Orrowin.Engine.Tests.dll"
game_tests="tests/Orrowin.Game.Tests/bin/$config/net10.0/$game.dll"
run() { dotnet "$@" -noColor -noLogo; }
# The classes that may run beside each other do so on a few threads per process (the processes share the machine).
parallel=(-parallelMode collections -maxThreads 4)

logs=$(mktemp -d)
pids=()
run "$engine_tests" >"$logs/engine.log" 2>&1 &
pids+=($!)
for i in "${!areas[@]}"; do
  run "$game_tests" "${parallel[@]}" -filterVSTest "${areas[$i]}" >"$logs/game-$i.log" 2>&1 &
  pids+=($!)
done
status=0
for pid in "${pids[@]}"; do
  wait "$pid" || status=1
done
# The tests that start the desktop program as a child process run on their own, once the machine is quiet:
# a child starting beside five busy test processes has been seen to stall in its start-up.
run "$game_tests" -filterVSTest "FullyQualifiedName~$game.shell.DesktopProcessTests" >"$logs/game-desktop.log" 2>&1 || status=1

passed=0; failed=0; skipped=0; parts=0
for log in "$logs"/*.log; do
  # Failing tests and their messages, then the part's own result line.
  grep -aE '\[FAIL\]' -A8 "$log" || true
  line=$(grep -aE 'Total: [0-9]+, Errors: [0-9]+, Failed: [0-9]+, Skipped: [0-9]+, Not Run: [0-9]+' "$log" | tail -1)
  if [ -z "$line" ]; then
    echo "$(basename "$log" .log): no result (build or start failure)"; tail -20 "$log"
    failed=$((failed + 1)); status=1
    continue
  fi
  echo "$(basename "$log" .log): $(echo "$line" | sed -E 's/^ +//')"
  read -r t e f s n < <(echo "$line" | sed -E 's/.*Total: ([0-9]+), Errors: ([0-9]+), Failed: ([0-9]+), Skipped: ([0-9]+), Not Run: ([0-9]+).*/\1 \2 \3 \4 \5/')
  failed=$((failed + e + f)); passed=$((passed + t - f - s - n)); skipped=$((skipped + s + n)); parts=$((parts + 1))
done
rm -rf "$logs"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed, $skipped skipped"
exit $status
