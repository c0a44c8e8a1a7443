namespace Tiko.Content;

/// <summary>
/// What the content factory asks of a freshly copied block template; the block kinds answer the calls
/// that apply to them (a plain block takes an item and a health, a damage block a health only).
/// </summary>
public interface IBlockSetup
{
    void SetPosition(int x, int y);
    void Setup(int itemIndex, int health) { }
    void Setup(int health) { }
}
