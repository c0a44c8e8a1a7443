/*
 * Ties each endpoint name to its JSON types, an empty reply value and a handler, and answers the
 * calls from the store. Map does the registering: Open endpoints take no session, while Closed
 * ones give their handler an account in the Call. A handler checks its request, then reads or
 * writes the store, and returns Ok or Fail with data of one type. League handlers turn the league
 * id into a schedule, then into a period number, before asking the store. A posted score goes
 * furthest: digest, ranges, plausibility, journal, ticket, queue, then a bounded wait for the
 * verdict.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.Extensions.Options;
using Tiko.Server.Hosting;
using Tiko.Server.Rules;
using Tiko.Server.Store;
using Tiko.Server.Verify;

namespace Tiko.Server.Api;

/// <summary>
/// The game's endpoints under "/games/api/NAME.php". Every reply is the envelope with HTTP 200, data of the
/// endpoint's type even when refused; only a fault of the server itself answers 500.
/// </summary>
internal sealed partial class GameApi
{
    public const string Prefix = WireRoutes.Prefix;

    readonly ServerSettings settings;
    readonly IGameStore store;
    readonly ContentFiles content;
    /// <summary>
    /// Feeds both Now and the league periods, so replacing the provider moves session expiry,
    /// ticket times and periods together.
    /// </summary>
    readonly TimeProvider time;
    readonly ILogger log;
    readonly RunVerification verification;

    public GameApi(IOptions<ServerSettings> settings, IGameStore store, ContentFiles content, TimeProvider time, ServerLog log,
        RunVerification verification)
    {
        // The options are read once, so this instance keeps working with the settings object it
        // was built with.
        this.settings = settings.Value;
        this.store = store;
        this.content = content;
        this.time = time;
        this.log = log.Logger;
        this.verification = verification;
    }

    LimitSettings Limits => settings.Limits;

    /// <summary>
    /// Whole UTC seconds since 1970. Lifetimes added to it or subtracted from it must be in seconds
    /// too.
    /// </summary>
    long Now => time.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>The request record of an endpoint that takes none.</summary>
    sealed class NoBody;

    /// <summary>
    /// A typed null: it lets the compiler infer TRequest as NoBody, which a bare null could not do.
    /// </summary>
    static JsonTypeInfo<NoBody>? None => null;

    public void Map(WireRoutes routes)
    {
        // The type descriptions come from this serializer context, so a new request or reply type
        // has to be known to it before it can be mapped.
        var j = WireJson.Default;

        Open(routes, "login", j.LoginRequest, j.String, () => "", Login);
        // Needs neither a session nor the store, so the finished reply is just wrapped in a
        // completed task.
        Open(routes, "time", None, j.Int64, () => 0L, _ => Task.FromResult(Reply.Ok(Now)));

        Closed(routes, "profile-get", None, j.ProfileData, () => new ProfileData(), async c =>
            await store.GetProfileAsync(c.Account.Id) is { } profile ? Reply.Ok(profile) : Reply.Fail(Codes.UnknownUser, new ProfileData()));
        // Nickname and status share SetField and differ in the field and its limit; the avatar has
        // its own handler because its text must also parse.
        Closed(routes, "profile-set-nickname", j.NicknameRequest, j.String, () => "",
            c => SetField(c.Account, ProfileField.Nickname, c.Request.nickname, Limits.MaxNickname));
        Closed(routes, "profile-set-status", j.StatusRequest, j.String, () => "",
            c => SetField(c.Account, ProfileField.Status, c.Request.status, Limits.MaxStatus));
        Closed(routes, "profile-set-avatar", j.AvatarRequest, j.String, () => "", SetAvatar);

        Closed(routes, "data-get", None, j.UserData, () => new UserData(), async c => Reply.Ok(await store.GetUserDataAsync(c.Account.Id)));
        Closed(routes, "data-get-public", j.UsernameRequest, j.String, () => "", GetPublic);
        Closed(routes, "data-set", j.UserDataUpload, j.String, () => "", SetData);
        Closed(routes, "stats-set", j.StatsData, j.String, () => "", async c =>
        {
            await store.SetStatsAsync(c.Account.Id, c.Request, Now);
            return Reply.Ok("");
        });

        Closed(routes, "friends-get", None, j.ListFriendship, () => [], async c => Reply.Ok(await store.GetFriendsAsync(c.Account.Id)));
        Closed(routes, "friends-add", j.UsernameRequest, j.Friendship, () => new Friendship(), AddFriend);

        Closed(routes, "league-get", j.LeagueId, j.LeagueData, () => new LeagueData(), GetLeague);
        Closed(routes, "league-get-leaderboard", j.LeaderboardRequest, j.Leaderboard, () => new Leaderboard(), GetLeaderboard);
        Closed(routes, "league-set-score", j.LeagueScoreRequest, j.Int32, () => 0, SetScore);
        Closed(routes, "league-set-rewarded", j.LeagueId, j.String, () => "", SetRewarded);
        Closed(routes, "league-ticket", j.LeagueTicketRequest, j.LeagueTicket, () => new LeagueTicket(), IssueTicket);
        Closed(routes, "run-journal", j.RunJournalRequest, j.RunJournal, () => new RunJournal(), GetRunJournal);

        MapDaily(routes);
    }

    // ---- handlers -------------------------------------------------------------------------------

    async Task<Reply<string>> Login(Call<LoginRequest> c)
    {
        var request = c.Request;
        // Checked before anything is derived, because the game id becomes part of the device key
        // below.
        if (!settings.GameIds.Contains(request.game_id)) return Reply.Fail(Codes.UnknownGame, "");
        if (!Secrets.IsDeviceId(request.device_id)) return Reply.Fail(Codes.BadDevice, "");
        string token = Secrets.NewToken();
        long now = Now;
        // The store is given the hash, so the reply is where the token itself leaves this method.
        // A session lasts at least 60 seconds: a lifetime setting of 10 gives now + 60, one of
        // 3600 gives now + 3600.
        await store.LoginAsync(request.game_id, Secrets.DeviceKey(request.game_id, request.device_id), Secrets.Hash(token),
            now, now + Math.Max(60, settings.TokenLifetimeSeconds), settings.MaxSessionsPerAccount);
        return Reply.Ok(token);
    }

    /// <summary>
    /// Null counts as empty text. Length counts UTF-16 units, so an emoji outside the basic plane
    /// uses up two of the limit, and a text of exactly the limit passes. Nothing is written unless
    /// both checks pass.
    /// </summary>
    async Task<Reply<string>> SetField(AccountRef account, ProfileField field, string? value, int limit)
    {
        value ??= "";
        if (value.Length > limit) return Reply.Fail(Codes.TooLong, "");
        if (!ProfileText.IsAllowed(value)) return Reply.Fail(Codes.BadText, "");
        await store.SetProfileFieldAsync(account.Id, field, value);
        return Reply.Ok("");
    }

    /// <summary>
    /// The length is tested before parsing, so the JSON parser gets no more than MaxAvatar
    /// characters. A null avatar is stored as empty text, which skips the JSON test.
    /// </summary>
    async Task<Reply<string>> SetAvatar(Call<AvatarRequest> c)
    {
        string avatar = c.Request.avatar ?? "";
        if (avatar.Length > Limits.MaxAvatar) return Reply.Fail(Codes.TooLong, "");
        // Other players' screens parse it: only an empty text or a JSON object is kept.
        if (avatar.Length > 0 && !IsJsonObject(avatar)) return Reply.Fail(Codes.BadAvatar, "");
        await store.SetProfileFieldAsync(c.Account.Id, ProfileField.Avatar, avatar);
        return Reply.Ok("");
    }

    /// <summary>
    /// A name that Username rejects and a name the store has no data for get the same refusal. The
    /// caller's own game id goes into the lookup.
    /// </summary>
    async Task<Reply<string>> GetPublic(Call<UsernameRequest> c)
    {
        string? name = Username(c.Request.username);
        string? data = name == null ? null : await store.GetPublicDataAsync(c.Account.GameId, name);
        return data == null ? Reply.Fail(Codes.UnknownUser, "") : Reply.Ok(data);
    }

    /// <summary>Answers the digest of the copy now stored; a save from another copy than the stored one is refused with the stored one's.</summary>
    async Task<Reply<string>> SetData(Call<UserDataUpload> c)
    {
        var data = c.Request;
        // Nulls are replaced in the request object itself, since the length checks read these
        // fields and the same object is then handed to the store.
        data.hash ??= "";
        data.private_data ??= "";
        data.public_data ??= "";
        // Each text has its own limit, and one that is over refuses the whole upload with nothing
        // saved.
        if (data.hash.Length > Limits.MaxHash || data.private_data.Length > Limits.MaxPrivateData || data.public_data.Length > Limits.MaxPublicData)
            return Reply.Fail(Codes.TooLong, "");
        // The comparison with base_digest belongs to the store's write. A separate read and
        // compare here would let two devices saving at once both pass.
        var outcome = await store.SetUserDataAsync(c.Account.Id, data, data.base_digest, Now);
        return outcome.Saved ? Reply.Ok(outcome.Digest) : Reply.Fail(Codes.StaleData, outcome.Digest);
    }

    async Task<Reply<Friendship>> AddFriend(Call<UsernameRequest> c)
    {
        string? name = Username(c.Request.username);
        if (name == null) return Reply.Fail(Codes.UnknownUser, new Friendship());
        int max = content.MaxFriends(Limits.DefaultMaxFriends);
        var (outcome, friend) = await store.AddFriendAsync(c.Account.Id, c.Account.GameId, name, max, Now);
        // Added without a friend record, and any outcome not listed, ends in the last arm and is
        // answered as an unknown user.
        return outcome switch
        {
            AddFriendOutcome.Added when friend != null => Reply.Ok(friend),
            AddFriendOutcome.Self => Reply.Fail(Codes.SelfFriend, new Friendship()),
            AddFriendOutcome.Duplicate => Reply.Fail(Codes.AlreadyFriend, new Friendship()),
            AddFriendOutcome.Full => Reply.Fail(Codes.FriendsFull, new Friendship()),
            _ => Reply.Fail(Codes.UnknownUser, new Friendship()),
        };
    }

    async Task<Reply<LeagueData>> GetLeague(Call<LeagueId> c)
    {
        int id = c.Request.id;
        if (id < 0) return Reply.Fail(Codes.UnknownLeague, new LeagueData());
        var schedule = LeaguePeriods.For(settings, id);
        // Posting a score, issuing a ticket and claiming a reward derive the period in this same
        // way. Change them together, or a score would land in a period that this reply does not
        // read.
        long period = LeaguePeriods.PeriodAt(schedule, time.GetUtcNow());
        var (current, last) = await store.GetStandingsAsync(c.Account.GameId, id, period, c.Account.Id);
        // The start is converted by ToYearOneSeconds and so is not in the Unix seconds of Now. A
        // duration of 0 goes out as 1. With a last score of 120, end_score is 120 before the
        // reward is claimed and 0 after.
        return Reply.Ok(new LeagueData
        {
            start_time = LeaguePeriods.ToYearOneSeconds(schedule.Start),
            duration = Math.Max(1, schedule.DurationSeconds),
            score = current.Score,
            rank = current.Rank,
            // Reported until the reward for it has been taken.
            end_score = last.Rewarded ? 0 : last.Score,
            end_rank = last.Rewarded ? 0 : last.Rank,
            run = await store.BestKeptRunAsync(c.Account.GameId, id, c.Account.Id),
        });
    }

    /// <summary>
    /// The journal of a ranked run, for any signed-in player to watch. Runs never ranked are not told apart from
    /// runs that do not exist; the journal is bounded as a post's is.
    /// </summary>
    async Task<Reply<RunJournal>> GetRunJournal(Call<RunJournalRequest> c)
    {
        long id = c.Request.run;
        // Ids of zero or less skip the store and fall into the same refusal as a run that is not
        // found.
        var run = id > 0 ? await store.GetWatchedRunAsync(c.Account.GameId, id) : null;
        // The pattern also fails on null, so a missing run and one in any other state leave here
        // together.
        if (run is not { State: RunState.Ranked }) return Reply.Fail(RunCodes.UnknownRun, new RunJournal());
        if (run.Journal.Length == 0) return Reply.Fail(RunCodes.NotKept, new RunJournal());
        // Measured in UTF-8 bytes, not characters ("é" counts as 2), and before the journal is
        // parsed for its turns.
        if (System.Text.Encoding.UTF8.GetByteCount(run.Journal) > settings.Verify.MaxJournalBytes) return Reply.Fail(Codes.TooLarge, new RunJournal());
        if (WatchedJournal.Turns(run.Journal) is not { } turns)
        {
            // Ranked runs were read by the same reader when posted: only a reader changed since gets here.
            log.LogWarning("run-journal: the kept journal of a ranked run is no longer readable");
            return Reply.Fail(RunCodes.NotKept, new RunJournal());
        }
        return Reply.Ok(new RunJournal
        {
            run = run.Id, journal = run.Journal, username = run.Username, nickname = run.Nickname, score = run.Value, turns = turns,
            league = run.LeagueId,
        });
    }

    async Task<Reply<Leaderboard>> GetLeaderboard(Call<LeaderboardRequest> c)
    {
        var request = c.Request;
        if (request.id < 0) return Reply.Fail(Codes.UnknownLeague, new Leaderboard());
        int from = Math.Max(0, request.from);
        // Out-of-range paging is corrected, not refused: with a maximum of 50, from -5 and count
        // 1000 become 0 and 50. Math.Clamp throws when its upper bound is below 0, so the setting
        // must not be negative.
        int count = Math.Clamp(request.count, 0, Limits.MaxLeaderboardCount);
        long period = LeaguePeriods.PeriodAt(LeaguePeriods.For(settings, request.id), time.GetUtcNow());
        var (current, last) = await store.GetBoardsAsync(c.Account.GameId, request.id, period, from, count);
        return Reply.Ok(new Leaderboard { last = last, current = current });
    }

    /// <summary>
    /// In the request, score is the total the client believes it has and value is what this run
    /// adds. The reply's number is usually a score, but 0 for the early refusals and a number of
    /// seconds when the queue is busy.
    /// </summary>
    async Task<Reply<int>> SetScore(Call<LeagueScoreRequest> c)
    {
        var r = c.Request;
        if (!LeagueDigest.Matches(settings.Digest, r.score, r.value, r.id, r.hash)) return Reply.Fail(Codes.BadHash, 0);
        if (r.id < 0) return Reply.Fail(Codes.UnknownLeague, 0);
        // A run worth 0 is refused, while one worth exactly MaxRunValue passes.
        if (r.score < 0 || r.value <= 0 || r.value > Limits.MaxRunValue) return Reply.Fail(Codes.BadValue, 0);
        if (!IsPlausible(r.id, r.value)) return Reply.Fail(Codes.Implausible, 0);
        long period = LeaguePeriods.PeriodAt(LeaguePeriods.For(settings, r.id), time.GetUtcNow());
        var account = c.Account;
        var timing = ServerTiming.Of(c.Http);
        JournalCheck check;
        using (timing.Measure("journal")) check = RunRules.Check(r.journal, r.id, settings.Verify, content);
        (string Code, string Reason)? refusal;
        // A journal that failed its check brings its own code and reason. The ticket is looked up
        // only after a passed check, because TicketRefusal uses the parsed journal; null means no
        // objection.
        using (timing.Measure("ticket")) refusal = check.Ok ? await TicketRefusal(check, account, period) : (check.Code, check.Reason);
        if (refusal is { } refused) return await Refuse(c, period, refused);
        // The ticket is taken, the spacing, copies and the base score checked with the queueing itself, in one
        // write, so a refused post costs no replay.
        Enqueued queued;
        using (timing.Measure(ServerTiming.Store))
            queued = await store.EnqueueRunAsync(account.GameId, r.id, period, account.Id, r.score, r.value, r.journal!, check.Hash, Now,
                settings.Plausibility.MinSecondsBetweenPosts, new QueueBounds(settings.Queue.MaxWaitingPerAccount, settings.Queue.MaxWaitingTotal),
                check.Ticket);
        // An outcome without a case here drops out of the switch and is treated as queued, so a
        // new refusing outcome needs its own case.
        switch (queued.Outcome)
        {
            case EnqueueOutcome.TicketUsed: return await Refuse(c, period, (RunCodes.TicketUsed, "another run was posted on this ticket"));
            case EnqueueOutcome.TooSoon: return Reply.Fail(Codes.TooSoon, queued.Expected);
            // The client's view of its score is out of date (another device, a standing read before a run ranked).
            case EnqueueOutcome.Stale: return Reply.Fail(Codes.StaleScore, queued.Expected);
            case EnqueueOutcome.Overflow: return Reply.Fail(Codes.BadValue, queued.Expected);
            case EnqueueOutcome.Busy:
                // Here the reply's number is the wait in seconds, at least 1, and repeats the
                // Retry-After header.
                int retry = Math.Max(1, settings.Queue.RetryAfterSeconds);
                c.Http.Response.Headers.RetryAfter = retry.ToString(System.Globalization.CultureInfo.InvariantCulture);
                return Reply.Fail(Codes.Busy, retry);
            case EnqueueOutcome.CopiedRun: return Reply.Fail(Codes.Unverified, queued.Expected);
            case EnqueueOutcome.SameRunAgain:
                // The same run sent again is answered as the score it left: a view of the score that is out of date.
                return await store.RunVerdictAsync(queued.Id) switch
                {
                    null => Reply.Fail(Codes.Pending, queued.Expected),
                    { State: RunState.Ranked } => Reply.Fail(Codes.StaleScore, queued.Expected),
                    _ => Reply.Fail(Codes.Unverified, queued.Expected),
                };
        }
        // Comes after the queueing, so that the run is already there for the verification to find.
        verification.Wake();
        // Answered once the run is durably queued: with the score it will leave, which the client's next post names.
        int after = queued.Expected + r.value;
        double within = settings.Verify.AnswerWithinSeconds;
        // A setting of 0 or less answers Pending at once, and a wait that ends without a verdict
        // gives the same answer.
        if (within <= 0 || await verification.WaitAsync(queued.Id, TimeSpan.FromSeconds(within)) is not { } v) return Reply.Fail(Codes.Pending, after);
        // With a verdict in hand, the reply carries the score stored with it instead of the
        // predicted one.
        return v switch
        {
            { State: RunState.Ranked } => Reply.Ok(v.Stored),
            { State: RunState.Refused, Reason: RunVerification.Overflow } => Reply.Fail(Codes.BadValue, v.Stored),
            _ => Reply.Fail(Codes.Unverified, v.Stored),
        };
    }

    /// <summary>Why the journal is not the run of its ticket, or null when it is (the ticket is taken with the queueing).</summary>
    async Task<(string Code, string Reason)?> TicketRefusal(JournalCheck check, AccountRef account, long period)
    {
        // This only reads the ticket, so two posts on one ticket can both get past here; the
        // queueing write decides which of them takes it.
        var ticket = await store.GetTicketAsync(account.GameId, check.Ticket);
        return LeagueTickets.Refusal(ticket, check.Journal!, check.Hash, account, period, Now, settings.Tickets);
    }

    /// <summary>A post refused before any replay: the journal on sight (its start, pattern and inputs) or against its ticket.</summary>
    async Task<Reply<int>> Refuse(Call<LeagueScoreRequest> c, long period, (string Code, string Reason) refused)
    {
        var r = c.Request;
        log.LogInformation("league run not ranked: {Code}: {Reason}", refused.Code, refused.Reason);
        // The log line is written under either setting, the record only under Keep. The random
        // "unchecked:" key stands where a queued run has its journal hash, so identical refused
        // posts get different keys. A journal longer than the limit is recorded as empty text.
        if (settings.Verify.Unverified == UnverifiedRuns.Keep)
            await store.RecordRunAsync(c.Account.GameId, r.id, period, c.Account.Id, r.score, r.value,
                (r.journal ?? "").Length <= settings.Verify.MaxJournalBytes ? r.journal ?? "" : "", "unchecked:" + Guid.NewGuid().ToString("N"),
                new RunVerdict(RunState.KeptAside, r.score, refused.Reason), Now);
        // Echoes the score the client sent, as the store's own was not read on this path.
        return Reply.Fail(refused.Code, r.score);
    }

    /// <summary>A league round's start, drawn here from the league's rules and kept as the ticket its journal must carry.</summary>
    async Task<Reply<LeagueTicket>> IssueTicket(Call<LeagueTicketRequest> c)
    {
        var r = c.Request;
        if (r.id < 0 || RunRules.League(content, r.id) is not { } league) return Reply.Fail(Codes.UnknownLeague, new LeagueTicket());
        int max = settings.Verify.MaxStartBoosters;
        // Each kind is bounded by itself: with a maximum of 3, three of every kind pass and four
        // bombs alone are refused.
        if (r.bombs < 0 || r.hammers < 0 || r.missiles < 0 || r.bombs > max || r.hammers > max || r.missiles > max)
            return Reply.Fail(RunCodes.BadBoosters, new LeagueTicket());
        // The first root that is not null wins: the loaded content's, then the configured one,
        // then the located one.
        var patterns = LeaguePatternFiles.In(content.ShippedRoot ?? settings.Content.ShippedRoot ?? ContentFiles.LocateShipped());
        if (patterns.Count == 0)
        {
            log.LogError("game could not find any league pattern in the content folder: no run ticket can be issued");
            return Reply.Fail(RunCodes.NoPatterns, new LeagueTicket());
        }
        long now = Now;
        long period = LeaguePeriods.PeriodAt(LeaguePeriods.For(settings, r.id), time.GetUtcNow());
        var ticket = LeagueTickets.Issue(c.Account, r.id, period, league, patterns, r, now);
        var tickets = settings.Tickets;
        // Stored before it is answered, so a run posted on it can be looked up. The second
        // argument is a cut-off time: now 10000 with a lifetime of 3600 gives 6400. A negative
        // lifetime counts as 0, and the per-account maximum is at least 1.
        await store.IssueTicketAsync(ticket, now - Math.Max(0, tickets.LifetimeSeconds), Math.Max(1, tickets.MaxPerAccount));
        return Reply.Ok(LeagueTickets.ToWire(ticket, tickets.LifetimeSeconds));
    }

    async Task<Reply<string>> SetRewarded(Call<LeagueId> c)
    {
        int id = c.Request.id;
        // The daily board's reward is claimed by place, on its own endpoint.
        if (id < 0 || id == DailyBoard.LeagueId) return Reply.Fail(Codes.UnknownLeague, "");
        long period = LeaguePeriods.PeriodAt(LeaguePeriods.For(settings, id), time.GetUtcNow());
        // The claim is for the period before the running one: during period 12 it is made for 11.
        // The store's outcome tells a first claim from a repeated one, so no earlier read is
        // needed.
        return await store.ClaimRewardAsync(c.Account.GameId, id, period - 1, c.Account.Id, Now) switch
        {
            RewardClaim.Paid => Reply.Ok(""),
            RewardClaim.AlreadyClaimed => Reply.Fail(Codes.AlreadyRewarded, ""),
            _ => Reply.Fail(Codes.NoReward, ""),
        };
    }

    bool IsPlausible(int leagueId, int value)
    {
        int turns = settings.Plausibility.MaxTurnsPerRun;
        // A turn limit of 0 or less switches the check off.
        if (turns <= 0) return true;
        // A league without a listed play type is not refused here; its bound is worked out from a
        // null play type.
        int? playType = content.LeaguePlayTypes().TryGetValue(leagueId, out int t) ? t : null;
        return value <= LeaguePlausibility.MaxRunScore(playType, turns);
    }

    // ---- plumbing -------------------------------------------------------------------------------

    string? Username(string? text)
    {
        // " PlayerOne " becomes "playerone". Invariant casing keeps the result the same whatever
        // the host's culture. The length is measured after trimming, and null, blank or overlong
        // text gives null, which callers answer as an unknown user.
        string name = (text ?? "").Trim().ToLowerInvariant();
        return name.Length == 0 || name.Length > Limits.MaxUsername ? null : name;
    }

    /// <summary>
    /// Valid JSON of another kind, such as [1] or 5, is false as well.
    /// </summary>
    static bool IsJsonObject(string text)
    {
        try
        {
            // Disposed because JsonDocument works on pooled memory; the root's kind must be read
            // before that.
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            // Broken JSON is an ordinary "no", so SetAvatar answers with its own code and the
            // exception goes no further.
            return false;
        }
    }

    /// <summary>An endpoint anyone may call.</summary>
    void Open<TRequest, TData>(WireRoutes routes, string name, JsonTypeInfo<TRequest>? request, JsonTypeInfo<TData> data,
        Func<TData> empty, Func<Call<TRequest>, Task<Reply<TData>>> handle) =>
        WireRoutes.Add(routes.Open, name, request, data, empty, handle, Limits.MaxBodyBytes);

    /// <summary>An endpoint behind a session token.</summary>
    void Closed<TRequest, TData>(WireRoutes routes, string name, JsonTypeInfo<TRequest>? request, JsonTypeInfo<TData> data,
        Func<TData> empty, Func<Call<TRequest>, Task<Reply<TData>>> handle) =>
        WireRoutes.Add(routes.Closed, name, request, data, empty, handle, Limits.MaxBodyBytes);
}
