/*
 * Puts the home screen's window layouts and part templates into a runtime's resources under path
 * keys, so that windows and pages can be created from them later. RegisterAll runs the shared
 * WindowTemplates first, then sends each window type through the private Register helper and adds
 * the smaller parts under their own keys. The entries made directly here are guarded by
 * HasTemplate, so the first registration of a key stays in force. WithCurrencyPanel stands apart
 * from this: a window calls it while being shown, as WindowHome does.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The templates of the home screen's windows and of the parts its pages instantiate.</summary>
public static class HomeWindowTemplates
{
    /// <summary>Registers each template not registered yet; safe to call before every home opening.</summary>
    public static void RegisterAll(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        WindowTemplates.RegisterAll(runtime);
        Register<WindowCurrency>(runtime, w => w.BuildLayout());
        Register<WindowHome>(runtime, w => w.BuildLayout());
        Register<WindowStageSelection>(runtime, w => w.BuildLayout());
        Register<WindowRewardProgress>(runtime, w => w.BuildLayout());
        Register<WindowBuyEnergy>(runtime, w => w.BuildLayout());
        WindowCurrency.RegisterFlyItem(runtime);
        WindowsHomeStages.RegisterTemplates(runtime);
        StagePreviews.Register(runtime);
        // Parts are keyed by a constant on the window that uses them, while Register derives its
        // key from a WindowBase type, so they repeat the HasTemplate guard by hand.
        if (!runtime.Resources.HasTemplate(WindowRewardProgress.ItemTemplate))
            runtime.Resources.RegisterTemplate(WindowRewardProgress.ItemTemplate, WindowRewardProgressItem.BuildTemplate);
        if (!runtime.Resources.HasTemplate(WindowRewardProgress.CellTemplate))
            runtime.Resources.RegisterTemplate(WindowRewardProgress.CellTemplate, WindowRewardProgressRewardItem.BuildTemplate);
        Register<WindowItemInfo>(runtime, w => w.BuildLayout());
        Register<WindowTutorialStepRewardStageKeyAssistant>(runtime, w => w.BuildLayout());
        Register<WindowTutorialGetFirstTalentAssistant>(runtime, w => w.BuildLayout());
        Register<WindowTutorialStepOpenChestAssistant>(runtime, w => w.BuildLayout());
        Register<WindowTutorialStepWearItemAssistant>(runtime, w => w.BuildLayout());
        Register<WindowTutorialStepStartFightAssistant>(runtime, w => w.BuildLayout());
        Register<WindowLearnTalent>(runtime, w => w.BuildLayout());
        if (!runtime.Resources.HasTemplate(WindowHomeInventory.EntryTemplate))
            runtime.Resources.RegisterTemplate(WindowHomeInventory.EntryTemplate, WindowHomeInventoryUnEquipItem.BuildTemplate);
        if (!runtime.Resources.HasTemplate(WindowItemInfo.StatTemplate))
            runtime.Resources.RegisterTemplate(WindowItemInfo.StatTemplate, WindowHomeInventoryItemInfoStatItem.BuildTemplate);
    }

    /// <summary>A window that always comes with the currency panel brings it up itself when its caller did not ask.</summary>
    internal static void WithCurrencyPanel(WindowManager.WindowSettings settings)
    {
        // A true flag means the caller already asked for the panel. Setting it below also makes a
        // second call with the same settings do nothing.
        if (settings.CurrencyPanel)
            return;
        settings.CurrencyPanel = true;
        WindowManager.Instance?.ShowCurrencyPanel();
    }

    private static void Register<T>(GameRuntime runtime, Action<T> layout) where T : WindowBase, new()
    {
        // The lookup must use the same PathOf key that the window type resolves to, or the guard
        // would miss an existing entry.
        if (!runtime.Resources.HasTemplate(WindowTemplates.PathOf(typeof(T))))
            WindowTemplates.Register(runtime, layout);
    }
}
