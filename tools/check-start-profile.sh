#!/usr/bin/env bash
# Tells whether the start profiles (src/Orrowin.Desktop/StartProfile/*.mibc) still name what a start runs: starts the
# published game FILE headless on a fresh data folder with the JIT's summary on and counts the game's own methods the
# JIT compiled, which a fresh recording leaves to it only in a few shared generic methods. The methods marked to be
# compiled optimised by the JIT (FullOpts) are not counted: they are left to it on purpose.
# Usage: tools/check-start-profile.sh FILE [LIMIT]; exits 1 when more than LIMIT (30) are counted, 2 when the start fails.
set -uo pipefail
game=$1
limit=${2:-30}
data=$(mktemp -d)
summary=$(mktemp)
trap 'rm -rf "$data" "$summary"' EXIT
if ! DOTNET_JitDisasmSummary=1 DOTNET_JitStdOutFile="$summary" timeout 300 "$game" --headless --data "$data" >/dev/null 2>&1; then
  echo "the published start failed"; exit 2
fi
total=$(grep -c "JIT compiled" "$summary")
own=$(grep "JIT compiled" "$summary" | grep "Orrowin\." | grep -vc "FullOpts")
echo "the start JIT-compiled $total methods, $own of them the game's own outside the ones it optimises on purpose (at most $limit with fresh profiles)"
[ "$own" -le "$limit" ]
