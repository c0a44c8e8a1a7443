// Derived from the LZMA SDK (Igor Pavlov, public domain) as carried by SharpCompress (MIT, see
// packaging/licenses/THIRD-PARTY-NOTICES.txt).
namespace Nimbra.Text.Lzma;

/// <summary>
/// The binary-tree match finder with 2-, 3- and 4-byte hashes (bt4) over an input held whole in memory.
/// It finds exactly the matches the stock finder finds with a dictionary of <see cref="DictionarySize"/>
/// on any input shorter than that dictionary: the same hash mask, the same trees, the same cut-off. Only
/// its storage differs: the hash heads live in a small table keyed by slot instead of a 4 MiB-wide array,
/// and the trees have one node pair per input byte instead of one per dictionary byte.
/// </summary>
sealed class MatchFinder
{
    public const uint DictionarySize = 1 << 22;
    const uint Hash2Size = 1 << 10;
    /// <summary>
    /// One table holds three ranges of slots: 2-byte hashes at 0 to 1023, 3-byte hashes at 1024 to
    /// 66559, and 4-byte hashes from 66560 up. The offsets keep the ranges from overlapping.
    /// </summary>
    const uint Hash3Offset = Hash2Size;
    const uint MainHashOffset = Hash2Size + (1 << 16);
    const uint MinMatchCheck = 4;

    static readonly uint[] Crc = BuildCrc();

    readonly byte[] data;
    readonly uint hashMask;
    readonly uint matchMaxLen;
    readonly uint cutValue;
    readonly uint[] son;
    readonly HeadTable heads;

    // Positions count from 1 as in the stock finder, so 0 means "no earlier position".
    uint pos = 1;
    /// <summary>
    /// One past the last position, since positions count from 1.
    /// </summary>
    readonly uint streamPos;

    /// <summary>
    /// The array is kept by reference and re-read at older positions during later searches, so its
    /// contents must not change while the finder is in use.
    /// </summary>
    public MatchFinder(byte[] data, uint matchMaxLen)
    {
        this.data = data;
        this.matchMaxLen = matchMaxLen;
        // Caps how many tree candidates one position examines: a matchMaxLen of 64 gives 48.
        cutValue = 16 + (matchMaxLen >> 1);
        hashMask = MainHashMask(DictionarySize);
        streamPos = (uint)data.Length + 1;
        // Position p owns son[2(p-1)], the root of its smaller strings, and son[2(p-1)+1], the
        // root of its larger ones; 0 means no child.
        son = new uint[2 * ((uint)data.Length + 1)];
        heads = new HeadTable(3 * data.Length);
    }

    /// <summary>Whether this finder stands in for the stock one: the input must fit the dictionary.</summary>
    public static bool Fits(int length) => (uint)length < DictionarySize;

    /// <summary>
    /// Fills every bit below the top one, halves, and keeps at least 16 bits. For 1 &lt;&lt; 22
    /// this goes from 0x3FFFFF to 0x1FFFFF, a 21-bit hash.
    /// </summary>
    static uint MainHashMask(uint dictionarySize)
    {
        uint hs = dictionarySize - 1;
        hs |= hs >> 1;
        hs |= hs >> 2;
        hs |= hs >> 4;
        hs |= hs >> 8;
        hs >>= 1;
        hs |= 0xFFFF;
        if (hs > 1 << 24) hs >>= 1;
        return hs;
    }

    /// <summary>
    /// The subtraction is unsigned, so pos must not be moved past streamPos.
    /// </summary>
    public uint AvailableBytes => streamPos - pos;

    public byte GetIndexByte(int index) => data[(int)(pos - 1) + index];

    /// <summary>
    /// The index is relative to pos, which GetMatches has already advanced, so -1 addresses the
    /// byte just searched. The distance is zero-based as in the pairs: 0 means the byte before.
    /// </summary>
    public uint GetMatchLen(int index, uint distance, uint limit)
    {
        if (pos + index + limit > streamPos) limit = streamPos - (uint)(pos + index);
        distance++;
        int cur = (int)(pos - 1) + index;
        uint len = 0;
        while (len < limit && data[cur + len] == data[cur + len - distance]) len++;
        return len;
    }

