#!/usr/bin/env python3
"""Leaves a level's cliffs to take their colours from their lands.

    python3 tools/level-templates/cliffs.py [--check] [LEVEL.json ...]

Prefabs/StartCliff and Prefabs/EndCliff copy their colours from the level's lands (their colour
fields are references such as {"ref": "/StartLand/Ground"}), so a level that still sets a cliff's
colours says them twice. For each cliff nested at the top of a level this drops every "set" entry
that gives one of its sprites the colour it would copy anyway, and writes the nesting again in
the form the editor saves (src/Ropeway.Game/editor/LevelWriter.cs). A colour that differs from
its land's, or anything else a level sets on a cliff, is kept and reported, so the scene a level
builds never changes; run it again after merging levels that others have changed. Run convert.py
first on a level that writes its parts out in full. With no files it converts every shipped
level; --check changes nothing and exits 1 when a file would change.
"""
import json
import sys
from pathlib import Path

sys.path.insert(0, str(Path(__file__).resolve().parent))
import convert  # noqa: E402  (the JSONC reader that keeps where each value is written)

CLIFFS = ("StartCliff", "EndCliff")

# LevelWriter's layout: its line width, its order of a scene object's keys, a component's class key first.
WIDTH = 120
NODE_KEYS = ["name", "template", "tag", "layer", "active", "position", "rotation", "scale", "set", "components", "children"]
CLASS_KEYS = ["component", "type"]


def copies_of(template_path):
    """What the cliff template copies: {sprite child: (land, land's sprite child)}."""
    template = convert.load_template(template_path)
    copies = {}
    for child in template.get("children", []):
        for component in child.get("components", []):
            color = component.get("color")
            if component.get("type") == "SpriteRenderer" and isinstance(color, dict) and set(color) == {"ref"}:
                path = color["ref"]
                if path.startswith("/") and path.count("/") == 2:
                    land, sprite = path[1:].split("/")
                    copies[child["name"]] = (land, sprite)
    return copies


def sprite_color(node, name):
    """The colour a node written in full gives its sprite child, or None."""
    for child in node.get("children", []):
        if child.get("name") == name:
            for component in child.get("components", []):
                if component.get("type") == "SpriteRenderer":
                    return component.get("color")
    return None


def land_color(children, land, sprite):
    """The colour the level's land ends up with on that sprite, or None when it cannot be told."""
    node = next((c.plain() for c in children.items if c.get("name") is not None and c.get("name").value == land), None)
    if node is None:
        return None
    if "template" not in node:
        return sprite_color(node, sprite)
    given = node.get("set", {}).get(sprite, {}).get("SpriteRenderer", {}).get("color")
    return given if given is not None else sprite_color(convert.load_template(node["template"]), sprite)


def same_color(a, b):
    return isinstance(a, str) and isinstance(b, str) and a.upper() == b.upper()


# --- LevelWriter, for one scene object ----------------------------------------------------------

class Raw:
    """A number, text, true, false or null, kept exactly as the file writes it."""

    def __init__(self, text):
        self.text = text


def tree(value, text):
    """A reader's value as dicts, lists and raw leaves; keys keep their order."""
    if value.kind == "object":
        return {k: tree(v, text) for k, v in value.items}
    if value.kind == "array":
        return [tree(v, text) for v in value.items]
    return Raw(text[value.start:value.end])


def ordered(obj, kind):
    first = NODE_KEYS if kind == "node" else CLASS_KEYS if kind == "component" else []
    return [k for k in first if k in obj] + [k for k in obj if k not in first]


def kind_of(owner, key):
    if owner != "node":
        return "plain"
    return {"children": "node", "components": "component"}.get(key, "plain")


def leaf(key):
    return json.dumps(key, ensure_ascii=False)


def inline(value, kind):
    if isinstance(value, dict):
        return "{" + ", ".join(f"{leaf(k)}: {inline(value[k], kind_of(kind, k))}" for k in ordered(value, kind)) + "}"
    if isinstance(value, list):
        return "[" + ", ".join(inline(v, kind) for v in value) + "]"
    return value.text


def write(value, kind, indent, column, last):
    flat = inline(value, kind)
    if not isinstance(value, (dict, list)) or column + len(flat) + (0 if last else 1) <= WIDTH or not value:
        return flat
    pad = " " * (indent + 2)
    lines = []
    if isinstance(value, dict):
        keys = ordered(value, kind)
        for i, key in enumerate(keys):
            head = leaf(key) + ": "
            end = i == len(keys) - 1
            lines.append(pad + head + write(value[key], kind_of(kind, key), indent + 2, len(pad) + len(head), end) + ("" if end else ","))
        return "{\n" + "\n".join(lines) + "\n" + " " * indent + "}"
    for i, item in enumerate(value):
        end = i == len(value) - 1
        lines.append(pad + write(item, kind, indent + 2, len(pad), end) + ("" if end else ","))
    return "[\n" + "\n".join(lines) + "\n" + " " * indent + "]"


# --- The conversion -----------------------------------------------------------------------------

def convert_text(text, file_name, report):
    root = convert.read(text)
    children = root.get("children")
    if children is None:
        return text
    edits = []
    for node in children.items:
        name_value = node.get("name")
        name = name_value.value if name_value is not None else None
        if name not in CLIFFS:
            continue
        template = node.get("template")
        if template is None:
            report(f"{file_name}: {name} is written out in full; run convert.py first")
            continue
        sets = node.get("set")
        if sets is None:
            continue
        copies = copies_of(template.value)
        kept = []
        for path, values in sets.items:
            if path in copies:
                land, sprite = copies[path]
                plain = values.plain()
                color = plain.get("SpriteRenderer", {}).get("color") if set(plain) == {"SpriteRenderer"} and set(plain["SpriteRenderer"]) == {"color"} else None
                if color is not None and same_color(color, land_color(children, land, sprite)):
                    continue
                report(f"{file_name}: {name}/{path} is set to more or other than /{land}/{sprite}'s colour; kept")
            kept.append((path, values))
        if len(kept) == len(sets.items):
            continue
        written = {}
        for key, value in node.items:
            if key != "set":
                written[key] = tree(value, text)
            elif kept:
                written["set"] = {path: tree(values, text) for path, values in kept}
        line_start = text.rfind("\n", 0, node.start) + 1
        column = node.start - line_start
        after = text[node.end:].lstrip()
        edits.append((node.start, node.end, write(written, "node", column, column, last=not after.startswith(","))))
    for start, end, replacement in reversed(edits):
        text = text[:start] + replacement + text[end:]
    return text


def main(argv):
    return convert.rewrite_levels(argv, convert_text)


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
