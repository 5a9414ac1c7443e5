using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A column of reward rows (an icon and a line of text) in a window's panel: cards of items,
/// currencies, features and energy. A window refills it at every Initialize.
/// </summary>
public sealed class RewardList
{
    public const string EnergyKey = "Energy";

    private const float RowHeight = 104f;
    private const float IconSize = 96f;

    private readonly RectTransform _column;

    private RewardList(RectTransform column) => _column = column;

    /// <summary>The texts of the rows shown, in order.</summary>
    public List<string> Lines { get; } = [];

    /// <summary>Adds an empty column to the panel.</summary>
    public static RewardList AddTo(RectTransform panel, string name = "Rewards")
    {
        var column = WindowLook.Rect(panel.Transform, name, new Vector2(0f, RowHeight));
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 16f;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;
        column.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return new RewardList(column);
    }

    /// <summary>The card line of an item record: its localized name and the count.</summary>
    public static string CardsLine(Static.Item item, int cards) =>
        string.Format(CultureInfo.InvariantCulture, "{0} \u00d7{1}", LocalizationHelper.GetLocale(item.Id), cards);

    public static string AmountLine(string key, long amount) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1}", LocalizationHelper.GetLocale(key), amount);

    public void Clear()
    {
        foreach (var child in _column.Transform.Children.ToList())
            _column.Runtime.DestroyImmediate(child.GameObject);
        Lines.Clear();
    }

    /// <summary>
    /// Replaces the rows: one per item that has an item record (as cards of it), per currency, per
    /// feature, and one for the energy when it is above 0.
    /// </summary>
    public void Fill(IEnumerable<Static.ItemContainer>? items, IEnumerable<Static.CurrencyContainer>? currencies, IEnumerable<Static.FeatureContainer>? features, int energy)
    {
        Clear();
        foreach (var entry in items ?? [])
            if (ItemHelper.GetItem(entry.Name) is { } item)
                AddRow(SpriteHelper.GetIcon(item.Id, true), CardsLine(item, entry.Amount));
        foreach (var entry in currencies ?? [])
            AddRow(SpriteHelper.GetCurrencyIcon(entry.Type), AmountLine(entry.Type.ToString(), entry.Amount));
        foreach (var entry in features ?? [])
            AddRow(SpriteHelper.GetFeatureByType(entry.Type), AmountLine(entry.Type.ToString(), entry.Amount));
        if (energy > 0)
            AddRow(DataReferences.Current.SpriteData.EnergyIcon, AmountLine(EnergyKey, energy));
    }

    public void AddRow(Sprite? icon, string line)
    {
        var row = WindowLook.Rect(_column.Transform, "Row", new Vector2(0f, RowHeight));
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 24f;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = true;
        layout.ChildAlignment = TextAnchor.MiddleLeft;

        var picture = WindowLook.Rect(row.Transform, "Icon", new Vector2(IconSize, IconSize));
        var size = picture.GameObject.AddComponent<LayoutElement>();
        size.PreferredWidth = IconSize;
        size.PreferredHeight = IconSize;
        var image = picture.GameObject.AddComponent<Image>();
        image.Sprite = icon;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.Color = icon is null ? new Color(0f, 0f, 0f, 0f) : Color.White;

        var text = WindowLook.Text(row, "Line", WindowLook.BodySize, WindowLook.Ink);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Text = line;
        text.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1f;
        Lines.Add(line);
    }
}
