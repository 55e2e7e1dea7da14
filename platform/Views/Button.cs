namespace net.Tallowfen.Platform.Views;

/// <summary>A list of click listeners, called in the order they were added.</summary>
public sealed class ClickEvent
{
    private Action[] listeners = [];

    public void AddListener(Action listener) => listeners = [.. listeners, listener];

    public void RemoveListener(Action listener) => listeners = listeners.Where(l => l != listener).ToArray();

    public void RemoveAllListeners() => listeners = [];

    public int ListenerCount => listeners.Length;

    public void Invoke()
    {
        foreach (var l in listeners)
        {
            l();
        }
    }
}

/// <summary>
/// A clickable area: the topmost graphic under the pointer decides which button hears the click.
/// A button that is not interactable swallows the click and is drawn with the disabled tint.
/// </summary>
public sealed class Button : Behaviour
{
    public ClickEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the button's state (usually the image on the same object).</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;

    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);

    /// <summary>
    /// How much the button sinks while held (its scale times this); 1 for the large tap areas,
    /// whose look of being pressed is their tint alone.
    /// </summary>
    public float PressedScale { get; set; } = 0.94f;

    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.75f);

    /// <summary>True while the pointer is held down on this button; the button sinks by <see cref="PressedScale"/> meanwhile.</summary>
    public bool IsPressed
    {
        get => pressed;
        internal set
        {
            if (pressed == value)
            {
                return;
            }

            pressed = value;
            if (PressedScale == 1f || IsDestroyed)
            {
                return;
            }

            if (value)
            {
                restScale = Transform.LocalScale;
                Transform.LocalScale = new System.Numerics.Vector3(restScale.X * PressedScale, restScale.Y * PressedScale, restScale.Z);
            }
            else
            {
                Transform.LocalScale = restScale;
            }
        }
    }

    private bool pressed;
    private System.Numerics.Vector3 restScale = System.Numerics.Vector3.One;

    /// <summary>The tint the renderer multiplies into the target graphic.</summary>
    public Color CurrentTint => TintWhere(GroupsAllowInput());

    /// <summary>The tint when the canvas groups on this object and above it let input through (<paramref name="groupsAllowInput"/>) or not: a renderer walking down the views knows already.</summary>
    internal Color TintWhere(bool groupsAllowInput) => !(Interactable && groupsAllowInput) ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    /// <summary>Whether the canvas group of an object (its first one) leaves input on for what lies under it.</summary>
    internal static bool LetsInputThrough(SceneObject o) => o.GetComponent<CanvasGroup>() is not { Interactable: false };

    private bool GroupsAllowInput()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!LetsInputThrough(t.SceneObject))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Interactable, and no canvas group above it switches input off.</summary>
    public bool IsInteractableInHierarchy
    {
        get
        {
            return Interactable && GroupsAllowInput();
        }
    }

    /// <summary>Runs the click listeners as a pointer click would.</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && IsInteractableInHierarchy)
        {
            OnClick.Invoke();
        }
    }
}
