using System.Collections;
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The end of a run: the stage and level reached, the statistic line, the cards and gold collected,
/// and the profile's experience bar filling from before the run to now. The battle has written the
/// run into the profile already, so the window reads the new level and experience and gets the gains
/// as arguments. A run that raised the level hands over to <see cref="WindowLevelUp"/> once the bar
/// has filled. The appear animation calls <see cref="OnShowExperience"/> when it reaches the bar;
/// its speed (0.7, or 0 while the bar fills or the level-up is up) is the window's pause switch.
/// </summary>
public sealed class WindowBattleSceneResult : WindowBase
{
    public const float BarWidth = 613f;
    public const float BarSeconds = 1f;
    public const float AnimationSpeed = 0.7f;
    public const string AppearState = "Appear";
    public const string CloseSound = "close";
    public const string BestResultKey = "window_result_title";
    public const string CompleteKey = "window_result_complete_title";
    public const string StatisticKey = "window_result_statistic_title";
    public const string StageLevelKey = "stageLevel";
    public const int MarkCount = 6;

    private const float BarHeight = 44f;

    private readonly List<WindowResultCardItem> _cards = [];
    private Action? _onClose;
    private Animator _animator = null!;
    private UiText _stage = null!;
    private UiText _level = null!;
    private UiText _statisticTitle = null!;
    private UiText _bestResult = null!;
    private UiCustomScrollRect _scroll = null!;
    private GameObject _stageLevelsCompleted = null!;
    private GameObject _stageLevelsUnCompleted = null!;
    private RectTransform _playerExpFill = null!;
    private UiText _playerLevel = null!;
    private Image[] _arrowsOn = [];
    private Image[] _arrowsOff = [];
    private Static.Stage? _stageData;
    private bool _isBusy;
    private bool _experienceShowed;
    private Routine? _experience;

    public Animator Animator => _animator;

    public UiText Stage => _stage;

    public UiText LevelText => _level;

    public UiText StatisticTitle => _statisticTitle;

    public UiText BestResult => _bestResult;

    public UiText PlayerLevel => _playerLevel;

    public RectTransform ExperienceFill => _playerExpFill;

    public IReadOnlyList<WindowResultCardItem> Cards => _cards;

    public bool StageCompletedShown => _stageLevelsCompleted.ActiveSelf;

    /// <summary>True while the bar fills; a close is refused then.</summary>
    public bool IsBusy => _isBusy;

    /// <summary>The marks lit, in order.</summary>
    public IEnumerable<bool> Marks => _arrowsOn.Select(a => a.GameObject.ActiveSelf);

    /// <param name="stage">The stage played.</param>
    /// <param name="stageLevel">The last level played; null when the run ended before its first wave.</param>
    /// <param name="lastLevel">The run finished the stage's last level.</param>
    /// <param name="itemsAdd">The cards won, by item.</param>
    /// <param name="gold">The gold won.</param>
    /// <param name="exp">The experience gained, already in the profile.</param>
    /// <param name="lvl">The profile level before the run, counted from 1.</param>
    /// <param name="bestResult">The run improved the stage's best level.</param>
    /// <param name="onClose">Runs when the window closes.</param>
    public void Initialize(Static.Stage stage, Static.StageLevel? stageLevel, bool lastLevel, IReadOnlyDictionary<Static.Item, int> itemsAdd, long gold, long exp, int lvl, bool bestResult, Action? onClose)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(itemsAdd);
        _onClose = null;
        for (var j = 0; j < _arrowsOn.Length; j++)
        {
            _arrowsOff[j].GameObject.SetActive(true);
            _arrowsOn[j].GameObject.SetActive(false);
        }
        _animator.Speed = AnimationSpeed;
        _experienceShowed = false;
        _stageLevelsCompleted.SetActive(lastLevel);
        _stageLevelsUnCompleted.SetActive(!lastLevel);
        _bestResult.Text = lastLevel ? LocalizationHelper.GetLocale(CompleteKey) : bestResult ? LocalizationHelper.GetLocale(BestResultKey) : "";

