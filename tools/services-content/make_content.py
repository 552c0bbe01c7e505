#!/usr/bin/env python3
"""Writes the services' demo content: the gate reply, the online parameters, the sandbox ad networks' fill settings,
and a promotion catalogue of five invented games with their icons and promotion pictures, all drawn here from simple
shapes and the game's own font.

Needs Pillow (apt-get install python3-pil). Run from anywhere: /usr/bin/python3 tools/services-content/make_content.py
Output: src/Brickfall.Services/content (rewritten whole, the same files every run, but for the sample ad creatives in
ads/creatives, which tools/ad-creatives/make_creatives.py draws).
"""
import io
import json
import os
import random
import shutil

from PIL import Image, ImageDraw, ImageFont

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", "..", "src", "Brickfall.Services", "content"))

# Our own invented games: package id, title, description, coin reward, weight, two colours and a motif.
GAMES = [
    ("com.brickfall.demo.orbitgardener", "Orbit Gardener", "Grow flowers on tiny planets and keep their moons in line.", 30, 5, (46, 139, 87), (250, 210, 90), "rings"),
    ("com.brickfall.demo.tidepooltiles", "Tidepool Tiles", "Slide shell tiles until the tide pool shines again.", 20, 4, (30, 110, 170), (120, 220, 230), "tiles"),
    ("com.brickfall.demo.lanternhop", "Lantern Hop", "Hop from lantern to lantern across a night market.", 25, 3, (60, 40, 110), (255, 170, 60), "dots"),
    ("com.brickfall.demo.pixelpastry", "Pixel Pastry", "Stack pastries high before the oven bell rings.", 15, 2, (190, 90, 120), (255, 230, 200), "stripes"),
    ("com.brickfall.demo.cometcourier", "Comet Courier", "Deliver parcels between stars riding a comet's tail.", 35, 1, (20, 30, 60), (200, 220, 255), "diamonds"),
]


FONTS = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", "..", "src", "Brickfall", "StreamingAssets", "Fonts"))


def font(size, bold=True):
    return ImageFont.truetype(os.path.join(FONTS, "DejaVuSans-Bold.ttf" if bold else "DejaVuSans.ttf"), size)


def encode(image):
    out = io.BytesIO()
    image.save(out, "PNG", optimize=True)
    return out.getvalue()


def mix(a, b, t):
    return tuple(int(a[i] + (b[i] - a[i]) * t) for i in range(3))


def gradient(w, h, top, bottom):
    image = Image.new("RGB", (w, h))
    draw = ImageDraw.Draw(image)
    for y in range(h):
        draw.line([(0, y), (w, y)], fill=mix(top, bottom, y / (h - 1)))
    return image


