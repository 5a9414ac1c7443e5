using System.Globalization;
using System.Reflection;

namespace Duskwater.Engine;

/// <summary>
/// What the application knows of its surroundings: the persistent data folder, platform, version,
/// system language, target frame rate, debug flag, and opening addresses in the browser.
/// </summary>
public sealed class AppInfo
{
    /// <summary>The product name of a runtime whose start-up gave none.</summary>
    public const string DefaultProductName = "Game";

    public AppInfo(string persistentDataPath, IUrlLauncher? urlLauncher = null)
    {
        PersistentDataPath = Path.GetFullPath(persistentDataPath);
        UrlLauncher = urlLauncher ?? new ProcessUrlLauncher();
        Version = ReadVersion();
        SystemLanguage = DetectLanguage(CultureInfo.CurrentUICulture, Environment.GetEnvironmentVariable("LANG"));
    }

    public string PersistentDataPath { get; }

    /// <summary>The product's name, as the game's start-up gives it.</summary>
    public string ProductName { get; set; } = DefaultProductName;

    /// <summary>"Linux", "Windows" or "OSX".</summary>
    public string Platform { get; } = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    public string Version { get; set; }

    public SystemLanguage SystemLanguage { get; set; }

    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool IsDebugBuild { get; set; }

    public bool QuitRequested { get; private set; }

    public IUrlLauncher UrlLauncher { get; set; }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Opens an absolute http or https address. Anything else is refused with a log line and false.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) || string.IsNullOrEmpty(uri.Host))
        {
            Log.Error($"Address refused: \"{url}\" (only http and https addresses open).");
            return false;
        }
        try
        {
            UrlLauncher.Launch(uri);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"Address \"{uri.AbsoluteUri}\" could not be opened: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// The data folder: the command-line <paramref name="argument"/>, else the environment variable
    /// <paramref name="variable"/> (when the game names one), else $XDG_DATA_HOME/<paramref name="folderName"/>,
    /// else ~/.local/share/<paramref name="folderName"/>.
    /// </summary>
    public static string ResolveDataPath(string? argument, string folderName, string? variable = null, Func<string, string?>? environment = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folderName);
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(argument))
            return Path.GetFullPath(argument);
        var fromEnv = string.IsNullOrEmpty(variable) ? null : environment(variable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
            return Path.GetFullPath(fromEnv);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, folderName);
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", folderName);
    }

    public static SystemLanguage DetectLanguage(CultureInfo culture, string? langVariable)
    {
        var code = culture.TwoLetterISOLanguageName;
        if ((code is "iv" or "" or "en") && !string.IsNullOrEmpty(langVariable) && langVariable.Length >= 2 && langVariable != "C" && !langVariable.StartsWith("C.", StringComparison.Ordinal))
            code = langVariable[..2].ToLowerInvariant();
        return code switch
        {
            "en" => SystemLanguage.English,
            "ru" => SystemLanguage.Russian,
            "uk" => SystemLanguage.Ukrainian,
            "be" => SystemLanguage.Belarusian,
            "kk" => SystemLanguage.Kazakh,
            "de" => SystemLanguage.German,
            "fr" => SystemLanguage.French,
            "es" => SystemLanguage.Spanish,
            "it" => SystemLanguage.Italian,
            "pt" => SystemLanguage.Portuguese,
            "pl" => SystemLanguage.Polish,
            "tr" => SystemLanguage.Turkish,
            "zh" => SystemLanguage.Chinese,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "iv" or "" => SystemLanguage.English,
            _ => SystemLanguage.Unknown,
        };
    }

    private static string ReadVersion()
    {
        var asm = Assembly.GetEntryAssembly() ?? typeof(AppInfo).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            var plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }
        return asm.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
