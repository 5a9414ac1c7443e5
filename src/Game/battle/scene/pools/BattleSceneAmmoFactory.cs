using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The battle's projectiles, pooled by the firing weapon's id. A weapon without its own projectile
/// template fires "defaultAmmo", still pooled under its own id.
/// </summary>
public sealed class BattleSceneAmmoFactory : IBattleSceneAmmoFactory
{
    public const string DefaultAmmo = "defaultAmmo";

    private readonly string _path = "Prefabs/BattleScene/ammo/";
    private readonly BattleSceneController _controller;
    private readonly PoolMap _pool;

    // Template paths by weapon id, built once: a shot must not build strings.
    private readonly Dictionary<string, string> _paths = new(StringComparer.Ordinal);

    public BattleSceneAmmoFactory(BattleSceneController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        _controller = controller;
        _pool = new PoolMap(controller.Runtime, "pool_ammo");
    }

    public BattleSceneController Controller => _controller;

    /// <summary>
    /// Projectiles fired and not yet ended (a fading one no longer counts). The projectiles keep it
    /// themselves as they start and end, so reading it costs nothing.
    /// </summary>
    public int InFlight { get; private set; }

    internal void Launched() => InFlight++;

    internal void Ended() => InFlight--;

    public void Initialize()
    {
    }

    public void Clear() => _pool.Clear();

    public bool ToPool(BattleSceneAmmo ammo)
    {
        ArgumentNullException.ThrowIfNull(ammo);
        _pool.Get(ammo.Data?.Id ?? DefaultAmmo).ToPool(ammo);
        return true;
    }

    public BattleSceneAmmo? FromPool(string id) => HandOut(_pool.Take<BattleSceneAmmo>(id));

    public BattleSceneAmmo? FromPool(Static.Weapon weapon) => FromPool(weapon.Id);

    public BattleSceneAmmo? Instant(Static.Weapon weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        // A pooled shot needs no template: it is looked up only when the pool has none idle.
        if (FromPool(weapon.Id) is { } pooled)
            return pooled;
        var resources = _controller.Runtime.Resources;
        var path = PathOf(weapon.Id);
        if (!resources.Exists<Prefab>(path))
            path = PathOf(DefaultAmmo);
        var template = resources.Exists<Prefab>(path) ? resources.Load<Prefab>(path) : null;
        if (template is null)
        {
            Log.Error($"Ammo of weapon \"{weapon.Id}\": no template \"{_path + weapon.Id}\" and no \"{_path + DefaultAmmo}\".");
            return null;
        }
        return HandOut(_pool.Make<BattleSceneAmmo>(template, null, "Ammo of weapon " + weapon.Id));
    }

    public BattleSceneAmmo? ReInstant(GameObject? obj, string id)
    {
        _ = obj;
        if (WeaponProvider.Instance?.GetItem(id) is { } weapon)
            return Instant(weapon);
        Log.Error($"Ammo: unknown weapon id \"{id}\".");
        return null;
    }

    public BattleSceneAmmo? ReInstant(GameObject? obj, Static.Weapon weapon)
    {
        _ = obj;
        return Instant(weapon);
    }

    private BattleSceneAmmo? HandOut(BattleSceneAmmo? ammo)
    {
        ammo?.HandedOutBy(this);
        return ammo;
    }

    private string PathOf(string id)
    {
        if (!_paths.TryGetValue(id, out var path))
            _paths[id] = path = _path + id;
        return path;
    }
}
