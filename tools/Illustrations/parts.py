"""Shared drawing parts for the story's pictures: the cast, props and scenery, as SVG fragments.

Every character is drawn around its feet at (0, 0), facing right, about 200 units tall at scale 1 for the
fox, so scenes place them with translate/scale and mirror them with a negative x scale.
"""

import math
import random

W, H = 1600, 1000

INK = "#3A3A5A"
RED, ORANGE, YELLOW, GREEN, TEAL, BLUE, PURPLE = ("#FF6161", "#FF8754", "#FFC145", "#8DD47B",
                                                 "#7BD1D4", "#7B7ED4", "#C87BD4")
CREAM = "#FFF4E2"
SAND = "#F3D9B8"
BARK = "#A8744A"
BARK_DARK = "#8B5A2B"
FOX = ORANGE
FOX_DARK = "#E0683A"
BIRD = BLUE
BIRD_DARK = "#5F62B8"
BIRD_BELLY = "#D5D6F5"
SPINES = "#A0704C"
LEAF = "#5DB56A"
LEAF_DARK = "#47A058"


# The pictures are drawn on a 1600 x 1000 canvas and each shows a 1600 x FRAME_H band of it: about the
# box the story gives a picture (3:1 on a desktop, 4:1 on a phone), with a margin the box crops evenly from.
FRAME_H = 640


def svg(body, defs="", top=0, height=H):
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{W}" height="{height}" viewBox="0 {top} {W} {height}">'
            f'<defs>{defs}</defs>{body}</svg>\n')


def place(content, x, y, s=1.0, flip=False, rot=0):
    sx = -s if flip else s
    r = f" rotate({rot})" if rot else ""
    return f'<g transform="translate({x:.1f},{y:.1f}){r} scale({sx:.3f},{s:.3f})">{content}</g>'


def sky(top, bottom, ident="sky"):
    defs = (f'<linearGradient id="{ident}" x1="0" y1="0" x2="0" y2="1">'
            f'<stop offset="0" stop-color="{top}"/><stop offset="1" stop-color="{bottom}"/></linearGradient>')
    return defs, f'<rect width="{W}" height="{H}" fill="url(#{ident})"/>'


def sky3(top, mid, bottom, ident="sky"):
    defs = (f'<linearGradient id="{ident}" x1="0" y1="0" x2="0" y2="1">'
            f'<stop offset="0" stop-color="{top}"/><stop offset="0.55" stop-color="{mid}"/>'
            f'<stop offset="1" stop-color="{bottom}"/></linearGradient>')
    return defs, f'<rect width="{W}" height="{H}" fill="url(#{ident})"/>'


def sun(x, y, r=70, color="#FFD95A"):
    rays = "".join(
        f'<line x1="{x + math.cos(a) * r * 1.3:.1f}" y1="{y + math.sin(a) * r * 1.3:.1f}" '
        f'x2="{x + math.cos(a) * r * 1.7:.1f}" y2="{y + math.sin(a) * r * 1.7:.1f}" '
        f'stroke="{color}" stroke-width="{r * 0.2:.1f}" stroke-linecap="round" opacity="0.7"/>'
        for a in [i * math.pi / 6 for i in range(12)])
    return rays + f'<circle cx="{x}" cy="{y}" r="{r}" fill="{color}"/>'


def moon(x, y, r=70, bg="#2E3160"):
    return (f'<circle cx="{x}" cy="{y}" r="{r + 30}" fill="#FFF6C8" opacity="0.15"/>'
            f'<circle cx="{x}" cy="{y}" r="{r}" fill="#FFF2B8"/>'
            f'<circle cx="{x - r * 0.3:.1f}" cy="{y - r * 0.2:.1f}" r="{r * 0.16:.1f}" fill="#F1E39C"/>'
            f'<circle cx="{x + r * 0.3:.1f}" cy="{y + r * 0.3:.1f}" r="{r * 0.11:.1f}" fill="#F1E39C"/>')


def cloud(x, y, s=1.0, color="#FFFFFF", opacity=0.9):
    c = (f'<g fill="{color}" opacity="{opacity}">'
         '<ellipse cx="0" cy="0" rx="90" ry="38"/><circle cx="-35" cy="-22" r="38"/>'
         '<circle cx="22" cy="-34" r="48"/><circle cx="62" cy="-8" r="32"/></g>')
    return place(c, x, y, s)


def star(x, y, r=10, color="#FFF2B8", opacity=1.0):
    pts = []
    for i in range(10):
        a = -math.pi / 2 + i * math.pi / 5
        rr = r if i % 2 == 0 else r * 0.45
        pts.append(f"{x + math.cos(a) * rr:.1f},{y + math.sin(a) * rr:.1f}")
    return (f'<polygon points="{" ".join(pts)}" fill="{color}" opacity="{opacity}" '
            f'stroke="{color}" stroke-width="{r * 0.25:.1f}" stroke-linejoin="round"/>')


