#!/usr/bin/env python3
"""Writes the play scene "playscene1", the animations of its progress bar and result pages, and
the soft glow that follows the hero. Run from the repository root; the output is the same byte
for byte on every run.

    python3 tools/scenes/make_playscene.py

The scene, bottom to top:
  - the camera, which follows the follow target with slack and fits the 720-unit tower to the
    window's width, with the fog pass; under it a pixel canvas tagged PlaySceneCamera holding the
    coin and radish counters, so pickups fly to them in the world's own frame;
  - a world canvas behind the tower: the chapter background (tagged "bg") and the far layer;
  - the world canvas of the play: stages parent, character parent (jump effect, light) and the
    follow target, all at one origin;
  - the screen canvas tagged PlaySceneUI: the jump button under everything, score, progress bar,
    pause button, pause page, success page, final page.
"""

import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from content_format import (  # noqa: E402,F401  (tools/ holds the shared content format)
    ANIMATOR, BUTTON, CANVAS, IMAGE, RECT, TEXT, dump, logic, png_bytes, scene)

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
CONTENT = os.path.join(ROOT, "content")

DESIGN = [720, 1280]
LATIN = "fonts/DejaVuSans"
CJK = "fonts/cjk"
INK = "#2B2140FF"
WHITE = "#FFFFFFFF"


# ---------------------------------------------------------------- object helpers

def rect(size, anchor=(0.5, 0.5), pos=(0, 0), pivot=None, stretch=False):
    fields = {"sizeDelta": list(size), "anchoredPosition": list(pos)}
    if stretch:
        fields.update(anchorMin=[0, 0], anchorMax=[1, 1], sizeDelta=[0, 0])
    else:
        fields.update(anchorMin=list(anchor), anchorMax=list(anchor))
    if pivot is not None:
        fields["pivot"] = list(pivot)
    return {"type": RECT, "fields": fields}


def image(sprite=None, color=None, raycast=False, cid=None, enabled=True):
    fields = {"raycastTarget": raycast}
    if sprite is not None:
        fields["sprite"] = sprite
    if color is not None:
        fields["color"] = color
    c = {"type": IMAGE, "fields": fields}
    if cid:
        c["id"] = cid
    if not enabled:
        c["enabled"] = False
    return c


def text(value, size, font=LATIN, color=WHITE, align="MiddleCenter", cid=None):
    c = {"type": TEXT, "fields": {
        "text": value, "font": font, "fontSize": size, "color": color,
        "alignment": align, "wrap": False, "raycastTarget": False}}
    if cid:
        c["id"] = cid
    return c


def button(cid, navigable=True):
    # The pressed look: the button darkens its picture while held. Focused, it is only warmed a
    # little: the focus frame around it shows the focus, and a strong tint would muddy its colour.
    return {"type": BUTTON, "id": cid, "fields": {
        "navigable": navigable, "pressedColor": "#A8A8B8FF", "focusedColor": "#FFF4DCFF"}}


def primary(o):
    """Marks the button of object `o` as its screen's main one: the first menu key focuses it."""
    for c in o["components"]:
        if c["type"] == BUTTON:
            c["fields"]["primary"] = True
    return o


# The menu keys' focus on every screen: a warm rounded glow that hugs the focused button, its rim
# just outside the button's edge.
FOCUS_STYLE = {"type": "Skyhop.Engine.UI.FocusStyle", "fields": {"sprite": "art/ui/focus_frame", "margin": 22}}


def key(action, on_focus_loss=False):
    fields = {"action": action}
    if on_focus_loss:
        fields["pressOnFocusLoss"] = True
    return {"type": "Skyhop.Engine.UI.KeyToPointer", "fields": fields}


def obj(name, components=(), children=(), oid=None, tag=None, active=True, position=None):
    o = {"name": name}
    if oid:
        o["id"] = oid
    if tag:
        o["tag"] = tag
    if not active:
        o["active"] = False
    if position is not None:
        o["position"] = list(position)
    o["components"] = list(components)
    if children:
        o["children"] = list(children)
    return o


def ui_button(name, sprite, cid, pos, size=96, anchor=(0.5, 0.5), active=True, extra=(), navigable=True):
    return obj(name, [rect((size, size), anchor, pos), image(sprite, raycast=True), button(cid, navigable), *extra],
               active=active)


