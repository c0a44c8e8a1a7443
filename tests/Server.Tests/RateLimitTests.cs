using System.Diagnostics;
using System.Net;
using Microsoft.AspNetCore.Http;
using Tiko.Server.Hosting;
using Xunit.Abstractions;

namespace Tiko.Server.Tests;

/// <summary>Logins (and with them new accounts) per client address, through the framework's own limiter.</summary>
public class RateLimitTests(ITestOutputHelper output)
{
    static DefaultHttpContext Request(string address, string path = "/games/api/login.php")
    {
        var http = new DefaultHttpContext();
        http.Connection.RemoteIpAddress = IPAddress.Parse(address);
        http.Request.Path = path;
        return http;
    }

    static int Granted(System.Threading.RateLimiting.PartitionedRateLimiter<HttpContext> limiter, string address, int tries, string path = "/games/api/login.php")
    {
        int granted = 0;
        for (int i = 0; i < tries; i++)
        {
            using var lease = limiter.AttemptAcquire(Request(address, path));
            if (lease.IsAcquired) granted++;
        }
        return granted;
    }

    [Fact]
    public void One_address_is_held_to_its_burst_while_others_loopback_and_other_calls_pass()
    {
        using var limiter = RateLimits.Create(new RateLimitSettings { LoginBurst = 20, LoginsPerMinute = 10 });

        // One token comes back every 6 s: a slow machine may see one more.
        Assert.InRange(Granted(limiter, "203.0.113.7", 500), 20, 21);
        Assert.InRange(Granted(limiter, "198.51.100.9", 30), 20, 21);
        // One IPv6 network is one client, whatever address of it each call comes from.
        Assert.InRange(Granted(limiter, "2001:db8:1:2::1", 15) + Granted(limiter, "2001:db8:1:2:ffff::9", 15), 20, 21);
        Assert.Equal(500, Granted(limiter, "127.0.0.1", 500));
        Assert.Equal(50, Granted(limiter, "::1", 50));
        Assert.Equal(50, Granted(limiter, "203.0.113.7", 50, "/games/api/league-get.php"));
    }

    [Fact]
    public async Task A_flood_of_new_accounts_from_one_address_is_answered_429_after_the_burst()
    {
        // Loopback stands in for a remote address here: its exemption is turned off.
        await using var server = await TestServer.StartAsync("sqlite", s => s.RateLimits = new RateLimitSettings { LoginBurst = 20, LoginsPerMinute = 10, ExemptLoopback = false });
        var watch = Stopwatch.StartNew();
        var answers = new List<TestServer.Answer>();
        for (int device = 1; device <= 500; device++)
            answers.Add(await server.Call("login", $$"""{"game_id":7,"device_id":"{{TestServer.DeviceId(device)}}"}"""));
        int accepted = answers.Count(a => a.Msg == "ok");
        output.WriteLine($"500 logins in {watch.Elapsed.TotalSeconds:0.00} s: {accepted} accepted");

        // One token comes back every 6 s: a flood that took longer gets that many more, wherever in it they fall.
        int refills = (int)(watch.Elapsed.TotalSeconds / 6) + 1;
        Assert.All(answers.Take(20), a => Assert.Equal("ok", a.Msg));
        Assert.InRange(accepted, 20, 20 + refills);
        Assert.All(answers.Skip(20).Where(a => a.Msg != "ok"), a => Assert.Equal((429, RateLimits.TooMany), (a.Status, a.Msg)));
        Assert.Equal(accepted, (await server.Query("SELECT id FROM accounts")).Count);
    }

    [Fact]
    public async Task The_embedded_server_on_loopback_is_not_limited()
    {
        await using var server = await TestServer.StartAsync("sqlite", s => s.RateLimits.LoginBurst = 2);
        for (int device = 1; device <= 10; device++) await server.Login(device);
    }
}
