using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>A widget of a game screen, loaded with its parameters and unloaded by the screen.</summary>
public interface IWidget
{
    void Load(List<object?> param);
    void Unload();
}

/// <summary>
/// The holder hint shown when the game would otherwise end: the hand drags the holder's shape onto the board
/// (slot index −1), or the last shape into the holder (slot index 0 to 2) with a five-second countdown after
/// which the game goes on to its end. Parameters: slot index, time-out callback, unload callback.
/// </summary>
public class HelpWidget : Component, IWidget
{
    public GameObject? TimeRoot;
    public Image? Progress;
    public Text? TimeText;
    public CanvasGroup? Hand;
    public Transform? m_trans_BoardAnimPos;
    public Text? Content;
    public float m_TotalTime = 5f;
    public float m_CurrentTime;
    public Action? m_OnTimeDown;
    public Action? m_OnUnload;
    public bool m_NeedPause;
    public bool m_IsFinish;
    public int Num;

    private HolderSlot? m_Holder;
    private bool m_ListensToDrop;

    public void Load(object?[] param) => Load(param.ToList());

    public void Load(List<object?> param)
    {
        GameObject.SetActive(true);
        m_NeedPause = false;
        m_IsFinish = false;
        var index = param.Count > 0 && param[0] is int i ? i : -1;
        m_OnTimeDown = param.Count > 1 ? param[1] as Action : null;
        m_OnUnload = param.Count > 2 ? param[2] as Action : null;
        m_CurrentTime = m_TotalTime;
        Num = (int)m_TotalTime;
        UpdateDisplay();

        m_Holder = SlotManager.Instance.HolderSlot;
        Canvas.ForceUpdateCanvases();
        if (m_Holder != null)
        {
            m_Holder.SetPause(true);
            m_Holder.OnAdStart += OnAdStart;
            m_Holder.OnAdEnd += OnAdEnd;
            m_Holder.OnPutDown += OnPutDown;
        }
        var holderPos = m_Holder?.Transform.Position ?? Vector3.Zero;
        bool fromHolder = index == -1 && m_Holder != null && !m_Holder.IsEmpty && m_Holder.CanFitToBoard;
        // The text says what the hand shows: the held shape out onto the board, or a shape into the holder.
        if (Content != null) Content.Value = TemplateWidgets.Localized(fromHolder ? GameConfig.Name.HOLDER_PLACE_HINT : GameConfig.Name.HOLDER_HINT);
        if (fromHolder)
        {
            m_NeedPause = true;
            GameManager.Instance.OnDrop += OnDrop;
            m_ListensToDrop = true;
            AnimateHand(holderPos, m_trans_BoardAnimPos?.Position ?? Vector3.Zero, 1.0f);
        }
        else
        {
            var slots = SlotManager.Instance.Slots;
            var from = index >= 0 && index < slots.Count ? slots[index].Transform.Position : Vector3.Zero;
            AnimateHand(from, holderPos, index switch { 0 => 1.2f, 1 => 1.0f, _ => 0.8f });
        }
    }

    private void AnimateHand(Vector3 from, Vector3 to, float t)
    {
        if (Hand == null) return;
        var hand = Hand.Transform;
        Tween.Kill(hand, complete: true);
        hand.Position = from;
        Hand.Alpha = 0;
        Tween.Sequence()
            .Insert(0, Hand.FadeTo(1, 0.2f))
            .Insert(0, hand.MoveTo(to, t).SetEase(Ease.Linear))
            .Insert(MathF.Max(0, t - 0.2f), Hand.FadeTo(0, 0.2f))
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(hand);
    }

    private void UpdateDisplay() => WorkSpace.CountdownDisplay.Show(m_CurrentTime, m_TotalTime, TimeText, Progress, ref Num);

    protected override void Update()
    {
        if (GameManager.Instance.UserData.GameData.CanUseHolder || m_IsFinish || m_NeedPause) return;
        m_CurrentTime = MathF.Max(m_CurrentTime - Time.DeltaTime, 0);
        UpdateDisplay();
        if (m_CurrentTime == 0)
        {
            m_IsFinish = true;
            m_OnTimeDown?.Invoke();
            Unload();
        }
    }

    private void OnAdStart()
    {
        if (!m_IsFinish) m_NeedPause = true;
    }

    private void OnAdEnd(bool success)
    {
        if (m_IsFinish) return;
        if (success)
        {
            m_IsFinish = true;
            Unload();
        }
        else
        {
            m_NeedPause = false;
        }
    }

    private void OnPutDown()
    {
        if (m_IsFinish) return;
        m_IsFinish = true;
        Unload();
    }

    private void OnDrop(UiDisplayManager.DropPlace place)
    {
        if (place != UiDisplayManager.DropPlace.Board) return;
        StopDrop();
        Unload();
    }

    private void StopDrop()
    {
        if (!m_ListensToDrop) return;
        m_ListensToDrop = false;
        if (GameManager.HasInstance) GameManager.Instance.OnDrop -= OnDrop;
    }

