/*
 * Checks how scene files for the story become CinematicConfig objects, when each may play, and
 * that the shipped scenes are complete. The early tests write small JSON files into a ContentScope
 * and read them back, either through GlobalFactory.Cinematics, which also records a scene as
 * shown, or straight through ContentLoaders. The last two tests read the real content and check
 * its pictures, texts and places in the seasons. Caches, settings and the current language are
 * shared by the process, so each test opens its scope before it touches any of them.
 */
using Engine.Graphics;
using Engine.Resources;
using Nimbra.Localization;
using Tiko.Content;
using Tiko.Tests.Content;
using Point = Tiko.Content.CinematicConfig.Point;

namespace Tiko.Tests.Story;

public sealed class CinematicConfigTests
{
    /// <summary>
    /// One step is enough here, since these scenes are only looked up and never played.
    /// </summary>
    const string Line = """{"sequences":[{"character":"Tiko","text":"hi"}]}""";

    [Fact]
    public void A_scene_named_12_1_plays_after_level_number_12_is_won_and_never_again()
    {
        using var scope = new ContentScope(own: true)
            .With("Game/Cinematics/12_1.json", Line)
            .With("Game/Cinematics/12_0.json", Line);

        // The neighbours 11 and 13 are asked first: a lookup that was off by one would return the
        // scene here and use up its single showing.
        Assert.Null(GlobalFactory.Cinematics.Get(11, (int)Point.End));
        Assert.Null(GlobalFactory.Cinematics.Get(13, (int)Point.End));
        var after = Assert.IsType<CinematicConfig>(GlobalFactory.Cinematics.Get(12, (int)Point.End));
        Assert.Equal("12_1", after.name);
        // Get itself stores the showing, under the type's name and the scene's name, so merely
        // asking for a scene spends it.
        Assert.Equal(1, Engine.Storage.SettingsStore.Current.GetInt("CinematicConfig.12_1"));

        // The same question as before now gives null, because the stored 1 marks the scene as
        // shown.
        Assert.Null(GlobalFactory.Cinematics.Get(12, (int)Point.End));
        // Its sibling before the same level is a scene of its own.
        Assert.Equal("12_0", Assert.IsType<CinematicConfig>(GlobalFactory.Cinematics.Get(12, (int)Point.Start)).name);

        // Shown stays shown after the game starts again.
        GlobalFactory.ResetCaches();
        // With the caches emptied the scene is looked up afresh, so the null below has to come
        // from the stored setting and not from a remembered object.
        Assets.ClearCache();
        Assert.Null(GlobalFactory.Cinematics.Get(12, (int)Point.End));
    }

    /// <summary>
    /// The columns are file name, authored level and point, then expected level and point. In "0_0"
    /// the zeros from the name replace the authored 5 and 1, so a zero there is a real value and
    /// not a missing one.
    /// </summary>
    [Theory]
    [InlineData("12_1", 0, 0, 12, 1)]
    [InlineData("0_0", 5, 1, 0, 0)]
    [InlineData("7", 3, 1, 3, 1)]      // one part: the authored fields stand
    [InlineData("x_1", 3, 0, 0, 1)]    // a part that is no number counts as 0
    public void The_file_name_gives_the_level_and_point(string file, int authoredLevel, int authoredPoint, int level, int point)
    {
        // The doubled dollar sign makes single braces plain JSON and double braces the places
        // where values go in.
        using var scope = new ContentScope(own: true)
            .With($"Game/Cinematics/{file}.json", $$"""{"levelIndex":{{authoredLevel}},"storyPoint":{{authoredPoint}},"sequences":[]}""");
        var cinematic = ContentLoaders.LoadCinematic("Game/Cinematics/" + file);
        Assert.NotNull(cinematic);
        Assert.Equal((level, point), (cinematic.levelIndex, cinematic.storyPoint));
    }

    [Fact]
    public void A_step_reads_its_fields_by_name_and_keeps_the_defaults_it_leaves_out()
    {
        // The first step names all its fields and the second only its text, so one file covers
        // both reading by name and falling back to defaults.
        using var scope = new ContentScope(own: true).With("Game/Cinematics/3_0.json",
            """{"background":"Pics/None","sequences":[{"character":"Joker","face":"Sad","item":"Two","body":"Handup","text":"#111600"},{"text":"plain"}]}""");
        var cinematic = ContentLoaders.LoadCinematic("Game/Cinematics/3_0")!;
        var joker = cinematic.sequences[0];
        Assert.Equal((CinematicConfig.Character.Joker, CinematicConfig.Face.Sad, CinematicConfig.Item.Two, CinematicConfig.Body.Handup),
            (joker.character, joker.face, joker.item, joker.body));
        var plain = cinematic.sequences[1];
        Assert.Equal((CinematicConfig.Character.Tiko, CinematicConfig.Face.Normal, CinematicConfig.Item.Hide, CinematicConfig.Body.Normal),
            (plain.character, plain.face, plain.item, plain.body));
        Assert.Equal("plain", plain.Text);
        // The background path leads to no picture in this scope, and the property answers null
        // instead of throwing.
        Assert.Null(cinematic.Background);
    }

