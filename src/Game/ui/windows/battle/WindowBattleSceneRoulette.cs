using System.Collections;
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The roulette: a vertical wheel of prize sectors (gold, crystals or an ability) built from a fortune
/// row, spun once for free or after a rewarded video on real time (it is shown paused). The sector the
/// wheel stops on under the arrow is paid; what was won is shown in the battle's message banner when
/// the window finally closes, and the end action runs once. A free spin in the random mode is followed,
/// on the same window, by the offer of a second spin for a video.
/// </summary>
public sealed class WindowBattleSceneRoulette : WindowBase, IBattleOffer
{
    /// <summary>How the roulette is offered; also the fortune row it uses.</summary>
    public enum RouletteMode
    {
        Lucky = 0,
        Ads = 1,
        Random = 2,
    }

    /// <summary>One sector of the wheel.</summary>
    public sealed class RewardContainer
    {
        public string Id = "";
        public int Count;
        public FortuneRewardType Type;
        public required WindowBattleSceneRouletteItem Item;
    }

    public const float CellSize = 400f;
    public const float SpinSeconds = 2f;
    public const float TopSpeed = 5000f;
    public const float EndSpeed = 1000f;
    public const string TickSound = "ability_lot";
    public const string TitleKey = "window_battle_roulette_title";
    public const string SpinKey = "window_battle_roulette_spin";
    public const string CloseKey = "window_battlescene_roulette_close";

    private RectTransform _container = null!;
    private float _speed = EndSpeed;
    private float _cellSizeHeight = CellSize;
    private float _maxBottom;
    private float _firstOffset;
    private float _parentCellSize;
    private Action? _onEnd;
    private GameObject _arrow = null!;
    private Button _freeSpin = null!;
    private Button _adsSpin = null!;
    private Button _close = null!;
    private Routine? _roll;
    private RewardContainer? _reward;
    private float _time = SpinSeconds;
    private int _stage;
    private RouletteMode _currentMode;
    private readonly List<string> _message = [];
    private readonly List<RewardContainer> _containerList = [];
    private BattleSceneController? _controller;
    private float _tick;
    private readonly RewardedVideoListen _videos;


    public WindowBattleSceneRoulette() => _videos = Own(new RewardedVideoListen(OnRewardedShown));
    public RouletteMode Mode => _currentMode;

    public IReadOnlyList<RewardContainer> Sectors => _containerList;

    public RewardContainer? Reward => _reward;

    public IReadOnlyList<string> Messages => _message;

    public bool IsSpinning => _roll is { IsDone: false, IsStopped: false };

    public float StripY => BattleReelLook.StripY(_container);

    public RectTransform Strip => _container;

    public GameObject Arrow => _arrow;

    public Button FreeSpinButton => _freeSpin;

    public Button AdsSpinButton => _adsSpin;

    public Button CloseButton => _close;

    /// <summary>The sector item nearest to the arrow, which the wheel highlights when it stops.</summary>
    public WindowBattleSceneRouletteItem? UnderArrow { get; private set; }

    /// <param name="controller">Gives the player's unit and the effect factory.</param>
    /// <param name="stage">The stage number: each sector's amount for it.</param>
    /// <param name="mode">How the roulette is offered.</param>
    /// <param name="time">Not used: a spin lasts <see cref="SpinSeconds"/>.</param>
    /// <param name="onEnd">Runs once when the window closes.</param>
    public void Initialize(BattleSceneController? controller, int stage, RouletteMode mode, float time, Action? onEnd)
    {
        _ = time;
        _controller = controller;
        _currentMode = mode;
        _arrow.SetActive(false);
        UnderArrow = null;
        StopSpin();
        BattleReelLook.Clear(_container);
        _containerList.Clear();
        _close.GameObject.SetActive(mode == RouletteMode.Ads);
        _adsSpin.GameObject.SetActive(mode == RouletteMode.Ads);
        _freeSpin.GameObject.SetActive(mode != RouletteMode.Ads);
        _videos.Hear();
        _time = SpinSeconds;
        _stage = stage;
        _onEnd = onEnd;

        var rows = FortuneProvider.Instance.ItemList;
        var index = (int)mode;
        if (index < 0 || index >= rows.Count)
        {
            Log.Error("No fortune row for the roulette mode " + mode);
            Close();
            return;
        }
        var rewards = new List<Static.FortuneReward>(rows[index].FortuneRewards);
        rewards.ShuffleList(Runtime.Random);
        foreach (var reward in rewards)
            AddReward(reward);
        var count = _containerList.Count;
        if (count == 0)
        {
            Log.Error("The roulette " + rows[index].Id + " has no sector to spin");
            Close();
            return;
        }
        for (var copy = 0; copy < 2; copy++)
        {
            foreach (var sector in _containerList)
                MakeItem(sector.Id, sector.Count, sector.Type);
        }
        _parentCellSize = _container.ParentRect?.SizeDelta.Y ?? _cellSizeHeight;
        _firstOffset = _parentCellSize * count;
        _maxBottom = _cellSizeHeight * 2 * count;
        BattleReelLook.SetStripY(_container, _firstOffset - _cellSizeHeight);
    }

