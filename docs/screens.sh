#!/usr/bin/env bash
# Takes the screenshots of the interface by playing docs/screens.script in a window on a virtual display
# (Debian packages xvfb and xdotool), one run per shot, each stopped at its frame:
#
#   bash docs/screens.sh                   540 x 960, into docs/shot-ui-*.png
#   bash docs/screens.sh 1280x720 out/wide  another window size (the window is resized as it opens)
#   SHOTS="won main" bash docs/screens.sh    only these shots
set -euo pipefail
cd "$(dirname "$0")/.."
size=${1:-540x960}
out=${2:-docs}
mkdir -p "$out"
for tool in xvfb-run xdotool; do
  command -v "$tool" >/dev/null || { echo "screens: $tool is missing (Debian packages xvfb, xdotool)" >&2; exit 1; }
done
dotnet build -c Release src/Tolvane.Desktop -v quiet -nologo >/dev/null
game=src/Tolvane.Desktop/bin/Release/net10.0/Tolvane

# name:frame, frames of 1/60 s from the start of the script
shots="first-play:100 full-digger:1390 upgrade:1980 aim:2520 battle:2850 won:2940 lost:3180 paused:3420 settings:3510 main:3720"
for shot in $shots; do
  name=${shot%%:*}
  frames=${shot##*:}
  if [ -n "${SHOTS:-}" ] && [[ " $SHOTS " != *" $name "* ]]; then continue; fi
  data=$(mktemp -d)
  xvfb-run -a -s "-screen 0 1920x1200x24" bash -c '
    "$0" --data-dir "$1" --skip-intro --seed 7 --time-step 0.0166667 --debug-keys --input-script docs/screens.script \
         --frames "$2" --screenshot "$3" >/dev/null &
    pid=$!
    if [ "$4" != 540x960 ]; then xdotool search --sync --name "^Tolvane$" windowsize "${4%x*}" "${4#*x}" >/dev/null; fi
    wait $pid' "$game" "$data" "$frames" "$out/shot-ui-$name.png" "$size"
  rm -rf "$data"
  echo "$out/shot-ui-$name.png"
done
