using Nimbra.Storage;
using Tiko.Content;

namespace Tiko.Tests.Content;

public sealed class GlobalConfigTests : IDisposable
{
    readonly ContentScope scope = new();
    readonly List<(string Url, int Timeout, int Attempts, Action<string?> Done)> requests = [];

    public GlobalConfigTests() => GlobalConfig.TextDownloader = (url, timeout, attempts, done) => requests.Add((url, timeout, attempts, done));

    public void Dispose() => scope.Dispose();

    static GlobalConfig.Data.Difficulty Variant(int speed) => new() { startBallSpeed = speed };

    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(3, 2, 1)]
    [InlineData(4, 2, 0)]
    [InlineData(3, 1, 0)]
    [InlineData(-1, 3, 2)]
    public void Grouped_lookups_answer_the_variant_of_the_group(int group, int variants, int expected)
    {
        GlobalConfig.Instance.data.difficulty = Enumerable.Range(0, variants).Select(i => Variant(100 + i)).ToList();
        GlobalConfig.Group = group;
        Assert.Equal(100 + expected, GlobalConfig.Difficulty.startBallSpeed);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("\"a text\"")]
    [InlineData("{\"seasons\": 5}")]
    [InlineData("{\"heart\": [{\"interval\": \"soon\"}]}")]
    [InlineData("{\"update\": {\"mode\": 1")]
    public void A_document_that_does_not_parse_keeps_the_current_record(string? json)
    {
        var before = GlobalConfig.Instance.data;
        Assert.False(GlobalConfig.SetData(json));
        Assert.Same(before, GlobalConfig.Instance.data);
        Assert.Empty(requests);
    }

    [Fact]
    public void A_received_record_replaces_the_current_one_keeps_the_jokes_and_is_stored()
    {
        var jokes = GlobalConfig.Jokes.ToList();
        Assert.NotEmpty(jokes);
        Assert.True(GlobalConfig.SetData("""{"update": {"mode": 2, "rewardGems": 7}, "jokes": ["a new joke"]}"""));

        Assert.Equal(GlobalConfig.Data.Update.Mode.Force, GlobalConfig.Update.mode);
        Assert.Equal(jokes, GlobalConfig.Jokes);
        // Absent members keep their defaults: one heart entry of timer 1 and 900 s.
        var heart = Assert.Single(GlobalConfig.Instance.data.heart);
        Assert.Equal((1, 900), (heart.timerId, heart.interval));

        GlobalConfig.ResetInstance();
        Assert.Equal(7, GlobalConfig.Update.rewardGems);
    }

    [Fact]
    public void A_received_record_without_an_indexed_list_keeps_the_current_variants()
    {
        int seasons = GlobalConfig.Seasons.Count;
        Assert.True(GlobalConfig.SetData("""{"seasons": [], "shop": [null]}"""));
        Assert.Equal(seasons, GlobalConfig.Seasons.Count);
        Assert.NotEmpty(GlobalConfig.Instance.data.shop);
        Assert.NotEmpty(GlobalConfig.Leagues);
    }

    [Fact]
    public void Accepting_a_record_fetches_the_jokes_and_a_recognised_file_replaces_them()
    {
        Assert.True(GlobalConfig.SetData("{}"));
        var (url, timeout, attempts, done) = Assert.Single(requests);
        Assert.StartsWith(GlobalConfig.Instance.Address + "jokes.txt?", url);
        Assert.Equal((0, 2), (timeout, attempts));

        done("nimbra_jokes\r\nfirst_part two\n\nsecond\r");
        Assert.Equal(new[] { "first_part two", "second" }, GlobalConfig.Jokes);
        GlobalConfig.ResetInstance();
        Assert.Equal(new[] { "first_part two", "second" }, GlobalConfig.Jokes);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("jokes\na\nb", null)]
    [InlineData(" nimbra_jokes\na", null)]
    [InlineData("nimbra_jokes", new string[0])]
    [InlineData("nimbra_jokes\n\r\n", new string[0])]
    [InlineData("\nnimbra_jokes\na_b_c\nd", new[] { "a_b_c", "d" })]
    public void Jokes_files_need_their_header(string? text, string[]? expected)
    {
        Assert.Equal(expected, GlobalConfig.ParseJokes(text));
    }

    [Fact]
    public void An_unrecognised_jokes_file_keeps_the_jokes()
    {
        var before = GlobalConfig.Jokes.ToList();
        GlobalConfig.OnJokesReceived("<html>not found</html>");
        GlobalConfig.OnJokesReceived(null);
        Assert.Equal(before, GlobalConfig.Jokes);
        GlobalConfig.OnJokesReceived("nimbra_jokes");
        Assert.Empty(GlobalConfig.Jokes);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("12345")]
    public void A_stored_record_of_five_characters_or_fewer_is_ignored_at_start(string stored)
    {
        PlayerPrefsEx.SetString("GlobalConfig1", stored);
        GlobalConfig.ResetInstance();
        Assert.True(GlobalConfig.Seasons.Count >= 5);
    }

    [Fact]
    public void The_configuration_address_carries_the_version_and_the_ticks()
    {
        var config = GlobalConfig.Instance;
        config.address = "http://host/games/tiko/";
        config.version = 3;
        Assert.Equal("http://host/games/tiko/3/config.txt?638000000000000000", config.ConfigUrl(638000000000000000));
        Assert.Equal("http://host/games/tiko/jokes.txt?5", config.JokesUrl(5));
        config.address = "";
        Assert.StartsWith("http://", config.Address);
        Assert.EndsWith("/games/tiko/", config.Address);
    }

    [Fact]
    public void Downloading_hands_the_document_to_set_data()
    {
        bool? accepted = null;
        GlobalConfig.Download(ok => accepted = ok);
        var (url, timeout, attempts, done) = requests[0];
        Assert.Contains("/config.txt?", url);
        Assert.Equal((10, 1), (timeout, attempts));
        done(null);
        Assert.False(accepted);
    }

    [Fact]
    public void Debug_mode_is_stored_and_switches_the_console()
    {
        var switched = new List<bool>();
        GlobalConfig.DeveloperConsoleSwitch = switched.Add;
        Assert.False(GlobalConfig.DebugMode);
        GlobalConfig.DebugMode = true;
        Assert.True(GlobalConfig.DebugMode);
        Assert.Equal(1, PlayerPrefsEx.GetInt("GlobalConfigs.DebugMode"));
        GlobalConfig.DebugMode = false;
        Assert.Equal(new[] { true, false }, switched);
    }

    [Fact]
    public void Only_a_debug_build_opens_the_console_from_the_developer_variable_and_keeps_it_open_when_a_configuration_arrives()
    {
        var switched = new List<bool>();
        GlobalConfig.DeveloperConsoleSwitch = switched.Add;
        Environment.SetEnvironmentVariable(GlobalConfig.DeveloperConsoleVariable, "1");
        try
        {
            GlobalConfig.ResetInstance();
            _ = GlobalConfig.Instance;
            GlobalConfig.SetData(Nimbra.Serialization.JsonRecords.ToJson(GlobalConfig.Instance.data));
        }
        finally
        {
            Environment.SetEnvironmentVariable(GlobalConfig.DeveloperConsoleVariable, null);
        }
#if DEBUG
        Assert.Equal(new[] { true, true }, switched);
#else
        Assert.Equal(new[] { false }, switched);
#endif
        Assert.False(GlobalConfig.DebugMode);
    }

    [Fact]
    public void A_package_is_found_in_offers_then_combined_then_gem_packs()
    {
        var shop = new GlobalConfig.Data.Shop();
        shop.gemPackages.Add(new() { sku = "x", title = "gems" });
        shop.combinedPackages.Add(new() { sku = "x", title = "combined" });
        shop.offers.Add(new() { sku = "y", title = "offer" });
        Assert.Equal("combined", shop.GetPackage("x")!.title);
        Assert.Equal("offer", shop.GetPackage("y")!.title);
        Assert.Null(shop.GetPackage("z"));
    }
}
