/*
 * Builds the animation system on first access and has it ticked in the AfterUpdate phase.
 */
namespace Duskwater.Engine;

public sealed partial class GameRuntime
{
    private AnimationSystem? _animation;

    public AnimationSystem Animation
    {
        get
        {
            if (_animation is null)
            {
                _animation = new AnimationSystem();
                // Registered only on creation, since registering on each read would stack up
                // ticks.
                AddSystem(FramePhase.AfterUpdate, () => _animation.Tick(Clock));
            }
            return _animation;
        }
    }
}
