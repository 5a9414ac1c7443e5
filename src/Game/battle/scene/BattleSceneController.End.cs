/*
 * Carries a run from the player's death, the exit door or a surrender to its settlement. A death
 * waits in LateDeath, which either ends the run or offers one resurrection; the offer's answers
 * lead to Resurrected or EndGame. The door goes through the optional extra-loot and checkpoint
 * windows to LoadNextLevel, each step handing the next one on as a callback. The paths that end
 * the run meet in EndGame, which pays the profile, clears the run state and opens the result
 * window. EndGame reads _isLoose, so a caller that means a loss must set it first.
 */
using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

public sealed partial class BattleSceneController
{
    public const string InvulnerableAbility = "ability_unit_player_invulnerable_1";

    /// <summary>Game seconds between the player's death and the resurrection offer (or the end of the run).</summary>
    public const float LateDeathSeconds = 1f;

    /// <summary>
    /// The pending LateDeath call, kept so that a second death inside the delay replaces it instead
    /// of opening two offers.
    /// </summary>
    private DelayedCall? _lateDeath;

    /// <summary>The player's unit has died: the run counts as over until a resurrection; the offer follows 1 s later.</summary>
    public void PlayerDeath()
    {
        if (Dto.GameData.Get() is { } data)
        {
            // Saved before the delay starts, so the stored run already shows the death if the game
            // closes during that second.
            data.SetHealth(0);
            data.Save();
        }
        _lateDeath?.Cancel();
        _lateDeath = Invoke(LateDeath, LateDeathSeconds);
        if (Stage is { } stage)
            Services?.AnalyticsService.Death(stage, StageLevelNumber);
        EventManager.Instance?.Publish(new BattleScenePlayerDeadEvent(this));
    }

    private void LateDeath()
    {
        _lateDeath = null;
        var data = Dto.GameData.Get();
        // A run gets one resurrection: a death after it, or a death without run data, ends the run
        // as lost.
        if (data is null || data.Resurrected)
        {
            if (data is null)
                Log.Error("Game data not exist");
            _isLoose = true;
            EndGame(() => App.Existing?.MainScene(false));
            return;
        }
        // The resurrection is marked as used and saved before the window opens, so closing the
        // game during the offer does not bring a second one.
        data.SetResurrected(true);
        data.Save();
        var gold = Stage is null ? 0 : StageProvider.Instance.GetReward(Stage.Id, StageLevelNumber);
        var shown = Windows.ShowResurrect(Resurrected, Drop, gold, () =>
        {
            _isLoose = true;
            EndGame(GoHome);
        });
        // Without a window neither callback can come, so the player is revived directly instead of
        // staying dead.
        if (!shown)
            Resurrected();
    }

    /// <summary>A new player where the dead one fell, with full health and a moment of invulnerability.</summary>
    private void Resurrected()
    {
        var data = Dto.GameData.Get();
        var dead = _player;
        if (data is not null)
        {
            data.SetHealth((int)(dead?.GetStat(StatType.HealthMax) ?? data.Health));
            data.SetReCreatePlayer(true);
            data.Save();
        }
        // The maximum health above and the position here are read while the dead unit still
        // exists; it is destroyed next.
        var position = dead?.Transform.Position;
        if (dead is not null && IsAlive(dead))
            dead.GameObject.Destroy();
        // Cleared first, so a failed spawn leaves no reference to the destroyed unit.
        _player = null;
        try
        {
            _player = _spawner?.SpawnPlayer();
        }
        catch (InvalidOperationException ex)
        {
            // With no place for a new unit the run cannot go on, so it ends as a loss.
            Log.Error("The player cannot be placed again: " + ex.Message);
            _isLoose = true;
            EndGame(GoHome);
            return;
        }
        if (_player is null)
            return;
        if (position is { } p)
            _player.Transform.Position = p;
        if (AbilityProvider.Instance.GetItem(InvulnerableAbility) is { } ability && EffectProvider.Instance.GetItem(ability.UseEffect) is { } effect)
            EffectsFactory?.InstantEffect(_player, effect);
    }

