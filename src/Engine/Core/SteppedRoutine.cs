using System.Collections;

namespace Duskwater.Engine;

/// <summary>
/// A routine body written as numbered steps, kept and rewound by its owner so that starting it again
/// makes nothing new (a yield-return method is a new object every call).
/// </summary>
public abstract class SteppedRoutine : IEnumerator
{
    private int _step;

    public object? Current { get; protected set; }

    /// <summary>Back to its first step, for another run.</summary>
    public IEnumerator Rewind()
    {
        _step = 0;
        Current = null;
        return this;
    }

    public bool MoveNext() => Step(_step++);

    /// <summary>Runs step <paramref name="step"/> (0 first), setting <see cref="Current"/> to what it waits on; false ends the routine.</summary>
    protected abstract bool Step(int step);

    public void Reset() => Rewind();
}
