using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;

namespace Duskwater.Ironvale;

public static class TweenHelper
{
    /// <summary>
    /// Completes the camera's running tweens, then shakes its position for the duration: 10 vibrations,
    /// 90 degrees of randomness, fading out.
    /// </summary>
    public static ShakeTween? Shake(Camera? camera, Vector3 strength, float duration)
    {
        if (camera is null || camera.IsDestroyed)
            return null;
        var tweens = camera.Runtime.Tweens;
        tweens.Kill(camera.Transform, complete: true);
        tweens.Kill(camera, complete: true);
        return camera.Transform.TweenShakePosition(duration, strength, vibrato: 10, randomness: 90f, fadeOut: true);
    }
}