    public void Unload()
    {
        StopDrop();
        var onUnload = m_OnUnload;
        m_OnUnload = null;
        onUnload?.Invoke();
        if (Hand != null) Tween.Kill(Hand.Transform, complete: true);
        StopHolder(resume: true);
        GameObject.SetActive(false);
    }

    private void StopHolder(bool resume)
    {
        if (m_Holder == null) return;
        m_Holder.OnAdStart -= OnAdStart;
        m_Holder.OnAdEnd -= OnAdEnd;
        m_Holder.OnPutDown -= OnPutDown;
        if (resume && m_Holder) m_Holder.SetPause(false);
        m_Holder = null;
    }

    protected override void OnDestroy()
    {
        if (Hand != null) Tween.Kill(Hand.Transform);
        StopHolder(resume: false);
        StopDrop();
    }
}

/// <summary>
/// The tutorial hand: it moves from the middle slot's rotate mark to the target cells, again and again, hides
/// while the player drags and unloads at the first drop. Parameters: step, start position, end position.
/// </summary>
public class NewUserGuideWidget : Component, IWidget
{
    public Transform? Hand;
    public CanvasGroup? Group;

    /// <summary>
    /// Holds a pulsing rim over each landing cell of the board's target, so the target reads whatever its colour
    /// (its own faint tint in the shape's colour can be close to the empty cells').
    /// </summary>
    public CanvasGroup? Targets;

    /// <summary>The rim's picture (nine-sliced), drawn over each landing cell.</summary>
    public Sprite? TargetRim;

    private Vector3 m_From;
    private Vector3 m_To;
    private bool m_Listening;

    public void Load(object?[] param) => Load(param.ToList());

    public void Load(List<object?> param)
    {
        m_From = param.Count > 1 && param[1] is Vector3 a ? a : Vector3.Zero;
        m_To = param.Count > 2 && param[2] is Vector3 b ? b : Vector3.Zero;
        GameObject.SetActive(true);
        MarkTargets();
        Play();
        if (!m_Listening)
        {
            var gm = GameManager.Instance;
            gm.OnDragStart += OnDragStart;
            gm.OnDragCancel += OnDragCancel;
            gm.OnDrop += OnDrop;
            m_Listening = true;
        }
    }

    private void Play()
    {
        if (Hand == null) return;
        Tween.Kill(Hand);
        Hand.Position = m_From;
        Hand.MoveTo(m_To, 1f).SetLoops(-1, LoopType.Restart).SetTarget(Hand);
        if (Group != null) Group.Alpha = 1;
    }

    /// <summary>A rim over every tile the tutorial shows as its landing cells, pulsing.</summary>
    private void MarkTargets()
    {
        if (Targets == null) return;
        var root = Targets.Transform;
        foreach (var child in root.Children.ToArray()) Destroy(child.GameObject);
        var tiles = Board.Instance?.Tiles;
        if (tiles == null) return;
        var scale = MathF.Max(root.LossyScale.X, 1e-4f);
        foreach (var tile in tiles)
        {
            if (tile == null || tile.HighlightState != TileHighlightState.Highlight) continue;
            var size = ((RectTransform)tile.Transform).WorldRect.Size / scale;
            var rim = new GameObject("Rim", root).Transform;
            rim.SizeDelta = size;
            rim.Position = tile.Transform.Position;
            var image = rim.GameObject.AddComponent<Image>();
            image.Sprite = TargetRim;
            image.Type = ImageType.Sliced;
            image.Color = Color.White;
            image.RaycastTarget = false;
        }
        Tween.Kill(Targets);
        Targets.Alpha = 1;
        Targets.FadeTo(0.35f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(Targets);
    }

    private void OnDragStart()
    {
        if (Group != null) Group.Alpha = 0;
    }

    private void OnDragCancel() => Play();

    private void OnDrop(UiDisplayManager.DropPlace place)
    {
        if (Group != null) Group.Alpha = 0;
        Unload();
    }

    public void Unload()
    {
        if (m_Listening && GameManager.HasInstance)
        {
            var gm = GameManager.Instance;
            gm.OnDragStart -= OnDragStart;
            gm.OnDragCancel -= OnDragCancel;
            gm.OnDrop -= OnDrop;
        }
        m_Listening = false;
        if (Hand != null) Tween.Kill(Hand);
        if (Targets != null) Tween.Kill(Targets);
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (m_Listening) Unload();
    }
}

/// <summary>The rotate guide; nothing shows it, the game screen only hides it.</summary>
public class RotateGudieWidget : Component, IWidget
{
    public Button? Btn;

    public void Load(List<object?> param) => GameObject.SetActive(true);

    public void Unload()
    {
        Btn?.OnClick.RemoveAllListeners();
        GameObject.SetActive(false);
    }
}

/// <summary>The ability guide; nothing shows it, the game screen only hides it.</summary>
public class AbilityGuideWidget : Component, IWidget
{
    public void Load(List<object?> param) => GameObject.SetActive(true);

    public void Unload() => GameObject.SetActive(false);
}
