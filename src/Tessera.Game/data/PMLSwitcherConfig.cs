/*
 * Overrides tuning values in place from remote JSON maps, and declares plain records for login
 * data. UpdateConfigWithABTestConfig picks one map by the current A/B mode, and
 * UpdateConfigWithMediaConfig picks one by media source and campaign. Both hand it to
 * ApplyOverrides, which finds each named field by reflection, has TryConvert check the JSON value
 * against the field's type, and only then sets it. A later call overwrites an earlier one, so when
 * both maps name the same switch the call order decides. Only the media path stores the resulting
 * record.
 */
using System.Reflection;
using System.Text.Json;
using Tessera.Engine;

namespace PMLClient
{
    /// <summary>
    /// The remote switch record: tuning values with their defaults, received with the login and then
    /// overridden for the A/B group and the attribution media source. Member names are the JSON keys.
    /// </summary>
    public class PMLSwitcherConfig
    {
        /// <summary>
        /// The public instance fields from here to mediaConfig are found by exact name and
        /// converted by declared type, so renaming or retyping one changes which remote entries
        /// take effect. The initial value stays in use until an override that fits arrives.
        /// </summary>
        public string onlineVersion = "1.1";
        public int Money = 0;
        public int MissComboNum = 3;
        public int MinCombo = 1;
        public int MinItemOffset = 4;
        public float RevolveRate = 1.0f;
        public float BombRate = 1.0f;
        public float LineBlastRate = 1.0f;
        public float DoubleGemRate = 1.0f;
        public bool UseRandomRotate = false;
        public float UseRandomRotateRate = 0.5f;
        public int NewBestShowingThreshold = 10;
        public int BossLevelInterval = 3;
        public string DifficultyStageConfig = "1.3,0.7";
        public int MinShowScoreView = 500;
        public int MinShowItem = 35;
        public int MinShowAbilityGuide = 10;
        public int MaxAdContinueTimes = 10;
        public int RefreshRevive = 2;
        public int HolderRevive = 5;
        public int LogTimeOffset = 120;
        public bool CancelHolderDetect = true;
        public bool ShowAbilityHint = true;
        public int HomeViewType = 1;
        public bool BreakNewRankShowContinue = false;
        public int GameViewType = 1;
        public int UnlockHolder = 25;
        public string ItemsOrder = "bomb,revolve,oneblock,roll";
        public int BombCost = 30;
        public int RevolveCost = 30;
        public int OneBlockCost = 30;
        public int RollCost = 30;
        public string DifficultId = "5";
        public int HolderTime = 200;
        public bool RewardAdHasInterval = false;
        public int RewardAdRate = 2;
        public int OriginalDifficultType = 0;
        public bool CheckRefreshAfterHolder = true;
        public float StrategyRatio = 0.01f;
        public string LoopDifficultId = "012321";
        public bool UseDynamicDifficultLevel = false;
        public int DynamicDifficultLimitScore = 500;
        public bool FirstGameEasyMode = false;
        public int FirstGameEasyScore = 500;
        public bool EnableAdValueCompare = false;
        public int EndGameAdStartLevel = 6;
        public int ShowReviveScore = 500;
        public int ReviveScoreAfterHighest = 500;
        public int ReviveOffset = 100;
        public int CollectionChangeInterval = 1;
        public bool AdventureOnlyForNewUsers = false;
        public bool AdventureModeEnable = true;
        public int AdventureLevelAdInterval = 2;
        public int ClassicLevelAdInterval = 1;
        public int AdventureMaxAdContinueTimes = 10;
        public int AdventureRefreshRevive = 2;
        public int AdventureHolderRevive = 1;
        public double AdventureReviveProgress = 0.1;
        public bool UseHolder = true;
        public bool UnlockHolderWithIntAd = true;
        public bool IsHolderFreeFirstTime = false;
        public string NewUserDifficulty = "NewUserGame";
        public int NewUserGameScore = 4000;
        public int NewUserGameCount = 5;
        public int UnbelivableTriggerMinScore = 500;
        public double NewHighAdRatio = 0;
        public bool EnableEraseVoice = true;
        public bool UseNewMusic = true;
        public int ReviveStartLevel = 6;
        public string JourneyGameLevel = "JourneyGameLevel";
        public string[] JourneyGameLevelSeq = { "Adventure" };
        /// <summary>
        /// An override replaces the whole array; its entries are not merged with these defaults.
        /// </summary>
        public string[] GameLevelSeq =
        {
            "MediumGame", "MediumGame", "MediumGame", "HardGame", "EasyGame",
            "MediumGame", "MediumGame", "MediumGame", "HardGame", "MediumGame",
        };
        public bool EnableUserBackGameAd = false;
        public string DefaultSkin = "15";
        public string SkinUnlockOrder = "15,7,2,6,9,4,11,8,3,10,14,13,12,5,1";
        public bool EnableTutorial = true;
        public string StrategyVersion = "1.0";
        public bool EnableBlockHint = false;
        public bool UseNewComboEffect = false;
        public bool EmptyBoardAnim = true;
        public string JourneyLevelsRemoteVersion = "2024/1/9/10:30";
        public string JourneyLayoutsRemoteVersion = "2024/1/9/10:24";
        public int[] BoardAnimConfig = { 1, 2, 3, 4, 5, 6 };
        public int[] EmojiAnimConfig = { 1, 2, 3 };
        public bool FitAllTurnNeedFilter = true;
        public bool AdvFitAllTurnNeedFilter = false;
        public bool ProtectTwoBlock = false;
        /// <summary>
        /// Like the arrays, this map is replaced as a whole by an override: a remote map with only
        /// "1-1" leaves no entry for the other three keys.
        /// </summary>
        public OrderedDictionary<string, int> BoardShakeConfig = new()
        {
            ["1-1"] = 0,
            ["2-2"] = 1,
            ["3-4"] = 2,
            ["5-999"] = 3,
        };
        public int Interstitial_Play_Interval = 30;
        public int Interstitial_Play_Awake_Interval = 90;
        public int Release_Interstitial_Play_Awake_Interval = 90;
        public double Play_Interstitial_Radio_GameOver = 1.0;
        public double Release_Play_Interstitial_Radio_GameOver = 1.0;
        public double Play_Interstitial_Radio_NewHigh = 1.0;
        public double Release_Play_Interstitial_Radio_NewHigh = 1.0;
        public double Play_Interstitial_Radio_Restart = 1.0;
        public double Release_Play_Interstitial_Radio_Restart = 1.0;
        public double Play_Interstitial_Radio_GameHigh = 1.0;
        public double Release_Play_Interstitial_Radio_GameHigh = 1.0;
        public double Play_Interstitial_Radio_AdventureLevel = 1.0;
        public double Release_Play_Interstitial_Radio_AdventureLevel = 1.0;
        public double PurchaseThreshold = 0.058;
        public string EventsNeedAddSuffixWhiteList = "";
        /// <summary>
        /// Each map is one group: its "groupName" entry labels it and the other entries are field
        /// names with their new values. Null means no A/B overrides.
        /// </summary>
        public List<OrderedDictionary<string, JsonElement>>? ListABTestKeys;
        /// <summary>
        /// Keys have the form "source" or "source#campaign". They need to be lower case, since they
        /// are compared by ordinal with incoming names that have been lowered.
        /// </summary>
        public OrderedDictionary<string, OrderedDictionary<string, JsonElement>>? mediaConfig;

