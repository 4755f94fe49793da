#!/usr/bin/env bash
# Builds the game for players: one trimmed, self-contained executable per platform, with raylib's native library and
# resources/ beside it, under out/publish/ (ignored by git), and an archive of each folder to hand out.
#   scripts/publish.sh [RID...]      default: linux-x64 win-x64
# Needs the .NET 10 SDK (and tar; zip for the Windows archive). Prints each build's size.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/out/publish"
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)
mkdir -p "$out"

for rid in "${rids[@]}"; do
  name="parcel-$rid"
  dir="$out/$name"
  rm -rf "$dir"
  echo "publish: $rid"
  # The app's project file turns a platform publish into a trimmed one-file build; see app/Parcel.App.csproj.
  dotnet publish "$root/app" -c Release -r "$rid" -o "$dir" -v q -nologo
  case "$rid" in
    win-*)
      rm -f "$out/$name.zip"
      if command -v zip >/dev/null 2>&1; then (cd "$out" && zip -qr "$name.zip" "$name"); archive="$name.zip"
      else archive="(no zip on this machine: no archive)"; fi ;;
    *)
      tar -C "$out" -czf "$out/$name.tar.gz" "$name"; archive="$name.tar.gz" ;;
  esac
  exe="$dir/parcel"; [ -f "$exe.exe" ] && exe="$exe.exe"
  printf 'publish: %s: executable %s, folder %s, archive %s %s\n' "$rid" \
    "$(du -h "$exe" | cut -f1)" "$(du -sh "$dir" | cut -f1)" "$archive" \
    "$( [ -f "$out/$archive" ] && du -h "$out/$archive" | cut -f1 )"
done
echo "publish: done, in $out"
