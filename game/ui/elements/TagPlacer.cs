using System.Numerics;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI.Elements;

/// <summary>
/// Keeps the workers of one place readable however their trips fall: each worker's figure is
/// drawn in a lane of its own, and its cash tag or progress bar in a slot beside the figure
/// that covers no other worker's tag, none of the place's own labels and cards, and stays inside
/// the room. The tags and bars are drawn on a layer above every figure, so a worker passing in
/// front never hides another's number. It runs after the frame's trips have moved the workers,
/// so what is drawn is placed for the positions drawn.
/// </summary>
/// <remarks>
/// A tag keeps its slot while that stays free, and moves only when it would meet something, so
/// tags do not jump about. The lanes spread the figures to the right of where the trips put them;
/// where that would carry the last figures past the room's right edge (five or six workers), the
/// lanes move left the nearer their workers come to the far end of the trip. Only drawing offsets
/// change: the trips, their points and their timings are the workers' own.
/// </remarks>
public sealed class TagPlacer : Behaviour
{
    /// <summary>Canvas units kept between a tag and the room's side walls, and between two tags side by side.</summary>
    public const float Gap = 6f;

    /// <summary>How many slots a row has.</summary>
    public const int Columns = 7;

    /// <summary>The slots' offsets across, from the figure's middle, in order of preference (<see cref="Columns"/> of them).</summary>
    public static readonly float[] Across = [32f, -32f, 0f, 64f, -64f, 96f, -96f];

    /// <summary>Canvas units between two neighbours' lanes.</summary>
    public float lane = 60f;

    /// <summary>Where the trips begin to spread apart (the pile) and their far end, as x in this space.</summary>
    public float near;
    public float far;

    /// <summary>The rows' middles above the feet; a worker prefers the row its place in the line gives it.</summary>
    public float[] rows = [96f, 50f, -21f];

    /// <summary>How many of <see cref="rows"/> are taken in turn by the workers; the rest are spare.</summary>
    public int rowsInTurn = 3;

    /// <summary>
    /// What no tag may cover: the place's own labels, cards and hints, each with everything under
    /// it, while it is shown itself (they stand in the room, which shows when the place does).
    /// </summary>
    public Transform[] keepClear = [];

    private readonly List<WorkerLanes> workers = [];

    // The workers' own transforms, which their trips move, in the order of 'workers'; and their
    // parts with the parts' objects, worker i's from firstPart[i] up to firstPart[i + 1]. Read
    // from here, which part shows is asked of each part's object alone.
    private Transform[] walkers = [];
    private Transform[] partTransforms = [];
    private SceneObject[] partObjects = [];
    private int[] firstPart = [0];
    private Transform? layer;

    // What the check of a place out of sight reads, every frame, side by side (see Sight).
    private Sight sight = new() { Children = -1, PlaceVersion = -1, ViewportVersion = -1 };
    private Rect[] placed = [];
    private float[] figureX = [];
    private float[] feet = [];
    private Rect room;
    private Transform?[] shown = [];
    private bool[] moving = [];
    private Rect[] clear = [];
    private Rect[] liveClear = [];
    private int shownClear;
    private float spreadBack;
    private Transform?[] measured = [];
    private int[] measuredKept = [];
    private int[] measuredBounds = [];
    private int measuredHere = -1;
    private Action? place;

    private Transform Here => sight.Place ??= Transform;

    /// <summary>The workers placed, in the order of their places in the line.</summary>
    public IReadOnlyList<WorkerLanes> Workers => workers;

    protected override void OnEnable()
    {
        place ??= Place;
        Engine.LateFrame += place;
    }

    protected override void OnDisable()
    {
        if (place is not null)
        {
            Engine.LateFrame -= place;
        }
    }

    /// <summary>Draws each figure in its lane and puts each shown tag or bar in a free slot.</summary>
    public void Place()
    {
        // A place scrolled out of sight, whose workers stay the same, is placed again in the
        // frame it comes back; most places are out of sight, so this check is all they cost.
        if (Here.ChildCount == sight.Children && !OnScreen())
        {
            return;
        }

        PlaceShown();
    }

