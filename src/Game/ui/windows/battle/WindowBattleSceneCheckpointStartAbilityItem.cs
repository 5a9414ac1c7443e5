/*
 * Shows one ability choice as a spinning reel and switches it between plain, taken and dimmed.
 * Create builds the objects and wires the button, then Initialize stores the callback and loads
 * the reel. A tap changes nothing here by itself: it reports the item to the callback, and the
 * owning window answers with Activate on it and Deactivate on the visible others of its row.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// One choice of the checkpoint start: a reel that spins on real time and lands on its ability, whose
/// name it then shows. A tap reports it, spinning or not; a taken choice stands out, the others of its
/// row are dimmed.
/// </summary>
public sealed class WindowBattleSceneCheckpointStartAbilityItem : AbilityReel<AbilityRollContainer>
{
    /// <summary>
    /// The resting size: Create starts the choice at it and Activate returns to it.
    /// </summary>
    public const float StartScale = 0.8f;
    public const float DimScale = 0.6f;
    public const float TweenSeconds = 0.2f;
    public const float SpinTime = 1f;

    private Action<WindowBattleSceneCheckpointStartAbilityItem>? _onClick;
    private Image _fade = null!;

    /// <summary>
    /// Changed only by Activate and Deactivate. The window reads it to see whether a row is
    /// answered and whether a pick has to be given back.
    /// </summary>
    public bool IsActivate { get; private set; }

    public bool IsFaded => _fade.GameObject.ActiveSelf;

    public void Initialize(List<Static.Ability> possibleAbilities, Static.Ability? selected, Action<WindowBattleSceneCheckpointStartAbilityItem>? onClick)
    {
        ArgumentNullException.ThrowIfNull(possibleAbilities);
        // With nothing to spin the cell hides itself and stores no callback.
        if (possibleAbilities.Count == 0)
        {
            GameObject.SetActive(false);
            return;
        }
        _onClick = onClick;
        _fade.GameObject.SetActive(false);
        // A dimming or taking animation still under way would go on changing the scale and the
        // strip during the new spin.
        Transform.KillTweens();
        First.Transform.KillTweens();
        if (Load(possibleAbilities, selected))
            Spin(SpinTime, null);
    }

    public void OnClick() => _onClick?.Invoke(this);

    /// <summary>
    /// Shrinks to 0.6 under the veil and stays there. The button is not switched off, so the player
    /// can still change the pick to this choice.
    /// </summary>
    public void Deactivate()
    {
        _fade.GameObject.SetActive(true);
        Transform.KillTweens();
        First.Transform.KillTweens();
        Transform.TweenScale(DimScale, TweenSeconds).SetRealtime().SetTarget(Transform);
        First.TweenAnchorPosY(-25f, TweenSeconds).SetRealtime().SetTarget(First.Transform);
        IsActivate = false;
    }

    public void Activate()
    {
        IsActivate = true;
        _fade.GameObject.SetActive(false);
        Transform.KillTweens();
        var t = Transform;
        // Dips to 0.6 and grows back to 0.8, 0.4 s in all. A choice that was fully dimmed is
        // already at 0.6, so only the growth shows.
        t.TweenScale(DimScale, TweenSeconds).SetRealtime().SetTarget(t).OnComplete(() => t.TweenScale(StartScale, TweenSeconds).SetRealtime().SetTarget(t));
    }

    protected override AbilityRollContainer MakeCell(RectTransform strip, int index, Vector2 size, Static.Ability row)
    {
        var cell = AbilityRollContainer.Create(strip, index, size);
        cell.Initialize(row, size);
        return cell;
    }

    protected override Static.Ability? AbilityOf(AbilityRollContainer cell) => cell.Ability;

    // The landed name shows as the spin ends.
    protected override void OnLanded() => ShowTitle();

    /// <summary>The choice's template: the reel, the dimming veil over it, a ring that marks it taken, and its name.</summary>
    internal static WindowBattleSceneCheckpointStartAbilityItem Create(Transform parent)
    {
        var root = WindowLook.Rect(parent, "Choice", new Vector2(CellSize, CellSize));
        root.AnchorMin = root.AnchorMax = new Vector2(0.5f, 1f);
        root.Transform.LocalScale = new Vector3(StartScale, StartScale, 1f);
        var hit = root.GameObject.AddComponent<Image>();
        // Fully transparent, yet a raycast target, so the whole cell takes taps without drawing
        // anything over the reel.
        hit.Color = new Color(1f, 1f, 1f, 0f);
        hit.RaycastTarget = true;
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        var self = root.GameObject.AddComponent<WindowBattleSceneCheckpointStartAbilityItem>();
        var reelHolder = HomeLook.Place(root.Transform, "ReelHolder", new Vector2(CellSize, CellSize), new Vector2(0.5f, 0.5f), Vector2.Zero);
        BattleReelLook.Reel(reelHolder.Transform, "Reel", new Vector2(CellSize, CellSize), out var strip).StretchToParent();
        self._fade = HomeLook.Card(reelHolder.Transform, "Fade", new Vector2(CellSize, CellSize), new Vector2(0.5f, 0.5f), Vector2.Zero, new Color(0.02f, 0.03f, 0.06f, 0.7f));
        // The veil lies over the reel, and with its raycasts off it does not catch the taps meant
        // for the button.
        self._fade.RaycastTarget = false;
        var title = HomeLook.Label(root.Transform, "Title", new Vector2(CellSize + 20f, 130f), new Vector2(0.5f, 0f), new Vector2(0f, -75f), 52f, WindowLook.Ink);
        AbilityOffer.FitName(title);
        // Gives the base reel its strip, holder, title and scale, which Initialize relies on when
        // it loads and spins.
        self.Assemble(strip, reelHolder, title, new Vector2(StartScale, StartScale));
        button.OnClick.AddListener(() => AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound));
        button.OnClick.AddListener(self.OnClick);
        return self;
    }
}
