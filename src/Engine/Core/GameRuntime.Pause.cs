namespace Duskwater.Engine;

public sealed partial class GameRuntime
{
    private readonly List<GameObject> _pauseStages = [];
    private bool _hostPaused;

    /// <summary>
    /// True while the application is paused: by the host (the window went to the background) or by a
    /// stage held with <see cref="PauseApplication"/>. A frame paused by a stage runs nothing of the game: no game or
    /// real time passes for it (<see cref="GameClock.UnscaledDeltaTime"/> is 0 and
    /// <see cref="GameClock.RealtimeSinceStartup"/> stands still), no physics step, no per-frame hook,
    /// routine, delayed call, tween or animation. Only the stages' own objects run, on
    /// <see cref="GameClock.WallDeltaTime"/>, and only their canvases receive the pointer. On the resume
    /// everything goes on where it stood.
    /// </summary>
    public bool IsPaused => _hostPaused || _pauseStages.Count > 0;

    /// <summary>
    /// True while a stage holds the pause: the frames then run only the stages. The host's pause alone (a
    /// desktop window in the background) is told to the components but keeps the frames running, as a
    /// desktop game left visible behind another window goes on.
    /// </summary>
    public bool IsStagePaused => _pauseStages.Count > 0;

    /// <summary>The host's pause: the window lost or regained the focus, as a phone app leaves for the background.</summary>
    public void SetApplicationPaused(bool paused) => ChangePause(() => _hostPaused = paused);

    /// <summary>
    /// Pauses the application while <paramref name="stage"/> is on screen, as a phone pauses an app behind
    /// a full-screen screen of another (an ad, a store's confirmation). The stage and its children go on
    /// running and take the pointer; the pause ends at <see cref="ResumeApplication"/> or when the stage is
    /// destroyed. Several stages may hold the pause at once.
    /// </summary>
    public void PauseApplication(GameObject stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        if (!_pauseStages.Contains(stage))
            ChangePause(() => _pauseStages.Add(stage));
    }

    /// <summary>Lets go of the pause a stage holds; the game resumes when nothing else holds one.</summary>
    public void ResumeApplication(GameObject stage) => ChangePause(() => _pauseStages.Remove(stage));

    /// <summary>True when the object belongs to a stage of the pause, so it runs in paused frames.</summary>
    public bool RunsWhilePaused(GameObject go)
    {
        if (_pauseStages.Count == 0)
            return false;
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (_pauseStages.Contains(t.GameObject))
                return true;
        return false;
    }

    private void ChangePause(Action change)
    {
        var was = IsPaused;
        change();
        if (was == IsPaused)
            return;
        MakeCurrent();
        var paused = IsPaused;
        foreach (var go in AllObjects().ToList())
            foreach (var c in go.Components.ToArray())
                if (c.IsActiveAndEnabled)
                    c.InvokeApplicationPause(paused);
    }

    /// <summary>A frame of the pause: the stages take input, run and are drawn over the standing game.</summary>
    private void PausedFrame()
    {
        RunSystems(FramePhase.AfterInput, paused: true);
        RunPendingStarts(stagesOnly: true);
        RunPass<UpdatePass>(_update, stagesOnly: true);
        RunSystems(FramePhase.AfterUpdate, paused: true);
        RunPass<LateUpdatePass>(_lateUpdate, stagesOnly: true);
        RunSystems(FramePhase.AfterLateUpdate, paused: true);
        RunDestroys();
        // A stage destroyed without being let go must not hold the game forever.
        if (_pauseStages.Exists(s => s.IsDestroyed))
            ChangePause(() => _pauseStages.RemoveAll(s => s.IsDestroyed));
        RunSystems(FramePhase.BeforeRender, paused: true);
        if (Preferences.IsDirty)
            Preferences.Save();
        try
        {
            Renderer.Render(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Render");
        }
    }
}
