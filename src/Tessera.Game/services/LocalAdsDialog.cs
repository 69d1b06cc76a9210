using System.Globalization;
using Tessera.Engine;
using Tessera.Engine.Platform;
using Tessera.Engine.UI;

namespace Fenlo.Scripts.UI
{
    /// <summary>
    /// A house advertisement for another game of the maker: a button that opens its store link (the setting
    /// "CrossPromotion.Url") and a close button that works only after a countdown on unscaled time, like a
    /// skippable ad. Nothing in the game opens it.
    /// </summary>
    public class LocalAdsDialog : Component
    {
        public const string LinkSetting = "CrossPromotion.Url";

        public Button? close;
        public Button? jumpBtn;
        public Text? countDownText;
        public GameObject? closeImg;
        public int CountDownInitialSeconds = 3;
        public float deltaTime;
        public int countDownSeconds;

        public event Action? onClose;

        public void Setup(string place, string adType)
        {
            close?.OnClick.AddListener(Close);
            countDownSeconds = CountDownInitialSeconds;
            if (countDownText != null) countDownText.Value = countDownSeconds.ToString(CultureInfo.InvariantCulture);
            closeImg?.SetActive(false);
            if (close != null) close.Interactable = false;
            jumpBtn?.OnClick.AddListener(OpenLink);
        }

        private static void OpenLink()
        {
            var link = Settings.GetString(LinkSetting, "");
            if (link.Length == 0)
            {
                Log.Warning("no cross-promotion link is set (" + LinkSetting + ")");
                return;
            }
            UrlOpener.Open(link);
        }

        protected override void Update()
        {
            if (countDownSeconds <= 0) return;
            deltaTime += Time.UnscaledDeltaTime;
            if (deltaTime >= 1f)
            {
                countDownSeconds--;
                deltaTime -= 1f;
                if (countDownText != null) countDownText.Value = countDownSeconds.ToString(CultureInfo.InvariantCulture);
            }
            if (countDownSeconds > 0) return;
            if (close != null) close.Interactable = true;
            closeImg?.SetActive(true);
            countDownText?.GameObject.SetActive(false);
        }

        public void Close()
        {
            onClose?.Invoke();
            Destroy(GameObject);
        }
    }
}
