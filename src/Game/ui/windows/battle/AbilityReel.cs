using System.Collections;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A slot-machine reel of abilities: a masked strip of cells, shuffled with the landing row among
/// them, that spins on real time (so a paused battle does not stop it) and lands on that row. The
/// kinds make the cells and say what a landing and a tap do.
/// </summary>
public abstract class AbilityReel<TCell> : Component where TCell : class
{
    public const float Speed = 1000f;
    public const float CellSize = 400f;
    public const float StartWait = 0.1f;
    public const float ExtraSpin = 0.4f;
    public const string SpinSound = "ability_lot";

    private RectTransform _container = null!;
    private float _speed = Speed;
    private float _cellSizeHeight = CellSize;
    private float _maxBottom;
    private float _firstOffset;
    private UiText _title = null!;
    private Routine? _roll;
    private readonly List<TCell> _abilities = [];
    private AudioManager.AudioTrack? _track;
    private bool _isBusy;
    private Vector2 _startScale = Vector2.One;
    private RectTransform _first = null!;

    /// <summary>The row this reel lands on.</summary>
    public Static.Ability? Selected { get; private set; }

    public UiText Title => _title;

    /// <summary>True while the strip runs.</summary>
    public bool IsBusy => _isBusy;

    public IReadOnlyList<TCell> Cells => _abilities;

    /// <summary>The strip that runs inside the well.</summary>
    protected RectTransform Container => _container;

    /// <summary>The well holding the strip: it sinks on a press.</summary>
    protected RectTransform First => _first;

    public TCell AddAbility(Static.Ability row)
    {
        var cell = MakeCell(_container, _abilities.Count, new Vector2(CellSize, _cellSizeHeight), row);
        _abilities.Add(cell);
        return cell;
    }

    /// <summary>The spin: a short wait, then the strip runs down and wraps until the time is up, and stops on the landed cell.</summary>
    public IEnumerator Roll(float time, Action? onEnd)
    {
        yield return new WaitForSecondsRealtime(StartWait);
        var landed = _abilities.FindIndex(a => ReferenceEquals(AbilityOf(a), Selected));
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
            var y = BattleReelLook.StripY(_container) - _speed * dt;
            if (y < _firstOffset)
                y = _maxBottom;
            BattleReelLook.SetStripY(_container, y);
            yield return null;
        }
        _isBusy = false;
        StopTrack();
        BattleReelLook.SetStripY(_container, _maxBottom - landing);
        OnLanded();
        onEnd?.Invoke();
    }

    /// <summary>
    /// Lays the strip anew for a spin: the offers shuffled with the landing row among them. False (and the
    /// reel hidden) when there is nothing to land on. The kind has killed its tweens before.
    /// </summary>
    protected bool Load(List<Static.Ability> possibleAbilities, Static.Ability? selected)
    {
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
            return false;
        }
        _firstOffset = 0f;
        BattleReelLook.Clear(_container);
        foreach (var row in copy)
            AddAbility(row);
        _maxBottom = _cellSizeHeight * _abilities.Count;
        BattleReelLook.SetStripY(_container, _maxBottom);
        return true;
    }

    protected void Spin(float time, Action? onEnd) => _roll = StartRoutine(Roll(time, onEnd));

    protected void ShowTitle() => _title.Text = Selected is null ? "" : AbilityOffer.Title(Selected);

    /// <summary>Ends the spin sound.</summary>
    protected void StopTrack()
    {
        AudioManager.Instance?.RemoveTrack(_track);
        _track = null;
    }

    /// <summary>The template's parts, given once by the kind's builder.</summary>
    protected void Assemble(RectTransform strip, RectTransform well, UiText title, Vector2 startScale)
    {
        _container = strip;
        _first = well;
        _title = title;
        _startScale = startScale;
    }

    protected abstract TCell MakeCell(RectTransform strip, int index, Vector2 size, Static.Ability row);

    protected abstract Static.Ability? AbilityOf(TCell cell);

    /// <summary>The strip has stopped on its row, before the caller's end action.</summary>
    protected virtual void OnLanded()
    {
    }

    protected override void OnDestroy()
    {
        if (AudioManager.IsExist)
            StopTrack();
    }

    private void StopSpin()
    {
        StopRoutine(_roll);
        _roll = null;
        _isBusy = false;
        StopTrack();
    }
}
