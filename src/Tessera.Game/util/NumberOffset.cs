using Fenlo.Prop;

namespace Pairvo.Core.LootFrameWork.Wrapper;

/// <summary>One pending group: a currency and an amount held as a boxed number.</summary>
public interface INumberOffset
{
    object AddAmount(object delta);

    int GroupId();

    void Change(PropType currencyType, object amount, int existingGroupId);

    PropType CurrencyType();

    object Amount();
}

/// <summary>A pending group of whole amounts; it takes only boxed <see cref="int"/> values.</summary>
public sealed class IntNumberOffset : INumberOffset
{
    private int _amount;
    private PropType _currency;
    private int _groupId;

    public IntNumberOffset(PropType currencyType, int amount, int existingGroupId)
    {
        _currency = currencyType;
        _amount = amount;
        _groupId = existingGroupId;
    }

    /// <exception cref="InvalidCastException"><paramref name="delta"/> is not an int.</exception>
    public object AddAmount(object delta)
    {
        _amount += (int)delta;
        return _amount;
    }

    public int GroupId() => _groupId;

    /// <exception cref="InvalidCastException"><paramref name="amount"/> is not an int.</exception>
    public void Change(PropType currencyType, object amount, int existingGroupId)
    {
        var value = (int)amount;
        _currency = currencyType;
        _amount = value;
        _groupId = existingGroupId;
    }

    public PropType CurrencyType() => _currency;

    public object Amount() => _amount;
}
