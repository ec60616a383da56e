#!/usr/bin/env python3
"""Writes the characters' content: the farmer (content/templates/Farmer.json) built from primitives with its tools,
bike and effects; the merchants with their stalls; the shared speech bubble; the HUD with the joystick and the tool
box; a walkable ground under the farm; and the animator controllers of the farmer and the merchants.
"""
import json, os

ROOT = os.path.join(os.path.dirname(__file__), "..", "content")


def mesh(name, kind, colour, position, scale, rotation=None, active=True, **extra):
    o = {"name": name, "position": position, "scale": scale,
         "components": [{"type": "MeshRenderer", "Mesh": kind, "Color": colour, **extra}]}
    if rotation: o["rotation"] = rotation
    if not active: o["active"] = False
    return o


def group(name, position, children, rotation=None, active=True, components=None):
    o = {"name": name, "position": position, "children": children}
    if rotation: o["rotation"] = rotation
    if not active: o["active"] = False
    if components: o["components"] = components
    return o


def particles(name, colour, position, speed=2.5):
    return {"name": name, "position": position, "components": [
        {"type": "SmoothFXActivation", "Particles": "Particles"}], "children": [
        {"name": "Particles", "components": [{"type": "ParticleSystem", "PlayOnAwake": False, "Loop": True, "StartLifetime": 0.6,
                                               "StartSpeed": speed, "StartSize": 0.12, "StartColor": colour}]}]}


def seed_bag(name, colour, active=False):
    return group(name, [0.45, 0.9, 0.15], [mesh("Bag", "Sphere", colour, [0, 0, 0], [0.38, 0.42, 0.32]),
                                           mesh("Tie", "Cylinder", "#6E452C", [0, 0.22, 0], [0.14, 0.08, 0.14])], active=active)


def water_can(name, colour, active=False):
    return group(name, [0.5, 0.85, 0.25], [mesh("Can", "Cylinder", colour, [0, 0, 0], [0.36, 0.32, 0.36]),
                                           mesh("Spout", "Cylinder", colour, [0, 0.08, 0.3], [0.08, 0.22, 0.08], [60, 0, 0])], active=active)


def scythe(name, colour, active=False):
    # The blade comes first: the boosted harvest reaches what the blade's box covers, down to the crops.
    return group(name, [0.5, 0.9, 0.3], [mesh("Blade", "Cube", colour, [-0.5, -0.7, 0.7], [2.0, 0.5, 0.9]),
                                         mesh("Handle", "Cylinder", "#8B5A2B", [0, -0.2, 0.35], [0.07, 0.55, 0.07], [50, 0, 0])],
                 active=active)


def preset(yaw, pitch, height, distance, offset, duration=1.0):
    mv = lambda v: {"Value": v, "Duration": duration}
    return {"HorrizontalRotation": mv(yaw), "VerticalRotation": mv(pitch), "CameraHeight": mv(height),
            "CameraDistance": mv(distance), "Offset": {"Value": offset, "Duration": duration}}


