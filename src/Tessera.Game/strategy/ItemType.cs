/// <summary>The kinds of block: a plain shape or an item that clears cells when dropped.</summary>
public enum ItemType
{
    Default = 0,
    Bomb = 1,
    LineBlastColumn = 2,
    LineBlastRow = 3,
}