        var player = ProfileContext.CurrentPlayer;
        var levelUp = lvl != player.Level + 1;
        if (levelUp)
            WindowManager.Instance?.Close<WindowLevelUp>(false, true);
        _stageData = stage;
        _onClose = onClose;
        // A run that ends before its first wave has no level to quote.
        _statisticTitle.Text = stageLevel is null ? string.Empty : string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(StatisticKey), PlayerStatisticProvider.Instance.GetItem(stageLevel.FilterNumber));

        var content = _scroll.Content!.Transform;
        foreach (var (item, count) in itemsAdd)
        {
            var card = WindowResultCardItem.Create(content);
            card.Initialize(item, count);
            _cards.Add(card);
        }
        if (gold > 0)
        {
            var card = WindowResultCardItem.Create(content);
            card.Initialize(ProfilerWalletCurrencyType.Gold, gold);
            _cards.Add(card);
        }
        _scroll.HorizontalNormalizedPosition = 0f;

        _stage.Text = (stage.Number + 1).ToString(CultureInfo.InvariantCulture);
        _level.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", LocalizationHelper.GetLocale(StageLevelKey), (stageLevel?.FilterNumber ?? 0) + 1);
        _playerLevel.Text = (player.Level + 1).ToString(CultureInfo.InvariantCulture);
        _experience?.Stop();
        _experience = StartRoutine(Experience(levelUp, exp, lvl));
        LightMarks(stage.Number);
    }

    /// <summary>Called by the appear animation when it reaches the bar; holds the animation there.</summary>
    public void OnShowExperience()
    {
        _animator.Speed = 0f;
        _experienceShowed = true;
    }

    /// <summary>Whether mark <paramref name="index"/> is lit for stage number <paramref name="stage"/>: three from 13, five from 29, all from 49.</summary>
    public static bool IsMarkOn(int stage, int index) => stage >= 13 && (stage >= 29 || index <= 2) && (stage >= 49 || index <= 4);

    /// <summary>The bar's width for <paramref name="experience"/> of <paramref name="need"/>; a level that needs nothing shows full.</summary>
    public static float BarFor(long experience, long need) =>
        need <= 0 ? BarWidth : Math.Clamp((float)experience / need, 0f, 1f) * BarWidth;

    // The manager plays the close sound once as it closes; a second one here would only double it.
    protected override bool OnCloseRequest() => !_isBusy;

    protected override void OnShow(WindowManager.WindowSettings settings) => _animator.Play(AppearState, 0, 0f);

    protected override void OnClose()
    {
        _experience?.Stop();
        _experience = null;
        _isBusy = false;
        _onClose?.Invoke();
    }

    protected override void OnRefreshLanguage()
    {
        if (_stageData is { } stage)
            _stage.Text = (stage.Number + 1).ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator Experience(bool levelUp, long exp, int lvl)
    {
        yield return new WaitUntil(() => _experienceShowed);
        var player = ProfileContext.CurrentPlayer;
        long experience = (player as Core.Player)?.Experience ?? 0;
        long need = ExperienceProvider.Instance.GetExperienceLevel(player.Level)?.Experience ?? 0;
        var start = levelUp ? 0f : BarFor(experience - exp, need);
        var end = BarFor(experience, need);
        _playerExpFill.SizeDelta = new Vector2(start, BarHeight);
        _animator.Speed = 0f;
        _isBusy = true;
        _playerExpFill.TweenSizeDelta(new Vector2(end, BarHeight), BarSeconds).SetRealtime().SetEase(Ease.OutQuad).SetTarget(_playerExpFill)
            .OnComplete(() => BarFilled(levelUp, lvl));
    }

    private void BarFilled(bool levelUp, int lvl)
    {
        _isBusy = false;
        if (!levelUp)
        {
            _animator.Speed = AnimationSpeed;
            return;
        }
        WindowManager.Instance?.Show<WindowLevelUp>()?.Initialize(lvl, () => _animator.Speed = AnimationSpeed);
    }

    private void LightMarks(int stage)
    {
        for (var j = 0; j < _arrowsOn.Length; j++)
        {
            var on = IsMarkOn(stage, j);
            _arrowsOn[j].GameObject.SetActive(on);
            _arrowsOff[j].GameObject.SetActive(!on);
        }
    }

    /// <summary>A ring at the badge's lower right corner: green for a finished stage, grey otherwise.</summary>
    private GameObject Marker(Transform badge, string name, Color color)
    {
        var back = HomeLook.Card(badge, name, new Vector2(84f, 84f), new Vector2(1f, 0f), new Vector2(-6f, 6f), WindowLook.Panel);
        back.Border = new Vector4(42f, 42f, 42f, 42f);
        HomeLook.Picture(back.Transform, "Ring", WindowLook.RingSprite(Runtime), new Vector2(70f, 70f), new Vector2(0.5f, 0.5f), Vector2.Zero).Color = color;
        return back.GameObject;
    }

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        var panel = WindowLook.Rect(Transform, "Panel", new Vector2(960f, 1440f));
        WindowLook.Sliced(panel, WindowLook.Panel).RaycastTarget = true;
        var top = new Vector2(0.5f, 1f);

        var badge = HomeLook.Card(panel.Transform, "StageBadge", new Vector2(220f, 220f), top, new Vector2(0f, -150f), WindowLook.Accent);
        _stage = HomeLook.Label(badge.Transform, "Stage", new Vector2(220f, 150f), new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), 120f, WindowLook.AccentInk);
        _stageLevelsCompleted = Marker(badge.Transform, "Completed", new Color(0.45f, 0.85f, 0.4f));
        _stageLevelsUnCompleted = Marker(badge.Transform, "UnCompleted", WindowLook.Muted);
        _level = HomeLook.Label(panel.Transform, "Level", new Vector2(860f, 80f), top, new Vector2(0f, -320f), WindowLook.TitleSize, WindowLook.Ink);
        _bestResult = HomeLook.Label(panel.Transform, "BestResult", new Vector2(860f, 70f), top, new Vector2(0f, -400f), WindowLook.BodySize, WindowLook.Accent);

        var marks = HomeLook.Place(panel.Transform, "Marks", new Vector2(MarkCount * 110f, 80f), top, new Vector2(0f, -480f));
        _arrowsOn = new Image[MarkCount];
        _arrowsOff = new Image[MarkCount];
        for (var j = 0; j < MarkCount; j++)
        {
            var at = new Vector2(-(MarkCount - 1) * 55f + j * 110f, 0f);
            _arrowsOff[j] = HomeLook.Card(marks.Transform, "Off" + j, new Vector2(70f, 70f), new Vector2(0.5f, 0.5f), at, WindowLook.Secondary);
            _arrowsOn[j] = HomeLook.Card(marks.Transform, "On" + j, new Vector2(70f, 70f), new Vector2(0.5f, 0.5f), at, WindowLook.Accent);
            _arrowsOff[j].Border = _arrowsOn[j].Border = new Vector4(35f, 35f, 35f, 35f);
            _arrowsOn[j].GameObject.SetActive(false);
        }

        _statisticTitle = HomeLook.Label(panel.Transform, "Statistic", new Vector2(860f, 110f), top, new Vector2(0f, -590f), WindowLook.SmallSize, WindowLook.BodyInk, bold: false);

        _scroll = BattleReelLook.ScrollRow(panel.Transform, "Cards", new Vector2(860f, 340f), top, new Vector2(0f, -830f), 24);

        var levelBadge = HomeLook.Card(panel.Transform, "PlayerLevel", new Vector2(120f, 120f), top, new Vector2(-BarWidth / 2f - 60f, -1130f), HomeLook.Experience);
        levelBadge.Border = new Vector4(60f, 60f, 60f, 60f);
        _playerLevel = HomeLook.Label(levelBadge.Transform, "Value", new Vector2(120f, 120f), new Vector2(0.5f, 0.5f), Vector2.Zero, WindowLook.BodySize, WindowLook.Ink);
        _playerExpFill = HomeLook.BarFill(panel.Transform, "Experience", new Vector2(BarWidth, BarHeight), top, new Vector2(60f, -1130f), HomeLook.Experience);
        _playerExpFill.SizeDelta = new Vector2(0f, BarHeight);

        var close = HomeLook.Button(panel.Transform, "Close", new Vector2(520f, WindowLook.ButtonHeight), new Vector2(0.5f, 0f), new Vector2(0f, 130f), WindowLook.Accent, Close);
        var caption = HomeLook.Label(close.Transform, "Label", new Vector2(520f, WindowLook.ButtonHeight), new Vector2(0.5f, 0.5f), Vector2.Zero, WindowLook.ButtonTextSize, WindowLook.AccentInk);
        caption.GameObject.AddComponent<TextUiLocalizer>().SetText(WindowDialogKeys.Close, "", "");

        _animator = GameObject.AddComponent<Animator>();
        _animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var clip = new AnimationClip(AppearState, 1f)
            .AddScale("Panel", (0f, new Vector3(0.86f)), (0.25f, new Vector3(1.03f)), (0.4f, Vector3.One))
            .AddScale("StageBadge", (0f, new Vector3(0.2f)), (0.3f, new Vector3(0.2f)), (0.5f, new Vector3(1.12f)), (0.6f, Vector3.One))
            .AddScale("Cards", (0f, new Vector3(1f, 0f, 1f)), (0.55f, new Vector3(1f, 0f, 1f)), (0.7f, Vector3.One))
            .AddEvent(0.75f, nameof(OnShowExperience));
        var controller = new AnimatorController(nameof(WindowBattleSceneResult));
        controller.AddLayer("Base").AddState(AppearState, clip);
        _animator.Controller = controller;
    }
}
