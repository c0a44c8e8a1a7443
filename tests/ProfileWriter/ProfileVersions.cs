/*
 * Builds profiles whose contents follow from the version number alone, so a record read back can
 * be checked against a fresh Build of the same number. The number is kept in the session count,
 * where VersionOf finds it and the writer picks up after a restart.
 */
using Nimbra.Online;
using Tiko.Profiles;

namespace Tiko.ProfileWriter;

/// <summary>The profile the writer saves as version n: every version differs, and later ones are larger.</summary>
public static class ProfileVersions
{
    public const string Key = "Profile.Data";

    public static int VersionOf(ProfileData profile) => profile.privateData.sessions.Value;

    public static ProfileData Build(int n)
    {
        var profile = new ProfileData();
        profile.info = new Online.Profile.Data
        {
            username = "user" + n,
            password = "secret",
            nickname = "بازیکن " + n,
            status = new string('س', n % 50),
            avatar = $$"""{"angle":{{n % 360}},"ballId":{{n % 7}}}""",
            datahash = "H" + n,
        };
        var data = profile.privateData;
        data.sessions = n;
        data.gems = n * 10;
        data.hearts = n % 6;
        data.bombs = n % 3;
        data.missles = n % 4;
        data.hammers = n % 5;
        data.skill = -n;
        data.version = 1;
        data.classicScore = n * 3;
        data.balls = Enumerable.Range(0, 1 + n % 40).ToList();
        data.friends = Enumerable.Range(0, n).Select(i => new FriendData { id = i, rewarded = i % 2 * 50 }).ToList();
        // One more season every twenty versions: version 45 has 1 + 45 / 20 = 3, each with twenty
        // levels of 0 to 3 stars.
        data.seasons = Enumerable.Range(0, 1 + n / 20)
            .Select(s => new SeasonData { id = s, rewarded = s % 2, levels = Enumerable.Range(0, 20).Select(l => (l + s) % 4).ToList() })
            .ToList();
        // Copied, so the public and private parts do not share one list.
        profile.publicData.balls = data.balls.ToList();
        return profile;
    }
}
