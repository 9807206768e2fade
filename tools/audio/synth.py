#!/usr/bin/env python3
"""Synthesises the game's sound effects (WAV) and music (OGG Vorbis) into content/audio.

Run from the repository root: python3 tools/audio/synth.py
Effects are 16-bit mono 22050 Hz WAV; music is rendered the same way and encoded with
`oggenc` (with a fixed stream serial so the files come out the same every time).
Everything is deterministic: noise comes from fixed-seed generators.
The WAVs come out byte for byte on any machine; the OGGs depend on the oggenc build, and the
committed ones are what Debian 12's vorbis-tools writes (tools/setup installs it).
"""
import math
import random
import struct
import subprocess
import sys
import tempfile
from array import array
from pathlib import Path

RATE = 22050
OUT = Path("content/audio")
TAU = 2 * math.pi


def buf(seconds):
    return array("d", bytes(8 * int(seconds * RATE)))


def env(i, n, attack=0.005, release=0.03):
    """Attack/release ramps (in seconds) on a note of n samples, so nothing clicks."""
    a = max(1, int(attack * RATE))
    r = max(1, int(release * RATE))
    g = 1.0
    if i < a:
        g = i / a
    if i > n - r:
        g = min(g, max(0.0, (n - i) / r))
    return g


def add_tone(out, start, dur, freq, vol, shape="sine", decay=0.0, attack=0.005, release=0.04,
             sweep_to=None, vibrato=0.0, wrap=False):
    """Adds a tone; `freq` may sweep exponentially to `sweep_to`; `decay` is an exponential rate."""
    n = int(dur * RATE)
    s0 = int(start * RATE)
    phase = 0.0
    size = len(out)
    for i in range(n):
        t = i / RATE
        f = freq if sweep_to is None else freq * (sweep_to / freq) ** (i / n)
        if vibrato:
            f *= 1 + 0.012 * math.sin(TAU * 5.5 * t) * min(1.0, t * 4) * vibrato
        phase += f / RATE
        x = phase % 1.0
        if shape == "sine":
            v = math.sin(TAU * x)
        elif shape == "lead":
            v = math.sin(TAU * x) * 0.62 + math.sin(2 * TAU * x) * 0.22 + math.sin(3 * TAU * x) * 0.12
        elif shape == "tri":
            v = 4 * abs(x - 0.5) - 1
        elif shape == "square":
            # A softened square: a few odd harmonics, so it stays mellow and does not alias.
            v = sum(math.sin((2 * k + 1) * TAU * x) / (2 * k + 1) for k in range(4)) * 1.1
        elif shape == "bass":
            v = math.sin(TAU * x) * 0.8 + math.sin(2 * TAU * x) * 0.25
        else:
            raise ValueError(shape)
        g = env(i, n, attack, release) * vol
        if decay:
            g *= math.exp(-decay * t)
        j = s0 + i
        if wrap:
            j %= size
        elif j >= size:
            break
        out[j] += v * g


def add_noise(out, start, dur, vol, seed, decay=0.0, lowpass=1.0, highpass=False, attack=0.002, release=0.03,
              lp_to=None, wrap=False):
    """Adds filtered noise: `lowpass` is a one-pole coefficient (1 = none), optionally sweeping to `lp_to`."""
    rng = random.Random(seed)
    n = int(dur * RATE)
    s0 = int(start * RATE)
    lp = 0.0
    size = len(out)
    for i in range(n):
        w = rng.uniform(-1, 1)
        k = lowpass if lp_to is None else lowpass + (lp_to - lowpass) * i / n
        lp += (w - lp) * k
        v = w - lp if highpass else lp
        g = env(i, n, attack, release) * vol
        if decay:
            g *= math.exp(-decay * i / RATE)
        j = s0 + i
        if wrap:
            j %= size
        elif j >= size:
            break
        out[j] += v * g


def normalise(out, peak=0.85):
    m = max(1e-9, max(abs(v) for v in out))
    k = peak / m
    for i in range(len(out)):
        out[i] *= k
    return out


def write_wav(path, samples):
    path.parent.mkdir(parents=True, exist_ok=True)
    data = array("h", (max(-32767, min(32767, int(round(v * 32767)))) for v in samples))
    if sys.byteorder != "little":
        data.byteswap()
    raw = data.tobytes()
    header = b"RIFF" + struct.pack("<I", 36 + len(raw)) + b"WAVE"
    header += b"fmt " + struct.pack("<IHHIIHH", 16, 1, 1, RATE, RATE * 2, 2, 16)
    header += b"data" + struct.pack("<I", len(raw))
    path.write_bytes(header + raw)


