/*
 * Fills one row of the item info with an icon, a name and a value. BuildTemplate creates the
 * object and assigns the three widget fields, so it has to run before either Initialize overload
 * or the text properties are used. Both overloads write the same three widgets, so a later call
 * replaces what an earlier one showed. Stat rows get their numbers from Texts, while ability rows
 * take their text straight from the locale tables.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>One line of the item info: a stat's icon, name and value with the next level's gain in green, or an ability and its description.</summary>
public sealed class WindowHomeInventoryItemInfoStatItem : Component
{
    public const string PerSecondKey = "per_sec";
    public const float Height = 74f;

    /// <summary>
    /// Stats held as fractions, shown times 100 with a percent sign. Texts tests this set first, so
    /// a stat added here never reaches the branches below.
    /// </summary>
    private static readonly HashSet<StatType> _percent =
    [
        StatType.HealthMax, StatType.Experience, StatType.DodgeChance, StatType.CriticalChance, StatType.CriticalDamage,
        StatType.ExperiencePercent, StatType.SpeedPercent, StatType.ExtraDamageLight, StatType.ExtraDamageMedium, StatType.ExtraDamageHeavy,
    ];

    private UiText _statInfoName = null!;
    private UiText _statInfoValue = null!;
    private Image _picture = null!;

    public string NameText => _statInfoName.Text;

    public string ValueText => _statInfoValue.Text;

    public Sprite? Picture => _picture.Sprite;

    public void Initialize(StatType type, float value, float extraVal)
    {
        _picture.Sprite = SpriteHelper.GetStatIcon(type);
        // The enum member's name is the locale key, so renaming a member changes which text is
        // looked up.
        _statInfoName.Text = LocalizationHelper.GetLocale(type.ToString()) + ":";
        var (main, gain) = Texts(type, value, extraVal);
        // The colour tag works only because BuildTemplate turns RichText on for this label.
        _statInfoValue.Text = gain.Length == 0 ? main : main + " + <color=#00FF00>" + gain + "</color>";
    }

    public void Initialize(Static.Ability ability)
    {
        ArgumentNullException.ThrowIfNull(ability);
        _picture.Sprite = SpriteHelper.GetAbilityIcon(ability);
        // An ability with no locale entry of its own borrows the name of its parent.
        _statInfoName.Text = LocalizationHelper.IsLocaleExist(ability.Id)
            ? LocalizationHelper.GetLocale(ability.Id)
            : LocalizationHelper.GetLocale(ability.Parent) + ":";
        _statInfoValue.Text = LocalizationHelper.GetLocale(ability.Id + "_description");
    }

    /// <summary>The value and gain texts of a stat: percents rounded to halves, shot intervals as shots per second.</summary>
    public static (string Main, string Gain) Texts(StatType type, float value, float extra)
    {
        string main;
        var gain = "";
        if (_percent.Contains(type))
        {
            // The int cast drops any fraction left after rounding, while the gain below keeps its
            // half.
            main = ((int)Extensions.RoundToHalf(value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
            if (extra != 0f)
                gain = Number(Extensions.RoundToHalf(extra * 100f)) + "%";
        }
        else if (type == StatType.ShotSpeed)
        {
            var perSecond = " " + LocalizationHelper.GetLocale(PerSecondKey);
            // The value is seconds between shots, so it is inverted: 0.3 gives 3.33, shown as 3.
            // Ties go to the even number, so 2.5 shows as 2.
            main = Number(MathF.Round(1f / value, MidpointRounding.ToEven)) + perSecond;
            // An empty gain tells Initialize to leave out the plus part; here the check also
            // avoids dividing by zero.
            if (extra != 0f)
                gain = Number(Extensions.RoundToHalf(1f / extra)) + perSecond;
        }
        else
        {
            main = Number(value);
            if (extra != 0f)
                gain = Number(extra);
        }
        return (main, gain);
    }

    /// <summary>
    /// Invariant culture keeps the decimal point the same whatever the device's language.
    /// </summary>
    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    internal static GameObject BuildTemplate(GameRuntime runtime, Transform? parent)
    {
        var go = new GameObject(runtime, nameof(WindowHomeInventoryItemInfoStatItem), parent);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(860f, Height);
        var element = go.AddComponent<LayoutElement>();
        // Equal minimum and preferred heights ask a parent layout group for the full row height.
        element.MinHeight = element.PreferredHeight = Height;
        var line = go.AddComponent<WindowHomeInventoryItemInfoStatItem>();
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);
        line._picture = HomeLook.Picture(rect.Transform, "Picture", null, new Vector2(60f, 60f), left, new Vector2(34f, 0f));
        line._statInfoName = HomeLook.Label(rect.Transform, "Name", new Vector2(420f, Height), left, new Vector2(290f, 0f), WindowLook.SmallSize, WindowLook.BodyInk, TextAnchor.MiddleLeft, bold: false);
        line._statInfoValue = HomeLook.Label(rect.Transform, "Value", new Vector2(380f, Height), right, new Vector2(-190f, 0f), WindowLook.SmallSize, WindowLook.Ink, TextAnchor.MiddleRight);
        line._statInfoValue.RichText = true;
        return go;
    }
}
