/*
 * Runs the server's command line in-process and judges it by its exit code: 2 for words it cannot
 * parse, 1 for an account it cannot find, 0 for work done. The operator test starts a server,
 * points each command at that server's database with --db, and then reads the effect back through
 * the server's own calls, so command and server have to agree on the stored data.
 */
using Tiko.Server.Hosting;
using Tiko.Server.Rules;

namespace Tiko.Server.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--bogus", "1")]
    [InlineData("--db")]
    [InlineData("flag")]
    [InlineData("demo-players")]
    [InlineData("demo-players", "0")]
    [InlineData("demo-players", "many")]
    [InlineData("--game-ids", "seven")]
    [InlineData("--db", "mysql:server")]
    [InlineData("serve", "extra")]
    [InlineData("@options.rsp")] // a word like any other, never a file of options to read
    public async Task Malformed_command_lines_exit_with_2(params string[] args)
    {
        Assert.Equal(2, await CommandLine.RunAsync(args));
    }

    [Fact]
    public async Task The_operator_flags_accounts_and_makes_and_removes_demo_players()
    {
        // The commands open the server's database themselves, by the same settings string, while
        // the server is running.
        await using var server = await TestServer.StartAsync("sqlite");
        string db = server.Settings.Database;
        string token = await server.Login(1);
        string name = await server.Username(token);

        // The upper-cased name has to find the account, so the lookup ignores case.
        Assert.Equal(0, await CommandLine.RunAsync(["flag", name.ToUpperInvariant(), "--db", db]));
        Assert.Equal("shame", (await server.Call("profile-get", token: token)).Data.GetProperty("datahash").GetString());
        Assert.Equal(0, await CommandLine.RunAsync(["unflag", name, "--db", db]));
        Assert.Equal("", (await server.Call("profile-get", token: token)).Data.GetProperty("datahash").GetString());
        Assert.Equal(1, await CommandLine.RunAsync(["flag", "nobody", "--db", db]));

        Assert.Equal(0, await CommandLine.RunAsync(["demo-players", "3", "--db", db]));
        Assert.Equal(0, await CommandLine.RunAsync(["demo-players", "3", "--db", db])); // again: nothing new
        // Logging in with the device id computed for number 2 has to reach the existing demo_0002.
        var login = await server.Call("login", $$"""{"game_id":7,"device_id":"{{DemoPlayers.DeviceId(2)}}"}""");
        var demo = (await server.Call("profile-get", token: login.Data.GetString())).Data;
        Assert.Equal(("demo_0002", "Demo 2"), (demo.GetProperty("username").GetString(), demo.GetProperty("nickname").GetString()));
        // Three demo names plus the player's own: a second set from the repeated command would
        // raise the count above 4.
        Assert.Equal(4, (await server.Values("accounts")).Count(v => v is "demo_0001" or "demo_0002" or "demo_0003" || v == name));

        Assert.Equal(0, await CommandLine.RunAsync(["demo-players", "--remove", "--db", db]));
        Assert.DoesNotContain(await server.Values("accounts"), v => v.StartsWith("demo_"));
        // The real player's session still works, so the removal took the demo accounts alone.
        Assert.Equal("ok", (await server.Call("profile-get", token: token)).Msg);
    }
}
