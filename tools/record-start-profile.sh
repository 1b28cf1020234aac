#!/usr/bin/env bash
# Records the start profiles the published build compiles ahead of time (src/Orrowin.Desktop/StartProfile/*.mibc):
# the game's Release build started with its ahead-of-time code off, once without a window and twice in a
# virtual X display (to the camp, and into the small level), each on a fresh data folder. Run it again when the
# start's code has changed much: a method the profiles do not name is compiled by the JIT when it first runs.
# tools/check-start-profile.sh tells whether a published start still finds its methods in them (CI runs it).
set -euo pipefail
cd "$(dirname "$0")/.."
out=src/Orrowin.Desktop/StartProfile
dotnet build src/Orrowin.Desktop -c Release -v q
dotnet build tools/Orrowin.StartProfile -c Release -v q
recorder=tools/Orrowin.StartProfile/bin/Release/net10.0/Orrowin.StartProfile.dll
game=src/Orrowin.Desktop/bin/Release/net10.0/Orrowin
# record NAME [WRAPPER...] -- GAME OPTIONS...
record() {
  local name=$1; shift
  local wrapper=()
  while [ "$1" != "--" ]; do wrapper+=("$1"); shift; done
  shift
  local data; data=$(mktemp -d)
  "${wrapper[@]}" dotnet "$recorder" "$out/$name.mibc" "$game" --data "$data" "$@"
  rm -rf "$data"
}
mkdir -p "$out"
# The publish reads every profile in the folder: an older recording kept beside these (NAME-prev.mibc) would only
# add methods the start no longer runs.
rm -f "$out"/*-prev.mibc
record headless env -- --headless
record window-camp xvfb-run -a -s "-screen 0 1280x720x24" -- --frames 600
record window-level xvfb-run -a -s "-screen 0 1280x720x24" -- --scene level --frames 900
