using System.Text;

namespace Engine.UI;

public enum ContentType
{
    /// <summary>Anything printable.</summary>
    Standard,
    /// <summary>Letters and digits of any script.</summary>
    Alphanumeric,
    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,
    /// <summary>Digits, one decimal point and an optional leading minus.</summary>
    DecimalNumber,
}

/// <summary>Which characters a text field accepts where, by content type.</summary>
public static class ContentRules
{
    /// <summary>
    /// The code point to insert at <paramref name="index"/> of <paramref name="text"/>, or -1 to refuse it.
    /// Number fields take Persian and Arabic-Indic digits (and the Arabic decimal separator) as ASCII ones.
    /// </summary>
    public static int Accept(ContentType type, string text, int index, int codePoint)
    {
        if (codePoint < 0x20 || codePoint == 0x7F || (codePoint >= 0x80 && codePoint < 0xA0)) return -1;
        if (codePoint is >= 0xD800 and <= 0xDFFF || codePoint > 0x10FFFF) return -1;
        switch (type)
        {
            case ContentType.Alphanumeric:
                return Rune.IsLetterOrDigit(new Rune(codePoint)) ? codePoint : -1;
            case ContentType.IntegerNumber:
            case ContentType.DecimalNumber:
            {
                int digit = AsciiDigit(codePoint);
                if (digit >= 0) return index == 0 && text.StartsWith('-') ? -1 : digit;
                if (codePoint == '-') return index == 0 && !text.StartsWith('-') ? '-' : -1;
                bool point = codePoint == '.' || codePoint == 0x066B;
                if (point && type == ContentType.DecimalNumber && !text.Contains('.') && !(index == 0 && text.StartsWith('-')))
                    return '.';
                return -1;
            }
            default:
                return codePoint;
        }
    }

    static int AsciiDigit(int cp) => cp switch
    {
        >= '0' and <= '9' => cp,
        >= 0x06F0 and <= 0x06F9 => '0' + (cp - 0x06F0),
        >= 0x0660 and <= 0x0669 => '0' + (cp - 0x0660),
        _ => -1,
    };
}
