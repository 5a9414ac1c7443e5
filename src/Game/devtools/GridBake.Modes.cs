/*
 * Runs the level tool's modes that go beyond the plain grid bake, one scene after another:
 * refreshing field pieces, restoring un-baked sources, and baking canvases to images. Every mode
 * opens its scene through Level, which keeps the document's text as read, so the document is
 * rewritten only when the new text differs. Refresh and un-bake run straight through in a headless
 * host. The canvas bake is a state machine, CanvasBake, stepped once per frame by a component in
 * the window's loop, and it leaves its result in Summary or Failure. Each scene has one ErrorsOnly
 * sink, whose count can fail a mode even when its calls returned normally.
 */
using System.Numerics;
using Duskwater.Engine;
using Newtonsoft.Json.Linq;

namespace Duskwater.Ironvale;

public static partial class GridBake
{
    /// <summary>
    /// Serves both as the file name (with ".json") and as the last part of the mesh's name in
    /// Finish. The two must agree, or the level document would name a mesh that has no file.
    /// </summary>
    public const string ColliderName = "collider";

    /// <summary>Frames a canvas bake may take before it counts as stuck.</summary>
    public const int CanvasBakeFrameLimit = 3600;

    /// <summary>
    /// Returns 1 at the first scene that fails and leaves the later ones untouched; scenes already
    /// done keep what was written. Run has checked the names and handles the Grids mode itself.
    /// </summary>
    private static int RunMode(string contentRoot, List<string> names, TextWriter output, TextWriter errorOutput, GridBakeMode mode)
    {
        foreach (var name in names)
        {
            // A fresh sink per scene starts the error count at zero and prefixes the messages with
            // this scene's name.
            var errors = new ErrorsOnly(name, errorOutput);
            string summary;
            var ok = mode switch
            {
                GridBakeMode.Refresh => Refresh(contentRoot, name, errors, out summary),
                GridBakeMode.UnBake => UnBake(contentRoot, name, errors, out summary),
                _ => Canvases(contentRoot, name, errors, out summary),
            };
            (ok ? output : errorOutput).WriteLine($"{name}: {summary}");
            if (!ok)
                return 1;
        }
        return 0;
    }

    /// <summary>Runs <c>Refresh</c> on every field piece and writes the level document back when that changed it.</summary>
    public static bool Refresh(string contentRoot, string scene, ErrorsOnly errors, out string summary)
    {
        // Using declarations are disposed in reverse order, so the host is gone before its data
        // folder is deleted. Keep the folder declared first.
        using var data = new TempFolder();
        using var host = Headless(contentRoot, data.Path, errors);
        // A preset is optional here: the pieces are found in the runtime, not through the preset.
        if (Level.Open(host.Runtime, contentRoot, scene, requirePreset: false) is not { } level)
            return Failed(errors, out summary, "the scene could not be loaded");
        var pieces = host.Runtime.FindObjectsOfType<BattleFieldEditorFieldItem>(true);
        foreach (var piece in pieces)
            piece.Refresh();
        // Checked before anything is written, so a piece that logs an error leaves the level
        // document as it was.
        if (errors.Count > 0)
            return Failed(errors, out summary, "a field piece could not be refreshed");
        var written = level.WriteIfChanged();
        summary = $"refreshed {pieces.Count} field pieces, level document {(written ? "written" : "unchanged")}";
        return true;
    }

    /// <summary>Restores the un-baked sources from the scene's "Decorations" and "Walls" documents and writes the level document and grid.</summary>
    public static bool UnBake(string contentRoot, string scene, ErrorsOnly errors, out string summary)
    {
        using var data = new TempFolder();
        using var host = Headless(contentRoot, data.Path, errors);
        if (Level.Open(host.Runtime, contentRoot, scene, requirePreset: true) is not { } level)
            return Failed(errors, out summary, "the scene could not be loaded");
        var preset = level.Preset!;
        if (!preset.UnBake())
            return Failed(errors, out summary, $"the sources could not be restored from \"{preset.ResourceFolder}\"");
        // The sources have only just been restored, so WriteGrid gets a way to step the host and
        // waits until the physics has taken them in before it probes.
        var grid = level.WriteGrid(() => host.Step());
        if (grid is null || errors.Count > 0)
            return Failed(errors, out summary, "the level could not be written");
        // Comes after the error check: a failed grid leaves the level document as it was read,
        // still matching its baked state.
        level.WriteIfChanged();
        var pieces = preset.Canvases.Sum(c => c.Transform.ChildCount);
        summary = $"restored {preset.Canvases.Count} canvases with {pieces} pieces and {preset.Walls!.Transform.ChildCount} wall pieces; grid {grid}";
        return true;
    }

