#!/usr/bin/env bash
# Checks that the game really makes sound, and a clean mix. PulseAudio runs with a null sink as the default output;
# the sink is recorded twice: while the game runs the showcase scene (its menu theme plays and a gun shot sounds
# every 1.5 s), and during a real fight in "FScene" (a scripted player walks the arena and fires all around for a
# minute while the waves come). Each recording is checked: the music was heard (a steady level from start to end),
# shots were heard (loud short bursts standing well above the music), at plausible levels, and not one sample
# clipped.
#
#   scripts/sound-check.sh                 build, run and check (about 15 s of showcase, 60 s of fight)
#   FRAMES=1200 scripts/sound-check.sh     play the showcase longer
#   FIGHT_FRAMES=600 ...                   a shorter fight (0 leaves it out)
#   SOUND_CHECK_CMD="..." scripts/sound-check.sh   check another command's output (it must play in real time)
#   KEEP=1 ...                             keep the recording (its folder is printed)
#
# Needs pulseaudio, pulseaudio-utils, sox and xvfb; installs them with apt-get when dpkg says they are missing.
set -euo pipefail
# The distribution's own tools come first, ahead of anything of the same name elsewhere on PATH.
export PATH="/usr/sbin:/usr/bin:/sbin:/bin:$PATH"
# A package counts as installed only in dpkg's "install ok installed" state (a removed package whose
# configuration files remain still answers "dpkg -s").
installed() { [ "$(dpkg-query -W -f='${Status}' "$1" 2>/dev/null)" = "install ok installed" ]; }

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
FRAMES="${FRAMES:-900}"
FIGHT_FRAMES="${FIGHT_FRAMES:-3600}"
FRAME_TIME="${FRAME_TIME:-0.0166667}"
SINK=tilearena_check
WORK="$(mktemp -d "${TMPDIR:-/tmp}/sound-check.XXXXXX")"
RATE=44100
# A run that has not ended by twice its length and a minute more hangs: it is stopped and the check fails.
GAME_LIMIT=$(( (FRAMES > FIGHT_FRAMES ? FRAMES : FIGHT_FRAMES) / 30 + 60 ))
pulse_pid=""
parec_pid=""

say() { echo "sound-check: $*"; }
fail() { say "FAIL: $*"; exit 1; }

cleanup() {
    if [[ -n "$parec_pid" ]] && kill -0 "$parec_pid" 2>/dev/null; then kill -INT "$parec_pid" 2>/dev/null || true; wait "$parec_pid" 2>/dev/null || true; fi
    stop_pulse
    if [[ "${KEEP:-0}" == 1 ]]; then say "recording kept in $WORK"; else rm -rf "$WORK"; fi
}
trap cleanup EXIT

# ---------------------------------------------------------------- tools
# By package, not by name on PATH: a machine can carry unrelated programs under these names.
need=()
for pkg in pulseaudio pulseaudio-utils sox; do installed "$pkg" || need+=("$pkg"); done
if [[ -z "${SOUND_CHECK_CMD:-}" ]]; then
    for pkg in xvfb xauth libgl1-mesa-dri; do installed "$pkg" || need+=("$pkg"); done
