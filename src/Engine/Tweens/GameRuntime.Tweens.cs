using Duskwater.Engine.Tweens;

namespace Duskwater.Engine;

public sealed partial class GameRuntime
{
    private TweenManager? _tweens;

    /// <summary>The running tweens; created with the first tween.</summary>
    public TweenManager Tweens => _tweens ??= new TweenManager(this);
}