def note(name):
    """'C4', 'F#5' → frequency."""
    names = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}
    semis = names[name[0]]
    rest = name[1:]
    if rest.startswith("#"):
        semis += 1
        rest = rest[1:]
    elif rest.startswith("b"):
        semis -= 1
        rest = rest[1:]
    midi = 12 * (int(rest) + 1) + semis
    return 440.0 * 2 ** ((midi - 69) / 12)


def midi_freq(m):
    return 440.0 * 2 ** ((m - 69) / 12)


# ---------------------------------------------------------------- effects

def sfx():
    e = {}

    b = buf(0.07)
    add_tone(b, 0, 0.06, 1400, 0.6, "sine", decay=60, attack=0.001, release=0.02)
    add_tone(b, 0, 0.04, 2800, 0.2, "sine", decay=90, attack=0.001, release=0.015)
    e["click"] = b

    b = buf(0.2)
    add_tone(b, 0, 0.18, 330, 0.6, "square", sweep_to=880, attack=0.004, release=0.06)
    e["jump"] = b

    b = buf(0.16)
    add_tone(b, 0, 0.14, 180, 0.8, "sine", sweep_to=60, decay=18, attack=0.001, release=0.04)
    add_noise(b, 0, 0.06, 0.5, 1, decay=60, lowpass=0.3)
    e["hitwall"] = b

    b = buf(0.75)
    add_tone(b, 0, 0.12, 880, 0.5, "square", release=0.03)
    add_tone(b, 0.12, 0.6, 620, 0.55, "square", sweep_to=140, vibrato=6, release=0.15)
    e["die"] = b

    b = buf(0.32)
    add_tone(b, 0, 0.08, note("B5"), 0.45, "square", decay=8, release=0.02)
    add_tone(b, 0.07, 0.25, note("E6"), 0.5, "square", decay=10, release=0.08)
    e["coin"] = b

    b = buf(0.34)
    for k, m in enumerate((67, 71, 74, 79)):
        add_tone(b, k * 0.055, 0.14, midi_freq(m), 0.45, "tri", decay=12, release=0.05)
    add_tone(b, 0, 0.08, 500, 0.3, "sine", sweep_to=1200, release=0.02)
    e["radish"] = b

    b = buf(0.3)
    for k, m in enumerate((88, 91, 96)):
        add_tone(b, k * 0.05, 0.18, midi_freq(m), 0.35, "sine", decay=14, release=0.06)
    e["coin_fly"] = b

    b = buf(0.3)
    for k, m in enumerate((79, 84, 88)):
        add_tone(b, k * 0.05, 0.18, midi_freq(m), 0.35, "tri", decay=14, release=0.06)
    e["radish_fly"] = b

    b = buf(0.8)
    add_noise(b, 0, 0.25, 0.25, 2, lowpass=0.08, release=0.1)
    for k, m in enumerate((72, 76, 79, 84)):
        add_tone(b, 0.05 + k * 0.08, 0.4 - k * 0.04 + 0.15, midi_freq(m), 0.4, "square", decay=5, release=0.1)
    e["flag"] = b

    b = buf(0.9)
    for k, m in enumerate((72, 76, 79, 83, 86)):
        add_tone(b, k * 0.04, 0.8 - k * 0.04, midi_freq(m), 0.25, "sine", decay=3.5, attack=0.01, release=0.25)
    e["save"] = b

    # A checkpoint refused for want of radish: two low buzzes, the second lower.
    b = buf(0.34)
    add_tone(b, 0, 0.12, note("A3"), 0.55, "square", attack=0.003, release=0.03)
    add_tone(b, 0.15, 0.17, note("E3"), 0.55, "square", decay=4, attack=0.003, release=0.06)
    e["refused"] = b

    b = buf(1.4)
    for k, m in enumerate((60, 64, 67, 72)):
        add_tone(b, k * 0.11, 0.14, midi_freq(m + 12), 0.45, "square", release=0.03)
    for m in (72, 76, 79, 84):
        add_tone(b, 0.46, 0.9, midi_freq(m), 0.26, "lead", decay=2, vibrato=1, release=0.3)
    e["success"] = b

    b = buf(0.38)
    add_noise(b, 0, 0.3, 0.5, 3, decay=12, lowpass=0.9, highpass=True)
    add_tone(b, 0, 0.35, 2350, 0.2, "sine", decay=9, release=0.1)
    add_tone(b, 0, 0.35, 3160, 0.14, "sine", decay=11, release=0.1)
    e["spike"] = b

    b = buf(0.7)
    add_noise(b, 0, 0.7, 0.9, 4, lowpass=0.03, attack=0.08, release=0.2)
    add_tone(b, 0, 0.7, 55, 0.35, "sine", attack=0.08, release=0.2, vibrato=20)
    e["rolling"] = b

    b = buf(0.4)
    add_tone(b, 0, 0.36, 1500, 0.45, "square", sweep_to=260, decay=3, release=0.08)
    add_tone(b, 0, 0.36, 1520, 0.2, "square", sweep_to=270, decay=3, release=0.08)
    e["laser"] = b

    b = buf(0.34)
    for k in range(2):
        add_tone(b, k * 0.16, 0.1, 988, 0.5, "square", attack=0.003, release=0.02)
    e["laser_warn"] = b

    b = buf(0.6)
    add_noise(b, 0, 0.6, 0.9, 5, lowpass=0.05, lp_to=0.3, attack=0.05, release=0.25)
    add_noise(b, 0.05, 0.5, 0.2, 6, lowpass=0.6, highpass=True, decay=6, release=0.2)
    e["fire"] = b

    b = buf(0.7)
    add_tone(b, 0, 0.6, 110, 0.9, "sine", sweep_to=38, decay=5, attack=0.001, release=0.2)
    add_noise(b, 0, 0.4, 0.7, 7, decay=9, lowpass=0.12)
    e["cannon"] = b

    b = buf(0.5)
    add_tone(b, 0, 0.45, 1900, 0.25, "sine", sweep_to=700, attack=0.05, release=0.12)
    add_noise(b, 0, 0.45, 0.45, 8, lowpass=0.1, attack=0.05, release=0.15)
    e["cannonball"] = b

    b = buf(0.45)
    add_tone(b, 0, 0.1, note("E6"), 0.4, "square", decay=10, release=0.02)
    add_tone(b, 0.08, 0.35, note("A6"), 0.4, "square", decay=8, release=0.1)
    add_noise(b, 0, 0.08, 0.2, 9, decay=40, lowpass=0.9, highpass=True)
    e["purchase"] = b

    # The opening film: an egg falls, lands, cracks open, a hero hops out into the leaves.
    b = buf(0.8)
    add_tone(b, 0, 0.75, 1400, 0.35, "sine", sweep_to=500, attack=0.05, release=0.1)
    e["egg_fall"] = b
    b = buf(0.3)
    add_tone(b, 0, 0.25, 140, 0.9, "sine", sweep_to=55, decay=14, attack=0.001, release=0.06)
    add_noise(b, 0, 0.08, 0.4, 10, decay=50, lowpass=0.25)
    e["egg_hit"] = b
    b = buf(0.45)
    for k, (t, seed) in enumerate(((0, 11), (0.07, 12), (0.15, 13))):
        add_noise(b, t, 0.12, 0.7 - k * 0.15, seed, decay=45, lowpass=0.7, highpass=True)
    add_tone(b, 0, 0.3, 420, 0.25, "tri", decay=12, release=0.05)
    e["egg_broke"] = b
    b = buf(0.35)
    add_tone(b, 0, 0.3, 220, 0.55, "sine", sweep_to=660, vibrato=12, release=0.08)
    e["egg_jump"] = b
    b = buf(0.6)
    add_noise(b, 0, 0.55, 0.5, 14, lowpass=0.35, highpass=True, attack=0.06, release=0.25)
    e["egg_leaf"] = b

    # A refused press: two short low buzzes, the second lower, unlike any reward sound.
    b = buf(0.3)
    add_tone(b, 0, 0.1, 196, 0.55, "square", decay=10, release=0.03)
    add_tone(b, 0.13, 0.15, 147, 0.6, "square", decay=9, release=0.05)
    e["refuse"] = b

    for name, b in e.items():
        write_wav(OUT / "sfx" / (name + ".wav"), normalise(b, 0.8))
    return e


