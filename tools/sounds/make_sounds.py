#!/usr/bin/env python3
"""Synthesises the game's sounds into assets/Resources/Audio and reports their levels.

Plain python3 and its standard library; the music is encoded to Ogg Vorbis with oggenc
(Debian: apt-get install vorbis-tools). Everything is drawn from sine partials, with one
seeded noise source, so a run gives the same sounds every time:

    python3 tools/sounds/make_sounds.py          # write the sounds, then print their levels
    python3 tools/sounds/make_sounds.py --check  # only print the levels of the files on disk

Effects are 22050 Hz mono 16-bit WAV. Each starts and ends at silence (raised-cosine attack,
exponential decay, a short fade at the end), and is scaled to a loudness target measured as the
RMS of its loudest 50 ms. The music loop is rendered on a ring, so note tails and echoes that run
past the end continue from the start and the loop has no seam.
"""
import math
import os
import random
import shutil
import struct
import subprocess
import sys
import tempfile
import wave

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
OUT = os.path.join(ROOT, "assets", "Resources", "Audio")
RATE = 22050
PEAK_LIMIT_DB = -1.0
WINDOW = int(RATE * 0.05)


def note(name):
    """Frequency of a note name such as "C5" or "Eb4" (A4 = 440 Hz)."""
    steps = {"C": -9, "D": -7, "E": -5, "F": -4, "G": -2, "A": 0, "B": 2}[name[0]]
    rest = name[1:]
    if rest.startswith("b"):
        steps, rest = steps - 1, rest[1:]
    elif rest.startswith("#"):
        steps, rest = steps + 1, rest[1:]
    return 440.0 * 2 ** ((steps + 12 * (int(rest) - 4)) / 12)


def envelope(i, n, attack, tau, release):
    """Raised-cosine attack, exponential decay with time constant tau, raised-cosine release at the end."""
    t = i / RATE
    a = 0.5 - 0.5 * math.cos(math.pi * min(1.0, t / attack)) if attack > 0 else 1.0
    d = math.exp(-t / tau) if tau else 1.0
    left = (n - 1 - i) / RATE
    r = 0.5 - 0.5 * math.cos(math.pi * min(1.0, left / release)) if release > 0 else 1.0
    return a * d * r


def tone(freq, seconds, partials=((1, 1.0),), attack=0.004, tau=0.1, release=0.01, glide=1.0, vibrato=0.0):
    """A note of sine partials (multiple, amplitude); glide is the frequency ratio reached at the end."""
    n = int(seconds * RATE)
    out = [0.0] * n
    phase = 0.0
    for i in range(n):
        f = freq * glide ** (i / n) * (1 + vibrato * math.sin(2 * math.pi * 5.5 * i / RATE))
        phase += 2 * math.pi * f / RATE
        s = sum(amp * math.sin(mult * phase) for mult, amp in partials)
        out[i] = s * envelope(i, n, attack, tau, release)
    return out


def noise(seconds, cutoff, tau, seed):
    """Seeded white noise through a one-pole low-pass, with a decaying envelope."""
    rng = random.Random(seed)
    n = int(seconds * RATE)
    k = 1 - math.exp(-2 * math.pi * cutoff / RATE)
    y = 0.0
    out = [0.0] * n
    for i in range(n):
        y += k * (rng.uniform(-1, 1) - y)
        out[i] = y * envelope(i, n, 0.002, tau, 0.01)
    return out


def mix(length, *parts):
    """Adds (offset in seconds, samples, gain) parts into a buffer of the given length in seconds."""
    out = [0.0] * int(length * RATE)
    for offset, samples, gain in parts:
        start = int(offset * RATE)
        for i, s in enumerate(samples):
            if start + i < len(out):
                out[start + i] += s * gain
    return out


def loudest_window_rms(samples):
    best = 0.0
    acc = 0.0
    squares = [s * s for s in samples]
    for i, sq in enumerate(squares):
        acc += sq
        if i >= WINDOW:
            acc -= squares[i - WINDOW]
        best = max(best, acc)
    return math.sqrt(best / min(WINDOW, len(samples)))


def db(x):
    return 20 * math.log10(x) if x > 0 else -math.inf


