namespace Duskwater.Engine.Tweens;

/// <summary>
/// Tweens and callbacks placed on one timeline and played as one tween: appended one after
/// another, joined to start with the previous one, or inserted at a time. Each tween takes its
/// start value when the timeline first reaches it. Loops restart the whole timeline (rewinding
/// its tweens in reverse order) or play it back and forth. Build a sequence before the first
/// frame it runs; endless loops inside it count as one loop.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = [];
    private readonly List<(float Time, Action Callback)> _callbacks = [];
    private float _lastStart;
    private float _position = -1f;
    private int _loop;

    private sealed class Item(Tween tween, float start)
    {
        public Tween Tween { get; } = tween;
        public float Start { get; set; } = start;
        public float End => Start + Tween.Delay + Length;
        public float Length => Tween.Loops < 0 ? Tween.Duration : Tween.FullDuration;
        public float Last { get; set; } = -1f;
    }

    internal Sequence() => Ease = Ease.Linear;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Adds a tween that starts with the one added last.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Adds a tween at the start, pushing everything else back by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        var length = tween.Delay + (tween.Loops < 0 ? tween.Duration : tween.FullDuration);
        Shift(length);
        return Place(0f, tween);
    }

    /// <summary>Adds a tween at a time of the timeline.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        Adopt(tween);
        return Place(Math.Max(0f, time), tween);
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckNotStarted();
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        CheckNotStarted();
        Shift(Math.Max(0f, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        CheckNotStarted();
        time = Math.Max(0f, time);
        _callbacks.Add((time, callback));
        Duration = Math.Max(Duration, time);
        return this;
    }

    protected override void Render(float position, int loop, bool reversed)
    {
        if (_position < 0f)
        {
            Play(-1f, position);
        }
        else if (loop != _loop)
        {
            if (LoopType == LoopType.Restart)
            {
                // Finish the loop, rewind everything (callbacks stay quiet), then play into the new loop.
                Play(_position, Duration);
                Play(Duration, 0f, false);
                Play(-1f, position);
            }
            else
            {
                var turn = reversed ? Duration : 0f;
                Play(_position, turn);
                Play(turn, position);
            }
        }
        else
        {
            Play(_position, position);
        }
        _position = position;
        _loop = loop;
    }

    private void Play(float from, float to, bool callbacks = true)
    {
        if (to >= from)
        {
            foreach (var item in _items)
            {
                if (to < item.Start || item.Tween.IsTargetGone)
                    continue;
                var local = Math.Min(to - item.Start, item.End - item.Start);
                if (local == item.Last)
                    continue;
                item.Last = local;
                item.Tween.Seek(local);
            }
            if (!callbacks)
                return;
            foreach (var (time, callback) in _callbacks)
                if (time > from && time <= to)
                    callback();
        }
        else
        {
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (item.Last < 0f || item.Tween.IsTargetGone)
                    continue;
                var local = Math.Clamp(to - item.Start, 0f, item.End - item.Start);
                if (local == item.Last)
                    continue;
                item.Last = local;
                item.Tween.Seek(local);
            }
            if (!callbacks)
                return;
            for (var i = _callbacks.Count - 1; i >= 0; i--)
            {
                var (time, callback) = _callbacks[i];
                if (time >= to && time < from)
                    callback();
            }
        }
    }

    private void Adopt(Tween tween)
    {
        CheckNotStarted();
        if (tween == this)
            throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.IsNested)
            throw new InvalidOperationException("The tween is already in a sequence.");
        if (tween.HasStarted)
            throw new InvalidOperationException("A tween that has started cannot be put into a sequence.");
        tween.Manager?.Detach(tween);
        tween.Parent = this;
    }

    private Sequence Place(float time, Tween tween)
    {
        var item = new Item(tween, time);
        _items.Add(item);
        _lastStart = time;
        Duration = Math.Max(Duration, item.End);
        return this;
    }

    private void Shift(float by)
    {
        foreach (var item in _items)
            item.Start += by;
        for (var i = 0; i < _callbacks.Count; i++)
            _callbacks[i] = (_callbacks[i].Time + by, _callbacks[i].Callback);
        _lastStart += by;
        Duration += by;
    }

    private void CheckNotStarted()
    {
        if (HasStarted)
            throw new InvalidOperationException("A sequence cannot change once it has started.");
    }
}
