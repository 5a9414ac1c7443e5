#!/usr/bin/env python3
"""Writes the level scene documents: content/Scenes/Layouts/<layout>.json and content/Scenes/<scene>.json.

Standard library only; the output is the same on every run (variations are seeded by the scene name).
Run from the project root:  python3 tools/levels/build_levels.py

Geometry rules the navigation grid relies on (grid step 0.5, cells centred on x = k * 0.5 and
y = 0.25 + k * 0.5):
- blocking faces (floors, walls; layers 10 and 11) lie on quarter values, 0.25 away from the nearest
  cell centres, so the probes' 0.24 test never grazes a face;
- stair link volumes (layer 12) have faces on eighth values, so the probes' 0.25 test is never exact;
- a stair's ends stand on cell centres and its cells join side by side (walkers take no diagonal
  steps) from the floor at its foot to the floor beside its top.
"""
import json
import math
import os
import random
import re
import sys
import zlib

import devbake
import flow_objects
import level_objects

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
SCENES = os.path.join(ROOT, "content", "Scenes")
LAYOUTS = os.path.join(SCENES, "Layouts")
STAGE_LEVELS = os.path.join(ROOT, "content", "Tables", "live", "StageLevels.tsv")
UNITS = os.path.join(ROOT, "content", "Tables", "live", "Units.tsv")
AI = os.path.join(ROOT, "content", "Tables", "live", "Ai.tsv")

WALL_SOLID, WALL, LINK = 10, 11, 12
INNER = 6.75          # inner faces of the side walls
DEPTH = 2.0           # level geometry is this deep around z = 0
ATTIC = 30.0          # how far the building goes on above a level's ceiling, past any view
HEADROOM = 2.5       # free height above a ladder's top
CAMERA_LIFT = 6.0     # the camera looks this far above the player: more level ahead than ground below

# Colours as they should look on screen; front faces are lit to about 70 %, so the documents carry
# them brightened by that much (see lit()).
PALETTES = {
    "tutorial_0": dict(
        Floor="#b09068", Wall="#806048", Stair="#b08a40", Trim="#b2a88c", Back="#98785c", Far="#b0907c",
        Accent="#a85a30", sky="#f4d4a8"),
    "stage_0": dict(
        Floor="#7a9498", Wall="#506870", Stair="#b08838", Trim="#9cb0b0", Back="#40545e", Far="#2a3c4a",
        Accent="#b06030", sky="#17222e"),
    "stage_1": dict(
        Floor="#7c9a5a", Wall="#4e6a3e", Stair="#9a7448", Trim="#a6b27a", Back="#4c7054", Far="#7aa08a",
        Accent="#a84878", sky="#b4d4bc"),
    "stage_2": dict(
        Floor="#9a6254", Wall="#643834", Stair="#aa7c3c", Trim="#b27048", Back="#5a302c", Far="#4a1a18",
        Accent="#b09028", sky="#240c12"),
}
FRONT_LIGHT = 0.7


def lit(hex_colour):
    """The material colour that shows as hex_colour on a lit front face."""
    v = [int(hex_colour[i:i + 2], 16) / 255 / FRONT_LIGHT for i in (1, 3, 5)]
    return "#" + "".join(f"{min(255, round(c * 255)):02x}" for c in v)


BOSS_LAYOUTS = ["arena_a", "arena_b"]
LEVEL_LAYOUTS = ["halls_a", "ledges_a", "shafts_a", "terraces_a", "towers_a", "halls_b", "ledges_b", "terraces_b"]


def r(v):
    """Rounded for stable, readable output."""
    v = round(v, 4)
    return int(v) if v == int(v) else v


def vec(*xs):
    return [r(x) for x in xs]


def obj(name, position=(0, 0, 0), scale=None, components=None, children=None, layer=None, tag=None, rotation=None):
    o = {"name": name}
    if tag:
        o["tag"] = tag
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


def shape(role, brightness=1.0, primitive="Cube"):
    c = {"type": "LevelShape", "Role": role}
    if primitive != "Cube":
        c["Shape"] = primitive
    if brightness != 1.0:
        c["Brightness"] = r(brightness)
    return c


