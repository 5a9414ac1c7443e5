using System.Text;
using Newtonsoft.Json;

namespace Duskwater.Ironvale;

public static partial class Extensions
{
    private static readonly JsonSerializerSettings _compactJson = GameJson.CreateSettings(Formatting.None);
    private static readonly JsonSerializerSettings _indentedJson = GameJson.CreateSettings(Formatting.Indented);

    /// <summary>
    /// The value as JSON in the game's stored form: "$type" only where a value's class differs from the
    /// declared type, <typeparamref name="T"/> being the declared type of the value itself.
    /// </summary>
    public static string ToJson<T>(T value, Formatting formatting) =>
        JsonConvert.SerializeObject(value, typeof(T), formatting == Formatting.Indented ? _indentedJson : _compactJson);

    /// <summary>
    /// Has a worker write and read back one small value as the game stores its values, so the JSON
    /// library's first use (milliseconds of preparing its code) is paid beside other start-up work
    /// rather than on the main thread. Nothing is kept.
    /// </summary>
    public static void PrepareJsonAhead() => ThreadPool.UnsafeQueueUserWorkItem(static _ =>
    {
        try
        {
            _ = FromJson<Duskwater.Engine.SystemLanguage>(ToJson(Duskwater.Engine.SystemLanguage.English, Formatting.Indented));
        }
        catch (JsonException)
        {
            // Only the head start is lost.
        }
    }, null);

    /// <summary>Reads JSON written by <see cref="ToJson{T}"/>. Malformed text and foreign type names throw.</summary>
    public static T? FromJson<T>(string text) => JsonConvert.DeserializeObject<T>(text, _compactJson);

    /// <summary>The UTF-8 bytes of the text in standard Base64 with padding and no line breaks.</summary>
    public static string Base64Encode(string plainText) => Convert.ToBase64String(Encoding.UTF8.GetBytes(plainText));

    /// <exception cref="FormatException">The text is not Base64.</exception>
    public static string Base64Decode(string base64Text) => Encoding.UTF8.GetString(Convert.FromBase64String(base64Text));
}
