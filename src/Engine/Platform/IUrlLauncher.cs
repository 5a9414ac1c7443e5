namespace Duskwater.Engine;

/// <summary>Hands a checked address to the desktop's browser.</summary>
public interface IUrlLauncher
{
    void Launch(Uri uri);
}