    /// <summary>Bakes the canvases in a window (the bake renders), then writes images, collider, grid and the stripped level document.</summary>
    public static bool Canvases(string contentRoot, string scene, ErrorsOnly errors, out string summary)
    {
        using var data = new TempFolder();
        var bake = new CanvasBake(contentRoot, scene, errors);
        // Blocks until the bake calls Quit or the frame limit is reached. Setup runs inside it, so
        // the bake object is the only way results come back out.
        var exit = DesktopHost.Run(new DesktopOptions
        {
            Title = "Marrowick level bake",
            ProductName = Product.Name,
            ContentRoot = contentRoot,
            DataPath = data.Path,
            Frames = CanvasBakeFrameLimit,
            LogSink = errors,
            // The line below gives the bake's own advice; the game's "use --headless" would mislead here.
            NoDisplayAdvice = null,
        }, bake.Setup);
        // Tested first, because without a display Setup has left neither a Summary nor a Failure,
        // and the frame limit message would be wrong.
        if (exit == DesktopHost.NoDisplayExitCode)
            return Failed(errors, out summary, "--canvases renders in a window: run it on a desktop or under xvfb-run");
        // Summary is set only at the very end of Finish, so null means the bake stopped early or
        // ran out of frames. With no Failure recorded, the frame limit is given as the cause.
        if (bake.Summary is null || exit != 0 || errors.Count > 0)
            return Failed(errors, out summary, bake.Failure ?? $"the bake did not finish within {CanvasBakeFrameLimit} frames");
        summary = bake.Summary;
        return true;
    }

    /// <summary>
    /// Always returns false, so a caller can set its summary and leave in one statement. The first
    /// logged error is added in brackets, since later ones are often its consequences.
    /// </summary>
    private static bool Failed(ErrorsOnly errors, out string summary, string reason)
    {
        summary = errors.First is { } first ? $"failed: {reason} ({first})" : "failed: " + reason;
        return false;
    }

    private static HeadlessHost Headless(string contentRoot, string data, ILogSink sink) => new(new RuntimeOptions
    {
        ContentRoot = contentRoot,
        DataPath = data,
        InMemoryPreferences = true,
        LogSink = sink,
    });

    /// <summary>A level scene loaded for a tool: its document, the entries its objects came from, its preset.</summary>
    private sealed class Level
    {
        private readonly GameRuntime _runtime;
        private readonly string _documentPath;
        /// <summary>
        /// The document's text as read, used twice: as the base the writer starts from and as the
        /// yardstick for "changed".
        /// </summary>
        private readonly string _original;
        /// <summary>
        /// Given to the loader before the scene loads and to the writer afterwards, so both work
        /// with the same record of entries.
        /// </summary>
        private readonly SceneDocumentNodes _nodes;

        private Level(GameRuntime runtime, string documentPath, string original, SceneDocumentNodes nodes, BattleSceneEditorScenePreset? preset)
        {
            _runtime = runtime;
            _documentPath = documentPath;
            _original = original;
            _nodes = nodes;
            Preset = preset;
            // Taken right after loading, before a probe or an un-bake can alter the flag; false
            // when the scene has no builder.
            _builderLoaded = BattleSceneGraphBuilder.Instance?.IsLoaded ?? false;
        }

        private readonly bool _builderLoaded;

        public BattleSceneEditorScenePreset? Preset { get; }

        public string Scene => _runtime.Scenes.ActiveScene.Name;

