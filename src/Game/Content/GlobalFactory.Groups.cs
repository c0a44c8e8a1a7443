using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Graphics;
using Engine.Messaging;
using Engine.Randomness;
using Engine.Resources;
using Engine.Storage;
using Nimbra.Content;
using Tiko.Gameplay;

namespace Tiko.Content;

public sealed partial class GlobalFactory
{
    public static class Balls
    {
        public const string Folder = "Balls/";
        /// <summary>
        /// Zero means not counted yet, so an empty folder is listed again at each read.
        /// </summary>
        internal static int count;

        /// <summary>The id of the last skin plus one; counted once.</summary>
        public static int Count
        {
            get
            {
                if (count > 0) return count;
                var all = ResourceEx.LoadAll(Folder, true);
                // Takes the last file's id as the highest, which relies on the listing being in
                // ascending id order. Gaps count too: ids 0, 1 and 5 give 6.
                count = all.Count == 0 ? 0 : all[^1].Id + 1;
                return count;
            }
        }

        public static Sprite? GetSprite(int id) => ResourceEx.Load<Sprite>(Folder, id);

        /// <summary>
        /// Integer arithmetic that divides last, so only the final result is truncated: ratio 45
        /// and id 3 give 9 * 45 / 5 = 81. Skin 0 is free.
        /// </summary>
        public static int GetPrice(int id) => id * id * GlobalConfig.Shop.ballPriceRatio / 5;

        /// <summary>
        /// A skin's own template, or the skin-0 template dressed in the skin's picture with a trail of its colour.
        /// The dressing changes the shared skin-0 template until the next call.
        /// </summary>
        public static Node? GetTemplate(int id) => GetTemplate(id, Folder);

        internal static Node? GetTemplate(int id, string folder)
        {
            // Skin 0 skips this test because its own template is the shared one loaded next. A
            // skin with a template of its own is returned undressed.
            if (id > 0 && ResourceEx.Load<Node>(folder, id) is { } own) return own;
            var template = ResourceEx.Load<Node>(folder, 0);
            if (template == null)
            {
                Log.Error($"game could not find the ball template {folder}0");
                return null;
            }
            // Set on the renderer even when no picture is found, so the template does not keep the
            // picture of the skin dressed before.
            var sprite = ResourceEx.Load<Sprite>(folder, id);
            var c = AverageColor(sprite);
            // Only the first sprite renderer met, starting from the root, gets the picture; any
            // further ones keep theirs.
            foreach (var node in template.SelfAndDescendants())
            {
                if (node.GetComponent<SpriteRenderer>() is { } renderer) { renderer.Sprite = sprite; break; }
            }
            // A second walk, because the trail may sit on another node than the renderer. It gets
            // the average colour at half its alpha, so 0.8 becomes 0.4.
            foreach (var node in template.SelfAndDescendants())
            {
                if (node.GetComponent<TrailRenderer>() is { } trail) { trail.Color = c with { A = c.A * 0.5f }; break; }
            }
            return template;
        }

        /// <summary>
        /// Mean of the pixels whose alpha exceeds 0.1 (alpha included); white without pixels. Skins are file pictures
        /// that keep no pixels in memory, so the file is read once and its colour kept.
        /// </summary>
        public static Color AverageColor(Sprite? sprite) => PictureColors.Average(sprite);
    }

    public static class Blocks
    {
        public const string Obstacle = "Blocks/Obstacle", Value = "Blocks/Value", Ball = "Blocks/Ball",
            HorizontalDamage = "Blocks/HorizontalDamage", VerticalDamage = "Blocks/VerticalDamage";

        /// <summary>
        /// Built at first use and then kept, so a later change to the authored keys in
        /// Instance.blocks has no effect on it.
        /// </summary>
        internal static AnimationCurve? curve;

        public static AnimationCurve MoveDownCurve =>
            curve ??= new AnimationCurve(Instance.blocks.moveDownCurve.Select(k => new Keyframe(k.time, k.value, k.inTangent, k.outTangent)).ToArray());

        public static Node? CreateObstacle(Node parent, int x, int y) => Create(Obstacle, parent, x, y, null);

