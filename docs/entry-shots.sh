#!/usr/bin/env bash
# Makes docs/shot-entry.png: the entry scene as a windowed start shows it, side by side: the logo fading
# in, the game scene's percentage, the finished message, then the game's first frames. Each panel is
# the last frame of a run with a fixed time step, so the same frames come out every time.
#
#   bash docs/entry-shots.sh      (Debian packages: xvfb, xauth, imagemagick)
set -euo pipefail
cd "$(dirname "$0")/.."
for tool in xvfb-run convert; do
  command -v "$tool" >/dev/null || { echo "entry-shots: $tool is missing" >&2; exit 1; }
done
dotnet build -c Release src/Tolvane.Desktop -v quiet -nologo >/dev/null
game=src/Tolvane.Desktop/bin/Release/net10.0/Tolvane
out=out/entry-shots
rm -rf "$out" && mkdir -p "$out"
# 1/60 s frames: the SDK is ready at frame 16, the logo has faded in by 76, the build runs to 83,
# the logo has faded out by 205 and the game's first frame is 206.
frames=(46 80 130 214)
for n in "${frames[@]}"; do
  xvfb-run -a -s "-screen 0 1280x1024x24" "$game" --frames "$n" --seed 7 --time-step 0.0166667 --no-sound \
    --data-dir "$out/data-$n" --screenshot "$out/frame-$n.png" >/dev/null
done
convert "$out"/frame-{46,80,130,214}.png -bordercolor '#0C121A' -border 6 +append -resize 60% docs/shot-entry.png
echo "entry-shots: docs/shot-entry.png"
