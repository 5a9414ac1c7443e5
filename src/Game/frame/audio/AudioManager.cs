using Duskwater.Engine;
using Duskwater.Engine.Tweens;

namespace Duskwater.Ironvale;

/// <summary>
/// Plays all sound: the looping menu music, one-shot effects by name on one shared source, and tracks
/// (longer or looping sounds on sources of their own that their owner starts, stops and removes). Clips
/// are loaded once from "Audio/" + id and cached, misses included. Music and sound each follow their
/// switch in the preferences. Every scene load removes all tracks; "home" plays the menu music and
/// every level scene silences it. Main thread only.
/// </summary>
public sealed partial class AudioManager : Singleton<AudioManager>
{
    public const string AudioFolder = "Audio/";
    public const string MenuMusic = "track_menu";
    public const string MissingClipLog = "Not exist clip";
    public const string SoundOnKey = "SoundOn";
    public const string MusicOnKey = "MusicOn";

    /// <summary>Seconds the new music takes to rise to its volume.</summary>
    public const float MusicFadeInSeconds = 0.5f;

    private const string HomeScene = "home";
    private const string InitializeScene = "initializescene";
    private const string ClearScene = "clear";

    private AudioSource _musicSource = null!;
    private AudioSource _soundSource = null!;
    private Dictionary<string, AudioClip?> _catch = null!;
    private Tween? _musicTweener;
    private float _musicVolume;
    private float _soundVolume;
    private List<AudioTrack> _trackLists = null!;

    /// <summary>The live tracks, in creation order.</summary>
    internal IReadOnlyList<AudioTrack> Tracks => _trackLists;

    internal AudioSource MusicSource => _musicSource;

    internal AudioSource SoundSource => _soundSource;

    /// <summary>The cached clip of an id; the first request loads "Audio/" + id, and a miss is remembered too.</summary>
    public AudioClip? GetClip(string id)
    {
        if (_catch.TryGetValue(id, out var clip))
            return clip;
        var path = AudioFolder + id;
        // A missing sound is normal (not every id has a clip), so it is looked for quietly.
        clip = ResourcePath.IsValid(path) && Runtime.Resources.Exists<AudioClip>(path) ? Runtime.Resources.Load<AudioClip>(path) : null;
        _catch[id] = clip;
        return clip;
    }

    /// <summary>Loads and caches the clip ahead of its first use.</summary>
    public void Load(string id) => GetClip(id);

    /// <summary>Plays the clip once on the shared sound source; an id without a clip does nothing.</summary>
    public void PlayOneShot(string id)
    {
        var clip = GetClip(id);
        if (clip is not null)
            _soundSource.PlayOneShot(clip);
    }

    /// <summary>Plays the clip once after <paramref name="delay"/> seconds of real time (it runs while paused).</summary>
    public void PlayOneShotDelayUnscaled(string id, float delay)
    {
        var clip = GetClip(id);
        if (clip is not null)
            Invoke(() => _soundSource.PlayOneShot(clip), delay, realTime: true);
    }

    /// <summary>
    /// A new track for the clip on a source of its own, at the sound volume, not yet playing; null (with an
    /// error line) when the clip does not exist.
    /// </summary>
    public AudioTrack? LoadTrack(string id)
    {
        var clip = GetClip(id);
        if (clip is null)
        {
            Log.Error(MissingClipLog + id);
            return null;
        }
        var source = AddSource();
        source.Clip = clip;
        source.Volume = _soundVolume;
        var track = new AudioTrack(id, source);
        _trackLists.Add(track);
        return track;
    }

    /// <summary>As <see cref="LoadTrack"/>, and starts it at once.</summary>
    public AudioTrack? PlayTrack(string id)
    {
        var track = LoadTrack(id);
        track?.Source.Play();
        return track;
    }

    /// <summary>
    /// Starts the track from the beginning at the sound volume; a track already playing only takes the new
    /// looping unless <paramref name="rebind"/> asks for the restart. An empty or removed track is ignored.
    /// </summary>
    public void PlayTrack(AudioTrack? track, bool rebind, bool loop)
    {
        if (track is null || track.IsDestroyed)
            return;
        var source = track.Source;
        source.Loop = loop;
        if (source.IsPlaying && !rebind)
            return;
        source.Volume = _soundVolume;
        source.Play();
    }

