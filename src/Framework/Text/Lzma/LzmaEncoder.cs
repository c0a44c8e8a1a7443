// Derived from the LZMA SDK (Igor Pavlov, public domain) as carried by SharpCompress (MIT, see
// packaging/licenses/THIRD-PARTY-NOTICES.txt). The optimum parse below must stay step for step what the
// stock encoder does: stored profiles are compared byte for byte.
namespace Nimbra.Text.Lzma;

/// <summary>
/// Raw LZMA of a whole buffer, byte for byte what the stock encoder writes with lc 3, lp 0, pb 2, a 4 MiB
/// dictionary, 32 fast bytes, bt4 and no end marker, but with working memory in proportion to the input
/// (a few hundred kilobytes for a profile) instead of the stock encoder's 90 MB of dictionary-sized tables.
/// </summary>
public sealed class LzmaEncoder
{
    /// <summary>The properties header the stock encoder writes for these settings.</summary>
    public static ReadOnlySpan<byte> Properties => [0x5D, 0x00, 0x00, 0x40, 0x00];

    const uint FastBytes = 32;
    const uint MatchMaxLen = 273;
    const uint OptimumCount = 4096;
    /// <summary>
    /// Price of a node that nothing has reached yet; a cheaper arrival replaces it.
    /// </summary>
    const uint Infinity = 0xFFFFFFF;
    const int PosStateBits = 2;
    const uint PosStateMask = (1 << PosStateBits) - 1;
    const int LiteralContextBits = 3;
    const int LiteralPositionBits = 0;
    /// <summary>
    /// Distances below this have complete prices in distancesPrices; larger ones are priced from
    /// their slot and low four bits.
    /// </summary>
    const uint FullDistances = 128;
    /// <summary>
    /// First slot whose low bits are split into direct and align bits. Its base distance is 2
    /// &lt;&lt; 6 = 128, which is why it agrees with FullDistances.
    /// </summary>
    const uint EndPosModelIndex = 14;

    static readonly byte[] FastPos = BuildFastPos();

    readonly byte[] data;
    readonly List<byte> output;
    readonly RangeEncoder range;
    readonly MatchFinder finder;
    readonly LiteralEncoder literals = new(LiteralPositionBits, LiteralContextBits);
    /// <summary>
    /// The table size is 31, which prices symbols 0 to 30, that is lengths 2 to 32. Longer matches
    /// are taken without a price comparison.
    /// </summary>
    readonly LengthEncoder lengths = new(1 << PosStateBits, FastBytes + 1 - 2);
    readonly LengthEncoder repLengths = new(1 << PosStateBits, FastBytes + 1 - 2);

    /// <summary>
    /// Node k holds the cheapest known way to cover the next k bytes. The array is reused between
    /// searches, so nodes beyond the current lenEnd hold stale values. Backward turns the chosen
    /// path's links from backward to forward.
    /// </summary>
    readonly Optimal[] optimum = new Optimal[OptimumCount];
    /// <summary>
    /// Twelve states with 16 entries each, indexed by (state &lt;&lt; 4) + position state.
    /// </summary>
    readonly BitModel[] isMatch = NewModels(192);
    readonly BitModel[] isRep = NewModels(12);
    readonly BitModel[] isRepG0 = NewModels(12);
    readonly BitModel[] isRepG1 = NewModels(12);
    readonly BitModel[] isRepG2 = NewModels(12);
    readonly BitModel[] isRep0Long = NewModels(192);
    readonly BitTree[] posSlot = [new(6), new(6), new(6), new(6)];
    /// <summary>
    /// Footer models of slots 4 to 13, packed together: 128 distances less 14 slots.
    /// </summary>
    readonly BitModel[] posModels = NewModels(114);
    readonly BitTree posAlign = new(4);

    /// <summary>
    /// Pairs from the finder, a length followed by its distance, with lengths ascending. Distances
    /// are stored one less than the step back, so 0 means the previous byte.
    /// </summary>
    readonly uint[] matchDistances = new uint[548];
    readonly uint[] posSlotPrices = new uint[256];
    readonly uint[] distancesPrices = new uint[512];
    readonly uint[] alignPrices = new uint[16];
    readonly uint[] tempPrices = new uint[128];
    /// <summary>
    /// Scratch copy of the recent distances for the node being examined. The search overwrites it,
    /// while repDistances changes only when a match is really written.
    /// </summary>
    readonly uint[] reps = new uint[4];
    readonly uint[] repLens = new uint[4];
    readonly uint[] repDistances = new uint[4];
    readonly uint distTableSize;

    State state;
    byte previousByte;
    uint longestMatchLength;
    uint numDistancePairs;
    /// <summary>
    /// How many bytes the finder is ahead of nowPos. Run subtracts it to look up bytes at the
    /// position being coded, and GetOptimum raises it with each read or skip.
    /// </summary>
    uint additionalOffset;
    /// <summary>
    /// Last node of the planned path. While optimumCurrentIndex differs from it, planned steps are
    /// still waiting to be handed out.
    /// </summary>
    uint optimumEndIndex;
    uint optimumCurrentIndex;
    /// <summary>
    /// Set when a search stopped after reading the matches of the position where the next search
    /// starts. That read has moved the finder and cannot be repeated, so its results are kept in
    /// longestMatchLength, numDistancePairs and matchDistances.
    /// </summary>
    bool longestMatchWasFound;
    uint alignPriceCount;
    uint matchPriceCount;
    long nowPos;

