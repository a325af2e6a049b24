#!/usr/bin/env bash
# Rasterises the pictures into resources/Pictures (and the achievement badges into resources/Achievements):
#  - the flat emoji named in tools/pictures.txt, from the npm package fluentui-emoji@1.3.0, at 256 px;
#  - our own drawings tools/art/*.svg at the size written in each SVG (backgrounds 1920x1080);
#  - tools/art/achievements/*.svg into resources/Achievements.
# It also writes the emoji licence notice into CREDITS. Needs npm and rsvg-convert (librsvg2-bin).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
command -v rsvg-convert >/dev/null || { echo "pictures.sh: install the Debian package librsvg2-bin" >&2; exit 1; }
command -v npm >/dev/null || { echo "pictures.sh: npm is needed to fetch the emoji package" >&2; exit 1; }
pkg=fluentui-emoji@1.3.0
out=resources/Pictures
mkdir -p "$out" resources/Achievements
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT

(cd "$tmp" && npm pack "$pkg" --silent >/dev/null && tar xzf fluentui-emoji-*.tgz)
flat="$tmp/package/icons/flat"

n=0; bad=0
while read -r src name _; do
  case "$src" in ''|'#'*) continue ;; esac
  name=${name:-$src}
  if [ ! -f "$flat/$src.svg" ]; then echo "pictures.sh: $src is not in $pkg" >&2; bad=1; continue; fi
  rsvg-convert -w 256 -h 256 -o "$out/$name.png" "$flat/$src.svg"
  n=$((n+1))
done < tools/pictures.txt

a=0
for f in tools/art/*.svg; do rsvg-convert -o "$out/$(basename "${f%.svg}").png" "$f"; a=$((a+1)); done
for f in tools/art/achievements/*.svg; do
  [ -e "$f" ] || continue
  rsvg-convert -o "resources/Achievements/$(basename "${f%.svg}").png" "$f"; a=$((a+1))
done

# The emoji notice goes into CREDITS between its two marker lines (kept in place on a re-run).
notice="$tmp/notice"
{
  echo "<!-- emoji: written by tools/pictures.sh -->"
  echo "## Pictures from Fluent UI Emoji (npm package $pkg, flat style), MIT licence"
  echo
  echo "The artwork is Microsoft's Fluent Emoji, MIT licence. The PNG files in resources/Pictures named in"
  echo "tools/pictures.txt were rasterised unchanged from the package, whose notice follows."
  echo
  sed 's/^/    /' "$tmp/package/LICENSE"
  echo "<!-- /emoji -->"
} > "$notice"
touch CREDITS
awk -v nf="$notice" '
  /^<!-- emoji: / { while ((getline l < nf) > 0) print l; skip=1; done=1; next }
  /^<!-- \/emoji -->/ { skip=0; next }
  !skip { print }
  END { if (!done) { print ""; while ((getline l < nf) > 0) print l } }' CREDITS > "$tmp/credits"
mv "$tmp/credits" CREDITS

echo "pictures: $n emoji and $a drawings"
exit $bad
