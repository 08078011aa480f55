#!/bin/sh
# Builds the game for players: a self-contained folder per runtime, dist/StretcherCrew-<rid>/, that
# runs without the .NET SDK and holds raylib's native library beside the game. The Linux folders
# also get a desktop entry, its 256x256 icon and install-desktop-entry.sh.
# Usage: tools/publish.sh [RID ...]   (default: linux-x64 win-x64 osx-arm64)
set -eu
cd "$(dirname "$0")/.."
[ $# -gt 0 ] || set -- linux-x64 win-x64 osx-arm64
for rid in "$@"; do
    out="dist/StretcherCrew-$rid"
    rm -rf "$out"
    dotnet publish src/App -c Release -r "$rid" --self-contained -p:DebugType=None -p:GenerateDocumentationFile=false -o "$out"
    case "$rid" in
    linux-*)
        # The icon is drawn by the game's own code, with the build that runs here.
        dotnet run --project src/App -c Release -- icon "$out/stretchercrew.png"
        cp packaging/linux/stretchercrew.desktop packaging/linux/install-desktop-entry.sh "$out/"
        ;;
    esac
    echo "$rid: $out"
done
