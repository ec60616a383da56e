#!/usr/bin/env python3
"""Writes the game screen's templates into content/templates: HUD.json (the canvas with the UI controller and every
screen it references) and the pieces it copies at run time (inventory row, flying sprite, gain text, action buttons,
message pop-up). Also gives the crop data's icon paths (Sprites/Crops/...) and the coin pickup's picture their files,
taken from the HUD sprites of scripts/make-sprites.py.

Canvas units are those of the 1080 x 1920 reference layout; the canvas scaler fits them to the screen.
"""
import json, os, shutil

from ui_content import image, obj, rect, text

ROOT = os.path.join(os.path.dirname(__file__), "..", "content")
TEMPLATES = os.path.join(ROOT, "templates")
SPRITES = os.path.join(ROOT, "Sprites")

BROWN = "#6B4424"
CREAM = "#FFF6E0"
GREEN_SHADOW = "#2F7A22CC"

# Crop name -> the HUD picture standing for it.
CROP_ICONS = {"Wheat": "wheat", "Corn": "corn", "Tomato": "tomato", "Eggplant": "grape", "Sunflower": "pumpkin",
              "SugarCane": "wheat", "Turnip": "carrot", "Weed": "wheat", "Apple": "apple", "Orange": "orange",
              "Lemon": "orange", "Peach": "apple", "Milk": "milk", "Egg": "egg", "Wool": "wool", "Honey": "honey",
              "SmallFish": "fish", "MediumFish": "fish", "RareFish": "fish", "Strawberry": "strawberry", "Grape": "grape"}


def at(anchor, pos, size, pivot=(0.5, 0.5)):
    return rect(anchor, anchor, pivot, pos, size)


def stretch(inset=(0, 0)):
    return rect((0, 0), (1, 1), (0.5, 0.5), (0, 0), inset)


def shadow(color="#00000055", distance=(0, -6)):
    return {"type": "Shadow", "EffectColor": color, "EffectDistance": list(distance)}


def label(name, content, size, color, r, align="MiddleCenter", drop=None, **extra):
    return obj(name, r, text(content, size, color, align, **extra), shadow(drop) if drop else None)


def button(name, r, sprite, caption=None, caption_size=64, extra=None, children=None, active=True):
    kids = list(children or [])
    if caption is not None:
        kids.append(label("Label", caption, caption_size, "#FFFFFF", stretch((0, -14)), drop=GREEN_SHADOW))
    comps = [r, image(sprite, sliced=True), {"type": "Button", "PressedScale": 0.93},
             {"type": "CustomButton", "ButtonImage": ".", "LabelText": "Label" if caption is not None else ""}]
    if extra:
        comps += extra
    return obj(name, *comps, children=kids, active=active)


# ---- boost timer ----

def boost_panel():
    """The boost timer and its two bars, under the coins. It belongs to the game screen, not to the tool box, which
    only ever hides its own boost root: the timer shows for as long as the game screen does."""
    return obj("Boost", at((0.5, 1), (-40, -250), (420, 110), pivot=(0.5, 1)), image("panel", "#FFE58A", sliced=True, raycast=False), children=[
        counter("Timer", "00:00", 56, BROWN, rect((0, 0.4), (1, 1), (0.5, 0.5), (0, 0), (-20, 0)), 24),
        obj("Bar", rect((0, 0), (1, 0.4), (0.5, 0.5), (0, 14), (-50, -10)), image("white", "#8A5A3B", raycast=False), children=[
            obj("Fill 2", stretch((-8, -8)), image("white", "#FFFFFF", raycast=False, Type="Filled", FillMethod="Horizontal", FillAmount=0)),
            obj("Fill 1", stretch((-8, -8)), image("white", "#FF8A2A", raycast=False, Type="Filled", FillMethod="Horizontal", FillAmount=0)),
        ]),
    ])


# ---- message buttons ----

