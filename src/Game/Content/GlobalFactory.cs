using Engine.Graphics;
using Engine.Resources;
using Nimbra.Content;

namespace Tiko.Content;

/// <summary>
/// The one place the game finds its content by convention: ball skins by number, block templates by kind,
/// themes, cinematics and voices, jokes, medals, seasons and patterns. The asset names the shared pictures
/// and clips by resource path; the nested groups hold the lookups.
/// </summary>
public sealed partial class GlobalFactory : StaticConfig<GlobalFactory>
{
    public BlocksInfo blocks = new();
    /// <summary>Medal pictures by sub-league index.</summary>
    public List<string> leagueMedals = [];
    /// <summary>Cup pictures by league kind: balls, blocks, legends.</summary>
    public List<string> leagueCups = [];
    public List<string> nanuSounds = [];
    public List<string> tikoSounds = [];
    public List<string> jokerSounds = [];

    public sealed class BlocksInfo
    {
        /// <summary>Keys of the curve a block glides along when it moves down a row.</summary>
        public List<CurveKey> moveDownCurve = [new() { time = 0, value = 0, outTangent = 1 }, new() { time = 1, value = 1, inTangent = 1 }];
    }

    public sealed class CurveKey
    {
        public float time;
        public float value;
        public float inTangent;
        public float outTangent;
    }

    static GlobalFactory() => ContentLoaders.Register();

    /// <summary>Forgets every counted and listed group (after the content changed, and between tests).</summary>
    public static void ResetCaches()
    {
        Balls.count = 0;
        Blocks.curve = null;
        Theme.selected = null;
        Theme.all = [];
        Cinematics.all = [];
        Jokes.lastTime = DateTime.MinValue;
        Jokes.current = null;
        Patterns.Levels.all = [];
    }

    static Sprite? SpriteAt(List<string> paths, int index)
    {
        if (paths.Count == 0) return null;
        return Assets.Load<Sprite>(paths[Math.Clamp(index, 0, paths.Count - 1)]);
    }

    /// <summary>The path at a clamped index, for callers that show or log it.</summary>
    public static string PathAt(List<string> paths, int index) => paths.Count == 0 ? "" : paths[Math.Clamp(index, 0, paths.Count - 1)];
}
