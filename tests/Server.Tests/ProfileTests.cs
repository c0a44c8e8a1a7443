/*
 * Exercises a player's profile and uploaded data through the API: what is accepted, what is
 * refused, and what is read back afterwards. Most tests log in, write with one of the set
 * endpoints and then read with profile-get or data-get, so a refusal is also checked for having
 * changed nothing. The two halves meet in datahash, a profile field that shows the hash of the
 * last upload, or "shame" while an account is flagged. Tests marked for both stores, and the one
 * that loops over Stores, also cover Postgres when it is configured.
 */
namespace Tiko.Server.Tests;

public class ProfileTests
{
    /// <summary>
    /// The refused rows carry quotes, SQL or pattern characters. The accepted ones are Persian, the
    /// last with a zero-width non-joiner between two letters, where ordinary spelling needs it.
    /// </summary>
    public static TheoryData<string, bool> Names => new()
    {
        // text, whether the profile rules let it through
        { "Robert'); DROP TABLE accounts;--", false },
        { "\" OR 1=1 --", false },
        { "%_\\", false },
        { "تیکو باز ۱۲۳", true },
        { "می\u200Cخواهم", true },
    };

    [Theory, MemberData(nameof(Names))]
    public async Task Texts_with_quotes_and_sql_are_refused_or_stored_literally(string text, bool allowed)
    {
        // The rows already come from Names, so the stores are looped over inside the test and each
        // gets its own server.
        foreach (var store in Stores())
        {
            await using var server = await TestServer.StartAsync(store);
            string token = await server.Login(1);
            // Serialize returns the text escaped and with its quotes, which is why the bodies
            // below put no quotes around it.
            string json = System.Text.Json.JsonSerializer.Serialize(text);
            string expected = allowed ? "ok" : "bad_text";
            Assert.Equal(expected, (await server.Call("profile-set-nickname", $$"""{"nickname":{{json}}}""", token)).Msg);
            Assert.Equal(expected, (await server.Call("profile-set-status", $$"""{"status":{{json}}}""", token)).Msg);
            var profile = (await server.Call("profile-get", token: token)).Data;
            // The account is new, so after a refusal the field is still empty rather than holding
            // a cleaned-up form of the text.
            Assert.Equal(allowed ? text : "", profile.GetProperty("nickname").GetString());
            Assert.Equal(allowed ? text : "", profile.GetProperty("status").GetString());
            // Reads the accounts table after the DROP TABLE text has been sent: it must still
            // exist and hold rows.
            Assert.NotEmpty(await server.Values("accounts"));
        }
    }

    /// <summary>
    /// Each row is sent both as nickname and as status, so every text here must break a rule the
    /// two fields share.
    /// </summary>
    public static TheoryData<string> Refused => new()
    {
        "Ali\u202Eilc",      // a right-to-left override turns the rest of a board row around
        "Ali\u2066x\u2069",  // isolates
        "Ali\u200Fx",        // a right-to-left mark
        "Ali\u061Cx",        // the Arabic letter mark
        "Ali\u200Bx",        // zero-width space
        "Ali\u200Dx",        // zero-width joiner
        "Ali\uFEFFx",        // byte-order mark
        "\u200CAli",         // a non-joiner joining nothing
        "Ali\u200C 2",       // nor beside a space
        "Ali\nBob",
        "Ali\rBob",
        "Ali\tBob",
        "{0} wins",
        "Ab",                // too short
        " Ali",
    };

    [Theory, MemberData(nameof(Refused))]
    public async Task Names_that_hide_reorder_or_break_text_on_other_screens_are_refused(string text)
    {
        await using var server = await TestServer.StartAsync("sqlite");
        string token = await server.Login(1);
        // A nickname is stored first, so that a refusal which cleared or overwrote it would show.
        // The status stays unset, hence the empty string expected below.
        Assert.Equal("ok", (await server.Call("profile-set-nickname", """{"nickname":"before"}""", token)).Msg);
        string json = System.Text.Json.JsonSerializer.Serialize(text);

        Assert.Equal("bad_text", (await server.Call("profile-set-nickname", $$"""{"nickname":{{json}}}""", token)).Msg);
        Assert.Equal("bad_text", (await server.Call("profile-set-status", $$"""{"status":{{json}}}""", token)).Msg);
        var profile = (await server.Call("profile-get", token: token)).Data;
        Assert.Equal(("before", ""), (profile.GetProperty("nickname").GetString(), profile.GetProperty("status").GetString()));
        // Empty clears a field, as an account reset does.
        Assert.Equal("ok", (await server.Call("profile-set-nickname", """{"nickname":""}""", token)).Msg);
    }

