namespace Duskwater.Engine;

/// <summary>Real time that moves only when told to; used by tests and the headless host.</summary>
public sealed class ManualTimeSource : IRealTimeSource
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), "Real time cannot go back.");
        Seconds += seconds;
    }
}
