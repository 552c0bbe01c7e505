#!/usr/bin/env python3
"""Prints how long the game takes from process start to the home screen (the log's "Load MainScene Complete!"),
for each way of starting it given, several runs each, interleaved, with the load average beside every run.

  DISPLAY=:N tools/release/measure_start.py [--runs 5] NAME=COMMAND ...
  e.g. release=/tmp/x/brickfall-0.9.0-linux-x64/Brickfall "run=dotnet run --project src/Brickfall --"

Every run gets a fresh data folder (--data-dir is appended), so each starts as a first start would, services and all.
"""
import argparse
import os
import shlex
import statistics
import subprocess
import sys
import tempfile
import time

MARKER = "Load MainScene Complete!"
FIRST_LINE = "Services:"


def one_run(command):
    with tempfile.TemporaryDirectory(prefix="brickfall-start-") as data:
        start = time.monotonic()
        process = subprocess.Popen(command + ["--verbose", "--data-dir", data], stdout=subprocess.PIPE,
                                   stderr=subprocess.DEVNULL, text=True, bufsize=1)
        first = home = None
        try:
            for line in process.stdout:
                now = time.monotonic() - start
                if first is None and FIRST_LINE in line:
                    first = now
                if MARKER in line:
                    home = now
                    break
        finally:
            process.terminate()
            try:
                process.wait(timeout=10)
            except subprocess.TimeoutExpired:
                process.kill()
                process.wait()
        return first, home


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--runs", type=int, default=5)
    parser.add_argument("variants", nargs="+", help="NAME=COMMAND")
    args = parser.parse_args()
    variants = [(v.split("=", 1)[0], shlex.split(v.split("=", 1)[1])) for v in args.variants]
    results = {name: [] for name, _ in variants}
    for i in range(args.runs):
        for name, command in variants:
            first, home = one_run(command)
            load = os.getloadavg()[0]
            results[name].append(home)
            shown = "never" if home is None else f"{home:.3f} s"
            print(f"run {i + 1} {name:>10}: home screen {shown} (first log line {first or float('nan'):.3f} s), load {load:.2f}", flush=True)
    print()
    for name, times in results.items():
        got = [t for t in times if t is not None]
        if got:
            print(f"{name:>10}: median {statistics.median(got):.3f} s, min {min(got):.3f} s, max {max(got):.3f} s over {len(got)} runs")
        else:
            print(f"{name:>10}: never reached the home screen")


if __name__ == "__main__":
    sys.exit(main())
