using System.Globalization;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The health bar with the numbers, current over maximum, and one section mark per started 300
/// points of maximum health, so a big enemy's bar reads at a glance how much it can take.
/// </summary>
public class BattleSceneUnitHealthNumbers : BattleSceneUnitHealth
{
    public const int SectionHealth = 300;

    private readonly List<Transform> _separators = [];
    private Transform? _separatorTrans;
    private UiText? _value;
    // The numbers the label shows, so a refresh with the same health formats no new text.
    private (float Health, float Max, UiText? Label) _shown = (float.NaN, float.NaN, null);

    /// <summary>Kept for the templates; the section size is <see cref="SectionHealth"/>.</summary>
    public int HealthPerSection = SectionHealth;

    /// <summary>Parent of the section marks, which lays them out (template data).</summary>
    public Transform? SeparatorTrans { get => _separatorTrans; set => _separatorTrans = value; }

    /// <summary>The "current/maximum" label (template data).</summary>
    public UiText? Value { get => _value; set => _value = value; }

    public IReadOnlyList<Transform> Separators => _separators;

    public override void Refresh(float health, float maxHealth, bool initialize)
    {
        base.Refresh(health, maxHealth, initialize);
        if (_value is not null && _shown != (health, maxHealth, _value))
        {
            _shown = (health, maxHealth, _value);
            _value.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", health, maxHealth);
        }
        var wanted = SectionsFor(maxHealth);
        var template = GameContext.Of(Runtime).References.BattleSceneData.HealthNumbersSeparator;
        while (_separators.Count < wanted && template is not null && _separatorTrans is not null)
            _separators.Add(Runtime.Instantiate(template, _separatorTrans).Transform);
        while (_separators.Count > wanted)
        {
            _separators[0].GameObject.Destroy();
            _separators.RemoveAt(0);
        }
    }

    /// <summary>One mark per started section: the n with max / 300 &lt;= n &lt; max / 300 + 1.</summary>
    public static int SectionsFor(float maxHealth) => maxHealth <= 0f ? 0 : (int)MathF.Ceiling(maxHealth / SectionHealth);
}
