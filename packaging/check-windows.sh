#!/usr/bin/env bash
# Plays the Windows zip under Wine in a fresh prefix on a virtual display (see play-check.sh),
# then wants the stake stored under the Wine profile's AppData\Roaming\thirty-one.
#   packaging/check-windows.sh out/thirty-one-VERSION-win-x64.zip
# Needs Debian's wine and wine64, Xvfb, xdotool, ImageMagick's import and unzip.
set -euo pipefail
here=$(realpath "$(dirname "$0")")
zip=$(realpath "$1")
work=$(mktemp -d)
trap 'WINEPREFIX=$work/prefix wineserver -k 2>/dev/null || true; rm -rf "$work"' EXIT
unzip -q "$zip" -d "$work"
# No Mono or Gecko: the game needs neither, and fetching them would need the network.
export WINEPREFIX=$work/prefix WINEDEBUG=-all WINEDLLOVERRIDES="mscoree,mshtml="
(cd "$work/thirty-one" && "$here/../tests/xvfb.sh" 1600x900 \
  bash -c 'wineboot -i >/dev/null 2>&1 && wineserver -w && "$0" wine thirty-one.exe --seed 3' "$here/play-check.sh")
prefs=$(ls "$WINEPREFIX"/drive_c/users/*/AppData/Roaming/thirty-one/preferences.json 2>/dev/null | head -n1 || true)
[ -n "$prefs" ] || { echo "check-windows: no preferences under AppData/Roaming/thirty-one" >&2; exit 1; }
grep -q '"Points": *900' "$prefs" || { echo "check-windows: the stake is not stored: $(cat "$prefs")" >&2; exit 1; }
echo "check-windows: the stake is stored in ${prefs#"$WINEPREFIX"/}"
