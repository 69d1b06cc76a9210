/*
 * Keeps the player's settings, progress and game history as keys in one preferences store, which
 * is created at first use. Start stamps the install and play dates and the versions, then sets the
 * progress to 1; the login-finished message later decides whether adventure mode is on, using the
 * new-user flag that Start has set. Nearly all setters go through SetAndSave, which writes the key
 * and asks for a save, while pause, focus loss and quit flush what is still waiting. The history
 * is parsed once and then held in memory, so code that replaces the stored text must also drop
 * that list. Remote configuration texts bypass the store and go to their own files.
 */
using System.Globalization;
using System.Text.Json;
using Duskmere.Core.Store;
using Tessera.Engine;

/// <summary>
/// The player's persistent settings and progress in the player-data store (one file in the data folder),
/// the install records, the game history and the cache files of remote configuration.
/// </summary>
public class DataManager : Singleton<DataManager>, IProgress
{
    /// <summary>
    /// ParseDate reads with the same format that Today writes. With a changed format the stored
    /// dates would no longer parse: the last play date would be rewritten and GetInstallDays would
    /// return 0.
    /// </summary>
    private const string DateFormat = "yyyy-MM-dd";
    // 24-hour clock: the install time must order correctly across noon.
    private const string TimeFormat = "yyyy-MM-dd-HH-mm";

    /// <summary>
    /// Stays 0 until the last step of Start sets it to 1; there are no values in between.
    /// </summary>
    public float m_Progress;
    /// <summary>
    /// True only when Start found no install date, so it is false again at the next launch and
    /// false before Start has run.
    /// </summary>
    public bool m_IsNewUser;
    private GlobalPreferences? _globalRef;
    /// <summary>
    /// Null means the history has not been read yet, while an empty list means it was read and
    /// holds nothing. GetHistory hands out this very list, so a caller's change to it is written by
    /// the next SaveHistory.
    /// </summary>
    private List<HistoryPersistentData>? m_HistoryPersistentDatas;

    /// <summary>
    /// Created on first access, so the settings can be read before Start. Update reads the field
    /// instead and so does not create the store by itself.
    /// </summary>
    public GlobalPreferences m_GlobalRef =>
        _globalRef ??= new GlobalPreferences(Path.Combine(Application.DataPath, GlobalPreferences.DefaultFileName));

    protected override void Awake()
    {
        // Deliberately not the base step: the instance is registered only when Instance creates it.
        Messenger.AddListener(GameConfig.EVENT.PM_LOGIN_FINISH, OnFinishPM);
        EventLogger.Instance.AddEventLogger<FacebookEventLogger>();
        EventLogger.Instance.AddEventLogger<AdjustEventLogger>();
    }

    protected override void OnDestroy()
    {
        // Must name the same method as the AddListener call in Awake, otherwise the messenger
        // keeps calling a destroyed object.
        Messenger.RemoveListener(GameConfig.EVENT.PM_LOGIN_FINISH, OnFinishPM);
    }

    protected override void Start()
    {
        var store = m_GlobalRef;
        bool newInstall = false;
        // A missing install date is the one sign of a new install. A store that has the date but
        // lacks the time gets the current minute below without counting as new.
        if (!store.HasKey(GameConfig.KEY.FIRST_INSTALL_DATE))
        {
            store.SetString(GameConfig.KEY.FIRST_INSTALL_DATE, Today());
            store.Save();
            newInstall = true;
        }
        if (!store.HasKey(GameConfig.KEY.FIRST_INSTALL_TIME))
        {
            store.SetString(GameConfig.KEY.FIRST_INSTALL_TIME, Time.Now.ToString(TimeFormat, CultureInfo.InvariantCulture));
            store.Save();
        }
        // OnFinishPM reads this flag, so Start has to run before the login-finished message
        // arrives; earlier, every player would look like an old one.
        m_IsNewUser = newInstall;

        var lastPlay = store.GetString(GameConfig.KEY.LAST_PLAY_DATE, "");
        // An unreadable date parses to null, which differs from today, so a damaged entry is
        // replaced just like one from an earlier day.
        if (!store.HasKey(GameConfig.KEY.LAST_PLAY_DATE) || ParseDate(lastPlay) != Time.Now.Date)
        {
            store.SetString(GameConfig.KEY.LAST_PLAY_DATE, Today());
            store.Save();
        }
        // The flag is passed on because the install date exists by now, and CheckVersion could no
        // longer tell a new install from the store.
        CheckVersion(newInstall);
        m_Progress = 1;
        Log.Info("DataFinish");
    }

