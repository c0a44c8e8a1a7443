/*
 * Walks two objects by reflection and reports where they first part. MembersEqual turns the text
 * from FirstDifference into a failed assertion, and FirstDifference calls itself for list items
 * and fields, lengthening the path on the way down. The objects must hold no reference cycles,
 * because visited ones are not remembered.
 */
using System.Collections;
using System.Reflection;
using Nimbra.Security;

namespace Tiko.Tests;

/// <summary>Compares two records field by field, nested records and lists included, and names the first difference.</summary>
public static class RecordAssert
{
    /// <param name="cryptoByValue">Compare protected integers by the number they hold rather than by their stored parts.</param>
    public static void MembersEqual(object? expected, object? actual, bool cryptoByValue = false)
    {
        string? difference = FirstDifference(expected, actual, "", cryptoByValue);
        Assert.True(difference == null, $"records differ at {difference}");
    }

    /// <summary>
    /// Gives null for equal values, otherwise the path and both sides, such as ".items[2]: 3 vs 4".
    /// </summary>
    public static string? FirstDifference(object? expected, object? actual, string path, bool cryptoByValue)
    {
        if (expected == null || actual == null)
            return expected == null && actual == null ? null : $"{path}: {Show(expected)} vs {Show(actual)}";
        var type = expected.GetType();
        if (type != actual.GetType()) return $"{path}: {type.Name} vs {actual.GetType().Name}";

        if (expected is CryptoInt a && actual is CryptoInt b)
            return (cryptoByValue ? a.Value == b.Value : a.Equals(b)) ? null : $"{path}: {Show(a)} vs {Show(b)}";
        // Simple values must be settled before the field walk: an int's own field is again an int,
        // so the walk would never end.
        if (type.IsPrimitive || type.IsEnum || expected is string)
            return Equals(expected, actual) ? null : $"{path}: {Show(expected)} vs {Show(actual)}";
        // Goes by items, since a List's spare capacity can differ while its contents agree.
        if (expected is IList left && actual is IList right)
        {
            if (left.Count != right.Count) return $"{path}: {left.Count} items vs {right.Count}";
            for (int i = 0; i < left.Count; i++)
                if (FirstDifference(left[i], right[i], $"{path}[{i}]", cryptoByValue) is { } found) return found;
            return null;
        }
        // GetFields leaves out a base type's private fields, so the chain is climbed type by type;
        // DeclaredOnly avoids comparing inherited fields twice.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (FirstDifference(field.GetValue(expected), field.GetValue(actual), $"{path}.{field.Name}", cryptoByValue) is { } found)
                    return found;
        return null;
    }

    static string Show(object? value) => value switch
    {
        null => "null",
        string s => $"\"{s}\"",
        CryptoInt n => $"{{k={n.k},v={n.v},c={n.c}}}",
        _ => value.ToString() ?? "",
    };
}