M = "Model/"
farmer = {
    # Parcels find the farmer by its collider tagged "Leader" on the "Player" layer.
    "name": "Farmer", "tag": "Leader", "layer": "Player",
    "components": [
        {"type": "Rigidbody", "IsKinematic": True, "UseGravity": False},
        {"type": "CapsuleCollider", "Radius": 0.35, "Height": 1.6, "Center": [0, 0.8, 0], "IsTrigger": True},
        # The animator sits with the controller so that the boost show's animation can call its ChangeColor.
        {"type": "Animator", "Controller": "Farmer"},
        {"type": "PlayerController", "Rigidbody": ".", "VisualRoot": "Model", "Animator": ".", "Renderer": "Model/Body",
         "Bike": "Model/Bike", "BikeSpeed": "Model/BikeSpeed", "Wheels": ["Model/Bike/FrontWheel", "Model/Bike/BackWheel"],
         "Tools": [{"Objs": [M + "Hand/SeedBag", M + "Hand/SeedPouch"]}, {"Objs": [M + "Hand/WaterCan"]}, {"Objs": [M + "Hand/Scythe"]}],
         "FX_Water": M + "WaterFX", "FX_Seed": M + "SeedFX", "FX_Slash": [M + "Slash"], "WateringCanRoot": M + "CanRoot",
         "AnimBlendingDuration": 0.25, "FishingRod": M + "FishingRod", "RodTip": M + "FishingRod/Tip", "LeftHand": M + "LeftHand",
         "FX_SuperFarmer": M + "Sparkle/Particles",
         "NormalFarmerMode": {"FarmerColor": "#3B7DD8", "Sycthe": M + "Hand/Scythe", "SeedBag": M + "Hand/SeedBag",
                              "WaterCan": M + "Hand/WaterCan", "WaterFX": M + "WaterFX", "SeedFX": M + "SeedFX",
                              "BoundWater": [1.25, 1, 1.25], "BoundSeed": [1.2, 1, 1.2], "SlashingSpeed": 1},
         "SuperFarmerMode": {"FarmerColor": "#E8B923", "Sycthe": M + "Hand/GoldScythe", "SeedBag": M + "Hand/GoldSeedBag",
                             "WaterCan": M + "Hand/GoldWaterCan", "WaterFX": M + "GoldWaterFX", "SeedFX": M + "GoldSeedFX",
                             "BoundWater": [1.6, 1, 1.6], "BoundSeed": [1.8, 1, 1.8], "SlashingSpeed": 1.6},
         "CamSuperFarmerPreset": preset(0, 25, 1, 12, [0, 1, 0])}],
    "children": [
        {"name": "Model", "children": [
            mesh("Body", "Capsule", "#3B7DD8", [0, 0.75, 0], [0.7, 0.75, 0.7]),
            mesh("Belt", "Cylinder", "#6E452C", [0, 0.62, 0], [0.74, 0.06, 0.74]),
            mesh("Head", "Sphere", "#F5C9A0", [0, 1.7, 0], [0.55, 0.55, 0.55]),
            mesh("Nose", "Sphere", "#EDB58C", [0, 1.68, 0.27], [0.12, 0.12, 0.12]),
            group("Hat", [0, 2.0, 0], [mesh("HatBrim", "Cylinder", "#F2D16B", [0, 0, 0], [0.9, 0.12, 0.9]),
                                       mesh("HatTop", "Cylinder", "#F2D16B", [0, 0.12, 0], [0.5, 0.22, 0.5])]),
            mesh("LeftArm", "Capsule", "#3B7DD8", [-0.45, 0.95, 0], [0.2, 0.35, 0.2], [0, 0, -15]),
            mesh("RightArm", "Capsule", "#3B7DD8", [0.45, 0.95, 0.05], [0.2, 0.35, 0.2], [-20, 0, 15]),
            {"name": "LeftHand", "position": [-0.5, 0.7, 0.1]},
            group("Hand", [0, 0, 0], [seed_bag("SeedBag", "#C8A165"), seed_bag("GoldSeedBag", "#F1C40F"),
                                      mesh("SeedPouch", "Sphere", "#A0784A", [-0.3, 0.6, 0.2], [0.18, 0.18, 0.18], active=False),
                                      water_can("WaterCan", "#5DADE2"), water_can("GoldWaterCan", "#F1C40F"),
                                      scythe("Scythe", "#BDC3C7"), scythe("GoldScythe", "#F1C40F")]),
            {"name": "CanRoot", "position": [0.5, 0.85, 0.3]},
            particles("SeedFX", "#C8A165", [0.5, 0.9, 0.6], 1.5), particles("GoldSeedFX", "#F7DC6F", [0.5, 0.9, 0.6], 1.5),
            particles("WaterFX", "#5DADE2", [0.5, 0.8, 1.0]), particles("GoldWaterFX", "#AED6F1", [0.5, 0.8, 1.0]),
            particles("Sparkle", "#FFF5B0", [0, 1.2, 0], 3.0),
            mesh("Slash", "Cube", "#FFFFFF", [0, 0.5, 0.9], [1.6, 0.03, 0.15], active=False, CastShadows=False),
            group("FishingRod", [0.45, 0.9, 0.2], [mesh("Pole", "Cylinder", "#8B5A2B", [0, 0.6, 0.4], [0.05, 1.2, 0.05], [40, 0, 0]),
                                                  {"name": "Tip", "position": [0, 1.5, 1.2]}], active=False),
            group("Bike", [0, 0, 0], [mesh("Frame", "Cube", "#E74C3C", [0, 0.55, 0], [0.12, 0.12, 1.3]),
                                      mesh("Seat", "Cube", "#2C3E50", [0, 0.7, -0.2], [0.25, 0.08, 0.35]),
                                      group("FrontWheel", [0, 0.35, 0.65], [mesh("Tyre", "Cylinder", "#2C3E50", [0, 0, 0], [0.7, 0.06, 0.7], [0, 0, 90])]),
                                      group("BackWheel", [0, 0.35, -0.65], [mesh("Tyre", "Cylinder", "#2C3E50", [0, 0, 0], [0.7, 0.06, 0.7], [0, 0, 90])])],
                  active=False),
            group("BikeSpeed", [0, 0.6, -1.0], [mesh(f"Line_{i}", "Cube", "#FFFFFF", [0.25 * (i - 1), 0.2 * i, 0], [0.03, 0.03, 0.8], CastShadows=False)
                                                for i in range(3)], active=False)]}]}


