#!/usr/bin/env python3
"""Writes the parts every level shares as nestings of their templates.

    python3 tools/level-templates/convert.py [--check] [LEVEL.json ...]

The rope, the rope target, the lands and their cliffs used to be written out in full in each
level file. For each of them this finds the object among the level's top-level children, works
out what the level gives it (its place, the land's colours, the start land's head count), expands
the template with those values as the game would, and only when that is exactly the object the
file holds replaces the object's text with the nesting. Everything else in the file, comments
included, is left as it was. An object already nested, or one that differs from its template in
anything but those values, is left alone and reported, so the script may be run again on files
that others have changed since. With no files it converts every shipped level; --check changes
nothing and exits 1 when a file would change.
"""
import copy
import json
import re
import sys
from pathlib import Path

REPO = Path(__file__).resolve().parents[2]
CONTENT = REPO / "src" / "Ropeway.Game" / "content"


# --- A JSONC reader that keeps where every value is written -----------------------------------

class Value:
    def __init__(self, kind, value, start, end, items=None):
        self.kind, self.value, self.start, self.end, self.items = kind, value, start, end, items

    def get(self, key):
        for k, v in self.items:
            if k == key:
                return v
        return None

    def plain(self):
        if self.kind == "object":
            return {k: v.plain() for k, v in self.items}
        if self.kind == "array":
            return [v.plain() for v in self.items]
        return self.value


_STRING = re.compile(r'"(?:[^"\\]|\\.)*"')
_LITERAL = re.compile(r"-?\d+(?:\.\d+)?(?:[eE][-+]?\d+)?|true|false|null")


class _Reader:
    def __init__(self, text):
        self.text, self.at = text, 0

    def skip(self):
        t = self.text
        while self.at < len(t):
            if t[self.at] in " \t\r\n\ufeff":
                self.at += 1
            elif t.startswith("//", self.at):
                end = t.find("\n", self.at)
                self.at = len(t) if end < 0 else end + 1
            elif t.startswith("/*", self.at):
                self.at = t.index("*/", self.at) + 2
            else:
                return

    def expect(self, c):
        self.skip()
        if self.text[self.at] != c:
            raise ValueError(f"expected {c!r} at offset {self.at}")
        self.at += 1

    def value(self):
        self.skip()
        t, start = self.text, self.at
        c = t[start]
        if c in "{[":
            close = "}" if c == "{" else "]"
            self.at += 1
            items = []
            while True:
                self.skip()
                if t[self.at] == close:
                    self.at += 1
                    break
                if c == "{":
                    key = self.value()
                    if key.kind != "string":
                        raise ValueError(f"expected a key at offset {key.start}")
                    self.expect(":")
                    items.append((key.value, self.value()))
                else:
                    items.append(self.value())
                self.skip()
                if t[self.at] == ",":
                    self.at += 1
            kind = "object" if c == "{" else "array"
            return Value(kind, None, start, self.at, items)
        match = (_STRING if c == '"' else _LITERAL).match(t, start)
        if not match:
            raise ValueError(f"unexpected text at offset {start}: {t[start:start + 20]!r}")
        self.at = match.end()
        return Value("string" if c == '"' else "literal", json.loads(match.group()), start, self.at)


def read(text):
    reader = _Reader(text)
    root = reader.value()
    reader.skip()
    if reader.at != len(text):
        raise ValueError(f"text after the document at offset {reader.at}")
    return root


# --- What a level gives each shared part ------------------------------------------------------

def child(node, name):
    return next(c for c in node.get("children", []) if c.get("name") == name)


def sprite_color(node, name):
    return next(c for c in child(node, name)["components"] if c["type"] == "SpriteRenderer")["color"]


def set_sprite_color(node, name, color):
    next(c for c in child(node, name)["components"] if c["type"] == "SpriteRenderer")["color"] = color


def colors_of(node, names):
    """The colour of each named sprite child: the land's face, then its top."""
    return [(name, sprite_color(node, name)) for name in names]


def start_people(node):
    return next(c for c in node["components"] if c["type"] == "StartLandScript")["totalPeople"]


def set_start_people(node, count):
    next(c for c in node["components"] if c["type"] == "StartLandScript")["totalPeople"] = count


# name: (template, sprite children that carry the land's colours, whether it holds the head count)
PARTS = {
    "StartCliff": ("Prefabs/StartCliff", ["Rock", "Face", "Turf"], False),
    "EndCliff": ("Prefabs/EndCliff", ["Rock", "Face", "Turf"], False),
    "StartLand": ("Prefabs/StartLand", ["Ground", "Grass"], True),
    "EndLand": ("Prefabs/EndLand", ["Ground", "Grass"], False),
    "RopeTarget": ("Prefabs/RopeTarget", [], False),
    "Rope": ("Prefabs/Rope", [], False),
}


