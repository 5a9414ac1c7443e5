"""Level mechanics for the scene documents: exits, entry doors, goal objects and the interactive pieces.

Called by build_levels.py for every scene with the objects built so far; it returns the objects to add
(before the grid builder, which stays last) and a short list of what it placed, for templates.md.

Placement rules the navigation grid relies on:
- every blocking collider that exists at bake time lies inside geometry that already blocks (the
  bouncing panels sit inside the side walls), so the grid is the same with or without them;
- sliding doors and moving platforms are authored with their colliders off (doors open, platforms at
  their first end); they change cells only while the battle runs;
- everything else is a trigger on layer 19, which the probes never test.
"""
import random
import zlib

WALL_SOLID, WALL, TRIGGER = 10, 11, 19
INNER = 6.75

# Which mechanics each stage 1 and 2 level gets, by its number; every kind appears in each stage.
MECHANICS = {
    0: ["button_door", "saw"],
    1: ["traps", "jump"],
    3: ["platform", "spin", "reflect"],
    4: ["portal", "wrap"],
    6: ["button_door", "traps", "death"],
    7: ["saw", "reflect", "spin"],
    8: ["platform", "jump", "death"],
    9: ["portal", "saw", "wrap"],
}


def r(v):
    v = round(v, 4)
    return int(v) if v == int(v) else v


def vec(*xs):
    return [r(x) for x in xs]


def obj(name, position=(0, 0, 0), scale=None, components=None, children=None, layer=None, rotation=None, active=None):
    o = {"name": name}
    if active is False:
        o["active"] = False
    if layer is not None:
        o["layer"] = layer
    t = {"position": vec(*position)}
    if rotation:
        t["rotation"] = vec(*rotation)
    if scale:
        t["scale"] = vec(*scale)
    o["transform"] = t
    if components:
        o["components"] = components
    if children:
        o["children"] = children
    return o


def shape(role, brightness=1.0, primitive="Cube", shading=None):
    c = {"type": "LevelShape", "Role": role}
    if primitive != "Cube":
        c["Shape"] = primitive
    if brightness != 1.0:
        c["Brightness"] = r(brightness)
    if shading:
        c["Shading"] = shading
    return c


def box(position, size, role, brightness=1.0, name="Box", primitive="Cube", shading=None, rotation=None):
    return obj(name, position, size, components=[shape(role, brightness, primitive, shading)], rotation=rotation)


def trigger(size, center=(0, 0, 0), enabled=True):
    c = {"type": "BoxCollider", "IsTrigger": True, "Size": vec(*size)}
    if any(center):
        c["Center"] = vec(*center)
    if not enabled:
        c["Enabled"] = False
    return c


def sprite(name, position, scale, colour=None):
    c = {"type": "SpriteRenderer"}
    if colour:
        c["Color"] = colour
    return obj(name, position, (scale, scale, 1), components=[c])


def rig(name, kind, pieces, position=(0, 0, 0), active=None):
    """An animator of a level rig: its clips move the child "Pivot", which carries the pieces."""
    return obj(name, position, active=active, components=[{"type": "Animator"}, {"type": "LevelAnimation", "Kind": kind}],
               children=[obj("Pivot", children=pieces)])


