#!/usr/bin/env bash
# The real window's frame times beside the reference renderer drawing the same scene, back to back, at 1280x720
# under Xvfb. Each case runs the game (which dumps its last frame's scene), then the reference program on that
# dump twice: the whole picture (surfaces with fog and point lights, far ground, outlines, labels and interface;
# "ref fps" and "ratio") and the surfaces and labels alone ("world fps" and "w ratio", --world-only, the comparison
# made before the rest was recorded). RUNS rounds, medians printed. On a shared machine compare the columns of one
# run, not runs of different days.
#   bench/window-run.sh                 # RUNS=3 FRAMES=1200 CASES="wave1 wave20 fight"
set -euo pipefail
RUNS=${RUNS:-3}
FRAMES=${FRAMES:-1200}
CASES=${CASES:-"wave1 wave20 fight"}
cd "$(dirname "$0")/.."
dotnet build src/Desktop -c Release -v q -nologo >/dev/null
dotnet build bench -c Release -v q -nologo >/dev/null
dotnet build bench/Reference -c Release -v q -nologo >/dev/null
out=$(mktemp -d)
X=(xvfb-run -a -s "-screen 0 1280x720x24")
common=(--frames "$FRAMES" --fixed-frame-time 0.0166667 --mute --seed 1)

game() { # case, scene dump
  local data; data=$(mktemp -d)
  case "$1" in
    wave1)  "${X[@]}" dotnet src/Desktop/bin/Release/net10.0/TileArena.dll --scene FScene --wave 1 --autopilot "${common[@]}" --data-dir "$data" --dump-scene "$2" ;;
    wave20) "${X[@]}" dotnet src/Desktop/bin/Release/net10.0/TileArena.dll --scene FScene --wave 20 --autopilot "${common[@]}" --data-dir "$data" --dump-scene "$2" ;;
    fight)  "${X[@]}" dotnet bench/bin/Release/net10.0/TileArena.Bench.dll window-fight "${common[@]}" --data-dir "$data" --dump-scene "$2" ;;
  esac 2>/dev/null | grep '^frames '
}

median() { sort -g | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }

reference() { # scene dump, extra flags
  local scene=$1; shift
  "${X[@]}" dotnet bench/Reference/bin/Release/net10.0/TileArena.Reference.dll "$scene" --frames "$FRAMES" "$@" 2>/dev/null \
    | grep -o '[0-9.]* fps' | cut -d' ' -f1
}

printf '%-8s %10s %10s %10s %10s %10s %10s %8s %10s %8s\n' case "game fps" "mean ms" "p95 ms" "B/frame" "0 B %" "ref fps" ratio "world fps" "w ratio"
for c in $CASES; do
  : >"$out/$c.game"; : >"$out/$c.ref"; : >"$out/$c.world"
  for r in $(seq "$RUNS"); do
    game "$c" "$out/$c.scene" >>"$out/$c.game"
    reference "$out/$c.scene" >>"$out/$c.ref"
    reference "$out/$c.scene" --world-only >>"$out/$c.world"
  done
  fps=$(grep -o '[0-9.]* fps' "$out/$c.game" | cut -d' ' -f1 | median)
  mean=$(sed 's/.*mean \([0-9.]*\) ms.*/\1/' "$out/$c.game" | median)
  p95=$(sed 's/.*p95 \([0-9.]*\) ms.*/\1/' "$out/$c.game" | median)
  bytes=$(sed 's/.* \([0-9]*\) B allocated.*/\1/' "$out/$c.game" | median)
  zero=$(sed 's/.* \([0-9.]*\) % of frames at 0 B.*/\1/' "$out/$c.game" | median)
  ref=$(median <"$out/$c.ref")
  world=$(median <"$out/$c.world")
  printf '%-8s %10s %10s %10s %10s %10s %10s %8s %10s %8s\n' "$c" "$fps" "$mean" "$p95" "$bytes" "$zero" \
    "$ref" "$(awk -v a="$fps" -v b="$ref" 'BEGIN{printf "%.2f", a/b}')" \
    "$world" "$(awk -v a="$fps" -v b="$world" 'BEGIN{printf "%.2f", a/b}')"
done
