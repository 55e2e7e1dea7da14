namespace net.Tallowfen.Platform.Views;

/// <summary>
/// The components of one object that drawing it reads: its graphic, the mask and outline that
/// apply to it, its canvas group and its button. Sorted out of the component list once per change
/// of that list and kept on the object, so that a renderer walking the views each frame reads one
/// object instead of the list and every component on it. An object with more than one graphic,
/// canvas group or button is <see cref="Several"/>: a renderer walks its component list.
/// </summary>
internal struct ViewParts
{
    /// <summary>One more than the <see cref="SceneObject.ComponentsVersion"/> these were sorted out at (0 before the first time).</summary>
    public int Version;

    /// <summary>Its graphic, if it has one.</summary>
    public Graphic? Graphic;

    /// <summary>Its mask: the last one on the object when there are several.</summary>
    public Mask? Mask;

    /// <summary>Its outline: the last one on the object when there are several.</summary>
    public Outline? Outline;

    public CanvasGroup? Group;

    public Button? Button;

    /// <summary>More than one graphic, canvas group or button: read the component list.</summary>
    public bool Several;

    public static ViewParts Of(IReadOnlyList<Component> components, int version)
    {
        var parts = new ViewParts { Version = version };
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic g:
                    parts.Several |= parts.Graphic is not null;
                    parts.Graphic = g;
                    break;
                case Mask m:
                    parts.Mask = m;
                    break;
                case Outline o:
                    parts.Outline = o;
                    break;
                case CanvasGroup c:
                    parts.Several |= parts.Group is not null;
                    parts.Group = c;
                    break;
                case Button b:
                    parts.Several |= parts.Button is not null;
                    parts.Button = b;
                    break;
            }
        }

        return parts;
    }
}
