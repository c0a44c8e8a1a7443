using Tiko.Profiles;

namespace Tiko.ProfilePlayer;

/// <summary>
/// What the player reports and the kill test compares: the change counter kept in the best classic score, and the
/// balances and progress of the record. The session count is left out: every start adds one without a change.
/// </summary>
public static class PlayerState
{
    public static int Counter(ProfileData profile) => profile.privateData.classicScore.Value;

    public static string Of(ProfileData profile)
    {
        var p = profile.privateData;
        return string.Join(",", p.gems.Value, p.hearts.Value, p.bombs.Value, p.missles.Value, p.hammers.Value, p.balls.Count,
            p.seasons.Sum(s => s.levels.Sum()), p.seasons.Sum(s => s.levels.Count), p.friends.Count);
    }
}
