#!/bin/sh
# Makes docs/shot-battle.png: the battle view with all four kinds of enemy in play and cannonballs in
# flight. The save is prepared so that the game starts at level 5 with its first play over, then
# docs/battle.script plays it. Needs xvfb-run on a machine without a display.
set -e
root=$(cd "$(dirname "$0")/.." && pwd)
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
# Level 5 comes from the stored statistics; the saved record says the upgrade panel has been seen.
cat > "$data/prefs.json" <<'JSON'
{
  "Stats_MaxFinishedLevel": { "int": 4 },
  "playerPrefsData": { "text": "{ \"firstPlay\": false, \"currentLevel\": 5, \"currentStage\": 1, \"baseMaxHP\": 50, \"cannonFireRate\": 1, \"cannonDamage\": 1 }" }
}
JSON
cd "$root"
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project src/Tolvane.Desktop -- \
  --skip-intro --data-dir "$data" --seed 7 --time-step 0.0166667 --input-script docs/battle.script \
  --frames "${FRAMES:-1000}" --screenshot "${OUT:-docs/shot-battle.png}" > /dev/null