def label(name, value, size, pos, box, font=LATIN, color=WHITE, anchor=(0.5, 0.5), cid=None, align="MiddleCenter"):
    return obj(name, [rect(box, anchor, pos), text(value, size, font, color, align, cid)])


def tlabel(name, term, size, pos, box, color=WHITE, anchor=(0.5, 0.5), cid=None, align="MiddleCenter"):
    # A translating label: its text is the translation key, and any language may need CJK glyphs.
    o = label(name, term, size, pos, box, CJK, color, anchor, cid, align)
    o["components"].append({"type": "TextEx", "fields": {"m_Localization": True}})
    return o


# ---------------------------------------------------------------- the camera and its counters

# The HUD keeps to a column over the tower rather than to the window's corners: the tower's 720
# units and, where the window has room, HUD_BESIDE more on each side, so on a wide window the
# counters, the pause button and the score stand just beside the tower and leave its top clear.
HUD_BESIDE = 260

# Both roots fit the width down to the camera's least height, so a unit of the HUD is a unit of
# the tower on every window.
LEAST_HEIGHT = "1000"


def hud_column(name, children):
    return obj(name, [
        # The whole height, a column's width centred on the root.
        {"type": RECT, "fields": {
            "sizeDelta": [720, 0], "anchoredPosition": [0, 0], "anchorMin": [0.5, 0], "anchorMax": [0.5, 1]}},
        {"type": "Skyhop.Engine.UI.WidthLimit", "fields": {"maxWidth": 720 + 2 * HUD_BESIDE}},
    ], children)


def counter(name, icon, icon_tag, number_id, offset):
    # Placed by their transforms (see TransformAnchor), so a pickup's flight ends on the icon.
    return obj(name, [
        rect((176, 60)),
        image("art/ui/hud_plate"),
        {"type": "Skyhop.Engine.UI.TransformAnchor", "fields": {"anchor": [0, 1], "offset": list(offset)}},
    ], [
        obj(name + "Icon", [rect((48, 48)), image(icon)], tag=icon_tag, position=(-58, 0)),
        obj(name + "Num", [rect((104, 52)), text("0", 36, LATIN, WHITE, "MiddleLeft", cid=number_id)], position=(30, 0)),
    ])


def camera():
    fog = {"type": "CameraFog", "fields": {
        "Lerp": 0.3, "MaskTex": "art/bg/fog_mask", "ScreanShader": "shaders/fog"}}
    cam = {"type": "Skyhop.Engine.Rendering.Camera", "id": "camera", "fields": {
        # The view's centre stays at least 220 above the follow target, so the hero is never shown
        # higher than the lower third; below that the camera follows him with slack.
        "fitWidth": 720, "minHeight": 1000, "orthographicSize": 640, "backgroundColor": "#5B3F2BFF",
        "follow": {"ref": "follower"}, "followOffset": [0, 220], "followInBand": True}}
    pane = obj("CameraCanvas", [
        {"type": CANVAS, "fields": {
            "renderMode": "ScreenSpaceCamera", "constantPixelSize": True, "sortOrder": 5,
            "worldCamera": {"ref": "camera"}}},
        rect((0, 0), stretch=True),
    ], [
        obj("CameraRoot", [
            rect(DESIGN, pivot=(0.5, 0.5)),
            logic("KivoScaleRoot", [("recttransform", "cameraRootRect")], values=[("minHeight", "Single", LEAST_HEIGHT)]),
        ], [
            hud_column("CounterColumn", [
                counter("CoinCounter", "art/ui/icon_coin", "coinCountRealTime", "coinNum", (150, -48)),
                counter("RadishCounter", "art/ui/icon_radish", "radishCountRealTime", "radishNum", (150, -116)),
            ]),
        ], tag="PlaySceneCamera"),
    ])
    pane["children"][0]["components"][0]["id"] = "cameraRootRect"
    return obj("PlayCamera", [cam, fog], [pane])


# ---------------------------------------------------------------- the world

def world_canvas(name, sort, children):
    return obj(name, [
        {"type": CANVAS, "fields": {
            "renderMode": "WorldSpace", "sortOrder": sort, "referenceResolution": DESIGN,
            "worldCamera": {"ref": "camera"}}},
        rect((0, 0)),
    ], children)


