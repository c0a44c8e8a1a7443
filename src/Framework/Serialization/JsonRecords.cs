using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Nimbra.Serialization;

/// <summary>
/// The one JSON form of every record the system stores or sends.
/// <list type="bullet">
/// <item>Data members are fields and auto-properties, named exactly as declared, in declaration order with base members first.
/// Computed properties are views, not data, and are left out; [JsonInclude] and [JsonIgnore] override.</item>
/// <item>Output is compact. An absent text is written as "", a missing nested record or list as an empty one.</item>
/// <item>Reading ignores unknown members and leaves missing ones at their construction defaults.</item>
/// </list>
/// </summary>
public static class JsonRecords
{
    public static JsonSerializerOptions Options { get; } = Create(indented: false);

    /// <summary>The same rules, indented: for showing a record to a developer, never for storing it.</summary>
    public static JsonSerializerOptions IndentedOptions { get; } = Create(indented: true);

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static string ToJson(object? value, Type type) => JsonSerializer.Serialize(value, type, Options);

    public static string ToIndentedJson<T>(T value) => JsonSerializer.Serialize(value, IndentedOptions);

    /// <summary>The record of a JSON text; throws <see cref="JsonException"/> when the text does not fit the record.</summary>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    public static object? FromJson(string json, Type type) => JsonSerializer.Deserialize(json, type, Options);

    /// <summary>False for an absent or empty text, the literal null, or a text that does not fit the record.</summary>
    public static bool TryFromJson<T>(string? json, [NotNullWhen(true)] out T? value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json)) return false;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            return value != null;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    static JsonSerializerOptions Create(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            PropertyNamingPolicy = null,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            // Persian text stays readable and short in saves and bodies; these texts never go into HTML.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { RecordMembers } },
        };
        options.Converters.Add(new NeverNullStringConverter());
        options.MakeReadOnly();
        return options;
    }

    static void RecordMembers(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object) return;

        var members = new List<(JsonPropertyInfo Property, int Depth, int Table, int Token)>();
        foreach (var property in typeInfo.Properties)
        {
            if (property.AttributeProvider is not MemberInfo member) { members.Add((property, int.MaxValue, 1, 0)); continue; }
            var (table, token) = DeclarationPosition(member, out bool isData);
            if (!isData) continue;
            members.Add((property, Depth(member.DeclaringType), table, token));
            NeverNull(property);
        }

        var ordered = members
            .OrderBy(m => m.Depth)
            .ThenBy(m => m.Table)
            .ThenBy(m => m.Token)
            .Select(m => m.Property)
            .ToList();
        typeInfo.Properties.Clear();
        for (int i = 0; i < ordered.Count; i++)
        {
            ordered[i].Order = i;
            typeInfo.Properties.Add(ordered[i]);
        }
    }

    // Fields and the compiler's backing fields share one metadata table whose order is the order of declaration,
    // so an auto-property is placed by its backing field. Other included properties follow the fields.
    static (int Table, int Token) DeclarationPosition(MemberInfo member, out bool isData)
    {
        isData = true;
        if (member is FieldInfo field) return (0, field.MetadataToken);
        if (member is PropertyInfo prop)
        {
            var backing = BackingField(prop);
            if (backing != null) return (0, backing.MetadataToken);
            isData = prop.IsDefined(typeof(JsonIncludeAttribute), inherit: true);
            return (1, prop.MetadataToken);
        }
        return (1, member.MetadataToken);
    }

    static FieldInfo? BackingField(PropertyInfo prop)
    {
        var type = prop.DeclaringType;
        if (type == null) return null;
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Auto-properties and positional record members use "<Name>k__BackingField"; anonymous types "<Name>i__Field".
        return type.GetField($"<{prop.Name}>k__BackingField", Flags) ?? type.GetField($"<{prop.Name}>i__Field", Flags);
    }

    static int Depth(Type? type)
    {
        int depth = 0;
        for (var t = type?.BaseType; t != null; t = t.BaseType) depth++;
        return depth;
    }

    // A nested record or list is never null in JSON: a null one is written, and read, as a fresh empty one.
    static void NeverNull(JsonPropertyInfo property)
    {
        var factory = EmptyFactory(property.PropertyType);
        if (factory == null) return;
        if (property.Get is { } get) property.Get = owner => get(owner) ?? factory();
        if (property.Set is { } set) property.Set = (owner, value) => set(owner, value ?? factory());
    }

    static Func<object>? EmptyFactory(Type type)
    {
        if (type.IsValueType || type == typeof(string) || type == typeof(object)) return null;
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            return () => Array.CreateInstance(element, 0);
        }
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters) return null;
        if (type.GetConstructor(Type.EmptyTypes) == null) return null;
        return () => Activator.CreateInstance(type)!;
    }

    sealed class NeverNullStringConverter : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return "";
            if (reader.TokenType != JsonTokenType.String) throw new JsonException($"text expected, found {reader.TokenType}");
            return reader.GetString()!;
        }

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value ?? "");
    }
}