class Placer:
    """Free stretches of floor, kept clear of the anchors, stairs, crates and what was placed before."""

    def __init__(self, layout, objects, rnd):
        self.layout = layout
        self.rnd = rnd
        self.taken = []   # (x0, x1, top)
        for a in anchors(objects):
            x, y = a["transform"]["position"][:2]
            # Doors stand at the player's spawn and the exit: keep a door's width and a step clear.
            half = 1.75 if a["name"] in ("SpawnPlayer", "ExitFrame") else 1.0
            top = round(y - (1.25 if a["name"] == "ExitFrame" else 0.25), 2)
            self.taken.append((x - half, x + half, top))
        for crate in details(objects):
            x, y = crate["transform"]["position"][:2]
            self.taken.append((x - 1.0, x + 1.0, round(y - 0.5, 2)))

    def floors(self):
        return self.layout.floors + [(x0, x1, 0.0) for (x0, x1) in self.layout.ground]

    def spot(self, width, top_min=None, top_max=None, exclude_top=None):
        """(x, top) of a free stretch `width` wide, or None."""
        options = []
        for x0, x1, top in self.floors():
            if top_min is not None and top < top_min or top_max is not None and top > top_max or exclude_top == top:
                continue
            k = int((x0 + width / 2 + 0.25) * 4)
            while k / 4 <= x1 - width / 2 - 0.25:
                x = k / 4
                a, b = x - width / 2, x + width / 2
                if self.clear(a, b, top):
                    options.append((x, top))
                k += 1
        if not options:
            return None
        x, top = self.rnd.choice(options)
        self.taken.append((x - width / 2 - 0.5, x + width / 2 + 0.5, top))
        return x, top

    def clear(self, a, b, top):
        for x0, x1, t in self.taken:
            if abs(t - top) < 0.3 and a < x1 and x0 < b:
                return False
        for x0, x1, y0, y1 in self.layout.stair_boxes:
            if a - 0.5 < x1 and x0 < b + 0.5 and y0 - 1 < top + 1 and top < y1 + 0.5:
                return False
        return True


def anchors(objects):
    for o in objects:
        if o["name"] == "Anchors":
            return [a for a in o.get("children", []) if a["name"] in ("SpawnPlayer", "GoalSpot", "ExitFrame")
                    or a["name"].startswith("SpawnWalk") or a["name"].startswith("SpawnCrawl")]
    return []


def details(objects):
    for o in objects:
        if o["name"] == "Details":
            return o.get("children", [])
    return []


# ---- exits and entry ----

def exit_sliding(x, y, title=True):
    """A sliding exit: frame, a leaf that lifts, two lights tinted by the door, the level number above."""
    h = 2.5
    frame = [
        box((-0.85, 0, 0.5), (0.3, h + 0.3, 0.6), "Trim", 0.9, "PostL"),
        box((0.85, 0, 0.5), (0.3, h + 0.3, 0.6), "Trim", 0.9, "PostR"),
        box((0, h / 2 + 0.25, 0.5), (2.0, 0.4, 0.6), "Trim", 0.9, "Lintel"),
        box((0, h / 2 + 0.45 + h / 2, 0.45), (1.7, h, 0.3), "Wall", 0.9, "Housing"),
        box((0, 0, 0.9), (1.4, h, 0.2), "Back", 0.5, "Dark"),
        obj("Door", (0, 0, 0.65), children=[
            box((0, 0, 0), (1.4, h, 0.2), "Wall", 1.1, "Leaf"),
            box((0, 0.3, -0.11), (1.2, 0.08, 0.02), "Trim", 0.8, "Band1"),
            box((0, -0.4, -0.11), (1.2, 0.08, 0.02), "Trim", 0.8, "Band2"),
        ]),
        sprite("LightL", (-0.55, h / 2 + 0.25, 0.15), 0.3),
        sprite("LightR", (0.55, h / 2 + 0.25, 0.15), 0.3),
    ]
    if title:
        frame.append(obj("Title", (0, h / 2 + 0.85, 0.3), components=[
            {"type": "WorldText", "Text": "", "Height": 0.55, "Color": "#f4f0e0", "Bold": True}]))
    component = {"type": "BattleSceneExitDoor", "_door": "Mechanics/Exit/Door", "_closeY": 0, "_openY": h - 0.1,
                 "_spriteRenders": ["Mechanics/Exit/LightL", "Mechanics/Exit/LightR"], "_collider": "Mechanics/Exit",
                 "_colorClose": "#e0503c", "_colorOpen": "#58e070"}
    if title:
        component["_title"] = "Mechanics/Exit/Title"
    return obj("Exit", (x, y, 0), layer=TRIGGER, components=[trigger((1.2, 2.2, 1.6)), component], children=frame)