    /// <summary>Writes (length, distance) pairs of growing length into distances; returns how many numbers it wrote.</summary>
    public uint GetMatches(uint[] distances)
    {
        uint lenLimit;
        if (pos + matchMaxLen <= streamPos) lenLimit = matchMaxLen;
        else
        {
            lenLimit = streamPos - pos;
            // The 4-byte hash would read past the end here, so the position is passed over without
            // entering the heads or the trees.
            if (lenLimit < MinMatchCheck)
            {
                pos++;
                return 0;
            }
        }

        uint count = 0;
        int cur = (int)(pos - 1);
        uint maxLen = 1;
        uint temp = Crc[data[cur]] ^ data[cur + 1];
        uint hash2 = temp & (Hash2Size - 1);
        temp ^= (uint)data[cur + 2] << 8;
        uint hash3 = temp & 0xFFFF;
        uint hashValue = (temp ^ (Crc[data[cur + 3]] << 5)) & hashMask;

        uint curMatch = heads.Get(MainHashOffset + hashValue);
        uint match2 = heads.Get(hash2);
        uint match3 = heads.Get(Hash3Offset + hash3);
        heads.Set(hash2, pos);
        heads.Set(Hash3Offset + hash3, pos);
        // Equal slots plus an equal first byte prove the second byte equal too, because the hash
        // is that byte XORed with a table value fixed by the first. The same reasoning covers all
        // three bytes for match3.
        if (match2 > 0 && data[match2 - 1] == data[cur])
        {
            distances[count++] = maxLen = 2;
            distances[count++] = pos - match2 - 1;
        }
        if (match3 > 0 && data[match3 - 1] == data[cur])
        {
            // The same position already gave a length of 2, so its pair is overwritten by the
            // longer one.
            if (match3 == match2) count -= 2;
            distances[count++] = maxLen = 3;
            distances[count++] = pos - match3 - 1;
            match2 = match3;
        }
        // The tree walk starts at this very candidate and will report its full length, so the
        // short pair is withdrawn. In eight equal bytes, position 2 withdraws (3, 0) and the walk
        // then writes (7, 0).
        if (count != 0 && match2 == curMatch)
        {
            count -= 2;
            maxLen = 1;
        }
        heads.Set(MainHashOffset + hashValue, pos);

        // The new position becomes the root, and the old tree is split beneath it as the walk
        // descends. ptr1 is the open link for smaller strings, ptr0 the one for larger.
        uint ptr0 = ((pos - 1) << 1) + 1;
        uint ptr1 = (pos - 1) << 1;
        uint len0 = 0, len1 = 0;
        uint cut = cutValue;
        while (true)
        {
            if (curMatch == 0 || cut-- == 0)
            {
                // Closes both open links; when the cut-off ends the walk, the older positions
                // still below are dropped from the tree.
                son[ptr0] = son[ptr1] = 0;
                break;
            }
            uint delta = pos - curMatch;
            uint cyclicPos = (curMatch - 1) << 1;
            int match = (int)(curMatch - 1);
            // Everything left in the walk sorts between the two neighbours met so far, so it
            // shares at least the shorter of their match lengths and comparison can start there.
            uint len = Math.Min(len0, len1);
            if (data[match + len] == data[cur + len])
            {
                while (++len != lenLimit && data[match + len] == data[cur + len]) { }
                if (maxLen < len)
                {
                    distances[count++] = maxLen = len;
                    distances[count++] = delta - 1;
                    if (len == lenLimit)
                    {
                        // The strings are equal up to the limit, so the new node takes over both
                        // children and replaces the old one. Going on would compare a byte beyond
                        // the limit, possibly beyond the input.
                        son[ptr1] = son[cyclicPos];
                        son[ptr0] = son[cyclicPos + 1];
                        break;
                    }
                }
            }
            // A smaller candidate goes under the smaller link together with its own smaller
            // children; only its larger children can still lie on either side, so the walk
            // continues there.
            if (data[match + len] < data[cur + len])
            {
                son[ptr1] = curMatch;
                ptr1 = cyclicPos + 1;
                curMatch = son[ptr1];
                len1 = len;
            }
            else
            {
                son[ptr0] = curMatch;
                ptr0 = cyclicPos;
                curMatch = son[ptr0];
                len0 = len;
            }
        }
        pos++;
        return count;
    }

