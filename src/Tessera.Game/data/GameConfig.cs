/// <summary>The game's fixed names: screens, events, resource folders, templates, keys, files and sounds.</summary>
public static class GameConfig
{
    /// <summary>
    /// Global works the height out on the first read from the screen's height-to-width ratio and
    /// keeps it while it is non-zero, so a later change of screen size does not alter it; a reset
    /// sets it back to 0 and the next read works it out again. With the iPhone and editor flags
    /// off, 2400 by 1080 (ratio 2.22) gives 190, 1920 by 1080 (1.78) gives 180 and 2048 by 1536
    /// (1.33) gives 110.
    /// </summary>
    public static float BannerHeight => Global.BannerHeight;

    /// <summary>
    /// These are compile-time constants, copied into each assembly that uses them: after a value
    /// changes, those assemblies must be rebuilt or they go on asking for the old name.
    /// </summary>
    public static class UI
    {
        public const string SPLASH_VIEW = "SplashView";
        public const string BANNER_VIEW = "BannerView";
        public const string MASK_VIEW = "MaskView";
        public const string HOME_VIEW = "HomeView";
        public const string HOME_VIEW_2 = "HomeView2";
        /// <summary>
        /// The classic screen, and the fallback Global.GetGameMode names when it asks for
        /// GAME_VIEW_2. Getting this same string back is how it learns that the props screen is
        /// absent, so the two values must stay different.
        /// </summary>
        public const string GAME_VIEW = "GameView";
        /// <summary>
        /// Looked up only when the stored game mode is neither -1 nor 1. If the lookup answers with
        /// GAME_VIEW instead, the mode becomes 1 for the run, so the rules follow the screen that
        /// is really there.
        /// </summary>
        public const string GAME_VIEW_2 = "GameView2";
        /// <summary>
        /// The word order differs between constant and value here, as it does for
        /// GAME_VIEW_ADVENTURE, so a search for the one does not lead to the other.
        /// </summary>
        public const string GAME_VIEW_REPLAY = "ReplayGameView";
        public const string PAUSE_VIEW = "PauseView";
        public const string SKIN_VIEW = "SkinView";
        public const string GAME_OVER_FINISH_VIEW = "GameOverFinishView";
        public const string BEST_SCORE_FINISH_VIEW = "BestScoreFinishView";
        /// <summary>
        /// The value is the plain screen's name, a space and a suffix. It is a separate string, so
        /// a test for equality with GAME_OVER_FINISH_VIEW does not match this variant.
        /// </summary>
        public const string GAME_OVER_FINISH_NOCHEST_VIEW = "GameOverFinishView NoChest";
        public const string BEST_SCORE_FINISH_NOCHEST_VIEW = "BestScoreFinishView NoChest";
        public const string CONTINUE_VIEW = "ContinueView";
        public const string DEBUG_SHAPE_VIEW = "DebugShapeView";
        public const string HIGH_SCORE_VIEW = "HighScoreView";
        public const string SETTING_VIEW = "SettingView";
        public const string RATE_VIEW = "RateView";
        public const string ABILITY_VIEW = "AbilityView";
        public const string GUIDE_FINISH_VIEW = "GuideFinishView";
        public const string REWARD_VIEW = "RewardView";
        public const string BOX_REWARD_VIEW = "BoxRewardView";
        public const string BUY_ITEMS_VIEW = "BuyItemsView";
        public const string ITEM_VIEW = "ItemView";
        public const string REWARD_MONEY_VIEW = "RewardMoneyView";
        public const string ADVENTURE_VIEW = "AdventureView";
        public const string ADVENTURE_COLLECTION_VIEW = "AdventureCollectionView";
        public const string GAME_VIEW_ADVENTURE = "AdventureGameView";
        public const string ADVENTURE_SUCCESS_VIEW = "AdventureSuccessView";
        /// <summary>
        /// The hard-level variants follow the same pattern of base name, one space and suffix; the
        /// space is part of the name and must be kept exactly.
        /// </summary>
        public const string ADVENTURE_SUCCESS_HARD_VIEW = "AdventureSuccessView HardLevel";
        public const string ADVENTURE_SUCCESS_NEXT_HARD_VIEW = "AdventureSuccessView NextHardLevel";
        public const string ADVENTURE_FAILED_VIEW = "AdventureFailedView";
        public const string ADVENTURE_FAILED_HARD_VIEW = "AdventureFailedView HardLevel";
        public const string UNLOCK_HOLDER_VIEW = "UnlockHolderView";
        public const string HISTORYVIEW = "HistoryView";
        public const string SCORINGRULESVIEW = "ScoringRulesView";
    }

