using System.Globalization;
using Nimbra.Helpers;

namespace Tiko.Gameplay;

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
        if (value < 0) return CommonEx.Persian(value.ToString(CultureInfo.InvariantCulture));
        // Past the cache a number is only its digits, left to right: no shaping needed for every hit.
        return string.Create(CountDigits(value), value, static (chars, v) =>
        {
            for (int i = chars.Length - 1; i >= 0; i--, v /= 10) chars[i] = (char)('\u06F0' + v % 10);
        });
    }

    static int CountDigits(int value)
    {
        int n = 1;
        while ((value /= 10) != 0) n++;
        return n;
    }
}
