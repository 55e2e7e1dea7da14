namespace net.Tallowfen.Copperpan.Audio;

public partial class SoundManager
{
    /// <summary>The mute switches of the saved game; true means switched off.</summary>
    public struct SoundSetting
    {
        public bool sound;
        public bool music;
    }
}
