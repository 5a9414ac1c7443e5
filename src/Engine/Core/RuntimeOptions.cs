namespace Duskwater.Engine;

/// <summary>What a runtime is built from. Leave a member null for its test-friendly default.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The folder holding the game's content; defaults to "content" beside the executable.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The persistent data folder; defaults to a fresh temporary folder.</summary>
    public string? DataPath { get; init; }

    public IRealTimeSource? TimeSource { get; init; }

    public IInputSource? Input { get; init; }

    public IRenderBackend? Renderer { get; init; }

    /// <summary>Where this runtime's log lines go; defaults to the console.</summary>
    public ILogSink? LogSink { get; init; }

    public int? RandomSeed { get; init; }

    /// <summary>Keep preferences in memory only (no file).</summary>
    public bool InMemoryPreferences { get; init; }

    public IUrlLauncher? UrlLauncher { get; init; }

    public bool Debug { get; init; }

    /// <summary>The product's name as the game's start-up gives it; a neutral name when left null.</summary>
    public string? ProductName { get; init; }
}
