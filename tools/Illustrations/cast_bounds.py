"""Measures where each picture's characters are drawn: renders every tools/Illustrations/Parallax_{k}/cast/*.svg
alone at the layers' size and writes the drawn bounds to Parallax_{k}/cast.json, as fractions of the picture
from its left and its bottom ({"name": [left, bottom, right, top]}). The story's framing test reads them.
Needs rsvg-convert (Debian: librsvg2-bin) and ImageMagick's convert.
Run: python3 tools/Illustrations/cast_bounds.py   (render.sh runs it)
"""

import json
import os
import subprocess
import tempfile

WIDTH, HEIGHT = 1600, 640


def drawn_box(svg_path, png_path):
    subprocess.run(["rsvg-convert", "-w", str(WIDTH), "-h", str(HEIGHT), svg_path, "-o", png_path], check=True)
    # "%@" is the box of the pixels a trim would keep: WxH+X+Y.
    box = subprocess.run(["convert", png_path, "-alpha", "extract", "-threshold", "10%", "-format", "%@", "info:"],
                         check=True, capture_output=True, text=True).stdout.strip()
    size, x, y = box.split("+")
    w, h = (int(v) for v in size.split("x"))
    x, y = int(x), int(y)
    return [round(x / WIDTH, 4), round(1 - (y + h) / HEIGHT, 4), round((x + w) / WIDTH, 4), round(1 - y / HEIGHT, 4)]


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    with tempfile.TemporaryDirectory() as scratch:
        for name in sorted(os.listdir(here)):
            cast = os.path.join(here, name, "cast")
            if not name.startswith("Parallax_") or not os.path.isdir(cast):
                continue
            bounds = {}
            for svg in sorted(os.listdir(cast)):
                bounds[svg[:-4]] = drawn_box(os.path.join(cast, svg), os.path.join(scratch, "actor.png"))
            with open(os.path.join(here, name, "cast.json"), "w", encoding="utf-8") as f:
                json.dump(bounds, f, indent=1, sort_keys=True)
                f.write("\n")


if __name__ == "__main__":
    main()
