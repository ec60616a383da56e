#!/usr/bin/env python3
"""Writes the crop definitions (content/Data/<Name>Data.json) and the pickup and crop-model templates they name
(content/templates/*.json).

Icons are sprite paths under content/Sprites ("Sprites/Crops/Wheat", outlined "Sprites/Crops/WheatOutlined"); the
pictures themselves come with the game's sprite set. Values: a unit sells for DropValue coins plus LevelExtraValue per
crop level; Timers are the seconds of work on one cell in the seed, water and harvest states; DropGenericTime is the
refill time of a tree and the ready time of an animal.
"""
import json, os

ROOT = os.path.join(os.path.dirname(__file__), "..", "content")

# name, type, pickup class, colour, timers, drop amount, value, generic time, sprite scale, tool, level extra
FIELD = [
    ("Wheat", "WheatDrop", "#F2C94C", [0.25, 0.25, 0.2], (1, 2), 1, 0, 1.0, "Synthe", 0.5),
    ("Corn", "CornDrop", "#F4D03F", [0.3, 0.3, 0.25], (1, 2), 2, 0, 1.0, "Synthe", 0.75),
    ("Tomato", "TomatoDrop", "#E74C3C", [0.35, 0.35, 0.3], (1, 3), 3, 0, 1.0, "Hand", 1.0),
    ("Eggplant", "EggplantDrop", "#8E44AD", [0.4, 0.4, 0.35], (1, 3), 5, 0, 1.0, "Hand", 1.5),
    ("Sunflower", "SunflowerDrop", "#F1C40F", [0.45, 0.45, 0.4], (1, 2), 8, 0, 1.1, "Sickle", 2.0),
    ("SugarCane", "SugarCaneDrop", "#A9DFBF", [0.5, 0.5, 0.45], (1, 3), 12, 0, 1.0, "Synthe", 3.0),
    ("Turnip", "TurnipDrop", "#F5B7B1", [0.55, 0.55, 0.5], (1, 2), 18, 0, 1.0, "Hand", 4.0),
    ("Weed", "WeedDrop", "#58D68D", [0.6, 0.6, 0.55], (1, 2), 25, 0, 1.0, "Sickle", 6.0),
]
TREE = [
    ("Apple", "AppleDrop", "#E74C3C", 30, 4, 1.0),
    ("Orange", "OrangeDrop", "#F39C12", 45, 7, 1.5),
    ("Lemon", "LemonDrop", "#F7DC6F", 60, 11, 2.0),
    ("Peach", "PeachDrop", "#F8C471", 90, 16, 3.0),
]
ANIMAL = [
    ("Milk", "#FDFEFE", 20, (2, 3), 6, 1.5),
    ("Egg", "#FAE5D3", 15, (1, 3), 4, 1.0),
    ("Wool", "#F2F3F4", 40, (3, 5), 9, 2.0),
    ("Honey", "#F5B041", 60, (2, 4), 14, 3.0),
]
FISH = [
    ("SmallFish", "#85C1E9", (1, 1), 10, 2.0),
    ("MediumFish", "#5DADE2", (1, 1), 25, 4.0),
    ("RareFish", "#AF7AC5", (1, 1), 80, 10.0),
]


