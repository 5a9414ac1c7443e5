using Duskwater.Engine;

namespace Duskwater.Testing;

/// <summary>
/// Real time for a window test that moves by a fixed step each frame, however long the frame took: a
/// countdown of real seconds then takes the same frames on a loaded machine as on an idle one.
/// </summary>
/// <remarks>Give it to the host as its time source, then call <see cref="Follow"/> on the runtime in the host's setup.</remarks>
public sealed class FramePacedTime(double step = 1.0 / 60.0) : IRealTimeSource
{
    private long _frames;
    // Where the current step took over, so a changed step moves on from the time reached.
    private long _stepFrom;
    private double _secondsFrom;

    public double Seconds => _secondsFrom + (_frames - _stepFrom) * step;

    /// <summary>The seconds each frame moves on by; a change holds from the next frame.</summary>
    public double Step
    {
        get => step;
        set
        {
            _secondsFrom = Seconds;
            _stepFrom = _frames;
            step = value;
        }
    }

    /// <summary>Moves on by one step in every frame of <paramref name="runtime"/>.</summary>
    public void Follow(GameRuntime runtime) => runtime.AddSystem(FramePhase.BeforeRender, () => _frames++, runsWhilePaused: true);
}
