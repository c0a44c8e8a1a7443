/*
 * Drives friends-add and friends-get through freshly started test servers, with one login token
 * per player. Each test logs in its devices, reads their usernames, because friends-add names its
 * target by username, and then checks the answer, in two of the tests also against the stored
 * list. The cases cover the shape of a listed friend, the refusal codes, and the limit when adds
 * arrive together. That limit comes from a content folder's configuration in one test and from the
 * server settings in another.
 */
namespace Tiko.Server.Tests;

public class FriendsTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task An_added_friend_is_listed_with_the_level_from_their_stats(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        string me = await server.Login(1);
        string friend = await server.Login(2);
        await server.Call("profile-set-nickname", """{"nickname":"Tiko"}""", friend);
        await server.Call("profile-set-status", """{"status":"playing"}""", friend);
        await server.Call("profile-set-avatar", """{"avatar":"{\"angle\":0,\"ballId\":4}"}""", friend);
        await server.Call("stats-set", """{"version":1,"gems":120,"skill":3,"level":45}""", friend);
        string name = await server.Username(friend);

        var added = await server.Call("friends-add", $$"""{"username":"{{name}}"}""", me);
        Assert.Equal("ok", added.Msg);
        // Matching the raw text from ^ to $ pins field names, their order and their JSON types:
        // the level was sent as the number 45 and comes back as the string "45". Only the id is
        // left open.
        Assert.Matches($$"""^\{"id":"\d+","username":"{{name}}","nickname":"Tiko","status":"playing","avatar":"\{\\"angle\\":0,\\"ballId\\":4\}","level":"45","data":"","run":0\}$""",
            added.Data.GetRawText());

        var list = await server.Call("friends-get", token: me);
        Assert.Equal("[" + added.Data.GetRawText() + "]", list.Data.GetRawText());
        // Friendship goes one way: the friend's own list is unchanged.
        Assert.Equal("[]", (await server.Call("friends-get", token: friend)).Data.GetRawText());
    }

    [Fact]
    public async Task A_friend_without_stats_is_at_level_0()
    {
        await using var server = await TestServer.StartAsync("sqlite");
        string me = await server.Login(1);
        string name = await server.Username(await server.Login(2));
        // GetString throws on a JSON number, so this also pins that the default level is the
        // string "0".
        Assert.Equal("0", (await server.Call("friends-add", $$"""{"username":"{{name}}"}""", me)).Data.GetProperty("level").GetString());
    }

    public enum Case { Unknown, Yourself, Twice, Full, Blank }

    [Theory]
    [InlineData(Case.Unknown, "unknown_user")]
    [InlineData(Case.Blank, "unknown_user")]
    [InlineData(Case.Yourself, "self_friend")]
    [InlineData(Case.Twice, "already_friend")]
    [InlineData(Case.Full, "friends_full")]
    public async Task Adding_is_refused_with_a_clear_message(Case kind, string code)
    {
        // The limit is the configuration's friends.maxCount, here 2.
        string content = Path.Combine(Path.GetTempPath(), "tiko-friends-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "1"));
        File.WriteAllText(Path.Combine(content, "1", "config.txt"), """{"friends":{"maxCount":2,"rewardGems":50}}""");
        await using var server = await TestServer.StartAsync("sqlite", s => s.Content.Directory = content);
        string me = await server.Login(1);
        var names = new List<string>();
        // Devices 2, 3 and 4 become names[0], names[1] and names[2]. The first is added in every
        // case, so Twice has someone to repeat.
        for (int i = 2; i <= 4; i++) names.Add(await server.Username(await server.Login(i)));
        await server.Call("friends-add", $$"""{"username":"{{names[0]}}"}""", me);
        // The second friend reaches the limit of 2, so only in the Full case is names[2], an
        // otherwise acceptable target, refused.
        if (kind == Case.Full) await server.Call("friends-add", $$"""{"username":"{{names[1]}}"}""", me);

        string target = kind switch
        {
            Case.Unknown => "nobody",
            Case.Blank => "  ",
            Case.Yourself => await server.Username(me),
            Case.Twice => names[0],
            _ => names[2],
        };
        string before = (await server.Call("friends-get", token: me)).Data.GetRawText();
        var answer = await server.Call("friends-add", $$"""{"username":"{{target}}"}""", me);

        Assert.Equal(code, answer.Msg);
        // A refusal still carries a friend object, with an empty username, so a client can read
        // the same fields as on success.
        Assert.Equal("", answer.Data.GetProperty("username").GetString());
        Assert.Equal(before, (await server.Call("friends-get", token: me)).Data.GetRawText());
        Directory.Delete(content, true);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Concurrent_adds_never_pass_the_limit(string store)
    {
        await using var server = await TestServer.StartAsync(store, s => s.Limits.DefaultMaxFriends = 3);
        string me = await server.Login(1);
        var names = new List<string>();
        for (int i = 2; i <= 11; i++) names.Add(await server.Username(await server.Login(i)));

        // The ten adds are started without waiting for one another. With a limit of 3, exactly
        // three may answer ok and seven must answer friends_full; a count read apart from its
        // insert could let a fourth through.
        var answers = await Task.WhenAll(names.Select(n => server.Call("friends-add", $$"""{"username":"{{n}}"}""", me)));

        Assert.Equal(3, answers.Count(a => a.Msg == "ok"));
        Assert.All(answers.Where(a => a.Msg != "ok"), a => Assert.Equal("friends_full", a.Msg));
        Assert.Equal(3, (await server.Call("friends-get", token: me)).Data.GetArrayLength());
    }
}
