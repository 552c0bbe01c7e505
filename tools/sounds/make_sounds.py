#!/usr/bin/env python3
"""Synthesise Brickfall's sound effects and background music.

Every sound is generated from scratch here (oscillators, noise, envelopes),
written as 16-bit mono 44.1 kHz WAV and encoded to MP3 with `lame`. The MP3s
land in src/Brickfall/StreamingAssets/Sound/ and are committed, so this only
needs rerunning after a change to the recipes below.

Usage:
    python3 tools/sounds/make_sounds.py [--out DIR] [--keep-wav DIR] [--only NAME ...]

Python 3 standard library only. Needs `lame` on PATH (Debian: apt-get install lame).
After encoding, each MP3 is decoded back with `lame --decode` and checked
(duration, peak level, and for the music loop: near-silent ends).
"""

import argparse
import math
import os
import random
import shutil
import struct
import subprocess
import sys
import tempfile
import wave

SR = 44100
TAU = 2.0 * math.pi

REPO = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
DEFAULT_OUT = os.path.join(REPO, "src", "Brickfall", "StreamingAssets", "Sound")


# --------------------------------------------------------------------------
# Building blocks
# --------------------------------------------------------------------------

def n_samples(seconds):
    return int(round(seconds * SR))


def silence(seconds):
    return [0.0] * n_samples(seconds)


def note_hz(name):
    """'A4' -> 440.0, 'C#5', 'Eb3' ..."""
    names = {"C": -9, "D": -7, "E": -5, "F": -4, "G": -2, "A": 0, "B": 2}
    semis = names[name[0]]
    rest = name[1:]
    while rest and rest[0] in "#b":
        semis += 1 if rest[0] == "#" else -1
        rest = rest[1:]
    octave = int(rest)
    return 440.0 * 2.0 ** ((semis + 12 * (octave - 4)) / 12.0)


def osc(freq, seconds, shape="sine", phase=0.0, harmonics=6):
    """Oscillator. `freq` is a number or a function of time t (seconds).
    Non-sine shapes are built additively (band-limited, no aliasing)."""
    n = n_samples(seconds)
    out = [0.0] * n
    ph = phase
    fconst = not callable(freq)
    for i in range(n):
        f = freq if fconst else freq(i / SR)
        if shape == "sine":
            v = math.sin(ph)
        elif shape == "tri":
            v = 0.0
            for k in range(harmonics):
                h = 2 * k + 1
                if h * f >= SR / 2:
                    break
                v += (-1) ** k * math.sin(h * ph) / (h * h)
            v *= 8.0 / (math.pi ** 2)
        elif shape == "square":
            v = 0.0
            for k in range(harmonics):
                h = 2 * k + 1
                if h * f >= SR / 2:
                    break
                v += math.sin(h * ph) / h
            v *= 4.0 / math.pi
        elif shape == "saw":
            v = 0.0
            for h in range(1, harmonics + 1):
                if h * f >= SR / 2:
                    break
                v += math.sin(h * ph) / h
            v *= 2.0 / math.pi
        else:
            raise ValueError(shape)
        out[i] = v
        ph += TAU * f / SR
        if ph > TAU * 1000:
            ph -= TAU * 1000
    return out


def noise(seconds, rng):
    return [rng.uniform(-1.0, 1.0) for _ in range(n_samples(seconds))]


def env(seconds, attack, hold=0.0, curve=4.0):
    """Amplitude envelope: linear-ish attack (raised cosine), optional hold,
    then exponential-shaped decay to exactly zero at the end.
    `curve` controls how fast the decay falls (higher = snappier)."""
    n = n_samples(seconds)
    a = max(1, n_samples(attack))
    h = n_samples(hold)
    out = [0.0] * n
    tail = max(1, n - a - h)
    for i in range(n):
        if i < a:
            out[i] = 0.5 - 0.5 * math.cos(math.pi * i / a)
        elif i < a + h:
            out[i] = 1.0
        else:
            x = (i - a - h) / tail  # 0..1
            # exponential fall, then bent to reach exactly 0 at x = 1
            out[i] = (math.exp(-curve * x) - math.exp(-curve)) / (1.0 - math.exp(-curve))
    return out


