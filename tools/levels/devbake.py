"""The "devbake" level: a small scene for the level tools' own runs, not a stage of the game.

It holds what a bake works on: a scene preset over a field with two canvases of decoration pieces
(already at the canvas placement the tools normalise to, so a bake and an unbake give back this
document), two wall meshes with their colliders (the container on the solid-wall layer, where
the combined collider then blocks), spawn, trigger and fog containers, and the grid
builder. `--bake-grids --canvases devbake` bakes it; `--bake-grids --unbake devbake` restores it.
"""

PALETTE = dict(Floor="#8fb3c9", Wall="#5d7f99", Stair="#c9a15d", Trim="#e6eef2", Back="#7895ab",
               Far="#a9c2d3", Accent="#e0765a")


def canvas(h, index, order, pieces):
    return h.obj(f"canvas_{index}", (0, 10, 0), (2, 2, 2), layer=h.WALL, components=[
        {"type": "SpriteRenderer", "SortingLayerName": "Field", "SortingOrder": order}], children=pieces)


def piece(h, name, x, y, w, height, role, brightness=1.0):
    """A decoration piece in canvas units (half of world units: canvases sit at scale 2)."""
    return h.obj(name, (x, y, 0), (w, height, 0.1), components=[h.shape(role, brightness)])


def document(h):
    front = [
        piece(h, "Sign", -2, -3.5, 1.5, 0.75, "Accent"),
        piece(h, "Lamp", 2.5, -2.75, 0.25, 1.5, "Trim"),
        piece(h, "Crate", 1, -4.5, 0.75, 0.75, "Stair"),
    ]
    back = [
        piece(h, "Window", -2.5, -1, 1.5, 2, "Far"),
        piece(h, "Panel", 2, 0, 2, 3, "Back", 1.1),
    ]
    walls = [
        h.solid("Ground", -7.25, 7.25, -2, 0, role="Wall"),
        h.solid("Ledge", -5.25, -0.75, 4.75, 5.25, role="Floor"),
    ]
    field = h.obj("Field", children=[
        h.obj("Decorations", (0, 0, -1), children=[canvas(h, 0, 50, front), canvas(h, 1, -20, back)]),
        h.obj("Walls", layer=h.WALL_SOLID, children=walls),
        h.obj("Spawns", children=[h.obj("SpawnPlayer", (3, 0.75, 0))]),
        h.obj("Triggers", (0, 0, -1)),
        h.obj("Fogs"),
    ])
    objects = [
        h.obj("Palette", components=[dict({"type": "LevelPalette"}, **{k: h.lit(v) for k, v in PALETTE.items()})]),
        h.obj("Camera", (0, 6, -20), tag="MainCamera", components=[
            {"type": "Camera", "Orthographic": True, "OrthographicSize": 13.1, "NearClip": 0.3, "FarClip": 100,
             "ClearColor": "#dfe8ee"}]),
        h.obj("Level", children=[h.obj("Area", (0, 7, 0), components=[
            {"type": "BattleSceneGraphArea", "Size": h.vec(14, 16, 2)}])]),
        field,
        h.obj("ScenePreset", components=[{
            "type": "BattleSceneEditorScenePreset", "GraphBuilder": "GraphBuilder", "Field": "Field",
            "Spawns": "Field/Spawns", "Triggers": "Field/Triggers", "Fogs": "Field/Fogs", "Walls": "Field/Walls",
            "Decorations": "Field/Decorations",
            "Canvases": ["Field/Decorations/canvas_0", "Field/Decorations/canvas_1"]}]),
        h.obj("GraphBuilder", components=[
            {"type": "BattleSceneGraphBuilder", "Area": "Level/Area", "StepSize": 0.5, "GraphTrans": "GraphBuilder/Graphs",
             "ProbeTemplate": "Prefabs/BattleScene/graph_probe"}], children=[h.obj("Graphs")]),
    ]
    return {"objects": objects}
