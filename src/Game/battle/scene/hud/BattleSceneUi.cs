/*
 * Turns battle events into label texts, bar widths and fades. Build stores the template's parts,
 * Awake subscribes the handlers and hides both bars, and the initialize event supplies the
 * controller and fills the first values. The experience bar and the boss bar exclude each other:
 * RefreshExperience and OnBossHealth each show their own and hide the other, so the latest call
 * decides which is seen. Handlers on the spawner, the boss and the player's damage module are
 * attached through three hooks, each cleared before its source is replaced. Any part may be null,
 * and its update is then skipped.
 */
using System.Globalization;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The battle's heads-up display: the gold, the wave and enemy counters, the run-level experience bar
/// (a boss's health bar while a boss lives), a red flash when the player is hit, the wave banner, the
/// pause button and the joystick's touch area. It reacts only to events and to the spawner's wave
/// updates and keeps no game state of its own.
/// </summary>
public sealed class BattleSceneUi : Component
{
    /// <summary>The width of a full bar.</summary>
    public const float BarWidth = 669f;

    public const string WaveCounterKey = "ui_battlescene_wave_counter";
    public const string EnemyCounterKey = "ui_battlescene_enemy_counter";
    public const string LevelKey = "lvl";
    public const float WaveShowSeconds = 2f;

    private Canvas? _canvas;
    private BattleSceneInputHandler? _inputHandler;
    private UiText? _money;
    private CanvasGroup? _topCanvasGroup;
    private Image? _damageEffect;
    private GameObject? _bossHealthBar;
    private RectTransform? _bossHealthBarFill;
    private GameObject? _expBar;
    private RectTransform? _expBarFill;
    private UiText? _expBarValue;
    private UiText? _waveCounter;
    private UiText? _waveEnemyCounter;
    private GameObject? _waveShowContent;
    private UiText? _waveShowTitle;
    private Button? _pauseButton;
    /// <summary>
    /// The boss that feeds the health bar, or null when none does. It changes together with
    /// _bossHook, so go through DetachBoss to clear it.
    /// </summary>
    private BattleSceneUnit? _bossAttachedUnit;
    private BattleSceneController? _controller;
    /// <summary>
    /// Both texts are composite formats. The bare "{0}" shows the value alone until Awake reads the
    /// localised text.
    /// </summary>
    private string _waveLocalizer = "{0}";
    private string _waveEnemyLocalizer = "{0}";
    private DelayedCall? _hideWave;
    /// <summary>
    /// One delegate for each handler, created in Awake before any hook is attached. The static
    /// detach lambdas read these fields, so what is removed is what was added.
    /// </summary>
    private Action? _onWaveUpdate;
    private Action? _onBossHealth;
    private Action<int>? _onHit;

    // The spawner, the boss and the player's damage each change within a battle: one hook each, dropped when it changes.
    private readonly SubscriptionScope _waveHook = new();
    private readonly SubscriptionScope _bossHook = new();
    private readonly SubscriptionScope _hitHook = new();

    public BattleSceneInputHandler? InputHandler { get => _inputHandler; set => _inputHandler = value; }

    public UiText? Money => _money;

    public UiText? WaveCounter => _waveCounter;

    public UiText? EnemyCounter => _waveEnemyCounter;

    public GameObject? WaveShow => _waveShowContent;

    public UiText? WaveShowTitle => _waveShowTitle;

    public GameObject? ExpBar => _expBar;

    public RectTransform? ExpBarFill => _expBarFill;

    public UiText? ExpBarValue => _expBarValue;

    public GameObject? BossBar => _bossHealthBar;

    public RectTransform? BossBarFill => _bossHealthBarFill;

    public Image? DamageEffect => _damageEffect;

    public Button? PauseButton => _pauseButton;

    public BattleSceneUnit? BossAttachedUnit => _bossAttachedUnit;

    public Canvas? Canvas => _canvas;

    /// <summary>The top bar shown (alpha 1) or all but hidden.</summary>
    public void Show(bool state)
    {
        if (_topCanvasGroup is not null)
            _topCanvasGroup.Alpha = state ? 1f : 0.00001f;
    }

