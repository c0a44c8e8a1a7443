using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nimbra.Security;

/// <summary>
/// A 32-bit integer kept as a random key, the value encoded with it and a check copy, so that a
/// memory scanner or a hand-edited save does not find or change the plain number. A value whose
/// parts disagree reads as 0. Stored as {"k":…,"v":…,"c":…}.
/// </summary>
[JsonConverter(typeof(CryptoIntJsonConverter))]
public readonly struct CryptoInt : IEquatable<CryptoInt>
{
    public readonly int k;
    public readonly int v;
    public readonly int c;

    public CryptoInt(int value)
    {
        int key;
        do key = Random.Shared.Next(int.MinValue, int.MaxValue);
        while (key == 0);
        k = key;
        v = Encrypt(value, key);
        c = value;
    }

    CryptoInt(int k, int v, int c)
    {
        this.k = k;
        this.v = v;
        this.c = c;
    }

    /// <summary>The parts as stored; no check is made here, <see cref="Value"/> makes it.</summary>
    public static CryptoInt FromParts(int k, int v, int c) => new(k, v, c);

    public int Value
    {
        get
        {
            int decoded = Decrypt(v, k);
            return decoded == c ? decoded : 0;
        }
    }

    public static int Encrypt(int value, int key) => unchecked((value ^ key) + key);
    public static int Decrypt(int value, int key) => unchecked((value - key) ^ key);

    public static implicit operator CryptoInt(int value) => new(value);
    public static implicit operator int(CryptoInt value) => value.Value;

    public static CryptoInt operator ++(CryptoInt value) => new(unchecked(value.Value + 1));

    /// <summary>Same stored parts; two values holding the same number with different keys differ.</summary>
    public bool Equals(CryptoInt other) => k == other.k && v == other.v && c == other.c;
    public override bool Equals(object? obj) => obj is CryptoInt other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(k, v, c);

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
}

sealed class CryptoIntJsonConverter : JsonConverter<CryptoInt>
{
    public override CryptoInt Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return default;
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a CryptoInt is an object");
        int k = 0, v = 0, c = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("member name expected");
            if (reader.ValueTextEquals("k")) { reader.Read(); k = reader.GetInt32(); }
            else if (reader.ValueTextEquals("v")) { reader.Read(); v = reader.GetInt32(); }
            else if (reader.ValueTextEquals("c")) { reader.Read(); c = reader.GetInt32(); }
            else { reader.Read(); reader.Skip(); }
        }
        return CryptoInt.FromParts(k, v, c);
    }

    public override void Write(Utf8JsonWriter writer, CryptoInt value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("k", value.k);
        writer.WriteNumber("v", value.v);
        writer.WriteNumber("c", value.c);
        writer.WriteEndObject();
    }
}
