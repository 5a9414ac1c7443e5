namespace Duskwater.Ironvale;

/// <summary>
/// The unit's three contact sensors. They turn with the unit: <see cref="RightView"/> is on the side it
/// faces, <see cref="LeftView"/> on its back and <see cref="MiddleView"/> under its feet.
/// </summary>
public class BattleSceneUnitModuleCollisions : BattleSceneUnitModule
{
    private BattleSceneUnitCollision? _leftView;
    private BattleSceneUnitCollision? _rightView;
    private BattleSceneUnitCollision? _middleView;

    public BattleSceneUnitCollision? LeftView { get => _leftView; set => _leftView = value; }

    public BattleSceneUnitCollision? RightView { get => _rightView; set => _rightView = value; }

    public BattleSceneUnitCollision? MiddleView { get => _middleView; set => _middleView = value; }

    /// <summary>The facing-side sensor touches ground (false without one).</summary>
    public bool IsFront => _rightView is { IsGrounded: true };

    /// <summary>The back sensor touches ground (false without one).</summary>
    public bool IsBack => _leftView is { IsGrounded: true };

    /// <summary>The feet sensor touches ground (false without one).</summary>
    public bool IsFeet => _middleView is { IsGrounded: true };
}
