using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Notices the stairs whose trigger volumes the unit is inside, and raises entering and leaving. A
/// forced exit only tells the listeners: the stair stays listed, so the unit cannot enter it again until
/// it has left its trigger.
/// </summary>
/// <remarks>
/// A unit touches a stair with more than one collider (its body and its trigger), and climbing switches
/// the body off; the stair counts as left only when the last of them has left it.
/// </remarks>
public class BattleSceneUnitModuleInteraction : BattleSceneUnitModule
{
    public Action<BattleFieldSceneWallStair>? OnEnterInteraction;
    public Action<BattleFieldSceneWallStair>? OnExitInteraction;

    private readonly List<BattleFieldSceneWall> _interactionList = [];
    private readonly Dictionary<BattleFieldSceneWallStair, int> _touching = [];
    private Action<Collider>? _onTriggerEnter;
    private Action<Collider>? _onTriggerExit;
    private readonly SubscriptionScope _hooks = new();

    public bool IsInteract(BattleFieldSceneWall wall) => _interactionList.Contains(wall);

    public void SetInteraction(BattleFieldSceneWallStair stair)
    {
        if (_interactionList.Contains(stair))
            return;
        _interactionList.Add(stair);
        Owner?.SetLayer(SortLayersType.UnitOnStair);
        OnEnterInteraction?.Invoke(stair);
    }

    public void ExitInteraction(BattleFieldSceneWallStair stair)
    {
        if (!_interactionList.Remove(stair))
            return;
        Owner?.SetLayer(Owner.SortLayer);
        OnExitInteraction?.Invoke(stair);
    }

    public void ForceExit(BattleFieldSceneWallStair stair)
    {
        if (_interactionList.Contains(stair))
            OnExitInteraction?.Invoke(stair);
    }

    protected override void Subscribe()
    {
        if (Owner is null)
            return;
        _onTriggerEnter ??= OnOwnerTriggerEnter;
        _onTriggerExit ??= OnOwnerTriggerExit;
        Owner.OnTriggerEnterEvent += _onTriggerEnter;
        _hooks.Add(Owner, this, static (o, m) => o.OnTriggerEnterEvent -= m._onTriggerEnter);
        Owner.OnTriggerExitEvent += _onTriggerExit;
        _hooks.Add(Owner, this, static (o, m) => o.OnTriggerExitEvent -= m._onTriggerExit);
    }

    protected override void UnSubscribe() => _hooks.Clear();

    protected override void OnClear() => _touching.Clear();

    private void OnOwnerTriggerEnter(Collider other)
    {
        if (other.GetComponent<BattleFieldSceneWallStair>() is not { } stair)
            return;
        _touching[stair] = _touching.GetValueOrDefault(stair) + 1;
        SetInteraction(stair);
    }

    private void OnOwnerTriggerExit(Collider other)
    {
        if (other.GetComponent<BattleFieldSceneWallStair>() is not { } stair)
            return;
        var left = _touching.GetValueOrDefault(stair) - 1;
        if (left > 0)
        {
            _touching[stair] = left;
            return;
        }
        _touching.Remove(stair);
        ExitInteraction(stair);
    }
}
