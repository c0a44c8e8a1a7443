/*
 * Drives a server through login, profile, upload, league and restart calls, some with bad input,
 * then searches its collected log lines for the secrets used.
 */
namespace Tiko.Server.Tests;

public class LogTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Logs_hold_no_token_password_device_id_or_connection_secret(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        string token = await server.Login(4242);
        string password = (await server.Call("profile-get", token: token)).Data.GetProperty("password").GetString()!;
        await server.Call("data-set", """{"hash":"H","private_data":"PRIVATE-DATA","public_data":"p"}""", token);
        await server.Call("profile-get", token: token + "x");
        await server.Call("league-set-score", """{"id":1,"score":0,"value":5,"hash":"x"}""", token);
        await server.RestartAsync();

        string log = string.Join("\n", server.LogLines);
        // Proves that the log was captured. With an empty log, the checks for absent secrets below
        // would pass without testing anything.
        Assert.Contains("store " + store, log);
        foreach (var secret in new[] { token, password, TestServer.DeviceId(4242), "PRIVATE-DATA", "Password=" })
            Assert.DoesNotContain(secret, log, StringComparison.OrdinalIgnoreCase);
    }
}
