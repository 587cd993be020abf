#!/bin/sh
# Makes the app's sounds: extracts the marimba, celesta, music box and harp presets from the General MIDI
# SoundFont (Debian: fluid-soundfont-gm) as the piano was extracted, then renders and levels the notes
# (needs ffmpeg). Usage: tools/Sounds/make.sh [GM.sf2]
set -eu
here=$(cd "$(dirname "$0")" && pwd)
root="$here/../.."
gm=${1:-/usr/share/sounds/sf2/FluidR3_GM.sf2}
presets=$(mktemp -d)
trap 'rm -rf "$presets"' EXIT
for program in 8 10 12 46; do
    dotnet run --project "$root/tools/SoundFontExtract" -- "$gm" "$presets/$program.sf2" 0 "$program"
done
dotnet run --project "$root/tools/Sounds" -- "$presets" "$root/assets/sounds"
