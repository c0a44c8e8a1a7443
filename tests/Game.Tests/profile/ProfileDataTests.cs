/*
 * Pins down the stored JSON form of the profile records, their defaults, the Datahash text and how
 * an assigned info hands over its avatar. Expected names, order and strings are written out
 * literally, so renaming or reordering a stored member fails here before it can make existing
 * profiles unreadable. Full builds the populated sample for the tests that need every part filled.
 * The temporary storage lives as long as one test and collects the errors that some tests check.
 */
using System.Globalization;
using System.Text.Json;
using Nimbra.Online;
using Nimbra.Security;
using Nimbra.Serialization;
using Nimbra.Storage;
using Tiko.Profiles;

namespace Tiko.Tests.profile;

public sealed class ProfileDataTests : IDisposable
{
    readonly TempStorage storage = new();

    public void Dispose() => storage.Dispose();

    static ProfileData Full()
    {
        var profile = new ProfileData();
        // The avatar is not set separately: assigning info parses its avatar text, which gives the
        // profile angle 45 and ball 3.
        profile.info = new Online.Profile.Data
        {
            username = "u-123", password = "p@ss", nickname = "تیکو", status = "سلام دنیا!",
            avatar = """{"angle":45,"ballId":3}""", datahash = "H1|2|3|4|5|2|",
        };
        var data = profile.privateData;
        data.version = 3; data.sessions = 12; data.gems = 1500; data.hearts = 4; data.bombs = 1;
        // A negative number and the largest int take part in the round trip, so sign and full
        // range are covered.
        data.missles = 2; data.hammers = 3; data.skill = -7; data.classicScore = int.MaxValue;
        data.balls = [0, 5, 9];
        // The second friend, like the second season below, leaves members unset, so defaults
        // inside lists are written and read back too.
        data.friends = [new FriendData { id = 77, rewarded = 50 }, new FriendData { id = 78 }];
        data.seasons = [new SeasonData { id = 1, rewarded = 1, levels = [3, 2, 1] }, new SeasonData { id = 2 }];
        profile.publicData.balls = [0, 5];
        return profile;
    }

    /// <summary>
    /// Properties are enumerated in document order, so comparing these lists checks the order as
    /// well as the names.
    /// </summary>
    static List<string> Names(JsonElement element) => element.EnumerateObject().Select(p => p.Name).ToList();

    [Fact]
    public void Member_names_and_order_are_those_of_the_stored_form()
    {
        using var doc = JsonDocument.Parse(JsonRecords.ToJson(Full()));
        var root = doc.RootElement;
        var data = root.GetProperty("privateData");

        Assert.Equal(["_info", "avatar", "privateData", "publicData"], Names(root));
        Assert.Equal(["username", "password", "nickname", "status", "avatar", "datahash"], Names(root.GetProperty("_info")));
        Assert.Equal(["angle", "ballId"], Names(root.GetProperty("avatar")));
        Assert.Equal(
            ["version", "sessions", "gems", "hearts", "bombs", "missles", "hammers", "skill", "classicScore", "balls", "friends", "seasons"],
            Names(data));
        Assert.Equal(["k", "v", "c"], Names(data.GetProperty("missles")));
        Assert.Equal(["id", "rewarded"], Names(data.GetProperty("friends")[0]));
        Assert.Equal(["id", "rewarded", "levels"], Names(data.GetProperty("seasons")[0]));
        Assert.Equal(["balls"], Names(root.GetProperty("publicData")));
    }

