using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using System.Globalization;
using Tessera.Engine;

namespace WorkSpace
{
    /// <summary>
    /// Lookups over the shape catalogue: masks per rotation, cell and rotation counts, catalogue ids and
    /// the analysis lists per score band. All state is class-level and filled once by the preload.
    /// </summary>
    public class BlockInformations : SingletonClass<BlockInformations>
    {
        public const string BaseShape = "1x1";

        public static string[] CacheblockColors = Array.Empty<string>();
        public static Dictionary<string, int> m_CacheShapeIds = new();
        public static bool[,] m_PosData = new bool[1, 1] { { true } };
        public static Dictionary<string, bool[,]> m_CacheRotateDataDic = new();
        public static Dictionary<string, int> m_CountCache = new();
        public static Dictionary<string, int> m_RotateCountDic = new();
        public static Dictionary<string, Sprite?> m_CacheColor = new();
        private static Dictionary<(string Skin, string Color), Sprite?> m_CacheSkinColor = new();
        private static Dictionary<(string Skin, string? Color), Sprite?> m_CacheGrey = new();
        public static Dictionary<string, Sprite?> m_CacheCollection = new();
        public static Dictionary<string, Sprite?> m_CacheCollectionUI = new();
        public static Dictionary<string, Sprite?> m_CacheLock = new();

        static BlockInformations()
        {
            Singletons.OnReset(ResetCaches);
        }

        private static void ResetCaches()
        {
            CacheblockColors = Array.Empty<string>();
            m_CacheShapeIds = new();
            m_PosData = new bool[1, 1] { { true } };
            m_CacheRotateDataDic = new();
            m_CountCache = new();
            m_RotateCountDic = new();
            m_CacheColor = new();
            m_CacheSkinColor = new();
            m_CacheGrey = new();
            m_CacheCollection = new();
            m_CacheCollectionUI = new();
            m_CacheLock = new();
        }

        private static string Key(string blockType, int angle) =>
            blockType + "/" + angle.ToString(CultureInfo.InvariantCulture);

        public static void PresetBlockData()
        {
            var config = ConfigManager.Instance;
            CacheblockColors = config.Colors ?? Array.Empty<string>();
            m_CacheShapeIds.Clear();
            m_CacheRotateDataDic.Clear();
            m_CountCache.Clear();
            m_RotateCountDic.Clear();

            var blocks = config.Blocks ?? Array.Empty<Block>();
            for (int i = 0; i < blocks.Length; i++)
            {
                var block = blocks[i];
                if (block?.Name == null) continue;
                // A name is accepted once; the loader already rejects duplicates.
                if (!m_CountCache.TryAdd(block.Name, block.Count)) continue;
                m_RotateCountDic.TryAdd(block.Name, block.Rotate);
                var mask = block.GetPosition();
                for (int q = 0; q < 4; q++)
                {
                    var key = Key(block.Name, 90 * q);
                    m_CacheShapeIds.TryAdd(key, 4 * i + q);
                    m_CacheRotateDataDic.TryAdd(key, RotateQuarterTurns(mask, q));
                }
            }
        }

        public static bool[,]? GetChildPositionData(string blockType, int angle)
        {
            var data = m_PosData;
            return m_CacheRotateDataDic.TryGetValue(Key(blockType, angle), out data) ? data : null;
        }

        public static int GetShapeId(string blockType, int angle) =>
            m_CacheShapeIds.TryGetValue(Key(blockType, angle), out var id) ? id : 0;

        public static int GetBlockTypePiecesCount(string shape) =>
            m_CountCache.TryGetValue(shape, out var count) ? count : 0;

        public static int CheckShapeRotateCount(string shape) =>
            m_RotateCountDic.TryGetValue(shape, out var count) ? count : 0;

        public static bool CanRotateBlockType(string blockType) => CheckShapeRotateCount(blockType) > 1;

        /// <summary>The key of the score band of <c>ScoreBlocks</c> that holds the score; the last key when none does.</summary>
        public static string? GetShapesByScore(int currentScore)
        {
            var scoreBlocks = ConfigManager.Instance.GetDifficultyConfig()?.ScoreBlocks;
            if (scoreBlocks == null || scoreBlocks.Count == 0) return null;
            string? last = null;
            foreach (var key in scoreBlocks.Keys)
            {
                last = key;
                if (ScoreBandKey.Holds(key, currentScore)) return key;
            }
            return last;
        }

        /// <summary>
        /// Every rotation of every catalogue block the score's band allows (weight 0 leaves a block out),
        /// numbered from 1 in catalogue order. The list of a band is made once and the same list is returned
        /// to every caller (a deal asks for it each time), so it must not be changed: take a copy to edit it.
        /// A changed catalogue or band makes a new one.
        /// </summary>
        public static List<Shape> GetExtendedShapes(int score)
        {
            var config = ConfigManager.Instance;
            var bandKey = GetShapesByScore(score);
            OrderedDictionary<string, int>? band = null;
            if (bandKey != null) config.GetDifficultyConfig()?.ScoreBlocks?.TryGetValue(bandKey, out band);
            return ExtendedShapesOf(config.Blocks ?? Array.Empty<Block>(), band);
        }

