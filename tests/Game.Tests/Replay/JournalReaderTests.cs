/*
 * Feeds the journal reader texts that break the format and journals that keep it. The refusal
 * cases start from one valid header, change a piece of it or add records through With, and name a
 * part of the expected message. The other tests send a full journal through the writer and back,
 * and check that oversized input is turned away. Refusals are expected as Journal.Unreadable,
 * whichever rule was broken.
 */
using System.Text;
using Tiko.Replay;

namespace Tiko.Tests.Replay;

/// <summary>The strict reader: what the writer writes comes back exactly, anything else is refused with its reason.</summary>
public sealed class JournalReaderTests
{
    /// <summary>
    /// The cases edit this text with Replace and so depend on values in ReplayTests.Valid, such as
    /// seed 5, balls 5 and skin 0. When the searched text is missing, the header stays valid,
    /// nothing is thrown and the case fails.
    /// </summary>
    static readonly string Header = Journal.HeaderLine(ReplayTests.Valid);
    /// <summary>
    /// Built from Journal.Version so that Replace finds the field whatever the current version is.
    /// The refused versions 2 and 5 must differ from it.
    /// </summary>
    static readonly string V = $"\"v\":{Journal.Version}";
    /// <summary>
    /// Journals store a float as the integer with the same 32 bits, which survives text exactly: 1f
    /// becomes 1065353216. A bare 1 in a record is therefore a tiny float and not 1.0.
    /// </summary>
    static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString(System.Globalization.CultureInfo.InvariantCulture);
    static readonly string Shot = $"{{\"t\":60,\"k\":\"shot\",\"x\":{Bits(0.6f)},\"y\":{Bits(0.8f)}}}";

    /// <summary>
    /// Ends the header and each record with a newline. The case that passes Header bare lacks it
    /// and is refused as having no header.
    /// </summary>
    static string With(string header, params string[] records) => header + "\n" + string.Concat(records.Select(r => r + "\n"));

