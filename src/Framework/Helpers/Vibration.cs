using Engine.Graphics;
using Engine.Platform;

namespace Nimbra.Helpers;

/// <summary>
/// The device's vibration. On the desktop the platform stands in with a shake of the playfield camera,
/// which is always there and whose strength follows the amplitude.
/// </summary>
public static class Vibration
{
    public static bool HasVibrator => Platform.Services.HasVibrator;

    /// <summary>Whether the amplitude can be chosen.</summary>
    public static bool HasAmplfire => HasVibrator && Platform.Services.HasAmplitudeControl;

    public static void Vibrate(int milliseconds) => Vibrate(milliseconds, 0, true);

    /// <summary>Vibrates for a duration; an amplitude above 0 (clamped to 1..255) is used where the device can set it.</summary>
    public static void Vibrate(int milliseconds, int amplitude, bool cancel)
    {
        if (!HasVibrator) return;
        if (cancel) Cancel();
        if (amplitude > 0 && HasAmplfire) Platform.Services.Vibrate(milliseconds, Math.Clamp(amplitude, 1, 255));
        else Platform.Services.Vibrate(milliseconds);
    }

    public static void Cancel()
    {
        if (HasVibrator) Camera.Main?.StopShake();
    }
}
