namespace Nimbra.Text;

/// <summary>
/// Embedding levels of one line, resolved as the Unicode bidirectional algorithm does for a paragraph of a given
/// direction without explicit embeddings: weak types (numbers, their separators and terminators), paired brackets,
/// neutrals between strong types and at the ends, then the reset of trailing white space. Levels are per UTF-16
/// unit; a low surrogate shares its high surrogate's level, invisible formatting units take their neighbour's.
/// </summary>
public static class BidiLevels
{
    // The deepest bracket nesting looked at; past it, later brackets are resolved as plain neutrals.
    const int MaxBracketDepth = 63;

    static readonly Dictionary<char, char> ClosingOf = new()
    {
        ['('] = ')', ['['] = ']', ['{'] = '}', ['\u2045'] = '\u2046', ['\u207D'] = '\u207E', ['\u208D'] = '\u208E',
        ['\u2308'] = '\u2309', ['\u230A'] = '\u230B', ['\u2329'] = '\u232A', ['\u3008'] = '\u3009',
        ['\u300A'] = '\u300B', ['\u300C'] = '\u300D', ['\u300E'] = '\u300F', ['\u3010'] = '\u3011',
        ['\uFF08'] = '\uFF09', ['\uFF3B'] = '\uFF3D', ['\uFF5B'] = '\uFF5D',
    };

    static readonly HashSet<char> Closing = [.. ClosingOf.Values];

