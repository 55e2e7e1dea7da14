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
    private static State S => EngineInstance.Current.Local<State>();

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

    public static Vector2 PointerPosition
    {
        get => S.PointerPosition;
        private set => S.PointerPosition = value;
    }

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
    public static bool GetKeyDown(Key key) => S.downThisFrame.Contains(key);

    /// <summary>True in the frame any key went down.</summary>
    public static bool AnyKeyDown => S.downThisFrame.Count > 0;

    private static void Queue(Event e)
    {
        lock (S.gate)
        {
            S.queued.Add(e);
        }
    }

    internal static void ProcessQueued()
    {
        lock (S.gate)
        {
            if (S.queued.Count == 0)
            {
                return;
            }

            S.processing.AddRange(S.queued);
            S.queued.Clear();
        }

        foreach (var e in S.processing)
        {
            Handle(e);
        }

        S.processing.Clear();
    }

    private static void Handle(Event e)
    {
        switch (e.Kind)
        {
            case Kind.Down:
                PointerPosition = e.Position;
                S.pointerDown = true;
                S.dragging = false;
                S.pressPosition = S.lastPosition = e.Position;
                var hit = HitTest(e.Position);
                S.pressed = hit?.GetComponentInParent<Button>();
                if (S.pressed is not null)
                {
                    S.pressed.IsPressed = true;
                }

                S.dragTarget = hit?.GetComponentInParent<ScrollView>();
                break;
            case Kind.Move:
                PointerPosition = e.Position;
                if (!S.pointerDown)
                {
                    break;
                }

                if (!S.dragging && Vector2.Distance(e.Position, S.pressPosition) > DragThreshold && S.dragTarget is not null)
                {
                    S.dragging = true;
                    if (S.pressed is not null)
                    {
                        S.pressed.IsPressed = false;
                    }

                    S.pressed = null;
                    S.dragTarget.BeginDrag();
                    S.dragTarget.Drag(e.Position - S.pressPosition);
                }
                else if (S.dragging && S.dragTarget is not null && S.dragTarget.IsActiveAndEnabled)
                {
                    S.dragTarget.Drag(e.Position - S.lastPosition);
                }

                S.lastPosition = e.Position;
                break;
            case Kind.Up:
                PointerPosition = e.Position;
                S.pointerDown = false;
                if (S.dragging)
                {
                    S.dragTarget?.EndDrag();
                }
                else if (S.pressed is not null)
                {
                    var target = S.pressed;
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

                S.pressed = null;
                S.dragTarget = null;
                S.dragging = false;
                break;
            case Kind.Wheel:
                var scroll = HitTest(e.Position)?.GetComponentInParent<ScrollView>();
                scroll?.Wheel(e.Amount);
                break;
            case Kind.Key:
                S.downThisFrame.Add(e.Key);
                break;
        }
    }

    internal static void EndFrame() => S.downThisFrame.Clear();

    internal static void Reset()
    {
        lock (S.gate)
        {
            S.queued.Clear();
        }

        S.downThisFrame.Clear();
        S.pressed = null;
        S.dragTarget = null;
        S.dragging = false;
        S.pointerDown = false;
    }

    /// <summary>The topmost raycast-target graphic at a canvas point, or null.</summary>
    public static SceneObject? HitTest(Vector2 canvas)
    {
        var world = Canvas.CanvasToWorld(canvas);

        // Canvases draw in rising sorting order, ties in scene order; the pointer meets them the
        // other way round. Gathered into a list the engine keeps and sorted in place (stable, and
        // nearly always in order already), so a wheel turn or a press makes nothing.
        var canvases = S.hitCanvases;
        canvases.Clear();
        EngineInstance.Current.FindAll(canvases);
        for (var i = 1; i < canvases.Count; i++)
        {
            var next = canvases[i];
            var j = i - 1;
            for (; j >= 0 && canvases[j].SortingOrder > next.SortingOrder; j--)
            {
                canvases[j + 1] = canvases[j];
            }

            canvases[j + 1] = next;
        }

        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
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

        // By index, as the children: a foreach over the read-only list would box its enumerator at every object met.
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { RaycastTarget: true } g && g.Enabled && !g.IsDestroyed && o.Transform.WorldRect.Contains(world))
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>This engine's own state.</summary>
    private sealed class State
    {
        public readonly object gate = new();

        public readonly List<Event> queued = [];

        public readonly List<Event> processing = [];

        public readonly HashSet<Key> downThisFrame = [];

        public readonly List<Canvas> hitCanvases = [];

        public Button? pressed;

        public ScrollView? dragTarget;

        public Vector2 pressPosition;

        public Vector2 lastPosition;

        public bool dragging;

        public bool pointerDown;

        public Vector2 PointerPosition;
    }
}
