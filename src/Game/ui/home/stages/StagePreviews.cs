using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The preview templates of the usual stages, one per stage number: the stage picture in a frame
/// recoloured per stage, over the stage's sky and ground colours. A number without its own preview
/// gets the default one, with an error line.
/// </summary>
public static class StagePreviews
{
    public const string Folder = "Prefabs/Home/StagePreviews/";
    public const string DefaultName = "default";
    public const float Width = 960f;
    public const float Height = 540f;

    /// <summary>The tint of a stage that is not open yet.</summary>
    public static readonly Color CloseColor = new(0.3f, 0.32f, 0.38f);

    /// <summary>A stage's colours: the two backgrounds (sky, ground), the two clouds and its frame.</summary>
    public sealed record Palette(Color Background1, Color Background2, Color Cloud1, Color Cloud2, Color Frame);

    /// <summary>The palettes by stage number, taken from the stage pictures' own skies and ridges.</summary>
    public static readonly IReadOnlyList<Palette> Palettes =
    [
        new(Hex("#3f82b8"), Hex("#2d5a44"), Hex("#d8f0f4", 0.4f), Hex("#a9cfc0", 0.3f), Hex("#79ae86")),
        new(Hex("#b8642c"), Hex("#5a2a1c"), Hex("#fbe0a4", 0.4f), Hex("#e0a070", 0.3f), Hex("#c27048")),
        new(Hex("#3b5f8f"), Hex("#24364f"), Hex("#cfe6f5", 0.4f), Hex("#b7d3ea", 0.3f), Hex("#7d9cc4")),
        new(Hex("#2a1f52"), Hex("#120d22"), Hex("#6a3f78", 0.45f), Hex("#523a70", 0.35f), Hex("#6a3f78")),
    ];

    /// <summary>How strong each stage's light behind the picture is.</summary>
    private static readonly float[] _glow = [0.55f, 0.7f, 0.4f, 0.85f];

    /// <summary>The template path of a stage number's preview; a missing one logs and gives the default.</summary>
    public static string PathOf(GameRuntime runtime, int number)
    {
        Register(runtime);
        if (number >= 0 && number < Palettes.Count)
            return Folder + number.ToString(CultureInfo.InvariantCulture);
        Log.Error($"Stage {number} has no preview; the default preview is shown.");
        return Folder + DefaultName;
    }

    /// <summary>A preview of a stage number under the parent, at local position zero.</summary>
    public static WindowStageSelectionItem Create(GameRuntime runtime, int number, Transform parent)
    {
        var go = runtime.Instantiate(runtime.Resources.Load<Prefab>(PathOf(runtime, number))!, parent);
        go.Transform.LocalPosition = Vector3.Zero;
        return go.GetComponent<WindowStageSelectionItem>()!;
    }

    public static void Register(GameRuntime runtime)
    {
        if (runtime.Resources.HasTemplate(Folder + DefaultName))
            return;
        for (var i = 0; i < Palettes.Count; i++)
        {
            var number = i;
            runtime.Resources.RegisterTemplate(Folder + number.ToString(CultureInfo.InvariantCulture), (rt, parent) => Build(rt, parent, number));
        }
        runtime.Resources.RegisterTemplate(Folder + DefaultName, (rt, parent) => Build(rt, parent, 0));
    }

    private static GameObject Build(GameRuntime runtime, Transform? parent, int number)
    {
        var go = new GameObject(runtime, "StagePreview" + number.ToString(CultureInfo.InvariantCulture), parent);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(Width, Height);
        var item = go.AddComponent<WindowStageSelectionItem>();
        var root = WindowLook.Stretched(rect.Transform, "Root");

        var glow = HomeLook.Place(root.Transform, "Glow", new Vector2(Width + 60f, Height + 60f), new Vector2(0.5f, 0.5f), Vector2.Zero);
        var glowImage = WindowLook.Sliced(glow, new Color(1f, 0.92f, 0.7f, 0.5f));
        glowImage.Border = WindowLook.SliceBorder;
        var glowGroup = glow.GameObject.AddComponent<CanvasGroup>();

        var frame = WindowLook.Sliced(WindowLook.Stretched(root.Transform, "Frame"), Palettes[number].Frame);
        var picture = WindowLook.Rect(root.Transform, "Picture", Vector2.Zero);
        picture.StretchToParent();
        picture.OffsetMin = new Vector2(18f, 18f);
        picture.OffsetMax = new Vector2(-18f, -18f);
        var image = picture.GameObject.AddComponent<Image>();
        image.Sprite = SpriteHelper.GetStagePicture(number);
        image.RaycastTarget = false;

        item.Bind(root.GameObject, image, Palettes[number]);
        item.CustomRecolorList.Add(new WindowStageSelectionItem.CustomRecolor(frame, [.. Palettes.Select(p => p.Frame)]));
        item.CustomAlphaList.Add(new WindowStageSelectionItem.CustomAlpha(glowGroup, _glow));
        return go;
    }

    private static Color Hex(string hex, float alpha = 1f)
    {
        var v = int.Parse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f, alpha);
    }
}
