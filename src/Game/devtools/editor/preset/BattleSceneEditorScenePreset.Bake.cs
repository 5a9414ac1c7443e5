using System.Collections;
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

public sealed partial class BattleSceneEditorScenePreset
{
    /// <summary>
    /// Names the canvases "canvas_&lt;i&gt;" in child order, gives each a sprite renderer on "Field"
    /// with its order by index, normalises its placement (scale 2, y 10; its pieces keep where they
    /// are) unless it sits at scale 1 and y 10, and shows the baked image once the sources are stripped.
    /// </summary>
    public void RefreshCanvases()
    {
        Canvases = [];
        if (!IsAlive(Decorations))
            return;
        var canvases = Decorations.Transform.Children.ToArray();
        for (var i = 0; i < canvases.Length; i++)
        {
            var canvas = canvases[i];
            canvas.GameObject.Name = CanvasPrefix + i;
            var renderer = canvas.GameObject.GetComponent<SpriteRenderer>() ?? canvas.GameObject.AddComponent<SpriteRenderer>();
            renderer.SortingLayerName = SortingLayerField;
            Canvases.Add(renderer);

            if (canvas.LocalScale.X != 1f || canvas.LocalPosition.Y != 10f)
            {
                var pieces = canvas.Children.ToArray();
                foreach (var piece in pieces)
                    piece.SetParent(Field, true);
                canvas.LocalScale = new Vector3(2f, 2f, 2f);
                canvas.LocalPosition = new Vector3(0f, 10f, 0f);
                foreach (var piece in pieces)
                    piece.SetParent(canvas, true);
            }

            renderer.Sprite = IsUnBakeReady() ? CanvasSprite(canvas.GameObject.Name) : null;
            renderer.SortingOrder = i switch
            {
                0 => 50,
                1 => -20,
                2 => -19,
                3 => 51,
                _ => renderer.SortingOrder,
            };
            renderer.SortingLayerName = SortingLayerField;
        }
    }

    /// <summary>Refreshes the canvases, then takes their images away and puts them on the wall layer for the bake.</summary>
    public void ResetAllSpriteCanvases()
    {
        RefreshCanvases();
        foreach (var canvas in Canvases)
        {
            canvas.Sprite = null;
            canvas.GameObject.Layer = Layers.Wall;
        }
    }

    /// <summary>Sets a scene up for authoring: migrated, flattened to z 0, pieces on the wall layer, the grid rebuilt, canvases refreshed.</summary>
    public void Initialize()
    {
        Fix1();
        FieldController?.Refresh();

        var collected = new List<Transform>();
        foreach (var root in new[] { Decorations?.Transform, Triggers, Walls?.Transform })
            if (root is not null && IsAlive(root.GameObject))
                Collect(root, collected);
        var material = Runtime.Resources.Exists<Material>(MaterialPath) ? Runtime.Resources.Load<Material>(MaterialPath) : null;
        if (material is null)
        {
            Log.Error("error");
            return;
        }
        foreach (var t in collected)
        {
            var p = t.Position;
            t.Position = new Vector3(p.X, p.Y, 0f);
            if (t.GameObject.GetComponent<SpriteRenderer>() is { } sprite && (Triggers is null || !t.IsChildOf(Triggers)))
            {
                t.GameObject.Layer = Layers.Wall;
                sprite.SortingLayerName = SortingLayerField;
            }
        }

        var fresh = !IsBaked();
        GraphBuilder?.UpdateGraphs(fresh, fresh, fresh);

        var front = new Vector3(0f, 0f, -1f);
        if (IsAlive(Decorations))
            Decorations.Transform.Position = front;
        if (Triggers is not null)
            Triggers.Position = front;
        RefreshCanvases();
    }

    /// <summary>Brings an older scene layout to the current one: containers found or made, the resource folder made.</summary>
    public void Fix1()
    {
        if (Field is null)
            return;
        Decorations = Field.Find("Decorations")?.GameObject;
        if (Decorations?.Transform.Find("Background") is { } background)
            background.GameObject.Name = CanvasPrefix + "0";
        if (Field.Find("Objects") is { } objects)
        {
            Walls = objects.GameObject;
            Walls.Name = "Walls";
        }
        Fogs ??= Field.Find("Fogs") ?? new GameObject(Runtime, "Fogs", Field).Transform;

        var decorations = Template("Decorations");
        _ = Template("Walls");
        if (FilePath("") is { } folder)
            Directory.CreateDirectory(folder);

        if (decorations is null && Triggers is not null)
        {
            foreach (var door in new Component?[]
            {
                Runtime.FindObjectOfType<BattleSceneExitDoor>(true),
                Runtime.FindObjectOfType<BattleSceneExitDoorDoubled>(true),
                Runtime.FindObjectOfType<BattleSceneDecorationEnterDoor>(true),
            })
                door?.Transform.SetParent(Triggers, true);
            // What once went with the exit door after this move is left alone: nothing of a level is
            // removed by a migration that cannot say what it removes.
        }
    }