    private void PlaceShown()
    {
        if (Here.ChildCount != sight.Children)
        {
            Collect();
        }
        else
        {
            // The cards keep their places, but what shows on them (a timer, a marker) changes.
            Measure();
        }

        // What shows of the cards now; nothing in the placing below shows or hides one.
        shownClear = 0;
        for (var i = 0; i < clear.Length; i++)
        {
            if (keepClear[i].SceneObject.ActiveSelf)
            {
                liveClear[shownClear++] = clear[i];
            }
        }

        var used = 0;

        // First every tag that can stay where it is, then the others in the first free slot.
        for (var i = 0; i < workers.Count; i++)
        {
            var worker = workers[i];
            var position = walkers[i].LocalPosition;
            feet[i] = position.Y;
            figureX[i] = DrawFigure(worker, i, position.X);
            shown[i] = Shown(i);
            moving[i] = false;
            if (shown[i] is not { } part)
            {
                worker.Slot = -1;
                continue;
            }

            if (worker.Slot < 0)
            {
                worker.Slot = Preferred(i);
            }

            var kept = SlotRect(worker.Slot, figureX[i], feet[i], SizeOf(part));
            if (IsFree(kept, used))
            {
                placed[used++] = kept;
                PutShown(worker, i, worker.Slot, figureX[i], feet[i]);
            }
            else
            {
                moving[i] = true;
            }
        }

        for (var i = 0; i < workers.Count; i++)
        {
            if (!moving[i])
            {
                continue;
            }

            // From the worker's own row on; when nothing is free (never seen), it stays put.
            var worker = workers[i];
            var size = SizeOf(shown[i]!);
            var slots = rows.Length * Columns;
            var start = Preferred(i);
            var chosen = worker.Slot;
            for (var k = 0; k < slots; k++)
            {
                var candidate = (start + k) % slots;
                if (IsFree(SlotRect(candidate, figureX[i], feet[i], size), used))
                {
                    chosen = candidate;
                    break;
                }
            }

            placed[used++] = SlotRect(chosen, figureX[i], feet[i], size);
            PutShown(worker, i, chosen, figureX[i], feet[i]);
        }
    }

    // Whether the room shows in the scroll view's viewport (always, outside one). The answer
    // stands while neither this place nor the viewport moved or changed size.
    private bool OnScreen()
    {
        if (sight.Viewport is not { } viewport)
        {
            return true;
        }

        if (Here.KeptVersion == sight.PlaceVersion && viewport.KeptVersion == sight.ViewportVersion)
        {
            return sight.OnScreen;
        }

        sight.OnScreen = Overlaps(viewport);
        sight.PlaceVersion = Here.KeptVersion;
        sight.ViewportVersion = viewport.KeptVersion;
        return sight.OnScreen;
    }

    private bool Overlaps(Transform viewport)
    {
        var (low, high) = room.BoundsAfter(Transform.LocalToWorld);
        var (bottom, top) = viewport.Rect.BoundsAfter(viewport.LocalToWorld);
        return high.Y >= bottom.Y && low.Y <= top.Y;
    }

    private void Collect()
    {
        sight.Viewport = null;
        sight.PlaceVersion = sight.ViewportVersion = measuredHere = -1;
        for (var t = Transform.Parent; t is not null && sight.Viewport is null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Mask>() is not null)
            {
                sight.Viewport = t;
            }
        }

        if (layer is null)
        {
            layer = new SceneObject("Tags", Transform).Transform;
            layer.Anchor(new Vector2(0f, 1f));
            layer.SizeDelta = Transform.Size;
            layer.AnchoredPosition = Vector2.Zero;
        }

