using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The aim pointer in the stick's direction: one marker when the unit can aim, another when it cannot.</summary>
public sealed class BattleSceneUnitPlayerTargetPointer : Component
{
    private GameObject? _targetCanAttack;
    private GameObject? _targetUnAbleCanAttack;

    public GameObject? TargetCanAttack { get => _targetCanAttack; set => _targetCanAttack = value; }

    public GameObject? TargetUnableToAttack { get => _targetUnAbleCanAttack; set => _targetUnAbleCanAttack = value; }

    /// <summary>True while one of the two markers shows.</summary>
    public bool IsShown => (_targetCanAttack?.ActiveSelf ?? false) || (_targetUnAbleCanAttack?.ActiveSelf ?? false);

    public void Show(bool canAttack)
    {
        _targetCanAttack?.SetActive(canAttack);
        _targetUnAbleCanAttack?.SetActive(!canAttack);
    }

    public void Hide()
    {
        _targetCanAttack?.SetActive(false);
        _targetUnAbleCanAttack?.SetActive(false);
    }
}
