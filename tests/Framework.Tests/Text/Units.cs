using System.Globalization;
using System.Text;

namespace Nimbra.Tests.Text;

/// <summary>Texts written as UTF-16 code units in hex ("0633 0644"), so expectations show every glyph exactly.</summary>
static class Units
{
    public static string FromHex(string hex)
    {
        var sb = new StringBuilder();
        foreach (var part in hex.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            sb.Append((char)int.Parse(part, NumberStyles.HexNumber, CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    public static string ToHex(string text) => string.Join(' ', text.Select(c => ((int)c).ToString("X4", CultureInfo.InvariantCulture)));
}
