using Engine.Core;
using Engine.Storage;
using Engine.UI;

namespace Tiko.Shell;

/// <summary>
/// The comfort settings, kept in the settings store: a larger interface (text and buttons grow, the field does not),
/// reduced motion (no shake, fewer particles, a still background) and block colours that stay apart for the common
/// colour-vision deficiencies. <see cref="Apply"/> puts them to work on a runtime; each change applies at once.
/// </summary>
public static class Comfort
{
    public const string ScaleKey = "comfort.interfaceScale", MotionKey = "comfort.reducedMotion", PaletteKey = "comfort.distinctBlocks";

    /// <summary>
    /// The interface sizes offered, in percent. Controls grow in place, into the gaps the layouts leave between them,
    /// so the largest stays below where neighbours would start to overlap.
    /// </summary>
    public static readonly int[] Scales = { 100, 108, 116 };

    /// <summary>The share of particles left with reduced motion.</summary>
    public const float ReducedParticles = 0.35f;

    public static int ScalePercent
    {
        get
        {
            int stored = SettingsStore.Current.GetInt(ScaleKey, 100);
            return Scales.Contains(stored) ? stored : 100;
        }
        set
        {
            SettingsStore.Current.SetInt(ScaleKey, Scales.Contains(value) ? value : 100);
            Apply();
        }
    }

    public static bool ReducedMotion
    {
        get => SettingsStore.Current.GetInt(MotionKey) != 0;
        set
        {
            SettingsStore.Current.SetInt(MotionKey, value ? 1 : 0);
            Apply();
        }
    }

    public static bool DistinctBlocks
    {
        get => SettingsStore.Current.GetInt(PaletteKey) != 0;
        set => SettingsStore.Current.SetInt(PaletteKey, value ? 1 : 0);
    }

    /// <summary>The next size after the current one, back to the first after the largest.</summary>
    public static int NextScale(int percent) => Scales[(Array.IndexOf(Scales, percent) + 1) % Scales.Length];

    /// <summary>Puts the stored settings to work on the current runtime: the interface's scale, the particles.</summary>
    public static void Apply()
    {
        if (Runtime.Current is not { } runtime) return;
        InterfaceScale.Set(runtime, ScalePercent / 100f);
        runtime.ParticleDensity = ReducedMotion ? ReducedParticles : 1f;
    }
}