        public static Node? CreateSimple(Node parent, int x, int y, int itemIndex, int health) =>
            Create(Value, parent, x, y, b => b.Setup(itemIndex, health));

        public static Node? CreateBall(Node parent, int x, int y) => Create(Ball, parent, x, y, null);

        public static Node? CreateHorizontalDamage(Node parent, int x, int y, int health) =>
            Create(HorizontalDamage, parent, x, y, b => b.Setup(health));

        public static Node? CreateVerticalDamage(Node parent, int x, int y, int health) =>
            Create(VerticalDamage, parent, x, y, b => b.Setup(health));

        /// <summary>
        /// Shared path of the Create methods: spawn, set up, place, then announce the cell.
        /// Obstacles and balls pass no setup and are told only their position. A missing template
        /// is logged and gives null, which callers must expect.
        /// </summary>
        internal static Node? Create(string path, Node parent, int x, int y, Action<IBlockSetup>? setup)
        {
            var node = Assets.Spawn(path, parent);
            if (node == null)
            {
                Log.Error($"game could not find the block template {path}");
                return null;
            }
            // Runs before SetPosition is delivered, so a block already has its health and item
            // when it learns its cell.
            if (setup != null) Delivery.ToNode(node, setup);
            // One cell is one unit of the parent's space: cell (3, 2) sits at (3, 2, 0).
            node.LocalPosition = new Vector3(x, y, 0);
            Delivery.ToNode<IBlockSetup>(node, b => b.SetPosition(x, y));
            return node;
        }
    }

    public static class Theme
    {
        public const string Folder = "Game/Themes/";
        /// <summary>
        /// Null until the first Select; after that it holds the last theme chosen, or the fallback.
        /// </summary>
        internal static ThemeConfig? selected;
        internal static List<ResourceEx.File> all = [];

        public static List<ResourceEx.File> All
        {
            get
            {
                // An empty result is not remembered as final: the folder is listed again at the
                // next read.
                if (all.Count == 0) all = ResourceEx.LoadAll(Folder, false);
                return all;
            }
        }

        public static ThemeConfig? Selected => selected;

        /// <summary>
        /// Does not answer null: an empty folder or an unreadable theme is logged and replaced by a
        /// plain ThemeConfig named "fallback", which also becomes Selected.
        /// </summary>
        public static ThemeConfig Select(int index)
        {
            // Must come before the load, since it installs the reader for ThemeConfig; repeated
            // calls return at once.
            ContentLoaders.Register();
            var list = All;
            ThemeConfig? theme = null;
            if (list.Count == 0) Log.Error($"game could not find any theme in {Folder}");
            else
            {
                // Wraps in both directions: with 5 themes, index 7 gives 2 and index -1 gives (-1
                // + 5) % 5 = 4. The plain remainder would be negative there.
                var file = list[((index % list.Count) + list.Count) % list.Count];
                theme = ResourceEx.Load<ThemeConfig>(file.path);
                if (theme == null) Log.Error($"theme {file.path} could not be loaded");
            }
            selected = theme ?? new ThemeConfig { name = "fallback" };
            return selected;
        }
    }

    public static class Cinematics
    {
        public const string Folder = "Game/Cinematics/";
        public const string SoundIndexKey = "GlobalFactory.Cinematics.Sounds.Index";
        internal static List<ICinematic> all = [];

        public static List<ICinematic> All
        {
            get
            {
                if (all.Count > 0) return all;
                ContentLoaders.Register();
                all = ResourceEx.LoadAll<ICinematic>(Folder, false);
                return all;
            }
        }

        /// <summary>
        /// Asking has an effect: a CinematicConfig that matches marks itself shown inside Check, so
        /// the same question does not get that scene again. The search stops at the first match,
        /// which leaves later scenes unmarked. Call it only when the scene will really be played.
        /// </summary>
        public static ICinematic? Get(int levelIndex, int point) => All.FirstOrDefault(c => c.Check(levelIndex, point));

        /// <summary>The next voice clip of each character; the rotation survives restarts.</summary>
        public static AudioClip? soundNanu => Clip(Next("Nanu", Instance.nanuSounds));
        /// <summary>
        /// Each read moves the stored rotation on, so read once and keep the clip; two reads give
        /// two successive clips.
        /// </summary>
        public static AudioClip? soundTiko => Clip(Next("Tiko", Instance.tikoSounds));
        /// <summary>
        /// The counter is stored under "Joker", not under this property's spelling; changing that
        /// string would restart the rotation.
        /// </summary>
        public static AudioClip? soundJocker => Clip(Next("Joker", Instance.jokerSounds));

