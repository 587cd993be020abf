"""Writes the SVG layers of the story's fifteen pictures into tools/Illustrations/Parallax_{k}/.

Layers go from back to front: 0-sky (opaque), 1-far (small distant shapes), 2-near (the ground and the
cast) and 3-front (framing plants close to the viewer); everything but the sky is transparent where empty.
Run: python3 tools/Illustrations/scenes.py   (then tools/Illustrations/render.sh)
"""

import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from parts import *  # noqa: E402,F403

# The characters each picture draws, by name, as their SVG fragments: written out alone so that their
# drawn bounds can be measured (cast_bounds.py) and checked against the box each screen shows.
CAST = {}


def actor(name, fragment):
    CAST[name] = CAST.get(name, "") + fragment
    return fragment


MORNING = ("#7FC8F8", "#D4F1FF")
DAY = ("#8FD0F5", "#E4F6FF")


def front_meadow(seed=0, flowers=(RED, YELLOW, PURPLE)):
    out = [grass_tuft(40, 1010, 1.8), grass_tuft(150, 1015, 1.3, GREEN), fern(-10, 1020, 1.6, LEAF, rot=25),
           grass_tuft(1560, 1010, 1.9), grass_tuft(1450, 1020, 1.4, GREEN), fern(1620, 1020, 1.7, LEAF, rot=-25)]
    out += [flower(110, 1000, 1.5, flowers[0]), flower(230, 1005, 1.1, flowers[1]),
            flower(1380, 1005, 1.3, flowers[2]), daisy(1500, 1000, 1.2)]
    return "".join(out)


def far_meadow(seed=1):
    # Low enough to leave a strip of sky even in a phone's narrow box.
    return (hills(600, 60, "#BFE6A8", seed, 3) +
            tree(260, 590, 0.42, "#86C98A", "#B99473", "#A3D9A0") + tree(1180, 580, 0.36, "#86C98A", "#B99473", "#A3D9A0") +
            tree(1330, 592, 0.45, "#86C98A", "#B99473", "#A3D9A0") + hills(650, 40, "#A6DE8F", seed + 7, 2))


def morning_sky(sun_x=1350, sun_y=535, clouds=True, colors=MORNING, sun_r=30):
    d, s = sky(*colors)
    s += actor("sun", sun(sun_x, sun_y, sun_r))
    if clouds:
        s += cloud(300, 450, 0.8) + cloud(820, 420, 0.6) + cloud(1100, 480, 0.5, opacity=0.8)
    return d, s


def scene1():
    # Morning: the sun just up over the far hills.
    d, s = morning_sky(420, 513)
    near = (ground_band(720, GREEN, 40) +
            # Fen's den: a round grassy mound with a warm doorway.
            '<path d="M900 735 Q1000 470 1250 470 Q1480 470 1560 735 Z" fill="#9ED98A"/>'
            '<path d="M1130 735 L1130 640 Q1180 560 1250 560 Q1320 560 1370 640 L1370 735 Z" fill="#6B4A3A"/>'
            '<path d="M1150 735 L1150 645 Q1190 580 1250 580 Q1310 580 1350 645 L1350 735 Z" fill="#4A3328"/>'
            + flower(980, 640, 0.8, YELLOW) + flower(1460, 620, 0.9, RED) + daisy(1050, 560, 0.7) +
            shadow(640, 800, 130) + actor("fen", place(fox(paw_up=True, mood="joy"), 620, 800, 1.25)) +
            shadow(850, 805, 60, 10) + drum(850, 805, 1.1) + note(930, 600, 0.6, RED, 10) + note(990, 560, 0.5, YELLOW, -8))
    return {"0-sky": (d, s), "1-far": far_meadow(), "2-near": near, "3-front": front_meadow()}


def scene2():
    d, s = morning_sky(1060, 420, True, DAY, 40)
    near = (ground_band(730, GREEN, 30) + tree(1320, 760, 1.6) +
            # The old stump Fen sits on.
            '<path d="M600 800 L610 620 L820 620 L830 800 Q715 830 600 800 Z" fill="#A8744A"/>'
            '<ellipse cx="715" cy="620" rx="105" ry="28" fill="#E5C79E"/>'
            '<ellipse cx="715" cy="620" rx="70" ry="17" fill="none" stroke="#C49A6C" stroke-width="5"/>'
            '<ellipse cx="715" cy="620" rx="35" ry="8" fill="none" stroke="#C49A6C" stroke-width="5"/>'
            '<path d="M600 800 Q560 810 540 800 L610 760 Z M830 800 Q880 812 900 800 L820 760 Z" fill="#8B5A2B"/>'
            + shadow(715, 815, 150) + actor("fen", place(fox(paw_up=True, mood="worried"), 690, 628, 1.15)) + drum(800, 630, 0.95) +
            note(860, 470, 0.7, BLUE, 15) + note(920, 420, 0.5, TEAL, -10))
    return {"0-sky": (d, s), "1-far": far_meadow(3), "2-near": near, "3-front": front_meadow(1, (ORANGE, PURPLE, RED))}


