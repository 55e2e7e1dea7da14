/*
 * Drives one small tree through named changes and compares it with a fresh copy. Each case builds
 * the tree, reads all its values so that they are kept, applies the change its name selects, and
 * then has Copy rebuild the tree from its layout settings alone. AssertSame walks both trees
 * together, and whatever was kept too long shows up as a difference. The order matters: without
 * the first read there would be nothing stale to find.
 */
using System.Numerics;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;

namespace Tallowfen.Platform.Tests;

/// <summary>
/// Transforms keep their size, matrices and subtree bounds until something changes them. After
/// every kind of change, a tree whose values were all read before must agree with a copy of it
/// built afresh, which has nothing kept yet.
/// </summary>
public class TransformCacheTests
{
    /// <summary>
    /// Each name must match a case label in KeptValuesFollowEveryChange letter for letter; one
    /// without a case reaches the default branch and throws.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "scale the root",
        "resize the root",
        "resize the middle",
        "stretch the leaf",
        "move the leaf",
        "turn the middle",
        "mirror the leaf",
        "set the leaf's world position",
        "move the leaf under the side branch",
        "destroy the leaf",
        "pivot the leaf",
        "anchor the leaf elsewhere",
        "walk the leaf after resizing the middle",
        "resize the root twice, the leaf walking between",
        "move the middle, then resize it",
        "turn the middle, then stretch the leaf",
        "move the middle, read everything, then resize the root",
        "walk the leaf, read everything, then resize the middle",
        "walk the grandchild far out and back, reading between",
        "walk the leaf until it settles, then stretch the side branch",
        "walk the leaf, read everything, then move it under the side branch",
        "walk the leaf, read everything, then destroy it",
        "walk the middle twice, reading each time, then resize the root as it walks on",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void KeptValuesFollowEveryChange(string change)
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root").Transform;
        root.SizeDelta = new Vector2(1080, 1920);
        // The middle's anchors span the root's full width and lower half, so resizing the root
        // resizes it too. The leaf hangs from a point at the middle's top centre, the side branch
        // from the root's top right corner, and the grandchild stretches with the leaf. A change
        // high up thus reaches nodes below in different ways.
        var middle = Node("Middle", root, new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(-40, -20), new Vector2(10, 30));
        var leaf = Node("Leaf", middle, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(120, 60), new Vector2(0, 500));
        var side = Node("Side", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(200, 100), new Vector2(-100, -50));
        var grandchild = Node("Grandchild", leaf, new Vector2(0, 0), new Vector2(1, 1), new Vector2(-10, -10), Vector2.Zero);
        // Fills the kept values of every node, so that the change below has to invalidate them.
        ReadEverything(root);

        switch (change)
        {
            case "scale the root": root.LocalScale = new Vector3(0.5f, 2f, 1f); break;
            case "resize the root": root.SizeDelta = new Vector2(700, 900); break;
            case "resize the middle": middle.SizeDelta = new Vector2(60, 400); break;
            case "stretch the leaf": leaf.Stretch(5, 15, 25, 35); break;
            case "move the leaf": leaf.AnchoredPosition = new Vector2(-300, -2000); break;
            case "turn the middle": middle.LocalEulerAngles = new Vector3(0, 0, 30); break;
            // A half turn about Y flips the X axis in the flat world matrix, so the change reaches
            // the matrix's linear terms and not just its translation.
            case "mirror the leaf": leaf.LocalEulerAngles = new Vector3(0, 180, 0); break;
            case "set the leaf's world position": leaf.Position = new Vector3(900, 1700, 0); break;
            // Both branches are affected: the middle's subtree bounds lose the leaf and its
            // grandchild, and the side branch's gain them.
            case "move the leaf under the side branch": leaf.SetParent(side); break;
            // No frame is stepped before the comparison, so the leaf must be gone from the child
            // list and the bounds at once.
            case "destroy the leaf": Engine.DestroyImmediate(leaf.SceneObject); break;
            case "pivot the leaf": leaf.Pivot = new Vector2(0.2f, 0.9f); break;
            case "anchor the leaf elsewhere": leaf.AnchorMin = leaf.AnchorMax = new Vector2(1, 0); break;
            case "walk the leaf after resizing the middle":
                middle.SizeDelta = new Vector2(60, 400);
                // Adding to LocalPosition reads it before writing. The read has to give the
                // position that follows from the middle's new size, or the step would be added to
                // a stale one.
                leaf.LocalPosition += new Vector3(5, 7, 0);
                break;
            case "resize the root twice, the leaf walking between":
                root.SizeDelta = new Vector2(700, 900);
                leaf.LocalPosition += new Vector3(5, 7, 0);
                // The second resize comes with no full read in between; only the leaf's own
                // position has been read and written since the first.
                root.SizeDelta = new Vector2(1000, 1500);
                leaf.LocalPosition += new Vector3(5, 7, 0);
                break;
            case "move the middle, then resize it":
                middle.AnchoredPosition = new Vector2(40, -90);
                middle.SizeDelta = new Vector2(60, 400);
                break;
            case "turn the middle, then stretch the leaf":
                middle.LocalEulerAngles = new Vector3(0, 0, 30);
                leaf.Stretch(5, 15, 25, 35);
                break;
            case "move the middle, read everything, then resize the root":
                middle.AnchoredPosition = new Vector2(40, -90);
                // Reading here keeps values again after the move, so the resize that follows must
                // invalidate a second set and not just find the first already marked.
                ReadEverything(root);
                root.SizeDelta = new Vector2(700, 900);
                break;
            case "walk the leaf, read everything, then resize the middle":
                leaf.LocalPosition += new Vector3(5, 7, 0);
                ReadEverything(root);
                middle.SizeDelta = new Vector2(60, 400);
                break;
            case "walk the grandchild far out and back, reading between":
                grandchild.AnchoredPosition = new Vector2(5000, -3000);
                ReadEverything(root);
                // The bounds must shrink as well as grow. Out at (5000, -3000) the grandchild
                // stretches the bounds of its ancestors far past the root's 1080 by 1920; back at
                // (3, 4), bounds that had only been widened would still reach out there.
                grandchild.AnchoredPosition = new Vector2(3, 4);
                break;
            case "walk the leaf until it settles, then stretch the side branch":
                for (var i = 0; i < 3; i++)
                {
                    leaf.LocalPosition += new Vector3(5, 7, 0);
                    ReadEverything(root);
                }

                // Two reads with no change between them let the leaf come to rest after its three
                // steps. The stretch then touches only the other branch, and the root must combine
                // the new side bounds with the leaf's last position.
                ReadEverything(root);
                ReadEverything(root);
                side.Stretch(5, 15, 25, 35);
                break;
            case "walk the leaf, read everything, then move it under the side branch":
                leaf.LocalPosition += new Vector3(5, 7, 0);
                ReadEverything(root);
                leaf.SetParent(side);
                break;
            case "walk the leaf, read everything, then destroy it":
                leaf.LocalPosition += new Vector3(5, 7, 0);
                ReadEverything(root);
                Engine.DestroyImmediate(leaf.SceneObject);
                break;
            case "walk the middle twice, reading each time, then resize the root as it walks on":
                // The side branch lies still meanwhile, its part kept, and follows the root's corner.
                middle.LocalPosition += new Vector3(5, 7, 0);
                ReadEverything(root);
                middle.LocalPosition += new Vector3(5, 7, 0);
                ReadEverything(root);
                root.SizeDelta = new Vector2(700, 900);
                middle.LocalPosition += new Vector3(5, 7, 0);
                break;
            default: throw new ArgumentException(change);
        }

