using Engine.Randomness;

namespace Tiko.Content;

public sealed partial class RewardModel
{
    /// <summary>Drawn amounts of a reward.</summary>
    public sealed class Result
    {
        public int gems;
        public int bombs;
        public int hammers;
        public int missiles;

        public bool exist => gems > 0 || bombs > 0 || hammers > 0 || missiles > 0;
    }

    public Result GetResult() => GetResult(Rng.Shared);

    /// <summary>Each kind in turn: a draw of 0 … 99 at most its chance grants an amount between its bounds.</summary>
    public Result GetResult(Rng rng) => new()
    {
        gems = Draw(gems, rng),
        bombs = Draw(bombs, rng),
        hammers = Draw(hammers, rng),
        missiles = Draw(missiles, rng),
    };

    // A chance of 0 still grants once in a hundred draws; a triple of zeros grants nothing, as its amount is 0.
    static int Draw(Int3 triple, Rng rng) => rng.Range(0, 100) <= triple.x ? rng.Range(triple.y, triple.z + 1) : 0;
}
