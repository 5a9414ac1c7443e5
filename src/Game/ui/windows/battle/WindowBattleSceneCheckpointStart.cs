/*
 * Grants the run level that a checkpoint start skips to and lets the player pick that many
 * abilities, page by page. Initialize counts the picks and opens page 0, SelectPage draws the
 * choices, OnClickAbility moves picks in and out, and OnClickNext teaches them before the next
 * page is drawn. _abilities counts the picks still open over the whole start and _abilitiesOnPage
 * those of the open page, so a pick has to change both together. BuildLayout must run before
 * Initialize, which writes to the widgets it makes.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The start of a run at a bought checkpoint: the run level of the levels skipped is given, and as
/// many abilities (one more with the glory talent) are picked, in pages of up to three rows of three
/// spinning choices, one taken per row. Next learns the page's picks and opens the next page or
/// finishes; finishing clears the checkpoint goal and runs the close action once. Shown paused, so
/// everything here runs on real time.
/// </summary>
public sealed class WindowBattleSceneCheckpointStart : WindowBase, IBattleOffer
{
    public const int PerRow = 3;
    public const int RowsPerPage = 3;
    public const float RowHeight = 470f;
    public const float ColumnWidth = 330f;
    public const string TitleKey = "window_battlescene_checkpoint_start_title";
    public const string BottomTitleKey = "window_battlescene_checkpoint_start_bottom_title";
    public const string NextKey = "window_battle_continue";
    public const string SelectSound = "ability_select";

    private Action? _onClose;
    private UiText _title = null!;
    private UiText _bottomTitle = null!;
    private Button _nextButton = null!;
    private ScrollRect _scroll = null!;
    /// <summary>
    /// Kept in slot order with three entries per row, because OnClickAbility and AnswerFirst work
    /// out a choice's row from its index alone.
    /// </summary>
    private readonly List<WindowBattleSceneCheckpointStartAbilityItem> _abilitiesList = [];
    private BattleSceneUnitPlayer? _player;
    /// <summary>
    /// Holds the picks of the open page only. They reach the player in OnClickNext, so until then a
    /// choice can still be swapped for another of its row.
    /// </summary>
    private readonly List<Static.Ability> _abilityToLearn = [];
    private int _abilities;
    private int _abilitiesOnPage;
    private int _level;
    private int _totalPages;
    private int _currentPage;

    public UiText Title => _title;

    public UiText BottomTitle => _bottomTitle;

    public Button NextButton => _nextButton;

    public IReadOnlyList<WindowBattleSceneCheckpointStartAbilityItem> Choices => _abilitiesList;

    public IReadOnlyList<Static.Ability> Picks => _abilityToLearn;

    public int OpenPicks => _abilities;

    public int OpenPicksOnPage => _abilitiesOnPage;

    public int Level => _level;

    public int TotalPages => _totalPages;

    public int CurrentPage => _currentPage;

    /// <param name="player">The unit that learns the picks.</param>
    /// <param name="stage">The stage id.</param>
    /// <param name="stageLevel">The level the run starts at.</param>
    /// <param name="onClose">Runs once, when the picks are done.</param>
    public void Initialize(BattleSceneUnitPlayer? player, string stage, int stageLevel, Action? onClose)
    {
        _player = player;
        _onClose = onClose;
        _abilityToLearn.Clear();
        // A checkpoint at the stage's start skips nothing: no negative run level, no level-up.
        _level = Math.Max(0, StageLevelExperienceProvider.Instance.GetCurrentLevelByStage(stage, stageLevel) - 1);
        if (Dto.GameData.Get() is { } run)
        {
            // Set and saved before the first page is drawn, because the pool is built against the
            // run as it stands.
            run.SetLevel(_level, true);
            run.Save();
        }
        // Each skipped level is worth one pick: a looked-up level of 8 gives run level 7 and 7
        // picks, or 8 picks with the talent.
        _abilities = _level + (App.Existing?.Player?.Talents.GetTalent(TalentsType.Glory) is not null ? 1 : 0);
        DestroyChoices();
        // Rounds up: 7 picks need (7 + 2) / 3 = 3 pages, with 3, 3 and 1 rows, and 0 picks give 0
        // pages.
        _totalPages = (_abilities + RowsPerPage - 1) / RowsPerPage;
        _currentPage = 0;
        SelectPage(0);
        // An empty pool makes SelectPage finish and close the window, so the button and the scroll
        // are then left alone.
        if (IsClosing || !GameObject.ActiveSelf)
            return;
        _nextButton.Interactable = _abilities <= 0;
        _scroll.StopMovement();
        if (_scroll.Content is { } content)
            content.AnchoredPosition = Vector2.Zero;
    }

    public void SelectPage(int page)
    {
        _abilityToLearn.Clear();
        _currentPage = page;
        // Earlier picks have already been taken off _abilities, so the last page shrinks by
        // itself: of 7 picks, 1 is left on the third page and one row is shown.
        var rows = Math.Min(_abilities, RowsPerPage);
        // Pages count from 0 inside and from 1 on screen. The floor of 1 keeps a start without
        // picks from reading as page 1 of 0.
        _title.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(TitleKey), page + 1, Math.Max(_totalPages, 1));
        DestroyChoices();
        var offer = new AbilityOffer(_player);
        var pool = GetAbilities(offer);
        // With nothing to offer, no pick could ever be made, so the window finishes instead of
        // waiting for one.
        if (pool.Count == 0)
        {
            Finish();
            return;
        }
        var drawn = offer.DrawForSlots(pool, rows * PerRow);
        var content = _scroll.Content!;
        content.SizeDelta = new Vector2(content.SizeDelta.X, Math.Max(rows, 1) * RowHeight + 20f);
        var rowsWithChoice = 0;
        for (var i = 0; i < rows * PerRow; i++)
        {
            var item = WindowBattleSceneCheckpointStartAbilityItem.Create(content.Transform);
            var rt = item.GetComponent<RectTransform>()!;
            // Columns are centred on x = 0 and rows go down: slot 5 is column 2 of row 1, so x =
            // 330 and y = -470 - 180 = -650.
            rt.AnchoredPosition = new Vector2((i % PerRow - 1) * ColumnWidth, -(i / PerRow) * RowHeight - 180f);
            if (i < drawn.Count)
            {
                item.Initialize(pool, drawn[i], OnClickAbility);
                // Draws fill the slots in order, so a row has a choice exactly when its first slot
                // has one: 7 drawn for 9 slots give 3 rows, 6 give 2.
                if (i % PerRow == 0)
                    rowsWithChoice++;
            }
            else
            {
                // Hidden but still added to the list below, so the arithmetic from index to row
                // holds for a partly filled page.
                item.GameObject.SetActive(false);
            }
            _abilitiesList.Add(item);
        }
        // A row the pool could not fill with a single choice asks for no pick.
        _abilitiesOnPage = rowsWithChoice;
        ShowBottomTitle();
        _nextButton.Interactable = _abilitiesOnPage <= 0;
    }

    /// <summary>The level-up choice's pool against the run as it is now, so earlier pages' picks offer their next level.</summary>
    public static List<Static.Ability> GetAbilities(AbilityOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        return offer.LevelUpPool();
    }

    /// <summary>
    /// Keeps at most one pick per row: the row's other choices are released and dimmed first, then
    /// the tapped one is taken. A swap gives one pick back and spends it again, so both counters
    /// end where they were.
    /// </summary>
    public void OnClickAbility(WindowBattleSceneCheckpointStartAbilityItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.IsActivate)
            return;
        var index = _abilitiesList.IndexOf(item);
        if (index < 0)
            return;
        // Integer division finds the row's first slot: index 5 gives 5 / 3 * 3 = 3, so slots 3 to
        // 5 are looked at.
        var start = index / PerRow * PerRow;
        for (var i = start; i < start + PerRow && i < _abilitiesList.Count; i++)
        {
            var other = _abilitiesList[i];
            if (other == item)
                continue;
            if (other.IsActivate)
            {
                _abilities++;
                _abilitiesOnPage++;
                if (other.Selected is not null)
                    _abilityToLearn.Remove(other.Selected);
            }
            if (other.GameObject.ActiveSelf)
                other.Deactivate();
        }
        if (item.Selected is { } selected && AbilityProvider.Instance.GetItem(selected.Id) is not null)
        {
            // An ability the run already holds is not taken: it stays out of the picks and no
            // counter goes down for it.
            if (Dto.GameData.Get()?.Abilities.Contains(selected.Id) == true)
                return;
            item.Activate();
            if (!_abilityToLearn.Contains(selected))
                _abilityToLearn.Add(selected);
            AudioManager.Instance?.PlayOneShot(SelectSound);
            _abilities--;
            _abilitiesOnPage--;
            ShowBottomTitle();
        }
        _nextButton.Interactable = _abilitiesOnPage <= 0;
    }

    public void OnClickNext()
    {
        if (!_nextButton.Interactable || IsClosing)
            return;
        // The picks are learned before SelectPage builds its own offer, so the next page's pool
        // already counts them.
        var offer = new AbilityOffer(_player);
        foreach (var row in _abilityToLearn)
            offer.Learn(row);
        _abilityToLearn.Clear();
        var next = _currentPage + 1;
        // The page count is fixed at the start, so the last page ends the window even if rows
        // without a choice left some of _abilities unspent.
        if (next >= _totalPages || _abilities <= 0)
        {
            Finish();
            return;
        }
        SelectPage(next);
    }

    /// <summary>
    /// Reached from the last Next or from an empty pool. The action is taken out of its field and
    /// run before Close, because OnClose drops whatever is still stored there.
    /// </summary>
    public void Finish()
    {
        if (Dto.GameData.Get() is { } run)
        {
            run.SetLevel(_level, false);
            run.RemoveGoal(Dto.GameData.Goal.CheckPoint);
            run.Save();
        }
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
        Close();
    }

    /// <summary>Takes the first choice of every open row, then goes on.</summary>
    public void AnswerFirst()
    {
        // Answers one page per call, so a start of three pages takes three calls. Rows the player
        // has already answered keep their pick.
        if (!_nextButton.Interactable)
        {
            for (var i = 0; i < _abilitiesList.Count; i += PerRow)
            {
                var row = _abilitiesList.Skip(i).Take(PerRow).ToList();
                if (row.Exists(c => c.IsActivate))
                    continue;
                if (row.Find(c => c.GameObject.ActiveSelf && c.Selected is not null && Dto.GameData.Get()?.Abilities.Contains(c.Selected.Id) != true) is { } first)
                    OnClickAbility(first);
            }
        }
        if (_nextButton.Interactable)
            OnClickNext();
    }

    protected override void OnClose() => _onClose = null;

    private void ShowBottomTitle() =>
        _bottomTitle.Text = _abilities <= 0 || _abilitiesOnPage <= 0 ? "" : string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(BottomTitleKey), _abilitiesOnPage);

    private void DestroyChoices()
    {
        // Destroyed at once, so the old cells are gone from the content before SelectPage adds new
        // ones. The check skips cells that no longer exist.
        foreach (var item in _abilitiesList)
        {
            if (IsAlive(item))
                Runtime.DestroyImmediate(item.GameObject);
        }
        _abilitiesList.Clear();
        if (_scroll.Content is { } content)
            BattleReelLook.Clear(content);
    }

    internal void BuildLayout()
    {
        var panel = BattleReelLook.Panel(this, new Vector2(1040f, 1760f));
        _title = BattleReelLook.Title(panel, "");
        var top = new Vector2(0.5f, 1f);
        _bottomTitle = HomeLook.Label(panel.Transform, "BottomTitle", new Vector2(940f, 70f), top, new Vector2(0f, -215f), WindowLook.SmallSize, WindowLook.BodyInk, bold: false);
        var view = HomeLook.Place(panel.Transform, "Choices", new Vector2(1000f, 1290f), top, new Vector2(0f, -900f));
        view.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        view.GameObject.AddComponent<RectMask>();
        _scroll = view.GameObject.AddComponent<ScrollRect>();
        // Three columns of 330 take 990 of the 1000 wide view, so only the height needs scrolling:
        // three rows make 1430 against 1290.
        _scroll.Horizontal = false;
        _scroll.Viewport = view;
        var content = HomeLook.Place(view.Transform, "Content", new Vector2(1000f, RowHeight), top, Vector2.Zero, top);
        _scroll.Content = content;
        _nextButton = BattleReelLook.TextButton(panel.Transform, "Next", NextKey, new Vector2(520f, 130f), new Vector2(0.5f, 0f), new Vector2(0f, 100f), true, OnClickNext, out _);
    }
}
