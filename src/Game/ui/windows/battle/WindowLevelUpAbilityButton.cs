using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// An ability as a button: its icon with, when asked, its name and description. A press (or
/// <see cref="InitiateClick"/> from code) hands the ability's id to the owner's callback.
/// </summary>
public sealed class WindowLevelUpAbilityButton : Component
{
    public const float Height = 150f;

    private Action<string>? _onClick;
    private Image _picture = null!;
    private UiText _title = null!;
    private UiText _description = null!;

    /// <summary>The ability shown; empty until one is.</summary>
    public string Id { get; private set; } = "";

    public Image Picture => _picture;

    public UiText Title => _title;

    public UiText Description => _description;

    /// <summary>
    /// Shows the ability; without one the button is hidden and the rest is left as it was. A button
    /// hidden that way stays hidden on a later call: its owner shows it.
    /// </summary>
    public void Initialize(Static.Ability? ability, Action<string>? onClick, bool showTitle, bool showDescription)
    {
        if (ability is null)
        {
            GameObject.SetActive(false);
            return;
        }
        Id = ability.Id;
        _title.Text = showTitle ? AbilityOffer.Title(ability) : "";
        _description.Text = showDescription ? LocalizationHelper.GetLocale(ability.Id + AbilityOffer.DescriptionSuffix) : "";
        _picture.Sprite = SpriteHelper.GetAbilityIcon(ability);
        _onClick = onClick;
        // A name alone sits in the middle of the button; with a description, above it.
        var title = _title.RectTransform;
        title.AnchorMin = new Vector2(0f, showDescription ? 0.5f : 0f);
        title.OffsetMin = new Vector2(Height + 6f, showDescription ? -26f : 10f);
    }

    /// <summary>Bound to the button.</summary>
    public void OnClick() => InitiateClick();

    /// <summary>The press, for code.</summary>
    public void InitiateClick()
    {
        if (_onClick is { } click)
            click(Id);
    }

    /// <summary>The button's template: a rounded row with the icon on the left and the texts beside it.</summary>
    internal static WindowLevelUpAbilityButton Create(Transform parent)
    {
        var rt = WindowLook.Rect(parent, "AbilityButton", new Vector2(800f, Height));
        rt.GameObject.AddComponent<LayoutElement>().PreferredHeight = Height;
        var back = WindowLook.Sliced(rt, WindowLook.Secondary);
        back.RaycastTarget = true;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        button.Transition = Selectable.TransitionType.Scale;
        button.PressedScale = 0.96f;
        var self = rt.GameObject.AddComponent<WindowLevelUpAbilityButton>();
        button.OnClick.AddListener(() => AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound));
        button.OnClick.AddListener(self.OnClick);

        var icon = WindowLook.Rect(rt.Transform, "Picture", new Vector2(Height - 30f, Height - 30f));
        icon.AnchorMin = icon.AnchorMax = new Vector2(0f, 0.5f);
        icon.Pivot = new Vector2(0f, 0.5f);
        icon.AnchoredPosition = new Vector2(18f, 0f);
        self._picture = icon.GameObject.AddComponent<Image>();
        self._picture.PreserveAspect = true;
        self._picture.RaycastTarget = false;

        self._title = Label(rt.Transform, "Title", WindowLook.BodySize, WindowLook.Ink, bold: true, top: true);
        AbilityOffer.FitName(self._title);
        self._description = Label(rt.Transform, "Description", WindowLook.SmallSize * 0.8f, WindowLook.BodyInk, bold: false, top: false);
        return self;
    }

    private static UiText Label(Transform parent, string name, float size, Color color, bool bold, bool top)
    {
        var rt = WindowLook.Rect(parent, name, Vector2.Zero);
        rt.AnchorMin = new Vector2(0f, top ? 0.5f : 0f);
        rt.AnchorMax = new Vector2(1f, top ? 1f : 0.5f);
        rt.OffsetMin = new Vector2(Height + 6f, top ? -26f : 10f);
        rt.OffsetMax = new Vector2(-20f, top ? -10f : -4f);
        var text = rt.GameObject.AddComponent<UiText>();
        text.FontSize = size;
        text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
        return text;
    }
}
