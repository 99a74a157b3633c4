#!/usr/bin/env bash
# Makes the release archives: self-contained builds a player unpacks and starts, no .NET SDK needed.
#
#   tools/publish.sh [OUT] [RID ...]
#
# OUT defaults to dist/; the RIDs to linux-x64 win-x64 osx-arm64 osx-x64. For each RID it writes
# OUT/Sneakpaw-VERSION-RID/ (the program, Raylib's native library, content/ with its version.txt
# stamp, licenses/, README.txt; on Linux also sneakpaw.desktop, sneakpaw.png and
# install-desktop-entry.sh) and packs it as OUT/Sneakpaw-VERSION-RID.tar.gz (.zip for Windows).
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-dist}")
shift $(( $# > 0 ? 1 : 0 ))
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
command -v zip >/dev/null || { echo "publish.sh: needs zip for the Windows archive (apt-get install zip)" >&2; exit 2; }
mkdir -p "$out"

for rid in "${rids[@]}"; do
  stage="$out/.stage-$rid"
  rm -rf "$stage"
  echo "== $rid"
  dotnet publish src/Sneakpaw.Desktop -c Release -r "$rid" -o "$stage" -p:DebugType=embedded -nologo -v quiet
  version=$(head -n1 "$stage/content/version.txt")
  # 0.1.0+<commit> becomes 0.1.0-<short commit> in file names.
  short=${version%%+*}
  [ "$short" = "$version" ] || short="$short-$(printf '%.7s' "${version#*+}")"
  rm -f "$stage"/*.pdb
  case "$rid" in
    win-*) mv "$stage/Sneakpaw.Desktop.exe" "$stage/Sneakpaw.exe" ;;
    *)     mv "$stage/Sneakpaw.Desktop" "$stage/Sneakpaw" ;;
  esac
  sed -e "s|@VERSION@|$version|" -e "s|@RID@|$rid|" tools/release/README.txt > "$stage/README.txt"
  if [[ $rid == linux-* ]]; then
    cp tools/release/sneakpaw.desktop tools/release/install-desktop-entry.sh "$stage/"
    cp src/Sneakpaw.Desktop/Window/icon.png "$stage/sneakpaw.png"
    chmod 755 "$stage/install-desktop-entry.sh"
  fi
  chmod -R u=rwX,go=rX "$stage"
  chmod 755 "$stage"/Sneakpaw*

  name="Sneakpaw-$short-$rid"
  rm -rf "${out:?}/$name" "$out/$name.tar.gz" "$out/$name.zip"
  mv "$stage" "$out/$name"
  case "$rid" in
    win-*) (cd "$out" && zip -qr -9 "$name.zip" "$name") && archive="$out/$name.zip" ;;
    *)     tar -C "$out" -czf "$out/$name.tar.gz" "$name" && archive="$out/$name.tar.gz" ;;
  esac
  echo "$archive ($(du -h "$archive" | cut -f1))"
done
