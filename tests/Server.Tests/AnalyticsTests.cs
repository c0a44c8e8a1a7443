/*
 * Posts analytics batches to a test server and reads the analytics_events table back, then checks
 * what remote-config returns to a player. Event and Batch build the request JSON, server.Call
 * sends it with a session token from Login, and server.Values returns what was stored, so a test
 * can judge both the reply and the table. Each test starts its own server, and a login has to come
 * before a call that is meant to be accepted. An accepted batch is answered with the number of
 * newly stored events; remote-config is answered with an object of strings, which Values turns
 * into a dictionary.
 */
using System.Text.Json;
using Tiko.Server.Analytics;

namespace Tiko.Server.Tests;

public class AnalyticsTests
{
    /// <summary>
    /// The defaults make an event the server accepts, so a test changes just the member it is
    /// about. The anonymous type's member names become the JSON names exactly as spelled here.
    /// </summary>
    static string Event(string id, string category = "resource", string itemId = "first", int amount = 100) =>
        JsonSerializer.Serialize(new
        {
            id, time = 1773144000L, category, action = "source", progression = "", score = 0, currency = "gem", amount,
            itemType = "earn", itemId, adType = "", adNetwork = "", placement = "", dimension = "group_0",
        });

    /// <summary>
    /// Joins the events as raw text without parsing them, so a damaged event passes through
    /// unchanged, as Refused needs for its string amount.
    /// </summary>
    static string Batch(params string[] events) => "{\"events\":[" + string.Join(",", events) + "]}";

    [Theory, OnSqlite, OnPostgres]
    public async Task A_batch_is_stored_and_a_batch_sent_again_counts_once(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        string token = await server.Login(1);
        // The quote and parenthesis in the second itemId would end a statement if pasted into SQL
        // text. Finding the string unchanged in the table later shows that it was stored as data.
        string batch = Batch(Event("e1"), Event("e2", "ad", "Robert'); DROP TABLE analytics_events;--"), Event("e3", "progression"));

        var first = await server.Call("analytics-send", batch, token);
        Assert.Equal(("ok", 3), (first.Msg, first.Data.GetInt32()));
        // The reply was lost and the game sends the same events again.
        var again = await server.Call("analytics-send", batch, token);
        // Still ok, with 0 newly stored: this player already has e1, e2 and e3.
        Assert.Equal(("ok", 0), (again.Msg, again.Data.GetInt32()));

        var values = await server.Values("analytics_events");
        // Values gives one flat list over rows and columns, so the ids are counted by value. Had
        // the second batch been stored too, this would be 6.
        Assert.Equal(3, values.Count(v => v is "e1" or "e2" or "e3"));
        Assert.Contains("Robert'); DROP TABLE analytics_events;--", values);
        Assert.Contains("group_0", values);
    }

    [Fact]
    public async Task The_same_event_id_of_two_players_is_two_events()
    {
        await using var server = await TestServer.StartAsync("sqlite");
        Assert.Equal(1, (await server.Call("analytics-send", Batch(Event("same")), await server.Login(1))).Data.GetInt32());
        // If the id alone made an event unique, this second player would get 0.
        Assert.Equal(1, (await server.Call("analytics-send", Batch(Event("same")), await server.Login(2))).Data.GetInt32());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not-a-token")]
    public async Task Without_a_session_nothing_is_stored(string? token)
    {
        await using var server = await TestServer.StartAsync("sqlite");
        // Makes sure an account and a session exist, so the refusals below come from the token
        // that is passed and not from an empty database.
        await server.Login(1);
        Assert.Equal("invalid_token", (await server.Call("analytics-send", Batch(Event("e1")), token)).Msg);
        Assert.Equal("invalid_token", (await server.Call("remote-config", token: token)).Msg);
        Assert.Empty(await server.Values("analytics_events"));
    }

    /// <summary>
    /// Pairs a body with its expected message. The first three fail on form: no JSON, an object
    /// where the array belongs, and text for a number. The last two fail on size: 101 events in one
    /// batch, and one event with 300,000 characters in itemId.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "not json at all", "bad_request" },
        { "{\"events\":{\"id\":\"x\"}}", "bad_request" },
        { Batch(Event("e1").Replace("\"amount\":100", "\"amount\":\"lots\"")), "bad_request" },
        { Batch(Enumerable.Range(0, 101).Select(i => Event("e" + i)).ToArray()), "too_large" },
        { Batch(Event("big", itemId: new string('x', 300_000))), "too_large" },
    };

