/*
 * Draws the journey map and decides what the player meets on it. Init lets ConfigManager settle
 * the current period, builds the map with LoadContent, then calls CheckAdventureCompletedState,
 * which opens a pending landmark dialog, enables play or opens the completed overlay. Closing a
 * landmark dialog runs that check again, so pending landmarks appear one after another.
 * LoadContent must come before the check, because it writes the landmark levels that the check
 * compares. UnlockLevels counts finished levels and drives dots, pictures and buttons alike.
 */
using System.Globalization;
using System.Numerics;
using Fenlo.Scripts.Managers;
using PMCommon;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>
/// The journey map of the current period: the destination, the next level, a path of level dots from level 1
/// at the bottom up to the end, and beside each stretch of eight dots a landmark picture that unlocks at its
/// level. Plays the next level, shows newly reached landmarks, and the journey-completed overlay once.
/// </summary>
public partial class AdventureView : View
{
    /// <summary>The level at which the landmark of each stretch unlocks; these levels are drawn as special dots.</summary>
    public static readonly int[] LandmarkLevels = { 8, 16, 24, 32, 40, 48, 56, 64, 72, 81, 90, 100 };

    public const string StretchLeft = AdventureParts.Root + "AdventureItemLeft";
    public const string StretchRight = AdventureParts.Root + "AdventureItemRight";
    /// <summary>
    /// Children at the front of the content that a reload must keep. The generated stretches follow
    /// them and the end segment comes last, so changing the number of leading children in the
    /// template means changing this too.
    /// </summary>
    public const int FixedChildren = 4;

    /// <summary>
    /// The view's widgets. The code that uses them tolerates null, so a missing one costs only its
    /// own part of the screen; without the content transform no map is built.
    /// </summary>
    public Text? m_txt_Title;
    public Text? m_txt_Level;
    public Button? m_btn_Collection;
    public Transform? m_trans_CollectionRedPoint;
    public Transform? m_trans_Content;
    public Transform? m_trans_CollectionDialog;
    public Transform? m_trans_BottomCompleted;
    public Button? m_btn_Play;
    public Transform? m_trans_Mask;
    public Transform? m_trans_Test;
    public Dropdown? m_drop_ChooseLevel;
    public ScrollRect? m_Scroll;

    /// <summary>
    /// The ConfigManager calls come before AdventurePersistent is read, so the map shows the period
    /// they leave in place. Without a period the view opens with no map and no completion check.
    /// </summary>
    public override void Init(object?[] data)
    {
        base.Init(data);
        m_trans_Mask?.GameObject.SetActive(false);
        var config = ConfigManager.Instance;
        config.StartANewAdventureIfNeeded(false);
        config.DownloadNextPeriodRes();
        config.AssembleJourneyLevelsConfig();
        var period = config.AdventurePersistent;
        m_trans_Test?.GameObject.SetActive(Env.TestMode);
        if (Global.UseLogAndTest) m_trans_Test?.GetComponentInChildren<AdventureMapTestPanel>(true)?.RefreshTest();
        LoadContent();
        if (period != null) CheckAdventureCompletedState(period);
    }

    /// <summary>
    /// Hides the ad banner while the map is up; Close brings it back, so the two must stay paired.
    /// </summary>
    public override void Show()
    {
        base.Show();
        AdsPlayController.Instance.HideBanner();
    }

    public override void Close()
    {
        base.Close();
        AdsPlayController.Instance.ShowBanner();
    }