def message_buttons():
    """The answers of a message, side by side and centred: a message without a decline answer shows its one button
    in the middle. Labels are set by the message itself and shrink to fit."""
    row = obj("Buttons", at((0.5, 0), (0, 110), (780, 140)), {"type": "HorizontalLayoutGroup", "Spacing": 40, "ChildAlignment": "MiddleCenter"},
              children=[button("Decline", at((0.5, 0.5), (0, 0), (320, 140)), "button_orange", "No"),
                        button("Accept", at((0.5, 0.5), (0, 0), (320, 140)), "button", "Yes")])
    for b in row["children"]:
        for child in b["children"]:
            for c in child["components"]:
                if c["type"] == "Text":
                    c.update(BestFit=True, MinFontSize=28)
    return row


# ---- counters and fixed texts ----

def counter(name, content, size, color, r, min_size, align="MiddleCenter", drop=None):
    """A count: shrinks to fit its box and never breaks onto a second line, so a number always shows whole."""
    return label(name, content, size, color, r, align=align, drop=drop, BestFit=True, MinFontSize=min_size,
                 HorizontalOverflow="Overflow")


def localized(o, key):
    """Gives a fixed text its string-table key: the text is replaced by the player's language when it starts."""
    o["components"].append({"type": "StaticLocalization", "Key": key})
    return o