def starfield(seed, count, ymax=600, color="#FFF2B8", ymin=0):
    rnd = random.Random(seed)
    out = []
    for _ in range(count):
        x, y = rnd.uniform(20, W - 20), rnd.uniform(max(20, ymin), ymax)
        if rnd.random() < 0.25:
            out.append(star(x, y, rnd.uniform(7, 12), color))
        else:
            out.append(f'<circle cx="{x:.0f}" cy="{y:.0f}" r="{rnd.uniform(1.8, 3.5):.1f}" fill="{color}" '
                       f'opacity="{rnd.uniform(0.5, 1):.2f}"/>')
    return "".join(out)


def hills(y, amp, color, seed=0, waves=3):
    """A band of rolling hills whose top runs around height y, filled down to the bottom edge."""
    rnd = random.Random(seed)
    d = f"M0 {y}"
    seg = W / waves
    for i in range(waves):
        x0 = i * seg
        up = y - amp * rnd.uniform(0.5, 1.0)
        dn = y + amp * rnd.uniform(0.0, 0.4)
        d += f" C {x0 + seg * 0.3:.0f} {up:.0f} {x0 + seg * 0.6:.0f} {up:.0f} {x0 + seg:.0f} {dn:.0f}"
    d += f" L{W} {H} L0 {H} Z"
    return f'<path d="{d}" fill="{color}"/>'


def tree(x, y, s=1.0, top=LEAF, trunk=BARK, light=None):
    light = light or "#7CC67F"
    t = (f'<path d="M-16 0 L-12 -150 Q0 -160 12 -150 L16 0 Z" fill="{trunk}"/>'
         f'<circle cx="0" cy="-210" r="95" fill="{top}"/><circle cx="-70" cy="-160" r="60" fill="{top}"/>'
         f'<circle cx="72" cy="-165" r="62" fill="{top}"/>'
         f'<circle cx="-25" cy="-245" r="42" fill="{light}" opacity="0.55"/>'
         f'<circle cx="40" cy="-200" r="22" fill="{light}" opacity="0.45"/>')
    return place(t, x, y, s)


def pine(x, y, s=1.0, color="#4E9F78", trunk=BARK):
    t = (f'<rect x="-10" y="-40" width="20" height="40" fill="{trunk}"/>'
         f'<path d="M0 -260 L70 -120 L40 -125 L95 -40 L-95 -40 L-40 -125 L-70 -120 Z" fill="{color}" '
         f'stroke="{color}" stroke-width="16" stroke-linejoin="round"/>')
    return place(t, x, y, s)


def tall_trunk(x, width, color, top=-20, bottom=H + 10, lean=0):
    return (f'<path d="M{x - width / 2:.0f} {bottom} Q{x - width / 2 + lean:.0f} {H / 2} {x - width * 0.35 + lean:.0f} {top} '
            f'L{x + width * 0.35 + lean:.0f} {top} Q{x + width / 2 + lean:.0f} {H / 2} {x + width / 2:.0f} {bottom} Z" '
            f'fill="{color}"/>')


def bush(x, y, s=1.0, color=LEAF, berries=None):
    b = (f'<circle cx="-50" cy="-35" r="45" fill="{color}"/><circle cx="10" cy="-55" r="58" fill="{color}"/>'
         f'<circle cx="65" cy="-32" r="40" fill="{color}"/><rect x="-95" y="-35" width="200" height="35" rx="10" fill="{color}"/>')
    if berries:
        for bx, by in [(-55, -50), (-15, -80), (30, -60), (70, -40), (0, -30)]:
            b += f'<circle cx="{bx}" cy="{by}" r="8" fill="{berries}"/>'
    return place(b, x, y, s)


def flower(x, y, s=1.0, petal=RED, center=YELLOW, stem=LEAF_DARK):
    petals = "".join(
        f'<ellipse cx="{math.cos(a) * 13:.1f}" cy="{-60 + math.sin(a) * 13:.1f}" rx="11" ry="8" '
        f'transform="rotate({math.degrees(a):.0f} {math.cos(a) * 13:.1f} {-60 + math.sin(a) * 13:.1f})" fill="{petal}"/>'
        for a in [i * math.pi * 2 / 5 for i in range(5)])
    f = (f'<path d="M0 0 Q-6 -30 0 -60" stroke="{stem}" stroke-width="6" fill="none" stroke-linecap="round"/>'
         f'<ellipse cx="-12" cy="-26" rx="12" ry="6" fill="{stem}" transform="rotate(-30 -12 -26)"/>'
         f'{petals}<circle cx="0" cy="-60" r="9" fill="{center}"/>')
    return place(f, x, y, s)


def daisy(x, y, s=1.0):
    return flower(x, y, s, petal="#FFFFFF", center=YELLOW)


def grass_tuft(x, y, s=1.0, color=LEAF_DARK):
    g = (f'<path d="M-30 0 Q-28 -40 -45 -70 Q-15 -45 -10 0 Z M-12 0 Q-5 -60 5 -95 Q15 -50 12 0 Z '
         f'M8 0 Q25 -45 50 -65 Q30 -30 30 0 Z" fill="{color}"/>')
    return place(g, x, y, s)