def scene3():
    d, s = morning_sky(720, 506, True, DAY)
    near = (ground_band(760, GREEN, 30) +
            tall_trunk(1300, 150, BARK, -20, 1010) +
            '<g transform="translate(0,290)">'
            '<path d="M1290 330 Q1100 300 820 330 Q800 345 822 352 Q1100 330 1290 370 Z" fill="#9A6A42"/>'
            '<circle cx="1300" cy="40" r="190" fill="#5DB56A"/><circle cx="1080" cy="60" r="140" fill="#6CC077"/>'
            '<circle cx="860" cy="20" r="120" fill="#5DB56A"/><circle cx="1500" cy="140" r="150" fill="#6CC077"/>'
            '<circle cx="1150" cy="-120" r="200" fill="#5DB56A"/><circle cx="1450" cy="-100" r="190" fill="#6CC077"/>'
            '</g>' + actor("lulu", place(bird(wing="mid", singing=True), 950, 625, 1.35, flip=True)) +
            shadow(520, 830, 130) + actor("fen", place(fox(eyes="up", mood="surprised", paw_up=True), 500, 830, 1.25)) +
            shadow(680, 835, 60, 10) + drum(680, 835, 1.0))
    front = (big_leaf(-40, 360, 1.2, 20) + big_leaf(-30, 470, 1.0, 40, "#6CC077") +
             grass_tuft(60, 1010, 1.7) + flower(170, 1005, 1.3, YELLOW) + fern(1640, 1030, 1.6, rot=-20) +
             grass_tuft(1540, 1010, 1.5, GREEN))
    return {"0-sky": (d, s), "1-far": far_meadow(5), "2-near": near, "3-front": front}


def scene4():
    d, s = morning_sky(1500, 535, True, DAY)
    near = (ground_band(740, GREEN, 25) +
            "".join(daisy(x, y, sc) for x, y, sc in [(300, 760, 1.0), (380, 790, 0.8), (1200, 770, 1.0),
                                                      (1290, 800, 0.9), (1120, 810, 0.8)]) +
            shadow(620, 850, 130) + actor("fen", place(fox(paw_up=True, mood="joy"), 600, 850, 1.2)) + drum(720, 855, 1.0) +
            shadow(960, 850, 60, 10) + actor("lulu", place(bird(wing="up", singing=True), 960, 845, 1.1, flip=True)) +
            note(780, 560, 0.9, RED, -10) + note(860, 480, 0.8, ORANGE, 8, True) + note(950, 420, 0.7, YELLOW, -5) +
            note(1050, 520, 0.8, TEAL, 12) + note(700, 450, 0.6, PURPLE, 0, True) +
            bee(420, 560, 1.2) + bee(1230, 600, 1.0))
    return {"0-sky": (d, s), "1-far": far_meadow(7), "2-near": near, "3-front": front_meadow(2, (PURPLE, RED, ORANGE))}


def scene5():
    d, s = morning_sky(1450, 535, True, ("#86C9F2", "#FFF0D6"))
    near = (ground_band(760, GREEN, 30) +
            # Grandma Badger's burrow in a bank with a round door.
            '<path d="M-20 780 Q80 360 520 360 Q900 360 980 780 Z" fill="#A6DE8F"/>'
            '<path d="M300 780 L300 600 Q300 500 420 500 Q540 500 540 600 L540 780 Z" fill="#6B4A3A"/>'
            '<path d="M320 780 L320 610 Q320 520 420 520 Q520 520 520 610 L520 780 Z" fill="#4A3328"/>'
            '<circle cx="650" cy="560" r="44" fill="#FFE7B0" stroke="#A8744A" stroke-width="12"/>'
            '<path d="M650 516 L650 604 M606 560 L694 560" stroke="#A8744A" stroke-width="8"/>'
            + flower(140, 640, 0.9, RED) + flower(760, 500, 0.8, YELLOW) + daisy(220, 560, 0.8) +
            actor("grandma", place(badger(wave=True), 420, 790, 1.15)) + shadow(640, 800, 70, 10) + basket(640, 800, 1.0) +
            shadow(1060, 850, 130) + actor("fen", place(fox(), 1080, 850, 1.15, flip=True)) +
            shadow(1200, 860, 50, 8) + drum(1200, 860, 0.8) +
            # Lulu on a post between Grandma and Fen, turned to her friend.
            '<rect x="800" y="690" width="130" height="22" rx="10" fill="#A8744A"/>'
            '<rect x="855" y="700" width="20" height="150" fill="#A8744A"/>' + shadow(865, 852, 40, 8) +
            actor("lulu", place(bird(), 865, 690, 1.0)) +
            note(640, 470, 0.6, PURPLE, -10) + note(720, 430, 0.5, RED, 10, True))
    return {"0-sky": (d, s), "1-far": far_meadow(9), "2-near": near, "3-front": front_meadow(3)}


STONES = [330, 550, 780, 1010, 1240]