def caption(button_obj, key):
    """Localizes a button's fixed caption (its "Label" child), which shrinks to fit a longer translation."""
    for child in button_obj.get("children", []):
        if child["name"] == "Label":
            for c in child["components"]:
                if c["type"] == "Text":
                    c.update(BestFit=True, MinFontSize=max(16, c["FontSize"] // 2))
            localized(child, key)
    return button_obj


def write(name, root):
    with open(os.path.join(TEMPLATES, name + ".json"), "w", encoding="utf-8") as f:
        json.dump(root, f, indent=1, ensure_ascii=False)
        f.write("\n")


# ---- run-time pieces ----

write("InventoryCell", obj("InventoryCell", at((0.5, 1), (0, 0), (170, 100)), image("panel", CREAM, sliced=True, raycast=False),
                           {"type": "InventoryCell", "Picto": "Picto", "AmountText": "Amount"}, children=[
    obj("Picto", at((0, 0.5), (50, 0), (84, 84)), image(raycast=False, PreserveAspect=True)),
    counter("Amount", "0", 52, BROWN, rect((0, 0), (1, 1), (0, 0.5), (95, 0), (-100, -10)), 20, align="MiddleLeft"),
]))

write("FlySprite", obj("FlySprite", at((0.5, 0.5), (0, 0), (90, 90)), image("coin", raycast=False, PreserveAspect=True),
                       {"type": "FlySprite", "Image": "."}))

write("GainText", obj("GainText", at((0.5, 0.5), (0, 0), (420, 90)), {"type": "CanvasGroup", "BlocksRaycasts": False},
                      {"type": "PoppingTextGain", "TextAmount": "Amount", "Icon": "Icon", "Group": ".", "CoinPicto": "Sprites/coin"},
                      children=[
    obj("Icon", at((0, 0.5), (60, 0), (80, 80)), image("coin", raycast=False, PreserveAspect=True)),
    counter("Amount", "+0", 60, "#000000", rect((0, 0), (1, 1), (0.5, 0.5), (55, 0), (-110, 0)), 24, align="MiddleLeft", drop="#FFFFFFAA"),
]))

write("InteractionButton", obj("InteractionButton", at((0.5, 0.5), (0, 0), (230, 230)), image("button_blue", sliced=True),
                               {"type": "Button", "PressedScale": 0.9},
                               {"type": "InteractionButton", "ToolImage": "Tool", "CropImage": "Crop", "UnlimitedRoot": "Unlimited"},
                               children=[
    obj("Tool", stretch((-50, -50)), image(raycast=False, PreserveAspect=True)),
    obj("Crop", at((1, 0), (-40, 40), (90, 90)), image(raycast=False, PreserveAspect=True), active=False),
    obj("Unlimited", at((0, 1), (40, -30), (110, 56)), image("panel", "#FFC93C", sliced=True, raycast=False), children=[
        label("Label", "x2", 36, BROWN, stretch())], active=False),
]))

write("InteractionButtonRV", obj("InteractionButtonRV", at((0.5, 0.5), (0, 0), (230, 230)), image("button_orange", sliced=True),
                                 {"type": "Button", "PressedScale": 0.9},
                                 {"type": "InteractionButtonRV", "IconImage": "Icon", "FreeMarker": "Free", "VideoMarker": "Video", "TimeText": "Time"},
                                 children=[
    obj("Icon", stretch((-60, -60)), image(raycast=False, PreserveAspect=True)),
    obj("Free", at((0.5, 0), (0, 10), (150, 60)), image("panel", "#7CD14E", sliced=True, raycast=False), children=[
        localized(label("Label", "FREE", 36, "#FFFFFF", stretch(), drop=GREEN_SHADOW, BestFit=True, MinFontSize=18), "Free")], active=False),
    obj("Video", at((1, 1), (-30, -30), (70, 70)), image("gem", raycast=False)),
    label("Time", "", 32, "#FFFFFF", at((0.5, 0), (0, -30), (200, 50))),
]))

write("PopUpInfo", obj("PopUpInfo", stretch(), image("white", "#00000088"),
                       {"type": "PopUpInfoVariant", "TitleText": "Panel/Title", "Image": "Panel/Picture", "DescriptionText": "Panel/Description",
                        "AcceptButton": "Panel/Buttons/Accept", "AcceptButtonText": "Panel/Buttons/Accept/Label",
                        "DeclineButton": "Panel/Buttons/Decline", "DeclineButtonText": "Panel/Buttons/Decline/Label"}, children=[
    obj("Panel", at((0.5, 0.5), (0, 0), (860, 640)), image("panel", sliced=True), children=[
        label("Title", "", 64, BROWN, rect((0, 1), (1, 1), (0.5, 1), (0, -40), (-80, 90))),
        obj("Picture", at((0.5, 1), (0, -190), (140, 140)), image(raycast=False, PreserveAspect=True), active=False),
        label("Description", "", 54, BROWN, rect((0, 0), (1, 1), (0.5, 0.5), (0, 40), (-100, -300))),
        message_buttons(),
    ]),
]))

# ---- field and tree signs ----

def sign_template():
    """The badge over a field or a tree: its crop's picture in a ring that a tree fills with its fruit. The sign's
    pivot is the badge's point, which stands over the world anchor; the badge slides up from it when it appears."""
    ring_y = 150 * 10 / 160  # the plate's circle sits above the middle of its picture
    return obj("FieldSign", at((0.5, 0.5), (0, 0), (150, 190), pivot=(0.5, 0)),
               {"type": "CanvasGroup", "BlocksRaycasts": False, "Interactable": False},
               {"type": "FieldSign", "RingFill": "Root/Ring", "Icon": "Root/Icon", "Group": ".", "Root": "Root",
                "FieldYOffset": 1.2, "TreeYOffset": 3.2, "AnimalOffset": 2.6}, children=[
        obj("Root", rect((0.5, 0), (0.5, 0), (0.5, 0), (0, 30), (150, 150)), children=[
            obj("Badge", stretch(), image("sign_badge", raycast=False)),
            obj("Ring", at((0.5, 0.5), (0, ring_y), (120, 120)),
                image("sign_ring", "#7CD14E", raycast=False, Type="Filled", FillMethod="Radial360", FillAmount=0)),
            obj("Icon", at((0.5, 0.5), (0, ring_y), (78, 78)), image(raycast=False, PreserveAspect=True)),
        ]),
    ])


def add_sign_references(hud):
    """The UI controller copies the sign template under the HUD's "Signs" root."""
    controller = next(c for c in hud["components"] if c["type"] == "UIController")
    controller["Sign"] = "template:FieldSign"


write("FieldSign", sign_template())

# ---- the HUD ----

header = obj("Header", rect((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 230)), children=[
    obj("Coin Panel", at((0.5, 1), (-40, -40), (560, 150), pivot=(0.5, 1)), image("panel", sliced=True), shadow("#00000040"), children=[
        obj("Coin Icon", at((0, 0.5), (80, 4), (124, 124)), image("coin", raycast=False)),
        counter("Coins", "0", 92, BROWN, rect((0, 0), (1, 1), (0.5, 0.5), (70, 0), (-170, -20)), 30),
    ]),
    obj("Parcel Panel", at((1, 1), (-40, -50), (250, 130), pivot=(1, 1)), image("panel", sliced=True), shadow("#00000040"), children=[
        obj("Land Icon", at((0, 0.5), (65, 2), (100, 100)), image("land", raycast=False)),
        counter("Parcels", "0", 70, BROWN, rect((0, 0), (1, 1), (0.5, 0.5), (57, 0), (-134, -16)), 24),
    ]),
    button("Settings Button", at((0, 1), (100, -110), (130, 130)), "button_blue", "≡", 80),
])

inventory = obj("Inventory Frame", rect((0, 0), (0, 1), (0, 1), (30, -260), (190, -700)), children=[
    obj("Inventory", rect((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 0)),
        {"type": "VerticalLayoutGroup", "Spacing": 20, "FitContent": True, "ControlChildCrossSize": True}),
])

buttons = obj("Buttons", stretch(), children=[
    obj("Tool Box", stretch(), {"type": "ToolBox", "InteractionButtonPrefab": "template:InteractionButton",
                                "InteractionButtonRVPrefab": "template:InteractionButtonRV",
                                "FieldToolSprites": ["Sprites/tool_seed", "Sprites/tool_water", "Sprites/tool_harvest"],
                                "GoldFieldToolSprites": ["Sprites/tool_seed_gold", "Sprites/tool_water_gold", "Sprites/tool_harvest_gold"],
                                "InteractionButtonsRoot": "Interaction Buttons"}, children=[
        obj("Interaction Buttons", at((0.5, 0), (0, 420), (800, 240)),
            {"type": "HorizontalLayoutGroup", "Spacing": 40, "ChildAlignment": "MiddleCenter"}),
    ]),
    button("Bike Button", at((1, 0), (-130, 420), (170, 170)), "button", None,
           extra=[{"type": "ButtonBike", "PictoImage": "Picto", "MountPicto": "Sprites/bike", "UnMountPicto": "Sprites/boot",
                   "BGImage": "."}],
           children=[obj("Picto", stretch((-50, -50)), image(raycast=False, PreserveAspect=True))], active=False),
])

minigame = obj("Mini Game Screen", stretch(), children=[
    label("Sentence", "", 70, "#FFFFFF", at((0.5, 1), (0, -320), (960, 140)), drop="#00000088"),
    obj("Progress", at((0.5, 1), (0, -430), (700, 60)), image("white", "#5E3B1D", raycast=False), children=[
        obj("Fill", stretch((-12, -12)), image("white", "#FFD23F", raycast=False, Type="Filled", FillMethod="Horizontal", FillAmount=0))]),
    obj("Mini Game Buttons", at((0.5, 0), (0, 420), (260, 260)), children=[
        {"name": "Fish Again", "template": "InteractionButtonRV"}], active=False),
    button("Close", at((1, 1), (-100, -300), (130, 130)), "button_orange", "X", 70, active=False),
], active=False)

settings = obj("Settings", stretch(), image("white", "#00000088"), {"type": "PopUp", "CloseButton": "Panel/Close"}, children=[
    obj("Panel", at((0.5, 0.5), (0, 0), (860, 900)), image("panel", sliced=True), children=[
        localized(label("Title", "Settings", 72, BROWN, rect((0, 1), (1, 1), (0.5, 1), (0, -40), (-60, 100)), BestFit=True, MinFontSize=36), "Settings"),
        caption(button("Close", at((0.5, 0), (0, 110), (360, 140)), "button", "OK"), "Ok"),
    ]),
], active=False)

ad_screen = obj("Ad Screen", stretch(), image("white", "#000000AA"),
                {"type": "PopUpAd", "CoinImage": "Panel/Coin", "BoostImage": "Panel/Boost", "MessageText": "Panel/Message",
                 "WatchButton": "Panel/Watch", "DismissButton": "Panel/Dismiss"}, children=[
    obj("Panel", at((0.5, 0.5), (0, 0), (860, 900)), image("panel", sliced=True), children=[
        obj("Coin", at((0.5, 1), (0, -200), (200, 200)), image("coin", raycast=False)),
        obj("Boost", at((0.5, 1), (0, -220), (300, 300)), image("tool_harvest_gold", raycast=False)),
        label("Message", "", 56, BROWN, rect((0, 0), (1, 1), (0.5, 0.5), (0, -20), (-100, -420))),
        caption(button("Watch", at((0.5, 0), (0, 250), (480, 150)), "button", "WATCH"), "Watch"),
        caption(button("Dismiss", at((0.5, 0), (0, 90), (300, 100)), "button_orange", "No thanks", 44), "NoThanks"),
    ]),
], active=False)

loading = obj("Loading Screen", stretch(), image("white", "#7CC34F"), children=[
    obj("Splash", at((0.5, 0.5), (0, 120), (400, 400)), image("land", raycast=False, PreserveAspect=True)),
    label("Text", "Sunny Parcels", 100, "#FFFFFF", at((0.5, 0.5), (0, -200), (1000, 160)), drop=GREEN_SHADOW),
], active=False)

hud = obj("HUD", {"type": "RectTransform"}, {"type": "Canvas", "SortingOrder": 0},
          {"type": "CanvasScaler", "ReferenceResolution": [1080, 1920], "MatchWidthOrHeight": 0},
          {"type": "UIController",
           "ToolBox": "Game Screen/Buttons/Tool Box", "GameScreen": "Game Screen", "Header": "Game Screen/Header",
           "InventoryScaleRoot": "Game Screen/Inventory Frame", "InventoryRoot": "Game Screen/Inventory Frame/Inventory",
           "InventoryCellPrefab": "template:InventoryCell",
           "CoinText": "Game Screen/Header/Coin Panel/Coins", "CoinRoot": "Game Screen/Header/Coin Panel/Coin Icon",
           "ParcelText": "Game Screen/Header/Parcel Panel/Parcels", "ParcelRoot": "Game Screen/Header/Parcel Panel/Land Icon",
           "FlySpritePrefab": "template:FlySprite", "SpritesRoot": "Sprites", "MarchandGainPrefab": "template:GainText",
           "ButtonRoot": "Game Screen/Buttons", "SignRoot": "Signs", "SettingsButton": "Game Screen/Header/Settings Button",
           "MiniGameScreen": "Mini Game Screen", "MinigameText": "Mini Game Screen/Sentence",
           "MinigameFillBar": "Mini Game Screen/Progress/Fill", "MiniGameButtonsRoot": "Mini Game Screen/Mini Game Buttons",
           "MiniGameInteractionRVButton": "Mini Game Screen/Mini Game Buttons/Fish Again",
           "CloseMiniGameButton": "Mini Game Screen/Close",
           "SFTimer": "Game Screen/Boost/Timer", "SFFillBar1": "Game Screen/Boost/Bar/Fill 1", "SFFillBar2": "Game Screen/Boost/Bar/Fill 2",
           "PopUpSettings": "Pop Ups/Settings", "AdScreen": "Ad Screen", "BikeButton": "Game Screen/Buttons/Bike Button",
           "PopUpRoot": "Pop Ups", "PopUpInfoRoot": "Messages", "PopUpInfoPrefab": "template:PopUpInfo",
           "LoadingBGImage": "Loading Screen", "LoadingSplashImage": "Loading Screen/Splash", "LoadingText": "Loading Screen/Text"},
          children=[
              obj("Signs", stretch()),
              obj("Game Screen", stretch(), children=[header, boost_panel(), inventory, buttons]),
              minigame,
              obj("Sprites", stretch()),
              obj("Pop Ups", stretch(), children=[settings]),
              ad_screen,
              obj("Messages", stretch()),
              loading,
          ])
add_sign_references(hud)
write("HUD", hud)

# ---- pictures named by the crop data and the pickups ----

os.makedirs(os.path.join(SPRITES, "Crops"), exist_ok=True)
os.makedirs(os.path.join(SPRITES, "UI"), exist_ok=True)
for crop, picture in CROP_ICONS.items():
    for suffix in ("", "Outlined"):
        shutil.copyfile(os.path.join(SPRITES, picture + ".png"), os.path.join(SPRITES, "Crops", crop + suffix + ".png"))
shutil.copyfile(os.path.join(SPRITES, "coin.png"), os.path.join(SPRITES, "UI", "Coin.png"))
shutil.copyfile(os.path.join(SPRITES, "land.png"), os.path.join(SPRITES, "UI", "Land.png"))
print("wrote HUD templates and crop pictures")
