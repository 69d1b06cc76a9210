namespace Quenzo.Core;

/// <summary>An item of a weighted random choice.</summary>
public interface IWeightObject
{
    int GetWeight();
}
