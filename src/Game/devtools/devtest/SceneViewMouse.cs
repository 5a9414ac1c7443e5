using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A test scene's slot for the mouse's world position; nothing writes it.</summary>
public sealed class SceneViewMouse : Component
{
    public Vector3 mousePositionWorld;
}