        private const string GroupNameKey = "groupName";

        /// <summary>The first A/B map whose "groupName" names the group; null when none does.</summary>
        public OrderedDictionary<string, JsonElement>? GetCurrentABTestConfig(CommonEnum.AB_MODE_TYPE ABType)
        {
            if (ListABTestKeys == null) return null;
            // The enum member's name is the link to the remote data, so renaming a member breaks
            // the match with its "groupName".
            var name = ABType.ToString();
            foreach (var map in ListABTestKeys)
            {
                // The kind is checked before GetString, which throws on a number or an object;
                // such a map is passed over and the search goes on.
                if (map != null && map.TryGetValue(GroupNameKey, out var group)
                    && group.ValueKind == JsonValueKind.String && group.GetString() == name)
                    return map;
            }
            return null;
        }

        /// <summary>
        /// Chooses the map by Env.ABMode. Without a matching map it returns before the event is
        /// logged, so the event is sent only when overrides are about to be applied.
        /// </summary>
        public void UpdateConfigWithABTestConfig()
        {
            var map = GetCurrentABTestConfig(Env.ABMode);
            if (map == null)
            {
                Log.Info("Close ABTest!");
                return;
            }
            // Only the exact prefix "B_" reports "is_b"; any other prefix reports "is_a".
            var eventName = global::Global.GetABModePrefix() == "B_" ? "is_b" : "is_a";
            EventLogger.Instance.LogEvent(eventName, "has_classify_ab_test");
            ApplyOverrides(map, "A/B group");
        }

