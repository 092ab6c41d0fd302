#!/usr/bin/env bash
# Run inside a display: starts the game with COMMAND, checks that the menu draws, that Play
# deals the cards, and that the menu's × control quits with exit code 0.
#   packaging/play-check.sh COMMAND [ARGS ...]
# Set SHOTS to a folder to keep a picture of the window when a check fails.
# Needs xdotool and ImageMagick's import.
set -euo pipefail
log=$(mktemp)
trap 'rm -f "$log"' EXIT
win=""
fail() {
  echo "play-check: $*" >&2
  if [ -n "${SHOTS:-}" ] && [ -n "$win" ]; then import -window "$win" "$SHOTS/play-check-failed.png" || true; fi
  kill "$game" 2>/dev/null || true
  exit 1
}
# The window point of canvas point X Y (1920 x 1080, from the top left), through the letterbox
# of whatever size the window opened at.
at() {
  local w h
  eval "$(xdotool getwindowgeometry --shell "$win" | grep -E '^(WIDTH|HEIGHT)=')"
  w=$WIDTH h=$HEIGHT
  awk -v w="$w" -v h="$h" -v x="$1" -v y="$2" 'BEGIN {
    s = w / 1920; if (h / 1080 < s) s = h / 1080
    printf "%d %d\n", (w - 1920 * s) / 2 + x * s, (h - 1080 * s) / 2 + y * s }'
}
# The colour at canvas point X Y as "R G B".
pixel() { import -window "$win" -depth 8 -crop "1x1+$(at "$1" "$2" | tr ' ' '+')" rgb:- | od -An -tu1 | xargs; }
click() { read -r x y <<< "$(at "$1" "$2")"; xdotool mousemove --window "$win" "$x" "$y" mousedown 1; sleep 0.1; xdotool mouseup 1; }

"$@" >"$log" 2>&1 & game=$!
for _ in $(seq 1 120); do
  win=$(xdotool search --onlyvisible --name '^Thirty-One$' 2>/dev/null | head -n1 || true)
  [ -n "$win" ] && break
  kill -0 "$game" 2>/dev/null || fail "the game exited before its window opened: $(cat "$log")"
  sleep 0.5
done
[ -n "$win" ] || fail "no window within 60 s"
sleep 3
read -r r g b <<< "$(pixel 60 1020)"
[ "$g" -gt $((r + 20)) ] && [ "$g" -gt $((b + 10)) ] || fail "the menu's edge is $r $g $b, not felt green"
read -r r g b <<< "$(pixel 960 639)"
[ "$r" -gt 180 ] && [ "$g" -gt 130 ] && [ "$b" -lt 120 ] || fail "the Play button is $r $g $b, not gold"
echo "play-check: the menu draws"
click 960 639
sleep 3
read -r r g b <<< "$(pixel 900 840)"
[ "$r" -gt 220 ] && [ "$g" -gt 220 ] && [ "$b" -gt 220 ] || fail "the hand card is $r $g $b, not a dealt card's face"
echo "play-check: Play deals the cards"
# Back to the menu with the table's ‹ control, then the menu's ×.
click 70 60
sleep 1.5
click 1839 78
for _ in $(seq 1 40); do kill -0 "$game" 2>/dev/null || break; sleep 0.5; done
kill -0 "$game" 2>/dev/null && fail "the game did not quit from its × control"
code=0; wait "$game" || code=$?
[ "$code" -eq 0 ] || fail "exit code $code after the × control: $(cat "$log")"
echo "play-check: the × control quits with exit code 0"
