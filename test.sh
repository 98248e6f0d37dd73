#!/usr/bin/env bash
# Builds everything, runs the level gate (verify-levels, which replays every level's reference
# solution) on every core, with the reliability suites beside it at a lower priority, then runs
# side by side: every test project (window tests under virtual screens when there is no display)
# and the content check; the tests that need the gate's replays and table read them from its run.
# Each step's output is printed whole when it has ended, with its time; any failing step fails the
# script. The last line gives the time of the whole run and of the steps after the gate.
set -euo pipefail
cd "$(dirname "$0")"

dotnet build Drawbreak.sln -c Release -warnaserror -nologo -v q

logs="$(mktemp -d)"
trap 'rm -rf "$logs"' EXIT
names=() pids=()
started=$(date +%s.%N)

# step NAME COMMAND...: runs COMMAND beside the other steps, its output and time kept for the end.
# With after=(STEP...) set (step numbers, from 0), it starts once those steps have ended.
after=()
step() {
  local log="$logs/${#names[@]}"
  names+=("$1")
  shift
  (
    for earlier in "${after[@]}"; do
      while [ ! -e "$logs/$earlier.time" ]; do sleep 0.2; done
    done
    begin=$(date +%s.%N)
    rc=0
    "$@" >"$log.out" 2>&1 </dev/null || rc=$?
    echo "$begin $(date +%s.%N)" >"$log.time"
    exit "$rc"
  ) &
  pids+=($!)
}

# The level gate takes every core it can use and prints its own time. Its replays and its table are
# kept for the tests that need them (the desktop tests' ReferenceReplays); meanwhile one launch
# renders the sounds that the tests' launches then find in their data folders.
gate_run="$logs/gate" sounds="$logs/sounds"
gate() {
  local rc=0
  mkdir -p "$gate_run"
  dotnet src/Drawbreak.Desktop/bin/Release/net10.0/drawbreak.dll --headless --frames 1 --data-dir "$sounds" >/dev/null 2>&1 &
  dotnet run --project src/Drawbreak.Desktop -c Release --no-build -- verify-levels --replay-dir "$gate_run" \
    >"$gate_run/verify-levels.out" 2>"$gate_run/verify-levels.err" || rc=$?
  wait
  cat "$gate_run/verify-levels.out" "$gate_run/verify-levels.err"
  echo "$rc" >"$gate_run/verify-levels.rc"
  return "$rc"
}
step "verify-levels" gate

# Steps that only need throughput run at a lower priority than the gate and the window tests,
# whose checks follow the wall clock (sound streams, pointer holds of a few frames).
background=(nice -n 10)

# The reliability suites, briefly (the long local run is in README). They need nothing of the
# gate, which leaves about half of the cores idle while its last levels play: they start with it,
# below the priority of every other step (they end well before the desktop tests after the gate,
# which then take the cores first). A quarter of the cores, so that the window tests keep their
# pace (content-fuzz's trials load the content on many threads each, so more workers do not end it
# sooner on a busy machine). The trials allocate tens of MB each: a gen0 budget of 256 MB lets
# that garbage die young (a fifth off content-fuzz's time here).
step "reliability ci" nice -n 15 env DOTNET_GCgen0size=0x10000000 \
  dotnet run --project tools/Drawbreak.Reliability -c Release --no-build -- ci --seed 1 \
  --workers "$(( $(nproc) / 4 > 1 ? $(nproc) / 4 : 1 ))"

export DRAWBREAK_TEST_GATE_RUN="$gate_run" DRAWBREAK_TEST_SOUNDS="$sounds"
after=(0)
unit_tests=(dotnet test -c Release --no-build -nologo -v q --logger "console;verbosity=minimal")

# Window tests take turns on one screen: the X pointer is one for the whole display. Without a
# display, each group below (one a line: classes, or single tests as Class.Method) gets a virtual
# screen and a test process of its own; the rest of the desktop tests, with any window test not
# named here, share one more. The groups are balanced by the tests' times on a quiet machine
# (about 20 s a group): the longest group bounds the window tests' time.
own_screen=(
  "Sound.GameSoundTests.TheGameSceneIsHeard Window.GameScreenshotTests Window.DemoScreenshotTests Audio.NoAudioDeviceTests Window.PointerClickTests"
  "Window.KeyboardWindowTests Window.FrameTimeOverlayTests"
  "Window.ReplayFidelityTests Window.ShopScreenshotTests Window.RedrawAtRestWindowTests"
  "Sound.GameSoundTests.FiveSimultaneousSmashes Sound.GameSoundTests.ASmashInAReplayedLevel Window.WindowFpsTests.Text_at_the_full_design_size Window.BlastScreenshotTests"
  "Window.RewardedVideoWindowTests Window.WindowFpsTests.A_level_played_in_the_window"
  # Windows up to 2560 wide: a window larger than its screen opens at the largest size that fits.
  "screen=2560x1920 Window.WindowShapeTests"
  "Window.SplineRibbonScreenshotTests Window.WindowMemoryTests Window.IdlePacingWindowTests Window.BackdropLayerTests"
  "Window.EditorWindowTests"
)
desktop=tests/Drawbreak.Desktop.Tests
step "Platform tests" "${background[@]}" "${unit_tests[@]}" tests/Drawbreak.Platform.Tests
step "Game tests" "${background[@]}" "${unit_tests[@]}" tests/Drawbreak.Game.Tests
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && command -v xvfb-run >/dev/null; then
  # Distinct first server numbers, so that screens started at once do not race for one number.
  # screen K SIZE COMMAND...: COMMAND on virtual screen K of SIZE pixels.
  screen() { xvfb-run -a -n "$((100 + ($$ % 200) * 10 + $1))" -s "-screen 0 ${2}x24" "${@:3}"; }
  rest="" k=0
  for group in "${own_screen[@]}"; do
    size=1080x1920
    case "$group" in screen=*) size="${group%% *}" size="${size#screen=}" group="${group#* }" ;; esac
    only=""
    for name in $group; do
      only+="${only:+|}FullyQualifiedName~Drawbreak.Desktop.Tests.$name"
      rest+="${rest:+&}FullyQualifiedName!~Drawbreak.Desktop.Tests.$name"
    done
    k=$((k + 1))
    step "Desktop tests, screen $k ($group)" screen "$k" "$size" "${unit_tests[@]}" "$desktop" --filter "$only"
  done
  step "Desktop tests, screen 0: the rest" screen 0 1080x1920 "${background[@]}" "${unit_tests[@]}" "$desktop" --filter "$rest"
else
  step "Desktop tests" "${unit_tests[@]}" "$desktop"
fi

step "check-content" "${background[@]}" dotnet run --project src/Drawbreak.Desktop -c Release --no-build -- check-content
after=()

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
now=$(date +%s.%N)
total=$(awk -v b="$started" -v e="$now" 'BEGIN { printf "%.1f", e - b }')
read -r _ gate_end <"$logs/0.time" || gate_end=$started
after_gate=$(awk -v b="$gate_end" -v e="$now" 'BEGIN { printf "%.1f", e - b }')
if [ "${#failed[@]}" -gt 0 ]; then
  echo "=== ${#failed[@]} step(s) failed after $total s:"
  printf '  %s\n' "${failed[@]}"
  exit 1
fi
echo "=== all ${#names[@]} steps passed in $total s after the build, $after_gate s of them after the level gate"
