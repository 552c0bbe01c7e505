#!/usr/bin/env bash
# Where our server's CPU goes under the nginx bench's load (wrk, 4 threads, 50 connections) on one path: perf samples
# of the server process for 5 s, summed by where the code lives (kernel, Kestrel, runtime, our code, ...).
# Usage: bench/services-profile.sh [path, default an icon] [extra server arguments, e.g. --inline-io]
set -euo pipefail
cd "$(dirname "$0")/.."
path=${1:-/remote_config/icon/lanternhop.png}
shift || true
for tool in perf wrk python3; do
  command -v "$tool" >/dev/null 2>&1 || { echo "profile: $tool is not installed"; exit 1; }
done
work=$(mktemp -d)
pid=""
cleanup() { [ -n "$pid" ] && kill "$pid" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT

dotnet publish -c Release --nologo -v q -o "$work/services" src/Brickfall.Services >/dev/null
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
# A perf map names the compiled .NET methods; without W^X double mapping perf can find them.
DOTNET_PerfMapEnabled=1 DOTNET_EnableWriteXorExecute=0 "$work/services/Brickfall.Services" --port "$port" "$@" >/dev/null 2>&1 &
pid=$!
sleep 3
wrk -t4 -c50 -d4s "http://127.0.0.1:$port$path" >/dev/null
wrk -t4 -c50 -d7s "http://127.0.0.1:$port$path" >"$work/wrk.txt" &
load=$!
sleep 1
perf record -F 499 -g -p "$pid" -o "$work/perf.data" -- sleep 5 >/dev/null 2>&1 || true
wait "$load"
echo "profile path=$path $(grep Requests/sec "$work/wrk.txt") loadavg=$(cut -d' ' -f1-3 /proc/loadavg | tr ' ' /)"
perf report -i "$work/perf.data" --no-children --sort dso,symbol --stdio -g none 2>/dev/null | python3 -c '
import collections, re, sys
share = collections.Counter()
for line in sys.stdin:
    m = re.match(r"\s*([\d.]+)%\s+(.*)", line)
    if not m:
        continue
    pct, rest = float(m.group(1)), m.group(2)
    if "[kernel" in rest: where = "kernel"
    elif "libcoreclr" in rest or "libclrjit" in rest: where = "runtime, native (GC, thread pool, JIT)"
    elif "[Brickfall.Services]" in rest: where = "Brickfall.Services"
    elif "[OpenTelemetry" in rest: where = "OpenTelemetry"
    elif re.search(r"Kestrel|\[System.Net.Sockets|\[System.IO.Pipelines", rest): where = "Kestrel, sockets, pipelines"
    elif re.search(r"\[Microsoft.AspNetCore|\[Microsoft.Extensions", rest): where = "ASP.NET Core hosting, routing, HTTP"
    elif re.search(r"\[System[.\]]", rest): where = "base library (threads, tasks, strings, files)"
    else: where = "libc and the rest"
    share[where] += pct
for where, pct in share.most_common():
    print(f"profile share={pct:.1f}% where={where}")
'
perf report -i "$work/perf.data" --children --sort symbol --stdio -g none 2>/dev/null |
  awk '/\[k\] (__x64_sys_(sendto|recvfrom|sched_yield|epoll_wait|futex)|__se_sys_newlstat) / { for (i = 1; i < NF; i++) if ($i == "[k]") print "profile syscall=" $(i + 1) " share_with_children=" $1 }'
