#!/usr/bin/env python3
"""Writes the start-up and menu scenes and their animations. Run from the repository root; the
output is the same byte for byte on every run.

    python3 tools/scenes/make_menus.py

Scenes: "logo" (studio and game logos, then the pre-loader), "OP" (the opening film of the
egg), "entry" (home), "setting", "options" (the play options), "about", "board" (best times and
scores), "Chapter" (chapter select), "shop" (heroes) and "loading". Every screen is one pixel canvas over the window with a 720x1280 root that fits the
window's height; on a window wider than the design the root grows sideways, so backdrops
stretch over it and the buttons of the sides and corners are anchored to its edges. On a window
taller than the design the root gets narrower (576 wide at 9:20), so what sits in the middle
keeps within about 290 of the centre line.
"""

import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "art"))

from make_playscene import (  # noqa: E402  (the path above makes the sibling importable)
    CJK, DESIGN, FOCUS_STYLE, INK, LATIN, WHITE, button, clip, curve, image, key, label, logic, obj,
    primary, rect, tlabel, ui_button, write)
from menus import CARD_HEROES, CARD_SIZE  # noqa: E402  (the card art leaves room for the hero laid over it)

PROGRESS = "#C0571AFF"
REFUSED = "#C0392BFF"


# ---------------------------------------------------------------- shared pieces

def canvas(children, logic_hosts=()):
    """The screen canvas and its fitted root; logic hosts go last, above everything they bind."""
    root = obj("UIRoot", [
        dict(rect(DESIGN), id="uiRootRect"),
        # Every screen's middle needs about 640 units across; a narrower window shrinks it to fit.
        logic("KivoScaleRoot", [("recttransform", "uiRootRect")], values=[("minWidth", "Single", "640")]),
    ], [*children, *logic_hosts])
    return obj("Canvas", [
        {"type": "Skyhop.Engine.UI.Canvas", "fields": {
            "renderMode": "ScreenSpaceOverlay", "constantPixelSize": True, "sortOrder": 10}},
        rect((0, 0), stretch=True),
        FOCUS_STYLE,
    ], [root])


def refusal_cue(tinted):
    """Shakes its object and turns the graphic with id `tinted` red when a press is refused."""
    return {"type": "RefusalCue", "fields": {"tinted": {"ref": tinted}}}


def scene(name, children, logic_hosts=(), extra_objects=()):
    write(f"scenes/{name}.json", {"kind": "scene", "objects": [canvas(children, logic_hosts), *extra_objects]})


def backdrop(sprite, color=None):
    return obj("Background", [rect((0, 0), stretch=True), image(sprite, color)])


def span_x(height, y_anchor, pos_y, pivot_y):
    """A rectangle as wide as its parent, of a fixed height, held at one edge."""
    return {"type": "Skyhop.Engine.UI.RectTransform", "fields": {
        "sizeDelta": [0, height], "anchoredPosition": [0, pos_y],
        "anchorMin": [0, y_anchor], "anchorMax": [1, y_anchor], "pivot": [0.5, pivot_y]}}


def host(name, class_name, links=()):
    return obj(name, [rect((0, 0)), logic(class_name, links)])


def wide_button(name, sprite, cid, term, pos, size=(360, 120), font_size=44, extra=()):
    # The plates are 3:1 capsules; the label rides on the plate and darkens with it when pressed.
    return obj(name, [rect(size, pos=pos), image(sprite, raycast=True), button(cid), *extra], [
        tlabel("Label", term, font_size, (0, 4), (size[0] - 40, size[1] - 20)),
    ])


def back_button(cid):
    # Top left, held to the corner of the root on wide windows; Esc presses it.
    return ui_button("BackButton", "art/ui/btn_back", cid, (76, -76), size=104, anchor=(0, 1), extra=[key("back")])


def title(term, y=-110, color=WHITE, size=64):
    return tlabel("Title", term, size, (0, y), (600, 90), color=color, anchor=(0.5, 1))


# ---------------------------------------------------------------- logo

# Per logo: (sprite, size, start_delay, fadein, dur, fadeout).
LOGOS = [
    ("art/logo/team", (480, 480), 0.3, 0.6, 1.2, 0.5),
    ("art/logo/game", (600, 380), 0.3, 0.6, 1.2, 0.5),
]