    public void StopTrack(AudioTrack? track)
    {
        if (track is not null && !track.IsDestroyed)
            track.Source.Stop();
    }

    /// <summary>Destroys the track's source at once and forgets the track.</summary>
    public void RemoveTrack(AudioTrack? track)
    {
        if (track is null)
            return;
        if (!track.IsDestroyed)
            Runtime.DestroyImmediate(track.Source);
        _trackLists.Remove(track);
    }

    /// <summary>
    /// Fades the current music out over half its volume in seconds, then plays the clip (nothing when it
    /// does not exist) and fades it in to the music volume over half a second. The fades run on real
    /// time. Asking again for the music already playing does nothing; a new request during a fade, out or
    /// in, replaces that fade.
    /// </summary>
    public void PlayMusic(string id)
    {
        var clip = GetClip(id);
        if (clip is not null && _musicSource.Clip == clip && _musicSource.IsPlaying)
            return;
        _musicTweener?.Kill();
        _musicTweener = FadeMusic(0f, _musicSource.Volume * 0.5f).OnComplete(() =>
        {
            _musicSource.Clip = clip;
            if (clip is null)
                _musicSource.Stop();
            else
                _musicSource.Play();
            // Kept as the running fade too, so a newer request replaces it rather than fighting it.
            _musicTweener = FadeMusic(_musicVolume, MusicFadeInSeconds);
        });
    }

    public void StopMusic() => _musicSource.Stop();

    protected override void OnAwaken()
    {
        _musicSource = AddSource();
        _soundSource = AddSource();
        _trackLists = [];
        _catch = new Dictionary<string, AudioClip?>(StringComparer.Ordinal);
        _musicSource.Loop = true;
        CheckSettings();
    }

    protected override void Start()
    {
        this.Subscribe<SettingsAudioChangeEvent>(OnSettingsChange);
        Action<Scene> sceneLoaded = scene => OnSceneLoaded(scene.Name);
        var scenes = Runtime.Scenes;
        scenes.SceneLoaded += sceneLoaded;
        this.OwnRelease(() => scenes.SceneLoaded -= sceneLoaded);
        // At start-up no scene counts as loaded yet: tracks go and the music stays off.
        OnSceneLoaded("");
    }

    private void OnSceneLoaded(string sceneName)
    {
        while (_trackLists.Count > 0)
            RemoveTrack(_trackLists[0]);
        if (sceneName == HomeScene)
            PlayMusic(MenuMusic);
        else if (sceneName is not InitializeScene and not ClearScene)
            StopMusic();
    }

    private void OnSettingsChange(SettingsAudioChangeEvent _)
    {
        CheckSettings();
        foreach (var track in _trackLists)
            if (!track.IsDestroyed)
                track.Source.Volume = _soundVolume;
    }

    private void CheckSettings()
    {
        _musicVolume = ReadSwitch(MusicOnKey) ? 1f : 0f;
        _soundVolume = ReadSwitch(SoundOnKey) ? 1f : 0f;
        _musicSource.Volume = _musicVolume;
        _soundSource.Volume = _soundVolume;
    }

    /// <summary>
    /// A sound switch of the preferences: JSON "true" or "false" under the key, on when absent. An
    /// unreadable value is reported and counts as on.
    /// </summary>
    private static bool ReadSwitch(string key) =>
        !Enum.TryParse<PlayerPrefsType>(key, out var type) || PlayerPrefsHelper.LoadOrDefault(type, true);

    /// <summary>A real-time fade of the music volume, so it runs the same while the game is paused.</summary>
    private Tween FadeMusic(float volume, float seconds) =>
        Runtime.Tweens.To(() => _musicSource.Volume, v => _musicSource.Volume = v, volume, seconds)
            .SetTarget(_musicSource)
            .SetRealtime();

    private AudioSource AddSource()
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }
}