def merchant(name, coat, crops, awning):
    return {"name": name, "layer": "Interaction",
            "components": [{"type": "SphereCollider", "Radius": 1.0, "IsTrigger": True, "Center": [0, 0.8, 0]},
                           {"type": "Merchand", "Anim": "Model", "CoinDrop": "template:CoinDrop", "MerchandPos": ".",
                            "Crops": [f"Data/{c}Data" for c in crops]}],
            "children": [
                {"name": "Model", "components": [{"type": "Animator", "Controller": "Merchant"}], "children": [
                    mesh("Body", "Capsule", coat, [0, 0.75, 0], [0.75, 0.75, 0.75]),
                    mesh("Apron", "Cube", "#F4F1EA", [0, 0.6, 0.33], [0.5, 0.6, 0.05]),
                    mesh("Head", "Sphere", "#E0AC80", [0, 1.7, 0], [0.55, 0.55, 0.55]),
                    mesh("Moustache", "Cube", "#4A2F1B", [0, 1.6, 0.27], [0.25, 0.06, 0.05]),
                    mesh("Cap", "Cylinder", "#2C3E50", [0, 2.0, 0], [0.5, 0.15, 0.5])]},
                group("Stall", [0, 0, -1.2], [
                    mesh("Counter", "Cube", "#A0522D", [0, 0.5, 0], [2.6, 1.0, 0.8]),
                    mesh("Top", "Cube", "#D2A679", [0, 1.02, 0], [2.7, 0.06, 0.9]),
                    mesh("PostL", "Cylinder", "#8B5A2B", [-1.25, 1.5, 0.35], [0.1, 1.5, 0.1]),
                    mesh("PostR", "Cylinder", "#8B5A2B", [1.25, 1.5, 0.35], [0.1, 1.5, 0.1]),
                    mesh("Awning", "Cube", awning, [0, 2.95, 0.2], [2.9, 0.08, 1.3], [12, 0, 0]),
                    mesh("AwningStripe", "Cube", "#F4F1EA", [0, 2.97, 0.2], [0.9, 0.09, 1.31], [12, 0, 0])] +
                    [mesh(f"Crate_{i}", "Cube", "#C8A165", [-0.8 + 0.8 * i, 1.2, 0], [0.5, 0.3, 0.4]) for i in range(3)],
                    )]}


def crop_icon(i):
    x = -1.1 + 1.1 * i
    return {"name": f"Icon_{i}", "position": [x, 0.18, 0], "components": [
        {"type": "CropIcon", "BG": "BG", "Icon": "Picture", "Text": "Price", "CropLevelText": "Level/Text", "CropLevelRoot": "Level"}],
        "children": [
            {"name": "BG", "components": [{"type": "SpriteRenderer", "Billboard": False, "Sprite": "Sprites/white", "Size": [0.9, 0.9]}]},
            {"name": "Picture", "position": [0, 0.05, -0.01], "components": [{"type": "SpriteRenderer", "Billboard": False, "Sprite": "Sprites/wheat", "Size": [0.7, 0.7]}]},
            # The texts lie in the bubble's plane, a little in front of it, like its pictures.
            {"name": "Price", "position": [0, -0.63, -0.05], "components": [{"type": "TextMesh", "Text": "x1", "CharacterSize": 0.3, "Color": "#3A2A1A"}]},
            {"name": "Level", "position": [0.38, 0.38, -0.02], "components": [{"type": "SpriteRenderer", "Billboard": False, "Sprite": "Sprites/white", "Size": [0.3, 0.3]}],
             "children": [{"name": "Text", "position": [0, 0, -0.03], "components": [{"type": "TextMesh", "Text": "1", "CharacterSize": 0.2, "Color": "#FFFFFF"}]}]}]}


# The bubble turns as a whole to face the camera (MerchandBubble places it), so its pictures and texts stay flat in
# its plane and draw in layers front to back.
bubble = {"name": "MerchandBubble", "components": [
    {"type": "MerchandBubble", "Body": "Body", "StringAndIconRoot": "Body/Prices", "StringOnlyRoot": "Body/Message",
     "MessageText": "Body/Message/Text", "Icons": [f"Body/Prices/Icon_{i}" for i in range(3)]}],
    "children": [{"name": "Body", "children": [
        {"name": "Panel", "components": [{"type": "SpriteRenderer", "Billboard": False, "Sprite": "Sprites/panel", "Size": [3.6, 1.9]}]},
        {"name": "Prices", "position": [0, 0, -0.02], "children": [crop_icon(i) for i in range(3)]},
        {"name": "Message", "position": [0, 0, -0.05], "active": False, "children": [
            {"name": "Text", "components": [{"type": "TextMesh", "Text": "", "CharacterSize": 0.35, "Color": "#3A2A1A"}]}]}]}]}