def adsr(seconds, attack, release, sustain_level=1.0, decay=0.0):
    """Attack / optional decay to sustain / raised-cosine release at the end."""
    n = n_samples(seconds)
    a = max(1, n_samples(attack))
    d = n_samples(decay)
    r = max(1, n_samples(release))
    out = [0.0] * n
    for i in range(n):
        if i < a:
            v = 0.5 - 0.5 * math.cos(math.pi * i / a)
        elif i < a + d:
            x = (i - a) / d
            v = 1.0 + (sustain_level - 1.0) * x
        else:
            v = sustain_level
        left = n - i
        if left < r:
            v *= 0.5 - 0.5 * math.cos(math.pi * left / r)
        out[i] = v
    return out


def mul(a, b):
    return [x * y for x, y in zip(a, b)]


def gain(a, g):
    return [x * g for x in a]


def mix_into(dst, src, at=0.0, g=1.0, wrap=False):
    """Add src into dst starting at `at` seconds (optionally wrapping around)."""
    start = n_samples(at)
    n = len(dst)
    for i, v in enumerate(src):
        j = start + i
        if j >= n:
            if not wrap:
                break
            j %= n
        dst[j] += v * g
    return dst


def lowpass(x, cutoff):
    """One-pole low-pass. `cutoff` is Hz or a function of time."""
    out = [0.0] * len(x)
    y = 0.0
    cconst = not callable(cutoff)
    if cconst:
        k = 1.0 - math.exp(-TAU * cutoff / SR)
    for i, v in enumerate(x):
        if not cconst:
            k = 1.0 - math.exp(-TAU * cutoff(i / SR) / SR)
        y += k * (v - y)
        out[i] = y
    return out


def highpass(x, cutoff):
    lp = lowpass(x, cutoff)
    return [a - b for a, b in zip(x, lp)]


def soft_clip(x, drive=1.0):
    t = math.tanh(drive)
    return [math.tanh(v * drive) / t for v in x]


def exp_sweep(f0, f1, seconds):
    """Frequency function sliding exponentially from f0 to f1."""
    ratio = f1 / f0

    def f(t):
        return f0 * ratio ** min(1.0, t / seconds)
    return f


