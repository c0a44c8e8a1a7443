using Engine.Randomness;
using Tiko.Content;
using Tiko.Tools.PatternGen;

// Writes the pattern library into content/Game/Patterns: level layouts that grow in size and in the kinds
// of blocks they use, finite random layouts for the story past them, endless patterns for classic and league
// runs, and one mission pattern per mission id. The same run always writes the same files.
string root = args.Length > 0 ? args[0] : Designs.FindContent();
var written = new List<string>();

void Write(string folder, int id, PatternConfig p, string comment)
{
    string dir = Path.Combine(root, "Game", "Patterns", folder);
    Directory.CreateDirectory(dir);
    string file = Path.Combine(dir, id + PatternText.Extension);
    File.WriteAllText(file, PatternText.Write(p, comment));
    written.Add(file);
}

for (int n = 0; n < Designs.LevelCount; n++) Write("Levels", n, Designs.Level(n), $"Level {n + 1}: {Designs.ShapeName(n)}");
for (int i = 0; i < Designs.RandomCount; i++) Write("Randoms", i, Designs.StoryRandom(i), $"Random layout {i} for story levels past the hand-made ones, first at level {Designs.FirstRandomLevel(i) + 1}");
for (int i = 0; i < 10; i++) Write("Classics", i, Designs.Endless(new Rng(2000 + i), i, Designs.Pool.Classic), $"Classic run pattern {i}");
for (int i = 0; i < 10; i++) Write("Leagues", i, Designs.Endless(new Rng(3000 + i), i, Designs.Pool.League), $"League run pattern {i}");
foreach (var (id, kind) in Designs.Missions) Write("Missions", id, Designs.Mission(id, kind), $"Mission {id}: {kind}");

foreach (var file in written)
    if (PatternText.Parse(File.ReadAllText(file), out var errors) == null)
    {
        Console.Error.WriteLine($"{file}: {string.Join("; ", errors)}");
        return 1;
    }
Console.WriteLine($"{written.Count} patterns written to {Path.Combine(root, "Game", "Patterns")}");
return 0;
