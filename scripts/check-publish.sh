#!/usr/bin/env bash
# Starts the published linux-x64 game the way a player gets it: the published folder alone, copied somewhere else,
# with no repository, no SDK on PATH and an empty environment; as root the .NET installation is also hidden (a
# private mount namespace lays an empty folder over it), so the game can only run on what it carries.
#   scripts/check-publish.sh [KEEP_DIR]     KEEP_DIR keeps the copy, the dumps, the log and the screenshot
# Checks: a headless run of 120 frames exits 0 and writes the same dump as the untrimmed build of this tree; a
# window under Xvfb (xvfb-run) exits 0 and writes a screenshot. Slow (it publishes and builds), so CI does not run it.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
say() { echo "check-publish: $*"; }
fail() { say "FAILED: $*"; exit 1; }

published="$root/out/publish/parcel-linux-x64"
"$root/scripts/publish.sh" linux-x64 >/dev/null
work="${1:-$(mktemp -d)}"
mkdir -p "$work"
rm -rf "$work/parcel" "$work/data" "$work/empty"
cp -r "$published" "$work/parcel"
mkdir -p "$work/empty" "$work/home"
say "copy of the published folder in $work/parcel ($(du -sh "$work/parcel" | cut -f1))"

# The run: empty environment, PATH on an empty folder; as root, the dotnet installation hidden as well. Written to a
# file so that xvfb-run can start it too.
dotnet_root="$(dirname "$(readlink -f "$(command -v dotnet)")")"
cat >"$work/run.sh" <<RUN
#!/usr/bin/env bash
inner="cd '$work' && exec env -i HOME='$work/home' PATH='$work/empty' \${DISPLAY:+DISPLAY=\$DISPLAY} \${XAUTHORITY:+XAUTHORITY=\$XAUTHORITY} '$work/parcel/parcel' \$*"
if [ "\$(id -u)" = 0 ] && command -v unshare >/dev/null 2>&1; then
  exec unshare --mount sh -c "mount -t tmpfs none '$dotnet_root' && \$inner"
fi
exec sh -c "\$inner"
RUN
chmod +x "$work/run.sh"
run() { "$work/run.sh" "$@"; }
if [ "$(id -u)" = 0 ]; then say "the .NET installation at $dotnet_root is hidden from the runs"; fi

# Headless, against the untrimmed build of the same tree.
run --headless --frames 120 --data-dir "$work/data" --dump "$work/dump-published.json" || fail "the headless run exited $?"
dotnet build "$root/app" -c Release -v q -nologo >/dev/null
dotnet "$root/app/bin/Release/net10.0/parcel.dll" --headless --frames 120 --data-dir "$work/data-ref" --dump "$work/dump-built.json"
grep -q '"frame": 120' "$work/dump-published.json" || fail "the dump does not end at frame 120"
cmp -s "$work/dump-published.json" "$work/dump-built.json" || fail "the published build's dump differs from the untrimmed build's"
say "headless: exit 0, dump of frame 120 ($(grep -c '"path"' "$work/dump-published.json") objects), the same as the untrimmed build's"

# In a window under a virtual display.
command -v xvfb-run >/dev/null 2>&1 || fail "no xvfb-run (apt-get install xvfb) for the window run"
xvfb-run -a -s "-screen 0 1280x2000x24" "$work/run.sh" --fixed-step --seconds 3 --data-dir "$work/data" --shot "2.5:$work/window.png" \
  || fail "the window run exited $?"
[ -s "$work/window.png" ] || fail "the window run wrote no screenshot"
say "window: exit 0, screenshot $work/window.png"
say "passed"
