/*
 * Confirms a saved checkpoint with one pulse of the panel and holds the next-level action until
 * the window closes. BuildLayout makes the panel that Initialize animates, so it has to run first.
 * The Ok button and AnswerFirst both go through Close, and OnCloseRequest is where the stored
 * action runs.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>The bought checkpoint confirmed: the panel pulses once on real time; closing runs the next-level action once.</summary>
public sealed class WindowBattleSceneCheckpointPurchaseResult : WindowBase, IBattleOffer
{
    public const float PulseScale = 1.2f;
    public const float PulseSeconds = 0.4f;
    public const string TitleKey = "window_battlescene_checkpoint_result_title";
    public const string DescriptionKey = "window_battlescene_checkpoint_result_description";

    private RectTransform _root = null!;
    /// <summary>
    /// Holds whichever half of the pulse is running, since the completion callback replaces it, so
    /// a repeated Initialize can stop either one.
    /// </summary>
    private Tween? _tween;
    private Action? _action;

    public RectTransform Root => _root;

    public Button OkButton { get; private set; } = null!;

    public void Initialize(Action? onClose)
    {
        _tween?.Kill();
        _root.Transform.KillTweens();
        _root.Transform.LocalScale = Vector3.One;
        // Grows to 1.2 and then shrinks to 1, two legs of 0.4 s, so 0.8 s in all.
        _tween = _root.Transform.TweenScale(PulseScale, PulseSeconds).SetRealtime().SetTarget(_root.Transform)
            .OnComplete(() => _tween = _root.Transform.TweenScale(1f, PulseSeconds).SetRealtime().SetTarget(_root.Transform));
        _action = onClose;
    }

    public void AnswerFirst() => Close();

    protected override bool OnCloseRequest()
    {
        if (IsClosing || !GameObject.ActiveSelf)
            return false;
        // The field is emptied before the call, so an action that closes this window again finds
        // nothing left to run a second time.
        var action = _action;
        _action = null;
        action?.Invoke();
        return true;
    }

    protected override void OnClose() => _action = null;

    internal void BuildLayout()
    {
        _root = BattleReelLook.Panel(this, new Vector2(900f, 800f));
        BattleReelLook.Title(_root, TitleKey);
        var top = new Vector2(0.5f, 1f);
        var icon = HomeLook.Picture(_root.Transform, "Icon", HomeLook.Icon("tab_map"), new Vector2(220f, 220f), top, new Vector2(0f, -340f));
        icon.Color = WindowLook.Accent;
        BattleReelLook.Caption(_root.Transform, "Description", DescriptionKey, new Vector2(800f, 120f), top, new Vector2(0f, -530f), WindowLook.BodySize, WindowLook.BodyInk, bold: false);
        OkButton = BattleReelLook.TextButton(_root.Transform, "Ok", BattleWindowKeys.Continue, new Vector2(440f, 130f), new Vector2(0.5f, 0f), new Vector2(0f, 100f), true, Close, out _);
    }
}
