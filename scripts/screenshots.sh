#!/usr/bin/env bash
# Takes the screenshots a player would see: every scene of the campaign in play, the menus, a completion and a
# failure screen, and the first screen of every other build, at 1280x720, or at each WIDTHxHEIGHT of $SIZE (a list
# separated by blanks or commas), one folder per shape:
#   scripts/screenshots.sh [OUT_DIR]        (default: shots/; starts its own Xvfb on a machine without a desktop)
#   SIZE="1280x720 1024x768 1080x1920" scripts/screenshots.sh shots/     (shots/1280x720/, shots/1024x768/, ...)
# Each shot is one short run of the game driven by an input script, with fresh preferences; the levels' in-play,
# completion and failure pictures come from the playthrough bot (tools/Wyrmshot.Shots).
set -euo pipefail
cd "$(dirname "$0")/.."
top=${1:-shots}
sizes=$(echo "${SIZE:-1280x720}" | tr ',' ' ')
# the virtual screen holds the largest window asked for
maxw=0; maxh=0
for size in $sizes; do
  case $size in *[!0-9x]*|x*|*x|*x*x*|[!0-9]*) echo "SIZE: \"$size\" is not WIDTHxHEIGHT (for example 1280x720)" >&2; exit 2;; esac
  w=${size%x*}; h=${size#*x}
  [ "$w" -gt "$maxw" ] && maxw=$w; [ "$h" -gt "$maxh" ] && maxh=$h
done
mkdir -p "$top"
top=$(cd "$top" && pwd)
work=$(mktemp -d)
xvfb=
trap 'rm -rf "$work"; [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null' EXIT
# one virtual screen for every run when there is no desktop
if [ -z "${DISPLAY:-}" ]; then
  for n in $(seq 120 199); do
    [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] && continue
    Xvfb ":$n" -screen 0 "${maxw}x${maxh}x24" -nolisten tcp -noreset >/dev/null 2>&1 &
    xvfb=$!
    for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
    if kill -0 "$xvfb" 2>/dev/null; then export DISPLAY=":$n"; break; fi
    xvfb=
  done
  [ -n "${DISPLAY:-}" ] || { echo "no display, and Xvfb could not start one (apt-get install xvfb)" >&2; exit 2; }
fi
dotnet build src/Wyrmshot -c Release -nologo -v q >/dev/null
dotnet build tools/Wyrmshot.Shots -c Release -nologo -v q >/dev/null
game=src/Wyrmshot/bin/Release/net10.0/Wyrmshot.dll
shots=tools/Wyrmshot.Shots/bin/Release/net10.0/Wyrmshot.Shots.dll
run() { # run NAME BUILD SCENE "SCRIPT LINES" [PREFS-JSON-VALUES]
  local name=$1 build=$2 scene=$3 lines=$4 prefs=${5:-}
  local script=$work/$name.txt pf=$work/$name.prefs.json
  printf '%b\n' "$lines" > "$script"
  rm -f "$pf"
  if [ -n "$prefs" ]; then printf '{ "version": 1, "values": { %s } }\n' "$prefs" > "$pf"; fi
  if dotnet "$game" --build "$build" --scene "$scene" --width "$w" --height "$h" --no-msaa --mute \
      --prefs "$pf" --input-script "$script" --frames 100000 >"$work/$name.log" 2>&1 && [ -f "$out/$name.png" ]; then
    echo "  $out/$name.png"
  else
    echo "  $name: FAILED (see below)"; tail -5 "$work/$name.log"
  fi
}
# a screenshot at T seconds, then quit
at() { echo "$1 screenshot $out/$2.png\n$(awk "BEGIN{print $1+0.3}") quit"; }
cx() { awk "BEGIN{print int($1*$w)}"; }
cy() { awk "BEGIN{print int($1*$h)}"; }
open_all='"LevelSel2": {"i": 2}, "LevelSel3": {"i": 3}, "LevelSel4": {"i": 4}, "LevelSel5": {"i": 5}, "LevelSel6": {"i": 6}, "LevelSel10": {"i": 10}, "LevelSel11": {"i": 11}, "Sscore": {"i": 640}'

shoot() { # every screen at one shape, into $out
  echo "campaign front end"
  run title campaign 0 "$(at 4 title)"
  run title-help campaign 0 "3 click $(cx 0.74) $(cy 0.0975)\n$(at 4.5 title-help)"
  run rifle-choice campaign 0 "3 click $(cx 0.19) $(cy 0.3)\n$(at 4.5 rifle-choice)" "$open_all"
  run level-choice campaign 0 "3 click $(cx 0.19) $(cy 0.3)\n4 click $(cx 0.2) $(cy 0.475)\n$(at 5.5 level-choice)" "$open_all"
  echo "campaign levels: the playthrough bot in play and winning, an idle player failing"
  run level1-intro campaign 1 "$(at 5 level1-intro)"
  for n in 1 2 3 4 5 6 7 8 9 10; do
    if dotnet "$shots" "$out" campaign "$n" "level$n" --width "$w" --height "$h" >"$work/level$n.log" 2>&1; then
      grep -E '^level[0-9]+:' "$work/level$n.log" | sed 's/^/  /'
    else
      echo "  level$n: FAILED"; tail -5 "$work/level$n.log"
    fi
  done
  run level2-pause campaign 2 "3 click $(cx 0.53) $(cy 0.655)\n6 key tap Escape\n$(at 7 level2-pause)"
  run level8-pause campaign 8 "3 click $(cx 0.53) $(cy 0.655)\n6 key tap Escape\n$(at 7 level8-pause)"
  run finale campaign 11 "$(at 5 finale)"
  echo "every screen of the screen tour (the screens the layout lint checks)"
  for g in campaign retro hunt "other builds" "levels 1-5" "levels 6-10"; do
    if ! dotnet "$shots" "$out/tour" --tour "$g" --width "$w" --height "$h" >"$work/tour.log" 2>&1; then
      echo "  tour $g: FAILED"; tail -5 "$work/tour.log"
    fi
  done
  echo "other builds"
  run classic classic 0 "$(at 4 classic)"
  run retro retro 0 "$(at 4 retro)"
  run hunt hunt 0 "$(at 4 hunt)"
  run hunt-fox hunt 1 "$(at 4 hunt-fox)"
  run hunt-fox1 hunt 7 "$(at 6 hunt-fox1)"
  for b in demo range; do
    if [ -f "content/builds/$b.json" ]; then run "$b" "$b" 0 "$(at 5 "$b")"; fi
  done
}
for size in $sizes; do
  w=${size%x*}; h=${size#*x}
  out=$top
  # one folder per shape when more than one is asked for
  [ "$(echo $sizes | wc -w)" -gt 1 ] && out=$top/$size
  mkdir -p "$out"
  echo "== $size"
  shoot
done
echo "done: $top"
