"""Word error rate of a general English speech recogniser (pocketsphinx, Debian: pocketsphinx
pocketsphinx-en-us) on narration: the lower, the more the voice sounds like the people the recogniser
learnt from. Used to choose the narrating voice and to check the shipped clips.

  python3 tools/StoryBuilder/recognise.py shipped [PAGES] [ASSETS]  # ASSETS/VO/Page{n}.ogg against their alignment files
  python3 tools/StoryBuilder/recognise.py candidates [PAGES]       # the free voices that install from Debian main
  (PAGES like 1-24 or 1,9,15, defaults to 1-6; ASSETS to assets/; needs ffmpeg, and for candidates espeak-ng, flite, festival,
   festvox-us-slt-hts and festvox-kallpc16k)
"""

import json
import os
import re
import subprocess
import sys
import tempfile

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
STORY = os.path.join(ROOT, "tools", "StoryBuilder", "story.txt")

CANDIDATES = {
    "festival cmu_us_slt_arctic_hts": lambda text, wav: festival("voice_cmu_us_slt_arctic_hts", text, wav),
    "festival kal_diphone": lambda text, wav: festival("voice_kal_diphone", text, wav),
    "flite rms": lambda text, wav: run(["flite", "-voice", "rms", "-t", text, "-o", wav]),
    "flite slt": lambda text, wav: run(["flite", "-voice", "slt", "-t", text, "-o", wav]),
    "espeak-ng en-us": lambda text, wav: run(["espeak-ng", "-v", "en-us", "-w", wav, text]),
}


def run(args, **kw):
    return subprocess.run(args, check=True, capture_output=True, text=True, **kw).stdout


def festival(voice, text, wav):
    quoted = text.replace("\\", "\\\\").replace('"', '\\"')
    script = f'({voice})\n(set! utt (utt.synth (eval (list \'Utterance \'Text "{quoted}"))))\n(utt.save.wave utt "{wav}" \'riff)\n'
    with tempfile.NamedTemporaryFile("w", suffix=".scm", delete=False) as f:
        f.write(script)
    try:
        run(["festival", "-b", f.name])
    finally:
        os.unlink(f.name)


def story_pages():
    pages, number, lines = {}, None, []
    for raw in open(STORY, encoding="utf-8"):
        line = raw.strip()
        if line.startswith("== Page "):
            if number is not None:
                pages[number] = " ".join(lines)
            number, lines = int(line[8:]), []
        elif line and not line.startswith("#"):
            lines.append(line)
    pages[number] = " ".join(lines)
    return pages


def words(text):
    text = text.lower().replace("-", " ")
    return re.findall(r"[a-z0-9']+", text)


def recognise(audio):
    with tempfile.TemporaryDirectory() as tmp:
        wav = os.path.join(tmp, "16k.wav")
        run(["ffmpeg", "-nostats", "-hide_banner", "-y", "-i", audio, "-ac", "1", "-ar", "16000", wav])
        out = run(["pocketsphinx_continuous", "-infile", wav, "-logfn", os.devnull])
    return words(" ".join(line for line in out.splitlines() if line.strip()))


def errors(reference, hypothesis):
    """Word-level edit distance."""
    row = list(range(len(hypothesis) + 1))
    for i, r in enumerate(reference, 1):
        prev, row[0] = row[0], i
        for j, h in enumerate(hypothesis, 1):
            prev, row[j] = row[j], min(row[j] + 1, row[j - 1] + 1, prev + (r != h))
    return row[-1]


def score(pairs):
    wrong = total = 0
    for reference, audio in pairs:
        ref = words(reference)
        wrong += errors(ref, recognise(audio))
        total += len(ref)
    return wrong, total


def pages_arg(text):
    if "-" in text:
        first, last = text.split("-")
        return list(range(int(first), int(last) + 1))
    return [int(p) for p in text.split(",")]


def main():
    mode = sys.argv[1] if len(sys.argv) > 1 else "shipped"
    pages = pages_arg(sys.argv[2]) if len(sys.argv) > 2 else list(range(1, 7))
    assets = sys.argv[3] if len(sys.argv) > 3 else os.path.join(ROOT, "assets")
    if mode == "shipped":
        pairs = []
        for n in pages:
            with open(os.path.join(assets, "Story", "Alignment", f"Page{n}.json"), encoding="utf-8") as f:
                pairs.append((json.load(f)["transcript"], os.path.join(assets, "VO", f"Page{n}.ogg")))
        wrong, total = score(pairs)
        print(f"shipped clips, pages {pages[0]}-{pages[-1]}: {wrong}/{total} words wrong, WER {100 * wrong / total:.0f} %")
        return
    text = story_pages()
    with tempfile.TemporaryDirectory() as tmp:
        for name, synthesise in CANDIDATES.items():
            pairs = []
            for n in pages:
                wav = os.path.join(tmp, f"{n}.wav")
                synthesise(text[n], wav)
                pairs.append((text[n], wav))
            wrong, total = score(pairs)
            print(f"{name:34} {wrong:3}/{total} words wrong, WER {100 * wrong / total:.0f} %")


if __name__ == "__main__":
    main()
