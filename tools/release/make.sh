#!/usr/bin/env bash
# Makes the player builds: self-contained (no .NET needed where they run), ReadyToRun (less start-up compiling), and
# trimmed only in the framework assemblies that declare themselves safe to trim (TrimMode=partial; our assemblies, the
# packages' and anything reflection reaches stay whole, and System.Text.Json keeps its reflection path, which the saves
# and the services use).
#
#   tools/release/make.sh [RID ...]      default: linux-x64 win-x64
#
# Writes artifacts/brickfall-VERSION-linux-x64.tar.gz and artifacts/brickfall-VERSION-win-x64.zip, each holding one
# folder brickfall-VERSION-RID with the game, every native library the publish put out for that RID, the assets, the
# services' content and README.txt (Linux: also the menu entry and install.sh). VERSION is the VERSION file, followed
# by the commit unless the commit is tagged vVERSION, and by "-dirty" with uncommitted changes.
#
# Each platform builds in a folder of its own, artifacts/build/RID (every project's intermediate and output files),
# so one platform's trimmed and ahead-of-time compiled assemblies never end up in the other's archive, and neither
# the projects' own bin/ and obj/ (a plain Debug or Release build, one running at the same time included) nor the
# archive touch each other. One make.sh runs at a time. Every archive's program images are checked to be for its
# platform (check_images.py) before it is packed, and its sizes are printed for the README.
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
cd "$root"
here=tools/release

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)

base=$(tr -d '[:space:]' < VERSION)
commit=$(git rev-parse --short=8 HEAD 2>/dev/null || echo nogit)
if [ "$(git describe --tags --exact-match 2>/dev/null || true)" = "v$base" ]; then version=$base; else version=$base-$commit; fi
if ! git diff --quiet HEAD 2>/dev/null; then version=$version-dirty; fi

mkdir -p artifacts
exec 9>artifacts/.make.lock
flock 9
for rid in "${rids[@]}"; do
  name=brickfall-$version-$rid
  stage=artifacts/stage/$rid
  out=$stage/$name
  rm -rf "$stage"
  echo "release: publishing $name"
  dotnet publish src/Brickfall/Brickfall.csproj -c Release -r "$rid" --self-contained true -o "$out" -v q -nologo \
    --artifacts-path "$root/artifacts/build/$rid" \
    -p:PublishReadyToRun=true \
    -p:PublishTrimmed=true -p:TrimMode=partial -p:EnableTrimAnalyzer=false -p:SuppressTrimAnalysisWarnings=true \
    -p:JsonSerializerIsReflectionEnabledByDefault=true \
    -p:DebugType=none -p:GenerateDocumentationFile=false \
    -p:InformationalVersion="$version" -p:IncludeSourceRevisionInInformationalVersion=false

  # Every native library the dependency list names for this RID (Raylib, the runtime's own, any a package brings)
  # must have landed beside the program.
  python3 - "$out/Brickfall.deps.json" "$out" <<'PY'
import json, os, sys
deps, out = json.load(open(sys.argv[1])), sys.argv[2]
natives = sorted({os.path.basename(path)
                  for target in deps["targets"].values()
                  for library in target.values()
                  for path in library.get("native", {})})
missing = [n for n in natives if not os.path.exists(os.path.join(out, n))]
if missing: sys.exit("release: native libraries missing from the publish: " + ", ".join(missing))
if not any("raylib" in n for n in natives): sys.exit("release: no Raylib native library in the publish")
print("release: native libraries: " + " ".join(natives))
PY

  python3 "$here/check_images.py" "$rid" "$out"

  sed "s/@VERSION@/$version/" "$here/README-players.txt" > "$out/README.txt"
  case $rid in
    linux-*)
      cp "$here/linux/com.brickfall.game.desktop" "$out/"
      install -m 755 "$here/linux/install.sh" "$out/install.sh"
      chmod 755 "$out/Brickfall"
      archive=artifacts/$name.tar.gz
      rm -f "$archive"
      tar -C "$stage" --owner=0 --group=0 -czf "$archive" "$name"
      ;;
    win-*)
      archive=artifacts/$name.zip
      rm -f "$archive"
      (cd "$stage" && zip -qrX "$root/$archive" "$name")
      ;;
    *)
      echo "release: no archive kind for $rid" >&2
      exit 2
      ;;
  esac
  unpacked=$(du -sb "$out" | cut -f1)
  duckdb=$(stat -c %s "$out"/*duckdb.* | head -1)
  rm -rf "$stage"
  mb() { python3 -c "print(f'{$1 / 1e6:.1f}')"; }
  echo "release: $archive $(mb "$(stat -c %s "$archive")") MB, $(mb "$unpacked") MB unpacked, DuckDB's library $(mb "$duckdb") MB"
done
rmdir artifacts/stage 2>/dev/null || true