def stream(across):
    """The sparkling stream with its five stepping stones and a grassy bank at either end. Before the
    crossing Fen waits on the near bank, unsure; after it she lands on the far one, Lulu's notes over
    the stones and her hops behind her."""
    d, s = morning_sky(1050, 509, True, DAY)
    far = far_meadow(11) + pine(180, 610, 0.6, "#7DBB92") + pine(1500, 600, 0.7, "#7DBB92")
    near = (ground_band(650, GREEN, 20) +
            '<path d="M0 700 Q400 660 800 720 T1600 700 L1600 900 Q1200 860 800 900 T0 890 Z" fill="#7BD1D4"/>'
            '<path d="M0 740 Q400 710 800 760 T1600 740" stroke="#B6EBEC" stroke-width="10" fill="none" stroke-linecap="round" opacity="0.8"/>'
            '<path d="M120 820 q40 -14 80 0 M520 850 q40 -14 80 0 M1000 830 q40 -14 80 0 M1380 850 q40 -14 80 0" '
            'stroke="#FFFFFF" stroke-width="6" fill="none" stroke-linecap="round" opacity="0.8"/>'
            '<path d="M0 890 Q400 860 800 900 T1600 900 L1600 1000 L0 1000 Z" fill="#8DD47B"/>'
            # The banks the stones run between.
            f'<path d="M-20 700 Q150 690 250 740 Q290 790 230 830 Q120 860 -20 850 Z" fill="{GREEN}"/>'
            f'<path d="M1620 690 Q1440 680 1340 730 Q1300 780 1360 820 Q1470 850 1620 840 Z" fill="{GREEN}"/>'
            + "".join(stone(x, 800 if i % 2 == 0 else 772, 66, 25) for i, x in enumerate(STONES)))
    if across:
        near += (actor("fen", place(fox(pose="hop", mood="joy"), 1430, 800, 0.95)) + shadow(1430, 812, 80, 10) +
                 actor("lulu", place(bird(wing="up", singing=True), 1150, 640, 1.0)) +
                 # One note for each stone, and the hops that took her across.
                 "".join(note(x + 10, 700 if i % 2 == 0 else 672, 0.55, c, -8 + 4 * i)
                         for i, (x, c) in enumerate(zip(STONES, (PURPLE, BLUE, TEAL, RED, ORANGE)))) +
                 '<path d="M200 760 Q265 700 330 770 M330 770 Q440 690 550 745 M550 745 Q665 690 780 770 '
                 'M780 770 Q895 690 1010 745 M1010 745 Q1125 690 1240 770 M1240 770 Q1320 700 1390 760" stroke="#FFFFFF" '
                 'stroke-width="5" fill="none" stroke-linecap="round" stroke-dasharray="2 16" opacity="0.9"/>')
    else:
        near += (shadow(170, 812, 90, 10) + actor("fen", place(fox(mood="worried"), 170, 800, 0.95)) +
                 actor("lulu", place(bird(wing="up"), 470, 650, 0.95)) +
                 # Her paws feel wobbly.
                 '<path d="M130 800 q-8 -8 0 -16 M214 800 q8 -8 0 -16" stroke="#FFFFFF" stroke-width="4" fill="none" '
                 'stroke-linecap="round"/>')
    front = (grass_tuft(40, 1010, 1.6) + grass_tuft(1550, 1010, 1.6) + fern(-20, 1030, 1.5, rot=30) +
             '<g fill="#6CC077">' + "".join(f'<rect x="{x}" y="{880 - h}" width="14" height="{h + 140}" rx="7"/>'
                                            for x, h in [(1540, 160), (1565, 210), (1590, 140), (10, 180), (36, 130)]) +
             '</g><g fill="#A8744A">' + "".join(f'<rect x="{x - 6}" y="{880 - h - 30}" width="26" height="60" rx="13"/>'
                                                for x, h in [(1565, 210), (10, 180)]) + '</g>')
    return {"0-sky": (d, s), "1-far": far, "2-near": near, "3-front": front}


def scene6():
    return stream(across=False)


def scene6b():
    return stream(across=True)


def wood_sky(colors=("#9ED3C6", "#E6F4E3")):
    d, s = sky(*colors)
    s += ('<g fill="#FFFFFF" opacity="0.35">'
          '<path d="M500 0 L640 0 L900 1000 L620 1000 Z"/><path d="M1000 0 L1060 0 L1240 1000 L1120 1000 Z"/></g>')
    return d, s


def far_wood(color="#8BBFA8", seed=0):
    trunks = "".join(tall_trunk(x, w, color) for x, w in [(90, 60), (300, 44), (470, 70), (760, 50), (980, 64),
                                                        (1190, 46), (1400, 70), (1560, 40)])
    canopy = ('<path d="M0 0 L1600 0 L1600 180 Q1400 260 1200 190 Q1000 280 800 200 Q600 270 400 190 Q200 260 0 200 Z" '
              f'fill="{color}"/>')
    return trunks + canopy + hills(800, 30, "#9FCB90", seed, 3)


