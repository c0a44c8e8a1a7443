using System.Globalization;
using System.Text;
using Engine.Storage;

namespace Tiko.Replay;

/// <summary>Replays the player keeps: journals written to the data folder's "replays" folder under names that say what they are.</summary>
public static class ReplayFiles
{
    public static string Folder => Path.Combine(DataFolders.Data, "replays");

    /// <summary>
    /// Writes the journal (through a temporary file, so no half-written replay is left) and answers its path:
    /// "tiko-classic-2027-01-03-0825-score-120.journal" and the like.
    /// </summary>
    /// <exception cref="IOException">or <see cref="UnauthorizedAccessException"/> when the folder cannot be written.</exception>
    public static string Save(Journal journal, int score, DateTime local)
    {
        Directory.CreateDirectory(Folder);
        string stem = string.Create(CultureInfo.InvariantCulture, $"tiko-{What(journal.Start)}-{local:yyyy-MM-dd-HHmmss}-score-{score}");
        string path = Path.Combine(Folder, stem + ".journal");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}.journal"));
        string temp = path + ".tmp";
        File.WriteAllText(temp, journal.Text(), new UTF8Encoding(false));
        File.Move(temp, path);
        return path;
    }

    static string What(Journal.Header h) => h.mode switch
    {
        "Classic" => "classic",
        "Levels" => string.Create(CultureInfo.InvariantCulture, $"level-{h.season + 1}-{h.index + 1}"),
        _ => string.Create(CultureInfo.InvariantCulture, $"league-{h.league}"),
    };
}
