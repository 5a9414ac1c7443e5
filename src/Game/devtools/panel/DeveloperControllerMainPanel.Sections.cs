/*
 * Fills the developer panel: Sections pairs a label with a function that builds the controls of
 * one column, and the handlers below do the work of the buttons in it. A column mixes buttons made
 * on the spot with input fields, drop-downs and toggles held as fields of the class, so a handler
 * can read at the press what was typed or chosen. Handlers then act on the running game through
 * App, the providers, the shared settings or the objects of the scene. When a player, service or
 * row they need is not there, they return without a message, while text that fails to parse is
 * logged. Some end by loading a scene, which comes after their changes to the profile or the
 * preferences.
 */
using System.Globalization;
using System.Text;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

public sealed partial class DeveloperControllerMainPanel
{
    /// <summary>
    /// Immortal() uses this one id to find the live effect and to apply it, so a second press can
    /// undo the first.
    /// </summary>
    public const string ImmortalEffectId = "effect_unit_immortal";
    public const string HeartDropId = "item_health_heart";
    public const string NotificationTitle = "asdas";
    public const string NotificationText = "Now";
    /// <summary>
    /// The drag SwitchDrag() sets when the current drag is zero or less.
    /// </summary>
    public const float DragOn = 0.3f;

    /// <summary>The fifteen sections in the root column's order, each making its column's controls anew.</summary>
    private IEnumerable<(string Label, Func<List<DeveloperControlPanelItem>> Open)> Sections()
    {
        // An iterator's body runs only once it is enumerated, so _controller must be set by then,
        // not merely by the call of Sections(). The lambdas below capture this local and go on
        // using the same controller.
        var c = _controller!;
        yield return ("Daily", () =>
        [
            c.AddButton(_ => DailyRewards(almostAll: false), "Get daily Reward"),
            c.AddButton(_ => DailyRewards(almostAll: true), "Get almost all daily Rewards"),
        ]);
        // The actions call Player() at the press, not when the column is built, so they follow
        // whichever player is current; with none, "?." turns the press into nothing. The
        // playerLayer field is not made here but placed again, so its text lasts from one opening
        // to the next.
        yield return ("Field", () =>
        [
            c.AddButton(_ => ShowAbilities(), "Abilities"),
            playerLayer,
            c.AddButton(_ => SetPlayerLayer(), "Set Player layer"),
            c.AddButton(_ => Immortal(), "Immortal"),
            c.AddButton(_ => KillAll(), "Kill all"),
            c.AddButton(_ => SwitchAi(true), "Start all"),
            c.AddButton(_ => SwitchAi(false), "Stop all"),
            c.AddButton(_ => Player()?.TakeDamage(50, true), "Damage self 50 "),
            c.AddButton(_ => Player()?.TakeDamage(10, true), "Damage self 10 "),
            c.AddButton(_ => CreateHeart(), "Create Heart"),
            c.AddButton(_ => Player()?.AddStat(StatType.Health, 10000f), "Heal 10000"),
        ]);
        // Both drop-downs are read inside the lambda, at the press; reading them while the list is
        // built would fix the choice that stood when the column opened.
        yield return ("Test", () =>
        [
            stagesDropDown,
            stagesLevelDropDown,
            c.AddButton(_ => StartLevel(stagesDropDown.GetStringValue(), stagesLevelDropDown.GetStringValue()), "Start selected Level"),
            c.AddButton(_ => StartLevel("stage_0", "stage_0_23"), "Start 0_23"),
            c.AddButton(_ => StartLevel("test_0", "test_0_3"), "Test 0_3"),
            c.AddButton(_ => StartLevel("stage_1", "stage_1_10"), "Start 1_10"),
        ]);
        yield return ("Local Push", () =>
        [
            c.AddButton(_ => App.Instance?.Controllers?.LocalPushNotificationsController.Clear(), "Clear"),
            c.AddButton(_ => PushAt(), "Add date"),
            c.AddButton(_ => PushAfter(), "Add date 2"),
        ]);
        // The "Input axis" button hands itself to CreateVerticalScroll as the source. Columns
        // right of its own are removed first and the five axis fields open in a new one, so a
        // second press replaces that column instead of adding another.
        yield return ("DataBase", () =>
        [
            jumpPowerInputField,
            playerGravityField,
            c.AddButton(_ => SetValues(), "Set values"),
            c.AddButton(b => c.CreateVerticalScroll(b,
            [
                maxYAxisStairStart,
                maxYAxisStairEnd,
                yAxisJump,
                xAxisReflectJump,
                yAxisReflectJump,
                c.AddButton(_ => SetInputAxis(), "Set inputs axis"),
            ]), "Input axis"),
        ]);
        yield return ("Currency", () =>
        [
            currencyDropDown,
            currencyInputField,
            currencyToggle,
            c.AddButton(_ => AddRemoveCurrency(), "Add/Remove Currency"),
        ]);
        yield return ("Stats", () =>
        [
            c.AddButton(_ => ShowStats(App.Instance?.Player?.StatsController.Stats), "Show profile stats"),
            c.AddButton(_ => ShowStats(Player()?.Stats), "Show player stats"),
        ]);
        yield return ("Tutorial", () =>
        [
            c.AddButton(_ => CompleteTutorial(), "Complete Tutorial"),
            c.AddButton(_ => CompleteFirstTutorialStep(), "Complete 1 step Tutorial"),
        ]);
        yield return ("Timers", () => [c.AddButton(_ => ResetTimers(), "Reset All Timers")]);
        yield return ("Special packs", () => [c.AddButton(_ => App.Instance?.Player?.Shop.CompleteAllTriggers(), "Complete all triggers")]);
        yield return ("Performance", () =>
        [
            c.AddButton(_ => c.EnableDisableStats(), "FPS"),
            c.AddButton(_ => SwitchPlayer(), "Disable/Enable player"),
            c.AddButton(_ => Settings.ShowBattleText = !Settings.ShowBattleText, "Disable/Enable battle text"),
            c.AddButton(_ => SwitchUi(), "Disable/Enable ui text"),
            c.AddButton(_ => SwitchOutline(), "Disable/Enable outline"),
            c.AddButton(_ => SwitchDecorations(), "Disable/Enable decoration"),
            physUpdateRatio,
            c.AddButton(_ => SetFixedStep(), "Fixed time step"),
            c.AddButton(_ => SwitchDrag(), "Disable/Enable drag"),
        ]);
        // Each lambda hands its field to WithInt, so the number is parsed at the press and a bad
        // one is logged under the name given here.
        yield return ("Exp/Level", () =>
        [
            expInputField,
            c.AddButton(_ => WithInt(expInputField, "experience", n => App.Instance?.Player?.AddExperience(n)), "Add exp"),
            setLevelInputField,
            c.AddButton(_ => WithInt(setLevelInputField, "level", n => App.Instance?.Player?.SetLevel(n)), "Set level"),
        ]);
        yield return ("Talents", () => [c.AddButton(_ => ClearTalents(), "Clear Talents")]);
        yield return ("Items", () =>
        [
            c.AddButton(_ => AddAllItems(), "Add All Items"),
            c.AddButton(_ => ForEachItem(i => i.Clear()), "Clear All Items"),
            itemsDropDown,
            itemAddCardCount,
            c.AddButton(_ => AddCard(), "Add Card"),
            c.AddButton(_ => SelectedItem()?.RemoveCard(), "Remove Card"),
        ]);
        // Clearing the profile sits one column deeper, behind "Profile", so a single press in this
        // column cannot wipe it.
        yield return ("System", () =>
        [
            dataBasesDropDown,
            c.AddButton(_ => LoadAndRestart(), "Load and Restart"),
            c.AddButton(b => c.CreateVerticalScroll(b, [c.AddButton(_ => ClearProfileAndRestart(), "Clear Profile and restart")]), "Profile"),
        ]);
    }

