// Derived from the LZMA SDK (Igor Pavlov, public domain) as carried by SharpCompress (MIT, see
// packaging/licenses/THIRD-PARTY-NOTICES.txt).
namespace Nimbra.Text.Lzma;

/// <summary>Codes literal bytes with 0x300 models per context of previous byte and position.</summary>
sealed class LiteralEncoder
{
    /// <summary>
    /// Three blocks of 0x100 models: plain literals, then matched literals whose match bit is 0,
    /// then those whose match bit is 1.
    /// </summary>
    const int ModelsPerContext = 0x300;

    readonly BitModel[] models;
    readonly int previousBits;
    readonly uint positionMask;

    public LiteralEncoder(int positionBits, int previousBits)
    {
        this.previousBits = previousBits;
        positionMask = (1u << positionBits) - 1;
        // With 3 previous bits and no position bits this is 0x300 << 3, or 6144 models in 8
        // contexts.
        models = new BitModel[ModelsPerContext << (positionBits + previousBits)];
        for (int i = 0; i < models.Length; i++) models[i].Init();
    }

    /// <summary>The first model of the context for a byte at position after previousByte.</summary>
    public int Context(uint position, byte previousByte) =>
        ModelsPerContext * (int)(((position & positionMask) << previousBits) + (uint)(previousByte >> (8 - previousBits)));

    /// <summary>
    /// Codes from the top bit down. The index m starts at 1 and takes in each coded bit, so every
    /// prefix has its own model: for 0x41 it runs 1, 2, 5 and so on.
    /// </summary>
    public void Encode(RangeEncoder encoder, int context, byte symbol)
    {
        uint m = 1;
        for (int i = 7; i >= 0; i--)
        {
            uint bit = (uint)(symbol >> i) & 1;
            models[context + m].Encode(encoder, bit);
            m = (m << 1) | bit;
        }
    }

    /// <summary>
    /// While the bits agree with matchByte, the match bit selects block 0x100 or 0x200. The first
    /// differing bit is still coded there; after it matchByte predicts nothing more and the plain
    /// block takes over.
    /// </summary>
    public void EncodeMatched(RangeEncoder encoder, int context, byte matchByte, byte symbol)
    {
        uint m = 1;
        bool same = true;
        for (int i = 7; i >= 0; i--)
        {
            uint bit = (uint)(symbol >> i) & 1;
            uint index = m;
            if (same)
            {
                uint matchBit = (uint)(matchByte >> i) & 1;
                index += (1 + matchBit) << 8;
                same = matchBit == bit;
            }
            models[context + index].Encode(encoder, bit);
            m = (m << 1) | bit;
        }
    }

    /// <summary>
    /// Adds up what Encode or EncodeMatched would cost, without adapting the models. It must pick
    /// the same models as they do, or the parse would weigh literals wrongly.
    /// </summary>
    public uint GetPrice(int context, bool matchMode, byte matchByte, byte symbol)
    {
        uint price = 0, m = 1;
        int i = 7;
        if (matchMode)
        {
            for (; i >= 0; i--)
            {
                uint matchBit = (uint)(matchByte >> i) & 1;
                uint bit = (uint)(symbol >> i) & 1;
                price += models[context + ((1 + matchBit) << 8) + m].GetPrice(bit);
                m = (m << 1) | bit;
                if (matchBit != bit)
                {
                    // The break skips the loop's own decrement, so step past the differing bit
                    // here before the plain loop goes on.
                    i--;
                    break;
                }
            }
        }
        for (; i >= 0; i--)
        {
            uint bit = (uint)(symbol >> i) & 1;
            price += models[context + m].GetPrice(bit);
            m = (m << 1) | bit;
        }
        return price;
    }
}
