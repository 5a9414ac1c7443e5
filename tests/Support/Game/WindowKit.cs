/*
 * Boots a headless runtime for window tests and records what the window manager announces. The
 * constructor steps the runtime, hooks the three window events into one list and registers an
 * empty template for each window type, so a test can open windows through the manager at once.
 * What happened is then read in two ways: from the event list, in order across windows, or from
 * the counters that the window classes inherit and raise in their own hooks. Disposing the kit
 * disposes the runtime, which throws if an unexpected error line was logged.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Testing;

namespace Duskwater.Ironvale.Tests.Support;

/// <summary>A headless runtime with the window manager, the clock and recorders of the window events.</summary>
internal sealed class WindowKit : IDisposable
{
    public WindowKit()
    {
        Test = new TestRuntime();
        // One frame runs before the singletons are used, since the lines below dereference
        // EventManager.Instance without a null check.
        Test.Step();
        // Subscribing before WindowManager.Instance is first read here means that events raised
        // from then on land in the list.
        EventManager.Instance!.Subscribe<WindowOpenEvent>(e => Events.Add(("open", e.Window)));
        EventManager.Instance!.Subscribe<WindowCloseEvent>(e => Events.Add(("close", e.Window)));
        EventManager.Instance!.Subscribe<WindowBecomeCurrentEvent>(e => Events.Add(("current", e.Window)));
        // The value is discarded; the read matters for what the access itself sets off.
        _ = TimeManager.Instance;
        Windows = WindowManager.Instance!;
        WindowTemplates.Register<WindowA>(Runtime, _ => { });
        WindowTemplates.Register<WindowB>(Runtime, _ => { });
        WindowTemplates.Register<CurrencyPanel>(Runtime, _ => { });
        WindowTemplates.Register<BattleTexts>(Runtime, _ => { });
        WindowTemplates.Register<HomeWindow>(Runtime, _ => { });
        WindowTemplates.Register<Assistant>(Runtime, _ => { });
        WindowTemplates.Register<SystemWindow>(Runtime, _ => { }, Tags.UiWindowSystem);
    }

    public TestRuntime Test { get; }

    public GameRuntime Runtime => Test.Runtime;

    public WindowManager Windows { get; }

    public List<(string Kind, WindowBase Window)> Events { get; } = [];

    /// <summary>
    /// Compares with exactly zero, so a clock slowed to 0.5 does not count as paused.
    /// </summary>
    public bool Paused => Runtime.Clock.TimeScale == 0f;

    public static WindowManager.WindowSettings Pause => new() { Pause = true };

    public int Count(string kind, WindowBase window) => Events.Count(e => e.Kind == kind && e.Window == window);

    /// <summary>Presses and releases the pointer at the centre of a UI object, a frame each.</summary>
    public void Tap(Component target) => Test.Tap(target);

    public void TapAt(Vector2 screen) => Test.TapAt(screen);

    public void Dispose() => Test.Dispose();
}

/// <summary>A window that counts its hooks.</summary>
internal class CountingWindow : WindowBase
{
    public int Shows;
    public int BecameCurrent;
    public int Closes;
    public int LanguageRefreshes;

    protected override void OnRefreshLanguage() => LanguageRefreshes++;

    protected override void OnShow(WindowManager.WindowSettings settings)
    {
        Shows++;
    }

    protected override void OnBecameCurrent()
    {
        BecameCurrent++;
    }

    protected override void OnClose()
    {
        Closes++;
    }
}

internal sealed class WindowA : CountingWindow;

internal sealed class WindowB : CountingWindow;

internal sealed class SystemWindow : CountingWindow;

[WindowRole(WindowRole.CurrencyPanel)]
internal sealed class CurrencyPanel : CountingWindow;

[WindowRole(WindowRole.BattleText)]
internal sealed class BattleTexts : CountingWindow;

[WindowRole(WindowRole.Home)]
internal sealed class HomeWindow : CountingWindow;

[WindowRole(WindowRole.TutorialAssistant)]
internal class Assistant : CountingWindow;
