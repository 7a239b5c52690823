#!/usr/bin/env bash
# Runs every test (headless; the window smoke test uses xvfb-run when it is installed).
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Wyrmshot.slnx -c Release -nologo -v q
dotnet test tests/Wyrmshot.Tests/Wyrmshot.Tests.csproj -c Release --no-build --nologo -v q --logger "console;verbosity=minimal"
