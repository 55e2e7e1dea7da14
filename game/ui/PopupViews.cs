/*
 * Builds the game scene's shared dialogs and coin effect in code and wires them up. Build
 * registers the sprites, then runs one builder per piece; a builder lays out the objects, attaches
 * the controlling component, fills its public fields and binds buttons to its methods. Dialog
 * panels end up inactive, while the roots holding their components are left active, so
 * Notification, SettingPopup and Rating can show them later. The settings root also carries the
 * SoundManager and its two audio sources. PopupFrame and Ui supply frames, buttons and text, and
 * the private helpers here keep badges, message plates, bottom buttons and switch rows alike.
 */
using System.Numerics;
using net.Tallowfen.Copperpan.Audio;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.UI.Effects;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Audio;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI;

/// <summary>The shared dialogs and effects of the game scene, as <see cref="PopupViews.Build"/> made them.</summary>
public sealed record Popups(Notification Notification, SettingPopup Settings, SoundManager Sound, Rating Rating, CoinItemPool Coins);

/// <summary>
/// The scene data of the settings and rating dialogs (on the popup layer), the message dialog
/// (on a canvas of its own above every popup, since any popup may warn) and the coin effect
/// (between the two, so coins fly over the popups they come from).
/// </summary>
public static class PopupViews
{
    /// <summary>Sorting-order steps above the popup layer.</summary>
    public const int EffectsAbove = 10;

    /// <summary>
    /// Must stay greater than EffectsAbove, or flying coins would cover a message. With the popup
    /// layer at 100, the coins sort at 110 and the messages at 120.
    /// </summary>
    public const int NotificationAbove = 20;

    /// <summary>
    /// Text outlines for a switch that is on and one that is off. Both are handed to SettingPopup;
    /// the rows themselves are built with the on colour.
    /// </summary>
    internal static readonly Color OutlineOn = Color.Hex("#2E7D32");
    internal static readonly Color OutlineOff = Color.Hex("#5E5A60");

    /// <summary>
    /// Meant to run once per game scene: each call creates two new canvases and another
    /// Notification, and that class lets just one instance hold its slot.
    /// </summary>
    public static Popups Build(Transform popupLayer)
    {
        ArgumentNullException.ThrowIfNull(popupLayer);
        // Has to come before the builders, which look sprites up by name. It also registers the
        // shared Sprites set that Coin and Star belong to, and a repeated call does no new work.
        PopupSprites.RegisterAll();
        // The two extra canvases are sorted relative to the canvas the layer sits in. With no
        // canvas above the layer the base is 0, giving 10 for the coins and 20 for the messages.
        var order = popupLayer.SceneObject.GetComponentInParent<Canvas>()?.SortingOrder ?? 0;

        var (settings, sound) = BuildSettings(popupLayer);
        var rating = BuildRating(popupLayer);
        var coins = BuildCoinEffect(order + EffectsAbove);
        var notification = BuildNotification(order + NotificationAbove);
        return new Popups(notification, settings, sound, rating, coins);
    }

