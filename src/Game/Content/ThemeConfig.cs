using Engine.Graphics;
using Engine.Resources;

namespace Tiko.Content;

/// <summary>
/// A theme: the backgrounds, the block item pictures and the sound set of a playing screen.
/// Pictures and clips are named by their resource paths and loaded when asked for.
/// </summary>
public sealed class ThemeConfig
{
    public string name = "";
    public string previewBackground = "";
    public string playingBackground = "";
    public List<string> items = [];
    public SoundSet sounds = new();

    /// <summary>The clips of the theme's sound component, by the event they answer.</summary>
    public sealed class SoundSet
    {
        public List<string> hitSounds = [];
        public List<string> breakSounds = [];
        public List<string> releaseBallSounds = [];
        public List<string> damageSounds = [];
    }

    public Sprite? PreviewBackground => Assets.Load<Sprite>(previewBackground);
    public Sprite? PlayingBackground => Assets.Load<Sprite>(playingBackground);

    public int ItemCount => items.Count;

    public string GetItemPath(int index) => items.Count == 0 ? "" : items[((index % items.Count) + items.Count) % items.Count];

    /// <summary>The item picture items[index mod count]; none when the theme has no items.</summary>
    public Sprite? GetItemSprite(int index) => items.Count == 0 ? null : Assets.Load<Sprite>(GetItemPath(index));
}
