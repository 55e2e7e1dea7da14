/*
 * Checks the effects, the music and their switches through what the headless audio recorded, the
 * settings dialog's labels and sprites, and the saved settings. The saved flags mean muted:
 * soundSetting.music is true when the music is off, and sound works the same way. The dialog's
 * switches and SoundManager.SoundChange turn a flag over, and the flag reaches the save when the
 * game pauses, quits or restarts. Sound and Settings resolve through the static instance, so they
 * are read only after a host has started.
 */
using net.Tallowfen.Copperpan.Audio;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Platform.Audio;

namespace Copperpan.Headless.Tests;

/// <summary>The sound effects, the music and their two switches in the settings dialog and in the save.</summary>
public sealed class SoundTests
{
    private const string Card = "PopupCanvas/Popups/Settings/Popup/Card/";
    private const string MusicSwitch = Card + "Music/Switch";
    private const string SoundSwitch = Card + "Sound/Switch";

    /// <summary>
    /// Built from the manager's own list, so an effect added there gets its own test case.
    /// </summary>
    public static TheoryData<string> Effects => [.. SoundManager.EffectNames];

    private static SoundManager Sound => SoundManager.Instance;

    /// <summary>
    /// The dialog's component sits on the same scene object as the SoundManager, which is why it is
    /// found from there.
    /// </summary>
    private static SettingPopup Settings => Sound.GetComponent<SettingPopup>()!;

    [Theory]
    [MemberData(nameof(Effects))]
    public void EveryEffectOfTheGamePlaysItsClip(string effect)
    {
        using var game = GameHost.Start();
        game.Host.Audio.Clear();

        Sound.Play(effect);

        // Comparing the whole list also fails if an effect plays twice or sets off another one.
        Assert.Equal(new[] { effect }, game.Host.Audio.Played);
    }

    [Fact]
    public void AnUnknownEffectPlaysNothing()
    {
        using var game = GameHost.Start();
        game.Host.Audio.Clear();

        // An unknown name must pass without an exception as well as without a sound.
        Sound.Play("Trumpet");

        Assert.Empty(game.Host.Audio.Played);
    }

    [Fact]
    public void ANewGameHasMusicAndSoundOn()
    {
        using var game = GameHost.Start();

        Assert.Equal(ClipSynth.MusicName, game.Host.Audio.Music);
        Assert.False(Sound.musicSource!.Mute);
        Assert.False(Sound.soundSource!.Mute);
        Assert.Equal("Music: On", Settings.musicStatusLabel!.Text);
        Assert.Equal("Sound: On", Settings.soundStatusLabel!.Text);
    }

    [Fact]
    public void TheSwitchesAreWrittenToTheSave()
    {
        using var game = GameHost.Start();
        game.Click(GameScene.SettingsButtonPath);

        game.Click(MusicSwitch);
        game.Click(SoundSwitch);
        // Pausing writes the save, so it has to come before ReadSave.
        game.Pause();

        var saved = game.ReadSave().soundSetting;
        // One press from the default turns false into true, which means muted.
        Assert.True(saved.music);
        Assert.True(saved.sound);
        Assert.True(Sound.musicSource!.Mute);
        Assert.True(Sound.soundSource!.Mute);
        Assert.Equal("Music: Off", Settings.musicStatusLabel!.Text);
        Assert.Equal("Sound: Off", Settings.soundStatusLabel!.Text);
    }

    [Fact]
    public void MutedEffectsPlaySilently()
    {
        using var game = GameHost.Start();
        Sound.SoundChange();
        // Cleared after the switch, so that only the muted Play call can add to the list.
        game.Host.Audio.Clear();

        Sound.Play("Popup");

        Assert.Empty(game.Host.Audio.Played);
    }

    [Fact]
    public void PressingTheMusicSwitchTwiceRestoresTheStartAndTheSave()
    {
        using var game = GameHost.Start();
        game.Click(GameScene.SettingsButtonPath);

        // The flag goes from false to true and back to false, and the label, both sprites and the
        // mute state must all follow it back.
        game.Click(MusicSwitch);
        game.Click(MusicSwitch);

        Assert.Equal("Music: On", Settings.musicStatusLabel!.Text);
        Assert.Equal(PopupSprites.MusicOn, Settings.musicIconImage!.Sprite?.Name);
        Assert.Equal(PopupSprites.ToggleOn, Settings.musicButtonImage!.Sprite?.Name);
        Assert.False(Sound.musicSource!.Mute);
        // Quitting writes the save that the next line reads.
        game.Quit();
        Assert.False(game.ReadSave().soundSetting.music);
    }

    [Fact]
    public void ASaveWithTheMusicMutedStartsWithMusicOff()
    {
        // True starts the game with the music muted; the sound flag keeps its default, to show
        // that the two are independent.
        using var game = GameHost.Start(db => db.soundSetting.music = true);

        Assert.True(Sound.musicSource!.Mute);
        Assert.False(Sound.soundSource!.Mute);
        Assert.Equal("Music: Off", Settings.musicStatusLabel!.Text);
        Assert.Equal(PopupSprites.MusicOff, Settings.musicIconImage!.Sprite?.Name);
        Assert.Equal(PopupSprites.ToggleOff, Settings.musicButtonImage!.Sprite?.Name);
        Assert.Equal(Settings.disableOutlinecolor, Settings.musicStatusLabel.GetComponent<net.Tallowfen.Platform.Views.Outline>()!.EffectColor);
        Assert.Equal("Sound: On", Settings.soundStatusLabel!.Text);
    }

    [Fact]
    public void TheSwitchesSurviveARestart()
    {
        using var first = GameHost.Start();
        // Called directly, without the dialog; the label checked after the restart is therefore
        // set from the save and not by a click.
        Sound.SoundChange();

        using var second = first.Restart();

        Assert.True(second.Database.soundSetting.sound);
        // Sound now leads to the second game's manager, so this is the mute state set up on
        // loading.
        Assert.True(Sound.soundSource!.Mute);
        Assert.Equal("Sound: Off", Settings.soundStatusLabel!.Text);
    }

    [Fact]
    public void OpeningAndClosingTheSettingsAreReportedAndOpeningPlaysItsSound()
    {
        using var game = GameHost.Start();
        game.Analytics.Clear();
        game.Host.Audio.Clear();

        game.Click(GameScene.SettingsButtonPath);
        Assert.True(Settings.IsShowing);
        game.Click(Card + "Close");

        Assert.False(Settings.IsShowing);
        // A single entry for two clicks: closing the dialog is silent.
        Assert.Equal(new[] { "Popup" }, game.Host.Audio.Played);
        Assert.Equal(["ui_open", "ui_close"], game.Analytics.Names);
        // The names checked above show that there are two events, so this cannot pass on an empty
        // list.
        Assert.All(game.Analytics.Events, e =>
        {
            Assert.Equal("SettingsPopup", e.Parameters["content_id"]);
            Assert.Equal("user", e.Parameters["event_origin"]);
        });
    }
}
