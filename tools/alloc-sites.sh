#!/bin/sh
# Names what allocates in steady play: runs `--quick play` (or another quick benchmark that marks its
# frames, see bench/Benchmarks/FrameMarks.cs) under the runtime's event tracing with allocation sampling
# and call stacks, then lists the sampled allocations of the frames that count as steady, by site.
#   tools/alloc-sites.sh [BENCHMARK] [STACK_FRAMES] [SITES]
# Installs the tracing tool (dotnet-trace, a .NET tool package) on first use.
set -eu
cd "$(dirname "$0")/.."
bench="${1:-play}"
trace="${TMPDIR:-/tmp}/stretchercrew-alloc-$bench.nettrace"
tools="$HOME/.dotnet/tools"
if ! command -v dotnet-trace >/dev/null 2>&1 && [ ! -x "$tools/dotnet-trace" ]; then
    dotnet tool install -g dotnet-trace --version 10.0.750501 >/dev/null
fi
PATH="$PATH:$tools"
dotnet build -c Release bench/Benchmarks >/dev/null
dotnet build -c Release tools/AllocSites >/dev/null
# GC events (0x1), type names (0x80000, 0x1000000) and sampled allocations with stacks (0x200000).
dotnet-trace collect --providers "Microsoft-Windows-DotNETRuntime:0x1280001:5,StretcherCrew-Frames" -o "$trace" \
    -- dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll --quick "$bench" >/dev/null
dotnet tools/AllocSites/bin/Release/net10.0/AllocSites.dll "$trace" "${2:-12}" "${3:-25}"
