using System.Diagnostics;
using System.Text;

namespace Nimbra.Tests.Text;

/// <summary>
/// FriBidi's command line as the reference for visual order: each input line is reordered (and shaped) as a
/// right-to-left paragraph. Installed by CI with Debian's libfribidi-bin.
/// </summary>
static class FriBidi
{
    public const string Missing = "fribidi is not installed: the order of Persian texts is checked against it (apt-get install libfribidi-bin)";

    static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    public static string? Path { get; } = Find();

    static string? Find()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = System.IO.Path.Combine(dir, "fribidi");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The visual form of each line (no line may hold a line feed), in one run of the program.</summary>
    public static string[] Visual(IReadOnlyList<string> lines) => Run(lines);

    /// <summary>The embedding level of each code point of each line, as "1 1 2".</summary>
    public static string[] Levels(IReadOnlyList<string> lines) =>
        Run(lines, "--levels", "--novisual").Select(l => l.TrimEnd()).ToArray();

    static string[] Run(IReadOnlyList<string> lines, params string[] extra)
    {
        var start = new ProcessStartInfo(Path ?? throw new InvalidOperationException(Missing))
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = new UTF8Encoding(false),
            StandardOutputEncoding = Encoding.UTF8,
        };
        foreach (var arg in new[] { "--nopad", "--nobreak", "--charset", "UTF-8", "--rtl" }.Concat(extra)) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        foreach (var line in lines) process.StandardInput.Write(line + "\n");
        process.StandardInput.Close();
        if (!process.WaitForExit(Deadline))
        {
            process.Kill();
            throw new TimeoutException($"fribidi gave no answer within {Deadline.TotalSeconds} s");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"fribidi exited with {process.ExitCode}: {error.Result}");
        var visual = output.Result.Split('\n');
        if (visual.Length != lines.Count + 1 || visual[^1] != "")
            throw new InvalidOperationException($"fribidi answered {visual.Length - 1} lines for {lines.Count}");
        return visual[..^1];
    }

    /// <summary>
    /// A visual string with the differences that are no fault of order taken out: digits of any script as ASCII,
    /// no zero-width non-joiner or FriBidi's filler after a ligature, lam with alef-madda as two glyphs (only
    /// lam with plain alef fuses here) and hamza's presentation form as the letter.
    /// </summary>
    public static string Comparable(string visual)
    {
        var sb = new StringBuilder(visual.Length);
        foreach (char c in visual)
        {
            switch (c)
            {
                case '\u200C' or '\uFEFF': break;
                case >= '\u06F0' and <= '\u06F9': sb.Append((char)('0' + c - '\u06F0')); break;
                case >= '\u0660' and <= '\u0669': sb.Append((char)('0' + c - '\u0660')); break;
                case '\uFEF5': sb.Append("\uFE82\uFEDF"); break;
                case '\uFEF6': sb.Append("\uFE82\uFEE0"); break;
                case '\uFE80': sb.Append('\u0621'); break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }
}
