/*
 * Builds one canvas holding buttons, toggles, a slider, an input field, a dropdown, rich text and
 * a scroll list, runs it in a real window and saves a screenshot. The test hands Build to
 * DesktopHost.Run as the set-up step, keeps the title's screen rectangle it returns, and after the
 * window has closed counts light pixels there. The Make methods assemble single controls from the
 * small helpers Rect, Label and Sliced, and share two sprites drawn in code. Apart from the title,
 * the controls are there to be looked at in the picture; no assertion covers them.
 */
using System.Numerics;
using Duskwater.Engine.Backends.Raylib;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.UI;

/// <summary>Draws a canvas with every control in a real window and keeps the picture as test output.</summary>
[Collection(OwnWindowCollection.Name)]
[Trait("Window", "Own")]
public class UiShowcaseWindowTests
{
    /// <summary>
    /// The default label colour, and so the title's. Its channels all lie above 0.8, the limit the
    /// test uses to count light pixels; a darker ink would make the test fail.
    /// </summary>
    private static readonly Color _ink = new(0.94f, 0.95f, 0.98f);
    private static readonly Color _muted = new(0.62f, 0.67f, 0.78f);
    private static readonly Color _panel = new(0.15f, 0.18f, 0.26f);
    private static readonly Color _accent = new(0.98f, 0.66f, 0.22f);
    private static readonly Color _cool = new(0.33f, 0.62f, 0.95f);

