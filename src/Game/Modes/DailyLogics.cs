using Engine.Core;
using Engine.Diagnostics;
using Engine.Randomness;
using Nimbra.Content;
using Nimbra.Localization;
using Nimbra.Online;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Economy;
using Tiko.League;
using Tiko.Profiles;
using Tiko.Replay;
using Tiko.Shell;
using Tiko.Story;
using Tiko.Wire;

namespace Tiko.Modes;

/// <summary>
/// The daily challenge's rules: the day's start comes as a ticket from the server (the first try of the day is
/// free, each later one costs a heart once its ticket is granted), the round plays as a league round of the day's
/// play type, and the run is posted to the day's board, where the best of the day counts.
/// </summary>
public static class DailyLogics
{
    public const int TitleText = 112550;
    /// <summary>Offline, or no server answered: the challenge is the same for everyone, so only the server can start it.</summary>
    public const int NeedsServerText = 112551;
    public const int NoTriesText = 112552;

    /// <summary>The player's day as the server last told it; null before the first answer.</summary>
    public static Online.Daily.Data? day;

    /// <summary>The last daily run's score and the day's best the server answered with (0 until it answers).</summary>
    public static int lastRunScore, lastBest;

    /// <summary>The ticket of the day's last try started here.</summary>
    public static Online.Daily.Ticket? lastTicket;

    /// <summary>Runs held back until their pace allows their post, or on their way.</summary>
    public static int PostsWaiting { get; private set; }

    /// <summary>
    /// Starts a try: the day read first (a retry needs a heart before its ticket is asked for), then the ticket, then the
    /// heart for a retry and the round. A refused or missing ticket costs nothing; <paramref name="failed"/> runs once
    /// the player has been told.
    /// </summary>
    [ProcessReset]
    static void ResetState()
    {
        (day, lastTicket) = (null, null);
        (lastRunScore, lastBest) = (0, 0);
        PostsWaiting = 0;
    }

    public static void Start(Action play, Action? failed = null)
    {
        if (Http.Offline)
        {
            Tell(NeedsServerText, failed);
            return;
        }
        Loading.Show();
        Online.Daily.Get((ok, data) =>
        {
            if (!ok || data == null)
            {
                Loading.Hide();
                Tell(NeedsServerText, failed);
                return;
            }
            day = data;
            if (data.tries_used >= data.tries)
            {
                Loading.Hide();
                Tell(NoTriesText, failed, data.tries);
                return;
            }
            if (data.tries_used > 0 && Profile.Hearts < 1)
            {
                Loading.Hide();
                Game.Instance.OpenPopup<Popup_BuyHearts>();
                failed?.Invoke();
                return;
            }
            Online.Daily.GetTicket(Profile.Bombs, Profile.Hammers, Profile.Missiles, (granted, ticket) =>
            {
                Loading.Hide();
                var pattern = granted && ticket != null && ticket.league == DailyBoard.LeagueId ? LeagueLogics.Pattern(ticket.pattern) : null;
                if (pattern == null || ticket == null)
                {
                    Log.Warning($"daily challenge: no ticket ({(granted ? "an unusable one" : Online.error)}); the round does not start");
                    if (!granted && Online.error == Online.Daily.TriesUsed) Tell(NoTriesText, failed, ticket?.tries ?? data.tries);
                    else Tell(NeedsServerText, failed);
                    return;
                }
                data.tries_used = ticket.attempt;
                SetPlayerModel(ticket, pattern);
                play();
            });
        });
    }

    static void Tell(int text, Action? then, params object[] args)
    {
        var message = Game.Instance.OpenPopup<Popup_Confirm>();
        if (message == null)
        {
            then?.Invoke();
            return;
        }
        message.Setup(true, false, _ => then?.Invoke());
        message.SetText(text, args);
    }