# ---------------------------------------------------------------- music

def drum_kick(out, t, vol=0.9):
    add_tone(out, t, 0.22, 130, vol, "sine", sweep_to=45, decay=12, attack=0.001, release=0.05, wrap=True)


def drum_snare(out, t, seed, vol=0.35):
    add_noise(out, t, 0.16, vol, seed, decay=22, lowpass=0.6, wrap=True)
    add_tone(out, t, 0.08, 210, vol * 0.6, "sine", decay=30, attack=0.001, release=0.02, wrap=True)


def drum_hat(out, t, seed, vol=0.12):
    add_noise(out, t, 0.045, vol, seed, decay=70, lowpass=0.6, highpass=True, release=0.01, wrap=True)


CHORDS = {"C": (48, (60, 64, 67)), "G": (43, (59, 62, 67)), "Am": (45, (60, 64, 69)), "F": (41, (60, 65, 69)),
          "Dm": (50, (62, 65, 69)), "Bb": (46, (62, 65, 70)), "Em": (40, (59, 64, 67)),
          "E": (40, (59, 64, 68)), "D": (50, (62, 66, 69)), "Cm": (48, (60, 63, 67)), "Ab": (44, (60, 63, 68))}


def song(progression, melody, bpm, bars, lead_vol=0.3, swing=False, drums=True, seed=0,
         lead="lead", arp_shape="tri", arp_vol=0.09, bass_vol=0.32, drum_vol=1.0, hats=2):
    """Renders a loop of `bars` bars of 4/4: bass on eighths, arpeggiated chords, drums and a lead.

    `melody` holds (bar, beat, length in beats, midi) notes. Tails running past the end are
    added at the start, so the loop joins without a seam. `lead` and `arp_shape` pick the
    instruments, `hats` the hi-hats per beat.
    """
    beat = 60.0 / bpm
    out = buf(bars * 4 * beat)
    for bar in range(bars):
        root, triad = CHORDS[progression[bar % len(progression)]]
        t0 = bar * 4 * beat
        for k in range(8):
            m = root + (12 if k in (3, 7) else 0)
            add_tone(out, t0 + k * beat / 2, beat * 0.45, midi_freq(m), bass_vol, "bass", decay=3, release=0.03, wrap=True)
        arp = [triad[0], triad[1], triad[2], triad[1] + 12 if triad[1] + 12 < 84 else triad[1]]
        for k in range(8):
            m = arp[k % 4] if k < 4 else arp[(k + 2) % 4]
            add_tone(out, t0 + k * beat / 2, beat * 0.5, midi_freq(m), arp_vol, arp_shape, decay=5, release=0.04, wrap=True)
        if drums:
            for k in range(4):
                tb = t0 + k * beat
                if k in (0, 2):
                    drum_kick(out, tb, 0.9 * drum_vol)
                else:
                    drum_snare(out, tb, seed * 1000 + bar * 8 + k, 0.35 * drum_vol)
                for h in range(hats):
                    drum_hat(out, tb + h * beat / hats, seed * 1000 + 500 + bar * 8 + k * hats + h,
                             (0.12 if h == 0 else 0.08) * drum_vol)
            if bar % 4 == 3:
                drum_kick(out, t0 + 3.5 * beat, 0.6 * drum_vol)
    for bar, b, length, m in melody:
        add_tone(out, (bar * 4 + b) * beat, length * beat * 0.92, midi_freq(m), lead_vol, lead,
                 decay=0.8, attack=0.01, release=0.05, vibrato=1 if length >= 1 else 0, wrap=True)
    return out