        /// <summary>
        /// Null means the scene did not load or lacks a required preset; the caller words the
        /// failure. A missing document throws instead, so the name must have been checked
        /// beforehand.
        /// </summary>
        public static Level? Open(GameRuntime runtime, string contentRoot, string scene, bool requirePreset)
        {
            var path = Path.Combine(contentRoot, "Scenes", scene + ".json");
            var text = File.ReadAllText(path);
            // Component types, node record, probe template and editing flag all have to be in
            // place before LoadNow, because loading creates the objects that depend on them.
            var loader = LevelEditorComponents.Install(runtime);
            var nodes = new SceneDocumentNodes();
            loader.Nodes = nodes;
            BattleSceneGraphBuilder.RegisterProbeTemplate(runtime);
            // Pieces keep their editor sprites: what is written back shows what the author placed.
            BattleFieldEditorFieldItem.SetEditing(runtime, true);
            runtime.Scenes.LoadNow(scene);
            if (loader.LastError is not null)
                return null;
            var preset = runtime.FindObjectOfType<BattleSceneEditorScenePreset>(true);
            if (preset is null && requirePreset)
            {
                Log.Error($"The scene has no {nameof(BattleSceneEditorScenePreset)}.");
                return null;
            }
            if (preset is not null)
                preset.BakeRoot = contentRoot;
            return new Level(runtime, path, text, nodes, preset);
        }

        /// <summary>Writes the level document when it differs from what was read; true when written.</summary>
        public bool WriteIfChanged()
        {
            // Whether the grid came from its file is the run's state, not the level's.
            if (BattleSceneGraphBuilder.Instance is { } builder)
                builder.IsLoaded = _builderLoaded;
            // The predicate below picks out the objects under the preset's field; without a preset
            // or a field it matches none.
            var field = Preset?.Field;
            var text = SceneDocumentWriter.Write(_runtime, _nodes, JObject.Parse(_original),
                go => field is not null && go.Transform.IsChildOf(field));
            // Compares whole texts, so a difference in layout alone also counts as a change.
            if (text == _original)
                return false;
            AtomicFile.WriteAllText(_documentPath, text);
            return true;
        }

        /// <summary>A template document of one container, as it is now.</summary>
        public string Template(GameObject root) => SceneDocumentWriter.WriteTemplate(root, _nodes);