def logo_scene():
    logos, records = [], []
    for i, (sprite, size, delay, fadein, dur, fadeout) in enumerate(LOGOS, start=1):
        # The fade manager makes every logo see-through in its first frame and fades each in on its turn.
        logos.append(obj(f"Logo{i}", [
            rect(size), image(sprite),
            {"type": "KivoFade", "id": f"logo{i}Fade"},
        ]))
        records.append({"animation": {"ref": f"logo{i}Fade"}, "start_delay": delay,
                        "fadein": fadein, "dur": dur, "fadeout": fadeout})
    children = [
        backdrop(None, "#FFF8EEFF"),
        *logos,
        obj("LogoManager", [rect((0, 0)), {"type": "KivoLogoManager", "fields": {
            "logos": records, "loaddata": {"ref": "preLoader"}}}]),
    ]
    hosts = [
        host("LogoScreen", "LogoScene"),
        obj("PreLoader", [rect((0, 0)), logic("LoadData")], oid="preLoader", active=False),
    ]
    scene("logo", children, hosts)


# ---------------------------------------------------------------- the opening film

GROUND_Y = -340          # the grass line: the ground sprite's flat top edge, 300 above the bottom
EGG_X = 30
HANG_Y = 190             # the egg's bottom while it hangs under the branch
FALL_AT, HIT_AT = 0.9, 1.6
CRACK_AT, BREAK_AT = 3.0, 3.7
JUMP_AT = 4.4
LEAF = (130, 300)
LEAF_AT = 4.95           # the hero passes the leaf
END_AT = 5.6             # the hero has just left the picture: the film fades into the play scene
FADE = "#E8F6FFFF"       # the pale sky the film fades through


def fall_keys():
    # Free fall: the drop grows with the square of the time.
    drop = HANG_Y - GROUND_Y
    keys = [[0, HANG_Y], [FALL_AT, HANG_Y]]
    for step in range(1, 9):
        f = step / 8
        keys.append([round(FALL_AT + f * (HIT_AT - FALL_AT), 3), round(HANG_Y - drop * f * f, 1)])
    return keys