    LzmaEncoder(byte[] data)
    {
        this.data = data;
        output = new List<byte>(data.Length / 2 + 16);
        range = new RangeEncoder(output);
        finder = new MatchFinder(data, FastBytes);
        // Finds the smallest power of two that holds the dictionary. Each bit of distance accounts
        // for two slots, so 4 MiB gives 22 bits and 44 slots.
        int bits = 0;
        while (bits < 30 && MatchFinder.DictionarySize > 1u << bits) bits++;
        distTableSize = (uint)bits * 2;
        // The trees must be initialised before the price tables are computed from them.
        foreach (var tree in posSlot) tree.Init();
        posAlign.Init();
        FillDistancesPrices();
        FillAlignPrices();
    }

    /// <summary>Whether <see cref="Encode"/> can take an input of this many bytes.</summary>
    public static bool Fits(int length) => MatchFinder.Fits(length);

    /// <summary>The raw stream (no properties, no length, no end marker) for data.</summary>
    public static byte[] Encode(byte[] data)
    {
        if (!Fits(data.Length)) throw new ArgumentException($"{data.Length} bytes do not fit the dictionary", nameof(data));
        var encoder = new LzmaEncoder(data);
        encoder.Run();
        return encoder.output.ToArray();
    }

    static BitModel[] NewModels(int count)
    {
        // BitModel is a value type, so Init works directly on the array elements.
        var models = new BitModel[count];
        for (int i = 0; i < count; i++) models[i].Init();
        return models;
    }

    void Run()
    {
        // Empty input has no first literal to code; the stream is just what the range coder
        // flushes.
        if (finder.AvailableBytes == 0)
        {
            range.Flush();
            return;
        }
        // The first byte has nothing before it to match, so it is coded as a literal. The matches
        // are read only to move the finder on, and the results are dropped.
        ReadMatchDistances(out _, out _);
        isMatch[(state.Index << 4) + ((uint)nowPos & PosStateMask)].Encode(range, 0);
        state.UpdateChar();
        // The finder has already passed this byte, so additionalOffset is 1 and the index wraps to
        // -1 in the cast to int.
        byte first = finder.GetIndexByte((int)(0 - additionalOffset));
        literals.Encode(range, literals.Context((uint)nowPos, previousByte), first);
        previousByte = first;
        additionalOffset--;
        nowPos++;

        // Input can be left in two places: not yet read by the finder, or read ahead by it and not
        // yet coded.
        while (finder.AvailableBytes != 0 || additionalOffset != 0)
        {
            // backRes tells the kind of step: uint.MaxValue with length 1 is a literal, 0 to 3
            // picks a recent distance, and from 4 up it is a new distance plus 4.
            uint len = GetOptimum((uint)nowPos, out uint backRes);
            uint posState = (uint)nowPos & PosStateMask;
            uint complexState = (state.Index << 4) + posState;
            if (len == 1 && backRes == uint.MaxValue)
            {
                isMatch[complexState].Encode(range, 0);
                byte current = finder.GetIndexByte((int)(0 - additionalOffset));
                int context = literals.Context((uint)nowPos, previousByte);
                // Right after a match or rep, the byte at the latest distance helps predict this
                // literal, so it is coded against that byte.
                if (!state.IsCharState())
                {
                    byte matchByte = finder.GetIndexByte((int)(0 - repDistances[0] - 1 - additionalOffset));
                    literals.EncodeMatched(range, context, matchByte, current);
                }
                else literals.Encode(range, context, current);
                previousByte = current;
                state.UpdateChar();
            }
            else
            {
                isMatch[complexState].Encode(range, 1);
                if (backRes < 4) EncodeRep(len, backRes, posState, complexState);
                else EncodeMatch(len, backRes - 4, posState);
                // The last byte covered by the match is the context of a following literal. It
                // must be fetched before additionalOffset is reduced, as the index counts from the
                // old position.
                previousByte = finder.GetIndexByte((int)(len - 1 - additionalOffset));
            }
            additionalOffset -= len;
            nowPos += len;
            // Price tables are refreshed only when the finder has no lead, so no planned step is
            // pending. Doing it at other moments would alter later choices and so the output
            // bytes.
            if (additionalOffset == 0)
            {
                if (matchPriceCount >= 128) FillDistancesPrices();
                if (alignPriceCount >= 16) FillAlignPrices();
                if (finder.AvailableBytes == 0) break;
            }
        }
        range.Flush();
    }

    /// <summary>
    /// The recent distance is coded as a prefix: index 0 is 0, index 1 is 10, index 2 is 110 and
    /// index 3 is 111. Index 0 has one more flag that tells a single byte from a longer match. The
    /// flags use state.Index, so the state may change only after them.
    /// </summary>
    void EncodeRep(uint len, uint repIndex, uint posState, uint complexState)
    {
        isRep[state.Index].Encode(range, 1);
        if (repIndex == 0)
        {
            isRepG0[state.Index].Encode(range, 0);
            isRep0Long[complexState].Encode(range, len == 1 ? 0u : 1u);
        }
        else
        {
            isRepG0[state.Index].Encode(range, 1);
            if (repIndex == 1) isRepG1[state.Index].Encode(range, 0);
            else
            {
                isRepG1[state.Index].Encode(range, 1);
                isRepG2[state.Index].Encode(range, repIndex - 2);
            }
        }
        if (len == 1) state.UpdateShortRep();
        else
        {
            repLengths.Encode(range, len - 2, posState);
            state.UpdateRep();
        }
        uint distance = repDistances[repIndex];
        if (repIndex != 0)
        {
            // Moves the used distance to the front and keeps the order of the others: a, b, c, d
            // with index 2 becomes c, a, b, d. GetOptimum must simulate the same order.
            for (uint i = repIndex; i >= 1; i--) repDistances[i] = repDistances[i - 1];
            repDistances[0] = distance;
        }
    }

