using System.Buffers;
using System.Text.Json;
using Duskmere.Core.Store;
using Fenlo.Scripts.Data;
using Tessera.Engine;

namespace Fenlo.Scripts.Managers
{
    // Loading, saving and the one-time reset of the two player records.
    public partial class GameManager
    {
        // Every move saves both records: they are serialised into one kept buffer and stored as UTF-8, so a
        // move builds neither a text of the record nor a new buffer.
        private static ArrayBufferWriter<byte> RecordBytes = new(16 * 1024);

        /// <summary>The least room made for each record's saves ahead of a game (a few hundred deals).</summary>
        public const int SaveRoom = 64 * 1024;

        private static readonly string UserDataPrefsKey = PlayerPrefsHelper.GetCurrenLevelKey(UserDataSaveKey, "");
        private static readonly string AdventureUserDataPrefsKey = PlayerPrefsHelper.GetCurrenLevelKey(AdventureUserDataSaveKey, "");

        /// <summary>Writes both records whole as JSON under "user_data" and "adventure_user_data".</summary>
        public void SaveGameData()
        {
            if (userData != null) SaveRecord(UserDataPrefsKey, userData);
            if (adventerUserData != null) SaveRecord(AdventureUserDataPrefsKey, adventerUserData);
        }

        private static void SaveRecord(string prefsKey, UserData record)
        {
            RecordBytes.ResetWrittenCount();
            GameRecordJson.Write(record, RecordBytes);
            PlayerPrefsHelper.SaveUtf8String(prefsKey, RecordBytes.WrittenSpan);
        }

        /// <summary>
        /// Makes room for a game's saves while nothing waits (on home's idle frames): a record grows with every
        /// deal, and each save passes it through the record buffer and the store's kept text; both are made twice
        /// a record's length here (at least <see cref="SaveRoom"/>), so the frames of a game grow neither. What is
        /// stored does not change.
        /// </summary>
        public void PrepareSaveRoom()
        {
            int classic = RecordLength(userData), adventure = RecordLength(adventerUserData);
            int room = Math.Max(SaveRoom, 2 * Math.Max(classic, adventure));
            if (RecordBytes.Capacity < room) RecordBytes = new ArrayBufferWriter<byte>(room);
            if (userData != null) Prefs.ReserveUtf8String(UserDataPrefsKey, Math.Max(SaveRoom, 2 * classic));
            if (adventerUserData != null) Prefs.ReserveUtf8String(AdventureUserDataPrefsKey, Math.Max(SaveRoom, 2 * adventure));
        }

        private static int RecordLength(UserData? record)
        {
            if (record == null) return 0;
            RecordBytes.ResetWrittenCount();
            GameRecordJson.Write(record, RecordBytes);
            return RecordBytes.WrittenCount;
        }

        /// <summary>Loads both records; an unreadable one is replaced by a fresh record and the failure logged.</summary>
        public void InitUserData()
        {
            userData = null;
            adventerUserData = null;
            userData = ReadRecord(UserDataSaveKey);
            if (userData != null)
            {
                if (userData.GameData.CacheHighestScore == 0 && CommonDataManager.Instance.HistoryGameStartNums > 1)
                    userData.GameData.CacheHighestScore = userData.HighestScore;
                Log.Info("上次历史最高分" + userData.GameData.CacheHighestScore);
            }
            userData ??= new UserData();
            adventerUserData = ReadRecord(AdventureUserDataSaveKey) ?? new UserData();
        }

        private static UserData? ReadRecord(string key)
        {
            var text = PlayerPrefsHelper.GetValue(key, "", "");
            if (string.IsNullOrEmpty(text)) return null;
            try
            {
                DataFile.Validate(text);
                var record = GameRecordJson.Read<UserData>(text);
                // A record written with an explicit null game is a game never started.
                record.GameData ??= new GameData();
                record.GameData.OperationSequence ??= new List<Operation>();
                return record;
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException or ArgumentException)
            {
                Log.Error($"saved record \"{key}\" cannot be read, a new one takes its place: {e.Message}");
                return null;
            }
        }

        /// <summary>The one-time reset of games saved by versions up to 2.1.</summary>
        public void CheckDataInvalid()
        {
            var data = DataManager.Instance;
            var first = data.GetFirstVersion() ?? "";
            // Kept as an ordinal text compare: stored versions were judged this way ("2.10" is greater, "10.0" is not).
            if (string.CompareOrdinal(first, "2.1") > 0) return;
            if (data.HasCheckDataValidForNewBlock) return;
            data.HasCheckDataValidForNewBlock = true;
            UserData.GameData = new GameData();
            ConfigManager.Instance.ClearAdventurePersistentData();
            ConfigManager.Instance.StartANewAdventureIfNeeded(true);
        }

        /// <summary>A fresh classic record, once, after a tutorial shown by an older version.</summary>
        public void ForceClearData()
        {
            userData = new UserData();
        }
    }
}
