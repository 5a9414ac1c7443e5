using System.Diagnostics;

namespace Duskwater.Ironvale.Tests.Support;

/// <summary>The built game run as its own process, the way a player starts it.</summary>
internal static class GameProcess
{
    public const string Capsh = "/usr/sbin/capsh";

    /// <summary>The capabilities that let root read and change files whatever their permissions say.</summary>
    public const string FileCapabilities = "cap_dac_override,cap_dac_read_search,cap_fowner";

    public static bool IsRoot => Environment.UserName == "root";

    /// <summary>
    /// Runs the game with <paramref name="args"/> so file permissions hold for it: as it is for an
    /// ordinary user, and for root with the file capabilities dropped.
    /// </summary>
    public static (int Exit, string Output) RunWithoutFilePermissions(params string[] args) => Run(null, true, args);

    /// <summary>
    /// Runs the game with <paramref name="args"/> in <paramref name="folder"/> with no display to open a
    /// window on, keeping standard output and standard error apart.
    /// </summary>
    public static (int Exit, string Output, string Errors) RunWithoutDisplay(string folder, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Marrowick.dll") }, WorkingDirectory = folder };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        return Finish(info);
    }

    /// <summary>
    /// Runs the game with <paramref name="args"/> in <paramref name="folder"/> (the test's own when null),
    /// with file permissions holding for it when <paramref name="withoutFilePermissions"/> is set.
    /// </summary>
    public static (int Exit, string Output) Run(string? folder, bool withoutFilePermissions, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Marrowick.dll");
        ProcessStartInfo info;
        if (IsRoot && withoutFilePermissions)
        {
            info = new ProcessStartInfo(Capsh) { ArgumentList = { "--drop=" + FileCapabilities, "--", "-c", "exec \"$0\" \"$@\"", "dotnet", dll } };
        }
        else
        {
            info = new ProcessStartInfo("dotnet") { ArgumentList = { dll } };
        }
        foreach (var a in args)
            info.ArgumentList.Add(a);
        if (folder is not null)
            info.WorkingDirectory = folder;
        var (exit, output, errors) = Finish(info);
        return (exit, output + errors);
    }

    // Starts the game, reads both streams as it runs, and gives it two minutes to end.
    private static (int Exit, string Output, string Errors) Finish(ProcessStartInfo info)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(true);
            throw new Xunit.Sdk.XunitException("The game did not end within two minutes.");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}
