/*
 * Checks the GlobalFactory lookups for balls, leagues, seasons, jokes, voices, themes, patterns
 * and blocks, partly against the shipped content and partly against small folders built by a test.
 * The content root, configuration and caches are static, so each test runs inside a ContentScope
 * that resets them before the first lookup and again in Dispose. Tests steer a result by writing
 * to GlobalConfig.Instance.data or by adding files, and then ask the factory. Those that need
 * pictures or sounds register the loaders first, and those that replace a static clock or loader
 * put it back in a finally block.
 */
using Engine.Audio;
using Engine.Graphics;
using Engine.Randomness;
using Engine.Resources;
using Engine.Storage;
using Tiko.Content;

namespace Tiko.Tests.Content;

public sealed class GlobalFactoryTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Own swaps it for another scope. Dispose closes whichever one is held
    /// at the end.
    /// </summary>
    ContentScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Moves the test to a content folder that holds only three configuration files, so ball and
    /// pattern folders contain just what the test adds.
    /// </summary>
    ContentScope Own()
    {
        // The old scope must close before the new one is built: its Dispose sets the content root
        // back to the shipped folder, which would undo the new root if it ran later.
        scope.Dispose();
        return scope = new ContentScope(own: true);
    }

    /// <summary>
    /// Pattern header with one row of height that repeats. Row completes it with a single line of
    /// blocks.
    /// </summary>
    const string Endless = "height: 1\nstartLength: 1\nwrapMode: Repeat\nhorizontalRandom: off 6\nverticalRandom: off 6\nblocks:\n";

    /// <summary>
    /// Fills the row with seven equal codes, so that blocks[0] alone tells which file was served:
    /// Row(4) ends in "4 4 4 4 4 4 4".
    /// </summary>
    static string Row(int code) => Endless + string.Join(" ", Enumerable.Repeat(code.ToString(), 7)) + "\n";

    [Fact]
    public void Ball_count_is_the_last_id_plus_one_counted_once()
    {
        var own = Own();
        // Twelve files reach two-digit ids. Sorted as text, "9" would come last and give a count
        // of 10 instead of 12.
        for (int i = 0; i < 12; i++) own.With($"Balls/{i}.png");
        Assert.Equal(12, GlobalFactory.Balls.Count);
        // With clears the asset caches but not those of GlobalFactory, so the count taken before
        // this file was added still stands.
        own.With("Balls/12.png");
        Assert.Equal(12, GlobalFactory.Balls.Count);
    }

    [Fact]
    public void The_shipped_game_has_at_least_24_skins_with_a_picture_each()
    {
        Assert.True(GlobalFactory.Balls.Count >= 24);
        GraphicsAssets.RegisterLoaders();
        for (int i = 0; i < GlobalFactory.Balls.Count; i++)
            Assert.NotNull(GlobalFactory.Balls.GetSprite(i));
    }

    /// <summary>
    /// The expected prices fit id * id * ratio / 5: id 3 with ratio 45 gives 9 * 45 / 5 = 81, and
    /// id 23 gives 529 * 9 = 4761.
    /// </summary>
    [Theory]
    [InlineData(0, 45, 0)]
    [InlineData(1, 45, 9)]
    [InlineData(3, 45, 81)]
    [InlineData(23, 45, 4761)]
    [InlineData(3, 10, 18)]
    public void Ball_prices_grow_with_the_square_of_the_id(int id, int ratio, int price)
    {
        GlobalConfig.Instance.data.shop = [new() { ballPriceRatio = ratio }];
        Assert.Equal(price, GlobalFactory.Balls.GetPrice(id));
    }

    /// <summary>
    /// Names each sub-league after its position, so a returned name shows which entry was picked.
    /// </summary>
    static GlobalConfig.Data.League League(params int[] starts) =>
        new() { subleagus = starts.Select((s, i) => new GlobalConfig.Data.SubLeague { name = "m" + i, startScore = s }).ToList() };

    /// <summary>
    /// A start score belongs to its own entry: with starts 0, 100 and 300, a score of 99 gives 0
    /// and 100 gives 1. Scores below the first start give entry 0, and in the last entry the next
    /// one is that entry itself.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "m1")]
    [InlineData(99, 0, "m1")]
    [InlineData(100, 1, "m2")]
    [InlineData(299, 1, "m2")]
    [InlineData(5000, 2, "m2")]
    [InlineData(-5, 0, "m1")]
    public void Sub_leagues_by_score(int score, int index, string next)
    {
        var league = League(0, 100, 300);
        Assert.Equal(index, GlobalFactory.Leagues.GetSubIndex(league, score));
        Assert.Equal("m" + index, GlobalFactory.Leagues.GetByScore(league, score)!.name);
        Assert.Equal(next, GlobalFactory.Leagues.GetNextByScore(league, score)!.name);
    }

    [Fact]
    public void A_league_without_medals_has_no_sub_league()
    {
        Assert.Null(GlobalFactory.Leagues.GetByScore(League(), 10));
        Assert.Null(GlobalFactory.Leagues.GetNextByScore(League(), 10));
        // An index of 0 does not prove that an entry exists; the empty list gives it too, while
        // the two lookups above give null.
        Assert.Equal(0, GlobalFactory.Leagues.GetSubIndex(League(), 10));
    }

    /// <summary>
    /// The level is matched to the last start it has reached: 49 lies between 25 and 50 and gives
    /// 2, and 500 stays at the last entry.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(49, 2)]
    [InlineData(500, 3)]
    public void Friends_leagues_by_level_count_from_the_second_entry(int level, int index)
    {
        // The first entry's start level plays no part: a level below the second entry's gives 0 even below 100.
        GlobalConfig.Instance.data.friends.leagues =
            [new() { name = "a", startLevel = 100 }, new() { name = "b", startLevel = 10 }, new() { name = "c", startLevel = 25 }, new() { name = "d", startLevel = 50 }];
        Assert.Equal(index, GlobalFactory.Friends.GetLeagueIndex(level));
    }

    /// <summary>
    /// Indices outside the list fall to its nearest end: with three entries, -3 reads the first and
    /// 9 reads the last.
    /// </summary>
    [Theory]
    [InlineData(-3, "a")]
    [InlineData(1, "b")]
    [InlineData(9, "c")]
    public void Friends_medal_names_clamp_their_index(int index, string name)
    {
        GlobalConfig.Instance.data.friends.leagues = [new() { name = "a" }, new() { name = "b" }, new() { name = "c" }];
        Assert.Equal(name, GlobalFactory.Friends.GetMedalName(index));
    }

    [Theory]
    [InlineData(PlayModel.Type.LeagueBalls, 0)]
    [InlineData(PlayModel.Type.Classic, 0)]
    [InlineData(PlayModel.Type.Levels, 0)]
    [InlineData(PlayModel.Type.OneShot, 1)]
    [InlineData(PlayModel.Type.LeagueBlocks, 1)]
    [InlineData(PlayModel.Type.LeagueLegends, 2)]
    public void Cups_by_play_type(PlayModel.Type type, int cup)
    {
        GraphicsAssets.RegisterLoaders();
        Assert.Equal(cup, GlobalFactory.Leagues.CupIndex(type));
        // A loaded sprite is named after its file without folder or extension, so the name shows
        // that the cup came from the matching entry of leagueCups.
        Assert.Equal(Path.GetFileNameWithoutExtension(GlobalFactory.Instance.leagueCups[cup]), GlobalFactory.Leagues.GetCupSprite(type)!.Name);
    }

    /// <summary>
    /// Leagues and friends share one clamped set of pictures, from Medal_0 to Medal_5.
    /// </summary>
    [Theory]
    [InlineData(-1, "Medal_0")]
    [InlineData(2, "Medal_2")]
    [InlineData(99, "Medal_5")]
    public void Medal_pictures_clamp_their_index(int index, string name)
    {
        GraphicsAssets.RegisterLoaders();
        Assert.Equal(name, GlobalFactory.Leagues.GetMedalSprite(index)!.Name);
        Assert.Equal(name, GlobalFactory.Friends.GetMedalSprite(index)!.Name);
    }

    /// <summary>
    /// Season i gets balls 10+i to 30+i and blocks 10(i+1) to 50(i+1), so neighbouring seasons can
    /// be told apart. The single difficulty entry is the one served whatever the player's group is.
    /// </summary>
    static void Seasons(params int[] levels)
    {
        GlobalConfig.Instance.data.seasons = levels.Select((n, i) => new GlobalConfig.Data.Season
        {
            levels = n, balls = new(10 + i, 30 + i), blocks = new(10 * (i + 1), 50 * (i + 1)),
            missions = [new() { id = 4, pattern = 9, balls = 3, item1 = 2 }],
        }).ToList();
        GlobalConfig.Instance.data.difficulty = [new() { seasonBallsFactors = new(5, 20), seasonBlocksFactors = new(5, 30) }];
    }

    [Fact]
    public void Seasons_past_the_configured_ones_grow_from_the_last()
    {
        Seasons(20, 25);
        // Two seasons are configured, so index 4 lies three steps past the last one, index 1. Each
        // step adds the growth factors: balls become 11+15=26 and 31+60=91, blocks 20+15=35 and
        // 100+90=190. The level count stays at 25.
        var grown = GlobalFactory.Seasons.Get(4)!;
        Assert.Equal(4, grown.id);
        Assert.Equal(25, grown.levelCount);
        Assert.Equal(new Int2(11 + 3 * 5, 31 + 3 * 20), grown.startBallCount);
        Assert.Equal(new Int2(20 + 3 * 5, 100 + 3 * 30), grown.maxBlockHealth);
        Assert.Null(GlobalFactory.Seasons.Get(-1));
    }

    [Fact]
    public void A_season_model_copies_its_record_and_shares_the_rewards()
    {
        Seasons(20);
        var record = GlobalConfig.Seasons[0];
        var model = GlobalFactory.Seasons.Get(0)!;
        // Rewards are the record's own objects, so a change made through the model also changes
        // the configuration.
        Assert.Same(record.reward, model.levelReward);
        Assert.Same(record.chest, model.finalReward);
        var mission = Assert.Single(model.missions);
        Assert.Equal((4, 9, 3, 0, 0, 2), (mission.index, mission.patternId, mission.targetBalls, mission.targetBlocks, mission.targetItem0, mission.targetItem1));
        // Missions are found by the id from their record, not by list position: this one sits at
        // position 0 and answers to 4.
        Assert.Same(mission, model.GetMission(4));
        Assert.Null(model.GetMission(5));
    }

    /// <summary>
    /// Adds the levels of all earlier seasons to the index. Season 2, index 4 gives 20+25+4=49;
    /// season 3 also counts the grown season 2 with the last configured 25 levels, which makes 70.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 7)]
    [InlineData(1, 0, 20)]
    [InlineData(2, 4, 49)]
    [InlineData(3, 0, 70)]
    public void Level_numbers_count_across_seasons(int season, int index, int number)
    {
        Seasons(20, 25);
        Assert.Equal(number, GlobalFactory.Seasons.GetLevelNumber(season, index));
    }

    [Fact]
    public void A_joke_is_offered_at_most_every_five_minutes_and_split_into_its_parts()
    {
        GlobalConfig.Instance.data.jokes = ["one_two_three", "single"];
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        GlobalFactory.Jokes.Now = () => now;
        try
        {
            // Find a seed whose first draw passes (0 … 25 of 100).
            int seed = Enumerable.Range(0, 1000).First(s => new Rng(s).Range(0, 100) <= 25);
            // Exist draws from the shared generator, so seeding it makes the first check pass and
            // the whole run repeatable.
            Rng.Shared.Seed(seed);
            Assert.True(GlobalFactory.Jokes.Exist);
            // An offer stays open until Pick takes it, so asking twice is harmless.
            Assert.True(GlobalFactory.Jokes.Exist);
            Assert.Equal(new[] { "one", "two", "three" }, GlobalFactory.Jokes.Pick());
            // One offer yields one joke; a second Pick without a new offer gives null.
            Assert.Null(GlobalFactory.Jokes.Pick());
            Assert.Equal(1, GlobalFactory.Jokes.Index);

            now = now.AddMinutes(4);
            // Only four minutes have passed since the offer, so no check may succeed, whatever the
            // draw.
            for (int i = 0; i < 50; i++) Assert.False(GlobalFactory.Jokes.Exist);

            now = now.AddMinutes(2);
            // About one check in four passes the draw; once one has, no later check within five minutes can.
            Assert.Contains(Enumerable.Range(0, 400), _ => GlobalFactory.Jokes.Exist);
            Assert.Equal(new[] { "single" }, GlobalFactory.Jokes.Pick());
            // The clock has not moved since the second offer, so the five-minute wait blocks every
            // one of these checks.
            Assert.DoesNotContain(Enumerable.Range(0, 400), _ => GlobalFactory.Jokes.Exist);
            // The index counts picks and is not wrapped when stored: after both jokes it is 2, one
            // past the last position.
            Assert.Equal(2, GlobalFactory.Jokes.Index);
        }
        finally
        {
            // The clock is static and would otherwise stay frozen for later tests.
            GlobalFactory.Jokes.Now = () => DateTime.Now;
        }
    }

    [Fact]
    public void No_joke_without_jokes()
    {
        GlobalConfig.Instance.data.jokes = [];
        Assert.False(GlobalFactory.Jokes.Exist);
        Assert.Null(GlobalFactory.Jokes.Pick());
    }

    [Fact]
    public void Voices_rotate_per_character_and_the_rotation_is_kept_in_the_settings()
    {
        var factory = GlobalFactory.Instance;
        Assert.True(factory.nanuSounds.Count >= 3 && factory.tikoSounds.Count >= 3 && factory.jokerSounds.Count >= 3);
        // One call more than there are sounds, so that the last one has to wrap round to the
        // first.
        var nanu = Enumerable.Range(0, factory.nanuSounds.Count + 1).Select(_ => GlobalFactory.Cinematics.Next("Nanu", factory.nanuSounds)).ToList();
        Assert.Equal(factory.nanuSounds.Append(factory.nanuSounds[0]), nanu);
        // The setting holds the running count, not the wrapped index: with three sounds, four
        // calls store 4.
        Assert.Equal(factory.nanuSounds.Count + 1, SettingsStore.Current.GetInt("GlobalFactory.Cinematics.Sounds.IndexNanu"));
        // Joker still starts at 0 after Nanu's calls, because the character's name is part of the
        // settings key.
        Assert.Equal(0, GlobalFactory.Cinematics.NextSoundIndex("Joker"));

        Audio.RegisterLoader();
        Assert.NotNull(GlobalFactory.Cinematics.soundTiko);
        Assert.NotNull(GlobalFactory.Cinematics.soundJocker);
    }

    [Fact]
    public void Themes_are_selected_by_index_modulo_their_count()
    {
        var all = GlobalFactory.Theme.All;
        Assert.True(all.Count >= 5);
        // Count + 1 wraps to index 1, so this is the same object that Select(1) returns below.
        // Item paths wrap in the same way.
        var theme = GlobalFactory.Theme.Select(all.Count + 1);
        Assert.Same(theme, GlobalFactory.Theme.Selected);
        Assert.Same(GlobalFactory.Theme.Select(1), theme);
        Assert.True(theme.ItemCount >= 6);
        Assert.Equal(theme.items[2], theme.GetItemPath(theme.ItemCount + 2));
    }

    [Fact]
    public void Every_theme_names_pictures_and_sounds_that_exist()
    {
        GraphicsAssets.RegisterLoaders();
        Audio.RegisterLoader();
        for (int i = 0; i < GlobalFactory.Theme.All.Count; i++)
        {
            var theme = GlobalFactory.Theme.Select(i);
            Assert.NotNull(theme.PreviewBackground);
            Assert.NotNull(theme.PlayingBackground);
            // The theme holds plain paths, so a misspelt one shows up only when it is loaded.
            Assert.All(theme.items, p => Assert.NotNull(Assets.Load<Sprite>(p)));
            var s = theme.sounds;
            foreach (var list in new[] { s.hitSounds, s.breakSounds, s.damageSounds, s.releaseBallSounds })
            {
                Assert.True(list.Count >= 2);
                Assert.All(list, p => Assert.NotNull(Assets.Load<AudioClip>(p)));
            }
        }
    }

    [Fact]
    public void Level_patterns_are_taken_modulo_their_count_and_kept()
    {
        var all = GlobalFactory.Patterns.Levels.All;
        Assert.True(all.Count >= 60);
        Assert.Same(GlobalFactory.Patterns.Levels.Get(3), GlobalFactory.Patterns.Levels.Get(all.Count + 3));
        Assert.Same(all, GlobalFactory.Patterns.Levels.All);
        Assert.Equal(PatternConfig.WrapMode.Clamp, GlobalFactory.Patterns.Levels.Get(0).wrapMode);
        Assert.Equal(PatternConfig.WrapMode.Clamp, GlobalFactory.Patterns.Randoms.Get(60).wrapMode);
        Assert.NotEqual(PatternConfig.WrapMode.Clamp, GlobalFactory.Patterns.Classic.Get().wrapMode);
        Assert.NotEqual(PatternConfig.WrapMode.Clamp, GlobalFactory.Patterns.Leagues.Get().wrapMode);
    }

    [Fact]
    public void Pattern_lookups_follow_their_folders()
    {
        var own = Own()
            .With("Game/Patterns/Randoms/0.txt", Row(1)).With("Game/Patterns/Randoms/More/1.txt", Row(2))
            .With("Game/Patterns/Missions/4.txt", Row(4)).With("Game/Patterns/Missions/Old/5.txt", Row(5))
            .With("Game/Patterns/Classics/A/3.txt", Row(3));
        // Files in subfolders count as well, which makes two patterns here. Index 5 wraps to 5 mod
        // 2 = 1, the file under More.
        Assert.Equal((BlockType)2, GlobalFactory.Patterns.Randoms.Get(5).blocks[0]);
        Assert.Equal((BlockType)4, GlobalFactory.Patterns.Missions.Get(4)!.blocks[0]);
        // Missions go by file name and only in the folder itself, so 5.txt under Old is not found.
        // The result is null and an error is logged, with no wrapping to another mission.
        Assert.Null(GlobalFactory.Patterns.Missions.Get(5));
        Assert.Contains(own.Storage.Errors, e => e.Contains("mission pattern 5"));
        Assert.Equal((BlockType)3, GlobalFactory.Patterns.Classic.Get().blocks[0]);
    }

    [Fact]
    public void An_empty_folder_or_a_malformed_pattern_is_logged_and_a_playable_pattern_served()
    {
        // The header promises two rows but only one short row follows. The Levels folder is never
        // created, which covers the empty case in the same test.
        var own = Own().With("Game/Patterns/Leagues/0.txt", "height: 2\nblocks:\n1 1 1\n");
        var league = GlobalFactory.Patterns.Leagues.Get();
        var level = GlobalFactory.Patterns.Levels.Get(7);
        Assert.Contains(own.Storage.Errors, e => e.Contains("Game/Patterns/Leagues/0") && e.Contains("malformed"));
        Assert.Contains(own.Storage.Errors, e => e.Contains("Game/Patterns/Levels/"));
        foreach (var p in new[] { league, level })
        {
            Assert.NotEmpty(p.GetBlocks(0));
            // Reading at 50 shows that the substitute pattern does not run out after its first
            // rows.
            Assert.NotEmpty(p.GetBlocks(50));
        }
    }

    [Fact]
    public void The_move_down_curve_starts_at_rest_and_lands_on_its_row()
    {
        var curve = GlobalFactory.Blocks.MoveDownCurve;
        Assert.Equal(0, curve.Evaluate(0), 3);
        Assert.Equal(1, curve.Evaluate(1), 3);
        // Above 0.3 at time 0.3 means the block is ahead of an even movement early in the fall.
        Assert.True(curve.Evaluate(0.3f) > 0.3f);
    }

    /// <summary>
    /// A missing template gives null, a logged error and an untouched parent, so callers have to
    /// expect null.
    /// </summary>
    [Fact]
    public void Blocks_without_their_templates_are_reported_not_faked()
    {
        var parent = new Engine.Core.Node("field");
        Assert.Null(GlobalFactory.Blocks.Create("Tests/NoSuchBlock", parent, 0, 5, b => b.Setup(3, 10)));
        Assert.Contains(scope.Storage.Errors, e => e.Contains("game could not find the block template Tests/NoSuchBlock"));
        Assert.Empty(parent.Children);
    }

    [Fact]
    public void A_registered_block_template_is_copied_under_the_parent_at_its_cell_and_set_up()
    {
        Assets.RegisterPrefab("Tests/ProbeBlock", () =>
        {
            var node = new Engine.Core.Node("Value");
            node.AddComponent<SetupProbe>();
            return node;
        });
        var parent = new Engine.Core.Node("field");
        // Create hands the cell to both the node's position and SetPosition, then runs the
        // callback on the block's IBlockSetup component. The probe records both calls.
        var block = GlobalFactory.Blocks.Create("Tests/ProbeBlock", parent, -3, 5, b => b.Setup(42, 7))!;
        Assert.Same(parent, block.Parent);
        Assert.Equal(new System.Numerics.Vector3(-3, 5, 0), block.LocalPosition);
        var probe = block.GetComponent<SetupProbe>()!;
        Assert.Equal(("-3,5", 42, 7), (probe.position, probe.item, probe.health));
    }

    [Fact]
    public void A_skin_without_its_own_template_dresses_the_skin_zero_template_in_its_picture_and_colour()
    {
        // These files are empty and only make the skins exist; the loader registered below
        // supplies the picture for every path.
        Own().With("TestBalls/0.png").With("TestBalls/5.png").With("TestBalls/6.png");
        Assets.RegisterPrefab("TestBalls/0", () =>
        {
            var root = new Engine.Core.Node("Ball");
            root.AddComponent<TrailRenderer>();
            root.AddChild("Picture").AddComponent<SpriteRenderer>();
            return root;
        });
        // Skin 6 has its own template, which must come back as it is, without the skin zero
        // fallback.
        Assets.RegisterPrefab("TestBalls/6", () => new Engine.Core.Node("Own"));
        // Skin 5: a 2×1 picture, one red pixel and one fully transparent one that must not count.
        Assets.RegisterLoader<Sprite>(path => new Sprite(new Texture(2, 1, [255, 0, 0, 255, 0, 0, 255, 0])) { Name = path });
        try
        {
            var template = GlobalFactory.Balls.GetTemplate(5, "TestBalls/")!;
            Assert.Equal("Ball", template.Name);
            Assert.Equal("TestBalls/5", template.Find("Picture")!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
            // Only the opaque red pixel counts, so the colour is full red. The trail gets an alpha
            // of 0.5 although that pixel is opaque.
            Assert.Equal(new Color(1, 0, 0, 0.5f), template.GetComponent<TrailRenderer>()!.Color);
            // The skin zero template is dressed in place, not copied, so its picture and trail
            // colour change for everyone who holds it.
            Assert.Same(template, Assets.Load<Engine.Core.Node>("TestBalls/0"));
            Assert.Equal("Own", GlobalFactory.Balls.GetTemplate(6, "TestBalls/")!.Name);
        }
        finally
        {
            // Puts the regular picture loader back, since loaders are registered statically and
            // outlive the test.
            GraphicsAssets.RegisterLoaders();
        }
    }

    // Means of the shipped pictures' visible pixels, worked out apart from the game.
    [Theory]
    [InlineData(1, 0.86f, 0.31f, 0.31f)]
    [InlineData(3, 0.90f, 0.75f, 0.16f)]
    [InlineData(12, 0.15f, 0.52f, 0.29f)]
    public void A_shipped_skin_has_its_own_colour_for_its_trail(int id, float r, float g, float b)
    {
        GraphicsAssets.RegisterLoaders();
        var sprite = GlobalFactory.Balls.GetSprite(id);
        // A source path shows that the picture was read from a file, so the means below are those
        // of real pixels.
        Assert.NotNull(sprite!.Texture.SourcePath);
        var c = GlobalFactory.Balls.AverageColor(sprite);
        // The tolerance of 0.02 is about 5 steps of a 0 to 255 channel.
        Assert.Equal(r, c.R, 0.02f);
        Assert.Equal(g, c.G, 0.02f);
        Assert.Equal(b, c.B, 0.02f);
        Assert.Equal(0.97f, c.A, 0.02f);
    }

    [Fact]
    public void Average_colour_is_white_for_a_picture_without_opaque_pixels()
    {
        // The only pixel has alpha 0 and is left out, so there is nothing to average and white is
        // returned instead of the pixel's 10, 20, 30.
        Assert.Equal(Color.White, GlobalFactory.Balls.AverageColor(new Sprite(new Texture(1, 1, [10, 20, 30, 0]))));
        Assert.Equal(Color.White, GlobalFactory.Balls.AverageColor(null));
    }
}

/// <summary>
/// Block component that only records what it is given, so a test can compare the values that
/// GlobalFactory.Blocks.Create and its callback passed on.
/// </summary>
public sealed class SetupProbe : Engine.Core.Component, IBlockSetup
{
    public string position = "";
    public int item, health;

    public void SetPosition(int x, int y) => position = $"{x},{y}";
    /// <summary>
    /// The health parameter hides the field of the same name, hence the "this." in front of it.
    /// </summary>
    public void Setup(int itemIndex, int health) { item = itemIndex; this.health = health; }
}
