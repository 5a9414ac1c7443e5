using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The desktop's stand-in for the social SDK: it reports itself initialised after its first initialisation and logs it.</summary>
public sealed class SimulatedSocialPlatform : ISocialPlatform
{
    public bool IsInitialized { get; private set; }

    public int Initializations { get; private set; }

    public void Initialize()
    {
        Initializations++;
        IsInitialized = true;
        Log.Info("Social platform initialized");
    }

    /// <summary>The runtime's social SDK, made on first use and kept for the life of the runtime.</summary>
    public static ISocialPlatform Of(Duskwater.Engine.GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var platform = runtime.GetService<ISocialPlatform>();
        if (platform is null)
            runtime.SetService(platform = new SimulatedSocialPlatform());
        return platform;
    }
}
