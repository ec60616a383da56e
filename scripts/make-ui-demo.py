#!/usr/bin/env python3
"""Writes content/scenes/UIDemo.json: a HUD over a small sunny scene, to show the UI toolkit (`--scene UIDemo`).

Canvas units are those of the 1080 x 1920 reference layout; the window scales them to the screen.
"""
import json, os

from ui_content import image, obj, rect, text

BROWN = "#6B4424"


def centred(pos, size, anchor=(0.5, 0.5)):
    return rect(list(anchor), list(anchor), [0.5, 0.5], pos, size)


def label(name, content, size, color, anchor_min=(0, 0), anchor_max=(1, 1), pos=(0, 0), size_delta=(0, 0), align="MiddleCenter", shadow=None, **extra):
    comps = [rect(list(anchor_min), list(anchor_max), [0.5, 0.5], list(pos), list(size_delta)), text(content, size, color, align, **extra)]
    if shadow:
        comps.append({"type": "Shadow", "EffectColor": shadow, "EffectDistance": [0, -5]})
    return obj(name, *comps)


CROPS = [("wheat", "Wheat", 5), ("corn", "Corn", 12), ("carrot", "Carrot", 20), ("tomato", "Tomato", 35),
         ("pumpkin", "Pumpkin", 60), ("strawberry", "Strawberry", 90), ("grape", "Grape", 140), ("apple", "Apple", 200),
         ("orange", "Orange", 260), ("milk", "Milk", 320), ("wool", "Wool", 400), ("egg", "Egg", 480), ("honey", "Honey", 600), ("fish", "Fish", 750)]


def market_row(i, sprite, name, price):
    return obj(f"Row {name}",
               rect([0, 1], [0, 1], [0.5, 0.5], [0, 0], [760, 130]),
               image("panel", "#FFFFFF" if i % 2 == 0 else "#FFF1D0", sliced=True),
               children=[
                   obj("Icon", rect([0, 0.5], [0, 0.5], [0.5, 0.5], [80, 0], [100, 100]), image(sprite, raycast=False, PreserveAspect=True)),
                   label("Name", name, 52, BROWN, (0, 0), (1, 1), (50, 0), (-180, 0), align="MiddleLeft"),
                   obj("Price", rect([1, 0.5], [1, 0.5], [1, 0.5], [-30, 0], [300, 100]),
                       children=[
                           obj("Coin", rect([1, 0.5], [1, 0.5], [1, 0.5], [0, 0], [70, 70]), image("coin", raycast=False)),
                           label("Value", f"{price:,}", 50, "#B86E0A", (0, 0), (1, 1), (-45, 0), (-90, 0), align="MiddleRight"),
                       ]),
               ])


