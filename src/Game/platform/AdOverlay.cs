/*
 * Builds and runs a simulated full-screen ad on its own canvas. Create stores the countdown and
 * the two callbacks, builds the layout, activates the root and pauses the application. Update then
 * counts down and, on reaching zero, swaps the number for the close control. The close button and
 * outside callers both end the ad through Finish, which hands ResumeApplication the same root
 * object that was given to PauseApplication, so the two calls must stay paired.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A simulated full-screen ad: a dark backdrop above every window, "Ad" with a countdown of real
/// seconds, then a close control. Closing runs the close action once and destroys the overlay. While it
/// shows, the application is paused behind it.
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>Above every window, the fades and the preloader included.</summary>
    public const int SortingOrder = 30_000;

    public const string CloseKey = "button_close";

    /// <summary>
    /// Seconds still to wait. The last step can take it below 0, which SecondsLeft clamps; that
    /// property rounds up, so 4.2 shows as 5 and 0.1 as 1.
    /// </summary>
    private float _left;
    private UiText _countdown = null!;
    private GameObject _close = null!;
    /// <summary>
    /// Both callbacks become null in Finish, which is why they are nullable and invoked with a null
    /// check.
    /// </summary>
    private Action? _onClick;
    private Action? _onClose;

    public bool Rewarded { get; private set; }

    /// <summary>Whole seconds the countdown still shows; 0 once the close control is there.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(_left, 0f));

    /// <summary>
    /// Reports only whether the close control is visible; Finish does not consult it.
    /// </summary>
    public bool CanClose => _close.ActiveSelf;

    public Button CloseButton { get; private set; } = null!;

    public Button AdButton { get; private set; } = null!;

    public static AdOverlay Create(Transform parent, bool rewarded, float countdownSeconds, Action onClick, Action onClose)
    {
        var root = new GameObject(parent.GameObject.Runtime, "AdOverlay", parent);
        // Kept inactive until the layout is built, since Update relies on the countdown text and
        // close object that BuildLayout creates.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>().ReferenceResolution = WindowLook.DesignSize;
        var overlay = root.AddComponent<AdOverlay>();
        overlay.Rewarded = rewarded;
        overlay._left = countdownSeconds;
        overlay._onClick = onClick;
        overlay._onClose = onClose;
        // Must follow the assignments above: the layout reads the countdown for its first number
        // and the close control's visibility, and the rewarded flag for its caption.
        overlay.BuildLayout();
        root.SetActive(true);
        // A phone's full-screen ad stops the app behind it: no battle, no countdown of a window, no input.
        root.Runtime.PauseApplication(root);
        return overlay;
    }

    /// <summary>Closes the overlay as the player's close control does, countdown or not.</summary>
    public void Finish()
    {
        if (IsDestroyed)
            return;
        // Moved to a local and cleared before anything else runs, so a second Finish, even one
        // made from inside the close action, finds null and cannot run it again.
        var onClose = _onClose;
        _onClose = null;
        _onClick = null;
        Runtime.Destroy(GameObject);
        Runtime.ResumeApplication(GameObject);
        // Comes last, after the destroy and resume calls, so whatever the action starts is not
        // begun under this overlay's pause.
        onClose?.Invoke();
    }

    protected override void Update()
    {
        // At zero the close control is already visible, shown either by the step below or by
        // BuildLayout when the countdown started at 0 or less.
        if (_left <= 0f)
            return;
        // The game's real time stands still behind the ad; its own countdown runs on the wall clock.
        _left -= Runtime.Clock.WallDeltaTime;
        _countdown.Text = SecondsLeft.ToString(CultureInfo.InvariantCulture);
        if (_left > 0f)
            return;
        // Reached in a single frame, the one that crosses zero: 0.01 left minus a 0.016 step gives
        // -0.006, and later frames return at the top.
        _countdown.Text = "";
        _close.SetActive(true);
    }

    private void BuildLayout()
    {
        var backdrop = WindowLook.Stretched(Transform, "Backdrop").GameObject.AddComponent<Image>();
        backdrop.Color = new Color(0.01f, 0.012f, 0.02f, 0.97f);
        // Catches taps across the whole screen, so those beside the ad do not reach the windows
        // underneath.
        backdrop.RaycastTarget = true;

        var label = WindowLook.Rect(Transform, "AdLabel", new Vector2(300f, 120f));
        label.AnchorMin = label.AnchorMax = new Vector2(0f, 1f);
        label.Pivot = new Vector2(0f, 1f);
        label.AnchoredPosition = new Vector2(48f, -48f);
        WindowLook.Sliced(label, WindowLook.Accent);
        var adText = WindowLook.Stretched(label.Transform, "Text").GameObject.AddComponent<UiText>();
        adText.Text = "Ad";
        adText.FontSize = WindowLook.TitleSize;
        adText.FontStyle = FontStyle.Bold;
        adText.Color = WindowLook.AccentInk;
        adText.Alignment = TextAnchor.MiddleCenter;
        adText.RaycastTarget = false;

        var timer = WindowLook.Rect(Transform, "Countdown", new Vector2(160f, 160f));
        timer.AnchorMin = timer.AnchorMax = new Vector2(1f, 1f);
        timer.Pivot = new Vector2(1f, 1f);
        timer.AnchoredPosition = new Vector2(-48f, -48f);
        var ring = timer.GameObject.AddComponent<Image>();
        ring.Sprite = WindowLook.RingSprite(Runtime);
        ring.Color = WindowLook.Ink with { A = 0.5f };
        ring.RaycastTarget = false;
        _countdown = WindowLook.Stretched(timer.Transform, "Seconds").GameObject.AddComponent<UiText>();
        _countdown.FontSize = WindowLook.TitleSize;
        _countdown.FontStyle = FontStyle.Bold;
        _countdown.Color = WindowLook.Ink;
        _countdown.Alignment = TextAnchor.MiddleCenter;
        _countdown.RaycastTarget = false;
        _countdown.Text = SecondsLeft.ToString(CultureInfo.InvariantCulture);

        var screen = WindowLook.Rect(Transform, "Creative", new Vector2(900f, 900f));
        screen.AnchoredPosition = new Vector2(0f, 80f);
        WindowLook.Sliced(screen, WindowLook.Panel).RaycastTarget = true;
        AdButton = screen.GameObject.AddComponent<Button>();
        // The lambda reads the field at each press, so presses after Finish do nothing. A press
        // does not close the ad by itself, and several presses run the action several times.
        AdButton.OnClick.AddListener(() => _onClick?.Invoke());
        var name = WindowLook.Rect(screen.Transform, "Name", new Vector2(820f, 200f));
        name.AnchoredPosition = new Vector2(0f, 120f);
        var title = name.GameObject.AddComponent<UiText>();
        title.Text = WindowLook.GameName;
        title.FontSize = 120f;
        title.FontStyle = FontStyle.Bold;
        title.Color = WindowLook.Accent;
        title.Alignment = TextAnchor.MiddleCenter;
        title.RaycastTarget = false;
        var kind = WindowLook.Rect(screen.Transform, "Kind", new Vector2(820f, 120f));
        kind.AnchoredPosition = new Vector2(0f, -80f);
        var kindText = kind.GameObject.AddComponent<UiText>();
        // Within the overlay the flag changes only this caption; neither callback receives it, so
        // the caller must know for itself whether a reward is due.
        kindText.Text = Rewarded ? "Rewarded video" : "Interstitial";
        kindText.FontSize = WindowLook.BodySize;
        kindText.Color = WindowLook.BodyInk;
        kindText.Alignment = TextAnchor.MiddleCenter;
        kindText.RaycastTarget = false;

        var closeRect = WindowLook.Rect(Transform, "Close", new Vector2(520f, WindowLook.ButtonHeight));
        closeRect.AnchorMin = closeRect.AnchorMax = new Vector2(0.5f, 0f);
        closeRect.Pivot = new Vector2(0.5f, 0f);
        closeRect.AnchoredPosition = new Vector2(0f, 160f);
        CloseButton = WindowLook.AddButton(closeRect.Transform, "Button", CloseKey, WindowLook.ButtonStyle.Primary, Finish);
        CloseButton.GetComponent<RectTransform>()!.StretchToParent();
        _close = closeRect.GameObject;
        // A countdown of 0 or less offers the close control at once; Update returns early in that
        // case and would never show it.
        _close.SetActive(_left <= 0f);
    }
}
