#!/usr/bin/env python3
"""Makes the level scenes "Lvl N" from the level files, and the colour themes' materials.

A level file (src/SquadRush/Levels/Lvl N.json; docs/LEVELS.md describes it) gives the level's number, its theme, its
length (the z of the end point), the squad it starts with and a list of beats along the track (+z): loose runners
(standing, or pacing across the road), walls, wall groups, saws, saw pairs, pits on one half of the road, narrow
bridges over a chasm, cube stacks, bends, enemies beside the road. The road, its
rails, the ground, the scenery and the scene's objects follow from them. The road is laid in cells of 8 units (the
road texture's period), merged in pairs where nothing cuts them, so its markings run on unbroken; a pit takes one
half of one or more cells, whose other half stays road. Each level's scene is written to Scenes/Lvl N.json of the
assets, with the themes' materials (Resources/Materials/<Theme>/) and the low-fidelity look-up table.

Run from the repository root:
    python3 tools/levels/make_levels.py                     every level file, into the program's assets
    python3 tools/levels/make_levels.py --out DIR [FILE...]  into DIR/Scenes and DIR/Resources instead
A fault in a level file stops the run with one line: the file, the JSON path and what is wrong.
"""
import json
import os
import random
import re
import sys

REPO = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")
LEVELS = os.path.join(REPO, "src", "SquadRush", "Levels")
ASSETS = os.path.join(REPO, "src", "SquadRush", "Assets")
# Lvl 1's rows, from the track templates, and the bridge's deck.
BASE_ROWS = [("Materials/Track Grass", "Materials/LoFi/Track Grass"), ("Materials/Track Road", "Materials/LoFi/Track Road"),
             ("Materials/Leaf", "Materials/LoFi/Leaf"), ("Materials/Deck", "Materials/LoFi/Deck")]
ROAD_PIECES = ("Road", "Road Short", "Road Half", "Road Half Right")

CELL = 8.0
COLOURS = ("horizon", "sky", "sun", "ambient")
ROAD_HALF = 4.0
# How far past the end point the road runs: over the chest and on, out of the finish camera's view.
ROAD_PAST_END = 32.0
MAX_COST = 50


def r(v):
    return round(v, 3)


def material(name, color, **more):
    m = {"type": "Material", "Name": name, "Color": [r(c) for c in color] + ([1] if len(color) == 3 else [])}
    m.update(more)
    return m


