using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Nimbra.Security;
using Nimbra.Serialization;

namespace Tiko.Profiles;

/// <summary>
/// A digest of everything the private record holds, counters by value: two records with the same figures give the
/// same digest whatever keys their protected counters were scrambled with.
/// </summary>
public static class PrivateDataDigest
{
    static readonly JsonSerializerOptions ByValue = Create();

    public static string Of(PrivateData record) =>
        Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(record, ByValue))));

    static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions(JsonRecords.Options);
        // Options' converters come before the type's own, so counters are written as plain numbers here.
        options.Converters.Insert(0, new PlainCryptoInt());
        return options;
    }

    sealed class PlainCryptoInt : JsonConverter<CryptoInt>
    {
        public override CryptoInt Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            new(reader.GetInt32());

        public override void Write(Utf8JsonWriter writer, CryptoInt value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(value.Value);
    }
}
