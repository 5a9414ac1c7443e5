using System.Collections;
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The worm's head: walks the grid cell by cell while a chain of segments and a tail trail behind it.
/// Every segment's hit box feeds the head's damage handler, so a shot anywhere on the worm hurts it.
/// </summary>
public class BattleSceneUnitBossWorm : BattleSceneUnit
{
    public const int DefaultPartsCount = 20;
    public const float LateSetPartsDelay = 0.5f;
    public const float BurstPause = 0.05f;
    public const string AddPartErrorLog = "Error  on add part ";
    /// <summary>How small the last body segment is against the first.</summary>
    public const float TailShrink = 0.55f;

    private Prefab? _partPrefab;
    private readonly List<BattleSceneUnitBossWormPart> _parts = [];
    private BattleSceneUnitBossWormPart? _tail;
    private DamageModuleHandlerTrigger? _trigger;
    private BattleSceneUnitDamageModuleHandler? _damageHandler;
    private string? _onDeathEffect;
    private BattleSceneUnitModuleMovementGraph? _moduleMove;
    private Routine? _sprintCoroutine;
    private int _partsCount = DefaultPartsCount;
    private DelayedCall? _lateSetParts;
    private Action<int, int>? _onStep;
    private readonly SubscriptionScope _stepHook = new();

    /// <summary>Copied once per body segment (template data).</summary>
    public Prefab? PartPrefab { get => _partPrefab; set => _partPrefab = value; }

    /// <summary>The tail, a child of the head while the worm is parked (template data).</summary>
    public BattleSceneUnitBossWormPart? Tail { get => _tail; set => _tail = value; }

    /// <summary>The head's own hit box (template data).</summary>
    public DamageModuleHandlerTrigger? Trigger { get => _trigger; set => _trigger = value; }

    /// <summary>The particle burst at each segment on death; none when empty (template data).</summary>
    public string? OnDeathEffect { get => _onDeathEffect; set => _onDeathEffect = value; }

    public int PartsCount { get => _partsCount; set => _partsCount = value; }

    /// <summary>The live chain: the segment next to the head first, the tail last.</summary>
    public IReadOnlyList<BattleSceneUnitBossWormPart> Parts => _parts;

    /// <summary>Builds <paramref name="count"/> segments and the tail in place of the default build.</summary>
    public void SetParts(int count)
    {
        _lateSetParts?.Cancel();
        _lateSetParts = null;
        AddPart(count);
    }

    public void LateInvokeSetPars()
    {
        _lateSetParts = null;
        if (_parts.Count == 0)
            AddPart(_partsCount);
    }

    public void AddPart(int parts)
    {
        try
        {
            _damageHandler ??= GetModule<BattleSceneUnitDamageModuleHandler>(false, false);
            var cell = CurrentGraph;
            var at = cell?.Position ?? Transform.Position;
            var speed = Data?.MoveSpeed ?? 0f;
            var body = new List<BattleSceneUnitBossWormPart>();
            for (var i = 0; i < parts; i++)
            {
                var go = Runtime.Instantiate(_partPrefab ?? throw new InvalidOperationException("no segment template"));
                var part = go.GetComponent<BattleSceneUnitBossWormPart>() ?? throw new InvalidOperationException("segment without its component");
                var fallow = i == 0 ? GameObject : body[i - 1].GameObject;
                part.Initialize(this, cell, fallow, speed);
                go.Transform.Position = at;
                part.Current = cell;
                part.Rotate(cell);
                Register(part);
                body.Add(part);
                _parts.Add(part);
                go.SetActive(true);
                go.Transform.LocalScale = Transform.LocalScale;
                Shrink(part, parts > 1 ? (float)i / (parts - 1) : 0f);
            }
            var tail = _tail ?? throw new InvalidOperationException("no tail");
            tail.Initialize(this, cell, body[^1].GameObject, speed);
            tail.Transform.Position = at;
            tail.Current = cell;
            tail.Rotate(cell);
            Register(tail);
            _parts.Add(tail);
            tail.GameObject.SetActive(true);
            tail.Transform.SetParent(null, true);
        }
        catch (Exception e)
        {
            Log.Error(AddPartErrorLog + _damageHandler + ":" + _parts + ":" + _tail + ":" + e);
        }
    }

