namespace Duskwater.Engine;

public sealed partial class GameRuntime
{
    private AudioSystem? _audio;

    /// <summary>The runtime's sound; silent until the host opens a device (see <see cref="AudioSystem.OpenDevice"/>).</summary>
    public AudioSystem Audio
    {
        get
        {
            if (_audio is null)
            {
                _audio = new AudioSystem();
                // As a service it is disposed with the runtime, which closes the device.
                SetService(_audio);
                AddSystem(FramePhase.AfterLateUpdate, () => _audio.Tick(Clock.UnscaledDeltaTime));
            }
            return _audio;
        }
    }
}
