/*
 * Checks the shape lookups of BlockInformations against a small catalogue of three shapes and
 * three score bands, so that the expected ids, masks and lists can be worked out by hand. The
 * constructor resets the game state, puts both JSON texts into ConfigManager and only then calls
 * PresetBlockData, which needs the configuration in place. After that the tests only read: masks
 * and rotations, catalogue ids, score bands and the numbered list for a score.
 */
using Tessera.Engine;
using WorkSpace;

namespace Tessera.Game.Tests.Data
{
    public sealed class CatalogueTests : IDisposable
    {
        private readonly TestHost _host = new();

        /// <summary>
        /// The order of the blocks matters, because ids follow from it. Commas separate the rows of
        /// a mask, so "110,011" is two rows of three. Rotate counts the different quarter turns:
        /// two for S, which looks the same after a half turn, and four for L.
        /// </summary>
        private const string Catalogue = """
        {
          "Colors": ["cheng", "zi", "hong"],
          "Blocks": [
            { "Name": "1x1", "Count": 1, "Rotate": 1, "Shapes": ["1"], "Weight": 0, "Size": 1 },
            { "Name": "S", "Count": 4, "Rotate": 2, "Shapes": ["110,011"], "Weight": 5, "Easy": true, "Size": 2 },
            { "Name": "L", "Count": 4, "Rotate": 4, "Shapes": ["10,10,11"], "Weight": 5, "Complete": true, "Size": 2 }
          ]
        }
        """;

        /// <summary>
        /// A band's weight takes the place of the catalogue's: S drops to 0 in the first band. The
        /// last band has no upper end.
        /// </summary>
        private const string Difficulty = """
        {
          "ScoreBlocks": {
            "0-100": { "S": 0 },
            "101-500": { "L": 3 },
            "501": { "1x1": 1 }
          },
          "GameLevel": { "EasyGame": { "0-100": "EasyRandom" } }
        }
        """;

        public CatalogueTests()
        {
            Singletons.ResetGameState();
            var config = ConfigManager.Instance;
            var blocks = ConfigJson.Read<BlockConfig>(Catalogue, "Blocks");
            config.Colors = blocks.Colors;
            config.Blocks = blocks.Blocks;
            config.m_BlockDifficultyConfig = ConfigJson.Read<BlockDifficultyConfig>(Difficulty, "NormalDifficulty");
            BlockInformations.PresetBlockData();
        }

        public void Dispose() => _host.Dispose();

        /// <summary>
        /// Writes a mask as its size and its filled cells in row order, so two masks are equal
        /// exactly when their strings are, and a failed check shows the shape.
        /// </summary>
        private static string Cells(bool[,] mask)
        {
            var cells = new List<string>();
            for (int i = 0; i < mask.GetLength(0); i++)
                for (int j = 0; j < mask.GetLength(1); j++)
                    if (mask[i, j]) cells.Add($"({i},{j})");
            return $"{mask.GetLength(0)}x{mask.GetLength(1)}:" + string.Join("", cells);
        }

        [Fact]
        public void Masks_and_rotations_follow_the_quarter_turn_rules()
        {
            var mask = BlockInformations.GetChildPositionData("S", 0)!;
            Assert.Equal("2x3:(0,0)(0,1)(1,1)(1,2)", Cells(mask));
            // A quarter turn swaps the sides, so the 2x3 mask becomes 3x2.
            Assert.Equal("3x2:(0,1)(1,0)(1,1)(2,0)", Cells(BlockInformations.GetChildPositionData("S", 90)!));

            var l = BlockInformations.GetChildPositionData("L", 0)!;
            // Turns of 90 and 270 degrees make a full circle and must give back the starting mask.
            // L has no symmetry that could hide a wrong turn.
            Assert.Equal(Cells(l), Cells(BlockInformations.Rotate270(BlockInformations.Rotate90(l))));
            Assert.Equal(Cells(BlockInformations.Rotate90(BlockInformations.Rotate90(l))), Cells(BlockInformations.Rotate180(l)));
            // The tutorial's second board places this shape at 180 degrees as an inverted L.
            Assert.Equal("3x2:(0,0)(0,1)(1,1)(2,1)", Cells(BlockInformations.GetChildPositionData("L", 180)!));
        }

