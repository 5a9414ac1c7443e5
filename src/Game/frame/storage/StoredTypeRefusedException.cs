using Newtonsoft.Json;

namespace Duskwater.Ironvale;

/// <summary>A "$type" name, or a class being written, that the allow-list does not hold.</summary>
public sealed class StoredTypeRefusedException(string message) : JsonSerializationException(message)
{
    /// <summary>The refusal anywhere in <paramref name="ex"/>'s chain of causes, or null.</summary>
    public static StoredTypeRefusedException? FindIn(Exception? ex)
    {
        for (; ex is not null; ex = ex.InnerException)
            if (ex is StoredTypeRefusedException refused)
                return refused;
        return null;
    }
}
