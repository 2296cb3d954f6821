#!/usr/bin/env python3
"""Draws the digit pictures of the race's gold counter (game/assets/Resources/UI/Sprites/Digits/num_0..9.png)
and their sprite assets: DejaVu Sans digits in the coin's gold, with a brown outline and a soft drop shadow,
in the same text-art style as the result banners. Run from the repository root; standard library only."""
import json
from pathlib import Path

import make_game_panel_pictures as pictures

OUT = Path("game/assets/Resources/UI/Sprites/Digits")
GOLD_TOP, GOLD_BOTTOM, EDGE = (255, 240, 120), (255, 168, 28), (120, 62, 12)

if __name__ == "__main__":
    OUT.mkdir(parents=True, exist_ok=True)
    pictures.OUT = OUT
    font = pictures.Font(pictures.FONT.read_bytes())
    for d in range(10):
        size = pictures.banner(f"num_{d}.png", str(d), font, GOLD_TOP, GOLD_BOTTOM, EDGE,
                               size=84, bold=2.0, outline=6.0, shadow_drop=5, pad=6, tracking=0)
        asset = {"type": "UISprite", "texture": {"asset": f"Resources/UI/Sprites/Digits/num_{d}.png"}}
        (OUT / f"num_{d}.asset").write_text(json.dumps(asset) + "\n")
        print(d, size)
