using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The frame the stage page's tiles share: a 200 by 200 card with an icon, a time text and a badge.
/// A tile with nothing to show hides its root; one that shrinks to zero lets the row close the gap.
/// </summary>
public abstract class WindowHomeStagesTile : Component
{
    public const float Size = 200f;

    private LayoutElement _element = null!;
    private Vector2 _startSize;
    private GameObject _root = null!;
    private Image _picture = null!;
    private UiText _value = null!;
    private NotificationDot _dot = null!;
    private SubscriptionScope? _ticking;

    public bool RootShown => _root.ActiveSelf;

    public string ValueText => _value.Text;

    public NotificationDot Dot => _dot;

    public bool DotShown => _dot.IsShown;

    public string DotText => (_dot as NotificationDotNumber)?.NumberText ?? "";

    public Image Picture => _picture;

    public Vector2 TileSize => new(_element.PreferredWidth, _element.PreferredHeight);

    protected void SetText(string text) => _value.Text = text;

    protected void ShowRoot(bool show) => _root.SetActive(show);

    protected void ShowDot(bool show) => _dot.Show(show);

    protected void ShowDot(bool show, int number) => _dot.Show(show, number);

    protected void SetPicture(Sprite? sprite) => _picture.Sprite = sprite;

    protected void RestoreSize() => SetSize(_startSize);

    protected void SetSize(Vector2 size)
    {
        _element.PreferredWidth = size.X;
        _element.PreferredHeight = size.Y;
        _element.MinWidth = size.X;
        _element.MinHeight = size.Y;
    }

    /// <summary>Ticks once a second; the handler is removed first, so a tile never ticks twice.</summary>
    protected void SubscribeTick()
    {
        var ticking = _ticking ??= Own(new SubscriptionScope());
        ticking.Clear();
        ticking.Subscribe<SecondsTickEvent>(_ => OnTick());
    }

    protected void UnsubscribeTick() => _ticking?.Clear();

    public abstract void OnTick();

    public virtual void OnClick()
    {
    }

    /// <summary>Lays out a tile of type T under the parent, shown at its start size; a numbered tile's dot shows a count.</summary>
    internal static T BuildTile<T>(Transform parent, string name, Sprite? icon, bool clickable, bool numbered = false) where T : WindowHomeStagesTile, new()
    {
        var rect = WindowLook.Rect(parent, name, new Vector2(Size, Size));
        var tile = rect.GameObject.AddComponent<T>();
        tile._element = rect.GameObject.AddComponent<LayoutElement>();
        tile._startSize = new Vector2(Size, Size);
        tile.SetSize(tile._startSize);
        var root = WindowLook.Stretched(rect.Transform, "Root");
        var card = WindowLook.Sliced(root, WindowLook.Panel);
        tile._root = root.GameObject;
        if (clickable)
        {
            card.RaycastTarget = true;
            var button = root.GameObject.AddComponent<Button>();
            button.TargetGraphic = card;
            button.Transition = Selectable.TransitionType.Scale;
            button.PressedScale = 0.94f;
            button.OnClick.AddListener(() => AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound));
            button.OnClick.AddListener(tile.OnClick);
        }
        tile._picture = HomeLook.Picture(root.Transform, "Picture", icon, new Vector2(130f, 130f), new Vector2(0.5f, 1f), new Vector2(0f, -78f));
        tile._value = HomeLook.Label(root.Transform, "Value", new Vector2(190f, 50f), new Vector2(0.5f, 0f), new Vector2(0f, 32f), 32f, WindowLook.Ink);
        tile._dot = numbered
            ? NotificationDot.Build<NotificationDotNumber>(root.Transform, 56f)
            : NotificationDot.Build<NotificationDot>(root.Transform, 56f);
        return tile;
    }

    /// <summary>The player of the running game, or null while there is none.</summary>
    protected static Core.Player? Player => App.IsExist ? App.Instance?.Player : null;
}
