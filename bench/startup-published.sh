#!/bin/bash
# Start-up of the game as it ships: published for this machine (ReadyToRun, see Gallop.Desktop.csproj) into a
# temporary folder, then timed by the startup benchmark (first presented frame and first interactive frame of the
# main menu). Prints the benchmark's JSON lines.
set -e
cd "$(dirname "$0")/.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
rid=$(dotnet --info | awk '/RID:/ {print $2; exit}')
dotnet publish src/Gallop.Desktop -c Release -r "${rid:-linux-x64}" --self-contained false -o "$out" >/dev/null
dotnet build bench/Gallop.Bench -c Release >/dev/null
GALLOP_EXE="$out/Gallop" dotnet run --project bench/Gallop.Bench -c Release --no-build -- startup