    /// <summary>Builds the map of the current period: title, level line, the dots, stretches and landmark pictures.</summary>
    public void LoadContent()
    {
        var period = ConfigManager.Instance.AdventurePersistent;
        var content = m_trans_Content;
        if (period == null || content == null) return;
        // UnlockLevels counts finished levels, so the level to play is one higher: 7 finished
        // shows level 8.
        if (m_txt_Level != null) m_txt_Level.Value = string.Format(CultureInfo.InvariantCulture, TemplateWidgets.Localized("Level   {0}"), period.UnlockLevels + 1);
        if (m_txt_Title != null) m_txt_Title.Value = period.ResRoot ?? "";
        // Removes the stretches of an earlier load but spares the fixed children and the last
        // child, the end segment. With 12 stretches there are 17 children, and indexes 15 down to
        // 4 go. Going backwards keeps the remaining indexes valid, and immediate destruction keeps
        // old stretches out of the child order used below.
        if (content.ChildCount > FixedChildren + 1)
            for (int i = content.ChildCount - 2; i >= FixedChildren; i--) EngineObject.DestroyImmediate(content.GetChild(i).GameObject);

        var start = content.Find("AdventureItemStart")?.Find("Dot");
        if (start != null) Dot(start).Init(period.UnlockLevels, 1, period.TotalLevels, false);

        // One stretch per full eight levels: 100 levels give 12 stretches, which cover levels 2 to
        // 97, between the start dot (1) and the end dots (from 98).
        int stretches = period.TotalLevels > 7 ? period.TotalLevels / 8 : 0;
        var items = period.Items ?? new List<ConfigManager.AdventurePersistentData.Item>();
        for (int i = 0; i < stretches; i++)
        {
            // Even stretches use the right-hand template and odd ones the left-hand, so the path
            // alternates sides.
            var stretch = Templates.Instantiate(i % 2 == 0 ? StretchRight : StretchLeft, content).Transform;
            var dots = stretch.Find("Dots");
            // Stops at eight dots because the next stretch starts eight levels higher; a ninth dot
            // would repeat its first number.
            for (int k = 0; dots != null && k < dots.ChildCount && k < 8; k++)
            {
                // Level 1 belongs to the start segment, so stretch 0 holds levels 2 to 9 and
                // stretch 1 holds 10 to 17.
                int level = 2 + 8 * i + k;
                var dot = dots.GetChild(k);
                // The last stretch can reach past the end: with 8 levels in all, its dot for level
                // 9 is hidden.
                dot.GameObject.SetActive(level <= period.TotalLevels);
                if (level <= period.TotalLevels) Dot(dot).Init(period.UnlockLevels, level, period.TotalLevels, IsSpecial(level));
            }
            var picture = stretch.Find("AdventurePic");
            // A picture needs both an item and a landmark level at this index; a stretch lacking
            // either hides its picture.
            if (picture != null && i < items.Count && i < LandmarkLevels.Length)
            {
                var item = items[i];
                // Written into the period's own item, where CheckAdventureCompletedState and
                // OnTravelPicClicked read it later.
                item.Level = LandmarkLevels[i];
                var pic = picture.GameObject.GetComponent<AdventurePic>() ?? picture.GameObject.AddComponent<AdventurePic>();
                pic.Init(item, period.ResRoot, period.UnlockLevels >= item.Level, OnTravelPicClicked);
            }
            else picture?.GameObject.SetActive(false);
            stretch.GameObject.SetActive(true);
        }

        var end = content.Find("AdventureItemEnd2");
        var endDots = end?.Find("Dots");
        for (int k = 0; endDots != null && k < endDots.ChildCount; k++)
            Dot(endDots.GetChild(k)).Init(period.UnlockLevels, 98 + k, period.TotalLevels, IsSpecial(98 + k));
        // New stretches were appended behind the end segment. Moving it last puts it on top of the
        // map and also protects it from the clean-up of the next load.
        end?.SetAsLastSibling();

        LayoutFromBottom(content);
        // Zero is the bottom of the scroll range, where level 1 lies. The content height has to be
        // set first, as the position is relative to it.
        if (m_Scroll != null) m_Scroll.VerticalNormalizedPosition = 0;
        Canvas.ForceUpdateCanvases();
    }

    private static bool IsSpecial(int level) => Array.IndexOf(LandmarkLevels, level) >= 0;

    /// <summary>
    /// Adds the component only when it is absent, so the start and end dots, which survive a
    /// reload, keep a single one.
    /// </summary>
    private static AdventureDot Dot(Transform t) => t.GameObject.GetComponent<AdventureDot>() ?? t.GameObject.AddComponent<AdventureDot>();

