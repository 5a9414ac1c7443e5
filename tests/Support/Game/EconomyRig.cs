namespace Duskwater.Ironvale.Tests.Support;

/// <summary>
/// A profile runtime for the economy: empty balance tables that a test fills through the providers,
/// a profile of real sub-models made current, recorded windows, and the analytics written to the log.
/// </summary>
internal sealed class EconomyRig : IDisposable
{
    private readonly TableFixture _tables = new();

    /// <param name="withPlayer">Start with a fresh player in the rig's profile.</param>
    /// <param name="shippedContent">Run on the game's own content and tables, with the windows of the window manager.</param>
    public EconomyRig(bool withPlayer = true, bool shippedContent = false)
    {
        Profile = new ProfileRig(shippedContent ? null : _tables.Root);
        Context = ProfileContext.Of(Profile.T.Runtime);
        if (!shippedContent)
            Context.Windows = Windows;
        if (withPlayer)
            NewPlayer();
    }

    public ProfileRig Profile { get; }

    /// <summary>The content folder of the test's tables.</summary>
    public string ContentRoot => _tables.Root;

    public ProfileContext Context { get; }

    public RecordingWindows Windows { get; } = new();

    public EconomyPlayer Player { get; private set; } = null!;

    public Duskwater.Testing.TestLogSink Log => Profile.T.Log;

    /// <summary>The design events sent so far, by name.</summary>
    public List<string> Analytics =>
        [.. Log.Infos.Where(m => m.StartsWith(SimulatedAnalyticsPlatform.DesignLinePrefix, StringComparison.Ordinal)).Select(m => m[SimulatedAnalyticsPlatform.DesignLinePrefix.Length..])];

    public long Now => TimeManager.Instance!.NowUnixSeconds;

    public EconomyPlayer NewPlayer()
    {
        Player = new EconomyPlayer();
        Context.Player = Player;
        return Player;
    }

    /// <summary>Adds a stage row.</summary>
    public Static.Stage Stage(string id, int number, bool active = true, StageType type = StageType.Usual, params string[] drops)
    {
        var stage = new Static.Stage { Id = id, Number = number, Status = active, Type = type, DropItems = [.. drops] };
        StageProvider.Instance.ItemList.Add(stage);
        return stage;
    }

    /// <summary>Adds level rows to a stage: original levels 0 to <paramref name="originals"/> - 1, then the other rows given.</summary>
    public void Levels(string stageId, int originals, params (int Number, StageLevelCategory Category)[] others)
    {
        var rows = StageLevelProvider.Instance.ItemList;
        for (var n = 0; n < originals; n++)
            rows.Add(new Static.StageLevel { Id = $"{stageId}_{n}", Stage = stageId, Number = n, Category = StageLevelCategory.Original });
        foreach (var (number, category) in others)
            rows.Add(new Static.StageLevel { Id = $"{stageId}_{number}_{category}", Stage = stageId, Number = number, Category = category });
    }

    /// <summary>Adds a weapon row of the rarity; owned ones are put in the player's inventory.</summary>
    public Static.Weapon Item(string id, ItemRarity rarity, bool owned = true)
    {
        var weapon = new Static.Weapon { Id = id, Rarity = rarity, Type = ItemType.Weapon };
        WeaponProvider.Instance.ItemList.Add(weapon);
        if (owned)
            Player.Inventory.AddItem(weapon, false);
        return weapon;
    }

    /// <summary>Adds a pack row; its family is its own id unless given, its product id is "product_" + id.</summary>
    public Static.ShopPack Pack(string id, ShopPackType type, ShopPackCategory category = ShopPackCategory.Usual, int stage = 0, string? originalId = null)
    {
        var pack = new Static.ShopPack { Id = id, OriginalId = originalId ?? id, Type = type, Category = category, Stage = stage, AndroidProductId = "product_" + id };
        ShopPackProvider.Instance.ItemList.Add(pack);
        return pack;
    }

    /// <summary>The profile's start-up order: the energy counters, then the shop.</summary>
    public void StartShop()
    {
        Player.InitializeEnergy();
        Player.Shop.Initialize();
    }

    /// <summary>Reads one of the shop's side files back.</summary>
    public T? ShopFile<T>(string key) => new JsonDiskStorageService(Player.Id).Load<T>(key);

    public long Gold => Player.Wallet.Get(ProfilerWalletCurrencyType.Gold);

    public long Crystals => Player.Wallet.Get(ProfilerWalletCurrencyType.Crystals);

    /// <summary>Writes a short silent clip as "Audio/" + id.</summary>
    public void WriteClip(string id) =>
        Duskwater.Testing.TestWav.WriteSilence(Path.Combine(ContentRoot, "Audio", id + ".wav"), 0.25);

    public int Cards(string id) => Player.Inventory.GetItemById(id)?.Cards ?? 0;

    public void SetNow(long unixSeconds, int milliseconds = 0) => Profile.SetNow(unixSeconds, milliseconds);

    public void Dispose()
    {
        Profile.Dispose();
        _tables.Dispose();
    }
}