def fade_edges(x, seconds=0.003):
    """Short raised-cosine fade at both ends: guarantees no click."""
    n = min(len(x) // 2, max(1, n_samples(seconds)))
    for i in range(n):
        g = 0.5 - 0.5 * math.cos(math.pi * i / n)
        x[i] *= g
        x[-1 - i] *= g
    x[0] = 0.0
    x[-1] = 0.0
    return x


def remove_dc(x):
    m = sum(x) / len(x)
    return [v - m for v in x]


def normalise(x, dbfs):
    peak = max(abs(v) for v in x) or 1.0
    g = 10.0 ** (dbfs / 20.0) / peak
    return [v * g for v in x]


def pluck(freq, seconds, shape="sine", attack=0.002, curve=6.0, harmonics=6):
    return mul(osc(freq, seconds, shape, harmonics=harmonics), env(seconds, attack, curve=curve))


# --------------------------------------------------------------------------
# Sound recipes. Each returns (samples, peak dBFS).
# --------------------------------------------------------------------------

def snd_btn_click(rng):
    d = 0.040
    tick = mul(osc(1900.0, d), env(d, 0.0008, curve=9.0))
    body = mul(osc(exp_sweep(900.0, 500.0, d), d), env(d, 0.001, curve=7.0))
    nz = mul(highpass(noise(d, rng), 2500.0), env(d, 0.0005, curve=14.0))
    out = [0.0] * n_samples(d)
    mix_into(out, tick, g=0.55)
    mix_into(out, body, g=0.45)
    mix_into(out, nz, g=0.35)
    return lowpass(out, 9000.0), -4.0


def snd_shoot(rng):
    d = 0.150
    tone = osc(exp_sweep(320.0, 1400.0, d), d, "tri", harmonics=5)
    tone = mul(tone, env(d, 0.006, curve=3.5))
    whoosh = lowpass(highpass(noise(d, rng), 700.0), lambda t: 1500.0 + 9000.0 * t / d)
    whoosh = mul(whoosh, env(d, 0.015, curve=3.0))
    out = [0.0] * n_samples(d)
    mix_into(out, tone, g=0.8)
    mix_into(out, whoosh, g=0.5)
    return out, -3.0


def snd_next_floor(rng):
    d = 0.250
    thud = mul(osc(exp_sweep(120.0, 55.0, d), d), env(d, 0.008, curve=4.5))
    sub = mul(osc(exp_sweep(240.0, 110.0, d), d, "tri"), env(d, 0.006, curve=6.0))
    slide = lowpass(noise(d, rng), lambda t: 900.0 - 700.0 * t / d)
    slide = lowpass(slide, 1200.0)
    slide = mul(slide, env(d, 0.03, curve=3.0))
    out = [0.0] * n_samples(d)
    mix_into(out, thud, g=1.0)
    mix_into(out, sub, g=0.25)
    mix_into(out, slide, g=0.9)
    return remove_dc(out), -3.0


def snd_hit_brick(rng):
    d = 0.060
    f = 1320.0
    a = pluck(f, d, attack=0.0015, curve=7.0)
    b = pluck(f * 2.0, d, attack=0.0015, curve=11.0)
    c = pluck(f * 0.5, d, attack=0.002, curve=6.0)
    out = [0.0] * n_samples(d)
    mix_into(out, a, g=0.7)
    mix_into(out, b, g=0.2)
    mix_into(out, c, g=0.25)
    return out, -9.0


def snd_hit_ball(rng):
    d = 0.120
    out = [0.0] * n_samples(d)
    f = lambda t: 988.0 if t < 0.035 else 1976.0
    tone = osc(f, d, "square", harmonics=4)
    tone = mul(tone, env(d, 0.002, curve=4.0))
    mix_into(out, lowpass(tone, 6000.0), g=0.7)
    mix_into(out, pluck(2960.0, d, attack=0.002, curve=8.0), g=0.2)
    return out, -3.0


def snd_hit_coin(rng):
    d = 0.200
    out = [0.0] * n_samples(d)
    first = 0.060
    n1 = mul(osc(note_hz("B5"), first + 0.01, "square", harmonics=4),
             adsr(first + 0.01, 0.002, 0.01))
    mix_into(out, n1, g=0.55)
    d2 = d - first
    n2 = mul(osc(note_hz("E6"), d2, "square", harmonics=4), env(d2, 0.002, hold=0.02, curve=4.0))
    mix_into(out, n2, at=first, g=0.6)
    mix_into(out, pluck(note_hz("E7"), d2, attack=0.002, curve=7.0), at=first, g=0.12)
    return lowpass(out, 8000.0), -3.0


def snd_hit_double_life(rng):
    d = 0.250
    out = [0.0] * n_samples(d)
    notes = ["C5", "E5", "G5", "C6"]
    step = 0.045
    for i, nm in enumerate(notes):
        at = i * step
        dur = d - at
        f = note_hz(nm)
        v = mul(osc(f, dur, "tri", harmonics=5), env(dur, 0.004, curve=4.0 + i))
        v2 = mul(osc(f * 1.003, dur), env(dur, 0.006, curve=4.0 + i))
        mix_into(out, v, at=at, g=0.5)
        mix_into(out, v2, at=at, g=0.3)
    return lowpass(out, 7000.0), -3.0


def snd_hit_faker(rng):
    d = 0.200
    out = [0.0] * n_samples(d)
    e = env(d, 0.003, curve=3.5)
    up = osc(exp_sweep(700.0, 1500.0, d), d, "saw", harmonics=6)
    down = osc(exp_sweep(712.0, 420.0, d), d, "saw", harmonics=6)
    # zap: fast FM wobble on top
    mod = osc(55.0, d)
    zap = osc(lambda t: 1100.0 * (1.0 + 0.35 * math.sin(TAU * 45.0 * t)) * (1.0 - 0.5 * t / d), d)
    mix_into(out, mul(up, e), g=0.45)
    mix_into(out, mul(down, e), g=0.45)
    mix_into(out, mul(zap, env(d, 0.002, curve=6.0)), g=0.35)
    out = [v * (0.85 + 0.15 * m) for v, m in zip(out, mod)]
    return lowpass(out, 7000.0), -3.0


def snd_break_brick(rng):
    d = 0.200
    out = [0.0] * n_samples(d)
    nz = lowpass(noise(d, rng), lambda t: 7000.0 * math.exp(-t * 18.0) + 300.0)
    nz = mul(nz, env(d, 0.001, curve=6.0))
    # crackle: sparse random impulses for a crunchy texture
    crackle = [0.0] * n_samples(d)
    for i in range(len(crackle)):
        if rng.random() < 0.02:
            crackle[i] = rng.uniform(-1.0, 1.0)
    crackle = mul(highpass(crackle, 1500.0), env(d, 0.001, curve=8.0))
    tone = mul(osc(exp_sweep(420.0, 90.0, d), d, "square", harmonics=5), env(d, 0.002, curve=4.0))
    mix_into(out, nz, g=1.0)
    mix_into(out, crackle, g=0.8)
    mix_into(out, lowpass(tone, 2500.0), g=0.6)
    out = soft_clip(out, 1.6)
    return remove_dc(out), -4.5  # noisy: MP3 overshoots the peak a little


def snd_clean_brick(rng):
    d = 0.600
    out = [0.0] * n_samples(d)
    # rising sweep of shimmering partials
    for k, base in enumerate([660.0, 990.0, 1320.0, 1760.0]):
        f = exp_sweep(base, base * 2.0, d)
        v = osc(f, d, phase=rng.uniform(0, TAU))
        trem = osc(11.0 + 3.0 * k, d, phase=rng.uniform(0, TAU))
        v = [a * (0.75 + 0.25 * b) for a, b in zip(v, trem)]
        mix_into(out, mul(v, adsr(d, 0.08, 0.3, sustain_level=0.8, decay=0.1)), g=0.22 / (1 + 0.3 * k))
    # sparkle arpeggio on top
    for i, nm in enumerate(["E6", "G6", "B6", "E7", "G7", "B7"]):
        at = 0.04 + i * 0.07
        dur = d - at
        mix_into(out, pluck(note_hz(nm), dur, attack=0.002, curve=7.0), at=at, g=0.18)
    return lowpass(out, 10000.0), -3.0


def brassy(freq, seconds, rng, vib=0.0):
    """Soft brass-like tone: saw through a filter that opens on attack."""
    f = freq if not vib else (lambda t: freq * (1.0 + vib * math.sin(TAU * 5.5 * t) * min(1.0, t / 0.2)))
    v = osc(f, seconds, "saw", harmonics=10)
    v = lowpass(v, lambda t: 600.0 + 3000.0 * math.exp(-t * 6.0) + freq)
    return v


def snd_game_lose(rng):
    d = 1.0
    out = [0.0] * n_samples(d)
    seq = [("A4", 0.0, 0.30), ("F4", 0.27, 0.30), ("D4", 0.54, 0.46)]
    for nm, at, dur in seq:
        f = note_hz(nm)
        last = nm == "D4"
        fn = (lambda t, f=f: f * (1.0 - 0.03 * max(0.0, t - 0.15))) if last else f
        v = osc(fn, dur, "tri", harmonics=7)
        v2 = osc(f * 0.997, dur, "sine")
        if last:
            vib = osc(5.0, dur)
            v = [a * (0.85 + 0.15 * b) for a, b in zip(v, vib)]
        e = adsr(dur, 0.015, 0.25 if last else 0.06, sustain_level=0.75, decay=0.08)
        mix_into(out, mul(v, e), at=at, g=0.6)
        mix_into(out, mul(v2, e), at=at, g=0.35)
    return lowpass(out, 3500.0), -3.0


def snd_new_checkpoint(rng):
    d = 1.0
    out = [0.0] * n_samples(d)
    seq = [("G4", 0.00, 0.11), ("C5", 0.10, 0.11), ("E5", 0.20, 0.11), ("G5", 0.30, 0.16)]
    for nm, at, dur in seq:
        v = mul(brassy(note_hz(nm), dur, rng), adsr(dur, 0.008, 0.04, sustain_level=0.8, decay=0.04))
        mix_into(out, v, at=at, g=0.45)
    # final held major chord
    at = 0.46
    dur = d - at
    for nm, g in [("C5", 0.35), ("E5", 0.28), ("G5", 0.28), ("C6", 0.3)]:
        v = mul(brassy(note_hz(nm), dur, rng, vib=0.004), adsr(dur, 0.012, 0.3, sustain_level=0.75, decay=0.12))
        mix_into(out, v, at=at, g=g)
    # bright sparkle
    mix_into(out, pluck(note_hz("C7"), 0.4, attack=0.002, curve=6.0), at=at, g=0.1)
    return out, -3.0


def snd_bgm(rng):
    """Calm loop: 8 bars of 4/4 at 96 BPM (20 s). Rendered on a circular buffer,
    so note tails at the end wrap around into the start: the loop is seamless."""
    bpm = 96.0
    beat = 60.0 / bpm
    bar = 4 * beat
    bars = 8
    total = bars * bar  # 20.0 s
    out = [0.0] * n_samples(total)

    # I - vi - IV - V (with sevenths / sixths), two bars each
    chords = [
        ("C3", ["C4", "E4", "G4", "B4"]),
        ("A2", ["A3", "C4", "E4", "G4"]),
        ("F2", ["F3", "A3", "C4", "E4"]),
        ("G2", ["G3", "B3", "D4", "E4"]),
    ]

    for ci, (root, tones) in enumerate(chords):
        start = ci * 2 * bar
        length = 2 * bar
        # pad: detuned soft triangles, slow swell, release overlapping next chord
        pad_len = length + 0.6
        pe = adsr(pad_len, 0.9, 1.2, sustain_level=0.85, decay=0.6)
        for nm in tones:
            f = note_hz(nm)
            for det in (-0.0025, 0.0025):
                v = osc(f * (1.0 + det), pad_len, "tri", phase=rng.uniform(0, TAU), harmonics=3)
                mix_into(out, mul(v, pe), at=start, g=0.075, wrap=True)
        # bass: root on beats 1 and 3, soft sine with a little second harmonic
        fr = note_hz(root)
        for b in range(0, 8, 2):
            dur = 2 * beat
            v = osc(fr, dur)
            v2 = osc(fr * 2.0, dur)
            e = env(dur, 0.02, curve=2.5)
            mix_into(out, mul([a + 0.2 * c for a, c in zip(v, v2)], e), at=start + b * beat, g=0.22, wrap=True)
        # arpeggio: gentle eighth notes cycling up and down the chord, one octave up
        arp_notes = tones + [tones[0][:-1] + str(int(tones[0][-1]) + 1)]
        pattern = [0, 1, 2, 3, 4, 3, 2, 1]
        for k in range(16):
            nm = arp_notes[pattern[k % 8]]
            f = note_hz(nm) * 2.0
            dur = 0.55
            accent = 1.0 if k % 4 == 0 else 0.7
            v = mul(osc(f, dur), env(dur, 0.004, curve=5.0))
            v3 = mul(osc(f * 2.0, dur), env(dur, 0.004, curve=9.0))
            mix_into(out, v, at=start + k * beat / 2, g=0.07 * accent, wrap=True)
            mix_into(out, v3, at=start + k * beat / 2, g=0.015 * accent, wrap=True)

    out = lowpass(out, 6000.0)
    out = remove_dc(out)
    # Tiny dip at the loop point so the first and last samples are exactly zero.
    out = fade_edges(out, 0.004)
    return out, -9.0


SOUNDS = [
    # name, recipe
    ("btn_click", snd_btn_click),
    ("shoot", snd_shoot),
    ("next_floor", snd_next_floor),
    ("hit_brick", snd_hit_brick),
    ("hit_ball", snd_hit_ball),
    ("hit_coin", snd_hit_coin),
    ("hit_double_life", snd_hit_double_life),
    ("hit_faker", snd_hit_faker),
    ("break_brick", snd_break_brick),
    ("clean_brick", snd_clean_brick),
    ("game_lose", snd_game_lose),
    ("new_checkpoint", snd_new_checkpoint),
    ("bgm", snd_bgm),
]


# --------------------------------------------------------------------------
# I/O, encoding, verification
# --------------------------------------------------------------------------

def write_wav(path, samples):
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(SR)
        frames = bytearray()
        for v in samples:
            s = int(round(max(-1.0, min(1.0, v)) * 32767.0))
            frames += struct.pack("<h", s)
        w.writeframes(bytes(frames))


def read_wav(path):
    with wave.open(path, "rb") as w:
        ch, width, rate, n = w.getnchannels(), w.getsampwidth(), w.getframerate(), w.getnframes()
        raw = w.readframes(n)
    if width != 2:
        raise RuntimeError("%s: expected 16-bit samples" % path)
    data = struct.unpack("<%dh" % (len(raw) // 2), raw)
    if ch > 1:
        data = data[::ch]
    return rate, [v / 32768.0 for v in data]


def lame_args(name):
    if name == "bgm":
        return ["-b", "96"]           # constant 96 kbit/s for the music loop
    return ["-V", "4"]                # VBR for the short effects


def run(cmd):
    r = subprocess.run(cmd, stdout=subprocess.PIPE, stderr=subprocess.PIPE, text=True)
    if r.returncode != 0:
        sys.exit("command failed: %s\n%s" % (" ".join(cmd), r.stderr))


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--out", default=DEFAULT_OUT, help="output folder for the MP3s")
    ap.add_argument("--keep-wav", metavar="DIR", help="also keep the source WAVs in DIR")
    ap.add_argument("--only", nargs="*", help="only these sound names")
    args = ap.parse_args()

    if shutil.which("lame") is None:
        sys.exit("error: `lame` (MP3 encoder) not found on PATH.\n"
                 "Install it, e.g. on Debian/Ubuntu:  sudo apt-get install -y lame")

    os.makedirs(args.out, exist_ok=True)
    if args.keep_wav:
        os.makedirs(args.keep_wav, exist_ok=True)
    tmp = tempfile.mkdtemp(prefix="brickfall-sounds-")
    problems = []
    try:
        print("%-20s %9s %9s %9s %8s" % ("file", "wav s", "mp3 s", "peak dB", "bytes"))
        for name, recipe in SOUNDS:
            if args.only and name not in args.only:
                continue
            rng = random.Random("brickfall-" + name)   # fixed seed per sound
            samples, peak_db = recipe(rng)
            samples = normalise(samples, peak_db)
            if name != "bgm":
                samples = fade_edges(samples, 0.002)
            wav = os.path.join(args.keep_wav or tmp, name + ".wav")
            write_wav(wav, samples)
            mp3 = os.path.join(args.out, name + ".mp3")
            run(["lame", "--quiet", "--noreplaygain", "-m", "m", "-q", "2"] + lame_args(name) + [wav, mp3])

            # verify: decode back and check
            dec = os.path.join(tmp, name + ".dec.wav")
            run(["lame", "--quiet", "--decode", mp3, dec])
            rate, back = read_wav(dec)
            want = len(samples) / SR
            got = len(back) / rate
            peak = max(abs(v) for v in back) or 1e-9
            peak_dbfs = 20.0 * math.log10(peak)
            size = os.path.getsize(mp3)
            print("%-20s %9.3f %9.3f %9.1f %8d" % (name + ".mp3", want, got, peak_dbfs, size))
            if rate != SR:
                problems.append("%s: decoded rate %d" % (name, rate))
            # MP3 frames may add a little padding at the end (< ~1 frame + delay)
            if not (want - 0.005 <= got <= want + 0.06):
                problems.append("%s: duration %.3f s, expected %.3f s" % (name, got, want))
            if peak_dbfs > -1.0 or peak_dbfs < peak_db - 4.0:
                problems.append("%s: peak %.1f dBFS, expected about %.1f" % (name, peak_dbfs, peak_db))
            if name == "bgm":
                # loop ends: source is exactly zero; decoded must stay near zero
                edge = max(abs(v) for v in back[:8] + back[-8:])
                src_edge = max(abs(samples[0]), abs(samples[-1]))
                print("%-20s source first/last %.5f / %.5f, decoded edge max %.5f"
                      % ("  bgm loop", samples[0], samples[-1], edge))
                if src_edge > 1e-4 or edge > 0.01:
                    problems.append("bgm: loop ends not near zero (src %.5f, decoded %.5f)" % (src_edge, edge))
    finally:
        shutil.rmtree(tmp, ignore_errors=True)

    if problems:
        print("\nPROBLEMS:")
        for p in problems:
            print("  " + p)
        sys.exit(1)
    print("\nall sounds written to %s and verified" % os.path.relpath(args.out, REPO))


if __name__ == "__main__":
    main()
