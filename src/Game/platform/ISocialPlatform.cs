namespace Duskwater.Ironvale;

/// <summary>The social SDK as the start-up uses it: initialised once, and asked whether it is.</summary>
public interface ISocialPlatform
{
    bool IsInitialized { get; }

    void Initialize();
}
