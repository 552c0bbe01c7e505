#!/usr/bin/env python3
"""Starts a player build's game headless and unbounded (it then prints where its embedded services answer), asks
those services for their health, the gate's answer, the remote parameters and the maker's console, and stops the game.

    services_answer.py LOG_FILE DATA_DIR PROGRAM [ARG ...]

Exit 0 when every route answered as it should, 1 otherwise (with what went wrong)."""
import re, subprocess, sys, time, urllib.request

ROUTES = [("/healthz", b"ok"), ("/watch/cat.php", b"is_hit"), ("/remote_config/params.json", b"ad_provider"), ("/console", b"<")]


def main():
    log_path, data_dir, command = sys.argv[1], sys.argv[2], sys.argv[3:]
    with open(log_path, "wb") as log:
        game = subprocess.Popen(command + ["--headless", "--data-dir", data_dir], stdout=log, stderr=subprocess.STDOUT)
        try:
            return ask(log_path, game)
        finally:
            game.terminate()
            try:
                game.wait(20)
            except subprocess.TimeoutExpired:
                game.kill()
                game.wait()


def ask(log_path, game):
    deadline = time.monotonic() + 90
    url = None
    while url is None:
        if time.monotonic() > deadline or game.poll() is not None:
            print(f"services: the game printed no services address (exit {game.poll()}):\n" + open(log_path, errors="replace").read())
            return 1
        found = re.search(rb"the services are at (http://127\.0\.0\.1:\d+)", open(log_path, "rb").read())
        url = found and found.group(1).decode()
        time.sleep(0.2)
    failures = []
    for route, expected in ROUTES:
        body, problem = None, None
        while body is None and time.monotonic() < deadline:
            try:
                with urllib.request.urlopen(url + route, timeout=10) as answer:
                    body = answer.read()
            except OSError as e:  # not listening yet, or an HTTP error
                problem = e
                time.sleep(0.2)
        if body is None or expected not in body:
            failures.append(f"{route}: {problem if body is None else body[:80]!r}")
    if failures:
        print(f"services at {url}: " + "; ".join(failures))
        return 1
    print(f"services at {url}: " + ", ".join(route for route, _ in ROUTES) + " answered")
    return 0


if __name__ == "__main__":
    sys.exit(main())
