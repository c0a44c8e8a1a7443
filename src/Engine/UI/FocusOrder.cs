using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

public enum FocusDirection { Up, Down, Left, Right }

/// <summary>
/// Where the keyboard's focus goes next, from the controls' rectangles on screen (window pixels, y down): reading
/// order runs top to bottom in rows, each row right to left in Persian and left to right in English; an arrow goes
/// to the nearest control that way, preferring the ones in line.
/// </summary>
public static class FocusOrder
{
    /// <summary>Indices of <paramref name="rects"/> in reading order.</summary>
    public static int[] Reading(IReadOnlyList<RectF> rects, bool rightToLeft)
    {
        var byTop = Enumerable.Range(0, rects.Count).OrderBy(i => rects[i].Center.Y).ThenBy(i => i).ToList();
        var rows = new List<List<int>>();
        float rowTop = 0, rowBottom = 0;
        foreach (int i in byTop)
        {
            var r = rects[i];
            // A control whose middle lies within the row's first control belongs to that row.
            if (rows.Count == 0 || r.Center.Y > rowBottom || r.Center.Y < rowTop)
            {
                rows.Add(new List<int>());
                rowTop = r.Y;
                rowBottom = r.YMax;
            }
            rows[^1].Add(i);
        }
        var order = new List<int>(rects.Count);
        foreach (var row in rows)
            order.AddRange(rightToLeft
                ? row.OrderByDescending(i => rects[i].Center.X).ThenBy(i => i)
                : row.OrderBy(i => rects[i].Center.X).ThenBy(i => i));
        return order.ToArray();
    }

    /// <summary>The nearest control from <paramref name="from"/> in a direction, or -1 when none lies that way.</summary>
    public static int Toward(IReadOnlyList<RectF> rects, RectF from, FocusDirection direction)
    {
        var d = direction switch
        {
            FocusDirection.Up => new Vector2(0, -1),
            FocusDirection.Down => new Vector2(0, 1),
            FocusDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var perpendicular = new Vector2(-d.Y, d.X);
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < rects.Count; i++)
        {
            var offset = rects[i].Center - from.Center;
            float along = Vector2.Dot(offset, d);
            // Beyond the current control's own edge that way, so a neighbour in the same row is not "below".
            float edge = MathF.Abs(Vector2.Dot(new Vector2(from.Width, from.Height), d)) / 4;
            if (along <= edge) continue;
            float score = along + 2 * MathF.Abs(Vector2.Dot(offset, perpendicular));
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }
}
