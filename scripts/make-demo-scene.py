#!/usr/bin/env python3
"""Writes content/scenes/Farm.json: the game's managers, the camera rig, and a farm of five world sections along x,
each three parcels of 6 units wide (+z is north), with fields, trees, an animal, a bridge and barns with workers.

The managers start the game (configuration, save, session) as they will in the finished scene; the world controller
keeps the farmer's section and its neighbours awake.
"""
import json, os, random

random.seed(7)

P = 6  # a parcel's side
SECTIONS = 5
COLUMNS_PER_SECTION = 3
FIRST_COLUMN = -1
ROWS = range(-2, 4)
FIELD_CROPS = ["Wheat", "Corn", "Tomato", "Sunflower", "Eggplant"]
CROPS = ["Wheat", "Corn", "Tomato", "Eggplant", "Sunflower", "SugarCane", "Turnip", "Weed", "Apple", "Orange", "Lemon",
         "Peach", "Milk", "Egg", "Wool", "Honey", "SmallFish", "MediumFish", "RareFish"]


def mv(value, duration=1.0):
    return {"Value": value, "Duration": duration}


def preset(yaw, pitch, height, distance, offset, duration=1.0):
    return {"HorrizontalRotation": mv(yaw, duration), "VerticalRotation": mv(pitch, duration), "CameraHeight": mv(height, duration),
            "CameraDistance": mv(distance, duration), "Offset": {"Value": offset, "Duration": duration}}


GAME = (0, 52, 1, 30, [0, 0, 0])
RIG = "/Camera Rig/YRotation/xRotation/Offset/Main Camera"

# The managers come first: the configuration manager starts before the game manager, so a configuration that is
# already at hand lets the whole start-up run in the first frame.
objects = [
    {"name": "Ostrel Lumbo", "components": [{"type": "OstrelLumbo"}]},
    {"name": "Config Manager", "components": [{"type": "ConfigManager"}]},
    {"name": "Localization Manager", "components": [{"type": "LocalizationManager"}]},
    {"name": "Sound Manager", "components": [{"type": "SoundManager"}]},
    {"name": "Notification Manager", "components": [{"type": "NotificationManager"}]},
    {"name": "Ads Manager", "components": [{"type": "AdsManager"}]},
    {"name": "UI", "components": [{"type": "UIController", "LoadingBGImage": RIG + "/Loading Screen",
                                   "MarchandGainPrefab": "template:GainText", "SpritesRoot": "."}]},
    {"name": "Tuto Manager", "components": [{"type": "TutoManager"}]},
    {"name": "Game Controller", "components": [{
        "type": "GameController", "Player": "/Farmer", "GameCamera": RIG, "LoadingBGColor": "#00FF00",
        "Crops": [f"Data/{c}Data" for c in CROPS], "SrpiteDropPrefab": "template:SpriteDrop", "CoinPrefab": "template:CoinDrop",
        "GamePreset": preset(*GAME), "MiniGamePreset": preset(0, 35, 1, 12, [0, 0, 0]),
        "MiniGameCowPreset": preset(20, 30, 1, 8, [0, 0.5, 0]), "MiniGameTreePreset": preset(0, 30, 2, 12, [0, 1, 0]),
        "RainAnglePreset": preset(0, 40, 1, 26, [0, 0, 0], 2.0), "FishingPreset": preset(180, 35, 1, 14, [0, 0, 0])}]},
    # The rig: yaw (and height) → pitch → offset → camera, placed as the game preset has it.
    {"name": "Camera Rig", "components": [{"type": "CameraRig", "YRotation": "YRotation", "xRotation": "YRotation/xRotation",
                                           "Offset": "YRotation/xRotation/Offset", "Camera": "YRotation/xRotation/Offset/Main Camera"}],
     "position": [3, 0, 3],
     "children": [{"name": "YRotation", "position": [0, GAME[2], 0], "rotation": [0, GAME[0], 0], "children": [
         {"name": "xRotation", "rotation": [GAME[1], 0, 0], "children": [
             {"name": "Offset", "position": GAME[4], "children": [
                 {"name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -GAME[3]],
                  "components": [{"type": "Camera", "FieldOfView": 40, "ClearFlags": "Sky", "BackgroundColor": "#6EC6F5", "HorizonColor": "#E2F6FF", "FarClipPlane": 300}],
                  # The loading screen: a plate right in front of the lens, hidden once the game is initialised.
                  "children": [{"name": "Loading Screen", "active": False, "position": [0, 0, 0.5], "scale": [2, 2, 0.01],
                                "components": [{"type": "MeshRenderer", "Mesh": "Cube", "Color": "#00FF00", "CastShadows": False}]}]}]}]}]}]},
    {"name": "Sun", "rotation": [48, 40, 0], "components": [{"type": "Light", "Color": "#FFE7C2", "Intensity": 0.95}]},
    {"name": "Lighting", "components": [{"type": "SceneLighting", "AmbientColor": "#8C94A8", "Fog": True, "FogColor": "#D6EEF8", "FogStart": 45, "FogEnd": 140, "ShadowDistance": 70}]},
]


