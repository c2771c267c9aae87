#!/bin/sh
# The hub frame against its raw scene with every GL draw call counted by a preloaded counter:
#   xvfb-run -a bench/gl-draws.sh [rounds]
# QUARN_BENCH_WORLD=Wilds walks the Wilds with the attack held instead; QUARN_BENCH_LIST_DRAWS=1 lists one frame's draws.
set -e
here=$(cd "$(dirname "$0")" && pwd)
lib=$(mktemp -d)/glcount.so
gcc -shared -fPIC -O2 -o "$lib" "$here/GlCount/glcount.c" -ldl
if ! out=$(dotnet build "$here" -c Release -nodeReuse:false 2>&1); then
    echo "$out" | tail -20
    exit 1
fi
QUARN_GL_COUNT="$lib" LD_PRELOAD="$lib" dotnet "$here/../artifacts/bin/Quarn.Bench/release/Quarn.Bench.dll" --alternate "${1:-5}"
rm -rf "$(dirname "$lib")"
