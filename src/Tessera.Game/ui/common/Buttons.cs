using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

namespace PMCommon
{
    /// <summary>
    /// A button that remembers the scale it returns to after a press and when disabled. The base scale is taken
    /// on the first frame from the transform unless <see cref="SetOriScale"/> set it.
    /// </summary>
    public class BaseButton : Button
    {
        public Vector3 m_OriLocalScale = Vector3.One;
        public bool m_IsClick;
        public bool m_HasInit;
        public bool m_ForceMuteSound;

        protected override void Start()
        {
            base.Start();
            if (Vector3.DistanceSquared(m_OriLocalScale, Vector3.Zero) < 1e-10f) m_OriLocalScale = Transform.LocalScale;
            m_HasInit = true;
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            if (!m_HasInit) return;
            Transform.KillTweens();
            Transform.LocalScale = m_OriLocalScale;
            m_IsClick = false;
        }

        protected override void OnDestroy()
        {
            Transform.KillTweens();
            base.OnDestroy();
        }

        // Lifting the pointer and dragging it off both end a press; only a press that began here has anything to undo.
        public override void OnPointerUp(PointerEventData eventData)
        {
            base.OnPointerUp(eventData);
            EndPress();
        }

        public override void OnPointerExit(PointerEventData eventData)
        {
            base.OnPointerExit(eventData);
            EndPress();
        }

        private void EndPress()
        {
            if (!m_IsClick) return;
            m_IsClick = false;
            OnPressReleased();
        }

        /// <summary>Called once when a press that set <see cref="m_IsClick"/> ends.</summary>
        protected virtual void OnPressReleased() { }

        public void SetOriScale(float factor) => m_OriLocalScale = Vector3.One * factor;

        protected void ScaleTo(Vector3 scale, float duration)
        {
            Transform.KillTweens();
            Transform.ScaleTo(scale, duration);
        }
    }

    /// <summary>The common button: shrinks while pressed, plays the button sound, drops taps closer than <see cref="m_ClickDelay"/>.</summary>
    public class NormalClickButton : BaseButton
    {
        public float m_DownScale = 0.9f;
        public float m_ClickDelay = 0.2f;
        public float m_DownSpeed = 0.3f;
        public float m_UpSpeed = 0.3f;
        public float m_LastClickTime;
        private bool m_HasClicked;

        public override void OnPointerDown(PointerEventData eventData)
        {
            base.OnPointerDown(eventData);
            m_IsClick = true;
            ScaleTo(m_OriLocalScale * m_DownScale, m_DownSpeed);
            if (!m_ForceMuteSound) SoundMgr.Instance?.PlayButtonSound();
        }

        protected override void OnPressReleased() => ScaleTo(m_OriLocalScale, m_UpSpeed);

        public override void OnPointerClick(PointerEventData eventData)
        {
            var now = Time.GameTime;
            // The first click is always taken, whatever the game clock reads.
            if (m_HasClicked && now - m_LastClickTime < m_ClickDelay) return;
            m_HasClicked = true;
            m_LastClickTime = now;
            base.OnPointerClick(eventData);
        }
    }

    /// <summary>A button that keeps pulsing to draw the eye; pressed it shrinks, released it pulses again.</summary>
    public class LoopScaleButton : BaseButton
    {
        public const float PulseFactor = 0.92f, PulseTime = 0.7f, PulseDelay = 0.3f, PressFactor = 0.85f, PressTime = 0.3f;

        protected override void OnEnable()
        {
            base.OnEnable();
            Transform.KillTweens();
            Transform.LocalScale = m_OriLocalScale;
            Pulse();
        }

        private void Pulse() =>
            Transform.ScaleTo(m_OriLocalScale * PulseFactor, PulseTime).SetDelay(PulseDelay).SetLoops(-1, LoopType.Yoyo);

        public override void OnPointerDown(PointerEventData eventData)
        {
            base.OnPointerDown(eventData);
            m_IsClick = true;
            ScaleTo(m_OriLocalScale * PressFactor, PressTime);
            SoundMgr.Instance?.PlayButtonSound();
        }

        protected override void OnPressReleased()
        {
            Transform.KillTweens();
            Transform.ScaleTo(m_OriLocalScale, PressTime).OnComplete(() =>
            {
                Transform.KillTweens();
                Pulse();
            });
        }
    }
}

/// <summary>An optional drag limit of a <see cref="ButtonHandler"/>; nothing in the game implements it.</summary>
public interface IDragLimit
{
    float MaxTopDragDistance { get; }
    bool IsCanDrag(PointerEventData eventData);
}

/// <summary>The idle animation of a <see cref="ButtonHandler"/>: a sequence built when created; empty in the base.</summary>
public class ButtonScaler : Component
{
    public bool PlayOnAwake = true;
    public Sequence? tweenSequence;

    protected override void Awake()
    {
        InitSequence();
        tweenSequence?.Play();
    }

