using System.Numerics;
using Tessera.Engine;

/// <summary>Small helpers of the reward flights.</summary>
public static class PropsMath
{
    /// <summary>A point drawn uniformly inside the unit circle, from the engine's random source.</summary>
    public static Vector2 InsideUnitCircle()
    {
        float r = MathF.Sqrt(GameRandom.Value);
        float a = GameRandom.Range(0f, MathF.Tau);
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }

    /// <summary>The reward items of one reward string ("money_20,bomb_1"): name and count; a malformed item is logged and skipped.</summary>
    public static List<(string Name, int Count)> ParseReward(string? reward)
    {
        var items = new List<(string, int)>();
        if (string.IsNullOrWhiteSpace(reward)) return items;
        foreach (var raw in reward.Split(','))
        {
            var item = raw.Trim();
            int cut = item.LastIndexOf('_');
            if (cut <= 0 || !int.TryParse(item[(cut + 1)..], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 0)
            {
                Log.Error("reward item \"" + item + "\" of \"" + reward + "\" is not name_count; skipped");
                continue;
            }
            var name = item[..cut];
            if (!UseItem.IsRewardItem(name))
            {
                Log.Error("reward item \"" + item + "\" of \"" + reward + "\" names no gem or prop; skipped");
                continue;
            }
            items.Add((name, n));
        }
        return items;
    }
}