def scene7():
    d, s = wood_sky()
    near = (ground_band(800, "#7CC36B", 20) +
            tall_trunk(180, 170, "#8B6A4F") + tall_trunk(1380, 200, "#8B6A4F") + tall_trunk(1020, 90, "#9C7A5C") +
            '<path d="M0 0 L1600 0 L1600 120 Q1300 200 1000 120 Q700 190 420 110 Q200 170 0 120 Z" fill="#4F9E67"/>'
            + shadow(700, 870, 150) + actor("fen", place(fox(pose="walk", mood="worried"), 700, 870, 1.15)) +
            actor("lulu", place(bird(), 668, 752, 0.7)) +
            fern(420, 830, 0.9, "#5DB56A") + fern(1180, 840, 1.0, "#5DB56A") +
            '<path d="M560 560 q30 -20 60 0 q30 20 60 0 M880 520 q30 -20 60 0 q30 20 60 0" stroke="#FFFFFF" '
            'stroke-width="6" fill="none" stroke-linecap="round" opacity="0.7"/>')
    front = (big_leaf(-60, 120, 1.6, 15, "#47A058", "#3A8A4A") + big_leaf(1660, 150, 1.6, 165, "#47A058", "#3A8A4A") +
             fern(20, 1040, 2.0, "#47A058", 20) + fern(1580, 1040, 2.0, "#47A058", -20) +
             grass_tuft(200, 1010, 1.5, "#3F9250"))
    return {"0-sky": (d, s), "1-far": far_wood(), "2-near": near, "3-front": front}


def scene8():
    d, s = wood_sky(("#8FC4BA", "#DCEBD8"))
    near = (ground_band(790, "#7CC36B", 20) +
            tall_trunk(120, 150, "#8B6A4F") + tall_trunk(1460, 180, "#8B6A4F") +
            '<path d="M0 0 L1600 0 L1600 120 Q1300 200 1000 120 Q700 190 420 110 Q200 170 0 120 Z" fill="#4F9E67"/>'
            + fern(1020, 870, 1.3, "#5DB56A", 10) + fern(1120, 870, 1.1, "#6CC077", 25) +
            shadow(960, 880, 90, 12) + actor("hazel", place(hedgehog(tear=True), 960, 880, 1.1, flip=True)) +
            shadow(560, 880, 140) + actor("fen", place(fox(mood="surprised"), 560, 880, 1.2)) + place(bird(), 720, 700, 0.85) +
            '<path d="M700 700 L760 700" stroke="#A8744A" stroke-width="0"/>' +
            bush(300, 800, 0.8, "#5DB56A", RED) + flower(1300, 840, 0.9, PURPLE))
    near = near.replace(place(bird(), 720, 700, 0.85), actor("lulu", place(bird(), 820, 880, 0.85)))
    front = (fern(10, 1040, 2.0, "#47A058", 20) + fern(1590, 1040, 2.0, "#47A058", -20) +
             big_leaf(-60, 100, 1.4, 20, "#47A058", "#3A8A4A") + grass_tuft(1450, 1010, 1.6, "#3F9250"))
    return {"0-sky": (d, s), "1-far": far_wood("#86B5A4"), "2-near": near, "3-front": front}


def scene9():
    d, s = sky("#24493F", "#3F6E5A")
    s += ('<g fill="#DFF5C8" opacity="0.12"><path d="M420 0 L520 0 L760 1000 L600 1000 Z"/>'
          '<path d="M1040 0 L1090 0 L1260 1000 L1160 1000 Z"/></g>')
    far = far_wood("#33594C", 4).replace("#9FCB90", "#3E6B56")
    flies = "".join(firefly(x, y, sc) for x, y, sc in [(240, 420, 1.2), (420, 300, 0.9), (650, 380, 1.0), (900, 280, 1.1),
                                                        (1150, 360, 1.0), (1350, 260, 0.9), (1450, 480, 1.2),
                                                        (330, 600, 0.8), (1250, 560, 0.8), (780, 520, 0.7)])
    near = (ground_band(800, "#4F8F6A", 20) + tall_trunk(100, 150, "#5E4A3F") + tall_trunk(1500, 170, "#5E4A3F") +
            # The way out: a lighter gap between the trunks, with a trail of fireflies leading to it.
            '<path d="M1330 880 Q1360 600 1420 560 Q1480 600 1500 880 Z" fill="#9ED3A6" opacity="0.35"/>' +
            "".join(firefly(x, y, 0.7) for x, y in [(1160, 800), (1230, 760), (1300, 730), (1370, 700)]) +
            shadow(520, 880, 130) + actor("fen", place(fox(paw_up=True), 500, 880, 1.1)) + drum(610, 885, 0.9) +
            actor("lulu", place(bird(wing="mid", singing=True), 800, 870, 0.9)) +
            shadow(1030, 880, 80, 12) + actor("hazel", place(hedgehog(eyes="closed"), 1030, 880, 1.0, flip=True)) +
            note(700, 620, 0.7, YELLOW, -10) + note(900, 600, 0.6, TEAL, 10, True) + note(1080, 700, 0.5, PURPLE) + flies)
    front = (fern(10, 1040, 2.0, "#3F7A58", 20) + fern(1590, 1040, 2.0, "#3F7A58", -20) +
             firefly(160, 860, 1.0) + firefly(1440, 840, 1.1))
    return {"0-sky": (d, s), "1-far": far, "2-near": near, "3-front": front}


def under_cap(drop, left, right, below):
    x, y = (float(v) for v in drop.split('d="M')[1].split(" l")[0].split(" "))
    return left <= x <= right and y >= below


def rain(seed, count, ymax=H):
    """Raindrops as before, but never under the cap: the shelter is dry."""
    out = []
    for drop in raindrops(seed, count, "#FFFFFF", ymax).split("/>"):
        if drop and not under_cap(drop, 400, 1200, 540):
            out.append(drop + "/>")
    return "".join(out)


