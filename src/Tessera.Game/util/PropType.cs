namespace Fenlo.Prop;

/// <summary>The prop currencies.</summary>
public enum PropType
{
    Holder = 0,
    Rotate = 1,
    Undo = 2,
    BonusBlock = 3,
}
