/*
 * Serves the daily challenge through five endpoints, all keyed by a day number that DailyStart
 * takes from the server's clock, so a request never names its own day. A player gets a ticket,
 * which uses up one of the day's tries, and then posts the run's score and journal. The post
 * passes the score and ticket checks, enters the store's queue and is answered from the verdict of
 * its replay, or as pending when that takes too long. The boards and standings come from the
 * store, and the reward is claimed against the day before the current one.
 */
using Tiko.Server.Hosting;
using Tiko.Server.Rules;
using Tiko.Server.Store;
using Tiko.Server.Verify;

namespace Tiko.Server.Api;

/// <summary>
/// The daily challenge: one start a day for everyone, a few tries each, the best verified run on the day's board and
/// a reward for yesterday's top places. Its runs go through the league runs' tickets, checks, queue and replays.
/// </summary>
internal sealed partial class GameApi
{
    DailySettings Daily => settings.Daily;

    void MapDaily(WireRoutes routes)
    {
        var j = WireJson.Default;
        Closed(routes, "daily-get", None, j.DailyData, () => new DailyData(), GetDaily);
        Closed(routes, "daily-ticket", j.DailyTicketRequest, j.DailyTicket, () => new DailyTicket(), IssueDailyTicket);
        Closed(routes, "daily-set-score", j.DailyScoreRequest, j.Int32, () => 0, SetDailyScore);
        Closed(routes, "daily-get-leaderboard", j.DailyBoardRequest, j.DailyLeaderboard, () => new DailyLeaderboard(), GetDailyBoard);
        Closed(routes, "daily-set-rewarded", None, j.Int32, () => 0, SetDailyRewarded);
    }

    /// <summary>
    /// Joins the player's standings of today and yesterday with the tries used. A rank is sent only
    /// with a score above zero. The reward fields are both zero unless yesterday's run scored, is
    /// unclaimed and holds a paid place, so a claimed reward and an unpaid place look alike to the
    /// game.
    /// </summary>
    async Task<Reply<DailyData>> GetDaily(Call<NoBody> c)
    {
        // Read once, so that the day and the seconds left agree even when the request straddles
        // the turn of the day.
        var at = time.GetUtcNow();
        long day = DailyStart.DayAt(Daily, at);
        var (today, yesterday) = await store.GetStandingsAsync(c.Account.GameId, DailyBoard.LeagueId, day, c.Account.Id);
        int gems = yesterday.Score > 0 && !yesterday.Rewarded ? DailyStart.RewardFor(Daily, yesterday.Rank) : 0;
        return Reply.Ok(new DailyData
        {
            day = day, left = DailyStart.SecondsLeft(Daily, at), playType = Daily.PlayType,
            tries_used = await store.DailyTriesAsync(c.Account.GameId, c.Account.Id, day), tries = Daily.Tries,
            score = today.Score, rank = today.Score > 0 ? today.Rank : 0,
            reward_rank = gems > 0 ? yesterday.Rank : 0, reward_gems = gems,
        });
    }

    /// <summary>
    /// Checks boosters and patterns before the store is asked, so a refusal for either costs no
    /// try.
    /// </summary>
    async Task<Reply<DailyTicket>> IssueDailyTicket(Call<DailyTicketRequest> c)
    {
        var r = c.Request;
        int max = settings.Verify.MaxStartBoosters;
        // The limit itself is allowed: with a maximum of 3, a count of 3 passes and 4 or -1 is
        // refused.
        if (r.bombs < 0 || r.hammers < 0 || r.missiles < 0 || r.bombs > max || r.hammers > max || r.missiles > max)
            return Reply.Fail(RunCodes.BadBoosters, new DailyTicket());
        // The first root that is set wins: the content service's, then the settings', then the
        // located folder.
        var patterns = LeaguePatternFiles.In(content.ShippedRoot ?? settings.Content.ShippedRoot ?? ContentFiles.LocateShipped());
        if (patterns.Count == 0)
        {
            log.LogError("game could not find any league pattern in the content folder: no daily ticket can be issued");
            return Reply.Fail(RunCodes.NoPatterns, new DailyTicket());
        }
        var at = time.GetUtcNow();
        long now = at.ToUnixTimeSeconds(), day = DailyStart.DayAt(Daily, at);
        var ticket = DailyStart.Ticket(c.Account, day, DailyStart.For(Daily, day, patterns), r, now);
        var tickets = settings.Tickets;
        // The clamps keep the cutoff from lying in the future and the ticket allowance at one or
        // more, whatever the settings say.
        int? attempt = await store.IssueDailyTicketAsync(ticket, Math.Max(0, Daily.Tries), now - Math.Max(0, tickets.LifetimeSeconds),
            Math.Max(1, tickets.MaxPerAccount));
        if (attempt == null) return Reply.Fail(Codes.DailyTriesUsed, new DailyTicket { attempt = Daily.Tries, tries = Daily.Tries });
        // Good until the day ends: a run posted later would count for a board whose reward may be paid already.
        int lifetime = (int)Math.Min(DailyStart.SecondsLeft(Daily, at), tickets.LifetimeSeconds);
        return Reply.Ok(DailyStart.ToWire(ticket, Daily, attempt.Value, lifetime));
    }

