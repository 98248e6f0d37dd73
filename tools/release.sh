#!/usr/bin/env bash
# Makes the release build: a self-contained Linux x64 build of the game that runs without the
# .NET SDK or runtime, with its content, a .desktop entry, the icon and a per-user installer,
# as out/release/drawbreak-linux-x64/ and out/release/drawbreak-linux-x64.tar.gz. Then unpacks
# the archive in a clean folder and starts it with no .NET on PATH or DOTNET_ROOT: a headless
# launch, the content check, the level gate on a few levels and, with a display or xvfb-run, a
# window, so a build that trimming broke is never handed out.
# Usage: bash tools/release.sh [--skip-check]
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"
name=drawbreak-linux-x64
out="$repo/out/release"
dir="$out/$name"
skip_check=false
[ "${1:-}" = "--skip-check" ] && skip_check=true

rm -rf "$dir" "$out/$name.tar.gz"
mkdir -p "$out"
# One runtime (linux-x64), self-contained, trimmed. TrimMode=partial trims only the framework
# and the libraries that declare themselves trimmable: the game's own assemblies load their
# components, fields and actions by reflection from content, so they are kept whole, and the
# trim analysis warnings about that reflection are expected (the checks below prove the
# trimmed build plays). No debug symbols in a player's build.
dotnet publish "$repo/src/Drawbreak.Desktop" -c Release -r linux-x64 --self-contained true \
  -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true \
  -p:DebugType=none -p:DebugSymbols=false -p:GenerateDocumentationFile=false \
  -o "$dir" -nologo -v q
# The runtime's debugger, tracing and alternative-GC libraries are loaded only on request; a
# player's build does without them.
rm -f "$dir"/libmscordaccore.so "$dir"/libmscordbi.so "$dir"/libcoreclrtraceptprovider.so "$dir"/libclrgc.so "$dir"/libclrgcexp.so
cp "$repo/tools/release/drawbreak.desktop" "$repo/tools/release/install.sh" "$dir/"
chmod +x "$dir/install.sh" "$dir/drawbreak"
cp "$repo/content/icon/drawbreak.png" "$dir/drawbreak.png"
cp "$repo/content/fonts/OFL.txt" "$dir/FONT-LICENSE.txt"
tar -C "$out" -czf "$out/$name.tar.gz" "$name"

if ! $skip_check; then
  clean="$(mktemp -d)"
  trap 'rm -rf "$clean"' EXIT
  tar -C "$clean" -xzf "$out/$name.tar.gz"
  mkdir -p "$clean/empty-bin" "$clean/home"
  # Nothing of .NET reachable: an empty PATH, a DOTNET_ROOT that does not exist, a fresh HOME.
  run() {
    (cd "$clean" && env -i HOME="$clean/home" PATH="$clean/empty-bin" DOTNET_ROOT="$clean/no-dotnet" \
      "$clean/$name/drawbreak" "$@")
  }
  run --headless --frames 600 --data-dir "$clean/data" > "$clean/launch.txt"
  grep -q "Content loaded from $clean/$name/content" "$clean/launch.txt"
  run check-content > /dev/null
  run verify-levels --workers 2 level01 level24 level31 level40 > "$clean/gate.txt" || { cat "$clean/gate.txt"; exit 1; }
  # The window too, when a display or a virtual one is at hand (the display and its key kept, nothing else).
  window=(HOME="$clean/home" PATH="$clean/empty-bin" DOTNET_ROOT="$clean/no-dotnet"
    "$clean/$name/drawbreak" --data-dir "$clean/window" --dt 0.0166667 --screenshot "$clean/window.png" --at-frame 260)
  tried=""
  if [ -n "${DISPLAY:-}" ]; then
    tried=yes
    (cd "$clean" && env -i DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" "${window[@]}") > "$clean/window.txt" 2>&1 || true
  elif command -v xvfb-run > /dev/null; then
    tried=yes
    (cd "$clean" && xvfb-run -a -s "-screen 0 1080x1920x24" bash -c 'exec env -i DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" "$@"' _ "${window[@]}") \
      > "$clean/window.txt" 2>&1 || true
  fi
  if [ -n "$tried" ]; then
    [ -s "$clean/window.png" ] || { echo "the release build did not draw a window:"; cat "$clean/window.txt"; exit 1; } >&2
    echo "the window opened and drew frame 260"
  else
    echo "no display and no xvfb-run: the window was not tried"
  fi
  echo "checked in a clean folder without .NET: a headless launch, check-content, $(tail -n 1 "$clean/gate.txt")"
fi
echo "release build: $dir ($(du -sh "$dir" | cut -f1)), archive: $out/$name.tar.gz ($(du -h "$out/$name.tar.gz" | cut -f1))"
