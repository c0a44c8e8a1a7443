/*
 * Checks how Log strips blank lines from a message and which lines reach the file and the
 * listeners. The text cases call Log.WithoutBlankLines directly, while the routing test logs at
 * four levels with a temporary file open and a listener attached. Log's level, file and listeners
 * are static, so that test tags its messages to pick them out and restores everything in its
 * finally block.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

public sealed class LogTests
{
    [Theory]
    [InlineData("one line", "one line")]
    [InlineData("\nGET /x\n", "GET /x")]
    [InlineData("first\n\n  \nsecond\r\n", "first\nsecond")]
    [InlineData("Execute: ", "Execute: ")]
    [InlineData("help\nfriends get \n", "help\nfriends get ")]
    [InlineData("", "")]
    [InlineData("\n \r\n\t", "")]
    public void A_message_keeps_its_words_and_loses_its_blank_lines(string message, string expected) =>
        Assert.Equal(expected, Log.WithoutBlankLines(message));

    [Fact]
    public void The_file_holds_only_lines_at_the_minimum_level_while_listeners_hear_every_line_and_no_blank_one()
    {
        string tag = Guid.NewGuid().ToString("N");
        string path = Path.Combine(Path.GetTempPath(), "tiko-log-" + tag + ".log");
        var heard = new List<LogLine>();
        void Hear(LogLine line)
        {
            // Empty messages are kept too, so a listener called for the blank Info line would add
            // a fifth level and fail the last assertion.
            if (line.Message.Contains(tag) || line.Message.Length == 0) lock (heard) heard.Add(line);
        }
        var level = Log.MinimumLevel;
        Log.Written += Hear;
        try
        {
            Log.MinimumLevel = LogLevel.Warning;
            Log.OpenFile(path);
            Log.Debug("debug " + tag);
            Log.Info("info " + tag);
            Log.Info("\n\n");
            Log.Warning("warning " + tag);
            Log.Error("error " + tag);
        }
        finally
        {
            // The file must be closed before it is read and deleted below.
            Log.CloseFile();
            Log.Written -= Hear;
            Log.MinimumLevel = level;
        }

        var lines = File.ReadAllLines(path).Where(l => l.Contains(tag)).ToList();
        File.Delete(path);
        Assert.Equal(2, lines.Count);
        Assert.EndsWith("WARN  warning " + tag, lines[0]);
        Assert.EndsWith("ERROR error " + tag, lines[1]);
        Assert.Equal(new[] { LogLevel.Debug, LogLevel.Info, LogLevel.Warning, LogLevel.Error }, heard.Select(l => l.Level));
    }
}
