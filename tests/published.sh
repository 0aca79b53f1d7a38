#!/usr/bin/env bash
# The game as it ships: published (compiled ahead of time and trimmed), then played. A member the trimmer cut, or a
# call that needs generated code, fails only here, so every run must end well with no error in its log: a race to
# its end, a start that reads back the save the race wrote, the ranch and the valley with their autopilots, and in
# a window (when Xvfb is installed) the race drawn and a scene whose buttons are pressed by their bindings.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d)
xvfb=
trap '[ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null; rm -rf "$out"' EXIT
rid=$(dotnet --info | awk '/RID:/ {print $2; exit}')
dotnet publish src/Gallop.Desktop -c Release -r "${rid:-linux-x64}" -o "$out/game" >"$out/publish.log" 2>&1 ||
    { cat "$out/publish.log"; echo "published: the game did not publish" >&2; exit 1; }
game="$out/game/Gallop"
data="$out/data"

run() {
    local name=$1
    shift
    if ! timeout 600 "$game" "$@" --data-dir "$data" --report "$out/$name.json" >"$out/$name.log" 2>&1; then
        tail -20 "$out/$name.log"
        echo "published: '$name' ($*) failed" >&2
        exit 1
    fi
    if ! grep -q '"errors": 0,' "$out/$name.json"; then
        grep '^error: ' "$out/$name.log" || tail -20 "$out/$name.log"
        echo "published: '$name' ($*) logged errors" >&2
        exit 1
    fi
    echo "published: $name ok"
}

run race --headless --scene Race --level 12 --autoplay --until-ended
run save --headless --scene MainMenu --frames 5
run ranch --headless --scene Start --autoplay --frames 2400
run valley --headless --scene Level1 --autoplay --frames 3000

if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
    n=$((500 + $$ % 300))
    while [ -e "/tmp/.X$n-lock" ]; do n=$((n + 1)); done
    Xvfb ":$n" -screen 0 1280x720x24 >/dev/null 2>&1 &
    xvfb=$!
    export DISPLAY=":$n"
    sleep 1
fi
if [ -n "${DISPLAY:-}" ]; then
    export LIBGL_ALWAYS_SOFTWARE=1
    run window-race --scene Race --level 12 --autoplay --frames 300 --screenshot "$out/race.png"
    run window-ad --scene ShowcaseInterstitial --frames 700 --screenshot "$out/ad.png"
    for shot in race ad; do
        [ "$(stat -c %s "$out/$shot.png")" -gt 20000 ] || { echo "published: the $shot screenshot is empty" >&2; exit 1; }
    done
else
    echo "published: no display and no Xvfb; the window runs were skipped"
fi
