#!/usr/bin/env python3
"""Makes the wall templates of the track in the game's resource folder (Resources/Track/Walls).

A wall's cost is its number of pieces, so each cost is its own template: "Track/Walls/Wall N" spans the whole road
(8 units, at most 6 bricks a row) and "Track/Walls/Half Wall N" half of it (4 units, at most 3 a row), for a wall
group's two sides. Every wall stands 2.4 units high in as few rows as hold its bricks, each row spanning the wall; the
top row breaks first. The cost label stands on a sign above the wall, turned to the camera.

Run from the repository root:  python3 tools/track/make_walls.py
"""
import json
import os

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "SquadRush", "Assets", "Resources", "Track", "Walls")

WALL_HEIGHT = 2.4
BRICK_DEPTH = 0.7
GAP = 0.06
FULL_COSTS = [3, 4, 5, 6, 8, 10, 12, 15, 20]
HALF_COSTS = [2, 3, 4, 5, 6, 8, 10, 12, 15]


def r(v):
    return round(v, 4)


def rows_for(cost, per_row_most):
    rows = 1
    while (cost + rows - 1) // rows > per_row_most:
        rows += 1
    return rows


def wall(name, width, per_row_most, cost):
    rows = rows_for(cost, per_row_most)
    brick_height = WALL_HEIGHT / rows
    # Every row spans the whole wall; the pieces share the rows as evenly as they go, the lower rows taking the spare.
    counts = [cost // rows + (1 if i < cost % rows else 0) for i in range(rows)]
    pieces = []
    # The top row breaks first, so the wall crumbles from the top down.
    for row in reversed(range(rows)):
        count = counts[row]
        brick_width = width / count
        start = -width / 2 + brick_width / 2
        for i in range(count):
            pieces.append({
                "name": "Piece %d" % (len(pieces) + 1),
                "pos": [r(start + i * brick_width), r(brick_height * (row + 0.5)), 0],
                "scale": [r(brick_width - GAP), r(brick_height - GAP), BRICK_DEPTH],
                "components": [
                    {"type": "MeshRenderer", "Mesh": "Box", "SharedMaterial": {"resource": "Materials/Brick"}},
                    {"type": "Destructable"},
                ],
            })
    height = WALL_HEIGHT
    sign_y = r(height + 1.0)
    sign = {
        "name": "Sign", "pos": [0, sign_y, -0.2],
        "components": [{"type": "UILookAtCamera"}],
        "children": [
            {"name": "Board", "pos": [0, 0, 0.06], "scale": [r(min(width - 0.4, 2.6)), 1.25, 0.08],
             "components": [{"type": "MeshRenderer", "Mesh": "Box", "SharedMaterial": {"resource": "Materials/Sign"},
                             "CastShadows": False}]},
            {"name": "Label", "pos": [0, 0, -0.02],
             "components": [{"type": "TextLabel", "Text": str(cost), "FontSize": 1.05, "Color": [1, 1, 1, 1],
                             "OutlineWidth": 0.06, "OutlineColor": [0.4, 0.05, 0.08, 1]}]},
        ],
    }
    return {
        "template": "Track/Walls/" + name,
        "root": {
            "name": name,
            "components": [
                {"type": "Wall", "_playerType": "PLAYER", "_requiredText": {"ref": "Sign/Label#TextLabel"}},
                {"type": "BoxCollider", "IsTrigger": True, "Size": [width, 3, 1.2], "Center": [0, 1.5, -0.6]},
            ],
            "children": pieces + [sign],
        },
    }


def main():
    os.makedirs(OUT, exist_ok=True)
    for cost in FULL_COSTS:
        write("Wall %d" % cost, wall("Wall %d" % cost, 8.0, 6, cost))
    for cost in HALF_COSTS:
        write("Half Wall %d" % cost, wall("Half Wall %d" % cost, 4.0, 3, cost))


def write(name, template):
    with open(os.path.join(OUT, name + ".json"), "w") as f:
        json.dump(template, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