    /// <summary>The player walked through the exit door: the extra-loot and checkpoint offers, then the next level.</summary>
    public void EnteredDoor()
    {
        // Set while the door's windows and the load are under way, so walking into the exit again
        // does not start a second chain. The failure callback in LoadNextLevel clears it.
        if (_isLoadNextLevel)
            return;
        var data = Dto.GameData.Get();
        if (data is null || _player is null)
        {
            Log.Info("fail");
            return;
        }
        if (_player.GetStat(StatType.Health) <= 0f || _player.GetState(UnitStateType.IsDead))
            return;
        // Set only after the checks above have passed, so a refused attempt does not block a later
        // one.
        _isLoadNextLevel = true;
        data.SetHealth((int)_player.GetStat(StatType.Health));
        data.Save();
        if (Stage is { Type: StageType.Usual } stage && Waves.Count > 0 && Waves[0].Markers.Contains(StageLevelMarkersType.ExtraLoot))
        {
            Windows.ShowExtraLoot(stage.Id, OfferCheckpoint);
            return;
        }
        OfferCheckpoint();
    }

    /// <summary>
    /// Goes straight on when the level has no checkpoint row or the stored checkpoint is at this
    /// level or beyond. With a checkpoint stored at 10, level 10 makes no offer, while level 20
    /// makes one if it has a row.
    /// </summary>
    private void OfferCheckpoint()
    {
        var stageId = Stage?.Id;
        var row = StageLevelCheckpointProvider.Instance.GetItemByStageLevel(stageId, StageLevelNumber);
        var stored = CheckpointHelper.LoadAndSelect(stageId);
        if (row is null || stageId is null || (stored is not null && stored.StageLevel >= StageLevelNumber))
        {
            LoadNextLevel();
            return;
        }
        // The number for display counts from 1: a first wave with FilterNumber 9 shows 10. A level
        // without waves shows its raw number.
        var shown = Waves.Count > 0 ? Waves[0].FilterNumber + 1 : StageLevelNumber;
        if (!Windows.ShowCheckpointPurchase(row, stageId, StageLevelNumber, shown, LoadNextLevel))
            LoadNextLevel();
    }

    private void LoadNextLevel()
    {
        var app = App.Existing;
        if (app is null)
            return;
        app.EndBattleScene(() =>
        {
            // The level stays playable and the door can be taken again.
            _isLoadNextLevel = false;
            Log.Error("load error");
            TimeManager.Instance?.SetPause(false);
        }, over =>
        {
            TimeManager.Instance?.SetPause(false);
            if (!over)
            {
                Log.Info("load ok");
                return;
            }
            // Here the run is over rather than moved to another level. _isLoose is left as it was,
            // so a run not marked lost goes on to RecordProgress.
            EndGame(() =>
            {
                GoHome();
                Log.Info("Go main");
            });
        });
    }

    /// <summary>The player gives up through the pause window; leaving a won level is not a loss.</summary>
    public void ExitGame()
    {
        _isLoose = _state != BattleSceneStateType.Finished;
        if (Stage is { } stage)
            Services?.AnalyticsService.ExitGame(stage, StageLevelNumber, _player is null || _player.GetState(UnitStateType.IsDead));
        EndGame(GoHome);
    }

    /// <summary>Ends the run at once with an end action that does nothing (the developer key).</summary>
    public void TempEndGame() => EndGame(() => { });

