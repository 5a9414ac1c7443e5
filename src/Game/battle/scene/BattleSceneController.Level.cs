/*
 * Handles what a level gives: drops, experience, gold and the win itself. Dying enemies leave
 * drops through CreateFieldItem, and Collect applies each one when it reaches the player. When the
 * spawner has completed its last wave, OnEndWave closes the fight and, in a KillAll game, calls
 * GameFinished, which sends the remaining drops to the player. DropLeft counts them out and then
 * lets PayLevel run. The GetReward goal in the saved run marks a payout still due, and
 * ReopenWonLevel relies on it when a won level is continued.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

public sealed partial class BattleSceneController
{
    public const string DropsFolder = DropTemplates.Folder;
    public const string CollectCoinsSound = "collect_coins";
    public const float DropFlySpeed = 8f;

    /// <summary>At most this many level-ups come from one experience pass.</summary>
    public const int MaxLevelUpPasses = 100;

    /// <summary>
    /// Drops of a won level that have yet to leave the field; it has meaning only while
    /// _payoutPending is set.
    /// </summary>
    private int _dropsOnTheWay;
    /// <summary>
    /// Set from the win until the last drop has left, so that the drops trigger PayLevel once.
    /// </summary>
    private bool _payoutPending;

    /// <summary>Adds bonus gold gathered in the level (the fortune effect's).</summary>
    public void AddGoldDrop(uint coins) => GoldDrop += coins;

    /// <summary>Puts a drop on the field at <paramref name="position"/>; a drop that flies at once goes to the player straight away.</summary>
    public BattleSceneUnitDrop? CreateFieldItem(Static.Drop drop, int amount, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(drop);
        var template = Runtime.Resources.Load<Prefab>(DropsFolder + drop.Model);
        if (template is null)
        {
            Log.Error($"Drop \"{drop.Id}\": no template \"{DropsFolder + drop.Model}\".");
            return null;
        }
        var go = Runtime.Instantiate(template, _itemContainer);
        go.Transform.Position = position;
        go.Transform.Rotation = Quaternion.Identity;
        var item = go.GetComponent<BattleSceneUnitDrop>();
        // The object already stands under the container, so a template without the component has
        // to be destroyed here or it would stay in the scene.
        if (item is null)
        {
            Log.Error($"Drop template \"{drop.Model}\" has no BattleSceneUnitDrop.");
            go.Destroy();
            return null;
        }
        // The subscription bonus rounds up: 3 items become 5, and 1 becomes 2.
        if (drop.Type == DropType.Item && IsSubscriptionActive())
            amount += (int)MathF.Ceiling(amount * 0.5f);
        item.Initialize(drop, amount);
        Drop.Add(item);
        // The count covers drops of any type, this one included: with a limit of 50, a gold drop
        // that makes 51 is hidden. It was added to the list first, and without settings there is
        // no limit.
        if (drop.Type == DropType.Gold && Drop.Count > (_settings?.MaxCoinsOnField ?? int.MaxValue))
            item.Hide();
        if (drop.InProgress && _player is { } player)
        {
            // Hooked up before the move starts, so the drop leaves the list however soon it
            // arrives.
            item.OnRemoved += d => Drop.Remove(d);
            item.Move(player, DropFlySpeed, d => Collect(d, item.Amount));
        }
        return item;
    }

    /// <summary>Removes goal <see cref="Dto.GameData.Goal.GetReward"/> from the run and saves it.</summary>
    public void CalculateFinishReward()
    {
        if (Dto.GameData.Get() is not { } data)
            return;
        data.RemoveGoal(Dto.GameData.Goal.GetReward);
        data.Save();
    }

    /// <summary>Closes a won level: progress, the drops flown to the player, then experience, gold and the finish reward. Runs once.</summary>
    public void GameFinished()
    {
        if (_state is BattleSceneStateType.Finished or BattleSceneStateType.EndGame)
            return;
        Services?.AdvertisementService.ShowBanner(false);
        // Set before the event goes out, so a listener that calls GameFinished again is stopped by
        // the check above.
        _state = BattleSceneStateType.Finished;
        EventManager.Instance?.Publish(new BattleSceneEndEvent(this));
        if (Stage is { } stage)
            App.Existing?.Player?.Progress.AddProgress(stage.Id, StageLevelNumber);
        if (Dto.GameData.Get() is { } data)
        {
            if (_player is not null)
                data.SetHealth((int)_player.GetStat(StatType.Health));
            // KillAll goes now, but GetReward stays until PayLevel is done, which marks the payout
            // as still due in the saved run.
            data.RemoveGoal(Dto.GameData.Goal.KillAll);
            data.SetCompleteLevel();
            data.Save();
        }
        // A copy, because drops may leave the Drop list while the loop below runs.
        var drops = Drop.Where(d => IsAlive(d)).ToList();
        if (drops.Count == 0)
        {
            PayLevel();
        }
        else
        {
            // The level pays once every drop sent has left the field, whichever order they arrive in.
            _payoutPending = true;
            // Set before any drop is sent or destroyed, since DropLeft may already be called
            // inside the loop.
            _dropsOnTheWay = drops.Count;
            for (var i = 0; i < drops.Count; i++)
            {
                var item = drops[i];
                var first = i == 0;
                // Drops already flying are counted too, though they are not sent a second time.
                item.OnRemoved += _ => DropLeft();
                if (_player is { } player && !item.IsFlying)
                {
                    item.Move(player, DropFlySpeed, d =>
                    {
                        if (first)
                            AudioManager.Instance?.PlayOneShot(CollectCoinsSound);
                        Collect(d, item.Amount);
                    });
                }
                else if (_player is null)
                {
                    // With no player to fly to, the drop is taken where it lies: its effect is
                    // skipped, but an item still goes into the run.
                    Collect(item.Data!, item.Amount);
                    item.GameObject.Destroy();
                }
            }
        }
        if (Stage is { } s)
        {
            var analytics = Services?.AnalyticsService;
            // The last part tells a win from a loss, as in "end_game_Usual_3_10_True"; EndGame
            // sends the same name with "False".
            analytics?.CustomEvent(string.Format(CultureInfo.InvariantCulture, "end_game_{0}_{1}_{2}_{3}", s.Type, s.Number, StageLevelNumber, "True"));
            analytics?.EndGame(LevelInfo(), true);
        }
    }

    /// <summary>
    /// A continued run whose level was already won: the fight stays over and the exit opens again. The
    /// win recorded the progress, paid and announced the level, so nothing of that happens again; only
    /// a payout the killed process never made (its goal still pending) is made now, once.
    /// </summary>
    private void ReopenWonLevel(Dto.GameData data)
    {
        if (_state is BattleSceneStateType.Finished or BattleSceneStateType.EndGame)
            return;
        _state = BattleSceneStateType.Finished;
        _player?.SetState(UnitStateType.IsInvincible, true, true);
        EventManager.Instance?.Publish(new BattleSceneEndEvent(this));
        if (!data.HasGoal(Dto.GameData.Goal.GetReward))
            return;
        if (Stage is { } stage)
            App.Existing?.Player?.Progress.AddProgress(stage.Id, StageLevelNumber);
        // No drops are flown here, and PayGold works from this controller's own GoldDrop, so bonus
        // gold gathered before the restart is not part of the sum.
        PayLevel();
    }

    /// <summary>
    /// With three drops the count goes 2, 1, 0 and the third call pays. Once OnDestroy has set
    /// Battle to null, drops torn down with the scene pay nothing.
    /// </summary>
    private void DropLeft()
    {
        if (!_payoutPending || Battle is null || --_dropsOnTheWay > 0)
            return;
        // Cleared before the list and the payout, so a removal they cause cannot pay again.
        _payoutPending = false;
        Drop.Clear();
        PayLevel();
    }

    /// <summary>
    /// The goal must go last: while it is stored, a continued run still makes the payout, whereas
    /// removing it first could lose the gold if the game closed in between.
    /// </summary>
    private void PayLevel()
    {
        RunExperience(atEnd: true);
        PayGold();
        CalculateFinishReward();
    }

    /// <summary>
    /// Only drops of type Item are stored in the run; for other types the effect is all that
    /// happens here.
    /// </summary>
    private void Collect(Static.Drop drop, int amount)
    {
        if (!string.IsNullOrEmpty(drop.Effect) && _player is { } player && EffectProvider.Instance.GetItem(drop.Effect) is { } effect)
            EffectsFactory?.InstantEffect(player, effect, player.Position, Vector3.Zero);
        if (drop.Type == DropType.Item && Dto.GameData.Get() is { } data)
        {
            data.AddDrop(drop.Id, amount);
            data.Save();
        }
    }

    private void PayGold()
    {
        if (Stage is null)
            return;
        var reward = StageProvider.Instance.GetReward(Stage.Id, StageLevelNumber);
        var extra = _player?.GetStat(StatType.ExtraCoins) ?? 0f;
        // A reward of 100 with 20 gathered and an ExtraCoins of 0.5 gives 1.5 * 120 = 180; a
        // subscription adds 90, for 270. Both casts cut off fractions.
        var gold = (uint)((extra + 1f) * (reward + GoldDrop));
        if (IsSubscriptionActive())
            gold += (uint)(gold * 0.5f);
        // From here GoldDrop holds the whole payout, no longer the bonus, so a second call would
        // count that payout as gathered gold and add to it.
        GoldDrop = gold;
        if (gold == 0)
            return;
        if (Dto.GameData.Get() is { } data)
        {
            data.AddGoldDrop(gold);
            data.Save();
        }
        if (App.Existing?.Player is { } profile)
        {
            profile.Wallet.AddLastAdded(ProfilerWalletCurrencyType.Gold, gold);
            profile.Wallet.Add(ProfilerWalletCurrencyType.Gold, gold);
        }
    }

    /// <summary>
    /// False as well when there is no game, no player or no such subscription, because the pattern
    /// does not match null.
    /// </summary>
    private static bool IsSubscriptionActive() =>
        App.Existing?.Player?.Shop.GetFirstSubscriptionByType(SubscriptionType.Subscription1) is { IsActive: true };

    /// <summary>
    /// The run's experience counted up to the level before this one (at the level start; nothing on
    /// level 0) or up to this one (at the level end), and the run levels it reaches.
    /// </summary>
    private void RunExperience(bool atEnd)
    {
        if (Dto.GameData.Get() is not { } data)
            return;
        if (!atEnd && data.StageLevel == 0)
            return;
        // On level 5 the start counts up to 4 and the end up to 5. Level 0 has nothing before it,
        // hence the return above.
        var counted = atEnd ? data.StageLevel : data.StageLevel - 1;
        var experience = StageLevelExperienceProvider.Instance;
        var needed = experience.CalculateNextLevelExp(data.Stage, data.Level);
        // Worked out anew from the stage, the level and the run level, not added to the stored
        // experience.
        var have = experience.CalculateCurrentLevelExp(data.Stage, counted, data.Level);
        data.SetExp(have);
        var bus = EventManager.Instance;
        bus?.Publish(new BattleSceneExpUpdateEvent(have, needed));
        if (experience.GetItemByStage(data.Stage) is { } row)
        {
            var passes = 0;
            // With 250 in hand and needs of 100 and then 120, the loop leaves 150, then 30, and
            // gives two levels.
            while (have >= needed)
            {
                // The length of the stage's table is the level cap; experience beyond it stays
                // unspent.
                if (data.Level >= row.StageLevelExp.Length)
                    break;
                // Stops a loop that a need of zero would otherwise keep alive. The check comes
                // before the level-up, so the 100th pass gives none and at most 99 levels are
                // gained.
                if (++passes >= MaxLevelUpPasses)
                {
                    Log.Info("Lvl up loop");
                    break;
                }
                var before = data.Level;
                data.SetLevel(data.Level + 1, true);
                have -= needed;
                data.SetExp(have);
                // This and the level before are locals of one pass, so each window reports its own
                // step even if it closes after later level-ups.
                var level = data.Level;
                Windows.ShowLevelUp(() =>
                {
                    // Fetched again when the window closes, as the run may have been cleared by
                    // then.
                    if (Dto.GameData.Get() is { } run)
                    {
                        run.RemoveGoal(Dto.GameData.Goal.LevelUp);
                        run.Save();
                    }
                    EventManager.Instance?.Publish(new BattleSceneLevelUpEvent(before, level));
                    App.Existing?.Save();
                }, _player, level, false);
                needed = experience.CalculateNextLevelExp(data.Stage, data.Level);
                bus?.Publish(new BattleSceneExpUpdateEvent(have, needed));
            }
        }
        data.Save();
        App.Existing?.Save();
    }

    /// <summary>Drops of an enemy about to die: every allowed drop the roll reaches, and at most one item.</summary>
    private void OnUnitPreDeath(BattleSceneUnitPreDeathEvent e)
    {
        if (e.Unit is not BattleSceneUnit { Data: { } data } unit || data.Type is UnitType.Player or UnitType.Pet || !data.Reward || Stage is not { } stage)
            return;
        var random = Battle?.Random ?? Runtime.Random;
        var drops = DropProvider.Instance;
        // One roll serves all drops that are not items: at 30, chances of 50 and 30 both drop and
        // 20 does not.
        var roll = random.Range(0f, 100f);
        foreach (var drop in drops.DropList)
            if (drop.Type != DropType.Item && Allows(stage, drop) && drop.Chance >= roll)
                CreateFieldItem(drop, random.Range(1, drop.MaxAmount), unit.Position);
        if (!drops.DropDictionary.TryGetValue(DropType.Item, out var items) || items.Count == 0)
            return;
        // Find below takes the first allowed item whose chance reaches the second roll, so without
        // the shuffle the table order would favour the same items.
        items.ShuffleList(random);
        var second = random.Range(0f, 100f);
        if (items.Find(d => Allows(stage, d) && d.Chance >= second) is { } card)
            CreateFieldItem(card, random.Range(1, card.MaxAmount), unit.Position);
    }

    private static bool Allows(Static.Stage stage, Static.Drop drop) => stage.DropItems.Contains(drop.Id) || stage.DropEtc.Contains(drop.Id);

    private void OnUnitDeath(BattleSceneUnitDeathEvent e)
    {
        if (e.Unit is not BattleSceneUnit { Data: { } data })
        {
            Log.Error("On Item Die Data wrong or player");
            return;
        }
        switch (data.Type)
        {
            case UnitType.Pet:
                return;
            case UnitType.Player:
                PlayerDeath();
                return;
            default:
                // Counts units that give no reward too, unlike the drops in OnUnitPreDeath.
                TotalKilled++;
                return;
        }
    }

    private void OnEndWave(BattleSceneEndWaveEvent e)
    {
        // Each step has its own try, so a failure in one is logged and cannot keep the level from
        // reaching GameFinished.
        try
        {
            if (_player is not null)
                ApplyEffects(e.Wave.ApplyEffectsEnd);
        }
        catch (Exception ex)
        {
            Log.Error($"On end wave error effects {Stage?.Id}:{Waves.Count}:{CurrentWaveIndex}:{ex.Message}");
        }
        // Earlier waves stop here, having only applied their end effects; the rest is for the end
        // of the last wave.
        if (_spawner is not { IsCompleted: true })
            return;
        try
        {
            AudioManager.Instance?.RemoveTrack(_zombiePresentAudio);
            // Cleared so that OnUnitSpawn does not start the removed track again.
            _zombiePresentAudio = null;
            EventManager.Instance?.Publish(new BattleSceneEnemyFinishedEvent());
        }
        catch (Exception ex)
        {
            Log.Error("On end wave error event " + _player + ":" + ex.Message);
        }
        try
        {
            _player?.SetState(UnitStateType.IsInvincible, true, true);
        }
        catch (Exception ex)
        {
            Log.Error("On end wave error player " + _player + ":" + ex.Message);
        }
        try
        {
            if (Dto.GameData.Get() is { } data)
            {
                data.RemoveGoal(Dto.GameData.Goal.KillAll);
                data.Save();
            }
            Services?.AdvertisementService.ShowBanner(false);
        }
        catch (Exception ex)
        {
            Log.Error("On end wave error gamedata " + ex.Message + ":" + _gameType);
        }
        // In other game types the last wave does not win the level; GameFinished has to be called
        // from elsewhere.
        if (_gameType == BattleSceneGameType.KillAll)
            GameFinished();
    }
}
