/*
 * Plants a saved run in the preferences, or none, then has the started app look for it and checks
 * where the game goes from there. Each test calls Offer, which hands InitializeSaveGame two
 * callbacks that count their calls: _done rises when the run is continued, _inter when the game
 * goes on without one. Where a confirm window opens, the test taps its button through the rig
 * before reading the counters. A run has two copies, in the runtime storage and in the
 * preferences, and SaveRun leaves just the second.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Flow;

/// <summary>The offer to continue a run that a killed process left in the preferences.</summary>
public sealed class ContinueRunTests : IDisposable
{
    private readonly StartupRig _rig = new StartupRig().Started();
    private int _done;
    private int _inter;

    private void Offer() => _rig.App.InitializeSaveGame(() => _done++, () => _inter++);

    private static void SaveRun(int level = 2, int health = 80)
    {
        var run = new Dto.GameData("stage_0", level, 11);
        run.SetHealth(health);
        run.SetStartLevel();
        run.Save();
        // As after a restart: only the preference is left.
        GameContext.Current.Services!.RuntimeStorage.Remove(Dto.GameData.StorageKey);
    }

    /// <summary>
    /// Looked up anew at each use, so null means that no such window stands at that moment.
    /// </summary>
    private WindowConfirm? Confirm => WindowManager.Instance!.Get<WindowConfirm>();

    [Fact]
    public void WithoutASavedRun_GoesOnAtOnce_AndShowsNothing()
    {
        Offer();

        // The callback has run before Offer returns, as no step of the game lies between.
        Assert.Equal((0, 1), (_done, _inter));
        Assert.Null(Confirm);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void ARunThatIsOver_IsDropped_WithoutAsking(int health)
    {
        // A dead run is never mirrored; one written before its death was.
        PlayerPrefsHelper.Save(PlayerPrefsType.GameData, RunWith(health));

        Offer();

        Assert.Equal((0, 1), (_done, _inter));
        Assert.Null(Confirm);
        Assert.False(PlayerPrefsHelper.IsExist(PlayerPrefsType.GameData));
        Assert.Contains(_rig.T.Log.Infos, i => i == "Loaded game is over");
    }

    [Fact]
    public void Declining_RemovesBothCopies_AndGoesOn()
    {
        SaveRun();
        Offer();
        Assert.NotNull(Confirm);

        // Nothing is counted until the player answers; the refusal then ends in the same callback
        // as having no run.
        _rig.Tap(Confirm!.FindButton("Cancel"));

        Assert.Equal((0, 1), (_done, _inter));
        Assert.False(PlayerPrefsHelper.IsExist(PlayerPrefsType.GameData));
        Assert.Null(Dto.GameData.Get());
    }

    [Fact]
    public void Accepting_LoadsTheRunsLevel_AsItWasSaved()
    {
        SaveRun(level: 2, health: 80);
        Offer();

        _rig.Tap(Confirm!.FindButton("Ok"));

        Assert.Equal((1, 0), (_done, _inter));
        var run = Dto.GameData.Get()!;
        Assert.Equal((2, 80), (run.StageLevel, run.Health));
        // Expected before the wait, since the error is logged while the level loads.
        _rig.T.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        _rig.T.RunUntil(() => _rig.CurrentScene == "stage_0_2", "the saved level's scene", 300);
    }

    [Fact]
    public void ADamagedSavedRun_IsDropped_AndTheGameGoesOn()
    {
        // The text is not valid JSON, so reading it fails; the failure must end in the _inter
        // callback and remove the entry, or the next start would meet it again.
        _rig.Runtime.Preferences.SetString(nameof(PlayerPrefsType.GameData), "{ not a run");
        _rig.T.Log.ExpectError("Error on load, load main");
        _rig.T.Log.ExpectError("Continuing a saved run");

        Offer();

        Assert.Equal((0, 1), (_done, _inter));
        Assert.False(PlayerPrefsHelper.IsExist(PlayerPrefsType.GameData));
    }

    private static Dto.GameData RunWith(int health)
    {
        var run = new Dto.GameData("stage_0", 2, 11);
        run.SetHealth(health);
        return run;
    }

    public void Dispose() => _rig.Dispose();
}
