#!/usr/bin/env bash
# Installs the game for the current user, without root:
#   packaging/install.sh [BUILD_FOLDER]    (default out/linux-x64/thirty-one, built if missing)
#   packaging/install.sh --uninstall       removes every file it installed; the player's
#                                          preferences, leaderboard and statistics stay
# The game goes to ~/.local/lib/thirty-one, a link to ~/.local/bin/thirty-one, the menu entry
# and the icons under ~/.local/share (XDG_DATA_HOME when set).
set -euo pipefail
here=$(realpath "$(dirname "$0")")
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/thirty-one
bin=$HOME/.local/bin/thirty-one
sizes=(16 24 32 48 64 128 256 512)

# Every file install puts down besides the game's folder.
placed() {
  echo "$bin"
  echo "$data/applications/thirty-one.desktop"
  for n in "${sizes[@]}"; do echo "$data/icons/hicolor/${n}x$n/apps/thirty-one.png"; done
  echo "$data/icons/hicolor/scalable/apps/thirty-one.svg"
}

uninstall() {
  rm -rf "$lib"
  placed | while read -r f; do
    rm -f "$f"
    # Folders this install made and left empty go too; shared ones with other files stay.
    d=$(dirname "$f")
    while [ "$d" != "$HOME" ] && [ "$d" != "$data" ] && rmdir "$d" 2>/dev/null; do d=$(dirname "$d"); done
  done
  rmdir "$HOME/.local/lib" 2>/dev/null || true
}

if [ "${1:-}" = --uninstall ]; then
  uninstall
  echo "thirty-one removed (your preferences, leaderboard and statistics are kept)"
  exit 0
fi

build=${1:-$here/../out/linux-x64/thirty-one}
if [ ! -x "$build/thirty-one" ]; then
  [ $# -eq 0 ] || { echo "install.sh: no game in $build" >&2; exit 1; }
  "$here/publish.sh" linux-x64 >/dev/null
fi
build=$(realpath "$build")
# The icons sit beside the build in a source checkout.
icons=$here/../assets/icons
uninstall
mkdir -p "$lib" "$(dirname "$bin")" "$data/applications"
cp -r "$build/." "$lib/"
ln -s "$lib/thirty-one" "$bin"
# The menu starts the game by its full path: ~/.local/bin is not on every session's PATH.
sed "s|^Exec=thirty-one|Exec=$bin|" "$here/thirty-one.desktop" > "$data/applications/thirty-one.desktop"
for n in "${sizes[@]}"; do
  install -D -m 644 "$icons/thirty-one-$n.png" "$data/icons/hicolor/${n}x$n/apps/thirty-one.png"
done
install -D -m 644 "$icons/thirty-one.svg" "$data/icons/hicolor/scalable/apps/thirty-one.svg"
echo "thirty-one installed: $bin (and in the menu under Games)"
