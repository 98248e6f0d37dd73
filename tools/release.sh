#!/usr/bin/env bash
# Makes the release builds: self-contained builds of the game that run without the .NET SDK or
# runtime, each with the content and only its own system's native libraries, under out/release/:
#   linux-x64  drawbreak-linux-x64/ and .tar.gz: a .desktop entry, the icon and a per-user installer
#   win-x64    drawbreak-win-x64/ and .zip: Drawbreak.exe with the icon and version information
#   osx-arm64, osx-x64
#              drawbreak-osx-*/Drawbreak.app and .zip: the bundle with its Info.plist and .icns icon
# Every build is checked for structure: only natives of its own system and architecture, and
# the Windows executable's resources and the macOS bundles' plist keys and code signatures. Then
# each archive that can be started here is unpacked in a clean folder and started with no .NET
# on PATH or DOTNET_ROOT: a headless launch, the content check, the level gate on a few levels
# and a window (with a display or xvfb-run) whose screenshot must show a picture, so a build
# that trimming broke is never handed out. The Windows build runs under Wine (Debian's wine64);
# without Wine that step is skipped, saying so. The macOS builds cannot be started here.
# Usage: bash tools/release.sh [--skip-check] [linux-x64|win-x64|osx-arm64|osx-x64 ...]
#        (default: all four; --skip-check skips the starts, never the structure checks)
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"
out="$repo/out/release"
project="$repo/src/Drawbreak.Desktop"
build_checks=(python3 "$repo/tools/release/build_checks.py")
levels=(level01 level24 level31 level40)
skip_check=false
rids=()
for arg in "$@"; do
  case "$arg" in
    --skip-check) skip_check=true ;;
    linux-x64 | win-x64 | osx-arm64 | osx-x64) rids+=("$arg") ;;
    *) echo "usage: bash tools/release.sh [--skip-check] [linux-x64|win-x64|osx-arm64|osx-x64 ...]" >&2; exit 2 ;;
  esac
done
[ "${#rids[@]}" -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)

fail() { echo "release: $*" >&2; exit 1; }
for tool in python3 file zip unzip; do
  command -v "$tool" > /dev/null || fail "$tool is needed (Debian: apt-get install $tool)"
done

mkdir -p "$out"
clean="$(mktemp -d)"
trap 'rm -rf "$clean"' EXIT
props="$(dotnet msbuild "$project" -nologo -getProperty:Version -getProperty:Product -getProperty:Copyright)"
prop() { python3 -c 'import json, sys; print(json.load(sys.stdin)["Properties"][sys.argv[1]])' "$1" <<< "$props"; }
version="$(prop Version)" product="$(prop Product)" copyright="$(prop Copyright)"
icons="$out/icons"
python3 "$repo/tools/release/icons.py" "$repo/content/icon/drawbreak.png" "$icons"

# publish RID DIR [ARGS...]: one runtime, self-contained, trimmed. TrimMode=partial trims only the
# framework and the libraries that declare themselves trimmable: the game's own assemblies load
# their components, fields and actions by reflection from content, so they are kept whole, and
# the trim analysis warnings about that reflection are expected (the checks below prove the
# trimmed build plays). No debug symbols in a player's build. ReadyToRun compiles the framework
# and the game ahead of time: a launch then JIT-compiles almost nothing (headless start 0.26 s
# instead of 0.58 s, 0.78 times the framework-dependent build) for about 22 MB more unpacked.
publish() {
  local rid="$1" dir="$2"
  shift 2
  rm -rf "$dir"
  dotnet publish "$project" -c Release -r "$rid" --self-contained true \
    -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true -p:PublishReadyToRun=true \
    -p:DebugType=none -p:DebugSymbols=false -p:GenerateDocumentationFile=false \
    -o "$dir" -nologo -v q "$@"
  # The runtime's debugger, tracing and alternative-GC libraries are loaded only on request, and
  # the native packages' symbol files (over 100 MB on Windows) only by a debugger: a player's
  # build does without them.
  local lib
  for lib in mscordaccore mscordbi coreclrtraceptprovider clrgc clrgcexp; do
    rm -f "$dir/lib$lib.so" "$dir/lib$lib.dylib" "$dir/$lib.dll"
  done
  rm -f "$dir"/mscordaccore_*.dll "$dir"/Microsoft.DiaSymReader.Native.*.dll
  find "$dir" -name '*.pdb' -delete
  cp "$repo/content/fonts/OFL.txt" "$dir/FONT-LICENSE.txt"
}

