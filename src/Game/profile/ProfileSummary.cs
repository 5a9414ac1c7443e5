using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>One line about the running profile, for headless runs and logs.</summary>
public static class ProfileSummary
{
    public const string Prefix = "Profile ";

    /// <summary>
    /// "Profile &lt;id&gt;: level L, experience E/N, gold G, crystals C, common keys K, rare keys R, energy X/M,
    /// scene S", or a line saying that no profile is loaded.
    /// </summary>
    public static string Describe(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.MakeCurrent();
        var player = App.IsExist ? App.Instance?.Player : null;
        var scene = runtime.Scenes.ActiveScene.Name;
        if (player is null)
            return "No profile is loaded; scene " + scene;
        var wallet = player.Wallet;
        var energy = player.Energy.Counter;
        return string.Create(CultureInfo.InvariantCulture,
            $"{Prefix}{player.Id}: level {player.Level + 1}, experience {player.Experience}/{player.GetExperienceNeed()}, " +
            $"gold {wallet.Get(ProfilerWalletCurrencyType.Gold)}, crystals {wallet.Get(ProfilerWalletCurrencyType.Crystals)}, " +
            $"common keys {wallet.Get(ProfilerWalletCurrencyType.KeysUsual)}, rare keys {wallet.Get(ProfilerWalletCurrencyType.KeysRare)}, " +
            $"energy {energy?.Current ?? 0}/{energy?.Max ?? 0}, scene {scene}");
    }
}
