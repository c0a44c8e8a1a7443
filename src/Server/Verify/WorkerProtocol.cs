using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tiko.Server.Verify;

/// <summary>
/// The lines between the server and a replay worker: one JSON job per line on the worker's input, one answer line
/// per job on its output, marked so that anything else the game prints there is ignored.
/// </summary>
internal static class WorkerProtocol
{
    public const string Ready = "@ready";
    public const string Answer = "@figures ";

    public static string Job(string journal, ReplayLimits limits) =>
        new JsonObject { ["journal"] = journal, ["maxTicks"] = limits.MaxTicks, ["maxMs"] = (long)limits.MaxTime.TotalMilliseconds }.ToJsonString();

    public static (string Journal, ReplayLimits Limits) ReadJob(string line)
    {
        var node = JsonNode.Parse(line) ?? throw new JsonException("empty job");
        return (node["journal"]!.GetValue<string>(),
            new ReplayLimits(node["maxTicks"]!.GetValue<int>(), TimeSpan.FromMilliseconds(node["maxMs"]!.GetValue<long>())));
    }

    public static string Figures(ReplayFigures f) => Answer + new JsonObject
    {
        ["end"] = f.End.ToString(), ["mode"] = f.Mode, ["score"] = f.Score, ["turns"] = f.Turns, ["ticks"] = f.Ticks, ["detail"] = f.Detail,
    }.ToJsonString();

    public static ReplayFigures? ReadFigures(string line)
    {
        if (!line.StartsWith(Answer, StringComparison.Ordinal)) return null;
        var node = JsonNode.Parse(line[Answer.Length..]) ?? throw new JsonException("empty answer");
        return new ReplayFigures(Enum.Parse<ReplayEnd>(node["end"]!.GetValue<string>()), node["mode"]!.GetValue<string>(),
            node["score"]!.GetValue<int>(), node["turns"]!.GetValue<int>(), node["ticks"]!.GetValue<int>(), node["detail"]!.GetValue<string>());
    }
}

/// <summary>The worker process: boots the game once, then replays one job after another until its input closes.</summary>
public static class ReplayWorker
{
    public const string Command = "replay-worker";

    /// <summary>
    /// Set by a program whose entry point answers <see cref="Command"/>: the workers are then this very executable,
    /// which a single-file or folder publish always has, whatever it left out beside it.
    /// </summary>
    public static bool EntryServesVerb { get; set; }

    /// <summary>The worker's entry: true (and the exit code set) when the arguments ask for a worker.</summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        EntryServesVerb = true;
        exitCode = args.Length > 0 && args[0] == Command ? Run(args) : 0;
        return args.Length > 0 && args[0] == Command;
    }

    public static int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--content");
        string? content = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        // The answers own standard output; the game's own lines go to standard error.
        var answers = Console.Out;
        Console.SetOut(Console.Error);
        HeadlessReplay replay;
        try
        {
            replay = new HeadlessReplay(content);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine("replay worker: " + ex.Message);
            return 1;
        }
        answers.WriteLine(WorkerProtocol.Ready);
        answers.Flush();
        string? line;
        while ((line = Console.In.ReadLine()) != null)
        {
            ReplayFigures figures;
            try
            {
                var (journal, limits) = WorkerProtocol.ReadJob(line);
                figures = replay.Replay(journal, limits);
            }
            catch (JsonException ex)
            {
                figures = ReplayFigures.Refused(ReplayEnd.Failed, "a job the worker cannot read: " + ex.Message);
            }
            answers.WriteLine(WorkerProtocol.Figures(figures));
            answers.Flush();
        }
        return 0;
    }
}
