using System.Collections;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// One reel of the run-level choice: a masked strip of ability badges that spins on real time and
/// lands on its own offer, whose name then shows under it. A press on a landed reel reports its
/// offer; presses while it spins are ignored.
/// </summary>
public sealed class WindowBattleSceneLevelUpAbility : Component
{
    public const float Speed = 1000f;
    public const float CellSize = 400f;
    public const float IconSize = 350f;
    public const float StartWait = 0.1f;
    public const float ExtraSpin = 0.4f;
    public const float PressSeconds = 0.2f;
    public const float PressScale = 0.9f;
    public const float PressDrop = -25f;
    public const string SpinSound = "ability_lot";

    private RectTransform _container = null!;
    private float _speed = Speed;
    private float _cellSizeHeight = CellSize;
    private float _maxBottom;
    private float _firstOffset;
    private Action<string>? _onClick;
    private UiText _title = null!;
    private Routine? _roll;
    private readonly List<AbilityContainer> _abilities = [];
    private AudioManager.AudioTrack? _track;
    private bool _isBusy;
    private Vector2 _startScale = Vector2.One;
    private RectTransform _first = null!;

    /// <summary>One cell of the strip.</summary>
    public sealed class AbilityContainer
    {
        public Static.Ability Ability = null!;
        public GameObject Object = null!;
    }

    /// <summary>The row this reel lands on and reports.</summary>
    public Static.Ability? Selected { get; private set; }

    public UiText Title => _title;

    public bool IsBusy => _isBusy;

    public IReadOnlyList<AbilityContainer> Cells => _abilities;

    public RectTransform Strip => _container;

    public float StripY => BattleReelLook.StripY(_container);

    public void Initialize(List<Static.Ability> possibleAbilities, Static.Ability? selected, float time, Action<string>? onClick)
    {
        ArgumentNullException.ThrowIfNull(possibleAbilities);
        Transform.KillTweens();
        _first.KillTweens();
        Transform.LocalScale = new Vector3(_startScale, 1f);
        _first.AnchoredPosition = Vector2.Zero;
        var copy = new List<Static.Ability>(possibleAbilities);
        if (selected is not null)
        {
            copy.RemoveAll(a => ReferenceEquals(a, selected));
            copy.Add(selected);
        }
        Selected = selected;
        _abilities.Clear();
        _title.Text = "";
        StopSpin();
        copy.ShuffleList(Random);
        if (copy.Count == 0 || Selected is null)
        {
            GameObject.SetActive(false);
            return;
        }
        _firstOffset = 0f;
        BattleReelLook.Clear(_container);
        foreach (var row in copy)
            AddAbility(row);
        _onClick = onClick;
        _maxBottom = _cellSizeHeight * _abilities.Count;
        BattleReelLook.SetStripY(_container, _maxBottom);
        _roll = StartRoutine(Roll(time, OnEnd));
    }

    public AbilityContainer AddAbility(Static.Ability row)
    {
        var cell = BattleReelLook.Cell(_container, _abilities.Count, new Vector2(CellSize, _cellSizeHeight));
        var icon = HomeLook.Picture(cell.Transform, "Icon", SpriteHelper.GetAbilityIcon(row), new Vector2(IconSize, IconSize), new Vector2(0.5f, 0.5f), Vector2.Zero);
        icon.PreserveAspect = true;
        var entry = new AbilityContainer { Ability = row, Object = cell.GameObject };
        _abilities.Add(entry);
        return entry;
    }

    /// <summary>The spin: a short wait, then the strip runs down and wraps until the time is up, and stops on the landed cell.</summary>
    public IEnumerator Roll(float time, Action? onEnd)
    {
        yield return new WaitForSecondsRealtime(StartWait);
        var landed = _abilities.FindIndex(a => ReferenceEquals(a.Ability, Selected));
        var landing = _cellSizeHeight * (_abilities.Count - landed);
        var left = time + ExtraSpin;
        var audio = AudioManager.Instance;
        audio?.RemoveTrack(_track);
        _track = audio?.PlayTrack(SpinSound);
        audio?.PlayTrack(_track, false, true);
        _isBusy = true;
        while (left > 0f)
        {
            var dt = Runtime.Clock.UnscaledDeltaTime;
            left -= dt;
            var y = StripY - _speed * dt;
            if (y < _firstOffset)
                y = _maxBottom;
            BattleReelLook.SetStripY(_container, y);
            yield return null;
        }
        _isBusy = false;
        Stop();
        BattleReelLook.SetStripY(_container, _maxBottom - landing);
        onEnd?.Invoke();
    }

    public void OnEnd() => _title.Text = Selected is null ? "" : AbilityOffer.Title(Selected);

    /// <summary>A press: ignored while spinning; otherwise reports the offer and sinks the reel a little.</summary>
    public void OnClick()
    {
        if (_isBusy || Selected is null)
            return;
        _onClick?.Invoke(Selected.Id);
        Transform.TweenScale(PressScale, PressSeconds).SetRealtime().SetTarget(Transform);
        _first.TweenAnchorPosY(PressDrop, PressSeconds).SetRealtime().SetTarget(_first);
    }

    /// <summary>A choice made for the player: the offer at once, spinning or not, without the press.</summary>
    public void InitiateClick()
    {
        if (Selected is not null)
            _onClick?.Invoke(Selected.Id);
    }

    /// <summary>Ends the spin sound.</summary>
    public void Stop()
    {
        AudioManager.Instance?.RemoveTrack(_track);
        _track = null;
    }

    protected override void OnDestroy()
    {
        if (AudioManager.IsExist)
            Stop();
    }

    private void StopSpin()
    {
        StopRoutine(_roll);
        _roll = null;
        _isBusy = false;
        Stop();
    }

    private RandomSource Random => Runtime.Random;

    /// <summary>The reel's template: the masked well with its strip and the title under it.</summary>
    internal static WindowBattleSceneLevelUpAbility Create(Transform parent, string name)
    {
        var root = WindowLook.Rect(parent, name, new Vector2(CellSize, CellSize));
        var well = BattleReelLook.Reel(root.Transform, "Reel", new Vector2(CellSize, CellSize), out var strip);
        well.StretchToParent();
        var hit = root.GameObject.AddComponent<Image>();
        hit.Color = new Color(1f, 1f, 1f, 0f);
        hit.RaycastTarget = true;
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        var self = root.GameObject.AddComponent<WindowBattleSceneLevelUpAbility>();
        self._container = strip;
        self._first = well;
        self._startScale = new Vector2(root.Transform.LocalScale.X, root.Transform.LocalScale.Y);
        self._title = HomeLook.Label(root.Transform, "Title", new Vector2(CellSize + 20f, 150f), new Vector2(0.5f, 0f), new Vector2(0f, -95f), 58f, WindowLook.Ink);
        button.OnClick.AddListener(() => AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound));
        button.OnClick.AddListener(self.OnClick);
        return self;
    }
}