THEMES = {
    # Lvl 1's look: the track templates' own materials and the Level Base's own colours, scenery in blocks of
    # "Track/Scenery"; only the shorter and half road pieces need materials of their own.
    "Meadow": {"classic": True, "road": [0.8, 0.84, 0.96]},
    "Autumn": {
        "horizon": [1, 0.9, 0.76], "sky": [0.42, 0.62, 0.96], "sun": [1, 0.9, 0.74], "sunIntensity": 1.08,
        "sunAngle": [48, -35, 0], "ambient": [0.85, 0.74, 0.66], "ambientIntensity": 0.64,
        "grass": [0.76, 0.64, 0.3], "road": [0.98, 0.9, 0.84], "rail": [1, 0.46, 0.24], "pit": [0.2, 0.1, 0.06],
        "leaves": [[0.98, 0.46, 0.14], [0.9, 0.22, 0.16], [1, 0.76, 0.18]], "trunk": [0.5, 0.3, 0.18],
        "rock": [0.62, 0.56, 0.52], "bush": [0.86, 0.42, 0.16], "flowers": [[1, 0.92, 0.3], [0.95, 0.3, 0.2]],
        "props": {"Tree": 5, "Pine": 2, "Bush": 3, "Rock": 2, "Flowers": 2},
    },
    "Desert": {
        "horizon": [1, 0.94, 0.82], "sky": [0.22, 0.66, 0.95], "sun": [1, 0.95, 0.84], "sunIntensity": 1.12,
        "sunAngle": [58, -22, 0], "ambient": [0.9, 0.8, 0.68], "ambientIntensity": 0.62,
        "grass": [0.96, 0.74, 0.45], "road": [0.94, 0.9, 0.86], "rail": [0.16, 0.74, 0.74], "pit": [0.32, 0.16, 0.08],
        "leaves": [[0.3, 0.68, 0.34], [0.38, 0.74, 0.3]], "trunk": [0.58, 0.4, 0.24],
        "rock": [0.88, 0.5, 0.32], "bush": [0.64, 0.66, 0.3], "flowers": [[1, 0.4, 0.6], [1, 0.85, 0.25]],
        "props": {"Cactus": 6, "Rock": 4, "Bush": 2},
    },
    "Winter": {
        "horizon": [0.9, 0.95, 1], "sky": [0.38, 0.64, 0.96], "sun": [1, 0.98, 0.94], "sunIntensity": 1.0,
        "sunAngle": [40, -30, 0], "ambient": [0.7, 0.78, 0.95], "ambientIntensity": 0.72,
        "grass": [0.9, 0.95, 1], "road": [0.8, 0.84, 0.98], "rail": [0.3, 0.5, 1], "pit": [0.1, 0.14, 0.3],
        "leaves": [[0.12, 0.48, 0.4], [0.16, 0.56, 0.44]], "trunk": [0.46, 0.3, 0.2], "cap": [1, 1, 1],
        "rock": [0.62, 0.68, 0.8], "bush": [0.2, 0.5, 0.44], "flowers": [[0.3, 0.75, 1], [1, 1, 1]],
        "props": {"Pine": 8, "Rock": 3, "Bush": 1},
    },
    "Blossom": {
        "horizon": [1, 0.78, 0.66], "sky": [0.5, 0.42, 0.9], "sun": [1, 0.86, 0.74], "sunIntensity": 1.06,
        "sunAngle": [36, -42, 0], "ambient": [0.86, 0.72, 0.86], "ambientIntensity": 0.66,
        "grass": [0.46, 0.82, 0.6], "road": [0.94, 0.86, 0.98], "rail": [1, 0.8, 0.18], "pit": [0.18, 0.08, 0.2],
        "leaves": [[1, 0.58, 0.76], [1, 0.76, 0.88], [0.96, 0.44, 0.66]], "trunk": [0.42, 0.26, 0.24],
        "rock": [0.6, 0.56, 0.72], "bush": [0.3, 0.66, 0.46], "flowers": [[1, 1, 1], [1, 0.85, 0.3], [0.7, 0.5, 1]],
        "props": {"Tree": 6, "Bush": 3, "Flowers": 3, "Rock": 1},
    },
    "Lagoon": {
        "horizon": [0.86, 0.98, 0.96], "sky": [0.2, 0.7, 0.9], "sun": [1, 0.97, 0.86], "sunIntensity": 1.1,
        "sunAngle": [55, -30, 0], "ambient": [0.74, 0.86, 0.86], "ambientIntensity": 0.66,
        "grass": [0.98, 0.88, 0.62], "road": [0.92, 0.96, 0.98], "rail": [0.1, 0.7, 0.75], "pit": [0.05, 0.22, 0.3],
        "leaves": [[0.2, 0.72, 0.36], [0.36, 0.8, 0.3]], "trunk": [0.56, 0.4, 0.26],
        "rock": [0.8, 0.76, 0.7], "bush": [0.3, 0.7, 0.4], "flowers": [[1, 0.4, 0.5], [1, 0.75, 0.2]],
        "props": {"Tree": 5, "Bush": 3, "Rock": 2, "Flowers": 2},
    },
    "Canyon": {
        "horizon": [1, 0.86, 0.7], "sky": [0.36, 0.58, 0.92], "sun": [1, 0.92, 0.8], "sunIntensity": 1.15,
        "sunAngle": [62, -18, 0], "ambient": [0.92, 0.74, 0.62], "ambientIntensity": 0.6,
        "grass": [0.84, 0.46, 0.3], "road": [0.96, 0.88, 0.8], "rail": [0.95, 0.7, 0.2], "pit": [0.3, 0.1, 0.05],
        "leaves": [[0.5, 0.62, 0.3], [0.4, 0.56, 0.28]], "trunk": [0.5, 0.34, 0.2],
        "rock": [0.7, 0.36, 0.24], "bush": [0.6, 0.6, 0.3], "flowers": [[1, 0.9, 0.4], [1, 0.5, 0.3]],
        "props": {"Cactus": 4, "Rock": 6, "Bush": 2},
    },
    "Moor": {
        "horizon": [0.86, 0.88, 0.9], "sky": [0.5, 0.6, 0.78], "sun": [1, 0.95, 0.9], "sunIntensity": 0.95,
        "sunAngle": [38, -40, 0], "ambient": [0.74, 0.76, 0.82], "ambientIntensity": 0.74,
        "grass": [0.46, 0.6, 0.4], "road": [0.88, 0.88, 0.92], "rail": [0.6, 0.36, 0.7], "pit": [0.12, 0.1, 0.16],
        "leaves": [[0.24, 0.44, 0.3], [0.3, 0.5, 0.32]], "trunk": [0.38, 0.3, 0.26],
        "rock": [0.56, 0.56, 0.6], "bush": [0.56, 0.34, 0.6], "flowers": [[0.7, 0.4, 0.8], [0.95, 0.9, 0.5]],
        "props": {"Pine": 4, "Rock": 4, "Bush": 3, "Flowers": 2},
    },
    "Volcano": {
        "horizon": [0.98, 0.72, 0.56], "sky": [0.34, 0.26, 0.4], "sun": [1, 0.78, 0.6], "sunIntensity": 1.05,
        "sunAngle": [30, -35, 0], "ambient": [0.8, 0.6, 0.56], "ambientIntensity": 0.7,
        "grass": [0.3, 0.26, 0.28], "road": [0.9, 0.84, 0.82], "rail": [1, 0.42, 0.12], "pit": [0.45, 0.08, 0.02],
        "leaves": [[0.3, 0.4, 0.22], [0.5, 0.3, 0.16]], "trunk": [0.2, 0.16, 0.14],
        "rock": [0.24, 0.22, 0.24], "bush": [0.36, 0.3, 0.2], "flowers": [[1, 0.5, 0.1], [1, 0.8, 0.2]],
        "props": {"Rock": 6, "Pine": 2, "Bush": 2},
    },
    "Aurora": {
        "horizon": [0.7, 0.9, 0.92], "sky": [0.12, 0.22, 0.48], "sun": [0.86, 0.92, 1], "sunIntensity": 0.95,
        "sunAngle": [34, -25, 0], "ambient": [0.6, 0.7, 0.9], "ambientIntensity": 0.78,
        "grass": [0.82, 0.9, 0.98], "road": [0.76, 0.82, 0.96], "rail": [0.2, 0.9, 0.6], "pit": [0.05, 0.08, 0.2],
        "leaves": [[0.1, 0.36, 0.36], [0.14, 0.42, 0.4]], "trunk": [0.3, 0.22, 0.2], "cap": [0.92, 0.96, 1],
        "rock": [0.5, 0.56, 0.7], "bush": [0.16, 0.4, 0.4], "flowers": [[0.4, 0.9, 0.7], [0.7, 0.6, 1]],
        "props": {"Pine": 7, "Rock": 3, "Bush": 1},
    },
}




