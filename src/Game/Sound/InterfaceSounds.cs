using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Resources;
using Engine.Routines;
using Engine.UI;
using Nimbra.Manager;
using Nimbra.Sound;
using Tiko.Economy;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Shell;
using Tiko.Story;

namespace Tiko.Sound;

/// <summary>The interface's own sounds, from least to most telling: when several come together, the last one wins.</summary>
public enum UiSound { Click, Close, Open, ChestOpen, Reward, Lose }

/// <summary>
/// Plays the interface's sounds through the audio manager: a click for every button and toggle, a sound when a
/// popup opens or closes, and the outcome sounds screens ask for. What is asked for within a frame and the next
/// sounds once (a click that opens a popup is heard as the popup), and a sound no more telling than the last one
/// stays quiet for a moment after it, so a burst of clicks is one click.
/// </summary>
public sealed class InterfaceSounds : Component
{
    /// <summary>The interface's level: a chest and its reward come over the menu's music and the gems' coins.</summary>
    public const float Volume = 0.8f;

    /// <summary>Real seconds after a sound in which an equal or lesser one is not played.</summary>
    public float minimumGap = 0.1f;

    /// <summary>Popups that open and close without the interface's sound: covers, effects, and those that bring their own.</summary>
    public static readonly HashSet<Type> Quiet =
        [typeof(Popup_Loading), typeof(Popup_Effects), typeof(Popup_VideoAd), typeof(HouseAdCard), typeof(Popup_Win), typeof(Popup_Cinematic)];

    AudioClip?[] clips = [];
    int pending = -1;
    int last = -1;
    double lastTime = double.MinValue;
    EventSystem? events;
    GameManager? manager;

    static InterfaceSounds? current;

    [ProcessReset]
    static void ResetState() => current = null;

    static InterfaceSounds? Current =>
        current is { IsDestroyed: false } s && s.NodeOrNull?.Runtime == Runtime.Current ? s : null;

    /// <summary>Asks for a sound; it plays at the end of the frame unless something more telling came too.</summary>
    public static void Play(UiSound sound) => Current?.Request(sound);

    protected override void Awake()
    {
        current = this;
        clips = Enum.GetNames<UiSound>().Select(Load).ToArray();
        events = EventSystem.Ensure(Runtime);
        events.Clicked += OnClicked;
        manager = Game.Instance;
        manager.OnOpenState += OnOpened;
        manager.OnClosePopup += OnClosed;
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
        if (events != null) events.Clicked -= OnClicked;
        if (manager != null)
        {
            manager.OnOpenState -= OnOpened;
            manager.OnClosePopup -= OnClosed;
        }
    }

    static AudioClip? Load(string name)
    {
        var clip = Assets.Load<AudioClip>("Sounds/" + name);
        if (clip == null) Log.Error("game could not find the sound Sounds/" + name);
        return clip;
    }

    void OnClicked(Selectable control) => Request(UiSound.Click);

    void OnOpened(GameState state)
    {
        // States are whole screens; only popups open over something.
        if (manager != null && manager.stateStack.Contains(state) && !Quiet.Contains(state.GetType())) Request(UiSound.Open);
    }

    void OnClosed(GameState popup)
    {
        if (!Quiet.Contains(popup.GetType())) Request(UiSound.Close);
    }

    void Request(UiSound sound)
    {
        bool waiting = pending >= 0;
        pending = Math.Max(pending, (int)sound);
        if (!waiting) StartRoutine(AtEndOfFrame());
    }

    IEnumerator AtEndOfFrame()
    {
        // Until the end of the next frame: a popup opened by a click asks for its own sound when it starts, a frame later.
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        int sound = pending;
        pending = -1;
        double now = Runtime.Clock.UnscaledTimeExact;
        if (sound <= last && now - lastTime < minimumGap) yield break;
        last = sound;
        lastTime = now;
        AudioManager.PlaySound(clips[sound], volume: Volume);
    }
}