    /// <summary>Messenger event names; who sends and who listens is written beside each sender.</summary>
    public static class EVENT
    {
        public const string BUNDLE_UPDATE_FINISH = "BundleUpdateFinish";
        public const string PM_LOGIN_FINISH = "PmLoginFinish";
        public const string DOWNLOAD_CONFIG_FINISH = "DownloadConfigFinish";
        /// <summary>
        /// Sent by the setter of Global.IsBannerActive with the new bool, after the field is
        /// stored, so a listener that reads the property back sees the same value. The setter does
        /// not compare old and new, so setting true twice sends twice. Global's reset writes the
        /// field directly and sends nothing.
        /// </summary>
        public const string SHOW_BANNER = "ShowBanner";
        public const string UPDATE_DEBUG_MESSAGE = "UpdateDebugMessage";
        public const string UPDATE_MONEY = "UpdateMoney";
        public const string UPDATE_SCORE = "UpdateScore";
        public const string REDUCE_TIME = "ReduceTime";
        public const string UPDATE_ITEM_COUNT = "UpdateItemCount";
        public const string UPDATE_RWARD = "UpdateReward";
        public const string MONEY_ANIM = "MoneyAnim";
        public const string UPDATE_SLOT_INFO = "UpdateSlotInfo";
        public const string CHANGE_SKIN = "ChangeSkin";
    }

    /// <summary>
    /// Each folder ends in a slash, so a name is joined to it without a separator: ITEMS followed
    /// by "x" gives "Sprites/Items/x".
    /// </summary>
    public static class PATH
    {
        public const string ABILITY = "Sprites/Ability/";
        public const string COLORS = "Sprites/Colors/";
        public const string LOCKS = "Sprites/Locks/";
        public const string CLEAR = "Prefabs/UI/Clear/";
        public const string ITEMS = "Sprites/Items/";
        public const string REWARDS = "Prefabs/UI/Rewards/";
        public const string TEXTURES = "Textures/";
        public const string COLLECTION_OBJS = "Prefabs/UI/Collection/";
    }

    /// <summary>Scene templates, relative to the asset base path; "{0}" takes a number.</summary>
    public static class Prefab
    {
        /// <summary>
        /// Template paths carry no file extension, unlike the values in Sound. Under
        /// Global.ASSET_BASE_PATH this one becomes "Assets/Bundles/Prefabs/Obj/Sound".
        /// </summary>
        public const string SOUND = "Prefabs/Obj/Sound";
        public const string BLOCK = "Prefabs/UI/Item/Block";
        public const string EFFECT = "Prefabs/UI/Item/CoolEffect";
        public const string SHADOW = "Prefabs/UI/Item/Shadow";
        public const string COMBO = "Prefabs/UI/Item/Combo";
        public const string COMBO_NEW = "Prefabs/UI/Item/Combo New";
        public const string SLOT_EFFECT = "Prefabs/UI/Item/SlotEffect";
        public const string BOMB = "Prefabs/UI/Item/Bomb";
        public const string BOMB_EFFECT = "Prefabs/UI/Item/BombEffect";
        public const string LINE_COLUMN = "Prefabs/UI/Item/LineColumn";
        public const string LINE_ROW = "Prefabs/UI/Item/LineRow";
        public const string LINE_EFFECT = "Prefabs/UI/Item/LineEffect";
        public const string SCORE = "Prefabs/UI/Item/Score";
        public const string SCORE_FONTTEST = "Prefabs/UI/Item/Score Font";
        public const string SCORE_NEW = "Prefabs/UI/Item/Score New";
        public const string UNBELIEVABLE = "Prefabs/UI/Item/Unbelievable";
        public const string UNBELIEVABLE_NEW = "Prefabs/UI/Item/Unbelievable New";
        public const string LINE = "Prefabs/UI/Item/Line";
        public const string NOSPACELEFT = "Prefabs/UI/Item/NoSpaceLeft";
        /// <summary>
        /// Has to go through string.Format first: with 2 it gives "Prefabs/UI/Item/BoardAnim 2",
        /// the space included. Used as it stands, the braces would stay in the path.
        /// </summary>
        public const string BOARDANIM = "Prefabs/UI/Item/BoardAnim {0}";
        public const string BOARDSTARTANIM = "Prefabs/UI/Item/BoardStartAnim";
        public const string EMOJIANIM = "Prefabs/UI/Item/EmojiAnim {0}";
    }