    /// <summary>Announces the wave of that number for <see cref="WaveShowSeconds"/> of game time.</summary>
    public void ShowWave(int count)
    {
        if (_waveShowTitle is not null)
            _waveShowTitle.Text = Format(_waveLocalizer, count.ToString(CultureInfo.InvariantCulture));
        _waveShowContent?.SetActive(true);
        // Without the cancel, an earlier banner's timer would hide this one early: waves announced
        // at 0 s and 1.5 s would leave the second only half a second, as the first timer ends at 2
        // s.
        _hideWave?.Cancel();
        _hideWave = Invoke(() => _waveShowContent?.SetActive(false), WaveShowSeconds);
    }

    public void HideExpBar() => _expBar?.SetActive(false);

    /// <summary>Stops the hit flash at once.</summary>
    public void ClearDamageEffect()
    {
        if (_damageEffect is null)
            return;
        // The fade is stopped before the alpha is cleared, since a running tween would write its
        // own alpha again.
        Runtime.Tweens.Kill(_damageEffect);
        _damageEffect.Color = _damageEffect.Color with { A = 0f };
    }

    /// <summary>The pause button: the pause window, with game time stopped.</summary>
    public void OnClickPause() => _controller?.Windows.ShowPause();

    protected override void Awake()
    {
        this.Subscribe<BattleSceneInitializeEvent>(OnInitialize);
        this.Subscribe<BattleSceneExpUpdateEvent>(OnExpUpdate);
        this.Subscribe<BattleSceneUnitSpawnEvent>(OnUnitSpawn);
        this.Subscribe<BattleSceneUnitDeathEvent>(OnUnitDeath);
        this.Subscribe<BattleSceneInitializeWaveEvent>(OnInitializeWave);
        this.Subscribe<CurrencyChangeEvent>(_ => RefreshGold());
        _onWaveUpdate = OnWaveUpdate;
        _onBossHealth = OnBossHealth;
        _onHit = OnHit;
        _canvas = GetComponent<Canvas>();
        if (_canvas is not null)
        {
            // The canvas is drawn by the camera tagged for the UI, or by the main camera when no
            // such camera is found.
            var ui = Runtime.FindWithTag(Tags.UICamera.ToString())?.GetComponent<Camera>();
            _canvas.WorldCamera = ui ?? Camera.Main(Runtime);
        }
        _expBar?.SetActive(false);
        _bossHealthBar?.SetActive(false);
        _waveLocalizer = LocalizationHelper.GetLocale(WaveCounterKey);
        _waveEnemyLocalizer = LocalizationHelper.GetLocale(EnemyCounterKey);
    }

    /// <summary>
    /// While an event manager exists, this takes the HUD's handlers off the spawner, the boss and
    /// the damage module, so they no longer call into a destroyed HUD.
    /// </summary>
    protected override void OnDestroy()
    {
        if (EventManager.Instance is null)
            return;
        _waveHook.Clear();
        DetachBoss();
        _hitHook.Clear();
    }

    private void OnInitialize(BattleSceneInitializeEvent e)
    {
        _controller = e.Controller;
        _waveHook.Clear();
        // With no spawner nothing is hooked, and the OnWaveUpdate call below returns at its own
        // guard.
        if (e.Controller.Spawner is { } spawner)
        {
            spawner.WaveUpdateEvent += _onWaveUpdate;
            _waveHook.Add(spawner, this, static (s, u) => s.WaveUpdateEvent -= u._onWaveUpdate);
        }
        RefreshExperience(null);
        RefreshGold();
        // A battle of a single wave has no use for a wave count, so the counter is hidden; the
        // enemy counter stays.
        _waveCounter?.GameObject.SetActive(e.Waves.Count > 1);
        // Called directly so that the counters are filled before the spawner raises its first
        // update.
        OnWaveUpdate();
    }

