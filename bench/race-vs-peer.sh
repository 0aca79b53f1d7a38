#!/bin/bash
# The real race of mission ${LEVEL:-12} beside the peer's practice race, measured the same way at the buffer swaps
# (../shared/tools/frametime), alternately ${ROUNDS:-3} times on one virtual display (1280x720, software GL, vsync off,
# audio off). Prints each run's JSON line and, last, the ratio of the medians of the runs' medians (peer / Gallop).
# Gallop runs as it ships, published (compiled ahead of time) into a temporary folder; GALLOP_EXE runs another build.
set -e
cd "$(dirname "$0")/.."
tools=${FRAMETIME_DIR:-../shared/tools/frametime}
[ -d "$tools" ] || tools=/work/shared/tools/frametime
out=$(mktemp -d)
xvfb=
trap '[ -n "$xvfb" ] && kill "$xvfb"; rm -rf "$out"' EXIT
game=${GALLOP_EXE:-}
if [ -z "$game" ]; then
    rid=$(dotnet --info | awk '/RID:/ {print $2; exit}')
    dotnet publish src/Gallop.Desktop -c Release -r "${rid:-linux-x64}" -o "$out/game" >/dev/null
    game="$out/game/Gallop"
fi
if [ -z "$DISPLAY" ]; then
    export DISPLAY=:${XVFB_DISPLAY:-219}
    Xvfb "$DISPLAY" -screen 0 1280x720x24 >/dev/null 2>&1 & xvfb=$!
    sleep 1
fi
export LIBGL_ALWAYS_SOFTWARE=1
data="$out/data"
mkdir -p "$data"
# One race first, headless, so the tutorial is done in that data folder, as for a returning player.
"$game" --headless --scene Race --level "${LEVEL:-12}" --autoplay --until-ended --data-dir "$data" >/dev/null 2>&1 || true
# Uncapped and without vertical sync, as the peer is set up for its run (its [framerate] 0).
python3 - "$data/settings.json" <<'PY'
import json, sys
p = sys.argv[1]
s = json.load(open(p))
s.setdefault("values", {}).update({"Settings.FrameCap": {"int": 0}, "Settings.VSync": {"int": 0}})
json.dump(s, open(p, "w"), indent=2)
PY
ours=(); theirs=()
for i in $(seq "${ROUNDS:-3}"); do
    g=$("$tools/frametime" --warmup 10 --seconds "${MEASURE_S:-20}" -- "$game" --scene Race --level "${LEVEL:-12}" --autoplay --data-dir "$data")
    echo "gallop $g"
    p=$("$tools/peer-race" 2>/dev/null | tail -1)
    echo "peer   $p"
    ours+=("$(echo "$g" | python3 -c 'import json,sys; print(json.load(sys.stdin)["median_ms"])')")
    theirs+=("$(echo "$p" | python3 -c 'import json,sys; print(json.load(sys.stdin)["median_ms"])')")
done
python3 - "${ours[*]}" "${theirs[*]}" <<'PY'
import statistics, sys
g = [float(x) for x in sys.argv[1].split()]; p = [float(x) for x in sys.argv[2].split()]
mg, mp = statistics.median(g), statistics.median(p)
print(f'{{"gallop_median_ms": {mg}, "peer_median_ms": {mp}, "speed_ratio": {round(mp / mg, 3)}}}')
PY
