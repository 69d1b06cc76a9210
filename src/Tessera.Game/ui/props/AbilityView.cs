/*
 * Lists the abilities with their levels and sells the next level of each for gems.
 * AbilityView.Init builds and stacks one AbilityItem per usable ability and, when the guide is
 * due, locks scrolling and gives the rows a callback that ends it. A row keeps the level and price
 * from its last UpdateLevel, and OnBtnUpdate pays by them. The purchase is announced as
 * UPDATE_MONEY, which the rows listen to, so buying in one row also refreshes the buttons of the
 * others.
 */
using Fenlo.Scripts.Data;
using System.Globalization;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// The upgrade screen: one row per ability of the configuration, where gems raise an ability's level. Each
/// row shows the name, icon and description, the level, the value now and at the next level, and the price.
/// Opened from the home screen and the classic screen's gem counter on the normal stack with no data.
/// </summary>
public class AbilityView : View
{
    public string ItemPrefab = PropsTemplates.AbilityRow;
    public ScrollRect? ScrollRect;
    public GameObject? Guide;
    public RectTransform? Content;
    public float time;

    /// <summary>The "interval" of "QuitUpgarde": the seconds spent on the screen, rounded down to a multiple of 5.</summary>
    public static int Interval(float openedAt, float now) => (int)(MathF.Max(0, now - openedAt) / 5) * 5;

    public override void Init(object?[] data)
    {
        base.Init(data);
        var abilities = ConfigManager.Instance.GetConfig()?.Abilities ?? Array.Empty<WorkSpace.Ability>();
        // Decided before the flag is cleared further down, so rows get the callback only on the
        // opening that shows the guide.
        Action? hide = WorkSpace.Global.CanShowUpgradeGuide ? OnHideGuide : null;
        int rows = 0;
        foreach (var ability in abilities)
        {
            if (ability?.ID == null || Content == null) continue;
            var row = Templates.TryInstantiate(ItemPrefab, Content)?.GetComponent<AbilityItem>();
            if (row == null) continue;
            // The counter advances only for a row really made, so skipped entries leave no gap.
            // The third row built sits at -2 * RowHeight.
            row.Transform.AnchoredPosition = new System.Numerics.Vector2(0, -AbilityRowTemplate.RowHeight * rows++);
            row.SetData(ability, hide);
        }
        // The content grows to hold the rows but is not made smaller than it already is, so a
        // short list keeps its height.
        if (Content != null)
            Content.SizeDelta = new System.Numerics.Vector2(Content.SizeDelta.X, MathF.Max(Content.SizeDelta.Y, AbilityRowTemplate.RowHeight * rows));
        UiDisplayManager.Instance?.gameView?.HideAbillityGuide();
        // Clearing the flag makes this a one-time branch: the next opening takes the other one
        // unless the flag is set again. Scrolling is off meanwhile, so the rows stay put under the
        // guide.
        if (WorkSpace.Global.CanShowUpgradeGuide)
        {
            Guide?.SetActive(true);
            if (ScrollRect != null) ScrollRect.Vertical = false;
            WorkSpace.Global.CanShowUpgradeGuide = false;
        }
        else
        {
            Guide?.SetActive(false);
            if (ScrollRect != null) ScrollRect.Vertical = true;
        }
        EventLogger.Instance.LogEvent("EnterUpgarde");
        // Unscaled time, so a paused or slowed game clock does not distort the interval logged in
        // Close.
        time = Time.UnscaledTime;
    }

    /// <summary>
    /// Ends what Init started for the guide, hiding it and freeing the scrolling. A row calls it
    /// after a purchase; calling it again changes nothing.
    /// </summary>
    public void OnHideGuide()
    {
        Guide?.SetActive(false);
        if (ScrollRect != null) ScrollRect.Vertical = true;
    }

    public void OnBtnClose() => ViewController.CloseView(GameObject, 0);

