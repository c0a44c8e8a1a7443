using Engine.Diagnostics;
using Engine.Randomness;
using Nimbra.Content;
using Nimbra.Online;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Profiles;
using Tiko.Replay;
using Tiko.Shell;
using Tiko.Story;

namespace Tiko.Modes;

/// <summary>
/// The rules of a league run: balls and health drawn from the league's range, no win; giving up is questioned when
/// a medal or a player on the board is within reach, and a run that beats the stored league score is posted.
/// The league screens fill the chosen league, the player's standing and the board before a run starts.
/// </summary>
public static class LeagueLogics
{
    public const int NearProfileText = 111058;
    public const int NearMedalText = 111059;

    public static int LeagueIndex;
    public static GlobalConfig.Data.League info = new();
    public static Online.League.Data? data;
    public static Online.League.Leaderboard leaderboard = new();
    /// <summary>The league whose run the play model last started; 0 before any league run.</summary>
    public static int runLeagueId;

    /// <summary>Shown when no run ticket came: the league needs the server to start a round, and no heart was spent.</summary>
    public const int NoTicketText = 112400;

    /// <summary>The ticket of the round about to open, until its journal takes it.</summary>
    static Online.League.Ticket? ticket;

    /// <summary>The ticket of the round played last, and when it arrived: a run is posted no sooner than its ticks take at 8x.</summary>
    static string? pacedTicket;
    static long pacedSince;

    /// <summary>The fastest speed the game plays at; the server refuses a run posted sooner than its ticks take at it.</summary>
    const int FastestSpeed = 8;

    /// <summary>
    /// Starts a league round the way the server lets it count: a ticket first (the start the server drew), then the
    /// heart and the round. Without a ticket (offline, no answer, a refusal) the player is told so and keeps the heart;
    /// <paramref name="failed"/> then runs once the message is closed (at once when there is no heart to play with).
    /// </summary>
    public static void Start(Action play, Action? failed = null)
    {
        if (Profile.Hearts < 1)
        {
            // As a round's start without a heart does everywhere: the heart shop, and no ticket asked for.
            Game.Instance.OpenPopup<Popup_BuyHearts>();
            failed?.Invoke();
            return;
        }
        int league = info.id;
        Loading.Show();
        Online.League.GetTicket(league, Profile.Bombs, Profile.Hammers, Profile.Missiles, (ok, issued) =>
        {
            Loading.Hide();
            var pattern = ok && issued != null && issued.league == league ? Pattern(issued.pattern) : null;
            if (pattern == null || issued == null)
            {
                Log.Warning($"league {league}: no run ticket ({(ok ? "an unusable one" : Online.error)}); the round does not start");
                var message = Game.Instance.OpenPopup<Popup_Confirm>();
                if (message == null) failed?.Invoke();
                else message.Setup(NoTicketText, true, false, _ => failed?.Invoke());
                return;
            }
            if (SetPlayerModel(issued, pattern)) play();
        });
    }

    /// <summary>The league pattern a ticket names; null for a path outside the league patterns or one this game lacks.</summary>
    static PatternConfig? Pattern(string path)
    {
        if (!path.StartsWith(GlobalFactory.Patterns.Leagues.Folder, StringComparison.Ordinal) || path.Contains("..", StringComparison.Ordinal)) return null;
        ContentLoaders.Register();
        var pattern = ResourceEx.Load<PatternConfig>(path);
        if (pattern == null) Log.Error($"game could not find the league pattern {path} the run ticket names");
        return pattern;
    }

