using Engine.Randomness;
using Nimbra;

namespace Tiko;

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

    /// <summary>Prepares a league round; false when the player has no heart (the heart shop opens instead).</summary>
    public static bool SetPlayerModel()
    {
        if (!RoundStart.Charge(info.playType)) return false;
        runLeagueId = info.id;
        var level = PlayModel.level;
        level.name = ConfigText.Localize(info.name);
        level.theme = Rng.Shared.Range(0, 1000);
        level.pattern = GlobalFactory.Patterns.Leagues.Get();
        level.startBallCount = Rng.Shared.Range(info.startBallCount.x, info.startBallCount.y);
        level.minBlockHealth = level.startBallCount / 2;
        level.maxBlockHealth = level.startBallCount * 3 / 2;
        PlayModel.onPreLose = OnPreLose;
        PlayModel.onLose = OnLose;
        return true;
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
        string message = medal != null
            ? Nimbra.Localization.LocalizationService.Format(NearMedalText, Profile.Nickname, ConfigText.Localize(medal.name), medal.startScore - score)
            : Nimbra.Localization.LocalizationService.Format(NearProfileText, Profile.Nickname, profile!.nickname, profile.score - score);
        var confirm = Game.Instance.OpenPopup<Popup_Confirm>();
        confirm?.Setup(message, true, true, callback);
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
        Game.Instance.OpenPopup<Popup_Lose>()?.Setup(
            replay =>
            {
                if (SetPlayerModel()) replay();
                else RoundStart.HomeToHeartShop();
            },
            () => Game.Instance.OpenState<State_Main>(resetStack: true));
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
        Post(info.id, standing, standing.score, score, RoundJournal.Current?.Text() ?? "", retry: true);
        standing.score += score;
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
        }, journal);

    /// <summary>The server's answers to a league post that the client acts on.</summary>
    public static class PostAnswers
    {
        public const string StaleScore = "stale_score";
    }
}
