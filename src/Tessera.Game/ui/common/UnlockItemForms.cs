using Tessera.Engine;
using Tessera.Engine.UI;

namespace PMCommon
{
    /// <summary>
    /// The widgets of an unlock dialog, taken by position from a template's bound list: the first ten entries
    /// of the message dialog's layout (title background, title, message, layout 1 and its confirm label,
    /// layout 2 with its cancel label, confirm image and confirm label, layout 3).
    /// </summary>
    public class UnlockItemForm
    {
        public Image? m_TitleBg;
        public Text? m_Title;
        public Text? m_Message;
        public GameObject? m_Layout1;
        public Text? m_Layout1Confirm;
        public GameObject? m_Layout2;
        public Text? m_Layout2Cancel;
        public Image? m_Layout2ConfirmImage;
        public Text? m_Layout2Confirm;
        public GameObject? m_Layout3;

        /// <summary>Takes the widgets from <paramref name="template"/>'s bound list; a missing or wrong entry stops with an error naming it.</summary>
        public void TakeWidgets(GameObject template)
        {
            var w = BoundWidgets.Of(template);
            m_TitleBg = w.Get<Image>(0);
            m_Title = w.Get<Text>(1);
            m_Message = w.Get<Text>(2);
            m_Layout1 = w.Get<RectTransform>(3).GameObject;
            m_Layout1Confirm = w.Get<Text>(4);
            m_Layout2 = w.Get<RectTransform>(5).GameObject;
            m_Layout2Cancel = w.Get<Text>(6);
            m_Layout2ConfirmImage = w.Get<Image>(7);
            m_Layout2Confirm = w.Get<Text>(8);
            m_Layout3 = w.Get<RectTransform>(9).GameObject;
        }
    }

    /// <summary>
    /// The widgets of the unlock pop-up, taken by position from a template's bound list: 0 the item's icon,
    /// 1 the gem-cost button, 2 its price, 3 the video button, 4 the heart icon, 5 the video price,
    /// 6 the free button, 7 the button that gives the item up.
    /// </summary>
    public class UnlockItemPopForm
    {
        public Image? m_img_Icon;
        public Button? m_btn_CostHeats;
        public Text? m_txt_Price;
        public Button? m_btn_VideoExchangeHearts;
        public RectTransform? m_rect_Heart;
        public Text? m_txt_VideoPrice;
        public Button? m_btn_GetItFree;
        public Button? m_btn_LoseIt;

        /// <summary>Takes the widgets from <paramref name="template"/>'s bound list; a missing or wrong entry stops with an error naming it.</summary>
        public void TakeWidgets(GameObject template)
        {
            var w = BoundWidgets.Of(template);
            m_img_Icon = w.Get<Image>(0);
            m_btn_CostHeats = w.Get<Button>(1);
            m_txt_Price = w.Get<Text>(2);
            m_btn_VideoExchangeHearts = w.Get<Button>(3);
            m_rect_Heart = w.Get<RectTransform>(4);
            m_txt_VideoPrice = w.Get<Text>(5);
            m_btn_GetItFree = w.Get<Button>(6);
            m_btn_LoseIt = w.Get<Button>(7);
        }
    }
}