def fern(x, y, s=1.0, color=LEAF, rot=0):
    leaves = "".join(
        f'<ellipse cx="{side * (14 + i * 1.5):.1f}" cy="{-i * 22 - 10:.1f}" rx="{22 - i * 1.6:.1f}" ry="8" '
        f'transform="rotate({side * -25} {side * (14 + i * 1.5):.1f} {-i * 22 - 10:.1f})" fill="{color}"/>'
        for i in range(9) for side in (-1, 1))
    f = (f'<path d="M0 0 Q4 -100 0 -205" stroke="{color}" stroke-width="6" fill="none"/>{leaves}')
    return place(f, x, y, s, rot=rot)


def big_leaf(x, y, s=1.0, rot=0, color=LEAF, vein=LEAF_DARK):
    l = (f'<path d="M0 0 C60 -40 160 -40 240 0 C160 40 60 40 0 0 Z" fill="{color}"/>'
         f'<path d="M10 0 L225 0" stroke="{vein}" stroke-width="5" stroke-linecap="round"/>'
         + "".join(f'<path d="M{60 + i * 45} 0 L{90 + i * 45} {-22 + i * 2}" stroke="{vein}" stroke-width="4" '
                   f'stroke-linecap="round"/><path d="M{60 + i * 45} 0 L{90 + i * 45} {22 - i * 2}" '
                   f'stroke="{vein}" stroke-width="4" stroke-linecap="round"/>' for i in range(3)))
    return place(l, x, y, s, rot=rot)


def note(x, y, s=1.0, color=PURPLE, rot=0, double=False):
    if double:
        n = (f'<ellipse cx="0" cy="0" rx="15" ry="11" transform="rotate(-20)" fill="{color}"/>'
             f'<ellipse cx="46" cy="-10" rx="15" ry="11" transform="rotate(-20 46 -10)" fill="{color}"/>'
             f'<path d="M12 -4 L12 -62 L58 -72 L58 -14" stroke="{color}" stroke-width="6" fill="none" '
             f'stroke-linejoin="round"/><path d="M12 -62 L58 -72" stroke="{color}" stroke-width="12"/>')
    else:
        n = (f'<ellipse cx="0" cy="0" rx="15" ry="11" transform="rotate(-20)" fill="{color}"/>'
             f'<path d="M12 -4 L12 -62 Q30 -50 34 -30" stroke="{color}" stroke-width="6" fill="none" '
             f'stroke-linecap="round" stroke-linejoin="round"/>')
    return place(n, x, y, s, rot=rot)


def drum(x, y, s=1.0):
    d = (f'<path d="M-48 -70 L-48 -10 Q0 12 48 -10 L48 -70 Z" fill="{BARK}"/>'
         f'<path d="M-48 -52 Q0 -32 48 -52 L48 -40 Q0 -20 -48 -40 Z" fill="{RED}"/>'
         f'<path d="M-48 -26 Q0 -6 48 -26 L48 -16 Q0 4 -48 -16 Z" fill="{YELLOW}"/>'
         f'<ellipse cx="0" cy="-70" rx="48" ry="14" fill="{SAND}" stroke="{BARK_DARK}" stroke-width="5"/>')
    return place(d, x, y, s)


FOX_MOUTHS = {
    "smile": f'<path d="M62 -112 Q70 -106 78 -112" stroke="{INK}" stroke-width="4" fill="none" stroke-linecap="round"/>',
    "worried": f'<path d="M60 -106 Q66 -112 72 -108 Q78 -104 82 -110" stroke="{INK}" stroke-width="4" fill="none" stroke-linecap="round"/>',
    "surprised": f'<ellipse cx="70" cy="-108" rx="6" ry="8" fill="{INK}"/>',
    # Wide open, as a tired fox yawns.
    "yawn": f'<ellipse cx="72" cy="-106" rx="10" ry="13" fill="{INK}"/><ellipse cx="72" cy="-99" rx="6" ry="4" fill="{RED}"/>',
    "joy": f'<path d="M58 -114 Q70 -112 82 -116 Q78 -98 66 -100 Q60 -104 58 -114 Z" fill="{INK}"/>'
           f'<path d="M64 -104 Q70 -100 76 -104" stroke="{RED}" stroke-width="4" fill="none" stroke-linecap="round"/>',
}

FOX_BROWS = {
    "worried": f'<path d="M18 -164 Q30 -174 44 -170" stroke="{FOX_DARK}" stroke-width="5" fill="none" stroke-linecap="round"/>',
    "surprised": f'<path d="M20 -172 Q32 -182 46 -174" stroke="{FOX_DARK}" stroke-width="5" fill="none" stroke-linecap="round"/>',
}