    /// <summary>
    /// Settings is a reference, so handlers that assign to it change the object the provider hands
    /// out, which other code reads too. Nothing here saves those changes.
    /// </summary>
    private static Static.Settings Settings => SettingsProvider.Instance.Settings;

    /// <summary>
    /// Walks the rewards in the provider's order. With almostAll it completes all but the last row,
    /// without asking which are done already: of 7 rows, 0 to 5 are completed and 6 is left.
    /// Otherwise it completes the first open row and stops: with rows 0 and 1 done, only row 2. An
    /// empty list does nothing.
    /// </summary>
    private static void DailyRewards(bool almostAll)
    {
        if (App.Instance?.Player?.DailyReward is not { } daily)
            return;
        var rows = DailyRewardProvider.Instance.ItemList;
        for (var i = 0; i < rows.Count; i++)
        {
            if (almostAll)
            {
                if (i == rows.Count - 1)
                    return;
                daily.CompleteReward(rows[i], true);
                continue;
            }
            if (daily.IsCompleted(rows[i]))
                continue;
            daily.CompleteReward(rows[i], true);
            return;
        }
    }

    private void ShowAbilities() =>
        WindowManager.Instance?.Show<WindowDeveloperAbilities>(new WindowManager.WindowSettings { Pause = true })?.Initialize(null);