        static AudioClip? Clip(string path)
        {
            // An empty path is how Next says the character has no clips, so it is passed over
            // without an error.
            if (path.Length == 0) return null;
            var clip = Assets.Load<AudioClip>(path);
            if (clip == null) Log.Error($"game could not find the voice clip {path}");
            return clip;
        }

        /// <summary>
        /// Returns the value before the step and stores the next one, so the first call for a name
        /// gives 0.
        /// </summary>
        public static int NextSoundIndex(string name)
        {
            var store = SettingsStore.Current;
            int index = store.GetInt(SoundIndexKey + name, 0);
            store.SetInt(SoundIndexKey + name, index + 1);
            return index;
        }

        /// <summary>The path of the clip a character speaks next (and moves the rotation on).</summary>
        public static string Next(string name, List<string> clips)
        {
            // The counter moves even if the character has no clips.
            int index = NextSoundIndex(name);
            if (clips.Count == 0) return "";
            // The second remainder keeps the position valid after the counter overflows to
            // negative numbers: with 3 clips, -2 gives (-2 + 3) % 3 = 1.
            return clips[((index % clips.Count) + clips.Count) % clips.Count];
        }
    }

    public static class Jokes
    {
        public const string IndexKey = "Joke.Index";
        /// <summary>
        /// Starts at the earliest date so that the first check is not held back by the wait; it is
        /// not stored, so a restart clears the wait.
        /// </summary>
        internal static DateTime lastTime = DateTime.MinValue;
        /// <summary>
        /// The joke readied by Exist and waiting for Pick; null when none is waiting.
        /// </summary>
        internal static string[]? current;
        /// <summary>
        /// The clock Exist reads, held in a field so that it can be replaced.
        /// </summary>
        internal static Func<DateTime> Now = () => DateTime.Now;

        public static int Index
        {
            get => SettingsStore.Current.GetInt(IndexKey, 0);
            set => SettingsStore.Current.SetInt(IndexKey, value);
        }

        /// <summary>Whether a joke is ready; readies the next one now and then (at most every five minutes).</summary>
        public static bool Exist
        {
            get
            {
                // A waiting joke is reported without a new draw, so Exist stays true until Pick
                // takes it.
                if (current != null) return true;
                var jokes = GlobalConfig.Jokes;
                if (jokes == null || jokes.Count == 0) return false;
                var now = Now();
                // The draw happens only once five minutes have passed. A draw above 25 leaves
                // lastTime alone, so the next read may draw again at once instead of waiting anew.
                if (now - lastTime < TimeSpan.FromMinutes(5) || Rng.Shared.Range(0, 100) > 25) return false;
                lastTime = now;
                int k = Index;
                // Stored as soon as the joke is chosen, so a restart before Pick moves on to the
                // following joke.
                Index = k + 1;
                // Wrapped at each use because a new jokes file can change the count under a stored
                // index. Underscores separate the parts: "a_b" gives two, and a line without one
                // gives a single part.
                current = jokes[((k % jokes.Count) + jokes.Count) % jokes.Count].Split('_');
                return true;
            }
        }

        /// <summary>The ready joke's parts, forgotten once taken; null when none is ready.</summary>
        public static string[]? Pick()
        {
            // Clearing the field is what lets Exist ready another joke.
            var joke = current;
            current = null;
            return joke;
        }
    }

    public static class Friends
    {
        /// <summary>
        /// Looked up at each use, so a newly received configuration takes effect at once.
        /// </summary>
        static List<GlobalConfig.Data.FriendsLeague> List => GlobalConfig.Friends.leagues;

        public static string GetMedalName(int index)
        {
            var list = List;
            // Out of range indexes take the nearest end instead of wrapping: -1 gives the first
            // name and 9 of 4 entries gives the last.
            return list.Count == 0 ? "" : ConfigText.Localize(list[Math.Clamp(index, 0, list.Count - 1)].name);
        }