        // The copy is made after the change and so takes over its outcome, including a new parent
        // or a missing leaf.
        var fresh = Copy(root, null);
        AssertSame(fresh, root);
    }

    private static Transform Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 at)
    {
        var t = new SceneObject(name, parent).Transform;
        t.AnchorMin = anchorMin;
        t.AnchorMax = anchorMax;
        t.SizeDelta = size;
        t.AnchoredPosition = at;
        return t;
    }

    /// <summary>
    /// Reads the world matrix, rectangle and subtree bounds of each node, parents before children.
    /// The results are discarded, because only the reading matters.
    /// </summary>
    private static void ReadEverything(Transform t)
    {
        _ = t.LocalToWorld;
        _ = t.Rect;
        _ = t.SubtreeBounds;
        foreach (var c in t.Children)
        {
            ReadEverything(c);
        }
    }

    /// <summary>
    /// Copies the settings a layout is worked out from, never the matrix, rectangle or bounds, so
    /// the new tree has to compute those itself. Children are added in their original order,
    /// because AssertSame pairs them by index.
    /// </summary>
    private static Transform Copy(Transform from, Transform? parent)
    {
        var t = new SceneObject(from.SceneObject.Name + " copy", parent).Transform;
        t.AnchorMin = from.AnchorMin;
        t.AnchorMax = from.AnchorMax;
        t.Pivot = from.Pivot;
        t.SizeDelta = from.SizeDelta;
        t.LocalScale = from.LocalScale;
        t.LocalEulerAngles = from.LocalEulerAngles;
        // Set after the anchors, pivot and size, so the position is given against the final layout
        // and no later setter can shift it.
        t.AnchoredPosition = from.AnchoredPosition;
        foreach (var c in from.Children)
        {
            Copy(c, t);
        }

        return t;
    }

    private static void AssertSame(Transform expected, Transform actual)
    {
        // Checked before the children are visited, so that a missing or surplus child fails here
        // and not as an index error in the loop.
        Assert.Equal(expected.ChildCount, actual.ChildCount);
        Near(expected.LocalToWorld, actual.LocalToWorld, actual.SceneObject.Name);
        Assert.Equal(expected.Rect, actual.Rect);
        var e = expected.SubtreeBounds;
        var a = actual.SubtreeBounds;
        // The bounds pass through rotated and scaled corners, so each corner may be up to 0.01
        // units away; the rectangle above must match exactly.
        Assert.True(Vector2.Distance(e.Min, a.Min) < 1e-2f && Vector2.Distance(e.Max, a.Max) < 1e-2f, $"{actual.SceneObject.Name}: bounds {a.Min}–{a.Max}, expected {e.Min}–{e.Max}");
        for (var i = 0; i < expected.ChildCount; i++)
        {
            AssertSame(expected.GetChild(i), actual.GetChild(i));
        }
    }

    /// <summary>
    /// Compares scale and rotation terms to 0.0001 but translations to 0.01. Translations here
    /// reach the thousands, where neighbouring floats are already more than 0.0001 apart.
    /// </summary>
    private static void Near(Matrix3x2 e, Matrix3x2 a, string name)
    {
        var close = MathF.Abs(e.M11 - a.M11) < 1e-4f && MathF.Abs(e.M12 - a.M12) < 1e-4f
            && MathF.Abs(e.M21 - a.M21) < 1e-4f && MathF.Abs(e.M22 - a.M22) < 1e-4f
            && MathF.Abs(e.M31 - a.M31) < 1e-2f && MathF.Abs(e.M32 - a.M32) < 1e-2f;
        Assert.True(close, $"{name}: world matrix {a}, expected {e}");
    }
}
