using Engine.Diagnostics;
using Engine.Resources;
using Nimbra.Serialization;

namespace Tiko.Content;

/// <summary>Teaches the resource registry to read the game's data assets from the content folder.</summary>
public static class ContentLoaders
{
    static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        Assets.RegisterLoader(LoadPattern);
        Assets.RegisterLoader(path => LoadJson<ThemeConfig>(path));
        Assets.RegisterLoader(LoadCinematic);
    }

    /// <summary>
    /// A story scene, "Game/Cinematics/levelNumber_point.json": the name gives the level and the point
    /// (0 before the level, 1 after it is won). The file holds "background" (a picture path) and "sequences",
    /// each with "character" (Empty, Nanu, Tiko, Joker), "face" (Happy, Normal, Sad), "item" (Hide, One … Four),
    /// "body" (Normal, Handup) and "text". A text "#111600" is a reference to the string tables, so every line
    /// reads in the player's language from fa.txt and en.txt; a text without "#" shows as it is.
    /// </summary>
    public static CinematicConfig? LoadCinematic(string path)
    {
        var cinematic = LoadJson<CinematicConfig>(path);
        cinematic?.ApplyName(path[(path.LastIndexOf('/') + 1)..]);
        return cinematic;
    }

    /// <summary>A pattern file; a malformed one is reported with its reasons and not loaded.</summary>
    public static PatternConfig? LoadPattern(string path)
    {
        string? text = ContentFolder.ReadText(path, PatternText.Extension);
        if (text == null) return null;
        var pattern = PatternText.Parse(text, out var errors);
        if (pattern == null)
        {
            Log.Error($"pattern {path} is malformed and is left out: {string.Join("; ", errors)}");
            return null;
        }
        pattern.Name = path;
        return pattern;
    }

    static T? LoadJson<T>(string path) where T : class
    {
        string? text = ContentFolder.ReadText(path, ".json");
        if (text == null) return null;
        if (JsonRecords.TryFromJson<T>(text, out var value)) return value;
        Log.Error($"{path} is not a valid {typeof(T).Name}");
        return null;
    }
}
