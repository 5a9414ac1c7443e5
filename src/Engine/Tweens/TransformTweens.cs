/*
 * Wraps properties of a transform or sprite renderer in getter and setter closures and hands them
 * to the tween manager of the object's runtime, which advances the tween on its next update pass.
 * Chain settings such as ease, loops and delay before that pass. The start value is read at the
 * first render after the delay, not at the call. Nothing stops two tweens from driving the same
 * property: both write, and the one later in the manager's list wins the frame. SetTarget is what
 * lets KillTweens find a tween and lets a destroyed object stop it.
 */
using System.Numerics;

namespace Duskwater.Engine.Tweens;

/// <summary>Tweens of a transform's position, rotation and scale, and of a sprite's colour; their target is the transform (or renderer).</summary>
public static class TransformTweens
{
    /// <summary>
    /// Writes the whole world position on each update, so other changes to it are overwritten while
    /// the tween runs.
    /// </summary>
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Of(t).To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    /// <summary>
    /// The setter reads the position again at each write and replaces only X, so Y and Z can be
    /// moved by other code or tweens meanwhile.
    /// </summary>
    public static Tweener<float> TweenMoveX(this Transform t, float end, float duration) =>
        Of(t).To(() => t.Position.X, v => t.Position = t.Position with { X = v }, end, duration).SetTarget(t);

    /// <summary>
    /// With SetRelative the end is an offset: from Y 2, an end of 3 lands on 5.
    /// </summary>
    public static Tweener<float> TweenMoveY(this Transform t, float end, float duration) =>
        Of(t).To(() => t.Position.Y, v => t.Position = t.Position with { Y = v }, end, duration).SetTarget(t);

    public static Tweener<float> TweenMoveZ(this Transform t, float end, float duration) =>
        Of(t).To(() => t.Position.Z, v => t.Position = t.Position with { Z = v }, end, duration).SetTarget(t);

    /// <summary>
    /// Uses the same property as TweenShakePosition, which writes its captured start plus an offset
    /// and so overrides this move when updated after it.
    /// </summary>
    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Of(t).To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveX(this Transform t, float end, float duration) =>
        Of(t).To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float end, float duration) =>
        Of(t).To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveZ(this Transform t, float end, float duration) =>
        Of(t).To(() => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition with { Z = v }, end, duration).SetTarget(t);

    /// <summary>
    /// Interpolation is not clamped, so an ease that overshoots passes the end: from 1 to 2, an
    /// eased value of 1.1 gives 2.1.
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Of(t).To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    /// <summary>
    /// Sets all three axes to the same end, so proportions are lost: (1, 2, 1) with end 2 becomes
    /// (2, 2, 2).
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    /// <summary>
    /// An end of opposite sign passes through zero scale on the way.
    /// </summary>
    public static Tweener<float> TweenScaleX(this Transform t, float end, float duration) =>
        Of(t).To(() => t.LocalScale.X, v => t.LocalScale = t.LocalScale with { X = v }, end, duration).SetTarget(t);

    public static Tweener<float> TweenScaleY(this Transform t, float end, float duration) =>
        Of(t).To(() => t.LocalScale.Y, v => t.LocalScale = t.LocalScale with { Y = v }, end, duration).SetTarget(t);

    /// <summary>Turns to world Euler angles (degrees).</summary>
    public static Tweener<Vector3> TweenRotate(this Transform t, Vector3 end, float duration, RotateMode mode = RotateMode.Fast) =>
        Of(t).ToAngles(() => t.EulerAngles, v => t.EulerAngles = v, end, duration, mode).SetTarget(t);

    /// <summary>Turns to local Euler angles (degrees).</summary>
    public static Tweener<Vector3> TweenLocalRotate(this Transform t, Vector3 end, float duration, RotateMode mode = RotateMode.Fast) =>
        Of(t).ToAngles(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, end, duration, mode).SetTarget(t);

    /// <summary>Shakes the local position in the x-y plane by up to <paramref name="strength"/>.</summary>
    public static ShakeTween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Of(t).Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, new Vector3(strength), vibrato, randomness, fadeOut, planar: true).SetTarget(t);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> on each axis.</summary>
    public static ShakeTween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Of(t).Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    /// <summary>
    /// Not planar, so Z shakes too. Offsets are a unit direction times strength: 0.2 around a scale
    /// of 1 keeps each axis within 0.8 to 1.2. Half a second at vibrato 10 gives five segments,
    /// with the four offsets between them faded by 1, 0.8, 0.6 and 0.4. Killing it without
    /// completion leaves the scale at its current offset.
    /// </summary>
    public static ShakeTween TweenShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Of(t).Shake(() => t.LocalScale, v => t.LocalScale = v, duration, new Vector3(strength), vibrato, randomness, fadeOut).SetTarget(t);

    /// <summary>Shakes the local Euler angles (degrees) by up to <paramref name="strength"/> on each axis.</summary>
    public static ShakeTween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Of(t).Shake(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    /// <summary>
    /// The target is the renderer, so stop it with KillTweens on the renderer, not on its
    /// transform. It writes alpha too and competes with a running TweenFade.
    /// </summary>
    public static Tweener<Color> TweenColor(this SpriteRenderer r, Color end, float duration) =>
        Of(r.Transform).To(() => r.Color, v => r.Color = v, end, duration).SetTarget(r);

    /// <summary>
    /// Replaces only alpha in the current colour, so red, green and blue set elsewhere are kept.
    /// </summary>
    public static Tweener<float> TweenFade(this SpriteRenderer r, float alpha, float duration) =>
        Of(r.Transform).To(() => r.Color.A, v => r.Color = r.Color with { A = v }, alpha, duration).SetTarget(r);

    /// <summary>Kills the tweens targeting this transform; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Of(t).Kill(t, complete);

    /// <summary>Kills the tweens targeting this component; returns how many.</summary>
    public static int KillTweens(this Component component, bool complete = false) => component.Runtime.Tweens.Kill(component, complete);

    private static TweenManager Of(Transform t) => t.GameObject.Runtime.Tweens;
}
