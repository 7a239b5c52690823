#!/usr/bin/env bash
# Checks the house style, then runs every test (headless; the window smoke test uses xvfb-run when it is installed).
# WYRMSHOT_KILLS=1000 runs the long crash-safety test (CI runs 40 kills); WYRMSHOT_SOAK_FRAMES=100000 the long soak
# (CI plays 20,000 frames). Arguments go to `dotnet test`, e.g. scripts/test.sh --filter Soak
set -uo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Wyrmshot.slnx -c Release -nologo -v q || exit 1
# the code keeps the house style of .editorconfig
if ! dotnet format Wyrmshot.slnx --verify-no-changes; then
  echo "format: the code is not in the house style (.editorconfig): run 'dotnet format Wyrmshot.slnx' and commit the result" >&2
  exit 1
fi
log=$(mktemp)
dotnet test tests/Wyrmshot.Tests/Wyrmshot.Tests.csproj -c Release --no-build --nologo -v q --logger "console;verbosity=minimal" "$@" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
# one plain closing line for whoever reads the run
summary=$(grep -E '(Passed|Failed)! +- Failed: +[0-9]+, Passed: +[0-9]+' "$log" | tail -1)
if [ -n "$summary" ]; then
  failed=$(sed -E 's/.*Failed: +([0-9]+),.*/\1/' <<<"$summary")
  passed=$(sed -E 's/.*Passed: +([0-9]+),.*/\1/' <<<"$summary")
  skipped=$(sed -E 's/.*Skipped: +([0-9]+),.*/\1/' <<<"$summary")
  echo "tests: $passed passed, $failed failed, $skipped skipped"
fi
rm -f "$log"
exit "$status"
