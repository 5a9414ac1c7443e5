using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A level to start straight after start-up (<c>--battle TYPE STAGE LEVEL</c>, debug runs only): no
/// agreement and no first scene; the level starts through <see cref="App.StartBattleScene(Action?, Action?, StageType, int, int, List{Dto.GameData.Goal}?)"/>
/// as the home screen's Play does. A stage or level the tables do not hold is a failure with its reason.
/// </summary>
public sealed class BattleLaunch(StageType type, int stage, int level)
{
    public StageType Type { get; } = type;

    public int Stage { get; } = stage;

    public int Level { get; } = level;

    /// <summary>
    /// Set for a run without a window: nobody can answer the battle's offers there, so each one that
    /// comes up is answered with its first choice (get up, take, continue), and the battle plays on.
    /// </summary>
    public bool AnswersOffers { get; set; }

    /// <summary>Why the level could not start; null while it has not failed.</summary>
    public string? Failure { get; private set; }

    /// <summary>Reads the three values; null with the reason in <paramref name="error"/> when one is wrong.</summary>
    public static BattleLaunch? Parse(string? type, string? stage, string? level, out string? error)
    {
        error = null;
        if (type is null || !Enum.TryParse<StageType>(type, false, out var t) || !Enum.IsDefined(t) || int.TryParse(type, out _))
        {
            error = $"--battle needs a stage type ({string.Join(", ", Enum.GetNames<StageType>())}), then a stage number and a level number.";
            return null;
        }
        if (stage is null || !int.TryParse(stage, NumberStyles.None, CultureInfo.InvariantCulture, out var s))
        {
            error = "--battle needs a stage number from 0 after the type.";
            return null;
        }
        if (level is null || !int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out var l))
        {
            error = "--battle needs a level number from 0 after the stage.";
            return null;
        }
        return new BattleLaunch(t, s, l);
    }

    /// <summary>Set once the launch has been tried; a later visit of the start-up scene goes on as usual.</summary>
    public bool IsDone { get; private set; }

    private GameRuntime? _runtime;

    /// <summary>Starts the level, or records why it cannot and ends the run (a window closes).</summary>
    public void Start(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        IsDone = true;
        _runtime = app.Runtime;
        var stage = StageProvider.Instance.GetItemWithNull(Type, Stage);
        if (stage is null)
        {
            Fail($"there is no {Type} stage {Stage.ToString(CultureInfo.InvariantCulture)}.");
            return;
        }
        if (!StageLevelProvider.Instance.GetItemsByStageUnique(stage.Id).Exists(l => l.Number == Level))
        {
            Fail($"the stage \"{stage.Id}\" has no level {Level.ToString(CultureInfo.InvariantCulture)}.");
            return;
        }
        Log.Info($"Battle launch: {stage.Id} level {Level.ToString(CultureInfo.InvariantCulture)}");
        if (AnswersOffers)
            app.Runtime.AddSystem(FramePhase.AfterInput, AnswerOffer);
        app.StartBattleScene(() => Fail($"the level {stage.Id} {Level.ToString(CultureInfo.InvariantCulture)} could not start"
            + (app.Runtime.GetService<SceneDocumentLoader>()?.LastError is { } why ? ": " + why : " (see the log).")), null, Type, Stage, Level, null);
    }

    /// <summary>Answers the topmost battle offer that is up, one a frame.</summary>
    private static void AnswerOffer()
    {
        if (WindowManager.Instance is not { } windows)
            return;
        for (var i = windows.Windows.Count - 1; i >= 0; i--)
        {
            if (windows.Windows[i] is IBattleOffer offer and WindowBase { IsClosing: false } window && window.GameObject.ActiveSelf)
            {
                offer.AnswerFirst();
                return;
            }
        }
    }

    /// <summary>The reason goes to the log once (the command line prints it from there), and the run ends.</summary>
    private void Fail(string reason)
    {
        if (Failure is not null)
            return;
        Failure = "--battle: " + reason;
        Log.Error(Failure);
        // Nothing else was asked of this run: a window showing only the title would wait for ever.
        _runtime?.App.Quit();
    }
}
