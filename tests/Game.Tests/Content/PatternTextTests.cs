/*
 * Checks the text format of patterns in both directions. One valid sample is parsed field by
 * field, then written and parsed again to show that nothing compared is lost. The rejection cases
 * each spoil the same sample in one place and expect no pattern and an error naming the cause.
 * Changing the sample therefore affects every test here, since the rejection cases find their spot
 * by its exact text.
 */
using Tiko.Content;

namespace Tiko.Tests.Content;

public sealed class PatternTextTests
{
    /// <summary>
    /// Covers each symbol once and also the numeric spellings: 0 reads as the same code as ?, and
    /// -33 and 1 read as named kinds. The literal keeps the line endings of this source, so the
    /// case below that removes a whole line matches only with plain \n endings.
    /// </summary>
    const string Valid = """
        // a comment
        height: 2
        startLength: 2
        wrapMode: Mirror
        horizontalRandom: on 3
        verticalRandom: off 6
        blocks:
        .  ?  12  #  H  V  B
        X  0  -33  1  .  .  .
        """;

    [Fact]
    public void A_pattern_file_reads_into_its_fields()
    {
        var p = PatternText.Parse(Valid, out var errors);
        Assert.Empty(errors);
        Assert.NotNull(p);
        Assert.Equal(2, p.height);
        Assert.Equal(PatternConfig.WrapMode.Mirror, p.wrapMode);
        Assert.True(p.horizontalRandom.activated);
        Assert.Equal(3, p.horizontalRandom.startStep);
        Assert.False(p.verticalRandom.activated);
        Assert.Equal(new[]
        {
            BlockType.Null, BlockType.RandomValue, (BlockType)12, BlockType.Obstacle, BlockType.HorizontalDamage, BlockType.VerticalDamage, BlockType.Ball,
            BlockType.CrossDamage, BlockType.RandomValue, BlockType.BoxKill, BlockType.Value, BlockType.Null, BlockType.Null, BlockType.Null,
        }, p.blocks);
    }

    [Fact]
    public void Writing_and_reading_give_the_same_pattern()
    {
        var p = PatternText.Parse(Valid, out _)!;
        var again = PatternText.Parse(PatternText.Write(p, "round trip"), out var errors);
        Assert.Empty(errors);
        Assert.Equal(p.blocks, again!.blocks);
        Assert.Equal(p.startLength, again.startLength);
        Assert.Equal(p.horizontalRandom.startStep, again.horizontalRandom.startStep);
    }

    /// <summary>
    /// A number is refused as a wrap mode although .NET enum parsing accepts digits, and a negative
    /// code is refused unless it is a known one: -33 passes, -5 does not.
    /// </summary>
    [Theory]
    [InlineData("height: 2", "height: 3", "grid has 2 rows")]
    [InlineData(".  ?  12  #  H  V  B", ".  ?  12  #  H  V", "needs 7 codes")]
    [InlineData("12  #", "12  Q", "unknown code 'Q'")]
    [InlineData("-33", "-5", "unknown code '-5'")]
    [InlineData("height: 2", "height: 0", "height must be at least 1")]
    [InlineData("startLength: 2", "startLength: 12", "startLength must be 0 to 9")]
    [InlineData("startLength: 2", "startLength: -1", "startLength must be 0 to 9")]
    [InlineData("wrapMode: Mirror", "wrapMode: Spiral", "wrapMode must be")]
    [InlineData("wrapMode: Mirror", "wrapMode: 2", "wrapMode must be")]
    [InlineData("horizontalRandom: on 3", "horizontalRandom: yes", "horizontalRandom must be")]
    [InlineData("verticalRandom: off 6\n", "", "missing field verticalRandom")]
    [InlineData("blocks:", "rows:", "expected 'name: value'")]
    public void A_malformed_pattern_is_rejected_with_its_reason(string find, string replace, string reason)
    {
        string text = Valid.Replace(find, replace);
        // Guards the case itself: if the sample no longer holds the text to find, nothing is
        // replaced and the test would check a valid pattern.
        Assert.NotEqual(Valid, text);
        Assert.Null(PatternText.Parse(text, out var errors));
        // One matching error is enough, since a single spoiled line may cause further ones.
        Assert.Contains(errors, e => e.Contains(reason));
    }
}
