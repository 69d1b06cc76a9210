/*
 * Shows past games in one flat recycling list although the data is nested by day. Init reads the
 * history, tells TreeViewItemCountMgr how many games each day has, and hands the list two
 * callbacks: TemplateFor picks the kind of row and Fill writes its content. Both ask the manager
 * which day owns a flat row number, so m_History and the manager's days must stay in the same
 * order. HistoryViewTemplate builds the screen and the two row templates, whose node names
 * HistoryItem looks up when it binds.
 */
using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// The history screen: the finished classic games grouped by day, newest first — a date row per day, then
/// a row per game with its score, combos, play time and revives, the day's best games marked.
/// </summary>
public class HistoryView : View
{
    public const string DateTemplate = "DateItem";
    public const string ItemTemplate = "Item";
    /// <summary>
    /// A text key whose localized form is used as the format string in TimeText, so a translation
    /// has to be a valid format: {0} receives the minutes and {1} the seconds.
    /// </summary>
    public const string TimeKey = "{0}m{1}s";
    public const string DateKey = "MM-dd";

    public LoopScrollRect? m_scrollrect_Contnet;
    public Transform? m_trans_Empty;
    /// <summary>
    /// Changing a day here updates only the row index. The list gets its TotalCount in LoadContent,
    /// so code that expands or collapses a day must also set the new total and refill the cells.
    /// </summary>
    public readonly TreeViewItemCountMgr mTreeItemCountMgr = new();

    /// <summary>
    /// Position n here is the day whose mTreeItemIndex is n in mTreeItemCountMgr; LoadContent
    /// rebuilds both together.
    /// </summary>
    private List<DataManager.HistoryPersistentData> m_History = new();

    public override void Init(object?[] data)
    {
        base.Init(data);
        LoadContent();
    }

    public void OnBtnBack() => ViewController.CloseView(GameObject, 0);

    private void LoadContent()
    {
        if (Global.IS_IPAD && m_scrollrect_Contnet != null)
        {
            m_scrollrect_Contnet.Transform.AnchoredPosition = new Vector2(0, -216);
            m_scrollrect_Contnet.Transform.SizeDelta = new Vector2(0, -432);
        }
        m_History = DataManager.Instance.GetHistory();
        // Clearing first keeps a second load from appending the same days again. Each day then
        // adds one date row plus its games: days with 2 and 3 games take rows 0-2 and 3-6, 7 rows
        // in total.
        mTreeItemCountMgr.Clear();
        foreach (var day in m_History) mTreeItemCountMgr.AddTreeItem(day.Contents.Count, true);
        if (m_scrollrect_Contnet != null)
        {
            // The callbacks and the count are in place before RefillCells, so the refill works
            // from the new index and not from an earlier one.
            m_scrollrect_Contnet.TemplateForIndex = TemplateFor;
            m_scrollrect_Contnet.ProvideCell = (cell, index) => Fill(cell, index);
            m_scrollrect_Contnet.TotalCount = mTreeItemCountMgr.GetTotalItemAndChildCount();
            m_scrollrect_Contnet.RefillCells();
        }
        m_trans_Empty?.GameObject.SetActive(m_History.Count == 0);
    }

    /// <summary>The template a row is made from: "DateItem" for a day's first row, "Item" for a game, none out of range.</summary>
    public string? TemplateFor(int index)
    {
        var owner = mTreeItemCountMgr.QueryTreeItemByTotalIndex(index);
        if (owner == null) return null;
        return owner.IsChild(index) ? ItemTemplate : DateTemplate;
    }

