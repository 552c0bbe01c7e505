#!/usr/bin/env python3
"""Draws the game's icon: a dark rounded tile with four numbered-brick colours and a ball rising towards them.

Needs Pillow (apt-get install python3-pil). Run from anywhere: /usr/bin/python3 tools/icons/make_icons.py
Output (rewritten whole; the same files every run):
  src/Brickfall/StreamingAssets/Icons/brickfall-N.png for N in SIZES (the window icon and the Linux launcher icons)
  src/Brickfall/StreamingAssets/Icons/brickfall.ico (the Windows icon, every size up to 256 in one file)
"""
import os

from PIL import Image, ImageDraw

OUT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", "..", "src", "Brickfall", "StreamingAssets", "Icons"))
SIZES = [16, 24, 32, 48, 64, 128, 256, 512]
ICO_SIZES = [16, 24, 32, 48, 64, 128, 256]
CANVAS = 1024

# The game's own colours (see the scenes' palette and the brick colours on the board).
BACKGROUND = (22, 24, 38)
EDGE = (52, 56, 86)
BRICKS = [(66, 103, 230), (38, 170, 130), (240, 120, 40), (236, 184, 36)]
BALL = (250, 250, 255)


def draw_master():
    image = Image.new("RGBA", (CANVAS, CANVAS), (0, 0, 0, 0))
    d = ImageDraw.Draw(image)
    margin = 40
    d.rounded_rectangle([margin, margin, CANVAS - margin, CANVAS - margin], radius=200, fill=BACKGROUND, outline=EDGE, width=28)
    # Two rows of two bricks in the board's colours, flattened so the ball below has room.
    brick, gap, top = 300, 56, 130
    left = (CANVAS - 2 * brick - gap) // 2
    for i, colour in enumerate(BRICKS):
        x = left + (i % 2) * (brick + gap)
        y = top + (i // 2) * (brick + gap) - (i // 2) * 90
        d.rounded_rectangle([x, y, x + brick, y + brick - 90], radius=56, fill=colour)
    # The ball with two fading copies below it: a ball rising from the launcher towards the bricks.
    cx, cy, r = CANVAS // 2, 720, 62
    for step, alpha in ((2, 90), (1, 160)):
        gy = cy + step * 92
        gr = r - step * 12
        d.ellipse([cx - gr, gy - gr, cx + gr, gy + gr], fill=BALL + (alpha,))
    d.ellipse([cx - r, cy - r, cx + r, cy + r], fill=BALL)
    return image


def main():
    os.makedirs(OUT, exist_ok=True)
    for name in os.listdir(OUT):
        os.remove(os.path.join(OUT, name))
    master = draw_master()
    for size in SIZES:
        master.resize((size, size), Image.LANCZOS).save(os.path.join(OUT, f"brickfall-{size}.png"), "PNG", optimize=True)
    master.resize((256, 256), Image.LANCZOS).save(os.path.join(OUT, "brickfall.ico"), "ICO", sizes=[(s, s) for s in ICO_SIZES])


if __name__ == "__main__":
    main()
