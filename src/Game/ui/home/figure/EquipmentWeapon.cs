using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Marks a part of an item's figure template; it carries nothing.</summary>
public sealed class EquipmentWeapon : Component
{
}
