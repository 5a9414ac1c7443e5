using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A developer scene that shows one part of the game on its own, started with <c>--sandbox NAME</c>.
/// <see cref="Build"/> fills the sandbox's scene; <see cref="Summary"/> is the line a headless run
/// ends with.
/// </summary>
public abstract class Sandbox
{
    /// <summary>The headless run's log, when it counts error lines; null in a window.</summary>
    public CountingLogSink? Log { get; set; }

    public abstract void Build(GameRuntime runtime);

    /// <summary>Called once after the last frame of a headless run; may step further to settle.</summary>
    public abstract string Summary(HeadlessHost host);
}
