// Derived from the LZMA SDK (Igor Pavlov, public domain) as carried by SharpCompress (MIT, see
// packaging/licenses/THIRD-PARTY-NOTICES.txt).
namespace Nimbra.Text.Lzma;

/// <summary>Codes match lengths (low 8, middle 8, high 256) and keeps a price table refreshed per position state.</summary>
sealed class LengthEncoder
{
    const uint LowSymbols = 8;
    const uint MidSymbols = 8;
    /// <summary>
    /// Stride of one position state's row in prices: 8 low, 8 middle and 256 high symbols.
    /// </summary>
    const uint SymbolCount = 272;

    BitModel choice;
    BitModel choice2;
    readonly BitTree[] low = new BitTree[16];
    readonly BitTree[] mid = new BitTree[16];
    readonly BitTree high = new(8);
    readonly uint[] prices = new uint[16 * SymbolCount];
    readonly uint[] counters = new uint[16];
    readonly uint tableSize;

    /// <summary>
    /// Models must be initialised before UpdateTable reads their prices, so the tables are filled
    /// last. Only the first positionStates rows are usable; the other trees are allocated but not
    /// initialised.
    /// </summary>
    public LengthEncoder(uint positionStates, uint tableSize)
    {
        this.tableSize = tableSize;
        for (int i = 0; i < 16; i++)
        {
            low[i] = new BitTree(3);
            mid[i] = new BitTree(3);
        }
        choice.Init();
        choice2.Init();
        for (int i = 0; i < positionStates; i++)
        {
            low[i].Init();
            mid[i].Init();
        }
        high.Init();
        for (uint state = 0; state < positionStates; state++) UpdateTable(state);
    }

    /// <summary>
    /// Reads the cached row only. Symbols from tableSize up are never priced and read as 0, so
    /// callers must stay below it.
    /// </summary>
    public uint GetPrice(uint symbol, uint positionState) => prices[positionState * SymbolCount + symbol];

    /// <summary>
    /// Two choice bits pick the tree, and the symbol is rebased on the way down. Symbol 20 becomes
    /// 12 after the first choice, then goes to the high tree as 4.
    /// </summary>
    public void Encode(RangeEncoder encoder, uint symbol, uint positionState)
    {
        if (symbol < LowSymbols)
        {
            choice.Encode(encoder, 0);
            low[positionState].Encode(encoder, symbol);
        }
        else
        {
            symbol -= LowSymbols;
            choice.Encode(encoder, 1);
            if (symbol < MidSymbols)
            {
                choice2.Encode(encoder, 0);
                mid[positionState].Encode(encoder, symbol);
            }
            else
            {
                choice2.Encode(encoder, 1);
                high.Encode(encoder, symbol - MidSymbols);
            }
        }
        // Prices lag behind the adapting models: a row is recomputed once tableSize symbols have
        // been coded in its position state. The parse depends on these prices, so another refresh
        // rhythm would change the output.
        if (--counters[positionState] == 0) UpdateTable(positionState);
    }

    /// <summary>
    /// The prices of the choice bits are shared by a whole range, so each entry adds just its
    /// tree's price. The index runs on through the three loops, and tableSize can cut off any of
    /// them.
    /// </summary>
    void UpdateTable(uint positionState)
    {
        uint start = positionState * SymbolCount;
        uint a0 = choice.GetPrice0();
        uint a1 = choice.GetPrice1();
        uint b0 = a1 + choice2.GetPrice0();
        uint b1 = a1 + choice2.GetPrice1();
        uint i = 0;
        for (; i < LowSymbols && i < tableSize; i++) prices[start + i] = a0 + low[positionState].GetPrice(i);
        for (; i < LowSymbols + MidSymbols && i < tableSize; i++) prices[start + i] = b0 + mid[positionState].GetPrice(i - LowSymbols);
        for (; i < tableSize; i++) prices[start + i] = b1 + high.GetPrice(i - LowSymbols - MidSymbols);
        counters[positionState] = tableSize;
    }
}
