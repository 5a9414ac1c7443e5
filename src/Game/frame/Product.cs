namespace Duskwater.Ironvale;

/// <summary>The game's names where the platform shows or stores them; the engine knows none of its own.</summary>
public static class Product
{
    /// <summary>The window title and the name in the host's messages.</summary>
    public const string Name = "Marrowick";

    /// <summary>The data folder's name under $XDG_DATA_HOME (or ~/.local/share).</summary>
    public const string DataFolderName = "Marrowick";

    /// <summary>The environment variable that, when set, names the data folder itself.</summary>
    public const string DataDirVariable = "MARROWICK_DATA_DIR";
}
