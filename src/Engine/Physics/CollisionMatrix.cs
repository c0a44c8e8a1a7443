namespace Engine.Physics;

/// <summary>Which of the 32 layers collide with which; symmetric, everything collides with everything at first.</summary>
public sealed class CollisionMatrix
{
    readonly uint[] rows = new uint[32];

    public CollisionMatrix() => Array.Fill(rows, uint.MaxValue);

    /// <summary>Raised after a change, with the two layers whose pairing changed.</summary>
    internal event Action<int, int>? Changed;

    public bool CanCollide(int a, int b)
    {
        Check(a);
        Check(b);
        return (rows[a] & (1u << b)) != 0;
    }

    public void Set(int a, int b, bool collide)
    {
        Check(a);
        Check(b);
        if (CanCollide(a, b) == collide) return;
        if (collide)
        {
            rows[a] |= 1u << b;
            rows[b] |= 1u << a;
        }
        else
        {
            rows[a] &= ~(1u << b);
            rows[b] &= ~(1u << a);
        }
        Changed?.Invoke(a, b);
    }

    /// <summary>The layers that layer <paramref name="layer"/> collides with, one bit each.</summary>
    public uint MaskOf(int layer) => rows[layer];

    static void Check(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0 to 31");
    }
}