        /// <summary>Applies the media-source map that matches last; returns its key, or null when none matched.</summary>
        public string? UpdateConfigWithMediaConfig(string? mediaSource, string? campaign)
        {
            if (mediaConfig == null || string.IsNullOrEmpty(mediaSource)) return null;
            var source = mediaSource.ToLowerInvariant();
            // An empty campaign counts as none, which changes the matching below: keys with a
            // campaign part then cannot match.
            var camp = string.IsNullOrEmpty(campaign) ? null : campaign.ToLowerInvariant();

            string? matched = null;
            // There is no break, so the last matching key wins and the map's order matters. Take
            // keys "net" and "net#sale", in that order, with source "Net_Ads" and campaign
            // "Summer_Sale": both match and "net#sale" is used. Without a campaign only "net"
            // matches.
            foreach (var key in mediaConfig.Keys)
            {
                int hash = key.IndexOf('#');
                var sourcePart = hash < 0 ? key : key.Substring(0, hash);
                var campaignPart = hash < 0 ? null : key.Substring(hash + 1);
                // Both parts match as substrings. A key without '#' accepts any campaign, and a
                // key that starts with '#' has an empty source part, which every source contains.
                bool match = camp == null
                    ? campaignPart == null && source.Contains(sourcePart, StringComparison.Ordinal)
                    : source.Contains(sourcePart, StringComparison.Ordinal)
                        && (campaignPart == null || camp.Contains(campaignPart, StringComparison.Ordinal));
                if (match) matched = key;
            }
            if (matched == null) return null;

            // Only the winning map is applied; entries of other matching keys are not merged in. A
            // null map changes no switch, yet the record is still stored and the key returned.
            var overrides = mediaConfig[matched];
            if (overrides != null) ApplyOverrides(overrides, "media source " + matched);
            // Must come after ApplyOverrides, or the stored text would hold the values from before
            // the overrides.
            var json = JsonSerializer.Serialize(this, WorkSpace.ConfigJson.Options);
            Log.Info(json);
            UnitySetting.SetString(global::Global.UNITY_KEY_REMOTE_CONFIG, json);
            return matched;
        }

        /// <summary>
        /// Built once for the type. The binding flags leave out the private constant and this
        /// static table itself, and the ordinal comparer makes names case-sensitive: "money" does
        /// not find Money.
        /// </summary>
        private static readonly Dictionary<string, FieldInfo> s_Fields = typeof(PMLSwitcherConfig)
            .GetFields(BindingFlags.Public | BindingFlags.Instance)
            .ToDictionary(f => f.Name, StringComparer.Ordinal);

