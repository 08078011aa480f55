#!/bin/sh
# Times process start to the first presented frame of the game as players get it (published
# self-contained and precompiled, as tools/publish.sh builds it) against a bare raylib window
# (bench/BareWindow) published the same way, in alternating fresh processes; FIRST_FRAME_OTHER=PATH adds
# another build of the game (an earlier one, say) to the same rounds. Needs a display:
#   xvfb-run -a -s "-screen 0 1280x1024x24" tools/first-frame.sh [ROUNDS]
set -eu
cd "$(dirname "$0")/.."
rid=linux-x64
out="${TMPDIR:-/tmp}/stretchercrew-first-frame"
rm -rf "$out"
for project in src/App bench/BareWindow; do
    # As tools/publish.sh does: precompiled images made afresh.
    rm -rf "$project/obj/Release/net10.0/$rid/R2R"
    dotnet publish "$project" -c Release -r "$rid" --self-contained -p:DebugType=None -p:GenerateDocumentationFile=false \
        -o "$out/$(basename "$project")" >/dev/null
done
dotnet build -c Release bench/Benchmarks >/dev/null
FIRST_FRAME_ROUNDS="${1:-7}" FIRST_FRAME_GAME="$out/App/StretcherCrew" FIRST_FRAME_BARE="$out/BareWindow/BareWindow" \
    dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll --quick first-frame
