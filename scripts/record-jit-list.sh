#!/usr/bin/env bash
# Records the runtime's list of the methods a window start of the game compiles and puts it beside the game's
# assemblies as startup.jitprofile, where a first start (a data folder without a list of its own) takes it from.
# The list names the assemblies it was recorded with, so it is made again for every build: the Release build of
# src/App runs this on its output. It needs a display (xvfb-run, else DISPLAY); without one the build ships no list
# and a first start compiles as it goes.
#   scripts/record-jit-list.sh <folder of the built game>
set -uo pipefail
game=$(cd "$1" && pwd) || exit 0
list="$game/startup.jitprofile"
rm -f "$list"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
# a first start of one frame, as a new player's; the runtime writes the list as the game ends
run=(dotnet "$game/SunnyParcels.dll" --frames 1 --seed 1 --data-dir "$data")
# on a virtual screen where there is one, so that a build on a desktop opens no window
if command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}" >"$data/out.txt" 2>&1
elif [ -n "${DISPLAY:-}" ]; then
  "${run[@]}" >"$data/out.txt" 2>&1
else
  echo "record-jit-list: no display and no xvfb-run; the build ships no startup.jitprofile"
  exit 0
fi
status=$?
if [ "$status" -ne 0 ] || [ ! -s "$data/startup.jitprofile" ]; then
  echo "record-jit-list: the game's start ended with $status and left no list; the build ships no startup.jitprofile"
  tail -n 5 "$data/out.txt"
  exit 0
fi
cp "$data/startup.jitprofile" "$list"
echo "record-jit-list: $list ($(wc -c <"$list") bytes)"
