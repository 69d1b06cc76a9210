/*
 * Turns a UserData record into JSON by walking it from the top down and putting each value
 * straight on a Utf8JsonWriter. Control enters at Write, passes through User to Game, and fans out
 * to a method for each nested type, while small helpers cover floats, nullable strings, dates and
 * collections. The only state kept here is the table of pre-encoded names. The writer belongs to
 * the caller, which points it at its output before the call and flushes it afterwards.
 * GameRecordJson builds that writer with validation off, so pairing names with values and opening
 * with closing brackets rests entirely on the code below.
 */
using System.Globalization;
using System.Text.Json;

namespace Fenlo.Scripts.Data
{
    /// <summary>
    /// Writes a player record member by member, in the serialiser's names, order and forms (see
    /// <see cref="GameRecordJson.Options"/>): the bytes are the serialiser's, but every move's two saves run
    /// without its per-call bookkeeping. A member added to a record must be added here too; the record tests
    /// compare both writers on records with every member set.
    /// </summary>
    internal static class GameRecordWriter
    {
        /// <summary>
        /// Names are escaped and turned into UTF-8 once, when the class is initialised, so writing
        /// one later only copies bytes. Their text is part of the save format: the reader matches
        /// member names by exact case, so a name changed here alone would no longer find its member
        /// and the value would be skipped on loading. The names down to MoveThird are those User
        /// writes, in its order.
        /// </summary>
        private static readonly JsonEncodedText N_GameData = JsonEncodedText.Encode("GameData");
        private static readonly JsonEncodedText N_LastPlay = JsonEncodedText.Encode("LastPlay");
        private static readonly JsonEncodedText N_HighestScore = JsonEncodedText.Encode("HighestScore");
        private static readonly JsonEncodedText N_TodayScore = JsonEncodedText.Encode("TodayScore");
        private static readonly JsonEncodedText N_WeekScore = JsonEncodedText.Encode("WeekScore");
        private static readonly JsonEncodedText N_MonthScore = JsonEncodedText.Encode("MonthScore");
        private static readonly JsonEncodedText N_YearScore = JsonEncodedText.Encode("YearScore");
        private static readonly JsonEncodedText N_HolderTime = JsonEncodedText.Encode("HolderTime");
        /// <summary>
        /// Used by User and by Game. The two flags sit in different JSON objects, so the shared
        /// name does not mix their values.
        /// </summary>
        private static readonly JsonEncodedText N_CanUseHolder = JsonEncodedText.Encode("CanUseHolder");
        private static readonly JsonEncodedText N_Reward = JsonEncodedText.Encode("Reward");
        private static readonly JsonEncodedText N_RewardTimes = JsonEncodedText.Encode("RewardTimes");
        private static readonly JsonEncodedText N_BoxOpenTimes = JsonEncodedText.Encode("BoxOpenTimes");
        /// <summary>
        /// Lower case and underscores follow the member's own spelling, because the serialiser
        /// options set no naming policy. Tidying the text would cut the link with saved records.
        /// </summary>
        private static readonly JsonEncodedText N_video_times_life = JsonEncodedText.Encode("video_times_life");
        private static readonly JsonEncodedText N_interstitial_times_life = JsonEncodedText.Encode("interstitial_times_life");
        private static readonly JsonEncodedText N_game_time_life = JsonEncodedText.Encode("game_time_life");
        private static readonly JsonEncodedText N_ltv_life = JsonEncodedText.Encode("ltv_life");
        private static readonly JsonEncodedText N_TempScore = JsonEncodedText.Encode("TempScore");
        private static readonly JsonEncodedText N_IsInDynamicDifficult = JsonEncodedText.Encode("IsInDynamicDifficult");
        private static readonly JsonEncodedText N_UnBreakHighScoreTimes = JsonEncodedText.Encode("UnBreakHighScoreTimes");
        private static readonly JsonEncodedText N_NextLevelDifficult = JsonEncodedText.Encode("NextLevelDifficult");
        private static readonly JsonEncodedText N_BreakHighScoreTimes = JsonEncodedText.Encode("BreakHighScoreTimes");
        private static readonly JsonEncodedText N_RestartTimes = JsonEncodedText.Encode("RestartTimes");
        private static readonly JsonEncodedText N_RestartTimesNatureDeath = JsonEncodedText.Encode("RestartTimesNatureDeath");
        private static readonly JsonEncodedText N_IsNewUser = JsonEncodedText.Encode("IsNewUser");
        /// <summary>
        /// Game writes its own values under this name and the next two as well.
        /// </summary>
        private static readonly JsonEncodedText N_MoveFirst = JsonEncodedText.Encode("MoveFirst");
        private static readonly JsonEncodedText N_MoveSecond = JsonEncodedText.Encode("MoveSecond");
        private static readonly JsonEncodedText N_MoveThird = JsonEncodedText.Encode("MoveThird");
        /// <summary>
        /// From here to SlotCollectionAppearing1 come the names Game writes, in its order.
        /// CanUseHolder and the three Move names are missing from the run because Game takes them
        /// from the group above.
        /// </summary>
        private static readonly JsonEncodedText N_CurrentScore = JsonEncodedText.Encode("CurrentScore");
        private static readonly JsonEncodedText N_TotalEliminateTimes = JsonEncodedText.Encode("TotalEliminateTimes");
        private static readonly JsonEncodedText N_ComboTimes = JsonEncodedText.Encode("ComboTimes");
        private static readonly JsonEncodedText N_MissComboTimes = JsonEncodedText.Encode("MissComboTimes");
        private static readonly JsonEncodedText N_NoComboTimes = JsonEncodedText.Encode("NoComboTimes");
        private static readonly JsonEncodedText N_TotalComboTimes = JsonEncodedText.Encode("TotalComboTimes");
        private static readonly JsonEncodedText N_UseTime = JsonEncodedText.Encode("UseTime");
        private static readonly JsonEncodedText N_IsHighestScore = JsonEncodedText.Encode("IsHighestScore");
        private static readonly JsonEncodedText N_LastHighestScore = JsonEncodedText.Encode("LastHighestScore");
        private static readonly JsonEncodedText N_IsTodayHighestScore = JsonEncodedText.Encode("IsTodayHighestScore");
        private static readonly JsonEncodedText N_IsWeekHighestScore = JsonEncodedText.Encode("IsWeekHighestScore");
        private static readonly JsonEncodedText N_IsMonthHighestScore = JsonEncodedText.Encode("IsMonthHighestScore");
        private static readonly JsonEncodedText N_IsYearHighestScore = JsonEncodedText.Encode("IsYearHighestScore");
        private static readonly JsonEncodedText N_GameplayState = JsonEncodedText.Encode("GameplayState");
        private static readonly JsonEncodedText N_TileDatas = JsonEncodedText.Encode("TileDatas");
        private static readonly JsonEncodedText N_Slots = JsonEncodedText.Encode("Slots");
        private static readonly JsonEncodedText N_HolderSlot = JsonEncodedText.Encode("HolderSlot");
        private static readonly JsonEncodedText N_MissBombTimes = JsonEncodedText.Encode("MissBombTimes");
        private static readonly JsonEncodedText N_MissLineBlastTimes = JsonEncodedText.Encode("MissLineBlastTimes");
        private static readonly JsonEncodedText N_MissRotateTimes = JsonEncodedText.Encode("MissRotateTimes");
        private static readonly JsonEncodedText N_PlayOrderIndex = JsonEncodedText.Encode("PlayOrderIndex");
        private static readonly JsonEncodedText N_LastDifficultyType = JsonEncodedText.Encode("LastDifficultyType");
        private static readonly JsonEncodedText N_LastStrategyFallbackInfo = JsonEncodedText.Encode("LastStrategyFallbackInfo");
        private static readonly JsonEncodedText N_FindLastDifficultyType = JsonEncodedText.Encode("FindLastDifficultyType");
        private static readonly JsonEncodedText N_OperationSequence = JsonEncodedText.Encode("OperationSequence");
        private static readonly JsonEncodedText N_LastStrategySlotsEliminateInfo = JsonEncodedText.Encode("LastStrategySlotsEliminateInfo");
        private static readonly JsonEncodedText N_GainGems = JsonEncodedText.Encode("GainGems");
        private static readonly JsonEncodedText N_MaxCombo = JsonEncodedText.Encode("MaxCombo");
        private static readonly JsonEncodedText N_ComboScore = JsonEncodedText.Encode("ComboScore");
        private static readonly JsonEncodedText N_TotalOperations = JsonEncodedText.Encode("TotalOperations");
        private static readonly JsonEncodedText N_Revolve = JsonEncodedText.Encode("Revolve");
        private static readonly JsonEncodedText N_RevolveUse = JsonEncodedText.Encode("RevolveUse");
        private static readonly JsonEncodedText N_ContinueTime = JsonEncodedText.Encode("ContinueTime");
        private static readonly JsonEncodedText N_RefreshRevive = JsonEncodedText.Encode("RefreshRevive");
        private static readonly JsonEncodedText N_HolderRevive = JsonEncodedText.Encode("HolderRevive");
        private static readonly JsonEncodedText N_HolderTimes = JsonEncodedText.Encode("HolderTimes");
        private static readonly JsonEncodedText N_FirstReviveScore = JsonEncodedText.Encode("FirstReviveScore");
        private static readonly JsonEncodedText N_UseBombTimes = JsonEncodedText.Encode("UseBombTimes");
        private static readonly JsonEncodedText N_UseRevolveTimes = JsonEncodedText.Encode("UseRevolveTimes");
        private static readonly JsonEncodedText N_UserOneBlockTimes = JsonEncodedText.Encode("UserOneBlockTimes");
        private static readonly JsonEncodedText N_UserRerollTimes = JsonEncodedText.Encode("UserRerollTimes");
        private static readonly JsonEncodedText N_WatchAdTimes = JsonEncodedText.Encode("WatchAdTimes");
        private static readonly JsonEncodedText N_blockCombine = JsonEncodedText.Encode("blockCombine");
        private static readonly JsonEncodedText N_NewUseTime = JsonEncodedText.Encode("NewUseTime");
        private static readonly JsonEncodedText N_Board = JsonEncodedText.Encode("Board");
        private static readonly JsonEncodedText N_HasLogGameDead = JsonEncodedText.Encode("HasLogGameDead");
        private static readonly JsonEncodedText N_HasLogFinishGame = JsonEncodedText.Encode("HasLogFinishGame");
        private static readonly JsonEncodedText N_CacheHighestScore = JsonEncodedText.Encode("CacheHighestScore");
        private static readonly JsonEncodedText N_UseHighestRevive = JsonEncodedText.Encode("UseHighestRevive");
        private static readonly JsonEncodedText N_CurrentDifficulty = JsonEncodedText.Encode("CurrentDifficulty");
        private static readonly JsonEncodedText N_LastReviveScore = JsonEncodedText.Encode("LastReviveScore");
        private static readonly JsonEncodedText N_StrategyRefreshTimesFromLastRevive = JsonEncodedText.Encode("StrategyRefreshTimesFromLastRevive");
        private static readonly JsonEncodedText N_EliminateGoodCount = JsonEncodedText.Encode("EliminateGoodCount");
        private static readonly JsonEncodedText N_EliminateGreatCount = JsonEncodedText.Encode("EliminateGreatCount");
        private static readonly JsonEncodedText N_EliminateAmazingCount = JsonEncodedText.Encode("EliminateAmazingCount");
        private static readonly JsonEncodedText N_EliminateExcellentCount = JsonEncodedText.Encode("EliminateExcellentCount");
        /// <summary>
        /// The spelling has to match the member, not the dictionary, since the reader looks the
        /// name up letter by letter.
        /// </summary>
        private static readonly JsonEncodedText N_EliminateUnbeliveableCount = JsonEncodedText.Encode("EliminateUnbeliveableCount");
        private static readonly JsonEncodedText N_TimeExceed = JsonEncodedText.Encode("TimeExceed");
        private static readonly JsonEncodedText N_CollectionType = JsonEncodedText.Encode("CollectionType");
        private static readonly JsonEncodedText N_TargetScore = JsonEncodedText.Encode("TargetScore");
        private static readonly JsonEncodedText N_TargetCollections = JsonEncodedText.Encode("TargetCollections");
        private static readonly JsonEncodedText N_TotalTargetCount = JsonEncodedText.Encode("TotalTargetCount");
        private static readonly JsonEncodedText N_RemainingCollections = JsonEncodedText.Encode("RemainingCollections");
        private static readonly JsonEncodedText N_CheckerboardCollections = JsonEncodedText.Encode("CheckerboardCollections");
        private static readonly JsonEncodedText N_CollectionProgress = JsonEncodedText.Encode("CollectionProgress");
        private static readonly JsonEncodedText N_SlotCollectionAppearing3 = JsonEncodedText.Encode("SlotCollectionAppearing3");
        private static readonly JsonEncodedText N_SlotCollectionAppearing2 = JsonEncodedText.Encode("SlotCollectionAppearing2");
        private static readonly JsonEncodedText N_SlotCollectionAppearing1 = JsonEncodedText.Encode("SlotCollectionAppearing1");
        /// <summary>
        /// The five names of the tile object, used only by Tiles.
        /// </summary>
        private static readonly JsonEncodedText N_Emptys = JsonEncodedText.Encode("Emptys");
        private static readonly JsonEncodedText N_Colors = JsonEncodedText.Encode("Colors");
        private static readonly JsonEncodedText N_Collections = JsonEncodedText.Encode("Collections");
        private static readonly JsonEncodedText N_States = JsonEncodedText.Encode("States");
        private static readonly JsonEncodedText N_TriggerTimes = JsonEncodedText.Encode("TriggerTimes");
        /// <summary>
        /// Names for Slot, followed from Name onwards by those for Block.
        /// </summary>
        private static readonly JsonEncodedText N_Id = JsonEncodedText.Encode("Id");
        private static readonly JsonEncodedText N_IsEmpty = JsonEncodedText.Encode("IsEmpty");
        private static readonly JsonEncodedText N_BlockData = JsonEncodedText.Encode("BlockData");
        private static readonly JsonEncodedText N_Name = JsonEncodedText.Encode("Name");
        private static readonly JsonEncodedText N_Color = JsonEncodedText.Encode("Color");
        private static readonly JsonEncodedText N_Angle = JsonEncodedText.Encode("Angle");
        private static readonly JsonEncodedText N_CanRotate = JsonEncodedText.Encode("CanRotate");
        private static readonly JsonEncodedText N_GenerateCollection = JsonEncodedText.Encode("GenerateCollection");
        private static readonly JsonEncodedText N_Item = JsonEncodedText.Encode("Item");
        /// <summary>
        /// The one name that can be absent from its object: Block leaves it out when the value is
        /// zero.
        /// </summary>
        private static readonly JsonEncodedText N_CollectionPiece = JsonEncodedText.Encode("CollectionPiece");
        /// <summary>
        /// Names for Operation, then from SlotId those for Shape, which also borrows Name and Angle
        /// from the block names.
        /// </summary>
        private static readonly JsonEncodedText N_StrategyName = JsonEncodedText.Encode("StrategyName");
        private static readonly JsonEncodedText N_FallbackInfo = JsonEncodedText.Encode("FallbackInfo");
        private static readonly JsonEncodedText N_StartTime = JsonEncodedText.Encode("StartTime");
        private static readonly JsonEncodedText N_Shapes = JsonEncodedText.Encode("Shapes");
        private static readonly JsonEncodedText N_SlotId = JsonEncodedText.Encode("SlotId");
        private static readonly JsonEncodedText N_PreferenceFitPlace = JsonEncodedText.Encode("PreferenceFitPlace");
        private static readonly JsonEncodedText N_ActualFitPlace = JsonEncodedText.Encode("ActualFitPlace");
        private static readonly JsonEncodedText N_Duration = JsonEncodedText.Encode("Duration");
        private static readonly JsonEncodedText N_FitSlotId = JsonEncodedText.Encode("FitSlotId");
        /// <summary>
        /// Lower case like the fields x and y that Place reads. An upper-case name would not match
        /// them on loading.
        /// </summary>
        private static readonly JsonEncodedText N_x = JsonEncodedText.Encode("x");
        private static readonly JsonEncodedText N_y = JsonEncodedText.Encode("y");
        /// <summary>
        /// These three are string values, not member names. The reader accepts exactly these
        /// spellings for a float when named literals are allowed, so case and sign must stay as
        /// they are.
        /// </summary>
        private static readonly JsonEncodedText NaN = JsonEncodedText.Encode("NaN");
        private static readonly JsonEncodedText PositiveInfinity = JsonEncodedText.Encode("Infinity");
        private static readonly JsonEncodedText NegativeInfinity = JsonEncodedText.Encode("-Infinity");