# natives_only RID DIR SYSTEM ARCH: every native file in DIR is SYSTEM's (ELF, PE or Mach-O) and
# holds ARCH (as `file` names it); managed assemblies are PE files of any system.
natives_only() {
  local rid="$1" dir="$2" system="$3" arch="$4" count=0 path desc
  while IFS= read -r -d '' path; do
    desc="$(file -b "$path")"
    case "$desc" in
      *"Mono/.Net assembly"*) continue ;;
      ELF* | PE32* | Mach-O*) ;;
      *) continue ;;
    esac
    [[ "$desc" == "$system"* && "$desc" == *"$arch"* ]] \
      || fail "$rid: the build holds a native file not for $system $arch: ${path#"$dir/"} ($desc)"
    count=$((count + 1))
  done < <(find "$dir" -type f -print0)
  echo "$rid: $count native files, all $system $arch"
}

# unpack ARCHIVE: a fresh folder under the clean one with the archive unpacked in it.
unpack() {
  local into
  into="$(mktemp -d "$clean/unpacked.XXXX")"
  case "$1" in
    *.tar.gz) tar -C "$into" -xzf "$1" ;;
    *.zip) unzip -q "$1" -d "$into" ;;
  esac
  echo "$into"
}

# on_screen COMMAND...: runs COMMAND with the display and its key only (nothing else of this
# environment), under xvfb-run when there is no display; false when neither is at hand.
on_screen() {
  if [ -n "${DISPLAY:-}" ]; then
    env -i DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" "$@"
  elif command -v xvfb-run > /dev/null; then
    xvfb-run -a -s "-screen 0 1080x1920x24" bash -c 'exec env -i DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" "$@"' _ "$@"
  else
    return 2
  fi
}