    /// <summary>The row of <paramref name="index"/> filled into <paramref name="cell"/>; false when no day owns it.</summary>
    public bool Fill(GameObject cell, int index)
    {
        // False leaves the cell untouched, so every check that can fail comes before the first
        // write.
        if (index < 0) return false;
        var owner = mTreeItemCountMgr.QueryTreeItemByTotalIndex(index);
        // The manager is public and could hold more days than the loaded history, so the day
        // number is checked before it indexes m_History.
        if (owner == null || owner.mTreeItemIndex >= m_History.Count) return false;
        var day = m_History[owner.mTreeItemIndex];
        if (!owner.IsChild(index))
        {
            // The date label is found by type, not by name, so the first Text under the date row
            // is the one that gets the day.
            var label = cell.GetComponentInChildren<Text>();
            if (label != null) label.Value = DayText(day.Date);
            return true;
        }
        var games = day.Contents;
        var child = owner.GetChildIndex(index);
        // The owned range comes from the stored child count, which SetItemChildCount can raise
        // above the number of games the day really has.
        if (child < 0 || child >= games.Count) return false;
        // A reused cell keeps its HistoryItem, so the component is added only on the cell's first
        // fill. Init has to run before Refresh, which skips labels that are not bound.
        var item = cell.GetComponent<HistoryItem>() ?? cell.AddComponent<HistoryItem>();
        item.Init();
        item.Refresh(games[child]);
        return true;
    }

    /// <summary>
    /// A day's date as "MM-dd" in the player's language. The date was written in the en-US short form, so it is
    /// read in that culture whatever the machine's; a text that still cannot be read is shown as stored.
    /// </summary>
    public static string DayText(string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return "";
        if (!DateTime.TryParse(stored, Global.CultureInfo, DateTimeStyles.None, out var date)) return stored;
        // The localized text is itself the date pattern, so a language can reorder month and day.
        // The invariant culture keeps the machine's settings out of the result.
        return date.ToString(TemplateWidgets.Localized(DateKey), CultureInfo.InvariantCulture);
    }

    /// <summary>The play time as minutes (whole hours dropped) and seconds.</summary>
    public static string TimeText(float seconds)
    {
        // NaN, infinite, zero and negative times count as 0, and fractions are cut off. For
        // example 3725.9 becomes 3725: 3725 / 60 % 60 gives 2 and 3725 % 60 gives 5, shown as
        // "2m5s" with the untranslated key.
        var whole = float.IsFinite(seconds) && seconds > 0 ? (long)seconds : 0;
        return string.Format(CultureInfo.InvariantCulture, TemplateWidgets.Localized(TimeKey), whole / 60 % 60, whole % 60);
    }

    /// <summary>One game row: binds its labels and marks by name once, then shows a game.</summary>
    public class HistoryItem : Component
    {
        private Text? m_Score, m_ScoreBest, m_Combo, m_Time, m_Revive;
        private Transform? m_MarkBest, m_MarkNewHigh;
        private bool m_Bound;

        public void Init()
        {
            // Fill calls this on each use of a recycled cell; the flag limits the name lookups to
            // the first one.
            if (m_Bound) return;
            m_Bound = true;
            // The names must match the nodes made in HistoryViewTemplate.Item. One that is missing
            // leaves its field null, and Refresh then passes over it.
            Text? Label(string name) => Transform.Find(name)?.GameObject.GetComponent<Text>();
            m_Score = Label("Score");
            m_ScoreBest = Label("Score_Best");
            m_Combo = Label("Combo");
            m_Time = Label("Time");
            m_Revive = Label("Revive");
            m_MarkBest = Transform.Find("MarkBest");
            m_MarkNewHigh = Transform.Find("MarkNewHigh");
        }

        /// <summary>
        /// Sets both the shown and the hidden state on each call, because a recycled cell still
        /// carries the look of the game it showed before.
        /// </summary>
        public void Refresh(DataManager.HistoryPersistentData.Item game)
        {
            var score = game.Score.ToString(CultureInfo.InvariantCulture);
            if (m_Score != null)
            {
                m_Score.Value = score;
                // The plain and the best label share one spot in the row, so exactly one of them
                // is active, chosen by IsTodayBest.
                m_Score.GameObject.SetActive(!game.IsTodayBest);
            }
            if (m_ScoreBest != null)
            {
                m_ScoreBest.Value = score;
                m_ScoreBest.GameObject.SetActive(game.IsTodayBest);
            }
            if (m_Combo != null) m_Combo.Value = game.ComboTimes.ToString(CultureInfo.InvariantCulture) + "/" + game.MaxCombo.ToString(CultureInfo.InvariantCulture);
            if (m_Time != null) m_Time.Value = TimeText(game.GameTime);
            if (m_Revive != null) m_Revive.Value = game.ReviceTimes.ToString(CultureInfo.InvariantCulture);
            m_MarkNewHigh?.GameObject.SetActive(false);
            m_MarkBest?.GameObject.SetActive(game.IsTodayBest);
        }
    }