        /// <summary>
        /// The way in for GameRecordJson. It neither resets nor flushes the writer, so the bytes
        /// are complete only after the caller's Flush. The record is read in place without a copy
        /// and must not change during the call, because the lists and dictionaries below are
        /// enumerated live.
        /// </summary>
        public static void Write(Utf8JsonWriter w, UserData record) => User(w, record);

        /// <summary>
        /// Unlike the nested types, the record itself has no null branch: u must be set, as its
        /// members are read at once.
        /// </summary>
        private static void User(Utf8JsonWriter w, UserData u)
        {
            w.WriteStartObject();
            // WritePropertyName must be followed by exactly one value. The call after it supplies
            // that value, be it an object, an array or null, so the two lines have to stay
            // together and in this order.
            w.WritePropertyName(N_GameData);
            Game(w, u.GameData);
            // Goes through Date because the date has its own text form, which LastPlayConverter
            // reads back. The writer's built-in date form would be a different text.
            Date(w, N_LastPlay, u.LastPlay);
            w.WriteNumber(N_HighestScore, u.HighestScore);
            w.WriteNumber(N_TodayScore, u.TodayScore);
            w.WriteNumber(N_WeekScore, u.WeekScore);
            w.WriteNumber(N_MonthScore, u.MonthScore);
            w.WriteNumber(N_YearScore, u.YearScore);
            // Floats take the Float helper rather than WriteNumber, which throws on NaN and the
            // infinities and would end the save halfway through the record.
            Float(w, N_HolderTime, u.HolderTime);
            w.WriteBoolean(N_CanUseHolder, u.CanUseHolder);
            Float(w, N_Reward, u.Reward);
            w.WriteNumber(N_RewardTimes, u.RewardTimes);
            w.WriteNumber(N_BoxOpenTimes, u.BoxOpenTimes);
            w.WriteNumber(N_video_times_life, u.video_times_life);
            w.WriteNumber(N_interstitial_times_life, u.interstitial_times_life);
            Float(w, N_game_time_life, u.game_time_life);
            w.WriteNumber(N_ltv_life, u.ltv_life);
            w.WriteNumber(N_TempScore, u.TempScore);
            w.WriteBoolean(N_IsInDynamicDifficult, u.IsInDynamicDifficult);
            w.WriteNumber(N_UnBreakHighScoreTimes, u.UnBreakHighScoreTimes);
            w.WriteNumber(N_NextLevelDifficult, u.NextLevelDifficult);
            w.WriteNumber(N_BreakHighScoreTimes, u.BreakHighScoreTimes);
            w.WriteNumber(N_RestartTimes, u.RestartTimes);
            w.WriteNumber(N_RestartTimesNatureDeath, u.RestartTimesNatureDeath);
            w.WriteBoolean(N_IsNewUser, u.IsNewUser);
            w.WriteNumber(N_MoveFirst, u.MoveFirst);
            w.WriteNumber(N_MoveSecond, u.MoveSecond);
            w.WriteNumber(N_MoveThird, u.MoveThird);
            w.WriteEndObject();
        }
        /// <summary>
        /// Writes the state of one game as the value of a name the caller has already written. The
        /// order of the calls is the order of the members in the output, so moving a line changes
        /// the bytes even though the reader accepts members in any order.
        /// </summary>
        private static void Game(Utf8JsonWriter w, GameData? g)
        {
            // The caller has already put out the name, so returning without a value would leave
            // "GameData": followed directly by the next name, which is not JSON. The null branches
            // in the methods below exist for the same reason.
            if (g == null)
            {
                w.WriteNullValue();
                return;
            }
            w.WriteStartObject();
            w.WriteNumber(N_CurrentScore, g.CurrentScore);
            w.WriteNumber(N_TotalEliminateTimes, g.TotalEliminateTimes);
            w.WriteNumber(N_ComboTimes, g.ComboTimes);
            w.WriteNumber(N_MissComboTimes, g.MissComboTimes);
            w.WriteNumber(N_NoComboTimes, g.NoComboTimes);
            w.WriteNumber(N_TotalComboTimes, g.TotalComboTimes);
            w.WriteNumber(N_UseTime, g.UseTime);
            w.WriteBoolean(N_IsHighestScore, g.IsHighestScore);
            w.WriteNumber(N_LastHighestScore, g.LastHighestScore);
            w.WriteBoolean(N_IsTodayHighestScore, g.IsTodayHighestScore);
            w.WriteBoolean(N_IsWeekHighestScore, g.IsWeekHighestScore);
            w.WriteBoolean(N_IsMonthHighestScore, g.IsMonthHighestScore);
            w.WriteBoolean(N_IsYearHighestScore, g.IsYearHighestScore);
            // The enum is stored as its number, the serialiser's default form. Renumbering or
            // reordering the enum's members would therefore change what existing saves mean.
            w.WriteNumber(N_GameplayState, (int)g.GameplayState);
            w.WritePropertyName(N_TileDatas);
            Tiles(w, g.TileDatas);
            w.WritePropertyName(N_Slots);
            Slots(w, g.Slots);
            w.WritePropertyName(N_HolderSlot);
            // A single slot in the same form as an element of Slots. When there is none, the
            // member stays in the output with the value null.
            Slot(w, g.HolderSlot);
            // The game's own flag, separate from the one User writes under the same name.
            // GameNormalMode sets this one whenever it starts a fresh game.
            w.WriteBoolean(N_CanUseHolder, g.CanUseHolder);
            w.WriteNumber(N_MissBombTimes, g.MissBombTimes);
            w.WriteNumber(N_MissLineBlastTimes, g.MissLineBlastTimes);
            w.WriteNumber(N_MissRotateTimes, g.MissRotateTimes);
            w.WriteNumber(N_PlayOrderIndex, g.PlayOrderIndex);
            Text(w, N_LastDifficultyType, g.LastDifficultyType);
            w.WritePropertyName(N_LastStrategyFallbackInfo);
            // Hands over only the value, because Texts writes a bare array or null and leaves the
            // name to its caller. Ints, Bools and Counts split the work in the same way.
            Texts(w, g.LastStrategyFallbackInfo);
            w.WriteBoolean(N_FindLastDifficultyType, g.FindLastDifficultyType);
            w.WritePropertyName(N_OperationSequence);
            Operations(w, g.OperationSequence);
            w.WritePropertyName(N_LastStrategySlotsEliminateInfo);
            Ints(w, g.LastStrategySlotsEliminateInfo);
            w.WriteNumber(N_GainGems, g.GainGems);
            w.WriteNumber(N_MaxCombo, g.MaxCombo);
            w.WriteNumber(N_ComboScore, g.ComboScore);
            w.WriteNumber(N_TotalOperations, g.TotalOperations);
            w.WriteNumber(N_Revolve, g.Revolve);
            w.WriteNumber(N_RevolveUse, g.RevolveUse);
            w.WriteNumber(N_ContinueTime, g.ContinueTime);
            w.WriteNumber(N_RefreshRevive, g.RefreshRevive);
            w.WriteNumber(N_HolderRevive, g.HolderRevive);
            w.WriteNumber(N_HolderTimes, g.HolderTimes);
            w.WriteNumber(N_FirstReviveScore, g.FirstReviveScore);
            w.WriteNumber(N_UseBombTimes, g.UseBombTimes);
            w.WriteNumber(N_UseRevolveTimes, g.UseRevolveTimes);
            w.WriteNumber(N_UserOneBlockTimes, g.UserOneBlockTimes);
            w.WriteNumber(N_UserRerollTimes, g.UserRerollTimes);
            w.WriteNumber(N_WatchAdTimes, g.WatchAdTimes);
            Text(w, N_blockCombine, g.blockCombine);
            // A float, unlike UseTime above, which goes directly to WriteNumber. Each line must
            // suit its member's type, as it decides whether a non-finite value can be written.
            Float(w, N_NewUseTime, g.NewUseTime);
            Text(w, N_Board, g.Board);
            w.WriteBoolean(N_HasLogGameDead, g.HasLogGameDead);
            w.WriteBoolean(N_HasLogFinishGame, g.HasLogFinishGame);
            w.WriteNumber(N_CacheHighestScore, g.CacheHighestScore);
            w.WriteBoolean(N_UseHighestRevive, g.UseHighestRevive);
            Text(w, N_CurrentDifficulty, g.CurrentDifficulty);
            w.WriteNumber(N_LastReviveScore, g.LastReviveScore);
            w.WriteNumber(N_StrategyRefreshTimesFromLastRevive, g.StrategyRefreshTimesFromLastRevive);
            w.WriteNumber(N_EliminateGoodCount, g.EliminateGoodCount);
            w.WriteNumber(N_EliminateGreatCount, g.EliminateGreatCount);
            w.WriteNumber(N_EliminateAmazingCount, g.EliminateAmazingCount);
            w.WriteNumber(N_EliminateExcellentCount, g.EliminateExcellentCount);
            w.WriteNumber(N_EliminateUnbeliveableCount, g.EliminateUnbeliveableCount);
            w.WriteNumber(N_TimeExceed, g.TimeExceed);
            // These three belong to the game, while User writes its own three at the end of the
            // outer object. Neither set is derived from the other here.
            w.WriteNumber(N_MoveFirst, g.MoveFirst);
            w.WriteNumber(N_MoveSecond, g.MoveSecond);
            w.WriteNumber(N_MoveThird, g.MoveThird);
            w.WriteNumber(N_CollectionType, g.CollectionType);
            w.WriteNumber(N_TargetScore, g.TargetScore);
            w.WritePropertyName(N_TargetCollections);
            // The three collection dictionaries become objects keyed by their strings, not arrays.
            // Any of them may be null and is then written as null.
            Counts(w, g.TargetCollections);
            w.WriteNumber(N_TotalTargetCount, g.TotalTargetCount);
            w.WritePropertyName(N_RemainingCollections);
            Counts(w, g.RemainingCollections);
            w.WritePropertyName(N_CheckerboardCollections);
            Counts(w, g.CheckerboardCollections);
            Float(w, N_CollectionProgress, g.CollectionProgress);
            Float(w, N_SlotCollectionAppearing3, g.SlotCollectionAppearing3);
            Float(w, N_SlotCollectionAppearing2, g.SlotCollectionAppearing2);
            Float(w, N_SlotCollectionAppearing1, g.SlotCollectionAppearing1);
            w.WriteEndObject();
        }
        /// <summary>
        /// Writes each of the five arrays at its own length and does not compare the lengths with
        /// one another. A null array is kept as null, distinct from an empty one, which gives [].
        /// </summary>
        private static void Tiles(Utf8JsonWriter w, TileData? t)
        {
            if (t == null)
            {
                w.WriteNullValue();
                return;
            }
            w.WriteStartObject();
            w.WritePropertyName(N_Emptys);
            Bools(w, t.Emptys);
            w.WritePropertyName(N_Colors);
            Texts(w, t.Colors);
            w.WritePropertyName(N_Collections);
            Texts(w, t.Collections);
            w.WritePropertyName(N_States);
            Ints(w, t.States);
            w.WritePropertyName(N_TriggerTimes);
            Ints(w, t.TriggerTimes);
            w.WriteEndObject();
        }
        /// <summary>
        /// Serves both the elements of Slots and the holder slot, so a change here alters the
        /// output in both places.
        /// </summary>
        private static void Slot(Utf8JsonWriter w, Slot_Save? s)
        {
            if (s == null)
            {
                w.WriteNullValue();
                return;
            }
            w.WriteStartObject();
            w.WriteNumber(N_Id, s.Id);
            // The flag and the block are written independently. An empty slot still gets its
            // BlockData member, holding whatever the slot refers to, or null.
            w.WriteBoolean(N_IsEmpty, s.IsEmpty);
            w.WritePropertyName(N_BlockData);
            Block(w, s.BlockData);
            w.WriteEndObject();
        }
        /// <summary>
        /// Writes the block held by a slot. Apart from CollectionPiece its members are put out
        /// whatever their values, strings that are null included.
        /// </summary>
        private static void Block(Utf8JsonWriter w, BlockData? b)
        {
            if (b == null)
            {
                w.WriteNullValue();
                return;
            }
            w.WriteStartObject();
            Text(w, N_Name, b.Name);
            Text(w, N_Color, b.Color);
            w.WriteNumber(N_Angle, b.Angle);
            w.WriteBoolean(N_CanRotate, b.CanRotate);
            Text(w, N_GenerateCollection, b.GenerateCollection);
            // Stored as the enum's number, so the numbering of its members is part of the save
            // format here too.
            w.WriteNumber(N_Item, (int)b.Item);
            // Zero is left out instead of being written: a piece of 3 adds "CollectionPiece":3 as
            // the last member, while 0 ends the object after Item. On loading, the missing member
            // is not assigned, so it keeps the value a new BlockData starts with. Writing it
            // always would change the bytes of each block without a piece.
            if (b.CollectionPiece != 0) w.WriteNumber(N_CollectionPiece, b.CollectionPiece);
            w.WriteEndObject();
        }
        /// <summary>
        /// Writes one entry of the operation sequence. The method shares its name with the type it
        /// takes. That is legal, because in a type position such as the parameter the compiler
        /// looks only for types.
        /// </summary>
        private static void Operation(Utf8JsonWriter w, Operation? o)
        {
            if (o == null)
            {
                w.WriteNullValue();
                return;
            }
            w.WriteStartObject();
            Text(w, N_StrategyName, o.StrategyName);
            w.WritePropertyName(N_FallbackInfo);
            Texts(w, o.FallbackInfo);
            w.WriteNumber(N_StartTime, o.StartTime);
            w.WritePropertyName(N_Shapes);
            Shapes(w, o.Shapes);
            w.WriteEndObject();
        }
        /// <summary>
        /// Writes one shape of an operation. A null is a normal case here, since the array of
        /// shapes may have unused places.
        /// </summary>
        private static void Shape(Utf8JsonWriter w, PersistenceShape? s)
        {
            if (s == null)
            {
                w.WriteNullValue();
                return;
            }
            w.WriteStartObject();
            w.WriteNumber(N_SlotId, s.SlotId);
            Text(w, N_Name, s.Name);
            w.WriteNumber(N_Angle, s.Angle);
            // Both places have the same form and differ only in the name before them, so swapping
            // either name or value would give valid JSON with the wrong meaning.
            w.WritePropertyName(N_PreferenceFitPlace);
            Place(w, s.PreferenceFitPlace);
            w.WritePropertyName(N_ActualFitPlace);
            Place(w, s.ActualFitPlace);
            w.WriteNumber(N_Duration, s.Duration);
            w.WriteNumber(N_FitSlotId, s.FitSlotId);
            w.WriteEndObject();
        }

