using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// Base of the tutorial's assistant windows: no backdrop, so every touch reaches the home screen
/// below; guide arrows that the assistant moves under anchors of the home window's pages, so they
/// follow their controls as the pages scroll; and a small caption naming the step's goal. An assistant
/// hides itself when the home window closes and re-applies its arrows whenever the home window opens or
/// a tutorial step becomes ready or completes.
/// </summary>
/// <remarks>
/// The arrows bob on real time, so they move also while something pauses the game. Handlers are held
/// in one scope that each <see cref="Initialize"/> renews, and that closing or destroying releases.
/// </remarks>
[WindowRole(WindowRole.TutorialAssistant)]
public abstract class WindowTutorialStepAssistant : WindowBase
{
    public const string ArrowIcon = "arrow";
    public const float ArrowSize = 90f;

    /// <summary>Where the caption's centre sits below the screen's top: in the strip between the currency panel (200 down) and the pages' contents.</summary>
    protected const float CaptionY = -233f;

    /// <summary>On the talents page the strip holds the page's title; there the caption sits low, above the tabs.</summary>
    public const float TalentsPageCaptionY = -1655f;

    /// <summary>On the stage page the strip holds the stage's name; there the caption sits between the stage picture and the tiles below it.</summary>
    public const float StagePageCaptionY = -1078f;

    private readonly List<RectTransform> _arrows = [];
    private readonly List<RectTransform> _returnOnClose = [];
    private readonly List<Image> _arts = [];
    private SubscriptionScope? _handlers;
    private RectTransform _caption = null!;

    /// <summary>The step the assistant belongs to.</summary>
    public TutorialStepType Id { get; set; }

    /// <summary>False: the assistant gives way while another step's assistant shows its arrows.</summary>
    public bool ShowWithOther { get; set; } = true;

    /// <summary>The assistant currently shows its arrows.</summary>
    public bool IsActive { get; protected set; }

    /// <summary>The caption panel naming the step's goal.</summary>
    public RectTransform Caption => _caption;

    /// <summary>The active home window found at the last initialisation.</summary>
    protected WindowHome? Home { get; private set; }

    /// <summary>Finds the home window and places the arrows; without a home window the assistant marks itself inactive and closes (hidden).</summary>
    public virtual void Initialize()
    {
        if (!FindHome())
            return;
        RenewHandlers();
        if (GivesWay())
            return;
        Activate();
    }

    protected override void OnShow(WindowManager.WindowSettings settings) => Initialize();

    protected override void OnClose()
    {
        foreach (var arrow in _returnOnClose)
            TakeBack(arrow);
        ReleaseHandlers();
    }

    protected override void OnDestroy()
    {
        ReleaseHandlers();
        foreach (var art in _arts)
            Runtime.Tweens.Kill(art);
        base.OnDestroy();
    }

    /// <summary>Moves the arrows under their anchors and sets what shows.</summary>
    protected abstract void PlaceArrows(WindowHome home);

    /// <summary>The page the first arrow's tab opens, where that arrow is not needed; null when none.</summary>
    protected virtual int? OwnPage => null;

    /// <summary>The first arrow, the one on the tab; null when the assistant has none.</summary>
    protected virtual RectTransform? TabArrow => null;

    /// <summary>The handlers the subclass adds to the common ones.</summary>
    protected virtual void AddHandlers(SubscriptionScope scope, WindowHome home)
    {
    }

    /// <summary>Re-runs the initialisation for the events the subclass answers the same way.</summary>
    protected virtual void Reinitialize() => Initialize();

    /// <summary>Whether the completed step's announcement re-initialises this assistant.</summary>
    protected virtual bool ReinitializesOn(TutorialStepBase completed) => true;

    /// <summary>Sets <see cref="Home"/>; false (the assistant then closed itself, hidden) when there is none.</summary>
    protected bool FindHome()
    {
        Home = WindowManager.Instance?.Get<WindowHome>();
        if (Home is not null)
            return true;
        IsActive = false;
        Close();
        return false;
    }

    /// <summary>An assistant that gives way to another one hides its arrows; true when it did.</summary>
    protected bool GivesWay()
    {
        if (ShowWithOther || !(GameRuntime.Current is { } runtime && GameContext.Of(runtime).Controllers?.TutorialController.IsAnyAssistantShow() == true))
            return false;
        HideArrows();
        return true;
    }

    protected void HideArrows()
    {
        IsActive = false;
        foreach (var arrow in _arrows)
            arrow.GameObject.SetActive(false);
    }

    protected void Activate()
    {
        IsActive = true;
        PlaceArrows(Home!);
        PlaceCaption(Home!.Scroll.CurrentScreen);
    }

