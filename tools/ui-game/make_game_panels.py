#!/usr/bin/env python3
"""Writes the game's panel templates (entry, main, success, failure, advert wait, tutorial) into
assets/bundles/ui/game/, in the framework panels' palette and shapes. Run from the repository
root, then rebuild the archives with the bundle tool."""
import json
import os

OUT = os.path.join("assets", "bundles", "ui", "game")

PAPER = "#F5F1E8"
CARD = "#FFFFFF"
BLUE = "#2F6FDB"
INK = "#2B2B2B"
MUTED = "#7A7468"
LINE = "#E4DED1"
SOFT = "#E8EEFB"
DIM = "#1B1F2A99"
HEART = "#D0475B"
CARD_SPRITE = {"asset": "UI/card_round", "border": [24, 24, 24, 24]}
PILL_SPRITE = {"asset": "UI/pill_round", "border": [30, 30, 30, 30]}


def rect(anchor=(0.5, 0.5), pos=(0, 0), size=(0, 0), stretch=False, pivot=None):
    if stretch:
        fields = {"m_anchorMin": [0, 0], "m_anchorMax": [1, 1], "m_sizeDelta": [0, 0]}
    else:
        fields = {"m_anchorMin": list(anchor), "m_anchorMax": list(anchor),
                  "m_anchoredPosition": list(pos), "m_sizeDelta": list(size)}
    if pivot is not None:
        fields["m_pivot"] = list(pivot)
    return {"type": "RectTransform", "fields": fields}


def node(name, components, children=None, active=True):
    n = {"name": name, "layer": 5, "components": components}
    if not active:
        n["active"] = False
    if children:
        n["children"] = children
    return n


def image(color, sprite=None, raycast=True):
    fields = {"m_color": color}
    if sprite is not None:
        fields["m_sprite"] = sprite
        fields["m_type"] = "Sliced"
    if not raycast:
        fields["m_raycastTarget"] = False
    return {"type": "Image", "fields": fields}


def text(size, color, align="MiddleCenter", value="", wrap=False):
    """A text that shrinks (to three fifths of its size at most) when a translation is too long for its box."""
    fields = {"m_text": value, "m_fontSize": size, "m_alignment": align, "m_color": color, "m_raycastTarget": False,
              "m_bestFit": True, "m_minFontSize": round(size * 0.6)}
    if wrap:
        fields["m_horizontalOverflow"] = "Wrap"
    return {"type": "Text", "fields": fields}


def label(name, key, size, color, anchor=(0.5, 0.5), pos=(0, 0), box=(900, 80), align="MiddleCenter", wrap=False):
    """A text translated from the string tables by its key."""
    return node(name, [rect(anchor, pos, box), text(size, color, align, wrap=wrap),
                       {"type": "VarnokFramework.AutoTranslateText", "fields": {"key": key}}])


def plain_label(name, size, color, anchor=(0.5, 0.5), pos=(0, 0), box=(900, 80)):
    """A text the panel fills itself (a level number with its word)."""
    return node(name, [rect(anchor, pos, box), text(size, color)])


def button(name, pos, size, primary, children, anchor=(0.5, 0.5)):
    face = BLUE if primary else SOFT
    return node(name, [rect(anchor, pos, size), image(face, PILL_SPRITE), {"type": "Button"}], children)


def button_text(key, size, primary):
    # Inset from the button's ends, so a long label keeps clear of the rounded edges.
    inset = {"type": "RectTransform", "fields": {"m_anchorMin": [0, 0], "m_anchorMax": [1, 1], "m_sizeDelta": [-36, 0]}}
    return node("Label", [inset, text(size, CARD if primary else BLUE),
                          {"type": "VarnokFramework.AutoTranslateText", "fields": {"key": key}}])


def panel(name, component, children, background=PAPER, fields=None):
    comp = {"type": component, "fields": fields or {}}
    return {"name": name, "layer": 5,
            "components": [rect(stretch=True), {"type": "Canvas"}, image(background), comp],
            "children": children}


def ref(path, component):
    return {"ref": path, "component": component}