    /// <summary>
    /// The pattern fails for null as well as for an empty string, so without a configured
    /// connection only sqlite is used.
    /// </summary>
    static IEnumerable<string> Stores() =>
        OnPostgresAttribute.ConnectionString is { Length: > 0 } ? ["sqlite", "postgres"] : ["sqlite"];

    [Theory, OnSqlite, OnPostgres]
    public async Task Profile_fields_round_trip_in_the_wire_order(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        string token = await server.Login(1);
        await server.Call("profile-set-nickname", """{"nickname":"Nanu"}""", token);
        await server.Call("profile-set-status", """{"status":"hello"}""", token);
        await server.Call("profile-set-avatar", """{"avatar":"{\"angle\":30,\"ballId\":3}"}""", token);
        var answer = await server.Call("profile-get", token: token);
        // Matching the raw body fixes the order of the members, which parsed JSON would hide. The
        // avatar is a string that itself holds JSON, so its quotes arrive escaped; username and
        // password are generated and matched only by shape.
        Assert.Matches("""^\{"msg":"ok","data":\{"username":"\d+","password":"\w+","nickname":"Nanu","status":"hello","avatar":"\{\\"angle\\":30,\\"ballId\\":3\}","datahash":""\}\}$""",
            answer.Body);

        // An empty avatar is accepted although it is not JSON, and clears the field.
        Assert.Equal("ok", (await server.Call("profile-set-avatar", """{"avatar":""}""", token)).Msg);
        Assert.Equal("", (await server.Call("profile-get", token: token)).Data.GetProperty("avatar").GetString());
    }

    [Theory]
    [InlineData("profile-set-nickname", "nickname", 32)]
    [InlineData("profile-set-status", "status", 120)]
    public async Task Over_long_texts_are_refused_and_change_nothing(string endpoint, string member, int limit)
    {
        await using var server = await TestServer.StartAsync("sqlite");
        string token = await server.Login(1);
        await server.Call(endpoint, $$"""{"{{member}}":"before"}""", token);

        // Exactly the limit is still allowed: 32 characters pass for a nickname and 33 are
        // refused.
        Assert.Equal("ok", (await server.Call(endpoint, $$"""{"{{member}}":"{{new string('x', limit)}}"}""", token)).Msg);
        var refused = await server.Call(endpoint, $$"""{"{{member}}":"{{new string('y', limit + 1)}}"}""", token);

        Assert.Equal("too_long", refused.Msg);
        // The two texts use different letters, so a refused text cut down to the limit and stored
        // would be noticed.
        Assert.Equal(new string('x', limit), (await server.Call("profile-get", token: token)).Data.GetProperty(member).GetString());
    }