    /// <summary>Puts the un-baked sources back from the scene's two templates; false (with the reason logged) when one is missing.</summary>
    public bool Load()
    {
        var decorations = Template("Decorations");
        if (decorations is null)
        {
            Log.Error("Decorations no exist");
            return false;
        }
        var place = IsAlive(Decorations) ? Decorations.Transform.GetSiblingIndex() : -1;
        if (IsAlive(Decorations))
            Runtime.DestroyImmediate(Decorations);
        Decorations = Runtime.Instantiate(decorations, Field);
        Decorations.Name = "Decorations";
        // Back where the stripped one stood, so a bake and an unbake leave the level's order as it was.
        if (place >= 0)
            Decorations.Transform.SetSiblingIndex(place);
        RefreshCanvases();
        foreach (var canvas in Canvases)
            canvas.Sprite = null;

        var walls = Template("Walls");
        if (walls is null)
        {
            Log.Error("Walls no exist");
            return false;
        }
        place = IsAlive(Walls) ? Walls.Transform.GetSiblingIndex() : -1;
        if (IsAlive(Walls))
            Runtime.DestroyImmediate(Walls);
        Walls = Runtime.Instantiate(walls, Field);
        Walls.Name = "Walls";
        if (place >= 0)
            Walls.Transform.SetSiblingIndex(place);
        if (Walls.GetComponent<MeshRenderer>() is { } renderer)
            renderer.Enabled = false;
        return true;
    }

    /// <summary>Strips the sources after a bake: every piece of every canvas and every child of the walls.</summary>
    public bool Save()
    {
        Decorations?.Transform.SetActiveRecursive(true);
        Walls?.Transform.SetActiveRecursive(true);
        foreach (var canvas in Canvases)
            if (IsAlive(canvas))
                foreach (var piece in canvas.Transform.Children.ToArray())
                    Runtime.DestroyImmediate(piece.GameObject);
        if (IsAlive(Walls))
            foreach (var child in Walls.Transform.Children.ToArray())
                Runtime.DestroyImmediate(child.GameObject);
        return true;
    }

    /// <summary>
    /// Starts a bake: the grid rebuilt, the wall meshes combined into the walls' collider, and the
    /// canvas routine kept for <see cref="ExecuteCoroutine"/>. False, with <see cref="BakeError"/>,
    /// when the walls cannot be combined; nothing is then kept.
    /// </summary>
    public bool Bake(BattleSceneEditorSceneStatic staticLevel, Action? end)
    {
        ArgumentNullException.ThrowIfNull(staticLevel);
        Fogs?.GameObject.SetActive(false);
        _bakeCoroutine = null;
        BakeError = null;
        BakedFiles.Clear();

        if (GraphBuilder is not null)
        {
            GraphBuilder.IsLoaded = false;
            GraphBuilder.UpdateGraphs(false, true, false);
            GraphBuilder.UpdateGraphs(false, false, false);
        }

        if (!IsAlive(Walls))
            return Fail("the scene has no walls to bake");
        RemoveWallMesh();
        PrepareBake();
        ShowWallPieces();
        RemoveWallMesh();

        if (Walls.CombineMeshes(false) is not { } mesh)
            return Fail("the wall meshes cannot be combined");
        Walls.AddComponent<MeshCollider>().Mesh = mesh;

        PrepareBake();
        _bakeCoroutine = Baking(staticLevel, end);
        return true;
    }

    /// <summary>Restores the sources from the templates and the scene's un-baked look; false when a template is missing.</summary>
    public bool UnBake()
    {
        if (!Load())
            return false;
        Walls!.Transform.SetActiveRecursive(true);
        if (GraphBuilder is not null)
        {
            GraphBuilder.IsLoaded = false;
            GraphBuilder.UpdateGraphsCurrent(true, true);
        }
        RemoveWallMesh();
        Triggers?.GameObject.SetActive(true);
        Spawns?.GameObject.SetActive(true);
        HideWall();
        ShowWallPieces();
        GraphBuilder?.ShowHide(false, false);
        return true;
    }

