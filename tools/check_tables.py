#!/usr/bin/env python3
"""Checks the balance sheets under content/Tables before they are committed.

Usage:
    python3 tools/check_tables.py [content_dir]

content_dir defaults to the content/ folder next to this tools/ folder. The
script reads every worksheet of content/Tables/live/ (one tab-separated file
per sheet, first line the column titles), compares content/Tables/developer/
and content/Localization/ with it, and reports:

  * sheets with a missing file, a column title row of the wrong width, or data
    rows with more or fewer cells than the sheet takes (cells are read by
    position, so a stray tab moves every later cell);
  * cells that break their rule: numbers that do not parse, a decimal comma
    (the import would read "1,5" as 15), flags other than True/False and
    enumeration names the game does not know;
  * ids that a row names but no sheet defines (units, weapons, AI, abilities,
    effects, drops, items, stages, shop packs, fortune sectors);
  * the content rules the game relies on: card rows as long as the longest
    improvement row, chest draws whose chances add up to 100, shop pack tiers
    in rising stage order with the lowest tier's id equal to its family id,
    kill goals that the wave can spawn, level multipliers present, at least
    one projectile per shot, positive experience needs, an extra-loot gold
    range that is not empty, fortune amounts for every usual stage, and
    names and descriptions for everything the player can see.

It prints one line per problem and "ok" when there is none; the exit code is
1 when a problem was found. It only reads files.
"""
import os
import re
import sys

SHEETS = {
    # name: (cells per row, "exact" | "min" | "upto" | "var")
    "Settings": (19, "exact"), "Stages": (7, "exact"), "StageExperience": (1, "exact"),
    "StageReward": (1, "var"), "StageLevels": (20, "exact"), "StageLevelCheckpoint": (3, "exact"),
    "StageLevelsExperience": (1, "var"), "RewardProgress": (5, "exact"), "RewardLevelUp": (2, "exact"),
    "RewardDaily": (13, "exact"), "Units": (18, "exact"), "Ai": (2, "exact"), "FieldObjects": (2, "exact"),
    "Armor": (4, "exact"), "Weapons": (24, "exact"), "Implants": (3, "exact"), "Talents": (4, "exact"),
    "ExtraTalents": (4, "exact"), "TalentsLevel": (1, "exact"), "TalentTimeReward": (6, "exact"),
    "Pets": (3, "exact"), "ItemsImprovements": (2, "var"), "Abilities": (15, "exact"), "Effects": (10, "exact"),
    "Stats": (2, "exact"), "CardsItems": (4, "exact"), "CardsGold": (4, "exact"), "ItemsDrop": (7, "exact"),
    "ExperienceLevel": (2, "exact"), "Fortune": (2, "exact"), "FortuneReward": (4, "var"), "Booster": (2, "exact"),
    "GameEndExtraLoot": (12, "exact"), "Chest": (22, "exact"), "ShopPack": (18, "exact"),
    "PlayerStatistic": (1, "exact"), "Localization": (3, "exact"),
}

ENUMS = {
    "ItemRarity": ["Usual", "Rare", "Epic", "Legendary"],
    "StatType": ["None", "PureDamage", "Health", "HealthMax", "Stamina", "StaminaMax", "Experience", "MoveSpeed",
                 "MoveSpeedMax", "Damage", "ShotSpeed", "ShotPushPower", "DamageDecrease", "DodgeChance",
                 "CriticalChance", "CriticalDamage", "HealthPercent", "HealthMaxPercent", "ExperiencePercent",
                 "DamagePercent", "SpeedPercent", "DamageDecreasePercent", "ExtraDamageLight", "ExtraDamageMedium",
                 "ExtraDamageHeavy", "HeartHealing", "HeartHealingPercent", "LevelHealing", "LevelHealingPercent",
                 "ShotRange", "Reward", "DamageMultiplier", "HealthMultiplier", "HealthBase", "ExtraCoins"],
    "AttributeType": ["Health", "Damage", "Speed", "DamageDecrease", "Unit", "Effect", "Effect2", "Multiplier",
                      "Duration", "Chance", "Range", "Radius", "Power", "Offset", "ExtraExperience", "ExtraHealth",
                      "ExtraDamage", "ExtraSpeed", "ExtraDamagePercent", "ExtraDodgePercent", "ExtraHealthPercent",
                      "ExtraSpeedPercent", "Amount", "Size", "StatType", "StatValue", "Period", "CriticalChance",
                      "CriticalDamage", "Dodge", "ExtraCoins", "Duration1", "DamageDecreasePercent", "CoolDown",
                      "DamageBossMultiplier", "DamageNormalMultiplier", "DamageSpecialMultiplier"],
    "Currency": ["Gold", "Crystals", "KeysUsual", "KeysRare"],
    "Feature": ["Resurrection"],
    "ClassType": ["Light", "Medium", "Heavy"],
    "WeaponType": ["Range", "Melee"],
    "WeaponCategory": ["Pistol", "Automate"],
    "WeaponFilter": ["PlayerWeapon"],
    "Rotate": ["Free", "Horizontal"],
    "Collide": ["Consume", "PenetrateEnemy"],
    "MoveType": ["Instant", "Direction", "Target", "Trajectory", "RoundTrajectory", "RandomDirection", "Sinus"],
    "UnitState": ["IsDead", "IsInvincible", "IsStunned", "IsBroken"],
    "UnitType": ["None", "Normal", "Player", "Pet", "Special", "Boss"],
    "UnitCategory": ["Etc", "Zombie"],
    "UnitClass": ["Humanoid", "Robot", "Insect", "Amphibian", "Worm", "Mutant"],
    "UnitMove": ["Free", "Walk", "Fly", "Crawl"],
    "AiState": ["None", "Idle", "MoveNormal", "MoveTank", "Droid", "MoveWalkPhysic", "Jump", "JumpNormal", "Broken",
                "Climb", "Fly", "Attack", "Crawl", "Guard", "GuardAttack", "BossSpider", "BossHornet", "BossWorm",
                "BossToad1", "BossToad2", "BossSuperSoldier", "BossSuperSoldier1", "MoveBug", "BossPlantStatic",
                "BossPlantMove", "DroidTank1", "DroidTank2", "Plant1", "Plant2", "Test"],
    "EffectType": ["None", "Projectile"],
    "Execute": ["Direct", "Collide", "CollideEnemy", "CollideEnemyWall", "CollideEnemyWallSolidOnly",
                "CollideEnemyTrueWallFalse", "CollideEnemyFalseWallTrue", "CollideAmmo", "CollideTick", "Place"],
    "AppearPlace": ["Target", "Self", "CurrentPosition"],
    "Destroy": ["Unlimited", "Collide", "Timer", "Use"],
    "AbilityFilter": ["None", "PlayerStatic", "PlayerUpgrade", "PlayerTalents", "AngelAbilities"],
    "Requirement": ["None", "Pet"],
    "Apply": ["None", "OnCollide", "OnUse", "OnHit", "OnHitPlace", "OnPreHit", "OnGetHit", "OnPreGetHit",
              "OnInitialize", "OnPreDead", "OnDead"],
    "StageType": ["Usual", "Tutorial", "Test", "Promo"],
    "LevelCategory": ["Original", "Wave", "Extra"],
    "LevelType": ["None", "Kill", "Angel", "RouletteRandom", "RouletteLucky"],
    "Marker": ["ExtraLoot"],
    "TalentType": ["StatIncrease", "Glory", "TimeReward"],
    "DropType": ["Ability", "Gold", "Item"],
    "ChestRarity": ["usual", "rare"],
    "FortuneType": ["Gold", "Crystals", "Ability"],
    "PackType": ["Chest", "Gold", "Crystals", "Special", "Subscription"],
    "PackCategory": ["None", "Usual", "ShopHeader", "BattleOffer1", "BattleOffer2", "Bonus", "Ads"],
}
# AI states the state machine can enter as a unit's first state
FIRST_STATES = {"MoveNormal", "MoveTank", "Droid", "MoveWalkPhysic", "Jump", "JumpNormal", "Broken", "Fly", "Guard",
                "BossSpider", "BossHornet", "BossWorm", "BossToad1", "BossToad2", "BossSuperSoldier",
                "BossSuperSoldier1", "MoveBug", "Plant1", "Plant2", "Test"}