def op_clip():
    t = round
    hero_y = [[0, GROUND_Y + 10], [BREAK_AT + 0.15, GROUND_Y + 10], [BREAK_AT + 0.45, GROUND_Y + 50],
              [JUMP_AT, GROUND_Y + 30], [JUMP_AT + 0.3, 80], [LEAF_AT, LEAF[1]], [JUMP_AT + 1.05, 520],
              [JUMP_AT + 1.5, 900]]
    hero_sprites = [[0, "art/heroes/hero1/run_0"], [BREAK_AT + 0.3, "art/heroes/hero1/run_1"],
                    [BREAK_AT + 0.5, "art/heroes/hero1/run_0"], [JUMP_AT - 0.15, "art/heroes/hero1/run_2"]]
    flap = JUMP_AT
    while flap < JUMP_AT + 1.5:
        hero_sprites.append([t(flap, 3), "art/heroes/hero1/fly_0"])
        hero_sprites.append([t(flap + 0.12, 3), "art/heroes/hero1/fly_1"])
        flap += 0.24
    leaf_x, leaf_y, leaf_r = [[0, LEAF[0]], [LEAF_AT, LEAF[0]]], [[0, LEAF[1]], [LEAF_AT, LEAF[1]]], [[0, -10], [LEAF_AT, -10]]
    # Knocked loose, the leaf rocks from side to side as it sinks to the grass.
    for step in range(1, 9):
        at = t(LEAF_AT + step * 0.28, 3)
        side = 1 if step % 2 else -1
        leaf_x.append([at, LEAF[0] + 20 + side * 55])
        leaf_y.append([at, t(LEAF[1] - (LEAF[1] - GROUND_Y - 20) * step / 8, 1)])
        leaf_r.append([at, side * 28])
    curves = [
        # The egg: sways on the branch, falls, squashes, wobbles, cracks and is gone when it breaks.
        curve("Egg", "position.x", [[0, EGG_X]]),
        curve("Egg", "position.y", fall_keys()),
        curve("Egg", "rotation", [[0, 0], [0.3, 5], [0.6, -5], [FALL_AT, 0], [HIT_AT, 0],
                                  [2.15, 0], [2.3, 9], [2.45, -9], [2.6, 6], [2.75, -4], [2.9, 0],
                                  [CRACK_AT + 0.1, 0], [CRACK_AT + 0.2, 4], [CRACK_AT + 0.3, -4], [CRACK_AT + 0.4, 0],
                                  [BREAK_AT - 0.25, 0], [BREAK_AT - 0.15, 3], [BREAK_AT - 0.05, -3], [BREAK_AT, 0]]),
        curve("Egg", "scale.x", [[0, 1], [HIT_AT, 1], [HIT_AT + 0.08, 1.28], [HIT_AT + 0.2, 0.9],
                                 [HIT_AT + 0.32, 1.06], [HIT_AT + 0.45, 1]]),
        curve("Egg", "scale.y", [[0, 1], [HIT_AT, 1], [HIT_AT + 0.08, 0.72], [HIT_AT + 0.2, 1.12],
                                 [HIT_AT + 0.32, 0.95], [HIT_AT + 0.45, 1]]),
        curve("Egg", "sprite", [[0, "art/op/egg"], [CRACK_AT, "art/op/egg_cracked"]]),
        curve("Egg", "active", [[0, True], [BREAK_AT, False]]),
        # The puff where the egg lands.
        curve("Dust", "active", [[0, False], [HIT_AT, True], [HIT_AT + 0.7, False]]),
        curve("Dust", "scale.x", [[HIT_AT, 0.4], [HIT_AT + 0.5, 1.5]]),
        curve("Dust", "scale.y", [[HIT_AT, 0.4], [HIT_AT + 0.5, 1.2]]),
        curve("Dust", "alpha", [[HIT_AT, 1], [HIT_AT + 0.2, 0.9], [HIT_AT + 0.7, 0]]),
        # Two halves: the bottom stays and rocks, the cap flies off and tumbles to the grass.
        curve("ShellBottom", "active", [[0, False], [BREAK_AT, True]]),
        curve("ShellBottom", "rotation", [[BREAK_AT, 0], [BREAK_AT + 0.15, -8], [BREAK_AT + 0.3, 6],
                                          [BREAK_AT + 0.45, -3], [BREAK_AT + 0.6, 0],
                                          [JUMP_AT, 0], [JUMP_AT + 0.1, 10], [JUMP_AT + 0.3, 0]]),
        curve("ShellTop", "active", [[0, False], [BREAK_AT, True]]),
        curve("ShellTop", "position.x", [[BREAK_AT, EGG_X], [BREAK_AT + 0.7, EGG_X + 200]]),
        curve("ShellTop", "position.y", [[BREAK_AT, GROUND_Y + 120], [BREAK_AT + 0.25, GROUND_Y + 260],
                                         [BREAK_AT + 0.45, GROUND_Y + 230], [BREAK_AT + 0.7, GROUND_Y + 30]]),
        curve("ShellTop", "rotation", [[BREAK_AT, 0], [BREAK_AT + 0.7, -200]]),
        # The hero peeks out of the shell, crouches and leaps past the branch.
        curve("Hero", "active", [[0, False], [BREAK_AT + 0.1, True]]),
        curve("Hero", "position.x", [[0, EGG_X], [JUMP_AT, EGG_X], [JUMP_AT + 1.5, EGG_X + 120]]),
        curve("Hero", "position.y", hero_y),
        # Turned over (negative x scale): the hero's frames face left, and it leaps to the right.
        curve("Hero", "scale.x", [[0, -1], [JUMP_AT - 0.2, -1.12], [JUMP_AT, -1.2], [JUMP_AT + 0.15, -0.9], [JUMP_AT + 0.4, -1]]),
        curve("Hero", "scale.y", [[0, 1], [JUMP_AT - 0.2, 0.86], [JUMP_AT, 0.8], [JUMP_AT + 0.15, 1.15], [JUMP_AT + 0.4, 1]]),
        curve("Hero", "sprite", hero_sprites),
        curve("Leaf", "position.x", leaf_x),
        curve("Leaf", "position.y", leaf_y),
        curve("Leaf", "rotation", leaf_r),
    ]
    events = [
        {"time": FALL_AT, "function": "PlayEggFall"},
        {"time": HIT_AT, "function": "PlayEggHitGround"},
        {"time": BREAK_AT, "function": "PlayEggBroke"},
        {"time": JUMP_AT, "function": "PlayEggJump"},
        {"time": LEAF_AT, "function": "PlayEggLeaf"},
        {"time": END_AT, "function": "AnimationHasEnd"},
    ]
    return clip(END_AT, curves, events=events)


