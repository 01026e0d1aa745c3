#!/usr/bin/env python3
"""Writes the game's screen templates (Assets/Resources/Screens) and the scenes Main, FrontEnd and Empty."""
import json, os

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "SquadRush", "Assets")
INDIGO = [0.14, 0.16, 0.42, 1]
NAVY = [0.13, 0.15, 0.35, 1]
GREY_TEXT = [0.47, 0.5, 0.62, 1]
GREEN, GREEN_LIP = [0.2, 0.78, 0.42, 1], [0.11, 0.53, 0.27, 1]
ORANGE, ORANGE_LIP = [1, 0.56, 0.18, 1], [0.78, 0.36, 0.06, 1]
BLUE, BLUE_LIP = [0.25, 0.49, 1, 1], [0.14, 0.3, 0.75, 1]
RED, RED_LIP = [0.94, 0.3, 0.33, 1], [0.68, 0.15, 0.2, 1]
LIGHT, LIGHT_LIP = [0.9, 0.92, 0.97, 1], [0.72, 0.75, 0.85, 1]
TEAL, TEAL_LIP = [0.13, 0.68, 0.78, 1], [0.06, 0.44, 0.53, 1]
AUDIO_ON = ("Sound: On", "Music: On")


def rect(amin, amax, pos=(0, 0), size=(0, 0), pivot=(0.5, 0.5)):
    return {"type": "RectTransform", "AnchorMin": list(amin), "AnchorMax": list(amax), "Pivot": list(pivot),
            "AnchoredPosition": list(pos), "SizeDelta": list(size)}


def stretch():
    return rect((0, 0), (1, 1))


def at(anchor, pos, size, pivot=(0.5, 0.5)):
    return rect(anchor, anchor, pos, size, pivot)


def image(color, shape="Rectangle", **kw):
    d = {"type": "Image", "Color": color, "Shape": shape}
    d.update(kw)
    return d


def text(value, size, color, font="Lato-Black", **kw):
    d = {"type": "Text", "Value": value, "FontSize": size, "Color": color, "Font": font, "Alignment": "MiddleCenter", "Wrap": False}
    d.update(kw)
    return d


def motion(period, phase=0.0, scale=0.0, offset=(0, 0), alpha=0.0, pop_in=0.0):
    """A looping swing of scale, position and alpha on the unscaled clock, with an optional pop-in when shown."""
    d = {"type": "LoopingMotion", "_period": period}
    for key, value, rest in (("_phase", phase, 0.0), ("_scale", scale, 0.0), ("_alpha", alpha, 0.0), ("_popIn", pop_in, 0.0)):
        if value != rest:
            d[key] = value
    if tuple(offset) != (0, 0):
        d["_offset"] = list(offset)
    return d


def obj(name, components, children=None, active=True):
    d = {"name": name, "components": components}
    if children:
        d["children"] = children
    if not active:
        d["active"] = False
    return d


def stack(name, children, split_at=0, pad=(0, 0, 0), spacing=24, max_spacing=None, split_aspect=1.5, column_gap=60,
          rect_=None, components=(), align_top=False):
    """Stacks the point-anchored children top to bottom and fits them into any shape (see StackLayout);
    children with spread anchors (backdrops, ribbons) keep their anchors. With split_at, a wide rectangle puts
    the children from that index on in a second column."""
    layout = {"type": "StackLayout", "PaddingTop": pad[0], "PaddingBottom": pad[1], "PaddingSides": pad[2],
              "Spacing": spacing, "MaxSpacing": spacing if max_spacing is None else max_spacing}
    if split_at:
        layout.update({"SplitAt": split_at, "SplitAspect": split_aspect, "ColumnGap": column_gap})
    if align_top:
        layout["AlignTop"] = True
    return obj(name, [rect_ or stretch(), layout] + list(components), children)


def columns(name, left, right, **kw):
    """A stack that stands in one column when tall and splits into left and right columns when wide."""
    return stack(name, left + right, split_at=len(left), **kw)


def group(name, size, children, components=()):
    """A fixed-size item for a stack, holding children laid out inside it."""
    return obj(name, [at((0.5, 0.5), (0, 0), size)] + list(components), children)


def ribbon(label, color, lip, card_width, width=700, height=160):
    """The coloured ribbon across a card's top edge, half above it."""
    return obj("Ribbon", [rect((0, 1), (1, 1), (0, 0), (width - card_width, height)), image(color, "Pill", ShadowColor=lip, ShadowOffset=[0, -14], ShadowSoftness=2)], [
        obj("Label", [stretch(), text(label, 72, [1, 1, 1, 1], ShadowColor=[0, 0, 0, 0.25], ShadowOffset=[0, -5])])])


def card(size, ribbon_args, body, tweener):
    """A white card: a ribbon over its top edge and its body stacked below it. Put it in a fitting stack."""
    return stack("Panel", [ribbon(*ribbon_args[:3], size[0], *ribbon_args[3:])] + body, pad=(120, 70, 40), spacing=26, max_spacing=60, rect_=at((0.5, 0.5), (0, 0), size),
                 components=[image([1, 1, 1, 1], "Rounded", CornerRadius=64, ShadowColor=[0, 0, 0, 0.5], ShadowOffset=[0, -26], ShadowSoftness=50),
                             tweener])


# Room around a fitted card: above it for its ribbon, and a margin on the other sides.
FIT_LAYOUT = {"type": "StackLayout", "PaddingTop": 110, "PaddingBottom": 40, "PaddingSides": 40, "Spacing": 0, "MaxSpacing": 0}


def fitted(name, dim, panel, active=True):
    """A full-screen layer: a dimmed backdrop, and a card scaled to fit whatever the window's shape."""
    return obj(name, [stretch(), FIT_LAYOUT], [obj("Dim", [stretch(), image(dim)]), panel], active=active)


def caption(name, value):
    return obj(name, [at((0.5, 0.5), (0, 0), (700, 56)), text(value, 42, GREY_TEXT)])


def button(name, label, target, method, pos, size, color, lip, font_size, anchor=(0.5, 0.5), text_color=(1, 1, 1, 1)):
    return {"template": "UI/PillButton", "name": name,
            "params": {"label": label, "target": {"ref": target}, "method": method, "pos": list(pos), "size": list(size),
                       "color": color, "lip": lip, "fontSize": font_size, "anchor": list(anchor), "textColor": list(text_color)}}


def backdrop():
    return obj("Backdrop", [stretch(), image(INDIGO)], [
        obj("Glow A", [at((1, 1), (-60, -260), (900, 900)), image([0.36, 0.3, 0.85, 0.55], "Pill", RaycastTarget=False)]),
        obj("Glow B", [at((0, 0), (80, 360), (1100, 1100)), image([0.1, 0.5, 0.9, 0.35], "Pill", RaycastTarget=False)]),
        obj("Glow C", [at((0.5, 0.5), (0, -40), (700, 700)), image([1, 1, 1, 0.05], "Pill", RaycastTarget=False)]),
    ])


