#!/usr/bin/env bash
# Runs parcel in a window under Xvfb and saves what the screen shows after a while.
#   scripts/screenshot.sh OUT.png AFTER_SECONDS [parcel arguments...]
# Needs xvfb and imagemagick (apt-get install xvfb imagemagick).
set -euo pipefail
out=$1; after=$2; shift 2
root="$(cd "$(dirname "$0")/.." && pwd)"
dotnet build "$root/app" -o "$root/out/app" -v q >/dev/null
xvfb-run -a -s "-screen 0 1280x2000x24" bash -c "
  '$root/out/app/parcel' $* &
  pid=\$!
  sleep $after
  import -window Parcel '$out' || import -window root '$out'
  wait \$pid
"