    /// <summary>
    /// The component sits on the root, which is not hidden here; the three panels are its children
    /// and are switched separately. Hiding a panel therefore leaves the registered dialog in place.
    /// </summary>
    private static Notification BuildNotification(int sortingOrder)
    {
        var canvas = Canvas.Create("NotificationCanvas", sortingOrder);
        var root = Ui.Stretched(canvas.Transform, "Notification");
        var notification = root.SceneObject.AddComponent<Notification>();

        // Warning and question may share the same spot because Notification hides one whenever it
        // shows the other.
        var (warningPopup, warningCard) = PopupFrame.Message(root, "Warning", "Notice", 860, 560, 40, FrameStyle.Dialog);
        Badge(warningCard, "!", Theme.Orange, Theme.OrangeDark);
        var warningTextT = MessagePlate(warningCard, 150);
        var warningText = Ui.Text(warningTextT, string.Empty, 46, Color.White, bold: true);
        warningText.LineSpacing = 1.1f;
        var ok = ActionButton(warningCard, "Close", "OK", Theme.Orange, Theme.OrangeTop, 0);
        // Cancel also drops a pending action. That matters here because Warning hides an open
        // question without clearing the action it was holding.
        ok.Button.OnClick.AddListener(notification.Cancel);

        var (confirmPopup, confirmCard) = PopupFrame.Message(root, "Confirm", "Are you sure?", 860, 600, 40, FrameStyle.Dialog);
        Badge(confirmCard, "?", Theme.Diamond, Theme.DiamondDark);
        var confirmTextT = MessagePlate(confirmCard, 170);
        var confirmText = Ui.Text(confirmTextT, string.Empty, 46, Color.White, bold: true);
        confirmText.LineSpacing = 1.1f;
        var yes = ActionButton(confirmCard, "Yes", "Yes", Theme.Green, Theme.GreenTop, 180);
        // Apply runs the action given to Confirm and then goes through Cancel, which clears it, so
        // it is not kept for a later question.
        yes.Button.OnClick.AddListener(notification.Apply);
        var no = ActionButton(confirmCard, "No", "No", Theme.Red, Theme.RedTop, -180);
        no.Button.OnClick.AddListener(notification.Cancel);

        // Last, so it stays on top of a warning or a question that opens while it is up.
        var (reportPopup, reportCard) = PopupFrame.Message(root, "Report", "Your save", 900, 1100, 40, FrameStyle.Dialog);
        Badge(reportCard, "!", Theme.Orange, Theme.OrangeDark);
        var reportTextT = MessagePlate(reportCard, 700);
        var reportText = Ui.Text(reportTextT, string.Empty, 36, Color.White);
        reportText.LineSpacing = 1.15f;
        var reportOk = ActionButton(reportCard, "Close", "OK", Theme.Orange, Theme.OrangeTop, 0);
        // The report has its own close method, which hides this panel alone. Using Cancel here
        // would throw away a question still waiting underneath and leave the report open.
        reportOk.Button.OnClick.AddListener(notification.CloseReport);
        notification.report = reportText;
        notification.reportPopup = reportPopup;
        reportPopup.SetActive(false);

        // Notification skips any of these fields that is null, so a forgotten assignment throws
        // nothing; the text or panel just fails to appear.
        notification.warning = warningText;
        notification.confirm = confirmText;
        notification.warningPopup = warningPopup;
        notification.confirmPopup = confirmPopup;
        warningPopup.SetActive(false);
        confirmPopup.SetActive(false);
        return notification;
    }

    // The messages colour their amounts in bright yellow and blue, which only read on a dark plate.
    private static Transform MessagePlate(Transform card, float height)
    {
        // The plate is 40 taller than the height asked for, and the text area is inset 10 at top
        // and bottom: 150 gives a plate of 190 and 170 for the text.
        var plate = Ui.Anchored(card, "Plate", new Vector2(0.5f, 0.5f), 780, height + 40, 0, -10);
        Ui.Panel(plate, Theme.Night, 30, Color.Hex("#3F2A44"), raycast: false);
        return Ui.Stretched(plate, "Text", 20, 20, 10, 10);
    }

