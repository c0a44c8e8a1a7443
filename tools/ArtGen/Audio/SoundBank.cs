/*
 * Lists every clip as a content path paired with a function that renders it, so enumerating All
 * synthesizes nothing until a Make is called. ThemePaths and VoicePaths build the same path
 * strings and must change together with All.
 */
namespace Tiko.Tools.ArtGen;

/// <summary>Where each sound goes in content/ and how it is made.</summary>
static class SoundBank
{
    public sealed record Sound(string Path, Func<float[]> Make);

    /// <summary>
    /// Each count must stay within the variants its maker accepts; Hit and Break look theirs up in
    /// three-element arrays.
    /// </summary>
    static readonly (string Kind, int Count, Func<int, int, float[]> Make)[] ThemeKinds =
    [
        ("Hit", 3, Sfx.Hit),
        ("Break", 3, Sfx.Break),
        ("Damage", 2, Sfx.Damage),
        ("Release", 2, Sfx.Release),
    ];

    /// <summary>
    /// An unknown kind makes First throw.
    /// </summary>
    public static string[] ThemePaths(int theme, string kind) =>
        Enumerable.Range(0, ThemeKinds.First(k => k.Kind == kind).Count).Select(v => $"Themes/{theme}/{kind}_{v}").ToArray();

    public static string[] VoicePaths(string character) =>
        Enumerable.Range(0, Voices.ClipsEach).Select(i => $"Voices/{character}/{i}").ToArray();

    public static IEnumerable<Sound> All()
    {
        foreach (var t in Themes.All)
            foreach (var (kind, count, make) in ThemeKinds)
                for (int v = 0; v < count; v++)
                {
                    // The lambda runs later, and a for variable is shared by all its iterations,
                    // so copies are captured.
                    int theme = t.Id, variant = v;
                    yield return new($"Themes/{theme}/{kind}_{variant}", () => make(theme, variant));
                }
        foreach (var name in Sfx.UiNames) { string n = name; yield return new($"Sounds/{n}", () => Sfx.Ui(n)); }
        for (int i = 0; i < Music.Count; i++) { int m = i; yield return new($"Music/{m}", () => Music.Render(m)); }
        foreach (var c in Voices.Characters)
            for (int i = 0; i < Voices.ClipsEach; i++) { string ch = c; int k = i; yield return new($"Voices/{ch}/{k}", () => Voices.Clip(ch, k)); }
    }
}
