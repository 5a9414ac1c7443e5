"""The battle flow's objects of a level scene: the controller before the scene's own objects (so the
battle begins before they wake), spawn points on the anchors, and the wave spawner last (it collects the points
when it wakes). Called once per scene by build_levels.py."""
import csv
import os

STAGE_LEVELS = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "Tables", "live", "StageLevels.tsv")

# Anchor prefix -> point type and delay: walkers appear at once, fliers after a moment.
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


def add(scene, objects):
    for o in objects:
        if o["name"] != "Anchors":
            continue
        for anchor in o.get("children", []):
            for prefix, (kind, delay) in POINTS.items():
                if anchor["name"].startswith(prefix):
                    anchor.setdefault("components", []).append(
                        {"type": "BattleFieldSpawnerPoint", "_pointType": kind, "_spawnDelay": delay})
    objects.insert(0, {"name": "BattleSceneController", "transform": {"position": [0, 0, 0]}, "components": [
        {"type": "BattleSceneController", "_gameType": game_type(scene), "_graphBuilder": "GraphBuilder", "_spawner": "Spawner"}]})
    objects.append({"name": "Spawner", "transform": {"position": [0, 0, 0]}, "components": [{"type": "BattleFieldSceneSpawner"}]})