        // A float that is not finite is written as its name in a string (the options allow named literals).
        private static void Float(Utf8JsonWriter w, JsonEncodedText name, float value)
        {
            // IsFinite is false for NaN and both infinities, and only those reach the second
            // branch. NaN has to be tested first, because any comparison with it is false and
            // value > 0 would send it to the negative case. For example, 1.5 gives 1.5 as a
            // number, while negative infinity fails both tests and gives the string "-Infinity".
            if (float.IsFinite(value)) w.WriteNumber(name, value);
            else w.WriteString(name, float.IsNaN(value) ? NaN : value > 0 ? PositiveInfinity : NegativeInfinity);
        }

        /// <summary>
        /// Writes name and value in one call, so it must not follow a WritePropertyName. A null is
        /// written out as null and not dropped, and other text is escaped by the writer's encoder,
        /// which GameRecordJson takes from the same options the serialiser uses.
        /// </summary>
        private static void Text(Utf8JsonWriter w, JsonEncodedText name, string? value)
        {
            if (value == null) w.WriteNull(name);
            else w.WriteString(name, value);
        }

        /// <summary>
        /// Formats with the converter's own constant, so both writers follow one definition of the
        /// text. The format goes down to whole seconds, so fractions of a second and the date's
        /// Kind are lost in the save.
        /// </summary>
        private static void Date(Utf8JsonWriter w, JsonEncodedText name, DateTime value)
        {
            // The format always yields 19 characters (ten for the date, a space, eight for the
            // time), so 32 on the stack are enough and no string is made. A longer format must be
            // checked against this size.
            Span<char> text = stackalloc char[32];
            // The invariant culture is needed because "/" and ":" in a format stand for the
            // culture's separators, which could differ from what the reader expects. The fifth of
            // March at seven past two in the afternoon begins 03/05 and goes on 14:07. Should the
            // text ever outgrow the buffer, TryFormat returns false and the other branch writes
            // the same text through a string, at the cost of an allocation.
            if (value.TryFormat(text, out var length, LastPlayConverter.Format, CultureInfo.InvariantCulture)) w.WriteString(name, text[..length]);
            else w.WriteString(name, value.ToString(LastPlayConverter.Format, CultureInfo.InvariantCulture));
        }