def solid(name, x0, x1, y0, y1, role="Floor", brightness=1.0):
    """A floor or slab: blocking on WallSolid, drawn in the palette."""
    return obj(name, ((x0 + x1) / 2, (y0 + y1) / 2, 0), (x1 - x0, y1 - y0, DEPTH), layer=WALL_SOLID, components=[
        {"type": "BoxCollider"}, {"type": "BattleFieldSceneWallSoild"}, shape(role, brightness)])


def wall(name, x0, x1, y0, y1, wall_id):
    return obj(name, ((x0 + x1) / 2, (y0 + y1) / 2, 0), (x1 - x0, y1 - y0, DEPTH), layer=WALL, components=[
        {"type": "BoxCollider"}, {"type": "BattleFieldSceneWall", "Id": wall_id}, shape("Wall")])


def trim(name, x0, x1, y, role="Trim"):
    """A thin lip in front of a floor's top edge; decoration only."""
    return obj(name, ((x0 + x1) / 2, y - 0.08, -1.05), (x1 - x0, 0.16, 0.1), components=[shape(role, 1.0, "Cube")])


def stair(name, foot, top, width=1.0, rises_through_gap=False):
    """
    A stair from foot (x, y) up to top (x, y), no blocking: drawn steps and, on layer 12, a link volume
    of one narrow box per grid column it crosses, reaching about a unit above the steps. Both ends stand
    on cell centres. Walkers step between cells only straight, never diagonally, so the columns make a
    staircase of cells: each column climbs to the height of the next one, where the walker steps across.
    A stair that runs under the floor it climbs to (rises_through_gap) steps across first and climbs in
    the next column instead, so the last column rises through the gap beside that floor and the others
    stay under it. A ladder (foot straight below the top) gets one box over the columns it is wide.
    """
    (fx, fy), (tx, ty) = foot, top
    for v in (fx, tx, fy, ty):
        if abs(v * 2 - round(v * 2)) > 1e-6:
            raise ValueError(f"{name}: its ends must stand on cell centres, not {foot} -> {top}")
    cx, cy = (fx + tx) / 2, (fy + ty) / 2
    rows = int(round((ty - fy) / 0.5))

    def row_y(k):
        return fy + 0.25 + 0.5 * k

    boxes = []
    if abs(tx - fx) < 0.01:
        half = int(math.floor(width + 1e-6)) / 2
        boxes.append((fx - half - 0.125, fx + half + 0.125, row_y(0) - 0.125, row_y(rows + 1) + 0.125))
    else:
        n = int(round(abs(tx - fx) / 0.5))
        step = 0.5 if tx > fx else -0.5
        heights = [int(math.floor(k * rows / n + 0.5)) for k in range(n + 1)]
        for k in range(n + 1):
            if rises_through_gap:
                lo = heights[k - 1] if k > 0 else 0
                hi = max(heights[k], lo + 1) if k < n else heights[k] + 1
            else:
                lo = heights[k]
                hi = max(heights[k + 1], lo + 1) if k < n else heights[k] + 1
            x = fx + step * k
            boxes.append((x - 0.125, x + 0.125, row_y(lo) - 0.125, row_y(hi) + 0.125))
    colliders = [{"type": "BoxCollider", "IsTrigger": True, "Size": vec(x1 - x0, y1 - y0, DEPTH),
                  "Center": vec((x0 + x1) / 2 - cx, (y0 + y1) / 2 - cy, 0)} for x0, x1, y0, y1 in boxes]
    steps = []
    count = max(2, int(round((ty - fy) / 0.5)))
    for i in range(count):
        k = (i + 0.5) / count
        sx = fx + (tx - fx) * k
        sy = fy + (ty - fy) * (i + 1) / count - 0.25
        steps.append(obj(f"Step_{i}", (sx - cx, sy - cy, 0.6),
                         (max(abs(tx - fx) / count + 0.35, width if abs(tx - fx) < 0.01 else 0), 0.22, 0.8), components=[shape("Stair")]))
    rail_len = ((tx - fx) ** 2 + (ty - fy) ** 2) ** 0.5
    angle = math.degrees(math.atan2(ty - fy, tx - fx))
    if abs(tx - fx) >= 0.01:
        steps.append(obj("Rail", (0, 0.9, 0.1), (rail_len, 0.1, 0.1), rotation=(0, 0, angle), components=[shape("Trim", 0.8)]))
    steps.append(obj("Lower", (fx - cx, fy - cy, 0)))
    steps.append(obj("Higher", (tx - cx, ty - cy, 0)))
    o = obj(name, (cx, cy, 0), layer=LINK, components=colliders + [
        {"type": "BattleFieldSceneWallStair", "Id": name, "_lower": f"Level/{name}/Lower", "_higher": f"Level/{name}/Higher"},
    ], children=steps)
    return o, boxes