fi
if (( ${#need[@]} )); then
    say "installing ${need[*]}"
    SUDO=""; [[ "$(id -u)" == 0 ]] || SUDO="sudo"
    $SUDO apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

# ---------------------------------------------------------------- PulseAudio with a null sink
# A server of our own, whatever else runs on the machine: its socket, state and log live in the work folder, and
# every client here (the game, pactl, parec) is pointed at it. No shared memory and no real-time threads: on a
# loaded or containerised machine either can cost a connection in the middle of a recording.
PULSE_DIR="$WORK/pulse"
mkdir -p "$PULSE_DIR/run" "$PULSE_DIR/state"
cat >"$PULSE_DIR/server.pa" <<EOF
load-module module-native-protocol-unix socket=$PULSE_DIR/native auth-anonymous=1
load-module module-null-sink sink_name=$SINK rate=$RATE sink_properties=device.description=TileArenaCheck
set-default-sink $SINK
EOF
printf 'autospawn = no\nenable-shm = no\nenable-memfd = no\n' >"$PULSE_DIR/client.conf"
export PULSE_SERVER="unix:$PULSE_DIR/native" PULSE_CLIENTCONFIG="$PULSE_DIR/client.conf"
export PULSE_RUNTIME_PATH="$PULSE_DIR/run" PULSE_STATE_PATH="$PULSE_DIR/state"

start_pulse() {
    pulseaudio -n -F "$PULSE_DIR/server.pa" --daemonize=no --use-pid-file=false --exit-idle-time=-1 \
        --realtime=false --high-priority=false --disable-shm=yes --log-level=info \
        --log-target="file:$PULSE_DIR/server.log" 2>>"$PULSE_DIR/server.log" &
    pulse_pid=$!
    for _ in $(seq 100); do
        pactl info >/dev/null 2>&1 && return 0
        kill -0 "$pulse_pid" 2>/dev/null || break
        sleep 0.1
    done
    pulse_log
    fail "PulseAudio did not start"
}
stop_pulse() {
    if [[ -n "$pulse_pid" ]]; then kill "$pulse_pid" 2>/dev/null || true; wait "$pulse_pid" 2>/dev/null || true; fi
    pulse_pid=""
}
pulse_log() { tail -20 "$PULSE_DIR/server.log" 2>/dev/null | sed 's/^/  pulseaudio: /' || true; }
start_pulse

# ---------------------------------------------------------------- the game
if [[ -z "${SOUND_CHECK_CMD:-}" ]]; then
    say "building"
    dotnet build "$ROOT/src/Desktop" -c Release -v quiet -nologo >/dev/null
fi

# A scripted fight of N frames: the right stick pushed every 14 frames a little further round (aim and fire all
# around), and the player walking a square.
fight_script() {
    awk -v n="$1" 'BEGIN {
      out = ""
      for (f = 60; f < n; f += 14) {
        a = (f / 14) * 0.7
        out = out sprintf("%d+8:pad.RightX=%.2f,%d+8:pad.RightY=%.2f,", f, cos(a), f, sin(a))
      }
      split("W D S A", keys, " ")
      k = 0
      for (f = 90; f < n; f += 50) { out = out sprintf("%d+30:%s,", f, keys[k % 4 + 1]); k++ }
      sub(/,$/, "", out); print out }'
}

# record NAME ARGS...: plays the game (or SOUND_CHECK_CMD) into the sink and records it. Fails (status 1) when the
# recording broke off before the game was done; a game that fails ends the check.
record() {
local name="$1"; shift
local data="$WORK/data-$name"
rm -rf "$data"; mkdir -p "$data"
echo '{"format": 1, "ints": {"IsFirstRun": 0}}' >"$data/settings.json"
if [[ -z "${SOUND_CHECK_CMD:-}" ]]; then
    GAME=(xvfb-run -a dotnet run --project "$ROOT/src/Desktop" -c Release --no-build --
          "$@" --max-fps 60 --data-dir "$data")
else
    read -r -a GAME <<<"$SOUND_CHECK_CMD"
fi

parec -d "$SINK.monitor" --latency-msec=20 --format=s16le --rate=$RATE --channels=2 >"$WORK/rec-$name.raw" &
parec_pid=$!
sleep 0.5
kill -0 "$parec_pid" 2>/dev/null || { parec_pid=""; return 1; }
say "$name: running: ${GAME[*]:0:12} ..."
set +e
timeout -k 10 "$GAME_LIMIT" "${GAME[@]}" >"$WORK/game-$name.log" 2>&1
status=$?
set -e
(( status != 124 )) || { tail -20 "$WORK/game-$name.log"; fail "$name: the game did not end within $GAME_LIMIT s"; }
sleep 3 # the sink still holds about two seconds of sound
if ! kill -0 "$parec_pid" 2>/dev/null; then wait "$parec_pid" 2>/dev/null || true; parec_pid=""; return 1; fi
kill -INT "$parec_pid"; wait "$parec_pid" 2>/dev/null || true; parec_pid=""
(( status == 0 )) || { tail -20 "$WORK/game-$name.log"; fail "the game exited with status $status"; }
}

# check_run NAME ARGS...: records the game (once more on a fresh sound server if the recording broke off) and
# checks the recording.
check_run() {
local name="$1"; shift
local attempt
for attempt in 1 2; do
    record "$name" "$@" && break
    say "$name: the recording broke off; the sound server's log ends:"
    pulse_log
    (( attempt == 1 )) || fail "$name: the recording broke off twice"
    say "$name: once more, on a fresh sound server"
    stop_pulse; start_pulse
done

sox -t raw -r $RATE -e signed -b 16 -c 2 "$WORK/rec-$name.raw" "$WORK/rec-$name.wav"
say "recorded $(soxi -D "$WORK/rec-$name.wav") s"
sox "$WORK/rec-$name.wav" -n stats 2>&1 | sed -n '1,7p' | sed 's/^/  /'

# ---------------------------------------------------------------- analysis
# RMS and peak of every 100 ms window (both channels), from sox's text output.
sox "$WORK/rec-$name.wav" -t dat - | awk -v win=$((RATE / 10)) '
    /^;/ { next }
    { s += $2 * $2 + $3 * $3; a = ($2 < 0 ? -$2 : $2); b = ($3 < 0 ? -$3 : $3)
      if (a > p) p = a; if (b > p) p = b; if (a >= 0.999 || b >= 0.999) clip++; n++
      if (n == win) { printf "%.6f %.6f\n", sqrt(s / (2 * n)), p; s = 0; p = 0; n = 0 } }
    END { printf "clipped %d\n", clip + 0 > "/dev/stderr" }' >"$WORK/windows.txt" 2>"$WORK/clip.txt"
clipped="$(awk '{ print $2 }' "$WORK/clip.txt")"

# The part that sounds: from the first to the last window above -50 dBFS, less the first 2 s (the music fades in).
read -r first last < <(awk '$1 > 0.003 { if (!f) f = NR; l = NR } END { print f + 0, l + 0 }' "$WORK/windows.txt")
(( first > 0 )) || fail "silence: nothing was heard at all"
from=$((first + 20))
(( last - from >= 40 )) || fail "sound lasted only $(( (last - first) / 10 )) s"
sed -n "${from},${last}p" "$WORK/windows.txt" >"$WORK/active.txt"
count="$(wc -l <"$WORK/active.txt")"
median="$(awk '{ print $1 }' "$WORK/active.txt" | sort -g | awk -v n="$count" 'NR == int((n + 1) / 2) { print; exit }')"

# A shot is a burst: a window over three times the quietest of the second before it, loud in itself, and fading
# within half a second. Music that swells (a new section, the drums coming in) stays up, so it is no burst.
awk -v m="$median" -v clipped="$clipped" '
    { r[NR] = $1; if ($2 > peak) peak = $2; if ($1 > 0.01) loud++ }
    END {
      n = NR
      for (i = 11; i + 5 <= n; i++) {
        q = r[i - 1]; for (k = 2; k <= 10; k++) if (r[i - k] < q) q = r[i - k]
        high = (r[i] > 3 * q && r[i] > 0.08 && r[i + 5] < 0.7 * r[i])
        if (high && !was) bursts++
        was = high
      }
      printf "  windows %d, median rms %.4f (%.1f dBFS), steady %.0f%%, bursts %d, peak %.3f, clipped samples %d\n",
             n, m, 20 * log(m) / log(10), 100 * loud / n, bursts, peak, clipped
      ok = 1
      if (m < 0.01 || m > 0.5) { print "  music: median level out of range"; ok = 0 }
      if (loud < 0.9 * n)      { print "  music: not heard all along (gaps of silence)"; ok = 0 }
      if (bursts < 2)          { print "  shots: fewer than two short loud bursts above the music"; ok = 0 }
      if (peak < 0.1)          { print "  level: peak too low"; ok = 0 }
      if (clipped > 0)         { print "  level: the output clips"; ok = 0 }
      exit ok ? 0 : 1 }' "$WORK/active.txt" || fail "$name: the recording does not sound like the game (see above)"
say "$name: OK: music and shots were heard, nothing clipped"
}

check_run showcase --scene Showcase --frames "$FRAMES" --fixed-frame-time "$FRAME_TIME"
if [[ -z "${SOUND_CHECK_CMD:-}" ]] && (( FIGHT_FRAMES > 0 )); then
    # In real time: the music is queued again after each track by the game clock, which must keep up with the sound.
    check_run fight --scene FScene --frames "$FIGHT_FRAMES" --seed 1 --press "$(fight_script "$FIGHT_FRAMES")"
fi
