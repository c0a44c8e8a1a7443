namespace Nimbra.UI;

/// <summary>A float that eases toward its destination, a fixed fraction of the gap each second.</summary>
[Serializable]
public struct BlenderValue
{
    public float speed;
    public float destination;
    public float current;

    public BlenderValue(float speed, float value = 0)
    {
        this.speed = speed;
        destination = current = value;
    }

    public void Setup(float initValue) => destination = current = initValue;

    /// <summary>Moves toward the destination; false when it was already there.</summary>
    public bool Update(float deltaTime)
    {
        if (Approximately(current, destination)) return false;
        current += (destination - current) * MathF.Min(speed * deltaTime, 1f);
        if (Approximately(current, destination)) current = destination;
        return true;
    }

    /// <summary>Equal within a small relative tolerance; it only decides when a blend snaps and stops.</summary>
    internal static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-5f);
}
