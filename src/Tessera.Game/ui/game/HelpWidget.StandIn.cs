using Fenlo.Scripts.Managers;
using Tessera.Engine;

// STAND-IN until the game flow's guide widgets exist: the holder help of the game screen without its hand
// and countdown display, keeping the behaviour the end of a game relies on.

/// <summary>
/// The holder-slot help (stand-in): with the slot index and the two callbacks of its parameters, it counts
/// five seconds while the running game may not use the holder freely (and no holder video runs), then
/// calls the time-out and unloads; a shape put into the holder or a drop on the board unloads it.
/// </summary>
public class HelpWidget : Component
{
    public const float TotalTime = 5f;

    private Action? _onTimeOut;
    private Action? _onUnload;
    private bool _loaded;
    private bool _pause;
    private bool _finished;
    private float _time;
    private HolderSlot? _holder;

    public bool IsLoaded => _loaded;

    public void Load(object?[] param)
    {
        Unload();
        int index = param.Length > 0 && param[0] is int i ? i : 0;
        _onTimeOut = param.Length > 1 ? param[1] as Action : null;
        _onUnload = param.Length > 2 ? param[2] as Action : null;
        _loaded = true;
        _finished = false;
        _time = TotalTime;
        _holder = SlotManager.Instance.HolderSlot;
        if (_holder != null)
        {
            _holder.SetPause(true);
            _holder.OnAdStart += OnAdStart;
            _holder.OnAdEnd += OnAdEnd;
            _holder.OnPutDown += OnPutDown;
        }
        _pause = index == -1;
        if (_pause) GameManager.Instance.OnDrop += OnDrop;
    }

    public void Unload()
    {
        if (!_loaded) return;
        _loaded = false;
        if (GameManager.HasInstance) GameManager.Instance.OnDrop -= OnDrop;
        var unload = _onUnload;
        _onUnload = null;
        unload?.Invoke();
        if (_holder != null)
        {
            _holder.OnAdStart -= OnAdStart;
            _holder.OnAdEnd -= OnAdEnd;
            _holder.OnPutDown -= OnPutDown;
            _holder.SetPause(false);
            _holder = null;
        }
    }

    protected override void Update()
    {
        if (!_loaded || _finished || _pause) return;
        if (GameManager.Instance.UserData.GameData.CanUseHolder) return;
        _time = MathF.Max(_time - Time.DeltaTime, 0);
        if (_time > 0) return;
        _finished = true;
        _onTimeOut?.Invoke();
        Unload();
    }

    private void OnAdStart()
    {
        if (!_finished) _pause = true;
    }

    private void OnAdEnd(bool watched)
    {
        if (_finished) return;
        if (watched)
        {
            _finished = true;
            Unload();
        }
        else
        {
            _pause = false;
        }
    }

    private void OnPutDown()
    {
        if (_finished) return;
        _finished = true;
        Unload();
    }

    private void OnDrop(UiDisplayManager.DropPlace place)
    {
        if (place != UiDisplayManager.DropPlace.Board) return;
        GameManager.Instance.OnDrop -= OnDrop;
        Unload();
    }

    protected override void OnDestroy() => Unload();
}