    private void RefreshGold()
    {
        // The balance is read from the wallet, not from the event, so any currency change can
        // trigger it. Without a profile the old text stays.
        if (_money is not null && App.Existing?.Player is { } player)
            _money.Text = player.Wallet.Get(ProfilerWalletCurrencyType.Gold).ToString(CultureInfo.InvariantCulture);
    }

    private void OnInitializeWave(BattleSceneInitializeWaveEvent e)
    {
        // WaveNumber counts from zero, so wave 0 is announced as 1. A single wave gets no banner.
        if (e.Spawner.WaveCounts > 1)
            ShowWave(e.Wave.WaveNumber + 1);
    }

    private void OnWaveUpdate()
    {
        if (_controller is not { } controller || controller.Waves.Count == 0 || controller.Spawner is not { } spawner)
            return;
        if (_waveEnemyCounter is not null)
            _waveEnemyCounter.Text = Format(_waveEnemyLocalizer, Pair(spawner.CurrentWaveEnemyKilled, spawner.TargetWaveEnemyCount));
        if (controller.Waves.Count >= 2 && _waveCounter is not null)
            _waveCounter.Text = Format(_waveLocalizer, Pair(controller.CurrentWaveIndex, controller.Waves.Count));
    }

    private void OnExpUpdate(BattleSceneExpUpdateEvent e) => RefreshExperience(e);

    /// <summary>The run level and the share of the way to the next one; hidden until the tutorial battle is behind the player.</summary>
    private void RefreshExperience(BattleSceneExpUpdateEvent? update)
    {
        // Returning here leaves the bar as Awake set it, hidden.
        if (!GameContext.Of(Runtime).Tutorial.IsStepComplete(TutorialStepType.TutorialScene))
            return;
        if (Dto.GameData.Get() is not { } data)
            return;
        _bossHealthBar?.SetActive(false);
        _expBar?.SetActive(true);
        var experience = StageLevelExperienceProvider.Instance;
        var max = experience.GetMaxLevel(data.Stage);
        var finished = _controller?.State == BattleSceneStateType.Finished;
        // An update event brings its own threshold; without one, as at initialisation, it is
        // calculated from the saved run.
        var next = update?.NextExp ?? experience.CalculateNextLevelExp(data.Stage, data.Level, finished);
        // Keeps the divisor at 1 or more: a threshold of 0 with no experience would otherwise give
        // 0/0, a NaN that Clamp lets through to the width.
        if (next < 2)
            next = 1;
        // Level counts from zero: level 0 is shown as 1, and reaching max shows MAX instead of a
        // number.
        if (_expBarValue is not null)
            _expBarValue.Text = data.Level < max
                ? string.Format(CultureInfo.InvariantCulture, "{0}.{1}", LocalizationHelper.GetLocale(LevelKey), data.Level + 1)
                : "MAX";
        if (_expBarFill is not { } fill)
            return;
        // The width shown follows the event's experience, while share follows the saved run's and
        // only decides whether to animate. For example, 30 of 120 gives 0.25 * 669 = 167.25.
        var current = update?.CurrentExp ?? data.ExperienceCurrent;
        var width = Math.Clamp((float)current / next * BarWidth, 0f, BarWidth);
        var share = Math.Clamp((float)data.ExperienceCurrent / next * BarWidth, 0f, BarWidth);
        // A fill still running would overwrite the width set below.
        Runtime.Tweens.Kill(fill);
        if (data.Level >= max)
        {
            fill.SizeDelta = fill.SizeDelta with { X = BarWidth };
            return;
        }
        // A level gained sets the bar back at once; progress within a level fills over a second.
        var seconds = share < fill.SizeDelta.X ? 0f : 1f;
        if (seconds <= 0f)
            fill.SizeDelta = fill.SizeDelta with { X = width };
        else
            fill.TweenSizeDelta(fill.SizeDelta with { X = width }, seconds);
    }

