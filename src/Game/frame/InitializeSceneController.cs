using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The start-up component of the scene "initializescene": forces the managers into existence in
/// their fixed order (creating <see cref="App"/> runs the whole start-up), switches on the objects of
/// the build kind, and then shows the agreement on a first start or goes on to the first real scene.
/// </summary>
public sealed class InitializeSceneController : Component
{
    private const float AgreementGameNameTop = 380f;

    private readonly List<GameObject> _initializeReleaseObjects = [];
    private readonly List<GameObject> _initializeDeveloperObjects = [];

    /// <summary>Objects switched on in release builds only.</summary>
    public List<GameObject> InitializeReleaseObjects => _initializeReleaseObjects;

    /// <summary>Objects switched on in debug builds only.</summary>
    public List<GameObject> InitializeDeveloperObjects => _initializeDeveloperObjects;

    /// <summary>Builds the start-up scene: the meta-game's background with the game's name, and this component.</summary>
    public static void Build(Scene scene)
    {
        _ = scene;
        HomeScene.CreateCamera();
        var root = new GameObject("InitializeSceneController");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = HomeScene.SortingOrder;
        root.AddComponent<CanvasScaler>().ReferenceResolution = WindowLook.DesignSize;
        // Where the agreement shows it too, so the first start's screen keeps its place.
        WindowLook.AddGameName(root.Transform, AgreementGameNameTop);
        root.AddComponent<InitializeSceneController>();
    }

    protected override void Awake()
    {
        foreach (var go in _initializeReleaseObjects)
            go.SetActive(false);
        foreach (var go in _initializeDeveloperObjects)
            go.SetActive(false);
    }

    protected override void Start()
    {
        if (!(App.IsExist && App.Instance is { IsInitialized: true }))
        {
            Log.Info("Start Initialize");
            App.Instance?.Touch();
            ProviderManager.Instance?.Touch();
            TimeManager.Instance?.Touch();
            AudioManager.Instance?.Touch();
            InAppPurchaseManager.Instance?.Touch();
            var app = App.Instance;
            if (app?.Player is null)
            {
                // A start stopped on purpose has said why in its own line; the error screen shows it.
                if (app?.StartupFailure is null)
                    Log.Error("The game cannot start: no profile could be loaded or created.");
                return;
            }
            if (app.IsDebug)
            {
                Log.Info("Initialize debug");
                foreach (var go in _initializeDeveloperObjects)
                    go.SetActive(true);
            }
            else
            {
                Log.Info("Initialize live");
                foreach (var go in _initializeReleaseObjects)
                    go.SetActive(true);
            }
            // Does nothing once the store has answered; App's start-up asked it first.
            InAppPurchaseManager.Instance?.Initialize();
        }
        if (GameContext.Of(Runtime).BattleLaunch is { IsDone: false } launch && App.Instance is { } launching)
        {
            launch.Start(launching);
            return;
        }
        if (GameContext.Of(Runtime).PlayLevel is { } playLevel && PlayLevel(playLevel))
            return;
        if (PlayerPrefsHelper.IsExist(PlayerPrefsType.Agreement))
        {
            App.Instance?.MainScene(true);
            return;
        }
        WindowManager.Instance?.Show<WindowAgreement>()?.Initialize(() => App.Instance?.MainScene(true));
    }

    /// <summary>
    /// Opens the asked scene once and lets the developer manager start its level there; false (the usual
    /// start goes on) when the build is no debug one or the scene does not exist.
    /// </summary>
    private bool PlayLevel(string scene)
    {
        var context = GameContext.Of(Runtime);
        context.PlayLevel = null;
        if (App.Instance is not { IsDebug: true } || SceneManager.Instance is not { } scenes)
            return false;
        if (!Runtime.Scenes.Exists(scene))
        {
            Log.Error("--play-level: there is no scene \"" + scene + "\".");
            return false;
        }
        void Opened(string previous, string next)
        {
            scenes.OnSceneChange -= Opened;
            DeveloperManager.Instance?.EditorStart();
        }
        scenes.OnSceneChange += Opened;
        scenes.LoadScene(scene);
        return true;
    }
}
