namespace Duskwater.Engine;

/// <summary>A monotonic real-time source in seconds. Hosts use a stopwatch; tests advance it by hand.</summary>
public interface IRealTimeSource
{
    double Seconds { get; }
}
