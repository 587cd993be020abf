#!/bin/sh
# Builds the story's pictures and animations from their sources in one go: writes the SVGs (scenes.py,
# animations.py), rasterises them into the app's assets and measures where each picture's characters are
# drawn (cast_bounds.py). Needs python3, rsvg-convert (Debian: librsvg2-bin) and ImageMagick; ImageMagick's
# built-in SVG renderer gets gradients and strokes wrong, so it only measures.
# Usage: tools/Illustrations/render.sh   (from anywhere; the output is the same byte for byte on every run)
set -eu
here=$(cd "$(dirname "$0")" && pwd)
assets="$here/../../assets"

python3 "$here/scenes.py"
python3 "$here/animations.py"

for dir in "$here"/Parallax_*; do
    name=$(basename "$dir")
    mkdir -p "$assets/Illustrations/$name"
    for svg in "$dir"/*.svg; do
        rsvg-convert -w 1600 -h 640 "$svg" -o "$assets/Illustrations/$name/$(basename "$svg" .svg).png"
    done
done

for dir in "$here"/Spines/*; do
    [ -f "$dir/sheet.svg" ] || continue
    k=$(basename "$dir")
    mkdir -p "$assets/Spines/$k"
    rsvg-convert "$dir/sheet.svg" -o "$assets/Spines/$k/sheet.png"
    cp "$dir/sheet.json" "$assets/Spines/$k/sheet.json"
done

python3 "$here/cast_bounds.py"
