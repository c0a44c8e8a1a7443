namespace Tiko.Server.Store;

/// <summary>The schema, one migration per version; a started server brings any older database up to the last one.</summary>
internal static class Schema
{
    public static IReadOnlyList<string[]> Migrations(SqlDialect dialect) =>
    [
        [
            $"""
            CREATE TABLE accounts (
                id {dialect.IdColumn},
                game_id INTEGER NOT NULL,
                device_key TEXT NOT NULL,
                username TEXT NOT NULL UNIQUE,
                password TEXT NOT NULL,
                nickname TEXT NOT NULL DEFAULT '',
                status TEXT NOT NULL DEFAULT '',
                avatar TEXT NOT NULL DEFAULT '',
                datahash TEXT NOT NULL DEFAULT '',
                shame INTEGER NOT NULL DEFAULT 0,
                demo INTEGER NOT NULL DEFAULT 0,
                created_at BIGINT NOT NULL,
                UNIQUE (game_id, device_key))
            """,
            """
            CREATE TABLE sessions (
                token_hash TEXT PRIMARY KEY,
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                expires_at BIGINT NOT NULL)
            """,
            "CREATE INDEX sessions_account ON sessions (account_id, expires_at)",
            """
            CREATE TABLE userdata (
                account_id BIGINT PRIMARY KEY REFERENCES accounts (id),
                hash TEXT NOT NULL,
                private_data TEXT NOT NULL,
                public_data TEXT NOT NULL,
                updated_at BIGINT NOT NULL)
            """,
            """
            CREATE TABLE stats (
                account_id BIGINT PRIMARY KEY REFERENCES accounts (id),
                version INTEGER NOT NULL,
                gems INTEGER NOT NULL,
                skill INTEGER NOT NULL,
                level INTEGER NOT NULL,
                updated_at BIGINT NOT NULL)
            """,
            """
            CREATE TABLE friends (
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                friend_id BIGINT NOT NULL REFERENCES accounts (id),
                created_at BIGINT NOT NULL,
                PRIMARY KEY (account_id, friend_id))
            """,
            """
            CREATE TABLE league_scores (
                game_id INTEGER NOT NULL,
                league_id INTEGER NOT NULL,
                period BIGINT NOT NULL,
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                score INTEGER NOT NULL,
                rewarded INTEGER NOT NULL DEFAULT 0,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (game_id, league_id, period, account_id))
            """,
            "CREATE INDEX league_scores_rank ON league_scores (game_id, league_id, period, score DESC, account_id)",
        ],
        [
            // Posted league runs: pending until a replay decides them, then ranked, refused or kept aside.
            $"""
            CREATE TABLE league_runs (
                id {dialect.IdColumn},
                game_id INTEGER NOT NULL,
                league_id INTEGER NOT NULL,
                period BIGINT NOT NULL,
                account_id BIGINT NOT NULL,
                base_score INTEGER NOT NULL,
                value INTEGER NOT NULL,
                journal TEXT NOT NULL,
                journal_hash TEXT NOT NULL,
                state INTEGER NOT NULL,
                reason TEXT NOT NULL DEFAULT '',
                stored INTEGER NOT NULL DEFAULT 0,
                attempts INTEGER NOT NULL DEFAULT 0,
                lease_until BIGINT NOT NULL DEFAULT 0,
                claimed_by TEXT NOT NULL DEFAULT '',
                created_at BIGINT NOT NULL,
                decided_at BIGINT NOT NULL DEFAULT 0,
                UNIQUE (game_id, journal_hash))
            """,
            "CREATE INDEX league_runs_waiting ON league_runs (state, id)",
            // A player's runs still waiting in a league, summed by every post.
            "CREATE INDEX league_runs_player ON league_runs (game_id, league_id, account_id, period, state)",
            // When each player's last post to a league was queued: the spacing between posts, shared by every instance.
            """
            CREATE TABLE league_posts (
                game_id INTEGER NOT NULL,
                league_id INTEGER NOT NULL,
                account_id BIGINT NOT NULL,
                posted_at BIGINT NOT NULL,
                PRIMARY KEY (game_id, league_id, account_id))
            """,
        ],
        [
            // Run tickets: the start the server chose for a league round, bound to one account and one run.
            """
            CREATE TABLE league_tickets (
                id TEXT PRIMARY KEY,
                game_id INTEGER NOT NULL,
                league_id INTEGER NOT NULL,
                period BIGINT NOT NULL,
                account_id BIGINT NOT NULL,
                seed INTEGER NOT NULL,
                theme INTEGER NOT NULL,
                pattern TEXT NOT NULL,
                balls INTEGER NOT NULL,
                bombs INTEGER NOT NULL,
                hammers INTEGER NOT NULL,
                missiles INTEGER NOT NULL,
                issued_at BIGINT NOT NULL,
                run_hash TEXT NOT NULL DEFAULT '',
                used_at BIGINT NOT NULL DEFAULT 0)
            """,
            "CREATE INDEX league_tickets_account ON league_tickets (game_id, account_id, issued_at)",
        ],
        [
            // The fair queue: how much replay each account has been given, so workers serve the least served first.
            """
            CREATE TABLE league_queue_accounts (
                account_id BIGINT PRIMARY KEY,
                served BIGINT NOT NULL)
            """,
            // An account's waiting runs, counted by every post and every claim (few: the queue is bounded).
            "CREATE INDEX league_runs_pending_account ON league_runs (account_id) WHERE state = 0",
            // Decided runs whose journal is still kept, found by the pruning.
            "CREATE INDEX league_runs_kept_journal ON league_runs (decided_at) WHERE state <> 0 AND journal <> ''",
            // Every claim of a period's reward, paid or refused.
            $"""
            CREATE TABLE league_reward_claims (
                id {dialect.IdColumn},
                game_id INTEGER NOT NULL,
                league_id INTEGER NOT NULL,
                period BIGINT NOT NULL,
                account_id BIGINT NOT NULL,
                outcome TEXT NOT NULL,
                claimed_at BIGINT NOT NULL)
            """,
            "CREATE INDEX league_reward_claims_account ON league_reward_claims (account_id, claimed_at)",
        ],
        [
            // The daily challenge's tries: counted apart from the tickets, which an account's later tickets may drop.
            """
            CREATE TABLE daily_tries (
                game_id INTEGER NOT NULL,
                account_id BIGINT NOT NULL,
                day BIGINT NOT NULL,
                tries INTEGER NOT NULL,
                PRIMARY KEY (game_id, account_id, day))
            """,
        ],
        [
            // A player's ranked runs, best first: the run a friend's row and the league card offer to watch.
            "CREATE INDEX league_runs_ranked ON league_runs (account_id, value) WHERE state = 1",
        ],
    ];
}
