#!/usr/bin/env bash
# Plays the Windows zip under Wine in a fresh prefix on a virtual display: the menu draws, Play
# deals, the change is stored under the profile's AppData\Roaming\thirty-one, and the menu's ×
# closes the game with exit code 0.   packaging/check-windows.sh out/thirty-one-VERSION-win-x64.zip
# Needs wine (Debian's wine and wine64), xvfb-run, xdotool, ImageMagick's import and unzip.
set -euo pipefail
zip=$(realpath "$1")
work=$(mktemp -d)
trap 'WINEPREFIX=$work/prefix wineserver -k 2>/dev/null || true; rm -rf "$work"' EXIT
unzip -q "$zip" -d "$work"
export WORK=$work WINEPREFIX=$work/prefix WINEDEBUG=-all WINEDLLOVERRIDES="mscoree,mshtml="
xvfb-run -a -s '-screen 0 1600x900x24' bash -euo pipefail -c '
  # On a failure the window is kept as a picture in $SHOTS, when set.
  fail() { echo "check-windows: $*" >&2; [ -n "${SHOTS:-}" ] && [ -n "${win:-}" ] && import -window "$win" "$SHOTS/windows-failed.png"; exit 1; }
  # The colour at window point X Y as "R G B".
  pixel() { import -window "$win" -depth 8 -crop "1x1+$1+$2" rgb:- | od -An -tu1 | xargs; }
  click() { xdotool mousemove --window "$win" "$1" "$2" mousedown 1; sleep 0.1; xdotool mouseup 1; }
  wineboot -i >/dev/null 2>&1; wineserver -w
  cd "$WORK/thirty-one"
  wine thirty-one.exe --seed 3 >"$WORK/out.log" 2>&1 & game=$!
  win=""
  for i in $(seq 1 120); do
    win=$(xdotool search --onlyvisible --name "^Thirty-One$" 2>/dev/null | head -n1 || true)
    [ -n "$win" ] && break
    kill -0 $game 2>/dev/null || fail "the game exited before its window opened: $(cat "$WORK/out.log")"
    sleep 0.5
  done
  [ -n "$win" ] || fail "no window within 60 s"
  sleep 3
  read -r r g b <<< "$(pixel 40 680)"; [ $g -gt $((r + 20)) ] && [ $g -gt $((b + 10)) ] || fail "menu edge is $r $g $b, not felt green"
  read -r r g b <<< "$(pixel 640 426)"; [ $r -gt 180 ] && [ $g -gt 130 ] && [ $b -lt 120 ] || fail "Play button is $r $g $b, not gold"
  echo "check-windows: the menu draws"
  click 640 426
  sleep 3
  read -r r g b <<< "$(pixel 600 560)"; [ $r -gt 220 ] && [ $g -gt 220 ] && [ $b -gt 220 ] || fail "hand card is $r $g $b, not a dealt card face"
  echo "check-windows: Play deals"
  prefs=$(ls "$WINEPREFIX"/drive_c/users/*/AppData/Roaming/thirty-one/preferences.json 2>/dev/null | head -n1 || true)
  [ -n "$prefs" ] || fail "no preferences under AppData/Roaming/thirty-one: $(cd "$WINEPREFIX/drive_c/users" && find . -path "*thirty-one*")"
  grep -q "\"Points\": *900" "$prefs" || fail "the stake is not stored: $(cat "$prefs")"
  echo "check-windows: the stake is stored in ${prefs#$WINEPREFIX/}"
  # Back to the menu with its ‹ control, then its ×.
  click 47 40; sleep 1.5
  click 1226 52
  for i in $(seq 1 40); do kill -0 $game 2>/dev/null || break; sleep 0.5; done
  kill -0 $game 2>/dev/null && fail "the game did not quit from its × control"
  wait $game && code=0 || code=$?
  [ $code -eq 0 ] || fail "exit code $code after the × control: $(cat "$WORK/out.log")"
  echo "check-windows: the × control quits with exit code 0"
'
