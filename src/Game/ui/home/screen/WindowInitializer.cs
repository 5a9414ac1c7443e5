using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Brings up the home window when its scene starts inside a running game; a home scene opened on its
/// own (without the start-up) restarts the game from the start-up scene instead.
/// </summary>
public sealed class WindowInitializer : Component
{
    protected override void Start()
    {
        if (App.IsExist)
        {
            HomeWindowTemplates.RegisterAll(Runtime);
            WindowManager.Instance?.Show<WindowHome>();
            return;
        }
        SceneManager.Instance?.LoadScene(App.InitializeSceneName);
    }
}
