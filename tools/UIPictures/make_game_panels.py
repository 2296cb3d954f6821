#!/usr/bin/env python3
"""Writes the six panel templates of the game (game/assets/Resources/UI/*.prefab). Sizes are in the canvas's
reference units (1080 x 1920, matched on height: half a pixel each in a 540 x 960 window). Run from the
repository root; standard library only."""
import json
from pathlib import Path

OUT = Path("game/assets/Resources/UI")
FONT = {"asset": "Fonts/DejaVuSans.ttf"}
STRETCH = dict(AnchorMin=[0, 0], AnchorMax=[1, 1], SizeDelta=[0, 0])

# Colours: dark navy backings, cream text (no pure white), the runners' blue and orange.
NAVY = "#243358D9"
CREAM = "#FFF6E5"
INK = "#3B3B4A"
PLAYER, PLAYER_DARK = "#3D7BF2", "#2A5BC0"
AI, AI_DARK = "#FF8A3D", "#D9662A"


def obj(name, components, children=None, active=True):
    o = {"name": name, "layer": "UI"}
    if not active:
        o["active"] = False
    o["components"] = components
    if children:
        o["children"] = children
    return o


def rect(**fields):
    # A rectangle keeps its transform's position until an anchored position is given, so every one gets one,
    # after the anchors, pivot and size it is measured from.
    anchored = fields.pop("AnchoredPosition", [0, 0])
    return {"type": "UIRect", **fields, "AnchoredPosition": anchored}


def image(sprite=None, color="#FFFFFF", sliced=False, raycast=False, **fields):
    d = {"type": "UIImage"}
    if sprite:
        d["Sprite"] = {"asset": f"Resources/UI/Sprites/{sprite}.asset"}
    if sliced:
        d["Type"] = "Sliced"
    d["Color"] = color
    d.update(fields)
    d["RaycastTarget"] = raycast
    return d


def text(value, size, color=CREAM, align="Center"):
    return {"type": "UIText", "Text": value, "Font": FONT, "FontSize": size, "Alignment": align, "Wrap": False,
            "Color": color, "RaycastTarget": False}


def shadow(grow=40, drop=10, alpha="59"):
    """A soft shadow under a rounded shape, a little larger and lower than it."""
    return obj("Shadow", [rect(AnchorMin=[0, 0], AnchorMax=[1, 1], SizeDelta=[grow, grow], AnchoredPosition=[0, -drop]),
                          image("shadow", "#FFFFFF" + alpha, True)])


def backing(color=NAVY):
    return obj("Back", [rect(**STRETCH), image("rounded", color, True)])