def motif(draw, kind, box, cell, colour, seed, width=None):
    """Covers box (x0, y0, x1, y1) with the game's motif on a grid of cells of the given size."""
    x0, y0, x1, y1 = box
    rnd = random.Random(seed)
    for gy in range(int(y0) - cell, int(y1) + cell, cell):
        for gx in range(int(x0) - cell, int(x1) + cell, cell):
            cx, cy = gx + cell / 2, gy + cell / 2
            if kind == "rings":
                r = cell * 0.3
                draw.ellipse([cx - r, cy - r, cx + r, cy + r], outline=colour, width=width or max(2, cell // 10))
            elif kind == "tiles":
                if rnd.random() < 0.65:
                    r = cell * 0.38
                    draw.rounded_rectangle([cx - r, cy - r, cx + r, cy + r], radius=cell // 8, fill=colour)
            elif kind == "dots":
                r = cell * (0.14 + 0.1 * rnd.randrange(3))
                draw.ellipse([cx - r, cy - r, cx + r, cy + r], fill=colour)
            elif kind == "stripes":
                draw.polygon([(gx, gy + cell), (gx + cell / 2, gy + cell), (gx + cell, gy), (gx + cell / 2, gy)], fill=colour)
            else:
                r = cell * 0.3
                draw.polygon([(cx, cy - r), (cx + r, cy), (cx, cy + r), (cx - r, cy)], fill=colour)


def centred(draw, text, y, size, colour, w, bold=True, shadow=None):
    f = font(size, bold)
    width = draw.textlength(text, font=f)
    if shadow:
        draw.text(((w - width) / 2 + 3, y + 4), text, font=f, fill=shadow)
    draw.text(((w - width) / 2, y), text, font=f, fill=colour)


def wrapped(draw, text, size, width):
    f = font(size, bold=False)
    lines, line = [], ""
    for word in text.split():
        longer = (line + " " + word).strip()
        if line and draw.textlength(longer, font=f) > width:
            lines.append(line)
            line = word
        else:
            line = longer
    return lines + [line]


def emblem(image, kind, centre, radius, dark, light, seed, square=False, plain=False):
    """The game's emblem: a disc (or a rounded square) of the light colour holding the motif in the dark one (none when plain)."""
    x, y = centre
    box = [x - radius, y - radius, x + radius, y + radius]
    mask = Image.new("L", image.size, 0)
    shape = ImageDraw.Draw(mask)
    if square:
        shape.rounded_rectangle(box, radius=radius // 4, fill=255)
    else:
        shape.ellipse(box, fill=255)
    inner = gradient(image.width, image.height, mix(light, (255, 255, 255), 0.45), light)
    if not plain:
        motif(ImageDraw.Draw(inner), kind, box, max(24, radius // 3), mix(dark, light, 0.15), seed)
    image.paste(inner, (0, 0), mask)
    draw = ImageDraw.Draw(image)
    ring = [b + d for b, d in zip(box, (-6, -6, 6, 6))]
    if square:
        draw.rounded_rectangle(ring, radius=radius // 4 + 6, outline=light, width=8)
    else:
        draw.ellipse(ring, outline=light, width=8)


def icon(game):
    _, title, _, _, _, dark, light, kind = game
    size = 192
    image = gradient(size, size, mix(dark, light, 0.3), dark)
    motif(ImageDraw.Draw(image), kind, (0, 0, size, size), 48, mix(dark, light, 0.45), 7)
    emblem(image, kind, (size / 2, size / 2), 62, dark, light, 3, plain=True)
    draw = ImageDraw.Draw(image)
    centred(draw, title[0], size / 2 - 46, 80, dark, size)
    return encode(image)


def picture(game, variant):
    """A portrait promotion picture. Everything that matters lies in the middle 60 % of its height, so a frame that
    crops the picture to fill itself (the quit dialog's is nearly square) still shows the title and the button."""
    _, title, desc, _, _, dark, light, kind = game
    w, h = 540, 960
    top = mix(dark, (0, 0, 0), 0.35) if variant == 1 else mix(dark, light, 0.25)
    image = gradient(w, h, top, dark if variant == 1 else mix(dark, (0, 0, 0), 0.3))
    draw = ImageDraw.Draw(image)
    motif(draw, kind, (0, 0, w, h), 60 + 30 * variant, mix(dark, light, 0.22), variant)
    ink = (255, 255, 255)
    shade = mix(dark, (0, 0, 0), 0.6)

    # Outside the middle band: a ribbon at the top and a line at the foot, seen when the whole picture shows.
    ribbon = "NEW GAME" if variant == 1 else "FREE TO PLAY"
    f = font(30)
    rw = draw.textlength(ribbon, font=f) + 60
    draw.rounded_rectangle([(w - rw) / 2, 96, (w + rw) / 2, 152], radius=28, fill=light)
    centred(draw, ribbon, 106, 30, dark, w)
    centred(draw, "from the makers of Brickfall", h - 120, 24, mix(light, ink, 0.5), w, bold=False)

    centred(draw, title, 205, 58 if len(title) < 14 else 50, ink, w, shadow=shade)
    emblem(image, kind, (w / 2, 455), 150, dark, light, variant, square=variant == 2)
    draw = ImageDraw.Draw(image)
    for i, line in enumerate(wrapped(draw, desc, 27, w - 110)[:2]):
        centred(draw, line, 630 + i * 36, 27, mix(light, ink, 0.6), w, bold=False)
    button = [w * 0.2, 708, w * 0.8, 776]
    draw.rounded_rectangle([b + 4 if i % 2 else b for i, b in enumerate(button)], radius=34, fill=shade)
    draw.rounded_rectangle(button, radius=34, fill=light)
    centred(draw, "PLAY FREE", 722, 36, dark, w)
    return encode(image)


def write(relative, data):
    path = os.path.join(ROOT, relative)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data if isinstance(data, bytes) else data.encode("utf-8"))


def catalogue():
    icons, apps = [], []
    for game in GAMES:
        package, title, desc, reward, weight = game[:5]
        short = package.rsplit(".", 1)[1]
        icons.append(f"{short}.png,{weight},{package}")
        apps.append({
            "portrait_pic": [f"{short}_1.png,2", f"{short}_2.png,1"],
            "lanscape_pic": [],
            "url": "market://details?id=" + package,
            "priority": weight,
            "id": package,
            "title": title,
            "desc": desc,
            "reward": reward,
        })
    return {"show": "true", "icon": icons, "app": apps}


# The ad server's settings per sandbox network, by the names of SandboxNetworks (src/Brickfall.Phone/AdNetworks); a test
# checks that both name the same networks.
# Sandbox prices: eCPM in USD per kind, inside the ranges public benchmark posts give for casual games
# (banner 0.2-2, interstitial 5-15, rewarded video 10-25). Invented, and labelled so wherever money shows.
AD_NETWORKS = {
    "admob": {"fill_rate": 0.9, "latency_ms": 60, "video_seconds": 15,
              "ecpm_banner": 1.2, "ecpm_interstitial": 11.0, "ecpm_video": 18.0},
    "facebook": {"fill_rate": 0.8, "latency_ms": 90, "video_seconds": 12,
                 "ecpm_banner": 0.9, "ecpm_interstitial": 9.0, "ecpm_video": 15.0},
    "unityads": {"fill_rate": 0.85, "latency_ms": 50, "video_seconds": 15,
                 "ecpm_banner": 0.6, "ecpm_interstitial": 8.0, "ecpm_video": 14.0},
    "vungle": {"fill_rate": 0.75, "latency_ms": 120, "video_seconds": 10,
               "ecpm_banner": 0.5, "ecpm_interstitial": 7.0, "ecpm_video": 12.0},
}

# Drawn by tools/ad-creatives, kept when the rest is written again.
CREATIVES = os.path.join("ads", "creatives")


def ad_networks():
    """One network a line, as the maker reads and edits the file."""
    lines = ['  "%s": { %s }' % (name, ", ".join('"%s": %s' % (k, json.dumps(v)) for k, v in settings.items()))
             for name, settings in AD_NETWORKS.items()]
    return "{\n" + ",\n".join(lines) + "\n}\n"


def clear():
    """Empties the content folder but for the sample ad creatives."""
    keep = os.path.join(ROOT, CREATIVES)
    for folder in [ROOT, os.path.dirname(keep)]:
        for name in os.listdir(folder) if os.path.isdir(folder) else []:
            path = os.path.join(folder, name)
            if keep == path or keep.startswith(path + os.sep):
                continue
            if os.path.isdir(path):
                shutil.rmtree(path)
            else:
                os.remove(path)


# "{base}" stands for the address the document was fetched from; the server fills it in.
PARAMETERS = {
    "ad_provider": "own=1;admob=1;fb=1;vg=1;u3d=1;ironsrc=1",
    "ad_opts": "banner_on=1;full_on=1;rewardedvideo_on=1",
    "full_opts_extra": "times=3;video_cap=100;video_menu=10;delay=2",
    "banner_opts": "admob_b=10;fb_b=5",
    "full_opts": "admob_f=10;fb_f=6;vg5_f=4;own_f=3",
    "video_opts": "admob_v=10;u3d2_v=8;vg5_v=6",
    "admob_ids": "admob_b=demo-admob-banner;admob_f=demo-admob-interstitial;admob_v=demo-admob-rewarded;app_key=demo-admob-app",
    "fb_ids": "fb_b=demo-fb-banner;fb_f=demo-fb-interstitial;fb_v=demo-fb-rewarded;app_key=demo-fb-app",
    "vg5_ids": "vg5_b=;vg5_f=demo-vungle-interstitial;vg5_v=demo-vungle-rewarded;app_key=demo-vungle-app",
    "u3d2_ids": "u3d2_b=;u3d2_f=;u3d2_v=demo-unity-rewarded;app_key=demo-unity-game",
    "ironsrc_ids": "app_key=demo-ironsource-app",
    "own_opts": "conf={base}/remote_config/conf/normal.conf;icon_url={base}/remote_config/icon/;pic_url={base}/remote_config/pic/",
    "app_opts": "switch_menu=1;ad_after_rate=0;contact_email=support@example.com;rate_pop=3;force_redirect=0;redirect_url=https://example.com/brickfall",
    "fb_share": "url=https://example.com/brickfall",
    "notification": "exe=1;timespan=24,72,120",
    "ip_filter": "exe=0;check=",
    "ad_build": "build=demo",
}


def main():
    clear()
    write("watch/cat.json", json.dumps({"is_hit": 0, "is_teu": 1}) + "\n")
    write("remote_config/params.json", json.dumps(PARAMETERS, indent=2) + "\n")
    write("remote_config/conf/normal.conf", json.dumps(catalogue(), indent=2) + "\n")
    write("faults.json", "[]\n")
    write("ads/networks.json", ad_networks())
    for game in GAMES:
        short = game[0].rsplit(".", 1)[1]
        write(f"remote_config/icon/{short}.png", icon(game))
        write(f"remote_config/pic/{short}_1.png", picture(game, 1))
        write(f"remote_config/pic/{short}_2.png", picture(game, 2))
    print(f"wrote {ROOT}")


if __name__ == "__main__":
    main()
