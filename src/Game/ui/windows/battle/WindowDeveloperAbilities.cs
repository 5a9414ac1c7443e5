/*
 * Lists abilities that can be granted in a battle and applies a pressed one to the saved run and
 * to the player's unit. BuildLayout must come first, since it creates the container that Build
 * fills. Initialize and each successful pick go through Build, which throws the list away and
 * makes it again from the ability table and the run's learned ids. The clear button works on the
 * unit's ability module alone.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A debug-build window for trying abilities in a battle: every run ability not learned in this run,
/// granted at once by a press (to the run state and the player's unit, without the level-up choice),
/// and a button that takes the unit's abilities back to how the unit started. It stays open after a
/// pick, so several can be granted in a row.
/// </summary>
public sealed class WindowDeveloperAbilities : WindowBase
{
    public const string TitleKey = "window_developer_abilities_title";
    public const string ClearKey = "window_developer_abilities_clear";

    /// <summary>
    /// Mirrors the children of the content rectangle; Build empties and refills both together, so
    /// references to these buttons go stale after a pick.
    /// </summary>
    private readonly List<WindowLevelUpAbilityButton> _buttons = [];
    private Action? _onClose;
    private RectTransform _buttonsTrans = null!;

    /// <summary>The buttons listed now, in table order.</summary>
    public IReadOnlyList<WindowLevelUpAbilityButton> Buttons => _buttons;

    public Button ClearButton { get; private set; } = null!;

    public void Initialize(Action? onClose)
    {
        _onClose = onClose;
        Build();
    }

    public void OnClick(string id)
    {
        var record = AbilityProvider.Instance.GetItem(id);
        // An unknown id is logged and changes nothing: neither the run, the unit nor the list.
        if (record is null)
        {
            Log.Error("Ability not exist " + id);
            return;
        }
        // The run and the unit are handled independently, so a missing one does not stop the
        // other. The run must be updated before Build, which filters by its ability ids; without a
        // run, the granted ability stays listed.
        if (Dto.GameData.Get() is { } run)
        {
            run.AddAbility(record.Id);
            run.Save();
        }
        if (Player() is { } player)
            player.GetModule<BattleSceneUnitModuleAbility>(true, true)?.Add(record, false, false);
        Build();
    }

    /// <summary>
    /// The run's learned ids are not touched, so abilities granted earlier remain off the list
    /// after a clear. Without a player or an ability module the press does nothing.
    /// </summary>
    public void OnClickCLear()
    {
        if (Player()?.GetModule<BattleSceneUnitModuleAbility>(false, true) is not { } module)
            return;
        // Clear has to come before Initialize; in the opposite order it would act on what
        // Initialize had just set up.
        module.Clear();
        module.Initialize();
    }

    protected override void OnClose()
    {
        // The field is emptied before the call, so a callback that closes the window again cannot
        // run twice.
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
    }

    /// <summary>
    /// Looked up on each use instead of being stored, so a unit replaced during the battle is
    /// picked up; null when there is none.
    /// </summary>
    private BattleSceneUnitPlayer? Player() => Runtime.FindObjectOfType<BattleSceneUnitPlayer>();

    private void Build()
    {
        _buttonsTrans.Transform.ClearChildObjects();
        _buttons.Clear();
        // With no current run nothing counts as learned, and the full set of matching abilities is
        // listed.
        var learned = Dto.GameData.Get()?.Abilities ?? [];
        foreach (var ability in AbilityProvider.Instance.ItemList)
        {
            // The negation covers the whole bracket: an ability is kept only if its filter is one
            // of the two and its id is not learned.
            if (ability.Filter is not (AbilitiesFilterType.PlayerUpgrade or AbilitiesFilterType.AngelAbilities) || learned.Contains(ability.Id))
                continue;
            var button = WindowLevelUpAbilityButton.Create(_buttonsTrans.Transform);
            button.GameObject.SetActive(true);
            button.Initialize(ability, OnClick, true, false);
            _buttons.Add(button);
        }
    }

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        var panel = WindowLook.Rect(Transform, "Panel", new Vector2(960f, 1700f));
        WindowLook.Sliced(panel, WindowLook.Panel).RaycastTarget = true;
        var top = new Vector2(0.5f, 1f);
        var title = HomeLook.Label(panel.Transform, "Title", new Vector2(700f, 90f), top, new Vector2(0f, -90f), WindowLook.TitleSize, WindowLook.Ink);
        title.GameObject.AddComponent<TextUiLocalizer>().SetText(TitleKey, "", "");
        var close = HomeLook.Button(panel.Transform, "Close", new Vector2(90f, 90f), new Vector2(1f, 1f), new Vector2(-70f, -70f), WindowLook.Secondary, Close);
        HomeLook.Label(close.Transform, "X", new Vector2(90f, 90f), new Vector2(0.5f, 0.5f), Vector2.Zero, WindowLook.TitleSize, WindowLook.Ink).Text = "\u00d7";

        var view = HomeLook.Card(panel.Transform, "View", new Vector2(880f, 1260f), top, new Vector2(0f, -790f), HomeLook.Well);
        view.RaycastTarget = true;
        view.GameObject.AddComponent<RectMask>();
        _buttonsTrans = WindowLook.Rect(view.Transform, "Content", new Vector2(880f, 0f));
        // Anchored and pivoted at the top, the content grows downwards and its first button starts
        // at the top of the view.
        _buttonsTrans.AnchorMin = _buttonsTrans.AnchorMax = top;
        _buttonsTrans.Pivot = top;
        var column = _buttonsTrans.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 16f;
        column.Padding = new RectOffset(20, 20, 20, 20);
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        // The height starts at 0 and follows the buttons: eight of 150 with seven gaps of 16 and
        // 40 of padding need 1352, more than the view's 1260, so the list scrolls.
        _buttonsTrans.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.GameObject.AddComponent<UiCustomScrollRect>();
        scroll.Content = _buttonsTrans;
        scroll.Viewport = view.RectTransform;
        scroll.Horizontal = false;

        ClearButton = HomeLook.Button(panel.Transform, "Clear", new Vector2(760f, 140f), new Vector2(0.5f, 0f), new Vector2(0f, 130f), WindowLook.Accent, OnClickCLear);
        var caption = HomeLook.Label(ClearButton.Transform, "Label", new Vector2(740f, 140f), new Vector2(0.5f, 0.5f), Vector2.Zero, WindowLook.ButtonTextSize, WindowLook.AccentInk);
        caption.GameObject.AddComponent<TextUiLocalizer>().SetText(ClearKey, "", "");
    }
}