    protected virtual void InitSequence()
    {
    }

    public void Pause() => tweenSequence?.Pause();

    public void Restart() => tweenSequence?.Restart();

    protected override void OnDestroy() => tweenSequence?.Kill();
}

/// <summary>
/// A pointer-event trigger usable on any widget: press feedback, a 0.5 s guard against double taps (unless
/// <see cref="QuickEnabled"/>), the button sound, and drags handed on to the scroll lists it sits in.
/// </summary>
public class ButtonHandler : EventTrigger
{
    public bool AutoScale = true;
    public bool QuickEnabled;
    public bool UseSound = true;
    public Action<Vector2>? onDown;
    public Action<Vector2>? onUp;
    public Action<Vector2>? onExit;
    private ScrollRect[]? m_DragTargets;
    private IDragLimit? m_DragLimit;
    private bool m_IsDrag;
    private ButtonScaler? m_Scaler;
    private Vector3 m_OldScale = Vector3.One;
    private float lastClickTime;
    private bool m_HasClicked;

    public static ButtonHandler Get(GameObject go) => go.GetComponent<ButtonHandler>() ?? go.AddComponent<ButtonHandler>();

    public void SetLimit(IDragLimit limit) => m_DragLimit = limit;

    private ButtonScaler? Scaler => m_Scaler ??= GetComponent<ButtonScaler>();

    protected override void Start() => m_OldScale = Transform.LocalScale;

    protected override void OnEnable() => m_DragTargets = null;

    protected override void OnDisable() => onExit?.Invoke(Vector2.Zero);

    protected override void OnDestroy() => Transform.KillTweens();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        onDown?.Invoke(eventData.Position);
        if (!AutoScale) return;
        Scaler?.Pause();
        Transform.KillTweens();
        Transform.ScaleTo(m_OldScale * 0.9f, 0.2f);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        onUp?.Invoke(eventData.Position);
        ScaleBack();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        onExit?.Invoke(eventData.Position);
        ScaleBack();
    }

    private void ScaleBack()
    {
        if (!AutoScale) return;
        Transform.KillTweens();
        Transform.ScaleTo(m_OldScale, 0.2f).OnComplete(() => Scaler?.Restart());
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (m_IsDrag) return;
        var now = Time.GameTime;
        if (m_HasClicked && now - lastClickTime < 0.5f && !QuickEnabled)
        {
            lastClickTime = now;
            return;
        }
        m_HasClicked = true;
        lastClickTime = now;
        base.OnPointerClick(eventData);
        if (UseSound) SoundMgr.Instance?.PlayButtonSound();
    }

    private ScrollRect[] DragTargets
    {
        get
        {
            if (m_DragTargets != null) return m_DragTargets;
            var list = new List<ScrollRect>();
            for (Transform? t = Transform; t != null; t = t.Parent)
                list.AddRange(t.GameObject.GetComponents<ScrollRect>());
            return m_DragTargets = list.ToArray();
        }
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        m_IsDrag = true;
        onExit?.Invoke(eventData.Position);
        foreach (var s in DragTargets) s.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        foreach (var s in DragTargets)
            if (m_DragLimit == null || m_DragLimit.IsCanDrag(eventData)) s.OnDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        m_IsDrag = false;
        foreach (var s in DragTargets) s.OnEndDrag(eventData);
    }

    /// <summary>The first ancestor of <paramref name="t"/> (its parent upward) with a component of kind T.</summary>
    public static T? FindScrollParent<T>(Transform t) where T : class
    {
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            var c = p.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }
}

/// <summary>A one-way toggle: a click turns it on (and raises <see cref="ChangeOn"/>); only <see cref="SetUp"/> turns it off.</summary>
public class ToggleButton : Component, IPointerClickHandler
{
    public enum State { Off = 0, On = 1 }

    public Sprite? OffSprite;
    public Sprite? OnSprite;
    public State CurrentState;
    public UIEvent ChangeOn = new();
    public UIEvent ChangeOff = new();
    private Image? baseImg;

    protected override void Awake()
    {
        baseImg = GetComponent<Image>();
        Refresh();
    }

    private void Refresh()
    {
        if (baseImg != null) baseImg.Sprite = CurrentState == State.On ? OnSprite : OffSprite;
    }

    public void SetUp()
    {
        CurrentState = State.Off;
        Refresh();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (CurrentState == State.On) return;
        CurrentState = State.On;
        Refresh();
        ChangeOn.Invoke();
    }
}

namespace UI.Framework
{
    /// <summary>A standard button with a label found under its child "Text".</summary>
    public class UIButton : Button
    {
        private Text? m_text;

        protected override void Awake()
        {
            base.Awake();
            m_text = Transform.Find("Text")?.GameObject.GetComponent<Text>();
            OnClick.AddListener(static () => { });
        }

        public string Text
        {
            get => m_text?.Value ?? "";
            set
            {
                if (m_text != null) m_text.Value = value;
            }
        }
    }
}
