#!/usr/bin/env bash
# Resident memory of the window through tours of the toys under Xvfb: each toy is opened from
# the menu (all unlocked), played for a few seconds and left with Esc. Prints the peak resident
# set, the resident set at the end, and the peak after each tour. Run from the repository root:
#   bash bench/tour-memory.sh [WIDTHxHEIGHT] [tours] [extra game options...]
# With DOTNET_* variables set in the environment they reach the game, e.g. DOTNET_gcServer=1.
set -euo pipefail
cd "$(dirname "$0")/.."
size="${1:-1080x1920}"
tours="${2:-1}"
shift $(( $# > 2 ? 2 : $# ))
exe="${VORTHANE_EXE:-src/Vorthane.Desktop/bin/Release/net10.0/Vorthane.Desktop.dll}"
if [ -z "${VORTHANE_EXE:-}" ]; then
  dotnet build -c Release src/Vorthane.Desktop -v q -nologo >/dev/null
  dotnet build -c Release bench/Vorthane.Bench -v q -nologo >/dev/null
fi
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
frames="$(dotnet bench/Vorthane.Bench/bin/Release/net10.0/Vorthane.Bench.dll tour-replay "$work/tour.jsonl" --tours "$tours")"
# Every toy unlocked for the day and the first-run reminder already seen, so a tap opens the toy.
keys="throw_bricks gravity_steel_ball pea pileStones pinchBubbles findLater cutSoap tumbling ballGlass gravityMaze fingertipScopperil switchl numberPlace bumpingBeads"
{
  printf '{"ints":{"SaveIndex":1'
  for k in $keys; do printf ',"%s_ad_loaded":1' "$k"; done
  printf '},"floats":{},"strings":{"todaySecondTime":"not today"}}\n'
} > "$work/preferences.json"
mkdir -p "$work/data" && mv "$work/preferences.json" "$work/data/"

case "$exe" in
  *.dll) cmd=(dotnet "$exe") ;;
  *) cmd=("$exe") ;;
esac
# The game runs in the background under Xvfb while its resident set is read ten times a second.
xvfb-run -a -s "-screen 0 2000x2000x24" bash -c '
  out="$1"; shift
  "$@" > "$out/out.txt" 2>&1 &
  pid=$!
  peak=0; last=0
  while kill -0 "$pid" 2>/dev/null; do
    rss=$(awk "/^VmRSS/ {print \$2}" /proc/$pid/status 2>/dev/null || true)
    if [ -n "$rss" ]; then last=$rss; [ "$rss" -gt "$peak" ] && peak=$rss; fi
    sleep 0.1
  done
  wait "$pid" || true
  echo "peak resident $((peak / 1024)) MB, near the end $((last / 1024)) MB"
' _ "$work" "${cmd[@]}" --size "$size" --data-dir "$work/data" --replay "$work/tour.jsonl" --frames "$frames" --uncapped "$@"
grep -E '^(fps|scene changes)' "$work/out.txt" || { echo "the game did not finish:"; tail -5 "$work/out.txt"; exit 1; }
echo "tours: $tours at $size ($frames frames); toys opened: $(grep -c 'Event:' "$work/data/log.txt" || true) analytics events"