def exit_doubled(x, y):
    """A two-part exit whose halves part up and down."""
    h = 2.5
    frame = [
        box((-0.85, 0, 0.5), (0.3, h + 0.3, 0.6), "Trim", 0.9, "PostL"),
        box((0.85, 0, 0.5), (0.3, h + 0.3, 0.6), "Trim", 0.9, "PostR"),
        box((0, h / 2 + 0.25, 0.5), (2.0, 0.4, 0.6), "Trim", 0.9, "Lintel"),
        box((0, h / 2 + 0.45 + h / 4, 0.45), (1.7, h / 2, 0.3), "Wall", 0.9, "Housing"),
        box((0, 0, 0.9), (1.4, h, 0.2), "Back", 0.5, "Dark"),
        obj("Up", (0, h / 4, 0.65), children=[box((0, 0, 0), (1.4, h / 2, 0.2), "Wall", 1.1, "Half"),
                                               box((0, -h / 4 + 0.05, -0.11), (1.4, 0.1, 0.02), "Accent", 1.0, "Edge")]),
        obj("Down", (0, -h / 4, 0.65), children=[box((0, 0, 0), (1.4, h / 2, 0.2), "Wall", 1.0, "Half"),
                                                  box((0, h / 4 - 0.05, -0.11), (1.4, 0.1, 0.02), "Accent", 1.0, "Edge")]),
        sprite("LightL", (-0.55, h / 2 + 0.25, 0.15), 0.3),
        sprite("LightR", (0.55, h / 2 + 0.25, 0.15), 0.3),
        obj("Title", (0, h / 2 + 0.85, 0.3), components=[
            {"type": "WorldText", "Text": "", "Height": 0.55, "Color": "#f4f0e0", "Bold": True}]),
    ]
    component = {"type": "BattleSceneExitDoorDoubled", "_doorUpPart": "Mechanics/Exit/Up", "_doorDownPart": "Mechanics/Exit/Down",
                 "_doorUPartCloseY": r(h / 4), "_doorDowPartCloseY": r(-h / 4),
                 "_doorUPartOpenY": r(h / 4 + h / 2 - 0.05), "_doorDowPartOpenY": r(-h / 4 - h / 2 + 0.05),
                 "_spriteRenders": ["Mechanics/Exit/LightL", "Mechanics/Exit/LightR"], "_collider": "Mechanics/Exit", "_title": "Mechanics/Exit/Title",
                 "_colorClose": "#e0503c", "_colorOpen": "#58e070"}
    return obj("Exit", (x, y, 0), layer=TRIGGER, components=[trigger((1.2, 2.2, 1.6)), component], children=frame)


def exit_marker(x, y):
    """The plain exit of reward rooms: a sign that lights up."""
    return obj("Exit", (x, y, 0), layer=TRIGGER, components=[
        trigger((1.2, 2.2, 1.6)),
        {"type": "BattleSceneExitDoorAbsoluteRemoveLater", "_collider": "Mechanics/Exit", "_render": "Mechanics/Exit/Sign"},
    ], children=[
        sprite("Sign", (0, 0.2, 0.3), 1.4),
        box((0, -1.15, 0.5), (1.8, 0.12, 0.6), "Trim", 0.9, "Sill"),
    ])


def entry_door(x, foot):
    """The door the player comes in through, standing behind the player's spawn."""
    h = 2.5
    return obj("EntryDoor", (x, foot + h / 2, 0), components=[
        {"type": "BattleSceneDecorationEnterDoor", "_door": "Mechanics/EntryDoor/Door", "_closeY": 0, "_openY": h - 0.1},
    ], children=[
        box((-0.85, 0, 0.8), (0.3, h + 0.3, 0.6), "Trim", 0.8, "PostL"),
        box((0.85, 0, 0.8), (0.3, h + 0.3, 0.6), "Trim", 0.8, "PostR"),
        box((0, h / 2 + 0.25, 0.8), (2.0, 0.4, 0.6), "Trim", 0.8, "Lintel"),
        box((0, h / 2 + 0.45 + h / 2, 0.75), (1.7, h, 0.3), "Wall", 0.85, "Housing"),
        box((0, 0, 1.2), (1.4, h, 0.2), "Back", 0.45, "Dark"),
        obj("Door", (0, 0, 0.95), children=[
            box((0, 0, 0), (1.4, h, 0.2), "Wall", 0.95, "Leaf"),
            box((0, 0, -0.11), (0.12, h - 0.2, 0.02), "Trim", 0.7, "Seam"),
        ]),
    ])


# ---- goal objects ----

