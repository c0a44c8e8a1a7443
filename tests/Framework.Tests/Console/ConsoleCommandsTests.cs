/*
 * Tests the debug console in two halves: finding and running marked methods, and keeping the lines
 * of its log. Fixture offers methods that append to a static list when called, so a test can see
 * which ran and with what arguments. ConsoleCommandsTests collects them from this assembly, feeds
 * typed lines to ConsoleCommands.Run and captures the answers through the static Log.Written
 * event. ConsoleLogTests needs none of that and works on a ConsoleLog whose height measurement is
 * replaced by a simple function.
 */
using Engine.Diagnostics;
using Engine.Graphics;
using Nimbra.Debugging;

namespace Nimbra.Tests.Console;

/// <summary>Operations marked for the console in this test assembly; each records how it was called.</summary>
static class Fixture
{
    /// <summary>
    /// Static and therefore shared between tests; the ConsoleCommandsTests constructor empties it.
    /// </summary>
    public static readonly List<string> Calls = new();

    /// <summary>
    /// Has a parameter of each type the tests convert. The ratio is printed with the invariant
    /// culture so that 2.5 reads the same on every machine.
    /// </summary>
    [Console("fixture", "types")]
    public static void Types(bool flag, int count, string word, float ratio) =>
        Calls.Add($"types {flag} {count} {word} {ratio.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

    /// <summary>
    /// Private and marked in mixed case, which shows that collecting also finds non-public methods
    /// and lower-cases both words.
    /// </summary>
    [Console("Fixture", "Ping")]
    static void Ping() => Calls.Add("ping");

    [Console("fixture", help: "(seconds) waits")]
    public static void Wait(int seconds) => Calls.Add("wait " + seconds);

    /// <summary>
    /// DateTime is a type the console does not convert, so a matching line is refused before this
    /// body runs.
    /// </summary>
    [Console("fixture", "when")]
    public static void When(DateTime at) => Calls.Add("when " + at);

    [Console("fixture", "fail")]
    public static void Fail() => throw new InvalidOperationException("broken on purpose");

    public sealed class Holder
    {
        /// <summary>
        /// Not static: it is collected and can be looked up, but running it is refused because
        /// there is no object to call it on.
        /// </summary>
        [Console("fixture", "instance")]
        public void Instance() => Calls.Add("instance");
    }
}

public sealed class ConsoleCommandsTests : IDisposable
{
    /// <summary>
    /// Guarded by a lock in Record and Run, so a line logged from another thread cannot disturb the
    /// list while it is being copied.
    /// </summary>
    readonly List<LogLine> logged = new();
    readonly List<MethodObject> methods = ConsoleCommands.Collect([typeof(Fixture).Assembly]);

    public ConsoleCommandsTests()
    {
        Fixture.Calls.Clear();
        Log.EchoToConsole = false;
        Log.Written += Record;
    }

    /// <summary>
    /// The event is static, so a handler left attached would keep this instance alive and go on
    /// recording other tests' lines.
    /// </summary>
    public void Dispose() => Log.Written -= Record;

    void Record(LogLine line) { lock (logged) logged.Add(line); }

    List<string> Run(string line)
    {
        ConsoleCommands.Run(line, methods);
        // Returns a copy of everything logged since the test began, not only the answers to this
        // line.
        lock (logged) return logged.Select(l => l.Message).ToList();
    }

    [Fact]
    public void Marked_operations_are_registered_lower_cased_with_their_own_or_a_generated_help()
    {
        // Single also fails if a command was registered twice, and the exact comparison proves the
        // lower-casing.
        string Help(string space, string name) => methods.Single(m => m.space == space && m.name == name).help;

        // Generated help joins name:type pairs with spaces, using the C# keywords for these four
        // types.
        Assert.Equal("flag:bool count:int word:string ratio:float", Help("fixture", "types"));
        Assert.Equal("", Help("fixture", "ping"));
        // No name given: the operation's own, lower-cased; a given help is kept as written.
        Assert.Equal("(seconds) waits", Help("fixture", "wait"));
        // Here the type appears under its .NET name.
        Assert.Equal("at:DateTime", Help("fixture", "when"));
        Assert.Contains(methods, m => m.name == "instance");
    }

    [Theory]
    [InlineData("help")]
    [InlineData("HeLp")]
    public void Help_in_any_case_lists_every_command_with_its_help(string line)
    {
        var log = Run(line);
        // Help is one message holding the whole list, with no "Execute:" line before it.
        string text = Assert.Single(log);
        Assert.StartsWith("List of commands:\n", text);
        Assert.Contains("fixture types flag:bool count:int word:string ratio:float\n", text);
        Assert.Contains("fixture wait (seconds) waits\n", text);
        Assert.Empty(Fixture.Calls);
    }

    [Fact]
    public void Help_without_commands_says_so() =>
        Assert.Equal("No command founded!", ConsoleCommands.HelpText([]));

    /// <summary>
    /// The cases follow the line through the checks: fewer than two words, an unknown space or
    /// name, an instance method, too few parameters (which repeats the command's help), and a
    /// parameter type that cannot be converted.
    /// </summary>
    [Theory]
    [InlineData("fixture", "Nothing to execute!")]
    [InlineData("", "Nothing to execute!")]
    [InlineData("fixture nothing", "Command not found!")]
    [InlineData("other ping", "Command not found!")]
    [InlineData("fixture instance", "Function is not static!")]
    [InlineData("fixture wait", "Mismatched parameters!\nfixture wait (seconds) waits")]
    [InlineData("fixture types true 1 a", "Mismatched parameters!\nfixture types flag:bool count:int word:string ratio:float")]
    [InlineData("fixture when 2024-01-01", "Not a type value!")]
    public void A_line_that_cannot_run_says_why_and_calls_nothing(string line, string answer)
    {
        var log = Run(line);
        // The typed line is echoed first and the reason follows, with nothing else logged.
        Assert.Equal(["Execute: " + line, answer], log);
        Assert.Empty(Fixture.Calls);
    }

