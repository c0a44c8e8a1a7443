/*
 * Claims a player's reward for one league period and logs the outcome in the same transaction. The
 * conditional update alone decides payment; the later count only explains why nothing was updated.
 */
namespace Tiko.Server.Store;

internal sealed partial class SqlGameStore
{
    public Task<RewardClaim> ClaimRewardAsync(int gameId, int leagueId, long period, long accountId, long now) =>
        dialect.WriteAsync(async (c, tx) =>
        {
            (string, object)[] key = [("g", gameId), ("l", leagueId), ("p", period), ("a", accountId), ("now", now)];
            // One statement marks the result taken, so of two devices claiming at once only one is paid.
            int paid = await Exec(c, tx,
                $"UPDATE league_scores SET rewarded = 1, updated_at = @now WHERE {PeriodKey} AND account_id = @a AND rewarded = 0 AND score > 0", key);
            // A row already marked rewarded means an earlier claim took it. A missing row, or an
            // unrewarded score of 0, gives a count of 0 and so NoResult.
            var outcome = paid > 0 ? RewardClaim.Paid
                : await Scalar(c, tx, $"SELECT COUNT(*) FROM league_scores WHERE {PeriodKey} AND account_id = @a AND rewarded = 1", key) > 0
                    ? RewardClaim.AlreadyClaimed
                    : RewardClaim.NoResult;
            await Exec(c, tx,
                """
                INSERT INTO league_reward_claims (game_id, league_id, period, account_id, outcome, claimed_at)
                VALUES (@g, @l, @p, @a, @o, @now)
                """, [.. key, ("o", outcome.ToString())]);
            return outcome;
        });
}
