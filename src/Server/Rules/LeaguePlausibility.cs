namespace Tiko.Server.Rules;

/// <summary>
/// The largest score one league run can add, from the league's rules. The field is seven columns wide and ten rows
/// high; every turn one row of at most seven cells enters. A run's score counts, by the league's play type: balls
/// picked up (2), blocks broken (3), or turns plus balls plus blocks (4). Each cell holds one block or one ball, so
/// a run of T turns can break or pick up at most 7 × (10 + T) of them: the full field it starts with and every row
/// that entered since. The bound is therefore 7 × (10 + T) for balls and blocks, and T + 2 × 7 × (10 + T) for
/// legends, with T the operator's "most turns a run lasts". An unknown play type or league gets the legends bound,
/// the largest.
/// </summary>
public static class LeaguePlausibility
{
    public const int Columns = 7;
    public const int Rows = 10;

    public const int BallsLeague = 2;
    public const int BlocksLeague = 3;

    public static long MaxRunScore(int? playType, int maxTurns)
    {
        long cells = (long)Columns * (Rows + Math.Max(0, maxTurns));
        return playType is BallsLeague or BlocksLeague ? cells : Math.Max(0, maxTurns) + 2 * cells;
    }
}
