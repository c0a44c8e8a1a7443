
namespace Tiko.Content;

/// <summary>Cell codes of patterns and the kinds of blocks. Positive codes are numbered blocks of that health.</summary>
public enum BlockType
{
    Obstacle = -34,
    BoxKill = -33,
    HorizontalKill = -32,
    VerticalKill = -31,
    CrossKill = -30,
    HorizontalDamage = -22,
    VerticalDamage = -21,
    CrossDamage = -20,
    Ball = -10,
    Null = -1,
    RandomValue = 0,
    Value = 1,
}
