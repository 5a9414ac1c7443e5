using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The card progress of an item as the slot tiles, the list entries and the item info show it: a bar
/// towards the next level with the level beside it, and, once the cards are there, a green bar with a
/// bouncing arrow instead.
/// </summary>
internal sealed class ItemCardBars
{
    public const string MaxText = "Max";

    private const float ArrowBounce = 14f;

    public UiText ExpBarCard;
    public UiText LevelUpBarCard;
    public UiText ExpBarLevel;
    public UiText LevelBarLevel;
    public RectTransform LevelBarFill;
    public RectTransform ExpBarFill;
    public GameObject LevelBar;
    public GameObject ExpBar;
    public RectTransform? UpdateArrow;
    private float _arrowRest;

    public static readonly Color ReadyColor = new(0.3f, 0.78f, 0.32f);

    // Built whole here, so no part of the bars is ever missing.
    private ItemCardBars(Transform parent, float width, Vector2 anchor, Vector2 position, float height)
    {
        ExpBar = Bar(parent, "ExpBar", width, height, anchor, position, HomeLook.Experience, out ExpBarFill, out ExpBarCard, out ExpBarLevel).GameObject;
        LevelBar = Bar(parent, "LevelBar", width, height, anchor, position, ReadyColor, out LevelBarFill, out LevelUpBarCard, out LevelBarLevel).GameObject;
        LevelBar.SetActive(false);
    }

    public void Fill(Core.Item item)
    {
        var cards = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", item.Cards, item.MaxCard);
        LevelUpBarCard.Text = cards;
        ExpBarCard.Text = item.IsMaxLevel ? MaxText : cards;
        ExpBarLevel.Text = item.IsMaxLevel ? "" : (item.Level + 1).ToString(CultureInfo.InvariantCulture);
        LevelBarLevel.Text = (item.Level + 1).ToString(CultureInfo.InvariantCulture);
        var share = Mathf.Clamp01(item.Cards / (float)Math.Max(1, item.MaxCard));
        LevelBarFill.Transform.LocalScale = new Vector3(share, 1f, 1f);
        ExpBarFill.Transform.LocalScale = new Vector3(share, 1f, 1f);
        LevelBar.SetActive(item.IsReadyUpdate);
        ExpBar.SetActive(!item.IsReadyUpdate);
        Bounce(item.IsReadyUpdate);
    }

    /// <summary>Starts the arrow over from its rest, or stops and hides it.</summary>
    public void Bounce(bool on)
    {
        if (UpdateArrow is not { } arrow)
            return;
        arrow.KillTweens();
        arrow.AnchoredPosition = new Vector2(arrow.AnchoredPosition.X, _arrowRest);
        arrow.GameObject.SetActive(on);
        if (on)
            arrow.TweenAnchorPosY(_arrowRest + ArrowBounce, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(arrow);
    }

    /// <summary>The two bars on top of each other at one place, the level in a round badge at their left.</summary>
    public static ItemCardBars Build(Transform parent, float width, Vector2 anchor, Vector2 position, float height = 40f) =>
        new(parent, width, anchor, position, height);

    /// <summary>The arrow that marks an item ready for its upgrade, pointing up at a corner of its tile.</summary>
    public void AddArrow(Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var arrow = HomeLook.Picture(parent, "UpdateArrow", HomeLook.Icon("arrow"), new Vector2(size, size), anchor, position);
        arrow.Color = ReadyColor;
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        UpdateArrow = arrow.RectTransform;
        _arrowRest = position.Y;
        arrow.GameObject.SetActive(false);
    }

    private static RectTransform Bar(Transform parent, string name, float width, float height, Vector2 anchor, Vector2 position, Color color, out RectTransform fill, out UiText cards, out UiText level)
    {
        var root = HomeLook.Place(parent, name, new Vector2(width, height), anchor, position);
        var barWidth = width - height * 0.6f;
        fill = HomeLook.BarFill(root.Transform, "Bar", new Vector2(barWidth, height * 0.8f), new Vector2(1f, 0.5f), new Vector2(-barWidth / 2f, 0f), color);
        cards = HomeLook.Label(root.Transform, "Cards", new Vector2(barWidth, height), new Vector2(1f, 0.5f), new Vector2(-barWidth / 2f, 0f), height * 0.62f, WindowLook.Ink);
        cards.GameObject.AddComponent<Shadow>();
        var badge = HomeLook.Card(root.Transform, "Level", new Vector2(height * 1.2f, height * 1.2f), new Vector2(0f, 0.5f), new Vector2(height * 0.5f, 0f), color);
        badge.Border = new Vector4(height * 0.6f, height * 0.6f, height * 0.6f, height * 0.6f);
        level = HomeLook.Label(badge.Transform, "Text", new Vector2(height * 1.2f, height * 1.2f), new Vector2(0.5f, 0.5f), Vector2.Zero, height * 0.66f, WindowLook.Ink);
        return root;
    }
}