def hall_panel():
    gold = obj("Gold", [rect(AnchorMin=[1, 1], AnchorMax=[1, 1], Pivot=[1, 1], SizeDelta=[330, 120], AnchoredPosition=[-40, -44])], [
        shadow(), backing(),
        obj("Coin", [rect(AnchorMin=[0, 0.5], AnchorMax=[0, 0.5], Pivot=[0, 0.5], SizeDelta=[92, 92], AnchoredPosition=[16, 0]),
                     image("coin", PreserveAspect=True)]),
        obj("Amount", [rect(AnchorMin=[0, 0], AnchorMax=[1, 1], SizeDelta=[-148, 0], AnchoredPosition=[58, 0]), text("0", 72)]),
    ])
    # Inside the top of the drawing area (40 + 600 units from the bottom), clear of the runners above it.
    hint = obj("Hint", [rect(AnchorMin=[0.5, 0], AnchorMax=[0.5, 0], Pivot=[0.5, 1], SizeDelta=[700, 84], AnchoredPosition=[0, 626]),
                        image("rounded", "#243358B3", True)], [
        obj("Label", [rect(**STRETCH), text("Draw a shape to start!", 52)]),
    ])
    # Under the gold, in the same corner: the sound on/off button, showing the icon of the current setting.
    sound = obj("SoundButton", [
        rect(AnchorMin=[1, 1], AnchorMax=[1, 1], Pivot=[1, 1], SizeDelta=[120, 120], AnchoredPosition=[-40, -194]),
        image("rounded", NAVY, True, raycast=True),
        {"type": "UIButton"},
    ], [
        obj("On", [rect(AnchorMin=[0, 0], AnchorMax=[1, 1], SizeDelta=[-16, -16]), image("sound_on")]),
        obj("Off", [rect(AnchorMin=[0, 0], AnchorMax=[1, 1], SizeDelta=[-16, -16]), image("sound_off")], active=False),
    ])
    # Top-left corner, shown only when the leaderboard is switched on.
    ranks = obj("RanksButton", [
        rect(AnchorMin=[0, 1], AnchorMax=[0, 1], Pivot=[0, 1], SizeDelta=[280, 120], AnchoredPosition=[40, -44]),
        image("rounded", NAVY, True, raycast=True),
        {"type": "UIButton"},
    ], [
        obj("Label", [rect(**STRETCH, AnchoredPosition=[0, 0]), text("Ranks", 60)]),
    ], active=False)
    return obj("UIHallPanel", [
        rect(**STRETCH),
        {"type": "UICanvasGroup"},
        {"type": "UIHallPanel", "canvasGroup": {"ref": "."}, "goldText": {"ref": "Gold/Amount"},
         "soundBtn": {"ref": "SoundButton"}, "soundOnIcon": {"ref": "SoundButton/On"}, "soundOffIcon": {"ref": "SoundButton/Off"},
         "ranksBtn": {"ref": "RanksButton"}},
    ], [gold, hint, sound, ranks])


def slider(name, y, colour, dark, label, at="Top"):
    handle = obj("Handle", [rect(AnchorMin=[0, 0.5], AnchorMax=[0, 0.5], SizeDelta=[72, 72]), image("dot", colour)], [
        obj("Rim", [rect(AnchorMin=[0, 0], AnchorMax=[1, 1], SizeDelta=[-22, -22]), image("dot", dark)]),
    ])
    return obj(name, [
        rect(AnchorMin=[0, 0.5], AnchorMax=[1, 0.5], SizeDelta=[-470, 40], AnchoredPosition=[0, y]),
        # References name their object from the template's root.
        {"type": "UISlider", "FillRect": {"ref": f"{at}/{name}/Fill Area/Fill"}, "HandleRect": {"ref": f"{at}/{name}/Handle Area/Handle"},
         "Interactable": False},
    ], [
        obj("Background", [rect(**STRETCH), image("rounded", "#0E1630A6", True)]),
        obj("Fill Area", [rect(**STRETCH)], [obj("Fill", [rect(AnchorMin=[0, 0], AnchorMax=[0, 1], SizeDelta=[0, 0]), image("rounded", colour, True)])]),
        obj("Handle Area", [rect(**STRETCH)], [handle]),
        # The runner's name inside the far end of its bar, where the head dot arrives only at the finish.
        obj("Label", [rect(AnchorMin=[1, 0.5], AnchorMax=[1, 0.5], Pivot=[1, 0.5], SizeDelta=[200, 40], AnchoredPosition=[-18, 0]),
                      text(label, 30, CREAM, "Right")]),
    ])


def level_badge(name, x, side, colour, number):
    return obj(name, [rect(AnchorMin=[side, 0.5], AnchorMax=[side, 0.5], Pivot=[side, 0.5], SizeDelta=[190, 150], AnchoredPosition=[x, 0])], [
        backing(colour),
        obj("Number", [rect(**STRETCH), text(number, 96)]),
    ])