def mushroom_ground():
    return (ground_band(800, "#7CC36B", 15) +
            '<ellipse cx="320" cy="900" rx="140" ry="22" fill="#A9C7D9"/><ellipse cx="1300" cy="910" rx="160" ry="24" fill="#A9C7D9"/>'
            + mushroom(800, 880, 1.25))


def scene10():
    # The shower: the friends dry under the cap, Fen's drum at hand, listening to the rain's music.
    d, s = sky("#8FA6BE", "#D7E2EA")
    s += cloud(300, 420, 1.2, "#B9C7D5", 1) + cloud(900, 390, 1.4, "#C5D1DD", 1) + cloud(1400, 430, 1.1, "#B9C7D5", 1)
    far = far_wood("#9DB8B0", 6) + raindrops(1, 70, "#FFFFFF", 700)
    near = (mushroom_ground() +
            shadow(520, 892, 60, 10) + basket(520, 892, 0.85) +
            shadow(680, 890, 110) + actor("fen", place(fox(paw_up=True, eyes="up"), 660, 890, 1.0)) +
            shadow(760, 895, 40, 8) + drum(760, 895, 0.6) +
            actor("lulu", place(bird(singing=True), 850, 890, 0.8, flip=False)) +
            shadow(980, 890, 70, 10) + actor("hazel", place(hedgehog(), 980, 890, 0.9, flip=True)) +
            rain(2, 30, 900) +
            '<path d="M300 890 q20 -20 40 0 M1280 900 q20 -20 40 0" stroke="#FFFFFF" stroke-width="5" fill="none"/>'
            '<path d="M360 560 l-30 -30 M400 540 l10 -40 M1240 560 l30 -30 M1200 540 l-10 -40" stroke="#FFFFFF" '
            'stroke-width="6" stroke-linecap="round"/>')
    front = (fern(10, 1040, 1.8, LEAF, 20) + fern(1590, 1040, 1.8, LEAF, -20) + rain(3, 18) +
             grass_tuft(160, 1010, 1.4) + grass_tuft(1450, 1010, 1.4))
    return {"0-sky": (d, s), "1-far": far, "2-near": near, "3-front": front}


def scene10b():
    # After the rain: the sky clears, the cap drips, and the three share the berry buns while they play.
    d, s = sky("#9CCFEF", "#EAF6FB")
    s += actor("sun", sun(1350, 560, 40)) + cloud(1250, 600, 1.0, "#FFFFFF", 0.9) + cloud(360, 430, 0.9, "#E4ECF2", 1)
    far = far_wood("#A7C9B4", 6)
    drips = "".join(f'<path d="M{x} {y} q-7 14 0 20 q7 -6 0 -20 Z" fill="#A9D8F0"/>'
                    for x, y in [(460, 690), (640, 720), (980, 722), (1150, 690)])
    buns = "".join(f'<circle cx="{x}" cy="{y}" r="15" fill="#E9B872"/><circle cx="{x - 4}" cy="{y - 5}" r="4" fill="{PURPLE}"/>'
                   for x, y in [(590, 890), (900, 886)])
    near = (mushroom_ground() + drips +
            shadow(470, 892, 60, 10) + basket(470, 892, 0.85) +
            shadow(640, 890, 110) + actor("fen", place(fox(paw_up=True, mood="joy"), 620, 890, 1.0)) +
            shadow(730, 895, 40, 8) + drum(730, 895, 0.6) +
            actor("lulu", place(bird(wing="up", singing=True), 830, 880, 0.8)) +
            shadow(1000, 890, 70, 10) + actor("hazel", place(hedgehog(eyes="closed"), 1000, 890, 0.9, flip=True)) + buns +
            '<path d="M930 800 l-14 -14 M950 792 l0 -20 M970 800 l14 -14" stroke="#FFFFFF" stroke-width="5" '
            'stroke-linecap="round"/>')
    front = (fern(10, 1040, 1.8, LEAF, 20) + fern(1590, 1040, 1.8, LEAF, -20) +
             grass_tuft(160, 1010, 1.4) + grass_tuft(1450, 1010, 1.4) + flower(260, 1000, 1.1, YELLOW))
    return {"0-sky": (d, s), "1-far": far, "2-near": near, "3-front": front}


def scene11():
    # The afternoon after the rain: a rainbow over the wood's edge, and Hazel back with her mother.
    d, s = sky("#8FD0F5", "#EAF7FF")
    s += actor("rainbow", rainbow(800, 880, 370, 28)) + cloud(260, 700, 1.1) + cloud(1340, 720, 1.1) + actor("sun", sun(1480, 560, 36))
    far = far_meadow(13) + pine(120, 620, 0.7, "#7DBB92") + pine(260, 640, 0.55, "#7DBB92")
    near = (ground_band(780, GREEN, 25) +
            # Hazel first, so that her mother's arm goes round her; she leans back into the hug.
            shadow(860, 870, 170) + actor("hazel", place(hedgehog(eyes="closed"), 770, 880, 0.9, flip=True)) +
            actor("mama", place(hedgehog(big=True), 930, 870, 1.5, flip=True)) +
            heart(840, 640, 1.0) + heart(900, 600, 0.7) +
            shadow(1240, 880, 120) + actor("fen", place(fox(mood="joy"), 1260, 880, 1.1, flip=True)) +
            actor("lulu", place(bird(wing="up"), 1060, 640, 0.9)) +
            '<path d="M0 820 Q300 800 520 860 L520 1000 L0 1000 Z" fill="#7CC36B" opacity="0.5"/>')
    front = front_meadow(4, (RED, ORANGE, YELLOW))
    return {"0-sky": (d, s), "1-far": far, "2-near": near, "3-front": front}


