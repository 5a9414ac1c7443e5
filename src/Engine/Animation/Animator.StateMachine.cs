/*
 * Moves each layer's playheads, takes its transitions and delivers the animation events passed on
 * the way. Evaluate runs AdvanceLayer on the layers in order, which gathers events into one list,
 * and calls FireEvents only after posing and inverse kinematics, so receivers see the finished
 * pose. Layers share the parameter values: a trigger used up by a transition in one layer reads as
 * off for the transitions tested after it. StartTransition also serves CrossFade.
 */
namespace Duskwater.Engine;

public sealed partial class Animator
{
    // A frame that spans more loops than this fires each event at most this often.
    private const int MaxEventLoops = 16;

    private List<Component>? _eventTargets;
    private List<(AnimationEvent, AnimationClip)>? _firedEvents;
    private readonly HashSet<string> _reportedMissingReceivers = new(StringComparer.Ordinal);

    private void AdvanceLayer(LayerRuntime layer, float dt, List<(AnimationEvent, AnimationClip)> events)
    {
        if (layer.Current is not { } current)
            return;
        var before = current.Time;
        // Read before Advance clears the flag; the exit-time test below still needs it.
        var wasEntered = current.JustEntered;
        Advance(current, dt, events);

        if (layer.Next is { } next)
        {
            Advance(next, dt, events);
            // The absolute value lets a blend finish when playing backwards. The animator's Speed
            // is already in dt, so at 0 the blend stands still; the states' own speeds don't
            // count.
            layer.TransitionElapsed += MathF.Abs(dt);
            if (layer.TransitionElapsed >= layer.TransitionDuration)
            {
                // Current and Next change before the drop, because Drop ignores a state the layer
                // still holds.
                layer.Current = next;
                layer.Next = null;
                layer.Drop(current);
            }
            // No transition is tested during a blend, nor in the update that ends it.
            return;
        }

        var len = current.State.ClipLength;
        // Counted in clip lengths through the loops: in a 2 second clip, going from 3.0 to 3.2
        // seconds gives 1.5 to 1.6.
        var fromN = before / len;
        var toN = current.Time / len;
        // Indexed loops over the read-only views: a foreach would box an enumerator every frame.
        var any = layer.Definition.AnyStateTransitions;
        // Any-state transitions go before the state's own, and the first one that can be taken
        // wins, so list order is priority.
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == current.State && !t.CanTransitionToSelf)
                continue;
            if (TryTake(layer, t, current, fromN, toN, wasEntered))
                return;
        }
        var own = current.State.Transitions;
        for (var i = 0; i < own.Count; i++)
            if (TryTake(layer, own[i], current, fromN, toN, wasEntered))
                return;
    }

    private void Advance(PlayingState p, float dt, List<(AnimationEvent, AnimationClip)> events)
    {
        var from = p.Time;
        var to = from + dt * StateSpeed(p.State);
        var inclusive = p.JustEntered;
        // Not wrapped at the clip's end: CollectEvents and ExitReached count loops from it, and
        // ClipTime wraps it for sampling.
        p.Time = to;
        p.JustEntered = false;
        if (p.State.Clip is { } clip && clip.Events.Count > 0)
            CollectEvents(clip, from, to, inclusive, events);
    }

    /// <summary>Events whose time the playhead passed going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static void CollectEvents(AnimationClip clip, float from, float to, bool inclusive, List<(AnimationEvent, AnimationClip)> events)
    {
        var len = clip.Length;
        var forward = to >= from;
        var list = clip.Events;
        if (!clip.Loop)
        {
            for (var i = 0; i < list.Count; i++)
                if (Passed(list[i].Time, from, to, forward, inclusive))
                    events.Add((list[i], clip));
            return;
        }
        // Each loop in the span is tried with the event's time shifted into it. With length 2,
        // going from 1.5 to 4.5 covers loops 0 to 2, so an event at 0.5 is tried at 0.5, 2.5 and
        // 4.5 and fires for the last two.
        var firstLoop = (int)MathF.Floor(MathF.Min(from, to) / len);
        var lastLoop = (int)MathF.Floor(MathF.Max(from, to) / len);
        if (lastLoop - firstLoop > MaxEventLoops)
            firstLoop = lastLoop - MaxEventLoops;
        if (forward)
        {
            for (var k = firstLoop; k <= lastLoop; k++)
                for (var i = 0; i < list.Count; i++)
                    if (Passed(k * len + list[i].Time, from, to, true, inclusive))
                        events.Add((list[i], clip));
        }
        else
        {
            // Loops and list are both walked in reverse, giving the order of backward play when
            // the clip lists its events by rising time.
            for (var k = lastLoop; k >= firstLoop; k--)
                for (var i = clip.Events.Count - 1; i >= 0; i--)
                    if (Passed(k * len + clip.Events[i].Time, from, to, false, inclusive))
                        events.Add((clip.Events[i], clip));
        }
    }

    /// <summary>
    /// The start is left out and the end counted, so an event exactly on a frame boundary fires
    /// once, in the frame that reaches it. Only a state's first advance includes its start.
    /// </summary>
    private static bool Passed(float at, float from, float to, bool forward, bool inclusive) => forward
        ? (inclusive ? at >= from : at > from) && at <= to
        : (inclusive ? at <= from : at < from) && at >= to;

    private bool TryTake(LayerRuntime layer, AnimatorStateTransition t, PlayingState current, float fromN, float toN, bool justEntered)
    {
        // With neither an exit time nor a condition, a transition is never taken.
        if (!t.HasExitTime && t.Conditions.Count == 0)
            return false;
        if (t.HasExitTime && !ExitReached(t.ExitTime, fromN, toN, current.State.Loop, justEntered))
            return false;
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i]))
                return false;
        // Triggers are used up by the transition that tested them.
        var parameters = _controller!.Parameters;
        // Runs only once all conditions hold, so a refused transition leaves its triggers set.
        for (var i = 0; i < conditions.Count; i++)
        {
            var at = _controller.ParameterIndex(conditions[i].Parameter);
            if (at >= 0 && parameters[at].Type == AnimatorParameterType.Trigger)
                StoreValue(at, 0f);
        }
        StartTransition(layer, t.Destination, t.Duration, t.Offset);
        return true;
    }

    private static bool ExitReached(float exit, float fromN, float toN, bool loop, bool justEntered)
    {
        // The nudge makes an exit time equal to the entry time count as crossed.
        var from = justEntered ? fromN - 1e-6f : fromN;
        // Stays true after the exit time, so conditions that come to hold later can still take the
        // transition.
        if (!loop)
            return toN >= exit;
        // True once in each loop: with exit 0.75, going from 1.7 to 1.8 raises the floor from 0 to
        // 1, while 1.8 to 1.9 leaves it at 1. The conditions must hold in that very update.
        if (exit < 1f)
            return MathF.Floor(toN - exit) > MathF.Floor(from - exit);
        // From 1 upwards the exit time counts loops since the start and is crossed once: 2.5 means
        // halfway through the third loop.
        return from < exit && toN >= exit;
    }

    private bool Holds(AnimatorCondition c)
    {
        var at = _controller!.ParameterIndex(c.Parameter);
        // An unknown parameter fails every mode, IfNot and NotEqual included.
        if (at < 0)
            return false;
        var p = _controller.Parameters[at];
        var v = ValueAt(at);
        return c.Mode switch
        {
            AnimatorConditionMode.If => v > 0f,
            AnimatorConditionMode.IfNot => v <= 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => p.Type == AnimatorParameterType.Int ? (int)v == (int)c.Threshold : v == c.Threshold,
            AnimatorConditionMode.NotEqual => p.Type == AnimatorParameterType.Int ? (int)v != (int)c.Threshold : v != c.Threshold,
            _ => false,
        };
    }

    private static void StartTransition(LayerRuntime layer, AnimatorState destination, float duration, float normalizedOffset)
    {
        var (current, pending) = (layer.Current, layer.Next);
        // Taken before the old states are dropped, so the new one can't reuse an object still in
        // use. The offset is a share of the clip: 0.25 of 2 seconds starts at 0.5.
        var next = layer.Take(destination, normalizedOffset * destination.ClipLength);
        if (duration <= 0f || current is null)
        {
            layer.Current = next;
            layer.Next = null;
            layer.Drop(current);
            layer.Drop(pending);
            return;
        }
        // Replaces a pending blend: the current state stays the source and the blend begins again
        // from zero.
        layer.Next = next;
        layer.TransitionElapsed = 0f;
        layer.TransitionDuration = duration;
        layer.Drop(pending);
    }

    /// <summary>Calls each event's method on the components of this object, in the order the events were passed.</summary>
    private void FireEvents(List<(AnimationEvent Event, AnimationClip Clip)> events)
    {
        if (events.Count == 0)
            return;
        // A copy of the components, as the old array was: a receiver may add or remove components, or
        // evaluate this animator again (which takes a list of its own).
        var components = _eventTargets ?? [];
        _eventTargets = null;
        try
        {
            foreach (var (e, clip) in events)
            {
                // Checked before each event, as a receiver may destroy or deactivate the object;
                // the remaining events are then dropped.
                if (IsDestroyed || !GameObject.ActiveInHierarchy)
                    return;
                var received = false;
                components.Clear();
                // Copied anew for each event, so components added by an earlier event's receiver
                // are included.
                components.AddRange(GameObject.ComponentList);
                foreach (var component in components)
                {
                    if (component.IsDestroyed)
                        continue;
                    foreach (var receiver in AnimationEventReceiver.For(component.GetType(), e.FunctionName))
                    {
                        bool called;
                        try
                        {
                            called = receiver.TryCall(component, e);
                        }
                        catch (Exception ex)
                        {
                            Log.Exception(ex, $"Animation event '{e.FunctionName}' of clip '{clip.Name}' on '{GameObject.Name}'");
                            // A throwing receiver still counts as found, so no missing receiver is
                            // reported and no other is tried on this component.
                            called = true;
                        }
                        if (!called)
                            continue;
                        received = true;
                        // Ends the search on this component only; others may receive the same
                        // event.
                        break;
                    }
                }
                if (!received && _reportedMissingReceivers.Add(e.FunctionName))
                    Log.Error($"Animation event '{e.FunctionName}' of clip '{clip.Name}' on '{GameObject.Name}' has no receiver.");
            }
        }
        finally
        {
            // Emptied so the kept list holds no components between frames.
            components.Clear();
            _eventTargets = components;
        }
    }
}