    void EncodeMatch(uint len, uint distance, uint posState)
    {
        isRep[state.Index].Encode(range, 0);
        state.UpdateMatch();
        lengths.Encode(range, len - 2, posState);
        uint slot = GetPosSlot(distance);
        posSlot[LenToPosState(len)].Encode(range, slot);
        // Slots 0 to 3 are the distance itself and need no footer bits.
        if (slot >= 4)
        {
            // A slot fixes the top two bits of the distance, and the footer holds the rest.
            // Distance 100 has slot 13, so footerBits is 5, the base is 96 and reduced is 4.
            int footerBits = (int)((slot >> 1) - 1);
            uint baseDistance = (2 | (slot & 1)) << footerBits;
            uint reduced = distance - baseDistance;
            if (slot < EndPosModelIndex)
                BitTree.ReverseEncode(posModels, baseDistance - slot - 1, range, footerBits, reduced);
            else
            {
                // Only the low four bits go through adaptive models. Distance 1000 has slot 19 and
                // base 768, which leaves 232: the upper part 14 is written as 4 direct bits and
                // the low part 8 through posAlign.
                range.EncodeDirectBits(reduced >> 4, footerBits - 4);
                posAlign.ReverseEncode(range, reduced & 0xF);
                alignPriceCount++;
            }
        }
        // A new distance enters at the front and the oldest drops out. It is stored without the 4
        // that backRes carries.
        for (uint i = 3; i >= 1; i--) repDistances[i] = repDistances[i - 1];
        repDistances[0] = distance;
        matchPriceCount++;
    }

    /// <summary>
    /// Reads the matches at the finder's position and moves it one byte on. pairs counts array
    /// entries, two for each match, so the longest length is at pairs - 2; with no match both
    /// results are 0.
    /// </summary>
    void ReadMatchDistances(out uint lenRes, out uint pairs)
    {
        lenRes = 0;
        pairs = finder.GetMatches(matchDistances);
        if (pairs != 0)
        {
            lenRes = matchDistances[pairs - 2];
            // A match that reaches FastBytes may go on, so it is measured further, up to 273
            // bytes. The finder has already advanced by one, which is why the first uncompared
            // byte is at lenRes - 1.
            if (lenRes == FastBytes)
                lenRes += finder.GetMatchLen((int)(lenRes - 1), matchDistances[pairs - 1], MatchMaxLen - lenRes);
        }
        additionalOffset++;
    }

    /// <summary>
    /// Passes over bytes that a chosen match covers without collecting their matches. The first
    /// byte has already been read, so callers pass the length less one.
    /// </summary>
    void MovePos(uint num)
    {
        if (num == 0) return;
        finder.Skip(num);
        additionalOffset += num;
    }

    /// <summary>
    /// Price of the flags for a one-byte rep after the match and rep bits, which the caller adds.
    /// It has no length to code.
    /// </summary>
    uint GetRepLen1Price(State s, uint posState) =>
        isRepG0[s.Index].GetPrice0() + isRep0Long[(s.Index << 4) + posState].GetPrice0();

    /// <summary>
    /// Mirrors the flag order in EncodeRep without coding anything. The length and the leading
    /// match and rep bits are left out, so one value serves every length of the same rep.
    /// </summary>
    uint GetPureRepPrice(uint repIndex, State s, uint posState)
    {
        if (repIndex == 0)
            return isRepG0[s.Index].GetPrice0() + isRep0Long[(s.Index << 4) + posState].GetPrice1();
        uint price = isRepG0[s.Index].GetPrice1();
        if (repIndex == 1) return price + isRepG1[s.Index].GetPrice0();
        price += isRepG1[s.Index].GetPrice1();
        return price + isRepG2[s.Index].GetPrice(repIndex - 2);
    }

    /// <summary>
    /// The length must be 2 to 32, the range covered by the price table.
    /// </summary>
    uint GetRepPrice(uint repIndex, uint len, State s, uint posState) =>
        repLengths.GetPrice(len - 2, posState) + GetPureRepPrice(repIndex, s, posState);

    uint GetPosLenPrice(uint pos, uint len, uint posState)
    {
        uint lenToPosState = LenToPosState(len);
        // Short distances have one ready sum. Longer ones add a slot price, which already includes
        // the direct bits, and the price of the low four bits.
        uint price = pos < FullDistances
            ? distancesPrices[lenToPosState * FullDistances + pos]
            : posSlotPrices[(lenToPosState << 6) + GetPosSlot2(pos)] + alignPrices[pos & 0xF];
        return price + lengths.GetPrice(len - 2, posState);
    }

