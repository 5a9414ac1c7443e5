using Duskwater.Engine;

namespace Duskwater.Ironvale;

public static class ThreadHelper
{
    /// <summary>
    /// Runs <paramref name="action"/> on the thread pool on a new worker object named "ThreadWorker",
    /// watched with a limit of <paramref name="timeOut"/> real seconds; at a fixed frame offset instead
    /// when the game context sets one and <paramref name="followsFrameOffset"/> (see <see cref="ThreadWorker"/>).
    /// Call on the main thread.
    /// </summary>
    public static ThreadWorker StartAsync(Action action, Action<bool>? callBack, int timeOut, bool isDestroyOnEnd, bool followsFrameOffset = true)
    {
        var go = new GameObject("ThreadWorker");
        var worker = go.AddComponent<ThreadWorker>();
        return worker.Initialize(action, callBack, timeOut, isDestroyOnEnd, followsFrameOffset);
    }
}
