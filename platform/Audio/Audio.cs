namespace net.Tallowfen.Platform.Audio;

/// <summary>Mono PCM samples from -1 to 1 at a sample rate; made by code, never loaded from files.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;

    public float[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;

    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}

/// <summary>What plays sound: the desktop's audio device, or silence that remembers what it was asked.</summary>
public interface IAudioDevice
{
    void PlayOneShot(AudioClip clip, float volume);

    void PlayMusic(AudioClip clip, float volume, bool loop);

    void SetMusicVolume(float volume);

    void StopMusic();
}

/// <summary>No sound; records the requests so tests can see them.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<string> played = [];

    public IReadOnlyList<string> Played
    {
        get
        {
            lock (played)
            {
                return [.. played];
            }
        }
    }

    public string? Music { get; private set; }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        lock (played)
        {
            played.Add(clip.Name);
        }
    }

    public void PlayMusic(AudioClip clip, float volume, bool loop) => Music = clip.Name;

    public void SetMusicVolume(float volume)
    {
    }

    public void StopMusic() => Music = null;

    public void Clear()
    {
        lock (played)
        {
            played.Clear();
        }
    }
}

/// <summary>The audio device of the process; hosts install theirs.</summary>
public static class AudioDevice
{
    private static State S => EngineInstance.Current.Local<State>();

    public static IAudioDevice Current
    {
        get => S.Current;
        set => S.Current = value;
    }

    /// <summary>This engine's own state.</summary>
    private sealed class State
    {
        public IAudioDevice Current = new SilentAudioDevice();
    }
}

/// <summary>
/// A sound source on a scene object: one-shot effects with a volume scale, or one looping clip
/// (music). Muting silences it without stopping its clip.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private bool mute;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool IsPlaying { get; private set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (IsPlaying)
            {
                AudioDevice.Current.SetMusicVolume(mute ? 0f : volume);
            }
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            if (IsPlaying)
            {
                AudioDevice.Current.SetMusicVolume(mute ? 0f : volume);
            }
        }
    }

    protected override void Awake()
    {
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    /// <summary>Plays <see cref="Clip"/> as this source's continuous sound (the music source).</summary>
    public void Play()
    {
        if (Clip is null)
        {
            return;
        }

        IsPlaying = true;
        AudioDevice.Current.PlayMusic(Clip, mute ? 0f : volume, Loop);
    }

    public void Stop()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            AudioDevice.Current.StopMusic();
        }
    }

    /// <summary>Plays a clip once over whatever else plays; silent while muted.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!mute)
        {
            AudioDevice.Current.PlayOneShot(clip, Math.Clamp(volume * volumeScale, 0f, 1f));
        }
    }

    protected override void OnDestroy() => Stop();
}