    /// <summary>
    /// Records the first version once and moves the last played version along. A new install gets
    /// the same version in both keys. When a store holding 1.2 in both is started with 1.3, the
    /// first stays 1.2 and the last becomes 1.3.
    /// </summary>
    private void CheckVersion(bool newInstall)
    {
        var store = m_GlobalRef;
        var version = Application.Version;
        bool firstVersionStored = false;
        if (!store.HasKey(GameConfig.KEY.FIRST_INSTALL_VERSION))
        {
            store.SetString(GameConfig.KEY.FIRST_INSTALL_VERSION, version);
            store.Save();
            firstVersionStored = true;
        }
        if (!store.HasKey(GameConfig.KEY.LAST_PLAY_VERSION))
        {
            store.SetString(GameConfig.KEY.LAST_PLAY_VERSION, version);
            store.Save();
        }
        // A store that had data but no first version counts as updated too, even when its last
        // played version already matches.
        if (!newInstall && (firstVersionStored || store.GetString(GameConfig.KEY.LAST_PLAY_VERSION, "") != version))
        {
            store.SetString(GameConfig.KEY.LAST_PLAY_VERSION, version);
            store.Save();
        }
    }

    private void OnFinishPM()
    {
        // The decision is made once per store: a stored false counts as much as a stored true, so
        // later changes of the remote setting do not reach this player.
        if (m_GlobalRef.HasKey(GameConfig.KEY.ADVENTURE_ENABLE)) return;
        // With AdventureOnlyForNewUsers off, everyone gets adventure mode; with it on, only a
        // player whose install date was written in this session does.
        SetAdventureEnable(!Global.RemoteConfig.AdventureOnlyForNewUsers || m_IsNewUser);
    }