    /// <summary>The caption lies in the assistant's own layer above everything: it shows only while nothing covers the home window.</summary>
    protected override void LateUpdate()
    {
        var shown = IsActive && WindowHelper.IsWindowHomeIsUpper();
        if (_caption.GameObject.ActiveSelf != shown)
            _caption.GameObject.SetActive(shown);
    }

    private void PlaceCaption(int page)
    {
        if (Home is { } home && IsAlive(home))
        {
            var content = home.GetContentByNumber(page);
            _caption.AnchoredPosition = new Vector2(0f, content == home.Stage ? StagePageCaptionY : content == home.Talents ? TalentsPageCaptionY : CaptionY);
        }
    }

    /// <summary>Drops every handler and registers them again, so each is registered once.</summary>
    protected void RenewHandlers()
    {
        ReleaseHandlers();
        var scope = _handlers = new SubscriptionScope();
        var home = Home!;
        scope.Subscribe<WindowOpenEvent>(e =>
        {
            if (e.Window is WindowHome)
                Reinitialize();
        });
        scope.Subscribe<WindowCloseEvent>(e =>
        {
            if (e.Window is WindowHome)
                Close();
        });
        scope.Subscribe<TutorialStepCompleteEvent>(e =>
        {
            if (e.Tutorial is not null && ReinitializesOn(e.Tutorial))
                Reinitialize();
        });
        scope.Subscribe<TutorialStepOnReadyEvent>(_ => Reinitialize());
        var scroll = home.Scroll;
        scroll.OnItemChanged += OnPageChanged;
        scope.Add(() => scroll.OnItemChanged -= OnPageChanged);
        AddHandlers(scope, home);
    }

    /// <summary>The tab arrow shows unless the pages are at the tab's own page.</summary>
    protected void OnPageChanged(int page)
    {
        PlaceCaption(page);
        if (IsActive && TabArrow is { } arrow)
            arrow.GameObject.SetActive(page != OwnPage);
    }

    /// <summary>Puts an arrow under an anchor at the anchor's point, optionally at scale 1, and shows it.</summary>
    protected static void PutUnder(RectTransform arrow, Transform anchor, bool scaleOne = true)
    {
        arrow.Transform.SetParent(anchor, false);
        arrow.AnchoredPosition = Vector2.Zero;
        if (scaleOne)
            arrow.Transform.LocalScale = Vector3.One;
        arrow.GameObject.SetActive(true);
    }

    /// <summary>Brings an arrow back under the assistant's own object, hidden.</summary>
    protected void TakeBack(RectTransform arrow)
    {
        if (!IsAlive(arrow))
            return;
        arrow.Transform.SetParent(Transform, false);
        arrow.GameObject.SetActive(false);
    }

    /// <summary>Lays out the caption: a small panel near the top of the screen with the step's goal.</summary>
    protected void BuildCaption(string captionKey, float captionY)
    {
        _caption = HomeLook.Place(Transform, "Caption", new Vector2(660f, 60f), new Vector2(0.5f, 1f), new Vector2(0f, captionY));
        WindowLook.Sliced(_caption, WindowLook.Panel).RaycastTarget = false;
        HomeLook.Card(_caption.Transform, "Rule", new Vector2(10f, 40f), new Vector2(0f, 0.5f), new Vector2(30f, 0f), WindowLook.Accent).RaycastTarget = false;
        var text = HomeLook.Label(_caption.Transform, "Text", new Vector2(590f, 56f), new Vector2(0.5f, 0.5f), new Vector2(16f, 0f), 34f, WindowLook.Ink);
        text.GameObject.AddComponent<TextUiLocalizer>().SetText(captionKey, "", "");
    }

    /// <summary>A guide arrow: a holder the assistant moves under an anchor, and the picture that bobs inside it.</summary>
    protected RectTransform NewArrow(string name, bool returnsOnClose = true)
    {
        var holder = HomeLook.Place(Transform, name, new Vector2(ArrowSize, ArrowSize), new Vector2(0.5f, 0.5f), Vector2.Zero);
        var art = HomeLook.Picture(holder.Transform, "Art", HomeLook.Icon(ArrowIcon), new Vector2(ArrowSize, ArrowSize), new Vector2(0.5f, 0.5f), new Vector2(0f, ArrowSize * 0.5f));
        art.Color = Color.White;
        art.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        art.GetComponent<RectTransform>()!.TweenAnchorPosY(ArrowSize * 0.8f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealtime().SetTarget(art);
        holder.GameObject.SetActive(false);
        _arrows.Add(holder);
        _arts.Add(art);
        if (returnsOnClose)
            _returnOnClose.Add(holder);
        return holder;
    }

    private void ReleaseHandlers()
    {
        _handlers?.Dispose();
        _handlers = null;
    }
}