def sunset_sky():
    d, s = sky3("#7B7ED4", "#FF8754", "#FFC145")
    s += actor("sun", '<circle cx="800" cy="640" r="130" fill="#FFE08A"/>') + cloud(300, 520, 0.8, "#F7A6C0", 0.8) + \
        cloud(1300, 490, 0.7, "#F7A6C0", 0.8)
    return d, s


def stage():
    return ('<path d="M560 760 Q800 700 1040 760 L1040 800 Q800 760 560 800 Z" fill="#6CC077"/>'
            '<path d="M560 800 Q800 760 1040 800 L1030 830 Q800 800 570 830 Z" fill="#4F9E67"/>'
            + "".join(flower(x, y, 0.6, c) for x, y, c in [(590, 790, RED), (660, 772, YELLOW), (740, 760, PURPLE),
                                                            (860, 760, ORANGE), (940, 770, RED), (1010, 790, TEAL)]))


def scene12():
    d, s = sunset_sky()
    far = hills(640, 60, "#C9A3D9", 20, 3) + hills(720, 40, "#E3A4A8", 21, 2)
    crowd = (actor("rabbit", place(rabbit(), 260, 880, 0.9)) + actor("mouse", place(mouse(), 420, 900, 0.9)) +
             actor("frog", place(frog(), 1180, 890, 0.9)) + actor("owl", place(owl(), 1340, 880, 0.9, flip=True)) +
             place(mouse("#C9B8A8"), 560, 880, 0.7) + place(frog("#8DD47B"), 1040, 870, 0.7, flip=True) +
             actor("grandma", place(badger(wave=True), 700, 900, 0.6)) +
             actor("mama", place(hedgehog(big=True), 1440, 900, 0.75, flip=True)) +
             actor("hazel", place(hedgehog(), 1530, 905, 0.55, flip=True)))
    near = (ground_band(760, "#8DC77B", 25) + stage() +
            actor("fen", place(fox(), 760, 760, 0.8)) + drum(840, 762, 0.7) + actor("lulu", place(bird(), 900, 762, 0.6, flip=True)) + crowd)
    front = (grass_tuft(40, 1010, 1.8, "#5D9E5B") + grass_tuft(1560, 1010, 1.8, "#5D9E5B") +
             fern(-20, 1040, 1.6, "#5D9E5B", 25) + fern(1620, 1040, 1.6, "#5D9E5B", -25) +
             '<path d="M0 0 L1600 0" stroke="#000" stroke-width="0"/>' +
             '<g transform="translate(0,370)">'
             '<g stroke="#FFE7B0" stroke-width="3" fill="none"><path d="M0 60 Q400 160 800 80 T1600 60"/></g>' +
             "".join(f'<circle cx="{x}" cy="{y}" r="12" fill="{c}"/>' for x, y, c in
                     [(120, 95, RED), (300, 118, YELLOW), (480, 118, TEAL), (660, 95, PURPLE), (940, 80, ORANGE),
                      (1120, 82, GREEN), (1300, 78, RED), (1480, 68, YELLOW)]) + '</g>')
    return {"0-sky": (d, s), "1-far": far, "2-near": near, "3-front": front}


def scene13():
    d, s = sky3("#6A6EC4", "#E98A7A", "#FFC98A")
    s += actor("sun", '<circle cx="1250" cy="650" r="100" fill="#FFE08A"/>')
    far = hills(680, 50, "#B58FC9", 30, 3)
    near = (ground_band(780, "#7CC36B", 20) +
            '<path d="M300 800 Q800 700 1300 800 L1300 850 Q800 770 300 850 Z" fill="#6CC077"/>'
            + shadow(760, 800, 120) + actor("fen", place(fox(mood="worried", eyes="open"), 740, 800, 1.15)) +
            # Her knees wobble: short curved strokes beside them.
            '<path d="M690 770 q-10 8 0 16 M700 760 q-14 12 0 28 M800 770 q10 8 0 16 M790 760 q14 12 0 28" '
            'stroke="#FFFFFF" stroke-width="4" fill="none" stroke-linecap="round" opacity="0.85"/>' +
            actor("lulu", place(bird(wing="reach"), 900, 800, 1.0, flip=True)) + drum(560, 805, 0.9))
    # The audience in front, looking up at the stage: their faces in view.
    front = "".join(actor(n, place(c, x, 872, 1.0, flip=f)) for n, c, x, f in
                    [("rabbit", rabbit("#D9CFE0"), 240, False), ("owl", owl("#9E7E63"), 430, False),
                     ("mouse", mouse("#A898B0"), 1130, True), ("frog", frog("#5FAE55"), 1320, True),
                     ("hazel", hedgehog(), 1470, True)])
    front = f'<g opacity="0.97">{front}</g>'
    return {"0-sky": (d, s), "1-far": far, "2-near": near, "3-front": front}


