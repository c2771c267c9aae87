#!/usr/bin/env bash
# Times the start from process start to the first world frame, each run on a fresh data folder: the debug build
# as the tests use it against the build published for this platform (release, precompiled), alternately in one
# series so both share the machine's load. Prints each run's figures and the medians.
#   bench/startup.sh [runs]    (under xvfb-run -a on a machine without a display)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
dotnet build client/app -c Debug -v q -nologo >/dev/null
dotnet publish client/app -c Release -r linux-x64 --self-contained false -o artifacts/startup-published -v q -nologo >/dev/null
debug=artifacts/bin/Quarn.Client/debug/quarn
published=artifacts/startup-published/quarn
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
declare -A figures
for ((i = 1; i <= runs; i++)); do
  for build in debug published; do
    bin=$debug; [[ $build == published ]] && bin=$published
    rm -rf "$work/home"; mkdir -p "$work/home/data" "$work/home/config"
    out=$(XDG_DATA_HOME="$work/home/data" XDG_CONFIG_HOME="$work/home/config" "$bin" --startup-timing 2>&1)
    world=$(awk '/first world frame/ { print $NF; exit }' <<<"$out")
    sync=$(grep -o 'data sync: [0-9]* files in [0-9]* ms' <<<"$out" | head -1)
    echo "run $i $build: first world frame $world ms; $sync"
    figures[$build]+="$world "
  done
done
for build in debug published; do
  median=$(tr ' ' '\n' <<<"${figures[$build]}" | grep -v '^$' | sort -n | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }')
  echo "$build: median first world frame $median ms over $runs runs (${figures[$build]% })"
done
