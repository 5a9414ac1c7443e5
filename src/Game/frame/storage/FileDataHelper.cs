using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Which form the data files are written in: Base64-wrapped in release builds, plain JSON in debug builds.</summary>
public static class FileDataHelper
{
    /// <summary>The version a build without a version stamp reports; it counts as a debug build.</summary>
    public const string UnstampedVersion = "0.0.0";

    /// <summary>The wrapping rule of the runtime current on this thread.</summary>
    public static bool UseEncode => UseEncodeFor((GameRuntime.Current ?? throw new InvalidOperationException("No runtime is current on this thread.")).App);

    public static bool UseEncodeFor(AppInfo app) => !IsDebug(app);

    /// <summary>A debug build: started as one, or carrying no version stamp.</summary>
    public static bool IsDebug(AppInfo app) => app.IsDebugBuild || app.Version == UnstampedVersion;
}
