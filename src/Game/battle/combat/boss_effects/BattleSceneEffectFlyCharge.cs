using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;

namespace Duskwater.Ironvale;

/// <summary>
/// Fly charge: a flier with a target in clear view backs off a unit for 0.3 s, then dashes in a
/// straight line at <c>Speed</c> to where the target stood, glowing for the first half second. Its AI
/// and attacks wait for <c>Duration</c> + 0.3 s or until the dash arrives.
/// </summary>
public class BattleSceneEffectFlyCharge : BattleSceneEffectTarget
{
    public const float WindUpSeconds = 0.3f;
    public const float GlowSeconds = 0.5f;

    private GameObject? _graphics;
    private Material? _material;
    private float _duration;
    private float _speed;
    private BattleSceneUnitModuleAiStateMachine? _moduleStateMachine;
    private BattleSceneUnitModuleTarget? _moduleTarget;
    private BattleSceneUnitModuleMovement? _moduleMove;
    private Tween? _moveTween;
    private Vector3 _endPosition;
    private UnitModuleAction? _action;
    private DelayedCall? _fade;

    /// <summary>Not read; kept with the template.</summary>
    public GameObject? Graphics { get => _graphics; set => _graphics = value; }

    /// <summary>The glow laid over the owner at the start (template data).</summary>
    public Material? Material { get => _material; set => _material = value; }

    public Vector3 EndPosition => _endPosition;

    public UnitModuleAction? Action => _action;

    /// <summary>A running charge stays; the newcomer is turned away.</summary>
    public override bool Refresh() => true;

    /// <summary>Lays the glow on the owner again.</summary>
    public void Show()
    {
        if (_material is not null && Owner is { } owner && IsAlive(owner))
            owner.AddMaterial(_material);
    }

    /// <summary>Takes the glow off the owner.</summary>
    public void Fade()
    {
        _fade = null;
        if (_material is not null && Owner is { } owner && IsAlive(owner))
            owner.RemoveMaterial(_material);
    }

    protected override void OnSetAttribute()
    {
        _speed = FloatAttribute(AttributeType.Speed);
        _duration = FloatAttribute(AttributeType.Duration);
    }

    protected override void OnInitialize()
    {
        if (_target is null || Owner is not { } owner)
        {
            Remove();
            return;
        }
        Transform.Position = owner.Position;
        owner.AddEffect(this, true);
        // Turned away by a running charge: no second dash on the same owner.
        if (IsDestroyed)
            return;
        _moduleStateMachine = owner.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false);
        _moduleTarget = owner.GetModule<BattleSceneUnitModuleTarget>(false, false);
        _moduleMove = owner.GetModule<BattleSceneUnitModuleMovement>(false, false);
        if (_moduleTarget?.Target is null || UnitHelper.CheckSigh(owner.Position, _target.Position, LayerMask.Ground))
        {
            Remove();
            return;
        }
        if (owner.GetModule<BattleSceneUnitModuleAction>(false, false) is { } actions)
        {
            var settings = new UnitModuleActionSettings { Time = _duration + WindUpSeconds, Type = UnitModuleActionActionType.Freeze, EndAction = OnActionEnd };
            _action = actions.StartAction(new ModuleActionAnimation(settings));
        }
        _moduleMove?.Stop();
        _endPosition = _target.Position;
        var from = owner.Position;
        var travel = Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(_endPosition.X, _endPosition.Y));
        var travelTime = _speed > 0f ? travel / _speed : 0f;
        if (_target.Owner?.CurrentGraph is { } cell)
            _moduleMove?.Rotate(cell);
        var toward = _endPosition - from;
        var back = toward.LengthSquared() > 0f ? Vector3.Normalize(toward) : Vector3.Zero;
        var body = owner.Transform;
        _moveTween = body.TweenMove(body.Position - back, WindUpSeconds).OnComplete(() =>
        {
            if (IsDestroyed)
                return;
            _moveTween = body.TweenMove(_endPosition, travelTime).SetEase(Ease.Linear).OnComplete(Remove);
        });
        if (_material is not null)
        {
            owner.AddMaterial(_material);
            _fade = Invoke(Fade, GlowSeconds);
        }
    }

    protected override void Update()
    {
        if (!IsDestroyed && Owner is { } owner && IsAlive(owner))
            Transform.Position = owner.Position;
    }

    protected override void OnRemove()
    {
        var owner = Owner;
        _moduleMove?.RefreshPosition();
        _fade?.Cancel();
        _fade = null;
        _moveTween?.Kill();
        _moveTween = null;
        var action = _action;
        _action = null;
        if (action is not null && owner?.GetModule<BattleSceneUnitModuleAction>(false, false) is { } actions
            && ReferenceEquals(actions.CurrentAction, action))
            actions.EndAction();
        if (owner is null || !IsAlive(owner))
            return;
        if (_material is not null)
            owner.RemoveMaterial(_material);
        owner.RemoveEffect(this);
    }

    private void OnActionEnd()
    {
        if (!IsDestroyed)
            Remove();
    }
}