    /// <summary>Builds the sector of a fortune reward; none for an ability sector that has nothing left to offer.</summary>
    public RewardContainer? AddReward(Static.FortuneReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var id = reward.Type switch
        {
            FortuneRewardType.Gold or FortuneRewardType.Crystals => reward.Id,
            FortuneRewardType.Ability => GetRandomAbility(reward.Array)?.Id ?? "",
            _ => throw new ArgumentOutOfRangeException(nameof(reward), reward.Type, "Unknown fortune reward type"),
        };
        if (string.IsNullOrEmpty(id))
            return null;
        var count = reward.Type == FortuneRewardType.Ability ? 0 : AmountFor(reward);
        if (count < 0)
            return null;
        var item = MakeItem(id, count, reward.Type);
        var sector = new RewardContainer { Id = id, Count = count, Type = reward.Type, Item = item };
        _containerList.Add(sector);
        return sector;
    }

    /// <summary>An ability of the sector's ids that the wheel does not show yet and the run can still learn.</summary>
    public Static.Ability? GetRandomAbility(string[] ids)
    {
        var onWheel = new List<string>();
        foreach (var sector in _containerList)
            if (sector.Type == FortuneRewardType.Ability)
                onWheel.Add(sector.Id);
        return new AbilityOffer(Player).RouletteAbility(ids ?? [], onWheel);
    }

    public void OnClickFreeSpin()
    {
        if (IsSpinning || IsClosing)
            return;
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        _roll = StartRoutine(Roll(_time, OnEnd));
        _freeSpin.GameObject.SetActive(false);
        ProfileContext.Current.Analytics.Roulette(0);
    }

    public void OnClickAdsSpin()
    {
        if (IsSpinning)
            return;
        BattleWindowServices.Current.Ads?.ShowRewardedVideo(AdSource.GetFreeSpin, "");
    }

    public void OnRewardedShown(AdSource source, bool shown)
    {
        if (source != AdSource.GetFreeSpin || !shown || IsClosing || !GameObject.ActiveSelf || IsSpinning || _currentMode != RouletteMode.Ads)
            return;
        _adsSpin.GameObject.SetActive(false);
        _close.GameObject.SetActive(false);
        ProfileContext.Current.Analytics.Roulette(1);
        _roll = StartRoutine(Roll(_time, OnEnd));
    }

    /// <summary>Spins for free when it may, else declines the video spin.</summary>
    public void AnswerFirst()
    {
        if (IsSpinning)
            return;
        if (_freeSpin.GameObject.ActiveSelf)
            OnClickFreeSpin();
        else if (_close.GameObject.ActiveSelf)
            Close();
    }