def screen_root(name, script, depth, fields, tweener, children):
    comps = [stretch(), {"type": "Canvas"}, {"type": "CanvasGroup"}, dict({"type": script, "_uguiScreenDepth": depth}, **fields)]
    comps += tweener
    return {"template": "Screens/" + name, "root": {"name": script, "components": comps, "children": children, "active": False}}


def fade(tin=0.25, tout=0.15, move=(0, 0), hold=True):
    d = {"type": "ScreenTweener", "_tweenInDuration": tin, "_tweenOutDuration": tout, "_holdShow": hold}
    if move != (0, 0):
        d["_moveOffset"] = list(move)
    return [d]


def runner(x, y, color, scale=1.0):
    """A little squad member drawn from pills: body and head."""
    w = 70 * scale
    return obj("Runner", [at((0.5, 0.5), (x, y), (w, w * 1.9)), image([0, 0, 0, 0], RaycastTarget=False)], [
        obj("Body", [at((0.5, 0), (0, w * 0.55), (w, w * 1.1)), image(color, "Pill", RaycastTarget=False,
                                                                           ShadowColor=[0.02, 0.03, 0.15, 0.35], ShadowOffset=[0, -8], ShadowSoftness=10)]),
        obj("Head", [at((0.5, 1), (0, -w * 0.36), (w * 0.72, w * 0.72)), image(color, "Pill", RaycastTarget=False)]),
    ])


GOLD, GOLD_LIP, GOLD_INK = [1, 0.78, 0.16, 1], [0.85, 0.55, 0.05, 1], [0.6, 0.38, 0.02, 1]
WHITE = [1, 1, 1, 1]