    /// <summary>
    /// Follows the cheapest path from node cur back to 0 and reverses its links, so each node then
    /// names the next node and the step to it. It returns the first step; GetOptimum hands out the
    /// rest on later calls.
    /// </summary>
    uint Backward(out uint backRes, uint cur)
    {
        optimumEndIndex = cur;
        uint posMem = optimum[cur].PosPrev;
        uint backMem = optimum[cur].BackPrev;
        do
        {
            // One node can stand for several steps, which are unfolded here. Take a match from
            // node 3 to 8, a literal to 9 and a rep0 to 13: node 13 has PosPrev 9 and PosPrev2 3.
            // Node 9 is rewritten as a literal from 8, and node 8 as the match from 3.
            if (optimum[cur].Prev1IsChar)
            {
                optimum[posMem].MakeAsChar();
                optimum[posMem].PosPrev = posMem - 1;
                if (optimum[cur].Prev2)
                {
                    optimum[posMem - 1].Prev1IsChar = false;
                    optimum[posMem - 1].PosPrev = optimum[cur].PosPrev2;
                    optimum[posMem - 1].BackPrev = optimum[cur].BackPrev2;
                }
            }
            // The old links of the previous node must be saved before they are overwritten, or the
            // way back to node 0 is lost.
            uint posPrev = posMem;
            uint backCur = backMem;
            backMem = optimum[posPrev].BackPrev;
            posMem = optimum[posPrev].PosPrev;
            optimum[posPrev].BackPrev = backCur;
            optimum[posPrev].PosPrev = cur;
            cur = posPrev;
        }
        while (cur != 0);
        backRes = optimum[0].BackPrev;
        optimumCurrentIndex = optimum[0].PosPrev;
        return optimumCurrentIndex;
    }

