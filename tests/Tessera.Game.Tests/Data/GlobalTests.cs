/*
 * Checks the game-wide helpers and state: number and version text, banner height, the A/B group,
 * localized texts, the register time and default values. Much of this is static and outlives a
 * test, so each test starts with a new TestHost followed by a reset of the game state, and ends by
 * disposing the host. Two types are called Global, one outside any namespace and one in WorkSpace,
 * so the tests write both names in full.
 */
using Tessera.Engine;
using WorkSpace;

namespace Tessera.Game.Tests.Data
{
    public sealed class GlobalTests : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the host exists by the time the
        /// game state is reset.
        /// </summary>
        private readonly TestHost _host = new();

        public GlobalTests() => Singletons.ResetGameState();

        public void Dispose() => _host.Dispose();

        /// <summary>
        /// The unit is picked from the number before rounding: 999,999 is below a million, so it is
        /// divided by a thousand and 999.999 rounds to "1000.0K". A negative number stays
        /// unshortened, as -2500 shows.
        /// </summary>
        [Theory]
        [InlineData(999, "999")]
        [InlineData(-2500, "-2500")]
        [InlineData(1500, "1.5K")]
        [InlineData(999_999, "1000.0K")]
        [InlineData(1_000_000, "1.0M")]
        [InlineData(2_500_000, "2.5M")]
        [InlineData(1_500_000_000, "1.5B")]
        public void Short_numbers(int number, string text) => Assert.Equal(text, global::Global.GetSimpleNumber2(number));

        /// <summary>
        /// The height follows the screen's proportions and not its width: 1080 wide gives 190 at a
        /// height of 2400 but 180 at 1920, and the squarer 1536 by 2048 gives 110. The size is set
        /// on the backend and a step is run before the height is read.
        /// </summary>
        [Theory]
        [InlineData(1080, 2400, 190)]
        [InlineData(1536, 2048, 110)]
        [InlineData(1080, 1920, 180)]
        public void Banner_height_by_screen_shape(int width, int height, float expected)
        {
            _host.Backend.Width = width;
            _host.Backend.Height = height;
            _host.Step();
            Assert.Equal(expected, global::Global.getBannerHeight());
        }

        /// <summary>
        /// The two draws lie on either side of the boundary, so 50 itself belongs to B.
        /// </summary>
        [Theory]
        [InlineData(49, CommonEnum.AB_MODE_TYPE.A)]
        [InlineData(50, CommonEnum.AB_MODE_TYPE.B)]
        public void The_group_draw_splits_at_fifty(int draw, CommonEnum.AB_MODE_TYPE group) =>
            Assert.Equal(group, Env.DrawGroup(draw));

        [Fact]
        public void The_group_is_drawn_once_and_read_back_from_the_store()
        {
            // A stored 1 is read back as group B, and the prefix and suffix follow from it without
            // a new draw.
            Prefs.SetInt("ABMODE", 1);
            Assert.Equal(CommonEnum.AB_MODE_TYPE.B, Env.ABMode);
            Assert.Equal("B_", global::Global.GetABModePrefix());
            Assert.Equal("_B", global::Global.GetABModeSuffix());

            Singletons.ResetAll(_host.RealClock, _host.WallClock);
            var drawn = Env.ABMode;
            // Reading ABMode above must also have stored the group. The fallback of -1 makes an
            // unwritten key show up as a mismatch.
            Assert.Equal((int)drawn, Prefs.GetInt("ABMODE", -1));
        }

        [Fact]
        public void Texts_fall_back_to_English_and_unknown_ids_give_null()
        {
            // "e" has no German text and must fall back to English, while an id absent from the
            // table gives null, which lets a caller supply its own text.
            global::Global.LoadRemoteLocalization("""{ "Text": { "k": { "English": "en", "German": "de" }, "e": { "English": "only" } } }""");
            global::Global.TextLanguage = SystemLanguage.German;
            Assert.Equal("de", global::Global.GetLocalizationText("k"));
            Assert.Equal("only", global::Global.GetLocalizationText("e"));
            Assert.Null(global::Global.GetLocalizationText("missing"));
        }

        [Fact]
        public void The_built_in_text_table_loads_on_first_use()
        {
            // No table is loaded here, so the lookup itself must bring in the built-in one. This
            // relies on starting from reset state, as a table left by another test would not hold
            // this id.
            global::Global.TextLanguage = SystemLanguage.Japanese;
            Assert.Equal("ホルダーはロックされています。ジェムを集めて解除しましょう。", global::Global.GetLocalizationText("holder锁定"));
        }

        [Fact]
        public void The_register_time_is_made_once()
        {
            var first = global::Global.GetRegisterTime();
            // A time computed anew would now be 3,600,000 milliseconds later, so equality shows
            // that the first value was kept.
            _host.WallClock.Advance(TimeSpan.FromHours(1));
            Assert.Equal(first, global::Global.GetRegisterTime());
            Assert.Equal(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), first);
        }

        [Fact]
        public void Game_wide_values_start_at_their_defaults_and_clear_the_pending_screens()
        {
            Assert.Equal(8, WorkSpace.Global.BlockCount);
            Assert.Equal(1.3f, WorkSpace.Global.DragSensitivity);
            Assert.Equal((0.4f, 0.1f, 0f), (WorkSpace.Global.SlotCollectionAppearing3, WorkSpace.Global.SlotCollectionAppearing2, WorkSpace.Global.SlotCollectionAppearing1));
            Assert.False(WorkSpace.Global.IsShowHighScore || WorkSpace.Global.WillShowView || WorkSpace.Global.UseRemoteStrategyConfig);

            WorkSpace.Global.WillShowGuide = WorkSpace.Global.WillShowView = WorkSpace.Global.WillShowReward = true;
            WorkSpace.Global.IsShowReward = true;
            WorkSpace.Global.ClearTempData();
            Assert.False(WorkSpace.Global.WillShowGuide || WorkSpace.Global.WillShowView || WorkSpace.Global.WillShowReward);
            // ClearTempData clears the flags for screens still to come, the WillShow ones, and
            // must leave IsShowReward as it was.
            Assert.True(WorkSpace.Global.IsShowReward);

            // The constructor relies on this same reset, so a changed value must return to its
            // default or it would leak into later tests.
            WorkSpace.Global.DragSensitivity = 2f;
            Singletons.ResetGameState();
            Assert.Equal(1.3f, WorkSpace.Global.DragSensitivity);
        }

        /// <summary>
        /// Parts compare as numbers, so 10 beats 9 although "10" sorts before "9" as text, and a
        /// missing part counts as zero, which makes "1.0" equal to "1". Only the sign of the result
        /// is checked, not its size.
        /// </summary>
        [Theory]
        [InlineData("1.10.0", "1.9", 1)]
        [InlineData("1.9", "1.10.0", -1)]
        [InlineData("1.0", "1", 0)]
        [InlineData("2.0.1", "2.0.1", 0)]
        [InlineData("1.2.3", "1.2.10", -1)]
        public void Versions_compare_part_by_part(string a, string b, int sign) =>
            Assert.Equal(sign, Math.Sign(VersionText.Compare(a, b)));

        [Fact]
        public void Layout_sizes()
        {
            // The objects are newly built with nothing set, so these are the defaults of the
            // layout types, and the two size types differ in theirs.
            Assert.Equal(126f, new SizeConfig2().TileRaycasterSize);
            Assert.Equal(98f, new SizeConfig().TileRaycasterSize);
            Assert.Equal(0.33f, new SizeConfig_Holder().InSlotFloatScaleFactor);
        }
    }
}
