#!/usr/bin/env bash
# Checks the player builds as players get them. make.sh with no arguments, as the README gives it, makes both (Linux,
# then Windows). Each archive is unpacked into an empty temporary folder and its program images are checked to be for
# its platform. The Linux build is started with no .NET on the PATH and a fresh data folder, 20 autoplay turns
# headless; its summary line must equal the one of the game built from the source for the same seed (the wall-clock
# figures aside), and so must the Windows build's under Wine where Wine is installed. Each is also started unbounded,
# and its embedded services must answer. Afterwards the plain Debug and
# Release builds must still run (the release builds in folders of their own).
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
cd "$root"
seed=7
turns=20
args=(--headless --autoplay --turns "$turns" --seed "$seed")

tools/release/make.sh
linux_archive=$(ls -t artifacts/brickfall-*-linux-x64.tar.gz | head -1)
windows_archive=$(ls -t artifacts/brickfall-*-win-x64.zip | head -1)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
tar -C "$work" -xzf "$linux_archive"
python3 -c 'import sys, zipfile; zipfile.ZipFile(sys.argv[1]).extractall(sys.argv[2])' "$windows_archive" "$work"
linux=$(echo "$work"/brickfall-*-linux-x64)
windows=$(echo "$work"/brickfall-*-win-x64)
python3 tools/release/check_images.py linux-x64 "$linux"
python3 tools/release/check_images.py win-x64 "$windows"

strip_clock() { grep '^autoplay ' | sed -E 's/ (wall_s|speedup)=[^ ]*//g'; }
built_summary() {
  local configuration=$1 dll=src/Brickfall/bin/$1/net10.0/Brickfall.dll
  dotnet build src/Brickfall/Brickfall.csproj -c "$configuration" -v q -nologo >/dev/null
  dotnet "$dll" "${args[@]}" --data-dir "$work/data-$configuration" | strip_clock
}

echo "release check: $("$linux/Brickfall" --version) from $linux_archive"
# An empty PATH and no DOTNET_ROOT: nothing of an installed .NET can be found, as on a player's machine.
mkdir "$work/empty-path"
released=$(cd "$work" && env -u DOTNET_ROOT -u DOTNET_HOST_PATH PATH="$work/empty-path" "$linux/Brickfall" "${args[@]}" --data-dir "$work/data-release" | strip_clock)
debug=$(built_summary Debug)
release=$(built_summary Release)
echo "release check: linux-x64 archive: $released"
echo "release check: Debug build:       $debug"
echo "release check: Release build:     $release"
failed=0
[ "$released" = "$debug" ] || { echo "release check: the Linux archive played differently from the built game" >&2; failed=1; }
[ "$release" = "$debug" ] || { echo "release check: the plain Release build played differently from the Debug build" >&2; failed=1; }
# Started unbounded, each archive's game prints where its embedded services answer, and they must answer.
(cd "$work" && python3 "$root/tools/release/services_answer.py" "$work/services-linux.log" "$work/services-linux" \
  env -u DOTNET_ROOT -u DOTNET_HOST_PATH PATH="$work/empty-path" "$linux/Brickfall") | sed 's/^/release check: linux-x64 archive: /' || failed=1

if command -v wine >/dev/null 2>&1; then
  # A Wine prefix of its own (made on first use, a few seconds), so no earlier Wine setting of the machine plays along;
  # its server is waited for before the folder goes. Without a display, making the prefix cannot stop at a dialog.
  export WINEPREFIX="$work/wine" WINEDEBUG=-all
  unset DISPLAY WAYLAND_DISPLAY
  windowed=$(cd "$work" && wine "$windows/Brickfall.exe" "${args[@]}" --data-dir "$work/data-wine" 2>"$work/wine.err" | tr -d '\r' | strip_clock) || true
  wineserver -w 2>/dev/null || true
  [ -n "$windowed" ] || { echo "release check: the Windows archive printed no summary under Wine:" >&2; cat "$work/wine.err" >&2; }
  echo "release check: win-x64 (Wine):    $windowed"
  [ "$windowed" = "$debug" ] || { echo "release check: the Windows archive played differently under Wine" >&2; failed=1; }
  (cd "$work" && python3 "$root/tools/release/services_answer.py" "$work/services-wine.log" "$work/services-wine" wine "$windows/Brickfall.exe") \
    | sed 's/^/release check: win-x64 (Wine): /' || failed=1
  wineserver -w 2>/dev/null || true
else
  echo "release check: Wine is not installed; the Windows archive's images were checked, not run"
fi
[ "$failed" = 0 ] || exit 1
echo "release check: same summary"