def normalise(samples, target_db, measure=loudest_window_rms):
    gain = 10 ** (target_db / 20) / measure(samples)
    peak = max(abs(s) for s in samples) * gain
    limit = 10 ** (PEAK_LIMIT_DB / 20)
    if peak > limit:
        gain *= limit / peak
    return [s * gain for s in samples]


def rms(samples):
    return math.sqrt(sum(s * s for s in samples) / len(samples))


# --- effects -----------------------------------------------------------------------------------

BELL = ((1, 1.0), (2, 0.25), (3, 0.08))
SOFT = ((1, 1.0), (2, 0.12))


def click():
    return mix(0.06, (0, tone(1250, 0.06, ((1, 1.0), (2.1, 0.15)), attack=0.0015, tau=0.012, release=0.008), 1.0))


def fill():
    return mix(0.14, (0, tone(note("E5"), 0.14, BELL, attack=0.003, tau=0.04, glide=1.06), 1.0),
               (0, tone(note("E4"), 0.1, SOFT, attack=0.003, tau=0.03), 0.35))


def cross():
    return mix(0.12, (0, noise(0.12, 2200, 0.022, seed=7), 1.0),
               (0, tone(note("A4"), 0.1, SOFT, attack=0.002, tau=0.025, glide=0.9), 0.5))


def wrong():
    buzz = ((1, 1.0), (2, 0.3), (3, 0.18), (5, 0.06))
    return mix(0.42, (0, tone(note("G3"), 0.42, buzz, attack=0.006, tau=0.16, glide=0.92, vibrato=0.006), 1.0),
               (0, tone(note("F#3"), 0.42, buzz, attack=0.006, tau=0.16, glide=0.92), 0.8))


def line_done():
    return mix(0.5, (0, tone(note("G5"), 0.3, BELL, tau=0.09), 0.8),
               (0.08, tone(note("C6"), 0.42, BELL, tau=0.14), 1.0))


def level_solved():
    parts = []
    for k, name in enumerate(["C5", "E5", "G5", "C6"]):
        parts.append((0.09 * k, tone(note(name), 0.3, BELL, tau=0.1), 0.7))
    for name in ["C5", "E5", "G5", "C6"]:
        parts.append((0.4, tone(note(name), 1.3, BELL, attack=0.01, tau=0.45, release=0.2), 0.45))
    parts.append((0.4, tone(note("E6"), 0.9, ((1, 1.0),), attack=0.01, tau=0.3, release=0.1), 0.2))
    return mix(1.7, *parts)


def level_failed():
    parts = []
    for k, name in enumerate(["G4", "Eb4", "C4"]):
        seconds = 0.5 if k < 2 else 0.9
        parts.append((0.26 * k, tone(note(name), seconds, SOFT, attack=0.012, tau=0.18 if k < 2 else 0.35, release=0.15), 1.0))
    parts.append((0.52, tone(note("C3"), 0.9, SOFT, attack=0.02, tau=0.4, release=0.2), 0.5))
    return mix(1.45, *parts)


# --- music -------------------------------------------------------------------------------------

BPM = 90
BEAT = 60 / BPM
BARS = [  # chord of the bar (pad notes), bass note, eight eighth-note melody slots (None = rest)
    (["C4", "E4", "G4", "B4"], "C3", ["E5", None, "G5", None, "A5", "G5", "E5", None]),
    (["A3", "C4", "E4", "G4"], "A2", ["C5", None, "E5", None, "D5", None, "C5", None]),
    (["F3", "A3", "C4", "E4"], "F2", ["A4", None, "C5", None, "E5", None, "D5", "C5"]),
    (["G3", "B3", "D4", "G4"], "G2", ["D5", None, None, None, "G4", None, None, None]),
    (["C4", "E4", "G4", "B4"], "C3", ["E5", None, "G5", None, "C6", None, "A5", "G5"]),
    (["E3", "G3", "B3", "D4"], "E2", ["G5", None, "E5", None, "D5", None, "E5", None]),
    (["F3", "A3", "C4", "E4"], "F2", ["A5", None, "G5", None, "E5", None, "C5", None]),
    (["G3", "C4", "D4", "G4"], "G2", ["D5", None, None, "E5", "D5", None, None, None]),
]


