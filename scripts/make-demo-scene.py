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
    # Binds remote variables to script expressions for the configuration's scripts, which reach it by its class name.
    {"name": "Pendrel Config Mapper", "components": [{"type": "PendrelConfigMapper"}]},
    {"name": "Localization Manager", "components": [{"type": "LocalizationManager"}]},
    {"name": "Sound Manager", "components": [{"type": "SoundManager"}]},
    {"name": "Notification Manager", "components": [{"type": "NotificationManager"}]},
    {"name": "Ads Manager", "components": [{"type": "AdsManager"}]},
    # The game screen: the HUD template (scripts/make-hud.py) carries the UI controller and all it references.
    {"name": "EventSystem", "components": [{"type": "EventSystem"}]},
    {"name": "HUD", "template": "HUD"},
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
                  "components": [{"type": "Camera", "FieldOfView": 40, "ClearFlags": "Sky", "BackgroundColor": "#6EC6F5", "HorizonColor": "#E2F6FF", "FarClipPlane": 300}]}]}]}]}]},
    {"name": "Sun", "rotation": [48, 40, 0], "components": [{"type": "Light", "Color": "#FFE7C2", "Intensity": 0.95}]},
    {"name": "Lighting", "components": [{"type": "SceneLighting", "AmbientColor": "#8C94A8", "Fog": True, "FogColor": "#D6EEF8", "FogStart": 45, "FogEnd": 140, "ShadowDistance": 70}]},
]


def mesh(name, kind, colour, position, scale, rotation=None, **extra):
    o = {"name": name, "position": position, "scale": scale,
         "components": [{"type": "MeshRenderer", "Mesh": kind, "Color": colour, **extra}]}
    if rotation: o["rotation"] = rotation
    return o


# ---- the farm: parcels, fields and their cells ----

SOIL_DRY = "#9C6B43"
SOIL_WET = "#5A3A22"


