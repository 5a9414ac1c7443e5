using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The "Loading..." window: a spinner and a title over a dark screen, optionally a hint, and a close
/// button only when the caller gives a close action. It carries the system tag, so one object serves
/// every scene.
/// </summary>
public sealed class WindowPreloader : WindowBase
{
    public const string LoadingText = "Loading...";
    public const string HintTitleKey = "window_preloader_hint_title";
    public const string CloseKey = "button_close";

    /// <summary>Degrees per second of real time.</summary>
    private const float SpinSpeed = 300f;

    private UiText _title = null!;
    private WindowPreloaderHint _hints = null!;
    private GameObject _button = null!;
    private Action? _onCloseClick;
    private RectTransform _spinner = null!;

    public UiText Title => _title;

    public WindowPreloaderHint HintPanel => _hints;

    /// <summary>The close button's object; active only while a close action is set.</summary>
    public GameObject CloseButton => _button;

    /// <summary>Resets the window, shows or hides the hint, and shows the close button exactly when an action is given.</summary>
    public void Initialize(bool showHints, Action? onClickClose)
    {
        _title.Text = "";
        _button.SetActive(false);
        _onCloseClick = null;
        _hints.Initialize(showHints);
        _button.SetActive(onClickClose is not null);
        _onCloseClick = onClickClose;
        _title.Text = LoadingText;
    }

    /// <summary>Replaces the title with the text as given (not a key) until the next Initialize.</summary>
    public void SetText(string text) => _title.Text = text ?? "";

    public void SetButtonState(bool active) => _button.SetActive(active);

    /// <summary>Runs the close action, then hides the window with the close sound.</summary>
    public void OnClickClose()
    {
        Log.Error("Clickl close");
        _onCloseClick?.Invoke();
        Close();
    }

    protected override void OnClose()
    {
        _onCloseClick = null;
    }

    protected override void Update()
    {
        _spinner.Transform.LocalRotation *= Mathf.Euler(0f, 0f, -SpinSpeed * Runtime.Clock.UnscaledDeltaTime);
    }

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this, new Color(0.03f, 0.04f, 0.07f, 0.96f));

        var center = WindowLook.Rect(Transform, "Center", new Vector2(900f, 420f));
        center.AnchoredPosition = new Vector2(0f, 120f);
        _spinner = WindowLook.Rect(center.Transform, "Spinner", new Vector2(150f, 150f));
        _spinner.AnchoredPosition = new Vector2(0f, 110f);
        var track = _spinner.GameObject.AddComponent<Image>();
        track.Sprite = WindowLook.RingSprite(Runtime);
        track.Color = WindowLook.Ink with { A = 0.12f };
        track.RaycastTarget = false;
        var arc = WindowLook.Stretched(_spinner.Transform, "Arc").GameObject.AddComponent<Image>();
        arc.Sprite = WindowLook.RingSprite(Runtime);
        arc.Type = Image.ImageType.Filled;
        arc.Method = Image.FillMethod.Radial360;
        arc.FillAmount = 0.3f;
        arc.Color = WindowLook.Accent;
        arc.RaycastTarget = false;

        var titleRect = WindowLook.Rect(center.Transform, "Title", new Vector2(900f, 100f));
        titleRect.AnchoredPosition = new Vector2(0f, -60f);
        _title = titleRect.GameObject.AddComponent<UiText>();
        _title.FontSize = WindowLook.TitleSize;
        _title.FontStyle = FontStyle.Bold;
        _title.Color = WindowLook.Ink;
        _title.Alignment = TextAnchor.MiddleCenter;
        _title.RaycastTarget = false;

        var hintRect = WindowLook.Rect(Transform, "Hint", new Vector2(WindowLook.PanelWidth, 300f));
        hintRect.AnchorMin = hintRect.AnchorMax = new Vector2(0.5f, 0f);
        hintRect.Pivot = new Vector2(0.5f, 0f);
        hintRect.AnchoredPosition = new Vector2(0f, 330f);
        var hintPanel = WindowLook.AddPanel(hintRect.Transform, WindowLook.PanelWidth, 20f);
        hintPanel.AnchorMin = hintPanel.AnchorMax = new Vector2(0.5f, 0f);
        hintPanel.Pivot = new Vector2(0.5f, 0f);
        var heading = WindowLook.Text(hintPanel, "HintTitle", WindowLook.SmallSize, WindowLook.Accent, bold: true);
        heading.GameObject.AddComponent<TextUiLocalizer>().SetText(HintTitleKey, "", "");
        var description = WindowLook.AddBody(hintPanel, "HintDescription");
        _hints = hintRect.GameObject.AddComponent<WindowPreloaderHint>();
        _hints.Bind(heading, description, DefaultHints(), hintPanel.GameObject);

        var buttonRect = WindowLook.Rect(Transform, "CloseButton", new Vector2(520f, WindowLook.ButtonHeight));
        buttonRect.AnchorMin = buttonRect.AnchorMax = new Vector2(0.5f, 0f);
        buttonRect.Pivot = new Vector2(0.5f, 0f);
        buttonRect.AnchoredPosition = new Vector2(0f, 120f);
        var button = WindowLook.AddButton(buttonRect.Transform, "Button", CloseKey, WindowLook.ButtonStyle.Secondary, OnClickClose);
        button.GetComponent<RectTransform>()!.StretchToParent();
        _button = buttonRect.GameObject;
    }

    /// <summary>Each of the eight hints shows for about one draw in eight.</summary>
    private static List<WindowPreloaderHint.Hint> DefaultHints() =>
    [
        new("hint_1", 88f),
        new("hint_2", 76f),
        new("hint_3", 63f),
        new("hint_4", 50f),
        new("hint_5", 38f),
        new("hint_6", 25f),
        new("hint_7", 13f),
        new("hint_8", 0f),
    ];
}