def title_mark():
    """The logo's little picture: a 3 x 3 board with a few cells filled."""
    filled = {(0, 0), (0, 2), (1, 0), (1, 1), (1, 2), (2, 1)}
    cells = []
    for r in range(3):
        for c in range(3):
            cells.append(node(f"C{r}{c}", [rect(pos=(-64 + 64 * c, 64 - 64 * r), size=(56, 56)),
                                           image(BLUE if (r, c) in filled else LINE, CARD_SPRITE, raycast=False)]))
    return node("Mark", [rect((0.5, 1), (0, -300), (240, 240)), image(CARD, CARD_SPRITE, raycast=False)], cells)


def enter_panel():
    new_game = node("NewGame", [rect(stretch=True)], [
        plain_label("Level", 60, MUTED, pos=(0, 60), box=(900, 90)),
        button("NewGameBtn", (0, -110), (600, 160), True, [button_text("start", 64, True)]),
    ], active=False)
    cont = node("ContinueGame", [rect(stretch=True)], [
        button("ContinueBtn", (0, 40), (640, 190), True, [
            node("Label", [rect((0.5, 0.5), (0, 30), (600, 80)), text(64, CARD),
                           {"type": "VarnokFramework.AutoTranslateText", "fields": {"key": "continue"}}]),
            node("Level", [rect((0.5, 0.5), (0, -42), (600, 56)), text(40, "#DCE6FA")]),
        ]),
        button("RestartBtn", (0, -180), (640, 130), False, [
            node("Level", [rect(stretch=True), text(44, BLUE)]),
        ]),
    ], active=False)
    debug = node("Debug", [rect((0.5, 0), (0, 170), (1000, 200)), image(CARD, CARD_SPRITE, raycast=False)], [
        node("Input", [rect((0, 0.5), (150, 40), (220, 90)), image(PAPER, CARD_SPRITE),
                       {"type": "InputField", "fields": {"m_textComponent": ref("Debug/Input/Text", "Text"),
                                                         "m_contentType": "IntegerNumber", "m_characterLimit": 4}}],
             [node("Text", [rect(stretch=True), text(44, INK)])]),
        button("ConfirmLv", (440, 40), (300, 90), False, [button_text("debug_setlevel", 34, False)], anchor=(0, 0.5)),
        button("PlayAd", (780, 40), (300, 90), False, [button_text("debug_playad", 34, False)], anchor=(0, 0.5)),
        node("Tag", [rect((0.5, 0.5), (0, -60), (900, 50)), text(30, MUTED, value="debug")]),
    ])
    children = [
        title_mark(),
        label("Title", "title", 130, INK, anchor=(0.5, 1), pos=(0, -560), box=(1000, 170)),
        new_game, cont, debug,
    ]
    fields = {
        "_newGame": {"ref": "NewGame"},
        "_continueGame": {"ref": "ContinueGame"},
        "_newGameLv": ref("NewGame/Level", "Text"),
        "_continueLv": ref("ContinueGame/ContinueBtn/Level", "Text"),
        "_restartLv": ref("ContinueGame/RestartBtn/Level", "Text"),
        "_newGameBtn": ref("NewGame/NewGameBtn", "Button"),
        "_continueBtn": ref("ContinueGame/ContinueBtn", "Button"),
        "_restartBtn": ref("ContinueGame/RestartBtn", "Button"),
        "_debug": {"ref": "Debug"},
        "_inputField": ref("Debug/Input", "InputField"),
        "_confirmLvBtn": ref("Debug/ConfirmLv", "Button"),
        "_clickToPlayAd": ref("Debug/PlayAd", "Button"),
    }
    return panel("EnterPanel", "MainGame.EnterPanel", children, fields=fields)


def main_panel():
    bar = node("TopBar", [rect((0.5, 1), (0, -90), (1080, 180)), image(CARD, raycast=False)], [
        button("Back", (150, 0), (240, 100), False, [button_text("back", 40, False)], anchor=(0, 0.5)),
        plain_label("Level", 60, INK, box=(520, 90)),
        node("Rule", [rect((0.5, 0), (0, 0), (1080, 4)), image(LINE, raycast=False)]),
    ])
    fields = {"_backToMain": ref("TopBar/Back", "Button"), "_curLv": ref("TopBar/Level", "Text")}
    return panel("MainPanel", "MainGame.MainPanel", [bar], fields=fields)


