namespace Duskwater.Ironvale;

public static partial class Extensions
{
    /// <summary>Copies the rest of <paramref name="source"/> into <paramref name="target"/> through a 4096-byte buffer.</summary>
    public static void CopyTo(Stream source, Stream target)
    {
        var buffer = new byte[4096];
        int read;
        while ((read = source.Read(buffer, 0, buffer.Length)) > 0)
            target.Write(buffer, 0, read);
    }
}
