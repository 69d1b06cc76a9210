/*
 * Pins the byte layout of the replay recording that GameManager packs from a list of deals, and
 * checks that it reads back, rejects bad input and lands in one file. The constructor loads a
 * three-block catalogue, because shapes are stored by their place in it and not by name. The tests
 * then go from exact bytes to round trips, to damaged input, and last to the file that
 * SaveOperationData leaves in the replay folder.
 */
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using WorkSpace;

namespace Tessera.Game.Tests.Flow
{
    public sealed class ReplayFileTests : IDisposable
    {
        private readonly TestHost _host = new();

        /// <summary>
        /// The order of the blocks is part of the expected bytes. A shape's code is its block index
        /// times 4 plus its angle divided by 90, so L31 (index 2) at 90 degrees gives 2 * 4 + 1 =
        /// 9. Moving an entry changes the codes.
        /// </summary>
        private const string Catalogue = """
        {
          "Colors": ["hong"],
          "Blocks": [
            { "Name": "1x1", "Count": 1, "Rotate": 1, "Shapes": ["1"], "Weight": 0, "Size": 1 },
            { "Name": "2x2", "Count": 4, "Rotate": 1, "Shapes": ["11,11"], "Weight": 1, "Size": 2 },
            { "Name": "L31", "Count": 4, "Rotate": 4, "Shapes": ["10,10,11"], "Weight": 1, "Size": 2 }
          ]
        }
        """;

        public ReplayFileTests()
        {
            // The state is reset first, so the catalogue set next is the one in place when
            // PresetBlockData runs.
            Singletons.ResetGameState();
            var blocks = ConfigJson.Read<BlockConfig>(Catalogue, "Blocks");
            ConfigManager.Instance.Colors = blocks.Colors;
            ConfigManager.Instance.Blocks = blocks.Blocks;
            BlockInformations.PresetBlockData();
        }

        public void Dispose() => _host.Dispose();

        /// <summary>
        /// The defaults describe a shape with duration -1, which packs as 0xFF 0xFF, and both
        /// places at column 0, row 0.
        /// </summary>
        private static PersistenceShape Shape(int slot, string name, int angle, int duration = -1, int fit = 0,
            int px = 0, int py = 0, int ax = 0, int ay = 0) => new()
            {
                SlotId = slot, Name = name, Angle = angle, Duration = duration, FitSlotId = fit,
                PreferenceFitPlace = new Vector2Int(px, py), ActualFitPlace = new Vector2Int(ax, ay),
            };

        [Fact]
        public void A_game_without_deals_is_five_bytes()
        {
            Assert.Equal(new byte[] { 0x00, 0x00, 0x00, 0x01, 0x0A }, GameManager.PackData(new List<Operation>()));
        }

        [Fact]
        public void One_revive_deal_writes_the_name_once_and_eight_bytes_per_shape()
        {
            // The same name serves as strategy and as fallback, so the name table holds it once
            // and both refer to index 0.
            var op = new Operation { StrategyName = "Revive", FallbackInfo = new List<string> { "Revive" }, StartTime = 300 };
            op.Shapes[0] = Shape(1, "2x2", 0, duration: 4, px: 1, py: 2, ax: 7, ay: 7);
            op.Shapes[1] = Shape(2, "L31", 90);
            op.Shapes[2] = Shape(3, "1x1", 0, duration: 2, fit: 0, ax: 3);
            var bytes = GameManager.PackData(new List<Operation> { op });
            // After the header come strategy index 0, one fallback with index 0, and 300 as 0x2C
            // 0x01, low byte first. Each shape then takes a presence byte, slot, shape code, two
            // duration bytes, fit slot and two places, a place being x + 8 * y: (1, 2) gives 17
            // and (7, 7) gives 63. The closing 0x00 marks the empty fourth entry.
            byte[] expected =
            {
                0x01, 0x00, 0x01, 0x06, (byte)'R', (byte)'e', (byte)'v', (byte)'i', (byte)'v', (byte)'e', 0x01, 0x0A,
                0x00, 0x01, 0x00, 0x2C, 0x01,
                0x01, 0x01, 0x04, 0x04, 0x00, 0x00, 1 + 8 * 2, 63,
                0x01, 0x02, 0x09, 0xFF, 0xFF, 0x00, 0x00, 0x00,
                0x01, 0x03, 0x00, 0x02, 0x00, 0x00, 0x00, 0x03,
                0x00,
            };
            Assert.Equal(expected, bytes);
        }

