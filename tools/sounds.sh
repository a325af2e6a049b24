#!/usr/bin/env bash
# Synthesises the effect sounds and the background loop into resources/Sounds with sox.
# `sox -R` keeps noise and the Ogg stream serial repeatable, so a re-run writes identical files.
set -euo pipefail
cd "$(dirname "$0")/.."
command -v sox >/dev/null || { echo "sounds.sh: install the Debian packages sox libsox-fmt-all" >&2; exit 1; }
out=resources/Sounds
mkdir -p "$out"
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
S="sox -R -V1"
RATE=22050

# note NAME FREQ SECONDS [TYPE]: one plucked or soft note with a quick attack and a long fade
note() { $S -n -r $RATE -c 1 "$tmp/$1.wav" synth "$3" "${4:-sine}" "$2" fade q 0.005 "$3" "$(echo "$3*0.9" | bc -l)"; }

# finish WAV NAME [PEAK_DB]: normalise (after lowering the gain, so filters never clip) and encode
finish() { $S "$1" -r $RATE -c 1 -C 4 "$out/$2.ogg" gain -n "${3:--3}"; }

# Ok: a bright two-note chime going up (C6 then E6), with a little room
note ok1 1046.5 0.35; note ok2 1318.5 0.55
$S "$tmp/ok2.wav" "$tmp/ok2d.wav" pad 0.12
$S -m "$tmp/ok1.wav" "$tmp/ok2d.wav" "$tmp/ok.wav" gain -6 reverb 30 50 40
finish "$tmp/ok.wav" Ok

# Kk: a short, soft "nope" buzz: two detuned low square waves, muffled
$S -n -r $RATE -c 1 "$tmp/kk.wav" synth 0.38 square 150 synth 0.38 square mix 156 gain -12 lowpass 800 lowpass 800 fade h 0.01 0.38 0.12
$S "$tmp/kk.wav" "$tmp/kk2.wav" repeat 1
finish "$tmp/kk2.wav" Kk -9

# Win: a rising arpeggio C5 E5 G5 and a held C6 chord
i=0; parts=()
for f in 523.25 659.25 783.99; do note "w$i" $f 0.18 triangle; parts+=("$tmp/w$i.wav"); i=$((i+1)); done
$S -n -r $RATE -c 1 "$tmp/wend.wav" synth 0.9 triangle 1046.5 synth 0.9 triangle mix 1318.5 synth 0.9 triangle mix 1567.98 gain -6 fade q 0.01 0.9 0.6
$S "${parts[@]}" "$tmp/wend.wav" "$tmp/win.wav" gain -4 reverb 40 50 60
finish "$tmp/win.wav" Win

# Lose: a slow sliding "wah-wah" down
$S -n -r $RATE -c 1 "$tmp/l1.wav" synth 0.35 triangle 440-392 fade q 0.01 0.35 0.1
$S -n -r $RATE -c 1 "$tmp/l2.wav" synth 0.35 triangle 392-349 fade q 0.01 0.35 0.1
$S -n -r $RATE -c 1 "$tmp/l3.wav" synth 0.8 triangle 349-233 tremolo 6 40 fade q 0.01 0.8 0.4
$S "$tmp/l1.wav" "$tmp/l2.wav" "$tmp/l3.wav" "$tmp/lose.wav" gain -6 lowpass 2500
finish "$tmp/lose.wav" Lose

# Click: a soft, very short wooden tick
$S -n -r $RATE -c 1 "$tmp/click.wav" synth 0.04 pluck 1800 gain -6 lowpass 3500 fade q 0.001 0.04 0.035
finish "$tmp/click.wav" Click -6

# Ring: a friendly phone ring, two bursts of a warbling two-tone bell
$S -n -r $RATE -c 1 "$tmp/r1.wav" synth 0.9 sine 880 synth 0.9 sine mix 1108.73 tremolo 18 80 gain -8 fade q 0.02 0.9 0.1
$S -n -r $RATE -c 1 "$tmp/gap.wav" trim 0 0.5
$S "$tmp/r1.wav" "$tmp/gap.wav" "$tmp/r1.wav" "$tmp/gap.wav" "$tmp/ring.wav"
finish "$tmp/ring.wav" Ring

# Knock: three knocks on a wooden door
$S -n -r $RATE -c 1 "$tmp/k1.wav" synth 0.12 pinknoise synth 0.12 sine mix 140 gain -10 lowpass 600 fade q 0.001 0.12 0.11
$S -n -r $RATE -c 1 "$tmp/kg.wav" trim 0 0.14
$S -n -r $RATE -c 1 "$tmp/kg2.wav" trim 0 0.3
$S "$tmp/k1.wav" "$tmp/kg.wav" "$tmp/k1.wav" "$tmp/kg.wav" "$tmp/k1.wav" "$tmp/kg2.wav" "$tmp/knock.wav" reverb 20 50 30
finish "$tmp/knock.wav" Knock

# Music: a gentle 24-second loop at 100 beats a minute (0.6 s a beat), C major pentatonic.
# Every note fades out inside its own beat, so the end meets the start without a click.
beat=0.6
declare -A F=( [C4]=261.63 [D4]=293.66 [E4]=329.63 [G4]=392.00 [A4]=440.00 [C5]=523.25 [D5]=587.33 [E5]=659.25 [G5]=783.99 [A3]=220.00 [F3]=174.61 [G3]=196.00 [C3]=130.81 [R]=0 )
melody=(E5 G5 A5x G5  E5 D5 C5 R   D5 E5 G5 E5  D5 C5 A4 R
        C5 D5 E5 G5  A4 C5 D5 R    E5 D5 C5 A4  G4 A4 C5 R
        E5 G5 E5 D5  C5 R C5 R)
bass=(C3 A3 F3 G3 C3 A3 F3 G3 F3 C3)
F[A5x]=880.00
mk() { # mk OUT NAME SECONDS TYPE GAIN
  if [ "${F[$2]}" = 0 ]; then $S -n -r $RATE -c 1 "$1" trim 0 "$3"
  else $S -n -r $RATE -c 1 "$1" synth "$3" "$4" "${F[$2]}" gain "$5" fade q 0.01 "$3" "$(echo "$3*0.8" | bc -l)"; fi
}
m=(); for k in "${!melody[@]}"; do mk "$tmp/m$k.wav" "${melody[$k]}" $beat pluck -4; m+=("$tmp/m$k.wav"); done
b=(); for k in "${!bass[@]}"; do mk "$tmp/b$k.wav" "${bass[$k]}" $(echo "$beat*4" | bc -l) sine -10; b+=("$tmp/b$k.wav"); done
$S "${m[@]}" "$tmp/mel.wav"
$S "${b[@]}" "$tmp/bass.wav"
$S -m "$tmp/mel.wav" "$tmp/bass.wav" "$tmp/music.wav" gain -3 lowpass 4000
finish "$tmp/music.wav" Music -6

for f in "$out"/*.ogg; do printf '%s %ss\n' "$(basename "$f")" "$(soxi -D "$f")"; done