def game_panel():
    top = obj("Top", [rect(AnchorMin=[0.5, 1], AnchorMax=[0.5, 1], Pivot=[0.5, 1], SizeDelta=[1000, 200], AnchoredPosition=[0, -40])], [
        shadow(), backing(),
        level_badge("CurrentLevel", 25, 0, "#FF5E8A", "1"),
        level_badge("NextLevel", -25, 1, "#6C7A9C", "2"),
        slider("PlayerSlider", 36, PLAYER, PLAYER_DARK, "YOU"),
        slider("AISlider", -36, AI, AI_DARK, "RIVAL"),
    ])
    # The race's gold under the top bar: a coin and a rolling number in gold digit pictures. The number's
    # digit images for up to three digits are part of the template (hidden until shown), so that none has to
    # be made while the race runs.
    digits = {f"num_{d}": {"asset": f"Resources/UI/Sprites/Digits/num_{d}.asset"} for d in range(10)}
    digit_slots = [obj(str(k), [{"type": "UIRect"}, {"type": "UIImage", "enabled": False, "RaycastTarget": False}])
                   for k in range(3)]
    gold = obj("Gold", [rect(AnchorMin=[0, 1], AnchorMax=[0, 1], Pivot=[0, 1], SizeDelta=[330, 120], AnchoredPosition=[40, -262])], [
        shadow(), backing(),
        obj("Coin", [rect(AnchorMin=[0, 0.5], AnchorMax=[0, 0.5], Pivot=[0, 0.5], SizeDelta=[92, 92], AnchoredPosition=[16, 0]),
                     image("coin", PreserveAspect=True)]),
        obj("Amount", [rect(AnchorMin=[0, 0.5], AnchorMax=[0, 0.5], SizeDelta=[0, 0], AnchoredPosition=[160, 0]),
                       {"type": "NumFont", **digits},
                       {"type": "UINumberX", "align": "left", "font": {"ref": "Gold/Amount"}, "space": 62},
                       {"type": "UINumGun", "num": {"ref": "Gold/Amount"}, "time": 0.4}], digit_slots),
    ])
    # Under the top bar and the gold: shown at once when the rival arrives first, with a button to start the level again.
    rival = obj("RivalBanner", [rect(AnchorMin=[0.5, 1], AnchorMax=[0.5, 1], Pivot=[0.5, 1], SizeDelta=[900, 150], AnchoredPosition=[0, -400])], [
        shadow(), backing(AI_DARK + "E6"),
        obj("Label", [rect(AnchorMin=[0, 0], AnchorMax=[1, 1], SizeDelta=[-330, 0], AnchoredPosition=[-150, 0]), text("Rival finished first!", 46)]),
        obj("RetryButton", [
            rect(AnchorMin=[1, 0.5], AnchorMax=[1, 0.5], Pivot=[1, 0.5], SizeDelta=[270, 110], AnchoredPosition=[-20, 0]),
            image("rounded", "#8D6BEF", True, raycast=True),
            {"type": "UIButton"},
        ], [obj("Label", [rect(**STRETCH), text("Retry", 56)])]),
    ], active=False)
    return obj("UIGamePanel", [
        rect(**STRETCH),
        # Opened mid-frame and faded in from its first frame on: transparent until then, so it never flashes.
        {"type": "UICanvasGroup", "Alpha": 0},
        {"type": "UIGamePanel", "canvasGroup": {"ref": "."}, "currentLevelText": {"ref": "Top/CurrentLevel/Number"},
         "nextLevelText": {"ref": "Top/NextLevel/Number"}, "playerSlider": {"ref": "Top/PlayerSlider"}, "aiSlider": {"ref": "Top/AISlider"},
         "goldNumber": {"ref": "Gold/Amount"}, "goldGun": {"ref": "Gold/Amount"},
         "playerTag": {"ref": "PlayerTag"}, "aiTag": {"ref": "AITag"},
         "rivalBanner": {"ref": "RivalBanner"}, "retryBtn": {"ref": "RivalBanner/RetryButton"}},
    ], [name_tag("PlayerTag", "You", PLAYER), name_tag("AITag", "Rival", AI), top, gold, rival])


