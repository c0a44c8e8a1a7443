using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Nimbra.Serialization;

namespace Nimbra.Helpers;

/// <summary>Texts of values for the log and the developer console.</summary>
public static class DebugEx
{
    /// <summary>
    /// A one-line dump: "[value]" for texts, numbers and enums, "{...}" for collections and objects
    /// ("name[value]" per public field and readable property). Each nesting lowers <paramref name="levels"/>;
    /// below 1 a collection or object prints "{}", which also ends cycles. Long object dumps start on a new line.
    /// </summary>
    public static string GetStringDebug(object? value, DumpMembers memberTypes = DumpMembers.All, int levels = 3)
    {
        if (value == null) return "[null]";
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string or decimal)
        {
            string text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
            return text == "\0" ? "[null]" : "[" + text + "]";
        }
        if (levels < 1) return "{}";

        var sb = new StringBuilder("{");
        if (value is IEnumerable items)
        {
            foreach (var item in items) sb.Append(GetStringDebug(item, memberTypes, levels - 1)).Append(' ');
            if (sb.Length > 3) sb.Length--;
            return sb.Append('}').ToString();
        }

        if (memberTypes.HasFlag(DumpMembers.Fields))
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                sb.Append(field.Name).Append(GetStringDebug(field.GetValue(value), memberTypes, levels - 1)).Append(' ');
        if (memberTypes.HasFlag(DumpMembers.Properties))
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!property.CanRead || property.GetIndexParameters().Length > 0) continue;
                sb.Append(property.Name).Append(ReadProperty(property, value, memberTypes, levels - 1)).Append(' ');
            }
        if (sb[^1] == ' ') sb.Length--;
        string result = sb.Append('}').ToString();
        return result.Length >= 101 ? "\n" + result : result;
    }

    // A getter that throws must not take the log line down with it.
    static string ReadProperty(PropertyInfo property, object owner, DumpMembers memberTypes, int levels)
    {
        try
        {
            return GetStringDebug(property.GetValue(owner), memberTypes, levels);
        }
        catch (Exception ex) when (ex is TargetInvocationException or NotSupportedException)
        {
            return "[" + (ex.InnerException ?? ex).GetType().Name + "]";
        }
    }

    /// <summary>
    /// A stored or sent record as a developer reads it: its JSON form, indented. Values outside the record rules
    /// (cycles, scene objects) fall back to <see cref="GetStringDebug"/>.
    /// </summary>
    public static string GetJsonDebug<T>(T record)
    {
        try
        {
            return JsonRecords.ToIndentedJson(record);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            return GetStringDebug(record);
        }
    }
}
