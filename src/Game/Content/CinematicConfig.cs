using System.Globalization;
using System.Text.Json.Serialization;
using Engine.Graphics;
using Engine.Resources;
using Engine.Storage;
using Nimbra.Localization;

namespace Tiko.Content;

/// <summary>
/// A story scene: a background picture and the dialogue steps, due before or after one story level. Its file
/// name "levelNumber_point" says when ("12_1" plays after level number 12, counted from 0, is won); each scene
/// plays once per device.
/// </summary>
public class CinematicConfig : ICinematic
{
    public const string ShownKeyPrefix = "CinematicConfig.";

    public enum Point { Start = 0, End = 1 }

    [JsonConverter(typeof(JsonStringEnumConverter<Character>))]
    public enum Character { Empty = 0, Nanu = 1, Tiko = 2, Joker = 3 }

    [JsonConverter(typeof(JsonStringEnumConverter<Face>))]
    public enum Face { Happy = 0, Normal = 1, Sad = 2 }

    [JsonConverter(typeof(JsonStringEnumConverter<Body>))]
    public enum Body { Normal = 0, Handup = 1 }

    /// <summary>How many held items show.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<Item>))]
    public enum Item { Hide = 0, One = 1, Two = 2, Three = 3, Four = 4 }

    public sealed class Sequence
    {
        public Character character = Character.Tiko;
        public Face face = Face.Normal;
        public Item item = Item.Hide;
        public Body body = Body.Normal;
        /// <summary>"#id" names a text of the string tables; anything else is shown as it is.</summary>
        public string text = "";

        /// <summary>The line in the player's language.</summary>
        public string Text => LineText(text);
    }

    /// <summary>Picture path of the background; empty for none.</summary>
    public string background = "";
    public List<Sequence> sequences = [];
    public int levelIndex;
    public int storyPoint;

    /// <summary>The file name, part of the shown flag's key.</summary>
    [JsonIgnore] public string name = "";

    public string ShownKey => ShownKeyPrefix + name;

    public bool Shown => SettingsStore.Current.GetInt(ShownKey) == 1;

    public Sprite? Background => background.Length == 0 ? null : Assets.Load<Sprite>(background);

    /// <summary>Whether the scene is due at this level and point; marks it shown when it is.</summary>
    public bool Check(int levelIndex, int point)
    {
        if (Shown || levelIndex != this.levelIndex || point != storyPoint) return false;
        SettingsStore.Current.SetInt(ShownKey, 1);
        return true;
    }

    public bool Check(int levelIndex, Point point) => Check(levelIndex, (int)point);

    /// <summary>Takes the match fields from a file name "levelNumber_point"; a name of one part keeps the authored ones.</summary>
    public void ApplyName(string fileName)
    {
        name = fileName;
        var parts = fileName.Split('_');
        if (parts.Length < 2) return;
        levelIndex = Number(parts[0]);
        storyPoint = Number(parts[1]);
    }

    static int Number(string part) =>
        int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>A line as the player reads it: "#111600" is that text of the current string table, any other text itself.</summary>
    public static string LineText(string text)
    {
        if (text.Length > 1 && text[0] == '#'
            && int.TryParse(text.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int id))
            return LocalizationService.Get(id);
        return text;
    }
}
