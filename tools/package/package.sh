#!/usr/bin/env bash
# Makes the self-contained desktop builds: for each platform one folder holding the game,
# the .NET runtime and the content, and that folder zipped. The Linux build also carries
# the desktop entry, the AppStream description, the icon and install.sh (see linux/).
#
#   tools/package/package.sh [--out DIR] [RID...]
#
# RIDs default to linux-x64 win-x64 osx-arm64; DIR to dist/ in the repository. Each build
# lands in DIR/Skyhop-VERSION-RID/ and DIR/Skyhop-VERSION-RID.zip.
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
project="$root/src/Skyhop/Skyhop.csproj"
id=org.skyhop.Skyhop

out="$root/dist"
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out)
      [ $# -ge 2 ] || { echo "package: --out needs a folder" >&2; exit 2; }
      out=$2
      shift 2
      ;;
    -h|--help)
      sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'
      exit 0
      ;;
    -*)
      echo "package: unknown option $1" >&2
      exit 2
      ;;
    linux-*|win-*|osx-*)
      rids+=("$1")
      shift
      ;;
    *)
      echo "package: no build for '$1' (linux-*, win-* or osx-* runtime identifiers)" >&2
      exit 2
      ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
mkdir -p "$out"
out=$(cd "$out" && pwd)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version=$(dotnet msbuild "$project" -getProperty:Version)
# The release date is the last commit's, so the same tree always packs the same description.
released=$(git -C "$root" log -1 --format=%cs 2>/dev/null || date -u +%F)

zip_folder() { # FOLDER: writes FOLDER.zip beside it, keeping the executables' mode bits
  local parent name
  parent=$(dirname "$1")
  name=$(basename "$1")
  rm -f "$1.zip"
  if command -v zip >/dev/null 2>&1; then
    (cd "$parent" && zip -qrX "$name.zip" "$name")
  elif command -v python3 >/dev/null 2>&1; then
    (cd "$parent" && python3 -m zipfile -c "$name.zip" "$name")
  else
    echo "package: neither zip nor python3 is installed to make $1.zip" >&2
    return 1
  fi
}

# The first hero's blue bird: the window's icon (from the content), the Linux menu's, the .exe's.
icon="$root/content/art/heroes/hero1/icon.png"

le32() { # N: N as four bytes, least significant first
  local i
  for i in 0 8 16 24; do
    printf "\\$(printf %03o $((($1 >> i) & 255)))"
  done
}

make_ico() { # PNG ICO: an .ico holding the PNG as it is, which Windows reads since Vista
  local width height
  width=$(od -An -tu1 -j19 -N1 "$1" | tr -d ' ')
  height=$(od -An -tu1 -j23 -N1 "$1" | tr -d ' ')
  {
    # Header (one image), then its entry: size, no palette, 1 plane, 32 bits, byte count, offset 22.
    printf '\000\000\001\000\001\000'
    printf "\\$(printf %03o "$width")\\$(printf %03o "$height")\000\000\001\000\040\000"
    le32 "$(wc -c <"$1")"
    le32 22
    cat "$1"
  } >"$2"
}

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
make_ico "$icon" "$work/skyhop.ico"

for rid in "${rids[@]}"; do
  build="$out/Skyhop-$version-$rid"
  rm -rf "$build"
  echo "package: $rid -> $build"
  extra=()
  case "$rid" in win-*) extra+=("-p:SkyhopWindowsIcon=$work/skyhop.ico") ;; esac
  # Only the game's own languages of the libraries' messages ship. The build's intermediate files
  # stay in the work folder: precompiled together with the runtime, they must not be taken up by
  # a later publish on the machine's runtime, which would then start from images that are not there.
  dotnet publish "$project" -c Release -r "$rid" --self-contained true \
    -p:SatelliteResourceLanguages='en%3Bzh-Hans%3Bzh-Hant' "${extra[@]}" \
    --artifacts-path "$work/artifacts" -o "$build" -nologo -v quiet

  case "$rid" in
    linux-*)
      cp "$here/linux/$id.desktop" "$here/linux/install.sh" "$build/"
      sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$released/" "$here/linux/$id.metainfo.xml" > "$build/$id.metainfo.xml"
      cp "$icon" "$build/$id.png"
      chmod +x "$build/install.sh" "$build/Skyhop"
      ;;
  esac

  zip_folder "$build"
  echo "package: $build.zip ($(du -k "$build.zip" | cut -f1) KB)"
done