        /// <summary>
        /// Takes the pair by value and has no null case, so a place is always an object with both
        /// numbers, such as {"x":2,"y":5}, even when both are zero.
        /// </summary>
        private static void Place(Utf8JsonWriter w, Vector2Int place)
        {
            w.WriteStartObject();
            w.WriteNumber(N_x, place.x);
            w.WriteNumber(N_y, place.y);
            w.WriteEndObject();
        }

        /// <summary>
        /// A null list gives null and an empty one gives [], so the two stay distinct in the save.
        /// </summary>
        private static void Slots(Utf8JsonWriter w, List<Slot_Save>? slots)
        {
            if (slots == null)
            {
                w.WriteNullValue();
                return;
            }
            w.WriteStartArray();
            // The list is enumerated through its struct enumerator, which allocates nothing.
            // Adding or removing a slot during the loop would make the enumerator throw.
            foreach (var slot in slots) Slot(w, slot);
            w.WriteEndArray();
        }

        /// <summary>
        /// Writes the whole sequence anew on each save, in list order, so the time a save takes
        /// grows with the number of operations recorded.
        /// </summary>
        private static void Operations(Utf8JsonWriter w, List<Operation>? operations)
        {
            if (operations == null)
            {
                w.WriteNullValue();
                return;
            }
            w.WriteStartArray();
            foreach (var operation in operations) Operation(w, operation);
            w.WriteEndArray();
        }

