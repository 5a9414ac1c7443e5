using System.Collections;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The level tools' hold on a level scene: its containers, and the operations that load the un-baked
/// source pieces from their templates, bake the decorations into a few full-screen canvases and the
/// wall pieces into one collider, strip the sources afterwards and undo the bake. The game never runs
/// them; the level tools do, stepping the bake with <see cref="ExecuteCoroutine"/> once a frame.
/// </summary>
/// <remarks>
/// The bake's images go under <see cref="BakeRoot"/> (the content folder unless a tool says otherwise)
/// in "Prefabs/Fields/&lt;scene&gt;/". Scene names must be plain ([A-Za-z0-9_-]+) before they become
/// part of any path. Main thread only.
/// </remarks>
public sealed partial class BattleSceneEditorScenePreset : Component
{
    public const string FieldsFolder = "Prefabs/Fields/";
    public const string MaterialPath = "Materials/FieldItemMaterial";
    public const string SortingLayerField = "Field";
    public const string CanvasPrefix = "canvas_";
    public const int CanvasWidth = 1080;
    public const int CanvasHeight = 1920;

    public BattleSceneController? FieldController;
    public BattleSceneGraphBuilder? GraphBuilder;
    public Transform? Field;
    public Transform? Spawns;
    public Transform? Triggers;
    public Transform? Fogs;
    public GameObject? Walls;
    public GameObject? Decorations;
    public List<SpriteRenderer> Canvases = [];

#pragma warning disable IDE0052, CS0169 // kept with the scene's data; nothing reads it
    private bool _isLoadedDataExist;
#pragma warning restore IDE0052, CS0169
    private IEnumerator? _bakeCoroutine;

    /// <summary>The folder the resource paths of the bake's files start from; the content folder when null.</summary>
    public string? BakeRoot { get; internal set; }

    /// <summary>Why the last bake stopped before its end, or null.</summary>
    public string? BakeError { get; private set; }

    /// <summary>The files the last bake wrote, in order.</summary>
    public List<string> BakedFiles { get; } = [];

    public bool IsBaking => _bakeCoroutine is not null;

    /// <summary>The active scene's name when it may become part of a path, else null (one error logged).</summary>
    public string? SceneName
    {
        get
        {
            var name = Runtime.Scenes.ActiveScene.Name;
            if (BattleSceneGraphBuilder.IsValidSceneName(name))
                return name;
            Log.Error($"Scene name refused: \"{Extensions.ToPrintable(name)}\" may only use letters, digits, '_' and '-' in \"{FieldsFolder}\" paths.");
            return null;
        }
    }

    /// <summary>"Prefabs/Fields/&lt;scene&gt;/", or null for a scene whose name is refused.</summary>
    public string? ResourceFolder => SceneName is { } name ? FieldsFolder + name + "/" : null;

    /// <summary>The full path of a file of the bake's folder, or null for a refused scene name.</summary>
    public string? FilePath(string fileName) =>
        ResourceFolder is { } folder ? Path.Combine(BakeRoot ?? Runtime.Resources.ContentRoot, folder, fileName) : null;

    /// <summary>Sources stripped: the walls hold no background-wall piece and no canvas holds pieces.</summary>
    public bool IsUnBakeReady()
    {
        if (!IsAlive(Walls))
            return false;
        if (Walls.GetComponentsInChildren<BattleFieldEditorFieldItemBackgroundWall>(true).Count > 0)
            return false;
        if (Decorations is not null)
            foreach (var canvas in Decorations.Transform.Children)
                if (canvas.ChildCount > 0)
                    return false;
        return true;
    }

    /// <summary>Stripped, and the combined walls' renderer switched off: the state a bake leaves.</summary>
    public bool IsBaked() => IsUnBakeReady() && Walls!.GetComponent<MeshRenderer>() is { Enabled: false };

    /// <summary>Advances the kept bake by one step, when there is one.</summary>
    public void ExecuteCoroutine()
    {
        if (_bakeCoroutine is { } routine && !routine.MoveNext() && _bakeCoroutine == routine)
            _bakeCoroutine = null;
    }

    /// <summary>Canvas i active exactly when (i == except) differs from state: (false, k) shows k alone, (true, -1) all.</summary>
    public void SetCanvasState(bool state, int except)
    {
        for (var i = 0; i < Canvases.Count; i++)
            if (IsAlive(Canvases[i]))
                Canvases[i].GameObject.SetActive((i == except) != state);
    }

    /// <summary>The pieces of every canvas on or off.</summary>
    public void SetCanvasInnerState(bool state)
    {
        foreach (var canvas in Canvases)
            if (IsAlive(canvas))
                foreach (var child in canvas.Transform.Children)
                    child.GameObject.SetActive(state);
    }

    public void SetTriggersAndSpawnsState(bool state)
    {
        Spawns?.GameObject.SetActive(state);
        Triggers?.GameObject.SetActive(state);
    }

    /// <summary>The walls and all below them on or off, their combined renderer with them.</summary>
    public void ShowObjectsTotal(bool state)
    {
        if (!IsAlive(Walls))
            return;
        Walls.Transform.SetActiveRecursive(state);
        if (Walls.GetComponent<MeshRenderer>() is { } renderer)
            renderer.Enabled = state;
    }

    /// <summary>The wall pieces on or off, the combined renderer the other way.</summary>
    public void ShowObjectsInner(bool state)
    {
        if (!IsAlive(Walls))
            return;
        Walls.Transform.SetActiveRecursive(state);
        if (Walls.GetComponent<MeshRenderer>() is { } renderer)
            renderer.Enabled = !state;
    }

    /// <summary>Switches off the combined renderer and both renderers of every background-wall piece.</summary>
    public void HideWall()
    {
        if (!IsAlive(Walls))
            return;
        if (Walls.GetComponent<MeshRenderer>() is { } renderer)
            renderer.Enabled = false;
        foreach (var wall in Walls.GetComponentsInChildren<BattleFieldEditorFieldItemBackgroundWall>(true))
        {
            if (wall.MeshRender is { } mesh)
                mesh.Enabled = false;
            if (wall.MeshCollider is { } collider)
                collider.Enabled = false;
        }
    }

    /// <summary>Hides spawns and triggers, so the bake camera does not see them.</summary>
    public void PrepareBake() => SetTriggersAndSpawnsState(false);
}
