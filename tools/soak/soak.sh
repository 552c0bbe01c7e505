#!/usr/bin/env bash
# Memory soak: headless autoplay for a while, resident memory sampled from /proc every 10 s.
# Usage: tools/soak/soak.sh [seconds=900] [build-dir=src/Brickfall/bin/Release/net10.0]
# Prints one line per sample and, at the end, RSS after the first minute, at the end and the peak.
set -euo pipefail
cd "$(dirname "$0")/../.."
duration=${1:-900}
build=${2:-src/Brickfall/bin/Release/net10.0}
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

dotnet "$build/Brickfall.dll" --headless --autoplay --seed 7 --data-dir "$data" >"$data/out.txt" 2>&1 &
pid=$!
rss() { awk '/^VmRSS:/ { print int($2 / 1024) }' "/proc/$pid/status" 2>/dev/null || echo 0; }

start=$(date +%s)
after_minute=""
peak=0
while kill -0 "$pid" 2>/dev/null; do
  sleep 10
  now=$(( $(date +%s) - start ))
  mb=$(rss)
  [ "$mb" -gt "$peak" ] && peak=$mb
  [ -z "$after_minute" ] && [ "$now" -ge 60 ] && after_minute=$mb
  echo "t=${now}s rss=${mb}MB"
  if [ "$now" -ge "$duration" ]; then
    end=$mb
    kill -TERM "$pid"
    wait "$pid" || true
    break
  fi
done
turns=$(grep -ho "autoplay turns=[0-9]* floor=[0-9]*" "$data/out.txt" "$data"/log*.txt 2>/dev/null | tail -1 || true)
echo "soak: ${duration}s rss_after_1min=${after_minute}MB rss_end=${end:-?}MB peak=${peak}MB ${turns}"
