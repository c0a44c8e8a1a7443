/*
 * Copies the shapes of enabled static bodies into flat arrays and answers which of them lie near a
 * box. Rebuild empties the arrays, Add stores each fixture with its world-space bounds, and Index
 * then sorts the shape numbers into grid cells. Gather reads that grid and hands back indices for
 * the indexer, Corners and Normals, which hold only until the next Rebuild. Gather also writes a
 * stamp into the shapes it visits, so two calls on one instance must not overlap.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Engine.Physics;

/// <summary>
/// The colliders of static bodies in world space, on a grid of unit cells, for <see cref="BallStepper"/>: a ball
/// looks only at the cells its path crosses, and most cells hold a block or nothing. Rebuilt whole when a still
/// collider comes, goes, moves or changes layer (between turns, not while balls fly).
/// </summary>
internal sealed class StillShapes
{
    public struct Shape
    {
        public Collider Collider;
        public int Id;
        public uint LayerBit;
        public bool IsSensor;
        public bool IsCircle;
        public Vector2 Centre;        // a circle's
        public float Radius;          // a circle's
        public Vector2 Min, Max;      // bounds
        /// <summary>
        /// Both stay 0 for a circle, so Corners and Normals give an empty span for it.
        /// </summary>
        public int First, Count;      // a polygon's corners (counter-clockwise) and outward normals in the shared arrays
        /// <summary>
        /// Number of the last Gather that visited this shape through the grid; it keeps a shape
        /// lying in several cells from being listed twice.
        /// </summary>
        public int Stamp;
    }

    const float CellSize = 1f;
    // A path that would cross more cells than this is looked up shape by shape instead.
    const int MaxCells = 64;

    Shape[] shapes = new Shape[64];
    int count;
    Vector2[] corners = new Vector2[256];
    Vector2[] normals = new Vector2[256];
    int cornerCount;
    /// <summary>
    /// Holds one entry more than there are cells, so the end of the last cell can be read like any
    /// other.
    /// </summary>
    int[] cellStart = new int[1];
    int[] cellItems = new int[64];
    int[] cursor = new int[1];
    int originX, originY, width, height;
    int stamp;

    /// <summary>
    /// Starts true so that the first use builds the grid. Gather does not look at it: the owner has
    /// to call Rebuild when it is set.
    /// </summary>
    public bool Dirty = true;

    /// <summary>Layers that hold a sensor: a ball whose mask misses them needs no overlap test.</summary>
    public uint SensorLayers { get; private set; }

    public int Count => count;

    /// <summary>
    /// Returns a reference into the array, not a copy. Growing the array in Add leaves an older
    /// reference pointing at the old storage, so don't hold one across a Rebuild.
    /// </summary>
    public ref Shape this[int index] => ref shapes[index];

    public ReadOnlySpan<Vector2> Corners(in Shape s) => corners.AsSpan(s.First, s.Count);

    public ReadOnlySpan<Vector2> Normals(in Shape s) => normals.AsSpan(s.First, s.Count);

    public void Rebuild(List<Anchor> anchors)
    {
        Dirty = false;
        count = cornerCount = 0;
        SensorLayers = 0;
        foreach (var anchor in anchors)
        {
            var body = anchor.Aether;
            if (body.BodyType != AetherBodyType.Static || !body.Enabled) continue;
            var xf = body.GetTransform();
            foreach (var c in anchor.Colliders)
                if (c.Fixture is { } fixture) Add(c, fixture.Shape, ref xf);
        }
        Index();
    }

    void Add(Collider c, nkast.Aether.Physics2D.Collision.Shapes.Shape shape, ref ATransform xf)
    {
        // Grow before taking the reference below, or the writes would land in the discarded array.
        if (count == shapes.Length) Array.Resize(ref shapes, count * 2);
        ref var s = ref shapes[count];
        // Assigning a whole new value wipes what an earlier build left in this slot, including its
        // stamp. The layer number becomes a single bit, so layer 3 gives 8 and can be tested
        // against a mask.
        s = new Shape { Collider = c, Id = c.Id, LayerBit = 1u << c.FixtureLayer, IsSensor = c.IsTrigger };
        switch (shape)
        {
            case CircleShape circle:
                s.IsCircle = true;
                s.Centre = ATransform.Multiply(circle.Position, ref xf).ToNumerics();
                s.Radius = circle.Radius;
                s.Min = s.Centre - new Vector2(s.Radius);
                s.Max = s.Centre + new Vector2(s.Radius);
                break;
            case PolygonShape polygon:
            {
                int n = polygon.Vertices.Count;
                if (cornerCount + n > corners.Length)
                {
                    // Doubles, or takes the exact need if one polygon wants more than that.
                    // Normals get the same length because one index serves both arrays.
                    Array.Resize(ref corners, Math.Max(corners.Length * 2, cornerCount + n));
                    Array.Resize(ref normals, corners.Length);
                }
                s.First = cornerCount;
                s.Count = n;
                s.Min = new Vector2(float.MaxValue);
                s.Max = new Vector2(float.MinValue);
                for (int i = 0; i < n; i++)
                {
                    var p = ATransform.Multiply(polygon.Vertices[i], ref xf).ToNumerics();
                    corners[cornerCount + i] = p;
                    s.Min = Vector2.Min(s.Min, p);
                    s.Max = Vector2.Max(s.Max, p);
                }
                for (int i = 0; i < n; i++)
                {
                    var edge = corners[cornerCount + (i + 1) % n] - corners[cornerCount + i];
                    float length = edge.Length();
                    // For counter-clockwise corners the right-hand side of an edge is outside: a
                    // bottom edge (1, 0) gives (0, -1), pointing down. A zero-length edge gets a
                    // zero normal, which avoids dividing by zero and keeps normals in step with
                    // corners.
                    normals[cornerCount + i] = length > 0 ? new Vector2(edge.Y, -edge.X) / length : Vector2.Zero;
                }
                cornerCount += n;
                break;
            }
            default:
                // Leaves before the count goes up, so the next shape reuses this slot.
                return; // chains and edges are not made by our colliders
        }
        if (s.IsSensor) SensorLayers |= s.LayerBit;
        count++;
    }

    void Index()
    {
        // CellRange needs a grid of at least one cell, since Math.Clamp throws when its upper
        // limit is below the lower. Gather returns early on the same count.
        if (count == 0)
        {
            width = height = 0;
            return;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            min = Vector2.Min(min, shapes[i].Min);
            max = Vector2.Max(max, shapes[i].Max);
        }
        // Floor, not a plain cast, which rounds towards zero: -0.5 must fall in cell -1, not 0.
        originX = (int)MathF.Floor(min.X / CellSize);
        originY = (int)MathF.Floor(min.Y / CellSize);
        // At most 1024 cells each way; CellRange puts whatever lies beyond into the last column or
        // row.
        width = Math.Clamp((int)MathF.Floor(max.X / CellSize) - originX + 1, 1, 1024);
        height = Math.Clamp((int)MathF.Floor(max.Y / CellSize) - originY + 1, 1, 1024);
        int cells = width * height;
        if (cellStart.Length < cells + 1) cellStart = new int[cells + 1];
        if (cursor.Length < cells) cursor = new int[cells];
        Array.Clear(cellStart, 0, cells + 1);
        // Counted, summed, then filled: one array of items for all cells; cell c spans [start[c], start[c + 1]).
        for (int i = 0; i < count; i++)
        {
            CellRange(shapes[i].Min, shapes[i].Max, out int x0, out int y0, out int x1, out int y1);
            // Each cell's count goes one place to the right, so that the running sum turns it into
            // start offsets. Counts 2, 0, 1 are stored as 0, 2, 0, 1 and become 0, 2, 2, 3: cell 1
            // is empty and cell 2 holds item 2.
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++) cellStart[y * width + x + 1]++;
        }
        for (int c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
        if (cellItems.Length < cellStart[cells]) cellItems = new int[cellStart[cells] * 2];
        // Filling moves the cursors forward, so they work on a copy and the start offsets stay
        // intact.
        Array.Copy(cellStart, cursor, cells);
        for (int i = 0; i < count; i++)
        {
            // Must give the same cells as in the counting pass, or items would spill into a
            // neighbouring cell's span.
            CellRange(shapes[i].Min, shapes[i].Max, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++) cellItems[cursor[y * width + x]++] = i;
        }
    }

    void CellRange(Vector2 min, Vector2 max, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Clamp((int)MathF.Floor(min.X / CellSize) - originX, 0, width - 1);
        y0 = Math.Clamp((int)MathF.Floor(min.Y / CellSize) - originY, 0, height - 1);
        x1 = Math.Clamp((int)MathF.Floor(max.X / CellSize) - originX, 0, width - 1);
        y1 = Math.Clamp((int)MathF.Floor(max.Y / CellSize) - originY, 0, height - 1);
    }

    /// <summary>
    /// Lists once each shape of <paramref name="layers"/> whose bounds meet the box, in no particular order
    /// (callers break ties by collider id); returns how many.
    /// </summary>
    public int Gather(Vector2 min, Vector2 max, uint layers, ref int[] found)
    {
        int n = 0;
        if (count == 0) return 0;
        int s = ++stamp;
        // Starts the numbering again before it can overflow; old stamps are zeroed so none can
        // equal a new number.
        if (s == int.MaxValue)
        {
            for (int i = 0; i < count; i++) shapes[i].Stamp = 0;
            stamp = s = 1;
        }
        // Kept as floats until limited to the grid, because a far-off box could exceed the range
        // of an int.
        float fx0 = MathF.Floor(min.X / CellSize) - originX, fy0 = MathF.Floor(min.Y / CellSize) - originY;
        float fx1 = MathF.Floor(max.X / CellSize) - originX, fy1 = MathF.Floor(max.Y / CellSize) - originY;
        if (fx1 < 0 || fy1 < 0 || fx0 >= width || fy0 >= height) return 0;
        int x0 = (int)MathF.Max(fx0, 0), y0 = (int)MathF.Max(fy0, 0);
        int x1 = (int)MathF.Min(fx1, width - 1), y1 = (int)MathF.Min(fy1, height - 1);
        // A box over 8 by 8 cells still uses the grid; 9 by 8 makes 72 and tests each shape once,
        // with no need for stamps.
        if ((x1 - x0 + 1) * (y1 - y0 + 1) > MaxCells)
        {
            for (int i = 0; i < count; i++)
            {
                ref var shape = ref shapes[i];
                if ((shape.LayerBit & layers) != 0 && Overlaps(ref shape, min, max)) Put(ref found, ref n, i);
            }
            return n;
        }
        for (int y = y0; y <= y1; y++)
        {
            int row = y * width;
            for (int x = x0; x <= x1; x++)
            {
                int end = cellStart[row + x + 1];
                for (int k = cellStart[row + x]; k < end; k++)
                {
                    int i = cellItems[k];
                    ref var shape = ref shapes[i];
                    if (shape.Stamp == s) continue;
                    // Stamped before the tests, so a rejected shape is not tested again in the
                    // next cell.
                    shape.Stamp = s;
                    if ((shape.LayerBit & layers) != 0 && Overlaps(ref shape, min, max)) Put(ref found, ref n, i);
                }
            }
        }
        return n;
    }

    static void Put(ref int[] found, ref int n, int i)
    {
        // May replace the caller's array, which must start with room for at least one item because
        // doubling zero adds none. Entries past the returned count are leftovers.
        if (n == found.Length) Array.Resize(ref found, n * 2);
        found[n++] = i;
    }

    /// <summary>
    /// Bounds that only touch count as meeting.
    /// </summary>
    static bool Overlaps(ref Shape s, Vector2 min, Vector2 max) =>
        s.Min.X <= max.X && s.Max.X >= min.X && s.Min.Y <= max.Y && s.Max.Y >= min.Y;
}