TEXT_ATTRIBUTES = {"Unit", "Effect", "Effect2", "StatType"}

# texts that the game's code looks up by a fixed key
CODE_KEYS = """
window_confirm_continue_title window_confirm_continue_description window_confirm_exit_title
window_confirm_exit_description_1 window_confirm_exit_description_2 window_level_up_title
time_reward_local_push_notification_title time_reward_local_push_notification_description
chest_usual_local_push_notification_title chest_usual_local_push_notification_description
energy_restored_local_push_notification_title energy_restored_local_push_notification_description
one_day_absence_local_push_notification_title one_day_absence_local_push_notification_description
seven_days_absence_local_push_notification_title seven_days_absence_local_push_notification_description
day_short hour_short minute_short second_short ui_battlescene_wave_counter ui_battlescene_enemy_counter lvl level
stageLevel day left open open_free per_sec Dodge heal second_heart kill sparta effect_unit_player_nano_bots_start
effect_unit_player_nano_bots_end rewarded_video_failed_to_load window_agreement_description window_agreement_lua
window_agreement_pp window_alarm_network_error window_battlescene_checkpoint_purchase_subtitle
window_battlescene_checkpoint_start_title window_battlescene_checkpoint_start_bottom_title
window_black_line_warning_need_crystals window_checkpoint_select_subtitle window_exchange_crystals_firstbuy_title
window_home_inventory_damage_title window_home_inventory_hp_title window_home_inventory_item_info
window_home_inventory_item_upgrade window_home_inventory_item_upgrade_level window_home_stage_play_reward
window_home_stage_play_subtitle window_home_talent_talent_item_unavaliabe window_home_talent_talent_item_unknow
window_home_talents_improved_times window_home_talents_need_lvl window_home_talents_need_money window_item_info_un_wear
window_item_info_wear window_result_complete_title window_result_statistic_title window_result_title
window_reward_progress_reward_cant_take_title window_reward_progress_sub_title window_shop_chest_timer_title
window_shop_crystal_item_sale window_shop_special_offer_title window_special_offer_ads_title_timer
window_stage_selection_closed window_stage_selection_coming_soon_title window_stage_selection_progress_title
window_subscription_description window_subscription_lua window_subscription_pp window_subscription_try_free_subtitle
window_talent_time_reward_card window_talent_time_reward_gold window_talent_time_reward_time_left
window_warning_heavy_weapon window_warning_medium_weapon Gold Crystals Resurrection
""".split()
# ids that the game's code names directly
CODE_IDS = {
    "unit": ["unit_player_1"],
    "item": ["item_weapon_pistol", "item_weapon_submachine_gun", "item_weapon_flamethrower"],
    "ability": ["ability_unit_player_invulnerable_1", "ability_unit_player_second_heart", "ability_unit_angle_heal",
                "ability_unit_player_triple_shot", "ability_unit_player_sparta", "ability_unit_player_cryo_ammo_1",
                "ability_unit_player_reflection_1", "ability_unit_player_granate", "ability_unit_player_granate_cryo",
                "ability_unit_player_aoe", "ability_unit_player_mine", "ability_unit_player_virus_ammo",
                "ability_unit_player_living_rocket", "ability_unit_player_double_shot",
                "ability_unit_player_instant_kill"],
    "effect": ["effect_unit_immortal"],
    "drop": ["item_health_heart"],
    "pack": ["shop_pack_special_boss_offer_1", "shop_pack_special_boss_offer_2", "shop_pack_special_boss_offer_3",
             "shop_pack_special_dead_offer_1", "shop_pack_special_dead_offer_2", "shop_pack_special_dead_offer_3",
             "shop_pack_special_bonus_offer_1", "shop_pack_special_offer_1", "shop_pack_special_offer_2",
             "shop_pack_special_offer_3", "shop_pack_special_tiny_ads_offer_1", "shop_pack_special_small_ads_offer_1",
             "shop_pack_special_big_ads_offer_1"],
}

INT_RE = re.compile(r"^\s*[+-]?\d+\s*$")
FLOAT_RE = re.compile(r"^\s*[+-]?(\d+(\.\d*)?|\.\d+)([eE][+-]?\d+)?\s*$")


