"""Phrasing and tune of the narration, measured on the clips and their alignment files:

  python3 tools/StoryBuilder/prosody.py [PAGES] [ASSETS]     # PAGES like 1-24 or 3,21; ASSETS defaults to assets/

Pauses: the silence between two words, from the alignment's word times; an odd pause is one of 150 ms
or more where the text has no punctuation, a comma "pauses" with 150 ms or more.
Pitch (praat, Debian: praat): the standard deviation in semitones over each page's voiced frames, and for
each question the pitch change over the last 350 ms of its last word's voiced frames.
"""

import json
import os
import re
import subprocess
import sys
import tempfile

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
PAUSE = 0.15

PITCH = """form p
  sentence wav
  sentence ends
endform
sound = Read from file: wav$
pitch = To Pitch: 0.01, 75, 600
sd = Get standard deviation: 0, 0, "semitones"
appendInfoLine: "sd ", fixed$(sd, 2)
n = Get number of frames
line$ = ends$
while line$ <> ""
  space = index(line$, " ")
  if space = 0
    space = length(line$) + 1
  endif
  finish = number(left$(line$, space - 1))
  line$ = mid$(line$, space + 1, 10000)
  last = 0
  for i to n
    t = Get time from frame number: i
    f = Get value in frame: i, "Hertz"
    if f <> undefined and t <= finish + 0.05
      last = t
    endif
  endfor
  a = Get value at time: last - 0.35, "semitones re 100 Hz", "linear"
  b = Get value at time: last - 0.02, "semitones re 100 Hz", "linear"
  appendInfoLine: "rise ", fixed$(b - a, 1)
endwhile
"""


def pages_arg(text):
    if "-" in text:
        a, b = text.split("-")
        return list(range(int(a), int(b) + 1))
    return [int(p) for p in text.split(",")]


def main():
    pages = pages_arg(sys.argv[1]) if len(sys.argv) > 1 else list(range(1, 25))
    assets = sys.argv[2] if len(sys.argv) > 2 else os.path.join(ROOT, "assets")
    odd = commas = comma_pauses = 0
    odd_places = []
    with tempfile.TemporaryDirectory() as tmp:
        script = os.path.join(tmp, "pitch.praat")
        open(script, "w").write(PITCH)
        for n in pages:
            data = json.load(open(os.path.join(assets, "Story", "Alignment", f"Page{n}.json"), encoding="utf-8"))
            text, words = data["transcript"], data["words"]
            questions = []
            for a, b in zip(words, words[1:]):
                between = text[a["endOffset"]:b["startOffset"]]
                gap = b["start"] - a["end"]
                if "?" in between:
                    questions.append(a["end"])
                if not re.search(r"[,;:.!?]", between):
                    if gap >= PAUSE:
                        odd += 1
                        odd_places.append(f"p{n} '{a['alignedWord']} | {b['alignedWord']}' {gap * 1000:.0f} ms")
                elif "," in between:
                    commas += 1
                    comma_pauses += gap >= PAUSE
            if text.rstrip('"').endswith("?"):
                questions.append(words[-1]["end"])
            wav = os.path.join(tmp, "p.wav")
            subprocess.run(["ffmpeg", "-nostats", "-hide_banner", "-loglevel", "error", "-y", "-i",
                            os.path.join(assets, "VO", f"Page{n}.ogg"), wav], check=True)
            out = subprocess.run(["praat", "--run", script, wav, " ".join(f"{e:.3f}" for e in questions)],
                                 check=True, capture_output=True, text=True).stdout.split("\n")
            sd = out[0].split()[1]
            rises = [line.split()[1] for line in out[1:] if line.startswith("rise")]
            print(f"page {n:2}: pitch s.d. {sd} st" + (f", questions rise {', '.join(rises)} st" if rises else ""))
    for place in odd_places:
        print("odd pause:", place)
    print(f"pages {pages[0]}-{pages[-1]}: {odd} odd pauses, {comma_pauses} of {commas} commas pause ({PAUSE * 1000:.0f} ms or more)")


if __name__ == "__main__":
    main()