def coin(name, anchor, pos, size, font_size=None):
    """A gold coin with a "$", as on the progress bar's goal."""
    return obj(name, [at(anchor, pos, (size, size)), image(GOLD, "Pill", RaycastTarget=False, OutlineWidth=max(3, size // 14), OutlineColor=[1, 0.93, 0.6, 1])], [
        obj("Glyph", [stretch(), text("$", font_size or int(size * 0.55), GOLD_INK)])])


def pop(size=0.35, duration=0.3):
    return {"type": "Pop", "_size": size, "_duration": duration}


# Where the in-game screen's bar and caption live: a group the window fits, so they hold at any UI scale.
HUD = "Safe/Top/Bar/"


def hud_gold():
    """The level's collected gold in the top right corner, level with the pause button, popping on each gain."""
    return obj("Gold", [at((1, 1), (-30, -44), (190, 76), (1, 1)),
                        image([0.05, 0.06, 0.2, 0.72], "Pill", RaycastTarget=False),
                        pop(0.4, 0.3),
                        {"type": "GoldCounter", "_text": {"ref": "Safe/Gold/Count#Text"}, "_pop": {"ref": "Safe/Gold#Pop"}}], [
        coin("Coin", (0, 0.5), (38, 0), 58),
        obj("Count", [rect((0, 0), (1, 1), (38, 0), (-84, 0)), text("0", 50, WHITE, Alignment="MiddleCenter")]),
    ])


LILAC, LILAC_LIP = [0.7, 0.55, 1, 1], [0.46, 0.32, 0.8, 1]


def hud_ghost():
    """How far ahead of (or behind) the level's best run the squad is, in the top row after the pause button."""
    return obj("Ghost", [at((0, 1), (160, -44), (350, 76), (0, 1)),
                         image([0.05, 0.06, 0.2, 0.72], "Pill", RaycastTarget=False)], [
        obj("Icon", [at((0, 0.5), (38, 0), (58, 58)), image(LILAC, "Pill", RaycastTarget=False, OutlineWidth=4, OutlineColor=[0.88, 0.82, 1, 1])], [
            runner(0, -2, [1, 1, 1, 0.9], 0.32)]),
        obj("Lead", [rect((0, 0), (1, 1), (36, 0), (-92, 0)), text("EVEN", 40, WHITE, Alignment="MiddleCenter")]),
    ], active=False)


def reward_card():
    """The level-complete card's banked gold: "+N" on a coin pill, the bonus sticker and the new total."""
    return [
        obj("Reward", [at((0.5, 1), (0, -392), (560, 124), (0.5, 1)),
                       image([1, 0.96, 0.82, 1], "Pill", RaycastTarget=False, OutlineWidth=6, OutlineColor=GOLD),
                       pop(0.18, 0.35)], [
            coin("Coin", (0, 0.5), (74, 0), 96),
            obj("Amount", [rect((0, 0), (1, 1), (58, 0), (-150, 0)), text("+0", 86, GOLD_INK)]),
            obj("Bonus", [at((1, 1), (-10, 22), (250, 72)), image(ORANGE, "Pill", RaycastTarget=False, ShadowColor=ORANGE_LIP, ShadowOffset=[0, -8], ShadowSoftness=2),
                          motion(1.2, scale=0.05, pop_in=0.4)], [
                obj("Label", [stretch(), text("+0 BONUS", 40, WHITE)])], active=False),
        ]),
        obj("Total", [at((0.5, 1), (0, -532), (780, 70), (0.5, 1)), text("TOTAL 0", 46, GREY_TEXT)]),
    ]


def totals():
    """The front end's totals along the top edge, whatever its width: the gold held and the level PLAY starts."""
    return obj("Totals", [rect((0, 1), (1, 1), (0, -40), (-80, 104), (0.5, 1)),
                          {"type": "FrontEndTotals", "_goldText": {"ref": "Safe/Totals/Gold/Count#Text"},
                           "_levelText": {"ref": "Safe/Totals/Level/Label#Text"}, "_goldPop": {"ref": "Safe/Totals/Gold#Pop"}}], [
        # Each pill keeps to its own edge, so the two stay apart however narrow the window is in canvas units.
        obj("Gold", [at((0, 0.5), (10, 0), (300, 96), (0, 0.5)), image([0.05, 0.06, 0.2, 0.55], "Pill", RaycastTarget=False), pop(0.25, 0.3)], [
            coin("Coin", (0, 0.5), (48, 0), 76),
            obj("Count", [rect((0, 0), (1, 1), (42, 0), (-110, 0)), text("0", 58, WHITE)]),
        ]),
        obj("Level", [at((1, 0.5), (-10, 0), (300, 96), (1, 0.5)), image([0.05, 0.06, 0.2, 0.55], "Pill", RaycastTarget=False)], [
            obj("Label", [stretch(), text("LEVEL 1", 52, WHITE)]),
        ]),
    ])


def shop_button():
    return button("Shop", "SHOP", "Shop#ShopPanel", "OnBtnShopPressed", (0, 0), (480, 130), ORANGE, ORANGE_LIP, 52)


def shop_offer(name, upgrade, title, detail, y, icon):
    base = "Shop/Panel/" + name
    buy = button("Buy", "0", base + "#ShopOffer", "OnBtnBuyPressed", (-150, 14), (240, 120), GREEN, GREEN_LIP, 56, anchor=(1, 0.5))
    buy["params"]["pos"] = [-150, 14]
    return obj(name, [at((0.5, 1), (0, y), (820, 260), (0.5, 1)), image([0.94, 0.95, 0.99, 1], "Rounded", CornerRadius=44),
                      {"type": "ShopOffer", "_upgrade": upgrade, "_levelText": {"ref": base + "/Level#Text"},
                       "_priceText": {"ref": base + "/Buy/Label#Text"}, "_needText": {"ref": base + "/Need#Text"},
                       "_button": {"ref": base + "/Buy#Button"}, "_buttonImage": {"ref": base + "/Buy#Image"},
                       "_levelFill": {"ref": base + "/Bar/Fill#Image"}}], [
        obj("Icon", [at((0, 0.5), (100, 20), (130, 130)), image(BLUE, "Pill", RaycastTarget=False)], [icon]),
        # Title and detail keep clear of the buy button on the right and of each other.
        obj("Title", [rect((0, 1), (1, 1), (190, -40), (-480, 64), (0, 1)), text(title, 54, NAVY, Alignment="MiddleLeft")]),
        obj("Detail", [rect((0, 1), (1, 1), (190, -108), (-480, 80), (0, 1)), text(detail, 34, GREY_TEXT, "Lato-Bold", Alignment="UpperLeft", Wrap=True, LineSpacing=1.1)]),
        obj("Bar", [rect((0, 0), (0, 0), (190, 42), (200, 22), (0, 0.5)), image([0.82, 0.84, 0.92, 1], "Pill", RaycastTarget=False)], [
            obj("Fill", [rect((0, 0), (0, 1), pivot=(0, 0.5)), image(GOLD, "Pill", RaycastTarget=False)])]),
        obj("Level", [rect((0, 0), (0, 0), (405, 42), (120, 50), (0, 0.5)), text("0 / 10", 36, GREY_TEXT, Alignment="MiddleLeft")]),
        dict(buy, children=[coin("Coin", (0, 0.5), (42, 0), 60)]),
        obj("Need", [at((1, 0), (-150, 38), (260, 46)), text("NEED 0 MORE", 30, RED)], active=False),
    ])


def shop_panel():
    """The shop card over the front end: the gold held and the two upgrades, each bought with gold."""
    starter_icon = runner(0, -4, [1, 1, 1, 1], 0.6)
    percent_icon = obj("Glyph", [stretch(), text("%", 76, WHITE)])
    # Fitted to the window like the other cards; its own rows keep their places inside it.
    return obj("Shop", [stretch(), FIT_LAYOUT, {"type": "ShopPanel", "_goldText": {"ref": "Shop/Panel/Gold/Count#Text"},
                                                "_offers": [{"ref": "Shop/Panel/Starters#ShopOffer"}, {"ref": "Shop/Panel/Bonus#ShopOffer"}]}], [
        obj("Dim", [stretch(), image([0.02, 0.02, 0.08, 0.72])]),
        obj("Panel", [at((0.5, 0.5), (0, 0), (900, 940)),
                      image([1, 1, 1, 1], "Rounded", CornerRadius=64, ShadowColor=[0, 0, 0, 0.5], ShadowOffset=[0, -26], ShadowSoftness=50),
                      {"type": "ScreenTweener", "_holdShow": False, "_fade": False, "_hiddenScale": 0.85, "_tweenInDuration": 0.3}], [
            obj("Ribbon", [at((0.5, 1), (0, 0), (700, 160)), image(ORANGE, "Pill", ShadowColor=ORANGE_LIP, ShadowOffset=[0, -14], ShadowSoftness=2)], [
                obj("Label", [stretch(), text("SHOP", 74, WHITE, ShadowColor=[0, 0, 0, 0.25], ShadowOffset=[0, -5])])]),
            obj("Gold", [at((0.5, 1), (0, -104), (320, 84), (0.5, 1)), image([1, 0.96, 0.82, 1], "Pill", RaycastTarget=False)], [
                coin("Coin", (0, 0.5), (46, 0), 70),
                obj("Count", [rect((0, 0), (1, 1), (40, 0), (-100, 0)), text("0", 56, GOLD_INK)]),
            ]),
            shop_offer("Starters", "STARTERS", "STARTERS", "One more runner at the start of every level.", -212, starter_icon),
            shop_offer("Bonus", "BONUS", "BONUS", "10% more gold banked at every win.", -490, percent_icon),
            button("Close", "CLOSE", "Shop#ShopPanel", "OnBtnCloseShopPressed", (0, 100), (520, 120), LIGHT, LIGHT_LIP, 54,
                   anchor=(0.5, 0), text_color=NAVY),
        ]),
    ], active=False)


LOCK_GREY = [0.62, 0.64, 0.74, 1]


def level_row():
    """One row of the level list: the level's badge, title and progress, and its PLAY / REPLAY button (a padlock while locked)."""
    me = ".#LevelListRow"
    play = button("Play", "REPLAY", me, "OnBtnPlayPressed", (-140, 4), (240, 104), GREEN, GREEN_LIP, 40, anchor=(1, 0.5))
    return {"template": "Level Row", "root": {"name": "Level Row", "components": [
        at((0.5, 1), (0, 0), (800, 150), (0.5, 1)),
        image([0.94, 0.95, 0.99, 1], "Rounded", CornerRadius=44, RaycastTarget=False),
        {"type": "LevelListRow", "_numberText": {"ref": "Badge/Number#Text"}, "_titleText": {"ref": "Title#Text"},
         "_detailText": {"ref": "Detail#Text"}, "_badge": {"ref": "Badge#Image"}, "_button": {"ref": "Play#Button"},
         "_buttonText": {"ref": "Play/Label#Text"}, "_lock": {"ref": "Lock"}}], "children": [
        obj("Badge", [at((0, 0.5), (80, 0), (104, 104)), image(BLUE, "Pill", RaycastTarget=False)], [
            obj("Number", [stretch(), text("1", 52, WHITE)])]),
        obj("Title", [rect((0, 0.5), (1, 0.5), (160, -8), (-420, 74), (0, 0)), text("LEVEL 1", 50, NAVY, Alignment="LowerLeft")]),
        obj("Detail", [rect((0, 0.5), (1, 0.5), (160, -8), (-420, 50), (0, 1)), text("NOT WON YET", 32, GREY_TEXT, "Lato-Bold", Alignment="UpperLeft")]),
        play,
        obj("Lock", [at((1, 0.5), (-140, 0), (80, 96))], [
            obj("Shackle", [at((0.5, 1), (0, -26), (52, 60)), image([0, 0, 0, 0], "Pill", RaycastTarget=False, OutlineWidth=11, OutlineColor=LOCK_GREY)]),
            obj("Body", [at((0.5, 0), (0, 28), (80, 56)), image(LOCK_GREY, "Rounded", CornerRadius=14, RaycastTarget=False)], [
                obj("Hole", [at((0.5, 0.5), (0, 0), (16, 26)), image([0.94, 0.95, 0.99, 1], "Pill", RaycastTarget=False)])]),
        ], active=False),
    ]}}


def levels_panel():
    """The level list over the front end: every level of the build, scrolled to the current one."""
    me = "Levels#LevelListPanel"
    rows = obj("Rows", [stretch(), {"type": "VerticalScrollingPooledList", "_owner": {"ref": me},
                                    "_listElementUIPrefab": {"template": "Screens/Level Row"}, "_listElementUIPoolSize": 10,
                                    "_listElementSpacing": 18, "_listElementAllocPadding": 1,
                                    "_listPadding": {"Left": 10, "Right": 10, "Top": 10, "Bottom": 10}}])
    panel = card((900, 1300), ("LEVELS", TEAL, TEAL_LIP), [
        obj("Summary", [at((0.5, 0.5), (0, 0), (700, 64)), text("1 OF 1 REACHED", 42, GREY_TEXT)]),
        group("List", (820, 820), [rows], components=[image([0.86, 0.88, 0.95, 1], "Rounded", CornerRadius=48, RaycastTarget=False)]),
        button("Close", "CLOSE", me, "OnBtnCloseLevelsPressed", (0, 0), (520, 120), LIGHT, LIGHT_LIP, 54, text_color=NAVY),
    ], {"type": "ScreenTweener", "_holdShow": False, "_fade": False, "_hiddenScale": 0.85, "_tweenInDuration": 0.3})
    levels = fitted("Levels", [0.02, 0.02, 0.08, 0.72], panel, active=False)
    levels["components"] += [{"type": "LevelListPanel", "_list": {"ref": "Levels/Panel/List/Rows#VerticalScrollingPooledList"},
                              "_summaryText": {"ref": "Levels/Panel/Summary#Text"}, "_layer": {"ref": "Levels#DpadLayer"}},
                             {"type": "DpadLayer", "_depth": 1}]
    return levels


def layer(panel_obj, initial=None):
    """Makes a panel a layer of D-pad navigation: while it is open only its buttons take the focus."""
    d = {"type": "DpadLayer", "_depth": 1}
    if initial:
        d["_initialFocus"] = {"ref": initial}
    panel_obj["components"].append(d)
    return panel_obj


ACCESS_KEYS = [("Steer Left", "STEER LEFT: A", "OnBtnSteerLeftPressed"), ("Steer Right", "STEER RIGHT: D", "OnBtnSteerRightPressed"),
               ("Confirm", "CONFIRM: SPACE", "OnBtnConfirmPressed"), ("Back", "BACK: BACKSPACE", "OnBtnBackPressed")]
ACCESS_PADS = [("Pad Confirm", "PAD CONFIRM: PAD BOTTOM", "OnBtnPadConfirmPressed"), ("Pad Back", "PAD BACK: PAD RIGHT", "OnBtnPadBackPressed")]
ACCESS_SWITCHES = [("Palette", "PALETTE: STANDARD", "OnBtnPalettePressed", "_paletteText"), ("Motion", "REDUCED MOTION: OFF", "OnBtnMotionPressed", "_motionText"),
                   ("Captions", "CAPTIONS: OFF", "OnBtnCaptionsPressed", "_captionsText"), ("Scale", "UI SCALE: 100%", "OnBtnScalePressed", "_scaleText")]


def access_panel():
    """The accessibility card over the settings: a key-capture row per key and gamepad button, a line saying what a
    press did, and the palette, motion, captions and scale switches. It fills the window, one column when tall and
    two when wide."""
    me = "Access#AccessPanel"
    base = "Access/Panel/"
    def row(name, label, method, color=TEAL, lip=TEAL_LIP):
        return button(name, label, me, method, (0, 0), (760, 112), color, lip, 46)
    left = [caption("Keys Caption", "KEYS")] + [row(n, l, m) for n, l, m in ACCESS_KEYS] + \
           [caption("Pad Caption", "GAMEPAD")] + [row(n, l, m) for n, l, m in ACCESS_PADS] + \
           [obj("Message", [at((0.5, 0.5), (0, 0), (780, 104)), text("Choose a row to change it.", 36, NAVY, "Lato-Bold", Wrap=True, LineSpacing=1.1)])]
    right = [caption("Display Caption", "DISPLAY")] + [row(n, l, m, BLUE, BLUE_LIP) for n, l, m, _ in ACCESS_SWITCHES] + [
        button("Reset Keys", "RESET KEYS", me, "OnBtnResetKeysPressed", (0, 0), (760, 112), ORANGE, ORANGE_LIP, 46),
        button("Close", "CLOSE", me, "OnBtnCloseAccessPressed", (0, 0), (520, 112), LIGHT, LIGHT_LIP, 50, text_color=NAVY)]
    ribbon_ = obj("Ribbon", [rect((0.2, 1), (0.8, 1), (0, 0), (0, 150)), image(INDIGO, "Pill", ShadowColor=NAVY, ShadowOffset=[0, -14], ShadowSoftness=2)], [
        obj("Label", [stretch(), text("ACCESSIBILITY", 64, [1, 1, 1, 1], ShadowColor=[0, 0, 0, 0.25], ShadowOffset=[0, -5])])])
    panel = stack("Panel", [ribbon_] + left + right, split_at=1 + len(left), pad=(110, 50, 40), spacing=14, max_spacing=40, split_aspect=1.2, column_gap=60,
                  rect_=rect((0, 0), (1, 1), (0, -35), (-80, -150)),
                  components=[image([1, 1, 1, 1], "Rounded", CornerRadius=64, ShadowColor=[0, 0, 0, 0.5], ShadowOffset=[0, -26], ShadowSoftness=50),
                              {"type": "ScreenTweener", "_holdShow": False, "_fade": False, "_hiddenScale": 0.9, "_tweenInDuration": 0.25}])
    fields = {"type": "AccessPanel", "_messageText": {"ref": base + "Message#Text"},
              "_keyTexts": [{"ref": base + n + "/Label#Text"} for n, _, _ in ACCESS_KEYS],
              "_padTexts": [{"ref": base + n + "/Label#Text"} for n, _, _ in ACCESS_PADS]}
    for n, _, _, field in ACCESS_SWITCHES:
        fields[field] = {"ref": base + n + "/Label#Text"}
    access = obj("Access", [stretch(), fields, {"type": "DpadLayer", "_depth": 2, "_initialFocus": {"ref": base + "Steer Left#Button"}}],
                 [obj("Dim", [stretch(), image([0.02, 0.02, 0.08, 0.8])]), panel], active=False)
    return access


def captions():
    """Captions of the sound cues along the bottom of every screen, newest at the bottom; over the screens, under the focus ring."""
    lines = [obj("Line " + str(i + 1), [at((0.5, 0), (0, 48 + 82 * i), (640, 70), (0.5, 0)),
                                         image([0.02, 0.03, 0.12, 0.82], "Pill", RaycastTarget=False, OutlineWidth=3, OutlineColor=[1, 1, 1, 0.35])], [
        obj("Label", [stretch(), text("", 40, [1, 1, 1, 1], "Lato-Bold")])], active=False) for i in range(3)]
    return obj("Captions", [stretch(), {"type": "Canvas", "SortingOrder": 90},
                            {"type": "Captions", "_lines": [{"ref": "UI/Captions/Line " + str(i + 1)} for i in range(3)],
                             "_texts": [{"ref": "UI/Captions/Line " + str(i + 1) + "/Label#Text"} for i in range(3)]}], lines)


def endless_offer():
    """Endless play and the daily level, side by side in the hint's place once the campaign's last level is won (the
    front end's "Safe#EndlessOffer" shows the row and hides the hint)."""
    me = "Safe#EndlessOffer"
    row = group("Endless", (860, 230), [
        button("Endless", "ENDLESS", me, "OnBtnEndlessPressed", (-215, 40), (400, 140), ORANGE, ORANGE_LIP, 56),
        obj("Best", [at((0.5, 0.5), (-215, -72), (400, 56)), text("FIRST RUN", 36, [0.8, 0.84, 1, 1], "Lato-Bold")]),
        button("Daily", "DAILY", me, "OnBtnDailyPressed", (215, 40), (400, 140), BLUE, BLUE_LIP, 56),
        obj("Today", [at((0.5, 0.5), (215, -72), (400, 56)), text("NEW TODAY", 36, [0.8, 0.84, 1, 1], "Lato-Bold")]),
    ])
    row["active"] = False
    offer = {"type": "EndlessOffer", "_row": {"ref": "Safe/Column/Endless"}, "_hint": {"ref": "Safe/Column/Hint"},
             "_bestText": {"ref": "Safe/Column/Endless/Best#Text"}, "_dailyText": {"ref": "Safe/Column/Endless/Today#Text"}}
    return row, offer


def front_end():
    me = ".#ScreenFrontEnd"
    crowd = []
    for i, (x, y, s) in enumerate([(-210, 20, 0.9), (-95, 60, 1.0), (20, 10, 1.15), (140, 55, 1.0), (245, 15, 0.85),
                                   (-150, -80, 0.95), (-30, -95, 1.1), (95, -70, 1.0), (205, -100, 0.9)]):
        r = runner(x, y, [0.25, 0.55, 1, 1] if i != 2 else [1, 0.78, 0.16, 1], s)
        r["name"] = "Runner " + str(i + 1)
        r["components"].append(motion(0.55, phase=0.37 * i, offset=(0, 10)))
        crowd.append(r)
    # Tall windows stack these in one column; wide ones put the title and the crowd beside the buttons.
    left = [
        group("Header", (1000, 300), [
            obj("Title", [at((0.5, 1), (0, 0), (1000, 190), (0.5, 1)),
                          text("SQUAD RUSH", 150, [1, 1, 1, 1], ShadowColor=[0.02, 0.03, 0.15, 0.45], ShadowOffset=[0, -7])]),
            obj("Tagline", [at((0.5, 0), (0, 0), (1000, 70), (0.5, 0)), text("GATHER  -  BREAK  -  WIN", 50, [0.66, 0.72, 1, 1])]),
        ]),
        obj("Crowd", [at((0.5, 0.5), (0, 0), (700, 420)), image([1, 1, 1, 0.08], "Rounded", CornerRadius=60, RaycastTarget=False)], crowd),
    ]
    endless, offer = endless_offer()
    right = [
        obj("Hint", [at((0.5, 0.5), (0, 0), (860, 120)),
                     text("Steer your squad, pick up runners and smash through the walls to reach the chest.", 42,
                          [0.8, 0.84, 1, 1], "Lato-Bold", Wrap=True, LineSpacing=1.15)]),
        endless,
        group("Play", (760, 250), [
            obj("Glow", [stretch(), image([0.55, 1, 0.7, 0.45], "Pill", RaycastTarget=False), motion(1.3, scale=0.07, alpha=0.9)]),
            button("Start", "PLAY", me, "OnBtnStartPressed", (0, 8), (720, 210), GREEN, GREEN_LIP, 96),
        ]),
        button("Levels", "LEVELS", "Levels#LevelListPanel", "OnBtnLevelsPressed", (0, 0), (480, 130), TEAL, TEAL_LIP, 52),
        button("Settings", "SETTINGS", me, "OnBtnSettingsPressed", (0, 0), (480, 130), BLUE, BLUE_LIP, 52),
        shop_button(),
    ]
    # The totals run along the top edge; the column keeps clear of them.
    safe = obj("Safe", [stretch(), offer], [totals(), columns("Column", left, right, pad=(170, 60, 50), spacing=32, max_spacing=150, column_gap=80)])
    panel = card((900, 1220), ("SETTINGS", BLUE, BLUE_LIP), [
        caption("Audio Caption", "AUDIO"),
        button("Sound", AUDIO_ON[0], me, "OnBtnSoundPressed", (0, 0), (700, 140), TEAL, TEAL_LIP, 60),
        button("Music", AUDIO_ON[1], me, "OnBtnMusicPressed", (0, 0), (700, 140), TEAL, TEAL_LIP, 60),
        caption("Vibrate Caption", "GAME"),
        # Vibration and the ghost of the best run side by side, so the card is no taller than it was.
        group("Switches", (700, 140), [
            button("Vibrate", "Vibrate: On", me, "OnBtnVibratePressed", (-178, 0), (344, 140), GREEN, GREEN_LIP, 46),
            button("Ghost", "Ghost: On", me, "OnBtnGhostPressed", (178, 0), (344, 140), LILAC, LILAC_LIP, 46),
        ]),
        caption("Access Caption", "ACCESSIBILITY"),
        button("Access", "KEYS AND DISPLAY", "Access#AccessPanel", "OnBtnAccessPressed", (0, 0), (700, 140), INDIGO, NAVY, 56),
        caption("Reset Caption", "PROGRESS"),
        button("Reset", "RESET GAME", me, "OnBtnResetGamePressed", (0, 0), (700, 140), ORANGE, ORANGE_LIP, 60),
        button("Close", "CLOSE", me, "OnBtnCloseSettingsPressed", (0, 0), (520, 120), LIGHT, LIGHT_LIP, 54, text_color=NAVY),
    ], {"type": "ScreenTweener", "_holdShow": False, "_fade": False, "_hiddenScale": 0.85, "_tweenInDuration": 0.3})
    settings = layer(fitted("Settings", [0.02, 0.02, 0.08, 0.72], panel, active=False), "Settings/Panel/Sound#Button")
    return screen_root("Screen Front End", "ScreenFrontEnd", 0,
                       {"_settingsPanel": {"ref": "Settings"}, "_vibrateText": {"ref": "Settings/Panel/Switches/Vibrate/Label#Text"},
                        "_soundText": {"ref": "Settings/Panel/Sound/Label#Text"}, "_musicText": {"ref": "Settings/Panel/Music/Label#Text"},
                        "_ghostText": {"ref": "Settings/Panel/Switches/Ghost/Label#Text"},
                        "_shopPanel": {"ref": "Shop#ShopPanel"}, "_levelsPanel": {"ref": "Levels#LevelListPanel"},
                        "_accessPanel": {"ref": "Access#AccessPanel"},
                        "_initialFocus": {"ref": "Safe/Column/Play/Start#Button"}, "_isDpadScrollingVertical": True,
                        "_screenSafeRect": {"ref": "Safe#RectTransform"}, "_nameForAnalytics": "FrontEnd"},
                       fade(0.3, 0.2, (0, -60)), [backdrop(), safe, settings, layer(shop_panel(), "Shop/Panel/Close#Button"), levels_panel(),
                                                  access_panel()])


def pause_icon():
    """Two bars on a round light button."""
    return [obj("Bar " + str(i + 1), [at((0.5, 0.5), (dx, 0), (16, 44)), image(NAVY, "Pill", RaycastTarget=False)]) for i, dx in enumerate((-13, 13))]


def game():
    pause = obj("Pause", [at((0, 1), (30, -30), (104, 104), (0, 1)),
                          image([1, 1, 1, 0.92], "Pill", ShadowColor=[0.02, 0.03, 0.15, 0.3], ShadowOffset=[0, -8], ShadowSoftness=12),
                          {"type": "Button", "OnClick": {"Calls": [{"Target": {"ref": ".#ScreenGame"}, "Method": "OnBtnPausePressed"}]}}],
                pause_icon())
    # The bar with its dots and the caption below it, one group as wide as the bar's dots reach.
    bar = group("Bar", (820, 430), [
        obj("Progress", [at((0.5, 1), (0, -150), (720, 60), (0.5, 1)),
                         {"type": "Slider", "Interactable": False, "FillRect": {"ref": HUD + "Progress/Fill"}, "Value": 0.05}], [
            obj("Track", [stretch(), image([1, 1, 1, 0.9], "Pill", RaycastTarget=False, ShadowColor=[0.02, 0.03, 0.15, 0.3],
                                           ShadowOffset=[0, -8], ShadowSoftness=14)]),
            obj("Fill", [rect((0, 0), (0.05, 1), pivot=(0, 0.5), size=(0, 0)), image(GREEN, "Pill", RaycastTarget=False)], [
                obj("Shine", [rect((0, 0.5), (1, 1), (0, -4), (-24, -10)), image([1, 1, 1, 0.25], "Pill", RaycastTarget=False)])]),
            obj("Start Dot", [at((0, 0.5), (0, 0), (84, 84)), image(BLUE, "Pill", RaycastTarget=False, OutlineWidth=7, OutlineColor=[1, 1, 1, 1])]),
            obj("Goal Dot", [at((1, 0.5), (0, 0), (96, 96)), image([1, 0.78, 0.16, 1], "Pill", RaycastTarget=False, OutlineWidth=7, OutlineColor=[1, 1, 1, 1])], [
                obj("Star", [stretch(), text("$", 50, [0.6, 0.38, 0.02, 1])])]),
        ]),
        # The caption sits on a dark pill of its own, so it reads over whatever the scene shows behind it; below the
        # bar's place and above where the squad stands in the intro, in any window shape.
        obj("Level Text", [at((0.5, 1), (0, -250), (760, 180), (0.5, 1)),
                           image([0.04, 0.05, 0.18, 0.62], "Pill", RaycastTarget=False),
                           text("Level 1", 130, [1, 1, 1, 1], ShadowColor=[0.02, 0.03, 0.2, 0.9], ShadowOffset=[0, -8]),
                           motion(2.0, scale=0.03, pop_in=0.45)]),
    ])
    ftue = obj("Ftue", [at((0.5, 0.5), (0, 0), (840, 250)), motion(1.2, pop_in=0.35)], [
            obj("Pill", [at((0.5, 0), (0, 0), (840, 140), (0.5, 0)), image([0.05, 0.06, 0.2, 0.72], "Pill"), motion(1.2, scale=0.03)], [
                obj("Label", [stretch(), text("HOLD AND DRAG TO STEER", 56, [1, 1, 1, 1])])]),
            obj("Arrows", [at((0.5, 1), (0, 0), (600, 90), (0.5, 1))], [
                obj("Left", [at((0, 0.5), (40, 0), (90, 90)), image([1, 1, 1, 0.95], "Pill", RaycastTarget=False)], [
                    obj("Glyph", [stretch(), text("<", 64, NAVY)])]),
                obj("Track", [rect((0, 0.5), (1, 0.5), (0, 0), (-260, 14)), image([1, 1, 1, 0.55], "Pill", RaycastTarget=False)]),
                obj("Right", [at((1, 0.5), (-40, 0), (90, 90)), image([1, 1, 1, 0.95], "Pill", RaycastTarget=False)], [
                    obj("Glyph", [stretch(), text(">", 64, NAVY)])]),
                # A thumb sliding along the track, side to side.
                obj("Knob", [at((0.5, 0.5), (0, 0), (66, 66)),
                             image(BLUE, "Pill", RaycastTarget=False, OutlineWidth=6, OutlineColor=[1, 1, 1, 1]),
                             motion(1.6, offset=(150, 0))]),
            ]),
        ], active=False)
    safe = obj("Safe", [stretch()], [
        pause,
        # In the top right corner, level with the pause button, shown beside the caption.
        hud_gold(),
        # Level with the pause button, after it, while the level's best run is shown as a ghost.
        hud_ghost(),
        # The bar and the caption along the top, clear of the corner pills, fitted to the window's width and to the top
        # 39.8 % of its height (430 of the 1080 units of a wide window), which stays above where the squad stands at any
        # shape and UI scale.
        stack("Top", [bar], pad=(20, 0, 0), spacing=0, rect_=rect((0, 0.602), (1, 1), (0, 0), (0, 0), (0.5, 1)), align_top=True),
        # The hint in a band round 0.14 of the window's height, below where the squad is drawn whatever the shape (the
        # squad stands at the same fraction of the height in every shape), fitted to the band.
        stack("Bottom", [ftue], spacing=0, pad=(0, 0, 40), rect_=rect((0, 0.075), (1, 0.205))),
    ])
    return screen_root("Screen Game", "ScreenGame", 0,
                       {"_progressBar": {"ref": HUD + "Progress#Slider"}, "_levelText": {"ref": HUD + "Level Text#Text"},
                        "_ftue": {"ref": "Safe/Bottom/Ftue"}, "_ghost": {"ref": "Safe/Ghost"},
                        "_ghostLead": {"ref": "Safe/Ghost/Lead#Text"}, "_screenSafeRect": {"ref": "Safe#RectTransform"}, "_nameForAnalytics": "Game"},
                       fade(0.2, 0.15), [safe])


def loading():
    # A wave through the dots from left to right.
    dots = [obj("Dot " + str(i + 1), [at((0.5, 0.5), (-90 + 90 * i, -120), (46, 46)),
                                     image([1, 1, 1, 0.95], "Pill", RaycastTarget=False),
                                     motion(0.9, phase=0.25 - 0.15 * i, scale=0.3, alpha=0.65)]) for i in range(3)]
    # A level that cannot be loaded: a card over the label and the dots with the reason and the way home.
    error = obj("Error", [at((0.5, 0.5), (0, -210), (920, 520)),
                          image([1, 1, 1, 1], "Rounded", CornerRadius=64, ShadowColor=[0, 0, 0, 0.5], ShadowOffset=[0, -26], ShadowSoftness=50)], [
        obj("Headline", [at((0.5, 1), (0, -40), (820, 100), (0.5, 1)), text("COULD NOT LOAD", 76, RED, ShadowColor=RED_LIP, ShadowOffset=[0, -5])]),
        obj("Message", [at((0.5, 1), (0, -145), (820, 190), (0.5, 1)), text("", 38, GREY_TEXT, "Lato-Bold", Wrap=True, LineSpacing=1.15)]),
        button("Home", "HOME", ".#ScreenLoading", "BtnOnHomePressed", (0, 95), (620, 140), LIGHT, LIGHT_LIP, 60, anchor=(0.5, 0), text_color=NAVY),
    ], active=False)
    return screen_root("Screen Loading", "ScreenLoading", 20,
                       {"_nameForAnalytics": "Loading", "_errorPanel": {"ref": "Safe/Middle/Error"}, "_errorText": {"ref": "Safe/Middle/Error/Message#Text"},
                        "_isDpadBlocking": True, "_initialFocus": {"ref": "Safe/Middle/Error/Home#Button"}},
                       fade(0.12, 0.2), [
        backdrop(),
        # The title, the dots and the error card in one group the window fits, however few canvas units it spans.
        stack("Safe", [group("Middle", (1000, 960), [
            obj("Title", [at((0.5, 0.5), (0, 120), (1000, 170)),
                          text("SQUAD RUSH", 120, [1, 1, 1, 1], ShadowColor=[0.02, 0.03, 0.15, 0.45], ShadowOffset=[0, -6])]),
            obj("Label", [at((0.5, 0.5), (0, -20), (1000, 70)), text("LOADING", 52, [0.66, 0.72, 1, 1])]),
        ] + dots + [error])], pad=(40, 40, 20)),
    ])


def overlay(name, script, ribbon_text, ribbon_color, ribbon_lip, body, fields=None, size=(920, 1040)):
    """An overlay over the level: a dimmed backdrop and a card that pops in, fitted to the window. Its first button takes
    the D-pad focus, and nothing beneath it can."""
    first = next(b["name"] for b in body if b.get("template") == "UI/PillButton")
    fields = dict({"_isDpadBlocking": True, "_initialFocus": {"ref": "Panel/" + first + "#Button"}}, **(fields or {}))
    panel = card(size, (ribbon_text, ribbon_color, ribbon_lip, 800, 170), body,
                 {"type": "ScreenTweener", "_holdShow": False, "_fade": False, "_hiddenScale": 0.8, "_tweenInDuration": 0.4, "_tweenOutDuration": 0.15})
    return screen_root(name, script, 10, dict({"_nameForAnalytics": script}, **(fields or {})),
                       [{"type": "ScreenTweener", "_holdShow": False, "_tweenInDuration": 0.35, "_tweenOutDuration": 0.15, "_easeIn": "Linear"},
                        FIT_LAYOUT],
                       [obj("Dim", [stretch(), image([0.02, 0.02, 0.08, 0.7])]), panel])


def stacked(item):
    """An item placed by a stack: its anchored position would only move it from its place."""
    item["components"][0]["AnchoredPosition"] = [0, 0]
    return item


def ending(name, script, ribbon_text, color, lip, headline, detail, buttons, extra=(), fields=None):
    """An ending's card: the headline, a line of detail (or rows of its own, extra), then its buttons."""
    rows = [obj("Headline", [at((0.5, 0.5), (0, 0), (800, 200)), text(headline, 150, color, ShadowColor=lip, ShadowOffset=[0, -6]),
                             motion(1.6, scale=0.04, pop_in=0.5)])]
    if detail:
        rows.append(obj("Detail", [at((0.5, 0.5), (0, 0), (780, 130)), text(detail, 44, GREY_TEXT, "Lato-Bold", Wrap=True, LineSpacing=1.15)]))
    return overlay(name, script, ribbon_text, color, lip, rows + [stacked(row) for row in extra] + buttons, fields)


def game_over():
    me = ".#ScreenOverlayGameOver"
    return ending("Screen Game Over", "ScreenOverlayGameOver", "LEVEL FAILED", RED, RED_LIP, "OUCH!",
                  "Your squad did not make it to the chest. Gather more runners and try again.", [
        button("Replay", "REPLAY", me, "BtnOnReplayPressed", (0, 0), (680, 180), GREEN, GREEN_LIP, 76),
        button("Home", "HOME", me, "BtnOnHomePressed", (0, 0), (680, 130), LIGHT, LIGHT_LIP, 56, text_color=NAVY),
    ])


def level_complete():
    me = ".#ScreenOverlayLevelComplete"
    # The banked gold takes the place of a line of text.
    fields = {"_rewardText": {"ref": "Panel/Reward/Amount#Text"}, "_rewardPop": {"ref": "Panel/Reward#Pop"},
              "_bonus": {"ref": "Panel/Reward/Bonus"}, "_bonusText": {"ref": "Panel/Reward/Bonus/Label#Text"},
              "_totalText": {"ref": "Panel/Total#Text"}}
    return ending("Screen Level Complete", "ScreenOverlayLevelComplete", "LEVEL COMPLETE", ORANGE, ORANGE_LIP, "GREAT!", None, [
        button("Continue", "CONTINUE", me, "BtnOnContinuePressed", (0, 0), (680, 180), GREEN, GREEN_LIP, 76),
        button("Home", "HOME", me, "BtnOnHomePressed", (0, 0), (680, 130), LIGHT, LIGHT_LIP, 56, text_color=NAVY),
    ], extra=reward_card(), fields=fields)


def pause():
    me = ".#ScreenOverlayPause"
    return overlay("Screen Pause", "ScreenOverlayPause", "PAUSED", BLUE, BLUE_LIP, [
        button("Resume", "RESUME", me, "OnBtnResumePressed", (0, 0), (680, 180), GREEN, GREEN_LIP, 76),
        button("Sound", AUDIO_ON[0], me, "OnBtnSoundPressed", (0, 0), (680, 130), TEAL, TEAL_LIP, 56),
        button("Music", AUDIO_ON[1], me, "OnBtnMusicPressed", (0, 0), (680, 130), TEAL, TEAL_LIP, 56),
        button("Home", "HOME", me, "OnBtnHomePressed", (0, 0), (680, 130), LIGHT, LIGHT_LIP, 56, text_color=NAVY),
    ], {"_soundText": {"ref": "Panel/Sound/Label#Text"}, "_musicText": {"ref": "Panel/Music/Label#Text"}}, size=(900, 920))


SCREENS = [("Screen Front End", front_end), ("Screen Game", game), ("Screen Loading", loading),
           ("Screen Game Over", game_over), ("Screen Level Complete", level_complete), ("Screen Pause", pause)]
SCRIPTS = {"Screen Front End": "ScreenFrontEnd", "Screen Game": "ScreenGame", "Screen Loading": "ScreenLoading",
           "Screen Game Over": "ScreenOverlayGameOver", "Screen Level Complete": "ScreenOverlayLevelComplete",
           "Screen Pause": "ScreenOverlayPause"}


def focus_ring():
    """The D-pad focus ring, over every screen (its canvas sorts above them all); it never takes the pointer."""
    return obj("Focus Ring", [stretch(), {"type": "Canvas", "SortingOrder": 100},
                              {"type": "FocusRing", "_ring": {"ref": "UI/Focus Ring/Ring#RectTransform"}, "_image": {"ref": "UI/Focus Ring/Ring#Image"}}], [
        obj("Ring", [at((0, 0), (0, 0), (100, 100)),
                     image([1, 1, 1, 0.1], "Pill", RaycastTarget=False, OutlineWidth=10, OutlineColor=[1, 0.84, 0.22, 1])], active=False),
    ])


def sound_facade():
    """The level's sound facade, kept for the whole run: it also reads the player's stored sound and music switches."""
    with open(os.path.join(ROOT, "Resources", "Track", "Level Sound.json")) as f:
        level_sound = json.load(f)
    return dict(level_sound["root"]["children"][0]["components"][0], _saveLevels=True)


def log_capture_objects():
    """First in the start scene, so that the capture file holds every line of the run."""
    return [obj("Debug Log", [{"type": "DebugLogSerializer"}])]


def diagnostics_objects():
    """The first-launch checker (a start-up job of its own) and the debug menu, which draws over every screen."""
    return [
        obj("First Launch", [{"type": "FirstLaunchChecker"},
                             {"type": "InitialisationProxy", "_targetScript": {"ref": "First Launch#FirstLaunchChecker"}}]),
        obj("Debug Menu", [{"type": "VelmoDebugMenuManager", "_holdTimeToShowMenu": 1.0}]),
    ]


def main_scene():
    return {"scene": "Main", "objects": log_capture_objects() + [
        obj("Initialisation", [{"type": "InitialisationFacade", "_orderByNumberPrefix": True}]),
        # The canvas keeps 1080 units across the window's shorter side, portrait or landscape.
        obj("UI", [{"type": "Canvas", "ScaleMode": "ShorterSide", "RenderMode": "ScreenSpaceCamera", "WorldCamera": {"ref": "UI/UI Camera#Camera"}},
                   {"type": "OverridableInputModule"}, {"type": "EventSystem"},
                   {"type": "ScreenFacade", "_uguiMainCanvas": {"ref": "UI#Canvas"}, "_uguiUICamera": {"ref": "UI/UI Camera#Camera"}},
                   {"type": "BackButtonHandler"}, {"type": "GamePause"},
                   {"type": "ScreenNavigator", "_ring": {"ref": "UI/Focus Ring#FocusRing"}}, {"type": "AccessApplier"}], [
            obj("UI Camera", [{"type": "Camera", "ClearColor": INDIGO, "Depth": -10}]),
            captions(),
            focus_ring(),
        ]),
        obj("1.Screens", [{"type": "ScreenLoader", "screensToLoad": [
            {"screenBase": {"template": "Screens/" + name + "#" + SCRIPTS[name]}} for name, _ in SCREENS]}]),
        obj("2.Sound", [sound_facade()]),
        {"template": "Track/Level Progress", "name": "3.Level Progress"},
        obj("4.Show Front End", [{"type": "ScreenFlowInit", "_screenName": "ScreenFrontEnd", "_doClearHistory": True}]),
    ] + diagnostics_objects()}


def write(path, data):
    with open(path, "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


def main():
    os.makedirs(os.path.join(ROOT, "Resources", "Screens"), exist_ok=True)
    for name, make in SCREENS:
        write(os.path.join(ROOT, "Resources", "Screens", name + ".json"), make())
    write(os.path.join(ROOT, "Resources", "Screens", "Level Row.json"), level_row())
    write(os.path.join(ROOT, "Scenes", "Main.json"), main_scene())
    write(os.path.join(ROOT, "Scenes", "FrontEnd.json"), {"scene": "FrontEnd", "objects": [obj("Front End", [{"type": "FrontEndController"}])]})
    write(os.path.join(ROOT, "Scenes", "Empty.json"), {"scene": "Empty", "objects": []})


main()
