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
     "components": [{"type": "Camera", "FieldOfView": 40, "ClearFlags": "Sky", "BackgroundColor": "#6EC6F5", "HorizonColor": "#E2F6FF", "FarClipPlane": 300}],
     # The loading screen: a plate right in front of the lens, hidden once the game is initialised.
     "children": [{"name": "Loading Screen", "active": False, "position": [0, 0, 0.5], "scale": [2, 2, 0.01],
                   "components": [{"type": "MeshRenderer", "Mesh": "Cube", "Color": "#00FF00", "CastShadows": False}]}]},
    {"name": "Sun", "rotation": [48, 40, 0], "components": [{"type": "Light", "Color": "#FFE7C2", "Intensity": 0.95}]},
    {"name": "Lighting", "components": [{"type": "SceneLighting", "AmbientColor": "#8C94A8", "Fog": True, "FogColor": "#D6EEF8", "FogStart": 45, "FogEnd": 140, "ShadowDistance": 70}]},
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
objects.append({"name": "Sign", "position": [11, 0, -5], "children": [
    {"name": "Post", "position": [0, 0.7, 0], "scale": [0.2, 1.4, 0.2], "components": [{"type": "MeshRenderer", "Mesh": "Cube", "Color": "#8B5A2B"}]},
    {"name": "Board", "position": [0, 1.6, 0], "rotation": [55, 0, 0], "scale": [2.2, 1.1, 0.12], "components": [{"type": "MeshRenderer", "Mesh": "Cube", "Color": "#F7E9C8"}]},
    {"name": "Price", "position": [0, 1.65, -0.25], "components": [{"type": "TextMesh", "Text": "<color=#B86E0A>250</color>", "CharacterSize": 0.7, "FaceCamera": True}]},
    {"name": "Lock", "position": [0, 2.4, 1.2], "scale": [1.0, 1.0, 1.0], "components": [{"type": "SpriteRenderer", "Sprite": "Sprites/lock"}]},
]})
objects.append({"name": "Sparkles", "position": [6, 0.6, 0], "components": [{"type": "ParticleSystem", "EmissionRateOverTime": 24, "StartLifetime": 1.2,
    "StartSpeed": 1.8, "StartSize": 0.6, "StartColor": "#FFE58A", "ColorOverLifetime": True, "EndColor": "#FFFFFF00", "EndSizeMultiplier": 0.3,
    "ShapeRadius": 2.5, "ConeAngle": 20, "GravityModifier": -0.05}]})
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
