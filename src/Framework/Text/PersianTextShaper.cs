using System.Text;

namespace Nimbra.Text;

/// <summary>
/// Turns logical Persian text into the presentation-form glyphs the engine's left-to-right renderer can draw:
/// letters take their joining forms, lam + alef fuse, and each line is put in the visual order of the Unicode
/// bidirectional algorithm (<see cref="BidiLevels"/>): right-to-left stretches reversed, Latin words and numbers
/// kept in reading order, neutrals placed by their neighbours, brackets mirrored at right-to-left levels.
/// A pure function of its input and constant tables.
/// </summary>
public static class PersianTextShaper
{
    /// <summary>
    /// Space is kept apart from Neutral because a space ends a token, while a neutral such as '.'
    /// stays attached to the word it touches.
    /// </summary>
    public enum CharType
    {
        LTR = 0,
        RTL = 1,
        Neutral = 2,
        Space = 3,
    }

    public readonly struct CharacterInfo
    {
        public readonly char Isolated;
        public readonly char Final;
        public readonly char Initial;
        public readonly char Medial;
        /// <summary>
        /// The two join flags describe what this unit offers its neighbours: GetGlyph reads them
        /// from the units before and after, not from the unit being drawn.
        /// </summary>
        public readonly bool bJoinsNext;
        public readonly bool bJoinsPrevious;
        public readonly bool bRightToLeftOrdering;

        public CharacterInfo(char isolated, char final, char initial, char medial,
            bool joinsNext = true, bool joinsPrevious = true, bool rightToLeftOrdering = true)
        {
            Isolated = isolated;
            Final = final;
            Initial = initial;
            Medial = medial;
            bJoinsNext = joinsNext;
            bJoinsPrevious = joinsPrevious;
            bRightToLeftOrdering = rightToLeftOrdering;
        }
    }

    const char LamAlef = '\uFEFB';
    const char Lam = '\u0644';
    const char Alef = '\u0627';

    /// <summary>
    /// Static fields initialize in textual order, so BuildCharInfo runs while the two tables below
    /// are still null and must not read them.
    /// </summary>
    public static readonly IReadOnlyDictionary<char, CharacterInfo> CharInfo = BuildCharInfo();

    public static readonly IReadOnlySet<char> NeutralCharacters = new HashSet<char>
    {
        ' ', '.', ':', ';', '\'', '"', '+', '-', '*', '/', '\\', '\n',
    };

    // Both guillemets mirror, so a quoted word keeps one mark opening and one closing once reversed.
    public static readonly IReadOnlyDictionary<char, char> RTLSwappedCharacters = new Dictionary<char, char>
    {
        ['('] = ')', [')'] = '(',
        ['['] = ']', [']'] = '[',
        ['{'] = '}', ['}'] = '{',
        ['<'] = '>', ['>'] = '<',
        ['\u00AB'] = '\u00BB', ['\u00BB'] = '\u00AB',
    };