canvas_children = [
    obj("Top Bar", rect([0, 1], [1, 1], [0.5, 1], [0, -30], [-60, 170]), image("panel", sliced=True), children=[
        obj("Coin Icon", rect([0, 0.5], [0, 0.5], [0.5, 0.5], [90, 0], [110, 110]), image("coin", raycast=False)),
        label("Coins", "12,345", 66, BROWN, (0, 0.5), (0, 0.5), (330, 0), (320, 110), align="MiddleLeft"),
        obj("Land Icon", rect([0, 0.5], [0, 0.5], [0.5, 0.5], [600, 0], [110, 110]), image("land", raycast=False)),
        label("Parcels", "7\u00A0/\u00A024", 66, BROWN, (0, 0.5), (0, 0.5), (800, 0), (260, 110), align="MiddleLeft"),
    ]),
    label("Title", "Sunny <color=#FF8A2A>Parcels</color>", 110, "#FFFFFF", (0.5, 1), (0.5, 1), (0, -300), (1000, 150), shadow="#2F7A2299"),
    obj("Market", centred([0, 40], [900, 900]), image("panel", sliced=True), children=[
        label("Header", "Market", 74, BROWN, (0, 1), (1, 1), (0, -80), (0, 110)),
        obj("Scroll View",
            rect([0, 0], [1, 1], [0.5, 0.5], [0, -60], [-80, -240]),
            image(color="#EBD3A8"),
            {"type": "RectMask"},
            {"type": "ScrollRect", "Content": "Content", "Vertical": True, "Horizontal": False},
            children=[
                obj("Content", rect([0, 1], [1, 1], [0.5, 1], [0, 0], [0, 0]),
                    {"type": "VerticalLayoutGroup", "Spacing": 14, "FitContent": True, "ControlChildCrossSize": True,
                     "Padding": {"Left": 16, "Right": 16, "Top": 16, "Bottom": 16}},
                    children=[market_row(i, *c) for i, c in enumerate(CROPS)]),
            ]),
    ]),
    obj("Growth Bar", centred([-40, 90], [600, 56], anchor=(0.5, 0)), image(color="#5E3B1D"), children=[
        obj("Fill", rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [-12, -12]), image("white", "#FFD23F", Type="Filled", FillMethod="Horizontal", FillAmount=0.65, raycast=False)),
    ]),
    obj("Play Button", centred([0, 270], [560, 170], anchor=(0.5, 0)), image("button", sliced=True), {"type": "Button", "PressedScale": 0.94}, children=[
        label("Label", "PLAY", 84, "#FFFFFF", shadow="#2F7A22CC", size_delta=(0, -14), pos=(0, 7)),
    ]),
    obj("Tools", rect([0, 0], [0, 0], [0, 0], [40, 40], [130, 400]),
        {"type": "VerticalLayoutGroup", "Spacing": 10, "ReverseArrangement": True},
        children=[obj(f"Tool {t}", rect([0, 1], [0, 1], [0.5, 0.5], [0, 0], [130, 130]), image("button_blue", sliced=True), {"type": "Button", "PressedScale": 0.9}, children=[
            obj("Icon", rect([0, 0], [1, 1], [0.5, 0.5], [0, 4], [-26, -26]), image(t, raycast=False)),
        ]) for t in ("tool_seed", "tool_water", "tool_harvest_gold")]),
    obj("Mini Map", centred([-130, 160], [210, 210], anchor=(1, 0)), image("panel", sliced=True), children=[
        obj("View", rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [-24, -24]), {"type": "RawImage", "SourceCamera": "/Map Camera"}),
    ]),
    obj("Hand", centred([230, 190], [120, 120], anchor=(0.5, 0)), image("hand", raycast=False), {"type": "Outline", "EffectColor": "#FFFFFF55", "EffectDistance": [3, 3]}),
]

objects = [
    {"name": "Main Camera", "tag": "MainCamera", "position": [0, 9, -14], "rotation": [28, 0, 0],
     "components": [{"type": "Camera", "FieldOfView": 45, "ClearFlags": "Sky", "BackgroundColor": "#6EC6F5", "HorizonColor": "#DDF4FF"}]},
    {"name": "Sun", "rotation": [50, 35, 0], "components": [{"type": "Light", "Color": "#FFF1D6", "Intensity": 0.9}]},
    {"name": "Ground", "position": [0, -0.25, 4], "scale": [40, 0.5, 30], "components": [{"type": "MeshRenderer", "Mesh": "Cube", "Color": "#7CC34F"}]},
    {"name": "Tree", "position": [-6, 0, 6], "children": [
        {"name": "Trunk", "position": [0, 0.9, 0], "scale": [0.5, 1.8, 0.5], "components": [{"type": "MeshRenderer", "Mesh": "Cylinder", "Color": "#8B5A2B"}]},
        {"name": "Crown", "position": [0, 2.6, 0], "scale": [2.4, 2.2, 2.4], "components": [{"type": "MeshRenderer", "Mesh": "Sphere", "Color": "#3FA34D"}]}]},
    {"name": "Map Camera", "position": [0, 30, 4], "rotation": [90, 0, 0], "layer": 0,
     "components": [{"type": "Camera", "Orthographic": True, "OrthographicSize": 9, "Depth": -1, "BackgroundColor": "#5E9E3A"}]},
    {"name": "EventSystem", "components": [{"type": "EventSystem"}]},
    {"name": "HUD", "components": [{"type": "RectTransform"}, {"type": "Canvas"},
                                   {"type": "CanvasScaler", "ReferenceResolution": [1080, 1920], "MatchWidthOrHeight": 0.5}],
     "children": canvas_children},
]
out = os.path.join(os.path.dirname(__file__), "..", "content", "scenes", "UIDemo.json")
with open(out, "w", encoding="utf-8") as f:
    json.dump({"objects": objects}, f, indent=1, ensure_ascii=False)
    f.write("\n")
print("wrote", os.path.normpath(out))
