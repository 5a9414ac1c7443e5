#!/usr/bin/env python3
"""Writes the game's sound set to content/Audio/ as 16-bit mono WAV files.

Every clip is synthesised from a small recipe with a random source seeded by the clip's id, so a
run writes the same bytes every time (python3 tools/sounds/build_sounds.py from the project root,
standard library only). The music tracks are built from parts that repeat exactly over the track's
length, so they loop without a seam. The list of ids is also written to content/Audio/sounds.txt,
which the game's tests check against the sound constants.
"""

import math
import os
import random
import struct
import sys
import wave
import zlib

RATE = 22050
ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")
OUT = os.path.join(ROOT, "content", "Audio")
TAU = 2.0 * math.pi


def seconds(n):
    return int(round(n * RATE))


def silence(dur):
    return [0.0] * seconds(dur)


def envelope(n, attack, release, curve=2.0):
    """Linear attack over `attack` seconds, then a power-curve fall to 0 at the end."""
    a = max(1, seconds(attack))
    out = []
    for i in range(n):
        if i < a:
            out.append(i / a)
        else:
            rest = (n - i) / max(1, n - a)
            out.append(rest ** curve)
    return out


def osc(kind, phase):
    p = phase % 1.0
    if kind == "sine":
        return math.sin(TAU * p)
    if kind == "square":
        return 1.0 if p < 0.5 else -1.0
    if kind == "saw":
        return 2.0 * p - 1.0
    if kind == "tri":
        return 4.0 * p - 1.0 if p < 0.5 else 3.0 - 4.0 * p
    raise ValueError(kind)


def tone(f0, dur, kind="sine", f1=None, attack=0.005, curve=2.0, vol=1.0, vibrato=0.0):
    """A note gliding from f0 to f1 (exponentially) under an attack/fall envelope."""
    n = seconds(dur)
    f1 = f0 if f1 is None else f1
    env = envelope(n, attack, 0.0, curve)
    out, phase = [], 0.0
    for i in range(n):
        t = i / max(1, n - 1)
        f = f0 * (f1 / f0) ** t
        if vibrato:
            f *= 1.0 + vibrato * math.sin(TAU * 6.0 * i / RATE)
        phase += f / RATE
        out.append(vol * env[i] * osc(kind, phase))
    return out


def noise(rng, dur, cutoff=4000.0, cutoff_end=None, attack=0.002, curve=2.0, vol=1.0):
    """White noise through a one-pole low-pass whose cutoff may glide."""
    n = seconds(dur)
    env = envelope(n, attack, 0.0, curve)
    cutoff_end = cutoff if cutoff_end is None else cutoff_end
    out, y = [], 0.0
    for i in range(n):
        c = cutoff * (cutoff_end / cutoff) ** (i / max(1, n - 1))
        k = 1.0 - math.exp(-TAU * c / RATE)
        y += k * (rng.uniform(-1.0, 1.0) - y)
        out.append(vol * env[i] * y)
    return out


def mix(*parts):
    n = max(len(p) for p in parts)
    out = [0.0] * n
    for p in parts:
        for i, v in enumerate(p):
            out[i] += v
    return out


def at(offset, part):
    return silence(offset) + part


def seq(*parts):
    out = []
    for p in parts:
        out.extend(p)
    return out


def normalise(samples, peak=0.85):
    top = max((abs(v) for v in samples), default=0.0)
    if top <= 0.0:
        return samples
    return [v * peak / top for v in samples]


def arpeggio(notes, step, kind="tri", tail=0.25, vol=1.0):
    return mix(*[at(i * step, tone(f, step + tail, kind, vol=vol, curve=1.5)) for i, f in enumerate(notes)])


def semitones(base, steps):
    return [base * 2.0 ** (s / 12.0) for s in steps]


# ---- looping material: every component repeats a whole number of times over the loop ----

def loop_len(dur):
    return seconds(dur)


def periodic_tone(n, cycles, kind="sine", vol=1.0):
    return [vol * osc(kind, cycles * i / n) for i in range(n)]


