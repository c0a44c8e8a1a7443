/*
 * Takes pictures of the daily challenge by running the real client against a server embedded in
 * the same process. Run starts the server on a fresh folder, Seed fills it with demo players and
 * ranked runs, and ShotWindow.Run then shows the game with a Director in it. The Director waits
 * for the main menu, points the client at the server, logs in and opens the board. The offline
 * scene skips the server and the seeding altogether.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Engine.Core;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.Security;
using Tiko.Content;
using Tiko.League;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Server.Hosting;
using Tiko.Server.Rules;
using Tiko.Server.Store;
using Tiko.Shell;
using Tiko.Wire;

namespace Tiko.Bench;

/// <summary>
/// Screenshots of the daily challenge: "daily" (the day's board with other players' runs, the player's own among
/// them, a try used and yesterday's winner), "daily-offline" (the menu's daily button without a server: the notice)
/// and "daily-done" (the day's tries used: the notice the play button opens).
/// </summary>
static class DailyShots
{
    /// <summary>
    /// One name per demo player; the length also sets how many players are created and ranked.
    /// </summary>
    static readonly string[] Names = ["نیلوفر", "Arman", "سپیده", "کیان", "Mina", "رها"];

    public static int Run(string scene, string path, int width, int height, float seconds, string? language)
    {
        if (scene == "daily-offline")
            return ShotWindow.Run(new Director { scene = scene, language = language }, path, width, height, seconds);
        // A new folder for each run keeps earlier rows out of the picture and lets several shots
        // run side by side.
        string folder = Path.Combine(Path.GetTempPath(), "tiko-daily-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var server = EmbeddedServer.StartAsync(folder, new EmbeddedOptions
        {
            ShippedContentRoot = Engine.Resources.ContentFolder.Root,
            Log = (_, _) => { },
        }).GetAwaiter().GetResult();
        try
        {
            Seed(server);
            return ShotWindow.Run(new Director { scene = scene, language = language, domain = server.BaseAddress.Authority }, path, width, height, seconds);
        }
        finally
        {
            // Runs after the window has closed, and also when seeding throws, so the server
            // doesn't outlive the shot.
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// Demo players on today's board and yesterday's, their runs put straight into the store as ranked (a picture
    /// needs the rows, not the replays).
    /// </summary>
    static void Seed(RunningServer server)
    {
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        server.Store.CreateDemoPlayersAsync(Core.GameId, Names.Length, now).GetAwaiter().GetResult();
        long day = DailyStart.DayAt(new DailySettings(), DateTimeOffset.UtcNow);
        for (int n = 1; n <= Names.Length; n++)
        {
            // Player numbers start at 1, while Names is indexed from 0. Logging in with the demo
            // device id yields the token the next calls need.
            string token = Call(http, "login.php", new { game_id = Core.GameId, device_id = DemoPlayers.DeviceId(n) }, null).GetString()!;
            Call(http, "profile-set-nickname.php", new { nickname = Names[n - 1] }, token);
            // The avatar is itself JSON text inside a string field: player 6 gets ballId 0 and
            // angle 240.
            Call(http, "profile-set-avatar.php", new { avatar = $"{{\"ballId\":{n % 6},\"angle\":{n * 40 % 360}}}" }, token);
            // The store looks accounts up by the token's hash, so the plain token from the login
            // is hashed first.
            var account = server.Store.AccountForTokenAsync(Secrets.Hash(token), now).GetAwaiter().GetResult()!.Value.Account;
            // Values fall with the player number: 127, 114, 101, 88, 75, 62 today, and 70, 50, 30
            // yesterday for the first three, so the first name leads both days.
            Rank(server.Store, account, day, 140 - n * 13, now, "today");
            if (n <= 3) Rank(server.Store, account, day - 1, 90 - n * 20, now, "yesterday");
        }
    }

    /// <summary>
    /// Queues the run first because ranking needs the id the queue gives it. The tag keeps one
    /// account's runs for the two days under different keys.
    /// </summary>
    static void Rank(IGameStore store, AccountRef account, long day, int value, long now, string tag)
    {
        var queued = store.EnqueueDailyRunAsync(account.GameId, day, account.Id, value, "shot", $"daily-shot-{tag}-{account.Id}", now, default)
            .GetAwaiter().GetResult();
        store.RankBestRunAsync(new PendingRun(queued.Id, account.GameId, DailyBoard.LeagueId, day, account.Id, 0, value, "shot", 1), now)
            .GetAwaiter().GetResult();
    }

    static JsonElement Call(HttpClient http, string endpoint, object body, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "games/api/" + endpoint) { Content = JsonContent.Create(body) };
        if (token != null) request.Headers.Add("token", token);
        using var response = http.Send(request);
        using var doc = JsonDocument.Parse(response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        // The element is cloned because the document it points into is disposed on return. A reply
        // without "data" throws here.
        return doc.RootElement.GetProperty("data").Clone();
    }

    sealed class Director : Base
    {
        public string scene = "", domain = "";
        public string? language;
        bool started;

        protected override void Update()
        {
            // Acts once only: Update comes round again while the menu is still showing, and a
            // second pass would repeat the login.
            if (started || Game.Instance.CurrentState is not State_Main) return;
            started = true;
            if (language != null) LocalizationService.SetLanguage(language);
            if (scene == "daily-offline")
            {
                // Must be set before the daily button's action runs, so that it meets the offline
                // case.
                Http.Offline = true;
                State_Main.OpenDaily();
                return;
            }
            // The address has to be in place before the profile calls below, which contact the
            // server.
            Core.Instance.onlineOptions.onlineDomain = domain;
            Profile.Init();
            Profile.Sync(false, ok =>
            {
                if (!ok) Console.Error.WriteLine("the player could not log in");
                Profile.Nickname = language == "en" ? "Tiko" : "تیکو";
                // Opening the board waits for the sync callback, so the login attempt is over by
                // then. A failed login is reported but the scene still goes on.
                if (scene == "daily-done") UseTries(0);
                else Game.Instance.OpenState<State_Daily>();
            });
        }

        // The day's tries spent on tickets, then the board and its play button pressed.
        static void UseTries(int n)
        {
            // Each ticket's callback asks for the next, so requests go out one at a time. With
            // three tries, n = 0, 1 and 2 take tickets and n = 3 opens the board.
            if (n >= new DailySettings().Tries)
            {
                var board = Game.Instance.OpenState<State_Daily>();
                // The delay leaves the board up for a while before play is started on it with no
                // tries left.
                board?.DelayCall(2.5f, () => DailyLogics.Start(() => { }));
                return;
            }
            Online.Daily.GetTicket(0, 0, 0, (_, _) => UseTries(n + 1));
        }
    }
}