    /// <summary>
    /// The last two rows are valid JSON but not objects, so being parseable is not enough for an
    /// avatar.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("42")]
    public async Task An_avatar_that_other_screens_could_not_parse_is_refused(string avatar)
    {
        await using var server = await TestServer.StartAsync("sqlite");
        string token = await server.Login(1);
        var answer = await server.Call("profile-set-avatar", $$"""{"avatar":{{System.Text.Json.JsonSerializer.Serialize(avatar)}}}""", token);
        Assert.Equal("bad_avatar", answer.Msg);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Uploaded_data_comes_back_and_its_hash_becomes_the_datahash(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        string token = await server.Login(1);
        // A second account, used to show what another player can and cannot read.
        string reader = await server.Login(2);

        // Before any upload the three members are present as empty strings, not null or missing.
        Assert.Equal("""{"hash":"","private_data":"","public_data":""}""", (await server.Call("data-get", token: token)).Data.GetRawText());
        Assert.Equal("ok", (await server.Call("data-set", """{"hash":"H1|2|3|4|5|1|","private_data":"PRIV","public_data":"PUB"}""", token)).Msg);

        Assert.Equal("""{"hash":"H1|2|3|4|5|1|","private_data":"PRIV","public_data":"PUB"}""",
            (await server.Call("data-get", token: token)).Data.GetRawText());
        Assert.Equal("H1|2|3|4|5|1|", (await server.Call("profile-get", token: token)).Data.GetProperty("datahash").GetString());
        // Others see only the public part, by username, whatever its case or spacing.
        string name = await server.Username(token);
        // The name is sent with a space on both sides, so the lookup has to trim it before it can
        // match.
        var pub = await server.Call("data-get-public", $$"""{"username":" {{name.ToUpperInvariant()}} "}""", reader);
        Assert.Equal("ok", pub.Msg);
        Assert.Equal("PUB", pub.Data.GetString());
        // The reader's own data is still empty: the upload belongs to the account that made it.
        Assert.Equal("", (await server.Call("data-get", token: reader)).Data.GetProperty("private_data").GetString());
    }

    [Fact]
    public async Task Public_data_of_an_unknown_player_is_refused()
    {
        await using var server = await TestServer.StartAsync("sqlite");
        string token = await server.Login(1);
        var answer = await server.Call("data-get-public", """{"username":"nobody"}""", token);
        Assert.Equal("unknown_user", answer.Msg);
        // The refusal still carries a string, the type this endpoint answers on success.
        Assert.Equal("", answer.Data.GetString());
    }

    [Fact]
    public async Task Oversized_user_data_is_refused_and_the_last_upload_stays()
    {
        // The limit is lowered to 10 so that short texts reach it: the first upload has exactly
        // ten characters, the second eleven.
        await using var server = await TestServer.StartAsync("sqlite", s => s.Limits.MaxPublicData = 10);
        string token = await server.Login(1);
        await server.Call("data-set", """{"hash":"H","private_data":"p","public_data":"0123456789"}""", token);
        var answer = await server.Call("data-set", """{"hash":"H2","private_data":"p2","public_data":"0123456789A"}""", token);
        Assert.Equal("too_long", answer.Msg);
        // The second hash and private part broke no limit set here, yet they are not stored
        // either: an upload is taken whole or not at all.
        Assert.Equal("""{"hash":"H","private_data":"p","public_data":"0123456789"}""", (await server.Call("data-get", token: token)).Data.GetRawText());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_flagged_account_hears_shame_until_it_uploads_after_hearing_it(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        string token = await server.Login(1);
        await server.Call("data-set", """{"hash":"H9|","private_data":"a","public_data":"b"}""", token);
        // True means the account was found and flagged; the last line of this test gets false for
        // a name nobody has.
        Assert.True(await server.Store.SetShameAsync(await server.Username(token), true));

        // An upload the device made before it fetched the verdict does not lift it.
        await server.Call("data-set", """{"hash":"H10|","private_data":"a","public_data":"b"}""", token);
        // This read is what delivers the verdict. The upload just before it came after the flag
        // but before the player had heard it, so it does not count.
        Assert.Equal("shame", (await server.Call("profile-get", token: token)).Data.GetProperty("datahash").GetString());
        // Reading again still answers shame: hearing the verdict does not lift it, it only lets
        // the next upload do so.
        Assert.Equal("shame", (await server.Call("profile-get", token: token)).Data.GetProperty("datahash").GetString());

        await server.Call("data-set", """{"hash":"H0|0|0|0|0|1|","private_data":"fresh","public_data":"b"}""", token);
        // With the flag lifted, datahash is again the hash of the latest upload.
        Assert.Equal("H0|0|0|0|0|1|", (await server.Call("profile-get", token: token)).Data.GetProperty("datahash").GetString());
        Assert.False(await server.Store.SetShameAsync("no-such-player", true));
    }
}
