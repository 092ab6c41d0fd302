#!/usr/bin/env bash
# Checks the Linux installs end to end on a virtual display (see play-check.sh), as root:
#   packaging/check-linux.sh deb out/thirty-one_VERSION_amd64.deb
#       the desktop entry and the AppStream data validate, dpkg -i installs, the entry's Exec
#       line starts the game, dpkg -r removes every file it installed and no file of the player's
#   packaging/check-linux.sh user [BUILD_FOLDER]
#       the same for install.sh and install.sh --uninstall in a fresh home
# Needs desktop-file-validate (desktop-file-utils), appstreamcli (appstream), dpkg, Xvfb,
# xdotool and ImageMagick's import.
set -euo pipefail
here=$(realpath "$(dirname "$0")")
fail() { echo "check-linux: $*" >&2; exit 1; }
# dpkg with a wait while another package manager holds its lock.
dpkg_wait() {
  local out
  for _ in $(seq 1 90); do
    out=$(dpkg "$@" 2>&1) && return 0
    grep -q "lock" <<< "$out" || { echo "$out" >&2; return 1; }
    sleep 2
  done
  echo "$out" >&2; return 1
}
# Every file and link under a folder, one a line, sorted.
files() { (cd "$1" && find . -not -type d | sort); }

# Starts the desktop entry's Exec line as a player with a fresh home would, and plays.
play_from_menu() {
  local entry=$1 home=$2 exec
  desktop-file-validate "$entry" || fail "$entry does not validate"
  exec=$(sed -n 's/^Exec=//p' "$entry" | head -n1 | sed 's/ *%[fFuUik]//g')
  [ -n "$exec" ] || fail "no Exec line in $entry"
  env -u XDG_CONFIG_HOME -u XDG_DATA_HOME -u XDG_STATE_HOME -u THIRTYONE_PREFS HOME="$home" \
    "$here/../tests/xvfb.sh" 1280x720 "$here/play-check.sh" sh -c "$exec --seed 3"
  grep -q '"Points": *900' "$home/.config/thirty-one/preferences.json" || fail "the stake was not stored in the player's preferences"
}

case "${1:-}" in
  deb)
    deb=$(realpath "$2")
    home=$(mktemp -d)
    trap 'rm -rf "$home"' EXIT
    # One check of the system-wide install at a time on a shared machine.
    exec 9>/tmp/thirty-one-deb-check.lock
    flock 9
    dpkg_wait -i "$deb" >/dev/null
    installed=$(dpkg -L thirty-one)
    entry=/usr/share/applications/thirty-one.desktop
    appstreamcli validate --no-net /usr/share/metainfo/*.ThirtyOne.metainfo.xml >/dev/null || fail "the AppStream data does not validate"
    [ -x /usr/bin/thirty-one ] || fail "/usr/bin/thirty-one is missing"
    for n in 16 32 48 256 512; do [ -f "/usr/share/icons/hicolor/${n}x$n/apps/thirty-one.png" ] || fail "no ${n} px icon"; done
    echo "check-linux: the package installs, and its desktop entry and AppStream data validate"
    play_from_menu "$entry" "$home"
    player=$(files "$home")
    dpkg_wait -r thirty-one >/dev/null
    dpkg -s thirty-one >/dev/null 2>&1 && fail "dpkg still lists the package"
    while read -r f; do
      [ -d "$f" ] && [ ! -L "$f" ] && continue
      [ -e "$f" ] || [ -L "$f" ] && fail "dpkg -r left $f"
    done <<< "$installed"
    for d in /usr/lib/thirty-one /usr/share/doc/thirty-one; do [ ! -e "$d" ] || fail "dpkg -r left $d"; done
    [ "$(files "$home")" = "$player" ] || fail "dpkg -r touched the player's files"
    echo "check-linux: dpkg -r removes every file it installed and keeps the player's ($(wc -l <<< "$player") files)"
    ;;
  user)
    build=$(realpath "${2:-$here/../out/linux-x64/thirty-one}")
    home=$(mktemp -d)
    trap 'rm -rf "$home"' EXIT
    env -u XDG_DATA_HOME HOME="$home" "$here/install.sh" "$build" >/dev/null
    installed=$(files "$home")
    [ -x "$home/.local/bin/thirty-one" ] || fail "no ~/.local/bin/thirty-one"
    echo "check-linux: install.sh installs $(wc -l <<< "$installed") files under ~/.local"
    play_from_menu "$home/.local/share/applications/thirty-one.desktop" "$home"
    player=$(comm -13 <(echo "$installed") <(files "$home"))
    [ -n "$player" ] || fail "the game stored no files"
    env -u XDG_DATA_HOME HOME="$home" "$here/install.sh" --uninstall >/dev/null
    [ "$(files "$home")" = "$player" ] || fail "install.sh --uninstall left or removed files: $(diff <(echo "$player") <(files "$home") || true)"
    echo "check-linux: install.sh --uninstall removes every file it installed and keeps the player's ($(wc -l <<< "$player") files)"
    ;;
  *) echo "usage: check-linux.sh deb PACKAGE.deb | user [BUILD_FOLDER]" >&2; exit 2 ;;
esac
