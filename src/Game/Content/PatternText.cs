/*
 * Converts patterns to and from their text form. Parse walks the lines in two phases, header
 * fields until "blocks:" and grid rows after it, gathering problems in a list shared with its
 * helpers, and hands out a pattern only when that list stays empty. Write emits the same layout,
 * and both directions use one symbol table, so a code added there is read and written alike.
 */
using System.Globalization;
using System.Text;

namespace Tiko.Content;

/// <summary>
/// The text form of a pattern file: a header of the authored fields, then the grid, top row first,
/// seven codes a row separated by spaces. Lines starting with "//" are comments.
/// <code>
/// height: 3
/// startLength: 3
/// wrapMode: Clamp
/// horizontalRandom: off 6
/// verticalRandom: off 6
/// blocks:
/// .  ?  ?  #  ?  ?  .
/// B  4  H  .  V  4  B
/// 2  2  2  2  2  2  2
/// </code>
/// Codes: "." empty, "?" (or 0) a block of drawn health, a positive number a block of that health,
/// "B" extra ball, "H" row damage, "V" column damage, "X" cross damage, "#" obstacle; any other
/// block code may be written as its number.
/// </summary>
public static class PatternText
{
    public const string Extension = ".txt";
    /// <summary>
    /// Largest plain number TryCode accepts as a health: 9999 passes, 10000 is reported as an
    /// unknown code.
    /// </summary>
    public const int MaxHealth = 9999;
    public const int MaxStartLength = 9;

    /// <summary>
    /// Fields Parse requires. "blocks" is absent because the inGrid flag tracks it. Write spells
    /// out its own lines, so a new field has to be added there and in Parse's switch too.
    /// </summary>
    static readonly string[] HeaderOrder = ["height", "startLength", "wrapMode", "horizontalRandom", "verticalRandom"];

    /// <summary>
    /// Lookup is case-sensitive, so "b" is not an extra ball. Keep each code under one symbol,
    /// since Symbol returns the first match it meets.
    /// </summary>
    static readonly Dictionary<string, BlockType> Symbols = new()
    {
        ["."] = BlockType.Null,
        ["?"] = BlockType.RandomValue,
        ["B"] = BlockType.Ball,
        ["H"] = BlockType.HorizontalDamage,
        ["V"] = BlockType.VerticalDamage,
        ["X"] = BlockType.CrossDamage,
        ["#"] = BlockType.Obstacle,
    };

