/// <summary>
/// Holds enums, message names and display texts that other code refers to, with no logic of its
/// own. The enum members carry explicit numbers, so adding or moving one does not shift the rest.
/// That matters for AB_MODE_TYPE, whose number Env.ABMode stores on the device and reads back at
/// later launches. The message names and texts are compile-time constants, so code in another
/// assembly keeps the old text until it is rebuilt.
/// </summary>
public static class CommonEnum
{
    public enum AB_MODE_TYPE
    {
        A = 0,
        B = 1,
    }

    /// <summary>
    /// Unknow is 0 and therefore also what an unset variable of this type holds.
    /// </summary>
    public enum INTERSTITIAL_PLACE
    {
        Unknow = 0,
        gameover = 1,
        newhigh = 2,
        restart = 3,
        gamehigh = 4,
        // The app coming back to the foreground.
        Awake = 5,
        AdventureLevel = 6,
        unlockholder = 7,
        adventure_unlockholder = 8,
    }

    /// <summary>
    /// Built in blocks. Five places take 1 to 5, their _int forms 6 to 10 and their _int_high forms
    /// 11 to 15, so a variant is the base plus 5 or plus 10: rewardBox is 5, 10 and 15.
    /// </summary>
    public enum REWARDED_PLACE
    {
        Unknow = 0,
        normalRevive = 1,
        holderRevive = 2,
        placeholder = 3,
        unlockholder = 4,
        rewardBox = 5,
        normalRevive_int = 6,
        holderRevive_int = 7,
        placeholder_int = 8,
        unlockholder_int = 9,
        rewardBox_int = 10,
        normalRevive_int_high = 11,
        holderRevive_int_high = 12,
        placeholder_int_high = 13,
        unlockholder_int_high = 14,
        rewardBox_int_high = 15,
        /// <summary>
        /// The adventure block has four places and no rewardBox, so its step is 4:
        /// adventure_normalRevive is 16, 20 and 24. A fifth place would not fit without
        /// renumbering.
        /// </summary>
        adventure_normalRevive = 16,
        adventure_holderRevive = 17,
        adventure_placeholder = 18,
        adventure_unlockholder = 19,
        adventure_normalRevive_int = 20,
        adventure_holderRevive_int = 21,
        adventure_placeholder_int = 22,
        adventure_unlockholder_int = 23,
        adventure_normalRevive_int_high = 24,
        adventure_holderRevive_int_high = 25,
        adventure_placeholder_int_high = 26,
        adventure_unlockholder_int_high = 27,
        unlock_skin = 28,
    }
}

/// <summary>
/// Each value repeats its constant's name letter for letter, odd spellings such as
/// OPTIONAL_NEWCLINET included, so a sender or listener that uses the plain text has to spell it
/// the same way.
/// </summary>
public static class AssetHotDefine
{
    public const string UPDATE_MESSAGE = "UPDATE_MESSAGE";
    public const string UPDATE_EXTRACT = "UPDATE_EXTRACT";
    public const string UNPACK_COMPLETE = "UNPACK_COMPLETE";
    public const string UPDATE_SIZE = "UPDATE_SIZE";
    public const string UPDATE_DOWNLOAD = "UPDATE_DOWNLOAD";
    public const string UPDATE_COUNT = "UPDATE_COUNT";
    public const string UPDATE_PROGRESS = "UPDATE_PROGRESS";
    public const string UPDATE_FAIL = "UPDATE_FAIL";
    public const string UPDATE_COMPLETE = "UPDATE_COMPLETE";
    public const string UPDATE_STOP = "UPDATE_STOP";
    public const string DOWNLOAD_NEWCLIENT = "DOWNLOAD_NEWCLIENT";
    public const string OPTIONAL_NEWCLINET = "OPTIONAL_NEWCLINET";
    public const string CHECK_APPVERSION = "CHECK_APPVERSION";
    public const string RESHOT_OPTIONAL = "RESHOT_OPTIONAL";
    public const string CHECK_HOTSERVER = "CHECK_HOTSERVER";
    public const string CHECK_HOTSEVEREND = "CHECK_HOTSEVEREND";
    public const string CHECK_HOTSEVERFAIL = "CHECK_HOTSEVERFAIL";
    public const string HOTRES_UPDATE_START = "HOTRES_UPDATE_START";
}

public static class DescDefine
{
    /// <summary>
    /// Says that unpacking of the resources is starting.
    /// </summary>
    public const string hotUnpackStart = "开始解包资源";
    public const string hotCheckServer = "";
    /// <summary>
    /// Says that the version server cannot be reached for now and asks to try again later.
    /// </summary>
    public const string hotServerFail = "暂时连接不上版本服务器，请稍后重试";
    /// <summary>
    /// The line breaks in these texts are set by hand, so a longer wording needs its break moved
    /// too.
    /// </summary>
    public const string videoNotAvailable = "Video Ad not loaded, please\ntry again later";
    public const string watchVideoToUnlockItem = "Watch a video to unlock item";
    public const string watchVideoToUpdateRoomLevel = "No enough money,\nWatch a video to update";
    public const string artworkNotAvailable = "Unlock after finishing \nyour first design.";
    public const string decorationsLimit = "Too many decorations added.";
    public const string pictureHasShared = "You've shared this design.";
    public const string ShareFailed = "Uploading failed.";
    public const string SaveSuccess = "Save success";
    public const string NOPERMISSIONS = "No permissions";
    public const string NOMONEY = "not enough coins";
    public const string unlockHolderInfo = "Holder is Locked, Collect gems to unlock Holder.";
}

/// <summary>Application-event names; nothing sends or listens to them.</summary>
public static class EventsDefine
{
    /// <summary>
    /// Only a text: DataManager's pause and focus handling works by overriding methods of the same
    /// name, not through these constants.
    /// </summary>
    public const string OnApplicationPause = "OnApplicationPause";
    public const string OnApplicationFocus = "OnApplicationFocus";
    public const string ShowAppLoading = "ShowAppLoading";
    public const string StartAppLoading = "StartAppLoading";
    public const string FinishAppLoading = "FinishAppLoading";
    public const string UpdateDownloadState = "UpdateDownloadState";
    public const string FinishPreloadImage = "FinishPreloadImage";
    public const string CoinsChange = "CoinsChange";
    public const string UnlockPropAfterScroll = "UnlockPropAfterScroll";
    public const string UnlockProp = "UnlockProp";
    public const string SelectProp = "SelectProp";
    public const string FillCountChange = "FillCountChange";
}

/// <summary>
/// The groups are empty. The keys and events that DataManager uses come from GameConfig.KEY and
/// GameConfig.EVENT, not from here.
/// </summary>
public static class CONSTANT
{
    public static class EVENT { }
    public static class PATH { }
    public static class MATERIAL { }
    public static class PREFAB { }
    public static class Name { }
    public static class UI { }
    public static class CHARACTER { }
    public static class KEY { }
}