    [Fact]
    public void A_fresh_profile_is_all_empty_texts_zero_counters_and_ball_zero()
    {
        var profile = new ProfileData();
        string json = JsonRecords.ToJson(profile);

        // The text is compared up to the first counter's contents and again from the balls on; the
        // loop below checks a sample of the counters by value.
        Assert.StartsWith("""{"_info":{"username":"","password":"","nickname":"","status":"","avatar":"","datahash":""},"avatar":{"angle":0,"ballId":0},"privateData":{"version":{"k":""", json);
        Assert.EndsWith(""""balls":[0],"friends":[],"seasons":[]},"publicData":{"balls":[]}}"""", json);
        Assert.All(new[] { profile.privateData.version, profile.privateData.gems, profile.privateData.classicScore }, n =>
        {
            Assert.Equal(0, n.Value);
            Assert.NotEqual(0, n.k);
        });
    }

    [Fact]
    public void A_stored_profile_reads_back_member_for_member()
    {
        var written = Full();
        PlayerPrefsEx.SetObject("Profile.Data", written);

        var read = PlayerPrefsEx.GetObject("Profile.Data", new ProfileData());

        RecordAssert.MembersEqual(written, read);
        // Datahash is computed and not stored, so equal texts show that the balances read back to
        // the same numbers.
        Assert.Equal(written.privateData.Datahash, read.privateData.Datahash);
        Assert.Empty(storage.Errors);
    }

    [Fact]
    public void A_partial_document_leaves_missing_members_at_their_defaults()
    {
        // Serialized from a real CryptoInt instead of written by hand, so that the fragment is one
        // that reads back as 25.
        string gems = JsonRecords.ToJson(new CryptoInt(25));
        // Names are matched by case: "Missles" is not "missles", so it is ignored like the unknown
        // "future" and "extra", and the counter stays 0.
        var profile = JsonRecords.FromJson<ProfileData>(
            $$"""{"privateData":{"gems":{{gems}},"Missles":{"k":1,"v":3,"c":3},"future":1},"_info":{"nickname":"n"},"extra":[]}""")!;

        Assert.Equal(25, profile.privateData.gems.Value);
        Assert.Equal(0, profile.privateData.missles.Value);
        // Private data starts out owning ball 0, whereas the public list starts empty.
        Assert.Equal([0], profile.privateData.balls);
        Assert.Empty(profile.privateData.seasons);
        Assert.Equal("n", profile.info.nickname);
        Assert.Equal("", profile.info.username);
        Assert.Equal(0, profile.avatar.ballId);
        Assert.Empty(profile.publicData.balls);
    }

    /// <summary>
    /// The values are gems, hearts, bombs, missles and hammers in that order. The last number is
    /// how many balls there are, not which: [0, 4, 6] gives 3.
    /// </summary>
    public static TheoryData<int[], int[], string> Hashes => new()
    {
        { [0, 0, 0, 0, 0], [0], "H0|0|0|0|0|1|" },
        { [0, 0, 0, 0, 0], [0, 4], "H0|0|0|0|0|2|" },
        { [1500, 5, 1, 2, 3], [0, 4, 6], "H1500|5|1|2|3|3|" },
        { [-5, int.MaxValue, int.MinValue, 0, 9], [], "H-5|2147483647|-2147483648|0|9|0|" },
    };

    [Theory]
    [MemberData(nameof(Hashes))]
    public void Datahash_lists_the_balances_and_the_ball_count(int[] values, int[] balls, string expected)
    {
        var data = new PrivateData { gems = values[0], hearts = values[1], bombs = values[2], missles = values[3], hammers = values[4], balls = balls.ToList() };
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Number formatting can depend on the culture, but the hash must keep plain digits and
            // an ASCII minus, as in H-5, on any machine.
            CultureInfo.CurrentCulture = new CultureInfo("fa-IR");
            Assert.Equal(expected, data.Datahash);
        }
        finally
        {
            // Restored even when the assertion fails, since the thread goes on to run other code.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Datahash_is_not_part_of_the_stored_form()
    {
        Assert.DoesNotContain("Datahash", JsonRecords.ToJson(new PrivateData()));
        // With its opening quote the search text does not match "_info", the name that is stored.
        Assert.DoesNotContain("\"info\"", JsonRecords.ToJson(new ProfileData()));
    }

    [Fact]
    public void A_tampered_balance_counts_as_zero_in_the_hash()
    {
        var data = new PrivateData { gems = 900 };
        // Changes one number of the stored gems from 900 to 99999. The document still loads, but
        // the gems count as 0, neither the old amount nor the new one.
        string json = JsonRecords.ToJson(data).Replace($"\"c\":900", "\"c\":99999");
        Assert.Equal("H0|0|0|0|0|1|", JsonRecords.FromJson<PrivateData>(json)!.Datahash);
    }

    /// <summary>
    /// Empty or unreadable text keeps the avatar at 10 and 4. Readable text replaces it whole
    /// instead of merging: with only ballId 6 given, the angle becomes 0 and does not stay 10.
    /// </summary>
    [Theory]
    [InlineData("", 10, 4)]
    [InlineData("""{"angle":30,"ballId":2}""", 30, 2)]
    [InlineData("""{"ballId":6}""", 0, 6)]
    [InlineData("not an avatar", 10, 4)]
    public void Assigning_info_takes_over_its_avatar_when_it_carries_one(string avatarText, int angle, int ballId)
    {
        var profile = new ProfileData { avatar = new AvatarData { angle = 10, ballId = 4 } };

        profile.info = new Online.Profile.Data { username = "x", avatar = avatarText };

        Assert.Equal("x", profile.info.username);
        Assert.Equal(angle, profile.avatar.angle);
        Assert.Equal(ballId, profile.avatar.ballId);
        // Only the unreadable text logs an error; an empty one is a normal case.
        Assert.Equal(avatarText == "not an avatar", storage.Errors.Count > 0);
    }

    [Fact]
    public void Assigning_no_info_leaves_an_empty_one()
    {
        var profile = Full();
        // Null is turned into an empty info, whose empty avatar text leaves the angle of 45 from
        // Full in place.
        profile.info = null!;
        Assert.Equal("", profile.info.username);
        Assert.Equal(45, profile.avatar.angle);
    }
}
