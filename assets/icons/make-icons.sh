#!/usr/bin/env bash
# Renders the icon's PNG sizes and the Windows .ico from thirty-one.svg.
# Needs rsvg-convert (Debian: librsvg2-bin) and ImageMagick's convert.
set -euo pipefail
cd "$(dirname "$0")"
sizes=(16 24 32 48 64 128 256 512)
for n in "${sizes[@]}"; do
  rsvg-convert -w "$n" -h "$n" thirty-one.svg -o "thirty-one-$n.png"
done
# Windows picks the nearest size for the title bar, the taskbar and Explorer.
convert thirty-one-16.png thirty-one-24.png thirty-one-32.png thirty-one-48.png thirty-one-64.png thirty-one-256.png thirty-one.ico
