using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A trigger on the player that notices a stair whose foot lies below the player's feet, so that the
/// stick pulled down hard on a floor walks the unit to the stair's top entry.
/// </summary>
public sealed class BattleSceneUnitPlayerStairHelper : Component
{
    private Collider? _collider;
    private BattleSceneUnitModuleMovementInputPlayer? _inputPlayer;
    private BattleFieldSceneWallStair? _stair;

    /// <summary>The noticed stair's position in the battle plane.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>A stair is noticed.</summary>
    public bool IsActive { get; private set; }

    public Collider? Collider { get => _collider; set => _collider = value; }

    public BattleSceneUnitModuleMovementInputPlayer? InputPlayer { get => _inputPlayer; set => _inputPlayer = value; }

    public BattleFieldSceneWallStair? Stair => _stair;

    protected override void Awake() => GameObject.Layer = Layers.StairHelper;

    /// <summary>
    /// Each physics step the helper tests its box against the level's stairs: stairs are fixed trigger
    /// volumes, which neither meet other triggers nor answer overlap queries, so the boxes are compared
    /// here (both taken as upright, as level pieces are).
    /// </summary>
    protected override void FixedUpdate()
    {
        if (_collider is not BoxCollider box || !box.Enabled || _inputPlayer?.Owner?.Grid?.Links is not { } stairs)
            return;
        var (min, max) = Bounds(box);
        BattleFieldSceneWallStair? kept = null;
        foreach (var stair in stairs)
        {
            if (!IsAlive(stair) || !stair.GameObject.ActiveInHierarchy || stair.GetComponent<BoxCollider>() is not { Enabled: true } volume)
                continue;
            var (otherMin, otherMax) = Bounds(volume);
            if (min.X > otherMax.X || max.X < otherMin.X || min.Y > otherMax.Y || max.Y < otherMin.Y)
                continue;
            Stay(stair);
            if (stair == _stair)
                kept = stair;
        }
        // The noticed stair has left the box.
        if (kept is null && _stair is not null)
            Forget();
    }

    protected override void OnDisable() => Forget();

    private void Stay(BattleFieldSceneWallStair stair)
    {
        var feet = _inputPlayer?.Owner is { } owner ? owner.PositionStay.Y : Transform.Position.Y;
        var foot = (stair.Lower ?? stair.Transform).Position.Y;
        if (feet > foot)
        {
            _stair = stair;
            Position = new Vector2(stair.Transform.Position.X, stair.Transform.Position.Y);
            IsActive = true;
        }
        else if (stair == _stair)
        {
            Forget();
        }
    }

    private static (Vector3 Min, Vector3 Max) Bounds(BoxCollider box)
    {
        var centre = box.Transform.TransformPoint(box.Center);
        var half = Vector3.Abs(box.Size * box.Transform.LossyScale) * 0.5f;
        return (centre - half, centre + half);
    }

    private void Forget()
    {
        _stair = null;
        IsActive = false;
    }
}
