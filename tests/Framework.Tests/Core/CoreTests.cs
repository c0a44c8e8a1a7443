/*
 * Checks how the security asset becomes the device identity, the hash salt and the cipher key.
 * Load is tried on a small literal asset with a given device id, then the static members are
 * compared with values worked out again from the shipped asset. Both paths must blank the raw key
 * and salt once the derived values exist.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine.Resources;
using Nimbra.Helpers;

namespace Nimbra.Tests.Core;

using CoreAsset = Nimbra.Security.Core;

public class CoreTests
{
    const string Asset = """
        {"securityOptions":{"cryptokey":"Key-123","salt":"pepper"},"onlineOptions":{"gameId":42,"onlineDomain":"games.example:81"}}
        """;

    [Fact]
    public void Initialisation_derives_identity_and_key_and_forgets_the_raw_texts()
    {
        var core = CoreAsset.Load(Asset, "machine-0001");

        Assert.Equal("", core.securityOptions.cryptokey);
        Assert.Equal("", core.securityOptions.salt);
        Assert.Equal(42, core.onlineOptions.gameId);
        Assert.Equal("games.example:81", core.onlineOptions.onlineDomain);
        Assert.Equal("machine-0001", core.Derived.BaseDeviceId);
        Assert.Equal(CommonEx.ComputeMD5("machine-0001", "pepper"), core.Derived.DeviceId);
        // The salt is hashed with itself, so the digest is that of "pepperpepper".
        Assert.Equal(CommonEx.ComputeMD5("pepper", "pepper"), core.Derived.HashSalt);
        Assert.Equal(Encoding.ASCII.GetBytes("Key-123"), core.Derived.Key);
    }

    [Theory]
    [InlineData("""{"securityOptions":{"cryptokey":"","salt":"x"}}""")]
    [InlineData("null")]
    public void An_asset_without_a_key_is_refused(string json)
    {
        // An empty key and a JSON null, which yields no asset object, both end in the same
        // exception.
        Assert.Throws<InvalidOperationException>(() => CoreAsset.Load(json, "id"));
    }

    [Fact]
    public void The_shipped_asset_derives_its_values_and_forgets_key_and_salt()
    {
        // The raw file is parsed separately because the loaded instance no longer holds the key
        // and salt needed for the expected values.
        var raw = JsonNode.Parse(ContentFolder.ReadText(CoreAsset.AssetPath)!)!;
        string key = (string)raw["securityOptions"]!["cryptokey"]!;
        string salt = (string)raw["securityOptions"]!["salt"]!;

        Assert.Equal((int)raw["onlineOptions"]!["gameId"]!, CoreAsset.GameId);
        Assert.True(CoreAsset.GameId > 0);
        Assert.Equal((string)raw["onlineOptions"]!["onlineDomain"]!, CoreAsset.OnlineDomain);
        Assert.Equal(Encoding.ASCII.GetBytes(key), CoreAsset.CryptoKey);
        Assert.Equal(CommonEx.ComputeMD5(CoreAsset.BaseDeviceId, salt), CoreAsset.DeviceId);
        Assert.Equal(CommonEx.ComputeMD5(salt, salt), CoreAsset.Salt);
        Assert.NotEqual("", CoreAsset.BaseDeviceId);
        Assert.Equal("", CoreAsset.Instance.securityOptions.cryptokey);
        Assert.Equal("", CoreAsset.Instance.securityOptions.salt);
    }

    [Fact]
    public void The_shipped_key_and_salt_never_change()
    {
        // Saves on players' devices and their identity on the server depend on these; a change orphans them all.
        var raw = JsonNode.Parse(ContentFolder.ReadText(CoreAsset.AssetPath)!)!;
        // The key is compared through its digest with an empty salt. The Salt property is already
        // a digest of the salt with itself, so comparing it pins the raw salt too.
        Assert.Equal("6EC083985F1ABA13FC3F4E6714B70EE1", CommonEx.ComputeMD5((string)raw["securityOptions"]!["cryptokey"]!, ""));
        Assert.Equal("D08C79EE4B52C9F0BE73CBE79A3F94C4", CoreAsset.Salt);
    }
}
