/*
 * Runs the game's built-in player from the command line and judges it by the exit code and the one
 * JSON line left on standard output. Most tests call Game.Run with a new data folder, a fixed seed
 * and a turn limit, while the option tests stop at CommandLine.Parse. Two tests run the game twice
 * on one folder, so there the order of the runs matters: the second starts from what the first
 * left behind. The league test also reads the log and the embedded server's database after the
 * game has exited. PlayWith wraps a run that must be played on a single input device.
 */
using System.Text.Json;
using Tiko.Desktop;
using Tiko.Profiles;

namespace EndToEnd;

public class AutoplayTests
{
    [Fact]
    public void A_headless_classic_run_prints_one_line_of_its_figures_and_exits()
    {
        var result = Game.Run(new[] { "--data-dir", Game.NewDataDir(), "--offline", "--headless", "--autoplay", "classic", "--turns", "3", "--seed", "5" },
            window: false, TimeSpan.FromSeconds(120));
        Assert.Equal(0, result.ExitCode);
        // Assert.Single both hands over the report and fails the test if the game prints a second
        // line to standard output. TrimEntries drops the "\r" of a Windows line ending.
        var line = Assert.Single(result.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        var json = JsonDocument.Parse(line).RootElement;
        Assert.Equal("classic", json.GetProperty("mode").GetString());
        Assert.Equal(3, json.GetProperty("turns").GetInt32());
        Assert.Equal("turns", json.GetProperty("outcome").GetString());
        // Zero is allowed here, but a missing name or a value that is no whole number still fails,
        // because GetProperty or GetInt64 throws.
        foreach (var name in new[] { "balls", "blocks", "score", "frames", "ms" }) Assert.True(json.GetProperty(name).GetInt64() >= 0);
        Assert.True(json.GetProperty("frames").GetInt32() > 0);
    }

    [Fact]
    public void A_headless_continue_goes_on_with_the_round_a_run_left_open_and_says_from_which_turn()
    {
        // Both runs get this same folder, since the open round travels from one to the other only
        // through it.
        string data = Game.NewDataDir();
        var first = Game.Run(new[] { "--data-dir", data, "--offline", "--headless", "--autoplay", "classic", "--turns", "3", "--seed", "5" },
            window: false, TimeSpan.FromSeconds(120));
        Assert.Equal(0, first.ExitCode);
        // The run stopped with its round still open: the data folder keeps it.
        Assert.True(File.Exists(Path.Combine(data, "round.journal")));

        // Neither a mode nor a seed is given: the round to play comes from the folder, and only
        // the turn limit is new.
        var next = Game.Run(new[] { "--data-dir", data, "--offline", "--headless", "--continue", "--turns", "5" }, window: false, TimeSpan.FromSeconds(120));
        Assert.Equal(0, next.ExitCode);
        var json = JsonDocument.Parse(Assert.Single(next.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))).RootElement;
        Assert.Equal(3, json.GetProperty("resumedFromTurn").GetInt32());
        Assert.Equal(5, json.GetProperty("turns").GetInt32());
        Assert.Equal("turns", json.GetProperty("outcome").GetString());
    }

    /// <summary>
    /// Both values are well formed, so the refusal comes from the missing player. The continue test
    /// above shows that --turns is also accepted beside --continue.
    /// </summary>
    [Theory]
    [InlineData("--turns", "5")]
    [InlineData("--seed", "1")]
    public void The_players_options_need_the_player(params string[] args) =>
        Assert.Throws<UsageException>(() => CommandLine.Parse(args));