    private void OnUnitSpawn(BattleSceneUnitSpawnEvent e)
    {
        var unit = e.Unit;
        // A unit without data matches no case and is ignored.
        switch (unit.Data?.Type)
        {
            case UnitType.Boss:
                // A boss that has an owner never takes over the bar.
                if (unit.Owner is not null)
                    return;
                // The first boss keeps the bar while it lives; a later one gets it only if the
                // attached one is dead or destroyed.
                if (_bossAttachedUnit is { } attached && IsAlive(attached) && !attached.GetState(UnitStateType.IsDead))
                    return;
                DetachBoss();
                _bossAttachedUnit = unit;
                _bossHealthBar?.SetActive(true);
                _expBar?.SetActive(false);
                unit.OnHealthChangeEvent += _onBossHealth;
                _bossHook.Add(unit, this, static (b, u) => b.OnHealthChangeEvent -= u._onBossHealth);
                // Fills the bar now, without waiting for the boss's first health change.
                OnBossHealth();
                return;
            case UnitType.Player:
                var damage = unit.GetModule<BattleSceneUnitDamageModuleHandler>(false, true);
                if (damage is null)
                    return;
                // Only the latest player's damage module may drive the flash, so the previous
                // handler goes first.
                _hitHook.Clear();
                damage.OnTakeDamage += _onHit;
                _hitHook.Add(damage, this, static (d, u) => d.OnTakeDamage -= u._onHit);
                return;
        }
    }

    private void OnBossHealth()
    {
        if (_bossAttachedUnit is not { } boss)
            return;
        _expBar?.SetActive(false);
        _bossHealthBar?.SetActive(true);
        if (_bossHealthBarFill is not { } fill)
            return;
        var max = boss.MaxHealth;
        // A maximum of zero gives an empty bar instead of a division by zero. With 300 of 1200
        // health the width is 167.25, reached in half a second.
        var width = max > 0 ? (float)boss.CurHealth / max * BarWidth : 0f;
        Runtime.Tweens.Kill(fill);
        fill.TweenSizeDelta(fill.SizeDelta with { X = width }, 0.5f);
    }

    private void OnUnitDeath(BattleSceneUnitDeathEvent e)
    {
        // Compared by reference, so the death of any other unit, even another boss, leaves the bar
        // alone.
        if (_bossAttachedUnit is null || !ReferenceEquals(e.Unit, _bossAttachedUnit))
            return;
        DetachBoss();
        // The experience bar is not brought back here; that happens in the next RefreshExperience.
        _bossHealthBar?.SetActive(false);
    }

    private void DetachBoss()
    {
        _bossHook.Clear();
        _bossAttachedUnit = null;
    }

    private void OnHit(int damage)
    {
        // Hits that did less than 1 damage do not flash.
        if (damage < 1 || _damageEffect is not { } flash)
            return;
        // Each hit restarts the flash from transparent: up to half opacity in 0.3 s, then back to
        // zero in another 0.3 s.
        flash.Color = flash.Color with { A = 0f };
        Runtime.Tweens.Kill(flash);
        flash.TweenFade(0.5f, 0.3f).OnComplete(() => flash.TweenFade(0f, 0.3f));
    }

    private static string Pair(int a, int b) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", a, b);

    /// <summary>
    /// A localised text with a broken placeholder must not stop the HUD, so the value is appended
    /// instead: "Wave {1}" with "2/5" becomes "Wave {1} 2/5".
    /// </summary>
    private static string Format(string format, string value)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            return format + " " + value;
        }
    }

    /// <summary>
    /// Only stores references. It has to run before Awake, which hides the bars through these
    /// fields and would skip them while they are null.
    /// </summary>
    internal void Build(BattleSceneUiParts parts)
    {
        _inputHandler = parts.InputHandler;
        _money = parts.Money;
        _topCanvasGroup = parts.TopGroup;
        _damageEffect = parts.DamageEffect;
        _bossHealthBar = parts.BossBar;
        _bossHealthBarFill = parts.BossFill;
        _expBar = parts.ExpBar;
        _expBarFill = parts.ExpFill;
        _expBarValue = parts.ExpValue;
        _waveCounter = parts.WaveCounter;
        _waveEnemyCounter = parts.EnemyCounter;
        _waveShowContent = parts.WaveShow;
        _waveShowTitle = parts.WaveShowTitle;
        _pauseButton = parts.Pause;
    }
}
