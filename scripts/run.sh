#!/usr/bin/env bash
# Runs the game. Arguments after the script go to the game (see --help).
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
if [ "$(uname)" = "Linux" ] && [ -z "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ] && [[ " $* " != *" --headless "* ]] && [[ " $* " != *" --help "* ]]; then
  echo "no display found: run under a virtual screen instead, e.g. xvfb-run -a scripts/run.sh $*" >&2
  exit 2
fi
dotnet run --project src/Wyrmshot -c Release -- "$@"
