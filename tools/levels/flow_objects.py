"""The battle flow's objects of a level scene: the controller before the scene's own objects (so the
battle begins before they wake), spawn points on the anchors, and the wave spawner last (it collects the points
when it wakes). Called once per scene by build_levels.py."""
import csv
import os

STAGE_LEVELS = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "Tables", "live", "StageLevels.tsv")

# Anchor prefix -> point type and delay: walkers appear at once, fliers after a moment.
GROUND_KINDS = ("MonstersWalk", "MonstersCrawl")
DUST = "#c8b49a"
SWIRL = "#b48cff"
POINTS = {
    "SpawnPlayer": ("Player", 0),
    "SpawnWalk_": ("MonstersWalk", 0),
    "SpawnCrawl_": ("MonstersCrawl", 0),
    "SpawnFly_": ("MonstersFly", 1),
    "SpawnFree_": ("Monsters", 1),
}

_types = None


def level_types():
    """Scene name -> type of its entry row (wave 0)."""
    global _types
    if _types is None:
        _types = {}
        with open(STAGE_LEVELS, encoding="utf-8", newline="") as f:
            for row in csv.DictReader(f, delimiter="\t"):
                if row["WaveNumber"] == "0":
                    _types.setdefault(row["Scene"], row["Type"])
    return _types


def game_type(scene):
    """Kill levels end when their last wave is cleared; angel and roulette levels through their object."""
    return "KillAll" if level_types().get(scene, "Kill") == "Kill" else "Trigger"


def appear(ground):
    """The point's appearance, off until the spawner plays it: a dust puff at the feet or a swirl."""
    y = -0.2 if ground else 0.0
    size = (1.2, 1.2, 1) if ground else (1.4, 1.4, 1)
    colour = DUST if ground else SWIRL
    return {"name": "Appear", "active": False, "transform": {"position": [0, y, -0.6]}, "components": [
        {"type": "Animator"}, {"type": "SpawnAppearAnimation", "Ground": ground}],
        "children": [{"name": "Pivot", "transform": {"position": [0, 0, 0]}, "children": [
            {"name": "Glow", "transform": {"position": [0, 0, 0], "scale": list(size)},
             "components": [{"type": "SpriteRenderer", "Color": colour}]}]}]}


def add(scene, objects):
    for o in objects:
        if o["name"] != "Anchors":
            continue
        for anchor in o.get("children", []):
            for prefix, (kind, delay) in POINTS.items():
                if anchor["name"].startswith(prefix):
                    point = {"type": "BattleFieldSpawnerPoint", "_pointType": kind, "_spawnDelay": delay}
                    if kind != "Player":
                        ground = kind in GROUND_KINDS
                        field = "_spawnGroundAnimator" if ground else "_spawnFlyAnimator"
                        point[field] = "Anchors/" + anchor["name"] + "/Appear"
                        anchor.setdefault("children", []).append(appear(ground))
                    anchor.setdefault("components", []).append(point)
    objects.insert(0, {"name": "BattleSceneController", "transform": {"position": [0, 0, 0]}, "components": [
        {"type": "BattleSceneController", "_gameType": game_type(scene), "_graphBuilder": "GraphBuilder", "_spawner": "Spawner"}]})
    objects.append({"name": "Spawner", "transform": {"position": [0, 0, 0]}, "components": [{"type": "BattleFieldSceneSpawner"}]})
