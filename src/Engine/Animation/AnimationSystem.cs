namespace Duskwater.Engine;

/// <summary>The enabled animators of a runtime, advanced once a frame after the per-frame hooks.</summary>
public sealed class AnimationSystem
{
    private readonly StableList<Animator, AnimatorSlot> _animators = new();
    private List<Animator>? _ticking;

    public IReadOnlyList<Animator> Animators => _animators.Items;

    internal void Add(Animator a) => _animators.Add(a);

    internal void Remove(Animator a) => _animators.Remove(a);

    internal void Tick(GameClock clock)
    {
        // The animators as the tick began, in a list reused between frames (a nested tick makes its own).
        var ticking = _ticking ?? [];
        _ticking = null;
        ticking.AddRange(_animators.Items);
        foreach (var a in ticking)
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
        ticking.Clear();
        _ticking = ticking;
    }

    private readonly struct AnimatorSlot : ISlotField<Animator>
    {
        public static ref int Of(Animator a) => ref a.AnimatorSlot;
    }
}