    /// <summary>Books the cells as the head begins a step: each segment takes the cell its predecessor held.</summary>
    public void OnStep(int x, int y)
    {
        var cell = CurrentGraph;
        foreach (var part in _parts)
            (part.Current, cell) = (cell, part.Current);
        foreach (var part in _parts)
            part.Rotate(part.Current);
    }

    public IEnumerator DestroyParts()
    {
        while (_parts.Count > 0)
        {
            var part = _parts[0];
            if (!IsAlive(part))
                yield break;
            var at = part.Transform.Position;
            if (!string.IsNullOrEmpty(_onDeathEffect))
                Controller?.ParticlesFactory?.InstantParticle(_onDeathEffect, new Vector3(at.X, at.Y, -2f));
            AudioManager.Instance?.PlayOneShot(SoundSet.FleshExplosion);
            // The tail belongs to the head's template: hidden here, put back by the clear.
            if (ReferenceEquals(part, _tail))
                part.GameObject.SetActive(false);
            else
                part.GameObject.Destroy();
            _parts.RemoveAt(0);
            yield return new WaitForSeconds(BurstPause);
        }
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        _moduleMove = GetModule<BattleSceneUnitModuleMovementGraph>(false, false);
        _damageHandler = GetModule<BattleSceneUnitDamageModuleHandler>(false, false);
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        _stepHook.Clear();
        if (_moduleMove is not null)
        {
            _moduleMove.OnStepEvent += _onStep ??= OnStep;
            _stepHook.Add(_moduleMove, this, static (m, w) => m.OnStepEvent -= w._onStep);
        }
        _lateSetParts?.Cancel();
        _lateSetParts = Invoke(LateInvokeSetPars, LateSetPartsDelay);
    }

    protected override void OnDead()
    {
        _lateSetParts?.Cancel();
        _lateSetParts = null;
        base.OnDead();
        foreach (var part in PartsList)
            part.Deactivate();
        if (!string.IsNullOrEmpty(_onDeathEffect))
            StartRoutine(DestroyParts());
        foreach (var part in _parts)
            if (IsAlive(part))
                part.Stop();
    }

    /// <summary>Back to the head alone, whole again: the unit's own clear, segments gone, tail home, only the head's hit box.</summary>
    protected override void OnClear()
    {
        base.OnClear();
        _lateSetParts?.Cancel();
        _lateSetParts = null;
        StopRoutine(_sprintCoroutine);
        _sprintCoroutine = null;
        foreach (var part in _parts)
            if (IsAlive(part) && !ReferenceEquals(part, _tail))
                part.GameObject.Destroy();
        _parts.Clear();
        if (_tail is { } tail && IsAlive(tail))
        {
            tail.Stop();
            tail.Transform.SetParent(Transform, false);
            tail.Transform.LocalPosition = Vector3.Zero;
            tail.GameObject.SetActive(false);
        }
        if (_damageHandler is { } handler)
        {
            handler.ClearTriggers();
            if (_trigger is not null)
                handler.AddTrigger(_trigger);
        }
        _stepHook.Clear();
    }

    protected override void OnDestroy()
    {
        _stepHook.Clear();
        foreach (var part in _parts)
            if (IsAlive(part) && !ReferenceEquals(part, _tail))
                part.GameObject.Destroy();
        if (_tail is { } tail && IsAlive(tail) && tail.Transform.Parent is null)
            tail.GameObject.Destroy();
        base.OnDestroy();
    }

    private void Register(BattleSceneUnitBossWormPart part)
    {
        if (_damageHandler is not { } handler || part.Trigger is not { } box)
            return;
        // The template's boxes are gathered on awake; a box listed twice would take every hit twice.
        if (!handler.Triggers.Contains(box))
            handler.AddTrigger(box);
    }

    private static void Shrink(BattleSceneUnitBossWormPart part, float along)
    {
        if (part.Transform.Find("look") is { } look)
            look.LocalScale *= 1f - (1f - TailShrink) * along;
    }
}
