#!/usr/bin/env python3
"""Makes the demo game's sounds (content/game/sound/*.wav) with the standard library only.

Short effects (a click, a purchase chime, a chat blip) at 22.05 kHz and two music loops (the login screen's
and the lobby's) at 11.025 kHz, which their low notes need no more than, all mono 16-bit WAV; each loop ends
where it starts, so it repeats without a seam.
Run it again after changing a sound: python3 scripts/demo-sound.py
"""
import math
import os
import struct
import wave

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "game", "sound")
RATE = 22050
MUSIC_RATE = 11025


def write_wav(name, samples, rate=RATE):
    path = os.path.join(OUT, name + ".wav")
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s)) * 32767)) for s in samples))


def envelope(t, length, attack=0.005, release=0.05):
    """Rises over attack seconds, falls over the last release seconds."""
    if t < attack:
        return t / attack
    if t > length - release:
        return max(0.0, (length - t) / release)
    return 1.0


def note(freq, length, level=0.5, decay=0.0, attack=0.005, release=0.05, harmonics=((1, 1.0),), rate=RATE):
    out = []
    for i in range(int(length * rate)):
        t = i / rate
        v = sum(a * math.sin(2 * math.pi * freq * h * t) for h, a in harmonics)
        out.append(level * v * envelope(t, length, attack, release) * math.exp(-decay * t))
    return out


def mix(length, parts, rate=RATE):
    """parts: (start seconds, samples)."""
    out = [0.0] * int(length * rate)
    for start, samples in parts:
        at = int(start * rate)
        for i, s in enumerate(samples):
            if at + i < len(out):
                out[at + i] += s
    return out


def click():
    # A short woody tick: a high tone that dies within a few milliseconds, over a softer low knock.
    return mix(0.06, [(0, note(1900, 0.05, 0.45, decay=90, attack=0.001, release=0.02)),
                      (0, note(420, 0.06, 0.3, decay=60, attack=0.001, release=0.03))])


def buy():
    # Two rising bell notes: coins landing.
    bell = ((1, 1.0), (2, 0.35), (3, 0.12))
    return mix(0.5, [(0.0, note(988, 0.3, 0.35, decay=8, harmonics=bell)),
                     (0.09, note(1319, 0.4, 0.35, decay=7, harmonics=bell))])


def chat():
    # A soft two-tone blip, above every note of the music, so it stands out of it (and a test can find it).
    return mix(0.18, [(0.0, note(1175, 0.08, 0.35, decay=20)), (0.07, note(1568, 0.11, 0.3, decay=18))])


def loop(chords, beat, level):
    """A gentle pad: each chord held for one beat, its notes fading in and out so the loop joins up."""
    length = beat * len(chords)
    parts = []
    for i, chord in enumerate(chords):
        for f in chord:
            parts.append((i * beat, note(f, beat, level / len(chord), attack=beat * 0.3, release=beat * 0.3,
                                         harmonics=((1, 1.0), (2, 0.2)), rate=MUSIC_RATE)))
    return mix(length, parts, rate=MUSIC_RATE)


def main():
    os.makedirs(OUT, exist_ok=True)
    write_wav("click", click())
    write_wav("buy", buy())
    write_wav("chat", chat())
    # The login screen: slow and low. The lobby: brighter, a little quicker.
    write_wav("login", loop([(220.0, 277.2, 329.6), (196.0, 246.9, 293.7), (174.6, 220.0, 261.6), (196.0, 246.9, 293.7)], 1.5, 0.5), MUSIC_RATE)
    write_wav("lobby", loop([(261.6, 329.6, 392.0), (293.7, 370.0, 440.0), (329.6, 415.3, 493.9), (293.7, 370.0, 440.0)], 1.0, 0.5), MUSIC_RATE)


if __name__ == "__main__":
    main()
