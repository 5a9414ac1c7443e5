using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The floating battle texts (damage numbers, "Dodge"); the battle's window registers itself as this
/// service of the battle scope. Both forms show nothing while the <c>ShowBattleText</c> setting is off.
/// </summary>
public interface IBattleTextView
{
    /// <summary>A text on <paramref name="obj"/>; with <paramref name="shakePower"/> above 0 it grows and shakes, else it drifts up.</summary>
    void Initialize(GameObject obj, string text, Color col, float size, float shakePower, bool outline);

    /// <summary>A text thrown from <paramref name="obj"/> along <paramref name="direction"/>; the shake is not used.</summary>
    void Initialize(GameObject obj, Vector3 direction, string text, Color col, float size, float shakePower, bool outline);
}