    /// <summary>
    /// The spin on real time: a wait, a free run from top speed down to the end speed with the strip
    /// wrapping over its copies, an overshoot past the sector to stop on, and a settle back onto it.
    /// </summary>
    public IEnumerator Roll(float time, Action? onEnd)
    {
        yield return new WaitForSecondsRealtime(_currentMode == RouletteMode.Ads ? 1f : 0.3f);
        _speed = TopSpeed;
        var left = time;
        var elapsed = 0f;
        _tick = 0f;
        var count = _containerList.Count;
        int winPos;
        while (true)
        {
            var dt = Runtime.Clock.UnscaledDeltaTime;
            if (left <= SpinSeconds)
            {
                elapsed += dt;
                _speed = Lerp(TopSpeed, EndSpeed, elapsed * 0.5f);
            }
            left -= dt;
            PlayStep(dt);
            var y = StripY + _speed * dt;
            if (y > _maxBottom - _cellSizeHeight)
                y = y - (_maxBottom - _cellSizeHeight) + (_firstOffset - _cellSizeHeight);
            BattleReelLook.SetStripY(_container, y);
            // Stop on the sector that comes next once the time is up and the wheel is in a sector's first half.
            if (left <= 0f && y % _cellSizeHeight <= _cellSizeHeight / 2f)
            {
                winPos = (int)(y / _cellSizeHeight) + 1;
                break;
            }
            yield return null;
        }
        var endPos = _cellSizeHeight * winPos;
        var overshoot = endPos + _cellSizeHeight / 10f;
        elapsed = 0f;
        while (true)
        {
            var dt = Runtime.Clock.UnscaledDeltaTime;
            elapsed += dt;
            _speed = Lerp(EndSpeed, 500f, elapsed * 2f);
            PlayStep(dt);
            BattleReelLook.SetStripY(_container, StripY + _speed * dt);
            if (StripY >= overshoot)
                break;
            yield return null;
        }
        elapsed = 0f;
        while (true)
        {
            var dt = Runtime.Clock.UnscaledDeltaTime;
            elapsed += dt;
            _speed = Lerp(400f, 300f, elapsed * 2f);
            BattleReelLook.SetStripY(_container, StripY - _speed * dt);
            if (StripY < endPos)
                break;
            yield return null;
        }
        BattleReelLook.SetStripY(_container, endPos);
        AudioManager.Instance?.PlayOneShot(TickSound);
        _reward = SectorAt(winPos, count);

        for (var i = 0; i < 3; i++)
            yield return null;
        _arrow.SetActive(true);
        UnderArrow = NearestToArrow();
        if (UnderArrow is { } item)
        {
            var slot = item.Slot.Transform;
            slot.KillTweens();
            slot.TweenScale(1.2f, 0.2f).SetRealtime().SetTarget(slot).OnComplete(() => slot.TweenScale(1f, 0.2f).SetRealtime().SetTarget(slot));
        }
        yield return new WaitForSecondsRealtime(0.5f);
        _roll = null;
        onEnd?.Invoke();
    }

    /// <summary>A tick each time the wheel has run one sector on.</summary>
    public void PlayStep(float dt)
    {
        _tick += _speed * dt;
        if (_tick < _cellSizeHeight)
            return;
        _tick = 0f;
        AudioManager.Instance?.PlayOneShot(TickSound);
    }

    /// <summary>Pays the prize the wheel stopped on, then closes or, after a random free spin, offers the video spin.</summary>
    public void OnEnd()
    {
        if (_reward is not { } reward)
        {
            ModeStep();
            return;
        }
        switch (reward.Type)
        {
            case FortuneRewardType.Gold:
            case FortuneRewardType.Crystals:
                var currency = reward.Type == FortuneRewardType.Gold ? ProfilerWalletCurrencyType.Gold : ProfilerWalletCurrencyType.Crystals;
                ProfileContext.CurrentPlayer.Wallet.Add(currency, reward.Count);
                _message.Add(LocalizationHelper.GetLocale(reward.Type.ToString()) + string.Format(CultureInfo.InvariantCulture, " : {0}", reward.Count));
                break;
            case FortuneRewardType.Ability:
                var row = AbilityProvider.Instance.GetItem(reward.Id);
                if (row is null)
                    break;
                var offer = new AbilityOffer(Player);
                if (row.Id == AbilityOffer.HealId)
                {
                    offer.Heal(row, _controller?.EffectsFactory);
                    _message.Add(LocalizationHelper.GetLocale(row.Id));
                    ModeStep();
                    AbilityOffer.Announce(AbilityOffer.AnnouncementText(row));
                    return;
                }
                _message.Add(AbilityOffer.AnnouncementText(row));
                offer.Learn(row);
                break;
        }
        ModeStep();
    }

    private void ModeStep()
    {
        if (_currentMode != RouletteMode.Random)
        {
            Close();
            return;
        }
        if (Dto.GameData.Get() is { } run)
        {
            run.RemoveGoal(Dto.GameData.Goal.RouletteFree);
            run.Save();
        }
        Initialize(_controller, _stage, RouletteMode.Ads, _time, _onEnd);
    }

    protected override bool OnCloseRequest()
    {
        if (IsClosing || !GameObject.ActiveSelf)
            return false;
        foreach (var text in _message)
            AbilityOffer.Announce(text);
        return true;
    }

    protected override void OnClose()
    {
        StopSpin();
        var onEnd = _onEnd;
        _onEnd = null;
        onEnd?.Invoke();
        _message.Clear();
        _reward = null;
        _videos.Stop();
    }

    private BattleSceneUnitPlayer? Player => _controller is { } c && IsAlive(c) ? c.Player : null;

    private static float Lerp(float from, float to, float t) => from + (to - from) * Math.Clamp(t, 0f, 1f);

    /// <summary>The amount for this stage; a stage past the table's end takes its last amount, an empty table builds no sector.</summary>
    private int AmountFor(Static.FortuneReward reward)
    {
        var amounts = reward.RewardByStage;
        if (amounts.Length == 0)
        {
            Log.Info("The fortune reward " + reward.Id + " has no amount");
            return -1;
        }
        if (_stage >= 0 && _stage < amounts.Length)
            return amounts[_stage];
        Log.Info("The fortune reward " + reward.Id + " has no amount for stage " + _stage.ToString(CultureInfo.InvariantCulture) + ", its last is used");
        return amounts[^1];
    }

