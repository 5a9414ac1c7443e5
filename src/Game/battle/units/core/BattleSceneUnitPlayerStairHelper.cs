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

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GetComponent<BattleFieldSceneWallStair>() is not { } stair)
            return;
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

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<BattleFieldSceneWallStair>() is { } stair && stair == _stair)
            Forget();
    }

    protected override void OnDisable() => Forget();

    private void Forget()
    {
        _stair = null;
        IsActive = false;
    }
}
