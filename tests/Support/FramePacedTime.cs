using Duskwater.Engine;

namespace Duskwater.Testing;

/// <summary>
/// Real time for a window test that moves by a fixed step each frame, however long the frame took: a
/// countdown of real seconds then takes the same frames on a loaded machine as on an idle one.
/// </summary>
/// <remarks>Give it to the host as its time source, then call <see cref="Follow"/> on the runtime in the host's setup.</remarks>
public sealed class FramePacedTime(double step = 1.0 / 60.0) : IRealTimeSource
{
    private double _before;
    private long _frames;
    private double _step = step;

    public double Seconds => _before + _frames * _step;

    /// <summary>Real seconds a frame moves; a script may change it between frames (a long wait in bigger steps).</summary>
    public double Step
    {
        get => _step;
        set
        {
            _before = Seconds;
            _frames = 0;
            _step = value;
        }
    }

    /// <summary>Moves on by one step in every frame of <paramref name="runtime"/>.</summary>
    public void Follow(GameRuntime runtime) => runtime.AddSystem(FramePhase.BeforeRender, () => _frames++, runsWhilePaused: true);
}
