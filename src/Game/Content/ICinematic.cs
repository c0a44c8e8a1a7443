namespace Tiko.Content;

/// <summary>What the factory needs of a story cinematic: whether it is due at a level and story point (and, if so, to mark it shown).</summary>
public interface ICinematic
{
    bool Check(int levelIndex, int point);
}