    /// <summary>
    /// Chooses the next step by searching for the cheapest path over a stretch of input. Prices
    /// spread forward from node to node until the path's end is reached or a match of at least
    /// FastBytes turns up. The whole path is then queued, and later calls return its steps without
    /// searching.
    /// </summary>
    uint GetOptimum(uint position, out uint backRes)
    {
        if (optimumEndIndex != optimumCurrentIndex)
        {
            // After Backward, PosPrev names the next node, so the difference between the two
            // indices is the step's length.
            uint lenRes0 = optimum[optimumCurrentIndex].PosPrev - optimumCurrentIndex;
            backRes = optimum[optimumCurrentIndex].BackPrev;
            optimumCurrentIndex = optimum[optimumCurrentIndex].PosPrev;
            return lenRes0;
        }
        optimumCurrentIndex = optimumEndIndex = 0;

        uint lenMain, pairs;
        if (!longestMatchWasFound) ReadMatchDistances(out lenMain, out pairs);
        else
        {
            lenMain = longestMatchLength;
            pairs = numDistancePairs;
            longestMatchWasFound = false;
        }

        // The finder has passed the current byte, so one is added back.
        uint available = finder.AvailableBytes + 1;
        if (available < 2)
        {
            backRes = uint.MaxValue;
            return 1;
        }
        if (available > MatchMaxLen) available = MatchMaxLen;

        uint repMaxIndex = 0;
        for (uint i = 0; i < 4; i++)
        {
            // Recent distances are measured afresh from the current byte, at -1. On equal lengths
            // the lower index wins, as the comparison is strict.
            reps[i] = repDistances[i];
            repLens[i] = finder.GetMatchLen(-1, reps[i], MatchMaxLen);
            if (repLens[i] > repLens[repMaxIndex]) repMaxIndex = i;
        }
        // A rep this long is taken at once, ahead of any normal match, and the finder skips the
        // rest of it.
        if (repLens[repMaxIndex] >= FastBytes)
        {
            backRes = repMaxIndex;
            uint repLen = repLens[repMaxIndex];
            MovePos(repLen - 1);
            return repLen;
        }
        // A long normal match is also taken without a search. The 4 added to its distance keeps it
        // apart from the rep indices.
        if (lenMain >= FastBytes)
        {
            backRes = matchDistances[pairs - 1] + 4;
            MovePos(lenMain - 1);
            return lenMain;
        }

        byte currentByte = finder.GetIndexByte(-1);
        byte matchByte = finder.GetIndexByte((int)(0 - repDistances[0] - 1 - 1));
        // Nothing here matches even one byte at the latest distance or two bytes elsewhere, so a
        // literal is the only choice.
        if (lenMain < 2 && currentByte != matchByte && repLens[repMaxIndex] < 2)
        {
            backRes = uint.MaxValue;
            return 1;
        }

        optimum[0].State = state;
        uint posState = position & PosStateMask;
        optimum[1].Price = isMatch[(state.Index << 4) + posState].GetPrice0() +
            literals.GetPrice(literals.Context(position, previousByte), !state.IsCharState(), matchByte, currentByte);
        optimum[1].MakeAsChar();

        uint matchPrice = isMatch[(state.Index << 4) + posState].GetPrice1();
        uint repMatchPrice = matchPrice + isRep[state.Index].GetPrice1();
        if (matchByte == currentByte)
        {
            uint shortRepPrice = repMatchPrice + GetRepLen1Price(state, posState);
            // On equal prices the literal stays. The same test further on in the search lets the
            // short rep win a tie, and both affect the output.
            if (shortRepPrice < optimum[1].Price)
            {
                optimum[1].Price = shortRepPrice;
                optimum[1].MakeAsShortRep();
            }
        }

        // lenEnd is the furthest node reached so far. Below 2, the only question was literal or
        // short rep, and node 1 already has the answer.
        uint lenEnd = lenMain >= repLens[repMaxIndex] ? lenMain : repLens[repMaxIndex];
        if (lenEnd < 2)
        {
            backRes = optimum[1].BackPrev;
            return 1;
        }

        optimum[1].PosPrev = 0;
        // Each node keeps the recent distances as they stand on its best path, since different
        // paths leave them in different orders.
        optimum[0].Backs0 = reps[0];
        optimum[0].Backs1 = reps[1];
        optimum[0].Backs2 = reps[2];
        optimum[0].Backs3 = reps[3];

        // Clears prices left from an earlier search. lenEnd is at least 2 here, so the first pass
        // is in order.
        uint len = lenEnd;
        do optimum[len--].Price = Infinity;
        while (len >= 2);

        // A match may be cut short, so each length from the full one down to 2 is offered as an
        // arrival.
        for (uint i = 0; i < 4; i++)
        {
            uint repLen = repLens[i];
            if (repLen < 2) continue;
            uint price = repMatchPrice + GetPureRepPrice(i, state, posState);
            do
            {
                uint curAndLenPrice = price + repLengths.GetPrice(repLen - 2, posState);
                ref Optimal opt = ref optimum[repLen];
                if (curAndLenPrice < opt.Price)
                {
                    opt.Price = curAndLenPrice;
                    opt.PosPrev = 0;
                    opt.BackPrev = i;
                    opt.Prev1IsChar = false;
                }
            }
            while (--repLen >= 2);
        }

        uint normalMatchPrice = matchPrice + isRep[state.Index].GetPrice0();
        // Lengths that rep0 already covers are not tried with a normal distance.
        len = repLens[0] >= 2 ? repLens[0] + 1 : 2;
        if (len <= lenMain)
        {
            uint offs = 0;
            while (len > matchDistances[offs]) offs += 2;
            // Each length takes the first pair long enough for it. With pairs (3, 5) and (8, 900),
            // lengths up to 3 use distance 5 and lengths 4 to 8 use 900. The loop ends at the last
            // pair's full length, which is lenMain.
            while (true)
            {
                uint distance = matchDistances[offs + 1];
                uint curAndLenPrice = normalMatchPrice + GetPosLenPrice(distance, len, posState);
                ref Optimal opt = ref optimum[len];
                if (curAndLenPrice < opt.Price)
                {
                    opt.Price = curAndLenPrice;
                    opt.PosPrev = 0;
                    opt.BackPrev = distance + 4;
                    opt.Prev1IsChar = false;
                }
                if (len == matchDistances[offs])
                {
                    offs += 2;
                    if (offs == pairs) break;
                }
                len++;
            }
        }

        uint cur = 0;
        uint newLen;
        while (true)
        {
            cur++;
            // No arrival reaches beyond this node, so the paths have all come together here and
            // the cheapest one is final.
            if (cur == lenEnd) return Backward(out backRes, cur);
            ReadMatchDistances(out newLen, out pairs);
            // A long match starts here. The path ends at this node, and the match is left for the
            // next search, which takes it directly or prefers a long rep.
            if (newLen >= FastBytes) break;
            position++;

            uint posPrev = optimum[cur].PosPrev;
            State s;
            // Node states are rebuilt from the path. For a combined arrival, PosPrev is the node
            // after the literal, so the state is taken from before the literal and the literal is
            // applied to it.
            if (optimum[cur].Prev1IsChar)
            {
                posPrev--;
                if (optimum[cur].Prev2)
                {
                    s = optimum[optimum[cur].PosPrev2].State;
                    if (optimum[cur].BackPrev2 < 4) s.UpdateRep();
                    else s.UpdateMatch();
                }
                else s = optimum[posPrev].State;
                s.UpdateChar();
            }
            else s = optimum[posPrev].State;

            // After a one-byte step the recent distances do not change, and reps still holds those
            // of the node just before, which the previous pass examined.
            if (posPrev == cur - 1)
            {
                if (optimum[cur].IsShortRep()) s.UpdateShortRep();
                else s.UpdateChar();
            }
            else
            {
                uint pos;
                // In a match, literal, rep0 arrival only the first match reorders the distances,
                // so they come from the node where it began. The closing rep0 leaves the order
                // alone.
                if (optimum[cur].Prev1IsChar && optimum[cur].Prev2)
                {
                    posPrev = optimum[cur].PosPrev2;
                    pos = optimum[cur].BackPrev2;
                    s.UpdateRep();
                }
                else
                {
                    pos = optimum[cur].BackPrev;
                    if (pos < 4) s.UpdateRep();
                    else s.UpdateMatch();
                }
                Optimal prev = optimum[posPrev];
                // Same reordering as in EncodeRep and EncodeMatch. If the two differed, later
                // steps would be priced with distances the coder will not have.
                switch (pos)
                {
                    case 0:
                        reps[0] = prev.Backs0; reps[1] = prev.Backs1; reps[2] = prev.Backs2; reps[3] = prev.Backs3;
                        break;
                    case 1:
                        reps[0] = prev.Backs1; reps[1] = prev.Backs0; reps[2] = prev.Backs2; reps[3] = prev.Backs3;
                        break;
                    case 2:
                        reps[0] = prev.Backs2; reps[1] = prev.Backs0; reps[2] = prev.Backs1; reps[3] = prev.Backs3;
                        break;
                    case 3:
                        reps[0] = prev.Backs3; reps[1] = prev.Backs0; reps[2] = prev.Backs1; reps[3] = prev.Backs2;
                        break;
                    default:
                        reps[0] = pos - 4; reps[1] = prev.Backs0; reps[2] = prev.Backs1; reps[3] = prev.Backs2;
                        break;
                }
            }
            optimum[cur].State = s;
            optimum[cur].Backs0 = reps[0];
            optimum[cur].Backs1 = reps[1];
            optimum[cur].Backs2 = reps[2];
            optimum[cur].Backs3 = reps[3];
            uint curPrice = optimum[cur].Price;

            currentByte = finder.GetIndexByte(-1);
            // Uses this node's latest distance. The second 1 is there because the finder is one
            // byte past the current one.
            matchByte = finder.GetIndexByte((int)(0 - reps[0] - 1 - 1));
            posState = position & PosStateMask;

            uint curAnd1Price = curPrice + isMatch[(s.Index << 4) + posState].GetPrice0() +
                literals.GetPrice(literals.Context(position, finder.GetIndexByte(-2)), !s.IsCharState(), matchByte, currentByte);
            // cur is below lenEnd here, so the next node has been set up in this search and its
            // price can be compared.
            ref Optimal nextOptimum = ref optimum[cur + 1];
            // Tells whether a one-byte step has just improved the next node; the longer trial that
            // begins with a literal is skipped then.
            bool nextIsChar = false;
            if (curAnd1Price < nextOptimum.Price)
            {
                nextOptimum.Price = curAnd1Price;
                nextOptimum.PosPrev = cur;
                nextOptimum.MakeAsChar();
                nextIsChar = true;
            }

            matchPrice = curPrice + isMatch[(s.Index << 4) + posState].GetPrice1();
            repMatchPrice = matchPrice + isRep[s.Index].GetPrice1();
            // The short rep is not tried if the next node was reached from before cur with
            // BackPrev 0.
            if (matchByte == currentByte && (nextOptimum.PosPrev >= cur || nextOptimum.BackPrev != 0))
            {
                uint shortRepPrice = repMatchPrice + GetRepLen1Price(s, posState);
                if (shortRepPrice <= nextOptimum.Price)
                {
                    nextOptimum.Price = shortRepPrice;
                    nextOptimum.PosPrev = cur;
                    nextOptimum.MakeAsShortRep();
                    nextIsChar = true;
                }
            }

            uint availableFull = finder.AvailableBytes + 1;
            // Keeps arrivals inside the node array: cur plus the length never exceeds index 4095.
            availableFull = Math.Min(OptimumCount - 1 - cur, availableFull);
            available = availableFull;
            if (available < 2) continue;
            if (available > FastBytes) available = FastBytes;

            if (!nextIsChar && matchByte != currentByte)
            {
                // A literal, then a rep0 match.
                uint t = Math.Min(availableFull - 1, FastBytes);
                // Index 0 is the byte after the literal, as the finder stands one past the current
                // byte.
                uint lenTest2 = finder.GetMatchLen(0, reps[0], t);
                if (lenTest2 >= 2)
                {
                    State s2 = s;
                    s2.UpdateChar();
                    uint posStateNext = (position + 1) & PosStateMask;
                    uint nextRepMatchPrice = curAnd1Price + isMatch[(s2.Index << 4) + posStateNext].GetPrice1() + isRep[s2.Index].GetPrice1();
                    // Node where the combined step ends. When it lies beyond lenEnd, the nodes
                    // between are first set to Infinity, as they may hold prices from an older
                    // search.
                    uint offset = cur + 1 + lenTest2;
                    while (lenEnd < offset) optimum[++lenEnd].Price = Infinity;
                    uint curAndLenPrice = nextRepMatchPrice + GetRepPrice(0, lenTest2, s2, posStateNext);
                    ref Optimal opt = ref optimum[offset];
                    if (curAndLenPrice < opt.Price)
                    {
                        opt.Price = curAndLenPrice;
                        // Points to the node after the literal, whose own best arrival may be a
                        // different one. Prev1IsChar therefore records that this path needs a
                        // literal there.
                        opt.PosPrev = cur + 1;
                        opt.BackPrev = 0;
                        opt.Prev1IsChar = true;
                        opt.Prev2 = false;
                    }
                }
            }

            uint startLen = 2;
            for (uint repIndex = 0; repIndex < 4; repIndex++)
            {
                uint lenTest = finder.GetMatchLen(-1, reps[repIndex], available);
                if (lenTest < 2) continue;
                // The pricing loop counts lenTest down, so the full length is kept for the trial
                // after it.
                uint lenTestTemp = lenTest;
                while (true)
                {
                    while (lenEnd < cur + lenTest) optimum[++lenEnd].Price = Infinity;
                    uint curAndLenPrice = repMatchPrice + GetRepPrice(repIndex, lenTest, s, posState);
                    ref Optimal opt = ref optimum[cur + lenTest];
                    if (curAndLenPrice < opt.Price)
                    {
                        opt.Price = curAndLenPrice;
                        opt.PosPrev = cur;
                        opt.BackPrev = repIndex;
                        opt.Prev1IsChar = false;
                    }
                    if (--lenTest < 2) break;
                }
                lenTest = lenTestTemp;
                // Normal matches below start beyond the length that rep0 covers.
                if (repIndex == 0) startLen = lenTest + 1;

                if (lenTest < availableFull)
                {
                    // A rep match, a literal, then a rep0 match.
                    uint t = Math.Min(availableFull - 1 - lenTest, FastBytes);
                    // Compares from the byte after the literal: the rep covers lenTest bytes, the
                    // literal takes one more, and the finder is already one byte ahead.
                    uint lenTest2 = finder.GetMatchLen((int)lenTest, reps[repIndex], t);
                    if (lenTest2 >= 2)
                    {
                        State s2 = s;
                        s2.UpdateRep();
                        uint posStateNext = (position + lenTest) & PosStateMask;
                        // A literal after a rep is priced in matched mode. Its context is the last
                        // byte of the rep at lenTest - 2, and the literal itself is at lenTest -
                        // 1.
                        uint curAndLenCharPrice = repMatchPrice + GetRepPrice(repIndex, lenTest, s, posState) +
                            isMatch[(s2.Index << 4) + posStateNext].GetPrice0() +
                            literals.GetPrice(literals.Context(position + lenTest, finder.GetIndexByte((int)(lenTest - 1 - 1))), true,
                                finder.GetIndexByte((int)(lenTest - 1 - (reps[repIndex] + 1))), finder.GetIndexByte((int)(lenTest - 1)));
                        s2.UpdateChar();
                        posStateNext = (position + lenTest + 1) & PosStateMask;
                        uint nextMatchPrice = curAndLenCharPrice + isMatch[(s2.Index << 4) + posStateNext].GetPrice1();
                        uint nextRepMatchPrice = nextMatchPrice + isRep[s2.Index].GetPrice1();
                        uint offset = lenTest + 1 + lenTest2;
                        while (lenEnd < cur + offset) optimum[++lenEnd].Price = Infinity;
                        uint curAndLenPrice = nextRepMatchPrice + GetRepPrice(0, lenTest2, s2, posStateNext);
                        ref Optimal opt = ref optimum[cur + offset];
                        if (curAndLenPrice < opt.Price)
                        {
                            opt.Price = curAndLenPrice;
                            // PosPrev names the node after the literal, and PosPrev2 with
                            // BackPrev2 keeps the rep before it, so that Backward can restore all
                            // three steps.
                            opt.PosPrev = cur + lenTest + 1;
                            opt.BackPrev = 0;
                            opt.Prev1IsChar = true;
                            opt.Prev2 = true;
                            opt.PosPrev2 = cur;
                            opt.BackPrev2 = repIndex;
                        }
                    }
                }
            }

            // Cuts the matches to the room left. With lengths 4 and 20 and room for 10, the second
            // pair becomes 10 with its distance kept, and any pairs after it are dropped.
            if (newLen > available)
            {
                newLen = available;
                for (pairs = 0; newLen > matchDistances[pairs]; pairs += 2) { }
                matchDistances[pairs] = newLen;
                pairs += 2;
            }
            if (newLen < startLen) continue;

            normalMatchPrice = matchPrice + isRep[s.Index].GetPrice0();
            while (lenEnd < cur + newLen) optimum[++lenEnd].Price = Infinity;
            uint offs = 0;
            while (startLen > matchDistances[offs]) offs += 2;
            // As in the first step, each length takes the first pair that reaches it. The exit is
            // at the last pair, whose length equals newLen.
            for (uint lenTest = startLen; ; lenTest++)
            {
                uint curBack = matchDistances[offs + 1];
                uint curAndLenPrice = normalMatchPrice + GetPosLenPrice(curBack, lenTest, posState);
                ref Optimal opt = ref optimum[cur + lenTest];
                if (curAndLenPrice < opt.Price)
                {
                    opt.Price = curAndLenPrice;
                    opt.PosPrev = cur;
                    opt.BackPrev = curBack + 4;
                    opt.Prev1IsChar = false;
                }
                // Only at a pair's full length is a literal followed by rep0 tried. Shorter cuts
                // of the same match are offered as plain arrivals.
                if (lenTest == matchDistances[offs])
                {
                    if (lenTest < availableFull)
                    {
                        // A match, a literal, then a rep0 match.
                        uint t = Math.Min(availableFull - 1 - lenTest, FastBytes);
                        // After a normal match its distance becomes rep0, so the continuation is
                        // measured with curBack.
                        uint lenTest2 = finder.GetMatchLen((int)lenTest, curBack, t);
                        if (lenTest2 >= 2)
                        {
                            State s2 = s;
                            s2.UpdateMatch();
                            uint posStateNext = (position + lenTest) & PosStateMask;
                            uint curAndLenCharPrice = curAndLenPrice + isMatch[(s2.Index << 4) + posStateNext].GetPrice0() +
                                literals.GetPrice(literals.Context(position + lenTest, finder.GetIndexByte((int)(lenTest - 1 - 1))), true,
                                    finder.GetIndexByte((int)(lenTest - (curBack + 1) - 1)), finder.GetIndexByte((int)(lenTest - 1)));
                            s2.UpdateChar();
                            posStateNext = (position + lenTest + 1) & PosStateMask;
                            uint nextMatchPrice = curAndLenCharPrice + isMatch[(s2.Index << 4) + posStateNext].GetPrice1();
                            uint nextRepMatchPrice = nextMatchPrice + isRep[s2.Index].GetPrice1();
                            uint offset = lenTest + 1 + lenTest2;
                            while (lenEnd < cur + offset) optimum[++lenEnd].Price = Infinity;
                            curAndLenPrice = nextRepMatchPrice + GetRepPrice(0, lenTest2, s2, posStateNext);
                            // Rebinds the reference to the end node of the combined step; the
                            // plain match arrival has already been stored.
                            opt = ref optimum[cur + offset];
                            if (curAndLenPrice < opt.Price)
                            {
                                opt.Price = curAndLenPrice;
                                opt.PosPrev = cur + lenTest + 1;
                                opt.BackPrev = 0;
                                opt.Prev1IsChar = true;
                                opt.Prev2 = true;
                                opt.PosPrev2 = cur;
                                // The added 4 lets the state rebuild tell a normal match from a
                                // rep, and Backward passes the value on as a backRes.
                                opt.BackPrev2 = curBack + 4;
                            }
                        }
                    }
                    offs += 2;
                    if (offs == pairs) break;
                }
            }
        }
        // Keeps the matches read at the node where the path ends, for the next search to start
        // from.
        numDistancePairs = pairs;
        longestMatchLength = newLen;
        longestMatchWasFound = true;
        return Backward(out backRes, cur);
    }

