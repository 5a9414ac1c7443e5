using System.Collections;
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The ability choice of a new run level: three reels land one after another on three offers, the
/// player taps one (or the first is taken after 30 s of real time), and the pick is learned for the
/// run and announced. Shown paused, so every wait here runs on real time. A level-up that arrives
/// while a choice is open waits its turn in the same window: every level gained gets its own pick and
/// its own close action.
/// </summary>
public sealed class WindowBattleSceneLevelUp : WindowBase, IBattleOffer
{
    public const float Seconds = 30f;
    public const float CloseDelay = 0.4f;
    public const int Offers = 3;
    public const float ReelDelayStep = 0.5f;
    public const string LevelUpSound = "level_up";
    public const string SelectSound = "ability_select";
    public const string TitleKey = "window_battlescene_level_up_title";
    public const string FreeKey = "window_battle_level_up_free";
    public const string TimerKey = "window_battlescene_level_up_timer";

    private Action? _onClose;
    private GameObject _header = null!;
    private readonly List<WindowBattleSceneLevelUpAbility> _buttons = [];
    private GameObject _timerContainer = null!;
    private UiText _timer = null!;
    private float _timerValue;
    private bool _isActive;
    private bool _isClicked;
    private BattleSceneUnitPlayer? _player;
    private UiText _subtitle = null!;
    private RectTransform _panel = null!;
    private readonly Queue<(Action? OnClose, BattleSceneUnitPlayer? Player, int Level, bool Free)> _waiting = new();

    public IReadOnlyList<WindowBattleSceneLevelUpAbility> Reels => _buttons;

    public UiText Timer => _timer;

    public float TimerValue => _timerValue;

    public bool IsClicked => _isClicked;

    /// <summary>Level-ups waiting for their own pick after the one on screen.</summary>
    public int Waiting => _waiting.Count;

    /// <param name="onClose">Runs once when this pick's window closes.</param>
    /// <param name="player">The unit that learns the pick.</param>
    /// <param name="level">The new run level; not shown.</param>
    /// <param name="freeAbilities">The free pick from the best abilities.</param>
    public void Initialize(Action? onClose, BattleSceneUnitPlayer? player, int level, bool freeAbilities)
    {
        if (_isActive && !IsClosing && GameObject.ActiveSelf)
        {
            _waiting.Enqueue((onClose, player, level, freeAbilities));
            return;
        }
        Fill(onClose, player, freeAbilities);
    }

    private void Fill(Action? onClose, BattleSceneUnitPlayer? player, bool freeAbilities)
    {
        _panel.Transform.KillTweens();
        _panel.Transform.LocalScale = new Vector3(0.85f);
        _panel.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetRealtime().SetTarget(_panel.Transform);
        AudioManager.Instance?.PlayOneShot(LevelUpSound);
        _isActive = true;
        _isClicked = false;
        _player = player;
        _onClose = onClose;
        _timerValue = Seconds;
        ShowTimer();
        _timerContainer.SetActive(true);
        _header.SetActive(true);
        _subtitle.Text = freeAbilities ? LocalizationHelper.GetLocale(FreeKey) : "";

        var offer = new AbilityOffer(player);
        var pool = offer.LevelUpPool(freeAbilities);
        var drawn = offer.DrawForSlots(pool, Offers);
        var shown = 0;
        for (var j = 0; j < _buttons.Count; j++)
        {
            var reel = _buttons[j];
            if (j < pool.Count && j < drawn.Count)
            {
                reel.GameObject.SetActive(true);
                reel.Initialize(pool, drawn[j], (j + 1) * ReelDelayStep, OnClick);
                shown++;
            }
            else
            {
                reel.GameObject.SetActive(false);
            }
        }
        if (shown == 0)
            Close();
    }

    /// <summary>A reel's report: the first one is taken, later ones are ignored.</summary>
    public void OnClick(string id)
    {
        if (_isClicked)
            return;
        _isClicked = true;
        StartRoutine(LateClose(id));
    }

