#!/usr/bin/env bash
# Builds the Debian package of the native release build:
#   packaging/build-deb.sh      ->  out/thirty-one_VERSION_amd64.deb (and out/screenshots/)
# Set THIRTYONE_NO_BUILD=1 to package an existing out/linux-x64/thirty-one.
# Needs dpkg-deb, plus what publish.sh and screenshot.sh need.
set -euo pipefail
cd "$(dirname "$0")/.."
[ "${THIRTYONE_NO_BUILD:-}" = 1 ] || packaging/publish.sh linux-x64 >/dev/null
app=out/linux-x64/thirty-one
[ -x "$app/thirty-one" ] || { echo "build-deb: no build in $app" >&2; exit 1; }
version=$(dotnet msbuild src/ThirtyOne.Desktop -getProperty:Version)
date=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
# Where the release's screenshot is published for software centres (AppStream wants a web address).
web=${THIRTYONE_WEB:-https://thirty-one.example.org}
shot=thirty-one-$version-table.png
packaging/screenshot.sh "$app/thirty-one" "out/screenshots/$shot"

root=out/deb/root
rm -rf out/deb
install -d "$root/DEBIAN" "$root/usr/lib/thirty-one" "$root/usr/bin" "$root/usr/share/applications" \
  "$root/usr/share/metainfo" "$root/usr/share/doc/thirty-one"
cp -r "$app/." "$root/usr/lib/thirty-one/"
ln -s ../lib/thirty-one/thirty-one "$root/usr/bin/thirty-one"
install -m 644 packaging/thirty-one.desktop "$root/usr/share/applications/"
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$date/" -e "s|@SCREENSHOT@|$web/screenshots/$shot|" \
  packaging/thirty-one.metainfo.xml.in > "$root/usr/share/metainfo/io.github.thirtyone.ThirtyOne.metainfo.xml"
for n in 16 24 32 48 64 128 256 512; do
  install -D -m 644 "assets/icons/thirty-one-$n.png" "$root/usr/share/icons/hicolor/${n}x$n/apps/thirty-one.png"
done
install -D -m 644 assets/icons/thirty-one.svg "$root/usr/share/icons/hicolor/scalable/apps/thirty-one.svg"
install -m 644 assets/fonts/LICENSE.txt "$root/usr/share/doc/thirty-one/font-license.txt"
find "$root" -type d -exec chmod 755 {} +
find "$root" -type f -exec chmod 644 {} +
chmod 755 "$root/usr/lib/thirty-one/thirty-one"

# The native libraries: the game and raylib need glibc 2.35; raylib opens OpenGL, the X11
# libraries and the sound libraries at run time (sound is optional: the game plays silently).
cat > "$root/DEBIAN/control" <<CONTROL
Package: thirty-one
Version: $version
Architecture: amd64
Maintainer: Thirty-One developers <thirty-one@example.org>
Installed-Size: $(du -sk --exclude=DEBIAN "$root" | cut -f1)
Depends: libc6 (>= 2.35), libgl1, libglx-mesa0 | libglx-vendor, libx11-6, libxcursor1, libxext6, libxi6, libxinerama1, libxrandr2
Recommends: libgl1-mesa-dri, libasound2 | libpulse0
Section: games
Priority: optional
Description: card game of 31 against computer opponents
 Thirty-One is the card game of 31 for one player against one to five
 computer opponents, dealt from a 36-card deck. Rating points are kept
 between runs; the game speaks English, Russian and Chinese.
CONTROL
deb=out/thirty-one_${version}_amd64.deb
dpkg-deb --build --root-owner-group "$root" "$deb" >/dev/null
echo "$deb"
