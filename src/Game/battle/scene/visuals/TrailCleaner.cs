using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Clears a trail whenever its object is switched on or off, so a pooled object draws no streak from its last place.</summary>
public sealed class TrailCleaner : Component
{
    private TrailRenderer? _trail;

    public TrailRenderer? Trail { get => _trail; set => _trail = value; }

    protected override void OnEnable() => _trail?.Clear();

    protected override void OnDisable() => _trail?.Clear();
}