    private WindowBattleSceneRouletteItem MakeItem(string id, int count, FortuneRewardType type)
    {
        var index = _container.Transform.Children.Count;
        var item = WindowBattleSceneRouletteItem.Create(_container.Transform, _cellSizeHeight);
        item.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -index * _cellSizeHeight);
        item.Initialize(_stage, id, count, type, new Vector2(CellSize, _cellSizeHeight));
        return item;
    }

    /// <summary>The sector of the strip's item at that place (the strip holds the sectors three times over).</summary>
    private RewardContainer? SectorAt(int winPos, int count)
    {
        if (count == 0)
            return null;
        if (winPos >= 0 && winPos < count * 3)
            return _containerList[winPos % count];
        Log.Info("wrong reward");
        return _containerList[count >= 2 ? 1 : 0];
    }

    private WindowBattleSceneRouletteItem? NearestToArrow()
    {
        var arrow = _arrow.GetComponent<RectTransform>()!.GetScreenRect().Center;
        WindowBattleSceneRouletteItem? best = null;
        var bestDistance = float.MaxValue;
        foreach (var child in _container.Transform.Children)
        {
            if (child.GameObject.GetComponent<WindowBattleSceneRouletteItem>() is not { } item)
                continue;
            var distance = Vector2.DistanceSquared(item.GetComponent<RectTransform>()!.GetScreenRect().Center, arrow);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = item;
            }
        }
        return best;
    }

    private void StopSpin()
    {
        StopRoutine(_roll);
        _roll = null;
    }

    internal void BuildLayout()
    {
        var panel = BattleReelLook.Panel(this, new Vector2(1000f, 1480f));
        BattleReelLook.Title(panel, TitleKey);
        var top = new Vector2(0.5f, 1f);
        var view = HomeLook.Place(panel.Transform, "Wheel", new Vector2(460f, 960f), top, new Vector2(0f, -700f));
        WindowLook.Sliced(view, BattleReelLook.Well);
        view.GameObject.AddComponent<RectMask>();
        var window = HomeLook.Place(view.Transform, "Window", new Vector2(CellSize, CellSize), new Vector2(0.5f, 0.5f), Vector2.Zero);
        _container = WindowLook.Rect(window.Transform, "Strip", new Vector2(CellSize, CellSize));
        _container.AnchorMin = _container.AnchorMax = top;
        _container.Pivot = top;
        _container.AnchoredPosition = Vector2.Zero;
        // The sector under the arrow sits between two accent bars.
        foreach (var y in new[] { CellSize / 2f + 6f, -CellSize / 2f - 6f })
            HomeLook.Card(view.Transform, "Edge", new Vector2(460f, 12f), new Vector2(0.5f, 0.5f), new Vector2(0f, y), WindowLook.Accent).RaycastTarget = false;
        var pointer = HomeLook.Picture(panel.Transform, "Pointer", HomeLook.Icon("arrow"), new Vector2(130f, 130f), top, new Vector2(-330f, -700f));
        pointer.Color = WindowLook.Accent;
        // Its twin on the other side comes up when the wheel has stopped.
        var arrow = HomeLook.Picture(panel.Transform, "Arrow", HomeLook.Icon("arrow"), new Vector2(130f, 130f), top, new Vector2(330f, -700f));
        arrow.Color = WindowLook.Accent;
        arrow.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        _arrow = arrow.GameObject;

        var bottom = new Vector2(0.5f, 0f);
        _freeSpin = BattleReelLook.TextButton(panel.Transform, "FreeSpin", SpinKey, new Vector2(560f, 140f), bottom, new Vector2(0f, 180f), true, OnClickFreeSpin, out _);
        _adsSpin = BattleReelLook.IconButton(panel.Transform, "AdsSpin", HomeLook.Icon("time_reward"), new Vector2(560f, 140f), bottom, new Vector2(0f, 250f), true, OnClickAdsSpin, out var spin);
        spin.GameObject.AddComponent<TextUiLocalizer>().SetText(SpinKey, "", "");
        _close = BattleReelLook.TextButton(panel.Transform, "Close", CloseKey, new Vector2(440f, 110f), bottom, new Vector2(0f, 90f), false, Close, out _);
        // The ad spin and its close come with the ad wheel only; Initialize sets the buttons of its mode.
        _adsSpin.GameObject.SetActive(false);
        _close.GameObject.SetActive(false);
    }
}