    [WindowFact]
    [Trait("Category", "Window")]
    public void Showcase_DrawsEveryControl_WithLegibleRussianAndEnglish()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "ui-showcase.png");
        // Removes the picture of an earlier run, so that finding the file afterwards proves this
        // run wrote it.
        File.Delete(path);
        // Filled inside the set-up callback and read after the window has closed.
        Rect titleArea = default;

        var exit = DesktopHost.Run(new DesktopOptions { Frames = 75, ScreenshotPath = path, ContentRoot = TestRuntime.ContentRoot, Title = "UI showcase" }, runtime =>
        {
            titleArea = Build(runtime);
        });

        Assert.Equal(0, exit);
        Assert.True(File.Exists(path), "the screenshot was written");
        var shot = RaylibImageCodec.Decode(path, "shot")!;
        Assert.Equal(540, shot.Width);
        // The title's letters are drawn: the title row holds light pixels over the dark background.
        var light = 0;
        // Screen rectangles count y upwards while image rows count downwards, so y is subtracted
        // from the picture height of 960. A rectangle from y 900 to 950 covers rows 10 to 59.
        for (var y = (int)(960 - titleArea.YMax); y < (int)(960 - titleArea.Y); y++)
            for (var x = (int)titleArea.X; x < (int)titleArea.XMax; x++)
                if (shot.GetPixel(x, y) is { R: > 0.8f, G: > 0.8f, B: > 0.8f })
                    light++;
        Assert.True(light > 200, $"only {light} light pixels in the title");
    }

    /// <summary>Builds the showcase and returns the title's screen rectangle.</summary>
    private static Rect Build(GameRuntime runtime)
    {
        var rounded = RoundedSprite(64, 22);
        var circle = RoundedSprite(64, 32);

        var root = new GameObject(runtime, "Showcase");
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        // Created before its siblings so that it lies behind them; it is opaque and covers the
        // whole canvas.
        var backdrop = Rect(canvas.RectTransform, "Backdrop", Vector2.Zero);
        backdrop.StretchToParent();
        backdrop.GameObject.AddComponent<RawImage>().Texture = Gradient(new Color(0.07f, 0.09f, 0.14f), new Color(0.13f, 0.1f, 0.2f));

        var title = Label(canvas.RectTransform, "Title", "Marrowick — Интерфейс", 72, new Vector2(0, -70), new Vector2(1000, 110), bold: true, anchor: Top());
        title.Alignment = TextAnchor.MiddleCenter;
        var shadow = title.GameObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(3, -4);
        shadow.EffectColor = new Color(0, 0, 0, 0.6f);
        var subtitle = Label(canvas.RectTransform, "Subtitle", "<i>Проверка элементов</i> · English and <b>русский</b> · ∞", 40, new Vector2(0, -150), new Vector2(1000, 60), anchor: Top());
        subtitle.Alignment = TextAnchor.MiddleCenter;
        subtitle.Color = _muted;

        // Buttons, one pulsing and one swaying.
        var play = MakeButton(canvas.RectTransform, rounded, "Играть", _accent, new Vector2(-250, -280));
        // A loop count of -1 with Yoyo swings back and forth without end, so the picture catches
        // both buttons somewhere within their movement.
        play.Transform.TweenScale(1.08f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealtime();
        var settings = MakeButton(canvas.RectTransform, rounded, "Settings", _cool, new Vector2(250, -280));
        settings.Transform.TweenLocalRotate(new Vector3(0, 0, 4), 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        play.OnClick.AddListener(() => Log.Info("Play pressed"));

        // Panel with the small controls.
        var panel = Rect(canvas.RectTransform, "Controls", new Vector2(980, 560), new Vector2(0, -720), Top());
        Sliced(panel, rounded, _panel);
        var panelShadow = panel.GameObject.AddComponent<Shadow>();
        panelShadow.EffectDistance = new Vector2(0, -8);
        panelShadow.EffectColor = new Color(0, 0, 0, 0.35f);

        var group = panel.GameObject.AddComponent<ToggleGroup>();
        MakeToggle(panel, circle, "Звук", new Vector2(-300, 200), group, true);
        MakeToggle(panel, circle, "Music", new Vector2(60, 200), group, false);

        // The text is fixed and not tied to the slider, so it has to be changed by hand together
        // with the 0.7 passed below.
        var sliderLabel = Label(panel, "VolumeLabel", "Громкость 70%", 38, new Vector2(-240, 95), new Vector2(420, 50));
        sliderLabel.Color = _muted;
        MakeSlider(panel, rounded, circle, new Vector2(120, 95), 0.7f);

        var field = MakeInput(panel, rounded, new Vector2(-220, -40));
        field.Text = "Игрок_01";
        // Activated so that the field is drawn in its focused state.
        field.ActivateInputField();
        MakeDropdown(panel, rounded, new Vector2(260, -40));

        var cooldown = Rect(panel, "Cooldown", new Vector2(130, 130), new Vector2(-360, -185));
        // A faint full disc lies under the partly filled one, so the part not yet filled stays
        // visible.
        var back = cooldown.GameObject.AddComponent<Image>();
        back.Sprite = circle;
        back.Color = new Color(1, 1, 1, 0.12f);
        var fill = Rect(cooldown, "Fill", new Vector2(130, 130)).GameObject.AddComponent<Image>();
        fill.Sprite = circle;
        fill.Color = _accent;
        fill.Type = Image.ImageType.Filled;
        fill.FillAmount = 0.3f;
        // Starts from the 0.3 set above. The easing runs past its target before settling; with the
        // usual overshoot of about a tenth of the way it peaks near 0.3 + 0.55 * 1.1 = 0.905,
        // still below a full disc.
        fill.TweenFillTo(0.85f, 1.2f);
        var rich = Label(panel, "Rich", "Награда: <color=#F5D692><b>1 200</b></color> золота\n<u><link=\"terms \"><color=#61ACCB>Условия</color></link></u> и <size=30>мелкий шрифт</size>", 38, new Vector2(110, -185), new Vector2(640, 130));
        rich.LineSpacing = 1.1f;

        // A masked scroll list, scrolled partway so items are clipped at both edges.
        var viewport = Rect(canvas.RectTransform, "Levels", new Vector2(980, 560), new Vector2(0, -1320), Top());
        Sliced(viewport, rounded, new Color(0.11f, 0.13f, 0.2f));
        viewport.GameObject.AddComponent<RectMask>().Padding = 6;
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = Rect(viewport, "Content", new Vector2(0, 0), Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        // Widens the single anchor point to the viewport's whole top edge, so the width follows
        // the viewport. The pivot stays at the top, so the content grows downwards as items are
        // added.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(24, 24, 24, 24);
        layout.Spacing = 14;
        layout.ChildForceExpandHeight = false;
        // The height comes from the children: eight items of 100, seven gaps of 14 and 48 of
        // padding make 946, more than the viewport's 560, so there is something to scroll.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        string[] places = ["Пещера", "Forest", "Болото", "Castle", "Кладбище", "Harbour", "Шахта", "Citadel"];
        for (var i = 0; i < places.Length; i++)
        {
            var item = Rect(content, "Level " + i, new Vector2(0, 100));
            Sliced(item, rounded, i % 2 == 0 ? new Color(0.2f, 0.24f, 0.34f) : new Color(0.18f, 0.21f, 0.3f));
            // The size given to Rect is not what the layout works from; this preferred height is
            // what the group and the fitter add up.
            item.GameObject.AddComponent<LayoutElement>().PreferredHeight = 100;
            item.GameObject.AddComponent<Button>();
            // The zero size is only a placeholder, as the label is stretched over the item and
            // then inset by 30 on the left.
            var text = Label(item, "Text", $"Уровень {i + 1} — {places[i]}", 40, Vector2.Zero, Vector2.Zero);
            text.RectTransform.StretchToParent();
            text.RectTransform.OffsetMin = new Vector2(30, 0);
            text.Alignment = TextAnchor.MiddleLeft;
            // Gives 0, 1, 2, 3 stars and starts again, so the first and fifth items have an empty
            // label.
            var stars = Label(item, "Stars", new string('★', i % 4), 40, new Vector2(-30, 0), new Vector2(200, 100), anchor: new Vector2(1, 0.5f), pivot: new Vector2(1, 0.5f));
            stars.Alignment = TextAnchor.MiddleRight;
            stars.Color = _accent;
        }
        // Done at once, so that the content has its full height before it is scrolled.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        // Shows the content from 170 to 730 below its top. Item i starts at 24 + 114 * i, so the
        // second item (138 to 238) is cut at the upper edge and the seventh (708 to 808) at the
        // lower one.
        content.AnchoredPosition = new Vector2(0, 170);

        var footer = Label(canvas.RectTransform, "Footer", "Прокрутите список · Drag to scroll", 34, new Vector2(0, 70), new Vector2(1000, 50), anchor: new Vector2(0.5f, 0f), pivot: new Vector2(0.5f, 0.5f));
        footer.Alignment = TextAnchor.MiddleCenter;
        footer.Color = _muted;

        // The title's screen rectangle depends on the canvas scale, so the canvases are brought up
        // to date before it is read.
        runtime.Ui.UpdateCanvases();
        return title.RectTransform.GetScreenRect();
    }

    /// <summary>
    /// The middle of the parent's top edge. Positions given with this anchor have a negative y to
    /// go down from there.
    /// </summary>
    private static Vector2 Top() => new(0.5f, 1f);

    /// <summary>
    /// Both anchors are set to the same point, which makes size the real size of the rectangle.
    /// Callers that want the parent's size pass zero and call StretchToParent afterwards. A null
    /// anchor or pivot keeps the component's default, which centres the rectangle on its position.
    /// </summary>
    private static RectTransform Rect(RectTransform parent, string name, Vector2 size, Vector2? position = null, Vector2? anchor = null, Vector2? pivot = null)
    {
        var go = new GameObject(parent.Runtime, name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        if (anchor is { } a)
            rt.AnchorMin = rt.AnchorMax = a;
        if (pivot is { } p)
            rt.Pivot = p;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    private static UiText Label(RectTransform parent, string name, string text, float size, Vector2 position, Vector2 box, bool bold = false, Vector2? anchor = null, Vector2? pivot = null)
    {
        var rt = Rect(parent, name, box, position, anchor, pivot);
        var label = rt.GameObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = _ink;
        label.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        // Labels lie on top of buttons and other controls, so they must not catch the pointer in
        // their place.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Returns the image so that a caller can still adjust it, as the slider does with a smaller
    /// border.
    /// </summary>
    private static Image Sliced(RectTransform rt, Sprite sprite, Color color)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = Image.ImageType.Sliced;
        // Slightly more than the sprite's corner radius of 22, so the curves stay inside the
        // corners that are not stretched. Of the 64 pixels, 16 remain in the middle to stretch.
        image.Border = new Vector4(24, 24, 24, 24);
        image.Color = color;
        return image;
    }

    private static Button MakeButton(RectTransform parent, Sprite sprite, string caption, Color color, Vector2 position)
    {
        // The caption also serves as the object's name, and the position is measured from the top
        // edge of the parent.
        var rt = Rect(parent, caption, new Vector2(420, 130), position, Top());
        Sliced(rt, sprite, color);
        var button = rt.GameObject.AddComponent<Button>();
        var label = Label(rt, "Label", caption, 52, Vector2.Zero, Vector2.Zero, bold: true);
        label.RectTransform.StretchToParent();
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = new Color(0.1f, 0.08f, 0.12f);
        return button;
    }

    private static void MakeToggle(RectTransform parent, Sprite circle, string caption, Vector2 position, ToggleGroup group, bool on)
    {
        var rt = Rect(parent, caption, new Vector2(320, 80), position);
        // Sits at the row's left edge with its centre 40 in, so it spans 8 to 72 and leaves a gap
        // of 18 before the label at 90.
        var box = Rect(rt, "Box", new Vector2(64, 64), new Vector2(40, 0), new Vector2(0f, 0.5f));
        var boxImage = box.GameObject.AddComponent<Image>();
        boxImage.Sprite = circle;
        boxImage.Color = new Color(1, 1, 1, 0.18f);
        var check = Rect(box, "Check", new Vector2(36, 36)).GameObject.AddComponent<Image>();
        check.Sprite = circle;
        check.Color = _accent;
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = boxImage;
        toggle.Graphic = check;
        toggle.Group = group;
        // Set last, when the check mark and the group that depend on this state are already
        // attached.
        toggle.IsOn = on;
        var label = Label(rt, "Label", caption, 42, new Vector2(90, 0), new Vector2(220, 70), anchor: new Vector2(0f, 0.5f), pivot: new Vector2(0f, 0.5f));
        label.Alignment = TextAnchor.MiddleLeft;
    }

    private static void MakeSlider(RectTransform parent, Sprite rounded, Sprite circle, Vector2 position, float value)
    {
        var rt = Rect(parent, "Volume", new Vector2(440, 24), position);
        // The track is only 24 high, so two borders of 12 fill it exactly; the default 24 would
        // need a height of 48.
        Sliced(rt, rounded, new Color(1, 1, 1, 0.15f)).Border = new Vector4(12, 12, 12, 12);
        var area = Rect(rt, "Fill Area", Vector2.Zero);
        area.StretchToParent();
        var fill = Rect(area, "Fill", Vector2.Zero);
        Sliced(fill, rounded, _cool).Border = new Vector4(12, 12, 12, 12);
        var handleArea = Rect(rt, "Handle Area", Vector2.Zero);
        handleArea.StretchToParent();
        var handle = Rect(handleArea, "Handle", new Vector2(56, 56));
        var knob = handle.GameObject.AddComponent<Image>();
        knob.Sprite = circle;
        knob.Color = _ink;
        handle.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(0, -3);
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // Set after both rectangles are attached, so that the fill and the handle can take their
        // place from it.
        slider.Value = value;
    }

    private static InputField MakeInput(RectTransform parent, Sprite rounded, Vector2 position)
    {
        var rt = Rect(parent, "Name", new Vector2(440, 100), position);
        Sliced(rt, rounded, new Color(0.92f, 0.93f, 0.97f));
        var text = Label(rt, "Text", "", 42, Vector2.Zero, Vector2.Zero);
        text.RectTransform.StretchToParent();
        // Together with the next line this insets the text by 28 on both sides; the right offset
        // is negative because it is measured from the right edge.
        text.RectTransform.OffsetMin = new Vector2(28, 0);
        text.RectTransform.OffsetMax = new Vector2(-28, 0);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = new Color(0.12f, 0.13f, 0.18f);
        var placeholder = Label(rt, "Placeholder", "Имя игрока", 42, Vector2.Zero, Vector2.Zero);
        placeholder.RectTransform.StretchToParent();
        placeholder.RectTransform.OffsetMin = new Vector2(28, 0);
        placeholder.Alignment = TextAnchor.MiddleLeft;
        placeholder.Color = new Color(0.5f, 0.52f, 0.6f);
        var field = rt.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = placeholder;
        // Without blinking, the look of the caret does not depend on the moment the picture is
        // taken.
        field.CaretBlinkRate = 0f;
        field.CharacterLimit = 16;
        return field;
    }

    private static void MakeDropdown(RectTransform parent, Sprite rounded, Vector2 position)
    {
        var rt = Rect(parent, "Language", new Vector2(420, 100), position);
        Sliced(rt, rounded, new Color(0.24f, 0.28f, 0.4f));
        var caption = Label(rt, "Caption", "", 42, Vector2.Zero, Vector2.Zero);
        caption.RectTransform.StretchToParent();
        caption.RectTransform.OffsetMin = new Vector2(28, 0);
        caption.Alignment = TextAnchor.MiddleLeft;
        var arrow = Label(rt, "Arrow", "↓", 34, new Vector2(-30, 0), new Vector2(60, 100), anchor: new Vector2(1, 0.5f), pivot: new Vector2(1, 0.5f));
        arrow.Alignment = TextAnchor.MiddleRight;
        arrow.Color = _muted;
        var dropdown = rt.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.AddOptions(["English", "Русский"]);
        // The options must be added first, as this index picks the second of them; the caption was
        // created empty.
        dropdown.Value = 1;
    }

    /// <summary>A white rounded square with smooth edges, for sliced panels (radius half the size: a circle).</summary>
    private static Sprite RoundedSprite(int size, float radius)
    {
        // The radius is part of the name, which keeps the two sprites used here apart.
        var tex = new Texture2D("rounded" + radius, size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                // Finds the nearest point of the inner square that lies one radius inside the
                // edges; the distance to it decides whether the pixel is within the shape. With
                // size 64 and radius 22 that square runs from 22 to 42. A radius above half the
                // size would put the lower bound over the upper one, and Math.Clamp would throw.
                var cx = Math.Clamp(px, radius, size - radius);
                var cy = Math.Clamp(py, radius, size - radius);
                var d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
                // Alpha falls from 1 to 0 over one pixel around the radius. At radius 22 the
                // middle of the left edge has distance 21.5 and is opaque, while the corner pixel,
                // about 30.4 away, is clamped to 0.
                var a = Mathf.Clamp01(radius - d + 0.5f);
                tex.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        }
        return new Sprite(tex.Name, tex);
    }

    private static Texture2D Gradient(Color top, Color bottom)
    {
        var tex = new Texture2D("backdrop", 4, 128);
        for (var y = 0; y < 128; y++)
            for (var x = 0; x < 4; x++)
                tex.SetPixel(x, y, Color.Lerp(top, bottom, y / 127f));
        return tex;
    }
}

internal static class ShowcaseTweens
{
    /// <summary>
    /// Reads and writes the fill through the two lambdas, so the tween works on the image's live
    /// value, and it runs on the tween system of the image's own runtime.
    /// </summary>
    public static Tweener<float> TweenFillTo(this Image image, float amount, float duration) =>
        image.Runtime.Tweens.To(() => image.FillAmount, v => image.FillAmount = v, amount, duration).SetEase(Ease.OutBack).SetTarget(image);
}
