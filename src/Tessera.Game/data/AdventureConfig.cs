/*
 * Holds the adventure tables as plain records that the JSON reader fills through their public
 * fields. ConfigManager reads several files and merges them into one long-lived instance: the
 * journey file supplies Collections and Travels, the levels file supplies Levels and
 * CollectionAppearing, and the layout files supply the three layout maps. A table that its file
 * omits is null after parsing. Member names are the JSON keys, matched with case, so renaming one
 * here loses its data.
 */
namespace WorkSpace
{
    public class AdventureConfig
    {
        public OrderedDictionary<string, OrderedDictionary<string, int>>? Blocks;
        public OrderedDictionary<string, OrderedDictionary<string, int>>? Difficulty;
        public OrderedDictionary<string, OrderedDictionary<string, string>>? ProgressDifficulty;
        public OrderedDictionary<string, string>? LevelDifficulty;
        public Collection[]? Collections;
        /// <summary>
        /// Merged from six numbered files in ascending order, so an id found in files 2 and 5 keeps
        /// the layout of file 5.
        /// </summary>
        public OrderedDictionary<string, Layout>? Layouts;
        public OrderedDictionary<string, Layout>? Layouts2;
        public OrderedDictionary<string, Layout>? Layouts3;
        public Level[]? Levels;
        public Travel[]? Travels;
        public CollectionAppearingConfig? CollectionAppearing;

        public class CollectionAppearingConfig
        {
            /// <summary>
            /// The initialiser serves when the JSON omits the member, and also when its number does
            /// not fit a float: 1e39 here goes back to 0.4.
            /// </summary>
            public float Appearing3 = 0.4f;
            public float Appearing2 = 0.1f;
            public float Appearing1 = 0f;
        }

        public class Travel
        {
            public int TotalLevel;
            public string? Root;
            public string? CountryCode;
            public Item[]? Items;

            /// <summary>
            /// Shares its short name with Collection.Item, so CompiledJson gives each its own
            /// TypeInfoPropertyName to keep the generated members apart.
            /// </summary>
            public class Item
            {
                public int Level;
                public string? Pic;
                public string? Title;
                public string? Desc;
            }
        }

        public class Collection
        {
            public int Id;
            public int CollectionMode;
            public string? Root;
            public string? Bg;
            public string? Target;
            public int LockMarkMode;
            public Item[]? Items;

            public class Item
            {
                public string? Id;
                public string? Name;
                public string? SkinName;
                public int Group;
            }
        }

        public class BaseLevel
        {
            public int Id;
            public string? Layout;
            public string? TargetCollections;
            public string? TargetOrder;
            public int CollectionType;
            public string? GameLevel;
        }

        public class Level : BaseLevel
        {
            public string? LayoutFillCount;
            public string? LayoutDifficulty;
            public string? LayoutLockCount;
            public int AdventureType;
            public int TargetScore;
            public CollectionAppearingConfig? CollectionAppearing;
            public string? LevelTag;
        }

        public class Layout
        {
            public string? Id;
            public string[]? Arrange;
            public string? Difficulty;
            public int FillCount;
            public int LockCount;
            public int FillTypeCount;
        }
    }
}