class Layout:
    """A level's shared geometry plus where its anchors may go; sx = -1 builds it mirrored."""

    def __init__(self, name, height, sx=1):
        self.name = name
        self.height = height
        self.sx = sx
        self.pieces = []
        self.stairs = []
        self.backs = []
        self.solids = []      # (x0, x1, y0, y1) of blocking pieces, to keep stairs clear of them
        self.floors = []      # (x0, x1, top y): places units can stand
        self.ground = [self.span(-INNER, INNER)]   # stretches of the ground floor that are not built over
        self.stair_boxes = []
        self.air = []         # (x, y): open spots for fliers
        self.exit = None
        self.goal = None
        self.player = None

    def span(self, x0, x1):
        return tuple(sorted((x0 * self.sx, x1 * self.sx)))

    def at(self, x, y):
        return (x * self.sx, y)

    def floor(self, name, x0, x1, top, thickness=0.5, role="Floor"):
        x0, x1 = self.span(x0, x1)
        self.pieces.append(solid(name, x0, x1, top - thickness, top, role))
        self.pieces.append(trim(name + "_Lip", x0, x1, top))
        self.floors.append((x0, x1, top))
        self.solids.append((x0, x1, top - thickness, top))

    def block(self, name, x0, x1, y0, y1, role="Wall", walkable=False):
        x0, x1 = self.span(x0, x1)
        self.pieces.append(solid(name, x0, x1, y0, y1, role))
        self.solids.append((x0, x1, y0, y1))
        if walkable:
            self.pieces.append(trim(name + "_Lip", x0, x1, y1))
            self.floors.append((x0, x1, y1))

    def walk(self, x0, x1, top):
        """A stretch of a block's top that units can stand on."""
        x0, x1 = self.span(x0, x1)
        self.pieces.append(trim(f"Lip_{len(self.floors)}", x0, x1, top))
        self.floors.append((x0, x1, top))

    def stair(self, name, foot, top, width=1.0, rises_through_gap=False):
        o, boxes = stair(name, self.at(*foot), self.at(*top), width, rises_through_gap)
        for x0, x1, y0, y1 in boxes:
            for a0, a1, b0, b1 in self.solids:
                if x0 < a1 and a0 < x1 and y0 < b1 and b0 < y1:
                    raise ValueError(f"{self.name}: {name} runs into a solid at {(a0, a1, b0, b1)}")
        # Walkers get on at the foot and off at the top: the foot stands on a floor, the top on one or beside it.
        (fx, fy), (tx, ty) = self.at(*foot), self.at(*top)
        if not self.stands(fx, fy):
            raise ValueError(f"{self.name}: {name} has no floor under its foot at {(fx, fy)}")
        x0, x1 = boxes[-1][0] + 0.125, boxes[-1][1] - 0.125
        columns = [x0 + 0.5 * k for k in range(-1, int(round((x1 - x0) / 0.5)) + 2)]
        if not any(self.stands(x, ty) for x in columns):
            raise ValueError(f"{self.name}: {name} ends at {(tx, ty)} with no floor beside its top")
        # The player climbs a ladder straight up its x and steps off its top sideways: room above the top
        # for the body and the step off, and the floor it reaches right beside it, not over it.
        if abs(fx - tx) > 0.01:
            raise ValueError(f"{self.name}: {name} is no ladder: its foot {(fx, fy)} is not below its top {(tx, ty)}")
        for a0, a1, b0, b1 in self.solids + [(-INNER, INNER, self.height, self.height + 1)]:
            if a0 < tx + 0.625 and tx - 0.625 < a1 and b1 > ty and b0 < ty + HEADROOM:
                raise ValueError(f"{self.name}: {name} has a solid {(a0, a1, b0, b1)} less than {HEADROOM} above its top")
        if not any(self.stands(tx + side * 1.0, ty) and not self.stands(tx, ty) for side in (-1, 1)):
            raise ValueError(f"{self.name}: {name} has no floor's edge right beside its top {(tx, ty)}")
        self.stairs.append(o)
        self.stair_boxes += boxes

    def stands(self, x, y):
        """True when the cell centred on x stands on a floor whose top is y."""
        surfaces = self.floors + [(x0, x1, 0.0) for x0, x1 in self.ground]
        return any(x0 < x < x1 and abs(top - y) < 1e-6 for x0, x1, top in surfaces)

    def back(self, name, x0, x1, y0, y1, brightness=1.0):
        self.backs.append(back_panel(name, *self.span(x0, x1), y0, y1, brightness))

    def ground_only(self, *spans):
        self.ground = [self.span(a, b) for a, b in spans]

    def spots(self, air, player, exit_, goal):
        self.air = [self.at(x, y) for x, y in air]
        self.player, self.exit, self.goal = self.at(*player), self.at(*exit_), self.at(*goal)

    def document(self):
        h = self.height
        area = obj("Area", (0, h / 2, 0), components=[{"type": "BattleSceneGraphArea", "Size": vec(14, h + 2, 2)}])
        shell = [
            solid("Ground", -9.5, 9.5, -14, 0, "Wall", 0.85),
            obj("GroundTop", (0, -0.4, -1.05), (19, 0.8, 0.1), components=[shape("Floor")]),
            # The camera looks well above the player (and a jump goes high): above a thin ceiling the
            # building goes on (its side walls and a back wall with windows) past any view.
            solid("Ceiling", -9.5, 9.5, h, h + 1, "Wall", 0.8),
            wall("WallLeft", -9.5, -INNER, 0, h + ATTIC, "wall_left"),
            wall("WallRight", INNER, 9.5, 0, h + ATTIC, "wall_right"),
            trim("Ground_Lip", -INNER, INNER, 0),
        ]
        attic = back_panel("Attic", -INNER, INNER, h + 1, h + ATTIC, 0.86)
        inner = obj("Inner", children=self.backs + [attic])
        children = [area] + shell + self.pieces + self.stairs + [inner]
        return {"objects": [obj("Level", children=children)]}


