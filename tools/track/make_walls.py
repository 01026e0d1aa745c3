#!/usr/bin/env python3
"""Makes the wall templates of the track in the game's resource folder (Resources/Track/Walls).

"Track/Walls/Wall" takes its cost as a parameter ("params": {"cost": 7}, 1 to 50) and its width across the track
("width", 8 by default: the whole road); as it wakes the wall builds that many pieces (the layout is the game's:
Wall and WallLayout in src/Game/Track) and its sign shows the cost. "Track/Walls/Half Wall" is the same wall 4 units
wide, for a wall group's two sides. The fixed-cost templates "Track/Walls/Wall N" and "Track/Walls/Half Wall N" place
those with their cost, so files written before costs were parameters load as they did.

Run from the repository root:  python3 tools/track/make_walls.py [--out ASSETS]
(--out writes into ASSETS/Resources/Track/Walls instead of the program's assets).
"""
import json
import os
import sys

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "SquadRush", "Assets", "Resources", "Track", "Walls")

WALL_HEIGHT = 2.4
FULL_COSTS = [3, 4, 5, 6, 8, 10, 12, 15, 20]
HALF_COSTS = [2, 3, 4, 5, 6, 8, 10, 12, 15]


def base_wall():
    width = {"param": "width"}
    sign = {
        "name": "Sign", "pos": [0, WALL_HEIGHT + 1.0, -0.2],
        "components": [{"type": "UILookAtCamera"}],
        "children": [
            # The board is as wide as the wall leaves room for, 2.6 units at most.
            {"name": "Board", "pos": [0, 0, 0.06], "scale": [{"expr": "min(x - 0.4, 2.6)", "x": width}, 1.25, 0.08],
             "components": [{"type": "MeshRenderer", "Mesh": "Box", "SharedMaterial": {"resource": "Materials/Sign"},
                             "CastShadows": False}]},
            {"name": "Label", "pos": [0, 0, -0.02],
             "components": [{"type": "TextLabel", "Text": "", "FontSize": 1.05, "Color": [1, 1, 1, 1],
                             "OutlineWidth": 0.06, "OutlineColor": [0.4, 0.05, 0.08, 1]}]},
        ],
    }
    return {
        "template": "Track/Walls/Wall",
        "params": {"cost": 5, "width": 8},
        "root": {
            "name": "Wall",
            "components": [
                {"type": "Wall", "_playerType": "PLAYER", "_requiredText": {"ref": "Sign/Label#TextLabel"},
                 "_pCost": {"param": "cost"}, "_width": width, "_brickMaterial": {"resource": "Materials/Brick"}},
                {"type": "BoxCollider", "IsTrigger": True, "Size": [width, 3, 1.2], "Center": [0, 1.5, -0.6]},
            ],
            "children": [sign],
        },
    }



def main(argv):
    global OUT
    if len(argv) == 2 and argv[0] == "--out":
        OUT = os.path.join(argv[1], "Resources", "Track", "Walls")
    elif argv:
        print("usage: make_walls.py [--out ASSETS]", file=sys.stderr)
        return 2
    os.makedirs(OUT, exist_ok=True)
    write("Wall", base_wall())
    write("Half Wall", {"template": "Track/Walls/Half Wall", "params": {"cost": 4},
                        "root": {"template": "Track/Walls/Wall", "name": "Half Wall",
                                 "params": {"cost": {"param": "cost"}, "width": 4}}})
    for cost in FULL_COSTS:
        write("Wall %d" % cost, {"template": "Track/Walls/Wall %d" % cost,
                                 "root": {"template": "Track/Walls/Wall", "name": "Wall %d" % cost,
                                          "params": {"cost": cost}}})
    for cost in HALF_COSTS:
        write("Half Wall %d" % cost, {"template": "Track/Walls/Half Wall %d" % cost,
                                      "root": {"template": "Track/Walls/Half Wall", "name": "Half Wall %d" % cost,
                                               "params": {"cost": cost}}})
    return 0


def write(name, template):
    with open(os.path.join(OUT, name + ".json"), "w") as f:
        json.dump(template, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