class Checker:
    def __init__(self, content):
        self.content = content
        self.problems = []
        self.sheets = {}

    def err(self, sheet, row, msg):
        where = sheet if row is None else f"{sheet} row {row}"
        self.problems.append(f"{where}: {msg}")

    # ---------------------------------------------------------------- reading
    def read(self, path):
        with open(path, "rb") as fh:
            raw = fh.read()
        text = raw.decode("utf-8")
        if "\r" in text:
            raise ValueError("carriage return in file")
        lines = text.split("\n")
        if lines and lines[-1] == "":
            lines.pop()
        return [line.split("\t") for line in lines]

    def load(self):
        live = os.path.join(self.content, "Tables", "live")
        dev = os.path.join(self.content, "Tables", "developer")
        for name, (cells, mode) in SHEETS.items():
            path = os.path.join(live, name + ".tsv")
            if not os.path.exists(path):
                self.err(name, None, "file missing")
                self.sheets[name] = []
                continue
            try:
                table = self.read(path)
            except ValueError as e:
                self.err(name, None, str(e))
                self.sheets[name] = []
                continue
            header, rows = table[0], table[1:]
            if mode == "exact" and len(header) != cells:
                self.err(name, 0, f"title row has {len(header)} cells, the sheet takes {cells}")
            for n, r in enumerate(rows, 1):
                if mode == "exact" and len(r) != cells:
                    self.err(name, n, f"{len(r)} cells, the sheet takes {cells}")
                if mode == "var" and len(r) < cells:
                    self.err(name, n, f"{len(r)} cells, at least {cells} needed")
                if mode == "var" and len(r) > len(header):
                    self.err(name, n, "more cells than column titles")
            self.sheets[name] = rows
            dpath = os.path.join(dev, name + ".tsv")
            if not os.path.exists(dpath) or open(dpath, "rb").read() != open(path, "rb").read():
                self.err(name, None, "developer copy differs from live")
        loc = os.path.join(self.content, "Localization", "Localization.tsv")
        if not os.path.exists(loc) or open(loc, "rb").read() != open(os.path.join(live, "Localization.tsv"), "rb").read():
            self.err("Localization", None, "content/Localization/Localization.tsv differs from the live sheet")

    # ---------------------------------------------------------------- cell rules
    def cell(self, sheet, n, r, k):
        return r[k] if k < len(r) else ""

    def int_(self, sheet, n, value, what):
        if not INT_RE.match(value):
            self.err(sheet, n, f"{what}: '{value}' is not a whole number")
            return 0
        return int(value)

    def float_(self, sheet, n, value, what):
        if "," in value:
            self.err(sheet, n, f"{what}: '{value}' uses a comma; write a decimal point")
            return 0.0
        if not FLOAT_RE.match(value):
            self.err(sheet, n, f"{what}: '{value}' is not a number")
            return 0.0
        return float(value)

    def flag(self, sheet, n, value, what, empty_ok=False):
        if empty_ok and value == "":
            return False
        if value.strip().lower() not in ("true", "false"):
            self.err(sheet, n, f"{what}: '{value}' is not True or False")
        return value.strip().lower() == "true"

    def enum(self, sheet, n, value, kind, what, empty_ok=False, ignore_case=False):
        if empty_ok and value == "":
            return value
        names = ENUMS[kind]
        v = value.strip()
        ok = v.lower() in [x.lower() for x in names] if ignore_case else v in names
        if not ok:
            self.err(sheet, n, f"{what}: '{value}' is not a {kind} name")
        return v

    def enum_list(self, sheet, n, value, kind, what):
        if value == "":
            return []
        out = []
        for piece in value.split("#"):
            out.append(self.enum(sheet, n, piece, kind, what, ignore_case=True))
        return out

    def id_list(self, value, keep_empty=False):
        if value == "":
            return []
        pieces = value.split("#")
        return pieces if keep_empty else [p for p in pieces if p != ""]

    def pair_map(self, sheet, n, value, what, key_kind=None, value_kind="int"):
        """a "key:value#key:value" cell, as an ordered list of pairs"""
        out = []
        if value == "":
            return out
        for piece in value.split("#"):
            if ":" not in piece:
                self.err(sheet, n, f"{what}: '{piece}' has no ':'")
                continue
            key, val = piece.split(":")[0], piece.split(":")[1]
            if key_kind:
                self.enum(sheet, n, key, key_kind, what, ignore_case=True)
            elif key == "":
                self.err(sheet, n, f"{what}: empty key")
            if value_kind == "int":
                self.int_(sheet, n, val, what)
            elif value_kind == "float":
                self.float_(sheet, n, val, what)
            if any(k == key for k, _ in out):
                self.err(sheet, n, f"{what}: '{key}' given twice (only the first counts)")
            out.append((key, val))
        return out

    # ---------------------------------------------------------------- checks
    def run(self):
        self.load()
        S = self.sheets
        ids = lambda name, col=0: [r[col] for r in S[name] if len(r) > col]
        units = set(ids("Units"))
        weapons = set(ids("Weapons"))
        armor, implants, pets = set(ids("Armor")), set(ids("Implants")), set(ids("Pets"))
        abilities = set(ids("Abilities"))
        effects = set(ids("Effects"))
        ais = set(ids("Ai"))
        drops = set(ids("ItemsDrop"))
        stages = set(ids("Stages"))
        packs = set(ids("ShopPack"))
        families = set(ids("ShopPack", 2))
        talents = set(ids("Talents")) | set(ids("ExtraTalents"))
        for name in SHEETS:
            if name in ("CardsItems", "CardsGold", "Stats", "TalentsLevel", "TalentTimeReward", "StageExperience",
                        "ExperienceLevel", "PlayerStatistic", "RewardDaily", "RewardLevelUp", "RewardProgress",
                        "StageLevelCheckpoint", "Chest", "GameEndExtraLoot", "StageReward", "StageLevelsExperience"):
                continue
            seen = set()
            for n, r in enumerate(S[name], 1):
                if r[0] in seen:
                    self.err(name, n, f"id '{r[0]}' given twice; only the first row is ever found")
                seen.add(r[0])

        # weapons
        weapons_player = set()
        for n, r in enumerate(S["Weapons"], 1):
            c = lambda k: self.cell("Weapons", n, r, k)
            self.enum("Weapons", n, c(1), "ItemRarity", "Rarity")
            filters = self.enum_list("Weapons", n, c(2), "WeaponFilter", "Filters")
            if "PlayerWeapon" in filters:
                weapons_player.add(r[0])
            self.enum("Weapons", n, c(3), "WeaponType", "WeaponType")
            self.enum("Weapons", n, c(4), "ClassType", "ClassType")
            self.enum("Weapons", n, c(5), "WeaponCategory", "Category")
            self.enum("Weapons", n, c(8), "Rotate", "Rotate")
            for k in (7, 9, 10, 15, 16, 20, 21, 22):
                self.float_("Weapons", n, c(k), WEAPON_FLOATS[k])
            self.flag("Weapons", n, c(11), "UseMove")
            for a in self.id_list(c(12)) + self.id_list(c(13)):
                if a not in abilities:
                    self.err("Weapons", n, f"ability '{a}' does not exist")
            self.int_("Weapons", n, c(14), "AmmoDamage")
            self.enum("Weapons", n, c(17), "MoveType", "AmmoType")
            self.enum("Weapons", n, c(18), "Collide", "AmmoCollideType")
            if self.int_("Weapons", n, c(19), "AmmoCount") < 1:
                self.err("Weapons", n, "AmmoCount must be at least 1")
            if c(10) and FLOAT_RE.match(c(10)) and float(c(10)) <= 0:
                self.err("Weapons", n, "ShotCooldown must be above 0")
            if c(23) and c(23) not in effects:
                self.err("Weapons", n, f"effect '{c(23)}' does not exist")
        if len(weapons | armor | implants | pets) != len(weapons) + len(armor) + len(implants) + len(pets):
            self.err("items", None, "an item id stands in two item sheets")
        # the inventory holds the player's weapons and every armor, implant and pet
        items = weapons_player | armor | implants | pets

        for n, r in enumerate(S["Armor"], 1):
            self.enum("Armor", n, r[1], "ItemRarity", "Rarity")
            self.enum("Armor", n, r[2], "ClassType", "Class")
            self.pair_map("Armor", n, r[3], "Stats", "StatType", "float")
        for n, r in enumerate(S["Implants"], 1):
            self.enum("Implants", n, r[1], "ItemRarity", "Rarity")
            if ":" not in r[2]:
                self.err("Implants", n, "Stats needs one 'Stat:value' pair")
            else:
                self.pair_map("Implants", n, r[2], "Stats", "StatType", "float")
        for n, r in enumerate(S["Pets"], 1):
            self.enum("Pets", n, r[1], "ItemRarity", "Rarity")
            if r[2] not in units:
                self.err("Pets", n, f"unit '{r[2]}' does not exist")
        for key in CODE_IDS["item"]:
            if key not in items:
                self.err("items", None, f"'{key}' is needed by the game and missing")

        # improvements and cards
        imp = {}
        for n, r in enumerate(S["ItemsImprovements"], 1):
            vals = r[1:]
            if not vals:
                self.err("ItemsImprovements", n, f"'{r[0]}' has no values")
            for v in vals:
                self.float_("ItemsImprovements", n, v, "value")
            imp[r[0]] = vals
            if r[0] not in items and r[0] not in talents:
                self.err("ItemsImprovements", n, f"'{r[0]}' is neither an item nor a talent")
        for i in sorted(items | talents):
            if i not in imp:
                self.err("ItemsImprovements", None, f"'{i}' has no improvement row")
        longest = max((len(v) for v in imp.values()), default=0)
        for sheet in ("CardsItems", "CardsGold"):
            cols = {k: 0 for k in range(4)}
            for n, r in enumerate(S[sheet], 1):
                for k, v in enumerate(r):
                    if v != "":
                        self.int_(sheet, n, v, ENUMS["ItemRarity"][k] if k < 4 else str(k))
                        cols[k] += 1
            for k, count in cols.items():
                if count < longest:
                    self.err(sheet, None, f"{ENUMS['ItemRarity'][k]} has {count} levels, the longest improvement row has {longest}")

        # stats
        seen = set()
        for n, r in enumerate(S["Stats"], 1):
            self.enum("Stats", n, r[0], "StatType", "Type")
            self.flag("Stats", n, r[1], "Percent")
            if r[0] in seen:
                self.err("Stats", n, f"'{r[0]}' given twice (the import stops)")
            seen.add(r[0])

        # units and AI
        for n, r in enumerate(S["Ai"], 1):
            states = self.enum_list("Ai", n, r[1], "AiState", "States")
            if not states:
                self.err("Ai", n, "no states")
            elif states[0] not in FIRST_STATES:
                self.err("Ai", n, f"'{states[0]}' cannot be a unit's first state")
        for n, r in enumerate(S["Units"], 1):
            c = lambda k: self.cell("Units", n, r, k)
            if r[1] == "":
                self.err("Units", n, "no model")
            t = self.enum("Units", n, c(2), "UnitType", "Type")
            self.enum("Units", n, c(3), "UnitClass", "Class")
            self.enum("Units", n, c(4), "UnitCategory", "Category")
            av = self.enum_list("Units", n, c(5), "UnitState", "AvailableStates")
            self.enum_list("Units", n, c(6), "UnitState", "StartStates")
            if "IsDead" not in av:
                self.err("Units", n, "IsDead is not available: the unit can never die")
            self.flag("Units", n, c(7), "Reward")
            if self.int_("Units", n, c(8), "Health") <= 0:
                self.err("Units", n, "Health must be above 0")
            self.int_("Units", n, c(9), "Stamina")
            self.int_("Units", n, c(10), "Score")
            mv = self.enum("Units", n, c(11), "UnitMove", "MoveType")
            self.float_("Units", n, c(12), "MoveSpeed")
            self.float_("Units", n, c(13), "JumpPower")
            for w in self.id_list(c(14)):
                if w not in weapons:
                    self.err("Units", n, f"weapon '{w}' does not exist")
                elif w in weapons_player:
                    self.err("Units", n, f"weapon '{w}' is a player item")
            if t != "Player":
                if c(15) not in ais:
                    self.err("Units", n, f"AI '{c(15)}' does not exist")
            for a in self.id_list(c(16), keep_empty=True):
                if a not in abilities:
                    self.err("Units", n, f"ability '{a}' does not exist")
            for e in self.id_list(c(17), keep_empty=True):
                if e not in effects:
                    self.err("Units", n, f"appear effect '{e}' does not exist")
        for key in CODE_IDS["unit"]:
            if key not in units:
                self.err("Units", None, f"'{key}' is needed by the game and missing")

        # effects
        for n, r in enumerate(S["Effects"], 1):
            c = lambda k: self.cell("Effects", n, r, k)
            self.enum("Effects", n, c(1), "EffectType", "Type")
            self.enum("Effects", n, c(2), "MoveType", "EffectMoveType")
            self.enum("Effects", n, c(3), "AppearPlace", "EffectAppearPlace")
            self.enum("Effects", n, c(4), "AppearPlace", "EffectMovePlace")
            self.enum("Effects", n, c(5), "Destroy", "EffectDestroyType")
            self.enum("Effects", n, c(6), "Execute", "EffectExecuteType")
            self.attributes("Effects", n, c(7), units, effects)
            self.pair_map("Effects", n, c(8), "Stats", "StatType", "float")
            if c(9) and c(9) not in abilities:
                self.err("Effects", n, f"ability '{c(9)}' does not exist")
        for key in CODE_IDS["effect"]:
            if key not in effects:
                self.err("Effects", None, f"'{key}' is needed by the game and missing")

        # abilities
        by_id = {}
        for n, r in enumerate(S["Abilities"], 1):
            c = lambda k: self.cell("Abilities", n, r, k)
            by_id.setdefault(r[0], r)
            self.enum("Abilities", n, c(2), "AbilityFilter", "Filter")
            self.enum_list("Abilities", n, c(3), "Requirement", "Requirements")
            self.int_("Abilities", n, c(5), "Level")
            self.int_("Abilities", n, c(6), "Priority")
            apply = self.enum("Abilities", n, c(7), "Apply", "Applyed")
            self.float_("Abilities", n, c(8), "CastTime")
            self.float_("Abilities", n, c(9), "UseTime")
            self.int_("Abilities", n, c(10), "CoolDown")
            self.attributes("Abilities", n, c(11), units, effects)
            self.pair_map("Abilities", n, c(12), "Stats", "StatType", "float")
            for k, what in ((13, "UseEffect"), (14, "LearnEffect")):
                if c(k) and c(k) not in effects:
                    self.err("Abilities", n, f"{what} '{c(k)}' does not exist")
            if apply not in ("OnInitialize",) and not c(13):
                self.err("Abilities", n, f"an {apply} ability without a UseEffect does nothing")
            if not c(13) and not c(12) and not c(14):
                self.err("Abilities", n, "neither an effect nor stats")
        for key in CODE_IDS["ability"]:
            if key not in abilities:
                self.err("Abilities", None, f"'{key}' is needed by the game and missing")
        ability_families = {}
        for r in S["Abilities"]:
            ability_families.setdefault(r[1] or r[0], []).append(r)
        for parent, rows in ability_families.items():
            levels = [int(r[5]) for r in rows if INT_RE.match(r[5])]
            if len(set(levels)) != len(levels):
                self.err("Abilities", None, f"family '{parent}' has two rows of one level")

        # drops
        for n, r in enumerate(S["ItemsDrop"], 1):
            t = self.enum("ItemsDrop", n, r[2], "DropType", "Type")
            self.float_("ItemsDrop", n, r[3], "Chance")
            if self.int_("ItemsDrop", n, r[4], "MaxCount") < 1:
                self.err("ItemsDrop", n, "MaxCount must be at least 1")
            if r[5] and r[5] not in effects:
                self.err("ItemsDrop", n, f"effect '{r[5]}' does not exist")
            self.flag("ItemsDrop", n, r[6], "InProgress")
            if t == "Item" and r[0] not in items:
                self.err("ItemsDrop", n, f"item drop '{r[0]}' is not an item")
        for key in CODE_IDS["drop"]:
            if key not in drops:
                self.err("ItemsDrop", None, f"'{key}' is needed by the game and missing")

        # settings
        if not S["Settings"]:
            self.err("Settings", None, "the sheet needs one row")
        for n, r in enumerate(S["Settings"], 1):
            self.int_("Settings", n, r[1], "AccountVersion")
            for k in list(range(2, 4)) + list(range(5, 13)):
                self.float_("Settings", n, r[k], f"column {k}")
            self.int_("Settings", n, r[4], "StartMoney")
            for k in range(13, 19):
                self.float_("Settings", n, r[k], f"column {k}")
            if n == 1:
                if FLOAT_RE.match(r[2]) and float(r[2]) != 1:
                    self.err("Settings", n, "GravityScale should be 1")
                if INT_RE.match(r[17]) and int(r[17]) <= 0:
                    self.err("Settings", n, "ResurrectCost must be above 0")
                if INT_RE.match(r[18]) and int(r[18]) <= 0:
                    self.err("Settings", n, "CrystalGoldExchangeCost must be above 0")

        # stages
        stage_number = {}
        usual_numbers = []
        for n, r in enumerate(S["Stages"], 1):
            num = self.int_("Stages", n, r[1], "Number")
            t = self.enum("Stages", n, r[2], "StageType", "Type")
            active = self.flag("Stages", n, r[3], "Status")
            stage_number[r[0]] = (t, num, active)
            if t == "Usual":
                usual_numbers.append(num)
            for i in self.id_list(r[4]):
                if i not in items:
                    self.err("Stages", n, f"drop item '{i}' is not an item")
                elif i not in drops:
                    self.err("Stages", n, f"item '{i}' has no drop row")
            for d in self.id_list(r[5]):
                if d not in drops:
                    self.err("Stages", n, f"drop '{d}' does not exist")
            if r[6] not in units:
                self.err("Stages", n, f"player unit '{r[6]}' does not exist")
        if S["Stages"] and stage_number.get(S["Stages"][-1][0], ("", 0, 0))[0] != "Usual":
            self.err("Stages", None, "the last row should be a usual stage: lookups past the end fall back to it")
        usual_count = max(usual_numbers) + 1 if usual_numbers else 0

        # levels
        levels = {}
        for n, r in enumerate(S["StageLevels"], 1):
            c = lambda k: self.cell("StageLevels", n, r, k)
            cat = self.enum("StageLevels", n, c(1), "LevelCategory", "Category")
            self.enum("StageLevels", n, c(2), "LevelType", "Type")
            self.enum_list("StageLevels", n, c(3), "Marker", "Markers")
            if c(4) not in stage_number:
                self.err("StageLevels", n, f"stage '{c(4)}' does not exist")
            num = self.int_("StageLevels", n, c(5), "Number")
            self.int_("StageLevels", n, c(6), "FilterNumber")
            wave = self.int_("StageLevels", n, c(7), "WaveNumber")
            if not re.match(r"^[A-Za-z0-9_-]+$", c(8)):
                self.err("StageLevels", n, f"scene name '{c(8)}' is not a plain name")
            spawns = {}
            for k in (9, 10):
                for u, ch in self.pair_map("StageLevels", n, c(k), "spawns"):
                    if u not in units:
                        self.err("StageLevels", n, f"unit '{u}' does not exist")
                    spawns.setdefault(u, int(ch) if INT_RE.match(ch) else 0)
            self.int_("StageLevels", n, c(11), "SpawnBossPeriod")
            self.int_("StageLevels", n, c(12), "SpawnBossCount")
            self.float_("StageLevels", n, c(13), "SpawnDelay")
            self.int_("StageLevels", n, c(14), "Max")
            for u, amount in self.pair_map("StageLevels", n, c(15), "Goal"):
                if INT_RE.match(amount) and int(amount) > 0 and spawns.get(u, 0) <= 0:
                    self.err("StageLevels", n, f"goal '{u}' is never spawned by this wave")
            for k, what in ((16, "DamageMultiplier"), (17, "HealthMultiplier")):
                if len(r) <= k or c(k) == "":
                    self.err("StageLevels", n, f"{what} missing")
                elif self.float_("StageLevels", n, c(k), what) <= 0:
                    self.err("StageLevels", n, f"{what} must be above 0")
            for k in (18, 19):
                for e in self.id_list(c(k)):
                    if e not in effects:
                        self.err("StageLevels", n, f"effect '{e}' does not exist")
            if wave == 0 and cat == "Wave":
                self.err("StageLevels", n, "an entry row (wave 0) must be Original or Extra")
            if wave > 0 and cat != "Wave":
                self.err("StageLevels", n, "later waves must be of category Wave, or the stage's level count grows")
            levels.setdefault((c(4), num), []).append(wave)
        for (stage, num), waves in levels.items():
            if 0 not in waves:
                self.err("StageLevels", None, f"level {num} of '{stage}' has no wave 0 row")
            if sorted(waves) != list(range(len(waves))):
                self.err("StageLevels", None, f"level {num} of '{stage}' has waves {sorted(waves)}")
        for stage, (t, num, active) in stage_number.items():
            nums = sorted(k for (s, k) in levels if s == stage)
            if active and nums != list(range(len(nums))):
                self.err("StageLevels", None, f"levels of '{stage}' are not numbered 0 to {len(nums) - 1}")
            if active and not nums:
                self.err("StageLevels", None, f"active stage '{stage}' has no levels")

        for n, r in enumerate(S["StageLevelCheckpoint"], 1):
            lvl = self.int_("StageLevelCheckpoint", n, r[1], "Level")
            if (r[0], lvl) not in levels:
                self.err("StageLevelCheckpoint", n, f"level {lvl} of '{r[0]}' does not exist")
            self.pair_map("StageLevelCheckpoint", n, r[2], "Cost", "Currency")
        for n, r in enumerate(S["StageReward"], 1):
            if r[0] not in stage_number:
                self.err("StageReward", n, f"stage '{r[0]}' does not exist")
            for v in r[1:]:
                self.int_("StageReward", n, v, "reward")
            count = len([1 for (s, k) in levels if s == r[0]])
            if len(r) - 1 < count:
                self.err("StageReward", n, f"{len(r) - 1} rewards for {count} levels")
        for n, r in enumerate(S["StageLevelsExperience"], 1):
            if r[0] not in stage_number:
                self.err("StageLevelsExperience", n, f"stage '{r[0]}' does not exist")
            vals = [self.int_("StageLevelsExperience", n, v, "threshold") for v in r[1:] if v != ""]
            if vals != sorted(vals) or len(set(vals)) != len(vals):
                self.err("StageLevelsExperience", n, "thresholds must rise")

        # experience
        for sheet, col in (("ExperienceLevel", 1), ("StageExperience", 0)):
            for n, r in enumerate(S[sheet], 1):
                for k in range(len(r)):
                    v = self.int_(sheet, n, r[k], "value")
                    if k == col and v <= 0:
                        self.err(sheet, n, "experience must be above 0")
        if len(S["StageExperience"]) < usual_count:
            self.err("StageExperience", None, f"{len(S['StageExperience'])} rows for {usual_count} usual stages")

        # talents
        for sheet in ("Talents", "ExtraTalents"):
            for n, r in enumerate(S[sheet], 1):
                self.enum(sheet, n, r[1], "ItemRarity", "Rarity")
                t = self.enum(sheet, n, r[2], "TalentType", "Type")
                self.enum(sheet, n, r[3], "StatType", "Stat")
                if t == "StatIncrease" and r[3] == "None":
                    self.err(sheet, n, "a stat talent needs a stat")
        types = [r[2] for r in S["Talents"]]
        for t in ("Glory", "TimeReward"):
            if t not in types:
                self.err("Talents", None, f"no {t} talent")
        if not S["TalentsLevel"]:
            self.err("TalentsLevel", None, "the sheet needs rows")
        for n, r in enumerate(S["TalentsLevel"], 1):
            self.int_("TalentsLevel", n, r[0], "MinimumLevel")
        for n, r in enumerate(S["TalentTimeReward"], 1):
            self.int_("TalentTimeReward", n, r[0], "Gold")
            self.int_("TalentTimeReward", n, r[1], "Cards")
            for k in range(2, 6):
                v = self.float_("TalentTimeReward", n, r[k], "chance")
                if not 0 <= v <= 1:
                    self.err("TalentTimeReward", n, "chances go from 0 to 1")

        # chests
        for n, r in enumerate(S["Chest"], 1):
            if r[0] not in stage_number:
                self.err("Chest", n, f"stage '{r[0]}' does not exist")
            self.enum("Chest", n, r[1], "ChestRarity", "Rarity", ignore_case=True)
            slots = self.int_("Chest", n, r[2], "CardSlots")
            for k in range(3, 6):
                self.int_("Chest", n, r[k], "Garant")
            chances = []
            for k in range(6, 10):
                chances.append([self.float_("Chest", n, v, "chance") for v in r[k].split("#")])
            gmin, gmax = self.int_("Chest", n, r[10], "GoldMin"), self.int_("Chest", n, r[11], "GoldMax")
            if gmax < gmin:
                self.err("Chest", n, "GoldMax below GoldMin")
            for k in range(12, 16):
                for v in r[k].split("#"):
                    self.int_("Chest", n, v, "cards")
            for k in range(16, 22):
                self.int_("Chest", n, r[k], "description")
            for i in range(min(slots, 5)):
                total = sum(ch[i] if i < len(ch) else 0 for ch in chances)
                if abs(total - 100) > 1e-6:
                    self.err("Chest", n, f"draw {i} chances add up to {total}, not 100")
        chest_keys = {(r[0], r[1].lower()) for r in S["Chest"]}
        for stage, (t, num, active) in stage_number.items():
            if t == "Usual":
                for rar in ("usual", "rare"):
                    if (stage, rar) not in chest_keys:
                        self.err("Chest", None, f"no {rar} chest for '{stage}'")

        # rewards
        for n, r in enumerate(S["RewardProgress"], 1):
            if r[0] not in stage_number:
                self.err("RewardProgress", n, f"stage '{r[0]}' does not exist")
            lvl = self.int_("RewardProgress", n, r[1], "StageLevel")
            if (r[0], lvl) not in levels:
                self.err("RewardProgress", n, f"level {lvl} of '{r[0]}' does not exist")
            self.pair_map("RewardProgress", n, r[2], "Currency", "Currency")
            self.items_cell("RewardProgress", n, r[3], items)
            if r[4] != "":
                self.int_("RewardProgress", n, r[4], "Energy")
        for n, r in enumerate(S["RewardLevelUp"], 1):
            self.int_("RewardLevelUp", n, r[0], "Level")
            self.pair_map("RewardLevelUp", n, r[1], "Currency", "Currency")
        for n, r in enumerate(S["RewardDaily"], 1):
            for k in (0, 6):
                self.items_cell("RewardDaily", n, r[k], items)
            for k in (1, 7):
                self.pair_map("RewardDaily", n, r[k], "Currency", "Currency")
            for k in (2, 8):
                self.pair_map("RewardDaily", n, r[k], "Features", "Feature")
            for k in (3, 9, 10):
                self.rarity_cell("RewardDaily", n, r[k])
            for k in (4, 11):
                if r[k] != "":
                    self.int_("RewardDaily", n, r[k], "Energy")
            for k in (5, 12):
                if r[k] and r[k] not in families:
                    self.err("RewardDaily", n, f"shop pack family '{r[k]}' does not exist")

        # fortune, booster, extra loot, statistic
        sectors = {}
        for n, r in enumerate(S["FortuneReward"], 1):
            t = self.enum("FortuneReward", n, r[1], "FortuneType", "Type")
            sectors[r[0]] = t
            for a in self.id_list(r[2], keep_empty=True):
                if a not in abilities:
                    self.err("FortuneReward", n, f"ability '{a}' does not exist")
            for v in r[3:]:
                self.int_("FortuneReward", n, v, "RewardByStage")
            if t in ("Gold", "Crystals") and len(r) - 3 < usual_count:
                self.err("FortuneReward", n, f"{len(r) - 3} amounts for {usual_count} usual stages")
            if t == "Ability" and not r[2]:
                self.err("FortuneReward", n, "an ability sector without abilities")
        if len(S["Fortune"]) < 3:
            self.err("Fortune", None, "the roulette needs three rows (lucky, ads, random)")
        for n, r in enumerate(S["Fortune"], 1):
            for s in self.id_list(r[1], keep_empty=True):
                if s not in sectors:
                    self.err("Fortune", n, f"sector '{s}' does not exist (the import stops)")
        if not S["Booster"]:
            self.err("Booster", None, "the booster window needs a row")
        for n, r in enumerate(S["Booster"], 1):
            for a in self.id_list(r[1], keep_empty=True):
                if a not in abilities:
                    self.err("Booster", n, f"ability '{a}' does not exist")
        loot_stages = set()
        for n, r in enumerate(S["GameEndExtraLoot"], 1):
            loot_stages.add(r[0])
            if r[0] not in stage_number:
                self.err("GameEndExtraLoot", n, f"stage '{r[0]}' does not exist")
            for k in range(1, 6):
                self.float_("GameEndExtraLoot", n, r[k], "chance")
            vals = [self.int_("GameEndExtraLoot", n, r[k], "amount") for k in range(6, 12)]
            if vals[1] <= vals[0]:
                self.err("GameEndExtraLoot", n, "GoldMaxAmount must be above GoldMinAmount (the maximum is never drawn)")
        for n, r in enumerate(S["StageLevels"], 1):
            if "ExtraLoot" in r[3].split("#") and r[4] not in loot_stages:
                self.err("StageLevels", n, f"extra loot asked but '{r[4]}' has no GameEndExtraLoot row")
        if not S["PlayerStatistic"]:
            self.err("PlayerStatistic", None, "the sheet needs rows")
        for n, r in enumerate(S["PlayerStatistic"], 1):
            self.int_("PlayerStatistic", n, r[0], "Value")

        # shop packs
        tiers = {}
        for n, r in enumerate(S["ShopPack"], 1):
            c = lambda k: self.cell("ShopPack", n, r, k)
            st = self.int_("ShopPack", n, c(1), "Stage")
            tiers.setdefault(c(2), []).append((n, st, r[0]))
            t = self.enum("ShopPack", n, c(5), "PackType", "Type")
            self.enum("ShopPack", n, c(6), "PackCategory", "Category")
            self.enum("ShopPack", n, c(7), "ItemRarity", "Rarity", ignore_case=True)
            self.items_cell("ShopPack", n, c(8), items)
            for k in (9, 12, 14):
                self.pair_map("ShopPack", n, c(k), "currency", "Currency")
            self.pair_map("ShopPack", n, c(10), "Features", "Feature")
            self.rarity_cell("ShopPack", n, c(11))
            self.flag("ShopPack", n, c(13), "NoAds", empty_ok=True)
            self.float_("ShopPack", n, c(15), "CostPercent")
            real = self.float_("ShopPack", n, c(16), "IsReal")
            self.int_("ShopPack", n, c(17), "Timer")
            if real > 0 and not (c(3) and c(4)):
                self.err("ShopPack", n, "a real-money pack needs both store product ids")
            if t == "Subscription" and (not INT_RE.match(c(17)) or int(c(17)) <= 0):
                self.err("ShopPack", n, "a subscription needs a Timer")
            if t == "Chest" and not c(14):
                self.err("ShopPack", n, "a chest pack needs a crystal price")
        for fam, rows in tiers.items():
            stages_ = [s for _, s, _ in rows]
            if stages_ != sorted(stages_) or len(set(stages_)) != len(stages_):
                self.err("ShopPack", rows[0][0], f"tiers of '{fam}' are not in rising Stage order")
            if rows[0][2] != fam:
                self.err("ShopPack", rows[0][0], f"the lowest tier of '{fam}' should have the id '{fam}'")
            if min(stages_) != 0:
                self.err("ShopPack", rows[0][0], f"'{fam}' has no tier for stage 0")
        prods = [r[3] for r in S["ShopPack"] if r[3]]
        if len(prods) != len(set(prods)):
            self.err("ShopPack", None, "a store product id is used twice")
        for key in CODE_IDS["pack"]:
            if key not in packs:
                self.err("ShopPack", None, f"'{key}' is needed by the game and missing")
        for rar in ("Usual", "Rare"):
            if not any(r[5] == "Chest" and (r[7].lower() == "usual") == (rar == "Usual") for r in S["ShopPack"]):
                self.err("ShopPack", None, f"no {rar} chest pack")

        self.localization(items, talents, stage_number, packs, families, S)
        return self.problems

    def attributes(self, sheet, n, value, units, effects):
        for key, val in self.pair_map(sheet, n, value, "Attributes", "AttributeType", None):
            k = [a for a in ENUMS["AttributeType"] if a.lower() == key.lower()]
            if not k:
                continue
            if k[0] in TEXT_ATTRIBUTES:
                if k[0] in ("Effect", "Effect2") and val not in effects:
                    self.err(sheet, n, f"{k[0]} '{val}' does not exist")
                if k[0] == "Unit" and val not in units:
                    self.err(sheet, n, f"unit '{val}' does not exist")
                if k[0] == "StatType" and val not in ENUMS["StatType"]:
                    self.err(sheet, n, f"stat '{val}' does not exist (the name is case-sensitive here)")
            else:
                self.float_(sheet, n, val, k[0])

    def items_cell(self, sheet, n, value, items):
        for i, _ in self.pair_map(sheet, n, value, "Items"):
            if i not in items:
                self.err(sheet, n, f"item '{i}' does not exist")

    def rarity_cell(self, sheet, n, value):
        if value == "":
            return
        for piece in value.split("#"):
            if ":" not in piece:
                self.err(sheet, n, f"rarity list: '{piece}' has no ':'")
                continue
            self.enum(sheet, n, piece.split(":")[0], "ItemRarity", "rarity", ignore_case=True)
            self.int_(sheet, n, piece.split(":")[1], "rarity amount")

    def localization(self, items, talents, stage_number, packs, families, S):
        keys = {}
        for n, r in enumerate(S["Localization"], 1):
            k = r[0].lower()
            if k in keys:
                self.err("Localization", n, f"key '{r[0]}' given twice; only the first is found")
                continue
            keys[k] = r
            if r[0] == "":
                self.err("Localization", n, "empty key")
            if len(r) == 3:
                ph = [set(re.findall(r"\{\d+\}", t)) for t in r[1:]]
                if ph[0] != ph[1]:
                    self.err("Localization", n, f"'{r[0]}' places {sorted(ph[0])} in English and {sorted(ph[1])} in Russian")
                if r[1].strip() == "" or r[2].strip() == "":
                    self.err("Localization", n, f"'{r[0]}' has an empty text")
        need = lambda k, why: (k.lower() in keys) or self.err("Localization", None, f"no text for '{k}' ({why})")
        for k in CODE_KEYS:
            need(k, "named by the game")
        for kind in ("ItemRarity", "StatType", "ClassType", "Feature"):
            for k in ENUMS[kind]:
                need(k, kind + " name")
        for k in ["None", "Armor", "Weapon", "Implant", "Pet", "Unknown", "Close"]:
            need(k, "item type name")
        for i in items | talents:
            need(i, "name")
            need(i + "_description", "description")
        for stage, (t, num, active) in stage_number.items():
            if t == "Usual":
                need(f"stage_{num}", "stage title")
                need(f"stage_{num}_description", "stage description")
        for p in packs | families:
            need(p, "shop pack name")
        for r in S["Abilities"]:
            if r[2] in ("PlayerUpgrade", "AngelAbilities") or r[0] in CODE_IDS["ability"]:
                parent = r[1] or r[0]
                if r[0].lower() not in keys and parent.lower() not in keys:
                    self.err("Localization", None, f"ability '{r[0]}' has no name")
                if (r[0] + "_description").lower() not in keys and (parent + "_description").lower() not in keys:
                    self.err("Localization", None, f"ability '{r[0]}' has no description")


WEAPON_FLOATS = {7: "Range", 9: "ShotTime", 10: "ShotCooldown", 15: "AmmoRadius", 16: "AmmoRadiusMultiplier",
                 20: "AmmoOffset", 21: "AmmoSpeed", 22: "AmmoPushPower"}


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    content = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(here), "content")
    problems = Checker(content).run()
    for p in problems:
        print(p)
    if problems:
        print(f"{len(problems)} problem(s)")
        return 1
    print("ok")
    return 0


if __name__ == "__main__":
    sys.exit(main())
