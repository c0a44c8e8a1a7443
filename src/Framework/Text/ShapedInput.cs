using Engine.UI;
using Nimbra.Helpers;

namespace Nimbra.Text;

/// <summary>
/// Draws an input field's value shaped while keeping the value as typed, with the caret where the next letter
/// will appear. The shaped form of the last value is kept, since the caret is placed on every frame.
/// </summary>
public sealed class ShapedInput
{
    readonly Func<string, bool> shapes;
    readonly bool trim;
    string? value;
    string shown = "";
    int[] caretAt = [0];
    int lead;

    /// <param name="shapes">Whether a (trimmed) value is drawn shaped; other values are drawn as they are.</param>
    /// <param name="trim">Draw the value without white space at its ends.</param>
    public ShapedInput(Func<string, bool> shapes, bool trim = false)
    {
        this.shapes = shapes;
        this.trim = trim;
    }

    /// <summary>Makes the field draw its value through this.</summary>
    public static ShapedInput Attach(InputField field, Func<string, bool> shapes, bool trim = false)
    {
        var shaped = new ShapedInput(shapes, trim);
        field.DisplayTransform = shaped.Shown;
        field.CaretToDisplay = index => shaped.CaretAt(field.Text, index);
        return shaped;
    }

    public string Shown(string text)
    {
        Update(text);
        return shown;
    }

    /// <summary>The index in <see cref="Shown"/> before which a caret at a value index is drawn.</summary>
    public int CaretAt(string text, int index)
    {
        Update(text);
        return caretAt[Math.Clamp(index - lead, 0, caretAt.Length - 1)];
    }

    void Update(string text)
    {
        if (text == value) return;
        value = text;
        string drawn = trim ? text.Trim() : text;
        lead = trim ? text.Length - text.TrimStart().Length : 0;
        drawn = CommonEx.CleanForPersian(drawn);
        if (shapes(drawn))
        {
            shown = CommonEx.PersianWithCaret(drawn, out caretAt);
            return;
        }
        shown = drawn;
        caretAt = new int[drawn.Length + 1];
        for (int i = 0; i < caretAt.Length; i++) caretAt[i] = i;
    }
}
