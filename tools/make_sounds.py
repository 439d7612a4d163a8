#!/usr/bin/env python3
"""Synthesizes the game's sounds into assets/sounds/*.wav (22.05 kHz, mono, 16-bit).

Standard library only, deterministic: running it again gives the same files.
File names are the names the game plays: getMoney.wav for AudioManager's getMoney clip, bgm.wav for the music.
"""
import math
import os
import struct
import wave

RATE = 22050
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "sounds")


class Noise:
    """A small linear congruential generator, so the noise is the same on every run."""

    def __init__(self, seed=1):
        self.state = seed

    def next(self):
        self.state = (self.state * 1103515245 + 12345) & 0x7FFFFFFF
        return self.state / 0x3FFFFFFF - 1.0


def buf(seconds):
    return [0.0] * int(seconds * RATE)


def env_ad(t, dur, attack=0.005, curve=4.0):
    """Fast attack, exponential-ish decay to zero at dur."""
    if t < attack:
        return t / attack
    x = (t - attack) / max(1e-6, dur - attack)
    return max(0.0, (1.0 - x)) ** curve if x < 1 else 0.0


def add_tone(out, start, dur, freq, amp, wave_kind="sine", attack=0.005, curve=3.0, freq_end=None, vibrato=0.0, wrap=False):
    n = int(dur * RATE)
    s0 = int(start * RATE)
    phase = 0.0
    for i in range(n):
        t = i / RATE
        f = freq if freq_end is None else freq + (freq_end - freq) * (t / dur)
        if vibrato:
            f *= 1.0 + vibrato * math.sin(2 * math.pi * 5.0 * t)
        phase += 2 * math.pi * f / RATE
        if wave_kind == "sine":
            v = math.sin(phase)
        elif wave_kind == "tri":
            v = 2.0 / math.pi * math.asin(math.sin(phase))
        elif wave_kind == "square":
            v = 0.6 * math.tanh(3.0 * math.sin(phase))
        elif wave_kind == "bell":
            v = math.sin(phase) + 0.35 * math.sin(2.76 * phase) * math.exp(-t * 9) + 0.2 * math.sin(5.4 * phase) * math.exp(-t * 16)
        elif wave_kind == "marimba":
            v = math.sin(phase) + 0.25 * math.sin(4.0 * phase) * math.exp(-t * 25)
        else:
            v = math.sin(phase)
        k = s0 + i
        if wrap:
            k %= len(out)
        elif k >= len(out):
            break
        out[k] += amp * v * env_ad(t, dur, attack, curve)


def add_noise(out, start, dur, amp, seed=3, lowpass=0.2, attack=0.002, curve=3.0, sweep=None):
    """Filtered noise; lowpass is the one-pole coefficient (small = darker); sweep moves it over time."""
    rng = Noise(seed)
    n = int(dur * RATE)
    s0 = int(start * RATE)
    y = 0.0
    for i in range(n):
        t = i / RATE
        a = lowpass if sweep is None else lowpass + (sweep - lowpass) * (t / dur)
        y += a * (rng.next() - y)
        k = s0 + i
        if k >= len(out):
            break
        out[k] += amp * y * env_ad(t, dur, attack, curve)


def note(name):
    """'A4' → Hz."""
    names = {"C": -9, "D": -7, "E": -5, "F": -4, "G": -2, "A": 0, "B": 2}
    semis = names[name[0]]
    rest = name[1:]
    if rest.startswith("#"):
        semis += 1
        rest = rest[1:]
    elif rest.startswith("b"):
        semis -= 1
        rest = rest[1:]
    octave = int(rest)
    return 440.0 * 2 ** ((semis + (octave - 4) * 12) / 12.0)


def write(name, samples, peak=0.85):
    m = max(1e-9, max(abs(s) for s in samples))
    k = peak / m
    path = os.path.join(OUT, name + ".wav")
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s * k)) * 32767)) for s in samples))
    return path


def arpeggio(notes, step, dur, amp=0.5, kind="bell", length=None):
    out = buf(length or (step * len(notes) + dur))
    for i, n in enumerate(notes):
        add_tone(out, i * step, dur, note(n), amp, kind)
    return out


