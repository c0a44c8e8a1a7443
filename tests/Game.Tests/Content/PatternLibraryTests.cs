/*
 * Reads the pattern files that ship with the game and checks each on its own, then each pool as a
 * whole. Files feeds every path under the patterns folder to the validity test, which parses it
 * and reports the parser's errors. The pool tests go through Load, which keys the patterns of one
 * folder by the number in the file name, and then check wrap mode, random behaviours and block
 * kinds. Load drops parse errors, so when several tests fail the validity test gives the reason.
 */
using Tiko.Content;

namespace Tiko.Tests.Content;

/// <summary>The validator over every shipped pattern, and what the library as a whole must offer.</summary>
public sealed class PatternLibraryTests
{
    static string Folder(string name) => Path.Combine(ContentScope.ShippedRoot, "Game", "Patterns", name);

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        // Takes files of every extension, so a stray or misnamed file fails the validity test
        // instead of being passed over. Sorting keeps the order of cases steady, and forward
        // slashes give the same case names on every platform.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentScope.ShippedRoot, "Game", "Patterns"), "*", SearchOption.AllDirectories).Order())
            data.Add(Path.GetRelativePath(ContentScope.ShippedRoot, file).Replace('\\', '/'));
        return data;
    }

    /// <summary>
    /// Throws when a name is not a number or when two names give the same one, such as 1 and 01. A
    /// file that does not parse is stored as null despite the type and fails later, where the
    /// pattern is used.
    /// </summary>
    static Dictionary<int, PatternConfig> Load(string folder) =>
        Directory.EnumerateFiles(Folder(folder), "*" + PatternText.Extension)
            .ToDictionary(f => int.Parse(Path.GetFileNameWithoutExtension(f)), f => PatternText.Parse(File.ReadAllText(f), out _)!);

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_pattern_file_is_valid(string path)
    {
        Assert.EndsWith(PatternText.Extension, path);
        Assert.True(int.TryParse(Path.GetFileNameWithoutExtension(path), out _), $"{path} is not named by its number");
        var pattern = PatternText.Parse(File.ReadAllText(Path.Combine(ContentScope.ShippedRoot, path)), out var errors);
        Assert.True(pattern != null, $"{path}: {string.Join("; ", errors)}");
        Assert.Equal(pattern.height * 7, pattern.blocks.Count);
    }

    [Fact]
    public void Level_patterns_are_sixty_or_more_finite_layouts_that_grow_and_use_every_placed_kind()
    {
        var levels = Load("Levels");
        Assert.True(levels.Count >= 60);
        // The numbers must run from 0 without a gap: with 60 files the keys are exactly 0 to 59.
        Assert.Equal(Enumerable.Range(0, levels.Count), levels.Keys.Order());
        Assert.All(levels.Values, p => Assert.Equal(PatternConfig.WrapMode.Clamp, p.wrapMode));
        var kinds = levels.Values.SelectMany(p => p.blocks).ToHashSet();
        foreach (var kind in new[] { BlockType.RandomValue, BlockType.Ball, BlockType.HorizontalDamage, BlockType.VerticalDamage, BlockType.Obstacle })
            Assert.Contains(kind, kinds);
        int Cells(PatternConfig p) => p.blocks.Count(b => b is not BlockType.Null);
        // Compares mean counts of non-empty cells, balls and obstacles included. If the first ten
        // levels average 20 cells, those from 50 on must average more than 30. Single levels may
        // still be lighter than their neighbours.
        Assert.True(levels.Where(l => l.Key >= 50).Average(l => Cells(l.Value)) > 1.5 * levels.Where(l => l.Key < 10).Average(l => Cells(l.Value)));
        // Every layout brings balls; an early level with none would starve the player.
        Assert.All(levels.Values, p => Assert.Contains(BlockType.Ball, p.blocks));
    }

    [Theory]
    [InlineData("Classics", 10)]
    [InlineData("Leagues", 10)]
    public void Endless_pools_repeat_or_mirror_with_random_behaviours(string folder, int least)
    {
        var pool = Load(folder);
        Assert.True(pool.Count >= least);
        Assert.All(pool.Values, p =>
        {
            // An endless run needs rows for any step, and Clamp stops at the top of the grid.
            Assert.NotEqual(PatternConfig.WrapMode.Clamp, p.wrapMode);
            // One active behaviour is enough here, while the story pool below needs both.
            Assert.True(p.horizontalRandom.activated || p.verticalRandom.activated);
            Assert.Contains(BlockType.Ball, p.blocks);
        });
        Assert.Contains(pool.Values, p => p.wrapMode == PatternConfig.WrapMode.Repeat);
    }

    [Fact]
    public void Random_story_patterns_are_finite_and_re_drawn_by_the_level()
    {
        var pool = Load("Randoms");
        Assert.True(pool.Count >= 20);
        Assert.All(pool.Values, p =>
        {
            Assert.Equal(PatternConfig.WrapMode.Clamp, p.wrapMode);
            Assert.True(p.horizontalRandom.activated && p.verticalRandom.activated);
            Assert.Contains(BlockType.Ball, p.blocks);
        });
        // A re-drawn row may land anywhere, where an obstacle could wall a block in.
        Assert.All(pool.Values, p => Assert.DoesNotContain(BlockType.Obstacle, p.blocks));
    }
}