    /// <summary>Reads a pattern; null with the reasons when the text is not a valid pattern.</summary>
    public static PatternConfig? Parse(string text, out List<string> errors)
    {
        // Errors accumulate instead of stopping the read, so one pass can report several mistakes
        // to the designer.
        errors = [];
        var pattern = new PatternConfig();
        var seen = new HashSet<string>();
        int rows = 0;
        bool inGrid = false;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            string where = $"line {n + 1}";
            // Blank and comment lines are skipped inside the grid too; they don't count as rows,
            // but they do count in the reported line number.
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            if (inGrid)
            {
                var cells = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (cells.Length != PatternConfig.Columns)
                    errors.Add($"{where}: a row needs {PatternConfig.Columns} codes, found {cells.Length}");
                foreach (var cell in cells)
                {
                    // An unknown code still fills its cell with an empty one so reading can go on;
                    // the recorded error keeps that pattern from being returned.
                    if (TryCode(cell, out var code)) pattern.blocks.Add(code);
                    else { errors.Add($"{where}: unknown code '{cell}'"); pattern.blocks.Add(BlockType.Null); }
                }
                rows++;
                continue;
            }
            int colon = line.IndexOf(':');
            if (colon < 0) { errors.Add($"{where}: expected 'name: value', found '{line}'"); continue; }
            string key = line[..colon].Trim(), value = line[(colon + 1)..].Trim();
            if (key == "blocks") { inGrid = true; continue; }
            // The key is marked as seen before its value is read, so a field with a bad value is
            // not also reported as missing.
            if (!seen.Add(key)) { errors.Add($"{where}: {key} given twice"); continue; }
            switch (key)
            {
                case "height": pattern.height = Int(value, key, where, errors); break;
                case "startLength": pattern.startLength = Int(value, key, where, errors); break;
                case "wrapMode":
                    // TryParse also takes numbers, so the digit test turns away "1", which would
                    // otherwise mean Repeat. It must stay last: an empty value fails TryParse
                    // first, and value[0] is never reached.
                    if (Enum.TryParse<PatternConfig.WrapMode>(value, ignoreCase: false, out var mode) && Enum.IsDefined(mode) && !char.IsDigit(value[0]))
                        pattern.wrapMode = mode;
                    else errors.Add($"{where}: wrapMode must be Clamp, Repeat or Mirror, found '{value}'");
                    break;
                case "horizontalRandom": pattern.horizontalRandom = Behave(value, key, where, errors); break;
                case "verticalRandom": pattern.verticalRandom = Behave(value, key, where, errors); break;
                default: errors.Add($"{where}: unknown field '{key}'"); break;
            }
        }
        foreach (var key in HeaderOrder)
            if (!seen.Contains(key)) errors.Add($"missing field {key}");
        if (!inGrid) errors.Add("missing 'blocks:' and its grid");
        // The row count is compared only when the height is usable and a grid was found, which
        // avoids a misleading second message.
        if (pattern.height <= 0) errors.Add($"height must be at least 1, found {pattern.height}");
        else if (inGrid && rows != pattern.height) errors.Add($"height is {pattern.height} but the grid has {rows} rows");
        // Zero is allowed: PatternConfig.GetBlocks then adds a single row at every step, the first
        // included.
        if (pattern.startLength < 0 || pattern.startLength > MaxStartLength)
            errors.Add($"startLength must be 0 to {MaxStartLength}, found {pattern.startLength}");
        return errors.Count == 0 ? pattern : null;
    }

    public static bool TryCode(string cell, out BlockType code)
    {
        if (Symbols.TryGetValue(cell, out code)) return true;
        if (int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            code = (BlockType)value;
            // A number from zero up needs no named enum member, as "12" simply becomes code 12; a
            // negative one must be a defined block code.
            if (value >= 0) return value <= MaxHealth;
            return Enum.IsDefined(code);
        }
        return false;
    }

    public static string Symbol(BlockType code)
    {
        foreach (var (symbol, c) in Symbols) if (c == code) return symbol;
        return ((int)code).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The text of a pattern, readable and in the field order the parser expects.</summary>
    public static string Write(PatternConfig pattern, string? comment = null)
    {
        var sb = new StringBuilder();
        // Each line of the comment gets its own "//", otherwise its second line would be parsed as
        // a header field.
        if (!string.IsNullOrEmpty(comment))
            foreach (var line in comment.Split('\n')) sb.Append("// ").Append(line).Append('\n');
        sb.Append("height: ").Append(pattern.height.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("startLength: ").Append(pattern.startLength.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("wrapMode: ").Append(pattern.wrapMode).Append('\n');
        sb.Append("horizontalRandom: ").Append(BehaveText(pattern.horizontalRandom)).Append('\n');
        sb.Append("verticalRandom: ").Append(BehaveText(pattern.verticalRandom)).Append('\n');
        sb.Append("blocks:\n");
        // Cells are padded to the longest code so columns line up: with "120" present, "." is
        // written with two spaces before it. DefaultIfEmpty keeps Max from throwing on an empty
        // grid.
        int width = pattern.blocks.Select(b => Symbol(b).Length).DefaultIfEmpty(1).Max();
        // Rows come from the number of codes, not from height, so a mismatch between them is
        // written as it stands and only surfaces when Parse reads the text.
        for (int r = 0; r * PatternConfig.Columns < pattern.blocks.Count; r++)
        {
            var cells = pattern.blocks.Skip(r * PatternConfig.Columns).Take(PatternConfig.Columns).Select(b => Symbol(b).PadLeft(width));
            sb.Append(string.Join("  ", cells)).Append('\n');
        }
        return sb.ToString();
    }

    static string BehaveText(PatternConfig.RandomBehave b) =>
        (b.activated ? "on " : "off ") + b.startStep.ToString(CultureInfo.InvariantCulture);

    static int Int(string value, string key, string where, List<string> errors)
    {
        // On failure the returned 0 is only a filler, as the added error makes Parse return null;
        // for height it also triggers the "at least 1" message.
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
        errors.Add($"{where}: {key} must be a whole number, found '{value}'");
        return 0;
    }

    static PatternConfig.RandomBehave Behave(string value, string key, string where, List<string> errors)
    {
        var parts = value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var result = new PatternConfig.RandomBehave();
        // NumberStyles.None permits digits only, so "on -1" is refused. "on 2" first acts at step
        // 3, because ActsOn needs a step strictly above the start.
        if (parts.Length != 2 || parts[0] is not ("on" or "off")
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int start))
        {
            errors.Add($"{where}: {key} must be 'on N' or 'off N' with a start step N ≥ 0, found '{value}'");
            return result;
        }
        result.activated = parts[0] == "on";
        result.startStep = start;
        return result;
    }
}
