#!/usr/bin/env bash
# Takes the software-centre screenshot with the build itself: a dealt game on a virtual display.
#   packaging/screenshot.sh GAME_EXECUTABLE OUT.png
# Needs Xvfb, xdotool and ImageMagick's import.
set -euo pipefail
game=$(realpath "$1") out=$(realpath -m "$2")
home=$(mktemp -d)
trap 'rm -rf "$home"' EXIT
mkdir -p "$(dirname "$out")"
# A home of its own, so the player's files are neither read nor changed.
HOME=$home XDG_CONFIG_HOME=$home/config XDG_DATA_HOME=$home/data XDG_STATE_HOME=$home/state \
GAME=$game OUT=$out "$(dirname "$0")/../tests/xvfb.sh" 1280x720 bash -euo pipefail -c '
  "$GAME" --seed 3 >/dev/null 2>&1 & game=$!
  win=""
  for i in $(seq 1 60); do win=$(xdotool search --onlyvisible --pid $game 2>/dev/null | head -n1 || true); [ -n "$win" ] && break; sleep 0.5; done
  [ -n "$win" ] || { echo "screenshot: no window" >&2; kill $game; exit 1; }
  sleep 1.5
  xdotool mousemove --window "$win" 640 426 mousedown 1; sleep 0.1; xdotool mouseup 1
  sleep 3
  import -window "$win" "$OUT"
  kill $game; wait $game || true
'
