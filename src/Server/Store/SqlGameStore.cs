/*
 * Implements the game's storage: accounts, sessions, saved data, stats, friends and league scores.
 * Reads run on a lease from the dialect, and writes go through its WriteAsync, which passes the
 * connection and transaction to a callback. Both end in the helpers at the bottom: Exec for
 * affected rows, Scalar for one number and Read for mapped rows, with Command and Bind preparing
 * the statement. MigrateAsync has to run before the other calls, since it creates the tables they
 * use. Conflicts between concurrent callers are settled inside the SQL, by row locks, ON CONFLICT
 * clauses and conditions in WHERE, not by locks in this class.
 */
using System.Data.Common;
using System.Globalization;
using Tiko.Server.Api;
using Tiko.Server.Rules;

namespace Tiko.Server.Store;

/// <summary>
/// The store on plain SQL that SQLite and PostgreSQL both understand; the dialect supplies the rest.
/// Every value reaches the database as a parameter.
/// </summary>
internal sealed partial class SqlGameStore : IGameStore
{
    /// <summary>
    /// Owned by the store from construction on: DisposeAsync disposes it, so it must not be shared
    /// with something that outlives the store.
    /// </summary>
    readonly SqlDialect dialect;

    public SqlGameStore(SqlDialect dialect) => this.dialect = dialect;

    internal SqlDialect Dialect => dialect;

    public string Kind => dialect.Kind;

    // ---- schema ------------------------------------------------------------------------------

