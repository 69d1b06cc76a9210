/// <summary>The developer tools' own texts (Simplified Chinese, as the tools were written).</summary>
public static class DebugTexts
{
    public const string BossIndex = "档位：";
    public const string Remote = "远程";
    public const string Local = "本地";
    public const string EditOff = "关闭";
    public const string EditAdd = "添加";
    public const string EditRemove = "删除";
    public const string Start = "开始";
    public const string Pause = "暂停";

    /// <summary>Every developer text drawn on a panel, the strategy descriptions included.</summary>
    public static IEnumerable<string> All =>
        new[] { BossIndex, Remote, Local, EditOff, EditAdd, EditRemove, Start, Pause }
            .Concat(StrategyDescriptions.Create().Values);
}
