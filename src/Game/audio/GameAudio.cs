using Engine.Audio;
using Nimbra;
using Nimbra.Content;

namespace Tiko;

/// <summary>The game's sound at start-up: the audio manager with the music folder as its playlist, and the interface sounds.</summary>
public static class GameAudio
{
    public const string MusicFolder = "Music";

    public static AudioManager Install()
    {
        var manager = AudioManager.Create(ResourceEx.LoadAll<AudioClip>(MusicFolder, subfolders: false));
        manager.Node.AddComponent<InterfaceSounds>();
        return manager;
    }
}
