#!/usr/bin/env python3
"""Draws the race HUD's and the hall's extra pictures with their sprite assets: the gold counter's digits
(game/assets/Resources/UI/Sprites/Digits/num_0..9.png: DejaVu Sans digits in the coin's gold, with a brown
outline and a soft drop shadow, in the result banners' text-art style) and the sound button's two speaker
icons (Sprites/sound_on.png, sound_off.png). Run from the repository root; standard library only."""
import json
import math
from pathlib import Path

import make_game_panel_pictures as pictures

SPRITES = Path("game/assets/Resources/UI/Sprites")
DIGITS = SPRITES / "Digits"
GOLD_TOP, GOLD_BOTTOM, EDGE = (255, 240, 120), (255, 168, 28), (120, 62, 12)
CREAM = (255, 246, 229)


def sprite_asset(png):
    asset = {"type": "UISprite", "texture": {"asset": f"Resources/UI/Sprites/{png.relative_to(SPRITES).as_posix()}"}}
    png.with_suffix(".asset").write_text(json.dumps(asset) + "\n")


def digits():
    DIGITS.mkdir(parents=True, exist_ok=True)
    pictures.OUT = DIGITS
    font = pictures.Font(pictures.FONT.read_bytes())
    for d in range(10):
        pictures.banner(f"num_{d}.png", str(d), font, GOLD_TOP, GOLD_BOTTOM, EDGE,
                        size=84, bold=2.0, outline=6.0, shadow_drop=5, pad=6, tracking=0)
        sprite_asset(DIGITS / f"num_{d}.png")


def speaker(name, on, size=96):
    """A speaker with sound waves (on) or with a cross (off), cream on transparent."""
    def inside_body(x, y):
        # Box on the left, cone widening to the right.
        if 14 <= x <= 30 and 36 <= y <= 60:
            return True
        if 30 <= x <= 52:
            half = 12 + (x - 30) * (26 - 12) / 22
            return abs(y - 48) <= half
        return False

    def mark(x, y):
        if on:
            r = math.hypot(x - 50, y - 48)
            angle = abs(math.atan2(y - 48, x - 50))
            if x > 54 and angle < 0.85:
                return min(abs(r - 16), abs(r - 28)) - 3.2
            return 99
        d1 = abs((x - 62) - (y - 36)) / math.sqrt(2)
        d2 = abs((x - 62) + (y - 60)) / math.sqrt(2)
        if 60 <= x <= 88 and 34 <= y <= 62:
            return min(d1, d2) - 3.5
        return 99

    def pixel(x, y):
        cover = 0.0
        for sx in (0.25, 0.75):
            for sy in (0.25, 0.75):
                px, py = x + sx, y + sy
                if inside_body(px, py) or mark(px, py) <= 0:
                    cover += 0.25
        return (*CREAM, 255 * cover)
    pictures.write_png(SPRITES / name, size, size, pixel)
    sprite_asset(SPRITES / name)


if __name__ == "__main__":
    digits()
    speaker("sound_on.png", True)
    speaker("sound_off.png", False)