    /// <summary>Prepares the day's round from its ticket; a retry's heart is taken here, after the server granted it.</summary>
    public static void SetPlayerModel(Online.Daily.Ticket ticket, PatternConfig pattern)
    {
        // Granted with no heart left (another device spent it meanwhile): the try is counted already, so it is played.
        if (ticket.attempt > 1 && Profile.Hearts > 0) Profile.Hearts -= 1;
        lastTicket = ticket;
        var type = PlayTypeOf(ticket.playType);
        PlayModel.Reset(type);
        PlayModel.ballId = Profile.Avatar.BallId;
        Rules(type);
        var level = PlayModel.level;
        level.name = LocalizationService.Get(TitleText);
        level.theme = ticket.theme;
        level.pattern = pattern;
        level.startBallCount = ticket.balls;
        level.minBlockHealth = ticket.balls / 2;
        level.maxBlockHealth = ticket.balls * 3 / 2;
        LeagueLogics.HoldTicket(new Online.League.Ticket
        {
            ticket = ticket.ticket, league = ticket.league, seed = ticket.seed, theme = ticket.theme, pattern = ticket.pattern,
            balls = ticket.balls, bombs = ticket.bombs, hammers = ticket.hammers, missiles = ticket.missiles, lifetime = ticket.lifetime,
        });
    }

    /// <summary>A daily run continued after the window closed: the same rules, its score posted as the day's.</summary>
    public static void Resume(PlayModel.Type type)
    {
        Rules(type);
        PlayModel.level.name = LocalizationService.Get(TitleText);
    }

    static PlayModel.Type PlayTypeOf(int playType) =>
        (PlayModel.Type)playType is var t && t is PlayModel.Type.LeagueBalls or PlayModel.Type.LeagueBlocks or PlayModel.Type.LeagueLegends
            ? t : PlayModel.Type.LeagueBalls;

    /// <summary>The round counts for the daily board: its journal's header names it, and league boards do not show its score.</summary>
    static void Rules(PlayModel.Type type)
    {
        LeagueLogics.info = new GlobalConfig.Data.League { id = DailyBoard.LeagueId, playType = type };
        LeagueLogics.runLeagueId = DailyBoard.LeagueId;
        PlayModel.onPreLose = callback => callback(true);
        PlayModel.onLose = OnLose;
    }

    public static bool IsDailyRun => PlayModel.IsLeague && LeagueLogics.runLeagueId == DailyBoard.LeagueId;

    public static void OnLose(Action<bool> callback)
    {
        int score = PlayModel.GetScore();
        lastRunScore = score;
        if (score > 0) Post(score, RoundJournal.Current);
        if (score <= 0)
        {
            callback(true);
            return;
        }
        callback(false);
        Game.Instance.OpenPopup<Popup_Lose>()?.Setup(replay => Start(replay, GoToBoard), GoToBoard);
    }

    /// <summary>Home, with the day's board over it.</summary>
    public static void GoToBoard()
    {
        Game.Instance.OpenState<State_Main>(resetStack: true);
        Game.Instance.OpenState<State_Daily>(resetStack: false);
    }

    static void Post(int score, Journal? journal)
    {
        string text = journal?.Text() ?? "";
        double wait = LeagueLogics.PaceWait(journal);
        PostsWaiting++;
        if (wait <= 0) Send(score, text, retry: true);
        else Http.Instance.StartRoutine(After(wait, () => Send(score, text, retry: true)));
    }

    static void Send(int score, string journal, bool retry) =>
        Online.Daily.SetScore(score, journal, (ok, best) =>
        {
            if (ok)
            {
                lastBest = best;
                if (day != null) day.score = best;
            }
            else if (retry && Online.error == LeagueLogics.PostAnswers.Busy)
            {
                // Too many runs wait for the server's replay: sent once more when the server says to.
                UiToast.Current?.Show(LocalizationService.Get(LeagueLogics.BusyText), LeagueLogics.BusyTitle);
                Http.Instance.StartRoutine(After(Math.Clamp(best, 1, 30), () => Send(score, journal, retry: false)));
                return;
            }
            else Log.Info($"daily run of {score} not ranked yet: {Online.error}");
            PostsWaiting--;
        });

    static System.Collections.IEnumerator After(double seconds, Action then)
    {
        yield return Engine.Routines.Wait.WallSeconds((float)seconds);
        then();
    }
}
