using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The resource "Advertisement": an object carrying the ad service and, beside it, the platform it
/// talks to (the desktop's simulated mediation).
/// </summary>
public static class AdvertisementTemplate
{
    /// <summary>Registers the template once per runtime.</summary>
    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Resources.HasTemplate(AdvertisementServiceAdapter.ResourceName))
            return;
        runtime.Resources.RegisterTemplate(AdvertisementServiceAdapter.ResourceName, (rt, parent) =>
        {
            var root = new GameObject(rt, AdvertisementServiceAdapter.ResourceName, parent);
            root.AddComponent<SimulatedAdMediation>();
            root.AddComponent<AdvertisementServiceAdapter>();
            return root;
        });
    }

    /// <summary>Makes the object under <paramref name="parent"/> and gives its ad service; null when the template cannot be built.</summary>
    public static AdvertisementServiceAdapter? Instantiate(GameRuntime runtime, Transform? parent)
    {
        Register(runtime);
        var prefab = runtime.Resources.Load<Prefab>(AdvertisementServiceAdapter.ResourceName);
        return prefab is null ? null : runtime.Instantiate(prefab, parent).GetComponent<AdvertisementServiceAdapter>();
    }
}
