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
    public const string Score = "分数";

    /// <summary>Every developer text drawn on a panel, the strategy descriptions included.</summary>
    public static IEnumerable<string> All =>
        new[] { BossIndex, Remote, Local, EditOff, EditAdd, EditRemove, Start, Pause, Score }
            .Concat(StrategyDescriptions.Create().Values);
}

/// <summary>
/// A developer tool's label: its text is set only when the developer switch is on, so the tools' untranslated
/// words never reach a player's screen (and the templates carry no text of their own).
/// </summary>
public class DevText : Tessera.Engine.Component
{
    private string m_Value = "";

    /// <summary>The developer text; set on a live label, it shows at once.</summary>
    public string Value
    {
        get => m_Value;
        set
        {
            m_Value = value;
            Show();
        }
    }

    protected override void Awake() => Show();

    private void Show()
    {
        if (Global.UseLogAndTest && GetComponent<Tessera.Engine.UI.Text>() is { } text) text.Value = m_Value;
    }

    /// <summary>A developer label filling <paramref name="parent"/>.</summary>
    public static Tessera.Engine.UI.Text Label(Tessera.Engine.Transform parent, string value, float fontSize, Tessera.Engine.Color color)
    {
        var text = TemplateWidgets.Label(parent, "Text", "", System.Numerics.Vector2.Zero, ((Tessera.Engine.RectTransform)parent).SizeDelta, fontSize, color);
        text.GameObject.AddComponent<DevText>().Value = value;
        return text;
    }
}