class LevelError(Exception):
    def __init__(self, file, path, reason):
        super().__init__("%s: %s: %s" % (file, path, reason))


def theme_materials(out, theme, t):
    folder = os.path.join(out, "Resources", "Materials", theme)
    os.makedirs(folder, exist_ok=True)
    road = {"MainTexture": {"resource": "Textures/Road"}}
    mats = {
        "Road Short": material(theme + " Road Short", t["road"], TextureScale=[1, 1], **road),
        "Road Half": material(theme + " Road Half", t["road"], TextureScale=[0.5, 1], **road),
        "Road Half Right": material(theme + " Road Half Right", t["road"], TextureScale=[0.5, 1], TextureOffset=[0.5, 0], **road),
    }
    if not t.get("classic"):
        mats.update({
            "Grass": material(theme + " Grass", t["grass"], MainTexture={"resource": "Textures/Checker"}),
            "Road": material(theme + " Road", t["road"], TextureScale=[1, 2], **road),
            "Rail": material(theme + " Rail", t["rail"]),
            "Pit": material(theme + " Pit", t["pit"]),
            "Trunk": material(theme + " Trunk", t["trunk"]),
            "Rock": material(theme + " Rock", t["rock"]),
            "Bush": material(theme + " Bush", t["bush"]),
            "Cap": material(theme + " Cap", t.get("cap", t["leaves"][0])),
        })
        for i, c in enumerate(t["leaves"]):
            mats["Leaf %d" % (i + 1)] = material(theme + " Leaf %d" % (i + 1), c)
        for i, c in enumerate(t["flowers"]):
            mats["Flower %d" % (i + 1)] = material(theme + " Flower %d" % (i + 1), c)
    for name, m in mats.items():
        with open(os.path.join(folder, name + ".json"), "w") as f:
            json.dump(m, f)
            f.write("\n")


def theme_mat(theme, t):
    """The material resource of one of a theme's parts; the classic theme takes the track templates' own."""
    classic = {"Road": "Materials/Track Road", "Rail": "Materials/Rail", "Pit": "Materials/Pit"}
    def mat(name):
        if t.get("classic") and name in classic:
            return {"resource": classic[name]}
        return {"resource": "Materials/%s/%s" % (theme, name)}
    return mat


def theme_lofi(out, theme, t):
    """Untextured stand-ins for the theme's road pieces and grass and flat leaves; the look-up rows that name them."""
    if t.get("classic"):
        return [("Materials/%s/%s" % (theme, piece), "Materials/LoFi/Track Road") for piece in ROAD_PIECES[1:]]
    folder = os.path.join(out, "Resources", "Materials", theme, "LoFi")
    os.makedirs(folder, exist_ok=True)
    shade = lambda c, k: [min(1, v * k) for v in c]
    lofi = {"Road": material(theme + " Road LoFi", shade(t["road"], 0.78)),
            "Grass": material(theme + " Grass LoFi", shade(t["grass"], 0.92))}
    rows = [("Grass", "Grass")] + [(piece, "Road") for piece in ROAD_PIECES]
    for i, c in enumerate(t["leaves"]):
        name = "Leaf %d" % (i + 1)
        lofi[name] = material(theme + " " + name + " LoFi", c, Shaded=False)
        rows.append((name, name))
    for name, m in lofi.items():
        with open(os.path.join(folder, name + ".json"), "w") as f:
            json.dump(m, f)
            f.write("\n")
    return [("Materials/%s/%s" % (theme, normal), "Materials/%s/LoFi/%s" % (theme, low)) for normal, low in rows]


