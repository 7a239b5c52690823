#!/usr/bin/env bash
# Plays the range script (content/input/range.txt) twice in a window under Xvfb, each run with fresh preferences and
# recorded, and shows that the two runs are the same run: the screenshots are compared byte for byte, and where the
# software renderer itself varies, the world hashes that each recording keeps every second are compared instead
# (each recording is also replayed headless with --verify). Exit code 0 when the runs match.
#   scripts/replay-check.sh [OUT_DIR]     (default: a fresh folder under /tmp)
set -uo pipefail
cd "$(dirname "$0")/.."
out=${1:-$(mktemp -d /tmp/wyrmshot-replay-check.XXXXXX)}
mkdir -p "$out"
dotnet build src/Wyrmshot/Wyrmshot.csproj -c Release -nologo -v q >/dev/null || exit 1
app=src/Wyrmshot/bin/Release/net10.0/Wyrmshot.dll
status=0
for run in 1 2; do
  rm -rf /tmp/range "$out/run$run"; mkdir -p "$out/run$run/prefs"
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$app" --build range --prefs "$out/run$run/prefs/prefs.json" \
    --input-script content/input/range.txt --record "$out/run$run/range.replay" --no-msaa --mute --width 1280 --height 720 \
    >"$out/run$run/log.txt" 2>&1 || { echo "run $run failed: see $out/run$run/log.txt"; exit 1; }
  mv /tmp/range/*.png "$out/run$run/"
done
# every screenshot the script asks for must be there in both runs: a missing one fails the check
same=0; differ=0; missing=0; total=0
for name in $(awk '$2 == "screenshot" { n = split($3, p, "/"); print p[n] }' content/input/range.txt); do
  total=$((total + 1))
  a="$out/run1/$name"; b="$out/run2/$name"
  if [ ! -f "$a" ] || [ ! -f "$b" ]; then missing=$((missing + 1)); echo "picture missing: $name"
  elif cmp -s "$a" "$b"; then same=$((same + 1))
  else differ=$((differ + 1)); echo "picture differs: $name"; fi
done
echo "screenshots: $same of $total identical, $differ differ, $missing missing"
for run in 1 2; do
  verdict=$(dotnet "$app" --headless --mute --replay "$out/run$run/range.replay" --verify | tail -1)
  echo "run $run replayed headless: $verdict"
  [ "$verdict" = "replay matches" ] || status=1
done
# the recordings hold each run's input and its world hashes: the same bytes are the same run
if cmp -s "$out/run1/range.replay" "$out/run2/range.replay"; then echo "the two runs' recordings (input and world hashes) are identical"
else echo "the two runs' recordings differ"; status=1; fi
[ "$missing" -eq 0 ] || status=1
echo "output in $out"
exit $status
