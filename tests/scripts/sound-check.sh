#!/usr/bin/env bash
# Plays the game in a virtual window with sound going to a PulseAudio null sink, records what the sink
# played, and checks that the menu, run and finish tracks started in that order, that blocks struck by
# the digger played their sounds, and that sound really came out. Then runs it again with no sound
# server at all and checks that the game ran and said once that it is silent.
#
#   bash tests/scripts/sound-check.sh      (Debian packages: xvfb, xauth, pulseaudio, pulseaudio-utils, python3)
set -uo pipefail
cd "$(dirname "$0")/../.."

source tests/scripts/check-start.sh
check_start sound-check xvfb-run pulseaudio parec python3
mkdir -p "$out/xdg" "$out/home" && chmod 700 "$out/xdg"
# Ride down, dig left along the first row, then win the level with the debug key.
printf 'at 0.5 key down Right\nat 1.15 key up Right\nat 5.5 key down Left\nat 9 key up Left\nat 10 key down W\nat 10.2 key up W\nat 13 quit\n' > "$out/play.script"

# ---- with a sound server ----
export XDG_RUNTIME_DIR=$PWD/$out/xdg HOME=$PWD/$out/home
pulseaudio --daemonize=no -n --exit-idle-time=-1 --load=module-native-protocol-unix \
  --load="module-null-sink sink_name=dummy" --load=module-always-sink >"$out/pulseaudio.txt" 2>&1 &
pa=$!
for _ in $(seq 50); do [ -S "$XDG_RUNTIME_DIR/pulse/native" ] && break; sleep 0.1; done
parec -d dummy.monitor --format=s16le --rate=22050 --channels=1 >"$out/sink.raw" 2>"$out/parec.txt" &
rec=$!
xvfb-run -a -s "-screen 0 1280x1024x24" "$game" --skip-intro --debug-keys --seed 7 --data-dir "$out/data" \
  --log "$out/game.log" --input-script "$out/play.script" >"$out/stdout.txt" 2>"$out/stderr.txt"
status=$?
kill "$rec" 2>/dev/null; wait "$rec" 2>/dev/null
kill "$pa" 2>/dev/null; wait "$pa" 2>/dev/null

[ "$status" = 0 ] || fail "the game ended with status $status"
played=$(grep '^Sound played:' "$out/game.log" || true)
echo "$played"
music=${played#*music }; music=${music%%;*}
[ "$music" = "Track_Menu_BackgroundMusic, Track_InGame_Run_Normal, Track_InGame_Finished" ] || fail "music played: '$music'"
echo "$played" | grep -q 'Sfx_Hit_0' || fail "no block hit sound was played"
grep -q 'no audio device' "$out/game.log" && fail "the game found no audio device with the null sink running"

# What the sink played, loudness (RMS) per second: music from the start, louder while digging.
python3 - "$out/sink.raw" <<'PY' || fail "the sink recorded no sound"
import array, math, sys
a = array.array('h'); a.frombytes(open(sys.argv[1], 'rb').read())
rate = 22050
rms = [math.sqrt(sum(x * x for x in a[i:i + rate]) / rate) / 32768 for i in range(0, len(a) - rate, rate)]
print("sink loudness per second: " + " ".join(f"{v:.3f}" for v in rms))
sys.exit(0 if rms and max(rms) > 0.01 and sum(1 for v in rms if v > 0.005) >= len(rms) // 2 else 1)
PY

# ---- with no sound server ----
export XDG_RUNTIME_DIR=$PWD/$out/none
mkdir -p "$XDG_RUNTIME_DIR" && chmod 700 "$XDG_RUNTIME_DIR"
xvfb-run -a -s "-screen 0 1280x1024x24" "$game" --skip-intro --frames 90 --data-dir "$out/data-silent" \
  --log "$out/silent.log" >"$out/silent-stdout.txt" 2>"$out/silent-stderr.txt"
status=$?
[ "$status" = 0 ] || fail "the silent game ended with status $status"
n=$(grep -c 'no audio device: the game runs silent' "$out/silent.log")
[ "$n" = 1 ] || fail "the silent run said it was silent $n times"
grep -q 'GameMotor.SetState</color>: PLAYING\|GameMotor.SetState: PLAYING' "$out/silent.log" || fail "the silent run did not reach play"
grep -h 'no audio device' "$out/silent.log"

[ "$failures" = 0 ] && echo "sound-check: passed" || { echo "sound-check: $failures failure(s); see $out" >&2; exit 1; }
