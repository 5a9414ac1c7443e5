namespace Duskwater.Engine.Backends.Raylib;

/// <summary>Registers the file loaders for images (through Raylib's CPU-side decoder) and sounds.</summary>
internal static class EngineCodecs
{
    public static void Register(ResourceStore store)
    {
        store.RegisterLoader(new[] { ".png" }, (path, name) => TryDecode(path, name));
        store.RegisterLoader(new[] { ".png" }, (path, name) => TryDecode(path, name) is { } tex ? new Sprite(name, tex) : null);
        store.RegisterLoader(new[] { ".wav", ".ogg" }, (path, name) => AudioClip.FromFile(path, name));
    }

    private static Texture2D? TryDecode(string path, string name)
    {
        try
        {
            return RaylibImageCodec.Decode(path, name);
        }
        catch (DllNotFoundException)
        {
            Log.Error($"Image \"{path}\" cannot be decoded: the native graphics library is missing on this platform.");
            return null;
        }
    }
}