def night_sky(seed, moon_x=1320, moon_y=420):
    d, s = sky("#262A58", "#6A5FB0")
    s += starfield(seed, 70, 650, ymin=300) + actor("moon", moon(moon_x, moon_y, 64))
    return d, s


def scene14():
    d, s = night_sky(14, 1124, 584)
    far = hills(660, 50, "#3E4B7E", 40, 3) + hills(730, 30, "#4A5C8A", 41, 2)
    lanterns = ('<g transform="translate(0,300)"><g stroke="#FFE7B0" stroke-width="3" fill="none"><path d="M0 80 Q400 180 800 100 T1600 80"/></g>' +
                "".join(f'<circle cx="{x}" cy="{y}" r="24" fill="#FFF09A" opacity="0.25"/><circle cx="{x}" cy="{y}" r="13" fill="{c}"/>'
                        for x, y, c in [(120, 115, RED), (300, 138, YELLOW), (480, 138, TEAL), (660, 115, PURPLE),
                                        (940, 100, ORANGE), (1120, 102, GREEN), (1300, 98, RED), (1480, 88, YELLOW)]) + '</g>')
    near = (ground_band(760, "#4F8F6A", 25) + stage().replace("#6CC077", "#5FA86E") +
            actor("fen", place(fox(paw_up=True, mood="joy"), 760, 780, 0.95)) + drum(860, 782, 0.8) +
            actor("lulu", place(bird(wing="up", singing=True), 960, 640, 0.8, flip=True)) +
            note(700, 520, 0.8, YELLOW, -10) + note(840, 460, 0.7, RED, 5, True) + note(1000, 500, 0.7, TEAL, 10) +
            actor("rabbit", place(rabbit(), 300, 880, 0.9, rot=-8)) + actor("frog", place(frog(), 460, 900, 0.9)) +
            # The frog's croak.
            '<path d="M520 800 q12 -10 24 0 M530 780 q16 -14 32 0" stroke="#FFFFFF" stroke-width="4" fill="none" stroke-linecap="round"/>' +
            actor("owl", place(owl(), 1200, 890, 0.9)) +
            actor("grandma", place(badger(wave=True), 1050, 900, 0.6)) +
            actor("mouse", place(mouse(), 1360, 900, 0.9, flip=True, rot=8)) +
            actor("mama", place(hedgehog(big=True), 1500, 900, 0.8, flip=True)) +
            actor("hazel", place(hedgehog(eyes="closed"), 150, 900, 0.7)) + note(230, 780, 0.5, PURPLE, 10) +
            firefly(560, 600) + firefly(1100, 640) + firefly(250, 560))
    front = (grass_tuft(40, 1010, 1.8, "#3F7A58") + grass_tuft(1560, 1010, 1.8, "#3F7A58") + lanterns +
             fern(-20, 1040, 1.5, "#3F7A58", 25) + fern(1620, 1040, 1.5, "#3F7A58", -25))
    return {"0-sky": (d, s), "1-far": far, "2-near": near, "3-front": front}


def scene14b():
    d, s = night_sky(23, 1180, 590)
    far = hills(640, 60, "#3E4B7E", 60, 3) + pine(260, 660, 0.5, "#33406E", "#33406E") + \
        pine(1480, 650, 0.6, "#33406E", "#33406E")
    near = (ground_band(770, "#4F8F6A", 25) +
            # The path home, winding back towards the hill.
            '<path d="M-20 900 Q500 860 800 880 T1620 840 L1620 930 Q1200 950 800 940 T-20 980 Z" fill="#C9B79C" opacity="0.6"/>'
            + shadow(760, 905, 120) + actor("fen", place(fox(pose="walk", eyes="closed", mood="yawn"), 740, 905, 1.15)) +
            drum(660, 858, 0.5) +
            actor("lulu", place(bird(wing="up", eyes="closed"), 960, 720, 0.85)) +
            firefly(420, 760, 0.8) + firefly(1200, 800, 0.7))
    front = (grass_tuft(40, 1010, 1.8, "#3F7A58") + grass_tuft(1560, 1010, 1.8, "#3F7A58") +
             fern(-20, 1040, 1.6, "#3F7A58", 25) + fern(1620, 1040, 1.5, "#3F7A58", -25))
    return {"0-sky": (d, s), "1-far": far, "2-near": near, "3-front": front}


