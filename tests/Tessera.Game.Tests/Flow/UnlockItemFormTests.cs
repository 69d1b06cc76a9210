/*
 * Builds small templates whose bound list holds widgets of chosen kinds, hands them to the two
 * unlock forms and checks which entry landed in which field. Position is the only link between
 * list and field, so the two layout arrays state the order the forms rely on. The last test breaks
 * that order or leaves entries out, and expects an error naming the template or the entry.
 */
using System.Numerics;
using PMCommon;
using Tessera.Engine;
using Tessera.Engine.UI;

namespace Tessera.Game.Tests.Flow
{
    /// <summary>The unlock forms take their widgets from a template's bound list by position.</summary>
    public sealed class UnlockItemFormTests : IDisposable
    {
        private readonly TestHost _host = new();

        public UnlockItemFormTests() => Singletons.ResetGameState();

        public void Dispose() => _host.Dispose();

        /// <summary>
        /// Runs each factory on a fresh node (W0, W1 and so on) and binds what it returns, so the
        /// list order is the argument order. The root's name matters because the error messages
        /// quote it.
        /// </summary>
        private static GameObject Template(params Func<RectTransform, Component>[] widgets)
        {
            var root = new GameObject("UnlockTemplate");
            var bound = root.AddComponent<BoundWidgets>();
            for (int i = 0; i < widgets.Length; i++)
                bound.Widgets.Add(widgets[i](TemplateBuild.Node(root.Transform, "W" + i, Vector2.Zero, new Vector2(10, 10))));
            return root;
        }

        private static readonly Func<RectTransform, Component> AnImage = rt => rt.With<Image>();
        private static readonly Func<RectTransform, Component> AText = rt => rt.With<Text>();
        /// <summary>
        /// Binds the node's own RectTransform, for entries where a form wants a plain container.
        /// </summary>
        private static readonly Func<RectTransform, Component> ARect = rt => rt;
        private static readonly Func<RectTransform, Component> AButton = rt => rt.With<Button>();

        /// <summary>
        /// Ten entries, numbered from 0. The containers sit at 3, 5 and 9, one for each of the
        /// dialog's three button layouts.
        /// </summary>
        private static Func<RectTransform, Component>[] DialogLayout() =>
            new[] { AnImage, AText, AText, ARect, AText, ARect, AText, AnImage, AText, ARect };

        /// <summary>
        /// Eight entries; 4 is the heart, the only plain container in this list.
        /// </summary>
        private static Func<RectTransform, Component>[] PopLayout() =>
            new[] { AnImage, AButton, AText, AButton, ARect, AText, AButton, AButton };

        [Fact]
        public void The_unlock_dialog_takes_the_first_ten_entries_of_the_dialog_layout()
        {
            // An eleventh entry is added to show that a longer list is accepted and its surplus
            // ignored.
            var root = Template(DialogLayout().Append(AText).ToArray());
            var w = root.GetComponent<BoundWidgets>()!.Widgets;
            var form = new UnlockItemForm();
            form.TakeWidgets(root);
            Assert.Same(w[0], form.m_TitleBg);
            Assert.Same(w[1], form.m_Title);
            Assert.Same(w[2], form.m_Message);
            // For containers the form keeps the GameObject, not the bound component, so that is
            // what is compared here and for entries 5 and 9.
            Assert.Same(w[3]!.GameObject, form.m_Layout1);
            Assert.Same(w[4], form.m_Layout1Confirm);
            Assert.Same(w[5]!.GameObject, form.m_Layout2);
            Assert.Same(w[6], form.m_Layout2Cancel);
            Assert.Same(w[7], form.m_Layout2ConfirmImage);
            Assert.Same(w[8], form.m_Layout2Confirm);
            Assert.Same(w[9]!.GameObject, form.m_Layout3);
        }

        [Fact]
        public void The_unlock_pop_up_takes_its_icon_buttons_prices_and_heart_in_order()
        {
            var root = Template(PopLayout());
            var w = root.GetComponent<BoundWidgets>()!.Widgets;
            var form = new UnlockItemPopForm();
            form.TakeWidgets(root);
            // One comparison covers count and order: two swapped fields of the same kind, such as
            // the price texts, would fail it.
            Assert.Equal(w, new Component?[]
            {
                form.m_img_Icon, form.m_btn_CostHeats, form.m_txt_Price, form.m_btn_VideoExchangeHearts,
                form.m_rect_Heart, form.m_txt_VideoPrice, form.m_btn_GetItFree, form.m_btn_LoseIt,
            });
        }

        [Fact]
        public void A_short_or_wrong_list_or_none_stops_with_an_error_naming_the_entry()
        {
            // Keeps entries 0 to 6, so the first one missing is 7, where an image is expected.
            var shortDialog = Template(DialogLayout()[..7]);
            var e = Assert.Throws<InvalidOperationException>(() => new UnlockItemForm().TakeWidgets(shortDialog));
            Assert.Equal("'UnlockTemplate': bound widget 7 must be a Image, found no entry", e.Message);

            // Puts a text where the heart container belongs. The bound entry itself must have the
            // right type; its node having a RectTransform is not enough.
            var wrongPop = Template(PopLayout().Select((f, i) => i == 4 ? AText : f).ToArray());
            e = Assert.Throws<InvalidOperationException>(() => new UnlockItemPopForm().TakeWidgets(wrongPop));
            Assert.Contains("bound widget 4 must be a RectTransform, found Text", e.Message, StringComparison.Ordinal);

            // This object has no BoundWidgets at all, so the error can only name the object.
            e = Assert.Throws<InvalidOperationException>(() => new UnlockItemPopForm().TakeWidgets(new GameObject("Bare")));
            Assert.Contains("'Bare'", e.Message, StringComparison.Ordinal);
        }
    }
}
