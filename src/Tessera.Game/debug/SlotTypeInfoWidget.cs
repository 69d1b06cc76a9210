/*
 * Keeps a running tally of dealing results per strategy and shows it as text rows. Awake
 * subscribes to the slot-info message and counts the last deal held in the game data, if there is
 * one; after that each message goes through OnUpdateSlotInfo, which finds or creates the row and
 * rewrites its text. Hiding the widget does not end the subscription, so counting goes on until
 * OnDestroy.
 */
using System.Globalization;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// The game screen's strategy counter: for every dealing strategy, how many of its deals succeeded and failed
/// and the failure share, one row per strategy in the order they first dealt.
/// </summary>
public class SlotTypeInfoWidget : Component, IWidget
{
#pragma warning disable CS8981 // the row record keeps the name the game's tools use
    public sealed class info
#pragma warning restore CS8981
    {
        public GameObject? Body;
        public string Name = "";
        public int Sucess;
        public int Fail;
        public int Rate;
    }

    public const float RowHeight = 46;

    public Transform? Content;
    /// <summary>
    /// Keyed by strategy name; its count also gives the position of the next row.
    /// </summary>
    public readonly Dictionary<string, info> ChildDic = new(StringComparer.Ordinal);

    private bool _listening;
    private bool _started;

    protected override void Awake()
    {
        Messenger.AddListener<string, bool>(GameConfig.EVENT.UPDATE_SLOT_INFO, OnUpdateSlotInfo);
        _listening = true;
        // Comes after the subscription, so the widget still hears later deals when no game exists
        // yet.
        if (!GameManager.HasInstance) return;
        var data = GameplayManager.Instance.GameData;
        if (!string.IsNullOrEmpty(data.LastDifficultyType)) OnUpdateSlotInfo(data.LastDifficultyType, data.FindLastDifficultyType);
    }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        // Hidden only after Awake has subscribed; the guard above keeps a second Start from hiding
        // a panel that was opened since.
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_listening) Messenger.RemoveListener<string, bool>(GameConfig.EVENT.UPDATE_SLOT_INFO, OnUpdateSlotInfo);
        _listening = false;
    }

    public void Load(List<object?> param) => GameObject.SetActive(true);

    public void Unload() => GameObject.SetActive(false);

    public void OnBtnShow() => GameObject.SetActive(!GameObject.ActiveSelf);

    public void OnUpdateSlotInfo(string name, bool success)
    {
        if (!ChildDic.TryGetValue(name, out var row))
        {
            // Rows are placed by their centres: the first at -23, the second at -69. Without
            // Content the row has no body, but its counts are still kept.
            row = new info { Name = name };
            if (Content != null)
                row.Body = TemplateWidgets.Label(Content, "Row" + ChildDic.Count, "", new System.Numerics.Vector2(0, -RowHeight * (ChildDic.Count + 0.5f)),
                    new System.Numerics.Vector2(560, RowHeight), 30, UiColors.Text, TextAnchor.MiddleLeft, TemplateBuild.Top).GameObject;
            ChildDic[name] = row;
        }
        // Counted before the text is built, so the divisor in RowText is at least 1; 3 successes
        // and 1 failure give a share of 25 percent.
        if (success) row.Sucess++; else row.Fail++;
        var text = row.Body?.GetComponentInChildren<Text>(true);
        if (text != null) text.Value = RowText(row);
    }

    /// <summary>Name, seven spaces, successes/failures, nine spaces, the failure share with one decimal.</summary>
    public static string RowText(info row) =>
        row.Name + "       " + row.Sucess.ToString(CultureInfo.InvariantCulture) + "/" + row.Fail.ToString(CultureInfo.InvariantCulture)
        + "         " + string.Format(CultureInfo.InvariantCulture, "{0:P1}", (float)row.Fail / (row.Fail + row.Sucess));

    public void OnBtnClear()
    {
        ChildDic.Clear();
        if (Content == null) return;
        // Runs backwards so that removing a child cannot shift those still to be visited.
        for (var i = Content.ChildCount - 1; i >= 0; i--) Destroy(Content.GetChild(i).GameObject);
    }
}
