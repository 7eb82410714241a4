#!/usr/bin/env bash
# Publishes the game as one native (ahead-of-time compiled) executable with its packaged assets
# beside it, installing what the native compiler needs on a fresh Debian machine first.
#
#   tools/publish.sh [OUTPUT]     (default: artifacts/nonogram; the program is OUTPUT/nonogram)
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