    [Theory, MemberData(nameof(Refused))]
    public async Task Garbage_and_oversized_batches_are_refused_and_store_nothing(string body, string msg)
    {
        await using var server = await TestServer.StartAsync("sqlite");
        string token = await server.Login(1);
        var answer = await server.Call("analytics-send", body, token);
        // A refusal still travels as HTTP 200; the message in the body carries the error.
        Assert.Equal((200, msg), (answer.Status, answer.Msg));
        Assert.Empty(await server.Values("analytics_events"));
    }

    [Fact]
    public async Task Unacceptable_events_are_skipped_and_the_rest_kept()
    {
        await using var server = await TestServer.StartAsync("sqlite");
        string token = await server.Login(1);
        // One of the four passes. The others have an empty id, the category weather and an itemId
        // of 129 characters, and each costs its own place rather than the whole batch.
        var answer = await server.Call("analytics-send",
            Batch(Event("good"), Event("", "resource"), Event("odd", "weather"), Event("long", itemId: new string('x', 129))), token);
        Assert.Equal(("ok", 1), (answer.Msg, answer.Data.GetInt32()));
        var values = await server.Values("analytics_events");
        Assert.Contains("good", values);
        Assert.DoesNotContain("odd", values);
        Assert.DoesNotContain("long", values);
    }

    [Fact]
    public async Task Remote_values_are_the_hashed_group_the_values_for_all_and_the_players_own()
    {
        await using var server = await TestServer.StartAsync("sqlite", s =>
        {
            s.Analytics.Groups = 4;
            s.Analytics.Values["welcome"] = "1";
            s.Analytics.Values["difficulty"] = "normal";
        });
        string pinnedToken = await server.Login(1);
        string pinned = await server.Username(pinnedToken);
        // Set after the start because the username is known only once the player has logged in. It
        // works because the running server reads this same settings object.
        server.Settings.Analytics.Players[pinned] = new() { ["group"] = "3", ["difficulty"] = "hard" };

        var own = Values(await server.Call("remote-config", token: pinnedToken));
        // The player's own values win: difficulty changes from normal to hard and group is fixed
        // at 3, while welcome, which is not overridden, keeps the value for all.
        Assert.Equal(new Dictionary<string, string> { ["group"] = "3", ["welcome"] = "1", ["difficulty"] = "hard" }, own);

        var groups = new HashSet<string>();
        // Devices 2 to 40 are 39 players, enough for the hash to reach all four groups, as the
        // last check demands. Device 1 is left out because its group is pinned.
        for (int device = 2; device <= 40; device++)
        {
            string token = await server.Login(device);
            var values = Values(await server.Call("remote-config", token: token));
            // The expected group comes from the server's own GroupOf, so this checks that the
            // endpoint applies it to the username, not how it hashes.
            Assert.Equal(AnalyticsApi.GroupOf(await server.Username(token), 4, "").ToString(), values["group"]);
            Assert.Equal(("1", "normal"), (values["welcome"], values["difficulty"]));
            // Asking again answers the same group.
            Assert.Equal(values["group"], Values(await server.Call("remote-config", token: token))["group"]);
            groups.Add(values["group"]);
        }
        Assert.Equal(["0", "1", "2", "3"], groups.Order());
    }

    [Fact]
    public async Task With_one_group_everyone_is_in_group_0()
    {
        await using var server = await TestServer.StartAsync("sqlite");
        for (int device = 1; device <= 5; device++)
            Assert.Equal(new Dictionary<string, string> { ["group"] = "0" }, Values(await server.Call("remote-config", token: await server.Login(device))));
    }

    static Dictionary<string, string> Values(TestServer.Answer answer)
    {
        // A refused call fails here with its message instead of as a puzzling dictionary later.
        // GetString throws on a JSON number, so the helper also proves that values such as group
        // are sent as strings.
        Assert.Equal("ok", answer.Msg);
        return answer.Data.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }
}
