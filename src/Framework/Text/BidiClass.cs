/*
 * Sorts single code points into bidirectional types, the input that the steps of bidirectional
 * text layout work from. The enum names the types, and the lookup finds a code point's type by
 * binary search over a fixed table of inclusive ranges. A code point that falls in a gap between
 * ranges is a left-to-right letter, so the table lists only the exceptions. The search relies on
 * the ranges staying in ascending order without overlap, so a new range has to go in at its sorted
 * place, splitting any wider range that already covers it. The lookup reads nothing but that
 * constant table, so its answer depends on the argument alone.
 */
namespace Nimbra.Text;

/// <summary>The bidirectional character types of the Unicode bidirectional algorithm that a line can hold.</summary>
public enum BidiClass : byte
{
    /// <summary>
    /// Zero, so it is also the enum's default value. No range in the table carries it: Latin A to
    /// Z, U+0041 to U+005A, is simply the gap between U+0040 and U+005B. The invisible
    /// left-to-right mark U+200E gets it the same way.
    /// </summary>
    L,   // left-to-right letter
    /// <summary>
    /// Also covers the invisible right-to-left mark U+200F, which has a direction although it draws
    /// nothing. The Hebrew ranges run over unassigned code points too, such as those in U+05C8 to
    /// U+05FF, so these count as right-to-left.
    /// </summary>
    R,   // right-to-left letter (Hebrew and the like)
    /// <summary>
    /// Kept apart from R because the bidirectional algorithm treats European digits differently
    /// after an Arabic letter than after a Hebrew one. The presentation forms, such as U+FB50 to
    /// U+FD3D, belong here as well as the base letters.
    /// </summary>
    AL,  // Arabic-script letter
    /// <summary>
    /// Persian digits U+06F0 to U+06F9 share this type with ASCII 0 to 9, while the similar-looking
    /// U+0660 to U+0669 are AN. Superscript, subscript and full-width digits are here too.
    /// </summary>
    EN,  // European (and Persian) digit
    /// <summary>
    /// Includes the true minus sign U+2212 and the superscript, subscript, small and full-width
    /// forms. Plus-minus U+00B1 is ET instead.
    /// </summary>
    ES,  // plus and minus
    /// <summary>
    /// The number sign is included, since U+0023 to U+0025 is one range holding #, $ and %.
    /// </summary>
    ET,  // terminators: currency, percent, degree
    /// <summary>
    /// Holds the Arabic decimal and thousands separators U+066B and U+066C, so a number written
    /// with them stays a single type throughout. The Arabic percent sign U+066A is ET.
    /// </summary>
    AN,  // Arabic-Indic digit and Arabic number signs
    /// <summary>
    /// The no-break spaces U+00A0 and U+202F are here and not in WS, so they can sit inside a
    /// number as a group separator does. The Arabic comma U+060C is here as well.
    /// </summary>
    CS,  // separators inside numbers: comma, full stop, colon, solidus
    /// <summary>
    /// Variation selectors U+FE00 to U+FE0F, which follow some emoji, count as marks too.
    /// </summary>
    NSM, // combining mark
    /// <summary>
    /// Also most control characters, the embedding and isolate controls U+202A to U+202E and U+2066
    /// to U+2069, and the tag characters from U+E0001.
    /// </summary>
    BN,  // invisible formatting: zero-width (non-)joiners, soft hyphen, BOM
    /// <summary>
    /// Both LF and CR have it, so a CR LF pair yields two separators in a row. The line separator
    /// U+2028 is WS, unlike the paragraph separator U+2029.
    /// </summary>
    B,   // paragraph separator
    /// <summary>
    /// Vertical tab U+000B and U+001F are here too.
    /// </summary>
    S,   // segment separator (tab)
    /// <summary>
    /// Form feed and the ideographic space U+3000 are included; tabs and line breaks have types of
    /// their own.
    /// </summary>
    WS,  // white space
    /// <summary>
    /// Brackets, quotation marks, most symbols and emoji: characters with no direction of their
    /// own.
    /// </summary>
    ON,  // other neutral
}

