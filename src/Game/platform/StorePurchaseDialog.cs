using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The simulated store's confirmation, in the game's look above every window: the pack's title and its
/// price, and Buy, Cancel and Fail (the error path, for testing), in the game's language. Each button
/// answers once and closes the dialog.
/// </summary>
public sealed class StorePurchaseDialog : Component
{
    public const int SortingOrder = AdOverlay.SortingOrder + 1;

    private Action<Choice>? _onChoice;

    public enum Choice
    {
        Buy,
        Cancel,
        Fail,
    }

    public Button BuyButton { get; private set; } = null!;

    public Button CancelButton { get; private set; } = null!;

    public Button FailButton { get; private set; } = null!;

    public const string TitleKey = "store_dialog_title";
    public const string NoteKey = "store_dialog_note";
    public const string BuyKey = "store_dialog_buy";
    public const string CancelKey = "store_dialog_cancel";
    public const string FailKey = "store_dialog_fail";

    public UiText Price { get; private set; } = null!;

    public UiText Product { get; private set; } = null!;

    /// <summary>Shows the confirmation of a product; the title is what the player is buying, as the store lists it.</summary>
    public static StorePurchaseDialog Create(Transform parent, StoreProduct product, string title, Action<Choice> onChoice)
    {
        var root = new GameObject(parent.GameObject.Runtime, "StorePurchaseDialog", parent);
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>().ReferenceResolution = WindowLook.DesignSize;
        var dialog = root.AddComponent<StorePurchaseDialog>();
        dialog._onChoice = onChoice;
        dialog.BuildLayout(product, title);
        root.SetActive(true);
        // The store's own sheet stands in front of a paused app, as an ad does.
        root.Runtime.PauseApplication(root);
        return dialog;
    }

    /// <summary>Answers as the button of that choice does.</summary>
    public void Answer(Choice choice)
    {
        var onChoice = _onChoice;
        if (onChoice is null)
            return;
        _onChoice = null;
        Runtime.Destroy(GameObject);
        Runtime.ResumeApplication(GameObject);
        onChoice(choice);
    }

    private void BuildLayout(StoreProduct product, string productTitle)
    {
        var backdrop = WindowLook.Stretched(Transform, "Backdrop").GameObject.AddComponent<Image>();
        backdrop.Color = WindowLook.Backdrop;
        backdrop.RaycastTarget = true;
        var panel = WindowLook.AddPanel(Transform);
        var title = WindowLook.AddTitle(panel);
        title.Text = LocalizationHelper.GetLocale(TitleKey);
        Product = WindowLook.AddBody(panel, "Product");
        Product.Text = productTitle;
        Price = WindowLook.Text(panel, "Price", WindowLook.TitleSize, WindowLook.Accent, bold: true);
        Price.Text = product.LocalizedPriceString + " " + product.IsoCurrencyCode;
        var note = WindowLook.Text(panel, "Note", WindowLook.SmallSize, WindowLook.Muted);
        note.Text = LocalizationHelper.GetLocale(NoteKey);
        var row = WindowLook.AddButtonRow(panel);
        CancelButton = WindowLook.AddButton(row.Transform, "Cancel", "", WindowLook.ButtonStyle.Secondary, () => Answer(Choice.Cancel));
        FailButton = WindowLook.AddButton(row.Transform, "Fail", "", WindowLook.ButtonStyle.Secondary, () => Answer(Choice.Fail));
        BuyButton = WindowLook.AddButton(row.Transform, "Buy", "", WindowLook.ButtonStyle.Primary, () => Answer(Choice.Buy));
        Caption(CancelButton, CancelKey);
        Caption(FailButton, FailKey);
        Caption(BuyButton, BuyKey);
        panel.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
    }

    private static void Caption(Button button, string key)
    {
        var label = button.GetComponentInChildren<UiText>(includeInactive: true)!;
        if (label.GetComponent<TextUiLocalizer>() is { } localizer)
            localizer.Enabled = false;
        label.Text = LocalizationHelper.GetLocale(key);
    }
}