    /// <summary>
    /// Must run before the first search and again as the models adapt. Footer prices do not depend
    /// on the length, so they are computed once and added for all four length classes.
    /// </summary>
    void FillDistancesPrices()
    {
        for (uint i = 4; i < FullDistances; i++)
        {
            uint slot = GetPosSlot(i);
            int footerBits = (int)((slot >> 1) - 1);
            uint baseDistance = (2 | (slot & 1)) << footerBits;
            tempPrices[i] = BitTree.ReverseGetPrice(posModels, baseDistance - slot - 1, footerBits, i - baseDistance);
        }
        for (uint lenToPosState = 0; lenToPosState < 4; lenToPosState++)
        {
            BitTree encoder = posSlot[lenToPosState];
            uint st = lenToPosState << 6;
            for (uint slot = 0; slot < distTableSize; slot++) posSlotPrices[st + slot] = encoder.GetPrice(slot);
            // Direct bits cost a flat 64 price units each. Slot 19 has 8 footer bits, 4 of them
            // direct, which adds 256; the four align bits are priced separately.
            for (uint slot = EndPosModelIndex; slot < distTableSize; slot++) posSlotPrices[st + slot] += ((slot >> 1) - 1 - 4) << 6;
            uint st2 = lenToPosState * FullDistances;
            uint i = 0;
            // Distances 0 to 3 equal their slot and have no footer to price.
            for (; i < 4; i++) distancesPrices[st2 + i] = posSlotPrices[st + i];
            for (; i < FullDistances; i++) distancesPrices[st2 + i] = posSlotPrices[st + GetPosSlot(i)] + tempPrices[i];
        }
        matchPriceCount = 0;
    }

