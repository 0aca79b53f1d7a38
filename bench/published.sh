#!/bin/bash
# The benchmarks as the game ships: the game and the benchmarks published for this machine (compiled ahead of time,
# see Gallop.Desktop.csproj) into a temporary folder, then the named benchmarks run there (default: race-frame,
# startup and race-sim), start-up timing the published game. Prints the benchmarks' JSON lines.
set -e
cd "$(dirname "$0")/.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
rid=$(dotnet --info | awk '/RID:/ {print $2; exit}')
dotnet publish src/Gallop.Desktop -c Release -r "${rid:-linux-x64}" -o "$out/game" >/dev/null
dotnet publish bench/Gallop.Bench -c Release -r "${rid:-linux-x64}" -o "$out/bench" >/dev/null
[ $# -gt 0 ] || set -- race-frame startup race-sim
GALLOP_EXE="$out/game/Gallop" "$out/bench/Gallop.Bench" "$@"
