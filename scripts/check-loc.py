#!/usr/bin/env python3
"""Checks the string tables in content/Loc: each parses, has exactly the English keys, no key twice,
and uses the same format placeholders ({0}, {1}, ...) as the English text of the same key.

Names the game counts (crops and goods, "3 Tomatoes") need a "<key>_plural" entry in every table: without one the
game falls back to adding "s", which is wrong in most languages. A plural has the placeholders of its singular, and
in a script without Latin letters it is never the singular followed by "s"."""
import re
import sys
import xml.etree.ElementTree as ET
from pathlib import Path

PLACEHOLDER = re.compile(r"(?<!\{)\{(\d+)[^{}]*\}")
PLURAL = "_plural"
LATIN = re.compile(r"[A-Za-z\u00C0-\u024F]")

# The names the game shows with a count: crops and goods.
COUNTED = ["Wheat", "Corn", "Carrot", "Tomato", "Pumpkin", "Strawberry", "Grape", "Apple", "Orange", "Milk", "Wool",
           "Egg", "Honey", "Fish", "SmallFish"]


def plural_problems(table):
    """What is wrong with the plural entries of one table (keys in lower case)."""
    problems = [f'"{k}" is counted but has no "{k}{PLURAL}"' for k in (c.lower() for c in COUNTED)
                if k in table and k + PLURAL not in table]
    problems += [f'"{k}" is counted but missing' for k in (c.lower() for c in COUNTED) if k not in table]
    for key, text in table.items():
        if not key.endswith(PLURAL):
            continue
        singular = key[:-len(PLURAL)]
        if singular not in table:
            problems.append(f'"{key}" has no singular "{singular}"')
            continue
        if set(PLACEHOLDER.findall(text)) != set(PLACEHOLDER.findall(table[singular])):
            problems.append(f'"{key}" has other placeholders than "{singular}": {text!r}')
        if not LATIN.search(table[singular]) and text == table[singular] + "s":
            problems.append(f'"{key}" is "{singular}" with an "s": {text!r}')
    return problems


def load(path):
    root = ET.parse(path).getroot()
    parents = [root] if root.tag == "resources" else []
    parents += root.iter("resources")
    entries, problems = {}, []
    for parent in dict.fromkeys(parents):
        for element in parent.findall("string"):
            name = element.get("name")
            if name is None:
                problems.append("a string element has no name")
                continue
            key = name.lower()
            if key in entries:
                problems.append(f'"{name}" is defined twice')
            entries[key] = "".join(element.itertext())
    return entries, problems


def main():
    folder = Path(sys.argv[1]) if len(sys.argv) > 1 else Path(__file__).resolve().parent.parent / "content" / "Loc"
    english_path = folder / "loc_english.xml"
    english, problems = load(english_path)
    problems += plural_problems(english)
    failed = bool(problems)
    for p in problems:
        print(f"{english_path.name}: {p}")
    for path in sorted(folder.glob("loc_*.xml")):
        if path == english_path:
            continue
        try:
            table, problems = load(path)
        except ET.ParseError as e:
            print(f"{path.name}: not well-formed XML: {e}")
            failed = True
            continue
        problems += [f'missing "{k}"' for k in english if k not in table]
        problems += plural_problems(table)
        problems += [f'"{k}" is not in English' for k in table if k not in english]
        for key, text in table.items():
            if key in english and set(PLACEHOLDER.findall(text)) != set(PLACEHOLDER.findall(english[key])):
                problems.append(f'"{key}" has other placeholders than English: {text!r}')
        for p in problems:
            print(f"{path.name}: {p}")
        failed |= bool(problems)
    print("string tables differ from English" if failed else f"all string tables match English ({len(english)} keys)")
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
