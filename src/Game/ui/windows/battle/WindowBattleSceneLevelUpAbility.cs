using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// One reel of the run-level choice: a masked strip of ability badges that spins on real time and
/// lands on its own offer, whose name then shows under it. A press on a landed reel reports its
/// offer; presses while it spins are ignored.
/// </summary>
public sealed class WindowBattleSceneLevelUpAbility : AbilityReel<WindowBattleSceneLevelUpAbility.AbilityContainer>
{
    public const float IconSize = 350f;
    public const float PressSeconds = 0.2f;
    public const float PressScale = 0.9f;
    public const float PressDrop = -25f;

    private Action<string>? _onClick;

    /// <summary>One cell of the strip.</summary>
    public sealed class AbilityContainer
    {
        public required Static.Ability Ability;
        public required GameObject Object;
    }

    public RectTransform Strip => Container;

    public float StripY => BattleReelLook.StripY(Container);

    public void Initialize(List<Static.Ability> possibleAbilities, Static.Ability? selected, float time, Action<string>? onClick)
    {
        ArgumentNullException.ThrowIfNull(possibleAbilities);
        Transform.KillTweens();
        First.KillTweens();
        if (!Load(possibleAbilities, selected))
            return;
        _onClick = onClick;
        Spin(time, OnEnd);
    }

    protected override AbilityContainer MakeCell(RectTransform strip, int index, Vector2 size, Static.Ability row)
    {
        var cell = BattleReelLook.Cell(strip, index, size);
        var icon = HomeLook.Picture(cell.Transform, "Icon", SpriteHelper.GetAbilityIcon(row), new Vector2(IconSize, IconSize), new Vector2(0.5f, 0.5f), Vector2.Zero);
        icon.PreserveAspect = true;
        return new AbilityContainer { Ability = row, Object = cell.GameObject };
    }

    protected override Static.Ability? AbilityOf(AbilityContainer cell) => cell.Ability;

    public void OnEnd() => ShowTitle();

    /// <summary>A press: ignored while spinning; otherwise reports the offer and sinks the reel a little.</summary>
    public void OnClick()
    {
        if (IsBusy || Selected is null)
            return;
        _onClick?.Invoke(Selected.Id);
        Transform.TweenScale(PressScale, PressSeconds).SetRealtime().SetTarget(Transform);
        First.TweenAnchorPosY(PressDrop, PressSeconds).SetRealtime().SetTarget(First);
    }

    /// <summary>A choice made for the player: the offer at once, spinning or not, without the press.</summary>
    public void InitiateClick()
    {
        if (Selected is not null)
            _onClick?.Invoke(Selected.Id);
    }

    /// <summary>Ends the spin sound.</summary>
    public void Stop() => StopTrack();

    /// <summary>The reel's template: the masked well with its strip and the title under it.</summary>
    internal static WindowBattleSceneLevelUpAbility Create(Transform parent, string name)
    {
        var root = WindowLook.Rect(parent, name, new Vector2(CellSize, CellSize));
        var well = BattleReelLook.Reel(root.Transform, "Reel", new Vector2(CellSize, CellSize), out var strip);
        well.StretchToParent();
        var hit = root.GameObject.AddComponent<Image>();
        hit.Color = new Color(1f, 1f, 1f, 0f);
        hit.RaycastTarget = true;
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        var self = root.GameObject.AddComponent<WindowBattleSceneLevelUpAbility>();
        var title = HomeLook.Label(root.Transform, "Title", new Vector2(CellSize + 20f, 150f), new Vector2(0.5f, 0f), new Vector2(0f, -95f), 58f, WindowLook.Ink);
        AbilityOffer.FitName(title);
        self.Assemble(strip, well, title, new Vector2(root.Transform.LocalScale.X, root.Transform.LocalScale.Y));
        button.OnClick.AddListener(() => AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound));
        button.OnClick.AddListener(self.OnClick);
        return self;
    }
}
