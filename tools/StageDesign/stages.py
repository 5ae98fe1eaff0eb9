#!/usr/bin/env python3
"""Writes the ten stages (assets/Resources/StagePrefab/Stage1..10.json) from the layouts below.

The stages are data; this script is how their layouts were drawn up, kept so that a change to the common frame
(walls, off-screen edges, floor) reaches every stage at once. Check each with the solver:
    dotnet run -c Release --project tools/StageSolver -- solve --all
"""
import json, os, re

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "assets", "Resources", "StagePrefab")

# The side walls lean in towards the far end by this many degrees, so that a creature bouncing straight across
# between them drifts back towards the open near edge (and out of the play area) instead of crossing for ever.
TAPER = 1.5

def frame(length=44, half=8):
    """Side walls, a far wall behind the goal, and the edges of the play area."""
    return [
        {"template": "Parts/Wall", "name": "WallLeft", "position": [-half - 0.5, 0, length / 2 - 2], "rotation": [0, TAPER, 0], "scale": [1, 3, length + 4]},
        {"template": "Parts/Wall", "name": "WallRight", "position": [half + 0.5, 0, length / 2 - 2], "rotation": [0, -TAPER, 0], "scale": [1, 3, length + 4]},
        {"template": "Parts/Wall", "name": "WallFar", "position": [0, 0, length - 1.5], "scale": [2 * half, 3, 1]},
        {"template": "Parts/OffScreen", "name": "OffScreenBack", "position": [0, 0, -8], "scale": [60, 20, 4]},
        {"template": "Parts/OffScreen", "name": "OffScreenFar", "position": [0, 0, length + 8], "scale": [60, 20, 4]},
        {"template": "Parts/OffScreen", "name": "OffScreenLeft", "position": [-half - 10, 0, length / 2], "scale": [4, 20, length + 24]},
        {"template": "Parts/OffScreen", "name": "OffScreenRight", "position": [half + 10, 0, length / 2], "scale": [4, 20, length + 24]},
    ]

def part(template, x, z, name=None, yaw=None, scale=None, **fields):
    d = {"template": template, "position": [x, 0, z]}
    if name: d["name"] = name
    if yaw is not None: d["rotation"] = [0, yaw, 0]
    if scale: d["scale"] = scale
    if fields:
        script = {"Parts/Fish": "FishScript", "Parts/MovingWall": "StoneMoveScript", "Parts/TurningWall": "StoneRotationScript",
                  "Parts/Diver": "DiverScript", "Parts/FishSchool": "FishParentMoveScript"}[template]
        d["set"] = {script: fields}
    return d

def fish(x, z, **f): return part("Parts/Fish", x, z, **f)
# A pickup counts whatever enters it (a fish, a wall): keep coins and stars clear of every other volume and of the
# sweep of what moves.
def coin(x, z): return part("Parts/Coin", x, z)
def star(x, z): return part("Parts/Star", x, z)
def goal(x, z, turned=False):
    return part("Parts/Goal", x, z, yaw=90, scale=[9, 4, 3]) if turned else part("Parts/Goal", x, z)
def bumper(x, z, yaw, length=8, name="Bumper"): return part("Parts/Wall", x, z, name=name, yaw=yaw, scale=[length, 3, 1])
def net(x, z, name="Net"): return part("Parts/FishingNet", x, z, name=name)
def diver(x, z, yaw=180): return part("Parts/Diver", x, z, yaw=yaw)
def vase(x, z, heading): return {"template": "Parts/SharkVase", "position": [x, 0, z], "rotation": [0, heading, 0]}
def school(x, z, offsets, **f):
    d = part("Parts/FishSchool", x, z, **f)
    d["children"] = [{"template": "Parts/Fish", "position": [dx, 0, dz], "set": {"FishScript": {"UseParentMove": True}}} for dx, dz in offsets]
    return d