    /// <summary>One day of the row index: its date row and, when expanded, its game rows.</summary>
    public class TreeViewItemCountData
    {
        public int mTreeItemIndex;
        public int mChildCount;
        public bool mIsExpand = true;
        /// <summary>
        /// First and last row of the day, both inclusive. They are filled in by
        /// UpdateAllTreeItemDataIndex and are out of date while the manager is dirty.
        /// </summary>
        public int mBeginIndex;
        public int mEndIndex;

        /// <summary>
        /// Tests only against the date row and not the end of the range, so the index must already
        /// be known to belong to this day.
        /// </summary>
        public bool IsChild(int index) => index != mBeginIndex;

        /// <summary>
        /// Zero-based position among the day's games: with the date row at 3, row 5 gives 1. The
        /// date row itself gives -1.
        /// </summary>
        public int GetChildIndex(int index) => index - mBeginIndex - 1;
    }

    /// <summary>The row index of the list: which day owns which rows.</summary>
    public class TreeViewItemCountMgr
    {
        private readonly List<TreeViewItemCountData> mTreeItemDataList = new();
        /// <summary>
        /// The day found last. Neighbouring rows often share a day, so this answers many queries
        /// without a search.
        /// </summary>
        private TreeViewItemCountData? mLastQueryResult;
        /// <summary>
        /// Set by each change to the days; the ranges are recomputed at the next query or total, so
        /// several changes in a row cost one pass.
        /// </summary>
        private bool mIsDirty = true;

        public int TreeViewItemCount => mTreeItemDataList.Count;

        public void AddTreeItem(int count, bool isExpand)
        {
            // The count is read before the new day is added, so the number equals the day's
            // position in the list.
            mTreeItemDataList.Add(new TreeViewItemCountData { mTreeItemIndex = mTreeItemDataList.Count, mChildCount = count, mIsExpand = isExpand });
            mIsDirty = true;
        }

        public void Clear()
        {
            mTreeItemDataList.Clear();
            mLastQueryResult = null;
            mIsDirty = true;
        }

        public TreeViewItemCountData? GetTreeItem(int position) =>
            position >= 0 && position < mTreeItemDataList.Count ? mTreeItemDataList[position] : null;

        public void SetItemChildCount(int position, int count) => Change(position, d => d.mChildCount = count);

        public void SetItemExpand(int position, bool expand) => Change(position, d => d.mIsExpand = expand);

        public void ToggleItemExpand(int position) => Change(position, d => d.mIsExpand = !d.mIsExpand);

        public bool IsTreeItemExpand(int position) => GetTreeItem(position)?.mIsExpand ?? false;

        /// <summary>
        /// The changes by position go through here so that the index is marked dirty. Writing to a
        /// day's fields directly would leave old ranges in use. A position outside the list changes
        /// nothing.
        /// </summary>
        private void Change(int position, Action<TreeViewItemCountData> change)
        {
            var item = GetTreeItem(position);
            if (item == null) return;
            change(item);
            mIsDirty = true;
        }

        private void UpdateAllTreeItemDataIndex()
        {
            if (!mIsDirty) return;
            // The remembered day may be about to get another range, or may be collapsed, so it
            // cannot answer the next query.
            mLastQueryResult = null;
            mIsDirty = false;
            var next = 0;
            foreach (var d in mTreeItemDataList)
            {
                d.mBeginIndex = next;
                // A collapsed day ends where it begins and keeps just its date row. With 2 and 3
                // games and the first day collapsed, the ranges are 0-0 and 1-4.
                d.mEndIndex = d.mBeginIndex + (d.mIsExpand ? d.mChildCount : 0);
                next = d.mEndIndex + 1;
            }
        }

