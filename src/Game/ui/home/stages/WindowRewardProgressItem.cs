/*
 * Draws one square cell of the reward ladder and animates its size. BuildTemplate creates the
 * object and fills the private fields, so it has to run before the text getters, Initialize or the
 * size calls. Initialize then writes the two numbers, and SizeUp and SizeDown both go through
 * Scale, which tweens the inner slot alone.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>A rung of the reward ladder: the stage and level to reach, as "1-3"; the selected one grows.</summary>
public sealed class WindowRewardProgressItem : Component
{
    public const float Width = 200f;

    private UiText _stage = null!;
    private UiText _stageLevel = null!;
    private RectTransform _slot = null!;
    private int _number;

    public float SizeUpVal { get; set; } = 1.15f;

    public float SizeDownVal { get; set; } = 0.85f;

    public float SpeedVal { get; set; } = 0.25f;

    public string StageText => _stage.Text;

    public string StageLevelText => _stageLevel.Text;

    public float SlotScale => _slot.Transform.LocalScale.X;

    public int Number => _number;

    public void Initialize(int stage, int stageLevel)
    {
        // Number keeps the zero-based stage while the labels add one, so stage 0 with level 2
        // reads "1-3".
        _number = stage;
        _stage.Text = (stage + 1).ToString(CultureInfo.InvariantCulture);
        _stageLevel.Text = (stageLevel + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void SizeUp() => Scale(SizeUpVal);

    public void SizeDown() => Scale(SizeDownVal);

    public void OnClick()
    {
    }

    private void Scale(float value)
    {
        // A tween still running would pull against the new one; SetTarget below ties each tween to
        // this transform so that the kill finds it. The value is an end scale, not a factor, so
        // SizeUp twice still ends at 1.15.
        _slot.Transform.KillTweens();
        _slot.Transform.TweenScale(value, SpeedVal).SetRealtime().SetTarget(_slot.Transform);
    }

    internal static GameObject BuildTemplate(GameRuntime runtime, Transform? parent)
    {
        var go = new GameObject(runtime, "RewardProgressItem", parent);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(Width, Width);
        var element = go.AddComponent<LayoutElement>();
        element.MinWidth = element.PreferredWidth = Width;
        element.MinHeight = element.PreferredHeight = Width;
        var item = go.AddComponent<WindowRewardProgressItem>();
        var slot = WindowLook.Stretched(rect.Transform, "Slot");
        // The inset leaves a 172-unit slot in the 200-unit cell, so even at 1.15 it is 197.8 wide
        // and fits without the layout moving.
        slot.OffsetMin = new Vector2(14f, 14f);
        slot.OffsetMax = new Vector2(-14f, -14f);
        WindowLook.Sliced(slot, WindowLook.Secondary);
        item._slot = slot;
        var center = new Vector2(0.5f, 0.5f);
        HomeLook.Picture(slot.Transform, "Chest", HomeLook.Icon("chest"), new Vector2(86f, 86f), center, new Vector2(0f, 28f));
        item._stage = HomeLook.Label(slot.Transform, "Stage", new Vector2(70f, 56f), center, new Vector2(-47f, -46f), 44f, WindowLook.Ink, TextAnchor.MiddleRight);
        HomeLook.Label(slot.Transform, "Dash", new Vector2(24f, 56f), center, new Vector2(0f, -46f), 44f, WindowLook.Ink).Text = "-";
        item._stageLevel = HomeLook.Label(slot.Transform, "StageLevel", new Vector2(70f, 56f), center, new Vector2(47f, -46f), 44f, WindowLook.Ink, TextAnchor.MiddleLeft);
        return go;
    }
}