        /// <summary>
        /// Keeps the array's length and the position of each shape, because a missing one is
        /// written as null and not skipped. The sample in GameRecordJson.WarmUp, one shape and
        /// three nulls, comes out as [{...},null,null,null].
        /// </summary>
        private static void Shapes(Utf8JsonWriter w, PersistenceShape?[]? shapes)
        {
            if (shapes == null)
            {
                w.WriteNullValue();
                return;
            }
            w.WriteStartArray();
            foreach (var shape in shapes) Shape(w, shape);
            w.WriteEndArray();
        }

        /// <summary>
        /// Takes the read-only list interface so that one method can serve both arrays and lists of
        /// strings.
        /// </summary>
        private static void Texts(Utf8JsonWriter w, IReadOnlyList<string?>? texts)
        {
            if (texts == null)
            {
                w.WriteNullValue();
                return;
            }
            w.WriteStartArray();
            // Indexed on purpose: foreach over the interface would put an enumerator on the heap
            // at each call, and a move's save is meant to allocate nothing.
            for (int i = 0; i < texts.Count; i++)
            {
                var text = texts[i];
                // A null element keeps its place in the array, so the entries after it do not
                // shift when the text is read back.
                if (text == null) w.WriteNullValue();
                else w.WriteStringValue(text);
            }
            w.WriteEndArray();
        }