def op_scene():
    # Bottom-pivoted pieces stand on the grass line; the film's curves move them by that point.
    def piece(name, sprite, size, pos, pivot=(0.5, 0), active=True):
        return obj(name, [rect(size, pos=pos, pivot=pivot), image(sprite)], active=active)

    branch = obj("Branch", [
        # From the window's left edge to just right of the middle, whatever the window's width.
        {"type": "Skyhop.Engine.UI.RectTransform", "fields": {
            "anchorMin": [0, 0.5], "anchorMax": [0.5, 0.5], "pivot": [1, 0.5],
            "sizeDelta": [EGG_X + 70, 140], "anchoredPosition": [EGG_X + 70, HANG_Y + 200]}},
        image("art/op/branch"),
    ])
    film = obj("Film", [
        rect((0, 0), stretch=True),
        {"type": "Skyhop.Engine.Animation.Animator", "fields": {"controller": "anim/op/op"}},
        {"type": "OpScene", "fields": {"fade": {"ref": "screenFade"}}},
    ], [
        obj("Sky", [rect((0, 0), stretch=True), image("art/op/sky")]),
        branch,
        piece("Leaf", "art/op/leaf", (90, 60), LEAF, pivot=(0.5, 0.5)),
        obj("Ground", [span_x(360, 0, 0, 0), image("art/op/ground")]),
        piece("ShellTop", "art/op/shell_top", (100, 70), (EGG_X, GROUND_Y + 120), pivot=(0.5, 0.5), active=False),
        piece("Egg", "art/op/egg", (120, 150), (EGG_X, HANG_Y)),
        piece("Hero", "art/heroes/hero1/run_0", (120, 120), (EGG_X, GROUND_Y + 10), active=False),
        # In front of the hero, so it rises out of the lower half.
        piece("ShellBottom", "art/op/shell_bottom", (120, 90), (EGG_X, GROUND_Y - 4), active=False),
        piece("Dust", "art/op/dust", (160, 60), (EGG_X, GROUND_Y - 16), active=False),
    ])
    # Over everything, and carried into the play scene: it covers the change and fades away there.
    fade = obj("FadeCanvas", [
        {"type": "Skyhop.Engine.UI.Canvas", "fields": {
            "renderMode": "ScreenSpaceOverlay", "constantPixelSize": True, "sortOrder": 100}},
        rect((0, 0), stretch=True),
        {"type": "ScreenFade", "id": "screenFade", "fields": {"cover": {"ref": "fadeCover"}}},
    ], [obj("Cover", [rect((0, 0), stretch=True), image(None, FADE, cid="fadeCover")])])
    scene("OP", [film], extra_objects=[fade])
    write("anim/op/op.controller.json", {"states": [{"name": "op", "clip": "anim/op/op"}]})
    write("anim/op/op.anim.json", op_clip())


# ---------------------------------------------------------------- home

def entry_scene():
    pulse = {"type": "Skyhop.Engine.Animation.Animator", "fields": {"controller": "anim/menu/pulse"}}
    children = [
        backdrop("art/menu/bg_home"),
        obj("TitleLogo", [rect((540, 342), anchor=(0.5, 1), pos=(0, -340)), image("art/logo/game")]),
        primary(wide_button("PlayButton", "art/ui/btn_wide_green", "startGameBtn", "home.play", (0, -100),
                            size=(420, 140), font_size=60, extra=[pulse])),
        wide_button("ChaptersButton", "art/ui/btn_wide", "chooseChapterBtn", "home.chapters", (0, -270)),
        wide_button("HeroesButton", "art/ui/btn_wide", "shopBtn", "home.shop", (0, -420)),
        ui_button("SettingsButton", "art/ui/btn_settings", "settingBtn", (-76, -76), size=104, anchor=(1, 1)),
        # The board; the group button under it is hidden at start.
        ui_button("RankButton", "art/ui/btn_rank", "rankBtn", (76, -76), size=104, anchor=(0, 1)),
        ui_button("GroupButton", "art/ui/btn_group", "oneKeyBtn", (76, -196), size=104, anchor=(0, 1)),
    ]
    links = [(n, n) for n in ("startGameBtn", "chooseChapterBtn", "shopBtn", "settingBtn", "rankBtn", "oneKeyBtn")]
    scene("entry", children, [host("EntryScreen", "EntryScene", links)])
    write("anim/menu/pulse.controller.json", {"states": [{"name": "pulse", "clip": "anim/menu/pulse"}]})
    write("anim/menu/pulse.anim.json", clip(1.6, [
        curve("", "scale.x", [[0, 1], [0.8, 1.05], [1.6, 1]]),
        curve("", "scale.y", [[0, 1], [0.8, 1.05], [1.6, 1]]),
    ], loop=True))


