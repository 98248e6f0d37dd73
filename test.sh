#!/usr/bin/env bash
# Builds everything, then runs side by side: every test project (window tests under virtual
# screens when there is no display), the content check and the reliability suites; when the window
# tests have ended, the level gate (verify-levels, which replays every level's reference solution). Each
# step's output is printed whole when it has ended, with its time; any failing step fails the script.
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

# Steps that only need throughput run at a lower priority than the window tests, whose checks
# follow the wall clock (sound streams, pointer holds of a few frames).
background=(nice -n 10)
unit_tests=(dotnet test -c Release --no-build -nologo -v q --logger "console;verbosity=minimal")

# Window tests take turns on one screen: the X pointer is one for the whole display. Without a
# display, each group below (one a line: classes, or single tests as Class.Method) gets a virtual
# screen and a test process of its own; the rest of the desktop tests, with any window test not
# named here, share one more. The groups are balanced by the tests' times on a quiet machine
# (about 20 s a group): the longest group bounds the window tests' time.
own_screen=(
  "Sound.GameSoundTests.TheGameSceneIsHeard Window.GameScreenshotTests Window.DemoScreenshotTests Audio.NoAudioDeviceTests Window.PointerClickTests"
  "Window.KeyboardWindowTests Window.FrameTimeOverlayTests"
  "Window.ReplayFidelityTests Window.ShopScreenshotTests"
  "Sound.GameSoundTests.FiveSimultaneousSmashes Sound.GameSoundTests.ASmashInAReplayedLevel Window.WindowFpsTests.Text_at_the_full_design_size Window.BlastScreenshotTests"
  "Window.RewardedVideoWindowTests Window.WindowFpsTests.A_level_played_in_the_window Window.WindowShapeTests"
  "Window.SplineRibbonScreenshotTests Window.WindowMemoryTests Window.IdlePacingWindowTests Window.BackdropLayerTests"
)
# Runs at the end, when the other tests and the level gate have ended: the editor is clicked into
# at once, with holds of a quarter second, and under a full machine its first frames take longer.
last_screen="Window.EditorWindowTests"
desktop=tests/Drawbreak.Desktop.Tests
step "Platform tests" "${background[@]}" "${unit_tests[@]}" tests/Drawbreak.Platform.Tests
step "Game tests" "${background[@]}" "${unit_tests[@]}" tests/Drawbreak.Game.Tests
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && command -v xvfb-run >/dev/null; then
  # Distinct first server numbers, so that screens started at once do not race for one number.
  screen() { xvfb-run -a -n "$((100 + ($$ % 200) * 10 + $1))" -s "-screen 0 1080x1920x24" "${@:2}"; }
  rest="" k=0 window_steps=()
  for group in "${own_screen[@]}"; do
    only=""
    for name in $group; do
      only+="${only:+|}FullyQualifiedName~Drawbreak.Desktop.Tests.$name"
      rest+="${rest:+&}FullyQualifiedName!~Drawbreak.Desktop.Tests.$name"
    done
    k=$((k + 1))
    window_steps+=("${#names[@]}")
    step "Desktop tests, screen $k ($group)" screen "$k" "${unit_tests[@]}" "$desktop" --filter "$only"
  done
  rest+="&FullyQualifiedName!~Drawbreak.Desktop.Tests.$last_screen"
  step "Desktop tests, screen 0: the rest" screen 0 "${background[@]}" "${unit_tests[@]}" "$desktop" --filter "$rest"
else
  window_steps=("${#names[@]}")
  step "Desktop tests" "${unit_tests[@]}" "$desktop"
fi

step "check-content" "${background[@]}" dotnet run --project src/Drawbreak.Desktop -c Release --no-build -- check-content
# The reliability suites, briefly (the long local run is in README), from the start: their longest
# part is one thread's work. A quarter of the cores, so that the window tests keep their pace.
step "reliability ci" "${background[@]}" dotnet run --project tools/Drawbreak.Reliability -c Release --no-build -- ci --seed 1 \
  --workers "$(( $(nproc) / 4 > 1 ? $(nproc) / 4 : 1 ))"
# The level gate takes every core: it starts when the window tests have ended (the steps still
# running then have the lower priority), and prints its own time.
after=("${window_steps[@]}")
step "verify-levels" dotnet run --project src/Drawbreak.Desktop -c Release --no-build -- verify-levels
if [ -n "${rest:-}" ]; then
  after=($(seq 0 $((${#names[@]} - 1))))
  # Not the reliability suites, which have the lower priority.
  unset 'after[-2]'
  step "Desktop tests, screen $((k + 1)) ($last_screen)" screen "$((k + 1))" "${unit_tests[@]}" "$desktop" \
    --filter "FullyQualifiedName~Drawbreak.Desktop.Tests.$last_screen"
fi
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
total=$(awk -v b="$started" -v e="$(date +%s.%N)" 'BEGIN { printf "%.1f", e - b }')
if [ "${#failed[@]}" -gt 0 ]; then
  echo "=== ${#failed[@]} step(s) failed after $total s:"
  printf '  %s\n' "${failed[@]}"
  exit 1
fi
echo "=== all ${#names[@]} steps passed in $total s after the build"