        /// <summary>
        /// Probes the grid anew, after stepping until the physics world holds every collider (no stepping
        /// without <paramref name="step"/>), writes the grid file and describes it; null on a failure.
        /// </summary>
        public string? WriteGrid(Action? step)
        {
            // Waits for the counter to move rather than for one frame, as a frame shorter than the
            // fixed time step may run no physics. With a counter of 4, it steps until the counter
            // reads something else. A null step skips the wait, and the caller must have seen to
            // the physics.
            var steps = _runtime.PhysicsSteps;
            while (step is not null && _runtime.PhysicsSteps == steps)
                step();
            if (BattleSceneGraphBuilder.Instance is not { } builder)
            {
                Log.Error("The scene has no navigation grid builder.");
                return null;
            }
            var loaded = builder.IsLoaded;
            // A builder that counts as loaded would keep the grid from its file; clearing the flag
            // makes the next call probe the level.
            builder.IsLoaded = false;
            builder.UpdateGraphsCurrent(true, true);
            // The probe is the tool's; the builder is written back as the level had it.
            builder.IsLoaded = loaded;
            if (builder.Save() is not { } saved || builder.GraphsOriginal is null)
            {
                Log.Error("The grid could not be built.");
                return null;
            }
            var path = Path.Combine(_runtime.Resources.ContentRoot, "Data", "Fields", Scene + ".txt");
            try
            {
                AtomicFile.WriteAllText(path, saved.Text);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot write \"{path}\": {ex.Message}");
                return null;
            }
            return Describe(builder);
        }
    }

    /// <summary>The canvas bake, one step a frame inside the window's loop.</summary>
    private sealed class CanvasBake(string contentRoot, string scene, ErrorsOnly errors)
    {
        private Level? _level;
        /// <summary>
        /// Created in step 0 once the grid and sources are written; step 1 relies on it.
        /// </summary>
        private BattleSceneEditorSceneStatic? _static;
        /// <summary>
        /// Set by the callback handed to the preset's Bake and read in step 1, so finishing happens
        /// in Frame and not inside the callback.
        /// </summary>
        private bool _finished;
        /// <summary>
        /// 0 prepares and starts the bake, 1 advances it each frame, 2 waits for physics and then
        /// writes the results. It only moves forward.
        /// </summary>
        private int _step;
        private long _physicsAtFinish;
        /// <summary>
        /// The grid's description, made in step 0 and kept over the frames until Finish puts it in
        /// the summary.
        /// </summary>
        private string? _grid;

        public string? Summary { get; private set; }

        public string? Failure { get; private set; }

        public void Setup(GameRuntime runtime)
        {
            _level = Level.Open(runtime, contentRoot, scene, requirePreset: true);
            if (_level is null)
            {
                Stop(runtime, "the scene could not be loaded");
                return;
            }
            // Added only once the level has opened with its preset, which is why Frame can use
            // both without checking.
            var driver = new GameObject(runtime, "LevelBake").AddComponent<Driver>();
            driver.Bake = this;
        }

        /// <summary>
        /// Keeps the first reason, so a later call in a frame still run before the loop ends cannot
        /// replace it. It does not throw: callers have to return themselves.
        /// </summary>
        private void Stop(GameRuntime runtime, string failure)
        {
            Failure ??= failure;
            runtime.App.Quit();
        }

        private void Frame(GameRuntime runtime)
        {
            var preset = _level!.Preset!;
            // Looked at on every frame before the current step, so an error logged since the last
            // frame ends the bake before more is written.
            if (errors.Count > 0)
            {
                Stop(runtime, preset.BakeError ?? "an error was logged");
                return;
            }
            switch (_step)
            {
                case 0:
                    // The grid is probed from the pieces, so the physics world must hold them first.
                    if (runtime.PhysicsSteps == 0)
                        return;
                    preset.Initialize();
                    // The check at the top of Frame ran before Initialize, so errors from it need
                    // their own look before the grid file is written.
                    if (errors.Count > 0)
                    {
                        Stop(runtime, "the scene could not be set up");
                        return;
                    }
                    // Passes no step action: this code already runs inside a frame of the loop,
                    // and the test above has made sure that physics has run.
                    _grid = _level.WriteGrid(null);
                    if (_grid is null)
                    {
                        Stop(runtime, "the grid could not be written");
                        return;
                    }
                    // Written while the pieces are still un-baked, because these documents are
                    // what UnBake later restores from.
                    if (!WriteSources(preset))
                    {
                        Stop(runtime, "the source documents could not be written");
                        return;
                    }
                    _static = BakeSetUp(runtime, preset);
                    if (!preset.Bake(_static, () => _finished = true))
                    {
                        Stop(runtime, preset.BakeError ?? "the bake could not start");
                        return;
                    }
                    _step = 1;
                    break;
                case 1:
                    // Both coroutines are advanced by hand, once per frame. An error is tested
                    // before the finished flag, so a bake that reports both counts as failed.
                    preset.ExecuteCoroutine();
                    _static!.ExecuteCoroutine();
                    if (preset.BakeError is { } error)
                    {
                        Stop(runtime, error);
                    }
                    else if (_finished)
                    {
                        // Remembers the physics count so that step 2 can tell when at least one
                        // further physics step has passed.
                        _physicsAtFinish = runtime.PhysicsSteps;
                        _step = 2;
                    }
                    break;
                case 2:
                    if (runtime.PhysicsSteps == _physicsAtFinish)
                        return;
                    Finish(runtime, preset);
                    break;
            }
        }

        /// <summary>
        /// False when a source or its path is missing or a write fails. Decorations go first, so
        /// their file may already be new when the walls fail.
        /// </summary>
        private bool WriteSources(BattleSceneEditorScenePreset preset)
        {
            foreach (var source in new[] { preset.Decorations, preset.Walls })
            {
                if (source is null || preset.FilePath(source.Name + ".json") is not { } path)
                    return false;
                try
                {
                    AtomicFile.WriteAllText(path, _level!.Template(source));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Cannot write \"{path}\": {ex.Message}");
                    return false;
                }
            }
            return true;
        }

        /// <summary>
        /// The order matters: the collider file is written, the collider takes the named mesh, and
        /// the level document comes last. A failure on the way therefore never leaves a new
        /// document pointing at a collider file that was not written.
        /// </summary>
        private void Finish(GameRuntime runtime, BattleSceneEditorScenePreset preset)
        {
            var collider = preset.Walls?.GetComponent<MeshCollider>();
            if (collider?.Mesh is not { } combined || preset.FilePath(ColliderName + ".json") is not { } colliderPath)
            {
                Stop(runtime, "the walls carry no combined collider");
                return;
            }
            // The collider is kept by name, so the level document can point at its file.
            var named = new Mesh(preset.ResourceFolder + ColliderName, combined.Vertices, combined.Triangles);
            try
            {
                AtomicFile.WriteAllText(colliderPath, MeshDocument.Write(named));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Stop(runtime, $"cannot write \"{colliderPath}\": {ex.Message}");
                return;
            }
            // Has to precede WriteIfChanged, which writes the scene as it stands and so picks up
            // the mesh's name.
            collider.Mesh = named;
            try
            {
                _level!.WriteIfChanged();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Stop(runtime, $"the level document could not be written: {ex.Message}");
                return;
            }
            var images = string.Join(", ", preset.BakedFiles.Select(Path.GetFileName));
            // Three indices make a triangle, so 36 indices are reported as 12. Setting Summary
            // marks success, hence only after all writes.
            Summary = $"baked {preset.BakedFiles.Count} canvases of {BattleSceneEditorScenePreset.CanvasWidth}x{BattleSceneEditorScenePreset.CanvasHeight} ({images}), " +
                $"wall collider of {named.Triangles.Length / 3} triangles, grid {_grid}";
            runtime.App.Quit();
        }

        /// <summary>Steps the bake from the frame's update, before the frame is drawn.</summary>
        private sealed class Driver : Component
        {
            /// <summary>
            /// Assigned after AddComponent has returned; until then Update does nothing.
            /// </summary>
            public CanvasBake? Bake;

            protected override void Update() => Bake?.Frame(Runtime);
        }
    }

    /// <summary>
    /// The bake set-up: an outline object, off until a bake, whose camera looks at the canvases' area
    /// and sees exactly one canvas (1080 x 1920 pixels at 87 per unit, at the canvas's scale).
    /// </summary>
    public static BattleSceneEditorSceneStatic BakeSetUp(GameRuntime runtime, BattleSceneEditorScenePreset preset)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(preset);
        var root = new GameObject(runtime, "BakeStatic");
        var bake = root.AddComponent<BattleSceneEditorSceneStatic>();
        var outline = new GameObject(runtime, "Outline", root.Transform);
        // The first canvas sets the camera's place and scale; a preset without canvases falls back
        // to a fixed centre and a scale of 2.
        var canvas = preset.Canvases.Count > 0 ? preset.Canvases[0].Transform : null;
        var centre = canvas?.Position ?? new Vector3(0f, 10f, -1f);
        var scale = canvas?.LossyScale.Y ?? 2f;
        // Thirty units back along Z keeps the canvas between the clip planes at 0.1 and 100: a
        // canvas at Z -1 puts the camera at -31.
        outline.Transform.Position = new Vector3(centre.X, centre.Y, centre.Z - 30f);
        var camera = outline.AddComponent<Camera>();
        camera.Orthographic = true;
        // Orthographic size is half the view's height. At scale 2, 1920 / 87 / 2 * 2 gives about
        // 22 units, a view about 44 units high.
        camera.OrthographicSize = BattleSceneEditorSceneStatic.CanvasHeight / Extensions.SpritePixelsPerUnit / 2f * scale;
        camera.NearClip = 0.1f;
        camera.FarClip = 100f;
        // Zero alpha keeps the parts of the image where nothing is drawn transparent.
        camera.ClearColor = new Color(0f, 0f, 0f, 0f);
        bake.SpriteOutline = outline.AddComponent<SpriteOutlineFx>();
        outline.SetActive(false);
        return bake;
    }

    /// <summary>A data folder for the tool's runtime, removed afterwards.</summary>
    private sealed class TempFolder : IDisposable
    {
        /// <summary>
        /// Only a name, unique per instance so that runs side by side do not share data; nothing is
        /// created here.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "marrowick-bake-" + Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            // The folder may not exist, for instance when the host failed early, and deleting a
            // missing folder would throw.
            if (Directory.Exists(Path))
                Directory.Delete(Path, true);
        }
    }
}
