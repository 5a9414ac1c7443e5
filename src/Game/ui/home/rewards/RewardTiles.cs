/*
 * Builds and empties rows of ItemDefaultSlot tiles for reward displays. Row makes a centred
 * horizontal container, Clear empties one, and the fill methods append a tile per entry in the
 * order they are called, so a caller that refills a container clears it first. No list of tiles is
 * kept: Of reads them back from the container's children.
 */
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>Puts reward tiles into a container: one tile per line, item names without a record left out.</summary>
internal static class RewardTiles
{
    public static RectTransform Row(Transform parent, string name, System.Numerics.Vector2 size, System.Numerics.Vector2 anchor, System.Numerics.Vector2 position, float spacing = 18f)
    {
        var row = HomeLook.Place(parent, name, size, anchor, position);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        return row;
    }

    public static void Clear(RectTransform container)
    {
        // ToList takes a snapshot, so destroying children cannot disturb the loop that walks them.
        foreach (var child in container.Transform.Children.ToList())
            container.Runtime.DestroyImmediate(child.GameObject);
    }

    /// <summary>
    /// A child without an ItemDefaultSlot gives null, which OfType drops, so the result holds tiles
    /// only, in child order.
    /// </summary>
    public static List<ItemDefaultSlot> Of(RectTransform container) =>
        [.. container.Transform.Children.Select(c => c.GameObject.GetComponent<ItemDefaultSlot>()).OfType<ItemDefaultSlot>()];

    public static ItemDefaultSlot New(RectTransform container, float size) =>
        ItemDefaultSlot.BuildTemplate(container.Runtime, container.Transform, size).GetComponent<ItemDefaultSlot>()!;

    public static void Items(RectTransform container, float size, IEnumerable<Static.ItemContainer>? items)
    {
        foreach (var line in items ?? [])
        {
            // The lookup comes before New, so an unknown name leaves no blank tile behind.
            if (ItemHelper.GetItem(line.Name) is { } item)
                New(container, size).Initialize(item, line.Amount);
        }
    }

    public static void Currencies(RectTransform container, float size, IEnumerable<Static.CurrencyContainer>? currencies)
    {
        foreach (var line in currencies ?? [])
            New(container, size).Initialize(line);
    }

    public static void Features(RectTransform container, float size, IEnumerable<Static.FeatureContainer>? features)
    {
        foreach (var line in features ?? [])
            New(container, size).Initialize(line.Type, line.Amount);
    }

    public static void RandomCards(RectTransform container, float size, IEnumerable<Static.RarityContainer>? cards)
    {
        foreach (var line in cards ?? [])
            New(container, size).Initialize(line.Rarity, line.Amount);
    }

    public static void Energy(RectTransform container, float size, int energy)
    {
        // Energy is a single number rather than a list, so zero or less adds no tile.
        if (energy > 0)
            New(container, size).Initialize(energy);
    }
}
