/*
 * Run starts a local server in a temporary folder, fills it with demo players, then opens the shot
 * window with a Director whose client talks to that server. Seed goes through the HTTP endpoints
 * as a client would, while Ranked writes straight into the database and relies on the accounts
 * Seed created. Inside the window, Director waits for the main menu, points the client at the
 * server, syncs the profile and then opens either the friends list or the league board. The server
 * has to outlive the window, so it is disposed only after ShotWindow.Run returns or throws.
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
using Tiko.Profiles;
using Tiko.Server.Hosting;
using Tiko.Server.Rules;
using Tiko.Shell;
using Tiko.Social;

namespace Tiko.Bench;

/// <summary>
/// Screenshots of the friends list ("friends", with a friend whose reward can be claimed; "add-friend", its add
/// popup over it) and a league's board
/// ("board", several players and the player's own row), against an embedded server seeded with demo players.
/// </summary>
static class SocialShots
{
    /// <summary>
    /// Names.Length sets how many demo players are made. Statuses and the level array in Seed are
    /// indexed with the same n - 1, so a ninth name needs a ninth entry in both or the loop throws.
    /// </summary>
    static readonly string[] Names = ["نیلوفر", "Arman", "سپیده", "کیان", "Mina", "رها", "بردیا", "Sara"];
    static readonly string[] Statuses = ["عاشق توپ‌های رنگی!", "Playing every night", "فقط برنده", "", "Go go go", "", "دنبال رکورد", ""];

    public static int Run(string scene, string path, int width, int height, float seconds, string? language)
    {
        // A new GUID per run gives the server an unused folder, so accounts and scores from
        // earlier shots cannot mix into the picture.
        string folder = Path.Combine(Path.GetTempPath(), "tiko-social-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var server = EmbeddedServer.StartAsync(folder, new EmbeddedOptions
        {
            ShippedContentRoot = Engine.Resources.ContentFolder.Root,
            Log = (_, _) => { },
        }).GetAwaiter().GetResult();
        // The server is already running here, so a failure while seeding or showing the window
        // still reaches the disposal below.
        try
        {
            // Ranked looks accounts up by username and inserts nothing for a name it cannot find,
            // so Seed has to come first.
            Seed(server);
            Ranked(Path.Combine(folder, EmbeddedServer.DatabaseFile));
            return ShotWindow.Run(new Director { scene = scene, language = language, domain = server.BaseAddress.Authority }, path, width, height, seconds);
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>Demo players with names, passed levels and runs in the first league, as if they had played.</summary>
    static void Seed(RunningServer server)
    {
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        server.Store.CreateDemoPlayersAsync(Core.GameId, Names.Length, DateTimeOffset.UtcNow.ToUnixTimeSeconds()).GetAwaiter().GetResult();
        int league = GlobalConfig.Leagues[0].id;
        for (int n = 1; n <= Names.Length; n++)
        {
            // The token from this login identifies the player in the calls that follow, so each
            // pass of the loop edits its own account.
            string token = Call(http, "login.php", new { game_id = Core.GameId, device_id = DemoPlayers.DeviceId(n) }, null).GetString()!;
            Call(http, "profile-set-nickname.php", new { nickname = Names[n - 1] }, token);
            Call(http, "profile-set-status.php", new { status = Statuses[n - 1] }, token);
            // The avatar is JSON text inside a JSON field, hence the doubled braces. Player 7 gets
            // ballId 1 and angle 280.
            Call(http, "profile-set-avatar.php", new { avatar = $"{{\"ballId\":{n % 6},\"angle\":{n * 40 % 360}}}" }, token);
            Call(http, "stats-set.php", new { version = 1, gems = 0, skill = 0, level = new[] { 48, 12, 30, 6, 0, 22, 3, 15 }[n - 1] }, token);
            // Scores fall by 17 per player, from 153 for the first to 34 for the eighth. Ranked
            // repeats this formula, so change both together.
            int value = 170 - n * 17;
            // The hash is computed from the same score, value and league as the body carries; a
            // change to one of them must be made in both places.
            Call(http, "league-set-score.php", new { id = league, score = 0, value, hash = Online.League.ScoreHash(0, value, league) }, token);
        }
    }

    /// <summary>
    /// Each demo player's score ranked this period with a run kept to watch, written to the store as the replay workers
    /// would leave it (the rows' play badges; the shot watches none of them).
    /// </summary>
    static void Ranked(string database)
    {
        int league = GlobalConfig.Leagues[0].id;
        // The period is worked out once, before the loop, so all the rows land in the same one
        // even if the clock crosses a boundary meanwhile.
        long period = LeaguePeriods.PeriodAt(LeaguePeriods.For(new ServerSettings(), league), DateTimeOffset.UtcNow);
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + database);
        c.Open();
        for (int n = 1; n <= Names.Length; n++)
        {
            using var command = c.CreateCommand();
            // The first insert may meet a score row that already exists and then only overwrites
            // its score. The second has no conflict clause, so it expects no clashing run; the
            // username in journal_hash keeps the players' hashes apart.
            command.CommandText =
                """
                INSERT INTO league_scores (game_id, league_id, period, account_id, score, updated_at)
                SELECT @g, @l, @p, id, @v, 0 FROM accounts WHERE username = @u
                ON CONFLICT (game_id, league_id, period, account_id) DO UPDATE SET score = excluded.score;
                INSERT INTO league_runs (game_id, league_id, period, account_id, base_score, value, journal, journal_hash, state, created_at, decided_at)
                SELECT @g, @l, @p, id, 0, @v, 'kept', 'shot-' || @u, 1, 0, 0 FROM accounts WHERE username = @u;
                """;
            command.Parameters.AddWithValue("@g", Core.GameId);
            command.Parameters.AddWithValue("@l", league);
            command.Parameters.AddWithValue("@p", period);
            command.Parameters.AddWithValue("@v", 170 - n * 17);
            command.Parameters.AddWithValue("@u", DemoPlayers.Username(n));
            command.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Posts the body as JSON and returns the reply's "data" element. The HTTP status is not looked
    /// at: a reply that is not JSON, or has no "data", throws and ends the seeding.
    /// </summary>
    static JsonElement Call(HttpClient http, string endpoint, object body, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "games/api/" + endpoint) { Content = JsonContent.Create(body) };
        if (token != null) request.Headers.Add("token", token);
        using var response = http.Send(request);
        using var doc = JsonDocument.Parse(response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        // The clone is needed because the document that owns the element is disposed on return.
        return doc.RootElement.GetProperty("data").Clone();
    }

    /// <summary>
    /// Sets its scene up once and then leaves the window alone; the steps after the sync run in
    /// callbacks, not in Update.
    /// </summary>
    sealed class Director : Base
    {
        public string scene = "", domain = "";
        public string? language;
        bool started;

        protected override void Update()
        {
            if (started || Game.Instance.CurrentState is not State_Main) return;
            // Set before the sync begins, since Update keeps running while the reply is awaited
            // and would otherwise start it again.
            started = true;
            if (language != null) LocalizationService.SetLanguage(language);
            // The domain must be in place before Profile.Sync, which would otherwise go to
            // whatever server was configured.
            Core.Instance.onlineOptions.onlineDomain = domain;
            Profile.Init();
            Profile.Sync(false, ok =>
            {
                // A failed login is only reported; the scene is still opened, so the picture may
                // lack the server's data.
                if (!ok) Console.Error.WriteLine("the player could not log in");
                // After the sync, which takes the server's (still empty) nickname.
                Profile.Nickname = language == "en" ? "Tiko" : "تیکو";
                Profile.Status = language == "en" ? "Here to win" : "اومدم که ببرم";
                if (scene == "board") OpenBoard();
                else Befriend(1);
            });
        }

        // One friend after another, then the list: the friend of 12 levels brings a reward.
        void Befriend(int n)
        {
            // Calls 1 to 5 each add a friend and the sixth opens the list, so the list appears
            // only after the last reply. Demo players 6 to 8 stay strangers.
            if (n > 5)
            {
                var screen = Game.Instance.OpenState<State_Friends>();
                // The delay lets the list stand open before its add button is pressed, which puts
                // the popup over it.
                if (scene == "add-friend") screen?.DelayCall(1.2f, () => screen.addFriendButton?.Press());
                return;
            }
            // The result is ignored, so a failed request does not stop the chain.
            Online.Friends.Add(DemoPlayers.Username(n), (_, _) => Befriend(n + 1));
        }

        static void OpenBoard()
        {
            // The player's last run stands among the others.
            PlayModel.type = GlobalConfig.Leagues[0].playType;
            // 105 lies between the third demo player's 119 and the fourth's 102.
            PlayModel.result = new PlayModel.Result { totalBalls = 105, totalBlocks = 105 };
            Game.Instance.OpenState<State_Leaderboards>()?.Setup(0);
        }
    }
}