def write_themes(out):
    rows = list(BASE_ROWS)
    for theme, t in THEMES.items():
        theme_materials(out, theme, t)
        rows += theme_lofi(out, theme, t)
    text = '{ "type": "LowFidelityMaterialLookUp",\n  "_rows": [\n'
    text += ",\n".join('    { "_normalMaterial": { "resource": %s }, "_loFiMaterial": { "resource": %s } }'
                       % (json.dumps(normal), json.dumps(low)) for normal, low in rows)
    with open(os.path.join(out, "Resources", "LowFidelityMaterialLookUp.json"), "w") as f:
        f.write(text + " ] }\n")


# Reading a level file.

def is_number(v):
    return isinstance(v, (int, float)) and not isinstance(v, bool)


class Reader:
    """Reads one level file, refusing what does not make sense with the file, the JSON path and the reason."""

    def __init__(self, path):
        self.file = os.path.relpath(path)
        self.path = path

    def fail(self, at, reason):
        raise LevelError(self.file, at, reason)

    def number(self, obj, key, at, low=None, high=None, whole=False, default=None):
        if key not in obj:
            if default is not None:
                return default
            self.fail(at, 'missing "%s"' % key)
        v = obj[key]
        where = at + key if key.startswith("[") else "%s.%s" % (at, key)
        if not is_number(v) or (whole and (not isinstance(v, int) and not float(v).is_integer())):
            self.fail(where, "expected %s, got %s" % ("a whole number" if whole else "a number", json.dumps(v)))
        if (low is not None and v < low) or (high is not None and v > high):
            self.fail(where, "%s is out of range: from %s to %s" % (json.dumps(v), low, high))
        return int(v) if whole else v

    def choice(self, obj, key, at, choices):
        v = obj.get(key)
        if v not in choices:
            self.fail("%s.%s" % (at, key), "expected one of %s, got %s" % (", ".join(choices), json.dumps(v)))
        return v

    def keys(self, obj, at, allowed):
        for key in obj:
            if key not in allowed:
                self.fail("%s.%s" % (at, key), 'unknown key "%s"; here a level file holds %s' % (key, ", ".join(allowed)))

    def read(self):
        try:
            with open(self.path, encoding="utf-8") as f:
                doc = json.load(f)
        except (OSError, UnicodeDecodeError, ValueError) as e:
            self.fail("$", "cannot be read: %s" % e)
        if not isinstance(doc, dict):
            self.fail("$", "expected a level: { \"level\": n, \"theme\": ..., \"length\": ..., \"beats\": [...] }")
        self.keys(doc, "$", ["level", "theme", "length", "squad", "seed", "beats"])
        name = os.path.basename(self.path)[:-5] if self.path.endswith(".json") else ""
        m = re.fullmatch(r"Lvl ([1-9][0-9]*)", name)
        if not m:
            self.fail("$", "a level file is named \"Lvl N.json\", N its number")
        level = self.number(doc, "level", "$", 1, whole=True)
        if level != int(m.group(1)):
            self.fail("$.level", "the file gives level %d, but it is %s: \"level\" must be %s" % (level, name, m.group(1)))
        theme = self.choice(doc, "theme", "$", list(THEMES))
        length = self.number(doc, "length", "$", 24, 2000)
        squad = doc.get("squad", {})
        if not isinstance(squad, dict):
            self.fail("$.squad", "expected { \"members\": n, \"radius\": r }")
        self.keys(squad, "$.squad", ["members", "radius"])
        members = self.number(squad, "members", "$.squad", 1, 40, whole=True)
        radius = self.number(squad, "radius", "$.squad", 0.5, 3, default=1.5)
        seed = self.number(doc, "seed", "$", whole=True, default=level)
        lv = Level(name, level, theme, length, members, radius, seed)
        beats = doc.get("beats")
        if not isinstance(beats, list):
            self.fail("$.beats", "expected a list of beats")
        for i, beat in enumerate(beats):
            self.beat(lv, beat, "$.beats[%d]" % i, length)
        lv.beats.sort(key=lambda b: b[1])
        lv.pits.sort()
        covered = {}
        for cell, cells, side, at in lv.pits:
            for c in range(cell, cell + cells):
                if c in covered:
                    self.fail(at, "this and the pit or bridge at %s share the road cell from z %g" % (covered[c], c * CELL))
                covered[c] = at
        return lv

    FIELDS = {
        "runners": ["x", "count", "walk", "speed"], "wall": ["cost"], "group": ["costs"], "saw": ["x", "slide", "duration"],
        "saw pair": ["first", "gap", "duration"], "pit": ["side", "length"], "bridge": ["length", "width"], "cubes": ["x"],
        "bend": ["amount", "speed"], "enemy": ["side"],
    }

    def beat(self, lv, beat, at, length):
        if not isinstance(beat, dict):
            self.fail(at, "expected a beat: { \"at\": z, \"kind\": ..., ... }")
        kind = self.choice(beat, "kind", at, list(self.FIELDS))
        self.keys(beat, at, ["at", "kind"] + self.FIELDS[kind])
        z = self.number(beat, "at", at, 0, length + 16)
        half = ROAD_HALF
        if kind == "runners":
            x = self.number(beat, "x", at, -half + 0.6, half - 0.6)
            count = self.number(beat, "count", at, 1, len(CLUSTER), whole=True)
            walk = self.number(beat, "walk", at, -2 * half, 2 * half, default=0)
            speed = self.number(beat, "speed", at, 0.2, 5, default=1.2)
            if walk:
                xs = [x + (-1 if x > 0 else 1) * dx for dx, _ in CLUSTER[:count]]
                low, high = min(xs) + min(walk, 0), max(xs) + max(walk, 0)
                if low < -half + 0.6 or high > half - 0.6:
                    self.fail(at + ".walk", "the runners would walk from x %g to %g, off the road (x %g to %g)" % (low, high, -half + 0.6, half - 0.6))
            lv.beats.append(("pick", z, x, count, walk, speed))
        elif kind == "wall":
            lv.beats.append(("wall", z, self.number(beat, "cost", at, 1, MAX_COST, whole=True)))
        elif kind == "group":
            costs = beat.get("costs")
            if not isinstance(costs, list) or len(costs) not in (2, 3):
                self.fail(at + ".costs", "expected the costs of two or three walls side by side, left to right")
            for j, cost in enumerate(costs):
                self.number({"[%d]" % j: cost}, "[%d]" % j, at + ".costs", 1, MAX_COST, whole=True)
            lv.beats.append(("group", z, [int(c) for c in costs]))
        elif kind == "saw":
            x = self.number(beat, "x", at, -half, half)
            slide = self.number(beat, "slide", at)
            if not -half <= x + slide <= half:
                self.fail(at + ".slide", "the blade would slide from x %g to %g, off the road (x %g to %g)" % (x, x + slide, -half, half))
            lv.beats.append(("saw", z, x, slide, self.number(beat, "duration", at, 0.2, 10)))
        elif kind == "saw pair":
            first = self.choice(beat, "first", at, ["left", "right"])
            gap = self.number(beat, "gap", at, 4, 40, default=12)
            if z + gap > length:
                self.fail(at + ".gap", "the second blade, at z %g, would stand past the end point at z %g" % (z + gap, length))
            lv.beats.append(("sawpair", z, -1 if first == "left" else 1, gap, self.number(beat, "duration", at, 0.2, 10)))
        elif kind == "pit":
            side = self.choice(beat, "side", at, ["left", "right"])
            cells = self.number(beat, "length", at, CELL, 1000, default=CELL) / CELL
            if z % CELL or not float(cells).is_integer():
                self.fail(at, "a pit starts where a road cell does (\"at\" a multiple of 8) and is whole cells long (\"length\" a multiple of 8)")
            if z + cells * CELL > length:
                self.fail(at, "a pit must end before the end point at z %g" % length)
            lv.pits.append((int(z // CELL), int(cells), -1 if side == "left" else 1, at))
        elif kind == "bridge":
            cells = self.number(beat, "length", at, CELL, 1000, default=2 * CELL) / CELL
            width = self.number(beat, "width", at, 1.6, 6, default=3)
            if z % CELL or not float(cells).is_integer():
                self.fail(at, "a bridge starts where a road cell does (\"at\" a multiple of 8) and is whole cells long (\"length\" a multiple of 8)")
            if z + cells * CELL > length:
                self.fail(at, "a bridge must end before the end point at z %g" % length)
            # Side 0: the whole width of its cells is bridge and chasm.
            lv.pits.append((int(z // CELL), int(cells), 0, at))
            lv.bridges.append((int(z // CELL), int(cells), width))
        elif kind == "cubes":
            lv.beats.append(("cubes", z, self.number(beat, "x", at, -half + 1, half - 1)))
        elif kind == "bend":
            lv.beats.append(("bend", z, self.number(beat, "amount", at, -20, 20), self.number(beat, "speed", at, 0.01, 10)))
        elif kind == "enemy":
            lv.beats.append(("enemy", z, -6.3 if self.choice(beat, "side", at, ["left", "right"]) == "left" else 6.3))


class Level:
    def __init__(self, name, level, theme, end, members, radius, seed):
        self.name = name
        self.level = level
        self.theme = theme
        self.end = end
        self.members = members
        self.radius = radius
        self.rng = random.Random(seed)
        self.beats = []
        self.pits = []
        self.bridges = []
        self.count = {}

    def next_name(self, kind):
        self.count[kind] = self.count.get(kind, 0) + 1
        return "%s %d" % (kind, self.count[kind])

    def build(self, out):
        t = THEMES[self.theme]
        mat = theme_mat(self.theme, t)
        base = {"template": "Track/Level Base", "name": "Level Base"}
        if not t.get("classic"):
            base["params"] = {k: (t[k] + [1] if k in COLOURS else t[k])
                              for k in ("horizon", "sky", "sun", "sunIntensity", "sunAngle", "ambient", "ambientIntensity")}
        objects = [
            {"template": "Track/Level Sound", "name": "Level Sound"},
            base,
            {"template": "Track/Level Progress", "name": "Level Progress"},
            self.squad(),
            self.road(mat, t),
            self.blocks() if t.get("classic") else self.props(t, mat),
        ]
        pits = [(cell, cells, side) for cell, cells, side, _ in self.pits if side]
        if pits:
            objects.append({"name": "Pits", "children": [
                {"template": "Track/Pit", "name": "Pit %d" % (i + 1), "params": {"material": mat("Pit")},
                 "pos": [side * ROAD_HALF / 2, 0, (cell + cells / 2) * CELL], "scale": [ROAD_HALF, 1, cells * CELL]}
                for i, (cell, cells, side) in enumerate(pits)]})
        if self.bridges:
            objects.append({"name": "Bridges", "children": [
                {"template": "Track/Bridge", "name": "Bridge %d" % (i + 1), "pos": [0, 0, (cell + cells / 2) * CELL],
                 "params": {"width": width, "length": cells * CELL, "pit": mat("Pit")}}
                for i, (cell, cells, width) in enumerate(self.bridges)]})
        groups = {"pick": ("Pickups", []), "enemy": ("Enemies", []), "cubes": ("Cube Stacks", []), "wall": ("Walls", []),
                  "group": ("Wall Groups", []), "saw": ("Saws", []), "sawpair": ("Saw Pairs", []), "bend": ("Bends", [])}
        loose = 0
        for beat in self.beats:
            kind, z = beat[0], beat[1]
            out_list = groups[kind][1]
            if kind == "pick":
                _, _, x, n, walk, speed = beat
                for j in range(n):
                    loose += 1
                    dx, dz = CLUSTER[j]
                    # Spread towards the middle of the road, clear of the rails.
                    inward = -1 if x > 0 else 1
                    runner = {"template": "Track/Character", "name": "Character %d" % (self.members + loose),
                              "pos": [r(x + inward * dx), 0, r(z + dz)], "rot": [0, 180, 0]}
                    if walk:
                        runner["template"] = "Track/Walking Runner"
                        runner["params"] = {"walk": walk, "speed": speed}
                    out_list.append(runner)
            elif kind == "enemy":
                out_list.append({"template": "Track/Enemy", "name": self.next_name("Enemy"), "pos": [beat[2], 0, z]})
            elif kind == "cubes":
                out_list.append({"template": "Track/Cube Stack", "name": self.next_name("Cube Stack"), "pos": [beat[2], 0, z]})
            elif kind == "wall":
                out_list.append({"template": "Track/Walls/Wall", "name": self.next_name("Wall"), "pos": [0, 0, z],
                                 "params": {"cost": beat[2]}})
            elif kind == "group":
                out_list.append(self.group(z, beat[2]))
            elif kind == "saw":
                _, _, x, slide, duration = beat
                out_list.append({"template": "Track/Saw", "name": self.next_name("Saw"), "pos": [x, 0, z],
                                 "params": {"slide": slide, "duration": duration}})
            elif kind == "sawpair":
                _, _, first, gap, duration = beat
                out_list.append({"template": "Track/Saw Pair", "name": self.next_name("Saw Pair"), "pos": [0, 0, z],
                                 "params": {"first": first, "gap": gap, "duration": duration}})
            elif kind == "bend":
                _, _, amount, speed = beat
                out_list.append({"template": "Track/Road Bend", "name": self.next_name("Bend"), "pos": [0, 0, z],
                                 "params": {"amount": amount, "speed": speed}})
        for kind in ("pick", "cubes", "enemy", "wall", "group", "saw", "sawpair", "bend"):
            name, children = groups[kind]
            if children:
                objects.append({"name": name, "children": children})
        objects.append({"template": "Track/End Point", "name": "End Point", "pos": [0, 0, self.end]})
        scene = {"scene": self.name, "level": self.level, "objects": objects}
        folder = os.path.join(out, "Scenes")
        os.makedirs(folder, exist_ok=True)
        with open(os.path.join(folder, self.name + ".json"), "w") as f:
            f.write(dump(scene))

    def group(self, z, costs):
        """Walls side by side across the road, left to right; the group's dividers stand between them."""
        n = len(costs)
        width = 2 * ROAD_HALF / n
        names = ["Left Wall", "Right Wall"] if n == 2 else ["Left Wall", "Middle Wall", "Right Wall"]
        children = []
        for i, cost in enumerate(costs):
            x = r(-ROAD_HALF + width * (i + 0.5))
            if n == 2:
                children.append({"template": "Track/Walls/Half Wall", "name": names[i], "pos": [x, 0, 0], "params": {"cost": cost}})
            else:
                children.append({"template": "Track/Walls/Wall", "name": names[i], "pos": [x, 0, 0],
                                 "params": {"cost": cost, "width": r(width)}})
        group = {"template": "Track/Wall Group", "name": self.next_name("Wall Group"), "pos": [0, 0, z]}
        if n != 2:
            # The template's one divider stands in the middle; three walls have two, a third of the road apart.
            group["set"] = {"Divider#MeshRenderer.enabled": False}
            for i in (1, 2):
                children.append({"name": "Divider %d" % i, "pos": [r(-ROAD_HALF + width * i), 1.6, 0], "scale": [0.3, 3.2, 0.7],
                                 "components": [{"type": "MeshRenderer", "Mesh": "Box", "SharedMaterial": {"resource": "Materials/Rail"}}]})
        group["children"] = children
        return group

    def squad(self):
        children = []
        for i in range(self.members):
            row, col = divmod(i, 2)
            x = (-0.5 if col == 0 else 0.5) + (0.05 if row % 2 else 0)
            children.append({"template": "Track/Character", "name": "Character %d" % (i + 1),
                             "pos": [r(x), 0, r(-0.4 - 0.9 * row)]})
        return {"template": "Track/Squad", "name": "Squad", "params": {"radius": self.radius}, "children": children}

    def road(self, mat, t):
        first, last = -1, int((self.end + ROAD_PAST_END) // CELL)
        cut = {}
        for cell, cells, side, _ in self.pits:
            for c in range(cell, cell + cells):
                cut[c] = side
        pieces = []
        cell = first
        n = 0
        while cell <= last:
            z0 = cell * CELL
            n += 1
            if cell in cut and cut[cell] == 0:
                # A bridge's cell: its deck and chasm are the bridge's own; only the rails go on.
                length = 1
            elif cell in cut:
                side = cut[cell]
                # The half beside the pit stays road.
                pieces.append({"template": "Track/Road Part", "name": "Road %d" % n, "pos": [-side * ROAD_HALF / 2, 0, z0 + CELL / 2],
                               "params": {"size": [0.4, 1, 0.8], "surface": mat("Road Half Right" if side < 0 else "Road Half")}})
                length = 1
            elif cell + 1 <= last and cell + 1 not in cut:
                if t.get("classic"):
                    # The track's own 16-unit piece, rails and all.
                    pieces.append({"template": "Track/Road", "name": "Road %d" % n, "pos": [0, 0, z0 + CELL]})
                    cell += 2
                    continue
                pieces.append({"template": "Track/Road Part", "name": "Road %d" % n, "pos": [0, 0, z0 + CELL],
                               "params": {"size": [0.8, 1, 1.6], "surface": mat("Road")}})
                length = 2
            else:
                pieces.append({"template": "Track/Road Part", "name": "Road %d" % n, "pos": [0, 0, z0 + CELL / 2],
                               "params": {"size": [0.8, 1, 0.8], "surface": mat("Road Short")}})
                length = 1
            for side, label in ((-1, "Left"), (1, "Right")):
                rail = {"template": "Track/Rail", "name": "Rail %s %d" % (label, n), "pos": [side * 4.15, 0.25, z0 + length * CELL / 2],
                        "scale": [0.3, 0.5, length * CELL]}
                if not t.get("classic"):
                    rail["params"] = {"material": mat("Rail")}
                pieces.append(rail)
            cell += length
        return {"name": "Road", "children": pieces}

    def blocks(self):
        """Lvl 1's scenery: blocks of "Track/Scenery" every 100 units, from behind the start to past the chest."""
        children = []
        k = -1
        while k * 100 < self.end + 60:
            children.append({"template": "Track/Scenery", "name": "Scenery %d" % (k + 2), "pos": [0, 0, k * 100]})
            k += 1
        return {"name": "Scenery", "children": children}

    def props(self, t, mat):
        start, stop = -60.0, self.end + 110.0
        length = stop - start
        ground = lambda name, x, z, sx, sz: {
            "name": name, "pos": [x, -0.02, r(z)], "scale": [sx, 1, r(sz)],
            "components": [{"type": "MeshRenderer", "Mesh": "Plane", "SharedMaterial": mat("Grass"), "CastShadows": False}]}
        road_end = (int((self.end + 32) // CELL) + 1) * CELL
        ground_and_props = [
            ground("Ground Left", -19.3, start + length / 2, 3, length / 10),
            ground("Ground Right", 19.3, start + length / 2, 3, length / 10),
            ground("Ground Behind", 0, (start - CELL) / 2, 0.9, (-CELL - start) / 10),
            ground("Ground Ahead", 0, (road_end + stop) / 2, 0.9, (stop - road_end) / 10),
        ]
        extra = []
        kinds = []
        for kind, weight in t["props"].items():
            kinds += [kind] * weight
        enemy_zs = [b[1] for b in self.beats if b[0] == "enemy"]
        rng = self.rng
        z = start + 4
        n = 0
        while z < stop - 4:
            for side in (-1, 1):
                x = side * rng.uniform(7.4, 15)
                zz = z + rng.uniform(-1.5, 1.5)
                if abs(x) < 9 and any(abs(zz - e) < 3 for e in enemy_zs):
                    x = side * rng.uniform(10, 15)
                if self.end - 4 < zz < self.end + 22 and abs(x) < 11:
                    # Room for the finish camera's path round the chest.
                    x = side * rng.uniform(12, 16)
                kind = rng.choice(kinds)
                n += 1
                prop = {"template": "Track/" + kind, "name": "%s %d" % (kind, n), "pos": [r(x), 0, r(zz)],
                        "rot": [0, rng.randrange(0, 360, 15), 0]}
                s = rng.uniform(0.85, 1.3)
                prop["scale"] = [r(s)] * 3
                leaf = "Leaf %d" % rng.randint(1, len(t["leaves"]))
                if kind == "Tree":
                    prop["params"] = {"leaf": mat(leaf), "top": mat(leaf), "trunk": mat("Trunk")}
                elif kind == "Pine":
                    prop["params"] = {"leaf": mat(leaf), "cap": mat("Cap" if "cap" in t else leaf), "trunk": mat("Trunk")}
                elif kind in ("Rock", "Bush"):
                    prop["params"] = {"material": mat(kind)}
                elif kind == "Cactus":
                    prop["params"] = {"material": mat(leaf), "flower": mat("Flower %d" % rng.randint(1, len(t["flowers"])))}
                elif kind == "Flowers":
                    prop["params"] = {"material": mat("Flower %d" % rng.randint(1, len(t["flowers"]))), "leaf": mat("Bush")}
                # Every other prop is left out on low fidelity, alternating sides from row to row.
                (extra if ((n - 1) // 2 + n - 1) % 2 else ground_and_props).append(prop)
            z += rng.uniform(3.5, 6)
        children = ground_and_props + [{"name": "Extra Props", "components": [{"type": "DeactivateOnLowFidelity"}], "children": extra}]
        return {"name": "Scenery", "components": [{"type": "LowFidelityMaterialSwap", "_affectChildren": True}], "children": children}



# Offsets of the members of a loose cluster, nearest first; x towards the middle of the road.
CLUSTER = [(0, 0), (0.8, 0.3), (-0.4, 0.9), (0.4, 1.1), (1.2, 0.6), (0.8, 1.4), (-0.3, 1.7), (0.3, 2.0)]


def dump(scene):
    """The scene as JSON, one object a line inside each list of children, like the hand-written scenes."""
    def obj(o, indent):
        if "children" in o and o["children"]:
            head = {k: v for k, v in o.items() if k != "children"}
            text = json.dumps(head)[:-1] + ', "children": [\n'
            text += ",\n".join(" " * (indent + 2) + obj(c, indent + 2) for c in o["children"])
            return text + " ] }"
        return json.dumps(o)
    return '{ "scene": %s, "level": %d,\n  "objects": [\n%s ] }\n' % (
        json.dumps(scene["scene"]), scene["level"], ",\n".join("    " + obj(o, 4) for o in scene["objects"]))


def main(argv):
    out = ASSETS
    files = []
    i = 0
    while i < len(argv):
        if argv[i] == "--out":
            if i + 1 >= len(argv):
                print("--out needs a folder", file=sys.stderr)
                return 2
            out = argv[i + 1]
            i += 2
            continue
        if argv[i] in ("-h", "--help"):
            print(__doc__)
            return 0
        files.append(argv[i])
        i += 1
    if not files:
        files = sorted((os.path.join(LEVELS, f) for f in os.listdir(LEVELS) if f.endswith(".json")),
                       key=lambda p: int(re.sub(r"\D", "", os.path.basename(p)) or 0))
    try:
        levels = [Reader(f).read() for f in files]
    except LevelError as e:
        print(e, file=sys.stderr)
        return 1
    write_themes(out)
    for level in levels:
        level.build(out)
        print("wrote", os.path.join(out, "Scenes", level.name + ".json"))
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