def fox(pose="sit", eyes="open", paw_up=False, mood="smile"):
    """The fox, Fen: sitting, 'walk' (four paws), 'hop' (in the air) or 'curl' (asleep); her face shows
    her mood: 'smile', 'worried' (brows up, wobbly mouth), 'surprised' (round eyes, open mouth) or 'joy'
    (smiling eyes, open laugh) or 'yawn' (mouth wide open; sleepy with eyes="closed")."""
    eye = (f'<circle cx="32" cy="-146" r="8" fill="{INK}"/><circle cx="35" cy="-149" r="3" fill="#FFFFFF"/>'
           if eyes == "open" else
           f'<path d="M22 -146 Q32 -138 42 -146" stroke="{INK}" stroke-width="5" fill="none" stroke-linecap="round"/>')
    if eyes == "up":
        eye = f'<circle cx="34" cy="-152" r="8" fill="{INK}"/><circle cx="37" cy="-155" r="3" fill="#FFFFFF"/>'
    if mood == "surprised" and eyes == "open":
        eye = (f'<circle cx="32" cy="-148" r="12" fill="#FFFFFF"/><circle cx="33" cy="-148" r="8" fill="{INK}"/>'
               f'<circle cx="36" cy="-151" r="3" fill="#FFFFFF"/>')
    if mood == "joy" and eyes == "open":
        eye = f'<path d="M22 -144 Q32 -158 42 -144" stroke="{INK}" stroke-width="5" fill="none" stroke-linecap="round"/>'
    head = (f'<path d="M-20 -160 L-22 -222 L18 -180 Z" fill="{FOX}" stroke="{FOX}" stroke-width="10" stroke-linejoin="round"/>'
            f'<path d="M-14 -170 L-15 -205 L6 -182 Z" fill="{CREAM}" stroke="{CREAM}" stroke-width="4" stroke-linejoin="round"/>'
            f'<path d="M22 -180 L46 -228 L58 -168 Z" fill="{FOX}" stroke="{FOX}" stroke-width="10" stroke-linejoin="round"/>'
            f'<path d="M32 -180 L45 -210 L51 -176 Z" fill="{CREAM}" stroke="{CREAM}" stroke-width="4" stroke-linejoin="round"/>'
            f'<circle cx="15" cy="-140" r="48" fill="{FOX}"/>'
            f'<path d="M-5 -128 Q30 -150 92 -128 Q60 -96 10 -100 Z" fill="{CREAM}"/>'
            f'<circle cx="90" cy="-130" r="8" fill="{INK}"/>'
            f'{eye}{FOX_BROWS.get(mood, "")}<ellipse cx="30" cy="-118" rx="10" ry="6" fill="{RED}" opacity="0.45"/>'
            + FOX_MOUTHS[mood])
    tail = (f'<path d="M-30 -25 C-120 -10 -165 -110 -120 -150 C-100 -110 -70 -75 -20 -60 Z" fill="{FOX}"/>'
            f'<path d="M-120 -150 C-150 -125 -150 -100 -140 -88 C-125 -105 -120 -125 -120 -150 Z" fill="{CREAM}"/>')
    if pose == "curl":
        return (f'<ellipse cx="0" cy="-45" rx="95" ry="48" fill="{FOX}"/>'
                f'<path d="M-90 -30 C-60 20 80 20 100 -30 C80 -5 -40 0 -90 -30 Z" fill="{CREAM}"/>'
                f'<path d="M80 -40 C130 -20 120 30 40 10 C-20 0 -80 10 -100 -20 C-40 -10 40 -10 80 -40 Z" fill="{FOX_DARK}"/>'
                f'<path d="M-15 -10 C-55 0 -95 -5 -100 -20 C-80 -5 -40 -5 -15 -10 Z" fill="{CREAM}"/>'
                + place(head, -45, 60, 0.85))
    if pose == "walk":
        body = (f'<ellipse cx="-10" cy="-75" rx="75" ry="42" fill="{FOX}"/>'
                f'<ellipse cx="10" cy="-62" rx="45" ry="22" fill="{CREAM}"/>'
                f'<rect x="-62" y="-60" width="22" height="60" rx="11" fill="{FOX_DARK}"/>'
                f'<rect x="-30" y="-60" width="22" height="60" rx="11" fill="{FOX}"/>'
                f'<rect x="22" y="-60" width="22" height="60" rx="11" fill="{FOX_DARK}"/>'
                f'<rect x="48" y="-60" width="22" height="60" rx="11" fill="{FOX}"/>'
                + place(tail, 10, -40, 0.9) + place(head, 62, 16, 0.9))
        return body
    arm_r = (f'<path d="M35 -95 Q70 -120 78 -150" stroke="{FOX}" stroke-width="22" fill="none" stroke-linecap="round"/>'
             if paw_up else
             f'<path d="M32 -92 Q48 -60 40 -38" stroke="{FOX}" stroke-width="22" fill="none" stroke-linecap="round"/>')
    lift = -30 if pose == "hop" else 0
    body = (tail +
            f'<ellipse cx="0" cy="-58" rx="52" ry="60" fill="{FOX}"/>'
            f'<ellipse cx="14" cy="-52" rx="30" ry="42" fill="{CREAM}"/>'
            f'<ellipse cx="-22" cy="-8" rx="26" ry="13" fill="{FOX_DARK}"/>'
            f'<ellipse cx="32" cy="-8" rx="26" ry="13" fill="{FOX_DARK}"/>'
            f'<path d="M-20 -92 Q-26 -60 -14 -38" stroke="{FOX_DARK}" stroke-width="22" fill="none" stroke-linecap="round"/>'
            + arm_r + head)
    return f'<g transform="translate(0,{lift})">{body}</g>'


