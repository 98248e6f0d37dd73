#!/usr/bin/env bash
# Builds everything, then runs side by side: every test project (window tests under virtual
# screens when there is no display), the content check, the level gate (verify-levels, which
# replays every level's reference solution) and the reliability suites. Each step's output is
# printed whole when it has ended, with its time; any failing step fails the script.
set -euo pipefail
cd "$(dirname "$0")"

dotnet build Drawbreak.sln -c Release -warnaserror -nologo -v q

logs="$(mktemp -d)"
trap 'rm -rf "$logs"' EXIT
names=() pids=()
started=$(date +%s.%N)

# step NAME COMMAND...: runs COMMAND beside the other steps, its output and time kept for the end.
step() {
  local log="$logs/${#names[@]}"
  names+=("$1")
  shift
  (
    begin=$(date +%s.%N)
    rc=0
    "$@" >"$log.out" 2>&1 </dev/null || rc=$?
    echo "$begin $(date +%s.%N)" >"$log.time"
    exit "$rc"
  ) &
  pids+=($!)
}

unit_tests=(dotnet test -c Release --no-build -nologo -v q)

# Window tests take turns on one screen: the X pointer is one for the whole display. Without a
# display, each group below (one a line: classes, or single tests as Class.Method) gets a virtual
# screen and a test process of its own; the rest of the desktop tests, with any window test not
# named here, share one more. The groups are balanced by their measured times (a quiet machine):
# the longest group bounds the window tests' time.
own_screen=(
  "Sound.GameSoundTests.TheGameSceneIsHeardFromItsFirstFrameAndTheMusicSwitchSilencesIt"
  "Window.KeyboardWindowTests.Keys_pause_show_mute_fullscreen_and_retry_and_a_term_signal_ends_the_game_cleanly"
  "Window.EditorWindowTests Window.PointerClickTests"
  "Sound.GameSoundTests.FiveSimultaneousSmashesStayBelowFullScale Sound.GameSoundTests.ASmashInAReplayedLevelIsHeard Window.BlastScreenshotTests"
  "Window.RewardedVideoWindowTests Window.WindowShapeTests"
  "Window.ReplayFidelityTests Window.WindowFpsTests.Text_at_the_full_design_size_keeps_every_glyph"
  "Window.WindowFpsTests.A_level_played_in_the_window Window.SplineRibbonScreenshotTests"
  "Window.KeyboardWindowTests.A_killed_game Window.WindowMemoryTests Window.FrameTimeOverlayTests Window.GameScreenshotTests Window.ShopScreenshotTests Audio.NoAudioDeviceTests Window.DemoScreenshotTests"
)
desktop=tests/Drawbreak.Desktop.Tests
step "Platform tests" "${unit_tests[@]}" tests/Drawbreak.Platform.Tests
step "Game tests" "${unit_tests[@]}" tests/Drawbreak.Game.Tests
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && command -v xvfb-run >/dev/null; then
  # Distinct first server numbers, so that screens started at once do not race for one number.
  screen() { xvfb-run -a -n "$((100 + ($$ % 200) * 10 + $1))" -s "-screen 0 1080x1920x24" "${@:2}"; }
  rest="" k=0
  for group in "${own_screen[@]}"; do
    only=""
    for name in $group; do
      only+="${only:+|}FullyQualifiedName~Drawbreak.Desktop.Tests.$name"
      rest+="${rest:+&}FullyQualifiedName!~Drawbreak.Desktop.Tests.$name"
    done
    k=$((k + 1))
    step "Desktop tests, screen $k ($group)" screen "$k" "${unit_tests[@]}" "$desktop" --filter "$only"
  done
  step "Desktop tests, screen 0: the rest" screen 0 "${unit_tests[@]}" "$desktop" --filter "$rest"
else
  step "Desktop tests" "${unit_tests[@]}" "$desktop"
fi

step "check-content" dotnet run --project src/Drawbreak.Desktop -c Release --no-build -- check-content
step "verify-levels" dotnet run --project src/Drawbreak.Desktop -c Release --no-build -- verify-levels
# The reliability suites, briefly (the long local run is in README).
step "reliability ci" dotnet run --project tools/Drawbreak.Reliability -c Release --no-build -- ci --seed 1

failed=()
for i in "${!names[@]}"; do
  rc=0
  wait "${pids[$i]}" || rc=$?
  read -r begin end <"$logs/$i.time" || { begin=0 end=0; }
  seconds=$(awk -v b="$begin" -v e="$end" 'BEGIN { printf "%.1f", e - b }')
  if [ "$rc" -eq 0 ]; then
    echo "=== ${names[$i]}: passed in $seconds s"
  else
    echo "=== ${names[$i]}: FAILED (exit $rc) in $seconds s"
    failed+=("${names[$i]}")
  fi
  cat "$logs/$i.out"
done
total=$(awk -v b="$started" -v e="$(date +%s.%N)" 'BEGIN { printf "%.1f", e - b }')
if [ "${#failed[@]}" -gt 0 ]; then
  echo "=== ${#failed[@]} step(s) failed after $total s:"
  printf '  %s\n' "${failed[@]}"
  exit 1
fi
echo "=== all ${#names[@]} steps passed in $total s after the build"