    [Fact]
    public void A_headless_story_run_walks_the_map_level_after_level_and_reports_its_levels_and_stars()
    {
        var result = Game.Run(new[] { "--data-dir", Game.NewDataDir(), "--offline", "--headless", "--autoplay", "story", "--turns", "30", "--seed", "4" },
            window: false, TimeSpan.FromSeconds(180));
        Assert.Equal(0, result.ExitCode);
        var line = Assert.Single(result.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        var json = JsonDocument.Parse(line).RootElement;
        Assert.Equal("story", json.GetProperty("mode").GetString());
        Assert.Equal("turns", json.GetProperty("outcome").GetString());
        Assert.Equal(30, json.GetProperty("turns").GetInt32());
        // The first levels teach: thirty turns are enough to pass several, each with at least one star.
        int won = json.GetProperty("won").GetInt32();
        Assert.True(won >= 2, "the first levels were not passed: " + line);
        // The bounds follow from the levels won. With won = 4, the level count may be 4 to 9,
        // which leaves room for levels not passed, and the stars 4 to 12, one to three for each
        // win.
        Assert.InRange(json.GetProperty("levels").GetInt32(), won, won + 5);
        Assert.InRange(json.GetProperty("stars").GetInt32(), won, 3 * won);
    }

    /// <summary>
    /// Near misses of accepted names, so a mode must match as a whole word and not by its
    /// beginning. Only the refusal is checked here; "leaderboard" is accepted too, as the launch
    /// options test shows.
    /// </summary>
    [Theory]
    [InlineData("leagues")]
    [InlineData("classics")]
    public void Classic_story_and_league_are_what_the_built_in_player_can_play(string mode) =>
        Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--autoplay", mode }));

    [Fact]
    public void A_headless_league_run_sets_a_nickname_walks_to_the_league_card_and_posts_its_score()
    {
        // Kept in a variable because the log and the server's database are read from this folder
        // once the run is over.
        string dir = Game.NewDataDir();
        // The embedded server: the run goes through the league list and the leaderboard, which need one.
        var result = Game.Run(new[] { "--data-dir", dir, "--headless", "--autoplay", "league", "--turns", "10", "--seed", "3", "--log-level", "debug" },
            window: false, TimeSpan.FromSeconds(120));
        Assert.Equal(0, result.ExitCode);
        var line = Assert.Single(result.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        var json = JsonDocument.Parse(line).RootElement;
        Assert.Equal("league", json.GetProperty("mode").GetString());
        // Cut short by the turn limit, the run is given up: lost, with a score the server was sent.
        Assert.Equal("lost", json.GetProperty("outcome").GetString());
        Assert.Equal(10, json.GetProperty("turns").GetInt32());
        Assert.True(json.GetProperty("score").GetInt32() > 0, line);
        // The lines matched below are written at debug level, and the default level is Info, so
        // the run above needs its --log-level debug.
        string log = File.ReadAllText(Path.Combine(dir, "tiko.log"));
        // The server answered both the nickname and the score.
        foreach (var call in new[] { "profile-set-nickname", "league-set-score" })
            Assert.Matches($@"DEBUG POST \S+/{call}\.php 200, \d+ bytes", log);

        // The embedded server replayed the run's journal in a worker and ranked the score it gave.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(dir, "tiko-server.db") + ";Pooling=False");
        // With pooling off, disposing the connection closes the database file instead of keeping
        // it open in a pool.
        db.Open();
        using var runs = db.CreateCommand();
        runs.CommandText = "SELECT state, value, stored, reason FROM league_runs";
        using var r = runs.ExecuteReader();
        Assert.True(r.Read(), "no run reached the server's queue");
        int score = json.GetProperty("score").GetInt32();
        // Columns are compared in the order of the SELECT, as long because SQLite integers are
        // read that way. A reported score of 120 needs the row (1, 120, 120, ""): the replayed
        // score must equal the one the game printed, with no reason recorded. The game has already
        // exited, so the verdict must be in the database by then.
        Assert.Equal((1L, (long)score, (long)score, ""), (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3)));
        // One round must leave exactly one row; a score queued twice fails here.
        Assert.False(r.Read());
    }

    [Fact]
    public void The_players_options_reach_the_launch_options()
    {
        // Mixes "--turns 12" with "--seed=9", so both ways of giving a value are covered.
        var o = CommandLine.Parse(new[] { "--autoplay", "classic", "--turns", "12", "--seed=9", "--headless" });
        Assert.Equal(("classic", 12, 9), (o.Autoplay, o.Turns, o.Seed));
        // --friend and --buy-ball are valid with this mode; CommandLineTests shows --friend
        // refused with "classic" and --buy-ball with "story".
        var social = CommandLine.Parse(new[] { "--autoplay", "leaderboard", "--friend", "123456789", "--buy-ball" });
        Assert.Equal(("leaderboard", "123456789", true), (social.Autoplay, social.Friend, social.BuyBall));
        // Zero is a readable number but below the smallest turn limit allowed.
        Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--autoplay", "classic", "--turns", "0" }));
    }

    /// <summary>Plays with the built-in player on one device and checks that nothing else was posted.</summary>
    static JsonElement PlayWith(string device, string dir, params string[] args)
    {
        var result = Game.Run(new[] { "--data-dir", dir, "--headless", "--input", device }.Concat(args).ToArray(), window: false, TimeSpan.FromSeconds(240));
        Assert.Equal(0, result.ExitCode);
        var line = Assert.Single(result.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        var json = JsonDocument.Parse(line).RootElement;
        var input = json.GetProperty("input");
        Assert.Equal(device, input.GetProperty("device").GetString());
        Assert.Equal(0, input.GetProperty("pointer").GetInt32());
        // The device that was not chosen must have sent nothing, and the chosen one at least
        // something. For "keyboard" that means pad = 0 and keys > 0; for "gamepad" the two swap.
        Assert.Equal(0, input.GetProperty(device == "keyboard" ? "pad" : "keys").GetInt32());
        Assert.True(input.GetProperty(device == "keyboard" ? "keys" : "pad").GetInt32() > 0, line);
        // An element can be read only while its JsonDocument is not disposed, so putting the
        // document in a using would also require returning a clone.
        return json;
    }

    [Theory]
    [InlineData("keyboard")]
    [InlineData("gamepad")]
    public void The_menus_a_story_level_its_win_and_the_shop_need_no_mouse(string device)
    {
        // Shared by both runs, so the league run starts with the profile the story run saved.
        // PlayWith still checks each run's input counts on their own.
        string dir = Game.NewDataDir();
        var story = PlayWith(device, dir, "--autoplay", "story", "--turns", "12", "--seed", "4");
        Assert.True(story.GetProperty("won").GetInt32() >= 1, "no level was won: " + story);

        var league = PlayWith(device, dir, "--autoplay", "league", "--buy-ball", "--turns", "3", "--seed", "3");
        // The skin was bought in the profile's shop on the way.
        Assert.Equal(2, league.GetProperty("profile").GetProperty("balls").GetArrayLength());
        // The keyboard types the nickname; a pad, which has no letters, takes the one the profile offers. Either
        // way the league round is played and posted.
        string nickname = league.GetProperty("nickname").GetString()!;
        if (device == "keyboard") Assert.Equal("Tiko3", nickname);
        else Assert.Equal(Popup_Profile.SuggestedNickname(league.GetProperty("username").GetString()), nickname);
        // A league round cut off by the turn limit is given up and reported as "lost", where
        // classic and story runs report "turns".
        Assert.Equal("lost", league.GetProperty("outcome").GetString());
        Assert.Equal(3, league.GetProperty("turns").GetInt32());
    }
}