    /// <summary>
    /// SettingPopup and SoundManager share the root object, and the audio sources hang below it.
    /// Closing the dialog deactivates the inner popup, not the root, so the sound objects stay
    /// active.
    /// </summary>
    private static (SettingPopup Settings, SoundManager Sound) BuildSettings(Transform layer)
    {
        var root = Ui.Stretched(layer, "Settings");
        var obj = root.SceneObject;
        var settings = obj.AddComponent<SettingPopup>();

        var (popup, card, _, close) = PopupFrame.Build(root, "Popup", "Settings", 860, 1400, -10, FrameStyle.Dialog);
        close.OnClick.AddListener(() => settings.Show(false));

        // Rows are 150 high and placed 160 apart (520, 360, 200, 40), which leaves a gap of 10.
        // The name doubles as the object's name and the start of the status text.
        var music = SwitchRow(card, "Music", PopupSprites.MusicOn, 520);
        var sound = SwitchRow(card, "Sound", PopupSprites.SoundOn, 360);
        var notation = SwitchRow(card, "Numbers", Sprites.Coin, 200);
        var notationSample = Ui.TextChild(notation.Toggle.Transform, "Sample", "123T", 38, Color.White, bold: true, outline: OutlineOn);
        // Notation is a choice that steps onward instead of an on/off switch, so its face has no
        // knob and carries a sample number. The status text below replaces the "Numbers: On" that
        // SwitchRow wrote.
        notation.Toggle.SetSprite(PopupSprites.ToggleWide);
        notation.Status.Text = "Numbers:\nLetters";
        notation.Status.FontSize = 44;
        notation.Icon.Transform.SizeDelta = new Vector2(84, 84);
        // PlayerSettings is looked up when the button is tapped, not while the scene is being
        // built.
        notation.Button.OnClick.AddListener(() => PlayerSettings.Instance.NextNotation());
        var advisor = SwitchRow(card, "Advisor", Sprites.Star, 40);
        advisor.Status.Text = "Advisor: On";
        advisor.Icon.Transform.SizeDelta = new Vector2(84, 84);
        advisor.Button.OnClick.AddListener(() => PlayerSettings.Instance.AdvisorEnabled = !PlayerSettings.Instance.AdvisorEnabled);

        var statisticsT = Ui.Node(card, "Statistics", 360, 110, -190, -100);
        var statistics = PopupFrame.RaisedButton(statisticsT, "Statistics", Theme.Blue, Color.Hex("#7FB0F0"), 44);
        // Statistics, Saves and Accessibility get no listener here; the buttons are passed to
        // SettingPopup through its fields.
        settings.statisticsButton = statistics.Button;
        var savesT = Ui.Node(card, "Saves", 360, 110, 190, -100);
        var saves = PopupFrame.RaisedButton(savesT, "Saves", Theme.Blue, Color.Hex("#7FB0F0"), 44);

        var keys = Ui.Node(card, "Keys", 740, 280, 0, -335);
        Ui.Panel(keys, Theme.Cream, 30, raycast: false);
        var keysTitle = Ui.Anchored(keys, "Title", new Vector2(0.5f, 1f), 700, 50, 0, -12, new Vector2(0.5f, 1f));
        Ui.Text(keysTitle, "Keyboard", 38, Theme.Ink, bold: true);
        // Measured down from the panel's top: the title takes 12 to 62, the list starts at 64 and
        // ends at 270, inside the panel's 280.
        var keysText = Ui.Anchored(keys, "List", new Vector2(0.5f, 1f), 700, 206, 0, -64, new Vector2(0.5f, 1f));
        var shortcuts = Ui.Text(keysText, string.Empty, 30, Theme.InkSoft, TextAlignment.UpperCenter);
        shortcuts.LineSpacing = 1.2f;

        var accessibilityT = Ui.Node(card, "Accessibility", 420, 100, 0, -550);
        var accessibility = PopupFrame.RaisedButton(accessibilityT, "Accessibility", Theme.Blue, Color.Hex("#7FB0F0"), 42);
        settings.accessibilityButton = accessibility.Button;

        var version = Ui.Anchored(card, "Version", new Vector2(0.5f, 0f), 700, 60, 0, 20, new Vector2(0.5f, 0f));
        Ui.Text(version, string.Concat("Copperpan Restaurant  v", Application.Version), Theme.SmallSize, Theme.InkSoft);

        settings.popup = popup;
        settings.musicStatusLabel = music.Status;
        settings.soundStatusLabel = sound.Status;
        settings.musicIconImage = music.Icon;
        settings.soundIconImage = sound.Icon;
        settings.musicButtonImage = music.Toggle;
        settings.soundButtonImage = sound.Toggle;
        settings.musicEnableSprite = SpriteLibrary.Get(PopupSprites.MusicOn);
        settings.musicDisableSprite = SpriteLibrary.Get(PopupSprites.MusicOff);
        settings.soundEnableSprite = SpriteLibrary.Get(PopupSprites.SoundOn);
        settings.soundDisableSprite = SpriteLibrary.Get(PopupSprites.SoundOff);
        settings.buttonEnableSprite = SpriteLibrary.Get(PopupSprites.ToggleOn);
        settings.buttonDisableSprite = SpriteLibrary.Get(PopupSprites.ToggleOff);
        settings.notationStatusLabel = notation.Status;
        settings.notationSampleLabel = notationSample;
        settings.advisorStatusLabel = advisor.Status;
        settings.advisorButtonImage = advisor.Toggle;
        settings.shortcutsLabel = shortcuts;
        settings.savesButton = saves.Button;
        settings.enableOutlineColor = OutlineOn;
        settings.disableOutlinecolor = OutlineOff;

        // The sound manager requires the settings dialog on its own object.
        var manager = obj.AddComponent<SoundManager>();
        // Music and effects have separate sources, so the looping clip and its volume are
        // independent of the effects. The effects source gets no clip here.
        var musicSource = new SceneObject("Music", root).AddComponent<AudioSource>();
        musicSource.Clip = ClipSynth.Get(ClipSynth.MusicName);
        musicSource.Loop = true;
        musicSource.Volume = 0.45f;
        musicSource.PlayOnAwake = true;
        var soundSource = new SceneObject("Effects", root).AddComponent<AudioSource>();
        manager.musicSource = musicSource;
        manager.soundSource = soundSource;
        // Names for which ClipSynth has no clip are left out, so this array can be shorter than
        // EffectNames; do not match the two by index.
        manager.soundtrack =
        [
            .. SoundManager.EffectNames
                .Select(name => (Name: name, Clip: ClipSynth.Get(name)))
                .Where(e => e.Clip is not null)
                .Select(e => new SoundManager.Audio(e.Clip!, Volume(e.Name))),
        ];
        // Bound this late because the manager did not exist when the rows were made.
        music.Button.OnClick.AddListener(manager.MusicChange);
        sound.Button.OnClick.AddListener(manager.SoundChange);

        popup.SetActive(false);
        return (settings, manager);
    }