/// <summary>
/// The bidirectional type of a code point, from a compact range table of what text here can hold
/// (Latin, Arabic script, Hebrew, general punctuation, symbols, full-width forms, emoji).
/// Explicit embedding and isolate controls are read as invisible: no shipped or typed text needs them.
/// </summary>
public static class BidiClasses
{
    // Sorted, non-overlapping ranges; every code point outside them is L.
    static readonly (int First, int Last, BidiClass Class)[] Ranges =
    [
        (0x0000, 0x0008, BidiClass.BN), (0x0009, 0x0009, BidiClass.S), (0x000A, 0x000A, BidiClass.B),
        (0x000B, 0x000B, BidiClass.S), (0x000C, 0x000C, BidiClass.WS), (0x000D, 0x000D, BidiClass.B),
        (0x000E, 0x001B, BidiClass.BN), (0x001C, 0x001E, BidiClass.B), (0x001F, 0x001F, BidiClass.S),
        (0x0020, 0x0020, BidiClass.WS), (0x0021, 0x0022, BidiClass.ON), (0x0023, 0x0025, BidiClass.ET),
        (0x0026, 0x002A, BidiClass.ON), (0x002B, 0x002B, BidiClass.ES), (0x002C, 0x002C, BidiClass.CS),
        (0x002D, 0x002D, BidiClass.ES), (0x002E, 0x002F, BidiClass.CS), (0x0030, 0x0039, BidiClass.EN),
        (0x003A, 0x003A, BidiClass.CS), (0x003B, 0x0040, BidiClass.ON), (0x005B, 0x0060, BidiClass.ON),
        (0x007B, 0x007E, BidiClass.ON), (0x007F, 0x0084, BidiClass.BN), (0x0085, 0x0085, BidiClass.B),
        (0x0086, 0x009F, BidiClass.BN), (0x00A0, 0x00A0, BidiClass.CS), (0x00A1, 0x00A1, BidiClass.ON),
        (0x00A2, 0x00A5, BidiClass.ET), (0x00A6, 0x00A9, BidiClass.ON), (0x00AB, 0x00AC, BidiClass.ON),
        (0x00AD, 0x00AD, BidiClass.BN), (0x00AE, 0x00AF, BidiClass.ON), (0x00B0, 0x00B1, BidiClass.ET),
        (0x00B2, 0x00B3, BidiClass.EN), (0x00B4, 0x00B4, BidiClass.ON), (0x00B6, 0x00B8, BidiClass.ON),
        (0x00B9, 0x00B9, BidiClass.EN), (0x00BB, 0x00BF, BidiClass.ON), (0x00D7, 0x00D7, BidiClass.ON),
        (0x00F7, 0x00F7, BidiClass.ON), (0x02B9, 0x02BA, BidiClass.ON), (0x02C2, 0x02CF, BidiClass.ON),
        (0x02D2, 0x02DF, BidiClass.ON), (0x02E5, 0x02ED, BidiClass.ON), (0x02EF, 0x02FF, BidiClass.ON),
        (0x0300, 0x036F, BidiClass.NSM), (0x0374, 0x0375, BidiClass.ON), (0x037E, 0x037E, BidiClass.ON),
        (0x0384, 0x0385, BidiClass.ON), (0x0387, 0x0387, BidiClass.ON), (0x03F6, 0x03F6, BidiClass.ON),
        (0x0483, 0x0489, BidiClass.NSM), (0x058A, 0x058A, BidiClass.ON), (0x058D, 0x058E, BidiClass.ON),
        (0x058F, 0x058F, BidiClass.ET), (0x0590, 0x0590, BidiClass.R), (0x0591, 0x05BD, BidiClass.NSM),
        (0x05BE, 0x05BE, BidiClass.R), (0x05BF, 0x05BF, BidiClass.NSM), (0x05C0, 0x05C0, BidiClass.R),
        (0x05C1, 0x05C2, BidiClass.NSM), (0x05C3, 0x05C3, BidiClass.R), (0x05C4, 0x05C5, BidiClass.NSM),
        (0x05C6, 0x05C6, BidiClass.R), (0x05C7, 0x05C7, BidiClass.NSM), (0x05C8, 0x05FF, BidiClass.R),
        (0x0600, 0x0605, BidiClass.AN), (0x0606, 0x0607, BidiClass.ON), (0x0608, 0x0608, BidiClass.AL),
        (0x0609, 0x060A, BidiClass.ET), (0x060B, 0x060B, BidiClass.AL), (0x060C, 0x060C, BidiClass.CS),
        (0x060D, 0x060D, BidiClass.AL), (0x060E, 0x060F, BidiClass.ON), (0x0610, 0x061A, BidiClass.NSM),
        (0x061B, 0x064A, BidiClass.AL), (0x064B, 0x065F, BidiClass.NSM), (0x0660, 0x0669, BidiClass.AN),
        (0x066A, 0x066A, BidiClass.ET), (0x066B, 0x066C, BidiClass.AN), (0x066D, 0x066F, BidiClass.AL),
        (0x0670, 0x0670, BidiClass.NSM), (0x0671, 0x06D5, BidiClass.AL), (0x06D6, 0x06DC, BidiClass.NSM),
        (0x06DD, 0x06DD, BidiClass.AN), (0x06DE, 0x06DE, BidiClass.ON), (0x06DF, 0x06E4, BidiClass.NSM),
        (0x06E5, 0x06E6, BidiClass.AL), (0x06E7, 0x06E8, BidiClass.NSM), (0x06E9, 0x06E9, BidiClass.ON),
        (0x06EA, 0x06ED, BidiClass.NSM), (0x06EE, 0x06EF, BidiClass.AL), (0x06F0, 0x06F9, BidiClass.EN),
        (0x06FA, 0x0710, BidiClass.AL), (0x0711, 0x0711, BidiClass.NSM), (0x0712, 0x072F, BidiClass.AL),
        (0x0730, 0x074A, BidiClass.NSM), (0x074B, 0x07A5, BidiClass.AL), (0x07A6, 0x07B0, BidiClass.NSM),
        (0x07B1, 0x07BF, BidiClass.AL), (0x07C0, 0x07EA, BidiClass.R), (0x07EB, 0x07F3, BidiClass.NSM),
        (0x07F4, 0x07F5, BidiClass.R), (0x07F6, 0x07F9, BidiClass.ON), (0x07FA, 0x0815, BidiClass.R),
        (0x0816, 0x0819, BidiClass.NSM), (0x081A, 0x081A, BidiClass.R), (0x081B, 0x0823, BidiClass.NSM),
        (0x0824, 0x0824, BidiClass.R), (0x0825, 0x0827, BidiClass.NSM), (0x0828, 0x0828, BidiClass.R),
        (0x0829, 0x082D, BidiClass.NSM), (0x082E, 0x0858, BidiClass.R), (0x0859, 0x085B, BidiClass.NSM),
        (0x085C, 0x085F, BidiClass.R), (0x0860, 0x08D3, BidiClass.AL), (0x08D4, 0x08E1, BidiClass.NSM),
        (0x08E2, 0x08E2, BidiClass.AN), (0x08E3, 0x08FF, BidiClass.NSM),
        (0x1680, 0x1680, BidiClass.WS), (0x180E, 0x180E, BidiClass.BN),
        (0x2000, 0x200A, BidiClass.WS), (0x200B, 0x200D, BidiClass.BN), (0x200F, 0x200F, BidiClass.R),
        (0x2010, 0x2027, BidiClass.ON), (0x2028, 0x2028, BidiClass.WS), (0x2029, 0x2029, BidiClass.B),
        (0x202A, 0x202E, BidiClass.BN), (0x202F, 0x202F, BidiClass.CS), (0x2030, 0x2034, BidiClass.ET),
        (0x2035, 0x2043, BidiClass.ON), (0x2044, 0x2044, BidiClass.CS), (0x2045, 0x205E, BidiClass.ON),
        (0x205F, 0x205F, BidiClass.WS), (0x2060, 0x206F, BidiClass.BN), (0x2070, 0x2070, BidiClass.EN),
        (0x2074, 0x2079, BidiClass.EN), (0x207A, 0x207B, BidiClass.ES), (0x207C, 0x207E, BidiClass.ON),
        (0x2080, 0x2089, BidiClass.EN), (0x208A, 0x208B, BidiClass.ES), (0x208C, 0x208E, BidiClass.ON),
        (0x20A0, 0x20CF, BidiClass.ET), (0x20D0, 0x20F0, BidiClass.NSM), (0x2100, 0x2101, BidiClass.ON),
        (0x2103, 0x2106, BidiClass.ON), (0x2108, 0x2109, BidiClass.ON), (0x2114, 0x2114, BidiClass.ON),
        (0x2116, 0x2118, BidiClass.ON), (0x211E, 0x2123, BidiClass.ON), (0x2125, 0x2125, BidiClass.ON),
        (0x2127, 0x2127, BidiClass.ON), (0x2129, 0x2129, BidiClass.ON), (0x212E, 0x212E, BidiClass.ET),
        (0x213A, 0x213B, BidiClass.ON), (0x2140, 0x2144, BidiClass.ON), (0x214A, 0x214D, BidiClass.ON),
        (0x2150, 0x215F, BidiClass.ON), (0x2189, 0x218B, BidiClass.ON), (0x2190, 0x2211, BidiClass.ON),
        (0x2212, 0x2212, BidiClass.ES), (0x2213, 0x2213, BidiClass.ET), (0x2214, 0x2335, BidiClass.ON),
        (0x237B, 0x2394, BidiClass.ON), (0x2396, 0x2426, BidiClass.ON), (0x2440, 0x244A, BidiClass.ON),
        (0x2460, 0x2487, BidiClass.ON), (0x2488, 0x249B, BidiClass.EN), (0x24EA, 0x26AB, BidiClass.ON),
        (0x26AD, 0x27FF, BidiClass.ON), (0x2900, 0x2B73, BidiClass.ON), (0x2B76, 0x2BFF, BidiClass.ON),
        (0x2E00, 0x2E5D, BidiClass.ON), (0x2E80, 0x2FFB, BidiClass.ON), (0x3000, 0x3000, BidiClass.WS),
        (0x3001, 0x3004, BidiClass.ON), (0x3008, 0x3020, BidiClass.ON), (0x302A, 0x302D, BidiClass.NSM),
        (0x3030, 0x3030, BidiClass.ON), (0x3036, 0x3037, BidiClass.ON), (0x303D, 0x303F, BidiClass.ON),
        (0x3099, 0x309A, BidiClass.NSM), (0x309B, 0x309C, BidiClass.ON), (0x30A0, 0x30A0, BidiClass.ON),
        (0x30FB, 0x30FB, BidiClass.ON),
        (0xFB1D, 0xFB1D, BidiClass.R), (0xFB1E, 0xFB1E, BidiClass.NSM), (0xFB1F, 0xFB28, BidiClass.R),
        (0xFB29, 0xFB29, BidiClass.ES), (0xFB2A, 0xFB4F, BidiClass.R), (0xFB50, 0xFD3D, BidiClass.AL),
        (0xFD3E, 0xFD3F, BidiClass.ON), (0xFD40, 0xFDCF, BidiClass.AL), (0xFDD0, 0xFDEF, BidiClass.BN),
        (0xFDF0, 0xFDFC, BidiClass.AL), (0xFDFD, 0xFDFD, BidiClass.ON), (0xFDFE, 0xFDFF, BidiClass.AL), (0xFE00, 0xFE0F, BidiClass.NSM),
        (0xFE10, 0xFE19, BidiClass.ON), (0xFE20, 0xFE2F, BidiClass.NSM), (0xFE30, 0xFE4F, BidiClass.ON),
        (0xFE50, 0xFE50, BidiClass.CS), (0xFE51, 0xFE51, BidiClass.ON), (0xFE52, 0xFE52, BidiClass.CS),
        (0xFE54, 0xFE54, BidiClass.ON), (0xFE55, 0xFE55, BidiClass.CS), (0xFE56, 0xFE5E, BidiClass.ON),
        (0xFE5F, 0xFE5F, BidiClass.ET), (0xFE60, 0xFE61, BidiClass.ON), (0xFE62, 0xFE63, BidiClass.ES),
        (0xFE64, 0xFE66, BidiClass.ON), (0xFE68, 0xFE68, BidiClass.ON), (0xFE69, 0xFE6A, BidiClass.ET),
        (0xFE6B, 0xFE6B, BidiClass.ON), (0xFE70, 0xFEFE, BidiClass.AL), (0xFEFF, 0xFEFF, BidiClass.BN),
        (0xFF01, 0xFF02, BidiClass.ON), (0xFF03, 0xFF05, BidiClass.ET), (0xFF06, 0xFF0A, BidiClass.ON),
        (0xFF0B, 0xFF0B, BidiClass.ES), (0xFF0C, 0xFF0C, BidiClass.CS), (0xFF0D, 0xFF0D, BidiClass.ES),
        (0xFF0E, 0xFF0F, BidiClass.CS), (0xFF10, 0xFF19, BidiClass.EN), (0xFF1A, 0xFF1A, BidiClass.CS),
        (0xFF1B, 0xFF20, BidiClass.ON), (0xFF3B, 0xFF40, BidiClass.ON), (0xFF5B, 0xFF65, BidiClass.ON),
        (0xFFE0, 0xFFE1, BidiClass.ET), (0xFFE2, 0xFFE4, BidiClass.ON), (0xFFE5, 0xFFE6, BidiClass.ET),
        (0xFFE8, 0xFFEE, BidiClass.ON), (0xFFF0, 0xFFF8, BidiClass.BN), (0xFFF9, 0xFFFD, BidiClass.ON),
        (0x10800, 0x10CFF, BidiClass.R), (0x10D00, 0x10D3F, BidiClass.AL), (0x10D40, 0x10EBF, BidiClass.R),
        (0x10EC0, 0x10EFF, BidiClass.AL), (0x10F00, 0x10F2F, BidiClass.R), (0x10F30, 0x10F6F, BidiClass.AL),
        (0x10F70, 0x10FFF, BidiClass.R), (0x1D7CE, 0x1D7FF, BidiClass.EN), (0x1E800, 0x1EC6F, BidiClass.R),
        (0x1EC70, 0x1ECBF, BidiClass.AL), (0x1ECC0, 0x1ECFF, BidiClass.R), (0x1ED00, 0x1ED4F, BidiClass.AL),
        (0x1ED50, 0x1EDFF, BidiClass.R), (0x1EE00, 0x1EEFF, BidiClass.AL), (0x1EF00, 0x1EFFF, BidiClass.R),
        (0x1F000, 0x1F0FF, BidiClass.ON), (0x1F100, 0x1F10A, BidiClass.EN), (0x1F10B, 0x1F10F, BidiClass.ON),
        (0x1F12F, 0x1F12F, BidiClass.ON), (0x1F16A, 0x1F16F, BidiClass.ON), (0x1F1AD, 0x1F1AD, BidiClass.ON),
        (0x1F260, 0x1FBFF, BidiClass.ON), (0xE0001, 0xE007F, BidiClass.BN),
    ];

