#!/usr/bin/python3
"""Draw the sandbox ad networks' sample creatives and the sample video's soundtrack.

For each sandbox network (admob, facebook, unityads, vungle) this writes a banner
(640x100: the 320x50 standard banner on the 720x1280 reference screen), an
interstitial and a rewarded-video picture (720x1280 each), all plainly marked
"Sample ad" with the sandbox network's name and no advertiser at all, plus one
short looping soundtrack (WAV) that every sample video plays.

The files land in src/Brickfall.Services/content/ads/creatives/ and are committed,
so this only needs rerunning after a change here.

Usage:
    /usr/bin/python3 tools/ad-creatives/make_creatives.py [--out DIR]

Needs Pillow (Debian: apt-get install python3-pil) and the game's bundled
DejaVu fonts.
"""

import argparse
import math
import os
import random
import struct
import wave

from PIL import Image, ImageDraw, ImageFont

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
FONTS = os.path.join(ROOT, "src", "Brickfall", "StreamingAssets", "Fonts")
OUT = os.path.join(ROOT, "src", "Brickfall.Services", "content", "ads", "creatives")

# By the names of SandboxNetworks (src/Brickfall.Phone/AdNetworks; a test checks both agree):
# name -> (display name + " sandbox", background top, background bottom, accent)
NETWORKS = {
    "admob": ("AdMob sandbox", (18, 96, 86), (10, 40, 44), (120, 230, 190)),
    "facebook": ("Audience Network sandbox", (34, 64, 140), (14, 22, 60), (140, 180, 255)),
    "unityads": ("Unity Ads sandbox", (52, 54, 64), (18, 18, 24), (235, 235, 245)),
    "vungle": ("Vungle sandbox", (92, 40, 120), (34, 14, 52), (255, 170, 80)),
}


def font(size, bold=False):
    return ImageFont.truetype(os.path.join(FONTS, "DejaVuSans-Bold.ttf" if bold else "DejaVuSans.ttf"), size)


def gradient(w, h, top, bottom):
    img = Image.new("RGB", (w, h))
    px = img.load()
    for y in range(h):
        t = y / max(1, h - 1)
        c = tuple(int(top[i] + (bottom[i] - top[i]) * t) for i in range(3))
        for x in range(w):
            px[x, y] = c
    return img


def centred(draw, xy, text, fnt, fill):
    box = draw.textbbox((0, 0), text, font=fnt)
    w, h = box[2] - box[0], box[3] - box[1]
    draw.text((xy[0] - w / 2 - box[0], xy[1] - h / 2 - box[1]), text, font=fnt, fill=fill)


def bricks(draw, cx, cy, cell, accent, seed):
    """A little stack of rounded blocks and a ball: a made-up product picture, nobody's brand."""
    rnd = random.Random(seed)
    for row in range(3):
        for col in range(4):
            if rnd.random() < 0.25:
                continue
            x = cx + (col - 2) * cell * 1.1
            y = cy + (row - 1.5) * cell * 1.1
            shade = 0.55 + 0.45 * rnd.random()
            colour = tuple(int(a * shade) for a in accent)
            draw.rounded_rectangle([x, y, x + cell, y + cell], radius=cell * 0.2, fill=colour)
    r = cell * 0.35
    bx, by = cx + cell * 1.4, cy + cell * 2.6
    draw.ellipse([bx - r, by - r, bx + r, by + r], fill=(250, 250, 255))


def banner(name, look):
    shown, top, bottom, accent = look
    img = gradient(640, 100, top, bottom)
    d = ImageDraw.Draw(img)
    bricks(d, 570, 30, 14, accent, name)
    d.text((70, 14), "Sample ad", font=font(34, True), fill=(255, 255, 255))
    d.text((70, 58), shown + " - test creative", font=font(20), fill=accent)
    return img


def full_screen(name, look, video):
    shown, top, bottom, accent = look
    img = gradient(720, 1280, top, bottom)
    d = ImageDraw.Draw(img)
    for i in range(9):
        r = 120 + i * 70
        d.ellipse([360 - r, 560 - r, 360 + r, 560 + r], outline=tuple(min(255, c + 14) for c in top), width=3)
    bricks(d, 360, 500, 64, accent, name + ("v" if video else "i"))
    centred(d, (360, 200), "Sample ad", font(88, True), (255, 255, 255))
    centred(d, (360, 290), shown, font(40), accent)
    centred(d, (360, 840), "Rewarded video" if video else "Interstitial", font(48, True), (255, 255, 255))
    centred(d, (360, 905), "A test creative with no advertiser behind it.", font(26), (220, 222, 235))
    centred(d, (360, 945), "Nothing to buy, nothing to install.", font(26), (220, 222, 235))
    if video:
        # A play mark, so the picture reads as a video even before it moves.
        d.polygon([(320, 1020), (320, 1120), (410, 1070)], fill=(255, 255, 255))
    else:
        d.rounded_rectangle([210, 1020, 510, 1110], radius=45, fill=accent)
        centred(d, (360, 1065), "Learn more", font(36, True), tuple(int(c * 0.25) for c in bottom))
    return img


def soundtrack(path, seconds=4.0, rate=22050):
    """A soft four-note arpeggio that loops seamlessly (whole beats, fades at the seams)."""
    notes = [261.63, 329.63, 392.00, 523.25]
    beat = seconds / 8
    frames = []
    n = int(seconds * rate)
    for i in range(n):
        t = i / rate
        k = int(t / beat)
        f = notes[k % 4] * (0.5 if k >= 4 else 1)
        local = t - k * beat
        env = min(1.0, local / 0.01) * math.exp(-local * 5)
        pad = 0.12 * math.sin(2 * math.pi * 130.81 * t) * (0.6 + 0.4 * math.sin(2 * math.pi * t / seconds))
        s = 0.35 * env * (math.sin(2 * math.pi * f * t) + 0.3 * math.sin(4 * math.pi * f * t)) + pad
        frames.append(struct.pack("<h", int(max(-1, min(1, s)) * 26000)))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(b"".join(frames))


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--out", default=OUT)
    out = parser.parse_args().out
    os.makedirs(out, exist_ok=True)
    for name, look in NETWORKS.items():
        banner(name, look).save(os.path.join(out, f"{name}-banner.png"), optimize=True)
        full_screen(name, look, video=False).save(os.path.join(out, f"{name}-interstitial.png"), optimize=True)
        full_screen(name, look, video=True).save(os.path.join(out, f"{name}-video.png"), optimize=True)
    soundtrack(os.path.join(out, "video-soundtrack.wav"))
    print("wrote", len(os.listdir(out)), "files to", out)


if __name__ == "__main__":
    main()
