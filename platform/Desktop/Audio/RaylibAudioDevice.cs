using System.Runtime.InteropServices;
using Raylib_cs;
using net.Tallowfen.Platform.Audio;

namespace net.Tallowfen.Platform.Desktop.Audio;

/// <summary>
/// Plays the game's synthesised clips through raylib. Each clip becomes a sound the first time it
/// plays, with a few aliases so that quick repeats overlap instead of cutting each other off.
/// Music streams from an in-memory WAV copy of its clip, so a loop has no gap.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>How many copies of one clip may sound at once.</summary>
    private const int Voices = 4;

    private readonly Dictionary<AudioClip, Sound[]> sounds = [];
    private readonly Dictionary<AudioClip, int> nextVoice = [];
    private Music music;
    private AudioClip? musicClip;
    private byte* musicData;
    private bool musicPaused;
    private bool disposed;

    private RaylibAudioDevice()
    {
    }

    /// <summary>
    /// Opens the default playback device and installs it as the process's audio device, or
    /// installs silence (logging one warning) when there is none.
    /// </summary>
    public static RaylibAudioDevice? Install()
    {
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device is available: the game runs without sound.");
            AudioDevice.Current = new SilentAudioDevice();
            return null;
        }

        var device = new RaylibAudioDevice();
        AudioDevice.Current = device;
        return device;
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (disposed || clip.Samples.Length == 0)
        {
            return;
        }

        if (!sounds.TryGetValue(clip, out var voices))
        {
            voices = Load(clip);
            sounds[clip] = voices;
            nextVoice[clip] = 0;
        }

        // A free voice if there is one, else the one that started longest ago.
        var pick = -1;
        for (var i = 0; i < voices.Length; i++)
        {
            if (!Raylib.IsSoundPlaying(voices[i]))
            {
                pick = i;
                break;
            }
        }

        if (pick < 0)
        {
            pick = nextVoice[clip];
        }

        nextVoice[clip] = (pick + 1) % voices.Length;
        var sound = voices[pick];
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
    }

    private static Sound[] Load(AudioClip clip)
    {
        var pcm = ToPcm16(clip.Samples);
        Sound main;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };

            // The sound keeps its own converted copy, so the samples may go afterwards.
            main = Raylib.LoadSoundFromWave(wave);
        }

        var voices = new Sound[Voices];
        voices[0] = main;
        for (var i = 1; i < Voices; i++)
        {
            voices[i] = Raylib.LoadSoundAlias(main);
        }

        return voices;
    }

    public void PlayMusic(AudioClip clip, float volume, bool loop)
    {
        if (disposed)
        {
            return;
        }

        if (ReferenceEquals(clip, musicClip))
        {
            // The same music asked for again (a scene reload): it goes on where it was.
            SetMusicVolume(volume);
            return;
        }

        StopMusic();
        var wav = WavFile.Encode(clip.Samples, clip.SampleRate);
        musicData = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        Marshal.Copy(wav, 0, (nint)musicData, wav.Length);
        fixed (byte* type = ".wav\0"u8)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, musicData, wav.Length);
        }

        if (!Raylib.IsMusicValid(music))
        {
            Log.Warning($"The music {clip.Name} could not be played.");
            NativeMemory.Free(musicData);
            musicData = null;
            return;
        }

        music.Looping = loop;
        musicClip = clip;
        Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        Raylib.PlayMusicStream(music);
        if (musicPaused)
        {
            Raylib.PauseMusicStream(music);
        }
    }

    public void SetMusicVolume(float volume)
    {
        if (musicClip is not null)
        {
            Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        }
    }

    public void StopMusic()
    {
        if (musicClip is null)
        {
            return;
        }

        Raylib.StopMusicStream(music);
        Raylib.UnloadMusicStream(music);
        NativeMemory.Free(musicData);
        musicData = null;
        musicClip = null;
        music = default;
    }

    /// <summary>Feeds the music stream; the host calls it once per frame.</summary>
    public void Update()
    {
        if (musicClip is not null && !musicPaused)
        {
            Raylib.UpdateMusicStream(music);
        }
    }

    /// <summary>Holds the music while the app is in the background, as a phone does.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == musicPaused)
        {
            return;
        }

        musicPaused = paused;
        if (musicClip is null)
        {
            return;
        }

        if (paused)
        {
            Raylib.PauseMusicStream(music);
        }
        else
        {
            Raylib.ResumeMusicStream(music);
        }
    }

    internal static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            pcm[i] = (short)MathF.Round(s * short.MaxValue);
        }

        return pcm;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        StopMusic();
        foreach (var voices in sounds.Values)
        {
            for (var i = voices.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(voices[i]);
            }

            Raylib.UnloadSound(voices[0]);
        }

        sounds.Clear();
        disposed = true;
        Raylib.CloseAudioDevice();
        if (ReferenceEquals(AudioDevice.Current, this))
        {
            AudioDevice.Current = new SilentAudioDevice();
        }
    }
}

/// <summary>A mono 16-bit PCM WAV file in memory.</summary>
internal static class WavFile
{
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        var pcm = RaylibAudioDevice.ToPcm16(samples);
        var dataBytes = pcm.Length * 2;
        var bytes = new byte[44 + dataBytes];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in pcm)
        {
            w.Write(s);
        }

        return bytes;
    }
}

/// <summary>
/// Keeps the ALSA library from printing its own lines when it finds no sound card: the game
/// reports a missing device once, in its log.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool done;

    public static void Silence()
    {
        if (done || !OperatingSystem.IsLinux())
        {
            return;
        }

        done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)
            || !NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        var handler = (nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore;
        ((delegate* unmanaged[Cdecl]<nint, int>)setHandler)(handler);
    }

    // ALSA's handler is variadic; the trailing arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
