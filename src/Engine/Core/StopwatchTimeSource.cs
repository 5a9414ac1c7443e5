/*
 * Counts real seconds from the instance's own creation, unmoved by system clock changes.
 */
using System.Diagnostics;

namespace Duskwater.Engine;

public sealed class StopwatchTimeSource : IRealTimeSource
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Seconds => _watch.Elapsed.TotalSeconds;
}