def bird(wing="down", eyes="open", singing=False, sleeping=False):
    """The bluebird, Lulu, with her yellow scarf; feet at (0, 0), about 110 units tall."""
    if sleeping:
        return (f'<path d="M-40 -30 L-80 -20 L-45 -12 Z" fill="{BIRD_DARK}"/>'
                f'<ellipse cx="0" cy="-38" rx="46" ry="38" fill="{BIRD}"/>'
                f'<ellipse cx="8" cy="-52" rx="34" ry="24" fill="{BIRD_DARK}" transform="rotate(-15 8 -52)"/>'
                f'<path d="M-20 -70 Q10 -90 40 -66" stroke="{YELLOW}" stroke-width="12" fill="none" stroke-linecap="round"/>'
                f'<path d="M-10 0 L-10 -8 M10 0 L10 -8" stroke="{ORANGE}" stroke-width="5" stroke-linecap="round"/>')
    wings = {
        "down": f'<ellipse cx="-10" cy="-44" rx="30" ry="17" transform="rotate(-15 -10 -44)" fill="{BIRD_DARK}"/>',
        "up": f'<path d="M-5 -55 C-30 -120 -70 -120 -75 -100 C-60 -80 -40 -60 -5 -45 Z" fill="{BIRD_DARK}"/>',
        "mid": f'<path d="M-5 -50 C-45 -80 -85 -70 -90 -55 C-60 -45 -40 -40 -5 -40 Z" fill="{BIRD_DARK}"/>',
        # Held out in front, to hold a friend's paw.
        # A broad wing with three rounded feather tips, as a hand is held.
        "reach": f'<path d="M-5 -60 C25 -86 64 -80 80 -62 Q92 -64 94 -54 Q104 -50 100 -40 Q104 -28 90 -28 '
                 f'C60 -22 20 -26 -5 -34 Z" fill="{BIRD_DARK}"/>'
                 f'<path d="M60 -58 Q74 -50 80 -40 M52 -46 Q66 -40 72 -32" stroke="{BIRD}" stroke-width="4" '
                 f'fill="none" stroke-linecap="round"/>',
    }[wing]
    eye = (f'<circle cx="34" cy="-82" r="6" fill="{INK}"/><circle cx="36" cy="-84" r="2" fill="#FFFFFF"/>'
           if eyes == "open" else
           f'<path d="M27 -82 Q34 -76 41 -82" stroke="{INK}" stroke-width="4" fill="none" stroke-linecap="round"/>')
    beak = (f'<path d="M46 -78 L70 -84 L48 -88 Z M46 -74 L66 -66 L47 -70 Z" fill="{ORANGE}"/>' if singing else
            f'<path d="M46 -80 L70 -76 L46 -70 Z" fill="{ORANGE}"/>')
    return (f'<path d="M-10 0 L-10 -14 M12 0 L12 -14" stroke="{ORANGE}" stroke-width="5" stroke-linecap="round"/>'
            f'<path d="M-38 -40 L-78 -52 L-70 -30 Z" fill="{BIRD_DARK}" stroke="{BIRD_DARK}" stroke-width="6" stroke-linejoin="round"/>'
            f'<ellipse cx="0" cy="-38" rx="42" ry="32" fill="{BIRD}"/>'
            f'<ellipse cx="10" cy="-30" rx="26" ry="19" fill="{BIRD_BELLY}"/>'
            f'<circle cx="26" cy="-76" r="27" fill="{BIRD}"/>'
            f'<path d="M18 -106 Q22 -120 32 -118 Q26 -110 28 -102" fill="{BIRD_DARK}"/>'
            f'{eye}{beak}<ellipse cx="30" cy="-66" rx="6" ry="4" fill="{RED}" opacity="0.45"/>'
            f'<path d="M4 -56 Q26 -44 48 -58" stroke="{YELLOW}" stroke-width="12" fill="none" stroke-linecap="round"/>'
            f'<path d="M8 -52 L-6 -22" stroke="{YELLOW}" stroke-width="11" stroke-linecap="round"/>'
            + wings)


