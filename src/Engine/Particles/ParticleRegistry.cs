namespace Duskwater.Engine;

/// <summary>
/// The active particle systems of a runtime, simulated once a frame just before drawing, in the order
/// they became active. A system with nothing to do (stopped, no particles, nothing to report) is set
/// aside and not walked until it plays or emits again: a battle holds hundreds of idle muzzle flashes.
/// </summary>
public sealed class ParticleRegistry
{
    // Slots in the order the systems became active (null: removed) and, beside them, whether each is
    // walked; the flags sit in their own array so the pass reads no idle system.
    private readonly List<ParticleSystem> _slots = [];
    private readonly List<bool> _awake = [];
    private int _holes;
    private int _passes;

    public IReadOnlyList<ParticleSystem> Systems
    {
        get
        {
            // Asked for during the pass (by a receiver), the slots cannot close up: a copy without the gaps.
            if (_passes > 0 && _holes > 0)
                return [.. _slots.Where(s => s is not null)];
            Compact();
            return _slots;
        }
    }

    /// <summary>The systems the frame's pass walks now; idle ones are left out until they play or emit.</summary>
    internal int AwakeCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _slots.Count; i++)
                if (_awake[i] && _slots[i] is not null)
                    n++;
            return n;
        }
    }

    internal void Add(ParticleSystem s)
    {
        if (s.RegistrySlot >= 0)
            return;
        if (_holes > 0 && _slots.Count == _slots.Capacity)
            Compact();
        s.RegistrySlot = _slots.Count;
        _slots.Add(s);
        _awake.Add(true);
    }

    internal void Remove(ParticleSystem s)
    {
        var slot = s.RegistrySlot;
        if (slot < 0)
            return;
        s.RegistrySlot = -1;
        _slots[slot] = null!;
        _awake[slot] = false;
        _holes++;
    }

    /// <summary>Puts an idle system back in the pass; one later in the order than the system being simulated still runs in this pass.</summary>
    internal void Wake(ParticleSystem s)
    {
        if (s.RegistrySlot >= 0)
            _awake[s.RegistrySlot] = true;
    }

    internal void Tick(GameClock clock)
    {
        Compact();
        // Systems that become active during the pass wait for the next one.
        var count = _slots.Count;
        _passes++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (!_awake[i])
                    continue;
                var s = _slots[i];
                if (s is null || !s.IsActiveAndEnabled)
                    continue;
                try
                {
                    s.Tick(clock);
                    s.ReportTriggers();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"Particle system on '{s.GameObject.Name}'");
                }
                if (s.RegistrySlot == i && s.IsIdle)
                    _awake[i] = false;
            }
        }
        finally
        {
            _passes--;
        }
    }

    // Never while a pass reads the slots: their indices are its cursor.
    private void Compact()
    {
        if (_holes == 0 || _passes > 0)
            return;
        var write = 0;
        for (var read = 0; read < _slots.Count; read++)
        {
            var s = _slots[read];
            if (s is null)
                continue;
            _slots[write] = s;
            _awake[write] = _awake[read];
            s.RegistrySlot = write;
            write++;
        }
        _slots.RemoveRange(write, _slots.Count - write);
        _awake.RemoveRange(write, _awake.Count - write);
        _holes = 0;
    }
}