def angel(x, foot):
    body = [
        box((0, 1.0, 0), (0.5, 1.2, 0.4), "Trim", 1.35, "Robe", "Capsule", "Unlit"),
        box((0, 1.85, -0.05), (0.4, 0.4, 0.4), "Trim", 1.05, "Head", "Sphere", "Unlit"),
        box((0, 2.3, 0), (0.55, 0.06, 0.55), "Stair", 1.5, "Halo", "Cylinder", "Unlit"),
        box((-0.55, 1.3, 0.15), (0.7, 1.0, 0.08), "Trim", 1.2, "WingL", rotation=(0, 0, 20)),
        box((0.55, 1.3, 0.15), (0.7, 1.0, 0.08), "Trim", 1.2, "WingR", rotation=(0, 0, -20)),
    ]
    return obj("Angel", (x, foot, 0), layer=TRIGGER, components=[
        trigger((1.4, 2.4, 1.6), (0, 1.2, 0)),
        {"type": "BattleSceneAngel"},
    ], children=body)


def fortune(x, foot):
    spokes = [box((0, 0, -0.1), (1.5, 0.1, 0.06), "Back", 0.8, f"Spoke{i}", rotation=(0, 0, i * 30)) for i in range(6)]
    return obj("Fortune", (x, foot, 0), components=[{"type": "BattleSceneFortune", "_rotateFortune": "Mechanics/Fortune/Wheel"}], children=[
        box((0, 0.6, 0.4), (0.2, 1.2, 0.2), "Wall", 1.0, "Stand"),
        obj("Wheel", (0, 1.5, 0.2), children=[box((0, 0, 0), (1.6, 0.1, 1.6), "Accent", 1.1, "Disc", "Cylinder", rotation=(90, 0, 0))] + spokes),
    ])


def roulette(x, foot):
    segments = [box((0, 0, -0.07), (1.7, 0.12, 0.04), "Accent" if i % 2 else "Trim", 1.0, f"Seg{i}", rotation=(0, 0, i * 22.5)) for i in range(8)]
    return obj("Roulette", (x, foot, 0), components=[{"type": "BattleSceneRoulette"}], children=[
        box((0, 0.8, 0.4), (0.25, 1.6, 0.25), "Wall", 1.0, "Stand"),
        obj("Wheel", (0, 1.9, 0.2), children=[box((0, 0, 0), (1.8, 0.1, 1.8), "Stair", 1.0, "Disc", "Cylinder", rotation=(90, 0, 0))] + segments),
    ])


def roulette_machine(x, foot):
    return obj("RouletteMachine", (x, foot, 0), layer=TRIGGER, components=[
        trigger((1.6, 2.2, 1.6), (0, 1.1, 0)),
        {"type": "BattleSceneRouletteCollide"},
    ], children=[
        box((0, 0.9, 0.3), (1.3, 1.8, 0.8), "Accent", 0.9, "Cabinet"),
        box((0, 1.3, -0.12), (0.9, 0.6, 0.05), "Back", 0.6, "Screen"),
        box((0, 1.3, -0.15), (0.7, 0.4, 0.03), "Stair", 1.4, "Reels", shading="Unlit"),
        box((0.5, 1.9, 0.3), (0.08, 0.5, 0.08), "Trim", 1.0, "Lever"),
        box((0.5, 2.2, 0.3), (0.2, 0.2, 0.2), "Accent", 1.3, "Knob", "Sphere"),
    ])


# ---- mechanics ----

def button(name, x, top, cooldown):
    return obj(name, (x, top + 0.3, 0), layer=TRIGGER, components=[
        trigger((1.0, 0.6, 1.6)),
        {"type": "BattleSceneInteractionButton", "_render": f"Mechanics/{name}/Light", "_cooldown": cooldown},
    ], children=[
        box((0, -0.22, 0), (1.0, 0.12, 1.0), "Trim", 0.8, "Base"),
        sprite("Light", (0, -0.05, 0.3), 0.7),
    ])


