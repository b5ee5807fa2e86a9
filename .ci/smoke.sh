#!/usr/bin/env bash
# Window smoke test: builds the desktop host once, then runs the real executable under Xvfb for 300 frames in
# each scene named on the command line (no names: the game's default scene) and checks the exit status, the log
# and the last frame's screenshot (the host reads back the PNG it wrote and prints its distinct colours, so no image
# tool is needed). Needs the packages xvfb, xauth and libgl1-mesa-dri.
#   .ci/smoke.sh [SCENE[/PAGE][:Rus]...] SMOKE_OUT=dir keeps screenshots and logs there (default: artifacts/smoke)
set -uo pipefail
# The distribution's own tools come first, ahead of anything of the same name elsewhere on PATH.
export PATH="/usr/sbin:/usr/bin:/sbin:/bin:$PATH"
# A package counts as installed only in dpkg's "install ok installed" state (a removed package whose
# configuration files remain still answers "dpkg -s").
installed() { [ "$(dpkg-query -W -f='${Status}' "$1" 2>/dev/null)" = "install ok installed" ]; }

root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
out=${SMOKE_OUT:-$root/artifacts/smoke}
frames=${SMOKE_FRAMES:-300}
min_colours=8
mkdir -p "$out"

for pkg in xvfb xauth libgl1-mesa-dri; do
    installed "$pkg" || { echo "smoke: FAIL: the package '$pkg' is not installed"; exit 1; }
done
command -v dotnet >/dev/null || { echo "smoke: FAIL: dotnet is not on PATH"; exit 1; }

echo "smoke: building the desktop host (Release)"
if ! dotnet build "$root/src/Desktop/Desktop.csproj" -c Release --nologo -v quiet >"$out/build.log" 2>&1; then
    tail -n 40 "$out/build.log"
    echo "smoke: FAIL: build"
    exit 1
fi
dll="$root/src/Desktop/bin/Release/net10.0/TileArena.dll"
[ -f "$dll" ] || { echo "smoke: FAIL: $dll was not built"; exit 1; }

scenes=("$@")
[ ${#scenes[@]} -eq 0 ] && scenes=("")

failed=0
for entry in "${scenes[@]}"; do
    # An entry is SCENE, SCENE/PAGE (a menu page opened at start), either with :Rus (the same in Russian), or empty
    # (the game's default start on a fresh data folder: a first start, which goes on to the tutorial). Named scenes
    # run on a folder where the first start is behind.
    scene=${entry%%:*}
    lang=""
    [[ "$entry" == *:* ]] && lang=${entry#*:}
    page=""
    [[ "$scene" == */* ]] && { page=${scene#*/}; scene=${scene%%/*}; }
    label=${scene:-default}${page:+-$page}${lang:+-$lang}
    shot="$out/$label.png"
    data=$(mktemp -d)
    rm -f "$shot"
    if [ -n "$scene" ]; then
        printf '{ "format": 1, "ints": { "IsFirstRun": 0 }, "strings": { "Language": "%s" } }\n' "${lang:-Eng}" \
            >"$data/settings.json"
    fi
    args=(--frames "$frames" --fixed-frame-time 0.0166667 --screenshot "$shot" --data-dir "$data" --mute --seed 1)
    [ -n "$scene" ] && args=(--scene "$scene" "${args[@]}")
    [ -n "$page" ] && args=(--page "$page" "${args[@]}")

    start=$(date +%s.%N)
    timeout 180 xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" "${args[@]}" \
        >"$out/$label.stdout" 2>"$out/$label.stderr"
    code=$?
    secs=$(awk -v a="$start" -v b="$(date +%s.%N)" 'BEGIN { printf "%.1f", b - a }')
    cp "$data/TileArena.log" "$out/$label.log" 2>/dev/null

    problem=""
    if [ $code -ne 0 ]; then
        problem="exit code $code"
    elif grep -qs "Unhandled exception" "$out/$label.stdout" "$out/$label.stderr" "$out/$label.log"; then
        problem="an unhandled exception was logged"
    elif grep -qs "Unknown scene" "$out/$label.stderr"; then
        problem="no scene named '$scene' (the host fell back to the default)"
    elif [ ! -s "$shot" ]; then
        problem="no screenshot"
    else
        colours=$(sed -n 's/^screenshot colours \(-\{0,1\}[0-9][0-9]*\)$/\1/p' "$out/$label.stdout" | tail -n 1)
        [ "${colours:-0}" -gt "$min_colours" ] || problem="screenshot has only ${colours:-0} colours"
    fi
    rm -rf "$data"

    figures=$(grep -m1 '^frames ' "$out/$label.stdout" | sed 's/ (update.*//')
    if [ -z "$problem" ]; then
        echo "smoke: OK   $label: $figures, $colours colours, ${secs}s -> $shot"
    else
        failed=1
        echo "smoke: FAIL $label: $problem (${secs}s)"
        tail -n 20 "$out/$label.stderr" | sed 's/^/    /'
    fi
done
exit $failed
