/*
 * Pins the text dumps used for debugging. GetStringDebug writes a value as bracketed members,
 * following nested objects down to a level limit, and GetJsonDebug prefers indented JSON but falls
 * back to that dump. The small nested classes supply one awkward shape each: a computed property,
 * nesting, a self-reference and a getter that throws.
 */
using System.Globalization;
using Nimbra.Helpers;
using Nimbra.Serialization;

namespace Framework.Tests.Helpers;

public class DebugExTests
{
    public sealed class Pair
    {
        public int a = 1;
        public string b = "x";
        public int Sum => a + 1;
    }

    public sealed class Nest
    {
        public Pair inner = new();
    }

    public sealed class Loop
    {
        public Loop? self;
        public List<Loop> all = new();
    }

    public sealed class Faulty
    {
        public int ok = 4;
        public int Broken => throw new InvalidOperationException("no value yet");
    }

    /// <summary>
    /// Each object entered uses up one level, and at 0 only its braces are written. Nest with one
    /// level therefore names inner but leaves it empty, and with none it shows no members. Fields
    /// come before properties, and a throwing getter shows its exception type while the other
    /// members are still listed.
    /// </summary>
    public static TheoryData<string, object?, DumpMembers, int, string> Cases => new()
    {
        { "nothing", null, DumpMembers.All, 3, "[null]" },
        { "number", 5, DumpMembers.All, 3, "[5]" },
        { "decimal point", 1.5f, DumpMembers.All, 3, "[1.5]" },
        { "text", "abc", DumpMembers.All, 3, "[abc]" },
        { "null character", '\0', DumpMembers.All, 3, "[null]" },
        { "enum", DumpMembers.Fields, DumpMembers.All, 3, "[Fields]" },
        { "array", new[] { 1, 2 }, DumpMembers.All, 3, "{[1] [2]}" },
        { "empty list", new List<int>(), DumpMembers.All, 3, "{}" },
        { "fields and properties", new Pair(), DumpMembers.All, 3, "{a[1] b[x] Sum[2]}" },
        { "fields only", new Pair(), DumpMembers.Fields, 3, "{a[1] b[x]}" },
        { "properties only", new Pair(), DumpMembers.Properties, 3, "{Sum[2]}" },
        { "no members", new Pair(), DumpMembers.None, 3, "{}" },
        { "nested", new Nest(), DumpMembers.Fields, 3, "{inner{a[1] b[x]}}" },
        { "nesting cut", new Nest(), DumpMembers.Fields, 1, "{inner{}}" },
        { "no levels", new Nest(), DumpMembers.Fields, 0, "{}" },
        { "throwing getter", new Faulty(), DumpMembers.All, 3, "{ok[4] Broken[InvalidOperationException]}" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Values_dump_on_one_line(string name, object? value, DumpMembers members, int levels, string expected)
    {
        // The name only labels the row in the test results; the discard marks it as deliberately
        // unused.
        _ = name;
        var before = CultureInfo.CurrentCulture;
        // German writes 1.5 as "1,5", so the decimal point row fails if the dump follows the
        // current culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Assert.Equal(expected, DebugEx.GetStringDebug(value, members, levels));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_long_object_dump_starts_on_a_new_line()
    {
        var shortDump = DebugEx.GetStringDebug(new Pair { b = new string('y', 10) });
        // The first dump is 27 characters long and this one 117, so the limit lies between them.
        // The array below takes 241 characters and still gets no line break.
        var longDump = DebugEx.GetStringDebug(new Pair { b = new string('y', 100) });
        Assert.StartsWith("{", shortDump);
        Assert.StartsWith("\n{", longDump);
        // Collections are not prefixed.
        Assert.StartsWith("{", DebugEx.GetStringDebug(Enumerable.Range(0, 50).ToArray()));
    }

    [Fact]
    public void A_value_that_holds_itself_ends_at_the_level_limit()
    {
        var loop = new Loop();
        loop.self = loop;
        loop.all.Add(loop);
        // Three levels write self three times, the innermost empty. Without the limit the
        // recursion would not end.
        string dump = DebugEx.GetStringDebug(loop, DumpMembers.All, 3);
        Assert.Contains("self{self{}", dump);
    }

    [Fact]
    public void A_record_shows_as_its_indented_json_and_anything_else_as_the_dump()
    {
        var pair = new Pair { a = 3 };
        Assert.Equal(JsonRecords.ToIndentedJson(pair), DebugEx.GetJsonDebug(pair));

        var loop = new Loop();
        loop.self = loop;
        // The object refers to itself and so cannot be written as plain JSON, which leads to the
        // fallback.
        Assert.Equal(DebugEx.GetStringDebug(loop), DebugEx.GetJsonDebug(loop));
    }
}