        public static Sprite? GetMedalSprite(int index) => Leagues.GetMedalSprite(index);

        /// <summary>The last position from 1 on whose start level is reached; 0 when none.</summary>
        public static int GetLeagueIndex(int level)
        {
            var list = List;
            // Searches from the end, so the list must ascend by start level. With starts 0, 10 and
            // 25, level 12 fails at 25 and stops at 10, giving 1.
            for (int p = list.Count - 1; p >= 1; p--)
                if (list[p].startLevel <= level) return p;
            return 0;
        }
    }

    public static class Leagues
    {
        public static Sprite? GetMedalSprite(int index) => SpriteAt(Instance.leagueMedals, index);

        public static Sprite? GetCupSprite(PlayModel.Type type) => SpriteAt(Instance.leagueCups, CupIndex(type));

        /// <summary>
        /// Position in the leagueCups list, whose order must match these numbers; a play type not
        /// named here uses cup 0.
        /// </summary>
        public static int CupIndex(PlayModel.Type type) => type switch
        {
            PlayModel.Type.OneShot or PlayModel.Type.LeagueBlocks => 1,
            PlayModel.Type.LeagueLegends => 2,
            _ => 0,
        };

        /// <summary>
        /// Matches the id, not the position; null when the configuration has no such league.
        /// </summary>
        public static GlobalConfig.Data.League? GetById(int id) => GlobalConfig.Leagues.FirstOrDefault(l => l.id == id);

        /// <summary>The last position from 1 on whose start score is reached; 0 when none.</summary>
        public static int GetSubIndex(GlobalConfig.Data.League league, int score)
        {
            var subs = league.subleagus;
            // With start scores 0, 100 and 300, a score of 250 gives 1 and a score of 300 gives 2,
            // as reaching the start is enough.
            for (int p = subs.Count - 1; p >= 1; p--)
                if (subs[p].startScore <= score) return p;
            return 0;
        }

        public static GlobalConfig.Data.SubLeague? GetByScore(GlobalConfig.Data.League league, int score) =>
            league.subleagus.Count == 0 ? null : league.subleagus[GetSubIndex(league, score)];

        /// <summary>The sub-league after the score's one; the last itself when the score is already there.</summary>
        public static GlobalConfig.Data.SubLeague? GetNextByScore(GlobalConfig.Data.League league, int score) =>
            league.subleagus.Count == 0 ? null : league.subleagus[Math.Min(GetSubIndex(league, score) + 1, league.subleagus.Count - 1)];

        /// <summary>
        /// Medals go by position within the league, so leagueMedals must follow the order of the
        /// sub-leagues.
        /// </summary>
        public static Sprite? GetMedal(GlobalConfig.Data.League league, int score) => GetMedalSprite(GetSubIndex(league, score));
    }

    public static class Seasons
    {
        /// <summary>
        /// Builds a new model at each call, so Get can replace its ranges without changing the
        /// configured season.
        /// </summary>
        public static SeasonModel CreateFrom(int id, GlobalConfig.Data.Season season)
        {
            var model = new SeasonModel
            {
                id = id,
                levelCount = season.levels,
                maxBlockHealth = season.blocks,
                startBallCount = season.balls,
                levelReward = season.reward,
                finalReward = season.chest,
            };
            foreach (var m in season.missions)
                model.missions.Add(new SeasonModel.Mission
                {
                    index = m.id, patternId = m.pattern, targetBalls = m.balls, targetBlocks = m.blocks,
                    targetItem0 = m.item0, targetItem1 = m.item1,
                });
            return model;
        }