    [Theory]
    [InlineData("fa")]
    [InlineData("en")]
    public void A_reference_reads_from_the_current_table_and_anything_else_stays_as_written(string language)
    {
        using var scope = new ContentScope();
        // The service is shared by the process, so the test starts from a fresh instance, whatever
        // language ran before.
        LocalizationService.ResetInstance();
        try
        {
            Assert.True(LocalizationService.SetLanguage(language));
            Assert.Equal(LocalizationService.Get(111600), CinematicConfig.LineText("#111600"));
            // The equality above would also hold if both sides merely gave back the bare id; this
            // rules that out.
            Assert.NotEqual("111600", CinematicConfig.LineText("#111600"));
            // A leading # alone does not make a reference: "12a" is no number, so the text keeps
            // its mark and stays whole.
            Assert.Equal("#12a", CinematicConfig.LineText("#12a"));
            Assert.Equal("سلام", CinematicConfig.LineText("سلام"));
        }
        finally
        {
            // Runs even after a failed assertion, so the chosen language does not leak into later
            // tests.
            LocalizationService.ResetInstance();
        }
    }

    // ---- the shipped scenes ---------------------------------------------------------------------

    static LocalizationKit Table(string language) =>
        LocalizationKit.Parse(File.ReadAllText(Path.Combine(ContentFolder.Root, "Localization", language + ".txt")), language);

    [Fact]
    public void Every_shipped_scene_loads_with_its_own_picture_and_four_to_ten_lines_in_both_languages()
    {
        using var scope = new ContentScope();
        // Pictures load through the drawing's loaders, which a booted game would have registered.
        Engine.Graphics.GraphicsAssets.RegisterLoaders();
        var all = GlobalFactory.Cinematics.All.Cast<CinematicConfig>().ToList();
        // Without a lower bound, an empty list would pass the loop below unchecked.
        Assert.True(all.Count >= 12, $"only {all.Count} scenes");
        // As many different background paths as scenes means that no two scenes share a picture.
        Assert.Equal(all.Count, all.Select(c => c.background).Distinct().Count());

        var tables = new[] { Table("fa"), Table("en") };
        foreach (var cinematic in all)
        {
            Assert.InRange(cinematic.sequences.Count, 4, 10);
            Assert.True(cinematic.Background is Sprite, $"{cinematic.name}: no picture at {cinematic.background}");
            // Empty is the narrator, so it does not count as one of the two speakers a scene
            // needs.
            var speakers = cinematic.sequences.Select(s => s.character).Where(c => c != CinematicConfig.Character.Empty).Distinct().Count();
            Assert.True(speakers >= 2, $"{cinematic.name} is a monologue");
            foreach (var step in cinematic.sequences)
            {
                Assert.StartsWith("#", step.text);
                // Drops the mark and parses the rest: "#111600" gives 111600, the lowest id
                // allowed here. Both ends of the range are included.
                int id = int.Parse(step.text[1..]);
                Assert.InRange(id, 111600, 111799);
                // Looks in both parsed tables directly, so a line missing from just one language
                // fails with the scene, id and language named.
                foreach (var table in tables)
                    Assert.True(table.kit.strings.Any(s => s.i == id && s.s.Trim().Length > 0), $"{cinematic.name}: {id} has no text in {table.kit.language}");
            }
        }
    }

    [Fact]
    public void The_story_opens_before_the_first_level_and_closes_each_of_the_first_three_seasons()
    {
        using var scope = new ContentScope();
        // Pictures load through the drawing's loaders, which a booted game would have registered.
        Engine.Graphics.GraphicsAssets.RegisterLoaders();
        var all = GlobalFactory.Cinematics.All.Cast<CinematicConfig>().ToList();
        bool Has(int level, Point point) => all.Any(c => c.levelIndex == level && c.storyPoint == (int)point);

        Assert.True(Has(GlobalFactory.Seasons.GetLevelNumber(0, 0), Point.Start));
        for (int season = 0; season < 3; season++)
        {
            // Level indexes start at 0, so the last one is the count less one: a first season of
            // 20 levels would end at index 19.
            int last = GlobalFactory.Seasons.GetLevelNumber(season, GlobalFactory.Seasons.Get(season)!.levelCount - 1);
            Assert.True(Has(last, Point.End), $"season {season} ends at level number {last} without a scene");
        }
        // The first level of the fourth season is the first number past the story, so the highest
        // level a scene may name is one below it.
        int end = GlobalFactory.Seasons.GetLevelNumber(3, 0);
        Assert.All(all, c => Assert.InRange(c.levelIndex, 0, end - 1));
    }
}
