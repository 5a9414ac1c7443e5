using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Switches a light on and off at a steady pace, faster once <see cref="Hurry"/> is set.</summary>
public sealed class EffectBlink : Component
{
    private float _time;

    /// <summary>The object that blinks.</summary>
    public GameObject? Light { get; set; }

    /// <summary>Seconds of one on-off cycle.</summary>
    public float Period { get; set; } = 0.6f;

    /// <summary>Blinks three times as fast, for something about to go off.</summary>
    public bool Hurry { get; set; }

    protected override void Update()
    {
        if (Light is null || !IsAlive(Light))
            return;
        var period = Hurry ? Period / 3f : Period;
        _time = (_time + Runtime.Clock.DeltaTime) % Math.Max(period, 0.01f);
        var on = _time < period * 0.5f;
        if (Light.ActiveSelf != on)
            Light.SetActive(on);
    }
}
