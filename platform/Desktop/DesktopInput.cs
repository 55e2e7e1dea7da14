using System.Numerics;
using Raylib_cs;

namespace net.Tallowfen.Platform.Desktop;

/// <summary>
/// Reads the mouse and the keyboard once per frame and queues the engine's input events in
/// canvas units, through the letterbox. A press on a bar is ignored; a drag that started on the
/// canvas is followed wherever the pointer goes.
/// </summary>
internal sealed class DesktopInput
{
    private static readonly Key[] TypedKeys = AllKeysBut(Key.Escape);

    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private bool held;

    public void Pump(Letterbox box)
    {
        var mouse = Raylib.GetMousePosition();
        var canvas = box.ScreenToCanvas(mouse);
        if (mouse != lastMouse)
        {
            lastMouse = mouse;
            Input.PointerMove(canvas);
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && box.Contains(mouse))
        {
            held = true;
            Input.PointerDown(canvas);
        }

        if (held && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            held = false;
            Input.PointerUp(canvas);
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f && box.Contains(mouse))
        {
            Input.Wheel(canvas, wheel);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            Input.KeyDown(Key.Escape);
        }

        // The letters and digits carry the same codes in raylib as in our key set: their characters.
        foreach (var key in TypedKeys)
        {
            if (Raylib.IsKeyPressed((KeyboardKey)(int)key))
            {
                Input.KeyDown(key);
            }
        }
    }

    /// <summary>Ends a press when the app leaves, so no click fires from a press made before.</summary>
    public void Release()
    {
        if (held)
        {
            // Released far off the canvas: the pressed button hears no click.
            held = false;
            Input.PointerUp(new Vector2(-100000, -100000));
        }
    }

    /// <summary>
    /// Every key but one, from the enum's untyped list: the generic one would make a first start
    /// compile a dozen helpers over the key type on the main thread.
    /// </summary>
    private static Key[] AllKeysBut(Key left)
    {
        var all = (Key[])Enum.GetValues(typeof(Key));
        var n = 0;
        foreach (var key in all)
        {
            n += key != left ? 1 : 0;
        }

        var keys = new Key[n];
        n = 0;
        foreach (var key in all)
        {
            if (key != left)
            {
                keys[n++] = key;
            }
        }

        return keys;
    }
}