def back_world():
    return world_canvas("BackWorld", -2, [
        obj("BGParent", [rect((0, 0)), logic("BGParent")], tag="bg"),
        # Distant trees near the ground, drifting up a hundredth as fast as the hero climbs.
        obj("FarLayer", [rect((720, 1280)), image("art/bg/ch1/far_layer", "#FFFFFFB0"),
                         logic("SlowBGMove", [("player", "follower")]), logic("ChapterFarLayer")], position=(0, 420)),
    ])


def play_world():
    return world_canvas("PlayWorld", 0, [
        obj("StagesParent", [rect((0, 0)), logic("LoadGameStages", [("stagesParent", "stages")])], oid="stages"),
        obj("CharacterParent", [rect((0, 0)), logic("CharacterParent", [("JumpController", "jumpEffect"), ("light", "light")])], [
            obj("Light", [rect((240, 240)), image("art/effects/hero_glow", "#FFF4C8A0")], oid="light", position=(0, -75)),
            obj("JumpEffect", [rect((96, 48), pos=(0, -22)), image(enabled=False),
                               {"type": ANIMATOR, "fields": {"controller": "anim/effects/jump"}}],
                oid="jumpEffect", position=(0, -75)),
        ]),
        obj("Follower", [rect((64, 64))], oid="follower", tag="cameraFollower", position=(0, -75)),
    ])


# ---------------------------------------------------------------- the screen

BAR = 600
# The bar, its markers and its head fit on the tower's 40-unit right wall, with room for the
# camera's few units of sway, when the window leaves no room beside the tower; ProgressBar stands
# it there or beside the tower as the window allows.
TRACK, MARKER, HEAD = 16, 26, 34


def progress_bar():
    markers = []
    for i in range(1, 9):
        # Spread out only until the tower stands and ProgressBar sets each at its checkpoint's height.
        y = -BAR / 2 + BAR * i / 9
        markers.append(obj(f"saveGroup{i}", [rect((MARKER, MARKER), pos=(0, y))], [
            obj("NotSaved", [rect((MARKER, MARKER)), image("art/ui/marker_off")]),
            obj("Saved", [rect((MARKER, MARKER)), image("art/ui/marker_on")], active=False),
        ], oid=f"saveGroup{i}"))
    return obj("ProgressBar", [
        rect((TRACK, BAR), pos=(DESIGN[0] / 2 - 20, -20)),
        image("art/ui/progress_track"),
        {"type": ANIMATOR, "fields": {"controller": "anim/ui/progress_bar"}},
        logic("ProgressBar", [(f"saveGroup{i}", f"saveGroup{i}") for i in range(1, 9)]
              + [("sceneCamera", "camera"), ("heroHead", "progressHead")]),
    ], [
        obj("Fill", [rect((TRACK - 8, BAR - 8), anchor=(0.5, 0), pos=(0, 4), pivot=(0.5, 0)), image("art/ui/progress_fill")]),
        *markers,
        obj("Head", [rect((HEAD, HEAD), pos=(0, -BAR / 2)), image("art/ui/progress_head", cid="progressHead")]),
    ])


def menu_page():
    return obj("MenuPage", [rect((0, 0), stretch=True), image(color="#1A1030A8", raycast=True)], [
        obj("Panel", [rect((560, 700), pos=(0, 10)), image("art/ui/panel")]),
        tlabel("Title", "play.paused", 56, (0, 270), (480, 80), color=INK),
        primary(ui_button("ResumeButton", "art/ui/btn_resume", "resumeBtn", (0, 120), size=150, extra=[key("pause")])),
        ui_button("HomeButton", "art/ui/btn_home", "backToHomeBtn", (-110, -60)),
        ui_button("RestartButton", "art/ui/btn_restart", "backToStartPageBtn", (110, -60)),
        ui_button("MusicOnButton", "art/ui/btn_music_on", "bgmBtn", (-110, -190)),
        ui_button("MusicOffButton", "art/ui/btn_music_off", "bgmDisabledBtn", (-110, -190), active=False),
        ui_button("SoundOnButton", "art/ui/btn_sound_on", "soundBtn", (110, -190)),
        ui_button("SoundOffButton", "art/ui/btn_sound_off", "soundDisabledBtn", (110, -190), active=False),
        leave_confirm_page(),
    ], oid="menuPage", active=False)


def text_button(name, sprite, cid, term, pos, extra=()):
    return obj(name, [rect((220, 90), pos=pos), image(sprite, raycast=True), button(cid), *extra], [
        tlabel("Label", term, 36, (0, 3), (190, 70)),
    ])