STAGES = {
    1: (3, "A straight swim: the fish and the goal lie straight ahead.",
        [fish(0, 14), fish(0, 20), fish(0, 26), coin(0, 17), coin(0, 23), star(0, 31), goal(0, 38)]),
    2: (3, "Slide first: the fish and the goal lie off to the right.",
        [fish(4, 14), fish(4, 20), fish(4, 26), coin(4, 17), coin(4, 23), star(4, 31), goal(4, 38), fish(-4, 22)]),
    3: (3, "A first bounce: a slanted wall turns the creature towards the goal on the right.",
        [bumper(-4, 30, -45), fish(-4, 14), fish(-4, 22), fish(2, 30), coin(-4, 18), star(-1, 30), goal(6.5, 30, True)]),
    4: (4, "A school: four fish swim as one; take them all on the way to the goal.",
        [school(-3, 20, [(-0.8, -2), (0.8, -2), (0, 0), (0, 2)]), fish(4, 16), fish(4, 26),
         coin(-3, 12), coin(-3, 28), star(-3, 32), goal(-3, 38)]),
    5: (3, "A sliding wall: it stops where it stands at the launch, so pick the moment it is out of the way.",
        [part("Parts/MovingWall", 0, 18, name="Slider", scale=[6, 3, 1], Type="HORIZONTAL", Speed=1.6, Width=5.0),
         fish(0, 12), fish(0, 24), fish(0, 30), coin(0, 15), coin(0, 27), goal(0, 38)]),
    6: (3, "A diver guards the easy lane: touch him and the creature freezes.",
        [diver(-1.2, 21), bumper(-4, 30, -45), fish(-4, 13), fish(-4, 22), fish(1, 29.6), fish(4, 29.6),
         coin(-4, 17), goal(6.5, 30, True)]),
    7: (3, "Fishing nets: the right-hand lane is full of fish and ends in a net.",
        [fish(3.5, 12), fish(3.5, 18), fish(3.5, 24), net(3.5, 30), fish(-3.5, 14), fish(-3.5, 22), fish(-3.5, 28),
         net(0, 20, name="NetMiddle"), diver(-6, 17), diver(-1.2, 27), coin(-3.5, 18), goal(-3.5, 38)]),
    8: (3, "A shark vase: swim into it and it sends the creature out along its own heading.",
        [vase(-4, 20, 90), fish(-3, 12), diver(-1, 11), fish(0, 18.5), fish(3, 18.5), coin(-2, 18.5), net(4, 30), goal(6.5, 18.5, True)]),
    9: (3, "A turning wall: it stops turning at the launch; launch when it slants the right way.",
        [part("Parts/TurningWall", -4, 28, name="Turner", scale=[8, 3, 1], Speed=30.0, Direction=-1),
         fish(-4, 12), fish(-4, 20), fish(2, 28), coin(1, 29.8), goal(6.5, 28, True)]),
    10: (4, "Everything at once: a sliding wall, a school, a vase and a net between the creature and the goal.",
         [part("Parts/MovingWall", 3, 14, name="Slider", scale=[4, 3, 1], Type="HORIZONTAL", Speed=1.2, Width=3.0),
          school(3, 22, [(-0.6, 0), (0.6, 0)]), vase(3, 30, -90), fish(0, 28), fish(-3, 28),
          net(-3, 16), net(-5, 37, name="NetFar"), diver(6, 34), coin(3, 26), coin(-1.5, 29.5), goal(-6.5, 28, True)]),
}

def dump(path, obj):
    s = json.dumps(obj, ensure_ascii=False, indent=2) + "\n"
    s = re.sub(r'\[\s*([-0-9.,\s]+?)\s*\]', lambda m: '[' + ', '.join(x.strip() for x in m.group(1).split(',')) + ']', s)
    with open(path, "w") as f:
        f.write(s)

def decor_of(path):
    """The stage's decoration (children named Decor...), kept as it is when the layout is written again."""
    if not os.path.exists(path):
        return []
    with open(path) as f:
        return [c for c in json.load(f).get("children", []) if str(c.get("name", "")).startswith("Decor")]

def main():
    for n, (amount, comment, children) in STAGES.items():
        path = os.path.join(ROOT, f"Stage{n}.json")
        fish_count = sum(1 for c in children if c["template"] == "Parts/Fish") + sum(len(c.get("children", [])) for c in children)
        assert amount <= fish_count, f"stage {n} asks for more fish than it has"
        dump(path, {"name": f"Stage{n}", "$comment": comment,
             "components": [{"type": "StageController", "ClearFishAmount": amount}], "children": frame() + children + decor_of(path)})

if __name__ == "__main__":
    main()
