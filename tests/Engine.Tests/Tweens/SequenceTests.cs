/*
 * Checks sequences, which place several tweens and callbacks on one shared timeline and play them
 * as a single tween. Each test builds a sequence, moves the runtime's clock by hand and compares
 * the target's transform with the value worked out for that moment. Building has to be finished
 * before the first step, because a sequence that has started refuses additions. Linear easing
 * keeps the expected values simple wherever the middle of a move is compared.
 */
using System.Numerics;
using Duskwater.Engine.Tweens;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Tweens;

public class SequenceTests
{
    [Fact]
    public void AppendJoinInsertAndIntervals_PlaceTweensOnOneTimeline()
    {
        using var t = new TestRuntime();
        var go = new GameObject(t.Runtime, "Chest");
        var tr = go.Transform;
        var events = new List<string>();
        // The timeline: move and scale from 0 to 1, a pause to 1.5, the move back from 1.5 to 2.5.
        // Join shares the start of the tween before it, and the callback inserted at 0.25 adds
        // nothing to the length.
        var seq = t.Runtime.Tweens.Sequence()
            .Append(tr.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear))
            .Join(tr.TweenScale(2f, 1f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(tr.TweenLocalMoveX(0f, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => events.Add("quarter"))
            .AppendCallback(() => events.Add("end"))
            .OnComplete(() => events.Add("complete"));

        Assert.Equal(2.5f, seq.Duration);
        // The tweens inside do not count on their own; the sequence is the one active entry.
        Assert.Equal(1, t.Runtime.Tweens.ActiveCount);
        t.Advance(0.5);
        Assert.Equal(5f, tr.LocalPosition.X, 1);
        Assert.Equal(1.5f, tr.LocalScale.X, 1);
        Assert.Equal(["quarter"], events);
        t.Advance(0.75);
        Assert.Equal(10f, tr.LocalPosition.X, 3);
        // Now at 2.0 seconds, halfway through the move back from 10 to 0. A start value read while
        // building would have been 0, leaving X at 0 here.
        t.Advance(0.75);
        // The last move took its start value when the timeline reached it.
        Assert.Equal(5f, tr.LocalPosition.X, 1);
        t.Advance(1);
        Assert.Equal(0f, tr.LocalPosition.X, 3);
        Assert.Equal(["quarter", "end", "complete"], events);
    }

    [Fact]
    public void RestartLoops_RewindTheTimeline()
    {
        using var t = new TestRuntime();
        var tr = new GameObject(t.Runtime, "Box").Transform;
        t.Runtime.Tweens.Sequence()
            .Append(tr.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear))
            .Append(tr.TweenLocalMoveX(20f, 1f).SetEase(Ease.Linear))
            .SetLoops(2);

        t.Advance(1.5);
        Assert.Equal(15f, tr.LocalPosition.X, 1);
        // At 2.5 seconds the second pass is 0.5 in. X is 5 because the first move starts from 0
        // again, not from the 20 where the first pass ended.
        t.Advance(1.0);
        Assert.Equal(5f, tr.LocalPosition.X, 1);
        t.Advance(2.0);
        Assert.Equal(20f, tr.LocalPosition.X, 3);
    }

    [Fact]
    public void YoyoLoops_PlayTheTimelineBack()
    {
        using var t = new TestRuntime();
        var tr = new GameObject(t.Runtime, "Box").Transform;
        t.Runtime.Tweens.Sequence()
            .Append(tr.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear))
            .Append(tr.TweenLocalMoveY(10f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        // The way back begins at 2.0 seconds and undoes the last move first: at 2.5 Y has dropped
        // from 10 to 5 while X still stands at 10.
        t.Advance(2.5);
        Assert.Equal(new Vector2(10f, 5f), new Vector2(MathF.Round(tr.LocalPosition.X, 1), MathF.Round(tr.LocalPosition.Y, 1)));
        t.Advance(1.0);
        Assert.Equal(5f, tr.LocalPosition.X, 1);
        Assert.Equal(0f, tr.LocalPosition.Y, 3);
        t.Advance(1.0);
        Assert.Equal(Vector3.Zero, tr.LocalPosition);
    }

    [Fact]
    public void EndlessRotationSteps_KeepTheirPattern_AcrossLoops()
    {
        using var t = new TestRuntime();
        var tr = new GameObject(t.Runtime, "Chest").Transform;
        var seq = t.Runtime.Tweens.Sequence();
        // Five steps of 0.1 seconds make a pattern of 0.5 seconds, ending at 0 so that the next
        // round starts where the first one did.
        foreach (var angle in new[] { -3f, 3f, -6f, 6f, 0f })
            seq.Append(tr.TweenLocalRotate(new Vector3(0, 0, angle), 0.1f).SetEase(Ease.Linear));
        seq.SetLoops(-1);

        // Euler angles may come back as 0 to 360, so anything above 180 is turned into its
        // negative: 357 becomes -3.
        float Z() => MathF.Round(Mathf.ToEuler(tr.LocalRotation).Z is var z && z > 180 ? z - 360 : z, 1);
        t.Advance(0.1);
        Assert.Equal(-3f, Z());
        t.Advance(0.1);
        Assert.Equal(3f, Z());
        t.Advance(0.3);
        Assert.Equal(0f, Z());
        t.Advance(0.1);
        Assert.Equal(-3f, Z());
        // 0.75 seconds is 0.25 into the second round, halfway from 3 to -6, which is -1.5.
        t.Advance(0.15);
        Assert.Equal(-1.5f, Z(), 1);

        tr.GameObject.Runtime.Tweens.KillAll();
        t.Step(10);
        Assert.Equal(0, t.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void TweenInASequence_IsNoLongerPlayedOnItsOwn_AndStartedOnesAreRefused()
    {
        using var t = new TestRuntime();
        var tr = new GameObject(t.Runtime, "Box").Transform;
        var started = tr.TweenLocalMoveX(5f, 1f);
        // One step starts the tween, and from then on no sequence may take it in.
        t.Step();

        var seq = t.Runtime.Tweens.Sequence();
        Assert.Throws<InvalidOperationException>(() => seq.Append(started));
        var nested = tr.TweenLocalMoveY(5f, 1f);
        seq.Append(nested);
        // A tween belongs to one sequence at most, so a second one is refused even though neither
        // has started.
        Assert.Throws<InvalidOperationException>(() => t.Runtime.Tweens.Sequence().Append(nested));
        t.Step();
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }

    [Fact]
    public void SequenceWithADestroyedTarget_SkipsIt_AndFinishesTheRest()
    {
        using var t = new TestRuntime();
        var gone = new GameObject(t.Runtime, "Gone").Transform;
        var kept = new GameObject(t.Runtime, "Kept").Transform;
        var completed = false;
        t.Runtime.Tweens.Sequence()
            .Append(gone.TweenLocalMoveX(5f, 1f))
            .Join(kept.TweenLocalMoveX(5f, 1f))
            .OnComplete(() => completed = true);
        t.Step(5);
        // Destroyed in the middle of its move. The sequence must neither stop nor lose its
        // completion callback because one of its targets is gone.
        t.Runtime.Destroy(gone.GameObject);

        t.Advance(1.5);

        Assert.True(completed);
        Assert.Equal(5f, kept.LocalPosition.X);
    }
}
