namespace Duskwater.Engine;

/// <summary>The active particle systems of a runtime, simulated once a frame just before drawing.</summary>
public sealed class ParticleRegistry
{
    private readonly List<ParticleSystem> _systems = [];

    public IReadOnlyList<ParticleSystem> Systems => _systems;

    internal void Add(ParticleSystem s) => _systems.Add(s);

    internal void Remove(ParticleSystem s) => _systems.Remove(s);

    internal void Tick(GameClock clock)
    {
        foreach (var s in _systems.ToArray())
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
    }
}
