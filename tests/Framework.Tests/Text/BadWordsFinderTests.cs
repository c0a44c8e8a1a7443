/*
 * Checks the bad-word filter: whole-word matching and disguises, blanking of matches, and loading
 * the list from arrays, a component's text and the shipped resource. The filter holds its list in
 * static state, and BadWordsFinder.Initialize replaces that list. xUnit builds a new instance for
 * each test case, so the constructor sets the list to "bad" beforehand and Dispose empties it
 * afterwards. Tests that need other words call Initialize again.
 */
using Engine.Core;
using Engine.Resources;
using Nimbra.Text;

namespace Nimbra.Tests.Text;

public sealed class BadWordsFinderTests : IDisposable
{
    public BadWordsFinderTests() => BadWordsFinder.Initialize(["bad"]);

    public void Dispose() => BadWordsFinder.Initialize([]);

    [Theory]
    [InlineData("bad")]
    [InlineData("BAD")]
    [InlineData("baaad")]
    [InlineData("b.a.d")]
    [InlineData("b_a_d")]
    [InlineData("b1a2d")]
    [InlineData("b-a--d")]
    [InlineData("you are bad!")]
    [InlineData("first line\nbad")]
    public void Finds_the_word_and_its_disguises(string text) => Assert.True(BadWordsFinder.HasBadWord(text));

    /// <summary>
    /// A match must be a whole word, so the extra letters in "badge" and "abad" rule them out. A
    /// digit may stand between letters, as in "b1a2d", but not in place of one, so "b4d" passes.
    /// </summary>
    [Theory]
    [InlineData("badge")]
    [InlineData("abad")]
    [InlineData("b4d")]
    [InlineData("good")]
    [InlineData("")]
    [InlineData(null)]
    public void Leaves_other_words_alone(string? text) => Assert.False(BadWordsFinder.HasBadWord(text));

    [Fact]
    public void Arabic_and_farsi_yeh_are_the_same_letter()
    {
        BadWordsFinder.Initialize(["\u0628\u062F\u064A"]); // listed with Arabic yeh
        Assert.True(BadWordsFinder.HasBadWord("\u0628\u062F\u06CC"));
        BadWordsFinder.Initialize(["\u0628\u062F\u06CC"]); // listed with Farsi yeh
        Assert.True(BadWordsFinder.HasBadWord("\u0628\u062F\u064A"));
        Assert.False(BadWordsFinder.HasBadWord("\u0628\u062F"));
    }

    [Fact]
    public void Censore_blanks_every_match()
    {
        BadWordsFinder.Initialize(["bad", "ugly"]);
        // The mask replaces a whole match whatever its length: the seven characters of "u.g.l.y"
        // become three, and the comma after "day" stays.
        Assert.Equal("a *** and *** day, *** again", BadWordsFinder.Censore("a bad and u.g.l.y day, BAAD again", "***"));
    }

    [Fact]
    public void An_empty_list_finds_nothing()
    {
        BadWordsFinder.Initialize([]);
        Assert.False(BadWordsFinder.HasBadWord("bad"));
    }

    [Fact]
    public void A_symbol_in_the_list_does_not_break_loading()
    {
        BadWordsFinder.Initialize(["(bad", "  ugly  ", ""]);
        Assert.True(BadWordsFinder.HasBadWord("so ugly"));
        // Only the blank entry is dropped: "(bad" still counts, and "  ugly  " matches without its
        // padding.
        Assert.Equal(2, BadWordsFinder.Count);
    }

    [Fact]
    public void The_component_loads_its_list_with_any_line_ends()
    {
        // Emptied first, so the count of three can only come from the component once its node is
        // in the scene.
        BadWordsFinder.Initialize([]);
        var runtime = new Runtime();
        var node = new Node("filter");
        node.AddComponent(new BadWordsFinder { badWords = "bad\r\n\r\nugly\n\nmean\r\n" });
        runtime.Scene.Add(node);
        Assert.Equal(3, BadWordsFinder.Count);
        Assert.True(BadWordsFinder.HasBadWord("m-e-a-n"));
        Assert.Equal(["bad", "ugly", "mean"], BadWordsFinder.SplitList("bad\r\n\r\nugly\n\nmean\r\n"));
        Assert.Equal(["bad", "ugly", "mean"], BadWordsFinder.SplitList("bad\nugly\nmean"));
    }

    [Fact]
    public void The_shipped_list_catches_each_of_its_words()
    {
        string? list = Assets.Load<string>(BadWordsFinder.ResourcePath);
        Assert.NotNull(list);
        var words = BadWordsFinder.SplitList(list);
        Assert.NotEmpty(words);
        BadWordsFinder.Initialize(words);
        foreach (var word in words) Assert.True(BadWordsFinder.HasBadWord("x " + word.Trim() + " y"), word);
        Assert.False(BadWordsFinder.HasBadWord("سلام دوست من، بازی خوبی بود"));
        Assert.False(BadWordsFinder.HasBadWord("Hello friend, nice game"));
    }
}
