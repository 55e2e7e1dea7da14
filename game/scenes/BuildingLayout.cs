using System.Numerics;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// The building's measures in canvas units. The shaft is a column at the left of every floor and
/// of the hall; the rooms fill the rest. A floor's pivot is its top edge, and so is the cabin's:
/// the cabin stops where its top meets the floor's top.
/// </summary>
public static class BuildingLayout
{
    public const float TopBarHeight = 150f;

    /// <summary>The menu bar's height in menu layout units when there is no banner.</summary>
    public const float MenuBarHeight = 125f;

    /// <summary>The menu's height on the canvas when there is no banner.</summary>
    public const float MenuHeight = MenuBarHeight * UI.Elements.MenuLayout.LayoutScale;

    /// <summary>The building with its brick walls; the floors and the hall inside are <see cref="Width"/> wide.</summary>
    public const float OuterWidth = 1080f;
    public const float Width = 1040f;
    public const float ShaftWidth = 180f;
    public const float RoomWidth = Width - ShaftWidth;
    public const float FloorHeight = 330f;
    public const float HallHeight = 560f;

    /// <summary>Height of a room's floorboards: the workers walk on their top.</summary>
    public const float FloorBoards = 44f;
    public const float HallFloor = 90f;
    public const float WorkerHeight = 140f;

    /// <summary>A rectangle placed by its top-left corner, <paramref name="top"/> units below the parent's top edge.</summary>
    public static Transform Box(Transform parent, string name, float left, float top, float width, float height)
    {
        var t = new SceneObject(name, parent).Transform;
        t.Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f));
        t.SizeDelta = new Vector2(width, height);
        t.AnchoredPosition = new Vector2(left, -top);
        return t;
    }

    /// <summary>An image filling a box.</summary>
    public static Image Fill(Transform parent, string name, float left, float top, float width, float height, Color color, float corner = 0, Color? gradientTop = null) =>
        Ui.Panel(Box(parent, name, left, top, width, height), color, corner, gradientTop, raycast: false);

    /// <summary>A sprite in a box.</summary>
    public static Image Picture(Transform parent, string name, string sprite, float left, float top, float width, float height)
    {
        var image = Box(parent, name, left, top, width, height).SceneObject.AddComponent<Image>();
        image.SetSprite(sprite);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The two rails and a cross beam of one storey of the shaft.</summary>
    public static void Shaft(Transform parent, float height)
    {
        var shaft = Box(parent, "Shaft", 0, 0, ShaftWidth, height);
        Ui.Panel(shaft, Theme.SteelDark, 0, Theme.Shaft, raycast: false);
        Fill(shaft, "Back", 30, 0, ShaftWidth - 60, height, Color.Hex("#363944"));
        Fill(shaft, "RailLeft", 22, 0, 12, height, Color.Hex("#7A7F8C"));
        Fill(shaft, "RailRight", ShaftWidth - 34, 0, 12, height, Color.Hex("#7A7F8C"));
        Fill(shaft, "Beam", 0, height - 12, ShaftWidth, 12, Color.Hex("#2C2F36"));
    }

    /// <summary>Three green arrows in a row, shown one by one as more levels become affordable.</summary>
    public static SceneObject[] LevelUpArrows(Transform parent, float left, float top, float size)
    {
        var arrows = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            var arrow = Picture(parent, $"LevelUp{i + 1}", Sprites.ArrowUp, left + (i * (size * 0.9f)), top, size, size * 1.16f);
            arrow.SceneObject.SetActive(false);
            arrows[i] = arrow.SceneObject;
        }

        return arrows;
    }
}