def write(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


def colour(hex_colour):
    h = hex_colour.lstrip("#")
    return [round(int(h[i:i + 2], 16) / 255, 3) for i in (0, 2, 4)] + [1]


def pickup_template(name, component, hex_colour, mesh="Sphere", scale=(0.45, 0.45, 0.45)):
    write(os.path.join(ROOT, "templates", name + ".json"), {
        "name": name, "components": [{"type": component, "DropCenter": "."}],
        "children": [{"name": "Model", "position": [0, 0.2, 0], "scale": list(scale),
                      "components": [{"type": "MeshRenderer", "Mesh": mesh, "Color": hex_colour, "CastShadows": False}]}]})


def crop(name, kind, **fields):
    data = {"CropType": kind, "cropName": name, "TrackingName": name,
            "Icon": f"Sprites/Crops/{name}", "OutlinedIcon": f"Sprites/Crops/{name}Outlined"}
    data.update(fields)
    write(os.path.join(ROOT, "Data", name + "Data.json"), data)


for name, cls, hexc, timers, (lo, hi), value, generic, scale, tool, extra in FIELD:
    pickup_template(name + "Drop", cls, hexc)
    # The crop models of a cell: a tuft of sprouts once seeded, the ripe plant (leaves and its crop) once watered.
    write(os.path.join(ROOT, "templates", "Crops", name + "Sprout.json"), {
        "name": name + "Sprout", "position": [0, 0, 0], "children": [
            {"name": f"Leaf_{k}", "position": [0.18 * dx, 0.14, 0.18 * dz], "scale": [0.12, 0.28, 0.12],
             "components": [{"type": "MeshRenderer", "Mesh": "Cone", "Color": "#6CC551", "CastShadows": False}]}
            for k, (dx, dz) in enumerate([(-1, -0.6), (1, -0.4), (0.1, 0.9)])]})
    write(os.path.join(ROOT, "templates", "Crops", name + "Ripe.json"), {
        "name": name + "Ripe", "position": [0, 0, 0], "children": [
            {"name": "Leaves", "position": [0, 0.25, 0], "scale": [0.55, 0.5, 0.55],
             "components": [{"type": "MeshRenderer", "Mesh": "Cone", "Color": "#4FA843"}]},
            {"name": "Crop", "position": [0, 0.62, 0], "scale": [0.34, 0.34, 0.34],
             "components": [{"type": "MeshRenderer", "Mesh": "Sphere", "Color": hexc}]}]})
    crop(name, "Field", Prefabs=[f"template:Crops/{name}Sprout", f"template:Crops/{name}Ripe"], Timers=timers,
         Drop=f"template:{name}Drop", DropAmount={"Min": lo, "Max": hi}, DropValue=value, DropGenericTime=generic,
         DropSpriteScale=scale, HarvestingTool=tool, UpgradeBarColor=colour(hexc), LevelExtraValue=extra)

for name, cls, hexc, generic, value, extra in TREE:
    pickup_template(name + "Drop", cls, hexc)
    crop(name, "Tree", Drop=f"template:{name}Drop", DropAmount={"Min": 1, "Max": 1}, DropValue=value,
         DropGenericTime=generic, HarvestingTool="Hand", UpgradeBarColor=colour(hexc), LevelExtraValue=extra)

for name, hexc, generic, (lo, hi), value, extra in ANIMAL:
    pickup_template(name + "Drop", "Drop", hexc, mesh="Cylinder", scale=(0.35, 0.45, 0.35))
    crop(name, "Animal", Drop=f"template:{name}Drop", DropAmount={"Min": lo, "Max": hi}, DropValue=value,
         DropGenericTime=generic, HarvestingTool="Hand", UpgradeBarColor=colour(hexc), LevelExtraValue=extra)

for name, hexc, (lo, hi), value, extra in FISH:
    pickup_template(name + "Drop", "Drop", hexc, mesh="Capsule", scale=(0.25, 0.45, 0.25))
    # Fish are only shown as their 3D catch.
    crop(name, "Fish", Drop=f"template:{name}Drop", DropAmount={"Min": lo, "Max": hi}, DropValue=value,
         HarvestingTool="Hand", UpgradeBarColor=colour(hexc), HasSpriteVersion=False, LevelExtraValue=extra)

# The flat pickup of the "SpriteDrop" pool: a card turned to the camera, tinted with the crop's colour.
write(os.path.join(ROOT, "templates", "SpriteDrop.json"), {
    "name": "SpriteDrop",
    "components": [{"type": "SpriteDrop", "DropCenter": ".", "Sprite": "Card", "CameraFacing": "."}, {"type": "CameraFacing"}],
    "children": [{"name": "Card", "position": [0, 0.25, 0], "scale": [0.5, 0.5, 0.04],
                  "components": [{"type": "MeshRenderer", "Mesh": "Cube", "Color": "#FFFFFF", "CastShadows": False}]}]})
write(os.path.join(ROOT, "templates", "CoinDrop.json"), {
    "name": "CoinDrop", "components": [{"type": "CoinDrop", "CoinSprite": "Sprites/UI/Coin"}],
    "children": [{"name": "Model", "position": [0, 0.25, 0], "rotation": [90, 0, 0], "scale": [0.45, 0.05, 0.45],
                  "components": [{"type": "MeshRenderer", "Mesh": "Cylinder", "Color": "#F7C531", "CastShadows": False}]}]})
write(os.path.join(ROOT, "templates", "ParcelDrop.json"), {
    "name": "ParcelDrop", "components": [{"type": "ParcelDrop", "CoinSprite": "Sprites/UI/Land"}],
    "children": [{"name": "Model", "position": [0, 0.25, 0], "scale": [0.6, 0.1, 0.6],
                  "components": [{"type": "MeshRenderer", "Mesh": "Cube", "Color": "#7CC34F", "CastShadows": False}]}]})
# The floating gain text's object; the HUD gives it its text.
write(os.path.join(ROOT, "templates", "GainText.json"), {"name": "GainText"})
print("wrote crop data and templates under", os.path.normpath(ROOT))