        /// <summary>
        /// Sets every field named by the map. Names without a field and values that do not fit the field's
        /// type are skipped with a warning: a bad remote map must not stop the game or half-apply a value.
        /// </summary>
        public void ApplyOverrides(OrderedDictionary<string, JsonElement> map, string source)
        {
            // Entries take effect one by one, so a skipped entry does not undo those set before it
            // or stop those after it.
            foreach (var (name, value) in map)
            {
                // This entry labels the group and is no switch; skipping it here avoids a warning
                // for each A/B map.
                if (name == GroupNameKey) continue;
                // The two containers of override maps do have fields, but are refused so that an
                // override cannot replace the maps that overrides are taken from.
                if (!s_Fields.TryGetValue(name, out var field)
                    || name is nameof(ListABTestKeys) or nameof(mediaConfig))
                {
                    Log.Warning($"[RemoteConfig] {source}: no switch named \"{name}\", ignored");
                    continue;
                }
                // Conversion comes first because SetValue throws when the object does not fit the
                // field's type.
                if (!TryConvert(value, field.FieldType, out var converted))
                {
                    Log.Warning($"[RemoteConfig] {source}: \"{name}\" expects {field.FieldType.Name}, got {value.ValueKind}, ignored");
                    continue;
                }
                field.SetValue(this, converted);
            }
        }

        /// <summary>
        /// True comes with a non-null result that fits the given type; false covers both a wrong
        /// JSON kind and a failed conversion. There is no conversion between kinds, so the text "3"
        /// is refused for a number.
        /// </summary>
        private static bool TryConvert(JsonElement value, Type type, out object? result)
        {
            result = null;
            try
            {
                if (type == typeof(int))
                {
                    if (value.ValueKind != JsonValueKind.Number) return false;
                    if (value.TryGetInt32(out var i)) { result = i; return true; }
                    // Generic JSON numbers may arrive as 3.0; only whole values fit an int switch.
                    var d = value.GetDouble();
                    // The range is tested before the cast, so nothing is rounded or wrapped: 3.0
                    // gives 3, 3.5 fails the Floor test, and 3000000000 is above int.MaxValue.
                    if (d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) { result = (int)d; return true; }
                    return false;
                }
                if (type == typeof(float))
                {
                    if (value.ValueKind != JsonValueKind.Number) return false;
                    result = value.GetSingle();
                    return true;
                }
                if (type == typeof(double))
                {
                    if (value.ValueKind != JsonValueKind.Number) return false;
                    result = value.GetDouble();
                    return true;
                }
                if (type == typeof(bool))
                {
                    // JSON has separate kinds for true and false, so both are listed; a 1 or 0 is
                    // refused.
                    if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
                    result = value.GetBoolean();
                    return true;
                }
                if (type == typeof(string))
                {
                    // JSON null is a kind of its own and is refused, so an override can set a text
                    // to "" but not to null.
                    if (value.ValueKind != JsonValueKind.String) return false;
                    result = value.GetString();
                    return true;
                }
                // Arrays and maps: the exact JSON form of the field, read strictly.
                result = value.Deserialize(type, WorkSpace.ConfigJson.Options);
                // A JSON null deserializes to null and is refused, which keeps the field's current
                // array or map.
                return result != null;
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NotSupportedException)
            {
                // Turns a failed conversion into a refusal, so the caller warns and goes on. A
                // word among the numbers for BoardAnimConfig, for example, ends here through a
                // JsonException.
                return false;
            }
        }
    }

    /// <summary>The remote configuration of the login response.</summary>
    public class PMLRemoteConfig
    {
        public WorkSpace.BlockDifficultyConfig? strategy;
        /// <summary>
        /// Starts as a record of the defaults, so it is non-null unless null is assigned, while
        /// strategy starts as null and has to be checked.
        /// </summary>
        public PMLSwitcherConfig switchers_config = new();
        /// <summary>Null when the answer carries no switch map: the switches in use then stay.</summary>
        public PMLSwitcherConfig? switchers_config_zentara;
    }

    public class PMLStrategyConfig
    {
    }

    public class PMLAppInfoConfig
    {
        public string? onlineVersion;
        public string? appId;
    }

    public class PMLSingleSwitcher
    {
        public bool enable;
    }

    /// <summary>
    /// Plain data without checks. Text that was not filled in stays null and numbers stay 0, so a
    /// reader cannot tell missing coins from a balance of 0.
    /// </summary>
    public class PMLUser
    {
        public string? user_id;
        public string? name;
        public string? user_name;
        public int coins;
        public string? country_code;
        public string? email;
        public string? device_token;
        public string? ut;
        public int first_signup_user;
        public string? custom_group;
        public int timezone;
    }
}
