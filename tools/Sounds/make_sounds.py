#!/usr/bin/env python3
"""Synthesises the game's music loop and sound effects (game/assets/Resources/Game/Sounds/*.wav) from sine,
square and noise voices with simple envelopes: nothing recorded. Mono 16-bit PCM at 16 kHz keeps the files
small. The output is the same on every run (the noise comes from a fixed-seed generator). Run from the
repository root; standard library only."""
import math
import struct
import wave
from pathlib import Path

OUT = Path("game/assets/Resources/Game/Sounds")
RATE = 16000


class Noise:
    """A small linear congruential generator, so the noise is identical on every run."""

    def __init__(self, seed=12345):
        self.state = seed

    def next(self):
        self.state = (self.state * 1103515245 + 12345) & 0x7FFFFFFF
        return self.state / 0x3FFFFFFF - 1.0


def note(n):
    """Frequency of MIDI note n."""
    return 440.0 * 2 ** ((n - 69) / 12)


def buffer(seconds):
    return [0.0] * int(seconds * RATE)


def add_tone(buf, start, length, freq, volume, shape="sine", attack=0.01, release=0.08, glide=1.0):
    """Adds a tone from `start` seconds for `length` seconds; `glide` is the frequency ratio reached at its end."""
    first = int(start * RATE)
    count = int(length * RATE)
    phase = 0.0
    for i in range(count):
        j = first + i
        if j >= len(buf):
            j -= len(buf)  # wraps, so a note held over the loop's end sounds at its start
        t = i / RATE
        f = freq * glide ** (i / max(1, count))
        phase += 2 * math.pi * f / RATE
        if shape == "square":
            v = (1.0 if math.sin(phase) >= 0 else -1.0) * 0.5 + math.sin(phase) * 0.5
        elif shape == "bell":
            v = math.sin(phase) + 0.45 * math.sin(phase * 2.76) + 0.2 * math.sin(phase * 5.4)
        else:
            v = math.sin(phase)
        env = min(1.0, t / attack) if attack > 0 else 1.0
        tail = (length - t) / release if release > 0 else 1.0
        env *= max(0.0, min(1.0, tail))
        buf[j] += v * env * volume


def add_noise(buf, start, length, volume, low=0.05, high=0.6, gen=None):
    """Adds noise through a one-pole filter whose cut-off sweeps from `low` to `high` (fractions of full)."""
    gen = gen or Noise()
    first = int(start * RATE)
    count = int(length * RATE)
    y = 0.0
    for i in range(count):
        a = low + (high - low) * i / count
        y += a * (gen.next() - y)
        env = math.sin(math.pi * i / count)
        buf[first + i] += y * env * volume


def write(name, buf, peak=0.8):
    top = max(1e-9, max(abs(v) for v in buf))
    scale = peak / top if top > peak else 1.0
    frames = b"".join(struct.pack("<h", int(round(max(-1.0, min(1.0, v * scale)) * 32767))) for v in buf)
    with wave.open(str(OUT / name), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(frames)
    print(name, f"{len(buf) / RATE:.2f} s", (OUT / name).stat().st_size, "bytes")


def music():
    """Eight seconds at 120 beats a minute: a bouncy bass, off-beat chords and a little tune, looping cleanly."""
    beat = 0.5
    buf = buffer(16 * beat)
    chords = [(48, [60, 64, 67]), (53, [60, 65, 69]), (55, [59, 62, 67]), (48, [60, 64, 67])]
    for bar, (bass, chord) in enumerate(chords):
        for b in range(4):
            t = (bar * 4 + b) * beat
            add_tone(buf, t, 0.22, note(bass if b % 2 == 0 else bass + 7), 0.32, "sine", 0.005, 0.12)
            for n in chord:
                add_tone(buf, t + beat / 2, 0.16, note(n), 0.07, "square", 0.005, 0.1)
    tune = [72, 74, 76, 79, 77, 76, 74, 72, 74, 76, 74, 71, 72, None, 67, None]
    for k, n in enumerate(tune):
        if n is not None:
            add_tone(buf, k * beat, beat * 0.9, note(n), 0.13, "sine", 0.01, 0.2)
    write("Music.wav", buf, peak=0.55)


def stroke():
    buf = buffer(0.28)
    add_noise(buf, 0.0, 0.27, 0.9, 0.04, 0.5)
    add_tone(buf, 0.0, 0.26, note(67), 0.15, "sine", 0.02, 0.15, glide=1.5)
    write("Stroke.wav", buf, peak=0.5)


def land():
    buf = buffer(0.2)
    add_tone(buf, 0.0, 0.19, 240.0, 0.6, "sine", 0.002, 0.12, glide=0.45)
    add_noise(buf, 0.0, 0.05, 0.3, 0.2, 0.3, Noise(7))
    write("Land.wav", buf, peak=0.45)


def finish():
    buf = buffer(1.0)
    for k, n in enumerate([76, 79, 84]):
        add_tone(buf, k * 0.06, 0.9 - k * 0.06, note(n), 0.3, "bell", 0.003, 0.7)
    write("Finish.wav", buf, peak=0.6)


def success():
    buf = buffer(1.3)
    for k, n in enumerate([60, 64, 67, 72]):
        add_tone(buf, k * 0.12, 0.2, note(n), 0.3, "square", 0.005, 0.1)
    for n in (72, 76, 79):
        add_tone(buf, 0.48, 0.8, note(n), 0.18, "square", 0.01, 0.5)
    write("Success.wav", buf, peak=0.55)


def failure():
    buf = buffer(1.4)
    for k, n in enumerate([67, 66, 65]):
        add_tone(buf, k * 0.3, 0.28, note(n), 0.3, "square", 0.01, 0.1)
    add_tone(buf, 0.9, 0.5, note(64), 0.3, "square", 0.01, 0.3, glide=0.94)
    write("Failure.wav", buf, peak=0.5)


def click():
    buf = buffer(0.06)
    add_tone(buf, 0.0, 0.055, 1400.0, 0.5, "sine", 0.001, 0.04, glide=0.7)
    write("Click.wav", buf, peak=0.4)


if __name__ == "__main__":
    OUT.mkdir(parents=True, exist_ok=True)
    music()
    stroke()
    land()
    finish()
    success()
    failure()
    click()
