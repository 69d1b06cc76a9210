using System.Text;
using Duskmere.Core.Store;
using Fenlo.Scripts.Data;
using Tessera.Engine;

namespace Fenlo.Scripts.Managers
{
    // The replay file of a finished classic game: a compact little-endian record of every deal.
    public partial class GameManager
    {
        public const string ReplayFolderName = "LevelDatas";

        /// <summary>
        /// A place byte can only hold coordinates 0 to 7 in its low six bits; a byte with the top bits set was
        /// written for a position outside the board (the "no position" −1, 0 packs to 0xFF) and reads back as
        /// that, not as a corner of the board.
        /// </summary>
        public static readonly Vector2Int NoPosition = new(-1, 0);

        public static string ReplayFolder => Path.Combine(Application.DataPath, ReplayFolderName);

        /// <summary>
        /// The replay viewer (a home-screen test button): home closes, and the viewer opens on a replay game of
        /// its own, bound to the board and slots without a deal. Without the viewer's screen, home stays.
        /// </summary>
        public void PlayReplayGame()
        {
            if (!ViewController.Exists(GameConfig.UI.GAME_VIEW_REPLAY))
            {
                Log.Warning("the replay viewer is not built");
                return;
            }
            ViewController.CloseView(HomeViewName, 0);
            GameState = GameState.Gameplay;
            var gameplay = GameplayManager.Instance;
            GameStrategy = gameplay.InitReplayStrategy();
            _ = GameStrategy.GetGameData();
            ViewController.ShowView(GameConfig.UI.GAME_VIEW_REPLAY, false, Array.Empty<object>());
            gameplay.StartReplay();
        }

        /// <summary>Leaves the replay viewer: the classic game is the running one again, as it was saved, and home opens.</summary>
        public void CloseReplay()
        {
            Time.TimeScale = 1;
            ViewController.CloseView(GameConfig.UI.GAME_VIEW_REPLAY, 0);
            var gameplay = GameplayManager.Instance;
            gameplay.CancelPendingStart();
            gameplay.gameStrategy = new GameNormalMode();
            gameplay.SetGameplayState(GameplayState.None, false, false);
            GameStrategy = gameplay.gameStrategy;
            GotoHome();
        }

        /// <summary>Writes the classic game's recording and hands it to the upload; nothing without a classic record.</summary>
        public void SaveOperationData(int stage)
        {
            if (userData == null) return;
            var game = userData.GameData;
            var number = CommonDataManager.Instance.HistoryGameStartNums;
            var levelId = number.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" +
                          TimeUtils.UTCMilliSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var path = Path.Combine(ReplayFolder, levelId);
            var gameResult = stage > 0 ? "success" : "failed";
            try
            {
                PackDataToFile(game.OperationSequence ?? new List<Operation>(), path);
                KeepNewestReplays();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The end of the game goes on without its recording; nothing is left to upload.
                Log.Error("replay file " + path + " not written: " + e.Message);
                return;
            }
            ConfigManager.Instance.UploadGameReplayData(levelId, number, gameResult, (int)game.UseTime, ReplayFolderName + "/" + levelId, true);
        }

        /// <summary>Deletes the oldest replay files beyond <see cref="DataManager.KeptReplays"/> (their pending uploads drop with them).</summary>
        public static void KeepNewestReplays()
        {
            if (!Directory.Exists(ReplayFolder)) return;
            var files = new DirectoryInfo(ReplayFolder).GetFiles()
                .Where(f => !f.Name.EndsWith(".tmp", StringComparison.Ordinal))
                .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal)
                .Skip(DataManager.KeptReplays);
            foreach (var old in files) old.Delete();
        }

        /// <summary>Writes the recording file (replacing one of the same name) in one atomic step.</summary>
        public static void PackDataToFile(List<Operation> operations, string path) =>
            AtomicFile.WriteAllBytes(path, PackData(operations));

