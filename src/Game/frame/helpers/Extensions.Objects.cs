using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

public static partial class Extensions
{
    /// <summary>The unit vector from the owner's world position to the target's.</summary>
    public static Vector3 NormalizeDirection(Transform owner, Transform target) => NormalizeDirection(owner.Position, target.Position);

    /// <summary>The unit vector from one point to the other; zero when the points (nearly) coincide.</summary>
    public static Vector3 NormalizeDirection(Vector3 owner, Vector3 target)
    {
        var delta = target - owner;
        var length = delta.Length();
        // Normalising a zero vector would give NaN and poison every position computed from it.
        return length > 1e-5f ? delta / length : Vector3.Zero;
    }

    /// <summary>Destroys the object of every child; the objects go at the end of the frame.</summary>
    public static void ClearChildObjects(this Transform transform) => transform.ClearChildObjects(0);

    /// <summary>Destroys the objects of the children at <paramref name="firstIndex"/> and after, at the end of the frame.</summary>
    public static void ClearChildObjects(this Transform transform, int firstIndex)
    {
        var children = transform.Children;
        for (var i = Math.Max(firstIndex, 0); i < children.Count; i++)
            children[i].GameObject.Destroy();
    }

    /// <summary>Makes every child a top-level object, keeping its world placement.</summary>
    public static void UnParentedAllChildObjects(this Transform transform)
    {
        foreach (var child in transform.Children.ToArray())
            child.SetParent(null);
    }

    /// <summary>Sets the active flag of the object and of all its descendants, depth first.</summary>
    public static void SetActiveRecursive(this Transform transform, bool isActive)
    {
        transform.GameObject.SetActive(isActive);
        foreach (var child in transform.Children.ToArray())
            child.SetActiveRecursive(isActive);
    }

    /// <summary>Sets the layer of the object and of all its descendants, depth first.</summary>
    public static void ChangeLayerRecursive(this Transform transform, int layer)
    {
        transform.GameObject.Layer = layer;
        foreach (var child in transform.Children)
            child.ChangeLayerRecursive(layer);
    }
}