    static Dictionary<char, CharacterInfo> BuildCharInfo()
    {
        var map = new Dictionary<char, CharacterInfo>();

        // Relies on the four forms lying in sequence: isolated, final, initial, medial. Beh starts
        // at U+FE8F, so its initial form is U+FE91. Add throws on a repeated letter, which would
        // make the type fail on first use.
        void Dual(char letter, char x) =>
            map.Add(letter, new CharacterInfo(x, (char)(x + 1), (char)(x + 2), (char)(x + 3)));

        // Right-joining letters never connect forward: their initial form is the isolated one, medial the final.
        void Right(char letter, char x) =>
            map.Add(letter, new CharacterInfo(x, (char)(x + 1), x, (char)(x + 1), joinsNext: false));

        void Fixed(char unit, char glyph, bool rtl) =>
            map.Add(unit, new CharacterInfo(glyph, glyph, glyph, glyph, false, false, rtl));

        Right('\u0627', '\uFE8D'); // alef
        Right('\u0622', '\uFE81'); // alef with madda above
        Dual('\u0628', '\uFE8F');  // beh
        Dual('\u067E', '\uFB56');  // peh
        Dual('\u062A', '\uFE95');  // teh
        Dual('\u062B', '\uFE99');  // theh
        Dual('\u062C', '\uFE9D');  // jeem
        Dual('\u0686', '\uFB7A');  // tcheh
        Dual('\u062D', '\uFEA1');  // hah
        Dual('\u062E', '\uFEA5');  // khah
        Right('\u062F', '\uFEA9'); // dal
        Right('\u0630', '\uFEAB'); // thal
        Right('\u0631', '\uFEAD'); // reh
        Right('\u0632', '\uFEAF'); // zain
        Right('\u0698', '\uFB8A'); // jeh
        Dual('\u0633', '\uFEB1');  // seen
        Dual('\u0634', '\uFEB5');  // sheen
        Dual('\u0635', '\uFEB9');  // sad
        Dual('\u0636', '\uFEBD');  // dad
        Dual('\u0637', '\uFEC1');  // tah
        Dual('\u0638', '\uFEC5');  // zah
        Dual('\u0639', '\uFEC9');  // ain
        Dual('\u063A', '\uFECD');  // ghain
        Dual('\u0641', '\uFED1');  // feh
        Dual('\u0642', '\uFED5');  // qaf
        Dual('\u06A9', '\uFB8E');  // keheh
        Dual('\u06AF', '\uFB92');  // gaf
        Dual('\u0644', '\uFEDD');  // lam
        Dual('\u0645', '\uFEE1');  // meem
        Dual('\u0646', '\uFEE5');  // noon
        Right('\u0648', '\uFEED'); // waw
        Dual('\u0647', '\uFEE9');  // heh
        Dual('\u06CC', '\uFBFC');  // farsi yeh
        Dual('\u0626', '\uFE89');  // yeh with hamza above

        Fixed('\u0621', '\u0621', rtl: true); // hamza
        // Keyed by the fused glyph itself, so GetGlyph can look the pair up like a letter. Medial
        // repeats the final form because alef, its last part, does not connect forward.
        map.Add(LamAlef, new CharacterInfo('\uFEFB', '\uFEFC', '\uFEFB', '\uFEFC', joinsNext: false));
        // Digits are ordered left to right, so "25" keeps its order inside Persian text. They
        // leave here as U+0660 to U+0669; CommonEx.Persian then moves them to the U+06F0 range.
        for (int d = 0; d <= 9; d++) Fixed((char)('0' + d), (char)('\u0660' + d), rtl: false);
        Fixed('\u060C', '\u060C', rtl: true); // Arabic comma
        Fixed('\u061B', '\u061B', rtl: true); // Arabic semicolon
        return map;
    }

    // ---- entry points ---------------------------------------------------------------------

    public static string ShapeText(string Text, bool bRightToLeft = true)
    {
        // Lines are shaped on their own and never reordered.
        var lines = Text.Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = ShapeLine(lines[i], bRightToLeft);
        return string.Join('\n', lines);
    }

    public static string ShapeLine(string Text, bool bRightToLeft) => ShapeLine(Text, bRightToLeft, null);

    /// <summary>
    /// Shapes one line and puts it in visual order. Letters join with their logical neighbours; the order of
    /// letters, numbers and the neutrals between them is the bidirectional algorithm's for a paragraph of the
    /// given direction, and brackets at right-to-left levels are mirrored. When <paramref name="glyphAt"/> is given
    /// it receives, for each unit of the line, the index of its glyph in the result and its embedding level
    /// (-1 for the alef fused into a lam-alef).
    /// </summary>
    public static string ShapeLine(string Text, bool bRightToLeft, (int Index, byte Level)[]? glyphAt)
    {
        int n = Text.Length;
        byte[] levels = BidiLevels.Resolve(Text, bRightToLeft);
        var glyphs = new char[n];
        var drawn = new bool[n];
        for (int i = 0; i < n; i++)
        {
            bool mirrored = (levels[i] & 1) == 1;
            char prev = i > 0 ? Text[i - 1] : '\0';
            if (Text[i] == Lam && i + 1 < n && Text[i + 1] == Alef)
            {
                glyphs[i] = GetGlyph(LamAlef, prev, i + 2 < n ? Text[i + 2] : '\0', mirrored);
                drawn[i] = true;
                i++;
                continue;
            }
            glyphs[i] = GetGlyph(Text[i], prev, i + 1 < n ? Text[i + 1] : '\0', mirrored);
            drawn[i] = true;
        }

        var result = new StringBuilder(n);
        foreach (int i in BidiLevels.VisualOrder(Text, levels))
        {
            if (glyphAt != null) glyphAt[i] = (drawn[i] ? result.Length : -1, levels[i]);
            if (drawn[i]) result.Append(glyphs[i]);
        }
        return result.ToString();
    }