def sliding_door(name, x, top):
    h = 2.5
    return obj(name, (x, top + h / 2, 0), layer=WALL_SOLID, components=[
        {"type": "BoxCollider", "Size": vec(0.5, h, 2.0), "Enabled": False},
        {"type": "BattleSceneDoor", "_collider": f"Mechanics/{name}", "_openContainer": f"Mechanics/{name}/Closed", "_activateTime": 3},
    ], children=[
        box((0, h / 2 + 0.15, 0), (0.9, 0.3, 1.8), "Trim", 0.9, "Head"),
        obj("Closed", active=False, children=[
            box((0, 0, 0), (0.45, h, 1.6), "Accent", 0.8, "Slab"),
            box((0, 0.6, -0.81), (0.3, 0.1, 0.02), "Accent", 1.6, "Lamp", shading="Unlit"),
        ]),
    ])


def fire_trap(name, x, top):
    flames = obj("Flames", (0, 0.15, 0), rotation=(-90, 0, 0), components=[
        {"type": "ParticleSystem"}, {"type": "LevelParticles", "Kind": "Fire"}])
    return obj(name, (x, top + 0.75, 0), layer=TRIGGER, components=[
        trigger((2.0, 1.5, 1.6)),
        {"type": "BattleSceneTrapFire", "_collider": f"Mechanics/{name}", "_animator": f"Mechanics/{name}/Nozzle",
         "_particles": [f"Mechanics/{name}/Nozzle/Pivot/Flames"], "_push": 1.0},
    ], children=[
        rig("Nozzle", "Fire", [box((0, 0, 0), (1.6, 0.2, 1.0), "Wall", 0.8, "Grate"),
                               box((0, 0.05, -0.51), (1.4, 0.06, 0.02), "Accent", 1.3, "Glow", shading="Unlit"), flames],
            position=(0, -0.65, 0)),
    ])


def press_trap(name, x, top, ceiling):
    """A hammer hanging 2 units above the floor on a rod from the ceiling; its stroke brings it down 1.6."""
    rod = max(0.3, ceiling - (top + 2.55))
    return obj(name, (x, top + 0.6, 0), layer=TRIGGER, components=[
        trigger((1.4, 1.2, 1.6)),
        {"type": "BattleSceneTrapPress", "_render": f"Mechanics/{name}/Plate", "_animator": f"Mechanics/{name}/Head", "_push": 2.0},
    ], children=[
        sprite("Plate", (0, -0.62, -1.12), 1.4),
        rig("Head", "Press", [
            box((0, 0.35 + rod / 2, 0.2), (0.25, rod, 0.25), "Trim", 0.8, "Rod"),
            box((0, 0, 0), (1.4, 0.7, 1.2), "Wall", 1.15, "Hammer"),
            box((0, -0.33, -0.61), (1.4, 0.08, 0.02), "Accent", 1.0, "Edge"),
            box((0, 0.1, -0.61), (1.0, 0.08, 0.02), "Trim", 0.9, "Band"),
        ], position=(0, 1.6, 0)),
    ])


def spikes_trap(name, x, top):
    blades = [box((-0.6 + i * 0.3, 0.3, 0), (0.1, 0.6, 0.6), "Trim", 1.1, f"Spike{i}") for i in range(5)]
    return obj(name, (x, top + 0.4, 0), layer=TRIGGER, components=[
        trigger((1.5, 0.8, 1.6)),
        {"type": "BattleSceneTrapSpikes", "_collider": f"Mechanics/{name}", "_render": f"Mechanics/{name}/Plate",
         "_spikes": f"Mechanics/{name}/Root/Spikes", "_maxPosition": 0.6, "_push": 1.0},
    ], children=[
        obj("Root", (0, -0.98, 0), children=[obj("Spikes", children=blades)]),
        sprite("Plate", (0, -0.47, -1.12), 1.5),
    ])


def saw(name, x, top):
    return obj(name, (x, top + 0.35, 0), layer=TRIGGER, components=[
        trigger((1.1, 1.1, 1.6)),
        {"type": "BattleFieldSceneWallSaw", "_render": f"Mechanics/{name}/Blade", "_rotateTransform": f"Mechanics/{name}/Blade",
         "_rotateAxis": vec(0, 0, -420), "_bloodRed": f"Mechanics/{name}/saw_blood_red",
         "_bloodGreen": f"Mechanics/{name}/saw_blood_green", "_bloodBlack": f"Mechanics/{name}/saw_blood_black"},
    ], children=[
        sprite("Blade", (0, 0, 0.45), 1.3),
        box((0, 0, 0.6), (0.2, 0.2, 0.2), "Wall", 0.8, "Hub", "Cylinder", rotation=(90, 0, 0)),
        obj("saw_blood_red"), obj("saw_blood_green"), obj("saw_blood_black"),
    ])


