/*
 * Sends malformed, mistyped and oversized requests to a test server and checks that they get a
 * named error while the stored data stays as it was. The garbage and oversize tests log in, take a
 * Snapshot, send a request and compare a second Snapshot with the first. They build the
 * HttpRequestMessage by hand because they need control over the raw bytes or the length header;
 * the number test can use server.Call, as its bodies are plain text.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Tiko.Server.Tests;

public class BadInputTests
{
    /// <summary>
    /// The test adds the games/api/ prefix and the .php ending. An endpoint listed here has to need
    /// a JSON object as its body, since an empty body and null are expected to be refused as well.
    /// </summary>
    static readonly string[] PostEndpoints =
    [
        "login", "profile-set-nickname", "profile-set-status", "profile-set-avatar", "data-get-public", "data-set", "stats-set",
        "friends-add", "league-get", "league-get-leaderboard", "league-set-score", "league-set-rewarded",
    ];

    // Every member of every request, each with a type it does not have.
    const string WrongTypes = """
        {"game_id":"7","device_id":7,"nickname":7,"status":[],"avatar":{},"username":5,"hash":1,"private_data":2,"public_data":3,
         "version":"x","gems":"y","skill":1.5,"level":null,"id":"3","from":"a","count":{},"score":"z","value":true}
        """;

    public static TheoryData<string, string> Bodies()
    {
        var data = new TheoryData<string, string>();
        foreach (var endpoint in PostEndpoints)
            foreach (var body in new[] { "", "garbage", "{", "[1,2]", "null", "\"text\"", "123", WrongTypes, "@utf8" })
                data.Add(endpoint, body);
        return data;
    }

    [Theory, MemberData(nameof(Bodies))]
    public async Task Garbage_gets_an_error_message_and_changes_nothing(string endpoint, string body)
    {
        await using var server = await TestServer.StartAsync("sqlite");
        string token = await server.Login(1);
        // Stores a known nickname first, so that a handler which wrote a blank or default one
        // would change the snapshot.
        await server.Call("profile-set-nickname", """{"nickname":"before"}""", token);
        var before = await Snapshot(server);

        using var request = new HttpRequestMessage(HttpMethod.Post, "games/api/" + endpoint + ".php");
        // Encoding.UTF8 turns a string into valid UTF-8, so the broken case has to bypass it and
        // supply its bytes directly.
        byte[] bytes = body == "@utf8" ? [0x7B, 0x22, 0xC3, 0x28, 0xFF, 0x22, 0x7D] : Encoding.UTF8.GetBytes(body);
        request.Content = new ByteArrayContent(bytes);
        // ByteArrayContent sets no content type of its own. With it declared, the refusal concerns
        // the body and not a missing header.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.TryAddWithoutValidation("token", token);
        var answer = await server.Send(request);

        Assert.Equal(200, answer.Status);
        Assert.Equal("bad_request", answer.Msg);
        Assert.Equal(before, await Snapshot(server));
    }

    /// <summary>
    /// These bodies are valid JSON, but their numbers do not fit the fields: 99999999999 is beyond
    /// a 32-bit integer, 1.5 has a fraction, 1e3 is written with an exponent although it equals
    /// 1000, and -1e40 is far out of range. They must be refused, not rounded or clamped.
    /// </summary>
    [Theory]
    [InlineData("league-get", "{\"id\":99999999999}")]
    [InlineData("league-get", "{\"id\":1.5}")]
    [InlineData("stats-set", "{\"version\":1,\"gems\":1e3}")]
    [InlineData("league-get-leaderboard", "{\"id\":1,\"from\":0,\"count\":-1e40}")]
    public async Task Numbers_that_do_not_fit_are_bad_requests(string endpoint, string body)
    {
        await using var server = await TestServer.StartAsync("sqlite");
        string token = await server.Login(1);
        Assert.Equal("bad_request", (await server.Call(endpoint, body, token)).Msg);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // chunked: no length to look at first
    public async Task An_oversized_body_is_refused_without_being_stored(bool withLength)
    {
        // With the limit lowered to 4096 bytes, the 5000 characters in the body below are enough
        // to pass it.
        await using var server = await TestServer.StartAsync("sqlite", s => s.Limits.MaxBodyBytes = 4096);
        string token = await server.Login(1);
        var before = await Snapshot(server);
        string big = "{\"hash\":\"H\",\"private_data\":\"" + new string('x', 5000) + "\",\"public_data\":\"\"}";

        using var request = new HttpRequestMessage(HttpMethod.Post, "games/api/data-set.php");
        // StringContent announces its length in a header, while with the stream the server learns
        // the size only by counting as it reads. Both ways must end in the same refusal.
        request.Content = withLength
            ? new StringContent(big, Encoding.UTF8, "application/json")
            : new StreamContent(new NoLengthStream(Encoding.UTF8.GetBytes(big)));
        request.Headers.TryAddWithoutValidation("token", token);
        var answer = await server.Send(request);

        Assert.Equal(200, answer.Status);
        Assert.Equal("too_large", answer.Msg);
        Assert.Equal(before, await Snapshot(server));
    }

    [Fact]
    public async Task Unknown_endpoints_are_not_found()
    {
        await using var server = await TestServer.StartAsync("sqlite");
        var response = await server.Http.GetAsync("games/api/drop-tables.php");
        Assert.Equal(404, (int)response.StatusCode);
    }

    /// <summary>
    /// Reduces the tables to one string, so a single Assert.Equal compares them all. Sessions go in
    /// as a count, so a changed value inside a session row is no difference but an added or lost
    /// row is. The comparison relies on Values returning an unchanged table in the same order.
    /// </summary>
    static async Task<string> Snapshot(TestServer server)
    {
        var parts = new List<string>();
        foreach (var table in new[] { "accounts", "userdata", "stats", "friends", "league_scores" })
            parts.Add(table + ":" + string.Join(",", await server.Values(table)));
        parts.Add("sessions:" + (await server.Values("sessions")).Count);
        return string.Join("\n", parts);
    }

    /// <summary>A body stream whose length is unknown, so the client sends it in chunks.</summary>
    sealed class NoLengthStream(byte[] data) : MemoryStream(data)
    {
        /// <summary>
        /// StreamContent takes its length from a stream that can seek, so this must be false for
        /// the request to go out without Content-Length.
        /// </summary>
        public override bool CanSeek => false;
        public override long Length => throw new NotSupportedException();
    }
}