    /// <summary>
    /// Takes a whole code point, not a UTF-16 unit, so a caller must join surrogate pairs first.
    /// U+1F600 gives ON, but its halves D83D and DE00 each lie in a gap and would give L. No number
    /// is rejected: negative ones and those past the last range also end as L.
    /// </summary>
    public static BidiClass Of(int codePoint)
    {
        // Both bounds are inclusive. If some range holds the code point, its index stays between
        // them throughout the search.
        int lo = 0, hi = Ranges.Length - 1;
        while (lo <= hi)
        {
            // The shift halves the sum, rounding down; the table is far too short for the sum to
            // overflow.
            int mid = (lo + hi) >> 1;
            var (first, last, cls) = Ranges[mid];
            // First and Last both belong to the range, so single-character entries match. Each
            // miss drops mid itself from the window, which guarantees that the loop ends. For
            // U+0627, a probe at U+0600 to U+0605 moves lo up and one at U+0660 to U+0669 moves hi
            // down, until U+061B to U+064A matches as AL.
            if (codePoint < first) hi = mid - 1;
            else if (codePoint > last) lo = mid + 1;
            else return cls;
        }
        // Reached when the bounds have crossed, meaning that the code point lies between two
        // neighbouring ranges or outside the table.
        return BidiClass.L;
    }
}