    public async Task MigrateAsync(CancellationToken ct = default)
    {
        await dialect.WriteAsync(async (c, tx) =>
        {
            // Taken before the version is read, so that two instances starting together cannot
            // both see the old version and run the same migration twice.
            await dialect.LockSchemaAsync(c, tx!);
            await Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
            // An empty table counts as version 0, so a new database runs the whole list.
            long current = await Scalar(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version") ?? 0;
            var migrations = Schema.Migrations(dialect);
            // Versions count from 1 and the list from 0. With version 2 stored and four
            // migrations, entries 2 and 3 run and are recorded as versions 3 and 4. Entries must
            // therefore keep their place in the list, and new ones belong at its end.
            for (int v = (int)current + 1; v <= migrations.Count; v++)
            {
                foreach (var statement in migrations[v - 1]) await Exec(c, tx, statement);
                await Exec(c, tx, "INSERT INTO schema_version (version) VALUES (@v)", ("v", v));
            }
            return 0;
        }, ct: ct);
    }

    public async Task<bool> PingAsync(CancellationToken ct = default)
    {
        await using var lease = await dialect.ReadAsync(ct);
        // True only once at least one migration is recorded. If the table is missing or the
        // database cannot be reached, the query throws instead of giving false.
        return await Scalar(lease.Connection, null, "SELECT COUNT(*) FROM schema_version") is > 0;
    }

    // ---- accounts and sessions -----------------------------------------------------------------

    public Task<long> LoginAsync(int gameId, string deviceKey, string tokenHash, long now, long expiresAt, int maxSessions) =>
        dialect.WriteAsync(async (c, tx) =>
        {
            // A known device finds its account here and skips the loop, so its username and
            // password stay as they were.
            long? id = await Scalar(c, tx, "SELECT id FROM accounts WHERE game_id = @g AND device_key = @d", ("g", gameId), ("d", deviceKey));
            for (int attempt = 0; id == null; attempt++)
            {
                // Attempts 0 to 7 each draw a username; the ninth turn gives up instead of looping
                // without end.
                if (attempt == 8) throw new InvalidOperationException("eight drawn usernames were all taken");
                // Any conflict does nothing: no error may break PostgreSQL's transaction. Either the same device's other
                // first login won the race, or the drawn username is taken and the next turn draws again.
                id = await Scalar(c, tx,
                    """
                    INSERT INTO accounts (game_id, device_key, username, password, created_at)
                    VALUES (@g, @d, @u, @p, @now)
                    ON CONFLICT DO NOTHING
                    RETURNING id
                    """,
                    ("g", gameId), ("d", deviceKey), ("u", Secrets.NewUsername()), ("p", Secrets.NewPassword()), ("now", now));
                // The insert returns no id for either kind of conflict, and this lookup tells them
                // apart. A row for the device is the account the other login made; still null
                // means the name was taken, so the loop goes on.
                id ??= await Scalar(c, tx, "SELECT id FROM accounts WHERE game_id = @g AND device_key = @d", ("g", gameId), ("d", deviceKey));
            }

            await Exec(c, tx, "INSERT INTO sessions (token_hash, account_id, expires_at) VALUES (@t, @a, @e)",
                ("t", tokenHash), ("a", id.Value), ("e", expiresAt));
            // Runs after the insert, so the new session counts towards the limit. With a limit of
            // 3, a fourth live session pushes out the one that expires first. At least one is kept
            // even when maxSessions is 0 or negative, or the login would delete its own session.
            await Exec(c, tx,
                """
                DELETE FROM sessions WHERE account_id = @a AND (expires_at <= @now OR token_hash NOT IN
                    (SELECT token_hash FROM sessions WHERE account_id = @a ORDER BY expires_at DESC LIMIT @max))
                """,
                ("a", id.Value), ("now", now), ("max", Math.Max(1, maxSessions)));
            return id.Value;
        });

    public async Task<(AccountRef Account, long ExpiresAt)?> AccountForTokenAsync(string tokenHash, long now)
    {
        // Unknown and expired tokens both give null. A session is already over at the very second
        // of expires_at, because the comparison is strict.
        await using var lease = await dialect.ReadAsync();
        var rows = await Read(lease.Connection, null,
            "SELECT a.id, a.game_id, s.expires_at FROM sessions s JOIN accounts a ON a.id = s.account_id WHERE s.token_hash = @t AND s.expires_at > @now",
            r => (new AccountRef(L(r, 0), I(r, 1)), L(r, 2)), ("t", tokenHash), ("now", now));
        return rows.Count > 0 ? rows[0] : null;
    }

    public async Task<ProfileData?> GetProfileAsync(long accountId)
    {
        // The shame column has three states: 0 is off, 1 is set but not yet told to the client,
        // and 2 is told. SetShameAsync writes 0 or 1, this method moves 1 to 2, and a successful
        // SetUserDataAsync moves 2 back to 0.
        List<(ProfileData Profile, int Shame)> rows;
        // The block gives the read lease back before the write further down asks for the writer.
        await using (var read = await dialect.ReadAsync())
        {
            rows = await Read(read.Connection, null, "SELECT username, password, nickname, status, avatar, datahash, shame FROM accounts WHERE id = @a",
                r => (new ProfileData
                {
                    username = S(r, 0), password = S(r, 1), nickname = S(r, 2), status = S(r, 3), avatar = S(r, 4), datahash = S(r, 5),
                }, I(r, 6)), ("a", accountId));
        }
        if (rows.Count == 0) return null;
        var (profile, shame) = rows[0];
        if (shame == 0) return profile;

        // Changes only the reply; the stored datahash stays as it is.
        profile.datahash = "shame";
        // The condition on shame = 1 is repeated in the statement because the value was read
        // earlier. If the operator switched it off in between, the row stays at 0 instead of
        // jumping to 2.
        if (shame == 1)
            await dialect.WriteAsync((c, tx) => Exec(c, tx, "UPDATE accounts SET shame = 2 WHERE id = @a AND shame = 1", ("a", accountId)), atomic: false);
        return profile;
    }

    public async Task SetProfileFieldAsync(long accountId, ProfileField field, string value)
    {
        // A column name cannot be a parameter, so it comes from this fixed list and never from the
        // caller's text. An unlisted field throws before any SQL is built.
        string column = field switch
        {
            ProfileField.Nickname => "nickname",
            ProfileField.Status => "status",
            ProfileField.Avatar => "avatar",
            _ => throw new ArgumentOutOfRangeException(nameof(field)),
        };
        await dialect.WriteAsync((c, tx) => Exec(c, tx, $"UPDATE accounts SET {column} = @v WHERE id = @a", ("v", value), ("a", accountId)), atomic: false);
    }

    // ---- user data and stats -------------------------------------------------------------------

    public async Task<UserData> GetUserDataAsync(long accountId)
    {
        await using var lease = await dialect.ReadAsync();
        var c = lease.Connection;
        var rows = await Read(c, null, "SELECT hash, private_data, public_data FROM userdata WHERE account_id = @a",
            r => new UserData { hash = S(r, 0), private_data = S(r, 1), public_data = S(r, 2) }, ("a", accountId));
        // An account that has not saved yet gets an empty UserData, not null.
        return rows.Count > 0 ? rows[0] : new UserData();
    }

    public Task<SaveOutcome> SetUserDataAsync(long accountId, UserData data, string? baseDigest, long now) =>
        dialect.WriteAsync(async (c, tx) =>
        {
            var key = ("a", (object)accountId);
            // Taken from the incoming data, and returned on success so that a later save can name
            // it as its baseDigest.
            string digest = UserDataDigest.Of(data);
            if (baseDigest != null)
            {
                // The copy the client started from must still be the stored one; held until the transaction ends.
                string? current = await StoredDigest(c, tx, accountId, lockRow: true);
                // A missing row counts as an empty digest. A client that starts from nothing sends
                // "" and may create the row, while one naming a digest is refused if no row
                // exists. The refusal carries the stored digest, so the caller can see what it
                // collided with.
                if ((current ?? "") != baseDigest) return new SaveOutcome(false, current ?? "");
                if (current == null)
                {
                    // The row lock above had no row to hold, so two first saves can both get this
                    // far. ON CONFLICT lets one insert and gives the other zero affected rows.
                    int inserted = await Exec(c, tx,
                        """
                        INSERT INTO userdata (account_id, hash, private_data, public_data, updated_at) VALUES (@a, @h, @pr, @pu, @now)
                        ON CONFLICT (account_id) DO NOTHING
                        """,
                        key, ("h", data.hash), ("pr", data.private_data), ("pu", data.public_data), ("now", now));
                    // Another device's first save got in between.
                    if (inserted == 0) return new SaveOutcome(false, await StoredDigest(c, tx, accountId, lockRow: false) ?? "");
                }
                else
                {
                    // Needs no second check of the digest, because StoredDigest locked this row in
                    // the same transaction.
                    await Exec(c, tx,
                        "UPDATE userdata SET hash = @h, private_data = @pr, public_data = @pu, updated_at = @now WHERE account_id = @a",
                        key, ("h", data.hash), ("pr", data.private_data), ("pu", data.public_data), ("now", now));
                }
            }
            else
            {
                // A client that names no starting copy is one from before the check: the last writer wins, as it always did.
                await Exec(c, tx,
                    """
                    INSERT INTO userdata (account_id, hash, private_data, public_data, updated_at) VALUES (@a, @h, @pr, @pu, @now)
                    ON CONFLICT (account_id) DO UPDATE SET hash = excluded.hash, private_data = excluded.private_data,
                        public_data = excluded.public_data, updated_at = excluded.updated_at
                    """,
                    key, ("h", data.hash), ("pr", data.private_data), ("pu", data.public_data), ("now", now));
            }
            // A "shame" the client has been told about ends with its fresh upload; one not yet told stays.
            await Exec(c, tx, "UPDATE accounts SET datahash = @h, shame = CASE WHEN shame = 2 THEN 0 ELSE shame END WHERE id = @a",
                ("h", data.hash), key);
            return new SaveOutcome(true, digest);
        });

    /// <summary>
    /// The digest is not a column: it is worked out from the three stored fields, in the way that
    /// has to match UserDataDigest.Of for incoming data. Null means there is no row. With lockRow
    /// the dialect's locking clause is added, which only helps inside a transaction that also does
    /// the write.
    /// </summary>
    async Task<string?> StoredDigest(DbConnection c, DbTransaction? tx, long accountId, bool lockRow)
    {
        var rows = await Read(c, tx, "SELECT hash, private_data, public_data FROM userdata WHERE account_id = @a" + (lockRow ? dialect.ForUpdate : ""),
            r => UserDataDigest.Of(S(r, 0), S(r, 1), S(r, 2)), ("a", accountId));
        return rows.Count > 0 ? rows[0] : null;
    }

    public async Task<string?> GetPublicDataAsync(int gameId, string username)
    {
        await using var lease = await dialect.ReadAsync();
        var c = lease.Connection;
        // The LEFT JOIN keeps two cases apart: a player without saved data gives an empty string,
        // and an unknown username gives null.
        var rows = await Read(c, null,
            "SELECT u.public_data FROM accounts a LEFT JOIN userdata u ON u.account_id = a.id WHERE a.game_id = @g AND a.username = @u",
            r => S(r, 0), ("g", gameId), ("u", username));
        return rows.Count > 0 ? rows[0] : null;
    }

    public async Task SetStatsAsync(long accountId, StatsData stats, long now)
    {
        // One row per account, replaced as a whole: the newest call overwrites all the figures,
        // even with lower ones.
        await dialect.WriteAsync((c, tx) => Exec(c, tx,
            """
            INSERT INTO stats (account_id, version, gems, skill, level, updated_at) VALUES (@a, @v, @g, @s, @l, @now)
            ON CONFLICT (account_id) DO UPDATE SET version = excluded.version, gems = excluded.gems,
                skill = excluded.skill, level = excluded.level, updated_at = excluded.updated_at
            """,
            ("a", accountId), ("v", stats.version), ("g", stats.gems), ("s", stats.skill), ("l", stats.level), ("now", now)), atomic: false);
    }

    // ---- friends ---------------------------------------------------------------------------------

    const string FriendColumns =
        "SELECT a.id, a.username, a.nickname, a.status, a.avatar, COALESCE(st.level, 0), " + BestKeptRun + " FROM accounts a LEFT JOIN stats st ON st.account_id = a.id";

    // The friend's best ranked run that can still be watched.
    const string BestKeptRun =
        "COALESCE((SELECT r.id FROM league_runs r WHERE r.account_id = a.id AND r.state = 1 AND r.journal <> '' ORDER BY r.value DESC, r.id LIMIT 1), 0)";

    public async Task<List<Friendship>> GetFriendsAsync(long accountId)
    {
        await using var lease = await dialect.ReadAsync();
        var c = lease.Connection;
        // Oldest friendship first, with friend_id settling equal times so that the order stays the
        // same between calls.
        return await Read(c, null,
            FriendColumns + " JOIN friends f ON f.friend_id = a.id WHERE f.account_id = @me ORDER BY f.created_at, f.friend_id",
            ReadFriend, ("me", accountId));
    }

    public Task<(AddFriendOutcome Outcome, Friendship? Friend)> AddFriendAsync(long accountId, int gameId, string username, int maxFriends, long now) =>
        dialect.WriteAsync<(AddFriendOutcome, Friendship?)>(async (c, tx) =>
    {
        // The search stays within the player's game, so a name that exists only in another game is
        // an unknown user.
        long? friendId = await Scalar(c, tx, "SELECT id FROM accounts WHERE game_id = @g AND username = @u", ("g", gameId), ("u", username));
        if (friendId == null) return (AddFriendOutcome.UnknownUser, null);
        if (friendId == accountId) return (AddFriendOutcome.Self, null);

        // Holding the player's own row makes the count and the insert one step for concurrent adds.
        await Scalar(c, tx, "SELECT id FROM accounts WHERE id = @me" + dialect.ForUpdate, ("me", accountId));
        // Checked before the limit, so adding an existing friend to a full list reports Duplicate,
        // not Full.
        if (await Scalar(c, tx, "SELECT COUNT(*) FROM friends WHERE account_id = @me AND friend_id = @f", ("me", accountId), ("f", friendId)) > 0)
            return (AddFriendOutcome.Duplicate, null);
        // The count is taken before the insert: with a limit of 50, the fiftieth friend is
        // accepted and the next one refused. A limit of 0 refuses everyone.
        if (await Scalar(c, tx, "SELECT COUNT(*) FROM friends WHERE account_id = @me", ("me", accountId)) >= maxFriends)
            return (AddFriendOutcome.Full, null);
        // Friendship goes one way. Only the caller's list gains a row; the other player's list and
        // limit are untouched.
        await Exec(c, tx, "INSERT INTO friends (account_id, friend_id, created_at) VALUES (@me, @f, @now)",
            ("me", accountId), ("f", friendId), ("now", now));

        // Read through the same transaction and the same columns as GetFriendsAsync, so the reply
        // has the form the list will show.
        var friend = await Read(c, tx, FriendColumns + " WHERE a.id = @f", ReadFriend, ("f", friendId));
        return (AddFriendOutcome.Added, friend.FirstOrDefault());
    });

    /// <summary>
    /// Reads by position, so it must change together with FriendColumns. The id and level become
    /// text in the invariant culture, which keeps the server's locale out of the reply.
    /// </summary>
    static Friendship ReadFriend(DbDataReader r) => new()
    {
        id = L(r, 0).ToString(CultureInfo.InvariantCulture),
        username = S(r, 1), nickname = S(r, 2), status = S(r, 3), avatar = S(r, 4),
        level = L(r, 5).ToString(CultureInfo.InvariantCulture),
        run = L(r, 6),
    };

    // ---- leagues ---------------------------------------------------------------------------------

    const string PeriodKey = "game_id = @g AND league_id = @l AND period = @p";

    public async Task<(Standing Current, Standing Last)> GetStandingsAsync(int gameId, int leagueId, long period, long accountId)
    {
        await using var lease = await dialect.ReadAsync();
        // One query fetches this period and the one before. The rank is one more than the number
        // of strictly better scores: with 900, 700, 700 and 500, both 700s are second and the 500
        // is fourth.
        var rows = await Read(lease.Connection, null,
            """
            SELECT s.period, s.score, s.rewarded,
                (SELECT COUNT(*) FROM league_scores x
                 WHERE x.game_id = s.game_id AND x.league_id = s.league_id AND x.period = s.period AND x.score > s.score)
            FROM league_scores s
            WHERE s.game_id = @g AND s.league_id = @l AND s.period IN (@p, @q) AND s.account_id = @a
            """,
            r => (Period: L(r, 0), Standing: new Standing(I(r, 1), (int)L(r, 3) + 1, I(r, 2) != 0)),
            ("g", gameId), ("l", leagueId), ("p", period), ("q", period - 1), ("a", accountId));
        // The rows come in no set order, so each is picked by its period. A period without a row
        // yields the default Standing.
        return (rows.FirstOrDefault(r => r.Period == period).Standing, rows.FirstOrDefault(r => r.Period == period - 1).Standing);
    }

    public async Task<(List<LeagueProfile> Current, List<LeagueProfile> Last)> GetBoardsAsync(int gameId, int leagueId, long period, int from, int count)
    {
        // A negative LIMIT means no limit to SQLite, so a page without room is answered here,
        // before a connection is leased.
        if (count <= 0) return ([], []);
        await using var lease = await dialect.ReadAsync();
        // Plain statements that the index answers in order: SQLite runs them far faster than one query with a sort.
        var current = await Board(lease.Connection, gameId, leagueId, period, from, count);
        var last = await Board(lease.Connection, gameId, leagueId, period - 1, from, count);
        return (current, last);
    }

    static async Task<List<LeagueProfile>> Board(DbConnection c, int gameId, int leagueId, long period, int from, int count)
    {
        // Ordering equal scores by account_id gives each row a fixed place, so that successive
        // pages neither repeat nor skip players while the scores stand still. The inner query
        // finds the player's best watchable run of that same period, or 0.
        var rows = await Read(c, null,
            $"""
             SELECT a.username, a.nickname, a.status, a.avatar, s.score,
                 COALESCE((SELECT r.id FROM league_runs r
                           WHERE r.game_id = s.game_id AND r.league_id = s.league_id AND r.account_id = s.account_id AND r.period = s.period
                             AND r.state = 1 AND r.journal <> ''
                           ORDER BY r.value DESC, r.id LIMIT 1), 0)
             FROM league_scores s JOIN accounts a ON a.id = s.account_id
             WHERE s.game_id = @g AND s.league_id = @l AND s.period = @p
             ORDER BY s.score DESC, s.account_id
             LIMIT @count OFFSET @from
             """,
            r => new LeagueProfile { username = S(r, 0), nickname = S(r, 1), status = S(r, 2), avatar = S(r, 3), score = I(r, 4), run = L(r, 5) },
            ("g", gameId), ("l", leagueId), ("p", period), ("count", count), ("from", from));
        // A page past the end of the board has no first row to rank from.
        if (rows.Count == 0) return rows;

        // Competition ranking: one more than the number of better scores, so ties share a rank. Only the page's first row needs a count.
        long ahead = await Scalar(c, null, $"SELECT COUNT(*) FROM league_scores WHERE {PeriodKey} AND score > @s",
            ("g", gameId), ("l", leagueId), ("p", period), ("s", rows[0].score)) ?? 0;
        // Counted and not taken from the offset, because a page may begin in the middle of a tie.
        // With scores 900, 700, 700, 500 and from = 2, the page opens on the second 700: one score
        // is better, so its rank is 2 and not 3.
        rows[0].rank = (int)ahead + 1;
        // When the score drops, all rows before this one are better, so its position on the whole
        // board is its rank. In the same example the 500 is at i = 1 and gets 2 + 1 + 1 = 4.
        for (int i = 1; i < rows.Count; i++)
            rows[i].rank = rows[i].score == rows[i - 1].score ? rows[i - 1].rank : from + i + 1;
        return rows;
    }

    /// <summary>
    /// Adds value only if the caller's expected score is still the stored one. It tries an update,
    /// then an insert for a new period, and if neither takes effect it reads the row to report why.
    /// </summary>
    public Task<ScoreOutcome> AddScoreAsync(int gameId, int leagueId, long period, long accountId, int expected, int value, long now, int minSpacing) =>
        dialect.WriteAsync(async (c, tx) =>
        {
            // With now = 1000 and minSpacing = 30, notAfter is 970: a row updated at 970 passes
            // and one at 971 does not. Without a spacing the bound is so high that any time
            // passes.
            var key = new (string, object)[] { ("g", gameId), ("l", leagueId), ("p", period), ("a", accountId) };
            // The last accepted post's time is the row's own, so every instance on one database sees the same spacing.
            long notAfter = minSpacing > 0 ? now - minSpacing : long.MaxValue;

            // One statement: the row is locked, the expected score and the spacing checked and the value added together.
            long? stored = await Scalar(c, tx,
                $"""
                 UPDATE league_scores SET score = score + @v, updated_at = @now
                 WHERE {PeriodKey} AND account_id = @a AND score = @old AND score <= @max - @v AND updated_at <= @notAfter
                 RETURNING score
                 """,
                [.. key, ("v", value), ("now", now), ("old", expected), ("max", int.MaxValue), ("notAfter", notAfter)]);
            // No row came back if it is missing, the score differs, the post is too soon or the
            // sum would pass int.MaxValue. Adding 100, for example, needs a stored score of at
            // most 2147483547.
            if (stored != null) return new ScoreOutcome(true, (int)stored.Value);

            // The period's first run: from nothing, or from the score the last period ended with.
            // An existing row makes the insert do nothing, and another submission that got there first as well.
            stored = await Scalar(c, tx,
                $"""
                 INSERT INTO league_scores (game_id, league_id, period, account_id, score, rewarded, updated_at)
                 SELECT @g, @l, @p, @a, @v, 0, @now
                 WHERE @old = 0 OR @old = COALESCE((SELECT score FROM league_scores WHERE {PeriodKey.Replace("@p", "@q")} AND account_id = @a), -1)
                 ON CONFLICT (game_id, league_id, period, account_id) DO NOTHING
                 RETURNING score
                 """,
                [.. key, ("q", period - 1), ("v", value), ("now", now), ("old", expected)]);
            // The new row starts at value alone. If last period ended at 300 and the client
            // expects 300 and adds 50, this period begins at 50, not 350. The -1 stands for no row
            // last period, which an expected score of 0 or more cannot match.
            if (stored != null) return new ScoreOutcome(true, (int)stored.Value);

            var rows = await Read(c, tx, $"SELECT score, updated_at FROM league_scores WHERE {PeriodKey} AND account_id = @a",
                r => (Score: I(r, 0), At: L(r, 1)), key);
            // The player has no score this period, and expected was neither 0 nor last period's
            // final score.
            if (rows.Count == 0) return new ScoreOutcome(false, 0);
            var (score, at) = rows[0];
            // TooSoon is set only when the score matched and the time was at fault. Otherwise the
            // caller gets the stored score to compare with its own.
            return new ScoreOutcome(false, score, TooSoon: score == expected && at > notAfter);
        }, atomic: false);

    /// <summary>
    /// Changes only an existing row; a player without a score in that period gets none. Calling it
    /// again leaves the flag set.
    /// </summary>
    public Task SetRewardedAsync(int gameId, int leagueId, long period, long accountId, long now) =>
        dialect.WriteAsync((c, tx) => Exec(c, tx, $"UPDATE league_scores SET rewarded = 1, updated_at = @now WHERE {PeriodKey} AND account_id = @a",
            ("g", gameId), ("l", leagueId), ("p", period), ("a", accountId), ("now", now)), atomic: false);

    // ---- operator --------------------------------------------------------------------------------

    public async Task<bool> SetShameAsync(string username, bool on) =>
        await dialect.WriteAsync((c, tx) => Exec(c, tx, "UPDATE accounts SET shame = @s WHERE username = @u", ("s", on ? 1 : 0), ("u", username)),
            atomic: false) > 0;

    public Task<int> CreateDemoPlayersAsync(int gameId, int count, long now) => dialect.WriteAsync(async (c, tx) =>
    {
        // Counts the accounts really added, since a skipped conflict affects no rows. If players 1
        // to 5 exist, a count of 8 adds and returns 3, so the call can be repeated.
        int created = 0;
        for (int n = 1; n <= count; n++)
        {
            created += await Exec(c, tx,
                """
                INSERT INTO accounts (game_id, device_key, username, password, nickname, demo, created_at)
                VALUES (@g, @d, @u, @p, @n, 1, @now)
                ON CONFLICT DO NOTHING
                """,
                ("g", gameId), ("d", Secrets.DeviceKey(gameId, DemoPlayers.DeviceId(n))), ("u", DemoPlayers.Username(n)),
                ("p", Secrets.NewPassword()), ("n", DemoPlayers.Nickname(n)), ("now", now));
        }
        return created;
    });

    public Task<int> RemoveDemoPlayersAsync() => dialect.WriteAsync(async (c, tx) =>
    {
        // Finds the demo players of all games by their flag. The accounts must be deleted last,
        // because each statement before that looks them up again through this query.
        const string Demo = "(SELECT id FROM accounts WHERE demo = 1)";
        await Exec(c, tx, $"DELETE FROM sessions WHERE account_id IN {Demo}");
        await Exec(c, tx, $"DELETE FROM userdata WHERE account_id IN {Demo}");
        await Exec(c, tx, $"DELETE FROM stats WHERE account_id IN {Demo}");
        // Both directions, or real players would keep friendships that point to deleted accounts.
        await Exec(c, tx, $"DELETE FROM friends WHERE account_id IN {Demo} OR friend_id IN {Demo}");
        await Exec(c, tx, $"DELETE FROM league_scores WHERE account_id IN {Demo}");
        await Exec(c, tx, $"DELETE FROM league_runs WHERE account_id IN {Demo}");
        await Exec(c, tx, $"DELETE FROM league_posts WHERE account_id IN {Demo}");
        // The result is the number of accounts removed, not of rows in the other tables.
        return await Exec(c, tx, "DELETE FROM accounts WHERE demo = 1");
    });

    public ValueTask DisposeAsync() => dialect.DisposeAsync();

    // ---- plumbing --------------------------------------------------------------------------------

    /// <summary>A command bound to its arguments: the SQLite writer's own prepared one, or a fresh one this call disposes.</summary>
    readonly struct Bound(DbCommand command, bool owned) : IAsyncDisposable
    {
        public DbCommand Command => command;

        public ValueTask DisposeAsync() => owned ? command.DisposeAsync() : ValueTask.CompletedTask;
    }

    /// <summary>
    /// Asks the SQLite writer for a prepared command first, and builds one when it gets null. Only
    /// a command built here is marked as owned, because disposing a prepared one would take it from
    /// the next call that uses the same SQL.
    /// </summary>
    static Bound Command(DbConnection c, DbTransaction? tx, string sql, (string Name, object Value)[] args)
    {
        DbCommand? command = SqliteWriter.Prepared(c, tx, sql);
        bool owned = command == null;
        if (command == null)
        {
            command = c.CreateCommand();
            command.CommandText = sql;
            command.Transaction = tx;
        }
        Bind(command, args);
        return new Bound(command, owned);
    }

    /// <summary>
    /// Names come without the @, which is added here. Parameters are only appended, so a reused
    /// command has to arrive with an empty list. A null value is not turned into DBNull, so callers
    /// must pass real values.
    /// </summary>
    static void Bind(DbCommand command, (string Name, object Value)[] args)
    {
        foreach (var (name, value) in args)
        {
            var p = command.CreateParameter();
            p.ParameterName = "@" + name;
            p.Value = value;
            command.Parameters.Add(p);
        }
    }

    /// <summary>
    /// Returns the number of affected rows, which callers use to see whether an insert met a
    /// conflict or an update found its row.
    /// </summary>
    static async Task<int> Exec(DbConnection c, DbTransaction? tx, string sql, params (string, object)[] args)
    {
        await using var bound = Command(c, tx, sql, args);
        return await bound.Command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Gives the first column of the first row as a long, whatever integer type the provider
    /// returns. No row and a database NULL both become null, so callers add their own default with
    /// ?? where they need one.
    /// </summary>
    static async Task<long?> Scalar(DbConnection c, DbTransaction? tx, string sql, params (string, object)[] args)
    {
        await using var bound = Command(c, tx, sql, args);
        // Read to the end, never ExecuteScalar: a RETURNING statement left half-read keeps SQLite's statement open,
        // and an open statement holds a read snapshot that keeps every checkpoint from emptying the log.
        await using var reader = await bound.Command.ExecuteReaderAsync();
        object? value = await reader.ReadAsync() ? reader.GetValue(0) : null;
        while (await reader.ReadAsync()) { }
        return value is null or DBNull ? null : Convert.ToInt64(value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The row function runs while the reader stands on that row, so it must copy out what it
    /// needs. The list is complete before reader and command are released, which leaves the
    /// connection free for the caller's next statement.
    /// </summary>
    static async Task<List<T>> Read<T>(DbConnection c, DbTransaction? tx, string sql, Func<DbDataReader, T> row, params (string, object)[] args)
    {
        await using var bound = Command(c, tx, sql, args);
        await using var reader = await bound.Command.ExecuteReaderAsync();
        var rows = new List<T>();
        while (await reader.ReadAsync()) rows.Add(row(reader));
        return rows;
    }

    /// <summary>
    /// Converts because the integer type differs by provider and column: SQLite hands out long,
    /// PostgreSQL int or long. A NULL throws, so nullable numbers need a COALESCE in the SQL.
    /// </summary>
    static long L(DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i), CultureInfo.InvariantCulture);
    /// <summary>
    /// Throws on a value outside the int range instead of cutting it off.
    /// </summary>
    static int I(DbDataReader r, int i) => Convert.ToInt32(r.GetValue(i), CultureInfo.InvariantCulture);
    /// <summary>
    /// NULL becomes an empty string, so callers cannot tell the two apart.
    /// </summary>
    static string S(DbDataReader r, int i) => r.IsDBNull(i) ? "" : r.GetString(i);
}