    public override void Close()
    {
        base.Close();
        // A stay of 37.9 seconds is logged as 35, one under 5 seconds as 0.
        EventLogger.Instance.LogEvent("QuitUpgarde", "interval", Interval(time, Time.UnscaledTime).ToString(CultureInfo.InvariantCulture));
        // The callback is taken out before it is called, so it runs once, and a new one that it
        // sets itself is not wiped out.
        var finish = WorkSpace.Global.OnFinishAbilityGuide;
        WorkSpace.Global.OnFinishAbilityGuide = null;
        finish?.Invoke();
    }

    public static bool HasAnyCanUpgrade(int money) => false;
}

/// <summary>One row of the upgrade screen.</summary>
public class AbilityItem : Component
{
    /// <summary>The event prefix of "abilityLevelUp" per known ability id.</summary>
    public static readonly IReadOnlyDictionary<string, string> EventPrefixes = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [GameConfig.Name.BOMB_ID] = "bomb_",
        [GameConfig.Name.LINE_BLAST_ID] = "lineBlast_",
        [GameConfig.Name.REVOLVE_ID] = "revive_",
        [GameConfig.Name.DOUBLE_GEM_ID] = "doubleGem_",
        [GameConfig.Name.PLACE_HOLDER_ID] = "placeHolder_",
        [GameConfig.Name.COMBO_SCORE_ID] = "comboScore_",
    };

    /// <summary>
    /// The level values of these abilities are fractions shown as percentages, so "0.15" reads as
    /// 15.0 percent. Other abilities show the text of the entry.
    /// </summary>
    private static readonly string[] PercentIds = { GameConfig.Name.REVOLVE_ID, GameConfig.Name.BOMB_ID, GameConfig.Name.LINE_BLAST_ID, GameConfig.Name.DOUBLE_GEM_ID };
    /// <summary>
    /// The abilities whose rate can be typed into the test field. Double gem is shown as a
    /// percentage but is not among them.
    /// </summary>
    private static readonly string[] DebugIds = { GameConfig.Name.BOMB_ID, GameConfig.Name.LINE_BLAST_ID, GameConfig.Name.REVOLVE_ID };

    public const string LockedText = "Locked";
    public const string UnlockIntro = "Unlock Place To Stash Block";

    /// <summary>
    /// Index 0 is the look when the price can be paid, index 1 when it cannot; Btns uses the same
    /// order.
    /// </summary>
    public Sprite?[] Bgs = new Sprite?[2];
    public Sprite?[] Btns = new Sprite?[2];
    public Image? Body;
    public Image? Icon;
    /// <summary>
    /// Hides the inherited member of the same name, so code that holds the row as its base type
    /// does not reach this label.
    /// </summary>
    public new Text? Name;
    public Text? Introduction;
    public Text? CurrentRate;
    public Text? NextRate;
    public Text? Level;
    public Text? Cost;
    public GameObject? BtnBuy;
    public GameObject? Arrow;
    public RectTransform? NameRoot;
    public RectTransform? Rate;
    public InputField? Test;
    public Transform? m_trans_Max;
    public WorkSpace.Ability? m_Ability;
    /// <summary>
    /// Price of the next level; 0 at the last level or when the entry has no readable price.
    /// </summary>
    public int m_Cost;
    public int m_Level;
    public int m_TimeReduce;
    public Action? m_OnHideGuide;

    private bool _listening;

    protected override void Awake()
    {
        Messenger.AddListener(GameConfig.EVENT.UPDATE_MONEY, OnUpdateMoney);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening) Messenger.RemoveListener(GameConfig.EVENT.UPDATE_MONEY, OnUpdateMoney);
        _listening = false;
    }

    /// <summary>
    /// Reads m_Ability, so SetData has to store the ability before it calls UpdateLevel or looks at
    /// the test field.
    /// </summary>
    private bool ShowsDebugEditor => Global.UseLogAndTest && m_Ability?.ID != null && DebugIds.Contains(m_Ability.ID);

    public void SetData(WorkSpace.Ability ability, Action? onHideGuide)
    {
        m_Ability = ability;
        var id = ability.ID ?? "";
        UpdateNameAndIcon(TemplateWidgets.Localized(id + "标题"), id);
        // Must come before UpdateLevel, which replaces this text for a place holder still at level
        // 0.
        if (Introduction != null) Introduction.Value = TemplateWidgets.Localized(id + "正文");
        UpdateLevel(id, ability.Level ?? Array.Empty<string>());
        // Needs the price that UpdateLevel has just set.
        UpdateBtn();
        m_OnHideGuide = onHideGuide;
        if (Test == null) return;
        Test.GameObject.SetActive(ShowsDebugEditor);
        if (!ShowsDebugEditor) return;
        Test.Text = DataManager.Instance.GetCurrentItemRate(id).ToString(CultureInfo.InvariantCulture);
        Test.OnEndEdit.AddListener(text =>
        {
            // Text that is not a number in invariant form leaves the stored rate and the label as
            // they are.
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var rate)) return;
            DataManager.Instance.SaveCurrentItemRate(id, rate);
            if (CurrentRate != null) CurrentRate.Value = rate.ToString("P1", Global.CultureInfo);
        });
    }

    public void UpdateNameAndIcon(string name, string id)
    {
        if (Name != null) Name.Value = name;
        if (Icon != null) Icon.Sprite = ResManager.Load<Sprite>(GameConfig.PATH.ABILITY + id + ".png");
    }

    public void UpdateIntro(string intro)
    {
        if (Introduction != null) Introduction.Value = intro;
    }

    /// <summary>One level entry "label/value/price": the value text and the price; a malformed entry gives "0" and 0.</summary>
    public static (string Value, int Price) ParseLevel(string? entry)
    {
        // "2/0.15/300" gives "0.15" and 300; "2/0.15" gives "0.15" and 0. The value is passed on
        // as text and not checked here.
        var parts = (entry ?? "").Split('/');
        var value = parts.Length > 1 ? parts[1] : "0";
        int price = parts.Length > 2 && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : 0;
        return (value, price);
    }

    /// <summary>
    /// Unreadable text counts as 0, so a bad entry shows as zero instead of throwing.
    /// </summary>
    private static float Number(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>
    /// Reads the level from DataManager itself, so a new level must be stored before the call. It
    /// refreshes the labels that depend on the level, along with m_Level and m_Cost, which
    /// OnBtnUpdate relies on.
    /// </summary>
    public void UpdateLevel(string Id, string[] levels)
    {
        int stored = DataManager.Instance.GetAbilityLevel(Id);
        // A stored level beyond the configured ones (the configuration shrank) shows as the last level.
        int L = levels.Length == 0 ? 0 : Math.Clamp(stored, 0, levels.Length - 1);
        m_Level = L;
        if (Level != null) Level.Value = WithNumber(TemplateWidgets.Localized("Ability Level"), L.ToString(CultureInfo.InvariantCulture));
        string current, next;
        // Without levels L is 0 and the last index -1, so the row counts as complete and the array
        // is not indexed.
        bool max = L >= levels.Length - 1;
        if (!max)
        {
            m_trans_Max?.GameObject.SetActive(false);
            BtnBuy?.SetActive(true);
            Arrow?.SetActive(true);
            NextRate?.GameObject.SetActive(true);
            // The price stands in the entry of the level being bought: at level 2, levels[3]
            // supplies both the next value and the cost.
            current = ParseLevel(levels[L]).Value;
            (next, m_Cost) = ParseLevel(levels[L + 1]);
        }
        else
        {
            m_trans_Max?.GameObject.SetActive(true);
            BtnBuy?.SetActive(false);
            Arrow?.SetActive(false);
            NextRate?.GameObject.SetActive(false);
            current = next = levels.Length > 0 ? ParseLevel(levels[L]).Value : "0";
            m_Cost = 0;
        }
        float b = Number(current), c = Number(next);
        if (PercentIds.Contains(Id))
        {
            Set(CurrentRate, b.ToString("P1", Global.CultureInfo));
            Set(NextRate, c.ToString("P1", Global.CultureInfo));
        }
        else
        {
            Set(CurrentRate, current);
            Set(NextRate, next);
            if (Id == GameConfig.Name.PLACE_HOLDER_ID)
            {
                var seconds = TemplateWidgets.Localized("Seconds Value");
                // Above level 0 the value is a number of seconds. At level 0 the place is not
                // unlocked yet, so the label says so and the description tells what the purchase
                // opens.
                if (L > 0) Set(CurrentRate, WithNumber(seconds, current));
                else
                {
                    Set(Introduction, TemplateWidgets.Localized(UnlockIntro));
                    Set(CurrentRate, TemplateWidgets.Localized(LockedText));
                }
                Set(NextRate, WithNumber(seconds, next));
                // Rounded up to whole seconds: 120 now and 90.5 next give 30. At the last level
                // both values are the same and the result is 0.
                m_TimeReduce = (int)MathF.Ceiling(b - c);
            }
        }
        Set(Cost, WithNumber(TemplateWidgets.Localized("Gem Price"), m_Cost.ToString(CultureInfo.InvariantCulture)));
        // Comes last so that the rate held by DataManager, which the test field can change,
        // replaces the configured one.
        if (ShowsDebugEditor) Set(CurrentRate, DataManager.Instance.GetCurrentItemRate(Id).ToString("P1", Global.CultureInfo));
    }

    /// <summary>A text of "Language" with its "{0}" replaced by the number (a translation without one shows as it is).</summary>
    private static string WithNumber(string text, string number) => text.Replace("{0}", number, StringComparison.Ordinal);

    private static void Set(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    /// <summary>
    /// A balance equal to the price is enough. At the last level the price is 0, so the row keeps
    /// its affordable look while the button itself is hidden.
    /// </summary>
    public void UpdateBtn()
    {
        bool poor = DataManager.Instance.Money < m_Cost;
        var image = BtnBuy?.GetComponent<Image>();
        if (image != null && Btns.Length > 1) image.Sprite = Btns[poor ? 1 : 0];
        if (Body != null && Bgs.Length > 1) Body.Sprite = Bgs[poor ? 1 : 0];
        var button = BtnBuy?.GetComponent<Button>();
        if (button != null) button.Interactable = !poor;
    }

    public void OnUpdateMoney() => UpdateBtn();

    /// <summary>
    /// Checks level and balance again instead of relying on the button's state. The payment and the
    /// new level are stored before UpdateLevel reads them back, and the broadcast follows, so the
    /// buttons are judged by the new balance and the new price. This row's own button is refreshed
    /// by that message too.
    /// </summary>
    public void OnBtnUpdate()
    {
        var ability = m_Ability;
        if (ability?.ID == null) return;
        var levels = ability.Level ?? Array.Empty<string>();
        if (m_Level >= levels.Length - 1) return;
        var data = DataManager.Instance;
        if (data.Money < m_Cost) return;
        data.Money -= m_Cost;
        data.SetAbilityLevel(ability.ID, m_Level + 1);
        UpdateLevel(ability.ID, levels);
        Messenger.Broadcast(GameConfig.EVENT.UPDATE_MONEY);
        if (ability.ID == GameConfig.Name.PLACE_HOLDER_ID && m_TimeReduce > 0)
            Messenger.Broadcast(GameConfig.EVENT.REDUCE_TIME, m_TimeReduce);
        // Only known ids are logged, with the level just reached: going from 2 to 3 on the bomb
        // gives "bomb_3".
        if (EventPrefixes.TryGetValue(ability.ID, out var prefix))
            EventLogger.Instance.LogEvent("abilityLevelUp", "ability", prefix + data.GetAbilityLevel(ability.ID).ToString(CultureInfo.InvariantCulture));
        m_OnHideGuide?.Invoke();
    }
}
