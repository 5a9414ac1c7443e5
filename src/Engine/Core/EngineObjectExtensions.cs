namespace Duskwater.Engine;

public static class EngineObjectExtensions
{
    /// <summary>Destroys at the end of the frame (or after a delay of game seconds) in the object's own runtime.</summary>
    public static void Destroy(this GameObject go, float delaySeconds = 0f) => go.Runtime.Destroy(go, delaySeconds);

    public static void DestroyImmediate(this GameObject go) => go.Runtime.DestroyImmediate(go);
}
