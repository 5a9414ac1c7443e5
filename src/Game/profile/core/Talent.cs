namespace Duskwater.Ironvale.Core;

/// <summary>
/// A learned talent: its table row and its level (0 right after learning, never negative). Levels
/// only rise, through <see cref="Upgrade"/>; the gold is paid by the caller. Main thread only.
/// </summary>
public class Talent
{
    /// <summary>A talent just learned, or one loaded at <paramref name="level"/> (a negative level loads as 0).</summary>
    public Talent(Static.Talent staticTalent, int level = 0)
    {
        ArgumentNullException.ThrowIfNull(staticTalent);
        StaticTalent = staticTalent;
        Level = Math.Max(level, 0);
    }

    public int Level { get; private set; }

    public Static.Talent StaticTalent { get; }

    /// <summary>The save record of this talent.</summary>
    public virtual Dto.Talent ToDto() => new(this);

    /// <summary>Runs once the profile is built; nothing for a plain talent.</summary>
    public virtual void LateInitialize()
    {
    }

    /// <summary>The talent's improvement value at its level; 0 when the level is past the row.</summary>
    public float GetValue()
    {
        var value = WeaponHelper.GetImprovementStat(StaticTalent, Level);
        return Level > WeaponHelper.GetMaxStatLevel(StaticTalent) ? 0f : value;
    }

    /// <summary>
    /// Whether the next level may be bought: upgrades stop two below the improvement row's length, and
    /// the player's level + 1 must reach the minimum of the next talent level.
    /// </summary>
    public bool IsCanUpgrade()
    {
        if (Level + 1 >= WeaponHelper.GetMaxStatLevel(StaticTalent) - 1)
            return false;
        return ProfileContext.CurrentPlayer.Level + 1 >= TalentsProvider.Instance.GetPlayerMinLevel(Level + 1);
    }

    /// <summary>Raises the level by one, publishes <see cref="TalentChangeEvent"/> and saves; false, with nothing changed, when not allowed.</summary>
    public bool Upgrade()
    {
        if (!IsCanUpgrade())
            return false;
        Level++;
        EventManager.Instance?.Publish(new TalentChangeEvent());
        ProfileSaveHook.Save();
        return true;
    }
}