def name_tag(name, caption, colour):
    """A label kept over a runner's head by the screen-follow manager: the object itself sits on the head's
    screen point (no anchored position, so the follow manager places it), the label floats above it."""
    return obj(name, [{"type": "UIRect", "AnchorMin": [0.5, 0.5], "AnchorMax": [0.5, 0.5], "SizeDelta": [0, 0]}], [
        obj("Label", [rect(AnchorMin=[0.5, 0.5], AnchorMax=[0.5, 0.5], Pivot=[0.5, 0], SizeDelta=[190, 76], AnchoredPosition=[0, 70]),
                      image("rounded", colour + "E6", True)], [
            obj("Text", [rect(**STRETCH), text(caption, 46)]),
        ]),
    ])


def button(name, x, colour, caption):
    return obj(name, [
        rect(AnchorMin=[0.5, 0], AnchorMax=[0.5, 0], SizeDelta=[360, 150], AnchoredPosition=[x, 150]),
        image("rounded", colour, True, raycast=True),
        {"type": "UIButton"},
    ], [
        obj("Label", [rect(**STRETCH), text(caption, 80)]),
    ])


def outcome(name, sprite):
    return obj(name, [rect(AnchorMin=[0.5, 1], AnchorMax=[0.5, 1], SizeDelta=[800, 260], AnchoredPosition=[0, -10]),
                      image(sprite, PreserveAspect=True)], active=False)


def finish_panel():
    # The outcome banner sits across the card's top edge, the gold in the middle, the buttons at the bottom.
    card = obj("Card", [rect(SizeDelta=[900, 760], AnchoredPosition=[0, 60])], [
        shadow(60, 16, "80"),
        backing("#FFF6E5"),
        outcome("SuccessImage", "success"),
        outcome("UnLuckyImage", "unlucky"),
        obj("Gold", [rect(SizeDelta=[520, 170], AnchoredPosition=[0, 30]), image("rounded", "#F2E2C4", True)], [
            obj("Coin", [rect(AnchorMin=[0, 0.5], AnchorMax=[0, 0.5], Pivot=[0, 0.5], SizeDelta=[130, 130], AnchoredPosition=[40, 0]),
                         image("coin", PreserveAspect=True)]),
            obj("Amount", [rect(AnchorMin=[0, 0], AnchorMax=[1, 1], SizeDelta=[-210, 0], AnchoredPosition=[85, 0]), text("0", 110, INK)]),
        ]),
        # The race time on the left, the stored gold total (this race's included) on the right.
        obj("Time", [rect(SizeDelta=[400, 70], AnchoredPosition=[-200, -110]), text("Time 0.0 s", 50, INK)]),
        obj("Total", [rect(SizeDelta=[400, 70], AnchoredPosition=[200, -110]), text("Total 0", 50, INK)]),
        button("TryAgainButton", -200, "#8D6BEF", "Retry"),
        button("NextLevelButton", 200, "#3CB371", "Next"),
    ])
    return obj("UIGameFinishPanel", [
        rect(**STRETCH),
        {"type": "UICanvasGroup", "Alpha": 0},
        {"type": "UIGameFinishPanel", "canvasGroup": {"ref": "."}, "successImage": {"ref": "Card/SuccessImage"},
         "unLuckyImage": {"ref": "Card/UnLuckyImage"}, "increaseGoldText": {"ref": "Card/Gold/Amount"},
         "raceTimeText": {"ref": "Card/Time"}, "totalGoldText": {"ref": "Card/Total"},
         "tryAgainBtn": {"ref": "Card/TryAgainButton"}, "nextLevelBtn": {"ref": "Card/NextLevelButton"}},
    ], [
        # Dims the race behind the card and keeps taps from reaching it.
        obj("Backdrop", [rect(**STRETCH), image(None, "#10183073", raycast=True)]),
        card,
    ])


