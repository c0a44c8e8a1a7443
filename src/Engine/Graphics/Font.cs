using System.Numerics;

namespace Engine.Graphics;

/// <summary>A font face from the content folder. Text given to it is already shaped and in visual order.</summary>
public sealed class Font : IAsset
{
    public Font(string name, string? filePath = null, bool bold = false)
    {
        Name = name;
        FilePath = filePath;
        Bold = bold;
    }

    public string Name { get; }
    public string? FilePath { get; }
    public bool Bold { get; }

    /// <summary>The backend's loaded face; opaque to the engine.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => $"Font({Name})";
}

/// <summary>Measures text as it will be drawn; labels and the wrapping code ask it for sizes.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of a single line drawn at <paramref name="size"/> pixels.</summary>
    Vector2 Measure(Font? font, string text, float size);

    /// <summary>Distance between baselines of two lines at <paramref name="size"/>, before any extra spacing.</summary>
    float LineHeight(Font? font, float size);
}

/// <summary>
/// The measurer of headless runs and tests: every character is half the size wide (spaces a quarter),
/// lines are 1.25 × size apart. Deterministic on every machine.
/// </summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(Font? font, string text, float size)
    {
        float w = 0;
        foreach (var ch in text) w += ch == ' ' ? size * 0.25f : size * 0.5f;
        return new Vector2(w, text.Length == 0 ? 0 : size);
    }

    public float LineHeight(Font? font, float size) => size * 1.25f;
}

/// <summary>The measurer in use; the desktop backend replaces the fixed one with real font metrics.</summary>
public static class TextMeasure
{
    public static ITextMeasurer Current { get; set; } = new FixedTextMeasurer();

    [Core.ProcessReset]
    static void ResetState() => Current = new FixedTextMeasurer();
}