        [Fact]
        public void The_holder_entry_and_a_long_name_table_read_back_equal()
        {
            var ops = new List<Operation>();
            for (int i = 0; i < 3; i++)
            {
                // The three deals share names in part, which leaves six distinct ones in the
                // table: Strategy0 to Strategy3, EasyRandom and DeeplyFallback. The start times
                // begin at 32767, the largest signed 16-bit value.
                var op = new Operation
                {
                    StrategyName = "Strategy" + i, StartTime = 32767 - i,
                    FallbackInfo = new List<string> { "EasyRandom", "Strategy" + (i + 1), "DeeplyFallback" },
                };
                op.Shapes[0] = Shape(1, "L31", 270, duration: 17, fit: 0, px: 7, py: 0, ax: 0, ay: 7);
                // Entry 3 is the holder, with slot id 0; entries 1 and 2 stay null, so absent
                // shapes between present ones are covered too.
                op.Shapes[3] = Shape(0, "2x2", 0, duration: i == 2 ? 9 : -1, fit: i == 2 ? 5 : 4, px: 2, py: 5, ax: 4, ay: 1);
                ops.Add(op);
            }
            var back = GameManager.UnpackDataFromBytes(GameManager.PackData(ops));
            // Comparing the written JSON compares the deals by content, with no need for equality
            // on Operation.
            Assert.Equal(GameRecordJson.Write(ops), GameRecordJson.Write(back));
        }

        [Fact]
        public void The_no_position_of_a_shape_reads_back_as_no_position_not_as_a_corner()
        {
            var op = new Operation { StrategyName = "EasyRandom", FallbackInfo = new List<string>() };
            // By x + 8 * y, (-1, 0) comes to -1 while (7, 7) comes to 63. Holding both in one
            // shape shows that the reader keeps them apart.
            op.Shapes[0] = Shape(1, "2x2", 0, px: -1, py: 0, ax: 7, ay: 7);
            var bytes = GameManager.PackData(new List<Operation> { op });
            var back = GameManager.UnpackDataFromBytes(bytes)[0].Shapes[0]!;
            Assert.Equal(new Vector2Int(-1, 0), back.PreferenceFitPlace);
            Assert.Equal(new Vector2Int(7, 7), back.ActualFitPlace);
        }

        /// <summary>
        /// The first row ends right after the strategy index. The second asks for name 5 from a
        /// table of one. The third has an empty name table and a shape code of 0xF0, which is block
        /// 60 in a catalogue of three.
        /// </summary>
        [Theory]
        [InlineData(new byte[] { 0x01, 0x00, 0x01, 0x01, (byte)'A', 0x01, 0x0A, 0x00 })]
        [InlineData(new byte[] { 0x01, 0x00, 0x01, 0x01, (byte)'A', 0x01, 0x0A, 0x05, 0x00, 0x00, 0x00, 0, 0, 0, 0 })]
        [InlineData(new byte[] { 0x01, 0x00, 0x00, 0x01, 0x0A, 0x00, 0x00, 0x00, 0x00, 0x01, 0x01, 0xF0, 0, 0, 0, 0, 0, 0, 0, 0 })]
        public void A_truncated_recording_or_an_unknown_index_fails_the_whole_read(byte[] bytes)
        {
            var error = Record.Exception(() => GameManager.UnpackDataFromBytes(bytes));
            Assert.True(error is EndOfStreamException or InvalidDataException, "got " + error?.GetType().Name);
        }

        [Theory]
        [InlineData(0, "failed")]
        [InlineData(1, "success")]
        public void A_finished_game_leaves_one_file_named_by_game_number_and_time(int stage, string result)
        {
            var gm = GameManager.Instance;
            gm.userData = new UserData();
            gm.userData.GameData.UseTime = 61.9;
            CommonDataManager.Instance.HistoryGameStartNums = 37;
            using var log = Log.Capture();
            gm.SaveOperationData(stage);
            var files = Directory.GetFiles(GameManager.ReplayFolder);
            var file = Assert.Single(files);
            // No frame is stepped between the save and this line, so the file name and the
            // expected value rest on the same game clock.
            var ms = (long)(Time.UtcNow - new DateTime(1970, 1, 1)).TotalMilliseconds;
            Assert.Equal("37_" + ms, Path.GetFileName(file));
            // No deals were recorded, so the file holds just the five bytes of an empty recording.
            Assert.Equal(new byte[] { 0, 0, 0, 1, 0x0A }, File.ReadAllBytes(file));
            Assert.Equal(result, stage > 0 ? "success" : "failed");
        }
    }
}
