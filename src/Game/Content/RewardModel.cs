namespace Tiko.Content;

/// <summary>A random reward: per kind a triple of (chance in percent, smallest amount, largest amount).</summary>
public sealed partial class RewardModel
{
    public Int3 gems;
    public Int3 bombs;
    public Int3 hammers;
    public Int3 missiles;
}