        public int GetTotalItemAndChildCount()
        {
            UpdateAllTreeItemDataIndex();
            // The ranges start at 0 and have no gaps, so the last end plus one is the number of
            // rows.
            return mTreeItemDataList.Count == 0 ? 0 : mTreeItemDataList[^1].mEndIndex + 1;
        }

        public TreeViewItemCountData? QueryTreeItemByTotalIndex(int totalIndex)
        {
            if (totalIndex < 0 || mTreeItemDataList.Count == 0) return null;
            // Must come before the remembered day is tested, since this call refreshes the ranges
            // and drops that day when something changed.
            UpdateAllTreeItemDataIndex();
            if (mLastQueryResult != null && mLastQueryResult.mBeginIndex <= totalIndex && totalIndex <= mLastQueryResult.mEndIndex)
                return mLastQueryResult;
            // Binary search, which relies on the ranges being ascending and not overlapping. For
            // row 5 in ranges 0-2 and 3-6, the first middle is day 0; its end 2 lies below 5, so
            // low becomes 1 and day 1 matches.
            int low = 0, high = mTreeItemDataList.Count - 1;
            while (low <= high)
            {
                var mid = (low + high) / 2;
                var d = mTreeItemDataList[mid];
                if (d.mBeginIndex <= totalIndex && totalIndex <= d.mEndIndex)
                {
                    mLastQueryResult = d;
                    return d;
                }
                if (d.mEndIndex < totalIndex) low = mid + 1;
                else high = mid - 1;
            }
            // Reached when the index lies past the last row.
            return null;
        }
    }
}

/// <summary>
/// The history screen: the title bar with the back button, the recycling list with its two row templates
/// ("DateItem", "Item"), the column heads, and the panel shown when no game was played yet.
/// </summary>
public sealed class HistoryViewTemplate : ITemplateBuilder
{
    public const float RowHeight = 150, DateHeight = 100;

    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.HISTORYVIEW + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var root = TemplateBuild.Root(GameConfig.UI.HISTORYVIEW, parent);
        root.Transform.Image(UiColors.Background);
        var view = root.AddComponent<HistoryView>();
        var t = root.Transform;
        var top = TemplateWidgets.Panel(t, "TopBar", new Vector2(0, -150), new Vector2(1125, 300), UiColors.Panel, TemplateBuild.Top).Transform;
        TemplateWidgets.Button(top, "Back", new Vector2(-440, 20), new Vector2(150, 150), UiColors.PanelLight, "<", view.OnBtnBack, 72);
        TemplateWidgets.LabelKey(top, "Title", "History", new Vector2(0, 20), new Vector2(700, 120), 90, UiColors.Gold);

        var heads = TemplateBuild.Node(t, "Heads", new Vector2(0, -360), new Vector2(1040, 80), TemplateBuild.Top);
        // The heads and the rows are both 1040 wide, so the same x offsets put each head over its
        // column. Moving a column means changing Columns and the matching label in Item.
        foreach (var (name, key, x) in Columns) TemplateWidgets.LabelKey(heads, name, key, new Vector2(x, 0), new Vector2(240, 70), 44, UiColors.TextDim);

        var scroll = TemplateBuild.Node(t, "Scroll", new Vector2(0, -150), new Vector2(1040, 1880));
        var viewport = TemplateBuild.Stretch(scroll, "Viewport");
        viewport.Image(new Color(0, 0, 0, 0));
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = TemplateBuild.Node(viewport, "Content", Vector2.Zero, new Vector2(1040, 0), anchor: TemplateBuild.Top, pivot: TemplateBuild.Top);
        var list = scroll.GameObject.AddComponent<LoopScrollRect>();
        list.Horizontal = false;
        list.Viewport = viewport;
        list.Content = content;
        list.Movement = ScrollRect.MovementType.Clamped;
        list.Spacing = 12;
        // These names are the strings that TemplateFor returns, so a new kind of row needs an
        // entry here and a case there.
        list.AddCellTemplate(HistoryView.DateTemplate, DateItem);
        list.AddCellTemplate(HistoryView.ItemTemplate, Item);
        view.m_scrollrect_Contnet = list;