    /// <summary>
    /// In the fourth case 1.5 is not an int and 1,5 is not a float, so both become 0; the comma is
    /// not skipped to give 15.
    /// </summary>
    [Theory]
    [InlineData("fixture types true 12 word 2.5", "types True 12 word 2.5")]
    [InlineData("fixture types TRUE -3 Word -0.25", "types True -3 Word -0.25")]
    // Only "true" is true; numbers that do not parse are 0.
    [InlineData("fixture types yes twelve w x", "types False 0 w 0")]
    [InlineData("fixture types 1 1.5 w 1,5", "types False 0 w 0")]
    // Space and name are case-blind; the parameters are not touched.
    [InlineData("FIXTURE Types false 7 MiXeD 3", "types False 7 MiXeD 3")]
    [InlineData("fixture ping", "ping")]
    [InlineData("FiXtUrE PING", "ping")]
    // An operation without parameters runs at once, whatever follows.
    [InlineData("fixture ping and more", "ping")]
    [InlineData("fixture wait 30", "wait 30")]
    public void A_matching_line_converts_each_word_to_its_parameter_and_calls_once(string line, string call)
    {
        var log = Run(line);
        Assert.Equal(call, Assert.Single(Fixture.Calls));
        Assert.Equal("Execute: " + line, log[0]);
    }

    [Fact]
    public void Words_are_split_at_single_spaces_so_a_double_space_is_an_empty_word()
    {
        // The split gives "fixture", "" and "ping", so the name looked up is the empty word.
        Run("fixture  ping");
        Assert.Empty(Fixture.Calls);
        Assert.Contains("Command not found!", Run("fixture  ping"));
    }

    [Fact]
    public void A_command_that_throws_is_an_error_line_not_a_crash()
    {
        var log = Run("fixture fail");
        // Run returns normally although the method threw. The level is checked on the captured
        // lines because Run hands back only the messages.
        Assert.Contains(logged, l => l.Level == LogLevel.Error && l.Message.Contains("broken on purpose"));
        Assert.Equal("Execute: fixture fail", log[0]);
    }
}

public sealed class ConsoleLogTests
{
    /// <summary>
    /// The fake measure needs no font: a text of 5000 characters is 10 + 5 = 15 high.
    /// </summary>
    static ConsoleLog NewLog(int max = ConsoleLog.DefaultMaxTextLength) => new() { maxTextLength = max, measure = t => 10 + t.Length / 1000f };

    [Fact]
    public void The_same_text_three_times_in_a_row_is_one_line_counted_three()
    {
        var log = NewLog();
        for (int i = 0; i < 3; i++) log.Add("warmed the pool", Color.White);
        var line = Assert.Single(log.lines);
        Assert.Equal(3, line.repeated);
        Assert.Equal("(3) warmed the pool", line.VisualText);
    }

    [Fact]
    public void Only_a_repeat_of_the_last_line_folds()
    {
        var log = NewLog();
        foreach (var t in new[] { "a", "b", "a", "a" }) log.Add(t, Color.White);
        // The third text does not fold into the first because "b" lies between; the fourth equals
        // the line before it and does. A count of one is not shown.
        Assert.Equal(["a", "b", "(2) a"], log.lines.Select(l => l.VisualText));
    }

    /// <summary>
    /// The remainder comes first: 35000 = 5000 + 2 × 15000, or 1000 + 17 × 2000.
    /// </summary>
    [Theory]
    [InlineData(15000, new[] { 5000, 15000, 15000 })]
    [InlineData(2000, new[] { 1000, 2000, 2000, 2000, 2000, 2000, 2000, 2000, 2000, 2000, 2000, 2000, 2000, 2000, 2000, 2000, 2000, 2000 })]
    public void A_long_text_is_split_head_first_into_lines_of_at_most_the_limit(int max, int[] lengths)
    {
        var log = NewLog(max);
        // Every unit tells where it came from, so order and completeness both show.
        string text = string.Concat(Enumerable.Range(0, 35000).Select(i => (char)('a' + i % 26)));
        log.Add(text, Color.White);
        // Neighbouring pieces of equal length start at different letters, since neither 15000 nor
        // 2000 is a multiple of 26, so folding cannot merge them and upset the count.
        Assert.Equal(lengths, log.lines.Select(l => l.text.Length));
        Assert.Equal(text, string.Concat(log.lines.Select(l => l.text)));
    }

    [Fact]
    public void Lines_stack_downwards_and_only_those_meeting_the_viewport_are_in_view()
    {
        var log = new ConsoleLog { measure = _ => 20 };
        for (int i = 0; i < 10; i++) log.Add("line " + i, Color.White);
        // Layout returns the total height, 10 lines × 20, and sets each top; y grows upwards, so
        // the tops run 0, -20, -40.
        Assert.Equal(200, log.Layout());
        Assert.Equal([0f, -20f, -40f], log.lines.Take(3).Select(l => l.top));
        // Scrolled down by 50 with a viewport of 60: line 1 ends exactly at the top edge and is out; line 5 starts
        // 10 above the bottom edge and is in.
        Assert.Equal(["line 2", "line 3", "line 4", "line 5"], log.lines.Where(l => ConsoleLog.InView(l, 50, 60)).Select(l => l.text));
    }
}