def sounds():
    s = {}

    out = buf(0.08)
    add_tone(out, 0, 0.05, 1800, 0.5, "sine", attack=0.001, curve=6)
    add_noise(out, 0, 0.02, 0.4, seed=7, lowpass=0.6, curve=6)
    s["click"] = out

    s["getMoney"] = arpeggio(["E6", "B6"], 0.06, 0.25, kind="bell")

    out = buf(0.35)
    add_tone(out, 0.0, 0.12, note("A5"), 0.4, "bell", curve=5)
    add_noise(out, 0.0, 0.18, 0.35, seed=11, lowpass=0.35, curve=4)
    add_tone(out, 0.08, 0.2, note("E6"), 0.3, "bell", curve=5)
    s["pushMoney"] = out

    s["reward"] = arpeggio(["C5", "E5", "G5", "C6", "E6"], 0.07, 0.5, amp=0.45, length=1.0)
    s["unlock"] = arpeggio(["G4", "C5", "E5", "G5", "C6"], 0.09, 0.7, amp=0.45, length=1.2)
    out = s["unlock"]
    add_tone(out, 0.45, 0.7, note("E6"), 0.25, "bell")
    add_noise(out, 0.4, 0.6, 0.12, seed=5, lowpass=0.7, curve=2)

    out = buf(0.7)
    add_tone(out, 0, 0.6, 400, 0.4, "tri", freq_end=900, curve=1.5)
    add_tone(out, 0.25, 0.4, note("C6"), 0.35, "bell")
    s["upgrade"] = out

    out = buf(1.2)
    for i, n in enumerate(["C5", "G5", "C6"]):
        add_tone(out, i * 0.12, 0.9, note(n), 0.35, "bell")
    add_tone(out, 0.36, 0.8, note("E6"), 0.3, "bell", vibrato=0.004)
    s["hire"] = out

    out = buf(0.5)
    add_tone(out, 0, 0.18, note("A4"), 0.45, "square", curve=1.5)
    add_tone(out, 0.2, 0.25, note("F4"), 0.45, "square", curve=1.5)
    s["warming"] = out

    out = buf(0.25)
    add_tone(out, 0, 0.12, 700, 0.45, "tri", freq_end=350, curve=2)
    add_noise(out, 0, 0.05, 0.3, seed=9, lowpass=0.5, curve=5)
    s["gashaponButton"] = out

    # The machine running: a whirring motor with ticks, about four seconds.
    out = buf(4.5)
    add_noise(out, 0, 4.4, 0.15, seed=13, lowpass=0.05, attack=0.3, curve=0.6)
    add_tone(out, 0, 4.4, 90, 0.18, "tri", attack=0.3, curve=0.6, vibrato=0.05)
    t = 0.1
    while t < 4.2:
        add_noise(out, t, 0.03, 0.35, seed=int(t * 100) + 1, lowpass=0.8, curve=6)
        t += 0.11 + 0.05 * math.sin(t * 3)
    s["gashapon"] = out

    out = buf(0.8)
    for i in range(6):
        add_tone(out, i * 0.1, 0.1, 300 - i * 20, 0.35, "tri", curve=3)
        add_noise(out, i * 0.1, 0.04, 0.2, seed=20 + i, lowpass=0.6, curve=5)
    s["gashaponRoll"] = out

    out = arpeggio(["C5", "E5", "G5", "B5", "D6", "G6"], 0.06, 0.9, amp=0.4, length=1.8)
    add_noise(out, 0.35, 1.2, 0.1, seed=31, lowpass=0.8, curve=2)
    s["gashaponReward"] = out

    s["fourleafClover"] = arpeggio(["G5", "B5", "D6", "G6"], 0.08, 0.8, amp=0.4, length=1.5)

    out = buf(1.0)
    add_noise(out, 0, 0.5, 0.35, seed=41, lowpass=0.1, sweep=0.7, curve=1.2)
    add_tone(out, 0.1, 0.6, 500, 0.3, "tri", freq_end=1400, curve=1.5)
    s["runingShoes"] = out

    out = buf(1.4)
    add_noise(out, 0, 1.3, 0.3, seed=43, lowpass=0.25, attack=0.15, curve=1.0)
    add_tone(out, 0, 1.3, 160, 0.2, "square", freq_end=260, attack=0.15, curve=1.0)
    s["vacuumCleaner"] = out

    out = arpeggio(["E5", "G#5", "B5"], 0.07, 0.5, amp=0.4, kind="marimba", length=1.0)
    add_tone(out, 0.25, 0.5, note("E6"), 0.3, "bell")
    s["discountCoupon"] = out

    out = buf(1.0)
    add_tone(out, 0, 0.5, 150, 0.45, "tri", freq_end=300, curve=1.2)
    add_tone(out, 0.3, 0.6, note("C5"), 0.35, "square", curve=2)
    add_tone(out, 0.45, 0.5, note("G5"), 0.3, "square", curve=2)
    s["cannedSpinach"] = out

    out = buf(1.2)
    add_tone(out, 0, 0.08, 220, 0.5, "square", curve=4)
    add_noise(out, 0, 0.06, 0.4, seed=51, lowpass=0.4, curve=4)
    for i, n in enumerate(["C6", "E6", "G6"]):
        add_tone(out, 0.2 + i * 0.08, 0.8, note(n), 0.3, "bell")
    s["safe"] = out

    out = buf(0.25)
    add_tone(out, 0, 0.15, 520, 0.4, "tri", freq_end=780, curve=2)
    add_noise(out, 0, 0.07, 0.25, seed=61, lowpass=0.3, curve=4)
    s["getStuff"] = out

    out = buf(0.3)
    add_tone(out, 0, 0.18, 780, 0.4, "tri", freq_end=420, curve=2)
    add_noise(out, 0.05, 0.1, 0.3, seed=62, lowpass=0.2, curve=3)
    s["pushStuff"] = out

    out = buf(0.6)
    add_tone(out, 0, 0.55, 260, 0.5, "sine", freq_end=520, vibrato=0.08, curve=2)
    s["spring"] = out

    out = buf(0.12)
    add_noise(out, 0, 0.09, 0.6, seed=71, lowpass=0.12, curve=5)
    add_tone(out, 0, 0.06, 110, 0.4, "sine", curve=5)
    s["footstep"] = out

    out = buf(0.8)
    add_noise(out, 0, 0.7, 0.5, seed=81, lowpass=0.6, sweep=0.08, attack=0.004, curve=2.5)
    for i in range(5):
        add_tone(out, 0.05 + i * 0.07, 0.08, 900 + 220 * ((i * 7) % 5), 0.15, "sine", freq_end=1500, curve=3)
    s["splash"] = out
    return s