        /// <summary>Season index's model; past the configured seasons the last one grows by the difficulty's factors.</summary>
        public static SeasonModel? Get(int index)
        {
            if (index < 0) return null;
            var seasons = GlobalConfig.Seasons;
            int n = seasons.Count;
            if (n == 0)
            {
                Log.Error("the configuration has no seasons");
                return null;
            }
            if (index < n) return CreateFrom(index, seasons[index]);
            // Counts the seasons past the configured ones, from 1: with 10 configured, index 10
            // gives 1 and index 11 gives 2.
            int k = index + 1 - n;
            // Level count, rewards and missions repeat those of the last configured season; only
            // the ball and block ranges grow.
            var model = CreateFrom(index, seasons[n - 1]);
            // Taken from the player's group, so groups can differ in how fast extra seasons get
            // harder.
            var difficulty = GlobalConfig.Difficulty;
            model.startBallCount = new Int2(model.startBallCount.x + k * difficulty.seasonBallsFactors.x,
                model.startBallCount.y + k * difficulty.seasonBallsFactors.y);
            model.maxBlockHealth = new Int2(model.maxBlockHealth.x + k * difficulty.seasonBlocksFactors.x,
                model.maxBlockHealth.y + k * difficulty.seasonBlocksFactors.y);
            return model;
        }

        /// <summary>The level's number counted from 0 across all seasons.</summary>
        public static int GetLevelNumber(int seasonId, int levelIndex)
        {
            int number = levelIndex;
            // Adds up the levels of the seasons before this one: with 20 levels each, season 2 and
            // level 3 give 3 + 20 + 20 = 43. A season Get cannot supply adds 0.
            for (int i = 0; i < seasonId; i++) number += Get(i)?.levelCount ?? 0;
            return number;
        }
    }

    public static class Patterns
    {
        public static class Levels
        {
            public const string Folder = "Game/Patterns/Levels/";
            internal static List<ResourceEx.File> all = [];

            public static List<ResourceEx.File> All
            {
                get
                {
                    if (all.Count == 0) all = ResourceEx.LoadAll(Folder, false);
                    return all;
                }
            }

            /// <summary>
            /// Goes by position in the listing and wraps, so levels beyond the last file start
            /// again from the first.
            /// </summary>
            public static PatternConfig Get(int index) => At(All, index, Folder);
        }

        public static class Randoms
        {
            public const string Folder = "Game/Patterns/Randoms/";

            public static PatternConfig Get(int index) => At(ResourceEx.LoadAll(Folder, true), index, Folder);
        }

        public static class Missions
        {
            public const string Folder = "Game/Patterns/Missions/";

            /// <summary>The mission pattern with that id; null (and an error in the log) when there is none.</summary>
            public static PatternConfig? Get(int id)
            {
                ContentLoaders.Register();
                // Chosen by file id, with no wrapping and no fallback pattern, since a mission's
                // targets belong to one particular pattern; the caller must handle null.
                var file = ResourceEx.LoadAll(Folder, false).FirstOrDefault(f => f.Id == id);
                var pattern = file == null ? null : ResourceEx.Load<PatternConfig>(file.path);
                if (pattern == null) Log.Error($"game could not find the mission pattern {id} in {Folder}");
                return pattern;
            }
        }

        public static class Classic
        {
            public const string Folder = "Game/Patterns/Classics/";

            public static PatternConfig Get() => Pick(Folder);
        }

        public static class Leagues
        {
            public const string Folder = "Game/Patterns/Leagues/";

            public static PatternConfig Get() => Pick(Folder);
        }

        static PatternConfig Pick(string folder)
        {
            var files = ResourceEx.LoadAll(folder, true);
            int draw = Rng.Shared.Range(0, int.MaxValue);
            // The guard avoids a remainder by zero; an empty folder is still passed on, so At logs
            // it and supplies the fallback.
            return At(files, files.Count == 0 ? 0 : draw % files.Count, folder);
        }

        // An empty folder or a malformed file must not stop a round: the error is logged and a plain endless
        // pattern is played instead.
        static PatternConfig At(List<ResourceEx.File> files, int index, string folder)
        {
            // A nested group can be reached before the factory's own static constructor has run.
            ContentLoaders.Register();
            if (files.Count == 0)
            {
                Log.Error($"game could not find any pattern in {folder}; playing the fallback pattern");
                return PatternConfig.CreateFallback();
            }
            // Negative and oversized indexes both land on a file: of 4 files, index 6 takes
            // position 2 and index -1 takes position 3.
            var file = files[((index % files.Count) + files.Count) % files.Count];
            var pattern = ResourceEx.Load<PatternConfig>(file.path);
            if (pattern != null) return pattern;
            Log.Error($"pattern {file.path} could not be loaded; playing the fallback pattern");
            return PatternConfig.CreateFallback();
        }
    }
}
