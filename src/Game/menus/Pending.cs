using Engine.Diagnostics;
using Nimbra;

namespace Tiko;

// Stand-ins for pieces that later issues build, so the round's calls can stay in their final shape.
// Each declaration goes when the real one lands (the compiler reports the duplicate); none of them pretends
// to succeed: the screens have no prefab, so the manager logs "game could not find …" when one is opened,
// and the services log the same once and do nothing.

/// <summary>Stand-in until the settings popup lands.</summary>
public class Popup_Settings : GameState { }

/// <summary>Stand-in until the shop lands.</summary>
public class Popup_Shop : GameState
{
    public Action? onCloseFunc;

    public Popup_Shop SetOnClose(Action? callback)
    {
        onCloseFunc = callback;
        return this;
    }
}

/// <summary>Stand-in until the special offer popup lands.</summary>
public class Popup_Offer : GameState
{
    public Action<bool>? onCloseFunc;

    public Popup_Offer Setup(GlobalConfig.Data.Package? pack, Action<bool>? onClose)
    {
        onCloseFunc = onClose;
        return this;
    }
}

/// <summary>Stand-in until the heart purchase popup lands.</summary>
public class Popup_BuyHearts : GameState { }

/// <summary>Stand-in until the audio manager lands.</summary>
public static class AudioManager
{
    public static void SetMusicVolumFactor(float value) => Missing.Once("AudioManager");
    public static void PlaySound(Engine.Audio.AudioClip? soundClip, float pitch = 1) => Missing.Once("AudioManager");
}

static class Missing
{
    static readonly HashSet<string> Told = new();

    public static void Once(string what)
    {
        lock (Told)
            if (!Told.Add(what)) return;
        Log.Warning("game could not find " + what);
    }
}

// Interfaces of the story issue's pieces, declared here so each can be built on its own; each goes when its
// real file lands.

/// <summary>Stand-in until the story rules land.</summary>
public static class StoryLogic
{
    public static SeasonModel? season;
    public static int index;

    public static bool SetPlayModel(SeasonModel seasonModel, int levelIndex) { Missing.Once("StoryLogic"); return false; }
    public static bool Reset() { Missing.Once("StoryLogic"); return false; }
    public static bool NextLevel() => false;
    public static void StartPlaying(Action? nextTask) => Missing.Once("StoryLogic");
    public static void CheckCinematics(CinematicConfig.Point point, Action? nextTask) => nextTask?.Invoke();
}

public sealed partial class SeasonModel
{
    /// <summary>Stand-in until the level model lands.</summary>
    public LevelModel GetLevelModel(int index, int skillFactor) => new() { season = id, index = index };
}

/// <summary>Stand-in until the cinematic asset lands.</summary>
public class CinematicConfig : ICinematic
{
    public enum Point { Start = 0, End = 1 }
    public bool Check(int levelIndex, int point) => false;
}

/// <summary>Stand-in until the cinematic popup lands.</summary>
public class Popup_Cinematic : GameState
{
    public Popup_Cinematic Setup(CinematicConfig cinematic, Action? onClose) => this;
}

/// <summary>Stand-in until the win popup lands.</summary>
public class Popup_Win : GameState
{
    public Popup_Win SetNextTask(Action<bool>? nextTask) => this;
}

/// <summary>Stand-in until the levels map lands.</summary>
public class State_Levels : GameState
{
    public static int CurrentSeason { get; set; }
}

/// <summary>Stand-in until the level info popup lands.</summary>
public class Popup_LevelInfo : GameState
{
    public Popup_LevelInfo Setup(SeasonModel season, int index, bool startLevelButton) => this;
}
