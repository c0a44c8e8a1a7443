using System.Net.Http.Json;
using System.Text.Json;
using Engine.Core;
using Nimbra.Helpers;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.Security;
using Tiko.Content;
using Tiko.League;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Server.Rules;
using Tiko.Shell;
using Tiko.Tests.Gameplay;
using Tiko.Tests.profile;

namespace Tiko.Tests.Social;

/// <summary>
/// A started game talking to our real server, a logged-in player with a nickname, and other players made on the
/// server as its operator does (demo players), who log in over the wire to pass levels and post league runs.
/// </summary>
sealed class SocialScope : IDisposable
{
    // The boards are seeded with made-up runs: a stand-in replay believes their journals.
    public readonly GameServer Server = Task.Run(() => GameServer.StartAsync(verifier: new ClaimedRuns())).GetAwaiter().GetResult();
    public readonly Round Round;
    readonly string savedDomain = Core.Instance.onlineOptions.onlineDomain;
    readonly PlayModel.Type savedType = PlayModel.type;
    readonly PlayModel.Result savedResult = PlayModel.result;
    readonly HttpClient http;

    public SocialScope()
    {
        Online.Friends.ClearCache();
        Online.League.ClearCache();
        State_Leaderboards.leaderboard = null;
        ProfileScope.Domain(Server.Domain);
        Round = new Round();
        Nimbra.Localization.LocalizationService.SetLanguage("en");
        GlobalConfig.TextDownloader = null;
        http = new HttpClient { BaseAddress = Server.Server.BaseAddress };
        Assert.True(Await(done => Profile.Sync(false, done)), "the player could not log in");
        Profile.Nickname = "Tiko";
    }

    public Game Game => Round.Game;

    /// <summary>Runs frames until the condition holds; the server answers in real time, so this waits in real time too.</summary>
    public bool Pump(Func<bool> condition, double realSeconds = 60) => Round.Pump(condition, realSeconds);

    public bool Await(Action<Action<bool>> call)
    {
        bool? result = null;
        call(ok => result = ok);
        Assert.True(Pump(() => result != null), "no answer from the server");
        return result!.Value;
    }

    /// <summary>Demo players 1…count on the server, numbered as <see cref="DemoPlayers"/> names them.</summary>
    public void MakePlayers(int count) =>
        Task.Run(() => Server.Server.Store.CreateDemoPlayersAsync(Core.GameId, count, DateTimeOffset.UtcNow.ToUnixTimeSeconds())).GetAwaiter().GetResult();

    public static string Name(int number) => DemoPlayers.Username(number);

    /// <summary>Logs the demo player in over the wire and makes one call as them.</summary>
    public JsonElement As(int number, string endpoint, object body)
    {
        string token = Call("login.php", new { game_id = Core.GameId, device_id = DemoPlayers.DeviceId(number) }, null).GetString()!;
        return Call(endpoint, body, token);
    }

    public void PassLevels(int number, int levels) => As(number, "stats-set.php", new { version = 1, gems = 0, skill = 0, level = levels });

    /// <summary>The demo player posts a run of the value on a ticket of their own.</summary>
    public void PostScore(int number, int leagueId, int value)
    {
        string token = Call("login.php", new { game_id = Core.GameId, device_id = DemoPlayers.DeviceId(number) }, null).GetString()!;
        var ticket = Call("league-ticket.php", new { id = leagueId }, token);
        Call("league-set-score.php", new { id = leagueId, score = 0, value, hash = Online.League.ScoreHash(0, value, leagueId),
            journal = ClaimedRuns.Journal(leagueId, value, ticket) }, token);
    }

    /// <summary>The player befriends a demo player through the game's own client.</summary>
    public void Befriend(int number) => Assert.True(Await(done => Online.Friends.Add(Name(number), (ok, _) => done(ok))));

    JsonElement Call(string endpoint, object body, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "games/api/" + endpoint) { Content = JsonContent.Create(body) };
        if (token != null) request.Headers.Add("token", token);
        using var response = Task.Run(() => http.SendAsync(request)).GetAwaiter().GetResult();
        using var doc = JsonDocument.Parse(Task.Run(() => response.Content.ReadAsStringAsync()).GetAwaiter().GetResult());
        Assert.Equal("ok", doc.RootElement.GetProperty("msg").GetString());
        return doc.RootElement.GetProperty("data").Clone();
    }

    public T Open<T>() where T : GameState
    {
        var state = Game.OpenState<T>();
        Assert.NotNull(state);
        return state!;
    }

    public void Dispose()
    {
        PlayModel.type = savedType;
        PlayModel.result = savedResult;
        LeagueLogics.runLeagueId = 0;
        Online.Friends.ClearCache();
        Online.League.ClearCache();
        State_Leaderboards.leaderboard = null;
        // The string tables are one asset for the whole process: hand them back in the game's own language.
        Nimbra.Localization.LocalizationService.SetLanguage("fa");
        Round.Dispose();
        http.Dispose();
        Core.Instance.onlineOptions.onlineDomain = savedDomain;
        Task.Run(() => Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }
}
