/*
 * Drives this transform's local position from an accumulated clock: Start centres it and zeroes
 * the time, then LateUpdate advances the time and runs it through Yoyo once per axis. The position
 * is written whole each frame, so an offset set on this transform elsewhere is lost.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Bobs a flier's model: down and back, and toward the level and back, on slow endless sine loops.</summary>
public class BattleSceneUnitFlyOffset : Component
{
    private float _verticalOffset = 0.2f;
    private float _horizontalOffset = 0.2f;
    private float _durationVertical = 2f;
    private float _durationHorizontal = 4f;
    private float _time;

    public float VerticalOffset { get => _verticalOffset; set => _verticalOffset = value; }

    public float HorizontalOffset { get => _horizontalOffset; set => _horizontalOffset = value; }

    public float DurationVertical { get => _durationVertical; set => _durationVertical = value; }

    public float DurationHorizontal { get => _durationHorizontal; set => _durationHorizontal = value; }

    protected override void Start()
    {
        Transform.LocalPosition = Vector3.Zero;
        _time = 0f;
    }

    protected override void LateUpdate()
    {
        _time += Runtime.Clock.DeltaTime;
        Transform.LocalPosition = new Vector3(0f, -_verticalOffset * Yoyo(_time, _durationVertical), -_horizontalOffset * Yoyo(_time, _durationHorizontal));
    }

    /// <summary>0 → 1 → 0 with in-out sine easing, each way taking <paramref name="duration"/>.</summary>
    internal static float Yoyo(float time, float duration)
    {
        // Guards the division below; a zero or negative duration holds that axis at its centre.
        if (duration <= 0f)
            return 0f;
        // Phase runs 0 to 2 over one round trip: with duration 2, time 3 gives phase 1.5, folded
        // to t 0.5, which eases to 0.5.
        var phase = time / duration % 2f;
        var t = phase <= 1f ? phase : 2f - phase;
        return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
    }
}