def back_panel(name, x0, x1, y0, y1, brightness=1.0):
    """The wall behind a room, between the level and the parallax layers, with windows onto them."""
    z = 2.5
    w, hgt = x1 - x0, y1 - y0
    pieces = []

    def piece(n, a0, a1, b0, b1, role="Back", k=brightness, depth=0.5, zz=z):
        if a1 - a0 > 0.01 and b1 - b0 > 0.01:
            pieces.append(obj(n, ((a0 + a1) / 2, (b0 + b1) / 2, zz), (a1 - a0, b1 - b0, depth), components=[shape(role, k)]))

    if hgt < 4 or w < 6:
        piece(name, x0, x1, y0, y1)
        return obj(name + "Room", children=pieces)
    rows = max(1, int(hgt // 6))
    win_w, win_h = 2.0, min(2.5, hgt / rows - 2.0)
    centres = [x0 + w * 0.28, x0 + w * 0.72]
    band = (hgt - rows * win_h) / (rows + 1)
    y = y0
    for row in range(rows):
        piece(f"Band{row}", x0, x1, y, y + band)
        wy0, wy1 = y + band, y + band + win_h
        edges = [x0] + [e for c in centres for e in (c - win_w / 2, c + win_w / 2)] + [x1]
        for i in range(0, len(edges), 2):
            piece(f"Pier{row}_{i // 2}", edges[i], edges[i + 1], wy0, wy1)
        for j, c in enumerate(centres):
            piece(f"Sill{row}_{j}", c - win_w / 2 - 0.15, c + win_w / 2 + 0.15, wy0 - 0.12, wy0, "Trim", 0.75, 0.6, z - 0.1)
            piece(f"Mullion{row}_{j}", c - 0.05, c + 0.05, wy0, wy1, "Back", brightness * 0.8, 0.3, z)
        y = wy1
    piece("BandTop", x0, x1, y, y1)
    # Beams at the room's sides give the wall a little relief.
    piece("BeamL", x0, x0 + 0.35, y0, y1, "Wall", 0.9, 0.7, z - 0.2)
    piece("BeamR", x1 - 0.35, x1, y0, y1, "Wall", 0.9, 0.7, z - 0.2)
    return obj(name + "Room", children=pieces)


def halls(name, sx):
    L = Layout(name, 18, sx)
    L.floor("Floor1", -INNER, 0.75, 6)
    L.floor("Floor2", -1.25, INNER, 12)
    L.block("Pillar1", -3.75, -3.25, 12.5, 18, "Wall")
    L.stair("Stair1", (1.5, 0), (1.5, 6))
    L.stair("Stair2", (-2.0, 6), (-2.0, 12))
    L.back("Hall0", -INNER, INNER, 0, 6)
    L.back("Hall1", -INNER, INNER, 6, 12, 0.92)
    L.back("Hall2", -INNER, INNER, 12, 18)
    L.spots([(-3, 3), (0, 9), (3, 15)], (-5.5, 0), (5.5, 12), (-3.0, 6))
    return L


def ledges(name, sx):
    L = Layout(name, 28, sx)
    for i, y in enumerate(range(4, 28, 4)):
        if i % 2 == 0:
            L.floor(f"Ledge{i}", -INNER, -0.25, y)
        else:
            L.floor(f"Ledge{i}", 0.25, INNER, y)
    # Ladders beside each ledge's inner end, on the ledge below: the unit climbs the gap between them.
    L.stair("Stair1", (0.5, 0), (0.5, 4))
    for i, y in enumerate(range(4, 24, 4)):
        x = -0.5 if i % 2 == 0 else 0.5
        L.stair(f"Stair{i + 2}", (x, y), (x, y + 4))
    for i, y in enumerate(range(0, 28, 7)):
        L.back(f"Rock{i}", -INNER, INNER, y, y + 7, 1.0 - 0.06 * (i % 2))
    L.spots([(3, 6), (-3, 10), (3, 14), (-3, 18), (3, 22)], (-5.0, 0), (-5.0, 20), (4.0, 8))
    return L


def shafts(name, sx):
    L = Layout(name, 36, sx)
    L.block("Core", -1.25, 1.25, 4.5, 30)
    # The left ledges step in and out by turns, so a ladder on each stands beside the next one up.
    for i, y in enumerate(range(4, 34, 5)):
        L.floor(f"LedgeL{i}", -INNER, -3.75, y + 1) if i % 2 == 0 else L.floor(f"LedgeL{i}", -5.25, -2.75, y + 1)
        L.floor(f"LedgeR{i}", 3.75, INNER, y - 1)
    L.floor("Cap", -4.25, INNER, 33.5)
    L.stair("Rungs0", (-3.0, 0), (-3.0, 5), 1.0)
    for i, y in enumerate(range(5, 30, 5)):
        x = -6.0 if i % 2 == 0 else -3.0
        L.stair(f"Rungs{i + 1}", (x, y), (x, y + 5), 1.0)
    L.stair("Ladder", (-5.0, 30), (-5.0, 33.5), 1.0)
    for i, y in enumerate(range(0, 36, 6)):
        L.back(f"Shaft{i}", -INNER, INNER, y, y + 6, 1.0 - 0.06 * (i % 2))
    L.spots([(-2.5, 8), (2.5, 14), (-2.5, 20), (2.5, 26), (0, 32)], (0, 0), (4.5, 33.5), (-5.0, 5))
    return L


def terraces(name, sx):
    L = Layout(name, 16, sx)
    L.block("Step1", 0.75, INNER, 0, 1.0, "Floor")
    L.block("Step2", 2.75, INNER, 1.0, 2.0, "Floor")
    L.block("Step3", 4.75, INNER, 2.0, 3.0, "Floor")
    L.walk(0.75, 2.75, 1.0)
    L.walk(2.75, 4.75, 2.0)
    L.walk(4.75, INNER, 3.0)
    L.ground_only((-INNER, 0.75))
    L.floor("Mezzanine", -INNER, -3.25, 7)
    L.floor("Upper", 1.75, INNER, 11)
    L.stair("Stair1", (-2.5, 0), (-2.5, 7))
    L.stair("Stair2", (1.0, 1.0), (1.0, 11))
    L.back("Terrace0", -INNER, INNER, 0, 7)
    L.back("Terrace1", -INNER, INNER, 7, 16, 0.94)
    L.spots([(-3, 4), (3, 7), (-2, 12)], (-5.5, 0), (5.5, 11), (-5.0, 7))
    return L


def towers(name, sx):
    L = Layout(name, 22, sx)
    L.block("TowerL", -INNER, -3.25, 0, 15, walkable=True)
    L.block("TowerR", 3.25, INNER, 0, 10, walkable=True)
    L.ground_only((-3.25, 3.25))
    L.floor("Bridge1", -0.75, 3.25, 5)
    L.floor("Bridge2", -1.25, 1.75, 12.5)
    L.floor("Roof", -INNER, -1.75, 19)
    L.stair("Stair1", (-1.5, 0), (-1.5, 5))
    L.stair("Stair2", (2.5, 5), (2.5, 12.5))
    L.stair("Stair3", (-1.0, 12.5), (-1.0, 19))
    L.back("Gap", -3.25, 3.25, 0, 5, 0.9)
    L.back("Yard", -INNER, INNER, 15, 22)
    L.spots([(0, 8), (-1, 16), (4, 15)], (1.0, 0), (-5.0, 19), (5.0, 10))
    return L


def arena(name, sx):
    L = Layout(name, 14, sx)
    L.floor("PlatformL", -6.25, -2.75, 4)
    L.floor("PlatformR", 2.75, 6.25, 4)
    L.floor("PlatformTop", -1.75, 1.75, 8)
    L.stair("StairL", (-2.0, 0), (-2.0, 4))
    L.back("Arena", -INNER, INNER, 0, 14)
    L.spots([(-4, 9), (4, 9), (0, 5), (0, 11)], (-5.0, 0), (5.0, 0), (0, 8))
    return L


def layouts():
    by = {}
    for build, base in ((halls, "halls"), (ledges, "ledges"), (shafts, "shafts"), (terraces, "terraces"), (towers, "towers"), (arena, "arena")):
        by[base + "_a"] = build(base + "_a", 1)
    for build, base in ((halls, "halls"), (ledges, "ledges"), (terraces, "terraces"), (arena, "arena")):
        by[base + "_b"] = build(base + "_b", -1)
    return by


def scene_names():
    names, bosses = [], set()
    with open(STAGE_LEVELS, encoding="utf-8") as f:
        header = f.readline().rstrip("\n").split("\t")
        si, bi = header.index("Scene"), header.index("SpawnBosses")
        for line in f:
            cells = line.rstrip("\n").split("\t")
            if len(cells) <= si or not cells[si]:
                continue
            if cells[si] not in names:
                names.append(cells[si])
            if len(cells) > bi and cells[bi].strip():
                bosses.add(cells[si])
    return names, bosses


def rows(path):
    with open(path, encoding="utf-8") as f:
        header = f.readline().rstrip("\n").split("\t")
        for line in f:
            cells = line.rstrip("\n").split("\t")
            yield dict(zip(header, cells + [""] * (len(header) - len(cells))))


def creeper_scenes():
    """Scenes whose rows spawn a creeping plant. A creeper moves only up and down a wall, and it appears
    on the crawlers' points, so those scenes put their crawl points on the side walls."""
    creeping = {r["Id"] for r in rows(AI) if "Plant2" in r["States"].split("#")}
    units = {r["Id"] for r in rows(UNITS) if r["Ai"] in creeping}
    scenes = set()
    for r in rows(STAGE_LEVELS):
        ids = {part.split(":")[0] for column in ("SpawnUsual", "SpawnBosses", "Goal") for part in r[column].split("#") if part}
        if ids & units:
            scenes.add(r["Scene"])
    return scenes


def wall_spots(layout):
    """Cells on the side walls' faces, 1.75 above a floor or slab that meets the wall (and every 4 above
    that while the wall stays free), with room above to creep up, clear of stairs and of the player's,
    the exit's and the goal's places."""
    spots = []
    ceiling = (-INNER, INNER, layout.height, layout.height + 1)
    for side in (-1, 1):
        x = side * (INNER - 0.25)
        # What blocks the wall's column of cells, bottom up; the ground is below 0.
        column = sorted((b0, b1) for a0, a1, b0, b1 in layout.solids + [ceiling] if a0 < x + 0.25 and x - 0.25 < a1)
        bottom = 0.0
        for b0, b1 in column + [(math.inf, math.inf)]:
            y = bottom + 1.75
            while y + 2.25 <= b0 and b0 != math.inf:
                clear = not any(bx0 - 1.0 < x < bx1 + 1.0 and by0 - 1.0 < y < by1 + 1.0 for bx0, bx1, by0, by1 in layout.stair_boxes)
                clear = clear and not any(abs(x - px) < reach and -0.5 < y - py < 4.0
                                          for (px, py), reach in ((layout.player, 2.5), (layout.exit, 1.5), (layout.goal, 1.5)))
                if clear:
                    spots.append((x, y))
                y += 4.0
            bottom = max(bottom, b1)
    return spots


def pick_layout(scene, index, bosses):
    if scene in bosses:
        return BOSS_LAYOUTS[index % len(BOSS_LAYOUTS)]
    if scene.startswith("tutorial"):
        return ["halls_a", "terraces_a"][index % 2]
    return LEVEL_LAYOUTS[index % len(LEVEL_LAYOUTS)]


def stage_of(scene):
    return scene.rsplit("_", 1)[0]


def scene_document(scene, layout, palette, on_walls=False):
    rnd = random.Random(zlib.crc32(scene.encode("utf-8")))
    h = layout.height
    objects = []
    objects.append(obj("Palette", components=[dict({"type": "LevelPalette"}, **{k: lit(v) for k, v in palette.items() if k != "sky"})]))

    # A few crates on the floors, different in every level: cover and a little to climb over.
    floors = layout.floors + [(x0, x1, 0.0) for (x0, x1) in layout.ground]
    keep_out = layout.stair_boxes
    crates = []
    placed = []
    for i in range(rnd.randint(2, 4)):
        x0, x1, top = rnd.choice(floors)
        if x1 - x0 < 3:
            continue
        cx = rnd.randrange(int((x0 + 1.0) * 2), int((x1 - 1.0) * 2)) / 2 + 0.25
        if any(abs(cx - px) < 2 and abs(top - py) < 1 for px, py in placed + [layout.player, layout.exit, layout.goal]):
            continue
        # Clear of stairs' feet and tops, and with room above to jump onto or over it.
        if any(bx0 - 2.0 < cx < bx1 + 2.0 and by0 - 1 < top < by1 + 0.5 for bx0, bx1, by0, by1 in keep_out):
            continue
        if any(a0 < cx + 1.0 and cx - 1.0 < a1 and top < b0 < top + 4.0 for a0, a1, b0, b1 in layout.solids + [(-INNER, INNER, h, h + 1)]):
            continue
        placed.append((cx, top))
        crates.append(solid(f"Crate{i}", cx - 0.5, cx + 0.5, top, top + 1.0, "Accent", 0.85))
    objects.append(obj("Details", children=crates))

    start_y = layout.player[1] + CAMERA_LIFT
    objects.append(obj("Camera", (0, start_y, -20), tag="MainCamera", components=[
        {"type": "Camera", "Orthographic": True, "OrthographicSize": 13.1, "NearClip": 0.3, "FarClip": 100,
         "ClearColor": palette["sky"]},
        {"type": "BattleSceneCamera", "startSize": 13.1, "_offset": vec(0, CAMERA_LIFT, 0)},
    ]))

    # Two background layers: the near one moves a little against the level, the far one nearly not at all.
    far = []
    for i in range(10):
        x = -9 + i * 2.0 + rnd.uniform(-0.5, 0.5)
        hh = rnd.uniform(12, 26)
        far.append(obj(f"Far{i}", (x, hh / 2 - 14, 0), (rnd.uniform(1.4, 2.6), hh, 1), components=[shape("Far", rnd.uniform(0.92, 1.08))]))
    back = []
    for i in range(6):
        x = -7 + i * 2.8 + rnd.uniform(-0.5, 0.5)
        back.append(obj(f"Column{i}", (x, h / 2, 0), (0.7, h + 40, 0.7), components=[shape("Back", 0.9)]))
    for i in range(int(h // 6) + 2):
        y = i * 6 + rnd.uniform(-1, 1)
        back.append(obj(f"Pipe{i}", (0, y, 0.5), (20, 0.35, 0.35), components=[shape("Back", 1.15)]))
    objects.append(obj("ParallaxFar", (0, 0, 24), components=[
        {"type": "BattleSceneParallax", "_offsetPercent": 0.9, "_fallowObject": "Camera"}], children=far))
    objects.append(obj("ParallaxBack", (0, 0, 12), components=[
        {"type": "BattleSceneParallax", "_offsetPercent": 0.6, "_fallowObject": "Camera"}], children=back))

    anchors = [obj("SpawnPlayer", (layout.player[0], layout.player[1] + 0.25, 0))]

    def spot(x0, x1, top):
        """A cell on the floor clear of crates and stairs, or None."""
        xs = [k / 2 for k in range(int((x0 + 0.75) * 2), int((x1 - 0.75) * 2) + 1)]
        xs = [x for x in xs
              if not any(abs(x - cx) < 1.0 and cy == top for cx, cy in placed)
              and not any(bx0 - 0.25 < x < bx1 + 0.25 and by0 - 0.5 < top + 0.25 < by1 + 0.5 for bx0, bx1, by0, by1 in keep_out)]
        return rnd.choice(xs) if xs else None

    walls = wall_spots(layout) if on_walls else []
    # Their own random source, so the floors' points and everything after them stay as they were.
    for i, (x, y) in enumerate(random.Random(zlib.crc32((scene + "/walls").encode("utf-8"))).sample(walls, min(3, len(walls)))):
        anchors.append(obj(f"SpawnCrawl_{i}", (x, y, 0)))
    for kind in ("Walk", "Crawl"):
        i = 0
        for x0, x1, top in rnd.sample(floors, len(floors)):
            x = spot(x0, x1, top)
            if x is None or i == 3:
                continue
            if not (kind == "Crawl" and walls):
                anchors.append(obj(f"Spawn{kind}_{i}", (x, top + 0.25, 0)))
            i += 1
    for kind in ("Fly", "Free"):
        for i, (x, y) in enumerate(rnd.sample(layout.air, min(3 if kind == "Fly" else 2, len(layout.air)))):
            anchors.append(obj(f"Spawn{kind}_{i}", (x, y, 0)))
    # The exit's door frame stands on its floor; the anchor is the middle of its opening.
    anchors.append(obj("ExitFrame", (layout.exit[0], layout.exit[1] + 1.25, 0)))
    anchors.append(obj("GoalSpot", (layout.goal[0], layout.goal[1] + 0.25, 0)))
    objects.append(obj("Anchors", children=anchors))

    objects += level_objects.objects(scene, layout, objects)
    objects.append(obj("GraphBuilder", components=[
        {"type": "BattleSceneGraphBuilder", "Area": "Level/Area", "StepSize": 0.5, "GraphTrans": "GraphBuilder/Graphs",
         "ProbeTemplate": "Prefabs/BattleScene/graph_probe"}], children=[obj("Graphs")]))
    flow_objects.add(scene, objects)
    return {"layout": layout.name, "objects": objects}


def write(path, data):
    text = json.dumps(data, indent=1, ensure_ascii=False) + "\n"
    # Vectors on one line each: the documents stay readable and diffs stay small.
    text = re.sub(r"\[\s*(-?[0-9.e]+),\s*(-?[0-9.e]+)(?:,\s*(-?[0-9.e]+))?\s*\]",
                  lambda m: "[" + ", ".join(g for g in m.groups() if g is not None) + "]", text)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)


def main():
    by = layouts()
    for name, layout in sorted(by.items()):
        write(os.path.join(LAYOUTS, name + ".json"), layout.document())
    names, bosses = scene_names()
    creepers = creeper_scenes()
    counters = {}
    for scene in names:
        stage = stage_of(scene)
        index = counters.get(stage + ("#boss" if scene in bosses else ""), 0)
        counters[stage + ("#boss" if scene in bosses else "")] = index + 1
        layout = by[pick_layout(scene, index + (hash_stage(stage)), bosses)]
        write(os.path.join(SCENES, scene + ".json"), scene_document(scene, layout, PALETTES[stage], scene in creepers))
    level_objects.write_templates(ROOT)
    write(os.path.join(SCENES, "devbake.json"), devbake.document(sys.modules[__name__]))
    print(f"Wrote {len(by)} layouts, {len(names)} scenes and the level tools' scene devbake")
    return 0


def hash_stage(stage):
    """Stages start their layout cycle at different places, so stage 1 does not repeat stage 0."""
    return zlib.crc32(stage.encode("utf-8")) % 5


if __name__ == "__main__":
    sys.exit(main())
