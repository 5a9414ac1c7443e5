using Duskwater.Engine;

namespace Duskwater.Ironvale;

public static class ThreadHelper
{
    /// <summary>
    /// Runs <paramref name="action"/> on the thread pool on a new worker object named "ThreadWorker",
    /// watched with a limit of <paramref name="timeOut"/> real seconds. Call on the main thread.
    /// </summary>
    public static ThreadWorker StartAsync(Action action, Action<bool>? callBack, int timeOut, bool isDestroyOnEnd)
    {
        var go = new GameObject("ThreadWorker");
        var worker = go.AddComponent<ThreadWorker>();
        return worker.Initialize(action, callBack, timeOut, isDestroyOnEnd);
    }
}
