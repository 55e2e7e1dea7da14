using System.Numerics;

namespace net.Tallowfen.Platform.Views;

/// <summary>
/// The root of a view tree: a 1080 × 1920 rectangle (portrait) scaled by 0.01, so one scene unit
/// is 100 canvas units. Canvases with a higher <see cref="SortingOrder"/> draw on top and take input first.
/// </summary>
public sealed class Canvas : Component
{
    public const float Width = 1080f;
    public const float Height = 1920f;
    public const float UnitsPerSceneUnit = 100f;

    public int SortingOrder { get; set; }

    /// <summary>
    /// The player's text size for every label below, as a factor of each label's font size (1:
    /// as designed). A label's text grows only as far as it still fits its box.
    /// </summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>Turns a root object into a canvas: full reference size, centred, scale 0.01.</summary>
    public static Canvas Create(string name, int sortingOrder = 0)
    {
        var obj = new SceneObject(name);
        Setup(obj, sortingOrder);
        return obj.GetComponent<Canvas>()!;
    }

    public static void Setup(SceneObject obj, int sortingOrder = 0)
    {
        var t = obj.Transform;
        t.SizeDelta = new Vector2(Width, Height);
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = new Vector3(1f / UnitsPerSceneUnit, 1f / UnitsPerSceneUnit, 1f / UnitsPerSceneUnit);
        var canvas = obj.GetComponent<Canvas>() ?? obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
    }

    /// <summary>Canvas coordinates (0..1080 from the left, 0..1920 from the bottom) to world units.</summary>
    public static Vector2 CanvasToWorld(Vector2 canvas) => (canvas - new Vector2(Width / 2f, Height / 2f)) / UnitsPerSceneUnit;

    public static Vector2 WorldToCanvas(Vector2 world) => (world * UnitsPerSceneUnit) + new Vector2(Width / 2f, Height / 2f);
}

/// <summary>Fades and blocks a whole subtree: alpha multiplies every graphic below; input can be switched off.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips the drawing and the input of its descendants to its own rectangle.</summary>
public sealed class Mask : Component
{
}
