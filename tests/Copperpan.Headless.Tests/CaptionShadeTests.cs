/*
 * Compares the outline of button captions with the colour the theme works out from the caption's
 * own colour and its button's face. The scene runs two frames first so the outlines are set, then
 * up to six enabled captions are changed, with a frame after each change for the outline to
 * follow.
 */
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace Copperpan.Headless.Tests;

/// <summary>A caption on a button keeps the outline its face asks for while the face and the caption change their look.</summary>
public sealed class CaptionShadeTests
{
    [Fact]
    public void A_captions_outline_follows_its_buttons_face_and_its_own_colour_as_they_change()
    {
        using var game = GameHost.Start();
        game.Host.Step(2);
        var captions = Engine.FindAll<CaptionShade>().Where(c => c.Enabled).ToList();
        Assert.NotEmpty(captions);

        foreach (var caption in captions.Take(6))
        {
            var label = caption.SceneObject.GetComponent<Label>()!;
            var outline = caption.SceneObject.GetComponent<Outline>()!;
            var face = CaptionShade.FaceOf(caption.Transform.Parent)!;
            // A local function, not a stored colour, so each check reads the label and the face as
            // they are at that moment.
            Color Expected() => Theme.ReadableOutline(label.Color, Theme.Deep(CaptionShade.FaceColour(face)));
            Assert.Equal(Expected(), outline.EffectColor);

            var sprite = face.Sprite;
            face.Color = new Color(0.2f, 0.3f, 0.9f);
            game.Host.Step();
            Assert.Equal(Expected(), outline.EffectColor);

            // Without a sprite the face's colour has to come from its tint alone.
            face.Sprite = null;
            label.Color = new Color(0.95f, 0.9f, 0.2f);
            game.Host.Step();
            Assert.Equal(Expected(), outline.EffectColor);
            face.Sprite = sprite;
        }
    }
}
