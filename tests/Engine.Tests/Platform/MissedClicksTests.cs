/*
 * Tests that MissedClicks turns clicks too short for polling into separate held and released
 * frames. Report takes the polled state and the presses (true) and releases (false) heard since
 * the last poll, and returns what the frame shows as held. It keeps state between calls, so one
 * instance must get its polls in order. One test goes through the runtime's input to a UI button;
 * the other feeds Report directly.
 */
using System.Numerics;
using Duskwater.Engine.Tests.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Platform;

public class MissedClicksTests
{
    /// <summary>A window's source: the button's state at each poll, and what was heard between polls.</summary>
    private sealed class PolledMouse(Vector2 at) : IInputSource
    {
        private readonly MissedClicks _clicks = new();

        public readonly Queue<(bool Held, bool[] Heard)> Polls = new();

        public void Poll(InputFrame frame)
        {
            // With the queue empty the button counts as up and unheard, so later steps only play
            // out what Report still holds.
            var (held, heard) = Polls.Count > 0 ? Polls.Dequeue() : (false, []);
            frame.PointerPosition = at;
            frame.PointerHeld = _clicks.Report(held, heard);
        }
    }

    [Fact]
    public void PressAndReleaseQueuedInOneFrame_ReachThePointerAFrameApart_AndClickTheButton()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var clicks = 0;
        UiKit.Button(canvas, "Settings", Vector2.Zero, new Vector2(200, 200)).OnClick.AddListener(() => clicks++);
        var mouse = new PolledMouse(new Vector2(270, 480));
        t.Runtime.Input.Source = mouse;
        t.Step();

        mouse.Polls.Enqueue((false, [true, false]));
        t.Step();
        Assert.True(t.Runtime.Input.PointerDown);
        // Nothing is queued for this poll: the release was heard in the one before and kept back a
        // frame.
        t.Step();
        Assert.True(t.Runtime.Input.PointerUp);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// A press heard alone while the state is up waits for its release: the second case reports
    /// false, then true, then false. Four changes heard in one poll come out one per frame.
    /// </summary>
    public static TheoryData<string, (bool Held, bool[] Heard)[], bool[]> Cases => new()
    {
        // Polled state, then what the frames report.
        { "a click inside one frame", [(false, [true, false]), (false, [])], [true, false] },
        { "a click heard over two frames", [(false, [true]), (false, [false]), (false, [])], [false, true, false] },
        { "a slow click the state shows", [(true, [true]), (true, []), (false, [false])], [true, true, false] },
        { "a press heard after the state showed it", [(true, []), (true, [true]), (false, [false]), (false, [])], [true, true, false, false] },
        { "two clicks inside one frame", [(false, [true, false, true, false]), (false, []), (false, []), (false, [])], [true, false, true, false] },
        { "a click in the frame of a release", [(true, []), (false, [false, true, false]), (false, []), (false, [])], [true, false, true, false] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Report_KeepsEveryClickOnce(string what, (bool Held, bool[] Heard)[] polls, bool[] reported)
    {
        var clicks = new MissedClicks();
        // Select is lazy and SequenceEqual walks it from the start, so Report is called in poll
        // order.
        Assert.True(reported.SequenceEqual(polls.Select(p => clicks.Report(p.Held, p.Heard))), what);
    }
}