    /// <summary>
    /// Pairs a text with part of its refusal message, which tells neighbouring limits apart. A ball
    /// count of 2147483647 fits an int but is too many, while 2147483648 no longer fits and is out
    /// of range. A shot of (0.5, 0.5) has a length of about 0.71 and fails on unit length; (0.6,
    /// -0.8) has length 1 but points down and fails on the cone. A time scale of 1e-40 is refused
    /// although zero is accepted as a pause.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        // The header: types, duplicates, shape, ranges and fields.
        { With(Header.Replace(V, "\"v\":\"4\"")), "version" },
        { With(Header.Replace(V, "\"v\":4.0")), "'v' is not a whole number" },
        { With(Header.Replace(V, "\"v\":2")), "version 2" },
        { With(Header.Replace(V, "\"v\":5")), "version 5" },
        { With(Header.Replace("\"seed\":5", "\"seed\":5,\"seed\":6")), "twice" },
        { With("[" + Header + "]"), "object" },
        { With("12"), "object" },
        { With(Header.Replace("\"mode\":\"Classic\"", "\"mode\":0")), "'mode' is not a text" },
        { With(Header.Replace("\"balls\":5", "\"balls\":100000")), "balls" },
        { With(Header.Replace("\"balls\":5", "\"balls\":2147483647")), "balls" },
        { With(Header.Replace("\"balls\":5", "\"balls\":2147483648")), "out of range" },
        { With(Header.Replace("\"skin\":0,", "")), "skin" },
        { With(Header.Replace("\"seed\":5", "\"seed\":5,\"cheat\":1")), "unknown field" },
        { With(Header.Replace("\"seed\":5", "\"seed\":{\"a\":1}")), "neither" },
        { With(Header.Replace("\"pattern\":\"fallback\"", "\"pattern\":\"../../etc/passwd\"")), "resource path" },
        { With(Header.Replace("\"seed\":5", "\"seed\":5,\"ticket\":\"abc\"")), "not a league run" },
        { With(Header.Replace("\"mode\":\"Classic\"", "\"mode\":\"LeagueBalls\"").Replace("\"seed\":5", $"\"seed\":5,\"ticket\":\"{new string('a', 129)}\"")), "ticket" },
        { With(Header + " x"), "JSON" },
        { "", "no header" },
        { Header, "no header" },
        // Records: a second header, missing or extra fields, kinds, order, ranges.
        { With(Header, Header), "record 1" },
        { With(Header, "{\"k\":\"end\"}"), "no 't'" },
        { With(Header, "{\"t\":5}"), "no 'k'" },
        { With(Header, $"{{\"t\":60,\"k\":\"shot\",\"x\":{Bits(0.6f)}}}"), "no 'y'" },
        { With(Header, "{\"t\":5,\"k\":\"end\",\"x\":1}"), "fields" },
        { With(Header, "{\"t\":5,\"k\":\"teleport\"}"), "unknown kind" },
        { With(Header, "{\"t\":-1,\"k\":\"end\"}"), "'t'" },
        { With(Header, "{\"t\":9,\"k\":\"end\"}", "{\"t\":8,\"k\":\"end\"}"), "back in time" },
        { With(Header, "{\"t\":9,\"k\":\"lose\"}", "{\"t\":10,\"k\":\"end\"}"), "after the round was left" },
        { With(Header, "{\"t\":9,\"k\":\"end\"}", "", "{\"t\":10,\"k\":\"end\"}"), "empty" },
        { With(Header, "{\"t\":5,\"k\":\"ability\",\"a\":7}"), "'a'" },
        { With(Header, "{\"t\":5,\"k\":\"ability\",\"a\":\"1\"}"), "'a' is not a whole number" },
        { With(Header, "{\"t\":60,\"k\":\"shot\",\"x\":2143289344,\"y\":1061997773}"), "finite" },
        { With(Header, "{\"t\":60,\"k\":\"shot\",\"x\":1061997773,\"y\":-8388608}"), "finite" },
        { With(Header, "{\"t\":60,\"k\":\"shot\",\"x\":0,\"y\":0}"), "unit length" },
        { With(Header, "{\"t\":60,\"k\":\"shot\",\"x\":1,\"y\":1}"), "unit length" },
        { With(Header, $"{{\"t\":60,\"k\":\"shot\",\"x\":{Bits(0.5f)},\"y\":{Bits(0.5f)}}}"), "unit length" },
        { With(Header, $"{{\"t\":60,\"k\":\"shot\",\"x\":{Bits(0.6f)},\"y\":{Bits(-0.8f)}}}"), "cone" },
        { With(Header, $"{{\"t\":60,\"k\":\"shot\",\"x\":{Bits(1f)},\"y\":0}}"), "cone" },
        { With(Header, "{\"t\":60,\"k\":\"scale\",\"s\":2139095040}"), "time scale" },
        { With(Header, $"{{\"t\":60,\"k\":\"scale\",\"s\":{Bits(-1f)}}}"), "time scale" },
        { With(Header, $"{{\"t\":60,\"k\":\"scale\",\"s\":{Bits(2f)}}}"), "time scale" },
        { With(Header, $"{{\"t\":60,\"k\":\"scale\",\"s\":{Bits(1e-40f)}}}"), "time scale" },
        { With(Header, "{\"t\":5,\"k\":\"end\",\"pad\":\"" + new string(' ', 200) + "\"}"), "longer" },
        // Work: a record far in the future of a running round.
        { With(Header, "{\"t\":100000000,\"k\":\"end\"}"), "running ticks" },
        { With(Header, "{\"t\":2147483647,\"k\":\"end\"}"), "running ticks" },
        { With(Header, "{\"t\":1000000,\"k\":\"end\"}"), "running ticks" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Anything_the_format_does_not_allow_is_refused_with_its_reason(string text, string reason)
    {
        // The exception type is shared by the rules, so the message has to show which one refused
        // the text.
        var ex = Assert.Throws<Journal.Unreadable>(() => JournalReader.Read(text));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void What_the_writer_writes_comes_back_exactly_and_a_pause_costs_no_running_ticks()
    {
        // The ticket needs a league mode, since one in a Classic header is refused. The negative
        // seed checks that the sign comes back.
        var header = ReplayTests.Valid with { mode = "LeagueBlocks", league = 3, ticket = "T-0123456789abcdef", patternSeed = -7 };
        var j = new Journal(header);
        // Equal parts of √0.5 give length 1 at 45 degrees, inside the cone, and a value that short
        // decimal text would not bring back exactly.
        j.Entries.Add(new Journal.Entry(10, Journal.Kind.Shot, MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)));
        j.Entries.Add(new Journal.Entry(20, Journal.Kind.Scale, 0));
        // Paused for a long time: stopped ticks are free.
        j.Entries.Add(new Journal.Entry(2_000_000_000, Journal.Kind.Scale, 0.005f));
        // The pause lasts from tick 20 to 2000000000, so 20 + 700 = 720 ticks run up to the last
        // record, far below the 1000000 that is refused without a pause.
        j.Entries.Add(new Journal.Entry(2_000_000_500, Journal.Kind.Ability, Ability: 3));
        j.Entries.Add(new Journal.Entry(2_000_000_600, Journal.Kind.EndTurn));
        // Has to be the last entry, because a record after the round was left is refused.
        j.Entries.Add(new Journal.Entry(2_000_000_700, Journal.Kind.Lose));
        var read = JournalReader.Read(j.Text());
        Assert.Equal(j.Start, read.Start);
        Assert.Equal(j.Entries, read.Entries);
        // Rounds without a ticket write no ticket field.
        Assert.DoesNotContain("ticket", Journal.HeaderLine(ReplayTests.Valid));
    }

    [Fact]
    public void A_file_larger_than_a_journal_may_be_is_refused_before_it_is_read()
    {
        string path = Path.Combine(Path.GetTempPath(), "tiko-big-" + Guid.NewGuid().ToString("N"));
        try
        {
            // SetLength makes the file 50 MB long without writing its content, and the using
            // closes it before Load opens it.
            using (var f = File.Create(path)) f.SetLength(50L * 1024 * 1024);
            var ex = Assert.Throws<Journal.Unreadable>(() => JournalReader.Load(path));
            // The message must speak of bytes, so that a refusal over the content cannot pass for
            // one over the size.
            Assert.Contains("bytes", ex.Message);
            // A single 5 MB line given as text is refused the same way.
            Assert.Throws<Journal.Unreadable>(() => JournalReader.Read(Encoding.UTF8.GetBytes(new string('{', 5 * 1024 * 1024))));
        }
        finally
        {
            // Does not throw if the file was never created, so an earlier failure is not hidden.
            File.Delete(path);
        }
    }
}