def pause_panel():
    def choice(name, y, colour, caption):
        return obj(name, [
            rect(AnchorMin=[0.5, 0.5], AnchorMax=[0.5, 0.5], SizeDelta=[520, 130], AnchoredPosition=[0, y]),
            image("rounded", colour, True, raycast=True),
            {"type": "UIButton"},
        ], [obj("Label", [rect(**STRETCH), text(caption, 68)])])
    card = obj("Card", [rect(SizeDelta=[680, 760], AnchoredPosition=[0, 60])], [
        shadow(60, 16, "80"),
        backing("#243358F5"),
        obj("Title", [rect(AnchorMin=[0, 1], AnchorMax=[1, 1], Pivot=[0.5, 1], SizeDelta=[0, 150], AnchoredPosition=[0, -20]), text("Paused", 96)]),
        choice("ResumeButton", 90, "#3CB371", "Resume"),
        choice("RetryButton", -70, "#8D6BEF", "Retry"),
        choice("QuitButton", -230, "#6C7A9C", "Quit"),
    ])
    return obj("UIPausePanel", [
        rect(**STRETCH),
        {"type": "UIPausePanel", "resumeBtn": {"ref": "Card/ResumeButton"}, "retryBtn": {"ref": "Card/RetryButton"},
         "quitBtn": {"ref": "Card/QuitButton"}},
    ], [
        # Dims the stopped race and keeps taps from reaching it.
        obj("Backdrop", [rect(**STRETCH), image(None, "#10183099", raycast=True)]),
        card,
    ])


def level_problem_panel():
    # The level's number in the title, the file that failed under it, and the way on to the next level.
    card = obj("Card", [rect(SizeDelta=[900, 640], AnchoredPosition=[0, 60])], [
        shadow(60, 16, "80"),
        backing("#243358F5"),
        obj("Title", [rect(AnchorMin=[0, 1], AnchorMax=[1, 1], Pivot=[0.5, 1], SizeDelta=[0, 130], AnchoredPosition=[0, -40]), text("Level 1", 96)]),
        obj("Message", [rect(AnchorMin=[0, 1], AnchorMax=[1, 1], Pivot=[0.5, 1], SizeDelta=[0, 90], AnchoredPosition=[0, -180]), text("cannot be played", 64)]),
        obj("Detail", [rect(AnchorMin=[0, 1], AnchorMax=[1, 1], Pivot=[0.5, 1], SizeDelta=[-60, 70], AnchoredPosition=[0, -290]), text("", 44, "#C9D3EA")]),
        obj("NextLevelButton", [
            rect(AnchorMin=[0.5, 0], AnchorMax=[0.5, 0], SizeDelta=[600, 150], AnchoredPosition=[0, 130]),
            image("rounded", "#3CB371", True, raycast=True),
            {"type": "UIButton"},
        ], [obj("Label", [rect(**STRETCH), text("Play level 2", 72)])]),
    ])
    return obj("UILevelProblemPanel", [
        rect(**STRETCH),
        {"type": "UILevelProblemPanel", "titleText": {"ref": "Card/Title"}, "detailText": {"ref": "Card/Detail"},
         "nextLevelBtn": {"ref": "Card/NextLevelButton"}, "nextLevelText": {"ref": "Card/NextLevelButton/Label"}},
    ], [
        # Hides the empty course and keeps taps from reaching the drawing area.
        obj("Backdrop", [rect(**STRETCH), image(None, "#101830CC", raycast=True)]),
        card,
    ])


def marker(name, anchor):
    return obj(name, [rect(AnchorMin=anchor, AnchorMax=anchor, SizeDelta=[0, 0])])


