using System.Collections;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// One choice of the checkpoint start: a reel that spins on real time and lands on its ability, whose
/// name it then shows. A tap reports it, spinning or not; a taken choice stands out, the others of its
/// row are dimmed.
/// </summary>
public sealed class WindowBattleSceneCheckpointStartAbilityItem : Component
{
    public const float Speed = 1000f;
    public const float CellSize = 400f;
    public const float StartScale = 0.8f;
    public const float DimScale = 0.6f;
    public const float TweenSeconds = 0.2f;
    public const float SpinTime = 1f;

    private Action<WindowBattleSceneCheckpointStartAbilityItem>? _onClick;
    private Image _fade = null!;
    private UiText _title = null!;
    private RectTransform _container = null!;
    private float _speed = Speed;
    private float _cellSizeHeight = CellSize;
    private float _maxBottom;
    private float _firstOffset;
    private Routine? _roll;
    private readonly List<AbilityRollContainer> _abilities = [];
    private AudioManager.AudioTrack? _track;
    private Vector2 _startScale = new(StartScale, StartScale);
    private RectTransform _first = null!;
    private bool _isBusy;

    public Static.Ability? Selected { get; private set; }

    public bool IsActivate { get; private set; }

    public bool IsBusy => _isBusy;

    public bool IsFaded => _fade.GameObject.ActiveSelf;

    public UiText Title => _title;

    public IReadOnlyList<AbilityRollContainer> Cells => _abilities;

    public void Initialize(List<Static.Ability> possibleAbilities, Static.Ability? selected, Action<WindowBattleSceneCheckpointStartAbilityItem>? onClick)
    {
        ArgumentNullException.ThrowIfNull(possibleAbilities);
        if (possibleAbilities.Count == 0)
        {
            GameObject.SetActive(false);
            return;
        }
        _onClick = onClick;
        _fade.GameObject.SetActive(false);
        Transform.KillTweens();
        _first.Transform.KillTweens();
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
        copy.ShuffleList(Runtime.Random);
        if (copy.Count == 0 || Selected is null)
        {
            GameObject.SetActive(false);
            return;
        }
        _firstOffset = 0f;
        BattleReelLook.Clear(_container);
        foreach (var row in copy)
            AddAbility(row);
        _maxBottom = _cellSizeHeight * _abilities.Count;
        BattleReelLook.SetStripY(_container, _maxBottom);
        _roll = StartRoutine(Roll(SpinTime, null));
    }

    public AbilityRollContainer AddAbility(Static.Ability row)
    {
        var cell = AbilityRollContainer.Create(_container, _abilities.Count, new Vector2(CellSize, _cellSizeHeight));
        cell.Initialize(row, new Vector2(CellSize, _cellSizeHeight));
        _abilities.Add(cell);
        return cell;
    }

    /// <summary>The spin, as the level-up reel's; at its end the landed name shows.</summary>
    public IEnumerator Roll(float time, Action? onEnd)
    {
        yield return new WaitForSecondsRealtime(0.1f);
        var landed = _abilities.FindIndex(a => ReferenceEquals(a.Ability, Selected));
        var landing = _cellSizeHeight * (_abilities.Count - landed);
        var left = time + 0.4f;
        var audio = AudioManager.Instance;
        audio?.RemoveTrack(_track);
        _track = audio?.PlayTrack(WindowBattleSceneLevelUpAbility.SpinSound);
        audio?.PlayTrack(_track, false, true);
        _isBusy = true;
        while (left > 0f)
        {
            var dt = Runtime.Clock.UnscaledDeltaTime;
            left -= dt;
            var y = BattleReelLook.StripY(_container) - _speed * dt;
            if (y < _firstOffset)
                y = _maxBottom;
            BattleReelLook.SetStripY(_container, y);
            yield return null;
        }
        _isBusy = false;
        audio?.RemoveTrack(_track);
        _track = null;
        BattleReelLook.SetStripY(_container, _maxBottom - landing);
        _title.Text = Selected is null ? "" : AbilityOffer.Title(Selected);
        onEnd?.Invoke();
    }

    public void OnClick() => _onClick?.Invoke(this);

    public void Deactivate()
    {
        _fade.GameObject.SetActive(true);
        Transform.KillTweens();
        _first.Transform.KillTweens();
        Transform.TweenScale(DimScale, TweenSeconds).SetRealtime().SetTarget(Transform);
        _first.TweenAnchorPosY(-25f, TweenSeconds).SetRealtime().SetTarget(_first.Transform);
        IsActivate = false;
    }

    public void Activate()
    {
        IsActivate = true;
        _fade.GameObject.SetActive(false);
        Transform.KillTweens();
        var t = Transform;
        t.TweenScale(DimScale, TweenSeconds).SetRealtime().SetTarget(t).OnComplete(() => t.TweenScale(StartScale, TweenSeconds).SetRealtime().SetTarget(t));
    }

    protected override void OnDestroy()
    {
        if (AudioManager.IsExist)
            AudioManager.Instance?.RemoveTrack(_track);
        _track = null;
    }

    private void StopSpin()
    {
        StopRoutine(_roll);
        _roll = null;
        _isBusy = false;
        AudioManager.Instance?.RemoveTrack(_track);
        _track = null;
    }

    /// <summary>The choice's template: the reel, the dimming veil over it, a ring that marks it taken, and its name.</summary>
    internal static WindowBattleSceneCheckpointStartAbilityItem Create(Transform parent)
    {
        var root = WindowLook.Rect(parent, "Choice", new Vector2(CellSize, CellSize));
        root.AnchorMin = root.AnchorMax = new Vector2(0.5f, 1f);
        root.Transform.LocalScale = new Vector3(StartScale, StartScale, 1f);
        var hit = root.GameObject.AddComponent<Image>();
        hit.Color = new Color(1f, 1f, 1f, 0f);
        hit.RaycastTarget = true;
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        var self = root.GameObject.AddComponent<WindowBattleSceneCheckpointStartAbilityItem>();
        var reelHolder = HomeLook.Place(root.Transform, "ReelHolder", new Vector2(CellSize, CellSize), new Vector2(0.5f, 0.5f), Vector2.Zero);
        BattleReelLook.Reel(reelHolder.Transform, "Reel", new Vector2(CellSize, CellSize), out self._container).StretchToParent();
        self._first = reelHolder;
        self._fade = HomeLook.Card(reelHolder.Transform, "Fade", new Vector2(CellSize, CellSize), new Vector2(0.5f, 0.5f), Vector2.Zero, new Color(0.02f, 0.03f, 0.06f, 0.7f));
        self._fade.RaycastTarget = false;
        self._title = HomeLook.Label(root.Transform, "Title", new Vector2(CellSize + 20f, 130f), new Vector2(0.5f, 0f), new Vector2(0f, -75f), 52f, WindowLook.Ink);
        self._startScale = new Vector2(StartScale, StartScale);
        button.OnClick.AddListener(() => AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound));
        button.OnClick.AddListener(self.OnClick);
        return self;
    }
}
