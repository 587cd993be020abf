#!/usr/bin/env bash
# Regenerates the decoder fixtures with sox and oggenc. Each WAVE file comes with a .f32 file (raw
# little-endian 32-bit floats, interleaved) that sox decoded from it: the tests' independent answer.
set -euo pipefail
cd "$(dirname "$0")"

tone() { # file rate channels seconds: one sine per channel (440, 660, 880 Hz)
  local effects=(synth "$4" sine 440 sine 660 sine 880)
  sox -D -n -r "$2" -c "$3" -b 32 -e float "$1" "${effects[@]:0:$((2 + 2 * $3))}" gain -3
}

make() { # name rate channels seconds sox-output-options...
  local name=$1 rate=$2 channels=$3 seconds=$4
  shift 4
  tone source.wav "$rate" "$channels" "$seconds"
  sox -D source.wav "$@" "$name.wav"
  rm source.wav
  sox -D "$name.wav" -t raw -e float -b 32 -L "$name.f32"
}

make pcm8-mono        8000 1 0.01 -b 8 -e unsigned-integer
make pcm16-stereo     8000 2 0.01 -b 16 -e signed-integer
make pcm24-stereo     8000 2 0.01 -b 24 -e signed-integer
make pcm32-mono      11025 1 0.01 -b 32 -e signed-integer
make float32-stereo  22050 2 0.005 -b 32 -e floating-point
make float64-mono     8000 1 0.01 -b 64 -e floating-point
make pcm16-3ch        8000 3 0.01 -b 16 -e signed-integer

# Ogg Vorbis, decoded by sox (libvorbis) for the answer.
tone source.wav 22050 2 0.1
oggenc -Q -q 2 -o tone-stereo.ogg source.wav
rm source.wav
sox -D tone-stereo.ogg -t raw -e float -b 32 -L tone-stereo.f32
