/*
 * Small integer value types that compare by content: two pairs or triples are equal when each
 * component matches, and the hash is built from the same components, so equal values land in the
 * same hash bucket.
 */
namespace Tiko.Content;

/// <summary>An integer pair; its JSON members are "x" and "y".</summary>
public struct Int2 : IEquatable<Int2>
{
    /// <summary>
    /// The fields are writable and feed the hash, so don't change a value after storing it as a
    /// dictionary key or set entry; its lookup would then search with a different hash.
    /// </summary>
    public int x;
    public int y;

    public Int2(int x, int y) { this.x = x; this.y = y; }

    public bool Equals(Int2 other) => x == other.x && y == other.y;
    public override bool Equals(object? obj) => obj is Int2 other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(x, y);
    public static bool operator ==(Int2 a, Int2 b) => a.Equals(b);
    public static bool operator !=(Int2 a, Int2 b) => !a.Equals(b);
    public override string ToString() => $"({x}, {y})";
}

/// <summary>An integer triple; its JSON members are "x", "y" and "z".</summary>
public struct Int3 : IEquatable<Int3>
{
    public int x;
    public int y;
    public int z;

    public Int3(int x, int y, int z) { this.x = x; this.y = y; this.z = z; }

    public bool Equals(Int3 other) => x == other.x && y == other.y && z == other.z;
    public override bool Equals(object? obj) => obj is Int3 other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(x, y, z);
    public static bool operator ==(Int3 a, Int3 b) => a.Equals(b);
    public static bool operator !=(Int3 a, Int3 b) => !a.Equals(b);
    public override string ToString() => $"({x}, {y}, {z})";
}
