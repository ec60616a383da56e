#!/usr/bin/env python3
"""Writes content/scenes/Farm.json: the game's managers, and a sunny ground of 6-unit parcels with a few props,
lit, seen from above.

The real farm replaces the props as the world is authored; the managers start the game (configuration, save,
session) as they will in the finished scene.
"""
import json, os, random

random.seed(7)
# The managers come first: the configuration manager starts before the game manager, so a configuration that is
# already at hand lets the whole start-up run in the first frame.
objects = [
    {"name": "Ostrel Lumbo", "components": [{"type": "OstrelLumbo"}]},
    {"name": "Config Manager", "components": [{"type": "ConfigManager"}]},
    {"name": "Localization Manager", "components": [{"type": "LocalizationManager"}]},
    {"name": "Sound Manager", "components": [{"type": "SoundManager"}]},
    {"name": "Notification Manager", "components": [{"type": "NotificationManager"}]},
    {"name": "Ads Manager", "components": [{"type": "AdsManager"}]},
    {"name": "World", "components": [{"type": "WorldController"}]},
    {"name": "Camera Rig", "components": [{"type": "CameraRig"}]},
    {"name": "UI", "components": [{"type": "UIController", "LoadingBGImage": "/Main Camera/Loading Screen"}]},
    {"name": "Tuto Manager", "components": [{"type": "TutoManager"}]},
    {"name": "Game Controller", "components": [{"type": "GameController", "Player": "/Farmer", "GameCamera": "/Main Camera",
                                                 "LoadingBGColor": "#00FF00"}]},
    {"name": "Main Camera", "tag": "MainCamera", "position": [8, 34, -20], "rotation": [55, 0, 0],
     "components": [{"type": "Camera", "FieldOfView": 40, "BackgroundColor": "#8FD3F4", "FarClipPlane": 300}],
     # The loading screen: a plate right in front of the lens, hidden once the game is initialised.
     "children": [{"name": "Loading Screen", "active": False, "position": [0, 0, 0.5], "scale": [2, 2, 0.01],
                   "components": [{"type": "MeshRenderer", "Mesh": "Cube", "Color": "#00FF00", "CastShadows": False}]}]},
    {"name": "Sun", "rotation": [50, 35, 0], "components": [{"type": "Light", "Color": "#FFF1D6", "Intensity": 0.85}]},
]
parcels = []
for gx in range(-1, 4):
    for gz in range(-2, 4):
        locked = gx == 3 or gz == 3
        green = "#7CC34F" if (gx + gz) % 2 == 0 else "#74BA48"
        parcels.append({"name": f"Parcel_{gx}_{gz}", "position": [gx * 6, -0.25, gz * 6], "scale": [5.9, 0.5, 5.9],
                        "components": [{"type": "MeshRenderer", "Mesh": "Cube", "Color": "#9AA58E" if locked else green}]})
objects.append({"name": "Ground", "layer": "Ground", "children": parcels})
field = []
for cx in range(5):
    for cz in range(5):
        field.append({"name": f"Cell_{cx}_{cz}", "position": [-2.4 + cx * 1.2, 0.06, -2.4 + cz * 1.2], "scale": [1.05, 0.12, 1.05],
                      "components": [{"type": "MeshRenderer", "Mesh": "Cube", "Color": "#8A5A3B" if (cx + cz) % 3 else "#6E452C"}]})
        field.append({"name": f"Sprout_{cx}_{cz}", "position": [-2.4 + cx * 1.2, 0.45, -2.4 + cz * 1.2], "scale": [0.35, 0.7, 0.35],
                      "components": [{"type": "MeshRenderer", "Mesh": "Cone", "Color": "#F2C94C" if cx % 2 else "#5DBB63"}]})
objects.append({"name": "Field", "position": [6, 0, 0], "children": field})
trees = []
for i, (x, z) in enumerate([(-4, 14), (0, 16), (14, 14), (19, 8), (-5, -6)]):
    trees.append({"name": f"Tree_{i}", "position": [x, 0, z], "children": [
        {"name": "Trunk", "position": [0, 0.9, 0], "scale": [0.5, 1.8, 0.5], "components": [{"type": "MeshRenderer", "Mesh": "Cylinder", "Color": "#8B5A2B"}]},
        {"name": "Crown", "position": [0, 2.6, 0], "scale": [2.4, 2.2, 2.4], "components": [{"type": "MeshRenderer", "Mesh": "Sphere", "Color": "#3FA34D"}]},
    ]})
objects.append({"name": "Trees", "children": trees})
objects.append({"name": "Barn", "position": [12, 0, 7], "children": [
    {"name": "Body", "position": [0, 1.5, 0], "scale": [4, 3, 3], "components": [{"type": "MeshRenderer", "Mesh": "Cube", "Color": "#D64541"}]},
    {"name": "Roof", "position": [0, 3.4, 0], "rotation": [0, 0, 45], "scale": [2.3, 2.3, 3.2], "components": [{"type": "MeshRenderer", "Mesh": "Cube", "Color": "#F4F1EA"}]},
    {"name": "Door", "position": [0, 1.0, -1.52], "scale": [1.4, 2, 0.05], "components": [{"type": "MeshRenderer", "Mesh": "Cube", "Color": "#F7E9C8"}]},
]})
objects.append({"name": "Farmer", "position": [0, 0, 0], "components": [{"type": "PlayerController"}], "children": [
    {"name": "Body", "position": [0, 0.75, 0], "scale": [0.7, 0.75, 0.7], "components": [{"type": "MeshRenderer", "Mesh": "Capsule", "Color": "#3B7DD8"}]},
    {"name": "Head", "position": [0, 1.7, 0], "scale": [0.55, 0.55, 0.55], "components": [{"type": "MeshRenderer", "Mesh": "Sphere", "Color": "#F5C9A0"}]},
    {"name": "Hat", "position": [0, 2.0, 0], "scale": [0.9, 0.12, 0.9], "components": [{"type": "MeshRenderer", "Mesh": "Cylinder", "Color": "#F2D16B"}]},
]})
out = os.path.join(os.path.dirname(__file__), "..", "content", "scenes", "Farm.json")
with open(out, "w") as f:
    json.dump({"objects": objects}, f, indent=1)
    f.write("\n")
print("wrote", os.path.normpath(out))
