/*
 * Pins the byte cipher behind the game's stored data: encryption adds a key byte to each data
 * byte, and decryption subtracts it again. The key repeats when it is shorter than the data. Round
 * trips cover empty, short and long data, and fixed examples pin the arithmetic.
 */
namespace Nimbra.Tests.Core;

using CoreAsset = Nimbra.Security.Core;

public class CipherTests
{
    public static TheoryData<byte[], byte[]> DataAndKeys => new()
    {
        { [], [7] },
        { [0, 1, 2, 255], [1] },
        { [10, 20, 30, 40, 50, 60, 70], [200, 100, 3] },
        { [1, 2, 3], [9, 8, 7, 6, 5, 4, 3, 2, 1, 0] },
        { Enumerable.Range(0, 1000).Select(i => (byte)(i * 31)).ToArray(), "7H4HFpO0tDYBTjXhX2T1YapJ9ydxRaqH"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DataAndKeys))]
    public void Decrypt_undoes_encrypt_and_keeps_the_length(byte[] data, byte[] key)
    {
        byte[] scrambled = CoreAsset.Encrypt(data, key);
        Assert.Equal(data.Length, scrambled.Length);
        Assert.Equal(data, CoreAsset.Decrypt(scrambled, key));
    }

    [Fact]
    public void Each_byte_is_shifted_by_its_key_byte_modulo_256()
    {
        Assert.Equal(new byte[] { 10, 11, 12, 13 }, CoreAsset.Encrypt([0, 1, 2, 3], [10]));
        // The key runs 1, 2, 1, 2: 255 + 1 wraps to 0, 255 + 2 to 1, then 2 + 1 and 1 + 2 both
        // give 3.
        Assert.Equal(new byte[] { 0, 1, 3, 3 }, CoreAsset.Encrypt([255, 255, 2, 1], [1, 2]));
        Assert.Equal(new byte[] { 255, 254 }, CoreAsset.Decrypt([0, 0], [1, 2]));
    }

    [Fact]
    public void A_key_longer_than_the_data_uses_only_its_first_bytes()
    {
        byte[] data = [5, 6, 7];
        Assert.Equal(CoreAsset.Encrypt(data, [1, 2, 3]), CoreAsset.Encrypt(data, [1, 2, 3, 99, 98, 97]));
    }

    [Fact]
    public void A_wrong_key_gives_bytes_of_the_right_length_not_an_error()
    {
        byte[] data = "{\"obj\":1}"u8.ToArray();
        // The first byte, 123, becomes 123 + 1 - 3 = 121, and the call returns normally.
        byte[] garbage = CoreAsset.Decrypt(CoreAsset.Encrypt(data, [1, 2, 3]), [3, 2, 1]);
        Assert.Equal(data.Length, garbage.Length);
        Assert.NotEqual(data, garbage);
    }

    [Fact]
    public void An_empty_key_is_refused()
    {
        Assert.Throws<ArgumentException>(() => CoreAsset.Encrypt([1], []));
    }
}