def jump_pad(name, x, top):
    return obj(name, (x, top + 0.3, 0), layer=TRIGGER, components=[
        trigger((0.9, 0.6, 1.6)),
        {"type": "BattleFieldSceneWallJump", "_animation": f"Mechanics/{name}/Pad", "Power": 11, "Cooldown": 1},
    ], children=[
        box((0, -0.25, 0), (1.0, 0.1, 1.0), "Wall", 0.9, "Base"),
        rig("Pad", "JumpPad", [box((0, 0, 0), (0.9, 0.12, 0.9), "Accent", 1.2, "Plate"),
                               box((0, -0.1, 0), (0.5, 0.1, 0.5), "Trim", 0.8, "Spring")], position=(0, -0.12, 0)),
    ])


def platform(name, x, y, dx):
    return obj(name, (x, y, 0), layer=WALL_SOLID, components=[
        {"type": "BoxCollider", "Size": vec(2.0, 0.3, 2.0), "Enabled": False},
        {"type": "Rigidbody", "IsKinematic": True, "UseGravity": False},
        {"type": "BattleSceneMovingPlatform", "_collider": f"Mechanics/{name}", "_secondPos": vec(dx, 0), "_moveTime": 5, "_stayTime": 5},
    ], children=[
        box((0, 0, 0), (2.0, 0.3, 1.8), "Accent", 0.9, "Deck"),
        box((0, -0.2, -0.5), (1.6, 0.1, 0.1), "Trim", 0.8, "Rail"),
    ])


def portal(name, x, top, partner, first):
    def ring(kind, label, active, scale):
        pieces = [box((0.7 * cos, 0.9 * sin, 0), (0.22, 0.22, 0.22), "Accent", 1.3, f"Bead{i}", "Sphere", "Unlit")
                  for i, (cos, sin) in enumerate(circle(10))]
        pieces.append(box((0, 0, 0.1), (1.1 * scale, 1.5 * scale, 0.05), "Stair" if first else "Trim", 1.2, "Core", "Sphere", "Unlit"))
        return rig(label, kind, pieces, active=active)
    return obj(name, (x, top + 1.25, 0), layer=TRIGGER, components=[
        trigger((1.0, 2.0, 1.6)),
        {"type": "BattleScenePortal", "_linkedPortal": f"Mechanics/{partner}", "_collider": f"Mechanics/{name}",
         "_animationOn": f"Mechanics/{name}/On", "_animationOff": f"Mechanics/{name}/Off",
         "_animationConversionOn": f"Mechanics/{name}/Opening", "_animationConversionOff": f"Mechanics/{name}/Closing",
         "_activateTime": 1.5},
    ], children=[
        ring("PortalOpen", "On", True, 1.0),
        ring("PortalClosed", "Off", False, 0.4),
        ring("PortalOpening", "Opening", False, 1.0),
        ring("PortalClosing", "Closing", False, 1.0),
        box((0, -1.2, 0), (1.4, 0.1, 1.0), "Trim", 0.9, "Step"),
    ])


def circle(n):
    import math
    return [(math.cos(2 * math.pi * i / n), math.sin(2 * math.pi * i / n)) for i in range(n)]


def reflect_panel(name, side, y0, y1):
    """A bouncing panel set into a side wall: its solid lies inside the wall, so the grid is unchanged."""
    x = side * (INNER + 0.2)
    return obj(name, (x, (y0 + y1) / 2, 0), (0.4, y1 - y0, 2.0), layer=WALL, components=[
        {"type": "BoxCollider"}, {"type": "BattleFieldSceneWallReflect", "Id": name, "ReflectPower": 1.2},
        shape("Accent", 0.75)])


