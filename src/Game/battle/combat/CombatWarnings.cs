using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Bad combat data said once per battle: a weapon that names an effect with no row or template
/// would otherwise log at every hit. A battle service (<see cref="BattleScope.GetOrAdd{T}"/>).
/// </summary>
public sealed class CombatWarnings
{
    private readonly HashSet<string> _said = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _checked = new(StringComparer.Ordinal);

    /// <summary>The warnings of <paramref name="battle"/>; a throwaway one outside a battle.</summary>
    public static CombatWarnings Of(BattleScope? battle) => battle?.GetOrAdd(() => new CombatWarnings()) ?? new CombatWarnings();

    /// <summary>Logs the error the first time its key comes up; true when it did.</summary>
    public bool ErrorOnce(string key, string message)
    {
        if (!_said.Add(key))
            return false;
        Log.Error(message);
        return true;
    }

    /// <summary>Logs the information line the first time its key comes up (expected fallbacks, not faults).</summary>
    public bool InfoOnce(string key, string message)
    {
        if (!_said.Add(key))
            return false;
        Log.Info(message);
        return true;
    }

    /// <summary>
    /// Whether the factory can make the effect of that id, which the projectiles of
    /// <paramref name="weapon"/> apply: it has a row and a template. A missing one is reported once
    /// (naming the weapon) and the caller skips it.
    /// </summary>
    public bool CanMakeEffect(GameRuntime runtime, string id, Static.Weapon weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        ArgumentNullException.ThrowIfNull(runtime);
        // Asked at every hit: an effect checked once is not looked up (nor its path built) again.
        if (_checked.TryGetValue(id, out var known))
            return known;
        var makeable = Check(runtime, id, weapon);
        _checked[id] = makeable;
        return makeable;
    }

    private bool Check(GameRuntime runtime, string id, Static.Weapon weapon)
    {
        var user = "Weapon \"" + weapon.Id + "\"";
        if (EffectProvider.Instance.GetItem(id) is null)
        {
            ErrorOnce("effect:" + id, $"{user}: no effect \"{id}\"; it is skipped.");
            return false;
        }
        if (!runtime.Resources.HasTemplate(EffectProvider.TemplateFolder + id))
        {
            ErrorOnce("effect:" + id, $"{user}: effect \"{id}\" has no template \"{EffectProvider.TemplateFolder + id}\"; it is skipped.");
            return false;
        }
        return true;
    }
}
