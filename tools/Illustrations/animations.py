"""Writes the story's small looping animations as frame strips: tools/Illustrations/Spines/{k}/sheet.svg
with its sheet.json ({"frameWidth", "frameHeight", "frames", "fps"} and the spot on its picture:
{"x", "y", "width", "pictureAspect"}). Frames sit side by side, left to right,
on a transparent background, and the last frame leads back into the first.
Run: python3 tools/Illustrations/animations.py   (then tools/Illustrations/render.sh)
"""

import json
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from parts import (BLUE, FRAME_H, GREEN, INK, ORANGE, PURPLE, RED, TEAL, W, YELLOW, butterfly,  # noqa: E402
                   firefly, note, star)

SIZE = 256


def notes(t, colors=(RED, ORANGE, YELLOW, GREEN)):
    """Notes rise and fade one after another, each within its cell with room to spare."""
    out = []
    for i, c in enumerate(colors):
        phase = (t + i / len(colors)) % 1.0
        y = 226 - phase * 140
        x = 52 + i * 36 + math.sin(2 * math.pi * (phase + i * 0.3)) * 12
        opacity = min(1.0, phase * 5) * min(1.0, (1 - phase) * 3)
        out.append(f'<g opacity="{opacity:.2f}">{note(x, y, 0.85, c, math.sin(phase * 6.28) * 12, i % 2 == 1)}</g>')
    return "".join(out)


def twinkle(t):
    """One big star breathes while two small ones blink out of step."""
    s1 = 1 + 0.25 * math.sin(2 * math.pi * t)
    o2 = 0.5 + 0.5 * math.sin(2 * math.pi * (t + 0.33))
    o3 = 0.5 + 0.5 * math.sin(2 * math.pi * (t + 0.66))
    return (f'<circle cx="128" cy="128" r="{60 * s1:.1f}" fill="#FFF2B8" opacity="0.18"/>'
            f'<g transform="translate(128,128) scale({s1:.3f}) rotate({t * 72:.1f})">{star(0, 0, 52, "#FFD95A")}</g>'
            f'{star(46, 50, 16, "#FFF2B8", o2)}{star(206, 196, 20, "#FFF2B8", o3)}')


def fireflies(t):
    """Three fireflies drift in small loops, glowing brighter and dimmer."""
    out = []
    for i, (cx, cy) in enumerate([(80, 100), (170, 80), (130, 180)]):
        a = 2 * math.pi * (t + i / 3)
        glow = 0.6 + 0.4 * math.sin(a * 2)
        out.append(f'<g opacity="{glow:.2f}">{firefly(cx + math.cos(a) * 20, cy + math.sin(a) * 12, 1.5)}</g>')
    return "".join(out)


def rain(t):
    """Drops fall in a steady shower and splash on the ground line."""
    out = []
    for i, x in enumerate([40, 86, 132, 178, 216, 63, 155, 200]):
        phase = (t + i * 0.37) % 1.0
        y = 12 + phase * 216
        out.append(f'<path d="M{x} {y:.1f} q-9 18 0 26 q9 -8 0 -26 Z" fill="{TEAL}"/>'
                   if y < 200 else
                   f'<path d="M{x - 16} 232 q16 -{(y - 196) * 0.8:.1f} 32 0" stroke="{TEAL}" stroke-width="5" '
                   f'fill="none" stroke-linecap="round"/>')
    return "".join(out)


def flutter(t, color=PURPLE):
    """A butterfly flutters along a small figure-of-eight; at its widest it keeps clear of the cell's edges."""
    a = 2 * math.pi * t
    open_ = 0.25 + 0.75 * abs(math.cos(a * 3))
    return butterfly(128 + math.sin(a) * 26, 132 + math.sin(2 * a) * 16, 1.5, color, open_)


def snooze(t):
    """Sleepy Zs float up and grow."""
    out = []
    for i in range(3):
        phase = (t + i / 3) % 1.0
        size = 24 + phase * 30
        x, y = 60 + phase * 120, 220 - phase * 180
        opacity = min(1.0, phase * 4) * min(1.0, (1 - phase) * 3)
        w = size * 0.8
        out.append(f'<path d="M{x:.1f} {y:.1f} h{w:.1f} l-{w:.1f} {size:.1f} h{w:.1f}" stroke="#FFFFFF" '
                   f'stroke-width="{3 + phase * 5:.1f}" fill="none" stroke-linecap="round" stroke-linejoin="round" '
                   f'opacity="{opacity:.2f}"/>')
    return "".join(out)


