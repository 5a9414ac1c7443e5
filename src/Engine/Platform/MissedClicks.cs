namespace Duskwater.Engine;

/// <summary>
/// Keeps a click that a polled button state cannot show: a press and a release both between two polls
/// (a touchpad's tap, a 0 ms synthetic click). Fed each frame with the button's polled state and the
/// presses (true) and releases (false) heard since the last frame, in order, it answers the state to
/// report: a missed click is reported held for one frame and released in the next, so the pointer sees
/// its press and its release a frame apart.
/// </summary>
public sealed class MissedClicks
{
    private bool _pressHeard;
    private int _clicks;
    private bool _releaseOwed;
    private bool _reported;

    public bool Report(bool held, IReadOnlyList<bool> heard)
    {
        ArgumentNullException.ThrowIfNull(heard);
        foreach (var press in heard)
        {
            if (press)
            {
                _pressHeard = true;
            }
            else if (_pressHeard)
            {
                _pressHeard = false;
                _clicks++;
            }
        }
        // Held: the polled state shows this press itself, and its edges come from there.
        if (held)
        {
            _pressHeard = false;
            _clicks = 0;
        }
        if (_releaseOwed)
        {
            _releaseOwed = false;
            return _reported = false;
        }
        if (!held && !_reported && _clicks > 0)
        {
            _clicks--;
            _releaseOwed = true;
            return _reported = true;
        }
        return _reported = held;
    }
}
