using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Duskwater.Engine.Backends.Raylib;

/// <summary>
/// Opens and closes the one window a process may have. Call only after <see cref="DisplayCheck.CanOpenWindow"/>
/// said yes: without a display the windowing library ends the process.
/// </summary>
internal static class RaylibWindow
{
    public static void Open(int width, int height, string title)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        GraphicsLibraries.Open(() =>
        {
            Rl.InitWindow(width, height, title);
            return Rl.IsWindowReady();
        });
    }

    public static void Close() => Rl.CloseWindow();
}
