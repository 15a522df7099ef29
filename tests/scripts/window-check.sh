#!/usr/bin/env bash
# Plays three short runs in a virtual display and checks that the window comes back as it was left:
# resized and moved in the first, it opens there in the second, which goes fullscreen with F11; the
# third opens fullscreen, F11 brings back the window of the first run, and that is what is kept.
#
#   bash tests/scripts/window-check.sh      (Debian packages: xvfb, xauth, xdotool)
set -uo pipefail
cd "$(dirname "$0")/../.."

source tests/scripts/check-start.sh
check_start window-check xvfb-run xdotool
mkdir -p "$out/data"
printf 'at 1 key down F11\nat 1.05 key up F11\n' > "$out/f11.script"

# run N [script] [--resize]: plays 150 frames; prints the window's geometry at 0.8 s and at 2.5 s.
run() {
  local n=$1 script=${2:-} resize=${3:-}
  xvfb-run -a -s "-screen 0 1920x1200x24" bash -c '
    args=(--skip-intro --no-sound --data-dir "$1" --frames 150)
    [ -n "$2" ] && args+=(--input-script "$2")
    "$0" "${args[@]}" >"$3/run$4.txt" 2>&1 &
    pid=$!
    id=$(xdotool search --sync --name "^Tolvane$" | head -1)
    if [ -n "$5" ]; then xdotool windowsize "$id" 600 1000; xdotool windowmove "$id" 300 100; fi
    sleep 0.8; xdotool getwindowgeometry "$id" | tr -d "\n"; echo
    sleep 1.7; xdotool getwindowgeometry "$id" 2>/dev/null | tr -d "\n"; echo
    wait "$pid"
  ' "$game" "$out/data" "$script" "$out" "$n" "$resize"
}
geometry() { sed -E 's/.*Position: ([-0-9]+),([-0-9]+).*Geometry: ([0-9]+x[0-9]+).*/\3+\1+\2/'; }
kept() { tr -d ' \n' < "$out/data/window.json"; }

first=$(run 1 "" resize) || fail "the first run ended with status $?"
[ "$(kept)" = '{"width":600,"height":1000,"x":300,"y":100,"fullscreen":false}' ] || fail "after the first run window.json holds $(kept)"

second=$(run 2 "$out/f11.script") || fail "the second run ended with status $?"
[ "$(echo "$second" | head -1 | geometry)" = "600x1000+300+100" ] || fail "the second run opened at $(echo "$second" | head -1 | geometry)"
[ "$(kept)" = '{"width":600,"height":1000,"x":300,"y":100,"fullscreen":true}' ] || fail "after F11 window.json holds $(kept)"

third=$(run 3 "$out/f11.script") || fail "the third run ended with status $?"
[ "$(echo "$third" | head -1 | geometry)" = "1920x1200+0+0" ] || fail "the third run opened at $(echo "$third" | head -1 | geometry), not fullscreen"
[ "$(echo "$third" | tail -1 | geometry)" = "600x1000+300+100" ] || fail "F11 brought back $(echo "$third" | tail -1 | geometry)"
[ "$(kept)" = '{"width":600,"height":1000,"x":300,"y":100,"fullscreen":false}' ] || fail "after the third run window.json holds $(kept)"

# A window.json that cannot be read: one warning, the default window, and a good file again at quit.
echo 'not json' > "$out/data/window.json"
fourth=$(run 4) || fail "the fourth run ended with status $?"
grep -q 'window.json could not be read' "$out/run4.txt" || fail "no warning for the unreadable window.json"
[ "$(echo "$fourth" | head -1 | geometry | cut -d+ -f1)" = "540x960" ] || fail "the fourth run opened at $(echo "$fourth" | head -1 | geometry)"
kept | grep -q '"width":540,"height":960' || fail "after the fourth run window.json holds $(kept)"

[ "$failures" = 0 ] && echo "window-check: all good" || exit 1