        /// <summary>The lists of <see cref="GetExtendedShapes"/> of every score band, each made now when not made yet.</summary>
        public static List<List<Shape>> GetExtendedShapesOfEveryBand()
        {
            var config = ConfigManager.Instance;
            var blocks = config.Blocks ?? Array.Empty<Block>();
            var bands = config.GetDifficultyConfig()?.ScoreBlocks;
            var lists = new List<List<Shape>>();
            if (bands == null || bands.Count == 0) lists.Add(ExtendedShapesOf(blocks, null));
            else
                foreach (var band in bands.Values)
                    lists.Add(ExtendedShapesOf(blocks, band));
            return lists;
        }

        private static List<Shape> ExtendedShapesOf(Block[] blocks, OrderedDictionary<string, int>? band)
        {
            lock (s_ExtendedShapes)
            {
                foreach (var cached in s_ExtendedShapes)
                    if (cached.Matches(blocks, band))
                        return cached.Shapes;
                var made = ExtendedShapes.Make(blocks, band);
                // A handful of bands; a catalogue reload starts the cache again.
                if (s_ExtendedShapes.Count >= 16) s_ExtendedShapes.Clear();
                s_ExtendedShapes.Add(made);
                return made.Shapes;
            }
        }

        private static readonly List<ExtendedShapes> s_ExtendedShapes = new();

        /// <summary>The shapes of one band of one catalogue, with what they were made from.</summary>
        private sealed class ExtendedShapes
        {
            private readonly Block[] _blocks;
            private readonly OrderedDictionary<string, int>? _band;
            // Per catalogue block: whether it was taken, and the fields its shapes copy.
            private readonly (bool Taken, string? Name, bool[,]? Mask, int Rotate, int Count, bool Easy, bool Complete, int Size)[] _made;
            public readonly List<Shape> Shapes;

            private ExtendedShapes(Block[] blocks, OrderedDictionary<string, int>? band,
                (bool, string?, bool[,]?, int, int, bool, bool, int)[] made, List<Shape> shapes)
            {
                _blocks = blocks;
                _band = band;
                _made = made;
                Shapes = shapes;
            }

            private static bool Taken(Block? block, OrderedDictionary<string, int>? band) =>
                block?.Name != null && block.Rotate > 0
                && !(band != null && band.TryGetValue(block.Name, out var weight) && weight == 0);

            /// <summary>Whether these shapes are still what the catalogue and band give (nothing edited since).</summary>
            public bool Matches(Block[] blocks, OrderedDictionary<string, int>? band)
            {
                if (!ReferenceEquals(blocks, _blocks) || !ReferenceEquals(band, _band) || blocks.Length != _made.Length)
                    return false;
                for (int i = 0; i < blocks.Length; i++)
                {
                    var block = blocks[i];
                    var made = _made[i];
                    bool taken = Taken(block, band);
                    if (taken != made.Taken)
                        return false;
                    if (taken && (block!.Name != made.Name || !ReferenceEquals(block.GetPosition(), made.Mask) || block.Rotate != made.Rotate
                        || block.Count != made.Count || block.Easy != made.Easy || block.Complete != made.Complete || block.Size != made.Size))
                        return false;
                }
                return true;
            }

            public static ExtendedShapes Make(Block[] blocks, OrderedDictionary<string, int>? band)
            {
                var list = new List<Shape>();
                var made = new (bool, string?, bool[,]?, int, int, bool, bool, int)[blocks.Length];
                int n = 1;
                for (int i = 0; i < blocks.Length; i++)
                {
                    var block = blocks[i];
                    if (!Taken(block, band)) continue;
                    var mask = block!.GetPosition();
                    made[i] = (true, block.Name, mask, block.Rotate, block.Count, block.Easy, block.Complete, block.Size);
                    // A fifth rotation has no mask of its own; the loader keeps Rotate within 1 to 4.
                    int rotations = Math.Min(block.Rotate, 4);
                    for (int j = 0; j < rotations; j++)
                    {
                        list.Add(new Shape
                        {
                            shapeId = n++,
                            shapeName = block.Name,
                            angle = 90 * j,
                            blockCount = block.Count,
                            isEasy = block.Easy,
                            isComplete = block.Complete,
                            size = block.Size,
                            shapeData = RotateQuarterTurns(mask, j),
                        });
                    }
                }
                return new ExtendedShapes(blocks, band, made, list);
            }
        }

        private static bool[,] RotateQuarterTurns(bool[,] mask, int quarterTurns) => quarterTurns switch
        {
            0 => (bool[,])mask.Clone(),
            1 => Rotate90(mask),
            2 => Rotate180(mask),
            _ => Rotate270(mask),
        };

