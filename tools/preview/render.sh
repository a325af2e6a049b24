#!/usr/bin/env bash
# Renders the two style mock-ups (a lesson screen and the start menu) with the committed pictures and Andika,
# to tools/preview/*.png at half size, for docs/style.md. Needs rsvg-convert and the font installed (fonts-sil-andika).
set -euo pipefail
cd "$(dirname "$0")/../.."
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
cp resources/Pictures/*.png "$tmp/"   # rsvg loads images only beside the SVG
for s in lesson menu; do
  cp "tools/preview/$s.svg" "$tmp/"
  rsvg-convert -w 960 -h 540 -o "tools/preview/$s.png" "$tmp/$s.svg"
done
echo "preview: tools/preview/lesson.png tools/preview/menu.png"
