using System.Text.Json.Serialization;
using Engine.Randomness;

namespace Tiko.Content;

/// <summary>
/// A designer-made grid of block codes, seven columns wide, from which the field takes its rows: the starting
/// batch at step 0 and one row after every turn. A pattern step counts rows from the bottom of the picture
/// upward; the wrap mode and the two random behaviours decide how the pattern continues past its last row.
/// A loaded pattern is shared by everyone who loads its path, and so is its output buffer.
/// </summary>
public sealed class PatternConfig
{
    public const int Columns = 7;

    public enum WrapMode { Clamp = 0, Repeat = 1, Mirror = 2 }

    /// <summary>A behaviour acts on a step only when activated and its start step is strictly below the step.</summary>
    public sealed class RandomBehave
    {
        public bool activated;
        public int startStep = 6;

        public bool ActsOn(int step) => activated && startStep < step;
    }

    public int height = 6;
    public int startLength = 6;
    public WrapMode wrapMode = WrapMode.Clamp;
    public RandomBehave horizontalRandom = new();
    public RandomBehave verticalRandom = new();
    public List<BlockType> blocks = [];

    /// <summary>Source of the random behaviours' draws; the round's generator when none.</summary>
    [JsonIgnore] public Rng? randomer;
    [JsonIgnore] public int resultStep = -1;
    [JsonIgnore] public List<BlockType> resultList = new(49);

    /// <summary>Name of the file it was read from, for messages.</summary>
    [JsonIgnore] public string Name { get; set; } = "";

    Rng Random => randomer ?? PlayModel.Random;

    /// <summary>This pattern with a result buffer of its own, drawing from a generator seeded with <paramref name="seed"/> (none: the round's).</summary>
    public PatternConfig Copy(int? seed)
    {
        var copy = (PatternConfig)MemberwiseClone();
        copy.blocks = [.. blocks];
        copy.resultList = new List<BlockType>(49);
        copy.resultStep = -1;
        copy.randomer = seed is { } s ? new Rng(s) : null;
        return copy;
    }

    /// <summary>A round starts: its draws start afresh, and no rows of an earlier round are handed out again.</summary>
    public void Restart(int? seed)
    {
        randomer = seed is { } s ? new Rng(s) : null;
        resultStep = -1;
        resultList.Clear();
    }

    /// <summary>
    /// The codes of the rows entering at a step (turns played so far), seven per row, top row first.
    /// The list is this pattern's own buffer: valid until the next call, and the caller may overwrite codes.
    /// </summary>
    public List<BlockType> GetBlocks(int step)
    {
        if (ResultExist(step)) return resultList;
        if (startLength <= 0) AddToResult(step);
        else if (step <= 0)
            for (int s = startLength - 1; s >= 0; s--) AddToResult(s);
        else AddToResult(step + startLength - 1);
        return resultList;
    }

    /// <summary>True when the buffer already holds this nonzero step; otherwise starts the buffer afresh for it.</summary>
    public bool ResultExist(int step)
    {
        if (step != 0 && step == resultStep) return true;
        resultStep = step;
        resultList.Clear();
        return false;
    }

    public void AddToResult(int step)
    {
        if (height <= 0) return;
        if (wrapMode == WrapMode.Clamp && (step < 0 || step >= height)) return;
        int y = step;
        // The row choice is drawn before the shuffle, so a seeded generator repeats the whole sequence.
        if (verticalRandom.ActsOn(step)) y = Random.Range(0, 1000) % height;
        var row = GetRow(y);
        if (row.Count == 0) return;
        if (horizontalRandom.ActsOn(step)) Shuffle(row, Random);
        resultList.AddRange(row);
    }

    /// <summary>A copy of the grid row that a pattern step maps to, or an empty list past a clamped end.</summary>
    public List<BlockType> GetRow(int y)
    {
        int r = GridRow(y);
        if (r < 0) return [];
        var row = new List<BlockType>(Columns);
        for (int c = 0; c < Columns; c++)
        {
            int i = r * Columns + c;
            // A short grid reads as empty cells rather than failing in play; the loader reports it.
            row.Add(i < blocks.Count ? blocks[i] : BlockType.Null);
        }
        return row;
    }

    /// <summary>The grid row (0 = top of the picture) of a pattern step, or -1 when there is none.</summary>
    public int GridRow(int y)
    {
        if (height <= 0) return -1;
        switch (wrapMode)
        {
            case WrapMode.Clamp:
                return y < 0 || y >= height ? -1 : height - 1 - y;
            case WrapMode.Repeat:
                return height - 1 - Mod(y, height);
            case WrapMode.Mirror:
                int q = FloorDiv(y, height), m = Mod(y, height);
                return q % 2 == 0 ? height - 1 - m : m;
            default:
                return y >= 0 && y < height ? y : -1;
        }
    }

    /// <summary>The shared shuffle: for n = count down to 2, swap position n − 1 with a draw in [0, n).</summary>
    public static void Shuffle<T>(IList<T> list, Rng rng)
    {
        for (int n = list.Count; n >= 2; n--)
        {
            int i = rng.Range(0, n);
            (list[i], list[n - 1]) = (list[n - 1], list[i]);
        }
    }

    // Steps are never negative in play; a floor modulo keeps a stray negative step inside the grid.
    static int Mod(int a, int n) => ((a % n) + n) % n;
    static int FloorDiv(int a, int n) => (a - Mod(a, n)) / n;

    /// <summary>
    /// A plain endless pattern of random cells, played when a folder has no usable pattern,
    /// so a mode can still be played while the log says what is missing.
    /// </summary>
    public static PatternConfig CreateFallback()
    {
        var p = new PatternConfig { height = 2, startLength = 4, wrapMode = WrapMode.Repeat, Name = "fallback" };
        p.horizontalRandom.activated = true;
        p.horizontalRandom.startStep = 0;
        BlockType E = BlockType.Null, R = BlockType.RandomValue, B = BlockType.Ball;
        p.blocks.AddRange([R, E, R, R, E, R, B, E, R, E, R, R, E, R]);
        return p;
    }
}