        /// <summary>A quarter turn clockwise: the top row becomes the right column.</summary>
        public static T[,] Rotate90<T>(T[,] arr)
        {
            int rows = arr.GetLength(0), columns = arr.GetLength(1);
            var result = new T[columns, rows];
            for (int i = 0; i < rows; i++)
                for (int j = 0; j < columns; j++)
                    result[j, rows - 1 - i] = arr[i, j];
            return result;
        }

        public static T[,] Rotate180<T>(T[,] arr)
        {
            int rows = arr.GetLength(0), columns = arr.GetLength(1);
            var result = new T[rows, columns];
            for (int i = 0; i < rows; i++)
                for (int j = 0; j < columns; j++)
                    result[rows - 1 - i, columns - 1 - j] = arr[i, j];
            return result;
        }

        /// <summary>A quarter turn counter-clockwise.</summary>
        public static T[,] Rotate270<T>(T[,] arr)
        {
            int rows = arr.GetLength(0), columns = arr.GetLength(1);
            var result = new T[columns, rows];
            for (int i = 0; i < rows; i++)
                for (int j = 0; j < columns; j++)
                    result[columns - 1 - j, i] = arr[i, j];
            return result;
        }

        // ---- sprites: loaded on a miss and kept for the run ----------------------------------------

        // Collection pictures are kept by path: every collection folder has its own "bg", and items of two
        // collections may share a name.
        private static Sprite? Cached(Dictionary<string, Sprite?> cache, string path) => Cached(cache, path, path);

        private static Sprite? Cached(Dictionary<string, Sprite?> cache, string key, string path)
        {
            if (!cache.TryGetValue(key, out var sprite))
            {
                sprite = ResManager.Load<Sprite>(path);
                cache[key] = sprite;
            }
            return sprite;
        }

        public static Sprite? GetColorSprite(string blockDataColor, bool skinAbout)
        {
            // Asked for every highlighted cell of every drag step: a known sprite is found without making its key text.
            if (!skinAbout)
                return m_CacheColor.TryGetValue(blockDataColor, out var plain) ? plain : Cached(m_CacheColor, blockDataColor, GameConfig.PATH.COLORS + blockDataColor + ".png");
            var skin = DataManager.Instance.CurSkin;
            if (m_CacheSkinColor.TryGetValue((skin, blockDataColor), out var sprite)) return sprite;
            var key = skin + "/" + blockDataColor;
            sprite = Cached(m_CacheColor, key, GameConfig.PATH.COLORS + key + ".png");
            m_CacheSkinColor[(skin, blockDataColor)] = sprite;
            return sprite;
        }

        /// <summary>
        /// The grey sprite of a colour in the current skin: the skin's colour name + "_hui" when the package has
        /// one, else the skin's "hui". Asked for every cell a lock greys: the answer is kept per skin and colour,
        /// so the file is looked for once.
        /// </summary>
        public static Sprite? GetGreySprite(string? blockDataColor)
        {
            var skin = DataManager.Instance.CurSkin;
            if (m_CacheGrey.TryGetValue((skin, blockDataColor), out var sprite)) return sprite;
            var own = blockDataColor + "_hui";
            sprite = blockDataColor != null && ResManager.IsExist(GameConfig.PATH.COLORS + skin + "/" + own + ".png")
                ? GetColorSprite(own, true)
                : GetColorSprite(BoardTemplates.GreyColor, true);
            m_CacheGrey[(skin, blockDataColor)] = sprite;
            return sprite;
        }

        private static AdventureConfig.Collection? CurrentCollection => ConfigManager.Instance.CollectionConfig;

        public static Sprite? GetCollectionSprite(string id)
        {
            var collection = CurrentCollection;
            if (collection == null || !ConfigManager.Instance.Collections.TryGetValue(id, out var item) || item.Name == null) return null;
            return Cached(m_CacheCollection, "Sprites/Collections/" + collection.Root + "/" + item.Name + "_x.png");
        }

        public static Sprite? GetCollectionBgSprite()
        {
            var collection = CurrentCollection;
            if (collection?.Bg == null) return null;
            return Cached(m_CacheCollection, "Sprites/Collections/" + collection.Root + "/" + collection.Bg + ".png");
        }

        public static Sprite? GetCollectionUISprite(string id)
        {
            var collection = CurrentCollection;
            if (collection == null) return null;
            string? name = collection.CollectionMode == 1
                ? collection.Target
                : ConfigManager.Instance.Collections.TryGetValue(id, out var item) ? item.Name : null;
            if (name == null) return null;
            return Cached(m_CacheCollectionUI, "Sprites/Collections/" + collection.Root + "/" + name + "_d.png");
        }

        public static Sprite? GetLockSprite(int times)
        {
            var collection = CurrentCollection;
            var items = collection?.Items;
            if (items == null || times <= 0 || times > items.Length) return null;
            var name = items[items.Length - times].Name;
            if (name == null) return null;
            return Cached(m_CacheLock, "Sprites/Collections/" + collection!.Root + "/" + name + ".png");
        }

        public static float GetRateWithScore(string ID, int currentScore) => 0f;

        public static void CheckNextLevelDifficult()
        {
        }
    }
}
