using Engine.Graphics;
using Engine.Platform;

namespace Nimbra.Helpers;

/// <summary>
/// The device's vibration. On the desktop the platform stands in with a shake of the playfield camera,
/// which is always there and whose strength follows the amplitude.
/// </summary>
public static class Vibration
{
    // The camera shake needs nothing of the device; tests pretend otherwise.
    static bool hasVibrator = true;
    static bool hasAmplitudeControl = true;

    public static bool HasVibrator => hasVibrator;

    /// <summary>Whether the amplitude can be chosen.</summary>
    public static bool HasAmplfire => hasAmplitudeControl;

    /// <summary>Tests pretend to be a device without a vibrator, or without amplitude control.</summary>
    internal static void Pretend(bool vibrator = true, bool amplitudeControl = true)
    {
        hasVibrator = vibrator;
        hasAmplitudeControl = vibrator && amplitudeControl;
    }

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