def reflect_zone(name, x, top):
    return obj(name, (x, top + 0.5, 0), layer=TRIGGER, components=[
        trigger((1.0, 1.0, 1.6)), {"type": "BattleFieldSceneWallReflectEffect", "Power": 1.5},
    ], children=[box((0, -0.45, 0), (0.9, 0.1, 0.9), "Stair", 1.1, "Spring"), box((0, -0.35, 0), (0.6, 0.1, 0.6), "Trim", 0.9, "Coil")])


def spinner(name, x, y):
    blades = [box((0, 0.55, 0), (0.3, 1.1, 0.06), "Trim", 0.85, f"Blade{i}", rotation=(0, 0, i * 90)) for i in range(4)]
    for b, i in zip(blades, range(4)):
        import math
        a = math.radians(i * 90)
        b["transform"]["position"] = vec(-0.55 * math.sin(a), 0.55 * math.cos(a), 0)
    return obj(name, (x, y, 2.15), components=[
        {"type": "BattleFieldSceneWallRotateEffect", "_rotateAxis": vec(0, 0, 1), "_speed": 2},
    ], children=blades + [box((0, 0, -0.05), (0.3, 0.3, 0.1), "Wall", 0.8, "Hub", "Cylinder", rotation=(90, 0, 0))])


def death_zone(name):
    """Catches anything that falls through the floor; it lies inside the ground slab."""
    return obj(name, (0, -0.75, 0), layer=TRIGGER, components=[trigger((2 * INNER, 0.5, 1.6)), {"type": "BattleFieldSceneWallDeath"}])


def border_wrap(name, side, height):
    return obj(name, (side * (INNER - 0.2), height / 2, 0), layer=TRIGGER, components=[
        trigger((0.3, height, 1.6)), {"type": "BattleFieldSceneBorderWrap", "Id": name}])


def ceiling_above(layout, x, top):
    """The lowest solid face above (x, top), or the level's ceiling."""
    best = layout.height
    for x0, x1, y0, y1 in layout.solids:
        if x0 <= x <= x1 and y0 > top + 0.5:
            best = min(best, y0)
    return best


def air_spot(layout, rnd, width, dx):
    """(x, y, dx) where a platform `width` wide can travel dx (either way) clear of solids and stairs."""
    options = []
    y = 2.25
    while y < layout.height - 2:
        for k in range(-8, 9):
            x = k / 2
            for sign in (1, -1):
                a, b = min(x, x + sign * dx) - width / 2 - 0.5, max(x, x + sign * dx) + width / 2 + 0.5
                if a < -INNER + 0.25 or b > INNER - 0.25:
                    continue
                if not any(a < x1 and x0 < b and y - 0.75 < y1 and y0 < y + 0.75 for x0, x1, y0, y1 in layout.solids + layout.stair_boxes):
                    options.append((x, y, sign * dx))
        y += 0.5
    return rnd.choice(options) if options else None


def mechanics(scene, layout, placer, rnd, kinds):
    out, placed = [], []
    if "button_door" in kinds or "traps" in kinds:
        spot = placer.spot(1.0)
        if spot:
            out.append(button("Button0", *spot, 1.0 if "traps" in kinds else 3.0))
            placed.append("floor button")
        if "traps" in kinds:
            spot2 = placer.spot(1.0)
            if spot2:
                out.append(button("Button1", *spot2, 3.0))
                placed.append("floor button")
    if "button_door" in kinds:
        spot = placer.spot(1.0)
        if spot:
            out.append(sliding_door("Door0", *spot))
            placed.append("sliding door")
    if "traps" in kinds:
        spot = placer.spot(2.0)
        if spot:
            out.append(fire_trap("Fire0", *spot))
            placed.append("fire trap")
        spot = placer.spot(1.4)
        if spot:
            out.append(press_trap("Press0", spot[0], spot[1], ceiling_above(layout, spot[0], spot[1])))
            placed.append("press trap")
        spot = placer.spot(1.5)
        if spot:
            out.append(spikes_trap("Spikes0", *spot))
            placed.append("spikes trap")
    if "saw" in kinds:
        spot = placer.spot(1.2)
        if spot:
            out.append(saw("Saw0", *spot))
            placed.append("saw")
    if "jump" in kinds:
        spot = placer.spot(1.0, top_max=0.0)
        if spot:
            out.append(jump_pad("JumpPad0", *spot))
            placed.append("jump pad")
    if "platform" in kinds:
        spot = air_spot(layout, rnd, 2.0, 3.0)
        if spot:
            out.append(platform("Platform0", *spot))
            placed.append("moving platform")
    if "portal" in kinds:
        a = placer.spot(1.4, top_max=0.0)
        b = placer.spot(1.4, top_min=3.0) or placer.spot(1.4, top_max=0.0)
        if a and b:
            out.append(portal("PortalA", *a, "PortalB", True))
            out.append(portal("PortalB", *b, "PortalA", False))
            placed.append("portal pair")
    if "reflect" in kinds:
        side = rnd.choice((-1, 1))
        out.append(reflect_panel("Bumper0", side, 1.0, min(5.0, layout.height - 1)))
        placed.append("bouncing panel")
        spot = placer.spot(1.0)
        if spot:
            out.append(reflect_zone("Bounce0", *spot))
            placed.append("bouncing zone")
    if "spin" in kinds:
        x, y = rnd.choice(layout.air)
        out.append(spinner("Fan0", x, y))
        placed.append("spinning fan")
    if "death" in kinds:
        out.append(death_zone("DeathZone"))
        placed.append("death zone")
    if "wrap" in kinds:
        out.append(border_wrap("BorderWrap", rnd.choice((-1, 1)), layout.height))
        placed.append("border wrap")
    return out, placed


