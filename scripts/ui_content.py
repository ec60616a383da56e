"""Helpers shared by the scripts that write UI content (scenes and templates) as JSON objects."""


def rect(anchor_min, anchor_max, pivot, pos, size):
    return {"type": "RectTransform", "AnchorMin": list(anchor_min), "AnchorMax": list(anchor_max), "Pivot": list(pivot),
            "AnchoredPosition": list(pos), "SizeDelta": list(size)}


def image(sprite=None, color="#FFFFFF", sliced=False, raycast=True, **extra):
    c = {"type": "Image", "Color": color, "RaycastTarget": raycast}
    if sprite:
        c["Sprite"] = "Sprites/" + sprite
    if sliced:
        c["Type"] = "Sliced"
    c.update(extra)
    return c


def text(content, size, color="#FFFFFF", align="MiddleCenter", **extra):
    c = {"type": "Text", "Content": content, "FontSize": size, "Color": color, "Alignment": align}
    c.update(extra)
    return c


def obj(name, *components, children=None, active=True):
    """An object; components given as None are left out."""
    o = {"name": name, "components": [c for c in components if c]}
    if children:
        o["children"] = children
    if not active:
        o["active"] = False
    return o
