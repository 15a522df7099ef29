#!/usr/bin/env bash
# Records a real windowed session (real, variable frame times; the mouse and keys of docs/screens.script;
# the window resized in the middle) in a virtual display, replays its recording headless and in a window
# and checks that the log comes out the same, device lines apart; then that a windowed session records into the data
# folder without being asked to, and that the folder keeps the last three sessions.
#
#   bash tests/scripts/replay-check.sh      (Debian packages: xvfb, xauth, xdotool)
set -uo pipefail
cd "$(dirname "$0")/../.."

source tests/scripts/check-start.sh
check_start replay-check xvfb-run xdotool

xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
  "$0" --skip-intro --seed 7 --debug-keys --no-sound --input-script docs/screens.script --frames 3800 \
       --data-dir "$1/data" --log "$1/window.log" --record "$1/window.tvrec" >/dev/null &
  pid=$!
  id=$(xdotool search --sync --name "^Tolvane$" | head -1)
  sleep 20; xdotool windowsize "$id" 600 900
  wait $pid' "$game" "$out" || fail "the windowed session ended with status $?"
"$game" --headless --replay "$out/window.tvrec" --log "$out/replay.log" --check-log "$out/window.log" \
  || fail "the headless replay's log is not the windowed session's"
echo "replay-check: $(stat -c %s "$out/window.tvrec") bytes for 3800 frames; $(grep -c . "$out/window.log") log lines"
# And in a window again, at the recorded window sizes.
xvfb-run -a -s "-screen 0 1280x1024x24" "$game" --no-sound --replay "$out/window.tvrec" --check-log "$out/window.log" >/dev/null \
  || fail "the windowed replay's log is not the windowed session's"

# Without --record a windowed session records into the data folder, which keeps three.
for n in 1 2 3 4; do
  xvfb-run -a -s "-screen 0 1280x1024x24" "$game" --skip-intro --no-sound --frames 30 --data-dir "$out/data" >/dev/null \
    || fail "short session $n ended with status $?"
done
kept=$(ls "$out/data/recordings" | grep -c '^session-.*\.tvrec$')
[ "$kept" = 3 ] || fail "the data folder keeps $kept sessions, not 3"
last=$(ls "$out/data/recordings"/session-*.tvrec | tail -1)
"$game" --headless --replay "$last" >/dev/null || fail "the last session in the data folder does not replay"
# The runtime's start-up profile is written there too, for the next start to compile ahead (JIT builds).
[ -s "$out/data/startup.jitprofile" ] || fail "the windowed sessions left no startup.jitprofile in the data folder"

[ "$failures" = 0 ] && echo "replay-check: all good" || exit 1
