#!/usr/bin/env bash
# Builds everything and runs every test project. The window smoke tests need a display:
# they run under xvfb-run when DISPLAY is unset.
set -euo pipefail
cd "$(dirname "$0")"

echo "== system packages"
# Installs what a fresh machine lacks when run as root; otherwise names the command that does.
scripts/install-deps.sh

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1

echo "== format check"
dotnet format Overtake.sln --verify-no-changes --verbosity quiet

echo "== build"
dotnet build Overtake.sln -c Debug --nologo -v quiet

summary=$(mktemp)
trap 'rm -f "$summary"' EXIT

run_tests() {
  "$@" -c Debug --no-build --nologo -v quiet --logger "console;verbosity=normal" 2>&1 | tee -a "$summary"
  return "${PIPESTATUS[0]}"
}

echo "== platform tests"
run_tests dotnet test tests/Overtake.Platform.Tests
echo "== game tests"
run_tests dotnet test tests/Overtake.Game.Tests
echo "== server tests"
run_tests dotnet test tests/Overtake.Server.Tests

echo "== smoke tests (real window)"
if [ -n "${DISPLAY:-}" ]; then
  run_tests dotnet test tests/Overtake.Smoke.Tests
elif command -v xvfb-run >/dev/null 2>&1; then
  run_tests xvfb-run -a -s "-screen 0 1280x720x24" dotnet test tests/Overtake.Smoke.Tests
else
  echo "ERROR: no DISPLAY and no xvfb-run: the window smoke tests cannot run (install xvfb)" >&2
  exit 1
fi
passed=$(awk '/^ +Passed: +[0-9]+/ {s += $2} END {print s + 0}' "$summary")
failed=$(awk '/^ +Failed: +[0-9]+/ {s += $2} END {print s + 0}' "$summary")
echo "tests: $passed passed, $failed failed"