def load_template(path):
    return read((CONTENT / (path + ".json")).read_text(encoding="utf-8")).plain()


def level_refs(node, name):
    """The template's references as the level writes them: from the level's root."""
    if isinstance(node, dict):
        if set(node) == {"ref"}:
            path = node["ref"]
            if path.startswith("/"):
                return {"ref": path[1:]}
            return {"ref": name if path in ("", ".") else name + "/" + path}
        return {k: level_refs(v, name) for k, v in node.items()}
    if isinstance(node, list):
        return [level_refs(v, name) for v in node]
    return node


def expand(template, name, position, colors, people):
    """The object a nesting with these values builds, written out as the level used to write it."""
    node = level_refs(copy.deepcopy(template), name)
    node["name"] = name
    if position is not None:
        node["position"] = position
    for sprite, color in colors:
        set_sprite_color(node, sprite, color)
    if people is not None:
        set_start_people(node, people)
    return node


def same(a, b):
    if isinstance(a, dict) and isinstance(b, dict):
        return a.keys() == b.keys() and all(same(a[k], b[k]) for k in a)
    if isinstance(a, list) and isinstance(b, list):
        return len(a) == len(b) and all(same(x, y) for x, y in zip(a, b))
    if isinstance(a, bool) or isinstance(b, bool):
        return a is b
    return a == b


def nesting(name, template_path, position_text, sets, indent):
    head = f'{{"name": "{name}", "template": "{template_path}"'
    if position_text is not None:
        head += f', "position": {position_text}'
    if not sets:
        return head + "}"
    if len(sets) == 1:
        (path, values), = sets
        return head + f', "set": {{{json.dumps(path)}: {values}}}}}'
    inner = indent + "  "
    lines = [head + ","]
    lines.append(inner + '"set": {')
    lines.append((",\n").join(f"{inner}  {json.dumps(path)}: {values}" for path, values in sets))
    lines.append(inner + "}")
    return "\n".join(lines) + "\n" + indent + "}"


def convert(text, file_name, report):
    root = read(text)
    children = root.get("children")
    if children is None:
        return text
    edits = []
    for node in children.items:
        name_value = node.get("name")
        name = name_value.value if name_value is not None else None
        if name not in PARTS:
            continue
        template_path, color_children, holds_people = PARTS[name]
        if node.get("template") is not None:
            continue
        block = node.plain()
        template = load_template(template_path)
        try:
            colors = colors_of(block, color_children)
            people = start_people(block) if holds_people else None
        except (KeyError, StopIteration, TypeError):
            report(f"{file_name}: {name} is not shaped like {template_path}; left as it is")
            continue
        position = block.get("position")
        if not same(expand(template, name, position, colors, people), block):
            report(f"{file_name}: {name} differs from {template_path} in more than its place, colours and head count; left as it is")
            continue
        defaults = dict(colors_of(template, color_children))
        sets = []
        if holds_people:
            sets.append(("", json.dumps({"StartLandScript": {"totalPeople": people}})))
        for sprite, color in colors:
            if color != defaults[sprite]:
                sets.append((sprite, json.dumps({"SpriteRenderer": {"color": color}})))
        position_node = node.get("position")
        position_text = text[position_node.start:position_node.end] if position_node is not None else None
        line_start = text.rfind("\n", 0, node.start) + 1
        indent = text[line_start:node.start] if text[line_start:node.start].strip() == "" else ""
        edits.append((node.start, node.end, nesting(name, template_path, position_text, sets, indent)))
    for start, end, replacement in reversed(edits):
        text = text[:start] + replacement + text[end:]
    return text


def rewrite_levels(argv, rewrite):
    """Runs rewrite(text, name, report) over the level files named (all of them by default);
    with --check, writes nothing and exits 1 when a file would change."""
    check = "--check" in argv
    files = [Path(a) for a in argv if a != "--check"] or sorted((CONTENT / "levels").glob("Level*.json"))
    changed = 0
    for path in files:
        text = path.read_text(encoding="utf-8")
        converted = rewrite(text, path.name, lambda line: print(line, file=sys.stderr))
        if converted != text:
            changed += 1
            if not check:
                path.write_text(converted, encoding="utf-8")
    print(f"{changed} of {len(files)} level files {'would change' if check else 'changed'}")
    return 1 if check and changed else 0


def main(argv):
    return rewrite_levels(argv, convert)


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