def music():
    """A calm 24-second loop: soft pad chords, a marimba arpeggio and a round bass, wrapped so it loops seamlessly."""
    bar = 3.0  # 80 beats a minute, four beats a bar
    beat = bar / 4
    out = buf(bar * 8)
    progression = [
        ("C3", ["C4", "E4", "G4", "B4"]),
        ("A2", ["A3", "C4", "E4", "G4"]),
        ("F2", ["F3", "A3", "C4", "E4"]),
        ("G2", ["G3", "B3", "D4", "E4"]),
    ] * 2
    for b, (bass, chord) in enumerate(progression):
        t0 = b * bar
        for n in chord:
            add_tone(out, t0, bar + 0.8, note(n), 0.07, "sine", attack=0.6, curve=1.0, vibrato=0.002, wrap=True)
            add_tone(out, t0, bar + 0.8, note(n) * 1.003, 0.05, "tri", attack=0.6, curve=1.0, wrap=True)
        add_tone(out, t0, beat * 2, note(bass), 0.22, "sine", attack=0.02, curve=2.0, wrap=True)
        add_tone(out, t0 + beat * 2.5, beat * 1.5, note(bass) * 1.5, 0.14, "sine", attack=0.02, curve=2.0, wrap=True)
        pattern = [0, 2, 1, 3, 2, 1, 3, 2] if b % 2 == 0 else [0, 1, 2, 3, 2, 3, 1, 2]
        for i, k in enumerate(pattern):
            f = note(chord[k]) * 2
            add_tone(out, t0 + i * beat / 2, 0.9, f, 0.09 if i % 2 == 0 else 0.06, "marimba", attack=0.003, curve=3.0, wrap=True)
        if b in (3, 7):
            for i, n in enumerate(["E5", "D5", "B4"]):
                add_tone(out, t0 + beat * (1 + i), 1.2, note(n), 0.06, "bell", wrap=True)
    return out


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, samples in sounds().items():
        write(name, samples)
    write("bgm", music(), peak=0.6)
    print("wrote", len(os.listdir(OUT)), "files to", os.path.normpath(OUT))


if __name__ == "__main__":
    main()
