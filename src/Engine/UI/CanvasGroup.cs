namespace Duskwater.Engine.UI;

/// <summary>
/// Alpha, interactivity and raycast blocking for an object and everything below it. Alphas of
/// nested groups multiply; a false flag anywhere above wins, unless a group ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    /// <summary>False: selectables below do not react to input.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: graphics below are not hit by pointer raycasts.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True: this group does not inherit the alpha and flags of groups above it.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The alpha, interactable and blocks-raycasts flags in effect for an object.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Effective(GameObject go)
    {
        var alpha = 1f;
        var interactable = true;
        var blocks = true;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            // By index: buttons ask every frame, and an enumerator over the list interface is garbage.
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.IsActiveAndEnabled)
                    continue;
                alpha *= g._alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
                if (g.IgnoreParentGroups)
                    return (alpha, interactable, blocks);
            }
        }
        return (alpha, interactable, blocks);
    }
}