def ui_rect(anchor_min, anchor_max, pivot, position, size):
    return {"type": "RectTransform", "AnchorMin": anchor_min, "AnchorMax": anchor_max, "Pivot": pivot,
            "AnchoredPosition": position, "SizeDelta": size}


# The joystick's own canvas; the event system and the tool box come with the game's HUD (scripts/make-hud.py).
hud = {"name": "Characters HUD", "components": [{"type": "RectTransform"}, {"type": "Canvas", "SortingOrder": 5}],
       "children": [
           {"name": "Joystick", "components": [ui_rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]),
                                               {"type": "StickView", "Base": "Base", "Knob": "Base/Knob"}],
            "children": [{"name": "Base", "active": False,
                          "components": [ui_rect([0, 0], [0, 0], [0.5, 0.5], [0, 0], [220, 220]),
                                         {"type": "Image", "Sprite": "Sprites/joystick_base", "RaycastTarget": False, "Color": "#FFFFFFB0"}],
                          "children": [{"name": "Knob", "components": [ui_rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [110, 110]),
                                                                       {"type": "Image", "Sprite": "Sprites/joystick_knob", "RaycastTarget": False}]}]}]}]}

# The walkable ground of the farm: the farmer's ground check casts down onto it.
ground = {"name": "FarmGround", "layer": "Ground", "position": [39, -0.5, 6],
          "components": [{"type": "BoxCollider", "Size": [110, 1, 46]}]}

farmer_animator = {
    "Parameters": [{"Name": "Speed", "Type": "Float"}, {"Name": "Rotation", "Type": "Float"}, {"Name": "SlashingSpeed", "Type": "Float", "Default": 1}],
    "Layers": [
        {"Name": "Locomotion", "Weight": 1, "DefaultState": "Idle",
         "States": [{"Name": "Idle", "Length": 1.5}, {"Name": "Walk", "Length": 0.8, "SpeedParameter": "Speed", "Speed": 0.25},
                    {"Name": "Bike-Idle", "Length": 1}, {"Name": "Looking", "Length": 2}, {"Name": "Shake", "Length": 0.6},
                    {"Name": "Strong", "Length": 2.2, "Loop": False, "Events": [{"Time": 0.25, "Function": "ChangeColor"}]}],
         "Transitions": [{"From": "Idle", "To": "Walk", "Conditions": [{"Parameter": "Speed", "Mode": "Greater", "Threshold": 0.1}], "Duration": 0.15},
                         {"From": "Walk", "To": "Idle", "Conditions": [{"Parameter": "Speed", "Mode": "Less", "Threshold": 0.1}], "Duration": 0.15},
                         {"From": "Strong", "To": "Idle", "HasExitTime": True, "ExitTime": 1, "Duration": 0.2}]},
        {"Name": "UpperBody", "Weight": 0, "DefaultState": "TopIdle",
         "States": [{"Name": "TopIdle", "Length": 1}, {"Name": "Seeding", "Length": 1.2}, {"Name": "Irrigate", "Length": 1},
                    {"Name": "PrepareToIrigate", "Length": 0.4, "Loop": False}],
         "Transitions": [{"From": "PrepareToIrigate", "To": "TopIdle", "HasExitTime": True, "ExitTime": 1, "Duration": 0.1}]},
        {"Name": "Harvest", "Weight": 0, "DefaultState": "Slashing",
         "States": [{"Name": "Slashing", "Length": 0.7, "SpeedParameter": "SlashingSpeed"}]},
        {"Name": "Spine", "Weight": 0, "DefaultState": "SpineIdle",
         "States": [{"Name": "SpineIdle", "Length": 1}, {"Name": "SpineWaving", "Length": 1}]}]}

merchant_animator = {"Parameters": [], "Layers": [{"Name": "Base", "Weight": 1, "DefaultState": "Idle",
                                                   "States": [{"Name": "Idle", "Length": 2}, {"Name": "Happy", "Length": 0.8}]}]}


def write(relative, data):
    path = os.path.join(ROOT, relative)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")
    print("wrote", os.path.normpath(path))


write("templates/Farmer.json", farmer)
write("templates/GrainMerchant.json", merchant("GrainMerchant", "#8E44AD", ["Wheat", "Corn", "SugarCane"], "#E74C3C"))
write("templates/GreenGrocer.json", merchant("GreenGrocer", "#16A085", ["Tomato", "Sunflower", "Eggplant", "Turnip", "Apple", "Orange",
                                                                       "Lemon", "Peach", "Milk", "Egg", "Wool", "Honey"], "#27AE60"))
write("templates/MerchandBubble.json", bubble)
write("templates/CharactersHUD.json", hud)
write("templates/FarmGround.json", ground)
write("animators/Farmer.json", farmer_animator)
write("animators/Merchant.json", merchant_animator)