        var empty = TemplateWidgets.Panel(t, "Empty", new Vector2(0, 0), new Vector2(860, 300), UiColors.Panel).Transform;
        TemplateWidgets.LabelKey(empty, "Text", "No games yet", Vector2.Zero, new Vector2(800, 120), 64, UiColors.TextDim);
        // Hidden until LoadContent shows it for an empty history.
        empty.GameObject.SetActive(false);
        view.m_trans_Empty = empty;
        return root;
    }

    private static readonly (string Name, string Key, float X)[] Columns =
        { ("ScoreHead", "Score", ScoreX), ("ComboHead", "Combo", -80), ("TimeHead", "Time", 170), ("ReviveHead", "Revives", 400) };

    /// <summary>The score column: its centre and the width a score may take, right of the crown.</summary>
    public const float ScoreX = -325, ScoreWidth = 200;

    /// <summary>A day's row: its date on the left.</summary>
    public static GameObject DateItem(Transform parent)
    {
        var row = TemplateBuild.Node(parent, HistoryView.DateTemplate, Vector2.Zero, new Vector2(1040, DateHeight));
        TemplateWidgets.Label(row, "Date", "", new Vector2(30, 0), new Vector2(1000, 90), 56, UiColors.Gold, TextAnchor.MiddleLeft);
        return row.GameObject;
    }

    /// <summary>A game's row: score (plain or best), combos, time, revives and the best mark.</summary>
    public static GameObject Item(Transform parent)
    {
        var row = TemplateBuild.Node(parent, HistoryView.ItemTemplate, Vector2.Zero, new Vector2(1040, RowHeight));
        row.Image(UiColors.Panel, TemplateWidgets.PanelSprite, sliced: true);
        // The day's crown keeps a gap to the score beside it; a long score shrinks rather than reach it.
        var mark = TemplateBuild.Node(row, "MarkBest", new Vector2(-462, 0), new Vector2(56, 56));
        mark.Image(UiColors.Gold, RecordArt.Crown).RaycastTarget = false;
        var high = TemplateBuild.Node(row, "MarkNewHigh", new Vector2(-440, 30), new Vector2(36, 36));
        high.Image(UiColors.Red, TemplateWidgets.DotSprite).RaycastTarget = false;
        high.GameObject.SetActive(false);
        foreach (var (name, colour) in new[] { ("Score", UiColors.Text), ("Score_Best", UiColors.Gold) })
        {
            // Both labels take the same place, and Refresh shows one of them. Measured from
            // centred nodes, the score box starts at -325 - 100 = -425 and the crown ends at -462
            // + 28 = -434, which leaves a gap of 9.
            var score = TemplateWidgets.Label(row, name, "0", new Vector2(ScoreX, 0), new Vector2(ScoreWidth, 100), 64, colour);
            score.ResizeTextMaxSize = 64;
            score.ResizeTextMinSize = 32;
            // Best fit lets the text shrink from 64 down to 32 to stay inside ScoreWidth.
            score.ResizeTextForBestFit = true;
        }
        TemplateWidgets.Label(row, "Combo", "0/0", new Vector2(-80, 0), new Vector2(240, 100), 52, UiColors.Text);
        TemplateWidgets.Label(row, "Time", "", new Vector2(170, 0), new Vector2(240, 100), 52, UiColors.Text);
        TemplateWidgets.Label(row, "Revive", "0", new Vector2(400, 0), new Vector2(200, 100), 52, UiColors.Text);
        return row.GameObject;
    }
}
