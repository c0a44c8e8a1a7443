/*
 * Sends JSON bodies to a running test server and checks which texts it turns away before anything
 * is stored. The first theory crosses a list of bad bodies with the available stores and compares
 * a dump of the tables taken before and after each call. The second checks that properly paired
 * surrogates and Persian text survive a write and a read back. The last one speaks HTTP over a
 * bare socket to break the body's framing rather than its text. Each test starts its own server
 * and logs in first, as the calls need the token.
 */
using System.Net.Sockets;
using System.Text;

namespace Tiko.Server.Tests;

/// <summary>Texts PostgreSQL cannot hold (U+0000) and no store can encode (half a surrogate pair) are refused on every store.</summary>
public class UnstorableTextTests
{
    public static TheoryData<string, string, string> Cases()
    {
        var stores = new List<string> { "sqlite" };
        // Without a connection string the 13 requests run on SQLite alone; with one they make 26
        // cases.
        if (!string.IsNullOrWhiteSpace(OnPostgresAttribute.ConnectionString)) stores.Add("postgres");
        (string Endpoint, string Body)[] requests =
        [
            ("profile-set-nickname", """{"nickname":"Ali\u0000"}"""),
            ("profile-set-status", """{"status":"\u0000"}"""),
            ("profile-set-avatar", """{"avatar":"{\"angle\":\"\u0000\"}"}"""),
            ("data-set", """{"hash":"H1|\u0000","private_data":"p","public_data":"q"}"""),
            ("data-set", """{"hash":"H","private_data":"p\u0000","public_data":"q"}"""),
            ("data-set", """{"hash":"H","private_data":"p","public_data":"\u0000q"}"""),
            ("data-get-public", """{"username":"12345\u00006789"}"""),
            ("friends-add", """{"username":"\u0000"}"""),
            ("profile-set-nickname", """{"nickname":"\ud83d"}"""),
            ("profile-set-status", """{"status":"a\udc00b"}"""),
            // In a member's name too: the check cannot know which names a handler ignores.
            ("profile-set-nickname", """{"nickname":"ok","x\u0000":1}"""),
            ("analytics-send", """{"events":[{"id":"e1","time":1,"category":"design","action":"x\u0000","progression":"","score":0,"currency":"","amount":0,"itemType":"","itemId":"","adType":"","adNetwork":"","placement":"","dimension":""}]}"""),
            ("analytics-send", """{"events":[{"id":"e\u00001","time":1,"category":"design"}]}"""),
        ];
        var data = new TheoryData<string, string, string>();
        foreach (var store in stores)
            foreach (var (endpoint, body) in requests) data.Add(store, endpoint, body);
        return data;
    }

    [Theory, MemberData(nameof(Cases))]
    public async Task A_text_no_store_can_keep_is_a_bad_request_and_changes_nothing(string store, string endpoint, string body)
    {
        await using var server = await TestServer.StartAsync(store);
        string token = await server.Login(1);
        await server.Call("profile-set-nickname", """{"nickname":"before"}""", token);
        // Taken after the login and the first nickname, so that their own writes don't count as a
        // change.
        var before = await Snapshot(server);

        var answer = await server.Call(endpoint, body, token);

        // The refusal is told by `msg` in the body; the HTTP status stays 200.
        Assert.Equal((200, "bad_request"), (answer.Status, answer.Msg));
        Assert.Equal(before, await Snapshot(server));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Persian_and_astral_texts_still_pass(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        string token = await server.Login(1);
        // An escaped pair that makes one emoji, and text written out as it is (in saved data: names allow no emoji).
        Assert.Equal("ok", (await server.Call("data-set", """{"hash":"H","private_data":"p","public_data":"سلام \ud83d\ude00 😀"}""", token)).Msg);
        // The escaped pair and the emoji written out must come back as the same character, hence
        // two alike.
        Assert.Equal("سلام 😀 😀", (await server.Call("data-get", token: token)).Data.GetProperty("public_data").GetString());
    }

    [Fact]
    public async Task A_torn_chunked_body_is_a_bad_request()
    {
        await using var server = await TestServer.StartAsync("sqlite");
        string token = await server.Login(1);

        // An HTTP client would frame the chunks correctly by itself. Here the first chunk is valid
        // (5 bytes, `{"nic`), so the body breaks only after the headers and part of the JSON have
        // arrived.
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port);
        var stream = tcp.GetStream();
        // "zz" is no chunk size.
        string request = "POST /games/api/profile-set-nickname.php HTTP/1.1\r\nHost: x\r\nToken: " + token +
                         "\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n5\r\n{\"nic\r\nzz\r\nkname\":\"x\"}\r\n0\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        var reply = new StringBuilder();
        var buffer = new byte[4096];
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        // The server may keep the connection open after answering, so the end of the JSON also
        // ends the reading. If neither comes within 20 seconds, the read is cancelled and the test
        // fails.
        while (!reply.ToString().Contains("}}") && !reply.ToString().EndsWith("}"))
        {
            int read = await stream.ReadAsync(buffer, limit.Token);
            if (read == 0) break;
            reply.Append(Encoding.UTF8.GetString(buffer, 0, read));
        }

        Assert.StartsWith("HTTP/1.1 200", reply.ToString());
        Assert.Contains("{\"msg\":\"bad_request\"", reply.ToString());
    }

    /// <summary>
    /// One line per table, compared as plain text, so `Values` must give the rows in a steady
    /// order. A case that could write to another table needs that table listed here, or its change
    /// goes unnoticed.
    /// </summary>
    static async Task<string> Snapshot(TestServer server)
    {
        var parts = new List<string>();
        foreach (var table in new[] { "accounts", "userdata", "friends", "analytics_events" })
            parts.Add(table + ":" + string.Join(",", await server.Values(table)));
        return string.Join("\n", parts);
    }
}