    /// <summary>Ends the run: experience, cards and stage progress go to the profile, the run state goes, and the result window (after the tutorial) runs <paramref name="onEnd"/> when it closes.</summary>
    public void EndGame(Action? onEnd)
    {
        // A second call does nothing at all, so its onEnd is not run either.
        if (_state == BattleSceneStateType.EndGame)
            return;
        Services?.AdvertisementService.ShowBanner(false);
        var stage = Stage;
        // Only a loss is reported here; a won level was reported by GameFinished.
        if (_isLoose && stage is not null)
        {
            var analytics = Services?.AnalyticsService;
            analytics?.CustomEvent(string.Format(CultureInfo.InvariantCulture, "end_game_{0}_{1}_{2}_{3}", stage.Type, stage.Number, StageLevelNumber, "False"));
            analytics?.EndGame(LevelInfo(), false);
        }
        _state = BattleSceneStateType.EndGame;
        // Read before the event below goes out, so its listeners cannot change the answer.
        var tutorialDone = GameContext.Of(Runtime).Tutorial.IsStepComplete(TutorialStepType.TutorialScene);
        if (stage is not null)
            EventManager.Instance?.Publish(new BattleSceneCompleteStageLevelEvent(stage, StageLevelNumber));
        var data = Dto.GameData.Get();
        var profile = App.Existing?.Player;
        var cards = new Dictionary<Static.Item, int>();
        if (data is not null)
            foreach (var (id, count) in data.ItemDrop)
                if (ItemHelper.GetItem(id) is { } item)
                    cards[item] = count;
        var exp = 0;
        var levelBefore = profile?.Level ?? 0;
        var bestBefore = 0;
        if (stage is not null && profile is not null)
        {
            var baseExp = stage.Type == StageType.Usual ? ExperienceHelper.GetStageExp(stage.Number) : 0;
            // Base 100 with an ExperiencePercent of 0.25 gives 125; an active subscription adds
            // half, cut to 62, for 187. Stages that are not Usual start from 0.
            exp = (int)MathF.Round(baseExp * (1f + profile.StatsController.GetStatValue(StatType.ExperiencePercent)), MidpointRounding.ToEven);
            if (IsSubscriptionActive())
                exp += (int)(exp * 0.5f);
            // Kept from before RecordProgress, to be compared below with LastStageLevelCompleted:
            // 12 before and 15 after counts as a new best.
            bestBefore = profile.Progress.GetProgress(stage.Id)?.LastPrevStageLevelCompleted ?? 0;
            if (!_isLoose)
                RecordProgress(profile, stage, data);
            profile.AddExperience(exp);
            foreach (var (item, count) in cards)
                profile.Inventory.GetItemById(item.Id)?.AddCards(count);
        }
        // Taken out of the run before ClearGameData, as the result window still needs both.
        var isLast = data?.IsLast ?? false;
        var gold = data?.GoldDrop ?? 0;
        App.Existing?.ClearGameData();
        if (!tutorialDone || stage is null)
        {
            onEnd?.Invoke();
            return;
        }
        // CurrentWaveIndex counts from 1, so wave 3 is Waves[2]; a number outside the list gives
        // null.
        var wave = CurrentWaveIndex - 1 >= 0 && CurrentWaveIndex - 1 < Waves.Count ? Waves[CurrentWaveIndex - 1] : null;
        var best = profile?.Progress.GetProgress(stage.Id) is { } entry && bestBefore < entry.LastStageLevelCompleted;
        if (!Windows.ShowResult(stage, wave, isLast, cards, gold, exp, levelBefore + 1, best, onEnd))
            onEnd?.Invoke();
    }

    /// <summary>
    /// After the last level, or when this stage lies beyond the last opened one, the next stage is
    /// opened at level 0, if there is one, and this stage's level is not written here. Otherwise
    /// the level reached is recorded.
    /// </summary>
    private void RecordProgress(Core.Player profile, Static.Stage stage, Dto.GameData? data)
    {
        var progress = profile.Progress;
        if ((data?.IsLast ?? false) || progress.GetLastOpenedStageNumber(stage.Type) < stage.Number)
        {
            var next = StageProvider.Instance.GetItem(stage.Type, stage.Number + 1);
            if (next is not null)
                progress.AddProgress(next.Id, 0);
            return;
        }
        progress.AddProgress(stage.Id, StageLevelNumber);
    }

    private static void GoHome()
    {
        var app = App.Existing;
        app?.ClearGameData();
        app?.MainScene(false);
    }
}
