#!/usr/bin/env bash
# The client's memory over world changes and fighting: the local service runs in a process of its own (so the
# client's resident memory is the client's alone), the client plays round trips Hub -> Wilds (a few swings at the
# first slimes) -> Hub for the given minutes, and every 30 s the probe writes the client's resident memory (VmRSS)
# beside what the client's own memory log says (managed heap, live textures and render targets).
#   bench/memory-probe.sh [minutes] [out-folder]    (under xvfb-run -a on a machine without a display; 30 by default)
# QUARN_PROBE_STAND=1 stands in the hub for the minutes instead of travelling.
# Extra client environment passes through (MALLOC_ARENA_MAX=2 bench/memory-probe.sh 30 ...).
set -euo pipefail
cd "$(dirname "$0")/.."
minutes=${1:-30}
out=${2:-$(mktemp -d -t quarn-memory-XXXX)}
mkdir -p "$out"
if [[ -z ${QUARN_PROBE_NO_BUILD:-} ]]; then
  dotnet build client/app -c Release -v q -nologo >/dev/null
  dotnet build devservice -c Release -v q -nologo >/dev/null
fi
# QUARN_PROBE_BIN runs copies of the binaries (a folder holding Quarn.Client/ and Quarn.DevService/), so that a
# build meanwhile does not change them under the run.
bin=${QUARN_PROBE_BIN:-$PWD/artifacts/bin}
client=$bin/Quarn.Client/release/quarn
service=$bin/Quarn.DevService/release/Quarn.DevService
home=$(mktemp -d -t quarn-memory-home-XXXX)
mkdir -p "$home/data" "$home/config/Quarn" "$home/state"
echo '{ "text": {}, "int": { "shown_credits": 1 }, "float": {} }' > "$home/config/Quarn/preferences.json"
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')

"$service" --port "$port" --state "$home/state" --world Hub > "$out/service.txt" 2>&1 &
svc=$!
cleanup() {
  [[ -n ${cpid:-} ]] && kill "$cpid" 2>/dev/null || true
  kill "$svc" 2>/dev/null || true
  wait 2>/dev/null || true
  rm -rf "$home"
}
trap cleanup EXIT
for _ in $(seq 100); do
  grep -q "$port" "$out/service.txt" 2>/dev/null && curl -s -o /dev/null "http://127.0.0.1:$port/" && break
  sleep 0.2
done

# A round trip takes 15 to 40 s with the machine's load; enough of them to fill the minutes, and the run is cut at the minutes.
trips=$(( minutes * 60 / 10 + 2 ))
# QUARN_PROBE_STAND=1 stands in the hub instead, for the memory of a client that only stands there.
[[ -n ${QUARN_PROBE_STAND:-} ]] && trips=0
{
  echo "wait-world Hub timeout=120"
  [[ $trips == 0 ]] && echo "wait $(( minutes * 60 + 60 ))"
  for ((i = 0; i < trips; i++)); do
    cat <<'TRIP'
walk-to 22 18 timeout=30
walk-to 22 36 timeout=40
walk-to 24 37 timeout=20
interact
wait-world Wilds timeout=60
wait 1
walk-to 50 12 2 timeout=30
attack-nearest Slime timeout=20
attack-nearest Slime timeout=20
attack-nearest Slime timeout=20
walk-to 48 5 timeout=40
interact
wait-world Hub timeout=60
wait 1
TRIP
  done
} > "$out/trips.play"

QUARN_MEMORY_LOG=$out/client-memory.tsv XDG_DATA_HOME=$home/data XDG_CONFIG_HOME=$home/config \
  "$client" --service "http://127.0.0.1:$port/" --play "$out/trips.play" --report "$out/report.json" \
  > "$out/client.txt" 2>&1 &
cpid=$!
start=$(date +%s)
printf 'seconds\trss_kb\tclient_log\n' > "$out/rss.tsv"
while kill -0 "$cpid" 2>/dev/null; do
  now=$(date +%s)
  (( now - start >= minutes * 60 )) && break
  rss=$(awk '/VmRSS/ {print $2}' "/proc/$cpid/status" 2>/dev/null || echo 0)
  last=$(tail -n 1 "$out/client-memory.tsv" 2>/dev/null || true)
  printf '%s\t%s\t%s\n' "$((now - start))" "$rss" "$last" >> "$out/rss.tsv"
  sleep 30
done
if kill -0 "$cpid" 2>/dev/null; then
  # A job started in the background of a script ignores SIGINT: the client ends on SIGTERM, writing its report.
  kill -TERM "$cpid"
  for _ in $(seq 150); do kill -0 "$cpid" 2>/dev/null || break; sleep 0.2; done
else
  echo "the client ended before the minutes were up: see $out/client.txt and $out/report.json" >&2
fi
cpid=
# The client's own record: the first five minutes, then the lowest and highest of each figure after them.
awk -F'\t' 'NR == 1 { for (i = 1; i <= NF; i++) name[i] = $i; next }
  { late = $1 >= 300; for (i = 2; i <= NF; i++) { k = late ? "after" : "first"; v = $i + 0
      if (!((k, i) in lo) || v < lo[k, i]) lo[k, i] = v; if (!((k, i) in hi) || v > hi[k, i]) hi[k, i] = v } }
  END { for (i = 2; i <= NF; i++) if (name[i] != "")
      printf "%-16s first 5 min %8d .. %-8d after %8d .. %-8d (band %d)\n", name[i], lo["first", i], hi["first", i], lo["after", i], hi["after", i], hi["after", i] - lo["after", i] }' \
  "$out/client-memory.tsv" | tee "$out/summary.txt"
echo "written to $out"
