/*
 * Lets the player page through stage previews in a snapping scroll and hands the chosen index to a
 * callback. BuildLayout makes the fixed parts once and must run first; Initialize adds the
 * previews on its first call, then sets the start page and callback on each call. From there two
 * paths run: the scroll's OnItemChanged event calls OnItemChange, which sets texts, arrows, lock
 * and the remembered choice, and Update calls ChangeColor each frame to blend colours from the
 * scroll position. Both read the list of stages, whose index is also the page number.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// Pages through the usual stages, one full-screen preview each, and reports the chosen one. While the
/// pages move, the backgrounds, clouds and each preview's own parts blend between the two neighbouring
/// stages' colours, and only the previews that can be seen are drawn. The window never closes itself:
/// select and back report the last open stage the player paged to, and the caller closes it.
/// </summary>
public sealed class WindowStageSelection : WindowBase
{
    public const string ProgressKey = "window_stage_selection_progress_title";
    public const string ClosedKey = "window_stage_selection_closed";
    public const string ComingSoonKey = "window_stage_selection_coming_soon_title";

    /// <summary>
    /// The level types that count towards a stage's total. The stage page holds an equal list, and
    /// the two must stay equal or the windows show different totals for one stage.
    /// </summary>
    private static readonly List<StageLevelType> _levelTypes = [StageLevelType.Kill, StageLevelType.Angel, StageLevelType.RouletteRandom];

    private readonly List<WindowStageSelectionItem> _stages = [];
    private Action<int>? _onClose;
    private ScrollSnapUi _scroll = null!;
    private RectTransform _stagesTransform = null!;
    private Image _background_1 = null!;
    private Image _background_2 = null!;
    private Image _cloud1 = null!;
    private Image _cloud2 = null!;
    private GameObject _arrowLeft = null!;
    private GameObject _arrowRight = null!;
    private GameObject _lock = null!;
    private UiText _titleName = null!;
    private UiText _titleProgress = null!;
    private UiText _titleDescription = null!;
    private UiText _titleClosedDescription = null!;
    private Button _selectButton = null!;
    /// <summary>
    /// Compared with a distance on the whole strip's 0 to 1 scale. With five stages a page is 0.25
    /// long, so 0.1 is two fifths of a page move.
    /// </summary>
    private float _startRecolorPercent = 0.1f;
    /// <summary>
    /// The index handed to the callback. It starts as the caller's value, and OnItemChange moves it
    /// only to stages that are open.
    /// </summary>
    private int _selected;

    public ScrollSnapUi Scroll => _scroll;

    public IReadOnlyList<WindowStageSelectionItem> Stages => _stages;

    public int Selected => _selected;

    public string NameText => _titleName.Text;

    public string ProgressText => _titleProgress.Text;

    public string DescriptionText => _titleDescription.Text;

    public string ClosedText => _titleClosedDescription.Text;

    public bool LockShown => _lock.ActiveSelf;

    public bool SelectShown => _selectButton.GameObject.ActiveSelf;

    public bool LeftArrowShown => _arrowLeft.ActiveSelf;

    public bool RightArrowShown => _arrowRight.ActiveSelf;

    public Image Background1 => _background_1;

    /// <summary>The share of a page move that passes before the colours start to blend.</summary>
    public float StartRecolorPercent
    {
        get => _startRecolorPercent;
        set => _startRecolorPercent = value;
    }

    /// <summary>Buttons by name: "Select", "Back", "Next", "Prev".</summary>
    public Button ButtonNamed(string name) => GetComponentsInChildren<Button>(true).Single(b => b.Name == name);

    public void Initialize(Action<int> onClose, int selected)
    {
        // The previews are built once and kept, so opening the window again only resets page,
        // texts and tints.
        if (_stages.Count == 0)
        {
            var count = StageProvider.Instance.ItemList.Count(s => s.Type == StageType.Usual);
            for (var i = 0; i < count; i++)
            {
                var slot = WindowLook.Rect(_stagesTransform.Transform, "Stage" + i.ToString(CultureInfo.InvariantCulture), Vector2.Zero);
                var element = slot.GameObject.AddComponent<LayoutElement>();
                // Each slot is one design width wide, the same unit used for the strip below, so
                // that one page holds one stage.
                element.MinWidth = element.PreferredWidth = WindowLook.DesignSize.X;
                var preview = StagePreviews.Create(Runtime, i, slot.Transform);
                preview.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 160f);
                _stages.Add(preview);
            }
        }
        Runtime.Ui.UpdateCanvases();
        // The strip is anchored to the left edge, so SizeDelta.X is its full width. It has to be
        // set, and the layout rebuilt, before the scroll is given its start page.
        _stagesTransform.SizeDelta = new Vector2(_stages.Count * WindowLook.DesignSize.X, _stagesTransform.SizeDelta.Y);
        LayoutRebuilder.ForceRebuildLayoutImmediate(_stagesTransform);
        _selected = selected;
        _onClose = onClose;
        _scroll.Initialize(selected, false);
        _scroll.ScrollTo(selected, true);
        // Called directly so that the texts are right even if the scroll raises no event for the
        // page it starts on.
        OnItemChange(selected);
        // Sets colours and visibility now instead of waiting for the next Update.
        ChangeColor();
        var lastOpened = App.Instance?.Player?.Progress.GetLastOpenedStageNumber(StageType.Usual) ?? 0;
        // Done on each opening, since progress may have moved on since the previews were built.
        // With 2 as the last opened stage, 0 to 2 are shown plain and 3 onwards tinted.
        for (var i = 0; i < _stages.Count; i++)
            _stages[i].Show(lastOpened >= i);
    }

    /// <summary>Shows the texts of stage <paramref name="i"/>: its name, progress, description, and whether it can be chosen.</summary>
    public void OnItemChange(int i)
    {
        var stage = StageProvider.Instance.GetItem(StageType.Usual, i, true);
        // A page with no stage row counts zero levels and falls to the coming-soon branch below.
        var n = stage is null ? 0 : StageLevelProvider.Instance.GetItemsByStageUnique(stage.Id, _levelTypes).Count;
        var progress = App.Instance!.Player!.Progress;
        var lastOpened = progress.GetLastOpenedStageNumber(StageType.Usual);
        // With 20 levels, stage 2 last opened and level 6 last completed, stage 1 gives 20, stage
        // 2 gives min(20, 6 + 1) = 7 and stage 3 gives 0. WindowsHomeStages.DoneLevels applies the
        // same rule, so change both together. Reading the progress needs a loaded player.
        var done = i < lastOpened ? n : i == lastOpened ? Math.Min(n, progress.GetLastCompletedLevelNumber(StageType.Usual) + 1) : 0;
        var nameKey = "stage_" + i.ToString(CultureInfo.InvariantCulture);
        _titleName.Text = LocalizationHelper.IsLocaleExist(nameKey) ? LocalizationHelper.GetLocale(nameKey) : "";
        _titleProgress.Text = Fill(ProgressKey, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", done, n));
        _titleDescription.Text = LocalizationHelper.GetLocale(nameKey + "_description");
        _arrowRight.SetActive(i < _stages.Count - 1);
        _arrowLeft.SetActive(i > 0);
        if (stage is { Status: true })
        {
            if (lastOpened >= i)
            {
                // The other paths leave this alone, so Select and Back on a closed page still
                // report the last open stage shown, or the caller's value if there was none.
                _selected = i;
                _selectButton.GameObject.SetActive(true);
                _titleClosedDescription.Text = "";
                _lock.SetActive(false);
                // Leaving here is what keeps the lock hidden; both remaining cases run on to the
                // line that shows it.
                return;
            }
            _selectButton.GameObject.SetActive(false);
            // The index is zero-based, so index 3, the fourth stage, puts 3 in the text: counted
            // from one, that is the stage before it.
            _titleClosedDescription.Text = Fill(ClosedKey, i.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            _selectButton.GameObject.SetActive(false);
            _titleClosedDescription.Text = "";
            // Overwrites the progress and description written above, which suit only a stage that
            // exists and is enabled.
            _titleProgress.Text = LocalizationHelper.GetLocale(ComingSoonKey);
            _titleDescription.Text = "";
        }
        _lock.SetActive(true);
    }

    public void OnClickNext()
    {
        // Presses during a page move are dropped, so moves do not pile up. The upper end is kept
        // by OnItemChange, which hides this arrow on the last page.
        if (!_scroll.IsBusy)
            _scroll.ScrollTo(_scroll.CurrentScreen + 1, false);
    }

    public void OnClickPrev()
    {
        if (!_scroll.IsBusy && _scroll.CurrentScreen > 0)
            _scroll.ScrollTo(_scroll.CurrentScreen - 1, false);
    }

    public void OnClickSelect() => _onClose?.Invoke(_selected);

    public void OnClickBack() => _onClose?.Invoke(_selected);

    /// <summary>Blends the colours between the current stage and the one being paged to, and shows only the stages that can be seen.</summary>
    public void ChangeColor()
    {
        var total = _scroll.TotalScreens;
        var f = _scroll.CurrentScreen;
        if (_stages.Count == 0)
            return;
        var p = _scroll.HorizontalNormalizePositionByScreens;
        // One stage, or a dead zone as wide as a step, leaves nothing to blend: stay on the current stage.
        var step = total > 1 ? 1f / (total - 1) : 0f;
        // The position at which the current page rests: with five stages the step is 0.25, so page
        // 1 rests at 0.25.
        var rest = step * f;
        // The neighbour being moved to: the page before when the position is left of rest, else
        // the page after. Beyond either end it is the end page itself, and the clamp below covers
        // page f + 1 on the last page.
        var t = p <= 0f ? 0 : p >= 1f ? total - 1 : p < rest ? f - 1 : f + 1;
        t = Math.Clamp(t, 0, _stages.Count - 1);
        var raw = t > f ? p - rest : rest - p;
        var s = _startRecolorPercent;
        var flat = total < 2 || s >= step;
        // Five stages, page 1, position 0.45: raw is 0.2, so the blend is (0.2 - 0.1) / (0.25 -
        // 0.1), about 0.67. Inside the dead zone the result is negative, and ReColor and
        // RecolorCustom clamp it to 0.
        var percent = flat ? 0f : (raw - s) / (step - s);

        // Exclusive bounds of the stages to draw; null means no bound on that side.
        int? lo;
        int? hi;
        // At rest, within 0.01, the two bounds leave only stage f, which the e == f test below
        // lets past the upper bound.
        if (MathF.Abs(rest - p) <= 0.01f)
        {
            lo = f - 1;
            hi = f;
        }
        else
        {
            // Moving from page 1 to 2 gives bounds 0 and 3, so stages 1 and 2 are drawn. Moving
            // back sets no lower bound, so the stages up to f are active.
            lo = (f >= 1 && t > f) || (f == _stages.Count - 1 && p >= 1f) ? f - 1 : null;
            hi = t < _stages.Count ? t + 1 : null;
        }
        for (var e = 0; e < _stages.Count; e++)
        {
            var visible = (lo is null || e > lo) && (hi is null || e == f || e < hi);
            // Runs each frame, so the object is switched only when its state really changes.
            if (_stages[e].Root.ActiveSelf != visible)
                _stages[e].Root.SetActive(visible);
        }

        var from = _stages[Math.Clamp(f, 0, _stages.Count - 1)];
        // With nothing to blend, source and target are the same stage, so the colours come out as
        // that stage's own.
        var blendTo = flat ? Math.Clamp(f, 0, _stages.Count - 1) : t;
        var to = _stages[blendTo];
        WindowStageSelectionItem.ReColor(_cloud1, from.Cloud1Color, to.Cloud1Color, percent);
        WindowStageSelectionItem.ReColor(_cloud2, from.Cloud2Color, to.Cloud2Color, percent);
        WindowStageSelectionItem.ReColor(_background_1, from.Background1Color, to.Background1Color, percent);
        WindowStageSelectionItem.ReColor(_background_2, from.Background2Color, to.Background2Color, percent);
        // Here f and blendTo index each part's per-stage arrays; parts whose arrays are too short
        // for either are left as they are.
        foreach (var stage in _stages)
            stage.RecolorCustom(percent, f, blendTo);
    }

    protected override void Update() => ChangeColor();

    protected override void OnClose()
    {
        // Drops the caller's callback, so a late press does nothing and a reopened window cannot
        // report to a former caller.
        _onClose = null;
    }

    private static string Fill(string key, string value) =>
        string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(key), value);

    internal void BuildLayout()
    {
        var backdrop = WindowLook.Stretched(Transform, "Backdrop").GameObject.AddComponent<Image>();
        backdrop.Color = HomeLook.Background;
        // The two bands meet at 0.4 of the height; move both values together or a gap or overlap
        // appears.
        _background_1 = Band("Background1", 0.4f, 1f);
        _background_2 = Band("Background2", 0f, 0.4f);
        _cloud1 = Cloud("Cloud1", new Vector2(820f, 260f), new Vector2(-240f, 640f));
        _cloud2 = Cloud("Cloud2", new Vector2(700f, 220f), new Vector2(280f, 420f));

        var view = WindowLook.Stretched(Transform, "Stages");
        view.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        view.GameObject.AddComponent<RectMask>();
        _scroll = view.GameObject.AddComponent<ScrollSnapUi>();
        _scroll.Vertical = false;
        // The scroll is the window's own, so it is followed for the window's whole life.
        _scroll.OnItemChanged += OnItemChange;
        _stagesTransform = WindowLook.Rect(view.Transform, "Content", Vector2.Zero);
        // Anchored to the left edge and stretched in height, so Initialize only has to set the
        // width.
        _stagesTransform.AnchorMin = Vector2.Zero;
        _stagesTransform.AnchorMax = new Vector2(0f, 1f);
        _stagesTransform.Pivot = new Vector2(0f, 0.5f);
        var row = _stagesTransform.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        // Keeps the slots at their own width instead of sharing out spare room, which would put
        // pages out of step with the scroll.
        row.ChildForceExpandWidth = false;
        _scroll.Content = _stagesTransform;

        var top = new Vector2(0.5f, 1f);
        _titleName = HomeLook.Label(Transform, "Name", new Vector2(1000f, 110f), top, new Vector2(0f, -260f), 80f, WindowLook.Ink);
        _titleName.GameObject.AddComponent<Shadow>().EffectColor = new Color(0f, 0f, 0f, 0.55f);
        _titleProgress = HomeLook.Label(Transform, "Progress", new Vector2(1000f, 70f), top, new Vector2(0f, -350f), WindowLook.BodySize, WindowLook.Accent);
        var center = new Vector2(0.5f, 0.5f);
        _lock = HomeLook.Picture(Transform, "Lock", HomeLook.Icon("lock"), new Vector2(200f, 200f), center, new Vector2(0f, 160f)).GameObject;
        _titleDescription = HomeLook.Label(Transform, "Description", new Vector2(900f, 180f), center, new Vector2(0f, -240f), WindowLook.BodySize, WindowLook.BodyInk, bold: false);
        _titleClosedDescription = HomeLook.Label(Transform, "ClosedDescription", new Vector2(900f, 80f), center, new Vector2(0f, -380f), WindowLook.BodySize, WindowLook.Accent);

        _arrowLeft = Arrow("Prev", -440f, OnClickPrev, flip: true);
        _arrowRight = Arrow("Next", 440f, OnClickNext, flip: false);

        var bottom = new Vector2(0.5f, 0f);
        _selectButton = HomeLook.Button(Transform, "Select", new Vector2(620f, 170f), bottom, new Vector2(0f, 420f), WindowLook.Accent, () =>
        {
            AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
            OnClickSelect();
        });
        var select = HomeLook.Label(_selectButton.Transform, "Label", new Vector2(600f, 150f), center, Vector2.Zero, WindowLook.ButtonTextSize, WindowLook.AccentInk);
        select.GameObject.AddComponent<TextUiLocalizer>().SetText("window_stage_selection_select", "", "");
        var back = HomeLook.Button(Transform, "Back", new Vector2(420f, 130f), bottom, new Vector2(0f, 220f), WindowLook.Secondary, () =>
        {
            AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
            OnClickBack();
        });
        var backLabel = HomeLook.Label(back.Transform, "Label", new Vector2(400f, 120f), center, Vector2.Zero, WindowLook.BodySize, WindowLook.Ink);
        backLabel.GameObject.AddComponent<TextUiLocalizer>().SetText(WindowDialogKeys.Close, "", "");
    }

    private GameObject Arrow(string name, float x, Action onClick, bool flip)
    {
        var button = HomeLook.Button(Transform, name, new Vector2(130f, 130f), new Vector2(0.5f, 0.5f), new Vector2(x, 160f), new Color(0f, 0f, 0f, 0.3f), () =>
        {
            AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
            onClick();
        });
        var icon = HomeLook.Picture(button.Transform, "Icon", HomeLook.Icon("arrow"), new Vector2(110f, 110f), new Vector2(0.5f, 0.5f), Vector2.Zero);
        // Mirrors only the icon, so one arrow picture serves both directions.
        if (flip)
            icon.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        return button.GameObject;
    }

    private Image Band(string name, float from, float to)
    {
        var rt = WindowLook.Rect(Transform, name, Vector2.Zero);
        rt.AnchorMin = new Vector2(0f, from);
        rt.AnchorMax = new Vector2(1f, to);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        var image = rt.GameObject.AddComponent<Image>();
        // The bands cover the whole window and are only decoration, so they must not take presses.
        image.RaycastTarget = false;
        return image;
    }

    private Image Cloud(string name, Vector2 size, Vector2 position) => HomeLook.Cloud(Transform, name, size, position);
}
