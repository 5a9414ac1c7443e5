/*
 * Fills the popup that explains one talent. BuildLayout creates the talent cell and the
 * description label, so it has to run before either Initialize or the text properties are used.
 * Initialize with a learned talent writes the localized description and, for two talent types,
 * appends the present bonus; the overload for a static record writes the description alone. Both
 * hand the record to the cell, which looks up the player's talent by id itself.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>The popup of a talent: its button, its description and, for a learned one, the bonus it gives now in green.</summary>
public sealed class WindowLearnTalent : WindowBase
{
    /// <summary>
    /// Stats whose bonus is held as a fraction: Bonus multiplies them by 100 and adds a percent
    /// sign. A stat missing here prints as a whole number, so 0.25 would show as 0 instead of 25 %.
    /// </summary>
    private static readonly HashSet<StatType> _percent =
    [
        StatType.HealthMax, StatType.Experience, StatType.DodgeChance, StatType.CriticalChance, StatType.CriticalDamage, StatType.HealthPercent,
        StatType.ExperiencePercent, StatType.SpeedPercent, StatType.ExtraDamageLight, StatType.ExtraDamageMedium, StatType.ExtraDamageHeavy,
    ];

    private WindowsHomeTalentButton _talent = null!;
    private UiText _desctiption = null!;

    public WindowsHomeTalentButton TalentButton => _talent;

    public string Description => _desctiption.Text;

    public void Initialize(Core.Talent talent)
    {
        ArgumentNullException.ThrowIfNull(talent);
        var record = talent.StaticTalent;
        // The cell finds the learned talent in the current player's profile by the record's id, so
        // the level shown comes from there and not from the object passed in.
        _talent.Initialize(record);
        var text = LocalizationHelper.GetLocale(record.Id + "_description");
        switch (record.TalentType)
        {
            case TalentsType.StatIncrease:
                text += Bonus(record.StatType, BonusOf(talent));
                break;
            case TalentsType.TimeReward:
                // The gold is read from the profile's talent of this type, not from the argument.
                // A reward without data shows 0; without such a talent nothing is appended.
                if (ProfileContext.CurrentPlayer.Talents.GetTalent(TalentsType.TimeReward) is Core.TalentTimeReward reward)
                    text += string.Format(CultureInfo.InvariantCulture, "<color=#00ff00> + {0} </color>", reward.TalentData?.Gold ?? 0);
                break;
        }
        _desctiption.Text = text;
    }

    /// <summary>Only the button and the plain description of a talent record.</summary>
    public void Initialize(Static.Talent talent)
    {
        ArgumentNullException.ThrowIfNull(talent);
        _talent.Initialize(talent);
        _desctiption.Text = LocalizationHelper.GetLocale(talent.Id + "_description");
    }

    /// <summary>The green bonus line of a stat talent: percents rounded to halves, other stats as whole numbers.</summary>
    public static string Bonus(StatType stat, float bonus)
    {
        if (_percent.Contains(stat))
            return "\n <color=#00ff00> + " + ((int)Extensions.RoundToHalf(bonus * 100f)).ToString(CultureInfo.InvariantCulture) + " %</color>";
        // The cast drops the fraction: 7.9 shows as 7.
        return string.Format(CultureInfo.InvariantCulture, "\n<color=#00ff00> + {0}</color>", (int)bonus);
    }

    // Damage is a per-shot figure, so the talent's value is scaled to the worn weapon's fire rate.
    private static float BonusOf(Core.Talent talent)
    {
        if (talent.StaticTalent.StatType != StatType.Damage)
            return talent.GetValue();
        // With no weapon worn, or one without a static record, the bonus is 0 and the line still
        // appears as + 0.
        var worn = ProfileContext.CurrentPlayer.Inventory.GetWearItemBySlot(SlotType.Weapon);
        return worn is Core.Weapon { StaticWeapon: { } weapon } ? WeaponHelper.GetDamageMultiplier(weapon, talent.GetValue()) : 0f;
    }

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        var center = new Vector2(0.5f, 0.5f);
        var top = new Vector2(0.5f, 1f);
        var panel = HomeLook.Card(Transform, "Panel", new Vector2(860f, 860f), center, Vector2.Zero, WindowLook.Panel);
        panel.RaycastTarget = true;
        var close = HomeLook.Button(panel.Transform, "Close", new Vector2(90f, 90f), new Vector2(1f, 1f), new Vector2(-70f, -70f), WindowLook.Secondary, () => Close());
        HomeLook.Label(close.Transform, "X", new Vector2(90f, 90f), center, Vector2.Zero, WindowLook.TitleSize, WindowLook.Ink).Text = "\u00d7";
        // Without a button the cell has no click handler and its Button stays null, so do not read
        // it here.
        _talent = WindowsHomeTalentButton.Build(panel.Transform, "Talent", withButton: false);
        var rt = _talent.GetComponent<Duskwater.Engine.UI.RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = top;
        rt.AnchoredPosition = new Vector2(0f, -220f);
        // Scales the 220 by 270 cell to 275 by 337.5.
        _talent.Transform.LocalScale = new System.Numerics.Vector3(1.25f, 1.25f, 1f);
        _desctiption = HomeLook.Label(panel.Transform, "Description", new Vector2(740f, 300f), top, new Vector2(0f, -590f), WindowLook.BodySize, WindowLook.BodyInk, TextAnchor.UpperCenter, bold: false);
        // Initialize writes the bonus with color tags, which only work as markup in rich text.
        _desctiption.RichText = true;
        var ok = HomeLook.Button(panel.Transform, "Ok", new Vector2(360f, 120f), new Vector2(0.5f, 0f), new Vector2(0f, 100f), WindowLook.Accent, () => Close());
        HomeLook.Label(ok.Transform, "Text", new Vector2(340f, 110f), center, Vector2.Zero, WindowLook.ButtonTextSize, WindowLook.AccentInk).Text = "OK";
    }
}
