#!/usr/bin/env python3
"""Makes the scenes "Lvl 2" to "Lvl 5" and their colour themes (Resources/Materials/<Theme>/).

Each level is a list of beats along the track (+z): loose characters, walls, wall groups, saws, pits on one half of
the road, cube stacks, bends; the road, its rails, the ground, the scenery and the enemies beside the road follow from
the length and the beats. The road is laid in cells of 8 units (the road texture's period), merged in pairs where
nothing cuts them, so its markings run on unbroken; a pit takes one half of a cell, whose other half stays road.

Run from the repository root:  python3 tools/levels/make_levels.py
"""
import json
import os
import random

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "SquadRush", "Assets")
SCENES = os.path.join(ROOT, "Scenes")
MATERIALS = os.path.join(ROOT, "Resources", "Materials")
LOOK_UP = os.path.join(ROOT, "Resources", "LowFidelityMaterialLookUp.json")
# Lvl 1's rows, from the track templates.
BASE_ROWS = [("Materials/Track Grass", "Materials/LoFi/Track Grass"), ("Materials/Track Road", "Materials/LoFi/Track Road"),
             ("Materials/Leaf", "Materials/LoFi/Leaf")]
ROAD_PIECES = ("Road", "Road Short", "Road Half", "Road Half Right")

CELL = 8.0
COLOURS = ("horizon", "sky", "sun", "ambient")
ROAD_HALF = 4.0


def r(v):
    return round(v, 3)


def material(name, color, **more):
    m = {"type": "Material", "Name": name, "Color": [r(c) for c in color] + ([1] if len(color) == 3 else [])}
    m.update(more)
    return m


THEMES = {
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
}


def theme_materials(theme, t):
    folder = os.path.join(MATERIALS, theme)
    os.makedirs(folder, exist_ok=True)
    road = {"MainTexture": {"resource": "Textures/Road"}}
    mats = {
        "Grass": material(theme + " Grass", t["grass"], MainTexture={"resource": "Textures/Checker"}),
        "Road": material(theme + " Road", t["road"], TextureScale=[1, 2], **road),
        "Road Short": material(theme + " Road Short", t["road"], TextureScale=[1, 1], **road),
        "Road Half": material(theme + " Road Half", t["road"], TextureScale=[0.5, 1], **road),
        "Road Half Right": material(theme + " Road Half Right", t["road"], TextureScale=[0.5, 1], TextureOffset=[0.5, 0], **road),
        "Rail": material(theme + " Rail", t["rail"]),
        "Pit": material(theme + " Pit", t["pit"]),
        "Trunk": material(theme + " Trunk", t["trunk"]),
        "Rock": material(theme + " Rock", t["rock"]),
        "Bush": material(theme + " Bush", t["bush"]),
        "Cap": material(theme + " Cap", t.get("cap", t["leaves"][0])),
    }
    for i, c in enumerate(t["leaves"]):
        mats["Leaf %d" % (i + 1)] = material(theme + " Leaf %d" % (i + 1), c)
    for i, c in enumerate(t["flowers"]):
        mats["Flower %d" % (i + 1)] = material(theme + " Flower %d" % (i + 1), c)
    for name, m in mats.items():
        with open(os.path.join(folder, name + ".json"), "w") as f:
            json.dump(m, f)
            f.write("\n")
    return lambda name: {"resource": "Materials/%s/%s" % (theme, name)}


def theme_lofi(theme, t):
    """Untextured stand-ins for the theme's road pieces and grass and flat leaves; the look-up rows that name them."""
    folder = os.path.join(MATERIALS, theme, "LoFi")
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


def write_look_up():
    rows = list(BASE_ROWS)
    for theme, t in THEMES.items():
        rows += theme_lofi(theme, t)
    text = '{ "type": "LowFidelityMaterialLookUp",\n  "_rows": [\n'
    text += ",\n".join('    { "_normalMaterial": { "resource": %s }, "_loFiMaterial": { "resource": %s } }'
                       % (json.dumps(normal), json.dumps(low)) for normal, low in rows)
    with open(LOOK_UP, "w") as f:
        f.write(text + " ] }\n")