    /// <summary>Keys of the player-data store; "{0}" and a trailing "_" take an id or a level number.</summary>
    public static class KEY
    {
        /// <summary>
        /// These strings name data already saved on players' devices. Changing one leaves the old
        /// value in the file under the old key, and reads under the new key return the caller's
        /// default, as on a new install.
        /// </summary>
        public const string FIRST_INSTALL_DATE = "FirstInstallDate";
        public const string FIRST_INSTALL_TIME = "FirstInstallTime";
        public const string LAST_PLAY_DATE = "LastPlayDate";
        public const string FIRST_INSTALL_VERSION = "FirstInstallVersion";
        public const string LAST_PLAY_VERSION = "LastPlayVersion";
        /// <summary>
        /// The spelling is part of the saved key, so it has to stay as it is for values already
        /// stored under it to be found.
        /// </summary>
        public const string KEY_HAS_CHECK_DATA_VAILD_FOR_NEWBLOCK = "KEY_HAS_CHECK_DATA_VAILD_FOR_NEWBLOCK";
        /// <summary>
        /// GlobalPreferences has no bool kind: SetBool stores the int 1 or 0, and GetBool takes any
        /// non-zero int as true. A flag may therefore be read with GetInt as well, but one stored
        /// as a string reads as the default.
        /// </summary>
        public const string MUSIC_ON = "MusicOn";
        public const string SOUND_ON = "SoundOn";
        public const string VIBRATE_ON = "VibrateOn";
        /// <summary>
        /// The store keeps each value's kind beside it, and a getter of another kind returns its
        /// default without an error. A key must be read with the kind it was written in: a number
        /// saved with SetInt and read with GetFloat looks as if it had never been saved.
        /// </summary>
        public const string MONEY = "Money";
        /// <summary>
        /// A prefix to which the id is appended: 3 gives "Ability_3". It has no placeholder, so
        /// string.Format would return it unchanged and all ids would share one entry.
        /// </summary>
        public const string ABILITY = "Ability_";
        public const string USE_ITEM = "UseItem_";
        public const string UNLOCK_HOLDER = "UnlockHolder";
        public const string UNLOCK_HOLDER_GUIDE = "UnlockHolderGuide";
        public const string GAME_MODE = "GameMode";
        public const string ADVENTURE_ENABLE = "AdventureEnable";
        public const string LAST_BOSS_LEVEL = "LastBossLevel";
        public const string BOSS_LEVEL_CONFIG_INDEX = "BossLevelConfigIndex";
        public const string LAST_BOSS_STATE = "LastBossState";
        public const string LOOP_INDEX = "LoopIndex";
        public const string HAS_SHOWN_ABILITY_GUIDE = "HasShownAbilityGuide";
        public const string HAS_SHOWN_ROTATE_GUIDE = "HasShownRotateGuide";
        public const string HAS_SHOWN_NEW_USER_GUIDE = "HasShownNewUserGuide";
        public const string CLEAR_GUIDE_DATA = "ClearGuideData";
        public const string LOG_FB_PURCHASE = "LogFBPurchase";
        public const string ADVENTURE_HAS_PASS_COLLECTION_LEVEL = "AdventureHasPassCollectionLevel";
        /// <summary>
        /// A format string, unlike the prefixes ending in "_": level 12 gives
        /// "AdventureLevelLayoutIndex_12". Appending the number instead would leave "{0}" inside
        /// the key.
        /// </summary>
        public const string ADVENTURE_LEVEL_LAYOUT_INDEX = "AdventureLevelLayoutIndex_{0}";
        public const string ADVENTURE_LEVEL = "AdventureLevel";
        public const string CUR_ADVENTURE_COLLECTION_CONFIG_INDEX = "CurAdventureCollectionConfigIndex";
        public const string ADVENTURE_PERSISTENCE_DATA = "AdventurePersistenceData";
        public const string CUR_SKIN = "CUR_SKIN";
        /// <summary>
        /// The same number can be used here and in AD_UNLOCK_PROGRESS without a clash, because the
        /// text before it differs: 4 gives "HAS_UNLOCK_SKIN_4" and "AD_UNLOCK_PROGRESS_4".
        /// </summary>
        public const string HAS_UNLOCK_SKIN = "HAS_UNLOCK_SKIN_{0}";
        public const string AD_UNLOCK_PROGRESS = "AD_UNLOCK_PROGRESS_{0}";
        public const string FINISH_CHEST_COUNT = "FINISH_CHEST_COUNT";
        public const string KEY_ADS_PLAY_COUNT = "KEY_ADS_PLAY_COUNT";
        public const string KEY_HISTORY = "Key_History";
        public const string KEY_UPLOADING_REPLAY_DATA = "Key_UploadingReplayData";
    }

    public static class Name
    {
        public const string GAME_CONFIG = "Config";
        public const string GAME_NORMAL_DIFFICULTY_CONFIG = "NormalDifficulty";
        public const string GAME_NORMAL_DIFFICULTY_CONFIG_ENCRYPT = "NormalDifficulty_Encrypt";
        /// <summary>
        /// The resource Global.GetLocalizationText loads on the first lookup if no table is set
        /// yet. If it cannot be read, the error is logged and an empty table takes its place, so
        /// lookups return null until a remote table is loaded or the run is reset.
        /// LoadRemoteLocalization passes this name only as a label for the text it is given.
        /// </summary>
        public const string LANGUAGE_CONFIG = "Language";