def hedgehog(big=False, tear=False, eyes="open"):
    """Hazel (small) or her mother (big); feet at (0, 0)."""
    spikes = []
    for i in range(13):
        a = math.pi + i * math.pi / 12
        r1, r2 = 62, 86
        a1, a2 = a - 0.12, a + 0.12
        spikes.append(f"{math.cos(a1) * r1 - 8:.1f},{math.sin(a1) * r1 * 0.9 - 40:.1f} "
                      f"{math.cos(a) * r2 - 8:.1f},{math.sin(a) * r2 * 0.9 - 40:.1f} "
                      f"{math.cos(a2) * r1 - 8:.1f},{math.sin(a2) * r1 * 0.9 - 40:.1f}")
    eye = (f'<circle cx="40" cy="-46" r="6" fill="{INK}"/><circle cx="42" cy="-48" r="2" fill="#FFFFFF"/>'
           if eyes == "open" else
           f'<path d="M33 -46 Q40 -40 47 -46" stroke="{INK}" stroke-width="4" fill="none" stroke-linecap="round"/>')
    # A round, soft face; the mother's is rounder still.
    face = (f'<ellipse cx="52" cy="-38" rx="36" ry="31" fill="{SAND}"/>' if big else
            f'<ellipse cx="50" cy="-36" rx="32" ry="29" fill="{SAND}"/>')
    h = (f'<polygon points="{" ".join(spikes)}" fill="{SPINES}" stroke="{SPINES}" stroke-width="8" stroke-linejoin="round"/>'
         f'<ellipse cx="-8" cy="-36" rx="66" ry="40" fill="{SPINES}"/>'
         + face +
         f'<circle cx="{84 if big else 80}" cy="{-38 if big else -32}" r="7" fill="{INK}"/>{eye}'
         f'<ellipse cx="48" cy="-28" rx="7" ry="4" fill="{RED}" opacity="0.5"/>'
         f'<ellipse cx="-30" cy="-3" rx="14" ry="7" fill="{SAND}"/><ellipse cx="30" cy="-3" rx="14" ry="7" fill="{SAND}"/>')
    if tear:
        h += f'<path d="M46 -36 Q40 -24 46 -18 Q52 -24 46 -36 Z" fill="{TEAL}"/>'
    if big:
        # A flower behind her ear, and an arm held out to hug: a rounded limb ending in a paw.
        h += (f'<circle cx="-4" cy="-84" r="9" fill="{PURPLE}"/><circle cx="10" cy="-88" r="9" fill="{PURPLE}"/>'
              f'<circle cx="4" cy="-74" r="9" fill="{PURPLE}"/><circle cx="4" cy="-82" r="5" fill="{YELLOW}"/>'
              f'<path d="M6 -14 Q58 4 108 -22" stroke="#8A5E40" stroke-width="18" fill="none" stroke-linecap="round"/>'
              f'<ellipse cx="112" cy="-24" rx="12" ry="9" fill="{SAND}"/>')
    return h


def badger(wave=False):
    """Grandma Badger in her purple shawl, feet at (0, 0), about 230 tall."""
    arm = (f'<path d="M45 -120 Q85 -150 90 -195" stroke="#7E7890" stroke-width="26" fill="none" stroke-linecap="round"/>'
           if wave else
           f'<path d="M45 -120 Q70 -90 60 -60" stroke="#7E7890" stroke-width="26" fill="none" stroke-linecap="round"/>')
    return (f'<ellipse cx="0" cy="-80" rx="70" ry="85" fill="#8A8497"/>'
            f'<ellipse cx="8" cy="-70" rx="42" ry="58" fill="#C9C4D2"/>'
            f'<path d="M-68 -120 Q0 -70 70 -120 L60 -90 Q0 -40 -60 -90 Z" fill="{PURPLE}"/>'
            f'<circle cx="0" cy="-98" r="9" fill="{YELLOW}"/>'
            f'<ellipse cx="-30" cy="-5" rx="28" ry="12" fill="#6E6880"/><ellipse cx="35" cy="-5" rx="28" ry="12" fill="#6E6880"/>'
            + arm +
            f'<circle cx="-32" cy="-215" r="16" fill="#6E6880"/><circle cx="42" cy="-215" r="16" fill="#6E6880"/>'
            f'<ellipse cx="5" cy="-175" rx="58" ry="52" fill="#FFFFFF"/>'
            f'<path d="M-28 -222 Q-40 -180 -14 -140 Q-8 -170 -12 -225 Z" fill="{INK}"/>'
            f'<path d="M38 -222 Q50 -180 24 -140 Q18 -170 22 -225 Z" fill="{INK}"/>'
            f'<circle cx="-16" cy="-172" r="6" fill="#FFFFFF"/><circle cx="26" cy="-172" r="6" fill="#FFFFFF"/>'
            f'<circle cx="-16" cy="-172" r="17" fill="none" stroke="{YELLOW}" stroke-width="4"/>'
            f'<circle cx="26" cy="-172" r="17" fill="none" stroke="{YELLOW}" stroke-width="4"/>'
            f'<path d="M1 -172 L9 -172" stroke="{YELLOW}" stroke-width="4"/>'
            f'<ellipse cx="5" cy="-142" rx="12" ry="8" fill="{INK}"/>'
            f'<path d="M-8 -126 Q5 -116 18 -126" stroke="{INK}" stroke-width="4" fill="none" stroke-linecap="round"/>'
            f'<ellipse cx="-30" cy="-146" rx="9" ry="5" fill="{RED}" opacity="0.4"/>'
            f'<ellipse cx="42" cy="-146" rx="9" ry="5" fill="{RED}" opacity="0.4"/>')


def rabbit(color="#F4F4F8", inner="#FFD1D1"):
    return (f'<ellipse cx="-5" cy="-45" rx="48" ry="45" fill="{color}"/>'
            f'<ellipse cx="10" cy="-152" rx="13" ry="42" fill="{color}" transform="rotate(-8 10 -152)"/>'
            f'<ellipse cx="42" cy="-150" rx="13" ry="42" fill="{color}" transform="rotate(10 42 -150)"/>'
            f'<ellipse cx="10" cy="-152" rx="6" ry="30" fill="{inner}" transform="rotate(-8 10 -152)"/>'
            f'<ellipse cx="42" cy="-150" rx="6" ry="30" fill="{inner}" transform="rotate(10 42 -150)"/>'
            f'<circle cx="25" cy="-100" r="36" fill="{color}"/><circle cx="-50" cy="-40" r="14" fill="#FFFFFF"/>'
            f'<circle cx="38" cy="-104" r="5" fill="{INK}"/><circle cx="58" cy="-94" r="5" fill="#F08A9A"/>'
            f'<ellipse cx="36" cy="-86" rx="7" ry="4" fill="{RED}" opacity="0.4"/>')