        // Workers are added after the layer; it stays the last child, drawn over them all.
        layer.SetAsLastSibling();
        workers.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.GetComponent<WorkerLanes>() is { } worker)
            {
                workers.Add(worker);
                worker.Lane = float.NaN;
                foreach (var part in worker.parts)
                {
                    if (!ReferenceEquals(part.Parent, layer))
                    {
                        part.SetParent(layer);
                        part.Anchor(new Vector2(0f, 1f), new Vector2(0.5f, 0.5f));
                    }
                }
            }
        }

        sight.Children = Transform.ChildCount;
        if (placed.Length < workers.Count)
        {
            placed = new Rect[workers.Count];
            figureX = new float[workers.Count];
            feet = new float[workers.Count];
            shown = new Transform?[workers.Count];
            moving = new bool[workers.Count];
            walkers = new Transform[workers.Count];
        }

        var parts = new List<Transform>();
        firstPart = new int[workers.Count + 1];
        for (var i = 0; i < workers.Count; i++)
        {
            walkers[i] = workers[i].Transform;
            firstPart[i] = parts.Count;
            parts.AddRange(workers[i].parts);
        }

        firstPart[workers.Count] = parts.Count;
        partTransforms = [.. parts];
        partObjects = [.. parts.Select(t => t.SceneObject)];

        room = Transform.Rect;

        // The last lane's figure stays a gap inside the right wall at the far end of the trip.
        var half = workers.Count > 0 && workers[0].figure is { } f ? f.Size.X / 2f : 0f;
        spreadBack = MathF.Max(0f, far + ((workers.Count - 1) * lane) + half + Gap - room.XMax);
        Measure();

        // Hidden parts wait in their worker's own row, where they will first show.
        for (var i = 0; i < workers.Count; i++)
        {
            var worker = workers[i];
            if (Shown(i) is null)
            {
                var position = worker.Transform.LocalPosition;
                Put(worker, Preferred(i), DrawFigure(worker, i, position.X), position.Y);
                worker.Slot = -1;
            }
        }
    }

    // Where the place's cards, and what shows on them, lie in this space. A card is measured again
    // only when it, what lies under it or this place moved, changed or was shown or hidden since.
    private void Measure()
    {
        if (clear.Length != keepClear.Length)
        {
            clear = new Rect[keepClear.Length];
            liveClear = new Rect[keepClear.Length];
            measured = new Transform?[keepClear.Length];
            measuredKept = new int[keepClear.Length];
            measuredBounds = new int[keepClear.Length];
        }

        var everything = Here.KeptVersion != measuredHere;
        var toHere = default(Matrix3x2);
        var inverted = false;
        for (var i = 0; i < keepClear.Length; i++)
        {
            var t = keepClear[i];
            if (!everything && ReferenceEquals(t, measured[i]) && t.KeptVersion == measuredKept[i] && t.BoundsVersion == measuredBounds[i])
            {
                continue;
            }

            if (!inverted)
            {
                Matrix3x2.Invert(Transform.LocalToWorld, out toHere);
                inverted = true;
            }

            // What shows of the card: a hidden timer pill or glow takes no room, a marker put on it does.
            var (min, max) = t.ShownBounds.BoundsAfter(t.LocalToWorld * toHere);
            clear[i] = Rect.FromMinMax(min, max);

            // Read, the bounds are kept: from now on any change under the card moves its version.
            _ = t.SubtreeBounds;
            measured[i] = t;
            measuredKept[i] = t.KeptVersion;
            measuredBounds[i] = t.BoundsVersion;
        }

        if (inverted)
        {
            measuredHere = Here.KeptVersion;
        }
    }

    // The figure's middle in this space, after moving it into its lane.
    private float DrawFigure(WorkerLanes worker, int index, float x)
    {
        var offset = index * lane;
        if (spreadBack > 0f && far > near)
        {
            offset -= spreadBack * Math.Clamp((x - near) / (far - near), 0f, 1f);
        }

        if (offset != worker.Lane)
        {
            worker.Lane = offset;
            if (worker.figure is { } figure)
            {
                figure.AnchoredPosition = new Vector2(offset, figure.AnchoredPosition.Y);
            }
        }

        return x + offset;
    }

    // A part stands at a point of the layer, so its size is its own; read that way it needs no
    // working out of the matrices its move of the last frame left stale.
    private static Vector2 SizeOf(Transform part) => part.AnchorMin == part.AnchorMax ? part.SizeDelta : part.Size;

    private Transform? Shown(int worker)
    {
        for (var k = firstPart[worker]; k < firstPart[worker + 1]; k++)
        {
            if (partObjects[k].ActiveSelf)
            {
                return partTransforms[k];
            }
        }

        return null;
    }

    private int Preferred(int index) => index % Math.Max(1, Math.Min(rowsInTurn, rows.Length)) * Columns;

    private Rect SlotRect(int slot, float x, float feet, Vector2 size)
    {
        var centre = SlotPoint(slot, x, feet);
        return new Rect(centre.X - (size.X / 2f), centre.Y - (size.Y / 2f), size.X, size.Y);
    }

    private void Put(WorkerLanes worker, int slot, float x, float feet)
    {
        worker.Slot = slot;
        var at = SlotPoint(slot, x, feet);
        foreach (var part in worker.parts)
        {
            if (part.AnchoredPosition != at)
            {
                part.AnchoredPosition = at;
            }
        }
    }

    // Each frame only what shows is moved: a part hidden meanwhile stays where it last stood,
    // and is put in its slot in the frame it shows again, before anything draws it.
    private void PutShown(WorkerLanes worker, int index, int slot, float x, float feet)
    {
        worker.Slot = slot;
        var at = SlotPoint(slot, x, feet);
        for (var k = firstPart[index]; k < firstPart[index + 1]; k++)
        {
            var part = partTransforms[k];
            if (partObjects[k].ActiveSelf && part.AnchoredPosition != at)
            {
                part.AnchoredPosition = at;
            }
        }
    }

    private Vector2 SlotPoint(int slot, float x, float feet) => new(x + Across[slot % Columns], feet + rows[slot / Columns]);

    private bool IsFree(in Rect r, int used)
    {
        if (r.XMin < room.XMin + Gap || r.XMax > room.XMax - Gap || r.YMin < room.YMin || r.YMax > room.YMax)
        {
            return false;
        }

        return !MeetsAny(r, placed.AsSpan(0, used)) && !MeetsAny(r, liveClear.AsSpan(0, shownClear));
    }

    // Side by side a tag keeps a gap from another; the rows lie close enough that one above
    // another only may not cross.
    private static bool MeetsAny(in Rect a, ReadOnlySpan<Rect> others)
    {
        var (left, right, bottom, top) = (a.XMin, a.XMax + Gap, a.YMin, a.YMax);
        foreach (ref readonly var b in others)
        {
            if (left < b.XMax + Gap && b.XMin < right && bottom < b.YMax && b.YMin < top)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// What every frame's check of a place reads before it knows whether the place is out of
    /// sight: this place's transform, the viewport, and what they were when last looked at. Held
    /// together in one value, they lie side by side in the placer; as its own fields they would
    /// lie apart, its references first and its numbers after them all.
    /// </summary>
    private struct Sight
    {
        public Transform? Place;
        public Transform? Viewport;

        /// <summary>The number of children when the workers were last collected.</summary>
        public int Children;

        /// <summary>This place's and the viewport's kept versions when <see cref="OnScreen"/> was worked out.</summary>
        public int PlaceVersion;
        public int ViewportVersion;
        public bool OnScreen;
    }
}
