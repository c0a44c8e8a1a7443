using Engine.Randomness;
using Nimbra.Serialization;
using Tiko.Content;

namespace Tiko.Tools.PatternGen;

/// <summary>The designs of the pattern library: shapes for the level layouts and rules for endless rows.</summary>
static class Designs
{
    public const int LevelCount = 60;
    const BlockType E = BlockType.Null, R = BlockType.RandomValue, B = BlockType.Ball,
        H = BlockType.HorizontalDamage, V = BlockType.VerticalDamage, O = BlockType.Obstacle;

    public enum Pool { Classic, League }

    public static string FindContent()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "content.root"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("run inside the repository, or pass the content folder");
    }

    // Pictures read top row first, as they appear on the field once every row has entered.
    static readonly (string Name, Func<int, int, int, bool> Fill)[] Shapes =
    [
        ("wide rows", (r, c, h) => r % 2 == 0 || c == 3),
        ("pyramids", (r, c, h) => Math.Abs(c - 3) <= r % 4),
        ("columns", (r, c, h) => c % 2 == 0),
        ("diamonds", (r, c, h) => Math.Abs(c - 3) + Math.Abs(r % 6 - 2.5) <= 3.2),
        ("checkers", (r, c, h) => (r + c) % 2 == 0),
        ("crossing lines", (r, c, h) => c == r % 7 || c == 6 - r % 7),
        ("frames", (r, c, h) => r % 5 == 0 || c == 0 || c == 6),
        ("waves", (r, c, h) => Math.Abs(c - (3 + (int)Math.Round(2.4 * Math.Sin(r * 0.8)))) <= 1),
        ("chevrons", (r, c, h) => Math.Abs(c - 3) == r % 4 || Math.Abs(c - 3) == (r + 1) % 4),
        ("hearts", Bitmap(".XX.XX.", "XXXXXXX", "XXXXXXX", ".XXXXX.", "..XXX..", "...X...", ".......")),
        ("rings", Bitmap("..XXX..", ".XX.XX.", "XX...XX", ".XX.XX.", "..XXX..", ".......")),
        ("stairs", (r, c, h) => c <= r % 7 && c >= r % 7 - 2),
        ("twin towers", (r, c, h) => c is 1 or 2 or 4 or 5 || r % 4 == 3),
        ("smiles", Bitmap("XX...XX", "XX...XX", ".......", "X.....X", ".X...X.", "..XXX..", ".......")),
        ("full wall", (r, c, h) => (r * 7 + c) % 9 != 4),
    ];

    static Func<int, int, int, bool> Bitmap(params string[] rows) => (r, c, h) => rows[r % rows.Length][c] == 'X';

    public static string ShapeName(int n) => Shapes[n % Shapes.Length].Name;

    /// <summary>Where a story level number falls: its season, its index there and the season's length.</summary>
    public readonly record struct Place(int Season, int Index, int Count, bool AfterMission)
    {
        /// <summary>How far into its season the level is, 0 at the first level and 1 at the last.</summary>
        public double Progress => Count <= 1 ? 0 : (double)Index / (Count - 1);
    }

    static GlobalConfig.Data? config;
    static GlobalConfig.Data Config => config ??= JsonRecords.FromJson<GlobalConfig>(
        File.ReadAllText(Path.Combine(FindContent(), "Configs", "GlobalConfig.json")))!.data;

    public static Place Locate(int n)
    {
        var seasons = Config.seasons;
        for (int s = 0; ; s++)
        {
            var season = seasons[Math.Min(s, seasons.Count - 1)];
            if (n < season.levels)
                return new Place(s, n, season.levels, s < seasons.Count && season.missions.Exists(m => m.id == n - 1));
            n -= season.levels;
        }
    }

    // Rows of a level by its season (first and last level); later seasons keep the last pair.
    static readonly (int First, int Last)[] Heights = [(6, 14), (10, 17), (12, 19), (13, 20)];

    /// <summary>
    /// A level's height: growing towards the end of its season, a row or two lower right after a mission
    /// so the player gets a breather.
    /// </summary>
    public static int Height(Place at)
    {
        var (first, last) = Heights[Math.Min(at.Season, Heights.Length - 1)];
        double h = first + (last - first) * at.Progress - (at.AfterMission ? 1.5 : 0);
        return Math.Max(first, (int)Math.Round(h));
    }

    // Health a ball has to break for every row that enters, by season (first and last level). The level
    // factors cycle within a season while the ball count keeps growing, so the health of a level alone
    // would rise and fall; the cells of a row make up for it.
    static readonly (double First, double Last)[] Work = [(1.0, 3.8), (2.4, 4.4), (2.8, 4.2), (3.0, 4.5)];

    /// <summary>Balls and block health of a level as the level model builds it for a neutral player.</summary>
    public static (int Balls, int MinHealth, int MaxHealth) Strength(Place at)
    {
        var season = Config.seasons[Math.Min(at.Season, Config.seasons.Count - 1)];
        var difficulty = Config.difficulty[0];
        var factors = at.Season switch { 0 => difficulty.levelFactor0, 1 => difficulty.levelFactor1, _ => difficulty.levelFactor2 };
        float Lerp(int a, int b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
        int balls = (int)MathF.Round(Lerp(season.balls.x, season.balls.y, (at.Index + 1) / (float)at.Count), MidpointRounding.ToEven);
        int max = (int)MathF.Round(Lerp(season.blocks.x, season.blocks.y, factors[at.Index % factors.Length] * 0.01f), MidpointRounding.ToEven);
        return (balls, balls / 4, max);
    }

    /// <summary>How many of a row's seven cells hold a numbered block, so the level asks what its place calls for.</summary>
    public static double CellsPerRow(Place at)
    {
        var (first, last) = Work[Math.Min(at.Season, Work.Length - 1)];
        double work = first + (last - first) * at.Progress - (at.AfterMission ? 0.4 : 0);
        var (balls, min, max) = Strength(at);
        return Math.Clamp(work * balls / ((min + max) / 2.0), 2, 5);
    }

    // Thins or fills each row towards the wanted count, keeping the picture where it is close enough.
    static void Fit(BlockType[,] grid, double cells, Rng rng)
    {
        for (int r = 0; r < grid.GetLength(0); r++)
        {
            int want = Math.Clamp((int)Math.Round(cells + rng.Range(-0.6f, 0.6f)), 1, 6);
            var full = Enumerable.Range(0, 7).Where(c => grid[r, c] == R).ToList();
            var empty = Enumerable.Range(0, 7).Where(c => grid[r, c] == E).ToList();
            while (full.Count > Math.Min(want + 1, 6)) Move(full, empty, rng, r, E);
            while (full.Count < want - 1 && empty.Count > 0) Move(empty, full, rng, r, R);

            void Move(List<int> from, List<int> to, Rng rng, int row, BlockType kind)
            {
                int at = rng.Range(0, from.Count);
                grid[row, from[at]] = kind;
                to.Add(from[at]);
                from.RemoveAt(at);
            }
        }
    }

    /// <summary>
    /// A hand-made level: a taller picture towards its season's end, row and column damage from level 4,
    /// obstacles from level 9, ball blocks throughout so the stream keeps growing.
    /// </summary>
    public static PatternConfig Level(int n)
    {
        var rng = new Rng(777 + n * 31);
        var at = Locate(n);
        int height = Height(at);
        var p = new PatternConfig
        {
            height = height,
            startLength = n < 3 ? 4 : n < 10 ? 5 : 6,
            wrapMode = PatternConfig.WrapMode.Clamp,
        };
        var fill = Shapes[n % Shapes.Length].Fill;
        var grid = new BlockType[height, 7];
        for (int r = 0; r < height; r++)
        {
            bool any = false;
            for (int c = 0; c < 7; c++)
            {
                grid[r, c] = fill(r, c, height) ? R : E;
                any |= grid[r, c] == R;
            }
            if (!any) grid[r, 3] = R;
        }
        Fit(grid, CellsPerRow(at), rng);
        PlaceSpecials(grid, n, rng, shuffled: false);
        for (int r = 0; r < height; r++) for (int c = 0; c < 7; c++) p.blocks.Add(grid[r, c]);
        return p;
    }

    // Ball blocks about one every other row; line damage and obstacles once the player has met them.
    static void PlaceSpecials(BlockType[,] grid, int n, Rng rng, bool shuffled)
    {
        int height = grid.GetLength(0);
        for (int r = height - 1; r >= 0; r -= rng.Range(1, 3)) Put(grid, r, rng, B, preferEmpty: true);
        if (n >= 3)
            for (int r = height - 2 - rng.Range(0, 3); r >= 0; r -= Math.Max(3, 7 - n / 10)) Put(grid, r, rng, H, preferEmpty: false);
        if (n >= 5)
            for (int r = height - 4 - rng.Range(0, 3); r >= 0; r -= Math.Max(3, 8 - n / 10)) Put(grid, r, rng, V, preferEmpty: false);
        // Obstacles only where the picture stays as drawn: a re-drawn row could wall a block in, and a pile of
        // obstacles by the launch line can keep the built-in player from shooting.
        if (n < 8 || shuffled) return;
        for (int r = height - 3; r >= 0; r -= Math.Max(2, 6 - n / 12))
        {
            // In pairs so the layout stays fair to both sides.
            int at = rng.Range(0, 3);
            if (grid[r, at] == B || grid[r, 6 - at] == B) continue;
            grid[r, at] = O;
            grid[r, 6 - at] = O;
        }
        Unseal(grid);
    }

    /// <summary>True for a cell that must be broken: a numbered or line-damage block.</summary>
    public static bool MustBreak(BlockType code) => code is R or H or V || (int)code > 0;

    /// <summary>
    /// Takes away any obstacle pair that closes a block in from above while walls or obstacles hold both its
    /// sides: no ball could reach it, and the level could never be cleared.
    /// </summary>
    static void Unseal(BlockType[,] grid)
    {
        for (int r = 1; r < grid.GetLength(0); r++)
            for (int c = 0; c < 7; c++)
                if (Sealed(grid, r, c))
                {
                    grid[r - 1, c] = E;
                    grid[r - 1, 6 - c] = E;
                }
    }

    public static bool Sealed(BlockType[,] grid, int r, int c) =>
        MustBreak(grid[r, c]) && r > 0 && grid[r - 1, c] == O
        && (c == 0 || grid[r, c - 1] == O) && (c == 6 || grid[r, c + 1] == O);

    /// <summary>Random story patterns: enough that each of the first hundred levels past the hand-made ones has its own.</summary>
    public const int RandomCount = 40;

    /// <summary>The first level number past the hand-made ones that takes random pattern <paramref name="i"/>.</summary>
    public static int FirstRandomLevel(int i) => LevelCount + ((i - LevelCount) % RandomCount + RandomCount) % RandomCount;

    /// <summary>
    /// A random story pattern: finite like a hand-made level (so the level can be cleared) and as tall as the
    /// place it first serves, its rows re-drawn and shuffled by the level's own seeded generator, so every
    /// level that takes it gets a different layout.
    /// </summary>
    public static PatternConfig StoryRandom(int i)
    {
        int n = FirstRandomLevel(i);
        var at = Locate(n);
        var rng = new Rng(1000 + i);
        var p = new PatternConfig
        {
            height = Height(at),
            startLength = 6,
            wrapMode = PatternConfig.WrapMode.Clamp,
        };
        p.horizontalRandom.activated = true;
        p.horizontalRandom.startStep = 0;
        p.verticalRandom.activated = true;
        p.verticalRandom.startStep = p.startLength - 1;
        double density = CellsPerRow(at) / 7;
        var grid = new BlockType[p.height, 7];
        for (int r = 0; r < p.height; r++)
            for (int c = 0; c < 7; c++) grid[r, c] = rng.Value < density ? R : E;
        Fit(grid, CellsPerRow(at), rng);
        PlaceSpecials(grid, n, rng, shuffled: true);
        for (int r = 0; r < p.height; r++) for (int c = 0; c < 7; c++) p.blocks.Add(grid[r, c]);
        return p;
    }

    static void Put(BlockType[,] grid, int r, Rng rng, BlockType kind, bool preferEmpty)
    {
        var cells = Enumerable.Range(0, 7).Where(c => preferEmpty ? grid[r, c] == E : grid[r, c] == R).ToList();
        if (cells.Count == 0) cells = Enumerable.Range(0, 7).Where(c => grid[r, c] is E or R).ToList();
        if (cells.Count == 0) return;
        grid[r, cells[rng.Range(0, cells.Count)]] = kind;
    }

    /// <summary>An endless pattern for classic and league runs: short pictures that repeat or mirror, shuffled and re-drawn past their start.</summary>
    public static PatternConfig Endless(Rng rng, int i, Pool pool)
    {
        var p = new PatternConfig
        {
            height = rng.Range(4, 9),
            startLength = pool == Pool.Classic ? 4 : 5,
            wrapMode = pool == Pool.Classic || i % 2 == 0 ? PatternConfig.WrapMode.Repeat : PatternConfig.WrapMode.Mirror,
        };
        p.horizontalRandom.activated = true;
        p.horizontalRandom.startStep = pool == Pool.Classic ? 0 : rng.Range(2, 7);
        p.verticalRandom.activated = true;
        p.verticalRandom.startStep = rng.Range(p.height, p.height + 6);
        double density = 0.45 + 0.25 * (i % 5) / 4.0;
        for (int r = 0; r < p.height; r++) p.blocks.AddRange(EndlessRow(rng, density, r, allowObstacle: pool != Pool.Classic && i % 4 == 3));
        return p;
    }

    static List<BlockType> EndlessRow(Rng rng, double density, int r, bool allowObstacle)
    {
        var row = Enumerable.Range(0, 7).Select(_ => rng.Value < density ? R : E).ToList();
        if (!row.Contains(R)) row[rng.Range(0, 7)] = R;
        if (rng.Value < 0.7) row[rng.Range(0, 7)] = B;
        if (rng.Value < 0.18) row[rng.Range(0, 7)] = rng.Value < 0.5 ? H : V;
        if (allowObstacle && r % 3 == 1) row[rng.Range(0, 7)] = O;
        if (!row.Contains(R)) row[row.IndexOf(E) is var e and >= 0 ? e : 0] = R;
        return row;
    }

    /// <summary>The mission ids of the shipped configuration with what each asks for.</summary>
    public static IEnumerable<(int Id, string Kind)> Missions
    {
        get
        {
            foreach (var season in Config.seasons)
                foreach (var m in season.missions)
                {
                    var kinds = new List<string>();
                    if (m.balls > 0) kinds.Add($"collect {m.balls} balls");
                    if (m.blocks > 0) kinds.Add($"break {m.blocks} blocks");
                    if (m.item0 > 0) kinds.Add($"gather {m.item0} of the first item");
                    if (m.item1 > 0) kinds.Add($"gather {m.item1} of the second item");
                    yield return (m.pattern, string.Join(", ", kinds));
                }
        }
    }

    /// <summary>A mission pattern: endless, with rows shaped for its target (ball rows for balls, dense rows otherwise).</summary>
    public static PatternConfig Mission(int id, string kind)
    {
        var rng = new Rng(5000 + id);
        bool balls = kind.Contains("balls");
        var p = new PatternConfig
        {
            height = 5 + id % 3,
            startLength = 5,
            wrapMode = id % 2 == 0 ? PatternConfig.WrapMode.Mirror : PatternConfig.WrapMode.Repeat,
        };
        p.horizontalRandom.activated = true;
        p.horizontalRandom.startStep = 4;
        p.verticalRandom.activated = id % 3 == 0;
        p.verticalRandom.startStep = 8;
        for (int r = 0; r < p.height; r++)
        {
            var row = EndlessRow(rng, balls ? 0.45 : 0.7, r, allowObstacle: id > 9 && r % 2 == 0);
            if (balls) row[rng.Range(0, 7)] = B;
            p.blocks.AddRange(row);
        }
        return p;
    }
}
