#!/usr/bin/env bash
# Takes the README's pictures again, into docs/screenshots/: the bot plays level 1 in a window under Xvfb on the
# fixed step, once to a win and once failing each stage first, and --shot writes the picture at chosen moments; a
# run that waits after one tap shows the help hand coming back; a last run shows the HUD at 1280 x 720 a few levels
# in, also grabbed from the screen with the backdrop in the bars beside the picture, and one the sound panel with
# sound muted. Then each language's HUD, pause menu, sound panel, win and lose panel at 540 x 960, and a cell crossed
# out under a carried piece that does not fit. Then five layouts along the list of levels as they start, and the
# shop with looks bought and worn, in the shop and in both stages. The PNGs are recompressed losslessly to keep them
# small.
#   scripts/readme-screenshots.sh          all of them
#   scripts/readme-screenshots.sh shop     only the layouts and the shop
# Needs xvfb and imagemagick (apt-get install xvfb imagemagick). A window steps its physics on several threads, so
# a moment may land a frame or two apart from one run to the next; look at the pictures before keeping them.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/docs/screenshots"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build "$root/app" -o "$work/app" -v q >/dev/null
run() { xvfb-run -a -s "-screen 0 1280x2000x24" "$work/app/parcel" --fixed-step "$@" >>"$work/log.txt" 2>&1; }

if [ "${1:-}" != shop ]; then
run --autoplay --levels 1 --data-dir "$work/win" --seconds 60 --shot "0.5:$work/start-540x960.png,3:$work/carrying-540x960.png,\
5:$work/packed-540x960.png,10:$work/pouring-540x960.png,16.5:$work/taping-540x960.png,29.9:$work/truck-gauge-540x960.png,\
33:$work/drive-off-540x960.png,33.6:$work/win-540x960.png"
run --autoplay lose --levels 1 --data-dir "$work/lose" --seconds 56 --shot "18.5:$work/box-fail-540x960.png,\
20.5:$work/lose-box-540x960.png,51.2:$work/truck-tilt-540x960.png,53:$work/tip-over-540x960.png,53.6:$work/lose-540x960.png"
# One tap on the table, then nothing: five seconds later the help hand shows the next piece's drag again.
run --data-dir "$work/hint" --seconds 7 --drag "270,60:270,60@0.6+0.1" --shot "6.5:$work/hint-again-540x960.png"
mkdir -p "$work/hud" "$work/muted"
echo '{ "level": 4, "loopLevel": 16, "coins": 1048576 }' >"$work/hud/prefs.json"
run --size 1280x720 --data-dir "$work/hud" --seconds 1.2 --shot "1:$work/hud-1280x720.png"
xvfb-run -a -s "-screen 0 1280x720x24" bash -c "'$work/app/parcel' --size 1280x720 --data-dir '$work/hud' --seconds 3 & sleep 2.5; \
  import -window root '$work/letterbox-1280x720.png'; wait" >>"$work/log.txt" 2>&1
echo '{ "vibrate": 1 }' >"$work/muted/prefs.json"
run --data-dir "$work/muted" --seconds 1.5 --call 0.5:SettingsButton.open --shot "1.2:$work/sound-off-540x960.png"

# Both languages' HUD and panels, and the pause menu, at 540 x 960: one short run each, the panel called up by name.
# Each run starts from the same saves (a win panel saves the next level).
fresh() { rm -rf "$work/lang"; mkdir -p "$work/lang"; echo '{ "level": 4, "loopLevel": 16, "coins": 1234 }' >"$work/lang/prefs.json"; }
for lang in zh en; do
  fresh; run --language "$lang" --data-dir "$work/lang" --seconds 1.3 --shot "1.2:$work/hud-$lang-540x960.png"
  fresh; run --language "$lang" --data-dir "$work/lang" --seconds 1.5 --call 1:PauseMenu.open --shot "1.4:$work/pause-menu-$lang-540x960.png"
  fresh; run --language "$lang" --data-dir "$work/lang" --seconds 1.5 --call 1:SettingsButton.open --shot "1.4:$work/sound-panel-$lang-540x960.png"
  fresh; run --language "$lang" --data-dir "$work/lang" --seconds 2.8 --call 1:Canvas.showWin --shot "2.7:$work/win-panel-$lang-540x960.png"
  fresh; run --language "$lang" --data-dir "$work/lang" --seconds 2.8 --call 1:Canvas.showLose --shot "2.7:$work/lose-panel-$lang-540x960.png"
done

# The blocked-cell mark, on level 1: a single piece set in the box, then a long one carried over it; the cell it would share is
# red and crossed out (pointer positions at 540 x 960, origin bottom left).
rm -rf "$work/blocked"; run --data-dir "$work/blocked" --seconds 5.2 --drag "425,318:270,496@1+0.6;115,318:270,500@3+2" --shot "4.9:$work/blocked-cell-540x960.png"
fi

# Five layouts along the curve, as each level starts.
for n in 1 10 20 30 40; do
  mkdir -p "$work/level$n"
  echo "{ \"level\": $n, \"loopLevel\": $n }" >"$work/level$n/prefs.json"
  run --data-dir "$work/level$n" --seconds 1.2 --shot "1:$work/level-$(printf %02d $n)-540x960.png"
done
# The shop with a red tape just bought; then the looks worn, the bot playing level 1 in them.
mkdir -p "$work/shop" "$work/looks"
echo '{ "coins": 640 }' >"$work/shop/prefs.json"
# The red tape's chip lies in the middle of the first row: a tap there buys it.
run --data-dir "$work/shop" --seconds 2.6 --call "1:Shop.open" --drag "270,645:270,645@1.5+0" --shot "2.5:$work/shop-540x960.png"
echo '{ "coins": 80, "shop.owned.tape.red": 1, "shop.chosen.tape": 2, "shop.owned.tapePrint.stripes": 1, "shop.chosen.tapePrint": 1,
  "shop.owned.boxPrint.stars": 1, "shop.chosen.boxPrint": 1, "shop.owned.truckPaint.red": 1, "shop.chosen.truckPaint": 1 }' >"$work/looks/prefs.json"
run --autoplay --levels 1 --data-dir "$work/looks" --seconds 26 --shot "17:$work/looks-taping-540x960.png,24:$work/looks-truck-540x960.png"

mkdir -p "$out"
for f in "$work"/*.png; do
  convert "$f" -define png:compression-level=9 -define png:compression-filter=5 "$out/$(basename "$f")"
done
ls -l "$out"