    private IEnumerator Baking(BattleSceneEditorSceneStatic staticLevel, Action? end)
    {
        ResetAllSpriteCanvases();
        SetCanvasInnerState(true);
        for (var k = 0; k < Canvases.Count; k++)
        {
            if (k == 0)
                ShowObjectsInner(true);
            var canvas = Canvases[k];
            var inProgress = true;
            SetCanvasState(false, k);
            var index = k;
            staticLevel.BakeCanvas(sprite =>
            {
                inProgress = false;
                if (!WriteCanvas(canvas, sprite))
                    return;
                canvas.Sprite = null;
                Log.Info("bake done " + canvas.GameObject.Name);
                var renderer = Walls?.GetComponent<MeshRenderer>();
                if (index == 0)
                {
                    ShowObjectsTotal(false);
                    if (renderer is not null)
                        renderer.Enabled = true;
                }
                else if (renderer is not null)
                {
                    renderer.Enabled = false;
                }
            }, k == 0);
            while (inProgress)
                yield return null;
            if (BakeError is not null)
            {
                // The sources stay: a bake that lost an image must not strip what the image was made of.
                SetCanvasState(true, -1);
                SetCanvasInnerState(true);
                ShowObjectsInner(true);
                SetTriggersAndSpawnsState(true);
                Fogs?.GameObject.SetActive(true);
                yield break;
            }
        }

        SetCanvasState(true, -1);
        SetCanvasInnerState(false);
        ShowObjectsInner(false);
        if (IsAlive(Walls))
        {
            Walls.SetActive(true);
            if (Walls.GetComponent<MeshRenderer>() is { } combined)
                combined.Enabled = false;
        }
        SetTriggersAndSpawnsState(true);
        Fogs?.GameObject.SetActive(true);
        Save();
        end?.Invoke();
    }

    /// <summary>Writes the canvas's image whole or not at all; a failure names the file and stops the bake.</summary>
    private bool WriteCanvas(SpriteRenderer canvas, Sprite? sprite)
    {
        var path = FilePath(canvas.GameObject.Name + ".png");
        if (path is null)
            return Fail($"no image path for {canvas.GameObject.Name}: the scene name is refused");
        if (sprite is null)
            return Fail($"no image was rendered for \"{path}\"");
        try
        {
            AtomicFile.WriteAllBytes(path, PngEncoder.Encode(sprite.Texture));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Fail($"cannot write \"{path}\": {ex.Message}");
        }
        BakedFiles.Add(path);
        return true;
    }

    private bool Fail(string reason)
    {
        BakeError = reason;
        Log.Error("Bake failed: " + reason);
        return false;
    }

    /// <summary>The walls' own combined mesh parts go, so the pieces below are what is combined or shown.</summary>
    private void RemoveWallMesh()
    {
        if (!IsAlive(Walls))
            return;
        if (Walls.GetComponent<MeshCollider>() is { } collider)
            Runtime.DestroyImmediate(collider);
        if (Walls.GetComponent<MeshRenderer>() is { } renderer)
            Runtime.DestroyImmediate(renderer);
    }

    private void ShowWallPieces()
    {
        if (!IsAlive(Walls))
            return;
        Walls.Transform.SetActiveRecursive(true);
        foreach (var renderer in Walls.GetComponentsInChildren<MeshRenderer>(true))
            renderer.Enabled = true;
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        foreach (var child in t.Children)
            Collect(child, into);
    }

    private Prefab? Template(string name)
    {
        if (ResourceFolder is not { } folder)
            return null;
        var path = folder + name;
        if (Runtime.Resources.HasTemplate(path) && Runtime.Resources.Load<Prefab>(path) is { } registered)
            return registered;
        return Runtime.GetService<SceneDocumentLoader>()?.DocumentTemplate(path);
    }

    private Sprite? CanvasSprite(string canvasName)
    {
        if (ResourceFolder is not { } folder || !Runtime.Resources.Exists<Texture2D>(folder + canvasName))
            return null;
        // Baked canvases are imported as full-screen sprites: centre pivot, 87 pixels per unit.
        return Runtime.Resources.Load<Texture2D>(folder + canvasName)?.Texture2DToSprite();
    }
}