    /// <summary>
    /// Prepares a league round; false when the player has no heart (the heart shop opens instead). With a ticket the
    /// start is the ticket's; without one it is drawn here, and the server will not rank the run.
    /// </summary>
    public static bool SetPlayerModel(Online.League.Ticket? issued = null, PatternConfig? pattern = null)
    {
        if (!RoundStart.Charge(info.playType)) return false;
        runLeagueId = info.id;
        var level = PlayModel.level;
        level.name = ConfigText.Localize(info.name);
        if (issued != null && pattern != null)
        {
            level.theme = issued.theme;
            level.pattern = pattern;
            level.startBallCount = issued.balls;
        }
        else
        {
            level.theme = Rng.Shared.Range(0, 1000);
            level.pattern = GlobalFactory.Patterns.Leagues.Get();
            level.startBallCount = Rng.Shared.Range(info.startBallCount.x, info.startBallCount.y);
        }
        ticket = issued;
        level.minBlockHealth = level.startBallCount / 2;
        level.maxBlockHealth = level.startBallCount * 3 / 2;
        PlayModel.onPreLose = OnPreLose;
        PlayModel.onLose = OnLose;
        return true;
    }

    /// <summary>The ticket of the league round that opens now (its seed and id go into the journal's header); once only.</summary>
    internal static Online.League.Ticket? TakeTicket()
    {
        var taken = ticket;
        ticket = null;
        if (taken != null)
        {
            pacedTicket = taken.ticket;
            pacedSince = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        return taken;
    }

    /// <summary>The last run's score when that run was one of this league, else 0.</summary>
    public static int LastRunScore(int leagueId) =>
        PlayModel.IsLeague && runLeagueId == leagueId ? PlayModel.GetScore() : 0;

    /// <summary>How close a target must be to be worth a second thought: ball leagues count in ones, the others in tens.</summary>
    public static int NearDistance(PlayModel.Type type) => type == PlayModel.Type.LeagueBalls ? 10 : 50;

    public static void OnPreLose(Action<bool> callback)
    {
        int score = PlayModel.GetScore();
        if (score <= 0)
        {
            callback(true);
            return;
        }
        int d = NearDistance(PlayModel.type);
        var profile = GetNextNearProfile(score, d);
        var medal = GetNextNearMedal(score, d);
        if (profile == null && medal == null)
        {
            callback(true);
            return;
        }
        // Formatted once, with the names as arguments: a name is shown as written, braces included.
        var confirm = Game.Instance.OpenPopup<Popup_Confirm>()?.Setup(true, true, callback);
        if (medal != null) confirm?.SetText(NearMedalText, Profile.Nickname, ConfigText.Localize(medal.name), medal.startScore - score);
        else confirm?.SetText(NearProfileText, Profile.Nickname, profile!.nickname, profile.score - score);
        confirm?.Character?.SetBody(UiCharacter.BodyHandup).SetFace(UiCharacter.FaceSad);
    }

    /// <summary>
    /// The last profile in board order that is ahead of the score by less than the distance. The player's own row
    /// (an earlier, better run) is no one to overtake.
    /// </summary>
    public static Online.League.Profile? GetNextNearProfile(int score, int maxScoreDistance)
    {
        Online.League.Profile? near = null;
        foreach (var p in leaderboard.current)
            if (score < p.score && p.score - score < maxScoreDistance && p.username != Profile.Username) near = p;
        return near;
    }

    /// <summary>The next medal when its threshold is ahead by less than the delta; none at the top medal.</summary>
    public static GlobalConfig.Data.SubLeague? GetNextNearMedal(int score, int maxScoreDelta)
    {
        var cur = GlobalFactory.Leagues.GetByScore(info, score);
        var next = GlobalFactory.Leagues.GetNextByScore(info, score);
        if (next == null || ReferenceEquals(cur, next)) return null;
        int gap = next.startScore - score;
        return gap > 0 && gap < maxScoreDelta ? next : null;
    }

    public static void OnLose(Action<bool> callback)
    {
        int score = PlayModel.GetScore();
        PostScore(score);
        if (score <= 0)
        {
            callback(true);
            return;
        }
        callback(false);
        // Without a heart or a ticket for another run the player goes home, where hearts are bought.
        Game.Instance.OpenPopup<Popup_Lose>()?.Setup(
            replay =>
            {
                // No heart left: the menu first, the heart shop above it (a menu opened after would hide the shop).
                if (Profile.Hearts < 1) RoundStart.HomeToHeartShop();
                else Start(replay, GoHome);
            },
            GoHome);
    }

    /// <summary>
    /// The one place a run's score goes to the server: only a run above the stored score, and the stored score is
    /// raised locally whatever the server answers (the next download of the standing corrects it).
    /// </summary>
    static void PostScore(int score)
    {
        var standing = data ??= new Online.League.Data();
        if (score <= standing.score) return;
        // The server ranks the run only once its replay of the journal gives this score.
        int id = info.id, from = standing.score;
        var journal = RoundJournal.Current;
        string text = journal?.Text() ?? "";
        double wait = PaceWait(journal);
        if (wait <= 0) Post(id, standing, from, score, text, retry: true);
        else
        {
            PostsWaiting++;
            Http.Instance.StartRoutine(PostLater(wait, () =>
            {
                PostsWaiting--;
                Post(id, standing, from, score, text, retry: true);
            }));
        }
        standing.score += score;
    }

    /// <summary>Runs held back until their pace allows their post (see <see cref="PaceWait"/>).</summary>
    public static int PostsWaiting { get; private set; }

    static void GoHome() => Game.Instance.OpenState<State_Main>(resetStack: true);

    /// <summary>
    /// Real seconds until the run may be posted: its ticks at the fastest speed, counted from its ticket. A person
    /// never waits; the built-in player, which plays headless faster than any speed, does.
    /// </summary>
    static double PaceWait(Journal? journal)
    {
        if (journal?.Start.ticket is not { } id || id != pacedTicket || journal.Entries.Count == 0) return 0;
        double needed = journal.Entries[^1].Tick / (60.0 * FastestSpeed) + 1;
        return needed - System.Diagnostics.Stopwatch.GetElapsedTime(pacedSince).TotalSeconds;
    }

    static System.Collections.IEnumerator PostLater(double seconds, Action post)
    {
        yield return Engine.Routines.Wait.WallSeconds((float)seconds);
        post();
    }

    static void Post(int id, Online.League.Data standing, int from, int score, string journal, bool retry) =>
        Online.League.SetScore(id, from, score, Online.League.ScoreHash(from, score, id), (ok, stored) =>
        {
            if (ok) return;
            // A run still being replayed, or refused, is not the server's standing yet: the cached copy holds the
            // locally raised score, so the next standing is downloaded and shows what the server ranked.
            Online.League.ForgetData(id);
            // A standing read before an earlier run was ranked names an older score: the server says which one to name.
            if (retry && Online.error == PostAnswers.StaleScore)
            {
                Post(id, standing, stored, score, journal, retry: false);
                standing.score = stored + score;
            }
            // Too many runs wait for the server's replay: the player is told, and the run is sent once more when the
            // server says to (the same base: nothing of it was queued).
            else if (retry && Online.error == PostAnswers.Busy)
            {
                UiToast.Current?.Show(Nimbra.Localization.LocalizationService.Get(BusyText), BusyTitle);
                Game.Instance.StartRoutine(AfterRealSeconds(Math.Clamp(stored, 1, MaxBusyWaitSeconds),
                    () => Post(id, standing, from, score, journal, retry: false)));
            }
        }, journal);

    public const int BusyTitle = 112420;
    public const int BusyText = 112421;
    /// <summary>The longest a busy server's wait is taken at its word.</summary>
    const int MaxBusyWaitSeconds = 30;

    static System.Collections.IEnumerator AfterRealSeconds(float seconds, Action then)
    {
        yield return Engine.Routines.Wait.RealSeconds(seconds);
        then();
    }

    /// <summary>The server's answers to a league post that the client acts on.</summary>
    public static class PostAnswers
    {
        public const string StaleScore = "stale_score";
        /// <summary>The run was not queued; the data is the seconds to wait before sending it again.</summary>
        public const string Busy = "busy";
    }
}