def write_template(name, data):
    path = os.path.join(os.path.dirname(__file__), "..", "content", "templates", name + ".json")
    with open(path, "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


# One cell of a field: the soil (dry, darkening once watered), the plant root where crop models appear, a puff shown
# when work changes the state, and a trigger on "Detection" for the farmer's tool.
write_template("FieldCell", {
    "name": "FieldCell", "layer": "Detection",
    "components": [{"type": "FieldCell", "FieldRoot": "Soil", "PlantRoot": "Plant", "ChangeStateParticles": "Puff",
                    "WetColor": SOIL_WET, "DryColor": SOIL_DRY, "DryingDuration": 5},
                   {"type": "BoxCollider", "Size": [1, 0.5, 1], "IsTrigger": True}],
    "children": [
        {"name": "Soil", "position": [0, 0.02, 0], "scale": [0.92, 0.14, 0.92],
         "components": [{"type": "MeshRenderer", "Mesh": "Cube", "Color": SOIL_DRY, "CastShadows": False}]},
        {"name": "Plant", "position": [0, 0.09, 0]},
        {"name": "Puff", "active": False, "position": [0, 0.3, 0], "scale": [0.5, 0.2, 0.5],
         "components": [{"type": "MeshRenderer", "Mesh": "Sphere", "Color": "#F4EBD0", "CastShadows": False}]}]})


def field(crop, gx, gz):
    # The cells are built at start from the template; the name is the key of the field's saved state.
    return {"name": f"Field_{gx}_{gz}", "components": [{"type": "Field", "Crop": f"Data/{crop}Data", "FieldCellPrefab": "template:FieldCell"}]}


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


# Each section is 3 columns × 6 rows of parcels (+z is north). The farm starts on the wheat field at grid (0, 0); the
# price of land grows section by section and, inside a section, with the distance from its entry parcel (local
# column 0, row 0). Every locked parcel of a later section waits for that section's entry, which asks for land.
SECTION_BASE_PRICE = [5, 150, 1200, 9000, 60000]
SECTION_LAND = [0, 4, 10, 16, 22]
MAIN_CROP = FIELD_CROPS                                            # local (1, 0) and (1, 1): the barn worker's field pair
SIDE_CROP = ["Corn", "SugarCane", "Turnip", "Weed", "SugarCane"]   # local (0, -1)
TREE_FRUIT = ["Apple", "Orange", "Lemon", "Peach", "Apple"]
TREE_COLOUR = ["#E74C3C", "#F39C12", "#F7DC6F", "#F8C471", "#E74C3C"]
# Parcels kept for what comes later: merchants (local (0, 0) of section 0 and (2, -1) of sections 1-4), pens, hives.
RESERVED = {(0, 0, 0): "MerchantPlace", (0, 2, 2): "PenPlace", (1, 2, -1): "MerchantPlace", (2, 2, -1): "MerchantPlace",
            (3, 2, -1): "MerchantPlace", (4, 2, -1): "MerchantPlace", (3, 0, 3): "HivePlace", (1, 0, 3): "PenPlace"}
START_UNLOCKED = {(0, 0)}


def nice(price):
    """Two significant digits: prices read well on the sign."""
    if price < 100: return max(1, int(round(price)))
    digits = len(str(int(price))) - 2
    return int(round(price / 10 ** digits) * 10 ** digits)


def huge(value):
    """A coin amount in its stored form: a mantissa below 1000 and a power of 1000."""
    power = 0
    while value >= 1000:
        value /= 1000
        power += 1
    return {"mantis": value, "exponent": power}


def decorations(rng, count):
    """Small props of an unlocked parcel, tagged "Decoration" so they pop in when it unlocks."""
    props = []
    for i in range(count):
        x, z = rng.uniform(-2.5, 2.5), rng.uniform(-2.5, 2.5)
        if abs(x) < 1.2 and abs(z) < 1.2: x += 1.8
        kind = rng.random()
        if kind < 0.45:
            props.append(mesh(f"Bush_{i}", "Sphere", rng.choice(["#4E9F3D", "#5BAE46", "#3F8F35"]), [x, 0.3, z], [0.8, 0.6, 0.8]))
        elif kind < 0.8:
            props.append(mesh(f"Flower_{i}", "Sphere", rng.choice(["#F7F1E3", "#F9D56E", "#E86A92", "#B38CF2"]), [x, 0.12, z], [0.22, 0.22, 0.22]))
        else:
            props.append(mesh(f"Rock_{i}", "Sphere", "#A7A9A3", [x, 0.1, z], [0.5, 0.3, 0.4]))
        props[-1]["tag"] = "Decoration"
    return props


def locked_sign():
    """The sign over a locked parcel: a plate with the coin (or land) picture and the remaining price."""
    return {"name": "Locked", "position": [0, 2.4, 0], "children": [
        {"name": "Plate", "position": [0, 0, 0.05], "scale": [2.6, 1.1, 1],
         "components": [{"type": "SpriteRenderer", "Sprite": "Sprites/panel", "Color": "#FFFFFF", "Billboard": True}]},
        {"name": "Picto", "position": [-0.8, 0, 0], "scale": [0.7, 0.7, 1],
         "components": [{"type": "SpriteRenderer", "Sprite": "Sprites/coin", "Billboard": True}]},
        {"name": "Text", "position": [0.3, 0, 0],
         "components": [{"type": "TextMesh", "Text": "", "CharacterSize": 0.6, "Color": "#5A3A22", "FaceCamera": True}]},
        {"name": "Lock", "position": [0, 0.9, 0], "scale": [0.6, 0.6, 1],
         "components": [{"type": "SpriteRenderer", "Sprite": "Sprites/lock", "Billboard": True}]}]}


def bound(bridge):
    """What a locked parcel looks like: wild grass, with fence posts along its edges."""
    children = [mesh("Wild", "Cube", "#5E7D4A" if not bridge else "#6D9BC3", [0, -0.3, 0], [5.9, 0.4, 5.9])]
    for k in range(4):
        o = -2.7 + k * 1.8
        children.append(mesh(f"Post_S{k}", "Cube", "#A47A4E", [o, 0.2, -2.8], [0.14, 0.6, 0.14]))
        children.append(mesh(f"Post_N{k}", "Cube", "#A47A4E", [o, 0.2, 2.8], [0.14, 0.6, 0.14]))
    return {"name": "Bound", "children": children}


rng = random.Random(11)
sections = []
for s in range(SECTIONS):
    first = FIRST_COLUMN + s * COLUMNS_PER_SECTION
    entry = (first, 0)
    section = {"name": f"Section_{s}", "components": [{"type": "WorldSection", "LeftMostX": first * P}], "children": []}
    # Prices: by distance from the entry (the start field in section 0), ties broken north first.
    cells = sorted(((gx, gz) for gx in range(first, first + COLUMNS_PER_SECTION) for gz in ROWS),
                   key=lambda c: (abs(c[0] - (entry[0] if s else 0)) + abs(c[1]), -c[1], c[0]))
    rank = {c: i for i, c in enumerate(c for c in cells if c not in START_UNLOCKED)}
    for gx in range(first, first + COLUMNS_PER_SECTION):
        for gz in ROWS:
            local = gx - first
            key = (s, local, gz)
            is_barn = 0 < s < SECTIONS - 1 and local == 2 and gz == 1
            locked = (gx, gz) not in START_UNLOCKED and not is_barn
            bridge = s == 2 and local == 1 and gz == -2
            name = f"Parcel_{gx}_{gz}"
            green = "#7CC34F" if (gx + gz) % 2 == 0 else "#74BA48"
            visual = {"name": "Visual", "children": [
                mesh("Ground", "Cube", green, [0, -0.25, 0], [5.9, 0.5, 5.9]),
                {"name": "Assets", "children": []}]}
            parcel = {"name": name, "position": [gx * P + P / 2, 0, gz * P + P / 2], "components": [],
                      "children": [visual, locked_sign(), bound(bridge)]}
            pc = {"type": "Parcel", "SectionIndex": s, "IsLocked": locked, "IsBridge": bridge, "VisualRoot": "Visual",
                  "GroundRoot": "Visual/Ground", "AssetRooot": "Visual/Assets", "LockedSprite": "Locked", "Bound": "Bound",
                  "AmountToUnlockText": "Locked/Text", "Picto": "Locked/Picto", "CoinSprite": "Sprites/coin",
                  "LandSprite": "Sprites/land", "ParcelDrop": "template:ParcelDrop"}
            if locked:
                pc["UnlockPrice"] = huge(nice(SECTION_BASE_PRICE[s] * 1.45 ** rank[(gx, gz)]))
                if s > 0 and (gx, gz) == entry:
                    pc["LandUnlockPrice"] = SECTION_LAND[s]
                    pc["OverrideLandUnlockPrice"] = 1
                    pc["TrackingID"] = f"Section{s}"
                elif s > 0:
                    pc["ParcelDependencies"] = [f"/World/Section_{s}/Parcel_{entry[0]}_{entry[1]}"]
            assets = visual["children"][1]["children"]
            content = visual["children"]
            if bridge:
                content[0] = mesh("Ground", "Cube", "#6D9BC3", [0, -0.45, 0], [5.9, 0.2, 5.9])
                content.append({"name": "Deck", "children": [mesh(f"Plank_{k}", "Cube", "#B07A4A", [0, 0.05, -2.5 + k * 0.72], [3.2, 0.12, 0.62]) for k in range(8)]})
            elif local == 1 and gz in (0, 1):
                content.append(field(MAIN_CROP[s], gx, gz))
                pc["Field"] = f"Visual/Field_{gx}_{gz}"
            elif local == 0 and gz == -1:
                content.append(field(SIDE_CROP[s], gx, gz))
                pc["Field"] = f"Visual/Field_{gx}_{gz}"
            elif local == 0 and gz == 2:
                content.append(tree(TREE_FRUIT[s], TREE_COLOUR[s]))
                pc["Tree"] = "Visual/Tree"
            elif is_barn:
                content.append(barn(s, f"/World/Section_{s}/Parcel_{first + 1}_0/Visual/Field_{first + 1}_0"))
                pc["Barn"] = "Visual/Barn"
            elif s == 0 and local == 2 and gz == -1:
                content.append({"name": "Cow", "components": [{"type": "AnimalController", "Loot": "Data/MilkData"}], "children": [
                    mesh("Body", "Cube", "#FDFEFE", [0, 0.9, 0], [1.6, 0.9, 0.8]),
                    mesh("Head", "Cube", "#2C3E50", [0.95, 1.2, 0], [0.5, 0.5, 0.5])]})
                pc["Animal"] = "Visual/Cow"
            else:
                if key in RESERVED:
                    # A flat slab marks the place; the later content stands on it.
                    content.append(mesh(RESERVED[key], "Cube", "#D9C49A", [0, 0.01, 0], [3, 0.04, 3], CastShadows=False))
                assets.extend(decorations(rng, rng.randint(3, 6)))
            parcel["components"].append(pc)
            section["children"].append(parcel)
    sections.append(section)

objects.append({"name": "World", "components": [{"type": "WorldController", "Sections": [f"/World/Section_{s}" for s in range(SECTIONS)]}],
                "children": sections})
objects.append({"name": "Farm Commands", "components": [{"type": "FarmCommands"}]})
# ---- characters (templates written by scripts/make-characters.py) ----
objects.append({"name": "Farmer", "template": "Farmer", "position": [3, 0, 3]})
objects += [{"name": "FarmGround", "template": "FarmGround"}, {"name": "MerchandBubble", "template": "MerchandBubble"},
            {"name": "Characters HUD", "template": "CharactersHUD"}]
# Merchants stand on their places: the first one's parcel is open from the start, so the first harvest can be sold.
for section, gx, merchant, open_at_start in [(0, -1, "GrainMerchant", True), (1, 4, "GreenGrocer", False)]:
    gz = 0 if section == 0 else -1
    parcel = next(p for p in sections[section]["children"] if p["name"] == f"Parcel_{gx}_{gz}")
    assets = next(c for c in parcel["children"] if c["name"] == "Visual")["children"][1]["children"]
    assets.append({"name": merchant, "template": merchant, "position": [0, 0, 0.6]})
    pc = next(c for c in parcel["components"] if c["type"] == "Parcel")
    pc["Merchant"] = f"Visual/Assets/{merchant}"
    if open_at_start:
        pc["IsLocked"] = False
        pc.pop("UnlockPrice", None)


def touchable(o):
    """Field cells and the locked look of parcels are found by the farmer's scan: each gets a collider when it has none."""
    kinds = {c["type"] for c in o.get("components", [])}
    if not kinds & {"BoxCollider", "SphereCollider", "CapsuleCollider", "MeshCollider"}:
        if "FieldCell" in kinds: o["components"].append({"type": "BoxCollider", "Size": [1.1, 0.4, 1.1], "IsTrigger": True})
        elif o.get("name") == "Bound" and o.get("layer") is None:
            o["layer"] = "LockedParcel"
            o.setdefault("components", []).append({"type": "BoxCollider", "Center": [0, -0.3, 0], "Size": [5.9, 0.4, 5.9], "IsTrigger": True})
    for child in o.get("children", []): touchable(child)


for o in objects: touchable(o)
out = os.path.join(os.path.dirname(__file__), "..", "content", "scenes", "Farm.json")
with open(out, "w") as f:
    json.dump({"objects": objects}, f, indent=1)
    f.write("\n")
print("wrote", os.path.normpath(out))