    /// <summary>The segments stack upwards in child order: the start at the bottom, the end segment on top.</summary>
    private static void LayoutFromBottom(Transform content)
    {
        if (content is not RectTransform rt) return;
        float y = 0;
        for (int i = 0; i < rt.ChildCount; i++)
        {
            // Inactive children take no height, so a hidden segment leaves no gap; stretches must
            // therefore be active before this runs.
            if (rt.GetChild(i) is not RectTransform child || !child.GameObject.ActiveSelf) continue;
            // Anchor and pivot at the bottom centre make y the height of the segment's lower edge.
            // Segments 200, 600 and 300 high land at 0, 200 and 800, and the content becomes 1100
            // high.
            child.AnchorMin = child.AnchorMax = new Vector2(0.5f, 0);
            child.Pivot = new Vector2(0.5f, 0);
            child.AnchoredPosition = new Vector2(0, y);
            y += child.SizeDelta.Y;
        }
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, y);
    }

    /// <summary>Newly reached landmarks first (one dialog at a time), then the play or completed state.</summary>
    public void CheckAdventureCompletedState(ConfigManager.AdventurePersistentData period)
    {
        // The star opens the journey-completed overlay, which moves the journey on to the next destination:
        // it is there only once every level of this one is done.
        m_btn_Collection?.GameObject.SetActive(period.UnlockLevels >= period.TotalLevels);
        // Takes the first reached item not yet collected. With 16 levels finished and none
        // collected, the landmark of level 8 comes first; closing its dialog brings the one of
        // level 16.
        var pending = period.Items?.FirstOrDefault(i => !i.HasCollectedReward && i.Level <= period.UnlockLevels);
        if (pending != null)
        {
            ShowCollectionDialog(pending, true);
            var inv = CultureInfo.InvariantCulture;
            int round = period.PeriodIndex + 1;
            // This event carries the index as a number, so it is sent only when the picture name
            // parses as one; the event after it takes the name as text and is sent either way.
            if (int.TryParse(pending.Pic, NumberStyles.Integer, inv, out var index))
                EventLogger.Instance.LogPmEvent("UnlockLandmarks", new Dictionary<string, object> { ["round"] = round, ["index"] = index });
            else
                Log.Warning("landmark picture \"" + pending.Pic + "\" is no number; its unlock goes to the other sinks only");
            EventLogger.Instance.OtherLogEvent("UnlockLandmarks", new Dictionary<string, string> { ["round"] = round.ToString(inv), ["index"] = pending.Pic ?? "" });
            if (m_btn_Play != null) m_btn_Play.Interactable = true;
            // Leaves the remaining state undecided until the dialog closes and the check runs
            // again.
            return;
        }
        if (period.UnlockLevels < period.TotalLevels)
        {
            if (m_btn_Play != null)
            {
                m_btn_Play.Interactable = true;
                m_btn_Play.GameObject.SetActive(true);
            }
            m_trans_BottomCompleted?.GameObject.SetActive(false);
            return;
        }
        if (!period.HasCollectedReward)
        {
            // Marked before the overlay opens, because the overlay's callback runs this check
            // again.
            ConfigManager.Instance.MarkCollectedReward();
            OnBtnCollection();
        }
        m_btn_Play?.GameObject.SetActive(false);
        m_trans_BottomCompleted?.GameObject.SetActive(true);
    }

    /// <summary>
    /// Serves both newly reached landmarks, with sound, and tapped ones, without.
    /// </summary>
    public void ShowCollectionDialog(ConfigManager.AdventurePersistentData.Item item, bool needSound)
    {
        // Comes before the look-ups that may return early, so the landmark counts as collected
        // even when no dialog can be shown, and the check moves on to the next one.
        ConfigManager.Instance.MarkCollectedReward(item);
        var dialog = m_trans_CollectionDialog;
        if (dialog == null) return;
        var root = dialog.Find("Root");
        if (root == null) return;
        SetText(root.Find("Title"), item.Title);
        SetText(root.Find("Desc"), item.Desc);
        var image = root.Find("Content")?.Find("Pic")?.GameObject.GetComponent<RawImage>();
        if (image != null)
        {
            var root2 = ConfigManager.Instance.AdventurePersistent?.ResRoot;
            // Shows the returned texture at once; the callback may deliver one later, and is
            // ignored if the image has been destroyed by then.
            image.Texture = ConfigManager.Instance.GetAdventurePicTexture(root2, item.Pic, t =>
            {
                if (image) image.Texture = t;
            }, true);
        }
        // Shrunk before the dialog is activated, so it grows from nothing over 0.3 s instead of
        // flashing up at full size.
        root.LocalScale = Vector3.Zero;
        dialog.GameObject.SetActive(true);
        root.ScaleTo(1f, 0.3f).SetTarget(root);
        if (needSound) SoundMgr.Instance?.PlaySound(GameConfig.Sound.AdventureLandMark);
    }

    private static void SetText(Transform? t, string? value)
    {
        var text = t?.GameObject.GetComponent<Text>();
        if (text != null) text.Value = value ?? "";
    }

    /// <summary>
    /// Running the check again opens the next pending landmark or, when none is left, sets the play
    /// or completed state.
    /// </summary>
    public void OnCloseCollectionBtnClicked()
    {
        m_trans_CollectionDialog?.GameObject.SetActive(false);
        var period = ConfigManager.Instance.AdventurePersistent;
        if (period != null) CheckAdventureCompletedState(period);
    }

    /// <summary>
    /// Locked pictures have a working trigger too, so the level is checked here and a tap on one
    /// does nothing.
    /// </summary>
    public void OnTravelPicClicked(ConfigManager.AdventurePersistentData.Item item)
    {
        var period = ConfigManager.Instance.AdventurePersistent;
        if (period != null && period.UnlockLevels >= item.Level) ShowCollectionDialog(item, false);
    }

    public void OnBtnCollection()
    {
        var current = ConfigManager.Instance.AdventurePersistent;
        // The overlay leads on to the next destination, so an unfinished journey must not reach
        // it.
        if (current != null && current.UnlockLevels < current.TotalLevels)
        {
            Log.Warning("the journey in " + current.ResRoot + " is not complete (" + current.UnlockLevels + " of " + current.TotalLevels + " levels); the completed overlay stays closed");
            return;
        }
        m_trans_CollectionRedPoint?.GameObject.SetActive(false);
        ViewController.ShowTopView(GameConfig.UI.ADVENTURE_COLLECTION_VIEW, 110, false, new object[]
        {
            (Action)(() =>
            {
                // The callback runs later, when this view may already be destroyed. Otherwise the
                // map is rebuilt and the period read afresh, since the journey may have moved on.
                if (!this) return;
                LoadContent();
                var period = ConfigManager.Instance.AdventurePersistent;
                if (period != null) CheckAdventureCompletedState(period);
            }),
        });
    }

    public void OnBtnPlay()
    {
        var gm = GameManager.Instance;
        // Logs a start only when there is no game record, so continuing a running level is not
        // counted as a new start.
        if (!gm.HasAdventureGameRecord()) GameplayManager.Instance.LogAdVentureStartGame("home");
        ViewController.CloseView(GameManager.HomeViewName, 0);
        ViewController.CloseView(GameObject, 0);
        gm.PlayAdventure();
    }

    public void OnBtnBack()
    {
        ViewController.ShowView(GameManager.HomeViewName, false, Array.Empty<object>());
        ViewController.CloseView(GameObject, 0);
    }

    /// <summary>One level dot: completed below the level to play, current at it, locked above; landmark levels look special.</summary>
    public sealed class AdventureDot : Component
    {
        /// <summary>
        /// currentLevel is the number of finished levels, not the level being played. With 8
        /// finished, dot 8 is completed, dot 9 is current and dot 10 is locked.
        /// </summary>
        public void Init(int currentLevel, int level, int totalLevels, bool isSpecial)
        {
            int next = currentLevel + 1;
            bool completed = level < next, current = level == next, locked = level > next;
            var line = Transform.Find("Line");
            Transform? look = null;
            if (line != null)
                foreach (var child in line.Children)
                    if (child.GameObject.ActiveSelf) { look = child; break; }
            // The first active child of "Line" is the look in use. It is hidden on the journey's
            // last dot, from which no path leads on; elsewhere its first child is the unfinished
            // form and its second the finished one.
            if (look != null)
            {
                look.GameObject.SetActive(level < totalLevels);
                if (look.ChildCount > 1)
                {
                    look.GetChild(0).GameObject.SetActive(!completed);
                    look.GetChild(1).GameObject.SetActive(completed);
                }
            }
            var label = level.ToString(CultureInfo.InvariantCulture);
            // The plain base stays visible under the completed and current looks, which carry the
            // number themselves, so its own number shows only while the level is locked.
            Show("Base", !isSpecial, label, locked);
            Show("Completed", !isSpecial && completed, label, true);
            Show("Current", !isSpecial && current, label, true);
            Show("Base_Special", isSpecial, label, true);
            Show("Base_Special2", isSpecial && locked, label, true);
            Show("Completed_Special", isSpecial && completed, label, true);
            Show("Current_Special", isSpecial && current, label, true);
        }

        private void Show(string name, bool shown, string label, bool textShown)
        {
            var child = Transform.Find(name);
            if (child == null) return;
            child.GameObject.SetActive(shown);
            // The search includes inactive objects, because an earlier call may have switched the
            // text off.
            var text = child.GameObject.GetComponentInChildren<Text>(true);
            if (text == null) return;
            text.Value = label;
            text.GameObject.SetActive(textShown);
        }
    }

    /// <summary>A landmark beside its stretch: locked (its title and level) or unlocked (its title and picture); a tap opens it.</summary>
    public sealed class AdventurePic : Component
    {
        public ConfigManager.AdventurePersistentData.Item? m_Item;
        public Action<ConfigManager.AdventurePersistentData.Item>? m_Callback_Trigger;

        public void Init(ConfigManager.AdventurePersistentData.Item item, string? root, bool completed,
            Action<ConfigManager.AdventurePersistentData.Item> triggerCallback)
        {
            m_Item = item;
            m_Callback_Trigger = triggerCallback;
            var trigger = Transform.Find("Trigger")?.GameObject.GetComponent<NormalClickButton>();
            if (trigger != null)
            {
                // Clearing first keeps a repeated Init from adding a second listener, which would
                // open the landmark twice per tap.
                trigger.OnClick.RemoveAllListeners();
                trigger.OnClick.AddListener(() => m_Callback_Trigger?.Invoke(item));
            }
            var locked = Transform.Find("Base");
            var unlocked = Transform.Find("Completed");
            locked?.GameObject.SetActive(!completed);
            unlocked?.GameObject.SetActive(completed);
            if (completed && unlocked != null)
            {
                SetText(unlocked.Find("Title"), item.Title);
                var icon = unlocked.Find("Content")?.Find("Icon")?.GameObject.GetComponent<RawImage>();
                if (icon != null)
                    icon.Texture = ConfigManager.Instance.GetAdventurePicTexture(root, item.Pic, t =>
                    {
                        // A late texture is dropped when the icon was destroyed in the meantime,
                        // as happens when a reload replaces the stretches.
                        if (icon) icon.Texture = t;
                    }, true);
            }
            else if (locked != null)
            {
                var titleRoot = locked.Find("TitleRoot");
                var title = titleRoot?.GameObject.GetComponentInChildren<Text>(true);
                if (title != null) title.Value = item.Title ?? "";
                var level = locked.Find("Content")?.GameObject.GetComponentInChildren<Text>(true);
                if (level != null) level.Value = item.Level.ToString(CultureInfo.InvariantCulture);
                // The title text has just changed, so the layout around it is rebuilt now to fit
                // the new text.
                if (titleRoot != null && titleRoot.ChildCount > 0 && titleRoot.GetChild(0) is RectTransform layout)
                    LayoutRebuilder.ForceRebuildLayoutImmediate(layout);
            }
        }
    }
}