def scene15():
    d, s = night_sky(15, 250, 560)
    far = hills(640, 60, "#3E4B7E", 50, 3) + pine(200, 660, 0.5, "#33406E", "#33406E") + \
        pine(1450, 650, 0.6, "#33406E", "#33406E")
    near = (ground_band(760, "#4F8F6A", 25) +
            # The den, cut open like a doll's house so we can see Fen asleep inside.
            '<path d="M320 800 Q360 380 760 380 Q1160 380 1200 800 Z" fill="#5E9C6C"/>'
            '<path d="M420 800 Q450 470 760 470 Q1070 470 1100 800 Z" fill="#F3D9B8"/>'
            '<path d="M420 800 Q450 470 760 470 Q1070 470 1100 800 Z" fill="#FFE7B0" opacity="0.5"/>'
            '<ellipse cx="760" cy="790" rx="260" ry="30" fill="#C87BD4" opacity="0.8"/>'
            '<ellipse cx="760" cy="790" rx="200" ry="20" fill="#E0A8E8" opacity="0.8"/>'
            '<circle cx="560" cy="600" r="34" fill="#FFF2B8"/><path d="M560 566 L560 540" stroke="#A8744A" stroke-width="4"/>'
            + actor("fen", place(fox(pose="curl", eyes="closed"), 780, 800, 1.2)) + drum(1000, 800, 0.7) +
            tall_trunk(1420, 110, "#6E5360", -20, 1010) +
            '<path d="M1410 560 Q1300 550 1200 570 Q1195 582 1205 585 Q1300 570 1410 590 Z" fill="#6E5360"/>'
            + actor("lulu", place(bird(sleeping=True), 1290, 570, 0.9)))
    front = (grass_tuft(40, 1010, 1.8, "#3F7A58") + grass_tuft(1560, 1010, 1.8, "#3F7A58") +
             fern(-20, 1040, 1.6, "#3F7A58", 25) + flower(170, 1005, 1.2, "#C9CBF2", YELLOW, "#3F7A58") +
             flower(1450, 1005, 1.1, "#E0A8E8", YELLOW, "#3F7A58") + firefly(260, 760, 0.9) + firefly(1300, 700, 0.8))
    return {"0-sky": (d, s), "1-far": far, "2-near": near, "3-front": front}


SCENES = [scene1, scene2, scene3, scene4, scene5, scene6, scene6b, scene7, scene8, scene9, scene10, scene10b, scene11,
          scene12, scene13, scene14, scene14b, scene15]

# Top of the FRAME_H band each picture shows, chosen so its cast, props and key moment sit across the band's
# middle (the part a phone's 4:1 box keeps as well as a desktop's 3:1 one).
FRAME_TOPS = [338, 220, 331, 360, 360, 334, 334, 360, 360, 360, 360, 360, 360, 360, 360, 360, 360, 336]
# How far each picture's ground and cast are drawn above where its scene function puts them, so that they sit
# inside the narrow band a phone keeps (a wood's canopy stops the band itself from moving further down).
NEAR_LIFTS = [0, 0, 0, 0, 0, 0, 0, 0, 10, 10, 19, 19, 10, 32, 0, 29, 29, 0]


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    preview = os.environ.get("PREVIEW_DIR")
    for k, make in enumerate(SCENES, start=1):
        CAST.clear()
        layers = make()
        lift = NEAR_LIFTS[k - 1]
        if lift:
            # The ground reaches below the canvas, so a lifted layer leaves no gap at the bottom.
            near = layers["2-near"]
            for name, fragment in CAST.items():
                if fragment in near:
                    CAST[name] = f'<g transform="translate(0,-{lift})">{fragment}</g>'
            layers["2-near"] = f'<g transform="translate(0,-{lift})">{near}</g>'
        top = FRAME_TOPS[k - 1]
        folder = os.path.join(here, f"Parallax_{k}")
        os.makedirs(folder, exist_ok=True)
        cast_folder = os.path.join(folder, "cast")
        if os.path.isdir(cast_folder):
            for old in os.listdir(cast_folder):
                os.remove(os.path.join(cast_folder, old))
        os.makedirs(cast_folder, exist_ok=True)
        sky_body = layers["0-sky"][1]
        in_front = "".join(layer if isinstance(layer, str) else layer[1] for name, layer in layers.items() if name != "0-sky")
        for name, fragment in sorted(CAST.items()):
            defs = ""
            if fragment in sky_body:
                # A sun or a moon is measured as seen: only the part the hills and the rest leave in view.
                defs = ('<filter id="ink"><feColorMatrix type="matrix" values="0 0 0 0 0  0 0 0 0 0  0 0 0 0 0  0 0 0 1 0"/>'
                        f'</filter><mask id="seen" maskUnits="userSpaceOnUse" x="0" y="0" width="{W}" height="{H}">'
                        f'<rect width="{W}" height="{H}" fill="#FFFFFF"/><g filter="url(#ink)">{in_front}</g></mask>')
                fragment = f'<g mask="url(#seen)">{fragment}</g>'
            with open(os.path.join(cast_folder, f"{name}.svg"), "w", encoding="utf-8") as f:
                f.write(svg(fragment, defs, top, FRAME_H))
        bodies, all_defs = [], ""
        for name, layer in layers.items():
            defs, body = layer if isinstance(layer, tuple) else ("", layer)
            with open(os.path.join(folder, f"{name}.svg"), "w", encoding="utf-8") as f:
                f.write(svg(body, defs, top, FRAME_H))
            bodies.append(body)
            all_defs += defs
        if preview:
            os.makedirs(preview, exist_ok=True)
            with open(os.path.join(preview, f"{k}.svg"), "w", encoding="utf-8") as f:
                f.write(svg("".join(bodies), all_defs, top, FRAME_H))


if __name__ == "__main__":
    main()
