using Engine.Storage;

namespace Tiko.Shell;

/// <summary>
/// Counts the player's good moments (a chest, a league prize) and asks for a rating when enough have come
/// together. A request turns the count negative, so the next one needs twice the joy; a player who gave two
/// stars or more is never asked again.
/// </summary>
public static class Rateus
{
    public const string CurrentKey = "Rateing.Current";
    public const string JoyKey = "Rateing.Joy";

    /// <summary>The stars the player last chose, 0 when never rated.</summary>
    public static int Current
    {
        get => SettingsStore.Current.GetInt(CurrentKey);
        set
        {
            // The player's own answer: on disk at once, so a closed game never asks again by mistake.
            SettingsStore.Current.SetInt(CurrentKey, value);
            SettingsStore.Current.Save();
        }
    }

    /// <summary>The good moments gathered since the last request.</summary>
    public static int Joy
    {
        get => SettingsStore.Current.GetInt(JoyKey);
        set => SettingsStore.Current.SetInt(JoyKey, value);
    }

    /// <summary>Adds joy and asks for a rating when it is due, running <paramref name="nextTask"/> when the popup closes; otherwise runs it at once.</summary>
    public static void AddJoy(int value, Action? nextTask = null)
    {
        Joy += value;
        if (Joy > 3 && Current <= 1)
        {
            Joy = -Joy;
            var popup = Game.Instance.OpenPopup<Popup_Rateus>();
            // Without its screen the way on must not be lost.
            if (popup == null) nextTask?.Invoke();
            else popup.Setup(nextTask);
            return;
        }
        nextTask?.Invoke();
    }
}
