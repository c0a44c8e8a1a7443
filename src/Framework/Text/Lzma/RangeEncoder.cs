// Derived from the LZMA SDK (Igor Pavlov, public domain) as carried by SharpCompress (MIT, see
// packaging/licenses/THIRD-PARTY-NOTICES.txt). Any change to the arithmetic changes the packed bytes.
namespace Nimbra.Text.Lzma;

/// <summary>The LZMA range coder's output side, writing into a growable byte list.</summary>
sealed class RangeEncoder
{
    const uint TopValue = 1 << 24;

    readonly List<byte> output;
    /// <summary>
    /// Only the low 32 bits hold pending output; bit 32 is a carry from an addition, which ShiftLow
    /// adds to the bytes it still holds.
    /// </summary>
    public ulong Low;
    public uint Range = uint.MaxValue;
    /// <summary>
    /// Counts the held bytes: cache plus the 0xFF bytes after it. Starting at 1 makes the first
    /// ShiftLow write the initial zero cache, so the stream opens with a zero byte.
    /// </summary>
    uint cacheSize = 1;
    byte cache;

    public RangeEncoder(List<byte> output) => this.output = output;

    public void Normalize()
    {
        if (Range < TopValue)
        {
            Range <<= 8;
            ShiftLow();
        }
    }

    public void ShiftLow()
    {
        // While Low's top byte is 0xFF with no carry, a later addition could still ripple through
        // it, so it is only counted. With cache 0x12, cacheSize 3 and a carry, the loop writes
        // 0x13, 0x00, 0x00.
        if ((uint)Low < 0xFF000000u || (uint)(Low >> 32) == 1)
        {
            byte carry = cache;
            do
            {
                output.Add((byte)(carry + (Low >> 32)));
                carry = 0xFF;
            }
            while (--cacheSize != 0);
            cache = (byte)((uint)Low >> 24);
        }
        cacheSize++;
        Low = (uint)((int)Low << 8);
    }

    public void EncodeDirectBits(uint value, int bitCount)
    {
        for (int i = bitCount - 1; i >= 0; i--)
        {
            Range >>= 1;
            if (((value >> i) & 1) == 1) Low += Range;
            Normalize();
        }
    }

    public void Flush()
    {
        // One shift writes out the cached byte and four more write the bytes of Low; fewer would
        // cut off the end of the stream.
        for (int i = 0; i < 5; i++) ShiftLow();
    }
}

/// <summary>One adaptive probability of the range coder, with its price in 1/64 bits.</summary>
struct BitModel
{
    const int TotalBits = 11;
    const uint Total = 1 << TotalBits;
    const int MoveBits = 5;
    const int MoveReducingBits = 2;

    static readonly uint[] Prices = BuildPrices();

    /// <summary>
    /// The chance of a 0 bit in 2048ths. Init must run before Encode, since at 0 the bound would be
    /// empty; from 1024 the updates keep it within 31 to 2017, so neither bit's share of Range
    /// vanishes.
    /// </summary>
    uint probability;

    public void Init() => probability = Total / 2;

    public void Encode(RangeEncoder encoder, uint bit)
    {
        uint bound = (encoder.Range >> TotalBits) * probability;
        if (bit == 0)
        {
            encoder.Range = bound;
            probability += (Total - probability) >> MoveBits;
        }
        else
        {
            encoder.Low += bound;
            encoder.Range -= bound;
            probability -= probability >> MoveBits;
        }
        encoder.Normalize();
    }

    /// <summary>
    /// For bit 1 the xor negates the probability, giving Total - probability, so this matches
    /// GetPrice0 and GetPrice1 without a branch.
    /// </summary>
    public readonly uint GetPrice(uint bit) =>
        Prices[(((probability - bit) ^ (uint)(-(int)bit)) & (Total - 1)) >> MoveReducingBits];

    public readonly uint GetPrice0() => Prices[probability >> MoveReducingBits];

    public readonly uint GetPrice1() => Prices[(Total - probability) >> MoveReducingBits];

    static uint[] BuildPrices()
    {
        var prices = new uint[Total >> MoveReducingBits];
        const int levels = TotalBits - MoveReducingBits;
        // Each pass fills one halving of probability, interpolating linearly inside it: index 256
        // (one half) costs 64, index 128 (one quarter) costs 128.
        for (int i = levels - 1; i >= 0; i--)
        {
            uint start = 1u << (levels - i - 1);
            uint end = 1u << (levels - i);
            for (uint j = start; j < end; j++)
                prices[j] = ((uint)i << 6) + (((end - j) << 6) >> (levels - i - 1));
        }
        return prices;
    }
}

/// <summary>A binary tree of bit models coding a symbol of a fixed number of bits.</summary>
readonly struct BitTree
{
    readonly BitModel[] models;
    readonly int bitCount;

    public BitTree(int bitCount)
    {
        this.bitCount = bitCount;
        // Nodes are numbered from 1, so slot 0 stays unused.
        models = new BitModel[1 << bitCount];
    }

    public void Init()
    {
        for (int i = 1; i < models.Length; i++) models[i].Init();
    }

    /// <summary>
    /// Highest bit first; m is a leading 1 followed by the bits already coded. With 3 bits, symbol
    /// 5 uses models 1, 3 and 6.
    /// </summary>
    public void Encode(RangeEncoder encoder, uint symbol)
    {
        uint m = 1;
        for (int i = bitCount - 1; i >= 0; i--)
        {
            uint bit = (symbol >> i) & 1;
            models[m].Encode(encoder, bit);
            m = (m << 1) | bit;
        }
    }

    public void ReverseEncode(RangeEncoder encoder, uint symbol) => ReverseEncode(models, 0, encoder, bitCount, symbol);

    public uint GetPrice(uint symbol)
    {
        uint price = 0, m = 1;
        for (int i = bitCount - 1; i >= 0; i--)
        {
            uint bit = (symbol >> i) & 1;
            price += models[m].GetPrice(bit);
            m = (m << 1) + bit;
        }
        return price;
    }

    public uint ReverseGetPrice(uint symbol) => ReverseGetPrice(models, 0, bitCount, symbol);

    public static uint ReverseGetPrice(BitModel[] models, uint start, int bitCount, uint symbol)
    {
        uint price = 0, m = 1;
        for (int i = bitCount; i > 0; i--)
        {
            uint bit = symbol & 1;
            symbol >>= 1;
            price += models[start + m].GetPrice(bit);
            m = (m << 1) | bit;
        }
        return price;
    }

    /// <summary>
    /// Lowest bit first, using models start + 1 onward; 3-bit symbol 6 visits offsets 1, 2 and 5.
    /// ReverseGetPrice must walk the same path.
    /// </summary>
    public static void ReverseEncode(BitModel[] models, uint start, RangeEncoder encoder, int bitCount, uint symbol)
    {
        uint m = 1;
        for (int i = 0; i < bitCount; i++)
        {
            uint bit = symbol & 1;
            // Called on the array element itself, because a local copy of the struct would lose
            // the adaptation.
            models[start + m].Encode(encoder, bit);
            m = (m << 1) | bit;
            symbol >>= 1;
        }
    }
}