        /// <summary>
        /// Plain numbers in array order. The foreach runs over the array type itself, which the
        /// compiler turns into an index loop without an enumerator.
        /// </summary>
        private static void Ints(Utf8JsonWriter w, int[]? values)
        {
            if (values == null)
            {
                w.WriteNullValue();
                return;
            }
            w.WriteStartArray();
            foreach (var value in values) w.WriteNumberValue(value);
            w.WriteEndArray();
        }

        /// <summary>
        /// Writes the words true and false, not 1 and 0, since the reader accepts only those for a
        /// bool.
        /// </summary>
        private static void Bools(Utf8JsonWriter w, bool[]? values)
        {
            if (values == null)
            {
                w.WriteNullValue();
                return;
            }
            w.WriteStartArray();
            foreach (var value in values) w.WriteBooleanValue(value);
            w.WriteEndArray();
        }

        /// <summary>
        /// A dictionary becomes an object with a member for each entry: a key "a" counted 3 times
        /// gives {"a":3}. An empty dictionary gives {} and null gives null.
        /// </summary>
        private static void Counts(Utf8JsonWriter w, Dictionary<string, int>? counts)
        {
            if (counts == null)
            {
                w.WriteNullValue();
                return;
            }
            w.WriteStartObject();
            // The keys are known only at run time, so they cannot come from the table of encoded
            // names and are escaped on each write. Members follow the dictionary's enumeration
            // order without sorting, and the dictionary must not gain entries during the loop.
            foreach (var (key, count) in counts) w.WriteNumber(key, count);
            w.WriteEndObject();
        }
    }
}