def leave_confirm_page():
    # Over the whole pause page, which it keeps from being pressed, until one of its answers is.
    return obj("LeaveConfirmPage", [rect((0, 0), stretch=True), image(color="#1A1030A8", raycast=True)], [
        obj("Panel", [rect((560, 420), pos=(0, 0)), image("art/ui/panel")]),
        tlabel("Title", "play.leave_title", 44, (0, 120), (500, 64), color=INK),
        tlabel("Note", "play.leave_note", 30, (0, 40), (500, 50), color=INK),
        text_button("LeaveButton", "art/ui/btn_wide", "leaveBtn", "play.leave_yes", (-120, -100)),
        text_button("StayButton", "art/ui/btn_wide_green", "stayBtn", "play.leave_no", (120, -100), extra=[key("back")]),
    ], oid="leaveConfirmPage", active=False)


def stars(y):
    return [obj(f"Star{i}", [rect((72, 72), pos=(x, y)), image("art/ui/star")])
            for i, x in enumerate((-96, 0, 96), start=1)]


def succeed_page():
    return obj("SucceedPage", [
        rect((0, 0), stretch=True), image(color="#1A1030A8", raycast=True),
        {"type": ANIMATOR, "fields": {"controller": "anim/ui/result"}},
    ], [
        obj("Panel", [rect((560, 640), pos=(0, -10)), image("art/ui/panel")]),
        obj("Banner", [rect((520, 150), pos=(0, 270)), image("art/ui/banner_success")], [
            label("ChapterTitle", "CHAPTER 1", 46, (0, 12), (460, 70), cid="chapterText"),
        ]),
        obj("Stars", [rect((300, 80), pos=(0, 140))], stars(0)),
        tlabel("ScoreLabel", "play.score", 34, (0, 60), (300, 50), color=INK),
        obj("Buttons", [rect((400, 120), pos=(0, -235))], [
            ui_button("ReplayButton", "art/ui/btn_restart", "backToStartWhenSucceedBtn", (-90, 0), size=110),
            primary(ui_button("NextButton", "art/ui/btn_next", "nextChapterBtn", (90, 0), size=110)),
        ]),
    ], oid="succeedPage", active=False)


def all_succeed_page():
    return obj("AllSucceedPageParent", [rect((0, 0), stretch=True), image(color="#1A1030C0", raycast=True)], [
        obj("Panel", [rect((580, 700), pos=(0, -10)), image("art/ui/panel")]),
        obj("AllSucceedPage", [rect((580, 700))], [
            obj("Banner", [rect((520, 150), pos=(0, 270)), image("art/ui/banner_gameover")], [
                tlabel("Title", "play.all_clear", 50, (0, 12), (460, 70)),
            ]),
            obj("Stars", [rect((300, 80), pos=(0, 140))], stars(0)),
            tlabel("ScoreLabel", "play.total_score", 34, (0, 60), (400, 50), color=INK),
        ], oid="allSucceedPage"),
        obj("GameOver", [rect((580, 700))], [
            obj("Banner", [rect((520, 150), pos=(0, 270)), image("art/ui/banner_gameover")], [
                tlabel("Title", "play.the_end", 54, (0, 12), (460, 70)),
            ]),
            tlabel("Thanks", "play.thanks", 36, (0, 130), (480, 60), color=INK),
            tlabel("ScoreLabel", "play.total_score", 34, (0, 60), (400, 50), color=INK),
        ], active=False),
        ui_button("ChaptersButton", "art/ui/btn_chapters", "ChaptersButton", (0, -235), size=120, active=False),
    ], oid="allSucceedPageParent", active=False)


def running_timer():
    # Top middle of the tower's column, between the counters and the pause button; shown only
    # with the play option on. The split's delta hangs under it for a few seconds.
    return obj("RunningTimer", [rect((220, 60), anchor=(0.5, 1), pos=(0, -48)), image("art/ui/hud_plate")], [
        label("Time", "0:00.00", 34, (0, 0), (210, 56), cid="runningText"),
        # On a plate of its own, so it reads over any backdrop.
        obj("Split", [rect((180, 46), pos=(0, -58)), image("art/ui/hud_plate")], [
            label("SplitText", "", 30, (0, 0), (170, 42), cid="splitText"),
        ], oid="splitPlate", active=False),
    ], oid="runningPlate", active=False)


