#!/usr/bin/env bash
# Publishes the game as one native (ahead-of-time compiled) executable with its packaged assets
# beside it, installing what the native compiler needs on a fresh Debian machine first; then packs
# the release archive beside OUTPUT: the program and its assets, the desktop entry, the icons, the
# AppStream metadata and the per-user install script (packaging/linux).
#
#   tools/publish.sh [OUTPUT]     (default: artifacts/nonogram; the program is OUTPUT/nonogram,
#                                  the archive OUTPUT/../nonogram-VERSION-RID.tar.gz)
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-artifacts/nonogram}

# The native compiler links with clang (or gcc, which it takes when clang is missing) and against zlib.
missing=()
if ! command -v clang >/dev/null 2>&1 && ! command -v gcc >/dev/null 2>&1; then
  missing+=(clang)
fi
if [ ! -e /usr/include/zlib.h ]; then
  missing+=(zlib1g-dev)
fi
if [ ${#missing[@]} -gt 0 ]; then
  if ! command -v apt-get >/dev/null 2>&1; then
    echo "publish: install ${missing[*]} first" >&2
    exit 1
  fi
  export DEBIAN_FRONTEND=noninteractive
  apt-get update
  apt-get install -y --no-install-recommends "${missing[@]}"
fi

case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64 | arm64) rid=linux-arm64 ;;
  *) echo "publish: no native build for $(uname -m)" >&2; exit 1 ;;
esac

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
rm -rf "$out"
dotnet publish src/App/App.csproj -c Release -r "$rid" -o "$out" "${@:2}"
echo "publish: $out/nonogram"

# The release archive. Its version is the newest release in the AppStream metadata, so the two
# cannot disagree.
id=com.varnok.Nonogram
desktop=packaging/linux
version=$(sed -n 's/.*<release version="\([^"]*\)".*/\1/p' "$desktop/$id.metainfo.xml" | head -n 1)
if [ -z "$version" ]; then
  echo "publish: no release version in $desktop/$id.metainfo.xml" >&2
  exit 1
fi
name=nonogram-$version
archive=$(dirname "$out")/$name-$rid.tar.gz
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
root=$stage/$name
mkdir -p "$root/nonogram" "$root/share/applications" "$root/share/metainfo" "$root/share/icons"
# Everything the program needs at run time (native libraries beside it included), without the
# debugging symbols and the assemblies' documentation files.
for f in "$out"/* "$out"/.[!.]*; do
  [ -e "$f" ] || continue
  base=$(basename "$f")
  case "$base" in
    *.pdb | *.dbg) continue ;;
  esac
  if [ "${base%.xml}" != "$base" ] && { [ -e "$out/${base%.xml}" ] || [ -e "$out/${base%.xml}.pdb" ]; }; then
    continue
  fi
  cp -R "$f" "$root/nonogram/"
done
cp "$desktop/$id.desktop" "$root/share/applications/"
cp "$desktop/$id.metainfo.xml" "$root/share/metainfo/"
cp -R "$desktop/icons/hicolor" "$root/share/icons/"
cp "$desktop/install.sh" "$root/"
chmod 755 "$root/install.sh"
rm -f "$archive"
tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner -czf "$archive" "$name"
echo "publish: $archive"