    // Cutting a line into runs and tokens of one direction: kept for callers that look at a text's pieces;
    // ShapeLine orders by resolved levels instead, which places neutrals beside numbers as readers expect.

    public static string GetNextRun(ref string Text, ref int ScanIdx, bool bTextRightToLeft, out bool bRunRightToLeft)
    {
        var run = new StringBuilder();
        CharType runType = GetCharType(Text[ScanIdx], bTextRightToLeft);
        while (ScanIdx < Text.Length)
        {
            CharType t = GetCharType(Text[ScanIdx], bTextRightToLeft);
            if (runType == CharType.Space && t != CharType.Space) break;
            if ((runType is CharType.LTR or CharType.RTL) && t != runType && t is not (CharType.Neutral or CharType.Space)) break;
            // Leading neutrals take the direction of the first directed unit, so "-5" is one
            // left-to-right run and the minus stays in front.
            if (runType == CharType.Neutral && (t is CharType.LTR or CharType.RTL)) runType = t;
            run.Append(Text[ScanIdx]);
            ScanIdx++;
        }

        bRunRightToLeft = runType switch
        {
            CharType.RTL => true,
            CharType.LTR => false,
            _ => bTextRightToLeft,
        };

        // Trailing neutrals and spaces belong to whatever follows; the first unit always stays.
        if (runType != CharType.Neutral)
        {
            while (run.Length > 1 && GetCharType(run[^1], bTextRightToLeft) == CharType.Neutral)
            {
                run.Length--;
                // Stepping the index back returns the unit to the scan; without it, the trimmed
                // unit would vanish from the output.
                ScanIdx--;
            }
        }
        if (runType != CharType.Space)
        {
            while (run.Length > 1 && GetCharType(run[^1], bTextRightToLeft) == CharType.Space)
            {
                run.Length--;
                ScanIdx--;
            }
        }
        return run.ToString();
    }

    public static string ShapeRun(string Text, bool bRightToLeft)
    {
        var tokens = new List<string>();
        int index = 0;
        while (index < Text.Length)
        {
            string token = GetNextToken(ref Text, ref index, bRightToLeft, out CharType type);
            // A space token is passed as left-to-right, which changes nothing because its units
            // are all alike.
            tokens.Add(ShapeTokenPersian(token, type == CharType.RTL));
        }
        if (bRightToLeft) tokens.Reverse();
        return string.Concat(tokens);
    }

    public static string GetNextToken(ref string Text, ref int ScanIdx, bool bTextRightToLeft, out CharType CharType)
    {
        var token = new StringBuilder();
        CharType = GetCharType(Text[ScanIdx], bTextRightToLeft);
        while (ScanIdx < Text.Length)
        {
            CharType t = GetCharType(Text[ScanIdx], bTextRightToLeft);
            if (!CharTypesCompatibleForToken(CharType, t)) break;
            if (CharType == CharType.Neutral && (t is CharType.LTR or CharType.RTL)) CharType = t;
            token.Append(Text[ScanIdx]);
            ScanIdx++;
        }
        // A token of neutrals alone follows its run, so "..." or "-" is never left without a
        // direction.
        if (CharType == CharType.Neutral) CharType = bTextRightToLeft ? CharType.RTL : CharType.LTR;
        return token.ToString();
    }