def result_times():
    # Under the score of both result pages: the time, the best before this play and the
    # difference, then what the play made of the best.
    return obj("ResultTimes", [rect((540, 150), pos=(0, -100))], [
        tlabel("TimeLabel", "play.time", 30, (-170, 45), (160, 48), color=INK, align="MiddleRight"),
        label("TimeText", "", 40, (20, 45), (200, 52), color=INK, cid="timeText"),
        tlabel("BestLabel", "play.best", 30, (-170, 0), (160, 48), color=INK, align="MiddleRight"),
        label("BestText", "", 32, (20, 0), (200, 48), color=INK, cid="bestText"),
        label("DeltaText", "", 30, (190, 0), (150, 48), cid="deltaText"),
        tlabel("TimesNote", "", 30, (0, -45), (500, 48), color="#C0571AFF", cid="noteText"),
    ], oid="resultTimes", active=False)


def hud():
    times_links = [(n, n) for n in ("runningPlate", "runningText", "splitPlate", "splitText", "resultTimes",
                                     "timeText", "bestText", "deltaText", "noteText")]
    play_links = [
        ("menuPage", "menuPage"), ("menuBtn", "menuBtn"), ("resumeBtn", "resumeBtn"),
        ("backToHomeBtn", "backToHomeBtn"), ("backToStartPageBtn", "backToStartPageBtn"),
        ("bgmBtn", "bgmBtn"), ("bgmDisabledBtn", "bgmDisabledBtn"),
        ("soundBtn", "soundBtn"), ("soundDisabledBtn", "soundDisabledBtn"),
        ("succeedPage", "succeedPage"), ("allSucceedPageParent", "allSucceedPageParent"),
        ("allSucceedPage", "allSucceedPage"), ("ChaptersButton", "ChaptersButton"),
        ("backToStartWhenSucceedBtn", "backToStartWhenSucceedBtn"), ("nextChapterBtn", "nextChapterBtn"),
        ("chapterText", "chapterText"), ("scoreNumText", "scoreNumText"),
        ("leaveConfirmPage", "leaveConfirmPage"), ("leaveBtn", "leaveBtn"), ("stayBtn", "stayBtn"),
        ("flagBtn", "flagBtn"),
    ]
    root = obj("UIRoot", [
        dict(rect(DESIGN), id="uiRootRect"),
        # On a window far wider than tall the pages keep the camera's least height.
        logic("KivoScaleRoot", [("recttransform", "uiRootRect")], values=[("minHeight", "Single", LEAST_HEIGHT)]),
    ], [
        # Under everything: a press anywhere the other widgets leave free is a jump.
        obj("JumpButton", [rect((0, 0), stretch=True), image(color="#FFFFFF00", raycast=True),
                           button("jumpButton", navigable=False), key("jump")], tag="jumpBtn"),
        hud_column("HudColumn", [
            # Under the pause button, so on a wide window it too stands beside the tower.
            obj("ScorePlate", [rect((240, 60), anchor=(1, 1), pos=(-130, -150)), image("art/ui/hud_plate")], [
                label("Score", "SCORE:0", 34, (0, 0), (230, 56), cid="scoreText"),
            ]),
            ui_button("PauseButton", "art/ui/btn_pause", "menuBtn", (-60, -60), size=88, anchor=(1, 1),
                      extra=[key("pause", on_focus_loss=True)], navigable=False),
            running_timer(),
            # Practice only: plants a flag where the hero stands; the flag key presses it.
            obj("FlagButton", [rect((104, 88), (1, 1), (-68, -250)), image("art/ui/hud_plate", raycast=True),
                               button("flagBtn", False), key("flag")], [
                obj("Pole", [rect((12, 60), (0.5, 0.5), (-14, 0)), image("art/elements/flag_pole")]),
                obj("Cloth", [rect((36, 24), (0.5, 0.5), (10, 14)), image("art/elements/flag_0")]),
            ], active=False),
        ]),
        progress_bar(),
        obj("PlayScreen", [rect((0, 0), stretch=True), logic("PlayScene", play_links)]),
        obj("Status", [rect((0, 0)), logic("StatusBar", [("coinNum", "coinNum"), ("radishNum", "radishNum"), ("score", "scoreText")])]),
        menu_page(),
        succeed_page(),
        all_succeed_page(),
        # Shared by both result pages; empty, it draws nothing until a chapter is completed.
        label("ResultScore", "", 72, (0, 0), (400, 90), cid="scoreNumText", color="#E8A317FF"),
        result_times(),
        obj("PlayTimes", [rect((0, 0)), logic("PlayTimesView", times_links)]),
    ], tag="PlaySceneUI")
    return obj("HUD", [
        {"type": CANVAS, "fields": {
            "renderMode": "ScreenSpaceOverlay", "constantPixelSize": True, "sortOrder": 10}},
        rect((0, 0), stretch=True),
        FOCUS_STYLE,
    ], [root])