def music():
    bar = 4 * BEAT
    n = int(round(len(BARS) * bar * RATE))
    ring = [0.0] * n

    def add(offset, samples, gain):
        start = int(round(offset * RATE))
        for i, s in enumerate(samples):
            ring[(start + i) % n] += s * gain

    pad_partials = ((1, 1.0), (2, 0.08))
    for b, (chord, bass, melody) in enumerate(BARS):
        t0 = b * bar
        for name in chord:
            f = note(name)
            for detune in (0.997, 1.003):
                add(t0, tone(f * detune, bar + 1.2, pad_partials, attack=0.6, tau=0, release=1.4), 0.05)
        for half in range(2):
            add(t0 + half * 2 * BEAT, tone(note(bass), 2 * BEAT + 0.4, SOFT, attack=0.03, tau=0.9, release=0.4), 0.28)
        for slot, name in enumerate(melody):
            if name:
                accent = 1.0 if slot % 4 == 0 else 0.8
                add(t0 + slot * BEAT / 2, tone(note(name), 1.4, BELL, attack=0.005, tau=0.35, release=0.3), 0.22 * accent)

    # A soft echo of three eighths, run twice round the ring so the tail that wraps is complete.
    delay = int(round(1.5 * BEAT * RATE))
    dry = ring[:]
    wet = [0.0] * n
    for _ in range(2):
        for i in range(n):
            wet[i] = dry[i] + 0.3 * wet[(i - delay) % n]
    return wet


# --- files -------------------------------------------------------------------------------------

def write_wav(path, samples):
    frames = b"".join(struct.pack("<h", max(-32767, min(32767, int(round(s * 32767))))) for s in samples)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(frames)


def read_wav(path):
    with wave.open(path, "rb") as w:
        assert w.getnchannels() == 1 and w.getsampwidth() == 2, path
        data = w.readframes(w.getnframes())
        rate = w.getframerate()
    return [v / 32767 for (v,) in struct.iter_unpack("<h", data)], rate


def write_ogg(path, samples):
    if shutil.which("oggenc") is None:
        sys.exit("oggenc not found: apt-get install vorbis-tools")
    with tempfile.TemporaryDirectory() as tmp:
        wav = os.path.join(tmp, "music.wav")
        write_wav(wav, samples)
        subprocess.run(["oggenc", "-Q", "-q", "2", "--serial", "1", "-o", path, wav], check=True)


def decoded(path):
    """The samples of a file on disk; OGG through oggdec (vorbis-tools)."""
    if path.endswith(".wav"):
        return read_wav(path)
    with tempfile.TemporaryDirectory() as tmp:
        wav = os.path.join(tmp, "out.wav")
        subprocess.run(["oggdec", "-Q", "-o", wav, path], check=True)
        return read_wav(wav)


EFFECTS = [  # file name, maker, loudness target in dBFS (RMS of the loudest 50 ms)
    ("click.wav", click, -22),
    ("fill.wav", fill, -21),
    ("cross.wav", cross, -22),
    ("wrong.wav", wrong, -20),
    ("linedone.wav", line_done, -20),
    ("levelsolved.wav", level_solved, -19),
    ("levelfailed.wav", level_failed, -20),
]
MUSIC = ("music.ogg", music, -24)  # target: RMS of the whole loop


def report():
    print(f"{'file':18} {'seconds':>7} {'bytes':>7} {'peak dB':>8} {'RMS dB':>7} {'50ms dB':>8} {'ends':>12}")
    for name, _, _ in EFFECTS + [MUSIC]:
        path = os.path.join(OUT, name)
        samples, rate = decoded(path)
        ends = f"{abs(samples[0]):.3f}/{abs(samples[-1]):.3f}"
        if name.endswith(".ogg"):
            ends = f"seam {abs(samples[0] - samples[-1]):.3f}"
        print(f"{name:18} {len(samples) / rate:7.2f} {os.path.getsize(path):7} {db(max(abs(s) for s in samples)):8.1f} "
              f"{db(rms(samples)):7.1f} {db(loudest_window_rms(samples)):8.1f} {ends:>12}")


def main():
    if "--check" not in sys.argv:
        os.makedirs(OUT, exist_ok=True)
        for name, make, target in EFFECTS:
            write_wav(os.path.join(OUT, name), normalise(make(), target))
        name, make, target = MUSIC
        write_ogg(os.path.join(OUT, name), normalise(make(), target, rms))
    report()


if __name__ == "__main__":
    main()