    /// <summary>
    /// Runs the checks that need only the request's numbers first, then the journal, then the
    /// ticket, and queues the run last.
    /// </summary>
    async Task<Reply<int>> SetDailyScore(Call<DailyScoreRequest> c)
    {
        var r = c.Request;
        const int board = DailyBoard.LeagueId;
        if (!LeagueDigest.Matches(settings.Digest, 0, r.value, board, r.hash)) return Reply.Fail(Codes.BadHash, 0);
        if (r.value <= 0 || r.value > Limits.MaxRunValue) return Reply.Fail(Codes.BadValue, 0);
        // A turn limit of zero or less switches this check off.
        if (settings.Plausibility.MaxTurnsPerRun > 0 && r.value > LeaguePlausibility.MaxRunScore(Daily.PlayType, settings.Plausibility.MaxTurnsPerRun))
            return Reply.Fail(Codes.Implausible, 0);
        var account = c.Account;
        long day = DailyStart.DayAt(Daily, time.GetUtcNow());
        var check = RunRules.Check(r.journal, board, DailyStart.Rules(Daily), settings.Verify);
        // The ticket is looked at only when the journal passes; null here means that neither check
        // refused.
        var refusal = check.Ok ? await TicketRefusal(check, account, day) : (check.Code, check.Reason);
        if (refusal is { } refused)
        {
            log.LogInformation("daily run not ranked: {Code}: {Reason}", refused.Code, refused.Reason);
            return Reply.Fail(refused.Code, 0);
        }
        var queued = await store.EnqueueDailyRunAsync(account.GameId, day, account.Id, r.value, r.journal, check.Hash, Now,
            new QueueBounds(settings.Queue.MaxWaitingPerAccount, settings.Queue.MaxWaitingTotal));
        switch (queued.Outcome)
        {
            case EnqueueOutcome.Busy:
                // At least one second, and the same number goes into the header and the reply's
                // data.
                int retry = Math.Max(1, settings.Queue.RetryAfterSeconds);
                c.Http.Response.Headers.RetryAfter = retry.ToString(System.Globalization.CultureInfo.InvariantCulture);
                return Reply.Fail(Codes.Busy, retry);
            case EnqueueOutcome.CopiedRun: return Reply.Fail(Codes.Unverified, queued.Expected);
            case EnqueueOutcome.SameRunAgain:
                // The same run sent again is answered as the run left the day's board.
                return await store.RunVerdictAsync(queued.Id) switch
                {
                    null => Reply.Fail(Codes.Pending, queued.Expected),
                    { State: RunState.Ranked } => Reply.Ok(queued.Expected),
                    _ => Reply.Fail(Codes.Unverified, queued.Expected),
                };
        }
        // Reached only by outcomes the switch does not name, since each of its cases returns.
        verification.Wake();
        // Zero or less answers pending without waiting; a wait that ends with no verdict gives the
        // same answer.
        double within = settings.Verify.AnswerWithinSeconds;
        if (within <= 0 || await verification.WaitAsync(queued.Id, TimeSpan.FromSeconds(within)) is not { } v)
            return Reply.Fail(Codes.Pending, queued.Expected);
        return v.State == RunState.Ranked ? Reply.Ok(v.Stored) : Reply.Fail(Codes.Unverified, queued.Expected);
    }

    async Task<Reply<DailyLeaderboard>> GetDailyBoard(Call<DailyBoardRequest> c)
    {
        // Out-of-range paging is corrected, not refused: a start of -5 becomes 0, and a count
        // above the limit becomes the limit.
        int from = Math.Max(0, c.Request.from);
        int count = Math.Clamp(c.Request.count, 0, Limits.MaxLeaderboardCount);
        long day = DailyStart.DayAt(Daily, time.GetUtcNow());
        var (current, last) = await store.GetDailyBoardsAsync(c.Account.GameId, day, from, count);
        return Reply.Ok(new DailyLeaderboard { current = current, last = last });
    }

    /// <summary>Yesterday's reward for the player's place: the gems to pay, answered ok once only.</summary>
    async Task<Reply<int>> SetDailyRewarded(Call<NoBody> c)
    {
        // Only the day just ended can be claimed, so a reward left alone for another day is out of
        // reach. The gems follow from the rank the claim returns, not from anything the game
        // sends.
        long day = DailyStart.DayAt(Daily, time.GetUtcNow());
        var (claim, rank) = await store.ClaimDailyRewardAsync(c.Account.GameId, day - 1, c.Account.Id, Daily.PaidGems.Count, Now);
        return claim switch
        {
            RewardClaim.Paid => Reply.Ok(DailyStart.RewardFor(Daily, rank)),
            RewardClaim.AlreadyClaimed => Reply.Fail(Codes.AlreadyRewarded, 0),
            _ => Reply.Fail(Codes.NoReward, 0),
        };
    }
}
