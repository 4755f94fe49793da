#!/usr/bin/env bash
# Starts the published linux-x64 game the way a player gets it: the published folder alone, copied somewhere else,
# with no repository, no SDK on PATH and an empty environment; as root the .NET installation is also hidden (a
# private mount namespace lays an empty folder over it), so the game can only run on what it carries.
#   scripts/check-publish.sh [KEEP_DIR]     KEEP_DIR keeps the copy, the dumps, the log and the screenshot
# Checks: a headless run of 120 frames exits 0 and writes the same dump as the untrimmed build of this tree, and so
# does a run with developer calls, keys and a drag; a window under Xvfb (xvfb-run) exits 0 and writes a screenshot;
# where Wine is installed, the Windows build's headless run writes that same dump too. It publishes and builds; .ci/run runs it after the tests.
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
# The label fonts are copied from the repository into every build.
ls "$work/parcel/resources/fonts/"*.ttf >/dev/null 2>&1 || fail "the build carries no label fonts in resources/fonts/"
# Its desktop entry and icon, for the menus.
[ -s "$work/parcel/parcel.desktop" ] && [ -s "$work/parcel/parcel.png" ] || fail "the build carries no parcel.desktop and parcel.png"
grep -q '^Exec=parcel$' "$work/parcel/parcel.desktop" && grep -q '^Icon=parcel$' "$work/parcel/parcel.desktop" || fail "parcel.desktop does not start parcel with its icon"
if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$work/parcel/parcel.desktop" || fail "parcel.desktop does not validate"; fi
# The version it reports is the tree's.
want="parcel $(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props")"
got="$(env -i "$work/parcel/parcel" --version)" || fail "--version exited $?"
[ "$got" = "$want" ] || fail "--version says \"$got\", not \"$want\""
say "the package: fonts, desktop entry and icon; --version says $got"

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

# What reaches the game's code by name (developer calls, keys, a drag, a restart that clones the templates anew).
aids=(--headless --seconds 4 --call 0.5:Player.boxFail,1:Canvas.showWin --press L@1.5,U@2,Q@3 --drag 100,300:270,500@1+0.5)
run "${aids[@]}" --data-dir "$work/data-aids" --dump "$work/aids-published.json" >/dev/null || fail "the run with developer aids exited $?"
dotnet "$root/app/bin/Release/net10.0/parcel.dll" "${aids[@]}" --data-dir "$work/data-aids-ref" --dump "$work/aids-built.json" >/dev/null
cmp -s "$work/aids-published.json" "$work/aids-built.json" || fail "with developer aids, the published build's dump differs from the untrimmed build's"
say "headless with developer calls, keys and a drag: the same dump as the untrimmed build's"

# In a window under a virtual display.
command -v xvfb-run >/dev/null 2>&1 || fail "no xvfb-run (apt-get install xvfb) for the window run"
xvfb-run -a -s "-screen 0 1280x2000x24" "$work/run.sh" --fixed-step --seconds 3 --data-dir "$work/data" --shot "2.5:$work/window.png" \
  || fail "the window run exited $?"
[ -s "$work/window.png" ] || fail "the window run wrote no screenshot"
say "window: exit 0, screenshot $work/window.png"

# The Windows build's executable, where one was published (scripts/publish.sh makes both): its icon and its version
# details, which the build writes into it on any system.
win_exe="$root/out/publish/parcel-win-x64/parcel.exe"
if [ -f "$win_exe" ]; then
  # Each text as the resource holds it, UTF-16, looked for in the executable's bytes written out in hex.
  hex() { od -An -tx1 -v | tr -d ' \n'; }
  exe_hex="$(hex <"$win_exe")"
  for text in ProductVersion "${want#parcel }" "The Parcel developers"; do
    [[ "$exe_hex" == *"$(printf '%s' "$text" | iconv -f UTF-8 -t UTF-16LE | hex)"* ]] \
      || fail "the Windows executable has no \"$text\" in its version details"
  done
  say "windows executable: version ${want#parcel } and its makers in its version details"
fi

# The Windows build, where Wine is installed (apt-get install wine64): headless, against the same untrimmed dump.
wine=""
for w in wine64 /usr/lib/wine/wine64 wine; do command -v "$w" >/dev/null 2>&1 && { wine=$(command -v "$w"); break; }; done
if [ -n "$wine" ]; then
  "$root/scripts/publish.sh" win-x64 >/dev/null
  rm -rf "$work/parcel-win"
  cp -r "$root/out/publish/parcel-win-x64" "$work/parcel-win"
  (cd "$work" && WINEPREFIX="$work/wine" WINEDEBUG=-all "$wine" "$work/parcel-win/parcel.exe" --headless --frames 120 \
    --data-dir "Z:${work//\//\\}\\data-win" --dump "Z:${work//\//\\}\\dump-win.json" >/dev/null 2>&1) || fail "the Windows build under Wine exited $?"
  tr -d '\r' <"$work/dump-win.json" | cmp -s - "$work/dump-built.json" || fail "the Windows build's dump differs from the untrimmed build's"
  say "windows (under Wine): exit 0, the same dump as the untrimmed build's"
else
  say "no Wine here: the Windows build is not run"
fi
say "passed"
