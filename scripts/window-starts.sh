#!/usr/bin/env bash
# Opens the game's window COUNT times (default 100), each under a fresh `xvfb-run -a` virtual screen, and checks that
# every start draws its frames and exits cleanly. Not part of CI (it takes several minutes).
#   scripts/window-starts.sh [COUNT]
set -uo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
count=${1:-100}
command -v xvfb-run >/dev/null || { echo "xvfb-run is not installed (apt-get install -y xvfb xauth)" >&2; exit 2; }
dotnet build src/Wyrmshot -c Release -nologo -v q >/dev/null || { echo "the game does not build" >&2; exit 1; }
game=src/Wyrmshot/bin/Release/net10.0/Wyrmshot.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
failed=0
for i in $(seq 1 "$count"); do
  if ! xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --frames 3 --mute --no-msaa \
      --prefs "$work/prefs.json" >"$work/out" 2>&1; then
    failed=$((failed + 1))
    echo "start $i failed: $(grep -v '^\s*$' "$work/out" | head -3 | tr '\n' ' ')"
  fi
done
echo "window starts: $((count - failed)) of $count opened"
[ "$failed" -eq 0 ]
