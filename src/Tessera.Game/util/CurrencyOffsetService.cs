using Fenlo.Prop;
using Pairvo.Core.LootFrameWork.Wrapper;

namespace Pairvo.Core.LootFrameWork;

public delegate void UserCurrencyOffsetChangedHandler(PropType currencyType, bool isClear);

/// <summary>
/// Pending amounts of the prop currencies in numbered groups, one currency per group. Cleared group
/// objects are pooled for reuse. Main thread only, apart from the locked sum.
/// </summary>
public sealed class CurrencyOffsetService : SingletonClass<CurrencyOffsetService>
{
    private const int GroupIdLimit = 65536;

    private int _currencyOffsetsGroupId;
    private readonly Dictionary<int, INumberOffset> _currencyOffsets = new();
    private readonly Queue<INumberOffset> _currencyOffsetPool = new();
    private readonly object _lock = new();
    private int _cachedCashNumber;

    /// <summary>Raised after every add (isClear false) and clear (isClear true).</summary>
    public event UserCurrencyOffsetChangedHandler? onCurrencyOffsetChanged;

    /// <summary>
    /// Adds a pending amount to the group <paramref name="existingGroupId"/>, or to a new group when it
    /// is −1; answers the group's id. New ids run from 0 to 65535 and wrap, skipping ids still pending.
    /// </summary>
    /// <exception cref="InvalidOperationException">All 65536 ids are pending.</exception>
    public int AddCurrencyOffset<T>(PropType currency, T amount, int existingGroupId = -1) where T : notnull
    {
        int groupId;
        if (existingGroupId == -1)
        {
            groupId = NextFreeGroupId();
            _currencyOffsets.Add(groupId, SpawnCurrencyOffsetObject(currency, amount, groupId));
            _currencyOffsetsGroupId = (groupId + 1) % GroupIdLimit;
        }
        else if (_currencyOffsets.TryGetValue(existingGroupId, out var group))
        {
            // The group keeps its own currency; the argument is not compared with it.
            group.AddAmount(amount);
            groupId = existingGroupId;
        }
        else
        {
            _currencyOffsets.Add(existingGroupId, SpawnCurrencyOffsetObject(currency, amount, existingGroupId));
            groupId = existingGroupId;
        }

        onCurrencyOffsetChanged?.Invoke(currency, false);
        return groupId;
    }

    // Once the counter wraps, an id can still be held by a group that was never cleared; taking it
    // would fail every later add, so the next free id is used instead.
    private int NextFreeGroupId()
    {
        var id = _currencyOffsetsGroupId;
        for (var tried = 0; tried < GroupIdLimit; tried++)
        {
            if (!_currencyOffsets.ContainsKey(id))
            {
                return id;
            }
            id = (id + 1) % GroupIdLimit;
        }
        throw new InvalidOperationException($"All {GroupIdLimit} currency offset groups are pending; clear some first.");
    }

    /// <summary>The sum of the pending amounts of one currency, converted to <typeparamref name="T"/>.</summary>
    public T GetCurrencyOffset<T>(PropType currencyType)
    {
        lock (_lock)
        {
            _cachedCashNumber = 0;
            foreach (var offset in _currencyOffsets.Values)
            {
                if (offset.CurrencyType() == currencyType)
                {
                    _cachedCashNumber += (int)offset.Amount();
                }
            }
            return (T)Convert.ChangeType(_cachedCashNumber, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void ClearCurrencyOffset(int groupId)
    {
        if (_currencyOffsets.TryGetValue(groupId, out var group))
        {
            ClearCurrencyOffset(group.CurrencyType(), [groupId]);
        }
    }

    /// <summary>Clears the listed groups (unknown ids are skipped) and announces the currency once.</summary>
    public void ClearCurrencyOffset(PropType currencyType, List<int> groupIds)
    {
        ArgumentNullException.ThrowIfNull(groupIds);
        foreach (var id in groupIds)
        {
            if (_currencyOffsets.Remove(id, out var group))
            {
                RecycleCurrencyOffsetObject(group);
            }
        }
        onCurrencyOffsetChanged?.Invoke(currencyType, true);
    }

    /// <summary>Forgets every group (without pooling them) and announces every currency in order.</summary>
    public void ClearAllCurrencyOffset()
    {
        _currencyOffsets.Clear();
        foreach (var value in Enum.GetValues<PropType>())
        {
            onCurrencyOffsetChanged?.Invoke(value, true);
        }
    }

    public void RecycleCurrencyOffsetObject(INumberOffset offset)
    {
        ArgumentNullException.ThrowIfNull(offset);
        _currencyOffsetPool.Enqueue(offset);
    }

    /// <summary>The oldest pooled object when it holds the same currency, else a new one; a pooled object of another currency is dropped.</summary>
    public INumberOffset SpawnCurrencyOffsetObject<T>(PropType currencyType, T amount, int existingGroupId) where T : notnull
    {
        if (_currencyOffsetPool.TryDequeue(out var pooled) && pooled.CurrencyType() == currencyType)
        {
            pooled.Change(currencyType, amount, existingGroupId);
            return pooled;
        }
        return GenerateNumberOffsetByType(currencyType, amount, existingGroupId);
    }

    public INumberOffset GenerateNumberOffsetByType<T>(PropType currencyType, T amount, int existingGroupId) where T : notnull =>
        new IntNumberOffset(currencyType, Convert.ToInt32(amount, System.Globalization.CultureInfo.InvariantCulture), existingGroupId);

    /// <summary>Back to the start: next id 0, no groups, an empty pool; nothing is announced.</summary>
    public void HandleAscensionStarted()
    {
        _currencyOffsetsGroupId = 0;
        _currencyOffsets.Clear();
        _currencyOffsetPool.Clear();
    }
}