    private static Rating BuildRating(Transform layer)
    {
        var root = Ui.Stretched(layer, "Rating");
        var rating = root.SceneObject.AddComponent<Rating>();
        var (popup, card, _, close) = PopupFrame.Build(root, "Popup", "Enjoying the game?", 860, 760, 40, FrameStyle.Dialog);
        close.OnClick.AddListener(rating.Close);

        var stars = Ui.Anchored(card, "Stars", new Vector2(0.5f, 1f), 640, 120, 0, -200, new Vector2(0.5f, 0.5f));
        for (var i = 0; i < 5; i++)
        {
            // The five stars form an arch, largest in the middle: sizes 90, 104, 120, 104, 90,
            // raised by 0, 4, 12, 4, 0, at x from -244 to 244. The tilt below runs 12, 6, 0, -6,
            // -12 degrees, so they fan outward.
            var size = i == 2 ? 120f : i is 1 or 3 ? 104f : 90f;
            var star = Ui.Icon(stars, $"Star{i + 1}", Sprites.Star, size, size, (i - 2) * 122f, i == 2 ? 12f : i is 1 or 3 ? 4f : 0f);
            star.Transform.LocalEulerAngles = new Vector3(0, 0, (2 - i) * 6f);
        }

        var text = Ui.Anchored(card, "Text", new Vector2(0.5f, 0.5f), 720, 200, 0, -40);
        var label = Ui.Text(text, "Your kitchens are buzzing!\nA quick rating helps the restaurant grow.", 42, Theme.Ink);
        label.LineSpacing = 1.15f;
        var rate = ActionButton(card, "Rate", "Rate", Theme.Green, Theme.GreenTop, 170);
        rate.Button.OnClick.AddListener(rating.Rate);
        var later = ActionButton(card, "Later", "Later", Theme.Grey, Theme.GreyTop, -170);
        // Later and the frame's close button share one handler, so the two ways of declining
        // behave alike.
        later.Button.OnClick.AddListener(rating.Close);

        rating.popup = popup;
        popup.SetActive(false);
        return rating;
    }

    private static CoinItemPool BuildCoinEffect(int sortingOrder)
    {
        var canvas = Canvas.Create("EffectsCanvas", sortingOrder);
        var poolT = Ui.Node(canvas.Transform, "CoinPool", 10, 10, 0, 0);
        var pool = poolT.SceneObject.AddComponent<CoinItemPool>();
        // Stretched over the whole canvas, unlike the 10 by 10 pool node, and used both as the
        // pool's coin parent and for the prespawned coins.
        var coins = Ui.Stretched(canvas.Transform, "Coins");
        pool.coinParent = coins;
        pool.coinTemplate = EffectTemplates.Coin;
        pool.itemCount = 10;
        pool.randomRadius = 1.6f;
        pool.spawnDeltaTime = 0.04f;
        // Makes coins ahead of the first flight, two more than itemCount; keep this at or above
        // itemCount when changing either.
        ObjectPool.Prespawn(EffectTemplates.Coin, 12, coins);
        return pool;
    }