def mouse(color="#B9ACC0"):
    return (f'<path d="M-40 -15 Q-90 -10 -95 -50" stroke="#E7A7B5" stroke-width="5" fill="none" stroke-linecap="round"/>'
            f'<ellipse cx="0" cy="-28" rx="40" ry="30" fill="{color}"/>'
            f'<circle cx="10" cy="-82" r="20" fill="{color}"/><circle cx="36" cy="-82" r="20" fill="{color}"/>'
            f'<circle cx="10" cy="-82" r="11" fill="#F2C4CE"/><circle cx="36" cy="-82" r="11" fill="#F2C4CE"/>'
            f'<ellipse cx="30" cy="-52" rx="26" ry="22" fill="{color}"/><circle cx="56" cy="-50" r="5" fill="#E77F95"/>'
            f'<circle cx="34" cy="-58" r="4" fill="{INK}"/>')


def frog(color="#72C463"):
    return (f'<ellipse cx="0" cy="-30" rx="50" ry="32" fill="{color}"/>'
            f'<circle cx="-22" cy="-62" r="18" fill="{color}"/><circle cx="22" cy="-62" r="18" fill="{color}"/>'
            f'<circle cx="-22" cy="-64" r="9" fill="#FFFFFF"/><circle cx="22" cy="-64" r="9" fill="#FFFFFF"/>'
            f'<circle cx="-20" cy="-64" r="5" fill="{INK}"/><circle cx="24" cy="-64" r="5" fill="{INK}"/>'
            f'<path d="M-22 -30 Q0 -14 22 -30" stroke="{INK}" stroke-width="4" fill="none" stroke-linecap="round"/>'
            f'<ellipse cx="0" cy="-18" rx="30" ry="14" fill="#C8EDB5"/>'
            f'<ellipse cx="-45" cy="-4" rx="22" ry="9" fill="{color}"/><ellipse cx="45" cy="-4" rx="22" ry="9" fill="{color}"/>')


def owl(color="#C49A6C"):
    return (f'<ellipse cx="0" cy="-60" rx="48" ry="60" fill="{color}"/>'
            f'<ellipse cx="0" cy="-45" rx="30" ry="38" fill="{SAND}"/>'
            f'<path d="M-40 -105 L-46 -135 L-18 -112 Z M40 -105 L46 -135 L18 -112 Z" fill="{color}"/>'
            f'<circle cx="-18" cy="-88" r="17" fill="#FFFFFF"/><circle cx="18" cy="-88" r="17" fill="#FFFFFF"/>'
            f'<circle cx="-16" cy="-88" r="8" fill="{INK}"/><circle cx="16" cy="-88" r="8" fill="{INK}"/>'
            f'<path d="M-7 -74 L0 -62 L7 -74 Z" fill="{ORANGE}"/>'
            f'<ellipse cx="-44" cy="-55" rx="12" ry="30" fill="#A67E55"/><ellipse cx="44" cy="-55" rx="12" ry="30" fill="#A67E55"/>'
            f'<path d="M-15 0 L-15 -6 M15 0 L15 -6" stroke="{ORANGE}" stroke-width="6" stroke-linecap="round"/>')


def mushroom(x, y, s=1.0, cap=RED):
    m = (f'<path d="M-45 0 Q-55 -120 -35 -190 L35 -190 Q55 -120 45 0 Z" fill="{CREAM}"/>'
         f'<path d="M-300 -170 C-280 -330 280 -330 300 -170 Q0 -130 -300 -170 Z" fill="{cap}"/>'
         f'<path d="M-300 -170 Q0 -130 300 -170 Q0 -150 -300 -170 Z" fill="#E24F4F"/>'
         f'<ellipse cx="-150" cy="-250" rx="34" ry="24" fill="#FFFFFF"/><ellipse cx="20" cy="-285" rx="40" ry="26" fill="#FFFFFF"/>'
         f'<ellipse cx="170" cy="-245" rx="30" ry="22" fill="#FFFFFF"/><ellipse cx="-60" cy="-205" rx="22" ry="14" fill="#FFFFFF"/>'
         f'<ellipse cx="95" cy="-205" rx="20" ry="13" fill="#FFFFFF"/>')
    return place(m, x, y, s)


def firefly(x, y, s=1.0):
    f = (f'<circle cx="0" cy="0" r="26" fill="#FFF09A" opacity="0.25"/><circle cx="0" cy="0" r="14" fill="#FFF09A" opacity="0.45"/>'
         f'<circle cx="0" cy="0" r="7" fill="#FFF6C8"/>')
    return place(f, x, y, s)


