/*
 * Fills up to two ability buttons and applies the one that is tapped. BuildLayout must run first,
 * since it makes the panel and the buttons that Initialize then fills from the offer. A tap
 * reaches OnClick with the ability's id, which is looked up again and either healed with or
 * learned before the window closes. The callback given to Initialize is held until OnClose runs
 * it.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The angel's two gifts: an angel ability learned for the run, or the heal, which heals at once and
/// is never learned (so every angel offers it again). One tap takes a gift, closes the window and
/// announces it. Shown without pausing.
/// </summary>
public sealed class WindowBattleSceneAngel : WindowBase, IBattleOffer
{
    public const string TitleKey = "window_battle_angel_title";
    public const string SubtitleKey = "window_battlescene_angel_subtitle";

    private Action? _onClose;
    private readonly List<WindowLevelUpAbilityButton> _buttons = [];
    private BattleSceneController? _controller;
    private RectTransform _panel = null!;

    public IReadOnlyList<WindowLevelUpAbilityButton> Buttons => _buttons;

    public void Initialize(BattleSceneController? controller, Action? onClose)
    {
        _controller = controller;
        _onClose = onClose;
        // Without an ability to learn, the heal moves up to the first button and the second is
        // hidden; a null heal is skipped by the pattern check below.
        var (ability, heal) = new AbilityOffer(Player).AngelOffer();
        var offers = new List<Static.Ability?>();
        if (ability is not null)
            offers.Add(ability);
        offers.Add(heal);
        var shown = 0;
        for (var d = 0; d < _buttons.Count; d++)
        {
            var button = _buttons[d];
            if (d < offers.Count && offers[d] is { } offer)
            {
                button.GameObject.SetActive(true);
                button.Initialize(offer, OnClick, true, false);
                shown++;
            }
            else
            {
                button.GameObject.SetActive(false);
            }
        }
        // With nothing to tap the player could not leave the window, so it closes itself.
        if (shown == 0)
            Close();
    }

    public void OnClick(string id)
    {
        // A second tap while the window is closing would otherwise grant another gift.
        if (IsClosing)
            return;
        var row = AbilityProvider.Instance.GetItem(id);
        if (row is null)
        {
            Log.Error("Ability not exist " + id);
            Close();
            return;
        }
        // Player is read anew here, because the battle runs on under the window and the controller
        // may be gone since Initialize.
        var offer = new AbilityOffer(Player);
        if (row.Id == AbilityOffer.HealId)
            offer.Heal(row, _controller?.EffectsFactory);
        else
            offer.Learn(row);
        Close();
        AbilityOffer.Announce(AbilityOffer.AnnouncementText(row));
    }

    /// <summary>
    /// Hidden buttons are passed over, so this takes the ability if one is offered, else the heal;
    /// with no button active it does nothing.
    /// </summary>
    public void AnswerFirst() => _buttons.Find(b => b.GameObject.ActiveSelf)?.InitiateClick();

    protected override void OnShow(WindowManager.WindowSettings settings)
    {
        _panel.Transform.KillTweens();
        _panel.Transform.LocalScale = new Vector3(0.85f);
        _panel.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetTarget(_panel.Transform);
    }

    protected override void OnClose()
    {
        // Cleared before the call, so a repeated or nested close cannot run the callback twice.
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
    }

    private BattleSceneUnitPlayer? Player => _controller is { } c && IsAlive(c) ? c.Player : null;

    internal void BuildLayout()
    {
        _panel = BattleReelLook.Panel(this, new Vector2(960f, 760f));
        BattleReelLook.Title(_panel, TitleKey);
        BattleReelLook.Caption(_panel.Transform, "Subtitle", SubtitleKey, new Vector2(860f, 80f), new Vector2(0.5f, 1f), new Vector2(0f, -230f), WindowLook.SmallSize, WindowLook.BodyInk, bold: false);
        for (var d = 0; d < 2; d++)
        {
            var button = WindowLevelUpAbilityButton.Create(_panel.Transform);
            var rt = button.GetComponent<RectTransform>()!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            // Measured down from the panel's top edge: the buttons sit at -380 and -570.
            rt.AnchoredPosition = new Vector2(0f, -380f - d * 190f);
            _buttons.Add(button);
        }
    }
}
