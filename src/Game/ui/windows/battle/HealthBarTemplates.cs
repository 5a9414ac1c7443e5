/*
 * Builds the health bar widgets from code and makes them available as prefabs. Register stores a
 * builder under each path, then loads prefabs into the battle-scene references that are still
 * empty. Build makes the structure common to both bars, and BuildNumbers extends its result with a
 * value label and a row for section marks. The triangle sprite is drawn pixel by pixel and held by
 * the game context of the runtime.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The units' health bar widgets: the plain bar, the numbered bar and its section mark, registered
/// once per runtime when a battle begins and handed to the battle-scene references. A bar is a dark
/// rounded frame with a red fill over a white catch-up fill; its off-screen triangle is red.
/// </summary>
public static class HealthBarTemplates
{
    public const string Folder = "Prefabs/Ui/GameUI/";
    public const string PlainPath = Folder + "UnitHealth";
    public const string NumbersPath = Folder + "UnitHealthNumbers";
    public const string SeparatorPath = Folder + "UnitHealthSeparator";

    /// <summary>
    /// Both heights include a 5-unit frame above and below the fill, so the plain fill is 16 high
    /// and the numbered one 30.
    /// </summary>
    public const float PlainHeight = 26f;
    public const float NumbersHeight = 40f;
    public const float NumbersWidth = 300f;

    public static readonly Color Frame = new(0.06f, 0.05f, 0.07f, 0.92f);
    public static readonly Color Red = new(0.9f, 0.16f, 0.16f);
    public static readonly Color CatchUp = new(1f, 1f, 1f, 0.95f);
    public static readonly Color Mark = new(0.06f, 0.05f, 0.07f, 0.75f);

    private static readonly Vector2 _triangleSize = new(44f, 38f);

    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var resources = runtime.Resources;
        // The plain path stands for all three templates, which are registered together; a further
        // one belongs inside this block.
        if (!resources.HasTemplate(PlainPath))
        {
            resources.RegisterTemplate(PlainPath, (rt, parent) => Build<BattleSceneUnitHealth>(rt, parent, "UnitHealth", PlainHeight).GameObject);
            resources.RegisterTemplate(NumbersPath, BuildNumbers);
            resources.RegisterTemplate(SeparatorPath, BuildSeparator);
        }
        var references = GameContext.Of(runtime).References.BattleSceneData;
        // Loading comes after registration because it needs the templates. It runs on every call,
        // but a reference already set is kept, so prefabs assigned beforehand win over these.
        references.Health ??= resources.Load<Prefab>(PlainPath);
        references.HealthNumbers ??= resources.Load<Prefab>(NumbersPath);
        references.HealthNumbersSeparator ??= resources.Load<Prefab>(SeparatorPath);
    }

    /// <summary>
    /// Assembles the bar while its object is inactive and assigns the component's references before
    /// switching it on. T chooses the component, so both bar kinds share the same children.
    /// </summary>
    private static T Build<T>(GameRuntime runtime, Transform? parent, string name, float height) where T : BattleSceneUnitHealth, new()
    {
        var go = new GameObject(runtime, name, parent);
        go.SetActive(false);
        var root = go.AddComponent<RectTransform>();
        // Placed by canvas points measured from the lower-left corner.
        root.AnchorMin = root.AnchorMax = Vector2.Zero;
        root.SizeDelta = Vector2.Zero;
        var bar = WindowLook.Rect(go.Transform, "Bar", new Vector2(250f, height));
        WindowLook.Sliced(bar, Frame);
        // The white strip is created first and lies under the red one, so it shows only where the
        // red fill is shorter.
        var white = Strip(bar, "WhiteFill", height - 10f, CatchUp);
        var fill = Strip(bar, "Fill", height - 10f, Red);
        var triangle = WindowLook.Rect(go.Transform, "Triangle", _triangleSize);
        var arrow = triangle.GameObject.AddComponent<Image>();
        arrow.Sprite = TriangleSprite(runtime);
        arrow.Color = Red;
        arrow.RaycastTarget = false;
        var edge = triangle.GameObject.AddComponent<Outline>();
        edge.EffectColor = Frame;
        edge.EffectDistance = new Vector2(2f, 2f);
        // The triangle starts hidden, and the health component gets its reference to show it.
        triangle.GameObject.SetActive(false);
        var health = go.AddComponent<T>();
        health.Bar = bar;
        health.Fill = fill;
        health.WhiteFill = white;
        health.Triangle = triangle;
        go.SetActive(true);
        return health;
    }

    private static GameObject BuildNumbers(GameRuntime runtime, Transform? parent)
    {
        var health = Build<BattleSceneUnitHealthNumbers>(runtime, parent, "UnitHealthNumbers", NumbersHeight);
        var bar = health.Bar!;
        var marks = WindowLook.Rect(bar.Transform, "Separators", new Vector2(-health.FillOffset, -10f));
        marks.StretchToParent();
        // Set after StretchToParent so that the insets apply to a stretched rectangle. Half of
        // FillOffset goes to each side: an offset of 10 would leave 5 left and right, matching the
        // 5 above and below.
        marks.OffsetMin = new Vector2(health.FillOffset / 2f, 5f);
        marks.OffsetMax = new Vector2(-health.FillOffset / 2f, -5f);
        var layout = marks.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        // Cells are widened to share the row evenly, so the number of separators under
        // SeparatorTrans sets the section width: four cells in a 280 row take 70 each.
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = true;
        health.SeparatorTrans = marks.Transform;
        var label = WindowLook.Stretched(bar.Transform, "Value").GameObject.AddComponent<UiText>();
        label.FontSize = 30f;
        label.FontStyle = FontStyle.Bold;
        label.Color = WindowLook.Ink;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        var outline = label.GameObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0f, 0f, 0f, 0.85f);
        outline.EffectDistance = new Vector2(2f, 2f);
        health.Value = label;
        // Build returned the object active with a 250-wide bar. It is switched off while the width
        // becomes 300, so it comes back on with the final width, marks and label.
        health.GameObject.SetActive(false);
        bar.SizeDelta = bar.SizeDelta with { X = NumbersWidth };
        health.GameObject.SetActive(true);
        return health.GameObject;
    }

    // A section cell: a thin mark at its right end, so n cells show the n - 1 inner borders and the last mark meets the frame.
    private static GameObject BuildSeparator(GameRuntime runtime, Transform? parent)
    {
        var go = new GameObject(runtime, "Separator", parent);
        go.AddComponent<RectTransform>();
        go.AddComponent<LayoutElement>().FlexibleWidth = 1f;
        var line = WindowLook.Rect(go.Transform, "Mark", new Vector2(3f, 0f));
        line.AnchorMin = new Vector2(1f, 0f);
        line.AnchorMax = new Vector2(1f, 1f);
        // The pivot on the right edge keeps the 3-unit mark inside its cell; the vertical anchors
        // stretch it, so a height of 0 means the full cell height.
        line.Pivot = new Vector2(1f, 0.5f);
        line.SizeDelta = new Vector2(3f, 0f);
        var image = line.GameObject.AddComponent<Image>();
        image.Color = Mark;
        image.RaycastTarget = false;
        return go;
    }

    private static RectTransform Strip(RectTransform bar, string name, float height, Color color)
    {
        // At 240 wide and 5 from the left, the strip leaves 5 on each side of the 250-wide bar.
        // The left pivot makes it shrink towards the left end.
        var rt = WindowLook.Rect(bar.Transform, name, new Vector2(240f, height));
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0.5f);
        rt.Pivot = new Vector2(0f, 0.5f);
        rt.AnchoredPosition = new Vector2(5f, 0f);
        WindowLook.Sliced(rt, color);
        return rt;
    }

    /// <summary>
    /// Goes through the context's Part, as BattleWindowServices.Of does, so the 64 by 64 texture
    /// belongs to the runtime that uses it.
    /// </summary>
    private static Sprite TriangleSprite(GameRuntime runtime) =>
        GameContext.Of(runtime).Part(static _ => new TriangleHolder(MakeTriangle(64))).Sprite;

    /// <summary>White, pointing up, edges smoothed over a pixel.</summary>
    private static Sprite MakeTriangle(int size)
    {
        var texture = new Texture2D("health_triangle", size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Texture rows run from the top; the apex is at the top centre.
                var v = (y + 0.5f) / size;
                // The triangle's half-width grows from 0 at the top to half the texture at the
                // bottom, in fractions of the size.
                var half = v * 0.5f;
                var u = MathF.Abs((x + 0.5f) / size - 0.5f);
                // The distance to the slanted edge is turned into pixels and shifted by half a
                // pixel, giving a soft border. For size 64 at x 31, y 0, half is 0.0039 and u
                // 0.0078, so alpha is -0.25 + 0.5 = 0.25; far inside it clamps to 1, far outside
                // to 0.
                var alpha = Mathf.Clamp01((half - u) * size + 0.5f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
            }
        }
        return new Sprite(texture.Name, texture);
    }

    /// <summary>
    /// Wraps the sprite in a type of its own, under which the context can hold it as a part.
    /// </summary>
    private sealed record TriangleHolder(Sprite Sprite);
}
