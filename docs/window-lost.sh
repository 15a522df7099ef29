#!/usr/bin/env bash
# Takes the window away from a running game in each way it can go, and checks that every time the game
# ended through its quit path: the documented exit status, the progress in prefs.json, a log of whole lines.
#
#   bash docs/window-lost.sh            (needs the Debian packages xvfb and xdotool)
#
# Each case runs the game in a window on its own virtual display with --debug-keys and an input script
# that presses F (50 gems) one second in, waits until the game's log shows the key was handled (no fixed
# sleeps: each wait is for what the next step needs, with a time limit), then:
#   windowclose   another program destroys the window             -> status 4
#   windowkill    the display server drops the game's connection  -> status 4
#   server-gone   the display server itself is killed             -> status 4
#   sigterm       SIGTERM to the game                              -> status 0
#   sighup        SIGHUP to the game                               -> status 0
set -uo pipefail
cd "$(dirname "$0")/.."

for tool in Xvfb xdotool; do
  command -v "$tool" >/dev/null || { echo "window-lost: $tool is missing (Debian packages xvfb, xdotool)" >&2; exit 1; }
done

dotnet build -c Release src/Tolvane.Desktop -v quiet -nologo >/dev/null || { echo "window-lost: the build failed" >&2; exit 1; }
game=src/Tolvane.Desktop/bin/Release/net10.0/Tolvane
out=out/window-lost
rm -rf "$out" && mkdir -p "$out"
printf 'at 1.0 key down F\nat 1.1 key up F\n' > "$out/gems.script"

failures=0

# Runs the command until it succeeds, every 0.1 s, for at most $1 seconds.
wait_for() {
  local end=$((SECONDS + $1)); shift
  until "$@" 2>/dev/null; do
    [ "$SECONDS" -lt "$end" ] || return 1
    sleep 0.1
  done
}

gone() { ! kill -0 "$1"; }

run_case() {
  local name=$1 expected=$2 dir="$out/$1"
  mkdir -p "$dir"
  # A display of its own: -displayfd picks a free number and writes it.
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$dir/display" >"$dir/xvfb.txt" 2>&1 &
  local xvfb=$!
  local why=()
  wait_for 10 test -s "$dir/display" || why+=("Xvfb gave no display number")
  local display=":$(head -n1 "$dir/display")"

  DISPLAY=$display "$game" --skip-intro --data-dir "$dir/data" --debug-keys --input-script "$out/gems.script" \
    --log "$dir/game.log" >"$dir/stdout.txt" 2>"$dir/stderr.txt" &
  local pid=$!
  DISPLAY=$display timeout 30 xdotool search --sync --name '^Tolvane$' >"$dir/window" 2>/dev/null || why+=("no window appeared")
  # The scene loads, then F is pressed one second into the game's clock: its release of the pool is logged.
  wait_for 60 grep -q 'Released by layer' "$dir/game.log" || why+=("the game never handled F")

  case $name in
    windowclose) DISPLAY=$display xdotool windowclose "$(head -n1 "$dir/window")" ;;
    windowkill)  DISPLAY=$display xdotool windowkill "$(head -n1 "$dir/window")" ;;
    server-gone) kill "$xvfb" ;;
    sigterm)     kill -TERM "$pid" ;;
    sighup)      kill -HUP "$pid" ;;
  esac

  local status
  if ! wait_for 20 gone "$pid"; then why+=("still running 20 s later"); kill -KILL "$pid"; fi
  wait "$pid"; status=$?
  kill "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null

  local verdict=ok
  [ "$status" = "$expected" ] || why+=("status $status, expected $expected")
  grep -qF 'totalGemsAmount\u0022: 50' "$dir/data/prefs.json" 2>/dev/null || why+=("prefs.json does not hold the 50 gems")
  [ -s "$dir/game.log" ] && [ "$(tail -c1 "$dir/game.log" | od -An -c | tr -d ' ')" = '\n' ] || why+=("the log does not end with a whole line")
  [ ! -s "$dir/stderr.txt" ] || why+=("stderr: $(head -n1 "$dir/stderr.txt")")
  if [ ${#why[@]} -gt 0 ]; then verdict="FAILED: ${why[*]}"; failures=$((failures + 1)); fi
  printf '%-12s status %s, log %4s lines, last: %s\n             %s\n' "$name" "$status" "$(wc -l <"$dir/game.log" 2>/dev/null)" \
    "$(tail -n1 "$dir/game.log" 2>/dev/null)" "$verdict"
}

run_case windowclose 4
run_case windowkill 4
run_case server-gone 4
run_case sigterm 0
run_case sighup 0

[ "$failures" = 0 ] && echo "window-lost: every case ended through the quit path" || echo "window-lost: $failures case(s) failed (see $out)"
exit $(( failures > 0 ))