        public const string REVOLVE_ID = "Revolve";
        /// <summary>
        /// The space is part of the id, so it must be matched as written; the constant's own name
        /// is not a substitute.
        /// </summary>
        public const string LINE_BLAST_ID = "Line Blast";
        public const string BOMB_ID = "Bomb";
        public const string DOUBLE_GEM_ID = "Double Gem";
        public const string PLACE_HOLDER_ID = "Place Holder";
        public const string COMBO_SCORE_ID = "Combo Score";

        /// <summary>
        /// The Chinese values from here on are data, not remarks, and must be kept character for
        /// character, with the file saved in an encoding that holds them. This one means "upgrade
        /// hint".
        /// </summary>
        public const string UPGRADE_HINT = "升级提示";
        /// <summary>
        /// The text means "advertisement failed".
        /// </summary>
        public const string NO_AD = "广告失败";
        public const string HOLDER_HINT = "Holder引导";
        /// <summary>The holder hint while the held shape is the one that fits: out of the holder onto the board.</summary>
        public const string HOLDER_PLACE_HINT = "Holder放置引导";
        /// <summary>
        /// The text means "diamond guide", and the next one "rotation guide".
        /// </summary>
        public const string GEM_HINT = "钻石引导";
        public const string ROTATE_HINT = "旋转引导";
        /// <summary>
        /// Means "holder locked"; it begins with a small h, whereas HOLDER_HINT and
        /// HOLDER_PLACE_HINT have a capital.
        /// </summary>
        public const string LOCK_HOLDER_HINT = "holder锁定";
    }

    public static class Sound
    {
        /// <summary>
        /// Sound values include the folder and the extension, so neither is to be added again.
        /// </summary>
        public const string BLOCK = "Sounds/block.mp3";
        public const string BLOCK_TOUCH = "Sounds/block_touch.mp3";
        public const string BOMB = "Sounds/bomb.mp3";
        public const string BUTTON = "Sounds/button.mp3";
        public const string ELIMINATE_1 = "Sounds/eliminate1.mp3";
        public const string ELIMINATE_2 = "Sounds/eliminate2.mp3";
        public const string ELIMINATE_3 = "Sounds/eliminate3.mp3";
        public const string ELIMINATE_4 = "Sounds/eliminate4.mp3";
        /// <summary>
        /// The last of the numbered run: code that picks one of these by a count has to hold the
        /// count within 1 to 5.
        /// </summary>
        public const string ELIMINATE_5 = "Sounds/eliminate5.mp3";
        public const string GEM = "Sounds/gem.mp3";
        public const string ROCKET = "Sounds/rocket.mp3";
        public const string NEWHIGH = "Sounds/newhigh.mp3";
        public const string ENDINGFAILED = "Sounds/endfailed.mp3";
        public const string ENDINGSUCCESS = "Sounds/endsuccess.mp3";
        public const string TIMBER = "Sounds/timber.mp3";
        public const string GAMEOVER = "Sounds/gameover.mp3";
        public const string FINISHSCORECOUNT = "Sounds/finishscorecount.mp3";
        public const string OPENBOX = "Sounds/openbox1.mp3";
        public const string GAMESTART = "Sounds/gamestart.mp3";
        /// <summary>
        /// The adventure sounds are named for the moment they belong to and the files are not: this
        /// one is "start.mp3" and AdventureAllCompleted is "levelup.mp3". To replace a sound, go by
        /// the value.
        /// </summary>
        public const string AdventureTask = "Sounds/start.mp3";
        public const string AdventureCollectionEliminate = "Sounds/jewel.mp3";
        public const string AdventureCollectionCollect = "Sounds/collect2.mp3";
        public const string AdventureTaskCompleted = "Sounds/finish.mp3";
        public const string AdventureAllCompleted = "Sounds/levelup.mp3";
        public const string AdventureLandMark = "Sounds/unlock_landmark.mp3";
        public const string EraseSound_Amazing = "Sounds/amazing.mp3";
        public const string EraseSound_Excellent = "Sounds/excellent.mp3";
        public const string EraseSound_Good = "Sounds/good.mp3";
        public const string EraseSound_Great = "Sounds/great.mp3";
        /// <summary>
        /// The file name has a capital U, unlike the other EraseSound files. Where file names are
        /// case-sensitive, the file and this value must agree on it.
        /// </summary>
        public const string EraseSound_Unbelievable = "Sounds/Unbelievable.mp3";
    }
}