    void FillAlignPrices()
    {
        for (uint i = 0; i < 16; i++) alignPrices[i] = posAlign.ReverseGetPrice(i);
        alignPriceCount = 0;
    }

    /// <summary>
    /// Lengths 2, 3 and 4 have their own slot tree, and lengths from 5 up share the last. The
    /// length must be at least 2, or the subtraction wraps.
    /// </summary>
    static uint LenToPosState(uint len)
    {
        len -= 2;
        return len < 4 ? len : 3;
    }

    /// <summary>
    /// Larger distances are shifted into the table's range, and each bit shifted out adds two
    /// slots. For 5000, 5000 &gt;&gt; 10 is 4, whose slot is 4, so the result is 24.
    /// </summary>
    static uint GetPosSlot(uint pos)
    {
        if (pos < 1 << 11) return FastPos[pos];
        if (pos < 1 << 21) return FastPos[pos >> 10] + 20u;
        return FastPos[pos >> 20] + 40u;
    }

    /// <summary>
    /// Covers larger distances with fewer shifts, but needs pos to be at least 128, since the shift
    /// must leave the top two bits. For 200, 200 &gt;&gt; 6 is 3, which gives slot 15.
    /// </summary>
    static uint GetPosSlot2(uint pos)
    {
        if (pos < 1 << 17) return FastPos[pos >> 6] + 12u;
        if (pos < 1 << 27) return FastPos[pos >> 16] + 32u;
        return FastPos[pos >> 26] + 52u;
    }

