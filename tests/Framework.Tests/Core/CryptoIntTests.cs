/*
 * Covers an integer that is held in scrambled form as three parts: k is the key, v the scrambled
 * number and c the plain number used as a check. Reading yields the number only while the parts
 * agree, and otherwise 0. The tests go through the arithmetic at the int limits, the choice of
 * keys, the JSON form and damaged or missing JSON.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Nimbra.Security;
using Nimbra.Serialization;

namespace Nimbra.Tests.Core;

public class CryptoIntTests
{
    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(123456789)]
    [InlineData(int.MaxValue)]
    public void A_value_reads_back_exactly(int value)
    {
        var number = new CryptoInt(value);
        Assert.Equal(value, number.Value);
        Assert.Equal(value, (int)number);
        Assert.NotEqual(0, number.k);
        Assert.Equal(value, number.c);
    }

    [Theory]
    [InlineData(int.MaxValue, int.MinValue)]
    [InlineData(-1, 0)]
    [InlineData(41, 42)]
    public void Increment_wraps_like_an_int(int before, int after)
    {
        // The int converts implicitly, and the increment has to give a number whose parts agree
        // again, or Value would read 0.
        CryptoInt number = before;
        number++;
        Assert.Equal(after, number.Value);
    }

    [Theory]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MinValue, -1)]
    [InlineData(-1, int.MinValue)]
    [InlineData(0, 1)]
    public void The_key_pair_wraps_and_inverts(int value, int key)
    {
        // With value 0 and key 1 this is (0 ^ 1) + 1 = 2, and decrypting gives (2 - 1) ^ 1 = 0.
        // The unchecked block makes an overflow wrap instead of throwing.
        Assert.Equal(unchecked((value ^ key) + key), CryptoInt.Encrypt(value, key));
        Assert.Equal(value, CryptoInt.Decrypt(CryptoInt.Encrypt(value, key), key));
    }

    [Fact]
    public void Values_of_the_same_number_use_different_keys()
    {
        var keys = Enumerable.Range(0, 32).Select(_ => new CryptoInt(7)).ToList();
        Assert.All(keys, n => Assert.Equal(7, n.Value));
        // Keys are drawn per instance, so single repeats are allowed; only 32 equal keys would
        // fail.
        Assert.True(keys.Select(n => n.k).Distinct().Count() > 1);
        Assert.True(keys.Select(n => n.v).Distinct().Count() > 1);
    }

    [Fact]
    public void Json_form_is_k_v_c_in_order()
    {
        var number = CryptoInt.FromParts(5, -9, 3);
        Assert.Equal("""{"k":5,"v":-9,"c":3}""", JsonRecords.ToJson(number));
        // Reading must accept the parts in another order and skip the unknown member x, nested
        // values included.
        Assert.Equal(number, JsonRecords.FromJson<CryptoInt>("""{"c":3,"x":[1,{"y":2}],"v":-9,"k":5}"""));
    }

    [Theory]
    [InlineData("c")]
    [InlineData("v")]
    [InlineData("k")]
    public void Changing_one_stored_part_makes_it_read_as_zero(string part)
    {
        var node = JsonNode.Parse(JsonRecords.ToJson(new CryptoInt(500)))!;
        // Raising one part by 1 breaks the agreement: with c at 501, for example, v and k still
        // give 500.
        node[part] = (int)node[part]! + 1;
        var tampered = JsonRecords.FromJson<CryptoInt>(node.ToJsonString());

        Assert.Equal(0, tampered.Value);
        // Incrementing counts on from the 0 that was read, not from the old 500, and the result is
        // consistent again.
        tampered++;
        Assert.Equal(1, tampered.Value);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("""{"k":0,"v":0,"c":0}""")]
    [InlineData("null")]
    public void An_all_zero_or_missing_value_reads_as_zero(string json)
    {
        Assert.Equal(0, JsonRecords.FromJson<CryptoInt>(json).Value);
        Assert.Equal(0, default(CryptoInt).Value);
    }

    [Theory]
    [InlineData("""{"k":"5","v":1,"c":1}""")]
    [InlineData("""{"k":1.5,"v":1,"c":1}""")]
    [InlineData("[1,2,3]")]
    public void A_malformed_value_is_a_json_error(string json)
    {
        // The bad value sits in a member of Holder, so the error has to surface through the
        // enclosing object as a false result.
        Assert.False(JsonRecords.TryFromJson<Holder>($$"""{"n":{{json}}}""", out _));
    }

    [Fact]
    public void Text_is_invariant_decimal_whatever_the_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // A culture can bring its own minus sign, which must not get into the text.
            CultureInfo.CurrentCulture = new CultureInfo("fa-IR");
            Assert.Equal("-1234", new CryptoInt(-1234).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    sealed class Holder
    {
        public CryptoInt n = default;
    }
}