    /// <summary>
    /// Seen, lam, alef, meem becomes three glyphs: seen initial U+FEB3, the fused pair in medial
    /// form U+FEFC, and meem isolated U+FEE1, since alef does not join it. Right to left, they are
    /// stored as U+FEE1, U+FEFC, U+FEB3.
    /// </summary>
    public static string ShapeTokenPersian(string Token, bool bRightToLeft)
    {
        // The padding units are in no table, so the token's ends see a neighbour that does not join.
        string padded = "\0" + Token + "\0";
        var result = new StringBuilder(Token.Length);
        int i = 1;
        while (i < padded.Length - 1)
        {
            char glyph;
            if (padded[i] == Lam && padded[i + 1] == Alef)
            {
                // Index i + 2 stays in range: alef is at most the last real unit, so the closing
                // padding follows it.
                glyph = GetGlyph(LamAlef, padded[i - 1], padded[i + 2], bRightToLeft);
                i += 2;
            }
            else
            {
                glyph = GetGlyph(padded[i], padded[i - 1], padded[i + 1], bRightToLeft);
                i += 1;
            }
            if (bRightToLeft) result.Insert(0, glyph);
            else result.Append(glyph);
        }
        return result.ToString();
    }

    public static char GetGlyph(char C, char Prev, char Next, bool bRightToLeft)
    {
        if (!CharInfo.TryGetValue(C, out var info))
            return bRightToLeft && RTLSwappedCharacters.TryGetValue(C, out char mirror) ? mirror : C;

        // Only the neighbours' flags are tested, not whether C itself can connect. That is why
        // letters that do not join forward must repeat their isolated and final forms in the
        // table: alef before beh selects Initial and still gets U+FE8D.
        bool p = JoinsNext(Prev);
        bool n = JoinsPrevious(Next);
        return (p, n) switch
        {
            (true, true) => info.Medial,
            (true, false) => info.Final,
            (false, true) => info.Initial,
            _ => info.Isolated,
        };
    }

    // ---- classification -------------------------------------------------------------------

    public static CharType GetCharType(char c, bool bTextRightToLeft)
    {
        // Tested first because the neutral table also lists the space.
        if (c == ' ') return CharType.Space;
        if (IsNeutral(c)) return CharType.Neutral;
        // Units in no table count as left-to-right. Surrogate pairs therefore keep their order,
        // and a zero-width non-joiner between two Persian letters splits the run, giving both
        // sides their end forms.
        return IsRightToLeftOrdered(c, bTextRightToLeft) ? CharType.RTL : CharType.LTR;
    }

    /// <summary>Brackets take the direction of the text around them.</summary>
    public static bool IsRightToLeftOrdered(char c, bool bTextRightToLeft)
    {
        // In ShapeLine the direction passed is that of the whole line, in ShapeRun that of the
        // run.
        if (RTLSwappedCharacters.ContainsKey(c)) return bTextRightToLeft;
        return CharInfo.TryGetValue(c, out var info) && info.bRightToLeftOrdering;
    }

    public static bool IsNeutral(char c) => NeutralCharacters.Contains(c);

    public static bool JoinsNext(char c) => CharInfo.TryGetValue(c, out var info) && info.bJoinsNext;

    public static bool JoinsPrevious(char c) => CharInfo.TryGetValue(c, out var info) && info.bJoinsPrevious;

    /// <summary>
    /// Not symmetric: CT1 is the token so far and CT2 the next unit. Neutrals may join a directed
    /// token and a directed unit may join a neutral one, but a space joins only spaces.
    /// </summary>
    public static bool CharTypesCompatibleForToken(CharType CT1, CharType CT2) =>
        CT1 == CT2
        || (CT1 == CharType.Neutral && CT2 != CharType.Space)
        || (CT1 != CharType.Space && CT2 == CharType.Neutral);

    public static bool CharTypesCompatibleForRun(CharType CT1, CharType CT2)
    {
        if (CT1 == CharType.Space) return CT2 == CharType.Space;
        return CT1 == CharType.Neutral || CT1 == CT2 || CT2 is CharType.Neutral or CharType.Space;
    }
}
