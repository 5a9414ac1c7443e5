/*
 * Starts tweens on UI components through the Tweens of the component's own runtime. Each method
 * hands over a getter, a setter and an end value, then names the component as the tween's target.
 */
using System.Numerics;
using Duskwater.Engine.Tweens;

namespace Duskwater.Engine.UI;

/// <summary>Tweens of rect transforms, graphics and canvas groups; their target is the component tweened.</summary>
public static class UiTweens
{
    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        rt.Runtime.Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, end, duration).SetTarget(rt);

    /// <summary>
    /// The setter takes the position as it stands at each write and replaces X only, so
    /// TweenAnchorPosY can run beside it: at (10, 5), writing 20 gives (20, 5).
    /// </summary>
    public static Tweener<float> TweenAnchorPosX(this RectTransform rt, float end, float duration) =>
        rt.Runtime.Tweens.To(() => rt.AnchoredPosition.X, v => rt.AnchoredPosition = rt.AnchoredPosition with { X = v }, end, duration).SetTarget(rt);

    public static Tweener<float> TweenAnchorPosY(this RectTransform rt, float end, float duration) =>
        rt.Runtime.Tweens.To(() => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }, end, duration).SetTarget(rt);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rt, Vector2 end, float duration) =>
        rt.Runtime.Tweens.To(() => rt.SizeDelta, v => rt.SizeDelta = v, end, duration).SetTarget(rt);

    public static Tweener<Color> TweenColor(this Graphic g, Color end, float duration) =>
        g.Runtime.Tweens.To(() => g.Color, v => g.Color = v, end, duration).SetTarget(g);

    /// <summary>
    /// Rewrites A on the colour current at that moment and keeps the other channels. TweenColor
    /// writes the whole colour, so the two contend for alpha if run together.
    /// </summary>
    public static Tweener<float> TweenFade(this Graphic g, float alpha, float duration) =>
        g.Runtime.Tweens.To(() => g.Color.A, v => g.Color = g.Color with { A = v }, alpha, duration).SetTarget(g);

    public static Tweener<float> TweenFade(this CanvasGroup group, float alpha, float duration) =>
        group.Runtime.Tweens.To(() => group.Alpha, v => group.Alpha = v, alpha, duration).SetTarget(group);
}
