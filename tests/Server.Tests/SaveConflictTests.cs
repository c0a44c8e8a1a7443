/*
 * Checks how data-set treats a save that names the digest of the copy it started from: it is
 * stored when that digest still matches the stored copy, and answered stale_data otherwise. Each
 * test starts a server of its own and passes the digest returned by an accepted save as the base
 * of later ones, first in sequence, then in parallel. The last test covers a save that names no
 * base at all.
 */
using Tiko.Wire;

namespace Tiko.Server.Tests;

/// <summary>Two devices of one account saving from the same copy: the second is told its copy is stale.</summary>
public class SaveConflictTests
{
    /// <summary>
    /// An empty base and a null one give different bodies: "" sends "base_digest":"" and claims to
    /// start from no copy, while null leaves the member out. Values go in unescaped, so they must
    /// hold no quotes or backslashes.
    /// </summary>
    static string Save(string hash, string privateData, string? baseDigest) =>
        $$"""{"hash":"{{hash}}","private_data":"{{privateData}}","public_data":"pub"{{(baseDigest == null ? "" : $",\"base_digest\":\"{baseDigest}\"")}}}""";

    [Theory, OnSqlite, OnPostgres]
    public async Task A_save_from_a_stale_copy_is_refused_with_the_stored_digest(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        // Two sessions of one account stand for two devices.
        string phone = await server.Login(1);
        string tablet = await server.Login(1);

        var first = await server.Call("data-set", Save("H1|", "phone-1", ""), phone);
        Assert.Equal("ok", first.Msg);
        string stored = first.Data.GetString()!;
        Assert.Equal(UserDataDigest.Of("H1|", "phone-1", "pub"), stored);

        // The tablet also started from no copy at all.
        var stale = await server.Call("data-set", Save("H2|", "tablet-1", ""), tablet);
        Assert.Equal(("stale_data", stored), (stale.Msg, stale.Data.GetString()));
        Assert.Equal("phone-1", (await server.Call("data-get", token: tablet)).Data.GetProperty("private_data").GetString());

        // Having read the stored copy, the tablet saves on top of it.
        var merged = await server.Call("data-set", Save("H3|", "merged", stored), tablet);
        Assert.Equal("ok", merged.Msg);
        // The phone's copy is now the stale one.
        Assert.Equal("stale_data", (await server.Call("data-set", Save("H4|", "phone-2", stored), phone)).Msg);
        Assert.Equal("merged", (await server.Call("data-get", token: phone)).Data.GetProperty("private_data").GetString());
        // The hash shown in the profile must also come from the accepted save, so a refused one
        // may not update it on its way out.
        Assert.Equal("H3|", (await server.Call("profile-get", token: phone)).Data.GetProperty("datahash").GetString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Of_saves_racing_from_one_copy_exactly_one_wins(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        string token = await server.Login(1);
        string start = (await server.Call("data-set", Save("H0|", "start", ""), token)).Data.GetString()!;

        // WhenAll starts all twelve calls before it waits for any, so they compete for the same
        // base digest.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(n => server.Call("data-set", Save("H|", "device-" + n, start), token)));

        Assert.Single(answers, a => a.Msg == "ok");
        Assert.Equal(11, answers.Count(a => a.Msg == "stale_data"));
        string winner = answers.Single(a => a.Msg == "ok").Data.GetString()!;
        var kept = (await server.Call("data-get", token: token)).Data;
        // Recomputing the digest from the stored text ties the "ok" to the device whose data was
        // really kept.
        Assert.Equal(winner, UserDataDigest.Of("H|", kept.GetProperty("private_data").GetString(), "pub"));
    }

    [Fact]
    public async Task A_save_without_a_base_is_stored_as_before()
    {
        await using var server = await TestServer.StartAsync("sqlite");
        string token = await server.Login(1);
        Assert.Equal("ok", (await server.Call("data-set", Save("H1|", "one", ""), token)).Msg);
        // A copy is already stored here, yet the missing base skips the comparison and the save
        // overwrites it.
        Assert.Equal("ok", (await server.Call("data-set", Save("H2|", "two", null), token)).Msg);
        Assert.Equal("two", (await server.Call("data-get", token: token)).Data.GetProperty("private_data").GetString());
    }
}
