#!/usr/bin/env bash
# Copies Andika (Debian package fonts-sil-andika) unmodified into resources/Fonts, with its licence.
# The OFL forbids a modified copy under the reserved name, so the TTF files are copied byte for byte.
set -euo pipefail
cd "$(dirname "$0")/.."
src=/usr/share/fonts/truetype/andika
doc=/usr/share/doc/fonts-sil-andika/copyright
[ -d "$src" ] || { echo "fonts.sh: install the Debian package fonts-sil-andika first" >&2; exit 1; }
out=resources/Fonts
mkdir -p "$out"
for f in Andika-Regular.ttf Andika-Bold.ttf Andika-Italic.ttf Andika-BoldItalic.ttf; do cp "$src/$f" "$out/$f"; done
# The licence text is the last "License: OFL-1.1-RFN" paragraph of the Debian copyright file;
# its lines are indented by one blank and blank lines are written as " .".
awk 'BEGIN{k=0} /^License: OFL-1.1-RFN$/ {k++; buf=""; next} k>0 && /^ / {sub(/^ /,""); if ($0==".") $0=""; buf=buf $0 "\n"; next} k>0 && !/^ / {last=buf} END{ if (buf!="") last=buf; printf "%s", last }' "$doc" > "$out/OFL.txt"
grep -q "SIL OPEN FONT LICENSE Version 1.1" "$out/OFL.txt" || { echo "fonts.sh: licence text not found in $doc" >&2; exit 1; }
echo "fonts: $(ls "$out"/*.ttf | wc -l) files and OFL.txt in $out"
