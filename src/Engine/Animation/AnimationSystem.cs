namespace Duskwater.Engine;

/// <summary>The enabled animators of a runtime, advanced once a frame after the per-frame hooks.</summary>
public sealed class AnimationSystem
{
    private readonly List<Animator> _animators = [];

    public IReadOnlyList<Animator> Animators => _animators;

    internal void Add(Animator a) => _animators.Add(a);

    internal void Remove(Animator a) => _animators.Remove(a);

    internal void Tick(GameClock clock)
    {
        foreach (var a in _animators.ToArray())
        {
            if (!a.IsActiveAndEnabled)
                continue;
            try
            {
                a.Tick(clock);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Animator on '{a.GameObject.Name}'");
            }
        }
    }
}