def mesh(name, kind, colour, position, scale, rotation=None, **extra):
    o = {"name": name, "position": position, "scale": scale,
         "components": [{"type": "MeshRenderer", "Mesh": kind, "Color": colour, **extra}]}
    if rotation: o["rotation"] = rotation
    return o


def field(crop):
    children = []
    for cx in range(5):
        for cz in range(5):
            children.append({"name": f"Cell_{cx}_{cz}", "position": [-2.4 + cx * 1.2, 0.06, -2.4 + cz * 1.2], "layer": "Detection",
                             "components": [{"type": "FieldCell"}], "children": [
                                 mesh("Soil", "Cube", "#8A5A3B" if (cx + cz) % 3 else "#6E452C", [0, 0, 0], [1.05, 0.12, 1.05]),
                                 mesh("Plant", "Cone", "#F2C94C" if cx % 2 else "#5DBB63", [0, 0.39, 0], [0.35, 0.7, 0.35])]})
    return {"name": "Field", "components": [{"type": "Field", "Crop": f"Data/{crop}Data"}], "children": children}


def tree(fruit, colour):
    return {"name": "Tree", "position": [random.uniform(-1, 1), 0, random.uniform(-1, 1)],
            "components": [{"type": "Tree", "Data": f"Data/{fruit}Data", "Fruits": [f"Crown/Fruit_{i}" for i in range(3)]}],
            "children": [mesh("Trunk", "Cylinder", "#8B5A2B", [0, 0.9, 0], [0.5, 1.8, 0.5]),
                         {"name": "Crown", "position": [0, 2.6, 0], "children": [mesh("Leaves", "Sphere", "#3FA34D", [0, 0, 0], [2.4, 2.2, 2.4])] +
                          [mesh(f"Fruit_{i}", "Sphere", colour, [0.9 * (i - 1), -0.4, -1.0], [0.4, 0.4, 0.4]) for i in range(3)]}]}


def barn(section, worker_field):
    return {"name": "Barn", "components": [{"type": "Barn", "Capacity": 10000, "Workers": [f"Worker_{section}"]}], "children": [
        mesh("Body", "Cube", "#D64541", [0, 1.5, 0], [4, 3, 3]),
        mesh("Roof", "Cube", "#F4F1EA", [0, 3.4, 0], [2.3, 2.3, 3.2], [0, 0, 45]),
        mesh("Door", "Cube", "#F7E9C8", [0, 1.0, -1.52], [1.4, 2, 0.05]),
        {"name": f"Worker_{section}", "position": [2.6, 0, -1.8], "components": [{"type": "WorkerController", "Fields": [worker_field], "Level": 0}],
         "children": [mesh("Body", "Capsule", "#E67E22", [0, 0.7, 0], [0.6, 0.7, 0.6]),
                      mesh("Head", "Sphere", "#F5C9A0", [0, 1.55, 0], [0.45, 0.45, 0.45])]}]}


