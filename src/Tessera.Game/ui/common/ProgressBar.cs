/*
 * Shows a progress value on an image by keeping two numbers: the target and the value currently
 * drawn. SetProgress and the Progress setter change the target; Update then moves the drawn value
 * towards it frame by frame, while an unanimated SetProgress draws it at once. Both routes end in
 * Draw, which relies on the full bar size that Awake measures.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;

namespace UI.Common
{
    /// <summary>
    /// A bar that follows a target progress from 0 to 1: its drawn value eases towards the target every frame
    /// (an exponential approach at <see cref="_animationSpeed"/> per second) or jumps to it. It draws by
    /// stretching the bar image's width, or by its fill amount with a highlight riding the filled edge.
    /// </summary>
    public class ProgressBar : Component
    {
        /// <summary>
        /// Serves both as the smallest change SetProgress accepts and as the gap at which easing
        /// counts as finished.
        /// </summary>
        public const float ANIMATION_THREDHOLD = 0.0001f;

        public Image? _progressBar;
        public RectTransform? _progressHighLightRect;
        public float _progress;
        public float _animationSpeed = 5f;
        public float _fillRectWidth;
        public float _fillRectHeight;
        public RectTransform? _progressBarRect;
        public float _displayProgress;

        /// <summary>
        /// Setting this moves only the target, clamped to 0..1; the drawing follows in Update.
        /// </summary>
        public float Progress
        {
            get => _progress;
            set
            {
                if (MathF.Abs(value - _progress) > 0.00001f) _progress = Mathf.Clamp01(value);
            }
        }

        public float DisplayProgress => _displayProgress;

        protected override void Awake()
        {
            if (_progressBar == null)
            {
                Log.Error($"{this}: progressBar Image must be set in the inspector");
                Enabled = false;
                return;
            }
            _progressBarRect = _progressBar.RectTransform;
            // The full size is read before the first Draw here, since Draw shrinks the width of an
            // image that isn't filled and a later reading would give the shrunken value.
            _fillRectWidth = _progressBarRect.Rect.Width;
            _fillRectHeight = _progressBarRect.Rect.Height;
            // A preset target is dropped, so the bar starts empty.
            if (MathF.Abs(_progress) >= ANIMATION_THREDHOLD)
            {
                _progress = 0;
                _displayProgress = 0;
                Draw(0);
            }
        }

        public void SetProgress(float progress, bool needAnimation)
        {
            if (MathF.Abs(progress - _progress) < ANIMATION_THREDHOLD) return;
            _progress = Mathf.Clamp01(progress);
            if (needAnimation) return;
            _displayProgress = _progress;
            Draw(_displayProgress);
        }

        protected override void Update()
        {
            if (_progressBar == null) return;
            // Once the gap is below the threshold the highlight is hidden and drawing stops,
            // leaving the drawn value within 0.0001 of the target.
            if (MathF.Abs(_displayProgress - _progress) < ANIMATION_THREDHOLD)
            {
                if (_progressHighLightRect != null) _progressHighLightRect.GameObject.SetActive(false);
                return;
            }
            // Clamping to 1 keeps a long frame from overshooting. At speed 5 a 0.02 s frame covers
            // a tenth of the gap, and 0.2 s or more covers all of it.
            var t = Mathf.Clamp01(Time.DeltaTime * _animationSpeed);
            _displayProgress += (_progress - _displayProgress) * t;
            Draw(_displayProgress);
        }

        private void Draw(float value)
        {
            if (_progressBar == null) return;
            _progressBarRect ??= _progressBar.RectTransform;
            if (_progressBar.Type != ImageType.Filled)
            {
                _progressBarRect.SetSizeWithCurrentAnchors(0, _fillRectWidth * value);
                _progressBarRect.SetSizeWithCurrentAnchors(1, _fillRectHeight);
                return;
            }
            _progressBar.FillAmount = value;
            if (_progressHighLightRect == null) return;
            // The highlight shows only away from both ends of the bar.
            _progressHighLightRect.GameObject.SetActive(value > 0.05f && value <= 0.95f);
            // The offset is measured from the bar's middle: at 0.75 on a bar 200 wide, x is 50.
            _progressHighLightRect.LocalPosition = new Vector3((value - 0.5f) * _progressBarRect.Rect.Width, 0, 0);
        }
    }
}