    public IEnumerator LateClose(string id)
    {
        yield return new WaitForSecondsRealtime(CloseDelay);
        var row = AbilityProvider.Instance.GetItem(id);
        if (row is null)
        {
            Log.Error("Ability not exist " + id);
            Finish();
            yield break;
        }
        var offer = new AbilityOffer(_player);
        offer.Learn(row);
        if (_player is not null && IsAlive(_player))
            AudioManager.Instance?.PlayOneShot(SelectSound);
        Finish();
        AbilityOffer.Announce(AbilityOffer.AnnouncementText(row));
    }

    /// <summary>The pick is done: the next waiting level-up takes the window, or it closes.</summary>
    private void Finish()
    {
        if (_waiting.Count == 0)
        {
            Close();
            return;
        }
        foreach (var reel in _buttons)
            reel.Stop();
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
        var (next, player, _, free) = _waiting.Dequeue();
        _isActive = false;
        Fill(next, player, free);
    }

    /// <summary>Answers for a player who cannot tap: the first shown reel's offer.</summary>
    public void AnswerFirst()
    {
        if (_isClicked)
            return;
        _buttons.Find(b => b.GameObject.ActiveSelf)?.InitiateClick();
    }

    protected override void Update()
    {
        if (!_isActive || _timerValue <= 0f)
            return;
        _timerValue -= Runtime.Clock.UnscaledDeltaTime;
        ShowTimer();
        if (_timerValue > 0f)
            return;
        _buttons.Find(b => b.GameObject.ActiveSelf)?.InitiateClick();
    }

    protected override void OnClose()
    {
        foreach (var reel in _buttons)
            reel.Stop();
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
        _isActive = false;
        // A window closed from outside takes its waiting level-ups' close actions with it.
        while (_waiting.Count > 0)
            _waiting.Dequeue().OnClose?.Invoke();
    }

    // Halves go to the even number, as the battle's countdowns show them.
    private void ShowTimer() => _timer.Text = Math.Round(Math.Max(_timerValue, 0f), MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    internal void BuildLayout()
    {
        _panel = BattleReelLook.Panel(this, new Vector2(1000f, 1240f));
        var header = WindowLook.Rect(_panel.Transform, "Header", new Vector2(1000f, 260f));
        header.AnchorMin = header.AnchorMax = new Vector2(0.5f, 1f);
        header.Pivot = new Vector2(0.5f, 1f);
        header.AnchoredPosition = Vector2.Zero;
        _header = header.GameObject;
        BattleReelLook.Title(header, TitleKey);
        _subtitle = HomeLook.Label(header.Transform, "Subtitle", new Vector2(900f, 70f), new Vector2(0.5f, 1f), new Vector2(0f, -215f), WindowLook.SmallSize, WindowLook.BodyInk, bold: false);

        const float scale = 0.72f;
        for (var j = 0; j < Offers; j++)
        {
            var holder = HomeLook.Place(_panel.Transform, "Slot" + j.ToString(CultureInfo.InvariantCulture), new Vector2(WindowBattleSceneLevelUpAbility.CellSize, WindowBattleSceneLevelUpAbility.CellSize), new Vector2(0.5f, 1f), new Vector2((j - 1) * 310f, -300f - 0.5f * WindowBattleSceneLevelUpAbility.CellSize * scale), null);
            holder.Transform.LocalScale = new Vector3(scale, scale, 1f);
            _buttons.Add(WindowBattleSceneLevelUpAbility.Create(holder.Transform, "Ability"));
        }

        var timer = WindowLook.Rect(_panel.Transform, "TimerContainer", new Vector2(900f, 360f));
        timer.AnchorMin = timer.AnchorMax = new Vector2(0.5f, 0f);
        timer.Pivot = new Vector2(0.5f, 0f);
        timer.AnchoredPosition = new Vector2(0f, 60f);
        _timerContainer = timer.GameObject;
        BattleReelLook.Caption(timer.Transform, "TimerTitle", TimerKey, new Vector2(860f, 70f), new Vector2(0.5f, 1f), new Vector2(0f, -35f), WindowLook.SmallSize, WindowLook.BodyInk, bold: false);
        _timer = BattleReelLook.Ring(timer.Transform, "Ring", 230f, new Vector2(0.5f, 0f), new Vector2(0f, 125f), out _);
    }
}
