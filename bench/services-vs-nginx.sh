#!/usr/bin/env bash
# Our services against Debian's nginx serving the same content folder, in one run: wrk with 4 threads and 50
# connections, RUNS runs of SECONDS_PER_RUN each per server and path, taken in turn (nginx, ours, nginx, ours, ...).
# Prints min/median/max requests per second and p99 latency for each, the ratio ours/nginx, and the load average;
# then one line per route, "content route=… ratio_to_nginx=… p99_ms=… nginx_p99_ms=…" (medians of the runs).
# Usage: bench/services-vs-nginx.sh [services checkout, default this one]
set -euo pipefail
cd "$(dirname "$0")/.."
checkout=$(realpath "${1:-.}")
runs=${RUNS:-3}
seconds=${SECONDS_PER_RUN:-10}
for tool in nginx wrk python3; do
  command -v "$tool" >/dev/null 2>&1 || { echo "bench: $tool is not installed"; exit 1; }
done

work=$(mktemp -d)
chmod 755 "$work"
services_pid=""
cleanup() {
  [ -f "$work/nginx.pid" ] && kill "$(cat "$work/nginx.pid")" 2>/dev/null || true
  [ -n "$services_pid" ] && kill $services_pid 2>/dev/null || true
  sleep 0.5
  rm -rf "$work"
}
trap cleanup EXIT

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }
wait_for() { for _ in $(seq 100); do curl -fs -o /dev/null "$1" && return 0; sleep 0.1; done; echo "bench: $1 never answered"; exit 1; }

content="$work/content"
cp -r "$checkout/src/Brickfall.Services/content" "$content"
chmod -R a+rX "$content"

dotnet publish -c Release --nologo -v q -o "$work/services" "$checkout/src/Brickfall.Services" >/dev/null
ours_port=$(free_port)
"$work/services/Brickfall.Services" --port "$ours_port" --content "$content" >/dev/null 2>&1 &
services_pid=$!
# A second instance of ours in the other scheduling, where the checkout has one: "--pooled-io" (every request on the
# thread pool; the default runs content on the socket threads) in this tree, "--inline-io" in older ones.
servers="nginx ours"
second=""
if grep -q -- '--pooled-io' "$checkout/src/Brickfall.Services/Program.cs"; then
  second=ours-pooled flag=--pooled-io
elif grep -q -- '--inline-io' "$checkout/src/Brickfall.Services/Program.cs"; then
  second=ours-inline flag=--inline-io
fi
if [ -n "$second" ]; then
  second_port=$(free_port)
  "$work/services/Brickfall.Services" --port "$second_port" --content "$content" "$flag" >/dev/null 2>&1 &
  services_pid="$services_pid $!"
  servers="$servers $second"
fi

nginx_port=$(free_port)
mkdir -p "$work/nginx"
sed -e "s|@PORT@|$nginx_port|g" -e "s|@ROOT@|$content|g" -e "s|@PREFIX@|$work/nginx|g" -e "s|@WORKERS@|auto|g" \
  bench/services-nginx.conf.in >"$work/nginx/nginx.conf"
nginx -p "$work/nginx" -c "$work/nginx/nginx.conf" -e "$work/nginx/error.log" -g "pid $work/nginx.pid;"

wait_for "http://127.0.0.1:$ours_port/remote_config/conf/normal.conf"
wait_for "http://127.0.0.1:$nginx_port/remote_config/conf/normal.conf"
[ -z "${second_port:-}" ] || wait_for "http://127.0.0.1:$second_port/remote_config/conf/normal.conf"
port_of() { case "$1" in nginx) echo "$nginx_port" ;; ours) echo "$ours_port" ;; *) echo "$second_port" ;; esac; }

# One wrk run: "requests_per_second p99_ms".
measure() {
  wrk -t4 -c50 -d"${seconds}s" --latency "$1" | awk '
    /Requests\/sec/ { rps = $2 }
    $1 == "99%" { v = $2; if (v ~ /us$/) { sub(/us$/, "", v); v /= 1000 } else if (v ~ /ms$/) { sub(/ms$/, "", v) } else if (v ~ /s$/) { sub(/s$/, "", v); v *= 1000 } p99 = v }
    END { printf "%.0f %.2f\n", rps, p99 }'
}

median() { sort -g | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }

# "min/median/max" of a column of numbers.
spread() { sort -g | awk '{ a[NR] = $1 } END { printf "%s/%s/%s", a[1], a[int((NR + 1) / 2)], a[NR] }'; }

# Warm-up, not counted: our server's code is compiled as it first runs, and tiered up after a while.
paths="/remote_config/conf/normal.conf /remote_config/icon/lanternhop.png /remote_config/pic/lanternhop_1.png /watch/cat.php"
route_of() { case "$1" in */conf/*) echo catalogue ;; */icon/*) echo icon ;; */pic/*) echo picture ;; *) echo gate ;; esac; }

for path in $paths; do
  for who in $servers; do wrk -t4 -c50 -d3s "http://127.0.0.1:$(port_of "$who")$path" >/dev/null; done
done

echo "load start loadavg=$(cut -d' ' -f1-3 /proc/loadavg | tr ' ' /) cores=$(nproc)"
: >"$work/content.lines"
for path in $paths; do
  for who in $servers; do : >"$work/$who.runs"; done
  for _ in $(seq "$runs"); do
    for who in $servers; do measure "http://127.0.0.1:$(port_of "$who")$path" >>"$work/$who.runs"; done
  done
  for who in $servers; do
    echo "services path=$path server=$who rps=$(cut -d' ' -f1 "$work/$who.runs" | spread) p99_ms=$(cut -d' ' -f2 "$work/$who.runs" | spread)"
  done
  nginx_median=$(cut -d' ' -f1 "$work/nginx.runs" | median)
  for who in $servers; do
    [ "$who" = nginx ] && continue
    echo "services path=$path server=$who ratio_over_nginx=$(awk -v o="$(cut -d' ' -f1 "$work/$who.runs" | median)" -v n="$nginx_median" 'BEGIN { printf "%.2f", o / n }')"
  done
  echo "content route=$(route_of "$path") ratio_to_nginx=$(awk -v o="$(cut -d' ' -f1 "$work/ours.runs" | median)" -v n="$nginx_median" 'BEGIN { printf "%.2f", o / n }') p99_ms=$(cut -d' ' -f2 "$work/ours.runs" | median) nginx_p99_ms=$(cut -d' ' -f2 "$work/nginx.runs" | median) rps=$(cut -d' ' -f1 "$work/ours.runs" | median) nginx_rps=$nginx_median" >>"$work/content.lines"
done
cat "$work/content.lines"
echo "load end loadavg=$(cut -d' ' -f1-3 /proc/loadavg | tr ' ' /) cores=$(nproc)"