def periodic_noise(rng, n, cutoff, vol=1.0):
    """Filtered noise that wraps: the filter runs over the buffer twice and keeps the second pass."""
    raw = [rng.uniform(-1.0, 1.0) for _ in range(n)]
    k = 1.0 - math.exp(-TAU * cutoff / RATE)
    y = 0.0
    out = [0.0] * n
    for rnd in range(2):
        for i in range(n):
            y += k * (raw[i] - y)
            if rnd == 1:
                out[i] = vol * y
    return out


def periodic_gate(n, beats, duty, index_on=None):
    """A smooth on/off pattern of `beats` slots per loop (a raised cosine over each active slot)."""
    out = []
    slot = n / beats
    for i in range(n):
        b = int(i // slot)
        pos = (i - b * slot) / slot
        active = index_on is None or b in index_on
        out.append(0.5 - 0.5 * math.cos(TAU * pos / duty) if active and pos < duty else 0.0)
    return out


def times(a, b):
    return [x * y for x, y in zip(a, b)]


def cycles_for(freq, n):
    return max(1, int(round(freq * n / RATE)))


# ---- recipes ----

def r_click(rng):
    return mix(tone(1800, 0.03, "sine", 1200, curve=3), noise(rng, 0.01, 6000, vol=0.3))


def r_close(rng):
    return tone(900, 0.09, "tri", 500, curve=2.5)


def r_slide(rng):
    return noise(rng, 0.22, 800, 5000, attack=0.08, curve=1.5)


def r_upgrade(rng):
    return arpeggio(semitones(523, [0, 4, 7, 12]), 0.06, "square", vol=0.4)


def r_adventure_level(rng):
    return mix(arpeggio(semitones(392, [0, 7, 12]), 0.1, "tri"), at(0.3, tone(784, 0.5, "sine", curve=1.2, vibrato=0.01)))


def r_open_chest(rng):
    return mix(noise(rng, 0.18, 1200, 300, curve=1.5), tone(140, 0.2, "square", 90, vol=0.3))


def r_open_chest_animation(rng):
    rattles = mix(*[at(i * 0.07, noise(rng, 0.05, 3000, vol=0.6)) for i in range(6)])
    return mix(rattles, at(0.42, arpeggio(semitones(659, [0, 5, 9]), 0.07, "tri")))


def r_content_of_chest(rng):
    return mix(*[at(i * 0.05, tone(rng.uniform(1800, 2600), 0.25, "sine", curve=3, vol=0.5)) for i in range(6)])


def r_collect_coins(rng):
    return seq(tone(1568, 0.05, "square", vol=0.4), tone(2093, 0.18, "square", curve=2.5, vol=0.4))


def r_wear_item(rng):
    return mix(noise(rng, 0.12, 2500, 600), at(0.04, tone(330, 0.12, "tri", 260)))


def r_level_up(rng):
    return mix(arpeggio(semitones(523, [0, 4, 7, 12, 16, 19]), 0.08, "square", vol=0.35),
               at(0.48, tone(1046, 0.6, "tri", curve=1.3, vibrato=0.008)))


def r_level_up_short(rng):
    return arpeggio(semitones(587, [0, 7, 12]), 0.07, "square", vol=0.35)


def r_window_shop_reward(rng):
    return mix(arpeggio(semitones(698, [0, 4, 7, 11, 14]), 0.06, "tri"), noise(rng, 0.5, 7000, attack=0.1, vol=0.08))


def r_ability_select(rng):
    return mix(tone(440, 0.25, "saw", 880, curve=1.5, vol=0.4), at(0.1, tone(1320, 0.3, "sine", curve=2)))


def r_ability_lot(rng):
    return mix(*[at(i * 0.045, tone(rng.choice([784, 880, 988, 1175]), 0.06, "square", vol=0.3)) for i in range(8)])


def r_talent_lot(rng):
    return mix(*[at(i * 0.05, tone(rng.choice([523, 659, 784]), 0.07, "tri")) for i in range(7)])


def r_slow_mo(rng):
    return mix(tone(600, 0.7, "saw", 80, attack=0.02, curve=1.2, vol=0.5), noise(rng, 0.7, 1500, 200, curve=1.2, vol=0.4))


def r_elevator_open(rng):
    return mix(tone(1175, 0.35, "sine", curve=1.5, vol=0.5), at(0.15, noise(rng, 0.4, 900, 2500, attack=0.1, curve=1.5)))


def r_pneumatic_platform(rng):
    return mix(noise(rng, 0.35, 6000, 1500, attack=0.005, curve=2.5), tone(90, 0.2, "sine", 60, vol=0.5))


def r_saw(rng):
    return mix(tone(220, 0.6, "saw", 240, attack=0.05, curve=0.8, vol=0.5, vibrato=0.05), noise(rng, 0.6, 3500, attack=0.05, curve=0.8, vol=0.3))


def r_item_weapon_flamethrower(rng):
    return noise(rng, 0.6, 900, 1400, attack=0.05, curve=1.0)


def r_trap_press(rng):
    return mix(tone(70, 0.3, "sine", 40, vol=0.9), noise(rng, 0.15, 1800, 300))


def r_trap_spikes(rng):
    return mix(*[at(i * 0.02, tone(rng.uniform(2500, 3500), 0.08, "square", curve=3, vol=0.3)) for i in range(4)])


def r_player_dead(rng):
    return mix(tone(330, 0.9, "saw", 55, attack=0.01, curve=1.2, vol=0.6), noise(rng, 0.4, 1200, 200, vol=0.4))


def r_flesh_explosion(rng):
    return mix(noise(rng, 0.5, 1600, 150, curve=1.8), tone(110, 0.3, "sine", 50, vol=0.7))


def zombie_dead(rng):
    base = rng.uniform(110, 170)
    groan = tone(base, 0.55, "saw", base * 0.55, attack=0.03, curve=1.3, vol=0.6, vibrato=0.04)
    return mix(groan, noise(rng, 0.3, 900, 200, vol=0.3))


def r_jump(rng):
    return tone(260, 0.16, "square", 620, curve=1.8, vol=0.4)


def r_explosion(rng):
    return mix(noise(rng, 0.9, 3000, 90, attack=0.002, curve=1.6), tone(80, 0.6, "sine", 35, vol=0.8))


def r_freeze_explosion(rng):
    return mix(noise(rng, 0.6, 7000, 2500, curve=1.6, vol=0.6),
               *[at(i * 0.04, tone(rng.uniform(2000, 3200), 0.3, "sine", curve=3, vol=0.3)) for i in range(5)])


def r_zombie_damage_critical(rng):
    return mix(noise(rng, 0.18, 2400, 500, curve=2), tone(180, 0.2, "square", 90, vol=0.4))


def r_electric_zap(rng):
    out = []
    for _ in range(5):
        out.extend(tone(rng.uniform(800, 1600), 0.03, "square", rng.uniform(200, 500), vol=0.5))
    return mix(out, noise(rng, 0.15, 8000, vol=0.3))


def r_heal(rng):
    return mix(tone(523, 0.5, "sine", 1046, attack=0.05, curve=1.2, vol=0.5), at(0.1, tone(784, 0.45, "tri", 1568, curve=1.5, vol=0.3)))


def r_effect_unit_player_berserk(rng):
    return mix(tone(90, 0.6, "saw", 180, attack=0.05, curve=1.2, vibrato=0.03), noise(rng, 0.5, 900, attack=0.05, vol=0.3))


def r_sparta(rng):
    return mix(noise(rng, 0.25, 2500, 300, curve=2), tone(100, 0.25, "sine", 45))


def r_power_failure(rng):
    return mix(tone(440, 0.8, "saw", 40, attack=0.01, curve=1.0, vol=0.5), noise(rng, 0.2, 5000, vol=0.3))


def r_effect_unit_player_mine(rng):
    return seq(tone(1400, 0.05, "square", vol=0.4), silence(0.05), tone(1400, 0.05, "square", vol=0.4))


def r_effect_unit_player_condencator(rng):
    return tone(200, 0.6, "sine", 2400, attack=0.5, curve=0.3, vol=0.5)


def step(rng, pitch):
    return mix(noise(rng, 0.07, 700, 200, curve=3), tone(pitch, 0.06, "sine", pitch * 0.7, vol=0.5))


def stair_step(rng, pitch):
    return mix(noise(rng, 0.08, 2200, 600, curve=3, vol=0.7), tone(pitch, 0.07, "tri", pitch * 0.8, vol=0.5))


def r_shot(rng):
    return mix(noise(rng, 0.12, 6000, 800, curve=2.5), tone(320, 0.06, "square", 120, vol=0.4))


def r_shot_heavy(rng):
    return mix(noise(rng, 0.25, 3500, 200, curve=2.2), tone(140, 0.15, "square", 50, vol=0.6))


def r_shot_energy(rng):
    return tone(1800, 0.15, "saw", 300, curve=1.8, vol=0.5)


def r_hit(rng):
    return mix(noise(rng, 0.06, 2500, 500, curve=3), tone(200, 0.05, "sine", 120, vol=0.6))


def r_hit_wall(rng):
    return mix(noise(rng, 0.05, 5000, 2000, curve=3), tone(1200, 0.03, "square", 700, vol=0.2))


def r_hurt(rng):
    return tone(rng.uniform(300, 360), 0.18, "saw", 150, curve=1.5, vol=0.5, vibrato=0.05)


def r_hurt_player(rng):
    return mix(tone(420, 0.2, "square", 200, curve=1.5, vol=0.4), noise(rng, 0.1, 1500, vol=0.3))


# ---- tracks (seamless loops) ----

def t_track_menu(rng):
    n = loop_len(4.0)
    chords = [[220.0, 277.2, 329.6], [196.0, 246.9, 293.7], [174.6, 220.0, 261.6], [196.0, 246.9, 329.6]]
    out = [0.0] * n
    bar = n // 4
    for b, chord in enumerate(chords):
        env = [math.sin(math.pi * i / bar) for i in range(bar)]
        for f in chord:
            c = cycles_for(f, n)
            for i in range(bar):
                out[b * bar + i] += 0.18 * env[i] * osc("tri", c * (b * bar + i) / n)
    pulse = periodic_gate(n, 16, 0.3)
    bass = periodic_tone(n, cycles_for(110.0, n), "sine", 0.35)
    return mix(out, times(bass, pulse))


def t_ambient(rng):
    n = loop_len(3.0)
    wind = periodic_noise(rng, n, 400.0, 1.0)
    swell = [0.6 + 0.4 * math.sin(TAU * 2 * i / n) for i in range(n)]
    hum = periodic_tone(n, cycles_for(55.0, n), "sine", 0.25)
    return mix(times(wind, swell), hum)


def t_zombie_presence(rng):
    n = loop_len(3.0)
    f = 82.0
    growl = mix(periodic_tone(n, cycles_for(f, n), "saw", 0.4), periodic_tone(n, cycles_for(f * 1.02, n), "saw", 0.3))
    throb = [0.55 + 0.45 * math.sin(TAU * 3 * i / n) for i in range(n)]
    breath = times(periodic_noise(rng, n, 700.0, 0.6), periodic_gate(n, 2, 0.6))
    return mix(times(growl, throb), breath)


def t_drone(rng):
    n = loop_len(3.0)
    return mix(periodic_tone(n, cycles_for(73.4, n), "sine", 0.5),
               periodic_tone(n, cycles_for(110.0, n), "sine", 0.3),
               periodic_tone(n, cycles_for(146.8, n), "tri", 0.15),
               periodic_noise(rng, n, 250.0, 0.5))


SOUNDS = {
    "click": r_click, "close": r_close, "slide": r_slide, "upgrade": r_upgrade,
    "adventure_level": r_adventure_level, "open_chest": r_open_chest,
    "open_chest_animation": r_open_chest_animation, "content_of_chest": r_content_of_chest,
    "collect_coins": r_collect_coins, "wear_item": r_wear_item, "level_up": r_level_up,
    "level_up_short": r_level_up_short, "window_shop_reward": r_window_shop_reward,
    "ability_select": r_ability_select, "ability_lot": r_ability_lot, "talent_lot": r_talent_lot,
    "slow_mo": r_slow_mo, "elevator_open": r_elevator_open, "pneumatic_platform": r_pneumatic_platform,
    "saw": r_saw, "item_weapon_flamethrower": r_item_weapon_flamethrower, "trap_press": r_trap_press,
    "trap_spikes": r_trap_spikes, "player_dead": r_player_dead, "flesh_explosion": r_flesh_explosion,
    "zombie_easy_dead_1": zombie_dead, "zombie_easy_dead_2": zombie_dead, "zombie_easy_dead_3": zombie_dead,
    "jump": r_jump, "explosion": r_explosion, "freeze_explosion": r_freeze_explosion,
    "zombie_damage_critical": r_zombie_damage_critical, "electric_zap": r_electric_zap, "heal": r_heal,
    "effect_unit_player_berserk": r_effect_unit_player_berserk, "sparta": r_sparta,
    "power_failure": r_power_failure, "effect_unit_player_mine": r_effect_unit_player_mine,
    "effect_unit_player_condencator": r_effect_unit_player_condencator,
    "step_1": lambda rng: step(rng, 120), "step_2": lambda rng: step(rng, 105),
    "step_in_stair_1": lambda rng: stair_step(rng, 260), "step_in_stair_2": lambda rng: stair_step(rng, 230),
    "shot": r_shot, "shot_heavy": r_shot_heavy, "shot_energy": r_shot_energy,
    "hit": r_hit, "hit_wall": r_hit_wall, "hurt": r_hurt, "hurt_player": r_hurt_player,
}

TRACKS = {
    "track_menu": t_track_menu, "ambient": t_ambient, "zombie_presence": t_zombie_presence, "drone": t_drone,
}


def write_wav(path, samples):
    frames = bytearray()
    for v in samples:
        frames += struct.pack("<h", max(-32767, min(32767, int(round(v * 32767.0)))))
    tmp = path + ".tmp"
    with wave.open(tmp, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(bytes(frames))
    os.replace(tmp, path)


def fade_edges(samples, dur=0.004):
    """Short fades at both ends of a one-shot, so no clip starts or stops with a click."""
    n = min(seconds(dur), len(samples) // 2)
    for i in range(n):
        g = i / n
        samples[i] *= g
        samples[-1 - i] *= g
    return samples


def main():
    if not os.path.isdir(os.path.join(ROOT, "content")):
        print("content/ not found next to tools/; run this from the project's tools/sounds/ folder layout", file=sys.stderr)
        return 2
    os.makedirs(OUT, exist_ok=True)
    ids = []
    for sound_id, recipe in SOUNDS.items():
        rng = random.Random(zlib.crc32(sound_id.encode("utf-8")))
        write_wav(os.path.join(OUT, sound_id + ".wav"), fade_edges(normalise(recipe(rng))))
        ids.append(sound_id)
    for track_id, recipe in TRACKS.items():
        rng = random.Random(zlib.crc32(track_id.encode("utf-8")))
        write_wav(os.path.join(OUT, track_id + ".wav"), normalise(recipe(rng), 0.7))
        ids.append(track_id)
    with open(os.path.join(OUT, "sounds.txt"), "w", encoding="utf-8", newline="\n") as f:
        f.write("".join(i + "\n" for i in sorted(ids)))
    print("Wrote %d sounds to %s" % (len(ids), os.path.normpath(OUT)))
    return 0


if __name__ == "__main__":
    sys.exit(main())
