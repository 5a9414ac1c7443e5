using System.Collections;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// What the level exits share: closed and untouchable while the level runs, they open 1 s after the
/// level ends and report the player walking in with <see cref="BattleSceneUnitEnterExitEvent"/>. Their
/// lights take <c>_colorClose</c> and <c>_colorOpen</c>; the kinds move their doors.
/// </summary>
public abstract class BattleSceneExitDoorFrame : Component
{
#pragma warning disable CS0649 // set by the level scene document
    private Color _colorClose = new(0.9f, 0.2f, 0.15f);
    private Color _colorOpen = new(0.3f, 0.95f, 0.4f);
    private SpriteRenderer[] _spriteRenders = [];
    private bool _startOpen;
    private WorldText? _title;
    private Collider? _collider;
#pragma warning restore CS0649

    /// <summary>True once the player can walk in.</summary>
    public bool IsTouchable => _collider is not null && _collider.Enabled;

    /// <summary>True after the last <see cref="Open"/>, false after the last <see cref="Close"/>.</summary>
    public bool IsOpen { get; private set; }

    public WorldText? Title => _title;

    protected override void Awake()
    {
        Lock();
        this.Subscribe<BattleSceneInitializeEvent>(OnInitialize);
        this.Subscribe<BattleSceneEndEvent>(_ => StartRoutine(OpenLater()));
    }

    protected override void Start()
    {
        OnStart();
        if (_startOpen)
            Open();
        else
            Close(false);
    }

    public void Open()
    {
        IsOpen = true;
        MoveOpen();
        Tint(_colorOpen);
    }

    public void Close(bool inst)
    {
        IsOpen = false;
        MoveClosed(inst);
        Tint(_colorClose);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Only a player that really stands in the doorway leaves the level: a pair the physics
        // reports for a body thrown out of the world (a NaN pose overlaps everything) does not count.
        if (other.GetComponent<BattleSceneUnitPlayer>() is not null && _collider is not null && Runtime.Physics.Overlaps(_collider, other))
            EventManager.Instance?.Publish(new BattleSceneUnitEnterExitEvent());
    }

    /// <summary>Before the start's open or close.</summary>
    protected virtual void OnStart()
    {
    }

    protected abstract void MoveOpen();

    /// <param name="inst">True puts the doors in place at once.</param>
    protected abstract void MoveClosed(bool inst);

    /// <summary>The player cannot walk in.</summary>
    protected void Lock()
    {
        if (_collider is not null)
            _collider.Enabled = false;
    }

    private void OnInitialize(BattleSceneInitializeEvent e)
    {
        // Players count levels from 1.
        if (_title is not null && e.Waves is { Count: > 0 } waves)
            _title.Text = (waves[0].FilterNumber + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private IEnumerator OpenLater()
    {
        yield return new WaitForSeconds(1f);
        if (_collider is not null)
            _collider.Enabled = true;
        Open();
    }

    private void Tint(Color colour)
    {
        foreach (var render in _spriteRenders)
        {
            if (render is null || !IsAlive(render))
                continue;
            render.Sprite ??= LevelSprites.Light;
            render.Color = colour;
        }
    }
}
