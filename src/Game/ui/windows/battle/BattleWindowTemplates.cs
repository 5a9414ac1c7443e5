using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The templates of the battle's windows; the developer abilities window only in debug builds.</summary>
public static class BattleWindowTemplates
{
    /// <summary>Registers each template that is not registered yet.</summary>
    public static void RegisterAll(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Register<WindowPause>(runtime, w => w.BuildLayout());
        Register<WindowBattleSceneResurrect>(runtime, w => w.BuildLayout());
        Register<WindowBattleSceneResult>(runtime, w => w.BuildLayout());
        Register<WindowResultComplete>(runtime, w => w.BuildLayout());
        Register<WindowLevelUp>(runtime, w => w.BuildLayout());
        if (FileDataHelper.IsDebug(runtime.App))
            Register<WindowDeveloperAbilities>(runtime, w => w.BuildLayout());
    }

    private static void Register<T>(GameRuntime runtime, Action<T> layout) where T : WindowBase, new()
    {
        if (!runtime.Resources.HasTemplate(WindowTemplates.PathOf(typeof(T))))
            WindowTemplates.Register(runtime, layout);
    }
}