def drawing_panel():
    # 1000 x 600 units, 40 from the bottom: the bottom third of a portrait screen.
    area = obj("InputImage", [
        rect(AnchorMin=[0.5, 0], AnchorMax=[0.5, 0], Pivot=[0.5, 0], SizeDelta=[1000, 600], AnchoredPosition=[0, 40]),
        image("rounded", "#FFFFFF38", True, raycast=True),
        {"type": "UIPointerEvents"},
    ], [
        obj("Border", [rect(**STRETCH), image("ring", "#FFFFFFCC", True, FillCenter=False)]),
        marker("Up", [0.5, 1]), marker("Down", [0.5, 0]), marker("Left", [0, 0.5]), marker("Right", [1, 0.5]),
        marker("GuideStart", [0.2, 0.3]), marker("GuideEnd", [0.8, 0.7]),
        # Fingertip at the pivot, so the guide's trail runs from it.
        obj("Finger", [rect(AnchorMin=[0.5, 0.5], AnchorMax=[0.5, 0.5], Pivot=[0.344, 0.95], SizeDelta=[128, 160]), image("finger")]),
        # Shown while the player's runner is stuck; it takes no pointer, so strokes go on through it.
        obj("StuckHint", [rect(AnchorMin=[0.5, 1], AnchorMax=[0.5, 1], Pivot=[0.5, 1], SizeDelta=[720, 96], AnchoredPosition=[0, -24]),
                          image("rounded", "#D9662AE6", True)], [
            obj("Label", [rect(**STRETCH), text("Draw it taller!", 54)]),
        ], active=False),
    ])
    return obj("UIGamePlayerInputPanel", [
        rect(**STRETCH),
        {"type": "UIGamePlayerInputPanel", "inputImage": {"ref": "InputImage"},
         "inputImageUpTf": {"ref": "InputImage/Up"}, "inputImageDownTf": {"ref": "InputImage/Down"},
         "inputImageLeftTf": {"ref": "InputImage/Left"}, "inputImageRightTf": {"ref": "InputImage/Right"},
         "fingerImage": {"ref": "InputImage/Finger"}, "guideStart": {"ref": "InputImage/GuideStart"}, "guideEnd": {"ref": "InputImage/GuideEnd"},
         "stuckHint": {"ref": "InputImage/StuckHint"}, "stuckHintText": {"ref": "InputImage/StuckHint/Label"}},
    ], [area])


def compact(value, indent=0):
    """JSON with short arrays and small objects on one line, nested objects indented."""
    pad = "  " * indent
    if isinstance(value, dict):
        flat = json.dumps(value)
        if len(flat) <= 100 and not any(isinstance(v, (dict, list)) and k in ("components", "children") for k, v in value.items()):
            return flat
        items = [f'{pad}  {json.dumps(k)}: {compact(v, indent + 1)}' for k, v in value.items()]
        return "{\n" + ",\n".join(items) + f"\n{pad}}}"
    if isinstance(value, list):
        flat = json.dumps(value)
        if len(flat) <= 100 and all(not isinstance(v, dict) for v in value):
            return flat
        items = [f"{pad}  {compact(v, indent + 1)}" for v in value]
        return "[\n" + ",\n".join(items) + f"\n{pad}]"
    return json.dumps(value)


PANELS = {
    "UIHallPanel": ("The hall panel: the player's total gold, the sound button under it, a hint at the top of the drawing\n"
                    "// area and, with the leaderboard on, a Ranks button in the top-left corner. Only the two buttons take the\n"
                    "// pointer, so strokes reach the drawing panel below.", hall_panel),
    "UIGamePanel": ("The game panel: the current and next level's numbers and the runners' labelled progress bars (player\n"
                    "// blue, AI orange, as the runners), a head dot at each fill's end, the race's gold in digit pictures,\n"
                    "// the runners' name tags and the banner with Retry that shows when the rival arrives first. Only that\n"
                    "// button takes the pointer.", game_panel),
    "UIGameFinishPanel": ("The result panel: the outcome picture (both start hidden), the race's gold and the Retry and\n"
                          "// Next buttons on a card over a dimmed race.", finish_panel),
    "UIPausePanel": ("The pause panel: Resume, Retry and Quit on a card over the dimmed, stopped race. It shows at\n"
                     "// once (game time is stopped, so nothing can fade).", pause_panel),
    "UILevelProblemPanel": ("The panel shown instead of a level whose template does not load: the level's number, the\n"
                            "// file that failed and a button that plays the next level.", level_problem_panel),
    "UIGamePlayerInputPanel": ("The drawing panel: a soft translucent area with a thin border over the bottom third, its\n"
                               "// edge markers, the guide's start and end, and the guide's finger.", drawing_panel),
}

if __name__ == "__main__":
    for name, (comment, build) in PANELS.items():
        (OUT / f"{name}.prefab").write_text(f"// {comment}\n" + compact(build()) + "\n")
