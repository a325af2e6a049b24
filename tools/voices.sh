#!/usr/bin/env bash
# Speaks the narrator's sentences of one language: for every dialog tesk file of every lesson folder
# content/<lang>/<lesson>/ it writes one OGG per slice beside it, <name>/<k>.ogg.
# Dialogs are: names ending in "dialog", names made only of digits (the between-panel dialogs), and the
# names listed in the lesson's voices.txt (one a line, '#' starts a comment). Word lists are never voiced.
# A hash per file in <lesson>/.voices.sha keeps a re-run from touching files whose text did not change.
# Usage: tools/voices.sh LANG [LESSON...]     (needs espeak-ng and oggenc from vorbis-tools)
set -euo pipefail
cd "$(dirname "$0")/.."
lang=${1:?usage: tools/voices.sh LANG [LESSON...]}; shift
case "$lang" in
  spa) voice=(-v es-419+f3 -s 135 -p 55 -g 3) ;;
  quy) voice=(-v qu+f3 -s 130 -p 55 -g 3) ;;
  *) echo "voices.sh: no synthetic voice for '$lang'; its dialogs stay silent (staged voices come from spa)"; exit 0 ;;
esac
for tool in espeak-ng oggenc sha256sum; do
  command -v $tool >/dev/null || { echo "voices.sh: $tool is missing (Debian: espeak-ng vorbis-tools)" >&2; exit 1; }
done
base=content/$lang
[ -d "$base" ] || { echo "voices.sh: no folder $base"; exit 0; }
settings="espeak-ng ${voice[*]} | oggenc -q 4"   # part of the hash: new settings re-speak everything
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT

is_dialog() { # is_dialog NAME LESSON_DIR
  case "$1" in *dialog) return 0 ;; esac
  [[ "$1" =~ ^[0-9]+$ ]] && return 0
  [ -f "$2/voices.txt" ] && sed 's/#.*//; s/[[:space:]]*$//; s/^[[:space:]]*//' "$2/voices.txt" | grep -qxF -- "$1"
}

lessons=("$@")
if [ ${#lessons[@]} -eq 0 ]; then for d in "$base"/*/; do [ -d "$d" ] && lessons+=("$(basename "$d")"); done; fi
spoken=0; kept=0
for lesson in "${lessons[@]}"; do
  dir=$base/$lesson
  [ -d "$dir" ] || { echo "voices.sh: no folder $dir" >&2; continue; }
  shafile=$dir/.voices.sha
  : > "$tmp/newsha"
  for f in "$dir"/*.tesk; do
    [ -e "$f" ] || continue
    name=$(basename "$f" .tesk)
    is_dialog "$name" "$dir" || continue
    hash=$( { printf '%s\n' "$settings"; cat "$f"; } | sha256sum | cut -c1-64)
    if [ -f "$shafile" ] && grep -qxF "$hash  $name" "$shafile" && [ -d "$dir/$name" ]; then
      echo "$hash  $name" >> "$tmp/newsha"; kept=$((kept+1)); continue
    fi
    rm -rf "${dir:?}/$name"; mkdir -p "$dir/$name"
    # Slices are split on every '|'; rich-text tags are not read aloud; blank slices get no voice.
    awk -v RS='|' -v out="$tmp/slice" '{ f = out "." (NR-1); printf "%s", $0 > f; close(f) } END { print NR > (out ".count") }' "$f"
    count=$(cat "$tmp/slice.count"); [ -s "$f" ] || count=1
    for ((k=0; k<count; k++)); do
      s="$tmp/slice.$k"; [ -f "$s" ] || continue
      sed -e 's/<[^>]*>//g' "$s" | tr '\n\r\t' '   ' > "$s.txt"
      grep -q '[^[:space:]]' "$s.txt" || continue
      espeak-ng "${voice[@]}" -w "$tmp/v.wav" -f "$s.txt"
      # A fixed stream serial (from the hash) makes the OGG bytes repeatable.
      serial=$(( 16#${hash:0:7} + k ))
      oggenc -Q -q 4 --serial "$serial" -o "$dir/$name/$k.ogg" "$tmp/v.wav"
    done
    rm -f "$tmp"/slice.*
    echo "$hash  $name" >> "$tmp/newsha"; spoken=$((spoken+1))
  done
  # Voices of files that are gone or no longer dialogs are removed with their hash line.
  if [ -f "$shafile" ]; then
    while read -r _ old; do
      grep -q "  $old\$" "$tmp/newsha" || { rm -rf "${dir:?}/$old"; echo "voices: removed $dir/$old"; }
    done < "$shafile"
  fi
  if [ -s "$tmp/newsha" ]; then sort -k2 "$tmp/newsha" > "$shafile"; else rm -f "$shafile"; fi
done
echo "voices ($lang): $spoken files spoken, $kept unchanged"