def stone(x, y, rx, ry, color="#B8ADA2"):
    return (f'<ellipse cx="{x}" cy="{y + ry * 0.35:.0f}" rx="{rx}" ry="{ry}" fill="#8F857B"/>'
            f'<ellipse cx="{x}" cy="{y}" rx="{rx}" ry="{ry}" fill="{color}"/>'
            f'<ellipse cx="{x - rx * 0.3:.0f}" cy="{y - ry * 0.3:.0f}" rx="{rx * 0.35:.0f}" ry="{ry * 0.3:.0f}" fill="#D4CBC2"/>')


def rainbow(cx, cy, r, band=34, opacity=0.85):
    colors = [RED, ORANGE, YELLOW, GREEN, TEAL, BLUE, PURPLE]
    out = []
    for i, c in enumerate(colors):
        rr = r - i * band
        out.append(f'<path d="M{cx - rr} {cy} A{rr} {rr} 0 0 1 {cx + rr} {cy}" stroke="{c}" stroke-width="{band + 1}" '
                   f'fill="none" opacity="{opacity}"/>')
    return "".join(out)


def raindrops(seed, count, color="#FFFFFF", ymax=H):
    rnd = random.Random(seed)
    out = []
    for _ in range(count):
        x, y = rnd.uniform(0, W), rnd.uniform(0, ymax)
        out.append(f'<path d="M{x:.0f} {y:.0f} l-8 26" stroke="{color}" stroke-width="5" stroke-linecap="round" opacity="0.7"/>')
    return "".join(out)


def bee(x, y, s=1.0):
    b = (f'<ellipse cx="-6" cy="-20" rx="12" ry="16" fill="#FFFFFF" opacity="0.8" transform="rotate(-20 -6 -20)"/>'
         f'<ellipse cx="8" cy="-20" rx="12" ry="16" fill="#FFFFFF" opacity="0.8" transform="rotate(20 8 -20)"/>'
         f'<ellipse cx="0" cy="0" rx="22" ry="15" fill="{YELLOW}"/>'
         f'<path d="M-6 -14 L-6 14 M6 -14 L6 14" stroke="{INK}" stroke-width="5"/>'
         f'<circle cx="18" cy="-3" r="3" fill="{INK}"/>')
    return place(b, x, y, s)


def butterfly(x, y, s=1.0, color=PURPLE, open_=1.0):
    w = open_
    b = (f'<ellipse cx="{-22 * w:.1f}" cy="-14" rx="{24 * w:.1f}" ry="20" fill="{color}"/>'
         f'<ellipse cx="{22 * w:.1f}" cy="-14" rx="{24 * w:.1f}" ry="20" fill="{color}"/>'
         f'<ellipse cx="{-16 * w:.1f}" cy="14" rx="{16 * w:.1f}" ry="14" fill="{YELLOW}"/>'
         f'<ellipse cx="{16 * w:.1f}" cy="14" rx="{16 * w:.1f}" ry="14" fill="{YELLOW}"/>'
         f'<rect x="-4" y="-24" width="8" height="44" rx="4" fill="{INK}"/>'
         f'<path d="M-2 -24 Q-10 -40 -16 -42 M2 -24 Q10 -40 16 -42" stroke="{INK}" stroke-width="3" fill="none"/>')
    return place(b, x, y, s)


def shadow(x, y, rx, ry=14, opacity=0.18):
    return f'<ellipse cx="{x}" cy="{y}" rx="{rx}" ry="{ry}" fill="{INK}" opacity="{opacity}"/>'


def ground_band(y, color, curve=30):
    # Down past the canvas's foot, so that a layer drawn a little higher still meets the bottom edge.
    return (f'<path d="M0 {y} Q{W * 0.25} {y - curve} {W * 0.5} {y} T{W} {y} L{W} {H + 80} L0 {H + 80} Z" fill="{color}"/>')


def heart(x, y, s=1.0, color=RED):
    h = f'<path d="M0 12 C-40 -12 -30 -44 0 -28 C30 -44 40 -12 0 12 Z" fill="{color}"/>'
    return place(h, x, y, s)


def basket(x, y, s=1.0):
    """Grandma Badger's basket of berry buns, standing on its base at (x, y)."""
    buns = "".join(f'<circle cx="{bx}" cy="{by}" r="22" fill="#E9B872"/><circle cx="{bx - 6}" cy="{by - 8}" r="5" fill="{PURPLE}"/>'
                   f'<circle cx="{bx + 7}" cy="{by - 4}" r="5" fill="{RED}"/>' for bx, by in [(-28, -62), (8, -70), (36, -58)])
    b = (f'<path d="M-62 -90 Q0 -170 62 -90" stroke="{BARK_DARK}" stroke-width="9" fill="none" stroke-linecap="round"/>'
         + buns +
         f'<path d="M-66 -58 L66 -58 L52 0 L-52 0 Z" fill="{BARK}"/>'
         f'<path d="M-60 -40 L60 -40 M-56 -22 L56 -22" stroke="{BARK_DARK}" stroke-width="5"/>'
         f'<path d="M-70 -62 L70 -62" stroke="{BARK_DARK}" stroke-width="10" stroke-linecap="round"/>')
    return place(b, x, y, s)