    /// <summary>
    /// Slots 2 and 3 cover one distance each, and every following pair of slots covers twice as
    /// many: 4 and 5 are slot 4, 6 and 7 are slot 5. Slots up to 21 fill the 2048 entries exactly.
    /// </summary>
    static byte[] BuildFastPos()
    {
        var fastPos = new byte[1 << 11];
        int c = 2;
        fastPos[0] = 0;
        fastPos[1] = 1;
        for (byte slot = 2; slot < 22; slot++)
        {
            uint k = 1u << ((slot >> 1) - 1);
            for (uint j = 0; j < k; j++, c++) fastPos[c] = slot;
        }
        return fastPos;
    }

    /// <summary>
    /// Recent history of step kinds as a number from 0 to 11, which selects the models. Below 7 the
    /// last step was a literal. As a struct it can be copied to try a step without touching the
    /// real state.
    /// </summary>
    struct State
    {
        public uint Index;
        /// <summary>
        /// Literals fade out an earlier match in stages: after a match, 7 goes to 4, then 1, then
        /// 0.
        /// </summary>
        public void UpdateChar() => Index = Index < 4 ? 0 : Index < 10 ? Index - 3 : Index - 6;
        public void UpdateMatch() => Index = Index < 7 ? 7u : 10u;
        public void UpdateRep() => Index = Index < 7 ? 8u : 11u;
        public void UpdateShortRep() => Index = Index < 7 ? 9u : 11u;
        public readonly bool IsCharState() => Index < 7;
    }

    /// <summary>
    /// One node of the search. PosPrev and BackPrev describe the arriving step, with BackPrev coded
    /// like backRes.
    /// </summary>
    struct Optimal
    {
        public State State;
        public bool Prev1IsChar;
        /// <summary>
        /// Read only when Prev1IsChar is set: a match or rep stands before the literal, described
        /// by PosPrev2 and BackPrev2.
        /// </summary>
        public bool Prev2;
        public uint PosPrev2;
        public uint BackPrev2;
        public uint Price;
        public uint PosPrev;
        public uint BackPrev;
        public uint Backs0, Backs1, Backs2, Backs3;

        /// <summary>
        /// Leaves PosPrev and Price alone, so the caller sets them. Clearing Prev1IsChar matters
        /// because the node may still describe a combined arrival.
        /// </summary>
        public void MakeAsChar()
        {
            BackPrev = uint.MaxValue;
            Prev1IsChar = false;
        }

        public void MakeAsShortRep()
        {
            BackPrev = 0;
            Prev1IsChar = false;
        }

        /// <summary>
        /// Meaningful only for a one-byte step, as a longer rep0 match also has BackPrev 0.
        /// </summary>
        public readonly bool IsShortRep() => BackPrev == 0;
    }
}
