namespace Duskwater.Ironvale;

public partial class BattleSceneEntity
{
    public float GetStat(StatType type) => _statController.GetStatValue(type);

    public void AddStat(StatType type, float value) => SetStat(type, GetStat(type) + value);

    /// <summary>Writes every pair straight into the sheet, each write heard by <see cref="OnStatChange"/>.</summary>
    public void SetStats(Dictionary<StatType, float> stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        foreach (var (type, value) in stats)
            _statController.SetStatValue(type, value);
    }

    /// <summary>Stores a value as it is; the sheet's change callback still hears it (unit kinds that clamp their own way).</summary>
    protected void StoreStat(StatType type, float value) => _statController.SetStatValue(type, value);

    /// <summary>Writes one stat: health is kept within [0, HealthMax]; a max-health percentage also scales HealthMax.</summary>
    public virtual void SetStat(StatType type, float value)
    {
        if (type == StatType.Health)
            value = Math.Clamp(value, 0f, Math.Max(0f, GetStat(StatType.HealthMax)));
        else if (type == StatType.HealthMaxPercent)
            _statController.SetStatValue(StatType.HealthMax, GetStat(StatType.HealthMax) * value);
        _statController.SetStatValue(type, value);
    }

    /// <summary>Keeps the health bookkeeping in step with the sheet, then tells listeners.</summary>
    protected virtual void OnStatChange(StatType type, float value)
    {
        if (type == StatType.HealthMax)
        {
            var rise = value > _maxHealth ? value - _maxHealth : 0f;
            SetHealth((int)(_currentHealth + rise), (int)value);
        }
        else if (type == StatType.Health)
        {
            SetHealth((int)value, (int)GetStat(StatType.HealthMax));
        }
        OnStatChangeEvent.Invoke(type, value);
    }

    /// <summary>Stores current and maximum health; at 0 or below the unit dies, inside this call.</summary>
    public void SetHealth(int current, int max)
    {
        _currentHealth = current;
        _maxHealth = max;
        if (current <= 0)
        {
            _currentHealth = 0;
            Death(false);
        }
        OnHealthChangeEvent.Invoke();
    }

    /// <summary>Applies the wave row's multipliers to health and records them; without a row, nothing.</summary>
    public virtual void SetMultipliers()
    {
        if (_level is null)
            return;
        SetStat(StatType.HealthMax, GetStat(StatType.HealthMax) * _level.HealthMultiplier);
        SetStat(StatType.Health, GetStat(StatType.Health) * _level.HealthMultiplier);
        SetStat(StatType.DamageMultiplier, _level.DamageMultiplier);
        SetStat(StatType.HealthMultiplier, _level.HealthMultiplier);
    }
}
