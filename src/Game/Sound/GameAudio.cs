using Engine.Audio;
using Nimbra.Content;
using Nimbra.Sound;

namespace Tiko.Sound;

/// <summary>The game's sound at start-up: the audio manager with the music folder as its playlist, the interface's and the game's event sounds.</summary>
public static class GameAudio
{
    public const string MusicFolder = "Music";

    /// <param name="music">False where nothing is heard (a round replayed in-process): the music is not read at all.</param>
    public static AudioManager Install(bool music = true)
    {
        var manager = AudioManager.Create(music ? ResourceEx.LoadAll<AudioClip>(MusicFolder, subfolders: false) : new List<AudioClip>());
        manager.Node.AddComponent<InterfaceSounds>();
        manager.Node.AddComponent<GameSounds>();
        return manager;
    }
}