    /// <summary>
    /// Inserts positions exactly as GetMatches does, but reports nothing, so later searches see the
    /// same trees. num must be at least 1, as it is decremented before it is tested.
    /// </summary>
    public void Skip(uint num)
    {
        do
        {
            uint lenLimit;
            if (pos + matchMaxLen <= streamPos) lenLimit = matchMaxLen;
            else
            {
                lenLimit = streamPos - pos;
                if (lenLimit < MinMatchCheck)
                {
                    pos++;
                    // Jumps to the loop condition, so this position still counts against num.
                    continue;
                }
            }

            int cur = (int)(pos - 1);
            uint temp = Crc[data[cur]] ^ data[cur + 1];
            heads.Set(temp & (Hash2Size - 1), pos);
            temp ^= (uint)data[cur + 2] << 8;
            heads.Set(Hash3Offset + (temp & 0xFFFF), pos);
            uint hashValue = (temp ^ (Crc[data[cur + 3]] << 5)) & hashMask;
            uint curMatch = heads.Get(MainHashOffset + hashValue);
            heads.Set(MainHashOffset + hashValue, pos);

            uint ptr0 = ((pos - 1) << 1) + 1;
            uint ptr1 = (pos - 1) << 1;
            uint len0 = 0, len1 = 0;
            uint cut = cutValue;
            while (true)
            {
                if (curMatch == 0 || cut-- == 0)
                {
                    son[ptr0] = son[ptr1] = 0;
                    break;
                }
                uint cyclicPos = (curMatch - 1) << 1;
                int match = (int)(curMatch - 1);
                uint len = Math.Min(len0, len1);
                if (data[match + len] == data[cur + len])
                {
                    while (++len != lenLimit && data[match + len] == data[cur + len]) { }
                    if (len == lenLimit)
                    {
                        son[ptr1] = son[cyclicPos];
                        son[ptr0] = son[cyclicPos + 1];
                        break;
                    }
                }
                if (data[match + len] < data[cur + len])
                {
                    son[ptr1] = curMatch;
                    ptr1 = cyclicPos + 1;
                    curMatch = son[ptr1];
                    len1 = len;
                }
                else
                {
                    son[ptr0] = curMatch;
                    ptr0 = cyclicPos;
                    curMatch = son[ptr0];
                    len0 = len;
                }
            }
            pos++;
        }
        while (--num != 0);
    }

    static uint[] BuildCrc()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i;
            // The mask is all ones when the low bit is set and zero otherwise, which applies the
            // reflected CRC-32 polynomial without a branch.
            for (int j = 0; j < 8; j++) r = (r >> 1) ^ (0xEDB88320u & ~((r & 1) - 1));
            table[i] = r;
        }
        return table;
    }

    /// <summary>Open addressing from slot to the latest position; only the slots an input touches take room.</summary>
    sealed class HeadTable
    {
        readonly uint[] keys;
        readonly uint[] values;
        readonly int mask;

        public HeadTable(int maxEntries)
        {
            // A power of two lets mask replace a modulo. Each position sets at most three slots,
            // so the table stays at most half full and Find always reaches an empty entry.
            int size = 16;
            while (size < 2 * maxEntries) size <<= 1;
            keys = new uint[size];
            values = new uint[size];
            mask = size - 1;
        }

        public uint Get(uint slot)
        {
            int i = Find(slot);
            // An absent slot reads as 0, which callers take as no earlier position.
            return keys[i] == 0 ? 0 : values[i];
        }

        public void Set(uint slot, uint value)
        {
            int i = Find(slot);
            keys[i] = slot + 1;
            values[i] = value;
        }

        int Find(uint slot)
        {
            // Shifted by one so that slot 0 differs from an empty entry.
            uint key = slot + 1;
            // The multiplication spreads neighbouring slots; collisions step to the next entry.
            // Entries are never removed, so a probe may stop at the first empty one.
            int i = (int)((key * 0x9E3779B1u) >> 8) & mask;
            while (keys[i] != 0 && keys[i] != key) i = (i + 1) & mask;
            return i;
        }
    }
}
