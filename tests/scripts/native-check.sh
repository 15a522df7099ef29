#!/usr/bin/env bash
# Makes the native Linux build with the plain publish command and checks that it is the same game as the
# JIT build: no trim or AOT warning, the release folder complete, the same log for docs/screens.script
# (headless, fixed seed and time step) and the same picture in a window after the same frames. The native
# build runs from another working directory than the repository, as a player's would. A trimmed
# self-contained Linux build, the kind Windows and macOS get, must log the same too.
#
#   bash tests/scripts/native-check.sh      (Debian packages: xvfb, xauth, gcc or clang)
set -uo pipefail
cd "$(dirname "$0")/../.."
repo=$PWD
out=$repo/out/native-check
rm -rf "$out" && mkdir -p "$out"

failures=0
fail() { echo "native-check: $*" >&2; failures=$((failures + 1)); }

command -v xvfb-run >/dev/null || { echo "native-check: xvfb-run is missing (Debian packages xvfb, xauth)" >&2; exit 1; }

# The release command exactly as the README gives it; a warning is a failure. Built from scratch, so that
# an incremental build cannot hide the compiler's and the trimmer's warnings.
rm -rf src/*/obj/Release src/*/bin/Release
if ! dotnet publish src/Tolvane.Desktop -c Release -r linux-x64 -o "$out/build" -nologo >"$out/publish.txt" 2>&1; then
  cat "$out/publish.txt" >&2
  echo "native-check: the native publish failed" >&2
  exit 1
fi
if grep -qiE ': warning [A-Z]+[0-9]+' "$out/publish.txt"; then
  grep -iE ': warning [A-Z]+[0-9]+' "$out/publish.txt" | sort -u >&2
  fail "the native publish printed warnings"
fi
bash tests/scripts/release-folder.sh linux-x64 "$out/build" || fail "the release folder is not complete"

dotnet build -c Release src/Tolvane.Desktop -v quiet -nologo >"$out/build-jit.txt" 2>&1 || { cat "$out/build-jit.txt" >&2; echo "native-check: the JIT build failed" >&2; exit 1; }
jit=$repo/src/Tolvane.Desktop/bin/Release/net10.0/Tolvane
native=$out/build/Tolvane
common=(--skip-intro --seed 7 --time-step 0.0166667 --debug-keys --input-script "$repo/docs/screens.script")

# run NAME PROGRAM ARGS...: from a folder of its own, with its own data folder.
run() {
  local name=$1 program=$2; shift 2
  mkdir -p "$out/$name/data"
  (cd "$out/$name" && "$program" --data-dir "$out/$name/data" "$@" >"$out/$name/stdout.txt" 2>&1) || fail "$name ended with status $?"
}

# The whole scripted session headless: every line of the log must match.
run jit-headless "$jit" --headless "${common[@]}" --frames 3800 --log "$out/jit-headless/game.log"
run native-headless "$native" --headless "${common[@]}" --frames 3800 --log "$out/native-headless/game.log"
lines=$(wc -l < "$out/jit-headless/game.log" 2>/dev/null || echo 0)
[ "$lines" -gt 100 ] || fail "the JIT build's log has only $lines lines"
if ! diff "$out/jit-headless/game.log" "$out/native-headless/game.log" >"$out/log.diff"; then
  fail "the logs differ ($(grep -c '^[<>]' "$out/log.diff") lines; first differences below, all in $out/log.diff)"
  head -20 "$out/log.diff" >&2
fi

# Windows and macOS get a trimmed self-contained build with precompiled code, which cannot run here; the
# same kind of build for Linux shows that trimming keeps the game whole.
if dotnet publish src/Tolvane.Desktop -c Release -r linux-x64 -p:PublishAot=false -p:SelfContained=true -p:PublishTrimmed=true -p:PublishReadyToRun=true \
     -o "$out/trimmed" -nologo >"$out/publish-trimmed.txt" 2>&1; then
  grep -qiE ': warning [A-Z]+[0-9]+' "$out/publish-trimmed.txt" && fail "the trimmed publish printed warnings"
  run trimmed-headless "$out/trimmed/Tolvane" --headless "${common[@]}" --frames 3800 --log "$out/trimmed-headless/game.log"
  diff -q "$out/jit-headless/game.log" "$out/trimmed-headless/game.log" >/dev/null || fail "the trimmed build's log differs from the JIT build's"
else
  cat "$out/publish-trimmed.txt" >&2
  fail "the trimmed publish failed"
fi

# A window: the same frames must give the same picture. Both PNGs come from the same raylib writer, so
# the same pixels are the same bytes.
shot() {
  mkdir -p "$out/$1/data"
  xvfb-run -a -s "-screen 0 1280x1024x24" bash -c 'cd "$0" && "$1" --data-dir "$0/data" --no-sound "${@:2}" --frames 240 --screenshot "$0/shot.png" >"$0/stdout.txt" 2>&1' \
    "$out/$1" "$2" "${common[@]}" || fail "$1 ended with status $?"
}
shot jit-window "$jit"
shot native-window "$native"
if [ ! -s "$out/jit-window/shot.png" ] || [ ! -s "$out/native-window/shot.png" ]; then
  fail "a windowed run wrote no screenshot"
elif ! cmp -s "$out/jit-window/shot.png" "$out/native-window/shot.png"; then
  fail "the pictures differ after the same frames: $out/jit-window/shot.png and $out/native-window/shot.png"
fi

if [ "$failures" -gt 0 ]; then
  echo "native-check: $failures failure(s)" >&2
  exit 1
fi
echo "native-check: the native build ($(du -sh "$out/build" | cut -f1)) logs the same $lines lines and draws the same picture as the JIT build; the trimmed build logs the same"
