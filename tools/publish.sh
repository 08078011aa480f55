#!/bin/sh
# Builds the game for players: a self-contained folder per runtime, dist/StretcherCrew-<rid>/, that
# runs without the .NET SDK and holds raylib's native library beside the game. Its code is
# precompiled (ReadyToRun, see src/App/App.csproj), so the first picture does not wait for the JIT. The Linux folders
# also get a desktop entry, its 256x256 icon and install-desktop-entry.sh.
# Usage: tools/publish.sh [RID ...]   (default: linux-x64 win-x64 osx-arm64)
set -eu
cd "$(dirname "$0")/.."
[ $# -gt 0 ] || set -- linux-x64 win-x64 osx-arm64
for rid in "$@"; do
    out="dist/StretcherCrew-$rid"
    rm -rf "$out"
    # The precompiled (ReadyToRun) images are made again each time: one kept from an earlier build
    # can go stale when only an assembly it depends on changed, and crashes the game at start.
    rm -rf "src/App/obj/Release/net10.0/$rid/R2R"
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
