#!/usr/bin/env python3
"""Writes the services' demo content: the gate reply, the online parameters, and a promotion catalogue of five
invented games with their icons and promotion pictures, all drawn here from simple shapes.

Run from anywhere: python3 tools/services-content/make_content.py
Output: src/Brickfall.Services/content (rewritten whole; the same files every run).
"""
import json
import math
import os
import random
import shutil
import struct
import zlib

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", "..", "src", "Brickfall.Services", "content"))

# Our own invented games: package id, title, description, coin reward, weight, two colours and a motif.
GAMES = [
    ("com.brickfall.demo.orbitgardener", "Orbit Gardener", "Grow flowers on tiny planets and keep their moons in line.", 30, 5, (46, 139, 87), (250, 210, 90), "rings"),
    ("com.brickfall.demo.tidepooltiles", "Tidepool Tiles", "Slide shell tiles until the tide pool shines again.", 20, 4, (30, 110, 170), (120, 220, 230), "tiles"),
    ("com.brickfall.demo.lanternhop", "Lantern Hop", "Hop from lantern to lantern across a night market.", 25, 3, (60, 40, 110), (255, 170, 60), "dots"),
    ("com.brickfall.demo.pixelpastry", "Pixel Pastry", "Stack pastries high before the oven bell rings.", 15, 2, (190, 90, 120), (255, 230, 200), "stripes"),
    ("com.brickfall.demo.cometcourier", "Comet Courier", "Deliver parcels between stars riding a comet's tail.", 35, 1, (20, 30, 60), (200, 220, 255), "diamonds"),
]


def png(width, height, pixel):
    """A truecolour PNG of width x height whose colour at (x, y) is pixel(x, y)."""
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            rows.extend(pixel(x, y))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")


def mix(a, b, t):
    return tuple(int(a[i] + (b[i] - a[i]) * t) for i in range(3))


def motif(kind, x, y, size, seed):
    """Whether (x, y) lies on the game's motif, drawn on a grid of cells of the given size."""
    cx, cy = x % size - size / 2, y % size - size / 2
    cell = (x // size) * 7 + (y // size) * 13 + seed
    if kind == "rings":
        r = math.hypot(cx, cy)
        return size * 0.25 < r < size * 0.36
    if kind == "tiles":
        return abs(cx) < size * 0.38 and abs(cy) < size * 0.38 and cell % 3 != 0
    if kind == "dots":
        return math.hypot(cx, cy) < size * (0.18 + 0.1 * (cell % 3))
    if kind == "stripes":
        return ((x + y) // (size // 3)) % 2 == 0
    return abs(cx) + abs(cy) < size * 0.3


def icon(game):
    _, _, _, _, _, dark, light, kind = game
    size = 128
    def pixel(x, y):
        edge = min(x, y, size - 1 - x, size - 1 - y)
        if edge < 6:
            return mix(dark, (0, 0, 0), 0.4)
        base = mix(dark, mix(dark, light, 0.35), y / size)
        return light if motif(kind, x, y, 32, 0) else base
    return png(size, size, pixel)


def picture(game, variant):
    _, _, _, _, _, dark, light, kind = game
    w, h = 360, 640
    rnd = random.Random(variant * 31 + len(kind))
    cell = 40 + 20 * variant
    # A big emblem in the upper half and a "play" bar near the foot of the picture.
    ex, ey, er = w / 2, h * 0.38, w * 0.3 + rnd.randint(-10, 10)
    def pixel(x, y):
        top = mix(dark, (0, 0, 0), 0.25)
        base = mix(top, dark, y / h)
        if h * 0.78 < y < h * 0.88 and w * 0.2 < x < w * 0.8:
            return light
        d = math.hypot(x - ex, y - ey)
        if d < er:
            inner = mix(light, (255, 255, 255), 0.3)
            return dark if motif(kind, x, y, cell // 2, variant) else inner
        if d < er + 8:
            return light
        return mix(base, light, 0.25) if motif(kind, x, y, cell, variant) else base
    return png(w, h, pixel)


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
    if os.path.isdir(ROOT):
        shutil.rmtree(ROOT)
    write("watch/cat.json", json.dumps({"is_hit": 0, "is_teu": 1}) + "\n")
    write("remote_config/params.json", json.dumps(PARAMETERS, indent=2) + "\n")
    write("remote_config/conf/normal.conf", json.dumps(catalogue(), indent=2) + "\n")
    write("faults.json", "[]\n")
    for game in GAMES:
        short = game[0].rsplit(".", 1)[1]
        write(f"remote_config/icon/{short}.png", icon(game))
        write(f"remote_config/pic/{short}_1.png", picture(game, 1))
        write(f"remote_config/pic/{short}_2.png", picture(game, 2))
    print(f"wrote {ROOT}")


if __name__ == "__main__":
    main()
