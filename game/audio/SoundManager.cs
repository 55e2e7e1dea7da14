using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Audio;

namespace net.Tallowfen.Copperpan.Audio;

/// <summary>
/// Plays the named sound effects and switches the music and the effects off and on. The two
/// switches live in the saved game; the settings dialog on the same object shows them.
/// </summary>
public partial class SoundManager : Singleton<SoundManager>
{
    /// <summary>The effect names the game plays; each is the name of a clip of <see cref="soundtrack"/>.</summary>
    public static readonly IReadOnlyList<string> EffectNames =
        ["Popup", "Notification", "Upgrade", "Paper", "Rewarded", "Purchased", "Boost", "Collect", "Cash"];

    public AudioSource? musicSource;
    public AudioSource? soundSource;
    public Audio[] soundtrack = [];

    private readonly Dictionary<string, Audio> clips = [];
    private SettingPopup? setting;
    private SoundSetting soundSetting;

    /// <summary>The switches as they stand (true = off).</summary>
    public SoundSetting Setting => soundSetting;

    /// <summary>Plays the effect of that name once, over earlier ones; an unknown name does nothing.</summary>
    public void Play(string audioClip)
    {
        if (soundSource is not null && clips.TryGetValue(audioClip, out var entry) && entry.clip is not null)
        {
            soundSource.PlayOneShot(entry.clip, entry.volume);
        }
    }

    /// <summary>The music switch of the settings dialog.</summary>
    public void MusicChange()
    {
        soundSetting.music = !soundSetting.music;
        if (musicSource is not null)
        {
            musicSource.Mute = soundSetting.music;
        }

        Store();
        setting?.MusicChange(soundSetting.music);
    }

    /// <summary>The sound-effects switch of the settings dialog.</summary>
    public void SoundChange()
    {
        soundSetting.sound = !soundSetting.sound;
        if (soundSource is not null)
        {
            soundSource.Mute = soundSetting.sound;
        }

        Store();
        setting?.SoundChange(soundSetting.sound);
    }

    protected override void Start()
    {
        setting = GetComponent<SettingPopup>();
        soundSetting = DataManager.Instance.Database.soundSetting;
        if (musicSource is not null && soundSetting.music)
        {
            musicSource.Mute = true;
        }

        if (soundSource is not null && soundSetting.sound)
        {
            soundSource.Mute = true;
        }

        setting?.MusicChange(soundSetting.music);
        setting?.SoundChange(soundSetting.sound);
        foreach (var entry in soundtrack)
        {
            if (entry.clip is null)
            {
                continue;
            }

            if (!clips.TryAdd(entry.clip.Name, entry))
            {
                Log.Warning($"[SoundManager] Two clips are named {entry.clip.Name}; the first one plays.", this);
            }
        }
    }

    // The saved game keeps its own copy of the switches, so each flip is written into it.
    private void Store() => DataManager.Instance.Database.soundSetting = soundSetting;

    /// <summary>An effect clip with the volume it plays at.</summary>
    public struct Audio
    {
        public float volume;
        public AudioClip? clip;

        public Audio(AudioClip clip, float volume)
        {
            this.clip = clip;
            this.volume = volume;
        }
    }
}
