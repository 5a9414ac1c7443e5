using System.Numerics;

namespace Duskwater.Engine.UI;

/// <summary>
/// Base of everything the UI draws in a rect transform. Graphics draw in hierarchy order (later
/// siblings on top) and are what pointer raycasts hit when <see cref="RaycastTarget"/> is set,
/// whatever their alpha.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Color"/>; selectables fade it for their state transitions.</summary>
    public Color Tint { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rect is { IsDestroyed: false } ? _rect : _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => Color * Tint;

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>True when a screen point falls on this graphic (its rectangle, by default).</summary>
    public virtual bool IsRaycastHit(System.Numerics.Vector2 screen) => RectTransform.ContainsScreenPoint(screen);

    /// <summary>Draws the graphic in its local space; called once per effect pass and once for itself.</summary>
    protected abstract void OnDraw(UiDrawContext context);

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable() => Runtime.Ui.MarkDirty(this);

    protected override void OnDisable() => Runtime.Ui.MarkDirty(this);

    internal void DrawWithEffects(UiDrawContext context, Canvas canvas)
    {
        context.Begin(RectTransform, canvas);
        foreach (var c in GameObject.ComponentList)
        {
            if (c is not Shadow effect || !effect.IsActiveAndEnabled)
                continue;
            context.EffectColor = effect.EffectColor;
            context.EffectUsesGraphicAlpha = effect.UseGraphicAlpha;
            var d = effect.EffectDistance;
            // The engine's own effects without the enumerator of Offsets; other effects through it.
            if (effect.GetType() == typeof(Shadow))
            {
                DrawPass(context, d);
            }
            else if (effect.GetType() == typeof(Outline))
            {
                DrawPass(context, new Vector2(d.X, d.Y));
                DrawPass(context, new Vector2(d.X, -d.Y));
                DrawPass(context, new Vector2(-d.X, d.Y));
                DrawPass(context, new Vector2(-d.X, -d.Y));
            }
            else
            {
                foreach (var offset in effect.Offsets())
                    DrawPass(context, offset);
            }
        }
        context.EffectColor = null;
        context.Offset = default;
        OnDraw(context);
    }

    private void DrawPass(UiDrawContext context, Vector2 offset)
    {
        context.Offset = offset;
        OnDraw(context);
    }
}