def phrase(bar, notes):
    """Notes as (beats, midi or None) starting at `bar`."""
    out = []
    t = 0.0
    for length, m in notes:
        if m is not None:
            out.append((bar + int(t // 4), t % 4, length, m))
        t += length
    return out


def chapter_theme():
    # C major, C G Am F, 16 bars at 116 bpm (about 33 s).
    a = [(1, 72), (0.5, 74), (0.5, 76), (1, 79), (1, 76), (1, 74), (0.5, 71), (0.5, 74), (2, 79),
         (1, 72), (0.5, 72), (0.5, 76), (1, 81), (1, 79), (1.5, 77), (0.5, 76), (1, 74), (1, 72)]
    b = [(0.5, 76), (0.5, 77), (1, 79), (0.5, 79), (0.5, 81), (1, 79), (1, 76), (1, 74), (1, 79), (1, 74),
         (0.5, 72), (0.5, 74), (1, 76), (1, 81), (1, 77), (0.5, 76), (0.5, 74), (2, 72), (1, 74), (1, None)]
    mel = phrase(0, a) + phrase(4, b) + phrase(8, a) + phrase(12, b[:-2] + [(2, 72)])
    # A counter line an octave down in the second half keeps the repeat from sounding bare.
    mel += [(bar, bt, ln, m - 12) for bar, bt, ln, m in phrase(8, a) if ln >= 1]
    return normalise(song(["C", "G", "Am", "F"], mel, 116, 16, seed=1), 0.8)


def chapter_loop(progression, a, b, bpm, seed, counter=-12, **kw):
    """A chapter's 16-bar loop: phrases a b a b, with `a` doubled `counter` semitones away on the repeat."""
    mel = phrase(0, a) + phrase(4, b) + phrase(8, a) + phrase(12, b)
    mel += [(bar, bt, ln, m + counter) for bar, bt, ln, m in phrase(8, a) if ln >= 1]
    return normalise(song(progression, mel, bpm, 16, seed=seed, **kw), 0.8)


def forest_theme():
    # D minor, slow and hushed: a flute-like lead over soft drums, 96 bpm (40 s).
    a = [(1.5, 69), (0.5, 67), (1, 65), (1, 62), (2, 65), (1, 67), (1, 69),
         (1.5, 67), (0.5, 65), (1, 64), (1, 60), (3, 64), (1, None)]
    b = [(1, 74), (1, 72), (1, 69), (1, 72), (2, 70), (1, 69), (1, 67),
         (1, 67), (0.5, 69), (0.5, 67), (1, 64), (1, 67), (2, 69), (1, 64), (1, 62)]
    return chapter_loop(["Dm", "Bb", "C", "Am"], a, b, 96, 3, lead="tri", lead_vol=0.4, arp_shape="sine",
                        arp_vol=0.1, bass_vol=0.26, drum_vol=0.45)


def canyon_theme():
    # A minor with a bright major dominant, a twangy square lead, 108 bpm (36 s).
    a = [(0.5, 69), (0.5, 71), (1, 72), (1, 76), (1, 72), (1.5, 74), (0.5, 72), (1, 71), (1, 67),
         (1, 69), (1, 72), (1.5, 77), (0.5, 76), (1, 74), (1, 71), (2, 68)]
    b = [(1, 76), (0.5, 77), (0.5, 76), (1, 74), (1, 72), (2, 71), (1, 74), (1, 79),
         (1, 77), (1, 76), (1, 74), (1, 72), (2, 71), (2, 68)]
    return chapter_loop(["Am", "G", "F", "E"], a, b, 108, 4, lead="square", lead_vol=0.22, drum_vol=0.85)


def factory_theme():
    # E minor, driving: square arpeggios and sixteenth hats at 128 bpm (30 s).
    a = [(0.5, 76), (0.5, 76), (0.5, 79), (0.5, 76), (1, 83), (1, 81), (0.5, 79), (0.5, 76), (1, 72), (1, 76), (1, 79),
         (0.5, 74), (0.5, 74), (0.5, 79), (0.5, 74), (1, 83), (1, 86), (1.5, 81), (0.5, 78), (2, 74)]
    b = [(1, 71), (1, 74), (1, 76), (1, 79), (2, 76), (1, 72), (1, 74),
         (1, 74), (1, 79), (1, 78), (1, 74), (2, 78), (1, 81), (1, None)]
    return chapter_loop(["Em", "C", "G", "D"], a, b, 128, 5, lead="square", lead_vol=0.2, arp_shape="square",
                        arp_vol=0.07, hats=4)


def keep_theme():
    # C minor with the harmonic minor's leading tone, heavy bass, 100 bpm (38 s).
    a = [(1, 67), (1, 72), (1, 75), (0.5, 74), (0.5, 72), (2, 72), (1, 68), (1, 72),
         (1, 70), (1, 74), (1, 77), (1, 74), (2, 71), (1, 67), (1, None)]
    b = [(0.5, 79), (0.5, 77), (1, 75), (1, 72), (1, 75), (1.5, 80), (0.5, 79), (2, 77),
         (1, 77), (1, 74), (1, 70), (1, 74), (2, 74), (1, 71), (1, 67)]
    return chapter_loop(["Cm", "Ab", "Bb", "G"], a, b, 100, 6, lead_vol=0.3, bass_vol=0.42, drum_vol=1.1)


def fortress_theme():
    # G major, airy: bell-like sine lead high up, the repeat doubled an octave above, 124 bpm (31 s).
    a = [(1, 74), (0.5, 79), (0.5, 81), (1, 83), (1, 79), (1.5, 81), (0.5, 78), (1, 74), (1, 78),
         (1, 79), (1, 83), (1, 86), (1, 83), (2, 84), (1, 83), (1, 81)]
    b = [(0.5, 83), (0.5, 84), (1, 86), (1, 83), (1, 79), (2, 81), (1, 78), (1, 81),
         (1, 83), (0.5, 81), (0.5, 79), (1, 76), (1, 79), (3, 79), (1, None)]
    return chapter_loop(["G", "D", "Em", "C"], a, b, 124, 7, counter=-12, lead="sine", lead_vol=0.34,
                        arp_vol=0.1, drum_vol=0.8)


CHAPTER_THEMES = {2: forest_theme, 3: canyon_theme, 4: factory_theme, 5: keep_theme, 6: fortress_theme}


def menu_theme():
    # F major, gentler: F Dm Bb C, 16 bars at 104 bpm (about 37 s), lighter drums.
    a = [(1.5, 69), (0.5, 67), (1, 65), (1, 67), (2, 69), (1, 72), (1, 74), (1.5, 72), (0.5, 70), (1, 69), (1, 67),
         (3, 65), (1, None)]
    b = [(1, 70), (1, 72), (1, 74), (1, 72), (1.5, 70), (0.5, 69), (2, 67), (1, 69), (1, 70), (1, 72), (1, 77),
         (2, 76), (1, 74), (1, 72)]
    mel = phrase(0, a) + phrase(4, b) + phrase(8, a) + phrase(12, b)
    out = song(["F", "Dm", "Bb", "C"], mel, 104, 16, lead_vol=0.26, seed=2)
    return normalise(out, 0.75)


def success_jingle():
    beat = 60.0 / 132
    out = buf(3.2)
    line = [(0, 0.5, 72), (0.5, 0.5, 76), (1, 0.5, 79), (1.5, 0.5, 84), (2, 1.0, 83), (3, 0.5, 79), (3.5, 0.5, 83),
            (4, 2.5, 84)]
    for t, ln, m in line:
        add_tone(out, t * beat, ln * beat * 0.95, midi_freq(m), 0.32, "lead", decay=0.6, release=0.06, vibrato=1)
        add_tone(out, t * beat, ln * beat * 0.95, midi_freq(m - 12), 0.12, "square", decay=1.5, release=0.06)
    for t, root in ((0, 48), (2, 43), (4, 48)):
        add_tone(out, t * beat, 2 * beat if t < 4 else 2.8 * beat, midi_freq(root), 0.35, "bass", decay=1.2, release=0.3)
    for m in (60, 64, 67):
        add_tone(out, 4 * beat, 2.6 * beat, midi_freq(m), 0.1, "tri", decay=1.0, release=0.4)
    for t in (0, 1, 2, 3):
        drum_kick(out, t * beat, 0.5)
    drum_snare(out, 4 * beat, 77, 0.35)
    add_noise(out, 4 * beat, 1.2, 0.12, 78, decay=3, lowpass=0.7, highpass=True, release=0.4)
    return normalise(out, 0.8)


def encode_ogg(samples, path, quality=3):
    path.parent.mkdir(parents=True, exist_ok=True)
    with tempfile.TemporaryDirectory() as tmp:
        wav = Path(tmp) / "music.wav"
        write_wav(wav, samples)
        subprocess.run(["oggenc", "-Q", "-q", str(quality), "-s", "20240611", "-o", str(path), str(wav)], check=True)


def main():
    sfx()
    encode_ogg(chapter_theme(), OUT / "music" / "chapter01.ogg")
    encode_ogg(menu_theme(), OUT / "music" / "menu.ogg")
    encode_ogg(success_jingle(), OUT / "music" / "success.ogg")
    for n, theme in CHAPTER_THEMES.items():
        encode_ogg(theme(), OUT / "music" / f"chapter0{n}.ogg")


if __name__ == "__main__":
    main()