def final_map(n):
    side = 720
    gap = 4 if n <= 10 else 3
    cell = (side - gap * (n + 1)) / n
    cells = []
    refs = []
    for r in range(n):
        for c in range(n):
            x = -side / 2 + gap + cell / 2 + c * (cell + gap)
            y = side / 2 - gap - cell / 2 - r * (cell + gap)
            name = f"C{r * n + c}"
            cells.append(node(name, [rect(pos=(round(x, 2), round(y, 2)), size=(round(cell, 2), round(cell, 2))),
                                     image("#FFFFFF", raycast=False)]))
            refs.append(ref(f"Card/Map{n}/{name}", "Image"))
    m = node(f"Map{n}", [rect(size=(side, side)), image(LINE, raycast=False),
                         {"type": "MainGame.FinalMap", "fields": {"Images": refs}}], cells, active=False)
    return m


def success_panel():
    card = node("Card", [rect((0.5, 0.5), (0, 60), (840, 840)), image(CARD, CARD_SPRITE, raycast=False)],
                [final_map(5), final_map(10), final_map(15)])
    children = [
        label("Title", "success_title", 96, INK, anchor=(0.5, 1), pos=(0, -260), box=(1000, 140)),
        card,
        button("Next", (0, -560), (600, 150), True, [button_text("nextlevel", 56, True)]),
    ]
    fields = {
        "_nextLevel": ref("Next", "Button"),
        "_finalMap5x5": ref("Card/Map5", "FinalMap"),
        "_finalMap10x10": ref("Card/Map10", "FinalMap"),
        "_finalMap15x15": ref("Card/Map15", "FinalMap"),
    }
    return panel("SuccessPanel", "MainGame.SuccessPanel", children, fields=fields)


def failed_panel():
    card = node("Card", [rect((0.5, 0.5), (0, 40), (840, 760)), image(CARD, CARD_SPRITE)], [
        # The board's own heart picture (from the level panel's archive), in its colour.
        node("Heart", [rect((0.5, 1), (0, -110), (120, 120)),
                       {"type": "Image", "fields": {"m_color": HEART, "m_sprite": {"asset": "UI/level_heart"}, "m_raycastTarget": False}}]),
        label("Title", "failed_title", 72, INK, anchor=(0.5, 1), pos=(0, -240), box=(760, 100)),
        label("Desc", "failed_desc", 40, MUTED, anchor=(0.5, 1), pos=(0, -370), box=(720, 140), wrap=True),
        # Both buttons inside the card's lower part, clear of its edge.
        button("GetHealth", (0, 235), (640, 130), True, [button_text("getheart", 46, True)], anchor=(0.5, 0)),
        button("Restart", (0, 95), (640, 110), False, [button_text("restart", 44, False)], anchor=(0.5, 0)),
    ])
    fields = {"_restart": ref("Card/Restart", "Button"), "_getHealth": ref("Card/GetHealth", "Button")}
    return panel("FailedPanel", "MainGame.FailedPanel", [card], background=DIM, fields=fields)


def ad_loading_panel():
    dots = [node(f"Dot{i}", [rect(pos=(-60 + 60 * i, -60), size=(36, 36)),
                             image(BLUE if i == 1 else LINE, PILL_SPRITE, raycast=False)]) for i in range(3)]
    card = node("Card", [rect(size=(720, 320)), image(CARD, CARD_SPRITE)],
                [label("Text", "adloading", 48, INK, pos=(0, 50), box=(660, 120), wrap=True)] + dots)
    return panel("AdLoadingPanel", "MainGame.AdLoadingPanel", [card], background=DIM, fields={"_loadingTime": 5})


# The tutorial's steps on level 1: (step, watches a line (True) or a row, index, description box?).
# A line is drawn across the board, a row down it; the switch steps watch no clue.
GUIDE_STEPS = [
    (2, None, 0, True), (3, False, 1, True), (4, False, 3, True), (5, True, 2, True), (6, True, 2, True),
    (7, True, 1, True), (8, False, 2, True), (9, True, 1, False), (10, None, 0, True), (11, True, 3, False),
    (12, True, 2, False), (13, True, 3, False), (14, True, 3, False), (15, False, 2, False),
]
HIGHLIGHT = "#2F6FDB38"


