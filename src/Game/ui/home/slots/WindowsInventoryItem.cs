/*
 * Builds the square icon cell for an item and the slot component that holds such a cell.
 * BuildTemplate lays out the cell and wires its button to OnClick; Initialize then fills in icon,
 * item, slot and callback, which a tap invokes. WindowsInventorySlot.Initialize takes a filled
 * cell, makes it a child and moves it onto itself.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>An item icon cell that reports its item and slot when tapped.</summary>
public sealed class WindowsInventoryItem : Component
{
    public const float Size = 150f;

    private Action<Core.Item, SlotType>? _onClick;
    /// <summary>
    /// Set in BuildTemplate, so Initialize needs a cell that was built there.
    /// </summary>
    private Image _picture = null!;
    private Core.Item? _item;
    private SlotType _slot;

    public Core.Item? Item => _item;

    public SlotType Slot => _slot;

    public Sprite? Picture => _picture.Sprite;

    public Button Button { get; private set; } = null!;

    public void Initialize(Core.Item item, SlotType slot, Action<Core.Item, SlotType> onClick)
    {
        ArgumentNullException.ThrowIfNull(item);
        _picture.Sprite = SpriteHelper.GetIcon(item.StaticItem.Id, true);
        _item = item;
        _slot = slot;
        _onClick = onClick;
    }

    public void OnClick()
    {
        // A tap before Initialize finds no item and does nothing.
        if (_item is not null)
            _onClick?.Invoke(_item, _slot);
    }

    internal static GameObject BuildTemplate(GameRuntime runtime, Transform? parent)
    {
        var go = new GameObject(runtime, nameof(WindowsInventoryItem), parent);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(Size, Size);
        var cell = go.AddComponent<WindowsInventoryItem>();
        var image = go.AddComponent<Image>();
        image.Color = HomeLook.Well;
        cell.Button = go.AddComponent<Button>();
        cell.Button.OnClick.AddListener(cell.OnClick);
        // The picture is 20 units smaller than the cell, 130 by 130, which leaves a 10 unit rim of
        // the well colour.
        cell._picture = HomeLook.Picture(rect.Transform, "Picture", null, new Vector2(Size - 20f, Size - 20f), new Vector2(0.5f, 0.5f), Vector2.Zero);
        return go;
    }
}

/// <summary>A slot of the figure that adopts an item cell and places it on itself.</summary>
public sealed class WindowsInventorySlot : Component
{
    public WindowsInventoryItem? Item { get; private set; }

    public SlotType Type { get; set; }

    public void Initialize(WindowsInventoryItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Item = item;
        item.Transform.SetParent(Transform, true);
        // Assigned after the reparenting, so the cell ends on the slot wherever SetParent left it.
        item.Transform.Position = Transform.Position;
    }
}