    /// <summary>
    /// Names are matched exactly, and anything not listed, such as "Popup", gets 0.9. A misspelt
    /// name falls through to that value without an error.
    /// </summary>
    private static float Volume(string effect) => effect switch
    {
        "Cash" => 0.35f,
        "Collect" => 0.7f,
        "Notification" => 0.8f,
        _ => 0.9f,
    };

    /// <summary>A round badge with a sign, under the card's title.</summary>
    private static void Badge(Transform card, string sign, Color color, Color dark)
    {
        // The radius is half the side, which makes a circle: 62 for 124, and 57 for the face,
        // which the insets reduce to 114. The uneven 3 and 7 leave the dark rim thicker on one
        // side.
        var badge = Ui.Anchored(card, "Icon", new Vector2(0.5f, 1f), 124, 124, 0, -150, new Vector2(0.5f, 0.5f));
        Ui.Panel(badge, dark, 62, raycast: false);
        var face = Ui.Stretched(badge, "Face", 5, 5, 3, 7);
        Ui.Panel(face, color, 57, Color.Lerp(color, Color.White, 0.25f), raycast: false);
        Ui.TextChild(face, "Sign", sign, 88, Color.White, bold: true, outline: dark);
    }

    /// <summary>A wide button at the bottom of a card, <paramref name="x"/> from its centre.</summary>
    private static LabeledButton ActionButton(Transform card, string name, string caption, Color color, Color top, float x)
    {
        // Anchored and pivoted at the card's bottom centre, 60 above the edge. At 300 wide, a pair
        // at 180 and -180 leaves a gap of 60; offsets below 150 would overlap.
        var t = Ui.Anchored(card, name, new Vector2(0.5f, 0f), 300, 116, x, 60, new Vector2(0.5f, 0f));
        return PopupFrame.RaisedButton(t, caption, color, top);
    }

    /// <summary>
    /// The pieces of a row that callers go on to change, bind or hand to a dialog.
    /// </summary>
    internal readonly record struct SwitchRowParts(Image Icon, Label Status, Image Toggle, Button Button);

    /// <summary>An icon, a status label ("Music: On") and a switch.</summary>
    internal static SwitchRowParts SwitchRow(Transform card, string name, string icon, float y)
    {
        var row = Ui.Node(card, name, 740, 150, 0, y);
        // The row's panel and icon ignore pointer hits, so the switch image at the right is what
        // takes the tap.
        Ui.Panel(row, Theme.Wall, 30, raycast: false);
        var iconT = Ui.Anchored(row, "Icon", new Vector2(0f, 0.5f), 110, 110, 80, 0, new Vector2(0.5f, 0.5f));
        var iconImage = iconT.SceneObject.AddComponent<Image>();
        iconImage.SetSprite(icon);
        iconImage.RaycastTarget = false;
        var statusT = Ui.Anchored(row, "Status", new Vector2(0f, 0.5f), 360, 100, 160, 0, new Vector2(0f, 0.5f));
        // "On" is just the starting text; the label is returned so its owner can rewrite it.
        var status = Ui.Text(statusT, string.Concat(name, ": On"), 50, Color.White, TextAlignment.MiddleLeft, bold: true, outline: OutlineOn);
        // Relies on Ui.Text adding an Outline when given an outline colour. Without that argument
        // above, the lookup would find none and this line would throw.
        status.SceneObject.GetComponent<Outline>()!.EffectDistance = 4;
        var toggleT = Ui.Anchored(row, "Switch", new Vector2(1f, 0.5f), 200, 96, -40, 0, new Vector2(1f, 0.5f));
        var toggle = toggleT.SceneObject.AddComponent<Image>();
        toggle.SetSprite(PopupSprites.ToggleOn);
        var button = toggleT.SceneObject.AddComponent<Button>();
        button.TargetGraphic = toggle;
        return new SwitchRowParts(iconImage, status, toggle, button);
    }
}
