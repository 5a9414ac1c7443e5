using System.Collections;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Unit spawner: rides on its owner and keeps up to <c>Amount</c> units of <c>Unit</c> alive, one
/// spawn chance every <c>Period</c> seconds, each unit appearing 1 s after the owner starts its
/// "ability_1" animation.
/// </summary>
public class BattleSceneEffectUnitSpawner : BattleSceneEffect
{
    public const int TimerTicks = 99999;
    public const float WindUpSeconds = 1f;
    public const string WindUpAnimation = "ability_1";

    private BattleSceneEffectModuleTimer? _timer;
    private string _unit = "";
    private float _amount;
    private float _period;
    private readonly List<BattleSceneEntity> _spawned = [];
    private bool _spawnCooldown;
    private Routine? _lateSpawn;
    // The wind-up, rewound for every spawn, so a spawn takes no new routine or wait.
    private WindUpBody? _windUp;
    private Routine? _windUpRoutine;

    /// <summary>The spawn pace (template data).</summary>
    public BattleSceneEffectModuleTimer? Timer { get => _timer; set => _timer = value; }

    /// <summary>The spawned units still alive.</summary>
    public IReadOnlyList<BattleSceneEntity> Spawned => _spawned;

    public bool IsWindingUp => _spawnCooldown;

    public override void Tick()
    {
        if (!IsDestroyed && _spawned.Count < _amount && !_spawnCooldown)
            Spawn();
    }

    public void Spawn()
    {
        _spawnCooldown = true;
        Owner?.PlayAnimation(WindUpAnimation, false);
        _lateSpawn = _windUpRoutine = RestartRoutine(_windUpRoutine, (_windUp ??= new WindUpBody(this)).Rewind());
    }

    public IEnumerator LateSpawn(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        SpawnNow();
    }

    private void SpawnNow()
    {
        _lateSpawn = null;
        var factory = Controller?.UnitsFactory ?? Owner?.Controller?.UnitsFactory;
        if (factory?.InstantUnit(_unit, Transform.Position, null) is { } unit)
            _spawned.Add(unit);
        _spawnCooldown = false;
    }

    // LateSpawn over the wind-up's length, as a body that can be rewound.
    private sealed class WindUpBody(BattleSceneEffectUnitSpawner spawner) : SteppedRoutine
    {
        private readonly WaitForSeconds _wait = new(WindUpSeconds);

        protected override bool Step(int step)
        {
            switch (step)
            {
                case 0:
                    Current = _wait;
                    return true;
                case 1:
                    Current = null;
                    spawner.SpawnNow();
                    return false;
                default:
                    return false;
            }
        }
    }

    protected override void OnSetAttribute()
    {
        _unit = StringAttribute(AttributeType.Unit);
        _amount = FloatAttribute(AttributeType.Amount);
        _period = FloatAttribute(AttributeType.Period);
    }

    protected override void Subscribe() => Listen<BattleSceneUnitDeathEvent>(OnUnitDead);

    protected override void OnInitialize()
    {
        _spawnCooldown = false;
        // Armed at every start, so a spawner taken again from its pool spawns like a new one.
        _spawned.Clear();
        if (Owner is not { } owner)
            return;
        owner.AddEffect(this, true);
        if (IsDestroyed || _timer is null)
            return;
        _timer.SetAttribute(TimerTicks);
        _timer.SetTick(_period);
        _timer.SubsribeTimeEnd(Remove);
        _timer.Initialize();
    }

    protected override void OnRemove()
    {
        // Nothing comes out of a spawner whose owner has gone.
        StopRoutine(_lateSpawn);
        _lateSpawn = null;
        _spawnCooldown = false;
        _timer?.Stop();
        if (Owner is { } owner && IsAlive(owner))
            owner.RemoveEffect(this);
    }

    protected override void Update()
    {
        if (!IsDestroyed && Owner is { } owner && IsAlive(owner))
            Transform.Position = owner.Position;
    }

    private void OnUnitDead(BattleSceneUnitDeathEvent death) => _spawned.Remove(death.Unit);
}
