#!/usr/bin/env bash
# Builds everything, runs every test project (window tests under a virtual screen when there is
# no display), then checks the content and replays every level's reference solution.
set -euo pipefail
cd "$(dirname "$0")"

dotnet build Drawbreak.sln -c Release -warnaserror -nologo -v q

run_tests() {
  dotnet test Drawbreak.sln -c Release --no-build -nologo -v q "$@"
}
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && command -v xvfb-run >/dev/null; then
  xvfb-run -a -s "-screen 0 1080x1920x24" bash -c "$(declare -f run_tests); run_tests"
else
  run_tests
fi

dotnet run --project src/Drawbreak.Desktop -c Release --no-build -- check-content
dotnet run --project src/Drawbreak.Desktop -c Release --no-build -- verify-levels

# The reliability suites, briefly (the long local run is in README).
dotnet run --project tools/Drawbreak.Reliability -c Release --no-build -- ci --seed 1
