#!/usr/bin/env bash
# Makes the label faces in game/resources/fonts/ from their npm packages, as game/resources/fonts/fonts.json pins
# them: each package is fetched with npm's own client (npm pack, from whatever registry npm is set up to use), its
# tarball checked against the pinned SHA-512 before anything is taken out of it, and the named file cut down to the
# characters the game draws, as a plain TrueType font, with the package's licence beside it. The build only copies
# what this leaves there, so it needs no network and always ships the same glyphs.
#   scripts/update-fonts.sh                      the pinned versions again (the same files, byte for byte)
#   scripts/update-fonts.sh PACKAGE@VERSION ...  moves those packages to a new version: its integrity, as npm reports
#                                                it for that version, becomes the new pin
# The characters: "latin" faces keep printable ASCII and Latin-1; "chinese" faces keep every character outside them
# that the game's texts hold (the string tables in game/resources/strings/, and the game's code). Run it again after
# adding texts; a test fails while a text has a character that no face draws.
# Needs npm and node, and pyftsubset (Debian: apt-get install fonttools).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
fonts="$root/game/resources/fonts"
say() { echo "update-fonts: $*"; }
fail() { say "FAILED: $*" >&2; exit 1; }

for tool in npm node pyftsubset; do command -v "$tool" >/dev/null 2>&1 || fail "needs $tool on PATH (pyftsubset: apt-get install fonttools)"; done

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# New versions asked for on the command line: their pins are rewritten first.
for wanted in "$@"; do
  name="${wanted%@*}"; version="${wanted##*@}"
  [ -n "$name" ] && [ -n "$version" ] && [ "$name" != "$wanted" ] || fail "expected PACKAGE@VERSION, not \"$wanted\""
  integrity="$(npm view "$name@$version" dist.integrity)" || fail "npm knows no $name@$version"
  [ -n "$integrity" ] || fail "npm gives no integrity for $name@$version"
  node - "$fonts/fonts.json" "$name" "$version" "$integrity" <<'JS' || fail "$name is not one of the faces in fonts.json"
const fs = require('fs');
const [file, name, version, integrity] = process.argv.slice(2);
const pins = JSON.parse(fs.readFileSync(file, 'utf8'));
const face = pins.faces.find(f => f.package === name);
if (!face) process.exit(1);
Object.assign(face, { version, integrity });
fs.writeFileSync(file, JSON.stringify(pins, null, 2) + '\n');
JS
  say "$name pinned at $version ($integrity)"
done

# The characters the game's texts hold beyond Latin-1: every string table, and the literals in the game's code.
node - "$root" >"$work/chinese.txt" <<'JS'
const fs = require('fs'), path = require('path');
const root = process.argv[2];
const seen = new Set();
function walk(dir, exts) {
  if (!fs.existsSync(dir)) return;
  for (const e of fs.readdirSync(dir, { withFileTypes: true })) {
    const p = path.join(dir, e.name);
    if (e.isDirectory()) { if (e.name !== 'bin' && e.name !== 'obj') walk(p, exts); }
    else if (exts.some(x => e.name.endsWith(x))) for (const c of fs.readFileSync(p, 'utf8')) if (c.codePointAt(0) > 0xff) seen.add(c);
  }
}
walk(path.join(root, 'game/resources/strings'), ['.json']);
walk(path.join(root, 'game'), ['.cs']);
// Only the scripts of East Asia go to the Chinese face: CJK punctuation, ideographs, full-width forms.
const cjk = c => { const n = c.codePointAt(0); return (n >= 0x2e80 && n <= 0x9fff) || (n >= 0xf900 && n <= 0xfaff) || (n >= 0xff00 && n <= 0xffef); };
process.stdout.write([...seen].filter(cjk).sort().join(''));
JS
say "Chinese characters the game's texts hold: $(cat "$work/chinese.txt")"

count="$(node -e 'console.log(JSON.parse(require("fs").readFileSync(process.argv[1], "utf8")).faces.length)' "$fonts/fonts.json")"
for ((i = 0; i < count; i++)); do
  IFS=$'\t' read -r package version integrity source output licence characters < <(node -e '
    const f = JSON.parse(require("fs").readFileSync(process.argv[1], "utf8")).faces[+process.argv[2]];
    console.log([f.package, f.version, f.integrity, f.source, f.output, f.licence, f.characters].join("\t"));' "$fonts/fonts.json" "$i")
  dir="$work/$i"
  mkdir -p "$dir"
  # npm pack fetches through npm's own settings and reports the tarball's integrity as it checked it.
  tarball="$(cd "$dir" && npm pack --silent "$package@$version")" || fail "npm could not fetch $package@$version"
  got="sha512-$(openssl dgst -sha512 -binary "$dir/$tarball" | base64 -w0)"
  [ "$got" = "$integrity" ] || fail "$package@$version is $got, not the pinned $integrity; nothing was changed"
  tar -xzf "$dir/$tarball" -C "$dir"
  [ -f "$dir/package/$source" ] || fail "$package@$version has no $source"
  [ -f "$dir/package/LICENSE" ] || fail "$package@$version has no LICENSE"
  case "$characters" in
    latin) unicodes="U+0020-007E,U+00A0-00FF,U+2013-2014,U+2018-201D,U+2022,U+2026,U+2212"; text="" ;;
    chinese) unicodes="U+3000"; text="$(cat "$work/chinese.txt")" ;;
    *) fail "$output: unknown character set \"$characters\" (latin or chinese)" ;;
  esac
  # Kerning and ligatures are dropped (labels are laid out glyph by glyph); the font's own timestamps are kept, so
  # the same pin always gives the same bytes.
  pyftsubset "$dir/package/$source" --output-file="$dir/$output" --unicodes="$unicodes" ${text:+--text="$text"} \
    --layout-features='' --no-hinting --desubroutinize --name-IDs='*' --name-languages='*' --notdef-outline
  cp "$dir/$output" "$fonts/$output"
  cp "$dir/package/LICENSE" "$fonts/$licence"
  say "$output from $package@$version $source: $(stat -c %s "$fonts/$output") bytes"
done
say "done; the build copies game/resources/fonts/ beside the game"