    /// <summary>The class every unit of the line starts from (a surrogate pair's two units share its code point's).</summary>
    public static BidiClass[] Classes(string line)
    {
        var classes = new BidiClass[line.Length];
        for (int i = 0; i < line.Length; i++)
        {
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]))
            {
                classes[i] = classes[i + 1] = BidiClasses.Of(char.ConvertToUtf32(line[i], line[i + 1]));
                i++;
            }
            else classes[i] = BidiClasses.Of(line[i]);
        }
        return classes;
    }

    public static byte[] Resolve(string line, bool rightToLeft)
    {
        var original = Classes(line);
        byte paragraph = (byte)(rightToLeft ? 1 : 0);
        BidiClass e = rightToLeft ? BidiClass.R : BidiClass.L;

        // Invisible formatting units and the second half of a pair take no part; they follow a neighbour below.
        var at = new List<int>(line.Length);
        for (int i = 0; i < line.Length; i++)
        {
            if (original[i] == BidiClass.BN) continue;
            if (i > 0 && char.IsLowSurrogate(line[i]) && char.IsHighSurrogate(line[i - 1])) continue;
            at.Add(i);
        }
        int n = at.Count;
        var t = new BidiClass[n];
        for (int k = 0; k < n; k++) t[k] = original[at[k]];

        ResolveWeak(t, e);
        ResolveBrackets(line, at, original, t, e);
        ResolveNeutrals(t, e);

        var levels = new byte[line.Length];
        for (int k = 0; k < n; k++)
        {
            levels[at[k]] = (t[k], rightToLeft) switch
            {
                (BidiClass.L, true) or (BidiClass.EN or BidiClass.AN, true) => (byte)(paragraph + 1),
                (BidiClass.R, false) => (byte)(paragraph + 1),
                (BidiClass.EN or BidiClass.AN, false) => (byte)(paragraph + 2),
                _ => paragraph,
            };
        }
        for (int i = 0; i < line.Length; i++)
            if (original[i] == BidiClass.BN || (i > 0 && char.IsLowSurrogate(line[i]) && char.IsHighSurrogate(line[i - 1])))
                levels[i] = i > 0 ? levels[i - 1] : paragraph;

        ResetWhitespace(original, levels, paragraph);
        return levels;
    }

    static void ResolveWeak(BidiClass[] t, BidiClass sos)
    {
        int n = t.Length;
        // A combining mark takes the type of what it combines with.
        for (int k = 0; k < n; k++)
            if (t[k] == BidiClass.NSM) t[k] = k == 0 ? sos : t[k - 1];

        // Digits after an Arabic-script letter are Arabic numbers.
        var strong = sos;
        for (int k = 0; k < n; k++)
        {
            if (t[k] is BidiClass.L or BidiClass.R or BidiClass.AL) strong = t[k];
            else if (t[k] == BidiClass.EN && strong == BidiClass.AL) t[k] = BidiClass.AN;
        }
        for (int k = 0; k < n; k++)
            if (t[k] == BidiClass.AL) t[k] = BidiClass.R;

        // One separator between two numbers of one kind joins them.
        for (int k = 1; k < n - 1; k++)
        {
            if (t[k - 1] == BidiClass.EN && t[k + 1] == BidiClass.EN && t[k] is BidiClass.ES or BidiClass.CS) t[k] = BidiClass.EN;
            else if (t[k - 1] == BidiClass.AN && t[k + 1] == BidiClass.AN && t[k] == BidiClass.CS) t[k] = BidiClass.AN;
        }

        // Terminators (%, currency, degree) beside a European number belong to it.
        for (int k = 0; k < n;)
        {
            if (t[k] != BidiClass.ET) { k++; continue; }
            int end = k;
            while (end < n && t[end] == BidiClass.ET) end++;
            bool byNumber = (k > 0 && t[k - 1] == BidiClass.EN) || (end < n && t[end] == BidiClass.EN);
            if (byNumber) for (int j = k; j < end; j++) t[j] = BidiClass.EN;
            k = end;
        }

        for (int k = 0; k < n; k++)
            if (t[k] is BidiClass.ES or BidiClass.ET or BidiClass.CS) t[k] = BidiClass.ON;

        // European numbers in left-to-right context read as left-to-right text.
        strong = sos;
        for (int k = 0; k < n; k++)
        {
            if (t[k] is BidiClass.L or BidiClass.R) strong = t[k];
            else if (t[k] == BidiClass.EN && strong == BidiClass.L) t[k] = BidiClass.L;
        }
    }

    /// <summary>L or R for a strong type, numbers counting as R; null for the rest.</summary>
    static BidiClass? Direction(BidiClass c) => c switch
    {
        BidiClass.L => BidiClass.L,
        BidiClass.R or BidiClass.EN or BidiClass.AN => BidiClass.R,
        _ => null,
    };

    /// <summary>A pair of brackets takes one direction, so both halves stand on the same side of what they enclose.</summary>
    static void ResolveBrackets(string line, List<int> at, BidiClass[] original, BidiClass[] t, BidiClass e)
    {
        var open = new List<(char Close, int K)>();
        var pairs = new List<(int Open, int Close)>();
        for (int k = 0; k < t.Length; k++)
        {
            if (t[k] != BidiClass.ON) continue;
            char c = line[at[k]];
            if (ClosingOf.TryGetValue(c, out char close))
            {
                if (open.Count == MaxBracketDepth) break;
                open.Add((close, k));
            }
            else if (Closing.Contains(c))
            {
                for (int s = open.Count - 1; s >= 0; s--)
                {
                    if (open[s].Close != c) continue;
                    pairs.Add((open[s].K, k));
                    open.RemoveRange(s, open.Count - s);
                    break;
                }
            }
        }
        pairs.Sort((a, b) => a.Open.CompareTo(b.Open));

        BidiClass opposite = e == BidiClass.R ? BidiClass.L : BidiClass.R;
        foreach (var (o, c) in pairs)
        {
            bool embedding = false, other = false;
            for (int k = o + 1; k < c; k++)
            {
                var d = Direction(t[k]);
                if (d == e) { embedding = true; break; }
                if (d != null) other = true;
            }
            BidiClass? resolved = null;
            if (embedding) resolved = e;
            else if (other)
            {
                BidiClass before = e;
                for (int k = o - 1; k >= 0; k--)
                    if (Direction(t[k]) is { } d) { before = d; break; }
                resolved = before == opposite ? opposite : e;
            }
            if (resolved is not { } dir) continue;
            foreach (int k in new[] { o, c })
            {
                t[k] = dir;
                // Combining marks on a bracket follow it.
                for (int j = k + 1; j < t.Length && original[at[j]] == BidiClass.NSM; j++) t[j] = dir;
            }
        }
    }

    /// <summary>Neutrals between two stretches of one direction take it; the others take the paragraph's.</summary>
    static void ResolveNeutrals(BidiClass[] t, BidiClass e)
    {
        int n = t.Length;
        for (int k = 0; k < n;)
        {
            if (t[k] is not (BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON)) { k++; continue; }
            int end = k;
            while (end < n && t[end] is BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON) end++;
            BidiClass before = k == 0 ? e : Direction(t[k - 1]) ?? e;
            BidiClass after = end == n ? e : Direction(t[end]) ?? e;
            BidiClass dir = before == after ? before : e;
            for (int j = k; j < end; j++) t[j] = dir;
            k = end;
        }
    }

    /// <summary>Tabs, and white space before them or at the end of the line, sit at the paragraph's level.</summary>
    static void ResetWhitespace(BidiClass[] original, byte[] levels, byte paragraph)
    {
        bool trailing = true;
        for (int i = original.Length - 1; i >= 0; i--)
        {
            var c = original[i];
            if (c is BidiClass.S or BidiClass.B)
            {
                levels[i] = paragraph;
                trailing = true;
            }
            else if (c is BidiClass.WS or BidiClass.BN)
            {
                if (trailing) levels[i] = paragraph;
            }
            else trailing = false;
        }
    }

    /// <summary>
    /// The visual order of a line's units: from the highest level down to the lowest odd one, every stretch at
    /// that level or above is reversed. A surrogate pair stays in its order.
    /// </summary>
    public static int[] VisualOrder(string line, byte[] levels)
    {
        int n = levels.Length;
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        if (n == 0) return order;
        byte highest = levels.Max();
        byte lowestOdd = 255;
        foreach (byte l in levels) if ((l & 1) == 1 && l < lowestOdd) lowestOdd = l;
        if (lowestOdd == 255) lowestOdd = (byte)(highest + 1);
        for (int level = highest; level >= lowestOdd; level--)
        {
            for (int v = 0; v < n;)
            {
                if (levels[order[v]] < level) { v++; continue; }
                int end = v;
                while (end < n && levels[order[end]] >= level) end++;
                Array.Reverse(order, v, end - v);
                v = end;
            }
        }
        // A letter and its combining marks reversed with right-to-left text would put the marks first; keep them after it.
        var classes = Classes(line);
        for (int v = 0; v < n; v++)
        {
            if (classes[order[v]] != BidiClass.NSM || (levels[order[v]] & 1) == 0) continue;
            int end = v;
            while (end < n && classes[order[end]] == BidiClass.NSM && (levels[order[end]] & 1) == 1) end++;
            if (end < n && order[end] == order[end - 1] - 1)
                Array.Reverse(order, v, end - v + 1);
            v = end;
        }
        for (int v = 0; v + 1 < n; v++)
        {
            if (char.IsLowSurrogate(line[order[v]]) && order[v + 1] == order[v] - 1 && char.IsHighSurrogate(line[order[v + 1]]))
            {
                (order[v], order[v + 1]) = (order[v + 1], order[v]);
                v++;
            }
        }
        return order;
    }
}