        /// <summary>
        /// An id is the catalogue position times 4 plus the number of quarter turns: S at 270 is 1
        /// * 4 + 3 = 7 and L at 90 is 2 * 4 + 1 = 9. An unknown name shares 0 with 1x1, so 0 alone
        /// does not show that a shape was found.
        /// </summary>
        [Theory]
        [InlineData("1x1", 0, 0)]
        [InlineData("S", 270, 7)]
        [InlineData("L", 90, 9)]
        [InlineData("unknown", 0, 0)]
        public void Catalogue_ids_are_four_per_shape_and_zero_when_unknown(string name, int angle, int id) =>
            Assert.Equal(id, BlockInformations.GetShapeId(name, angle));

        [Fact]
        public void Unknown_names_give_the_default_answers()
        {
            // An unknown name gives null here and no exception, so a caller has to check the mask
            // before using it.
            Assert.Null(BlockInformations.GetChildPositionData("unknown", 0));
            Assert.Equal(0, BlockInformations.GetBlockTypePiecesCount("unknown"));
            Assert.Equal(0, BlockInformations.CheckShapeRotateCount("unknown"));
            Assert.False(BlockInformations.CanRotateBlockType("1x1"));
            Assert.True(BlockInformations.CanRotateBlockType("S"));
        }

        /// <summary>
        /// A score that fits no closed band goes to the last one, which takes in 90000 but also -5.
        /// </summary>
        [Theory]
        [InlineData(0, "0-100")]
        [InlineData(100, "0-100")]
        [InlineData(101, "101-500")]
        [InlineData(501, "501")]
        [InlineData(90000, "501")]
        [InlineData(-5, "501")]
        public void Score_bands_include_both_ends_and_default_to_the_last(int score, string band) =>
            Assert.Equal(band, BlockInformations.GetShapesByScore(score));

        [Fact]
        public void Analysis_list_skips_zero_weights_and_numbers_rotations_from_one()
        {
            // These ids number only the entries that made the list, so they shift with the score:
            // L at 90 is 3 here, 5 at a score of 200, and 9 in GetShapeId. The two kinds must not
            // be mixed.
            var low = BlockInformations.GetExtendedShapes(50);
            // "S" is weighted 0 in this band; "1x1" is not listed by the band, so its catalogue weight 0 does not matter.
            Assert.Equal(new[] { "1x1/0/1", "L/0/2", "L/90/3", "L/180/4", "L/270/5" },
                low.Select(s => $"{s.shapeName}/{s.angle}/{s.shapeId}"));

            // The 101-500 band does not name S, so its catalogue weight of 5 stands; its two
            // rotations enter the list and push the ids of L up by two.
            var mid = BlockInformations.GetExtendedShapes(200);
            Assert.Equal(new[] { "1x1/0/1", "S/0/2", "S/90/3", "L/0/4", "L/90/5", "L/180/6", "L/270/7" },
                mid.Select(s => $"{s.shapeName}/{s.angle}/{s.shapeId}"));
            var s90 = mid[2];
            Assert.True(s90.isEasy);
            Assert.Equal(4, s90.blockCount);
            Assert.Equal(2, s90.size);
            Assert.True(mid[3].isComplete);
        }

        [Fact]
        public void Rate_with_score_is_always_zero()
        {
            foreach (var id in new[] { "Bomb", "Line Blast", "Revolve", "anything" })
                Assert.Equal(0f, BlockInformations.GetRateWithScore(id, 1000));
        }

        [Fact]
        public void Count_of_value_counts_the_cells()
        {
            // The mask has 2 x 3 = 6 cells, so the 4 filled and the 2 empty ones account for all
            // of it.
            Assert.Equal(4, Strategys.Extension.CountOfValue(BlockInformations.GetChildPositionData("S", 0)!, true));
            Assert.Equal(2, Strategys.Extension.CountOfValue(BlockInformations.GetChildPositionData("S", 0)!, false));
        }
    }
}