    // Values written without an immediate save (the adventure layout index) must reach the file too.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) m_GlobalRef.Flush();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) m_GlobalRef.Flush();
    }

    protected override void OnApplicationQuit() => m_GlobalRef.Flush();

    // A save held inside the store's one-write-a-second limit reaches the file when its second is over.
    protected override void Update() => _globalRef?.SaveIfDue();

    public float GetProgress() => m_Progress;

    /// <summary>
    /// The invariant culture keeps the digits and the calendar the same on every device, so a date
    /// stays readable after the device language changes.
    /// </summary>
    private static string Today() => Time.Now.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Null stands for a text that does not match DateFormat; callers choose their own fallback.
    /// </summary>
    private static DateTime? ParseDate(string text) =>
        TimeUtils.TryParseExactInvariant(text, DateFormat, out var d) ? d : null;

    private bool GetBoolSetting(string key, bool defaultValue) => m_GlobalRef.GetBool(key, defaultValue);

    /// <summary>
    /// Changes the value in memory at once, so a read right after it sees the new one. The file may
    /// follow up to a second later, through Update or a flush.
    /// </summary>
    private void SetAndSave(string key, bool value)
    {
        m_GlobalRef.SetBool(key, value);
        m_GlobalRef.Save();
    }

    private void SetAndSave(string key, int value)
    {
        m_GlobalRef.SetInt(key, value);
        m_GlobalRef.Save();
    }

    private void SetAndSave(string key, string value)
    {
        m_GlobalRef.SetString(key, value);
        m_GlobalRef.Save();
    }

    public bool IsMusicOn() => GetBoolSetting(GameConfig.KEY.MUSIC_ON, true);
    public void SetMusicOn(bool on) => SetAndSave(GameConfig.KEY.MUSIC_ON, on);
    public bool IsSoundOn() => GetBoolSetting(GameConfig.KEY.SOUND_ON, true);
    public void SetSoundOn(bool on) => SetAndSave(GameConfig.KEY.SOUND_ON, on);
    public bool IsVibrateOn() => GetBoolSetting(GameConfig.KEY.VIBRATE_ON, true);
    public void SetVibrateOn(bool on) => SetAndSave(GameConfig.KEY.VIBRATE_ON, on);

    /// <summary>
    /// The balance does not go below zero: with 20 in the store, Money -= 30 leaves 0, so a caller
    /// must check the price before paying.
    /// </summary>
    public int Money
    {
        get
        {
            // The first read stores the remote starting amount. From then on the key exists, and a
            // changed remote amount no longer affects this player.
            if (!m_GlobalRef.HasKey(GameConfig.KEY.MONEY))
                SetAndSave(GameConfig.KEY.MONEY, Math.Max(0, Global.RemoteConfig.Money));
            return m_GlobalRef.GetInt(GameConfig.KEY.MONEY, 0);
        }
        set => SetAndSave(GameConfig.KEY.MONEY, Math.Max(0, value));
    }

    /// <summary>
    /// The id is appended to a common prefix, so each ability has its own key; one that was never
    /// stored reads as level 0.
    /// </summary>
    public int GetAbilityLevel(string id) => m_GlobalRef.GetInt(GameConfig.KEY.ABILITY + id, 0);
    public void SetAbilityLevel(string id, int level) => SetAndSave(GameConfig.KEY.ABILITY + id, level);

    public float GetCurrentItemRate(string id) => 10;

    public void SaveCurrentItemRate(string id, float rate)
    {
        m_GlobalRef.SetFloat("temp/" + id, rate);
        m_GlobalRef.Save();
    }

    /// <summary>
    /// Counted per item name under its own prefix, 0 until the first write. The setter replaces the
    /// count, so callers add to it themselves.
    /// </summary>
    public int GetUseItemCount(string name) => m_GlobalRef.GetInt(GameConfig.KEY.USE_ITEM + name, 0);
    public void SetUseItemCount(string name, int count) => SetAndSave(GameConfig.KEY.USE_ITEM + name, count);

    public bool HasUnlockHolder() => GetBoolSetting(GameConfig.KEY.UNLOCK_HOLDER, false);
    public void UnlockHolder() => SetAndSave(GameConfig.KEY.UNLOCK_HOLDER, true);
    public bool HasShownUnlockHolderGuide() => GetBoolSetting(GameConfig.KEY.UNLOCK_HOLDER_GUIDE, false);
    public void SetUnlockHolderGuideShowing(bool shown) => SetAndSave(GameConfig.KEY.UNLOCK_HOLDER_GUIDE, shown);
    /// <summary>
    /// -1 tells "no mode stored yet" apart from a stored mode 0.
    /// </summary>
    public int GetDefaultGameMode() => m_GlobalRef.GetInt(GameConfig.KEY.GAME_MODE, -1);
    public void SetDefaultGameMode(int mode) => SetAndSave(GameConfig.KEY.GAME_MODE, mode);
    public bool GetAdventureEnable() => GetBoolSetting(GameConfig.KEY.ADVENTURE_ENABLE, false);
    public void SetAdventureEnable(bool enable) => SetAndSave(GameConfig.KEY.ADVENTURE_ENABLE, enable);
    public int LastBossLevel() => m_GlobalRef.GetInt(GameConfig.KEY.LAST_BOSS_LEVEL, 0);
    public void SetBossLevel(int level) => SetAndSave(GameConfig.KEY.LAST_BOSS_LEVEL, level);
    public int BossLevelConfigIndex() => m_GlobalRef.GetInt(GameConfig.KEY.BOSS_LEVEL_CONFIG_INDEX, 0);
    public void SetBossLevelConfigIndex(int index) => SetAndSave(GameConfig.KEY.BOSS_LEVEL_CONFIG_INDEX, index);
    /// <summary>
    /// A player with no stored state reads as "stay".
    /// </summary>
    public string GetLastBossState() => m_GlobalRef.GetString(GameConfig.KEY.LAST_BOSS_STATE, "stay");
    public void SetLastBossState(string state) => SetAndSave(GameConfig.KEY.LAST_BOSS_STATE, state);
    public int GetLoopDifficultIndex() => m_GlobalRef.GetInt(GameConfig.KEY.LOOP_INDEX, 0);
    public void SetLoopDifficultIndex(int index) => SetAndSave(GameConfig.KEY.LOOP_INDEX, index);
    public bool HasShownAbilityGuide() => GetBoolSetting(GameConfig.KEY.HAS_SHOWN_ABILITY_GUIDE, false);
    public void SetAbilityGuideShowing(bool shown) => SetAndSave(GameConfig.KEY.HAS_SHOWN_ABILITY_GUIDE, shown);
    public bool HasShownRotateGuide() => GetBoolSetting(GameConfig.KEY.HAS_SHOWN_ROTATE_GUIDE, false);
    public void SetRotateGuideShowing(bool shown) => SetAndSave(GameConfig.KEY.HAS_SHOWN_ROTATE_GUIDE, shown);
    public bool HasShownNewUserGuide() => GetBoolSetting(GameConfig.KEY.HAS_SHOWN_NEW_USER_GUIDE, false);
    public void SetNewUserGuideShowing(bool shown) => SetAndSave(GameConfig.KEY.HAS_SHOWN_NEW_USER_GUIDE, shown);
    public bool HasClearGuideData() => GetBoolSetting(GameConfig.KEY.CLEAR_GUIDE_DATA, false);
    public void SetClearGuideData(bool cleared) => SetAndSave(GameConfig.KEY.CLEAR_GUIDE_DATA, cleared);
    public bool HasLogFBPurchase() => GetBoolSetting(GameConfig.KEY.LOG_FB_PURCHASE, false);
    public void LogFBPurchase() => SetAndSave(GameConfig.KEY.LOG_FB_PURCHASE, true);

    public int HasPassCollectionLevel
    {
        get => m_GlobalRef.GetInt(GameConfig.KEY.ADVENTURE_HAS_PASS_COLLECTION_LEVEL, 0);
        set => SetAndSave(GameConfig.KEY.ADVENTURE_HAS_PASS_COLLECTION_LEVEL, value);
    }

    /// <summary>
    /// Builds the key with the same format and culture as SetAdventureLevelLayoutIndex; if the two
    /// differed, the advanced index would never be read back. It is 0 until the first advance.
    /// </summary>
    public int GetAdventureLevelLayoutIndex(int level) =>
        m_GlobalRef.GetInt(string.Format(CultureInfo.InvariantCulture, GameConfig.KEY.ADVENTURE_LEVEL_LAYOUT_INDEX, level), 0);

    /// <summary>Adds 1; not saved here, the next save (at the latest pause or quit) writes it.</summary>
    public void SetAdventureLevelLayoutIndex(int level)
    {
        var key = string.Format(CultureInfo.InvariantCulture, GameConfig.KEY.ADVENTURE_LEVEL_LAYOUT_INDEX, level);
        m_GlobalRef.SetInt(key, m_GlobalRef.GetInt(key, 0) + 1);
    }

    public int AdventureLevel
    {
        // Adventure levels count from 1, so a player without a stored level is on level 1.
        get => m_GlobalRef.GetInt(GameConfig.KEY.ADVENTURE_LEVEL, 1);
        set => SetAndSave(GameConfig.KEY.ADVENTURE_LEVEL, value);
    }

    public int CurAdventureCollectionConfigIndex
    {
        get => m_GlobalRef.GetInt(GameConfig.KEY.CUR_ADVENTURE_COLLECTION_CONFIG_INDEX, 0);
        set => SetAndSave(GameConfig.KEY.CUR_ADVENTURE_COLLECTION_CONFIG_INDEX, value);
    }

    public string AdventurePersistenceData
    {
        get => m_GlobalRef.GetString(GameConfig.KEY.ADVENTURE_PERSISTENCE_DATA, "");
        set => SetAndSave(GameConfig.KEY.ADVENTURE_PERSISTENCE_DATA, value);
    }

    public string CurSkin
    {
        // The default is returned but not stored, so a player who has not picked a skin follows a
        // later change of the remote default.
        get => m_GlobalRef.GetString(GameConfig.KEY.CUR_SKIN, Global.RemoteConfig.DefaultSkin);
        set => SetAndSave(GameConfig.KEY.CUR_SKIN, value);
    }

    private static string SkinKey(string format, string id) => string.Format(CultureInfo.InvariantCulture, format, id);

    /// <summary>The default skin always counts as unlocked.</summary>
    public bool HasUnlockSkin(string id) =>
        id == Global.RemoteConfig.DefaultSkin || GetBoolSetting(SkinKey(GameConfig.KEY.HAS_UNLOCK_SKIN, id), false);

    /// <summary>
    /// Writes the key that HasUnlockSkin reads. There is no counterpart that locks a skin again;
    /// only ClearSaveData removes the key.
    /// </summary>
    public void UnlockSkin(string id) => SetAndSave(SkinKey(GameConfig.KEY.HAS_UNLOCK_SKIN, id), true);

    public float GetAdUnlockSkinProgress(string id) => m_GlobalRef.GetFloat(SkinKey(GameConfig.KEY.AD_UNLOCK_PROGRESS, id), 0f);

    /// <summary>
    /// Returns the new total, so the caller can test it without a second read: 0.25 stored plus 0.5
    /// gives 0.75. The total is not capped, and reaching a goal does not unlock the skin here.
    /// </summary>
    public float AddAdUnlockSkinProgress(string id, float value)
    {
        var key = SkinKey(GameConfig.KEY.AD_UNLOCK_PROGRESS, id);
        var total = m_GlobalRef.GetFloat(key, 0f) + value;
        m_GlobalRef.SetFloat(key, total);
        m_GlobalRef.Save();
        return total;
    }

    public int FinishChestCount
    {
        get => m_GlobalRef.GetInt(GameConfig.KEY.FINISH_CHEST_COUNT, 0);
        set => SetAndSave(GameConfig.KEY.FINISH_CHEST_COUNT, value);
    }

    public int AdsPlayCount
    {
        get => m_GlobalRef.GetInt(GameConfig.KEY.KEY_ADS_PLAY_COUNT, 0);
        set
        {
            SetAndSave(GameConfig.KEY.KEY_ADS_PLAY_COUNT, value);
            // Matches the exact value assigned, so the count has to rise in steps of one: going
            // from 14 straight to 16 sends nothing, and assigning 15 twice sends the event twice.
            var eventName = value switch
            {
                15 => "gcsc0115",
                20 => "gcsc0120",
                25 => "gcsc0125",
                30 => "gcsc0130",
                _ => null,
            };
            // Milestones reached later than 24 hours after the install are stored but not
            // reported.
            if (eventName != null && IsFirstInstallDay()) EventLogger.Instance.LogAdjustEvent(eventName);
        }
    }

    /// <summary>Setting: how many finished games' replays (files and pending uploads) are kept, newest first.</summary>
    public const string KeptReplaysSetting = "Storage.KeptReplays";

    /// <summary>
    /// A setting of 0 or below still keeps one replay, which also keeps the range in the
    /// UploadingReplayData setter valid.
    /// </summary>
    public static int KeptReplays => Math.Max(1, Settings.GetInt(KeptReplaysSetting, 100));

    /// <summary>
    /// The pending replay uploads, oldest first. An entry that is not a text is dropped (logged); only the
    /// newest <see cref="KeptReplays"/> are kept.
    /// </summary>
    public List<string> UploadingReplayData
    {
        // Parses the stored text into a new list on each read. Adding to the returned list changes
        // nothing in the store until the list is assigned back.
        get
        {
            var text = m_GlobalRef.GetString(GameConfig.KEY.KEY_UPLOADING_REPLAY_DATA, "");
            var list = new List<string>();
            // Nothing stored is the normal state of an empty queue, so it is not logged as an
            // error.
            if (string.IsNullOrEmpty(text)) return list;
            if (!DataFile.TryParse(text, out var node, out var error) || node is not System.Text.Json.Nodes.JsonArray items)
            {
                Log.Error("Key_UploadingReplayData is not a list of texts (" + (error.Length > 0 ? error : "not a list") + "), the queue starts empty");
                return list;
            }
            var dropped = 0;
            foreach (var item in items)
            {
                // An empty text is dropped and counted together with the entries of a wrong type.
                if (DataFile.TryString(item, out var entry) && entry.Length > 0) list.Add(entry);
                else dropped++;
            }
            if (dropped > 0) Log.Error($"Key_UploadingReplayData: {dropped} entries are not texts; dropped");
            return list;
        }
        set
        {
            var list = value ?? new List<string>();
            // The oldest entries are at the front and go first: 103 entries with a limit of 100
            // keep those from index 3 on. A null list is stored as an empty one.
            if (list.Count > KeptReplays) list = list.GetRange(list.Count - KeptReplays, KeptReplays);
            SetAndSave(GameConfig.KEY.KEY_UPLOADING_REPLAY_DATA, JsonSerializer.Serialize(list));
        }
    }

    public bool HasCheckDataValidForNewBlock
    {
        get => GetBoolSetting(GameConfig.KEY.KEY_HAS_CHECK_DATA_VAILD_FOR_NEWBLOCK, false);
        set => SetAndSave(GameConfig.KEY.KEY_HAS_CHECK_DATA_VAILD_FOR_NEWBLOCK, value);
    }

    /// <summary>
    /// Null means no version was ever recorded, which is the case only before Start has run or
    /// after ClearSaveData.
    /// </summary>
    public string? GetFirstVersion() =>
        m_GlobalRef.HasKey(GameConfig.KEY.FIRST_INSTALL_VERSION) ? m_GlobalRef.GetString(GameConfig.KEY.FIRST_INSTALL_VERSION, "") : null;

    public string? GetLastPlayVersion() =>
        m_GlobalRef.HasKey(GameConfig.KEY.LAST_PLAY_VERSION) ? m_GlobalRef.GetString(GameConfig.KEY.LAST_PLAY_VERSION, "") : null;

    /// <summary>Whether the first 24 hours after the install are still running.</summary>
    public bool IsFirstInstallDay()
    {
        var now = Time.Now;
        // Without a stored time the current minute is used, so the install day counts as running.
        var text = m_GlobalRef.GetString(GameConfig.KEY.FIRST_INSTALL_TIME, now.ToString(TimeFormat, CultureInfo.InvariantCulture));
        if (!TimeUtils.TryParseExactInvariant(text, TimeFormat, out var installed))
        {
            Log.Error($"FirstInstallTime \"{text}\" cannot be read; not counted as the install day");
            return false;
        }
        var since = now - installed;
        // The window is 24 hours from the stored minute, not a calendar day: an install at 18:30
        // counts until just before 18:30 the next day. A clock set back to before the install
        // gives a negative span and does not count.
        return since >= TimeSpan.Zero && since < TimeSpan.FromHours(24);
    }

    /// <summary>
    /// Counts calendar days, unlike IsFirstInstallDay: an install at 23:50 gives 1 twenty minutes
    /// later. A missing or unreadable date gives 0, and a clock set back before the install day
    /// gives a negative number.
    /// </summary>
    public int GetInstallDays()
    {
        var first = ParseDate(m_GlobalRef.GetString(GameConfig.KEY.FIRST_INSTALL_DATE, Today())) ?? Time.Now.Date;
        return (Time.Now.Date - first).Days;
    }

    /// <summary>
    /// Empties both stores, including the install records, which stay missing until Start runs
    /// again. The cache files of remote configuration and m_IsNewUser are left as they are.
    /// </summary>
    public void ClearSaveData()
    {
        Prefs.DeleteAll();
        Prefs.Save();
        m_GlobalRef.DeleteAll();
        m_GlobalRef.Save();
        // Without this the next SaveHistory would write the old games back from memory.
        m_HistoryPersistentDatas = null;
        Log.Error("清理所有数据");
    }

    /// <summary>One day of the game history, newest game first.</summary>
    public class HistoryPersistentData
    {
        /// <summary>
        /// The day as SaveHistory formats it, a short date in the game's culture rather than
        /// DateFormat; it is compared as text.
        /// </summary>
        public string? Date;
        public List<Item> Contents = new();

        /// <summary>
        /// The stored JSON is keyed by these field names, so renaming one, even ReviceTimes, makes
        /// older games load without that value.
        /// </summary>
        public class Item
        {
            public int Score;
            /// <summary>
            /// Not final when written: SaveHistory sets it again for the day's earlier games
            /// whenever another game is added.
            /// </summary>
            public bool IsTodayBest;
            public bool HasBreakTheHighestScore;
            public int ComboTimes;
            public int MaxCombo;
            public float GameTime;
            public int ReviceTimes;
            public string? Date;
        }
    }

    /// <summary>Forgets the history read so far: the next read takes the stored text again.</summary>
    internal void ReloadHistory() => m_HistoryPersistentDatas = null;

    /// <summary>The stored history; a day or a game that cannot be read (null, a number out of range) is dropped and logged.</summary>
    public List<HistoryPersistentData> GetHistory()
    {
        if (m_HistoryPersistentDatas != null) return m_HistoryPersistentDatas;
        var text = m_GlobalRef.GetString(GameConfig.KEY.KEY_HISTORY, "");
        List<HistoryPersistentData?>? list = null;
        // An absent history leaves the list null and ends in an empty result without an error in
        // the log.
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                // Not the configuration reader: a game out of range is dropped whole here, not mended field by field.
                DataFile.Validate(text);
                list = JsonSerializer.Deserialize<List<HistoryPersistentData?>>(text, WorkSpace.ConfigJson.Options);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                // The list stays null and the loop below runs over nothing. The unreadable text
                // remains in the store until the next SaveHistory overwrites it.
                Log.Error("Key_History cannot be read, the history starts empty: " + e.Message);
            }
        }
        var kept = new List<HistoryPersistentData>();
        var dropped = 0;
        foreach (var day in list ?? new List<HistoryPersistentData?>())
        {
            if (day == null)
            {
                dropped++;
                continue;
            }
            // A null in the JSON replaces the field's initial list, so it is turned into an empty
            // one before games are removed from it.
            var games = day.Contents ?? new List<HistoryPersistentData.Item>();
            // Removes games that are null or whose play time is negative, infinite or not a
            // number. A day that loses all its games is still kept, with no contents.
            dropped += games.RemoveAll(i => i == null || !float.IsFinite(i.GameTime) || i.GameTime < 0);
            day.Contents = games;
            kept.Add(day);
        }
        if (dropped > 0) Log.Error($"Key_History: {dropped} entries cannot be read; dropped");
        m_HistoryPersistentDatas = kept;
        return m_HistoryPersistentDatas;
    }

    /// <summary>
    /// Adds a finished game to today's history entry. The game record's own form forwards its score,
    /// best-score flag, combo counts, play time and revives here.
    /// </summary>
    public void SaveHistory(int level, int currentScore, bool isHighestScore, int totalComboTimes, int maxCombo, float newUseTime, int continueTime)
    {
        var list = GetHistory();
        var today = Time.Now.ToString("d", Global.CultureInfo);
        HistoryPersistentData day;
        // The newest day is at the front, so only the first entry can be today's. A text in
        // another date format does not match and starts a new entry.
        if (list.Count > 0 && list[0].Date == today)
        {
            day = list[0];
        }
        else
        {
            day = new HistoryPersistentData { Date = today };
            list.Insert(0, day);
        }
        day.Contents ??= new List<HistoryPersistentData.Item>();
        // Earlier scores of 300 and 500 with a new 400 give 500: only the 500 keeps the flag. A
        // new 600 clears both old flags and takes it, and equal top scores share it.
        int best = Math.Max(day.Contents.Count == 0 ? 0 : day.Contents.Max(i => i.Score), currentScore);
        foreach (var item in day.Contents) item.IsTodayBest = item.Score >= best;
        day.Contents.Insert(0, new HistoryPersistentData.Item
        {
            Score = currentScore,
            IsTodayBest = currentScore >= best,
            HasBreakTheHighestScore = level >= 4 && isHighestScore,
            ComboTimes = totalComboTimes,
            MaxCombo = maxCombo,
            GameTime = newUseTime,
            ReviceTimes = continueTime,
        });
        // The list is the one GetHistory holds, so memory and store agree afterwards; the whole
        // history is written each time.
        SetAndSave(GameConfig.KEY.KEY_HISTORY, JsonSerializer.Serialize(list, WorkSpace.ConfigJson.Options));
    }

    /// <summary>Writes a remote configuration's cache file, fileName + ".dat" in the data folder.</summary>
    public static void SaveResourceJsonData(string? text, string fileName)
    {
        // Null leaves an existing cache file untouched, whereas an empty text would overwrite it.
        if (text == null) return;
        AtomicFile.WriteAllText(CachePath(fileName), text);
    }

    /// <summary>
    /// Null means no cache file exists under this name; a name that is not a plain file name throws
    /// instead.
    /// </summary>
    public static string? GetResourceJsonData(string fileName)
    {
        var path = CachePath(fileName);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    private static string CachePath(string fileName)
    {
        // Keeps the file directly in the data folder: "levels/a" fails because its file name part
        // is only "a". Two dots in a row are refused anywhere, so "a..b" fails as well.
        if (string.IsNullOrEmpty(fileName) || fileName != Path.GetFileName(fileName) || fileName.Contains(".."))
            throw new ArgumentException($"cache name \"{fileName}\" is not a plain file name", nameof(fileName));
        return Path.Combine(Application.DataPath, fileName + ".dat");
    }
}
