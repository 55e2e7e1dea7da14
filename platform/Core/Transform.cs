using System.Numerics;
using System.Runtime.CompilerServices;

namespace net.Tallowfen.Platform;

/// <summary>
/// Position, rotation, scale and rectangle of a scene object, and its place in the hierarchy.
/// Positions are 3-float vectors; the view tree uses X and Y (Y up) and draws in child order.
/// Every transform is also a layout rectangle: anchors and pivot as fractions of the parent's
/// rectangle, a size delta added to the anchored span, and an anchored position of the pivot.
/// The size, rectangle and matrices are kept until something changes them: a change marks the
/// transform and everything under it stale (stopping where it already is), and the bounds of
/// each subtree stale up to the root, so reading is cheap however deep the tree is. A move
/// (position, rotation, scale) keeps the bounds of the subtree moved, which are in its own units.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private int childCount;

    // What setting and reading the local position touch, declared before the other values: the
    // runtime lays a class's vectors out in the order they are declared, after its references,
    // numbers and flags, so declared here they lie beside those a move also reads, and a worker
    // walking writes two cache lines of its transform rather than three.
    private Vector2 anchoredPosition;
    private float localZ;
    private Vector2 cachedReference;
    private Vector2 cachedLocal;

    // The parent and its kept version for which 'keptReference' holds: a parent that still has
    // that version still has the size it had, so the anchors still put the pivot where they did.
    private Transform? referenceParent;
    private int referenceParentVersion;
    private Vector2 keptReference;

    // Then the rectangle's own values, beside them too: a tag placed at a point each frame is
    // moved and has its size read.
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector3 localScale = Vector3.One;
    private Vector3 localEulerAngles;

    // Kept values, valid while 'stale' is false. A stale transform has only stale descendants.
    private bool stale = true;
    private Vector2 keptSize;
    private Matrix3x2 keptLocal;
    private Matrix3x2 keptWorld;

    // The bounds of this subtree's rectangles in local units, valid while 'boundsStale' is false.
    // A transform with fresh bounds has only fresh ones below it. A move (position, rotation,
    // scale) leaves them: they are in the transform's own units, which it does not change.
    private bool boundsStale = true;
    private Rect keptBounds;

    // The bounds above are worked out from the children's parts (each child's subtree bounds where
    // its matrix puts them). The parts of the children that lie still are kept together in one
    // box; only those that changed since, listed in 'movingChildren', are read again: a floor
    // whose chef walks measures the chef, not the twenty things that stand around it.
    private List<Transform>? movingChildren;
    private bool stillKnown;
    private bool anyStill;
    private Vector2 stillMin;
    private Vector2 stillMax;

    // Whether this transform is in its parent's 'movingChildren', and whether its part changed
    // since the parent last measured it (one that did not is put back with the still ones).
    private bool listedMoving;
    private bool stirred;

    // Whether everything kept in this subtree, bounds included, is stale: a change that finds it
    // set has nothing left to mark. Cleared when this transform is refreshed, which any fresh
    // value below it needs first.
    private bool allStale = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    /// <summary>How many children there are; kept beside the list, so that asking reads this transform only.</summary>
    public int ChildCount => childCount;

    public IReadOnlyList<Transform> Children => children;

    /// <summary>The children as the list itself, for a walk each frame that reads them without the interface's calls; never changed by its reader.</summary>
    internal List<Transform> ChildList => children;

    /// <summary>
    /// Moves on whenever something a layout of the children reads may have changed: a child's own
    /// values, the number or order of the children, a child shown or hidden. A layout that saw
    /// the same number last time has nothing to do.
    /// </summary>
    internal int ChildrenVersion { get; private set; }

    /// <summary>A child was shown or hidden: a layout of the children redoes itself, and bounds of what shows are read again.</summary>
    internal void ChildrenChanged()
    {
        ChildrenVersion++;
        MarkBoundsStale();
    }

    /// <summary>
    /// Moves on whenever this transform's kept size and matrices go stale (its own values or an
    /// ancestor's changed). While it reads what it read after the last look at them, the size,
    /// rectangle and world matrix are still what that look found, so work derived from them can
    /// be kept too.
    /// </summary>
    public int KeptVersion { get; private set; }

    /// <summary>
    /// Moves on whenever something in this subtree may have changed since its bounds were last
    /// read: a transform's own values, a child added, removed, shown or hidden. Read after
    /// <see cref="SubtreeBounds"/>, it stays put while everything under this transform (what
    /// shows of it included) stays as it was.
    /// </summary>
    public int BoundsVersion { get; private set; }

    /// <summary>
    /// Position of the pivot relative to the parent's pivot, in the parent's units. It is derived
    /// from the anchored position, so a child follows its anchors when the parent is resized.
    /// </summary>
    public Vector3 LocalPosition
    {
        get
        {
            // The position last set is returned unchanged while the anchors stay put, so a value
            // written is read back exactly (workers compare positions for equality).
            var reference = KeptReference();
            if (reference != cachedReference)
            {
                cachedReference = reference;
                cachedLocal = reference + anchoredPosition;
            }

            return new Vector3(cachedLocal, localZ);
        }

        set
        {
            cachedReference = KeptReference();
            var local = new Vector2(value.X, value.Y);
            if (local != cachedLocal)
            {
                cachedLocal = local;
                Moved();
            }

            anchoredPosition = cachedLocal - cachedReference;
            localZ = value.Z;
        }
    }


    public Vector3 LocalScale { get => localScale; set => Move(ref localScale, value); }

    /// <summary>Euler angles in degrees: Y turns the object about the vertical axis (180 mirrors it), Z rotates it in the plane.</summary>
    public Vector3 LocalEulerAngles { get => localEulerAngles; set => Move(ref localEulerAngles, value); }

    public Vector2 AnchorMin { get => anchorMin; set => SetAnchoring(ref anchorMin, value); }

    public Vector2 AnchorMax { get => anchorMax; set => SetAnchoring(ref anchorMax, value); }

    public Vector2 Pivot { get => pivot; set => SetAnchoring(ref pivot, value); }

    /// <summary>Size added to the span between the anchors (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    /// <summary>Sets an anchor or the pivot, which move the anchor reference.</summary>
    private void SetAnchoring(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            referenceParent = null;
            Set(ref field, value);
        }
    }

    private void Set<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            Changed();
        }
    }

    /// <summary>Sets a value that only moves this transform in its parent (<see cref="Moved"/>).</summary>
    private void Move(ref Vector3 field, Vector3 value)
    {
        if (!field.Equals(value))
        {
            field = value;
            Moved();
        }
    }

    /// <summary>Marks what this transform's own values feed as stale: its subtree's kept values and the bounds up to the root.</summary>
    private void Changed()
    {
        // Most changes come to a transform already stale (a walker moved every frame, read by no
        // one in between), under a parent whose bounds already are: both checks come first. A
        // transform only moved is stale with its bounds kept, which this change must still mark.
        if (!allStale)
        {
            MarkStale();
        }

        TellParent();
    }

    /// <summary>Tells the parent that this transform's own values changed: its layout of the children redoes itself, and its bounds and those above it go stale.</summary>
    // Inlined: every step of every walking worker ends here.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TellParent()
    {
        if (Parent is { } parent)
        {
            parent.ChildrenVersion++;
            Stirred(parent);
            if (!parent.boundsStale)
            {
                parent.MarkBoundsStale();
            }
        }
    }

    /// <summary>Notes that this transform's part of its parent's bounds changed: the parent reads it again at its next measure.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Stirred(Transform parent)
    {
        stirred = true;
        if (!listedMoving)
        {
            ListMoving(parent);
        }
    }

    private void ListMoving(Transform parent)
    {
        listedMoving = true;
        (parent.movingChildren ??= []).Add(this);
        parent.stillKnown = false;
    }

    /// <summary>Takes a child leaving this transform out of the bounds' lists.</summary>
    private void Unlist(Transform child)
    {
        if (child.listedMoving)
        {
            movingChildren!.Remove(child);
            child.listedMoving = false;
        }

        stillKnown = false;
    }

    /// <summary>
    /// Marks what moving this transform in its parent feeds as stale: the matrices under it and the
    /// bounds of its parent up to the root. The sizes and the bounds of its own subtree, in its own
    /// units, stay: a worker walking across a floor leaves the bounds of all it carries kept.
    /// </summary>
    private void Moved()
    {
        if (!stale)
        {
            MarkMoved();
        }

        TellParent();
    }

    /// <summary>Marks this subtree's kept values and bounds stale; a subtree where all of them already are is left.</summary>
    private void MarkStale()
    {
        if (allStale)
        {
            return;
        }

        allStale = true;
        stale = true;
        boundsStale = true;

        // The children's sizes and places may follow this one's: their parts are all read again.
        stillKnown = false;
        KeptVersion++;
        BoundsVersion++;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkStale();
        }
    }

    /// <summary>Marks this subtree's kept sizes and matrices stale, its bounds left as they are; a stale transform's subtree already is.</summary>
    private void MarkMoved()
    {
        if (stale)
        {
            return;
        }

        stale = true;
        KeptVersion++;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkMoved();
        }
    }

    /// <summary>Marks the bounds of this transform and its ancestors stale; an ancestor of stale bounds already has them.</summary>
    private void MarkBoundsStale()
    {
        for (var t = this; t is not null && !t.boundsStale; t = t.Parent)
        {
            t.boundsStale = true;
            t.BoundsVersion++;
            if (t.Parent is { } parent)
            {
                t.Stirred(parent);
            }
        }
    }

    /// <summary>Brings the kept size and matrices up to date, the parent's first.</summary>
    private void Refresh()
    {
        if (!stale)
        {
            return;
        }

        var parent = Parent;
        if (parent is null)
        {
            keptSize = sizeDelta;
        }
        else
        {
            parent.Refresh();
            keptSize = ((anchorMax - anchorMin) * parent.keptSize) + sizeDelta;
        }

        // Cleared before the local matrix is built: that reads the anchor reference, which reads the parent only.
        stale = false;
        allStale = false;
        keptLocal = BuildLocalMatrix();
        keptWorld = parent is null ? keptLocal : keptLocal * parent.keptWorld;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex()
    {
        if (Parent is not null)
        {
            return Parent.children.IndexOf(this);
        }

        return SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }

        var list = Parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Parent.ChildrenVersion++;
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves this transform under another parent (null makes it a root of its scene).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("A transform cannot become a child of itself or of its descendants.");
            }
        }

        var world = Position;
        var wasActive = SceneObject.ActiveInHierarchy;
        Parent?.MarkBoundsStale();
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            Parent.childCount = Parent.children.Count;
            Parent.Unlist(this);
            Parent.ChildrenVersion++;
        }
        else
        {
            SceneObject.Scene?.RemoveRoot(SceneObject);
        }

        Parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
            parent.childCount = parent.children.Count;
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        else
        {
            (SceneObject.Scene ?? Engine.DefaultSceneForNewObjects()).AddRoot(SceneObject);
        }

        Changed();
        if (worldPositionStays)
        {
            Position = world;
        }

        SceneObject.OnHierarchyActivityChanged(wasActive);
    }

    /// <summary>Finds a descendant by a slash-separated path of names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in current.children)
            {
                if (c.SceneObject.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>The local 2D matrix: scale (mirrored by the Y turn), rotation in the plane, then translation.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            Refresh();
            return keptLocal;
        }
    }

    private Matrix3x2 BuildLocalMatrix()
    {
        // Most transforms are not turned: their cosine, 1, needs no working out.
        var yaw = LocalEulerAngles.Y * (MathF.PI / 180f);
        var mirror = yaw == 0f ? 1f : MathF.Cos(yaw);
        if (MathF.Abs(mirror) < 1e-4f)
        {
            mirror = 1e-4f;
        }

        var local = LocalPosition;
        var m = Matrix3x2.CreateScale(LocalScale.X * mirror, LocalScale.Y);
        if (LocalEulerAngles.Z != 0)
        {
            m *= Matrix3x2.CreateRotation(LocalEulerAngles.Z * (MathF.PI / 180f));
        }

        m *= Matrix3x2.CreateTranslation(local.X, local.Y);
        return m;
    }

    /// <summary>Local-to-world 2D matrix (computed from the chain of parents).</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            Refresh();
            return keptWorld;
        }
    }

    /// <summary>World position of the pivot.</summary>
    public Vector3 Position
    {
        get
        {
            var p = Vector2.Transform(Vector2.Zero, LocalToWorld);
            var z = localZ;
            for (var t = Parent; t is not null; t = t.Parent)
            {
                z += t.localZ;
            }

            return new Vector3(p, z);
        }

        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            Matrix3x2.Invert(Parent.LocalToWorld, out var inverse);
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inverse);
            var z = value.Z;
            for (var t = Parent; t is not null; t = t.Parent)
            {
                z -= t.localZ;
            }

            LocalPosition = new Vector3(local, z);
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = LocalScale;
            for (var t = Parent; t is not null; t = t.Parent)
            {
                s *= t.LocalScale;
            }

            return s;
        }
    }

    /// <summary>The parent's rectangle in the parent's local units (a 1080 × 1920 canvas for a root).</summary>
    private Rect ParentRect => Parent?.Rect ?? new Rect(0, 0, 0, 0);

    /// <summary>Size of this rectangle: the anchored span of the parent plus the size delta.</summary>
    public Vector2 Size
    {
        get
        {
            Refresh();
            return keptSize;
        }
    }

    /// <summary>This rectangle in its own local units, relative to its pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>
    /// <see cref="AnchorReference"/>, worked out again only when the parent is another one or
    /// went stale since, or an anchor or the pivot moved: a worker walking writes its position
    /// every frame under a parent that stays as it is.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector2 KeptReference()
    {
        var parent = Parent;
        if (parent is null)
        {
            return Vector2.Zero;
        }

        return ReferenceEquals(parent, referenceParent) && parent.KeptVersion == referenceParentVersion ? keptReference : WorkOutReference(parent);
    }

    // Working the reference out refreshes the parent, so from then on any change that could
    // move it moves the parent's kept version.
    private Vector2 WorkOutReference(Transform parent)
    {
        keptReference = AnchorReference;
        referenceParent = parent;
        referenceParentVersion = parent.KeptVersion;
        return keptReference;
    }

    /// <summary>Where the anchors place the pivot before the anchored position is added.</summary>
    private Vector2 AnchorReference
    {
        get
        {
            if (Parent is null)
            {
                return Vector2.Zero;
            }

            var pr = ParentRect;
            var a = anchorMin + ((anchorMax - anchorMin) * pivot);
            return pr.Min + (a * pr.Size);
        }
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            anchoredPosition = value;
            cachedReference = KeptReference();
            var local = cachedReference + value;
            if (local != cachedLocal)
            {
                cachedLocal = local;
                Moved();
            }
        }
    }

    /// <summary>Stretches this rectangle over its parent's, with optional insets.</summary>
    public void Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }

    /// <summary>Sets anchors and pivot together (both anchors at <paramref name="anchor"/>).</summary>
    public void Anchor(Vector2 anchor, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
    }

    /// <summary>The axis-aligned bounds of this rectangle in world units.</summary>
    public Rect WorldRect
    {
        get
        {
            var (min, max) = Rect.BoundsAfter(LocalToWorld);
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>
    /// The axis-aligned bounds, in this transform's local units, of its own rectangle and those
    /// of everything under it (active or not): what a renderer needs to skip a subtree that lies
    /// off screen without walking it.
    /// </summary>
    public Rect SubtreeBounds
    {
        get
        {
            if (!boundsStale)
            {
                return keptBounds;
            }

            keptBounds = MeasureBounds();
            boundsStale = false;
            return keptBounds;
        }
    }

    /// <summary>The subtree's bounds from the still children's box and the parts of those that moved since it was made.</summary>
    private Rect MeasureBounds()
    {
        var r = Rect;
        var min = r.Min;
        var max = r.Max;
        var moving = movingChildren;
        if (moving is not null)
        {
            // A child listed that did not change since the last measure lies still again.
            for (var i = moving.Count - 1; i >= 0; i--)
            {
                var child = moving[i];
                if (child.stirred)
                {
                    child.stirred = false;
                    continue;
                }

                child.listedMoving = false;
                moving[i] = moving[^1];
                moving.RemoveAt(moving.Count - 1);
                stillKnown = false;
            }

            for (var i = 0; i < moving.Count; i++)
            {
                var child = moving[i];
                var (bmin, bmax) = child.SubtreeBounds.BoundsAfter(child.LocalMatrix);
                min = Vector2.Min(min, bmin);
                max = Vector2.Max(max, bmax);
            }
        }

        if (!stillKnown)
        {
            anyStill = false;
            stillMin = new Vector2(float.MaxValue);
            stillMax = new Vector2(float.MinValue);
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (child.listedMoving)
                {
                    continue;
                }

                var (bmin, bmax) = child.SubtreeBounds.BoundsAfter(child.LocalMatrix);
                stillMin = Vector2.Min(stillMin, bmin);
                stillMax = Vector2.Max(stillMax, bmax);
                anyStill = true;
            }

            stillKnown = true;
        }

        if (anyStill)
        {
            min = Vector2.Min(min, stillMin);
            max = Vector2.Max(max, stillMax);
        }

        return Rect.FromMinMax(min, max);
    }

    /// <summary>Whether <see cref="SubtreeBounds"/> is kept from an earlier read: false once anything under this transform moved, until it is read again.</summary>
    public bool SubtreeBoundsKept => !boundsStale;

    /// <summary>
    /// Like <see cref="SubtreeBounds"/>, but only of what shows: children whose objects are
    /// switched off (and all under them) take no room. Worked out anew at each read.
    /// </summary>
    public Rect ShownBounds => BoundsUnder(activeOnly: true);

    private Rect BoundsUnder(bool activeOnly)
    {
        var r = Rect;
        var min = r.Min;
        var max = r.Max;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (activeOnly && !child.SceneObject.ActiveSelf)
            {
                continue;
            }

            var (bmin, bmax) = (activeOnly ? child.ShownBounds : child.SubtreeBounds).BoundsAfter(child.LocalMatrix);
            min = Vector2.Min(min, bmin);
            max = Vector2.Max(max, bmax);
        }

        return Rect.FromMinMax(min, max);
    }

    internal void DetachChildForDestroy(Transform child)
    {
        children.Remove(child);
        childCount = children.Count;
        Unlist(child);
        ChildrenVersion++;
        MarkBoundsStale();
    }

    internal void ClearParentForDestroy()
    {
        Parent = null;
        Changed();
    }
}
