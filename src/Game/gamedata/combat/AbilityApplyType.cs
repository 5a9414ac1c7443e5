/*
 * Lists the triggers an ability row's Applyed cell can select; None is the default.
 */
namespace Duskwater.Ironvale;

/// <summary>When an ability applies.</summary>
public enum AbilityApplyType
{
    None = 0,
    OnCollide = 1,
    OnUse = 2,
    OnHit = 3,
    OnHitPlace = 4,
    OnPreHit = 5,
    OnGetHit = 6,
    OnPreGetHit = 7,
    OnInitialize = 8,
    OnPreDead = 9,
    OnDead = 10,
}