sizes=()
record() { sizes+=("$(printf '%-34s %6s unpacked, %6s archive' "${1#"$out/"}" "$(du -sh "$1" | cut -f1)" "$(du -h "$2" | cut -f1)")"); }

release_linux() {
  local name=drawbreak-linux-x64 dir="$out/drawbreak-linux-x64"
  rm -f "$out/$name.tar.gz"
  publish linux-x64 "$dir"
  cp "$repo/tools/release/drawbreak.desktop" "$repo/tools/release/install.sh" "$dir/"
  chmod +x "$dir/install.sh" "$dir/drawbreak"
  cp "$repo/content/icon/drawbreak.png" "$dir/drawbreak.png"
  tar -C "$out" -czf "$out/$name.tar.gz" "$name"
  natives_only linux-x64 "$dir" ELF x86-64
  record "$dir" "$out/$name.tar.gz"
  $skip_check && return

  local here
  here="$(unpack "$out/$name.tar.gz")"
  mkdir -p "$here/empty-bin" "$here/home"
  # Nothing of .NET reachable: an empty PATH, a DOTNET_ROOT that does not exist, a fresh HOME.
  local bare=(HOME="$here/home" PATH="$here/empty-bin" DOTNET_ROOT="$here/no-dotnet" "$here/$name/drawbreak")
  run() { (cd "$here" && env -i "${bare[@]}" "$@"); }
  run --headless --frames 600 --data-dir "$here/data" > "$here/launch.txt"
  grep -q "Content loaded from $here/$name/content" "$here/launch.txt" || { cat "$here/launch.txt"; fail "linux-x64: the headless launch did not load its own content"; }
  run check-content > /dev/null
  run verify-levels --workers 2 "${levels[@]}" > "$here/gate.txt" || { cat "$here/gate.txt"; fail "linux-x64: the level gate failed"; }
  local window="no display and no xvfb-run: the window was not tried"
  if (cd "$here" && on_screen "${bare[@]}" --data-dir "$here/window" --dt 0.0166667 --screenshot "$here/window.png" --at-frame 260) > "$here/window.txt" 2>&1 || [ -e "$here/window.png" ]; then
    [ -s "$here/window.png" ] || { cat "$here/window.txt"; fail "linux-x64: the build did not draw a window"; }
    window="the window drew frame 260: $("${build_checks[@]}" drawn "$here/window.png")"
  elif [ -n "${DISPLAY:-}" ] || command -v xvfb-run > /dev/null; then
    cat "$here/window.txt"
    fail "linux-x64: the window did not open"
  fi
  echo "linux-x64, checked in a clean folder without .NET: a headless launch, check-content, $(tail -n 1 "$here/gate.txt"); $window"
}

# The Wine loader: Debian's wine64 package does not put it on PATH.
find_wine() {
  if command -v wine64 > /dev/null; then command -v wine64
  elif [ -x /usr/lib/wine/wine64 ]; then echo /usr/lib/wine/wine64
  else return 1
  fi
}

release_windows() {
  local name=drawbreak-win-x64 dir="$out/drawbreak-win-x64"
  rm -f "$out/$name.zip"
  publish win-x64 "$dir" -p:ApplicationIcon="$icons/drawbreak.ico"
  mv "$dir/drawbreak.exe" "$dir/Drawbreak.exe"
  (cd "$out" && zip -qrX "$name.zip" "$name")
  natives_only win-x64 "$dir" PE32+ x86-64
  [[ "$(file -b "$dir/Drawbreak.exe")" == "PE32+ executable"*x86-64* ]] || fail "win-x64: Drawbreak.exe is $(file -b "$dir/Drawbreak.exe")"
  "${build_checks[@]}" windows "$dir/Drawbreak.exe" "$repo/content/icon/drawbreak.png" "$version" "$product"
  record "$dir" "$out/$name.zip"
  $skip_check && return

  local wine
  if ! wine="$(find_wine)"; then
    echo "win-x64: Wine is missing (Debian: apt-get install wine64), so the Windows build was not started; its run checks are SKIPPED"
    return
  fi
  local here
  here="$(unpack "$out/$name.zip")"
  mkdir -p "$here/empty-bin" "$here/home"
  # A fresh Wine prefix and Wine's own messages off. .NET under Wine dies at start-up in its
  # finalizer unless write-xor-execute memory is off. The prefix is made by the first, headless
  # run (no display), so Wine cannot stop to offer its Mono or Gecko installers in a window.
  local bare=(HOME="$here/home" PATH="$here/empty-bin" DOTNET_ROOT="$here/no-dotnet" WINEPREFIX="$here/prefix"
    WINEDEBUG=-all DOTNET_EnableWriteXorExecute=0 "$wine" "$here/$name/Drawbreak.exe")
  run() { (cd "$here" && env -i "${bare[@]}" "$@"); }
  # Windows paths of the unpacked build: Wine's drive Z: is the Unix root.
  winpath() { echo "Z:$1" | tr / '\\'; }
  echo "win-x64 under $("$wine" --version) ($wine):"
  # The headless launch without --data-dir, so that the files go to the Windows user folders.
  run --headless --frames 600 > "$here/launch.txt" 2> "$here/launch.err" || { cat "$here/launch.txt" "$here/launch.err"; fail "win-x64: the headless launch under Wine failed"; }
  grep -qF "Content loaded from $(winpath "$here/$name/content")" "$here/launch.txt" || { cat "$here/launch.txt"; fail "win-x64: the headless launch did not load its own content"; }
  local users="$here/prefix/drive_c/users"
  compgen -G "$users/*/AppData/Local/Drawbreak/drawbreak.log" > /dev/null || fail "win-x64: no log in %LOCALAPPDATA%\\Drawbreak"
  compgen -G "$users/*/AppData/Roaming/Drawbreak/*" > /dev/null || fail "win-x64: nothing saved in %APPDATA%\\Drawbreak"
  echo "  headless launch of 600 frames: exit 0, $(wc -l < "$here/launch.txt") lines, the last: $(tail -n 1 "$here/launch.txt")"
  echo "  files: $(cd "$users" && find . -maxdepth 5 -path '*/Drawbreak/*' | sed 's|^\./||' | sort | tr '\n' ' ')"
  run check-content > "$here/check.txt" 2>&1 || { cat "$here/check.txt"; fail "win-x64: check-content failed under Wine"; }
  echo "  check-content: $(tail -n 1 "$here/check.txt")"
  run verify-levels --workers 2 "${levels[@]}" > "$here/gate.txt" 2>&1 || { cat "$here/gate.txt"; fail "win-x64: the level gate failed under Wine"; }
  sed 's/^/  /' "$here/gate.txt"
  # The runs above started Wine's server and desktop without a display; a window can only be made
  # by a desktop that has one, so the window run waits for them to end and starts its own.
  local server
  server="$(dirname "$wine")/wineserver"
  [ -x "$server" ] || server="$(command -v wineserver)" || fail "win-x64: Wine's wineserver is not beside $wine nor on PATH"
  env -i WINEPREFIX="$here/prefix" "$server" -w
  if (cd "$here" && on_screen "${bare[@]}" --data-dir "$(winpath "$here/window")" --dt 0.0166667 \
      --screenshot "$(winpath "$here/window.png")" --at-frame 260) > "$here/window.txt" 2>&1 || [ -e "$here/window.png" ]; then
    [ -s "$here/window.png" ] || { cat "$here/window.txt"; fail "win-x64: the build did not draw a window under Wine"; }
    echo "  the window drew frame 260: $("${build_checks[@]}" drawn "$here/window.png")"
    cp "$here/window.png" "$out/$name-window.png"
  elif [ -n "${DISPLAY:-}" ] || command -v xvfb-run > /dev/null; then
    cat "$here/window.txt"
    fail "win-x64: the window did not open under Wine"
  else
    echo "  no display and no xvfb-run: the window was not tried"
  fi
}

release_macos() {
  local rid="$1" arch="$2" name="drawbreak-$1" stage="$out/drawbreak-$1"
  local app="$stage/Drawbreak.app"
  rm -rf "$stage" "$out/$name.zip"
  # The executable, the runtime and the content side by side in Contents/MacOS: the game finds
  # its content next to itself, and the runtime its libraries.
  publish "$rid" "$app/Contents/MacOS"
  mkdir -p "$app/Contents/Resources"
  mv "$app/Contents/MacOS/FONT-LICENSE.txt" "$app/Contents/Resources/"
  cp "$icons/drawbreak.icns" "$app/Contents/Resources/"
  sed -e "s|@PRODUCT@|$product|g" -e "s|@VERSION@|$version|g" -e "s|@COPYRIGHT@|$copyright|g" \
    "$repo/tools/release/macos/Info.plist" > "$app/Contents/Info.plist"
  chmod +x "$app/Contents/MacOS/drawbreak"
  (cd "$stage" && zip -qrXy "$out/$name.zip" Drawbreak.app)
  record "$stage" "$out/$name.zip"

  # The bundle as a player unpacks it: modes and all.
  local here
  here="$(unpack "$out/$name.zip")"
  natives_only "$rid" "$here/Drawbreak.app" Mach-O "$arch"
  local exe="$here/Drawbreak.app/Contents/MacOS/drawbreak"
  [[ "$(file -b "$exe")" == "Mach-O 64-bit $arch executable"* ]] || fail "$rid: the executable is $(file -b "$exe")"
  [ -f "$here/Drawbreak.app/Contents/MacOS/content/scenes/build.json" ] || fail "$rid: the bundle has no content"
  "${build_checks[@]}" macos "$here/Drawbreak.app" "$arch" "$version"
  echo "$rid: the executable is $(file -b "$exe" | cut -d, -f1); a macOS build cannot be started here"
}

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64) release_linux ;;
    win-x64) release_windows ;;
    osx-arm64) release_macos osx-arm64 arm64 ;;
    osx-x64) release_macos osx-x64 x86_64 ;;
  esac
done
echo "release builds of $product $version in $out:"
printf '  %s\n' "${sizes[@]}"
