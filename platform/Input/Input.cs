using System.Numerics;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Platform;

/// <summary>Keys the game reacts to: Esc, the letters and the digits of the main block (valued as their characters).</summary>
public enum Key
{
    Escape = 0,
    Digit0 = '0',
    Digit1 = '1',
    Digit2 = '2',
    Digit3 = '3',
    Digit4 = '4',
    Digit5 = '5',
    Digit6 = '6',
    Digit7 = '7',
    Digit8 = '8',
    Digit9 = '9',
    A = 'A',
    B = 'B',
    C = 'C',
    D = 'D',
    E = 'E',
    F = 'F',
    G = 'G',
    H = 'H',
    I = 'I',
    J = 'J',
    K = 'K',
    L = 'L',
    M = 'M',
    N = 'N',
    O = 'O',
    P = 'P',
    Q = 'Q',
    R = 'R',
    S = 'S',
    T = 'T',
    U = 'U',
    V = 'V',
    W = 'W',
    X = 'X',
    Y = 'Y',
    Z = 'Z',
}

/// <summary>
/// Pointer and key input. Hosts queue events in canvas coordinates (0..1080 from the left,
/// 0..1920 from the bottom); the engine routes them at the start of the next frame to the topmost
/// graphic under the pointer: a click reaches the first button at or above it, a drag or the wheel
/// the first scroll view.
/// </summary>
public static class Input
{
    /// <summary>Canvas units the pointer may move before a press becomes a drag.</summary>
    public const float DragThreshold = 24f;

    private enum Kind
    {
        Down,
        Move,
        Up,
        Wheel,
        Key,
    }

    private readonly record struct Event(Kind Kind, Vector2 Position, float Amount, Key Key);

    private static readonly object gate = new();
    private static readonly List<Event> queued = [];
    private static readonly List<Event> processing = [];
    private static readonly HashSet<Key> downThisFrame = [];
    private static Button? pressed;
    private static ScrollView? dragTarget;
    private static Vector2 pressPosition;
    private static Vector2 lastPosition;
    private static bool dragging;
    private static bool pointerDown;

    public static Vector2 PointerPosition { get; private set; }

    public static void PointerDown(Vector2 canvas) => Queue(new Event(Kind.Down, canvas, 0, default));

    public static void PointerMove(Vector2 canvas) => Queue(new Event(Kind.Move, canvas, 0, default));

    public static void PointerUp(Vector2 canvas) => Queue(new Event(Kind.Up, canvas, 0, default));

    /// <summary>Wheel notches: positive scrolls up (shows content above).</summary>
    public static void Wheel(Vector2 canvas, float notches) => Queue(new Event(Kind.Wheel, canvas, notches, default));

    public static void KeyDown(Key key) => Queue(new Event(Kind.Key, default, 0, key));

    /// <summary>A press and release at one point.</summary>
    public static void Click(Vector2 canvas)
    {
        PointerDown(canvas);
        PointerUp(canvas);
    }

    /// <summary>True during the frame in which the key went down.</summary>
    public static bool GetKeyDown(Key key) => downThisFrame.Contains(key);

    private static void Queue(Event e)
    {
        lock (gate)
        {
            queued.Add(e);
        }
    }

    internal static void ProcessQueued()
    {
        lock (gate)
        {
            if (queued.Count == 0)
            {
                return;
            }

            processing.AddRange(queued);
            queued.Clear();
        }

        foreach (var e in processing)
        {
            Handle(e);
        }

        processing.Clear();
    }

    private static void Handle(Event e)
    {
        switch (e.Kind)
        {
            case Kind.Down:
                PointerPosition = e.Position;
                pointerDown = true;
                dragging = false;
                pressPosition = lastPosition = e.Position;
                var hit = HitTest(e.Position);
                pressed = hit?.GetComponentInParent<Button>();
                if (pressed is not null)
                {
                    pressed.IsPressed = true;
                }

                dragTarget = hit?.GetComponentInParent<ScrollView>();
                break;
            case Kind.Move:
                PointerPosition = e.Position;
                if (!pointerDown)
                {
                    break;
                }

                if (!dragging && Vector2.Distance(e.Position, pressPosition) > DragThreshold && dragTarget is not null)
                {
                    dragging = true;
                    if (pressed is not null)
                    {
                        pressed.IsPressed = false;
                    }

                    pressed = null;
                    dragTarget.BeginDrag();
                    dragTarget.Drag(e.Position - pressPosition);
                }
                else if (dragging && dragTarget is not null && dragTarget.IsActiveAndEnabled)
                {
                    dragTarget.Drag(e.Position - lastPosition);
                }

                lastPosition = e.Position;
                break;
            case Kind.Up:
                PointerPosition = e.Position;
                pointerDown = false;
                if (dragging)
                {
                    dragTarget?.EndDrag();
                }
                else if (pressed is not null)
                {
                    var target = pressed;
                    target.IsPressed = false;
                    var under = HitTest(e.Position)?.GetComponentInParent<Button>();
                    if (ReferenceEquals(under, target))
                    {
                        try
                        {
                            target.Click();
                        }
                        catch (Exception ex)
                        {
                            Log.Exception(ex, target);
                        }
                    }
                }

                pressed = null;
                dragTarget = null;
                dragging = false;
                break;
            case Kind.Wheel:
                var scroll = HitTest(e.Position)?.GetComponentInParent<ScrollView>();
                scroll?.Wheel(e.Amount);
                break;
            case Kind.Key:
                downThisFrame.Add(e.Key);
                break;
        }
    }

    internal static void EndFrame() => downThisFrame.Clear();

    internal static void Reset()
    {
        lock (gate)
        {
            queued.Clear();
        }

        downThisFrame.Clear();
        pressed = null;
        dragTarget = null;
        dragging = false;
        pointerDown = false;
    }

    /// <summary>The topmost raycast-target graphic at a canvas point, or null.</summary>
    public static SceneObject? HitTest(Vector2 canvas)
    {
        var world = Canvas.CanvasToWorld(canvas);
        // Canvases draw in rising sorting order, ties in scene order; the pointer meets them the other way round.
        var canvases = Engine.FindAll<Canvas>();
        canvases.Reverse();
        foreach (var c in canvases.OrderByDescending(c => c.SortingOrder))
        {
            if (!c.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var hit = HitTestTree(c.SceneObject, world);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    private static SceneObject? HitTestTree(SceneObject o, Vector2 world)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return null;
        }

        var group = o.GetComponent<CanvasGroup>();
        if (group is { BlocksRaycasts: false })
        {
            return null;
        }

        if (o.GetComponent<Mask>() is not null && !o.Transform.WorldRect.Contains(world))
        {
            return null;
        }

        var children = o.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTestTree(children[i].SceneObject, world);
            if (hit is not null)
            {
                return hit;
            }
        }

        foreach (var comp in o.Components)
        {
            if (comp is Graphic { RaycastTarget: true } g && g.Enabled && !g.IsDestroyed && o.Transform.WorldRect.Contains(world))
            {
                return o;
            }
        }

        return null;
    }
}
