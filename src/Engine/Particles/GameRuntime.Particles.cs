/*
 * Creates the particle registry on first access, ticking it before rendering.
 */
namespace Duskwater.Engine;

public sealed partial class GameRuntime
{
    private ParticleRegistry? _particles;

    public ParticleRegistry Particles
    {
        get
        {
            if (_particles is null)
            {
                _particles = new ParticleRegistry();
                // Added only on creation: a second tick would age particles twice a frame.
                AddSystem(FramePhase.BeforeRender, () => _particles.Tick(Clock));
            }
            return _particles;
        }
    }
}