        public static byte[] PackData(List<Operation> operations)
        {
            var names = new List<string>();
            var index = new Dictionary<string, int>(StringComparer.Ordinal);
            void See(string? name)
            {
                name ??= "";
                if (index.ContainsKey(name)) return;
                index[name] = names.Count;
                names.Add(name);
            }
            foreach (var op in operations)
            {
                See(op.StrategyName);
                if (op.FallbackInfo != null) foreach (var f in op.FallbackInfo) See(f);
            }

            using var stream = new MemoryStream();
            using (var writer = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true))
            {
                writer.Write((ushort)operations.Count);
                writer.Write((byte)names.Count);
                foreach (var name in names) writer.Write(name);
                writer.Write("\n");
                foreach (var op in operations)
                {
                    writer.Write((byte)index[op.StrategyName ?? ""]);
                    var fallbacks = op.FallbackInfo ?? new List<string>();
                    writer.Write((byte)fallbacks.Count);
                    foreach (var f in fallbacks) writer.Write((byte)index[f ?? ""]);
                    writer.Write((ushort)op.StartTime);
                    var shapes = op.Shapes ?? new PersistenceShape?[4];
                    for (int i = 0; i < 4; i++)
                    {
                        var s = i < shapes.Length ? shapes[i] : null;
                        if (s == null)
                        {
                            writer.Write((byte)0);
                            continue;
                        }
                        writer.Write((byte)1);
                        writer.Write((byte)s.SlotId);
                        writer.Write((byte)WorkSpace.BlockInformations.GetShapeId(s.Name ?? "", s.Angle));
                        writer.Write((ushort)s.Duration);
                        writer.Write((byte)s.FitSlotId);
                        writer.Write(PackPlace(s.PreferenceFitPlace));
                        writer.Write(PackPlace(s.ActualFitPlace));
                    }
                }
            }
            return stream.ToArray();
        }

        public static byte PackPlace(Vector2Int place) => (byte)(place.x + 8 * place.y);

        public static Vector2Int UnpackPlace(byte b) => (b & 0xC0) != 0 ? NoPosition : new Vector2Int(b & 7, (b >> 3) & 7);

        /// <summary>Reads a recording held in memory.</summary>
        /// <exception cref="InvalidDataException">The bytes are not a whole recording (the message says what is wrong).</exception>
        public static List<Operation> UnpackDataFromBytes(byte[] bytes)
        {
            var list = new List<Operation>();
            using var stream = new MemoryStream(bytes, writable: false);
            UnpackContent(stream, list);
            return list;
        }

        /// <summary>Appends the operations read from the stream; nothing when the stream is not a whole recording.</summary>
        /// <exception cref="InvalidDataException">The recording is truncated, names an unknown index or holds text that is not UTF-8.</exception>
        public static void UnpackContent(Stream stream, List<Operation> operations)
        {
            try
            {
                UnpackChecked(stream, operations);
            }
            catch (Exception e) when (e is IOException or FormatException or DecoderFallbackException or ArgumentException)
            {
                throw new InvalidDataException("the replay is damaged: " + e.Message, e);
            }
        }

        private static void UnpackChecked(Stream stream, List<Operation> operations)
        {
            var shapes = new List<(string Name, int Angle)>();
            foreach (var block in ConfigManager.Instance.Blocks ?? Array.Empty<WorkSpace.Block>())
                for (int q = 0; q < 4; q++) shapes.Add((block.Name ?? "", 90 * q));

            var read = new List<Operation>();
            using (var reader = new BinaryReader(stream, new UTF8Encoding(false), leaveOpen: true))
            {
                int count = reader.ReadInt16();
                int nameCount = reader.ReadByte();
                var names = new string[nameCount];
                for (int i = 0; i < nameCount; i++) names[i] = reader.ReadString();
                reader.ReadString();
                for (int n = 0; n < count; n++)
                {
                    var op = new Operation { StrategyName = Name(reader.ReadByte()) };
                    int fallbacks = reader.ReadByte();
                    op.FallbackInfo = new List<string>(fallbacks);
                    for (int f = 0; f < fallbacks; f++) op.FallbackInfo.Add(Name(reader.ReadByte()));
                    op.StartTime = reader.ReadInt16();
                    for (int i = 0; i < 4; i++)
                    {
                        if (reader.ReadByte() == 0) continue;
                        var shape = new PersistenceShape { SlotId = reader.ReadByte() };
                        int id = reader.ReadByte();
                        if (id >= shapes.Count)
                            throw new InvalidDataException($"replay shape id {id} is not in the catalogue of {shapes.Count / 4} shapes");
                        (shape.Name, shape.Angle) = shapes[id];
                        shape.Duration = reader.ReadInt16();
                        shape.FitSlotId = reader.ReadByte();
                        shape.PreferenceFitPlace = UnpackPlace(reader.ReadByte());
                        shape.ActualFitPlace = UnpackPlace(reader.ReadByte());
                        op.Shapes[i] = shape;
                    }
                    read.Add(op);
                }

                string Name(int i) => i < names.Length
                    ? names[i]
                    : throw new InvalidDataException($"replay name index {i} is not in the table of {names.Length} names");
            }
            operations.AddRange(read);
        }
    }
}