sections = []
for s in range(SECTIONS):
    first = FIRST_COLUMN + s * COLUMNS_PER_SECTION
    section = {"name": f"Section_{s}", "components": [{"type": "WorldSection", "LeftMostX": first * P}], "children": []}
    crop = FIELD_CROPS[s]
    for gx in range(first, first + COLUMNS_PER_SECTION):
        for gz in ROWS:
            locked = gz == 3 or (s == SECTIONS - 1 and gx == first + COLUMNS_PER_SECTION - 1)
            local = gx - first
            bridge = s == 2 and local == 1 and gz == -2
            name = f"Parcel_{gx}_{gz}"
            green = "#7CC34F" if (gx + gz) % 2 == 0 else "#74BA48"
            parcel = {"name": name, "position": [gx * P + P / 2, 0, gz * P + P / 2], "components": [], "children": [
                {"name": "Visual", "children": [mesh("Ground", "Cube", "#B07A4A" if bridge else green, [0, -0.25, 0],
                                                     [5.9, 0.3 if bridge else 0.5, 5.9 if not bridge else 3.0])]},
                {"name": "Locked", "children": [mesh("Ground", "Cube", "#9AA58E", [0, -0.25, 0], [5.9, 0.5, 5.9])]}]}
            pc = {"type": "Parcel", "SectionIndex": s, "IsLocked": locked, "IsBridge": bridge, "VisualRoot": "Visual", "LockedSprite": "Locked"}
            visual = parcel["children"][0]["children"]
            if not locked and local == 1 and gz == 0:
                visual.append(field(crop))
                pc["Field"] = "Visual/Field"
            elif not locked and local == 0 and gz == 2:
                visual.append(tree(["Apple", "Orange", "Lemon", "Peach", "Apple"][s], ["#E74C3C", "#F39C12", "#F7DC6F", "#F8C471", "#E74C3C"][s]))
                pc["Tree"] = "Visual/Tree"
            elif not locked and s > 0 and s < SECTIONS - 1 and local == 2 and gz == 1:
                visual.append(barn(s, f"/World/Section_{s}/Parcel_{first + 1}_0/Visual/Field"))
                pc["Barn"] = "Visual/Barn"
            elif not locked and s == 0 and local == 2 and gz == -1:
                visual.append({"name": "Cow", "components": [{"type": "AnimalController", "Loot": "Data/MilkData"}], "children": [
                    mesh("Body", "Cube", "#FDFEFE", [0, 0.9, 0], [1.6, 0.9, 0.8]),
                    mesh("Head", "Cube", "#2C3E50", [0.95, 1.2, 0], [0.5, 0.5, 0.5])]})
                pc["Animal"] = "Visual/Cow"
            parcel["components"].append(pc)
            section["children"].append(parcel)
    sections.append(section)

objects.append({"name": "World", "components": [{"type": "WorldController", "Sections": [f"/World/Section_{s}" for s in range(SECTIONS)]}],
                "children": sections})
# ---- characters (templates written by scripts/make-characters.py) ----
objects.append({"name": "Farmer", "template": "Farmer", "position": [3, 0, 3]})
objects += [{"name": "FarmGround", "template": "FarmGround"}, {"name": "MerchandBubble", "template": "MerchandBubble"},
            {"name": "Characters HUD", "template": "CharactersHUD"},
            {"name": "GrainMerchant", "template": "GrainMerchant", "position": [9, 0, 10]},
            {"name": "GreenGrocer", "template": "GreenGrocer", "position": [15, 0, 4]}]


def touchable(o):
    """Field cells and locked grounds are found by the farmer's scan: each gets a collider when it has none."""
    kinds = {c["type"] for c in o.get("components", [])}
    if not kinds & {"BoxCollider", "SphereCollider", "CapsuleCollider", "MeshCollider"}:
        if "FieldCell" in kinds: o["components"].append({"type": "BoxCollider", "Size": [1.1, 0.4, 1.1], "IsTrigger": True})
        elif o.get("name") == "Locked" and o.get("layer") is None:
            o["layer"] = "LockedParcel"
            o.setdefault("components", []).append({"type": "BoxCollider", "Center": [0, -0.25, 0], "Size": [5.9, 0.5, 5.9], "IsTrigger": True})
    for child in o.get("children", []): touchable(child)


for o in objects: touchable(o)
out = os.path.join(os.path.dirname(__file__), "..", "content", "scenes", "Farm.json")
with open(out, "w") as f:
    json.dump({"objects": objects}, f, indent=1)
    f.write("\n")
print("wrote", os.path.normpath(out))
