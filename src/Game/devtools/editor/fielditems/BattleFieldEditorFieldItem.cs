using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The authoring side of a level piece: <see cref="Refresh"/> normalises the piece (sorting layer,
/// physics layer, section placement, collider sizes) from a few numbers whenever the level tools
/// validate it. In play the only thing left is that the editor sprite is hidden.
/// </summary>
public class BattleFieldEditorFieldItem : Component
{
    public const string SortingLayerField = "Field";

    public FieldObjectType Type;

    /// <summary>The piece's editor sprite.</summary>
    public SpriteRenderer? Render;

    /// <summary>The piece's sorting group, added by <see cref="Refresh"/> when missing.</summary>
    public SortingGroup? SortingGroup;

    /// <summary>Whether the piece takes part in the navigation grid; read by the grid builder.</summary>
    public bool IsGridDepended;

    /// <summary>Hide <see cref="Render"/> while the game runs.</summary>
#pragma warning disable IDE1006 // the level documents name it so
    public bool hide = true;
#pragma warning restore IDE1006

    /// <summary>
    /// Marks a runtime as the level tools' (not playing): pieces started there keep their editor
    /// sprites, so a refreshed or baked document shows what the author placed.
    /// </summary>
    public static void SetEditing(GameRuntime runtime, bool editing)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.SetService(editing ? EditingMark.Instance : null!);
    }

    /// <summary>True in a runtime marked by <see cref="SetEditing"/>.</summary>
    public static bool IsEditing(GameRuntime runtime) => runtime.GetService<EditingMark>() is not null;

    /// <summary>Takes the piece's sorting group (adding one when missing) onto the sorting layer "Field".</summary>
    public virtual void Refresh()
    {
        SortingGroup = GetComponent<SortingGroup>() ?? GameObject.AddComponent<SortingGroup>();
        SortingGroup.SortingLayerName = SortingLayerField;
    }

    /// <summary>
    /// What the level tools run when the author changed the piece, before its <see cref="Refresh"/>:
    /// the piece's own checks (<see cref="OnValidate"/>).
    /// </summary>
    public void Validate() => OnValidate();

    /// <summary>The piece's own part of <see cref="Validate"/>; nothing by default.</summary>
    protected virtual void OnValidate()
    {
    }

    protected override void Start()
    {
        if (Render is not null && hide && !IsEditing(Runtime))
            Render.Enabled = false;
    }

    private sealed class EditingMark
    {
        public static readonly EditingMark Instance = new();
    }
}
