using Duskwater.Engine;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows;

/// <summary>Every window the game registers opens, draws a few frames and closes, without an error line or an untranslated text.</summary>
public class WindowSweepTests
{
    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Russian)]
    public void EveryRegisteredWindow_ShowsAndCloses_WithoutErrorsOrMissingTexts(SystemLanguage language)
    {
        using var test = new TestRuntime();
        test.Step();
        LocalizationHelper.Language = language;
        var windows = WindowManager.Instance!;
        ProfileWindowTemplates.RegisterAll(test.Runtime);
        var types = WindowTemplates.Registered(test.Runtime).OrderBy(t => t.Name, StringComparer.Ordinal).ToList();
        Assert.Contains(typeof(WindowAgreement), types);
        Assert.Contains(typeof(WindowLevelUp), types);

        var problems = new List<string>();
        foreach (var type in types)
        {
            var errorsBefore = test.Log.Errors.Count();
            var window = Show(windows, type);
            if (window is null)
            {
                problems.Add($"{type.Name}: not shown");
                continue;
            }
            test.Step(3);
            foreach (var text in window.GetComponentsInChildren<UiText>(includeInactive: true))
                if (text.Text.Contains(LocalizationHelper.MissingKeyPrefix, StringComparison.Ordinal) || text.Text.Contains(LocalizationHelper.InvalidKeyText, StringComparison.Ordinal))
                    problems.Add($"{type.Name}: \"{text.Text}\" in {text.GameObject.Name}");
            windows.Close(window, false, false);
            test.Step();
            if (IsOpen(windows, window))
                problems.Add($"{type.Name}: still open after its close");
            problems.AddRange(test.Log.Errors.Skip(errorsBefore).Select(e => $"{type.Name}: error line \"{e}\""));
        }

        Assert.True(problems.Count == 0, $"In {language}:\n" + string.Join("\n", problems));
        Assert.Equal(0, WindowManager.SortingOrder);
    }

    /// <summary>Registers every window the game has: the profile's, the home screen's and the battle's.</summary>
    internal static void RegisterAll(GameRuntime runtime)
    {
        ProfileWindowTemplates.RegisterAll(runtime);
        HomeWindowTemplates.RegisterAll(runtime);
        BattleWindowTemplates.Register(runtime);
    }

    /// <summary>Closes a window and, latest made first, every window that opened with it (the currency panel).</summary>
    internal static void CloseWithCompany(WindowManager windows, WindowBase window, HashSet<WindowBase> wasOpen)
    {
        foreach (var opened in windows.Windows.Where(w => w == window || IsOpen(windows, w) && !wasOpen.Contains(w)).Reverse().ToList())
            windows.Close(opened, false, false);
    }

    internal static HashSet<WindowBase> OpenWindows(WindowManager windows) => [.. windows.Windows.Where(w => IsOpen(windows, w))];

    /// <summary>Shows the window of a registered class as <c>Show    private static WindowBase? Show(WindowManager windows, Type type)lt;T    private static WindowBase? Show(WindowManager windows, Type type)gt;()</c> does.</summary>
    internal static WindowBase? Show(WindowManager windows, Type type)
    {
        var show = typeof(WindowManager).GetMethods()
            .Single(m => m.Name == nameof(WindowManager.Show) && m.GetParameters() is [{ ParameterType: var p }] && p == typeof(WindowManager.WindowSettings))
            .MakeGenericMethod(type);
        return (WindowBase?)show.Invoke(windows, [null]);
    }

    private static bool IsOpen(WindowManager windows, WindowBase window) =>
        windows.Windows.Contains(window) && EngineObject.IsAlive(window) && window.GameObject.ActiveSelf;
}
