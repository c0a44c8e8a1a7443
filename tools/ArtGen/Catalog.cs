/*
 * Pairs output paths with functions that make the bytes, for pictures, sounds and JSON configs.
 * Listing the outputs is separate from making their contents: a picture is drawn, a sound encoded
 * and a config serialised only when its Make function is called. The configs refer to pictures and
 * sounds by path without extension, so the path patterns here must stay in step between Pictures
 * and Configs.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tiko.Tools.ArtGen;

/// <summary>Every file the generator makes, by its place in content/.</summary>
static class Catalog
{
    /// <summary>
    /// Takes a function rather than a finished canvas, so listing pictures doesn't draw them and
    /// the drawing can run on another thread.
    /// </summary>
    static Output Pic(string path, Func<Canvas> draw) => new(path + ".png", () => draw().ToPng());

    public static IEnumerable<Output> Pictures()
    {
        // The counter is copied because a for loop shares one variable between its closures. They
        // run after the list is built, so without the copy they would all ask for skin 24, one
        // past the last. The other counted loops copy for the same reason.
        for (int i = 0; i < Balls.Count; i++) { int id = i; yield return Pic($"Balls/{id}", () => Balls.Skin(id)); }
        foreach (var t in Themes.All)
        {
            yield return Pic($"Themes/{t.Id}/Preview", () => Themes.Background(t, preview: true));
            yield return Pic($"Themes/{t.Id}/Playing", () => Themes.Background(t, preview: false));
            for (int k = 0; k < t.Items.Length; k++) { int item = k; yield return Pic($"Themes/{t.Id}/Item_{item}", () => Themes.Item(t, item)); }
        }
        // Only the name is captured; Make calls Blocks.All() again and finds the picture by that
        // name, so names must be unique or the first match would be written under both paths.
        foreach (var (name, _) in Blocks.All()) { string n = name; yield return Pic($"Game/Blocks/{n}", () => Blocks.All().First(b => b.Name == n).Picture); }
        foreach (var (name, _) in Blocks.Effects()) { string n = name; yield return Pic($"Game/Effects/{n}", () => Blocks.Effects().First(b => b.Name == n).Picture); }
        foreach (var name in Icons.Names) { string n = name; yield return Pic($"Icons/{n}", () => Icons.Draw(n)); }
        foreach (var name in SettingsIcons.Names) { string n = name; yield return Pic($"Icons/{n}", () => SettingsIcons.Draw(n)); }
        for (int i = 0; i < Awards.LeagueMedalCount; i++) { int m = i; yield return Pic($"Leagues/Medal_{m}", () => Awards.LeagueMedal(m)); }
        for (int i = 0; i < 3; i++) { int k = i; yield return Pic($"Leagues/Cup_{k}", () => Awards.Cup(k)); }
        for (int i = 0; i < Awards.FriendsMedalCount; i++) { int m = i; yield return Pic($"Friends/Medal_{m}", () => Awards.FriendsMedal(m)); }
        foreach (var (name, draw) in Cinematics.All) yield return Pic(Cinematics.Folder + name, draw);
    }

    public static IEnumerable<Output> Sounds() => SoundBank.All().Select(s => new Output(s.Path + ".wav", () => Wav.Encode(s.Make())));

    public static IEnumerable<Output> Configs()
    {
        foreach (var t in Themes.All)
        {
            // Member names of these anonymous objects become the JSON keys unchanged, so renaming
            // a member here changes the file format its readers see.
            var theme = new
            {
                name = t.Title,
                previewBackground = $"Themes/{t.Id}/Preview",
                playingBackground = $"Themes/{t.Id}/Playing",
                items = Enumerable.Range(0, t.Items.Length).Select(k => $"Themes/{t.Id}/Item_{k}").ToArray(),
                sounds = new
                {
                    hitSounds = SoundBank.ThemePaths(t.Id, "Hit"),
                    breakSounds = SoundBank.ThemePaths(t.Id, "Break"),
                    releaseBallSounds = SoundBank.ThemePaths(t.Id, "Release"),
                    damageSounds = SoundBank.ThemePaths(t.Id, "Damage"),
                },
            };
            yield return Json($"Game/Themes/{t.Id}.json", theme);
        }
        // Medal and cup paths are listed in index order, matching the files named in Pictures; the
        // cup count of 3 appears in both places and must change together.
        var factory = new
        {
            version = 1,
            blocks = new
            {
                // Quick start, a slight overshoot and a settle: blocks land rather than slide.
                moveDownCurve = new[]
                {
                    new { time = 0f, value = 0f, inTangent = 0f, outTangent = 2.6f },
                    new { time = 0.7f, value = 1.05f, inTangent = 0f, outTangent = 0f },
                    new { time = 1f, value = 1f, inTangent = 0f, outTangent = 0f },
                },
            },
            leagueMedals = Enumerable.Range(0, Awards.LeagueMedalCount).Select(i => $"Leagues/Medal_{i}").ToArray(),
            leagueCups = Enumerable.Range(0, 3).Select(i => $"Leagues/Cup_{i}").ToArray(),
            nanuSounds = SoundBank.VoicePaths("Nanu"),
            tikoSounds = SoundBank.VoicePaths("Tiko"),
            jokerSounds = SoundBank.VoicePaths("Joker"),
        };
        yield return Json("Configs/GlobalFactory.json", factory);
    }

    /// <summary>
    /// Line endings are forced to "\n" and one is added at the end, so the bytes are the same on
    /// each platform; Content.Check compares them by hash and would otherwise report a difference.
    /// The relaxed encoder keeps non-ASCII letters readable instead of escaping them.
    /// </summary>
    static Output Json(string path, object value) => new(path, () =>
    {
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        return Encoding.UTF8.GetBytes(JsonSerializer.Serialize(value, options).Replace("\r\n", "\n") + "\n");
    });
}
