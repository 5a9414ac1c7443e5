namespace Duskwater.Engine;

/// <summary>The active particle systems of a runtime, simulated once a frame just before drawing.</summary>
public sealed class ParticleRegistry
{
    private readonly StableList<ParticleSystem> _systems = new();
    private List<ParticleSystem>? _ticking;

    public IReadOnlyList<ParticleSystem> Systems => _systems.Items;

    internal void Add(ParticleSystem s) => _systems.Add(s);

    internal void Remove(ParticleSystem s) => _systems.Remove(s);

    internal void Tick(GameClock clock)
    {
        // The systems as the tick began, in a list reused between frames (a nested tick makes its own).
        var ticking = _ticking ?? [];
        _ticking = null;
        ticking.AddRange(_systems.Items);
        foreach (var s in ticking)
        {
            if (!s.IsActiveAndEnabled)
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
        }
        ticking.Clear();
        _ticking = ticking;
    }
}
