using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// Shows what a purchase or reward has just given, one reward tile per line, with a pop on real time.
/// It only shows; everything listed was granted before it opened. With nothing to show it closes at
/// once. The close action runs at most once: when the player closes it or it closes itself; a close
/// from outside drops it.
/// </summary>
public sealed class WindowShopReward : WindowBase
{
    public const string TitleKey = "Reward";
    public const float TileSize = 190f;

    private RectTransform _window = null!;
    private RectTransform _container = null!;
    private UiText _title = null!;
    private Tween? _tween;
    private Action? _onClose;

    public RectTransform Frame => _window;

    public List<ItemDefaultSlot> Tiles => RewardTiles.Of(_container);

    /// <summary>Lists the rewards; <paramref name="onClose"/>, when given, runs when the popup closes itself or the player closes it.</summary>
    public void Initialize(List<Static.ItemContainer> items, List<Static.CurrencyContainer> currencies, List<Static.FeatureContainer> features, int energy, Action? onClose)
    {
        _window.Transform.LocalScale = new Vector3(0.8f);
        RewardTiles.Clear(_container);
        _onClose = null;

        _tween?.Kill();
        AudioManager.Instance?.PlayOneShot(SoundSet.WindowShopReward);
        var pop = Runtime.Tweens.Sequence().SetTarget(_window.Transform).SetRealtime();
        pop.Append(_window.Transform.TweenScale(1.2f, 0.2f).SetRealtime()).Append(_window.Transform.TweenScale(1f, 0.2f).SetRealtime());
        _tween = pop;

        _onClose = onClose;
        _title.Text = LocalizationHelper.GetLocale(TitleKey);
        RewardTiles.Items(_container, TileSize, items);
        RewardTiles.Currencies(_container, TileSize, currencies);
        RewardTiles.Features(_container, TileSize, features);
        RewardTiles.Energy(_container, TileSize, energy);
        if (energy <= 0 && _container.Transform.ChildCount == 0)
            Close();
    }

    /// <summary>The window's own close (the player's, or for want of content) runs the close action first.</summary>
    protected override bool OnCloseRequest()
    {
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
        return true;
    }

    protected override void OnClose()
    {
        _onClose = null;
        _tween?.Kill();
        _tween = null;
    }

    internal void BuildLayout()
    {
        var panel = ShopLook.Popup(this, new Vector2(960f, 760f), out _title, Close);
        _window = panel;
        var grid = HomeLook.Place(panel.Transform, "Rewards", new Vector2(860f, 420f), ShopLook.Center, new Vector2(0f, 10f));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(TileSize, TileSize);
        layout.Spacing = new Vector2(22f, 22f);
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        _container = grid;
        var take = HomeLook.Button(panel.Transform, "Take", new Vector2(380f, 120f), ShopLook.Bottom, new Vector2(0f, 100f), WindowLook.Accent, Close);
        ShopLook.Caption(take, WindowDialogKeys.Close, WindowLook.BodySize, WindowLook.AccentInk);
    }
}
