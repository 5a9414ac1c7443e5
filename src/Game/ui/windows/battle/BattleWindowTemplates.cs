/*
 * Registers builders for the user interface that a battle loads by template path, and constructs
 * the HUD and floating text in code. RegisterAll handles its windows one by one, while Register
 * adds the battle's own set behind a single check. Both hand over builder methods, not finished
 * objects. BuildHud gathers references in a BattleSceneUiParts as it creates each piece, then
 * passes them to BattleSceneUi.Build once the tree is complete. The remaining methods are helpers
 * that make one piece and return what the HUD needs to hold on to.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The battle's window templates, the floating text item and the HUD ("Prefabs/Ui/GameUI/BattleSceneUi"),
/// registered once per runtime when a battle begins.
/// </summary>
public static class BattleWindowTemplates
{
    public const string TextItemTemplate = "Prefabs/Ui/GameUI/BattleTextItem";

    /// <summary>The HUD sits under every window.</summary>
    public const int HudSortingOrder = -10;

    /// <summary>
    /// Alpha is zero, so the full-screen flash starts invisible and shows only when its alpha is
    /// raised.
    /// </summary>
    private static readonly Color _flash = new(0.9f, 0.08f, 0.08f, 0f);
    /// <summary>
    /// Bar takes the alpha of 0.8 from here for its track; the track's hue comes from the fill
    /// colour.
    /// </summary>
    private static readonly Color _barBack = new(0.05f, 0.06f, 0.1f, 0.8f);
    private static readonly Color _bossFill = new(0.88f, 0.2f, 0.22f);
    private static readonly Color _joystickRing = new(1f, 1f, 1f, 0.35f);
    private static readonly Color _joystickHandle = new(1f, 1f, 1f, 0.7f);

    /// <summary>
    /// Registers the pause, resurrection, result, level-up and checkpoint choice windows (and in debug builds the developer
    /// abilities window) at start-up, each unless already registered.
    /// </summary>
    public static void RegisterAll(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        RegisterOnce<WindowPause>(runtime, w => w.BuildLayout());
        RegisterOnce<WindowBattleSceneResurrect>(runtime, w => w.BuildLayout());
        RegisterOnce<WindowBattleSceneResult>(runtime, w => w.BuildLayout());
        RegisterOnce<WindowResultComplete>(runtime, w => w.BuildLayout());
        RegisterOnce<WindowLevelUp>(runtime, w => w.BuildLayout());
        RegisterOnce<WindowCheckpointSelect>(runtime, w => w.BuildLayout());
        // The developer window depends on the application's debug flag at the moment of this call,
        // so a flag changed later has no effect until RegisterAll runs again.
        if (FileDataHelper.IsDebug(runtime.App))
            RegisterOnce<WindowDeveloperAbilities>(runtime, w => w.BuildLayout());
    }

    /// <summary>
    /// Makes repeated calls harmless for T: an existing template at its path is kept and the new
    /// layout is ignored. This relies on WindowTemplates.Register storing under the same PathOf
    /// path that is tested here.
    /// </summary>
    private static void RegisterOnce<T>(GameRuntime runtime, Action<T> layout) where T : WindowBase, new()
    {
        if (!runtime.Resources.HasTemplate(WindowTemplates.PathOf(typeof(T))))
            WindowTemplates.Register(runtime, layout);
    }

    /// <summary>
    /// Can be called at the start of each battle. The home templates are requested every time,
    /// before the check, so that call has to tolerate repetition.
    /// </summary>
    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // The battle's offers bring the currency panel along.
        HomeWindowTemplates.RegisterAll(runtime);
        // The text item's path stands for the whole set below: once it is registered, everything
        // after this line is skipped. A template added to the battle set therefore belongs below
        // this check, and nothing else should register this path alone.
        if (runtime.Resources.HasTemplate(TextItemTemplate))
            return;
        runtime.Resources.RegisterTemplate(TextItemTemplate, BuildTextItem);
        runtime.Resources.RegisterTemplate(BattleSceneController.UiTemplate, BuildHud);
        // The layout action is empty, so this registration adds no child parts to the window.
        WindowTemplates.Register<WindowBattleSceneBattleText>(runtime, _ => { });
        WindowTemplates.Register<WindowBattleSceneMessage>(runtime, w => w.BuildLayout());
        WindowTemplates.Register<WindowBattleSceneTransforms>(runtime, w => w.BuildLayout());
        WindowTemplates.Register<WindowBattleSceneLevelUp>(runtime, w => w.BuildLayout());
        WindowTemplates.Register<WindowBattleSceneRoulette>(runtime, w => w.BuildLayout());
        WindowTemplates.Register<WindowBattleSceneAngel>(runtime, w => w.BuildLayout());
        WindowTemplates.Register<WindowBattleSceneBooster>(runtime, w => w.BuildLayout());
        WindowTemplates.Register<WindowBattleSceneCheckpointStart>(runtime, w => w.BuildLayout());
        WindowTemplates.Register<WindowBattleSceneCheckpointPurchase>(runtime, w => w.BuildLayout());
        WindowTemplates.Register<WindowBattleSceneCheckpointPurchaseResult>(runtime, w => w.BuildLayout());
        WindowTemplates.Register<WindowBattleSceneGameEndExtraLoot>(runtime, w => w.BuildLayout());
    }

    private static GameObject BuildTextItem(GameRuntime runtime, Transform? parent)
    {
        var go = new GameObject(runtime, "BattleTextItem", parent);
        // The object stays inactive until its children exist and Build has received them, so the
        // item does not become active half assembled.
        go.SetActive(false);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(400f, 140f);
        var root = WindowLook.Rect(go.Transform, "Root", new Vector2(400f, 140f));
        // Both labels fill the same root and differ only in the outline, so the item component can
        // be given a plain and an outlined form of the same text.
        var plain = Label(root, "Text", false);
        var outlined = Label(root, "TextOutline", true);
        go.AddComponent<WindowBattleSceneBattleTextItem>().Build(root, plain, outlined);
        go.SetActive(true);
        return go;
    }

    private static UiText Label(RectTransform root, string name, bool outline)
    {
        var text = WindowLook.Stretched(root.Transform, name).GameObject.AddComponent<UiText>();
        text.FontSize = WindowBattleSceneBattleText.DefaultTextSize;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        // Floating text must not catch touches meant for the controls beneath it.
        text.RaycastTarget = false;
        if (outline)
        {
            var edge = text.GameObject.AddComponent<Outline>();
            edge.EffectDistance = new Vector2(4f, 4f);
            edge.EffectColor = new Color(0f, 0f, 0f, 0.85f);
        }
        return text;
    }

    /// <summary>
    /// The HUD: the touch area with its joystick at the back, the hit flash over the field, the top
    /// bar (gold, counters, pause), the experience and boss bars under it and the wave banner.
    /// </summary>
    private static GameObject BuildHud(GameRuntime runtime, Transform? parent)
    {
        var root = new GameObject(runtime, "BattleSceneUi", parent);
        // The HUD is kept inactive through the whole construction and switched on at the end,
        // after Build and the pause listeners are in place.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = HudSortingOrder;
        root.AddComponent<CanvasScaler>().ReferenceResolution = WindowLook.DesignSize;
        var parts = new BattleSceneUiParts();

        // Siblings created later draw over earlier ones, so the touch area comes first: the pause
        // button stays on top and receives its own presses, while touches elsewhere fall through
        // to the input handler.
        var touch = WindowLook.Stretched(root.Transform, "TouchArea");
        var touchImage = touch.GameObject.AddComponent<Image>();
        // A fully transparent image is enough to be a raycast target; without it the area would
        // have nothing for a touch to hit.
        touchImage.Color = new Color(1f, 1f, 1f, 0f);
        touchImage.RaycastTarget = true;
        var touchGroup = touch.GameObject.AddComponent<CanvasGroup>();
        var handler = touch.GameObject.AddComponent<BattleSceneInputHandler>();
        handler.Canvas = canvas;
        handler.CanvasGroup = touchGroup;
        handler.Joystick = BuildJoystick(runtime, touch.Transform);
        parts.InputHandler = handler;

        parts.DamageEffect = WindowLook.Stretched(root.Transform, "DamageEffect").GameObject.AddComponent<Image>();
        parts.DamageEffect.Color = _flash;
        // The flash covers the whole screen above the touch area, so as a raycast target it would
        // block the joystick.
        parts.DamageEffect.RaycastTarget = false;

        // Anchor and pivot are both the top centre, so the 250-high bar hangs down from the
        // screen's upper edge.
        var top = HomeLook.Place(root.Transform, "Top", new Vector2(1080f, 250f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0.5f, 1f));
        parts.TopGroup = top.GameObject.AddComponent<CanvasGroup>();
        var gold = HomeLook.Card(top.Transform, "Gold", new Vector2(300f, 96f), new Vector2(0f, 1f), new Vector2(190f, -80f), HomeLook.Well);
        HomeLook.Picture(gold.Transform, "Icon", DataReferences.Of(runtime).SpriteData.GoldIcon, new Vector2(70f, 70f), new Vector2(0f, 0.5f), new Vector2(52f, 0f));
        parts.Money = HomeLook.Label(gold.Transform, "Money", new Vector2(200f, 80f), new Vector2(0f, 0.5f), new Vector2(190f, 0f), 48f, WindowLook.Ink, TextAnchor.MiddleLeft);
        parts.WaveCounter = HomeLook.Label(top.Transform, "WaveCounter", new Vector2(420f, 70f), new Vector2(0.5f, 1f), new Vector2(0f, -60f), 46f, WindowLook.Ink);
        parts.EnemyCounter = HomeLook.Label(top.Transform, "EnemyCounter", new Vector2(420f, 60f), new Vector2(0.5f, 1f), new Vector2(0f, -122f), 40f, WindowLook.BodyInk);
        // The click action is empty because the real handler belongs to the BattleSceneUi
        // component, which is added only after all parts exist; the listeners are attached further
        // down.
        var pause = HomeLook.Button(top.Transform, "Pause", new Vector2(120f, 120f), new Vector2(1f, 1f), new Vector2(-90f, -80f), HomeLook.Well, () => { });
        PauseBars(pause.Transform);
        parts.Pause = pause;

        (parts.ExpBar, parts.ExpFill) = Bar(root.Transform, "ExpBar", HomeLook.Experience);
        // The label is a child of the experience bar, centred 90 left of its left end, so it moves
        // and hides together with the bar.
        parts.ExpValue = HomeLook.Label(parts.ExpBar.Transform, "Level", new Vector2(160f, 50f), new Vector2(0f, 0.5f), new Vector2(-90f, 0f), 38f, WindowLook.Ink);
        (parts.BossBar, parts.BossFill) = Bar(root.Transform, "BossBar", _bossFill);

        var banner = HomeLook.Card(root.Transform, "WaveShow", new Vector2(760f, 170f), new Vector2(0.5f, 0.5f), new Vector2(0f, 260f), WindowLook.Banner);
        parts.WaveShow = banner.GameObject;
        parts.WaveShowTitle = HomeLook.Label(banner.Transform, "Title", new Vector2(720f, 150f), new Vector2(0.5f, 0.5f), Vector2.Zero, 84f, WindowLook.Accent);
        // The banner starts hidden, while its reference in parts lets the HUD show it later.
        parts.WaveShow.SetActive(false);

        var hud = root.AddComponent<BattleSceneUi>();
        // Build needs parts complete, so any new field of BattleSceneUiParts has to be filled
        // above this call.
        hud.Build(parts);
        // The sound listener is added before the pause listener; without an AudioManager instance
        // the press is silent but still pauses.
        pause.OnClick.AddListener(() => AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound));
        pause.OnClick.AddListener(hud.OnClickPause);
        root.SetActive(true);
        return root;
    }

    /// <summary>A 669-wide bar under the top bar whose fill, anchored at its left end, is as wide as its value.</summary>
    private static (GameObject Bar, RectTransform Fill) Bar(Transform parent, string name, Color color)
    {
        // The track is a dark shade of the fill, so an empty bar still reads as a bar rather than a black oval.
        var track = new Color(color.R * 0.35f, color.G * 0.35f, color.B * 0.35f, _barBack.A);
        // The experience and boss bars share this place, 280 below the top edge and thus under the
        // 250-high top group. When both are active, the boss bar, created second, covers the
        // other.
        var back = HomeLook.Card(parent, name, new Vector2(BattleSceneUi.BarWidth, 34f), new Vector2(0.5f, 1f), new Vector2(40f, -280f), track);
        var fill = WindowLook.Rect(back.Transform, "Fill", new Vector2(0f, 34f));
        // With both anchors on the left edge and the pivot there too, SizeDelta.X is the fill's
        // width and it grows rightwards: half of a 669-wide bar is 334.5.
        fill.AnchorMin = new Vector2(0f, 0f);
        fill.AnchorMax = new Vector2(0f, 1f);
        fill.Pivot = new Vector2(0f, 0.5f);
        // Vertically the anchors stretch, so SizeDelta.Y is added to the track's height. Zero
        // makes the fill match the track, where the initial 34 would make it 68; zero width means
        // the bar starts empty.
        fill.SizeDelta = new Vector2(0f, 0f);
        fill.AnchoredPosition = Vector2.Zero;
        WindowLook.Sliced(fill, color);
        return (back.GameObject, fill);
    }

    private static void PauseBars(Transform button)
    {
        // Bars 18 wide at -16 and 16 span -25 to -7 and 7 to 25, leaving a gap of 14. They ignore
        // raycasts so that the button under them gets the press.
        foreach (var x in new[] { -16f, 16f })
            HomeLook.Card(button, "Bar", new Vector2(18f, 56f), new Vector2(0.5f, 0.5f), new Vector2(x, 0f), WindowLook.Ink).RaycastTarget = false;
    }

    /// <summary>
    /// Nests the handle in the background, so moving the background carries the handle and the four
    /// arrows with it. The images ignore raycasts, leaving touches to the full-screen area behind.
    /// </summary>
    private static FixedJoystick BuildJoystick(GameRuntime runtime, Transform parent)
    {
        var rt = HomeLook.Place(parent, "Joystick", new Vector2(320f, 320f), new Vector2(0.5f, 0.5f), Vector2.Zero);
        var background = HomeLook.Place(rt.Transform, "Background", new Vector2(320f, 320f), new Vector2(0.5f, 0.5f), Vector2.Zero);
        var ring = background.GameObject.AddComponent<Image>();
        ring.Sprite = WindowLook.RingSprite(runtime);
        ring.Color = _joystickRing;
        ring.RaycastTarget = false;
        var handle = HomeLook.Place(background.Transform, "Handle", new Vector2(130f, 130f), new Vector2(0.5f, 0.5f), Vector2.Zero);
        var knob = handle.GameObject.AddComponent<Image>();
        knob.Sprite = WindowLook.RoundedSprite(runtime);
        knob.Type = Image.ImageType.Sliced;
        knob.Border = WindowLook.SliceBorder;
        knob.Color = _joystickHandle;
        knob.RaycastTarget = false;
        var joystick = rt.GameObject.AddComponent<FixedJoystick>();
        joystick.Background = background;
        joystick.Handle = handle;
        // The ring's radius is 160, so an arrow 22 thick centred at 200 covers 189 to 211 and sits
        // clear of the ring by 29.
        joystick.UpHighlight = Arrow(background.Transform, "Up", new Vector2(0f, 200f), new Vector2(60f, 22f));
        joystick.DownHighlight = Arrow(background.Transform, "Down", new Vector2(0f, -200f), new Vector2(60f, 22f));
        joystick.LeftHighlight = Arrow(background.Transform, "Left", new Vector2(-200f, 0f), new Vector2(22f, 60f));
        joystick.RightHighlight = Arrow(background.Transform, "Right", new Vector2(200f, 0f), new Vector2(22f, 60f));
        return joystick;
    }

    private static RectTransform Arrow(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var image = HomeLook.Card(parent, name, size, new Vector2(0.5f, 0.5f), position, WindowLook.Accent);
        image.RaycastTarget = false;
        // Arrows start hidden; the joystick receives their rectangles as highlights for its
        // directions.
        image.GameObject.SetActive(false);
        return image.RectTransform;
    }
}
