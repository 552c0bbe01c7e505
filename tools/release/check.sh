#!/usr/bin/env bash
# Checks the Linux player build as a player gets it: made by make.sh, unpacked into an empty temporary folder, started
# with no .NET on the PATH and a fresh data folder, 20 autoplay turns headless. Its summary line must equal the one
# of the game built from the source for the same seed (the wall-clock figures aside).
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
cd "$root"
seed=7
turns=20
args=(--headless --autoplay --turns "$turns" --seed "$seed")

tools/release/make.sh linux-x64
archive=$(ls -t artifacts/brickfall-*-linux-x64.tar.gz | head -1)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
tar -C "$work" -xzf "$archive"
game=$(echo "$work"/brickfall-*-linux-x64/Brickfall)

echo "release check: $("$game" --version) from $archive"
# An empty PATH and no DOTNET_ROOT: nothing of an installed .NET can be found, as on a player's machine.
mkdir "$work/empty-path"
released=$(cd "$work" && env -u DOTNET_ROOT -u DOTNET_HOST_PATH PATH="$work/empty-path" "$game" "${args[@]}" --data-dir "$work/data-release" | grep '^autoplay ')

dll=src/Brickfall/bin/Debug/net10.0/Brickfall.dll
[ -f "$dll" ] || dotnet build src/Brickfall/Brickfall.csproj -v q -nologo
built=$(dotnet "$dll" "${args[@]}" --data-dir "$work/data-built" | grep '^autoplay ')

strip_clock() { sed -E 's/ (wall_s|speedup)=[^ ]*//g'; }
echo "release check: release: $released"
echo "release check: built:   $built"
if [ "$(strip_clock <<<"$released")" != "$(strip_clock <<<"$built")" ]; then
  echo "release check: the release build played differently from the built game" >&2
  exit 1
fi
echo "release check: same summary"
