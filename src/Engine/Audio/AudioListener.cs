namespace Duskwater.Engine;

/// <summary>
/// The ears of the scene: the master volume and the pause switch for every sound. Sound is not placed in
/// space, so where the listener stands does not matter, and sound is heard with or without one.
/// </summary>
public sealed class AudioListener : Component
{
    public float Volume
    {
        get => Runtime.Audio.Volume;
        set => Runtime.Audio.Volume = value;
    }

    public bool Pause
    {
        get => Runtime.Audio.Paused;
        set => Runtime.Audio.Paused = value;
    }

    protected override void OnEnable()
    {
        if (Runtime.Audio.Listener is { } other && other != this)
            Log.Info($"Two audio listeners are enabled ('{other.GameObject.Name}' and '{GameObject.Name}'); the newer one is used.");
        Runtime.Audio.Listener = this;
    }

    protected override void OnDisable()
    {
        if (Runtime.Audio.Listener == this)
            Runtime.Audio.Listener = null;
    }
}
