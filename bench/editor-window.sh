#!/usr/bin/env bash
# The map editor in its window on large maps: for each side, the probe's map is written, opened with `--editor`, its
# ground filled from the middle, the fill undone and redone, and the editor left idle. Prints when the map's name
# showed in the file bar (seconds from the process's start: a 64 x 64 map is the start-up without a map), the editor's
# logged times from the open's start to the map set into the view and to its first drawn frame, the peak resident
# memory by then, the processor time over 8 idle seconds after the redo, and the whole run's peak.
#   bench/editor-window.sh [side ...]    (under xvfb-run -a on a machine without a display; 64 2048 4096 by default)
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build client/app -c Release -v q -nologo >/dev/null
dotnet build bench -c Release -v q -nologo >/dev/null
client=$PWD/artifacts/bin/Quarn.Client/release/quarn
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
hz=$(getconf CLK_TCK)
for side in "${@:-64 2048 4096}"; do
  for s in $side; do
    run=$work/$s; mkdir -p "$run/data" "$run/config"
    map=$run/map$s.map
    # The content set's grass with sand patches, as the editor will draw them.
    artifacts/bin/Quarn.Bench/release/Quarn.Bench --editor-probe-map "$s" "$map" 4096 4098
    # G takes the fill, the palette's second ground is chosen, the view's middle is filled; Ctrl+Z, Ctrl+Shift+Z.
    cat > "$run/probe.play" <<PLAY
wait-text map$s.map timeout=600
screenshot $run/opened.png
key g
wait 0.5
click 1160 145
wait 0.5
click 640 400
wait 2
key-down ctrl
key z
key-up ctrl
wait 2
key-down ctrl
key-down shift
key z
key-up shift
key-up ctrl
wait 2
screenshot $run/redone.png
wait 14
quit
PLAY
    start=$(date +%s.%N)
    XDG_DATA_HOME=$run/data XDG_CONFIG_HOME=$run/config /usr/bin/time -v -o "$run/time.txt" \
      "$client" --editor "$map" --play "$run/probe.play" > "$run/out.txt" 2>&1 &
    timer=$!
    sleep 1
    pid=$(pgrep -P $timer | head -1)
    while kill -0 "$pid" 2>/dev/null && [[ ! -f $run/opened.png ]]; do sleep 0.05; done
    atopen=$(awk '/VmHWM/ {print $2}' "/proc/$pid/status")
    while kill -0 "$pid" 2>/dev/null && [[ ! -f $run/redone.png ]]; do sleep 0.1; done
    opened=$(echo "$(stat -c %.3Y "$run/opened.png") - $start" | bc -l)
    # The editor's log: the file read and set into the view, and the first frame drawn with it, from the open's start.
    log=$run/data/Quarn/quarn.log
    readin=$(grep -m1 -o 'Opened the map .* in [0-9]* ms' "$log" | grep -o '[0-9]* ms$')
    drawn=$(grep -m1 -o 'was drawn [0-9]* ms after' "$log" | grep -o '[0-9]* ms')
    sleep 2
    t0=$(awk '{print $14+$15}' "/proc/$pid/stat"); w0=$(date +%s.%N)
    sleep 8
    t1=$(awk '{print $14+$15}' "/proc/$pid/stat"); w1=$(date +%s.%N)
    wait $timer
    peak=$(awk '/Maximum resident/ {print $6}' "$run/time.txt")
    printf '%s x %s: name shown %.2f s after the start; drawn %s after the open began (read and set into the view in %s); %d MB resident at most by then; idle %.1f %% of one core; peak %d MB resident\n' \
      "$s" "$s" "$opened" "$drawn" "$readin" "$((atopen / 1024))" "$(echo "($t1 - $t0) / $hz / ($w1 - $w0) * 100" | bc -l)" "$((peak / 1024))"
  done
done
