using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Passes every line on and counts the error lines, so a sandbox can report them. Lines about effect
/// templates that do not exist yet are counted apart: the effects' own work adds those templates.
/// </summary>
public sealed class CountingLogSink(ILogSink inner) : ILogSink
{
    private const string EffectTemplate = "no template \"" + EffectProvider.TemplateFolder;

    public int Errors { get; private set; }

    public int MissingEffectTemplates { get; private set; }

    /// <summary>Error lines reporting an exception caught by the frame loop.</summary>
    public int Exceptions { get; private set; }

    public bool Accepts(LogLevel level) => level == LogLevel.Error || inner.Accepts(level);

    public void Write(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error)
        {
            if (IsMissingEffectTemplate(entry.Message))
                MissingEffectTemplates++;
            else
                Errors++;
            if (entry.Message.Contains("Exception: ", StringComparison.Ordinal))
                Exceptions++;
        }
        inner.Write(entry);
    }

    private static bool IsMissingEffectTemplate(string message) => message.Contains(EffectTemplate, StringComparison.Ordinal);
}
