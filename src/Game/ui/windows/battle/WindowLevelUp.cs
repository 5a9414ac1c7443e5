/*
 * Celebrates a level change with a sound, an animated number, sparks and reward tiles, and can
 * step through several levels in one window. BuildLayout creates the parts and the animation, and
 * must run before Initialize. Initialize redraws everything for one step; OnCloseRequest either
 * calls it again and refuses the close, or lets the close through. The two level fields decide
 * which, and the caller's callback is carried along until OnClose runs it.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The profile has reached a new level: "Level N" over a burst of sparks and the currencies of the
/// level's reward (already granted by the profile). After a jump of several levels it shows one level
/// per close, and only the last close closes it and runs the caller's callback.
/// </summary>
public sealed class WindowLevelUp : WindowBase
{
    public const string TitleKey = "window_level_up_title";
    public const string Sound = "adventure_level";
    public const string AppearState = "Appear";

    private readonly List<WindowLevelUpRewardItem> _tiles = [];
    private Action? _onClose;
    private Animator _animator = null!;
    private UiText _title = null!;
    private UiText _level = null!;
    private RectTransform _rewardTrans = null!;
    private LevelUpBurst _burst = null!;
    private int _oldLevel;
    /// <summary>
    /// Read again from the profile by each Initialize, so a level gained while the window is open
    /// moves the end point too.
    /// </summary>
    private int _newLevel;

    public UiText Title => _title;

    public UiText Level => _level;

    /// <summary>The tiles of the level shown.</summary>
    public IReadOnlyList<WindowLevelUpRewardItem> Rewards => _tiles;

    public Animator Animator => _animator;

    public RenderParticleUi Particles => _burst.Render;

    /// <summary>Shows the level after <paramref name="oldLevel"/> (the stored, 0-based level before the change) and keeps the callback.</summary>
    public void Initialize(int oldLevel, Action? onClose)
    {
        AudioManager.Instance?.PlayOneShot(Sound);
        _oldLevel = oldLevel + 1;
        var level = ProfileContext.CurrentPlayer.Level;
        _newLevel = level + 1;
        _onClose = onClose;
        _level.Text = _oldLevel.ToString(CultureInfo.InvariantCulture);
        // Must follow the assignment of _oldLevel, which the title's format takes as its number.
        // Using the language hook here keeps first display and language change on one path.
        OnRefreshLanguage();

        // Initialize runs again on the same window for each step, so the previous tiles have to go
        // first.
        _rewardTrans.Transform.ClearChildObjects();
        _tiles.Clear();
        // A level without a reward entry, or an entry without currencies, simply gives an empty
        // row.
        foreach (var entry in RewardLevelUpProvider.Instance.GetItem(level)?.Currency ?? [])
        {
            var tile = WindowLevelUpRewardItem.Create(_rewardTrans.Transform);
            tile.InitializeCurrency(entry);
            _tiles.Add(tile);
        }
        // Starting at time 0 replays the entrance from its first frame on each step, even if that
        // state is already active.
        _animator.Play(AppearState, 0, 0f);
        _burst.Play();
    }

    /// <summary>Steps on to the next level while there is one; only then is the close let through.</summary>
    protected override bool OnCloseRequest()
    {
        if (_oldLevel >= _newLevel)
            return true;
        // The field already stands one above the argument it came from, so passing it back
        // advances by one and the steps come to an end. The callback is passed too, because
        // Initialize overwrites it.
        Initialize(_oldLevel, _onClose);
        // Refusing the request keeps the window open and the callback unrun.
        return false;
    }

    protected override void OnClose()
    {
        // Taken out of the field before the call, so a close made from inside the callback finds
        // nothing left to run.
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
    }

    protected override void OnRefreshLanguage() =>
        _title.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(TitleKey), _oldLevel);

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        var panel = WindowLook.AddPanel(Transform);
        _title = WindowLook.AddTitle(panel);

        var stage = WindowLook.Rect(panel.Transform, "Burst", new Vector2(WindowLook.PanelWidth - 2f * WindowLook.PanelPadding, 420f));
        stage.GameObject.AddComponent<LayoutElement>().PreferredHeight = 420f;
        _burst = LevelUpBurst.Create(this, stage);
        var ring = WindowLook.Rect(stage.Transform, "Ring", new Vector2(300f, 300f));
        var ringImage = ring.GameObject.AddComponent<Image>();
        ringImage.Sprite = WindowLook.RingSprite(Runtime);
        ringImage.Color = WindowLook.Accent;
        ringImage.RaycastTarget = false;
        _level = WindowLook.Rect(stage.Transform, "Level", new Vector2(300f, 200f)).GameObject.AddComponent<UiText>();
        _level.FontSize = 140f;
        _level.FontStyle = FontStyle.Bold;
        _level.Color = WindowLook.Ink;
        _level.Alignment = TextAnchor.MiddleCenter;
        _level.RaycastTarget = false;

        _rewardTrans = WindowLook.Rect(panel.Transform, "Rewards", new Vector2(0f, WindowLevelUpRewardItem.Size + 56f));
        _rewardTrans.GameObject.AddComponent<LayoutElement>().PreferredHeight = WindowLevelUpRewardItem.Size + 56f;
        var row = _rewardTrans.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 28f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // The row only places the tiles; they keep their own size, centred with gaps of 28.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;

        var buttons = WindowLook.AddButtonRow(panel);
        WindowLook.AddButton(buttons.Transform, "Close", WindowDialogKeys.Close, WindowLook.ButtonStyle.Primary, Close);

        _animator = GameObject.AddComponent<Animator>();
        // Unscaled time lets the entrance play even while the game's time scale is 0.
        _animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // The curves find their targets by the names given to the rectangles above, so a rename
        // must be made in both places. The ring overshoots to 1.12 at 0.3 s and settles at 1; the
        // number waits at 0.4 until 0.2 s, peaks at 1.15 at 0.4 s and settles with it.
        var clip = new AnimationClip(AppearState, 0.5f)
            .AddScale("Ring", (0f, new Vector3(0.2f)), (0.3f, new Vector3(1.12f)), (0.5f, Vector3.One))
            .AddScale("Level", (0f, new Vector3(0.4f)), (0.2f, new Vector3(0.4f)), (0.4f, new Vector3(1.15f)), (0.5f, Vector3.One));
        var controller = new AnimatorController(nameof(WindowLevelUp));
        // The state must carry the name that Initialize passes to Play.
        controller.AddLayer("Base").AddState(AppearState, clip);
        _animator.Controller = controller;
    }
}
