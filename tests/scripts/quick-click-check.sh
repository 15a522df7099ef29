#!/usr/bin/env bash
# Clicks the pause button of the window with quick clicks (press and release sent at once, within one frame)
# and with 100 ms holds, in a virtual display, and checks that each kind pauses the game and presses the
# button as often as the other.
#
#   bash tests/scripts/quick-click-check.sh      (Debian packages: xvfb, xauth, xdotool)
set -uo pipefail
cd "$(dirname "$0")/../.."

source tests/scripts/check-start.sh
check_start quick-click-check xvfb-run xdotool

# run NAME HOLD: three clicks at the pause button (top right), HOLD seconds between press and release (0: one call).
run() {
  mkdir -p "$out/$1/data"
  xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
    "$0" --skip-intro --no-sound --data-dir "$1/data" --frames 400 --log "$1/log.txt" >/dev/null 2>&1 &
    pid=$!
    id=$(xdotool search --sync --name "^Tolvane$" | head -1)
    sleep 2.5
    for p in "480 100" "470 110" "490 120"; do
      xdotool mousemove --window "$id" $p
      if [ "$2" = 0 ]; then xdotool click 1; else xdotool mousedown 1; sleep "$2"; xdotool mouseup 1; fi
      sleep 0.4
    done
    wait "$pid"' "$game" "$out/$1" "$2"
}
run quick 0
run held 0.1

failures=0
count() { grep -c "$2" "$out/$1/log.txt"; }
for kind in quick held; do
  [ "$(count $kind 'GameMotor.PauseGame')" -ge 1 ] || { echo "quick-click-check: $kind clicks did not pause the game" >&2; failures=$((failures + 1)); }
done
q=$(grep -o 'Button_OnClick[^;]*' "$out/quick/log.txt" | tail -1); h=$(grep -o 'Button_OnClick[^;]*' "$out/held/log.txt" | tail -1)
[ "$q" = "$h" ] || { echo "quick-click-check: quick clicks pressed \"$q\", held ones \"$h\"" >&2; failures=$((failures + 1)); }
if grep -q "Quick clicks .* are not seen" "$out/quick/log.txt"; then
  echo "quick-click-check: $(grep -o 'Quick clicks .*' "$out/quick/log.txt")" >&2; failures=$((failures + 1))
fi
[ "$failures" = 0 ] && echo "quick-click-check: quick clicks and held clicks press the pause button alike ($q)"
exit "$failures"