def guide_tip(key):
    """The text of a step without a description, on its highlight, where the description box stands."""
    return node("Tip", [rect((0.5, 1), (0, -328), (1040, 264)), image(CARD, CARD_SPRITE, raycast=False)], [
        label("Text", key, 36, INK, box=(990, 240), wrap=True),
    ])


def guide_panel():
    # Clear of the top bar (back and skip stay in reach); invisible, it only keeps taps off the board.
    shield = {"type": "RectTransform", "fields": {"m_anchorMin": [0, 0], "m_anchorMax": [1, 1],
                                                  "m_anchoredPosition": [0, -90], "m_sizeDelta": [0, -180]}}
    welcome = node("Welcome", [shield, image("#00000000")], [
        node("Card", [rect(pos=(0, 90), size=(900, 900)), image(BLUE, CARD_SPRITE)], [
            # A blue edge round the white face, so the card stands out from the board without a dim.
            node("Face", [{"type": "RectTransform", "fields": {"m_anchorMin": [0, 0], "m_anchorMax": [1, 1],
                                                               "m_sizeDelta": [-12, -12]}},
                          image(CARD, CARD_SPRITE, raycast=False)]),
            label("Title", "guide_welcome_title", 76, INK, anchor=(0.5, 1), pos=(0, -110), box=(800, 110)),
            label("Text", "guide_welcome", 42, MUTED, pos=(0, 30), box=(780, 460), wrap=True),
            button("Ok", (0, 120), (560, 140), True, [button_text("guide_welcome_ok", 52, True)], anchor=(0.5, 0)),
        ]),
    ], active=False)
    highlights = []
    steps = [{"type": "MainGame.GuideStep1", "fields": {
        "_guidePanel": ref("", "MainGame.GuidePanel"),
        "_welcomeDialog": {"ref": "Welcome"},
        "_closeWelcomeBtn": ref("Welcome/Card/Ok", "Button"),
    }}]
    for n, is_line, index, has_des in GUIDE_STEPS:
        children = [node("Frame", [rect(size=(100, 100)), image(HIGHLIGHT, CARD_SPRITE, raycast=False)])]
        if not has_des:
            children.append(guide_tip(f"guide_{n}"))
        highlights.append(node(f"Step{n}", [rect(stretch=True)], children, active=False))
        fields = {"_guidePanel": ref("", "MainGame.GuidePanel"), f"_step{n}": {"ref": f"Step{n}"},
                  "_langKey": [f"guide_{n}"] if has_des else []}
        if is_line is not None:
            fields["_isLine"] = is_line
            fields["_index"] = index
        steps.append({"type": f"MainGame.GuideStep{n}", "fields": fields})
    des = node("Des", [rect((0.5, 1), (0, -328), (1040, 264)), image(CARD, CARD_SPRITE, raycast=False)], [
        node("Text", [rect(size=(990, 240)), text(36, INK, wrap=True)]),
    ], active=False)
    # In the top bar's free right end, clear of the description box.
    skip = button("Skip", (-150, -90), (240, 100), False, [button_text("skip", 40, False)], anchor=(1, 1))
    fields = {
        "_skipBtn": ref("Skip", "Button"),
        "_guideSteps": [ref("", s["type"]) for s in steps],
        "_desGo": {"ref": "Des"},
        "_desContent": ref("Des/Text", "Text"),
    }
    # No background: the board below takes the player's marks while the guide runs.
    return {"name": "GuidePanel", "layer": 5,
            "components": [rect(stretch=True), {"type": "Canvas"},
                           {"type": "MainGame.GuidePanel", "fields": fields}] + steps,
            "children": highlights + [des, welcome, skip]}


def main():
    os.makedirs(OUT, exist_ok=True)
    for template in (enter_panel(), main_panel(), success_panel(), failed_panel(), ad_loading_panel(),
                     guide_panel()):
        with open(os.path.join(OUT, template["name"] + ".json"), "w", encoding="utf-8", newline="\n") as f:
            json.dump(template, f, indent=None if template["name"] == "SuccessPanel" else 1, ensure_ascii=False)
            f.write("\n")


if __name__ == "__main__":
    main()