PLACED = {}
GOALS = True


def objects(scene, layout, objects_so_far):
    """The level objects of one scene; what was placed is kept for write_templates."""
    rnd = random.Random(zlib.crc32(("level objects " + scene).encode("utf-8")))
    stage, number = scene.rsplit("_", 1)
    number = int(number)
    placer = Placer(layout, objects_so_far, rnd)
    out, placed = [], []
    ex, ey = layout.exit
    reward_room = stage.startswith("stage") and number == 10
    if reward_room:
        out.append(exit_marker(ex, ey + 1.25))
        placed.append("exit marker")
    elif number % 4 == 3:
        out.append(exit_doubled(ex, ey + 1.25))
        placed.append("two-part exit")
    else:
        out.append(exit_sliding(ex, ey + 1.25))
        placed.append("sliding exit")
    if not reward_room:
        px, py = layout.player
        out.append(entry_door(px, py))
        placed.append("entry door")
    gx, gy = layout.goal
    if stage.startswith("stage") and number == 2:
        out.append(angel(gx, gy))
        fx = gx + (1.5 if gx < 0 else -1.5)
        out.append(fortune(fx, gy))
        placed += ["angel", "fortune wheel"]
    elif stage.startswith("stage") and number == 5:
        out.append(roulette(gx, gy))
        placed.append("level-end roulette")
    elif reward_room:
        out.append(roulette_machine(gx, gy))
        placed.append("roulette machine")
    if stage in ("stage_1", "stage_2") and number in MECHANICS:
        more, names = mechanics(scene, layout, placer, rnd, MECHANICS[number])
        out += more
        placed += names
    PLACED[scene] = placed
    return [obj("Mechanics", children=out)]


BEGIN = "<!-- level objects: written by tools/levels/level_objects.py -->"
END = "<!-- end of level objects -->"


def write_templates(root):
    """Replaces the level objects section of content/Tables/templates.md with what was placed."""
    import os
    path = os.path.join(root, "content", "Tables", "templates.md")
    with open(path, encoding="utf-8") as f:
        text = f.read()
    lines = [BEGIN, "", "### Level objects per scene", "",
             "Exits open 1 s after the level ends; doors are authored open and platforms at their first end; every",
             "floor button drives every interaction object of its scene (sliding doors and traps).", "",
             "| Scene | Objects |", "|---|---|"]
    for scene, placed in PLACED.items():
        lines.append(f"| {scene} | {', '.join(placed)} |")
    lines += ["", END]
    section = "\n".join(lines)
    if BEGIN in text:
        head, rest = text.split(BEGIN, 1)
        tail = rest.split(END, 1)[1] if END in rest else ""
        text = head + section + tail
    else:
        text = text.rstrip("\n") + "\n\n" + section + "\n"
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)
