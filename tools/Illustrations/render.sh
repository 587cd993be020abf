#!/bin/sh
# Rasterises the story's SVG sources into the app's assets. Needs rsvg-convert (Debian: librsvg2-bin);
# ImageMagick's built-in SVG renderer gets gradients and strokes wrong, so it is not used.
# Usage: tools/Illustrations/render.sh   (from anywhere; regenerate the SVGs first with scenes.py/animations.py)
set -eu
here=$(cd "$(dirname "$0")" && pwd)
assets="$here/../../assets"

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
