extern alias game;
using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using GameContent = game::Tiko.Content;
using GameReplay = game::Tiko.Replay;

namespace Tiko.Server.Rules;

/// <summary>The league patterns of the game's content folder, as the game names them ("Game/Patterns/Leagues/3").</summary>
public static class LeaguePatternFiles
{
    const string Folder = "Game/Patterns/Leagues";

    // A resource the game indexes: numbers in its name, split at "_".
    static readonly Regex Indexed = new("^[0-9]+(_[0-9]+)*$", RegexOptions.CultureInvariant);

    static readonly ConcurrentDictionary<string, IReadOnlyList<string>> found = new();

    /// <summary>Read once per folder: the content the workers replay with does not change while the server runs.</summary>
    public static IReadOnlyList<string> In(string? contentRoot)
    {
        if (contentRoot == null) return [];
        return found.GetOrAdd(Path.GetFullPath(contentRoot), root =>
        {
            string folder = Path.Combine(root, Folder);
            if (!Directory.Exists(folder)) return [];
            try
            {
                return Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                    .Where(f => Indexed.IsMatch(Path.GetFileNameWithoutExtension(f)))
                    .Select(f => Folder + "/" + Path.ChangeExtension(Path.GetRelativePath(folder, f), null)!.Replace('\\', '/'))
                    .Where(p => p.Split('/').All(s => s.Length > 0 && s != "." && s != ".."))
                    .Distinct(StringComparer.Ordinal)
                    .Order(StringComparer.Ordinal)
                    .ToList();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return [];
            }
        });
    }

    /// <summary>The hash the game writes into a journal for a pattern of the content folder (its cells'); null when it cannot be read.</summary>
    public static string? Hash(string contentRoot, string path)
    {
        string file = Path.Combine(contentRoot, path + GameContent.PatternText.Extension);
        if (!File.Exists(file)) return null;
        var pattern = GameContent.PatternText.Parse(File.ReadAllText(file), out _);
        return pattern == null ? null : GameReplay.Journal.Hash(pattern);
    }
}