def leaves(t):
    """Three leaves drift down, rocking as they fall."""
    out = []
    for i, (x, color) in enumerate([(70, "#5DB56A"), (150, "#8DD47B"), (200, "#47A058")]):
        phase = (t + i / 3) % 1.0
        y = 20 + phase * 210
        sway = math.sin(2 * math.pi * (phase * 2 + i * 0.3)) * 26
        opacity = min(1.0, phase * 6) * min(1.0, (1 - phase) * 5)
        out.append(f'<g opacity="{opacity:.2f}" transform="translate({x + sway:.1f},{y:.1f}) rotate({sway * 1.6:.1f})">'
                   f'<path d="M0 -16 Q14 -4 0 16 Q-14 -4 0 -16 Z" fill="{color}"/>'
                   f'<path d="M0 -14 L0 14" stroke="#3A8A4A" stroke-width="2"/></g>')
    return "".join(out)


# One per picture, in picture order: (draw, frames, fps, x, y, width). Each plays where its picture leaves
# room, and none is a character the picture already draws: (x, y) is the figure's bottom centre in fractions
# of the picture from its left and bottom, width its share of the picture's width.
ANIMATIONS = [
    (notes, 12, 8, 0.56, 0.39, 0.14),                                        # the drum's tap, tap, tum
    (flutter, 12, 10, 0.22, 0.34, 0.14),                                     # a butterfly by the lonely stump
    (lambda t: notes(t, (PURPLE, RED, TEAL, YELLOW)), 12, 8, 0.47, 0.5, 0.12),  # Lulu's la-la-lee
    (lambda t: flutter(t, TEAL), 12, 10, 0.18, 0.33, 0.14),                  # the daisies' dance
    (flutter, 12, 10, 0.8, 0.5, 0.1),                                        # over Grandma Badger's meadow
    (lambda t: flutter(t, TEAL), 12, 10, 0.72, 0.5, 0.1),                   # over the stream, before the crossing
    (lambda t: notes(t, (PURPLE, BLUE, TEAL, RED)), 12, 8, 0.5, 0.5, 0.12),   # one stone for each note
    (leaves, 12, 8, 0.2, 0.31, 0.14),                                        # hush, hush, hush
    (lambda t: flutter(t, TEAL), 12, 10, 0.2, 0.53, 0.1),                    # above the bush by the fern
    (fireflies, 12, 8, 0.5, 0.4, 0.16),                                     # the fireflies come to listen
    (rain, 12, 12, 0.2, 0.19, 0.16),                                         # the rain outside the mushroom
    (lambda t: flutter(t, ORANGE), 12, 10, 0.22, 0.5, 0.1),                  # out again once the rain stops
    (flutter, 12, 10, 0.24, 0.5, 0.1),                                       # a butterfly under the rainbow
    (fireflies, 12, 8, 0.1, 0.45, 0.12),                                     # the first fireflies of the dusk
    (fireflies, 12, 8, 0.1, 0.45, 0.12),                                     # the hill as the light goes
    (lambda t: notes(t, (YELLOW, ORANGE, RED, PURPLE)), 12, 8, 0.38, 0.42, 0.14),  # the Starlight Song
    (twinkle, 12, 8, 0.3, 0.58, 0.08),                                       # a star over the way home
    (snooze, 12, 6, 0.42, 0.5, 0.12),                                        # Fen asleep
]

# Width over height of the pictures the spots are chosen on.
PICTURE_ASPECT = W / FRAME_H


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    for k, (draw, frames, fps, x, y, width) in enumerate(ANIMATIONS, start=1):
        folder = os.path.join(here, "Spines", str(k))
        os.makedirs(folder, exist_ok=True)
        body = "".join(f'<g transform="translate({i * SIZE},0)">{draw(i / frames)}</g>' for i in range(frames))
        with open(os.path.join(folder, "sheet.svg"), "w", encoding="utf-8") as f:
            f.write(f'<svg xmlns="http://www.w3.org/2000/svg" width="{SIZE * frames}" height="{SIZE}" '
                    f'viewBox="0 0 {SIZE * frames} {SIZE}">{body}</svg>\n')
        with open(os.path.join(folder, "sheet.json"), "w", encoding="utf-8") as f:
            json.dump({"frameWidth": SIZE, "frameHeight": SIZE, "frames": frames, "fps": fps,
                       "x": x, "y": y, "width": width, "pictureAspect": round(PICTURE_ASPECT, 4)}, f)
            f.write("\n")


if __name__ == "__main__":
    main()
