#!/usr/bin/env bash
# Times the start from process start to the first frame and to the first world frame, each run on a fresh data
# folder: the debug build as the tests use it and the build published for this platform (release, precompiled),
# against raylib opening its window alone (the baseline, `Quarn.Bench --raw-window`), alternately in one series so
# all of them share the machine's load. The client takes the debug road (a new guest, a new character, the first
# world of the local game server); client switches after the run count are passed on (--world Hub chooses the
# world). With STARTUP_BEFORE=DIR the builds of another checkout (an earlier commit, built here the same way) run
# in the same series, for a before and after; with STARTUP_MARKS=1 every run's marks are printed too.
#   bench/startup.sh [runs] [client switches]    (under xvfb-run -a on a machine without a display)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
shift || true
build() {
  (cd "$1" && dotnet build client/app -c Debug -v q -nologo >/dev/null &&
    dotnet publish client/app -c Release -r linux-x64 --self-contained false -o artifacts/startup-published -v q -nologo >/dev/null)
}
build .
dotnet build bench -c Debug -v q -nologo >/dev/null
declare -A bins=([debug]=artifacts/bin/Quarn.Client/debug/quarn [published]=artifacts/startup-published/quarn)
builds=(debug published)
if [[ -n ${STARTUP_BEFORE:-} ]]; then
  build "$STARTUP_BEFORE"
  bins[before-debug]=$STARTUP_BEFORE/artifacts/bin/Quarn.Client/debug/quarn
  bins[before-published]=$STARTUP_BEFORE/artifacts/startup-published/quarn
  builds=(before-debug debug before-published published)
fi
raw=artifacts/bin/Quarn.Bench/debug/Quarn.Bench
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
declare -A figures
median() {
  tr ' ' '\n' <<<"$1" | grep -v '^$' | sort -n | awk '{ a[NR] = $1 } END { if (NR == 0) print "-"; else print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'
}
mark() { awk -v name="$1" '{ line = $0; sub(/^ +/, "", line) } index(line, name " ") == 1 && $NF ~ /^[0-9]+$/ { print $NF; exit }' <<<"$2"; }
echo "commit $(git rev-parse --short HEAD)${STARTUP_BEFORE:+, before: $(git -C "$STARTUP_BEFORE" rev-parse --short HEAD 2>/dev/null || echo "$STARTUP_BEFORE")}; $(nproc) cores; load before: $(cut -d' ' -f1-3 /proc/loadavg)"
for ((i = 1; i <= runs; i++)); do
  out=$("$raw" --raw-window 2>&1)
  rawFirst=$(grep -o 'first frame [0-9]*' <<<"$out" | awk '{ print $3 }')
  echo "run $i raw: first frame $rawFirst ms"
  figures[raw_first]+="$rawFirst "
  for build in "${builds[@]}"; do
    rm -rf "$work/home"; mkdir -p "$work/home/data" "$work/home/config"
    out=$(XDG_DATA_HOME="$work/home/data" XDG_CONFIG_HOME="$work/home/config" "${bins[$build]}" --startup-timing "$@" 2>&1)
    first=$(mark "first frame" "$out")
    shown=$(mark "first frame shown" "$out")
    world=$(mark "first world frame" "$out")
    sync=$(grep -o 'data sync: [0-9]* files in [0-9]* ms' <<<"$out" | head -1 || true)
    echo "run $i $build: first frame ${first:--} ms (shown ${shown:--}), first world frame ${world:--} ms; $sync"
    if [[ ${STARTUP_MARKS:-0} == 1 ]]; then
      sed -n '/^startup timing/,$p' <<<"$out" | sed 's/^/    /'
    fi
    figures[${build}_first]+="$first "
    figures[${build}_world]+="$world "
  done
done
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"
rawMedian=$(median "${figures[raw_first]}")
echo "raw raylib window: median first frame $rawMedian ms over $runs runs (${figures[raw_first]% })"
for build in "${builds[@]}"; do
  firstMedian=$(median "${figures[${build}_first]}")
  echo "$build: median first frame $firstMedian ms ($(awk -v a="$firstMedian" -v b="$rawMedian" 'BEGIN { printf "%.2f", a / b }')x raw; ${figures[${build}_first]% })," \
    "median first world frame $(median "${figures[${build}_world]}") ms (${figures[${build}_world]% })"
done