# ---------------------------------------------------------------- settings and about

def slider(name, cid, pos, width=300):
    """A volume bar: a sunk track, a lit fill up to the value and a knob on it; a button on the
    track takes the menu focus, and left and right then move the value."""
    fill = obj("Fill", [{"type": "Skyhop.Engine.UI.RectTransform", "id": cid + "Fill", "fields": {
        "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0]}},
        image("art/ui/slider_fill")])
    knob = obj("Knob", [{"type": "Skyhop.Engine.UI.RectTransform", "id": cid + "Knob", "fields": {
        "anchorMin": [1, 0.5], "anchorMax": [1, 0.5], "sizeDelta": [56, 56], "anchoredPosition": [0, 0]}},
        image("art/ui/slider_knob")])
    return obj(name, [
        rect((width, 30), pos=pos), image("art/ui/slider_track", raycast=True), button(cid + "Btn"),
        {"type": "Skyhop.Engine.UI.Slider", "id": cid, "fields": {
            "fillRect": {"ref": cid + "Fill"}, "handleRect": {"ref": cid + "Knob"}, "step": 0.1}},
    ], [fill, knob])


def choice_button(name, cid, text_id, pos, size=(250, 78), font_size=32):
    # The plate shows the current choice; pressing it moves to the next one.
    return obj(name, [rect(size, pos=pos), image("art/ui/btn_wide", raycast=True), button(cid)], [
        # Translating: the screen gives it the choice's key, so it follows the language by itself.
        tlabel("Label", "", font_size, (0, 3), (size[0] - 30, size[1] - 16), cid=text_id),
    ])


def row_label(name, term, pos, size=32, box=(230, 56)):
    return tlabel(name, term, size, pos, box, color=INK, align="MiddleLeft")


def setting_scene():
    def toggle(label_term, on_name, on_sprite, on_id, off_name, off_sprite, off_id, slider_id, y):
        # The switch keeps its two buttons in one place; the volume bar lies beside it.
        return [
            ui_button(on_name, on_sprite, on_id, (-205, y), size=104),
            ui_button(off_name, off_sprite, off_id, (-205, y), size=104, active=False),
            tlabel(on_name.replace("OnButton", "Label"), label_term, 30, (40, y + 32), (300, 44), color=INK),
            slider(on_name.replace("OnButton", "Slider"), slider_id, (40, y - 18)),
        ]

    def binding(name, cid, x, y):
        # Key names are the same in every language.
        return obj(name, [rect((170, 70), pos=(x, y)), image("art/ui/btn_wide", raycast=True), button(cid)], [
            label("Label", "", 30, (0, 3), (140, 54), CJK, WHITE, cid=cid.replace("Btn", "Text")),
        ])

    controls_y = -175
    children = [
        backdrop("art/menu/bg_menu"),
        # As tall as the design's root allows, so every setting is on one page at any window shape.
        obj("Panel", [rect((620, 1110), pos=(0, -60)), image("art/ui/panel")], [
            title("settings.title", y=-80, color=INK, size=56),
            *toggle("settings.music", "MusicOnButton", "art/ui/btn_music_on", "bgmBtn",
                    "MusicOffButton", "art/ui/btn_music_off", "bgmDisabledBtn", "musicSlider", 355),
            *toggle("settings.sound", "SoundOnButton", "art/ui/btn_sound_on", "soundEffectBtn",
                    "SoundOffButton", "art/ui/btn_sound_off", "soundEffectDisabledBtn", "soundSlider", 225),
            row_label("LanguageLabel", "settings.language", (-135, 120)),
            choice_button("LanguageButton", "languageBtn", "languageText", (125, 120), size=(250, 70)),
            row_label("DisplayLabel", "settings.display", (-135, 45)),
            choice_button("DisplayButton", "displayBtn", "displayText", (125, 45), size=(250, 70)),
            # Whether the best run's ghost climbs beside the hero.
            row_label("GhostLabel", "settings.ghost", (-135, -30)),
            choice_button("GhostButton", "ghostBtn", "ghostText", (125, -30), size=(250, 70)),
            tlabel("ControlsTitle", "settings.controls", 36, (0, -97), (560, 44), color=INK),
            tlabel("KeyboardHeading", "settings.keyboard", 24, (15, -130), (180, 36), color=INK),
            tlabel("GamepadHeading", "settings.gamepad", 24, (195, -130), (180, 36), color=INK),
            row_label("JumpLabel", "settings.jump", (-170, controls_y), box=(180, 56)),
            binding("JumpKeyButton", "jumpKeyBtn", 15, controls_y),
            binding("JumpPadButton", "jumpPadBtn", 195, controls_y),
            row_label("PauseLabel", "settings.pause", (-170, controls_y - 90), box=(180, 56)),
            binding("PauseKeyButton", "pauseKeyBtn", 15, controls_y - 90),
            binding("PausePadButton", "pausePadBtn", 195, controls_y - 90),
            row_label("FlagLabel", "settings.flag", (-170, controls_y - 180), box=(180, 56)),
            binding("FlagKeyButton", "flagKeyBtn", 15, controls_y - 180),
            binding("FlagPadButton", "flagPadBtn", 195, controls_y - 180),
            # What a rebinding asks for, or why a key was refused.
            label("BindNote", "", 26, (0, controls_y - 245), (580, 40), CJK, INK, cid="bindNote"),
            wide_button("ResetButton", "art/ui/btn_wide", "resetBtn", "settings.reset", (-190, -480),
                        size=(190, 84), font_size=22),
            wide_button("PlayOptionsButton", "art/ui/btn_wide", "playOptionsBtn", "settings.play_options", (0, -480),
                        size=(190, 84), font_size=26),
            wide_button("AboutButton", "art/ui/btn_wide", "aboutUsBtn", "settings.about", (190, -480),
                        size=(190, 84), font_size=28),
        ]),
        back_button("closeBtn"),
    ]
    links = [(n, n) for n in ("closeBtn", "bgmBtn", "bgmDisabledBtn", "soundEffectBtn",
                              "soundEffectDisabledBtn", "aboutUsBtn", "musicSlider", "soundSlider",
                              "languageBtn", "languageText", "displayBtn", "displayText",
                              "jumpKeyBtn", "jumpKeyText", "jumpPadBtn", "jumpPadText",
                              "pauseKeyBtn", "pauseKeyText", "pausePadBtn", "pausePadText",
                              "resetBtn", "bindNote", "playOptionsBtn", "ghostBtn", "ghostText",
                              "flagKeyBtn", "flagKeyText", "flagPadBtn", "flagPadText")]
    scene("setting", children, [host("SettingScreen", "SettingScene", links)])


# Names and licences as shipped: the font licence files beside the fonts, and the licences the
# packages the game ships with declare (native raylib and SQLite come inside Raylib-cs and
# SQLitePCLRaw).
FONTS = [
    "DejaVu Sans — Bitstream Vera licence (free)",
    "WenQuanYi Micro Hei (subset) — Apache License 2.0",
]
LIBRARIES = [
    "Raylib-cs — zlib licence",
    "raylib — zlib licence",
    "Aether.Physics2D — Microsoft Public License",
    "Microsoft.Data.Sqlite — MIT licence",
    "SQLitePCLRaw — Apache License 2.0",
    "SQLite — public domain",
    "System.CommandLine — MIT licence",
    "StbImageSharp — MIT licence or Unlicense",
    "NVorbis — MIT licence",
    ".NET runtime — MIT licence",
]


def about_scene():
    def line(i, value, y):
        return label(f"Line{i}", value, 24, (0, y), (540, 40), CJK, INK)

    lines, y = [], 390
    lines.append(tlabel("MadeBy", "about.made_by", 34, (0, y), (600, 50), color=INK))
    y -= 80
    lines.append(tlabel("FontsHeading", "about.fonts", 36, (0, y), (600, 50), color="#C0571AFF"))
    for value in FONTS:
        y -= 46
        lines.append(line(len(lines), value, y))
    y -= 80
    lines.append(tlabel("LibrariesHeading", "about.libraries", 36, (0, y), (600, 50), color="#C0571AFF"))
    for value in LIBRARIES:
        y -= 44
        lines.append(line(len(lines), value, y))
    children = [
        backdrop("art/menu/bg_menu"),
        obj("Panel", [rect((600, 1060), pos=(0, -40)), image("art/ui/panel")], [
            title("about.title", y=-125, color=INK),
            obj("Credits", [rect((560, 0), pos=(0, -60))], lines),
            tlabel("Thanks", "about.thanks", 38, (0, 110), (600, 60), color=INK, anchor=(0.5, 0)),
        ]),
        back_button("closeBtn"),
    ]
    scene("about", children, [host("AboutScreen", "AboutScene", [("closeBtn", "closeBtn")])])


# ---------------------------------------------------------------- chapters

def card_hero(n):
    # Drawn in the first hero's frame; the chapter screen swaps in the chosen hero's same frame.
    frame, x, y = CARD_HEROES[n]
    w, h = CARD_SIZE
    return obj("Hero", [rect((48, 48), pos=(x - w / 2, h / 2 - y)), image(f"art/heroes/hero1/{frame}")])


def chapter_scene():
    groups = []
    for n in range(1, 7):
        col, row = (n - 1) % 2, (n - 1) // 2
        pos = (-170 + 340 * col, 300 - 330 * row)
        card = obj("CardButton", [rect((320, 230), pos=(0, 35)), image("art/ui/card_frame", raycast=True),
                                  button(f"chapter{n}Btn")], [
            obj("Art", [rect(CARD_SIZE), image(f"art/menu/chapter_{n}")], [card_hero(n)]),
        ])
        groups.append(obj(f"Chapter{n}", [rect((330, 320), pos=pos)], [
            primary(card) if n == 1 else card,
            tlabel("Name", f"chapter.name.{n}", 32, (0, -105), (320, 44), color=INK),
            # Empty until the screen fills it in: a locked or finished chapter shows no percentage.
            label("chapterProgress", "", 28, (0, -142), (200, 36), CJK, PROGRESS),
            # Shown when a locked card is pressed: what opens it, in the player's language.
            dict(label("lockHint", "", 24, (0, -142), (330, 36), CJK, REFUSED), active=False),
            obj("lockIcon", [rect((72, 72), pos=(0, 35)), image("art/ui/icon_lock", cid=f"lock{n}Image"),
                             refusal_cue(f"lock{n}Image")], active=False),
            obj("finishBadge", [rect((96, 96), pos=(130, 125)), image("art/ui/badge_finish")], active=False),
        ], oid=f"chapter{n}Group"))
    children = [
        backdrop("art/menu/bg_menu"),
        title("chapter.title"),
        # Scaled down a little so both columns stay whole on windows taller than the design.
        dict(obj("Chapters", [rect((700, 1000), pos=(0, -50))], groups), scale=[0.86, 0.86]),
        # Makes the next chapter pressed a practice; the screen writes its state into the label.
        choice_button("PracticeButton", "practiceBtn", "practiceText", (0, -565), size=(420, 90), font_size=36),
        back_button("backBtn"),
    ]
    links = [("backBtn", "backBtn"), ("practiceBtn", "practiceBtn"), ("practiceText", "practiceText")] + [
        (f"chapter{n}Group", f"chapter{n}Group") for n in range(1, 7)]
    scene("Chapter", children, [host("ChapterScreen", "ChapterScene", links)])


# ---------------------------------------------------------------- shop

def shop_scene():
    heroes = [obj(f"Character0{n}", [rect((600, 640))], [
        obj("Pedestal", [rect((320, 100), pos=(0, -200)), image("art/menu/pedestal")]),
        # Drawn at the size it is shown, so the figure stays sharp.
        obj("Figure", [rect((340, 340), pos=(0, -180), pivot=(0.5, 0)), image(f"art/heroes/hero{n}/shop")]),
        # On a plate of its own, so the white name reads over the clouds behind it.
        obj("NamePlate", [rect((320, 76), pos=(0, -290)), image("art/ui/hud_plate")]),
        tlabel("Name", f"shop.hero.{n}", 48, (0, -290), (480, 70)),
    ], active=n == 1) for n in range(1, 7)]
    children = [
        backdrop("art/menu/bg_menu"),
        title("shop.title"),
        # Under the title rather than in a corner: on a narrow root a corner plate would cover the title.
        obj("CoinPlate", [rect((200, 64), anchor=(0.5, 1), pos=(0, -196)), image("art/ui/hud_plate")], [
            obj("Icon", [rect((52, 52), pos=(-64, 0)), image("art/ui/icon_coin")]),
            label("Count", "0", 36, (26, 0), (130, 56), LATIN, WHITE, cid="coinNum", align="MiddleLeft"),
        ]),
        obj("characterContainer", [rect((600, 640), pos=(0, 110))], heroes, oid="characterContainer"),
        ui_button("LeftButton", "art/ui/btn_arrow_left", "leftBtn", (-228, 100), size=110),
        ui_button("RightButton", "art/ui/btn_arrow_right", "rightBtn", (228, 100), size=110),
        # The price is printed just above the button, with no plate, so it does not pass for a button;
        # the coin shows only beside a price, and a refused purchase shakes it red.
        obj("Cost", [rect((260, 64), pos=(0, -330)), refusal_cue("costText")], [
            obj("costCoin", [rect((48, 48), pos=(-62, 0)), image("art/ui/icon_coin")], oid="costCoin"),
            label("costText", "10", 40, (0, 0), (200, 56), CJK, INK, cid="costText"),
        ]),
        primary(wide_button("ChooseButton", "art/ui/btn_wide_green", "chooseCharBtn", "shop.choose", (0, -440),
                            size=(400, 134), font_size=56)),
        back_button("closeBtn"),
    ]
    links = [(n, n) for n in ("closeBtn", "leftBtn", "rightBtn", "chooseCharBtn", "characterContainer",
                              "coinNum", "costText", "costCoin")]
    scene("shop", children, [host("ShopScreen", "ShopScene", links)])


# ---------------------------------------------------------------- loading

def loading_scene():
    children = [
        backdrop("art/menu/bg_menu"),
        obj("Spinner", [rect((128, 128), pos=(0, 40)), image("art/menu/spinner"),
                        {"type": "Skyhop.Engine.Animation.Animator", "fields": {"controller": "anim/menu/spinner"}}]),
        tlabel("Label", "loading.text", 44, (0, -80), (480, 64)),
        obj("LoadingPage", [rect((0, 0)), {"type": "LoadingPage"}]),
    ]
    scene("loading", children, [host("LoadingScreen", "Loading")])
    write("anim/menu/spinner.controller.json", {"states": [{"name": "spin", "clip": "anim/menu/spinner"}]})
    write("anim/menu/spinner.anim.json", clip(1.2, [curve("", "rotation", [[0, 0], [1.2, -360]])], loop=True))


def options_scene():
    def row(name, term, cid, y):
        return [row_label(name + "Label", term, (-135, y)),
                choice_button(name + "Button", cid + "Btn", cid + "Text", (125, y))]

    children = [
        backdrop("art/menu/bg_menu"),
        obj("Panel", [rect((620, 900), pos=(0, -60)), image("art/ui/panel")], [
            title("options.title", y=-80, color=INK, size=56),
            *row("Timer", "options.timer", "timer", 230),
            tlabel("AssistsTitle", "options.assists", 36, (0, 110), (560, 52), color=INK),
            *row("Speed", "options.speed", "speed", 20),
            *row("Invincible", "options.invincible", "invincible", -80),
            # What an assisted play gives up, in the player's language.
            tlabel("AssistNote", "options.assist_note", 24, (0, -180), (560, 80), color=INK),
        ]),
        back_button("closeBtn"),
    ]
    links = [(n, n) for n in ("closeBtn", "timerBtn", "timerText", "speedBtn", "speedText", "invincibleBtn", "invincibleText")]
    scene("options", children, [host("OptionsScreen", "PlayOptionsScene", links)])


def board_scene():
    def row(n, y):
        return obj(f"Row{n}", [rect((560, 70), pos=(0, y))], [
            tlabel("Name", f"chapter.name.{n}", 28, (-150, 0), (240, 56), color=INK, align="MiddleLeft"),
            label("Time", "", 30, (70, 0), (170, 56), LATIN, INK),
            label("Score", "", 30, (210, 0), (130, 56), LATIN, INK),
        ])

    children = [
        backdrop("art/menu/bg_menu"),
        obj("Panel", [rect((620, 900), pos=(0, -60)), image("art/ui/panel")], [
            title("board.title", y=-80, color=INK, size=56),
            tlabel("TimeHeading", "board.best_time", 26, (70, 270), (170, 44), color=PROGRESS),
            tlabel("ScoreHeading", "board.best_score", 26, (210, 270), (130, 44), color=PROGRESS),
            obj("Rows", [rect((560, 480), pos=(0, -10))], [row(n, 210 - 84 * (n - 1)) for n in range(1, 7)],
                oid="rows"),
        ]),
        back_button("closeBtn"),
    ]
    scene("board", children, [host("BoardScreen", "BoardScene", [("closeBtn", "closeBtn"), ("rows", "rows")])])


def main():
    logo_scene()
    op_scene()
    entry_scene()
    setting_scene()
    about_scene()
    options_scene()
    board_scene()
    chapter_scene()
    shop_scene()
    loading_scene()


if __name__ == "__main__":
    main()
