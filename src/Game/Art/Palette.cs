/*
 * Holds the shared colours as static readonly fields, made once; the hex ones give red, green and
 * blue in two digits each, while the two made from floats add a fourth component, alpha, so what
 * lies beneath shows through.
 */
using Engine.Graphics;

namespace Tiko.Art;

/// <summary>The colours of the interface, in one place so every screen agrees.</summary>
public static class Palette
{
    public static readonly Color SkyTop = Color.FromHex("#3b2f9e");
    public static readonly Color SkyBottom = Color.FromHex("#120f3a");
    public static readonly Color Ink = Color.FromHex("#27264a");
    public static readonly Color InkSoft = Color.FromHex("#6b6a8f");
    public static readonly Color Paper = Color.FromHex("#fbfaff");
    public static readonly Color PaperShade = Color.FromHex("#e6e3f7");
    public static readonly Color Shadow = new(0.02f, 0.01f, 0.12f, 0.35f);
    public static readonly Color Dim = new(0.03f, 0.02f, 0.12f, 0.6f);
    /// <summary>
    /// From here to DangerDeep the colours come in pairs, each Deep one a darker shade of the one
    /// before it, which fits the face and lip arguments of Ui.Button.
    /// </summary>
    public static readonly Color Primary = Color.FromHex("#ffb627");
    public static readonly Color PrimaryDeep = Color.FromHex("#e08a00");
    public static readonly Color Secondary = Color.FromHex("#6c5cff");
    public static readonly Color SecondaryDeep = Color.FromHex("#4a3bd6");
    public static readonly Color Positive = Color.FromHex("#34d399");
    public static readonly Color PositiveDeep = Color.FromHex("#10a36f");
    public static readonly Color Danger = Color.FromHex("#ff5d73");
    public static readonly Color DangerDeep = Color.FromHex("#d63a52");
    public static readonly Color TextOnDark = Color.FromHex("#ffffff");
    public static readonly Color TextOnDarkSoft = Color.FromHex("#c9c4ff");
}