    private void SetPlayerLayer()
    {
        // The text is parsed before the player is looked up, so a bad number is logged even
        // outside a battle.
        if (!TryInt(playerLayer, "layer", out var layer) || Player() is not { } player)
            return;
        if (player.GetComponentInChildren<SortingGroup>() is { } group)
            group.SortingOrder = layer;
    }

    private void Immortal()
    {
        if (Player() is not { } player)
            return;
        // A live effect means the press switches immortality off; the return keeps it from being
        // applied again straight away.
        if (player.GetEffect(ImmortalEffectId) is { } live)
        {
            live.Remove();
            return;
        }
        // Without a row for this id there is nothing to apply, so the press ends here.
        if (EffectProvider.Instance.GetItem(ImmortalEffectId) is null)
            return;
        Controller()?.EffectsFactory?.InstantEffect(player, ImmortalEffectId);
    }

    /// <summary>
    /// Sets the flag on the units found at the moment of the press; a unit without the AI module is
    /// skipped, and units made later are not touched by this press.
    /// </summary>
    private void SwitchAi(bool on)
    {
        foreach (var unit in Runtime.FindObjectsOfType<BattleSceneUnit>())
            if (unit.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false) is { } ai)
                ai.Enabled = on;
    }

    private void CreateHeart()
    {
        if (Controller() is not { } controller || Player() is not { } player)
            return;
        if (DropProvider.Instance.GetDrop(HeartDropId) is { } drop)
            controller.CreateFieldItem(drop, 1, player.Position);
    }

    /// <summary>Starts the level's number in the stage; a level of another stage gives its number to this one.</summary>
    private static void StartLevel(string stageId, string levelId)
    {
        // Inactive stages are looked up as well, so a stage switched off in the data can still be
        // tried from the panel. An unknown stage or level id starts nothing.
        var stage = StageProvider.Instance.GetItem(stageId, includeInactive: true);
        var level = StageLevelProvider.Instance.GetItem(levelId);
        if (stage is null || level is null)
            return;
        App.Instance?.StartBattleScene(null, null, stage.Type, stage.Number, level.Number, null);
    }

    private void PushAt()
    {
        if (App.Instance?.Services?.LocalPushNotificationsService is not { } push)
            return;
        // This overload takes a moment in local time, hence the conversion from UTC before the ten
        // seconds are added.
        push.Push(NotificationTitle, NotificationText, WallClock.Of(Runtime).UtcNow.ToLocalTime().AddSeconds(10));
    }

    private void PushAfter()
    {
        if (App.Instance?.Services?.LocalPushNotificationsService is not { } push || TimeManager.Instance is not { } time)
            return;
        // This overload takes a delay, worked out across two clocks: ten seconds past the time
        // manager's whole second, less the wall clock's now. If the manager reads 100 while the
        // wall clock stands at 100.4, the delay is 9.6 seconds; any gap between the clocks shifts
        // it by as much.
        var due = DateTimeOffset.FromUnixTimeSeconds(time.NowUnixSeconds + 10).UtcDateTime;
        push.Push(NotificationTitle, NotificationText, due - WallClock.Of(Runtime).UtcNow);
    }

    /// <summary>
    /// Gravity is stored before the jump power is read. Bad gravity text therefore stops both,
    /// while "2" with a bad jump power still sets the gravity to 2. The jump power goes to the
    /// provider's entry for the player's unit, not to the unit standing in the battle.
    /// </summary>
    private void SetValues()
    {
        if (!TryFloat(playerGravityField, "gravity", out var gravity))
            return;
        Settings.PlayerGravityScale = gravity;
        if (!TryFloat(jumpPowerInputField, "jump power", out var jump))
            return;
        if (UnitProvider.Instance.GetItem(PlayerUnitId) is { } unit)
            unit.JumpPower = jump;
    }

    /// <summary>
    /// Stores each value as soon as it parses and stops at the first that does not, keeping those
    /// already stored. With a bad jump axis, the third read, both stair settings have changed and
    /// the other three settings have not.
    /// </summary>
    private void SetInputAxis()
    {
        var settings = Settings;
        if (!TryFloat(maxYAxisStairEnd, "stair end axis", out var v))
            return;
        settings.AxisXStairEndMove = v;
        if (!TryFloat(maxYAxisStairStart, "stair start axis", out v))
            return;
        settings.AxisYStairStartMove = v;
        if (!TryFloat(yAxisJump, "jump axis", out v))
            return;
        settings.AxisYMove = v;
        if (!TryFloat(xAxisReflectJump, "wall jump X axis", out v))
            return;
        settings.AxisXStartReflectJump = v;
        if (!TryFloat(yAxisReflectJump, "wall jump Y axis", out v))
            return;
        settings.AxisYStartReflectJump = v;
    }

    private void AddRemoveCurrency()
    {
        if (!TryInt(currencyInputField, "amount", out var amount) || App.Instance?.Player?.Wallet is not { } wallet)
            return;
        // The cast checks nothing, so the drop-down's integer value has to be the number of a
        // currency in the enum.
        var currency = (ProfilerWalletCurrencyType)currencyDropDown.GetIntValue();
        if (currencyToggle.Status())
        {
            wallet.Add(currency, amount);
            return;
        }
        // Loaded as a track and never started: removing makes no sound.
        if (AudioManager.Instance?.LoadTrack(SoundSet.Upgrade) is { } track)
            AudioManager.Instance.RemoveTrack(track);
        wallet.Remove(currency, amount);
    }

    /// <summary>
    /// Writes one line for each stat, such as "Health:100", with a point for decimals whatever the
    /// device's language. Null stats, as when no player exists, open no window.
    /// </summary>
    private void ShowStats(Dictionary<StatType, float>? stats)
    {
        if (stats is null)
            return;
        var text = new StringBuilder();
        foreach (var (type, value) in stats)
            text.AppendFormat(CultureInfo.InvariantCulture, "{0}:{1}\n", type, value);
        if (WindowManager.Instance?.Show<WindowConfirm>() is not { } window)
            return;
        window.Initialize(null, null, "", "");
        // Title and description are set after Initialize, so nothing it writes there can replace
        // them.
        window.Title.Text = "Stats";
        window.Description.Text = text.ToString();
    }

    private void CompleteTutorial()
    {
        if (App.Instance?.Player is not { } player)
            return;
        // Goes over the enum itself, so a step added to it later is covered without a change here.
        // The steps are set before the scene load is asked for.
        foreach (var step in Enum.GetValues<TutorialStepType>())
            player.SetTutorialStep(step);
        Runtime.Scenes.LoadAsync(App.ResetSceneName);
    }

    private static void CompleteFirstTutorialStep()
    {
        if (App.Instance is not { Player: { } player } app)
            return;
        player.SetTutorialStep(TutorialStepType.TutorialScene);
        app.MainScene(false);
    }

    private static void ResetTimers()
    {
        if (App.Instance?.Player?.Timer is not { } timer)
            return;
        // ToList copies the counters first: a Reset that added or removed one would otherwise
        // break the enumeration.
        foreach (var counter in timer.TimeCounters.Values.ToList())
            counter.Reset();
        // Published after the loop, so listeners find the counters already reset.
        EventManager.Instance?.Publish(new EnergyChangeEvent(0));
    }

    private void SwitchPlayer()
    {
        Settings.PlayerShow1 = !Settings.PlayerShow1;
        Player()?.GameObject.SetActive(Settings.PlayerShow1);
    }

    private void SwitchUi()
    {
        Settings.ShowUi = !Settings.ShowUi;
        // A UI hidden by an earlier press is inactive, so the search must include inactive objects
        // or the next press could not bring it back.
        Runtime.FindObjectOfType<BattleSceneUi>(includeInactive: true)?.GameObject.SetActive(Settings.ShowUi);
    }

    /// <summary>Units read the setting only when they are made, so those already in the battle are told.</summary>
    private void SwitchOutline()
    {
        Settings.OutlineOn = !Settings.OutlineOn;
        foreach (var outliner in Runtime.FindObjectsOfType<BattleSceneUnitDamageOutliner>(true))
            outliner.UpdateState(Settings.OutlineOn);
    }

    /// <summary>Only a scene the level tools lay out has a preset; elsewhere the switch keeps just the setting.</summary>
    private void SwitchDecorations()
    {
        Settings.DecoarationShow = !Settings.DecoarationShow;
        if (Runtime.FindObjectOfType<BattleSceneEditorScenePreset>(includeInactive: true)?.Decorations is { } decorations && IsAlive(decorations))
            decorations.SetActive(Settings.DecoarationShow);
    }

    /// <summary>A step that is not a finite number of at least a millisecond is refused: the physics loop would stall.</summary>
    private void SetFixedStep()
    {
        var text = physUpdateRatio.GetText();
        // NumberStyles.Float also accepts "NaN", and NaN compared with the minimum gives false, so
        // only the finite check keeps it out. "0.02" passes, "0.0005" does not. The parse is done
        // here rather than in TryFloat so that one message, naming the minimum, covers each kind
        // of refusal.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var step) || !float.IsFinite(step) || step < MinimumFixedStep)
        {
            Log.Info($"Fixed time step \"{Extensions.ToPrintable(text)}\" refused: it takes a number of at least {MinimumFixedStep.ToString(CultureInfo.InvariantCulture)}.");
            return;
        }
        Runtime.Clock.FixedDeltaTime = step;
    }

    /// <summary>
    /// In seconds and inclusive: a step of exactly 0.001 is accepted.
    /// </summary>
    public const float MinimumFixedStep = 0.001f;

    private void SwitchDrag()
    {
        if (Player()?.GetModule<BattleSceneUnitModuleMovementInputPlayer>(false, false) is not { } movement)
            return;
        // Any positive drag goes to 0, and zero goes to DragOn. An earlier value is not
        // remembered: 0.5 becomes 0, then 0.3.
        movement.SetDrag(movement.Drag > 0f ? 0f : DragOn);
    }

    private static void ClearTalents()
    {
        if (App.Instance is not { Player: { } player } app)
            return;
        player.Talents.Clear();
        app.MainScene(false);
    }

    /// <summary>
    /// Gives one card only to items with neither cards nor a level. An item with 0 cards at level 2
    /// is left as it is.
    /// </summary>
    private static void AddAllItems() => ForEachItem(item =>
    {
        if (item.Cards <= 0 && item.Level <= 0)
            item.AddCards(1);
    });

    /// <summary>Every unworn item, then every worn one; empty slots are skipped.</summary>
    private static void ForEachItem(Action<Core.Item> action)
    {
        if (App.Instance?.Player?.Inventory is not { } inventory)
            return;
        // OfType drops the nulls of empty slots, and ToList takes a copy, so an action may change
        // the inventory while the loop runs.
        var items = inventory.Items.Values.Concat(inventory.Equipments.Values.OfType<Core.Item>()).ToList();
        foreach (var item in items)
            action(item);
    }

    /// <summary>
    /// The drop-down's string must be an item id. The item is looked up afresh at each press, and
    /// the result is null when there is no player.
    /// </summary>
    private Core.Item? SelectedItem() => App.Instance?.Player?.Inventory.GetItemById(itemsDropDown.GetStringValue());

    private void AddCard()
    {
        // The item is checked first, so with none selected the count is neither parsed nor logged.
        if (SelectedItem() is not { } item || !TryInt(itemAddCardCount, "card count", out var count))
            return;
        item.AddCards(count);
    }

    private void LoadAndRestart()
    {
        // Only a name the helper knows is saved; with any other the stored choice stays as it was.
        // The restart follows in both cases, after the save, so the reset scene starts with the
        // choice in place.
        if (DataBaseHelper.GetDataBaseByName(dataBasesDropDown.GetStringValue()) is { } db)
        {
            PlayerPrefsHelper.Save(PlayerPrefsType.DeveloperUpdateOnStartDataBase, db.Name);
            Log.Info("Data base set as " + db.Name);
        }
        Runtime.Scenes.LoadAsync(App.ResetSceneName);
    }

    private void ClearProfileAndRestart()
    {
        if (App.Instance is not { } app)
            return;
        // Order matters: the new profile is made after both clearings, so they cannot wipe it, and
        // before the reset scene is loaded, so one exists by then.
        PlayerPrefsHelper.Clear();
        app.ClearGameData();
        app.CreateProfile(SettingsProvider.Instance.Settings);
        Runtime.Scenes.LoadAsync(App.ResetSceneName);
    }

    private static void WithInt(DeveloperControlPanelInputField field, string what, Action<int> action)
    {
        if (TryInt(field, what, out var n))
            action(n);
    }

    /// <summary>
    /// Accepts a leading sign and spaces around the number, so "-3" and " 12 " pass and callers may
    /// get zero or a negative value. Empty text, "1.5", a word left as the label and numbers beyond
    /// int, such as 3000000000, are logged and give false; the value is then 0 and not meant for
    /// use.
    /// </summary>
    private static bool TryInt(DeveloperControlPanelInputField field, string what, out int value)
    {
        var text = field.GetText();
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
            return true;
        Log.Info($"Developer panel: the {what} \"{Extensions.ToPrintable(text)}\" is not a whole number.");
        return false;
    }

    /// <summary>
    /// Reads the number the same way in every locale: "0.5" and "1e3" pass, while "0,5" is logged
    /// and refused. On false the value is 0, so callers return before using it.
    /// </summary>
    private static bool TryFloat(DeveloperControlPanelInputField field, string what, out float value)
    {
        var text = field.GetText();
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value))
            return true;
        Log.Info($"Developer panel: the {what} \"{Extensions.ToPrintable(text)}\" is not a number.");
        return false;
    }
}