class Level:
    def __init__(self, name, theme, end, members, radius, seed):
        self.name = name
        self.theme = theme
        self.end = end
        self.members = members
        self.radius = radius
        self.rng = random.Random(seed)
        self.beats = []
        self.pits = []
        self.count = {}

    def next_name(self, kind):
        self.count[kind] = self.count.get(kind, 0) + 1
        return "%s %d" % (kind, self.count[kind])

    # Beats.
    def pick(self, z, x, n):
        """A cluster of n loose characters around (x, z), facing the squad."""
        self.beats.append(("pick", z, x, n))

    def wall(self, z, cost):
        self.beats.append(("wall", z, cost))

    def group(self, z, left, right):
        self.beats.append(("group", z, left, right))

    def saw(self, z, x, slide, duration):
        """A saw whose blade starts at world x and slides by `slide` (local x) and back, each way in `duration` s."""
        self.beats.append(("saw", z, x, slide, duration))

    def pit(self, cell, side):
        """A pit on the left (-1) or right (+1) half of the road cell [8 cell, 8 cell + 8]."""
        self.pits.append((cell, side))

    def cubes(self, z, x):
        self.beats.append(("cubes", z, x))

    def bend(self, z, amount, speed):
        self.beats.append(("bend", z, amount, speed))

    def enemies(self, zs):
        for i, z in enumerate(zs):
            self.beats.append(("enemy", z, -6.3 if i % 2 == 0 else 6.3))

    # Building.
    def build(self):
        t = THEMES[self.theme]
        mat = theme_materials(self.theme, t)
        objects = [
            {"template": "Track/Level Sound", "name": "Level Sound"},
            {"template": "Track/Level Base", "name": "Level Base", "params": {
                k: (t[k] + [1] if k in COLOURS else t[k])
                for k in ("horizon", "sky", "sun", "sunIntensity", "sunAngle", "ambient", "ambientIntensity")}},
            {"template": "Track/Level Progress", "name": "Level Progress"},
            self.squad(),
            self.road(mat),
            self.scenery(t, mat),
        ]
        if self.pits:
            objects.append({"name": "Pits", "children": [
                {"template": "Track/Pit", "name": "Pit %d" % (i + 1), "params": {"material": mat("Pit")},
                 "pos": [side * ROAD_HALF / 2, 0, cell * CELL + CELL / 2], "scale": [ROAD_HALF, 1, CELL]}
                for i, (cell, side) in enumerate(self.pits)]})
        groups = {"pick": ("Pickups", []), "enemy": ("Enemies", []), "cubes": ("Cube Stacks", []), "wall": ("Walls", []),
                  "group": ("Wall Groups", []), "saw": ("Saws", []), "bend": ("Bends", [])}
        loose = 0
        for beat in self.beats:
            kind, z = beat[0], beat[1]
            out = groups[kind][1]
            if kind == "pick":
                _, _, x, n = beat
                for j in range(n):
                    loose += 1
                    dx, dz = CLUSTER[j]
                    # Spread towards the middle of the road, clear of the rails.
                    inward = -1 if x > 0 else 1
                    out.append({"template": "Track/Character", "name": "Character %d" % (self.members + loose),
                                "pos": [r(x + inward * dx), 0, r(z + dz)], "rot": [0, 180, 0]})
            elif kind == "enemy":
                out.append({"template": "Track/Enemy", "name": self.next_name("Enemy"), "pos": [beat[2], 0, z]})
            elif kind == "cubes":
                out.append({"template": "Track/Cube Stack", "name": self.next_name("Cube Stack"), "pos": [beat[2], 0, z]})
            elif kind == "wall":
                out.append({"template": "Track/Walls/Wall %d" % beat[2], "name": self.next_name("Wall"), "pos": [0, 0, z]})
            elif kind == "group":
                _, _, left, right = beat
                name = self.next_name("Wall Group")
                out.append({"template": "Track/Wall Group", "name": name, "pos": [0, 0, z], "children": [
                    {"template": "Track/Walls/Half Wall %d" % left, "name": "Left Wall", "pos": [-2, 0, 0]},
                    {"template": "Track/Walls/Half Wall %d" % right, "name": "Right Wall", "pos": [2, 0, 0]}]})
            elif kind == "saw":
                _, _, x, slide, duration = beat
                out.append({"template": "Track/Saw", "name": self.next_name("Saw"), "pos": [x, 0, z],
                            "params": {"slide": slide, "duration": duration}})
            elif kind == "bend":
                _, _, amount, speed = beat
                out.append({"template": "Track/Road Bend", "name": self.next_name("Bend"), "pos": [0, 0, z],
                            "params": {"amount": amount, "speed": speed}})
        for kind in ("pick", "cubes", "enemy", "wall", "group", "saw", "bend"):
            name, children = groups[kind]
            if children:
                objects.append({"name": name, "children": children})
        objects.append({"template": "Track/End Point", "name": "End Point", "pos": [0, 0, self.end]})
        scene = {"scene": self.name, "objects": objects}
        with open(os.path.join(SCENES, self.name + ".json"), "w") as f:
            f.write(dump(scene))

    def squad(self):
        children = []
        for i in range(self.members):
            row, col = divmod(i, 2)
            x = (-0.5 if col == 0 else 0.5) + (0.05 if row % 2 else 0)
            children.append({"template": "Track/Character", "name": "Character %d" % (i + 1),
                             "pos": [r(x), 0, r(-0.4 - 0.9 * row)]})
        return {"template": "Track/Squad", "name": "Squad", "params": {"radius": self.radius}, "children": children}

    def road(self, mat):
        first, last = -1, int((self.end + 32) // CELL)
        cut = {cell: side for cell, side in self.pits}
        pieces = []
        cell = first
        n = 0
        while cell <= last:
            z0 = cell * CELL
            if cell in cut:
                side = cut[cell]
                # The half beside the pit stays road.
                n += 1
                pieces.append({"template": "Track/Road Part", "name": "Road %d" % n, "pos": [-side * ROAD_HALF / 2, 0, z0 + CELL / 2],
                               "params": {"size": [0.4, 1, 0.8], "surface": mat("Road Half Right" if side < 0 else "Road Half")}})
                length = 1
            elif cell + 1 <= last and cell + 1 not in cut:
                n += 1
                pieces.append({"template": "Track/Road Part", "name": "Road %d" % n, "pos": [0, 0, z0 + CELL],
                               "params": {"size": [0.8, 1, 1.6], "surface": mat("Road")}})
                length = 2
            else:
                n += 1
                pieces.append({"template": "Track/Road Part", "name": "Road %d" % n, "pos": [0, 0, z0 + CELL / 2],
                               "params": {"size": [0.8, 1, 0.8], "surface": mat("Road Short")}})
                length = 1
            for side, label in ((-1, "Left"), (1, "Right")):
                pieces.append({"template": "Track/Rail", "name": "Rail %s %d" % (label, n), "pos": [side * 4.15, 0.25, z0 + length * CELL / 2],
                               "scale": [0.3, 0.5, length * CELL], "params": {"material": mat("Rail")}})
            cell += length
        return {"name": "Road", "children": pieces}

    def scenery(self, t, mat):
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
    return '{ "scene": %s,\n  "objects": [\n%s ] }\n' % (
        json.dumps(scene["scene"]), ",\n".join("    " + obj(o, 4) for o in scene["objects"]))


def levels():
    out = []

    # Lvl 2: autumn. One saw, one pit on each side, a group whose wrong side costs 12.
    lv = Level("Lvl 2", "Autumn", 160, 4, 1.3, 2)
    lv.pick(14, -2.4, 4)
    lv.pick(24, 2.4, 4)
    lv.cubes(34, 1.8)
    lv.pick(38, -2.2, 5)
    lv.wall(50, 8)
    lv.saw(60, -3.6, 2.8, 1.8)
    lv.pick(70, 2.2, 4)
    lv.pit(10, -1)
    lv.pick(88, 2.2, 3)
    lv.pick(100, -2.2, 4)
    lv.pit(13, 1)
    lv.group(118, 4, 12)
    lv.pick(128, 2.4, 5)
    lv.pick(140, -2.0, 4)
    lv.bend(30, 4, 0.4)
    lv.bend(76, -4, 0.4)
    lv.bend(124, 2, 0.5)
    lv.enemies([46, 58, 96, 112, 136])
    out.append(lv)

    # Lvl 3: desert. Two saws, each just after a wall has thinned the squad; a pit on each half.
    lv = Level("Lvl 3", "Desert", 190, 3, 1.2, 3)
    lv.pick(14, 2.4, 4)
    lv.pick(26, -2.4, 5)
    lv.cubes(34, 1.8)
    lv.pick(40, 2.2, 4)
    lv.wall(54, 10)
    lv.saw(64, -3.6, 3.0, 1.5)
    lv.pick(74, -2.4, 4)
    lv.pit(11, 1)
    lv.pick(108, 2.4, 4)
    lv.pit(14, -1)
    lv.group(126, 15, 6)
    lv.pick(136, -2.2, 6)
    lv.pick(146, 2.4, 6)
    lv.wall(158, 12)
    lv.saw(168, 0.8, 2.8, 1.2)
    lv.pick(176, -2.4, 4)
    lv.pick(182, 2.4, 4)
    lv.bend(20, -4, 0.4)
    lv.bend(70, 5, 0.4)
    lv.bend(130, -3, 0.5)
    lv.bend(172, 0, 0.5)
    lv.enemies([44, 50, 86, 100, 140, 154, 186])
    out.append(lv)

    # Lvl 4: winter. Three faster saws, groups whose wrong side costs 12 and 15, three pits.
    lv = Level("Lvl 4", "Winter", 220, 3, 1.1, 4)
    lv.pick(12, -2.4, 4)
    lv.pick(22, 2.4, 5)
    lv.pick(32, 2.2, 3)
    lv.group(44, 12, 5)
    lv.cubes(52, -1.6)
    lv.pick(58, -2.2, 5)
    lv.wall(70, 10)
    lv.saw(80, -3.6, 3.2, 1.2)
    lv.pick(88, -2.4, 5)
    lv.pit(12, 1)
    lv.pick(116, 2.4, 5)
    lv.pit(15, -1)
    lv.pick(136, 2.4, 6)
    lv.wall(144, 12)
    lv.saw(154, 0.4, 3.2, 1.1)
    lv.pick(162, -2.2, 4)
    lv.pick(172, -2.4, 4)
    lv.group(184, 5, 15)
    lv.saw(194, -3.6, 2.8, 1.0)
    lv.pit(26, -1)
    lv.pick(210, 2.4, 4)
    lv.bend(18, 5, 0.4)
    lv.bend(64, -5, 0.4)
    lv.bend(118, 4, 0.5)
    lv.bend(166, -4, 0.5)
    lv.bend(200, 0, 0.5)
    lv.enemies([38, 48, 74, 96, 128, 148, 178, 190, 216])
    out.append(lv)

    # Lvl 5: blossom at dusk. Two start members, four fast saws, four pits, groups whose wrong side costs 15.
    lv = Level("Lvl 5", "Blossom", 250, 2, 1.0, 5)
    lv.pick(12, 2.4, 4)
    lv.pick(22, -2.4, 5)
    lv.pick(34, -2.2, 4)
    lv.cubes(40, 1.6)
    lv.group(48, 6, 15)
    lv.saw(58, 1.2, 2.4, 1.0)
    lv.pick(66, -2.4, 5)
    lv.pit(10, 1)
    lv.pick(100, 2.4, 6)
    lv.pit(13, -1)
    lv.pick(113, 1.6, 3)
    lv.wall(118, 12)
    lv.saw(128, -3.6, 3.2, 0.95)
    lv.pick(136, 2.4, 5)
    lv.pick(146, -2.4, 5)
    lv.pit(20, 1)
    lv.group(182, 15, 8)
    lv.saw(192, -3.6, 2.4, 0.9)
    lv.pick(200, 2.4, 7)
    lv.pit(26, -1)
    lv.pick(212, 2.4, 6)
    lv.pick(217, 0.0, 3)
    lv.wall(222, 12)
    lv.saw(232, 0.6, 3.0, 0.85)
    lv.pick(240, -2.4, 4)
    lv.pick(246, 2.4, 3)
    lv.bend(16, -5, 0.4)
    lv.bend(62, 5, 0.45)
    lv.bend(110, -5, 0.5)
    lv.bend(150, 4, 0.5)
    lv.bend(196, -3, 0.5)
    lv.bend(236, 0, 0.6)
    lv.enemies([30, 44, 54, 84, 100, 124, 140, 164, 186, 206, 228])
    out.append(lv)
    return out


if __name__ == "__main__":
    write_look_up()
    for level in levels():
        level.build()
        print("wrote", level.name)