# ---------------------------------------------------------------- animations

def clip(length, curves, loop=False, events=None):
    c = {"length": length, "loop": loop, "curves": curves}
    if events:
        c["events"] = events
    return c


def curve(path, prop, keys, mode=None):
    c = {"path": path, "property": prop, "keys": keys}
    if mode:
        c["mode"] = mode
    return c


def animations():
    top = BAR / 2
    files = {
        "anim/ui/progress_bar.controller.json": {"defaultState": "progressBar", "states": [
            {"name": "progressBar", "clip": "anim/ui/progress_bar"},
            {"name": "progressBarEnd", "clip": "anim/ui/progress_bar_end"},
        ]},
        # Normalised time is the hero's progress: the fill grows from the bottom and the head climbs.
        "anim/ui/progress_bar.anim.json": clip(1, [
            curve("Fill", "scale.y", [[0, 0], [1, 1]]),
            curve("Head", "position.y", [[0, -top], [1, top]]),
        ]),
        "anim/ui/progress_bar_end.anim.json": clip(0.6, [
            curve("Fill", "scale.y", [[0, 1]]),
            curve("Head", "position.y", [[0, top]]),
            curve("Head", "scale.x", [[0, 1], [0.2, 1.4], [0.6, 1]]),
            curve("Head", "scale.y", [[0, 1], [0.2, 1.4], [0.6, 1]]),
        ]),
        "anim/ui/result.controller.json": {"defaultState": "still", "states": [
            {"name": "still", "clip": "anim/ui/result_still"},
            {"name": "Gameover", "clip": "anim/ui/result_gameover"},
            {"name": "GameOver", "clip": "anim/ui/result_all"},
        ]},
        "anim/ui/result_still.anim.json": clip(0.1, []),
        # The success page pops in: banner, then the stars one by one, then the buttons.
        "anim/ui/result_gameover.anim.json": clip(0.9, [
            curve("Banner", "scale.x", [[0, 0.2], [0.25, 1.12], [0.4, 1]]),
            curve("Banner", "scale.y", [[0, 0.2], [0.25, 1.12], [0.4, 1]]),
            *[c for i, t in enumerate((0.35, 0.45, 0.55), start=1) for c in (
                curve(f"Stars/Star{i}", "scale.x", [[0, 0], [t, 0], [t + 0.12, 1.3], [t + 0.2, 1]]),
                curve(f"Stars/Star{i}", "scale.y", [[0, 0], [t, 0], [t + 0.12, 1.3], [t + 0.2, 1]]),
            )],
            curve("Buttons", "active", [[0, False], [0.7, True]]),
        ]),
        # The final page has its own look; its state on this player only settles the success page.
        "anim/ui/result_all.anim.json": clip(0.1, [
            curve("Banner", "scale.x", [[0, 1]]),
            curve("Banner", "scale.y", [[0, 1]]),
        ]),
    }
    return files


# ---------------------------------------------------------------- the glow

def glow_png(size=128):
    rows = []
    c = (size - 1) / 2
    for y in range(size):
        row = bytearray([0])
        for x in range(size):
            d = math.hypot(x - c, y - c) / c
            a = 0 if d >= 1 else (1 - d) ** 2
            row += bytes([255, 255, 255, round(a * 255)])
        rows.append(bytes(row))
    return png_bytes(size, size, b"".join(rows))


def write(rel, data):
    path = os.path.join(CONTENT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    if isinstance(data, (dict, list)):
        data = dump(data).encode("utf-8")
    with open(path, "wb") as f:
        f.write(data)


def main():
    write("scenes/playscene1.json", scene([camera(), back_world(), play_world(), hud()]))
    for rel, data in animations().items():
        write(rel, data)
    write("art/effects/hero_glow.png", glow_png())


if __name__ == "__main__":
    main()
