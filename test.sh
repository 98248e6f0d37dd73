#!/usr/bin/env bash
# Builds everything, runs every test project (window tests under a virtual screen when there is
# no display), then checks the content and replays every level's reference solution.
set -euo pipefail
cd "$(dirname "$0")"

dotnet build Drawbreak.sln -c Release -warnaserror -nologo -v q

run_tests() {
  dotnet test Drawbreak.sln -c Release --no-build -nologo -v q "$@"
}
# Window tests take turns on one screen. Without a display, the slowest window test classes get a
# virtual screen and a test process of their own (one group a line) and run beside the rest.
own_screen=(
  "Sound.GameSoundTests"
  "Window.RewardedVideoWindowTests Window.WindowFpsTests Window.BlastScreenshotTests"
  "Window.SplineRibbonScreenshotTests Window.ShopScreenshotTests Window.GameScreenshotTests"
)
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && command -v xvfb-run >/dev/null; then
  # Distinct first server numbers, so that screens started at once do not race for one number.
  screen() { xvfb-run -a -n "$((100 + ($$ % 200) * 5 + $1))" -s "-screen 0 1080x1920x24" "${@:2}"; }
  rest="" pids=() k=0
  for group in "${own_screen[@]}"; do
    only=""
    for class in $group; do
      only+="${only:+|}FullyQualifiedName~Drawbreak.Desktop.Tests.$class"
      rest+="${rest:+&}FullyQualifiedName!~Drawbreak.Desktop.Tests.$class"
    done
    k=$((k + 1))
    screen "$k" dotnet test tests/Drawbreak.Desktop.Tests -c Release --no-build -nologo -v q --filter "$only" &
    pids+=($!)
  done
  status=0
  screen 0 bash -c "$(declare -f run_tests); run_tests --filter '$rest'" || status=$?
  for pid in "${pids[@]}"; do wait "$pid" || status=$?; done
  [ "$status" -eq 0 ]
else
  run_tests
fi

dotnet run --project src/Drawbreak.Desktop -c Release --no-build -- check-content
dotnet run --project src/Drawbreak.Desktop -c Release --no-build -- verify-levels

# The reliability suites, briefly (the long local run is in README).
dotnet run --project tools/Drawbreak.Reliability -c Release --no-build -- ci --seed 1
