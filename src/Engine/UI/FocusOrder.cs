using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

public enum FocusDirection { Up, Down, Left, Right }

/// <summary>
/// Where the keyboard's focus goes next, from the controls' rectangles on screen (window pixels, y down): reading
/// order runs top to bottom in rows, each row right to left in Persian and left to right in English; an arrow goes
/// to the control that way whose facing edge is nearest, preferring the ones that overlap it across.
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
        bool vertical = direction is FocusDirection.Up or FocusDirection.Down;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            var offset = r.Center - from.Center;
            float along = Vector2.Dot(offset, d);
            // Beyond the current control's middle by a quarter of its size, so a neighbour in the same row is not "below".
            float edge = (vertical ? from.Height : from.Width) / 4;
            if (along <= edge) continue;
            // The gap between the facing edges, and how far apart the two lie across (0 where they overlap).
            float gap = MathF.Max(0, vertical
                ? (d.Y > 0 ? r.Y - from.YMax : from.Y - r.YMax)
                : (d.X > 0 ? r.X - from.XMax : from.X - r.XMax));
            float apart = vertical
                ? MathF.Max(0, MathF.Max(r.X - from.XMax, from.X - r.XMax))
                : MathF.Max(0, MathF.Max(r.Y - from.YMax, from.Y - r.YMax));
            float centres = MathF.Abs(vertical ? offset.X : offset.Y);
            float score = gap + 2 * apart + 0.1f * centres;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }
}
