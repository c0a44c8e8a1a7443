using System.Globalization;
using Nimbra;

namespace Tiko;

/// <summary>
/// Numbers as the playfield draws them, in Persian digits while the language is Persian. A hit relabels a block
/// many times a second with a stream of balls, so the common small numbers are shaped once and kept.
/// </summary>
public static class Digits
{
    const int Cached = 4096;
    static readonly string?[] Persian = new string?[Cached];

    public static string Of(int value)
    {
        if (!Nimbra.Localization.LocalizationService.IsPersian) return value.ToString(CultureInfo.InvariantCulture);
        if ((uint)value < Cached) return Persian[value] ??= CommonEx.Persian(value.ToString(CultureInfo.InvariantCulture));
        return CommonEx.Persian(value.ToString(CultureInfo.InvariantCulture));
    }
}
