using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Animation;
using Tessera.Engine.Particles;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

namespace WorkSpace
{
    /// <summary>An effect object that removes itself when the first skeletal animation under it completes.</summary>
    public class AutoClearItem : Component
    {
        private AnimationState? _state;

        protected override void Start()
        {
            _state = GetComponentInChildren<SkeletonGraphic>()?.AnimationState;
            if (_state != null) _state.Complete += OnComplete;
        }

        private void OnComplete(TrackEntry entry)
        {
            if (_state != null) _state.Complete -= OnComplete;
            _state = null;
            Destroy(GameObject);
        }

        protected override void OnDestroy()
        {
            if (_state != null) _state.Complete -= OnComplete;
        }
    }

    /// <summary>
    /// An effect object that removes itself when its own skeletal animation completes, or, kept by its slot
    /// for the next deal (<see cref="KeptForReplay"/>), hides until <see cref="Replay"/> plays it again.
    /// </summary>
    public class SlotEffectItem : Component
    {
        public SkeletonGraphic? Graphic;
        public bool KeptForReplay;
        private AnimationState? _state;
        private readonly Action<TrackEntry> _onComplete;

        public SlotEffectItem() => _onComplete = OnComplete;

        /// <summary>Done playing and hidden, ready for <see cref="Replay"/>.</summary>
        public bool IsDone => _state == null && _started && !GameObject.ActiveSelf;

        private bool _started;

        protected override void Start()
        {
            _started = true;
            _state = Graphic?.AnimationState;
            if (_state != null) _state.Complete += _onComplete;
        }

        /// <summary>Plays the effect again from its first frame, as a new one would.</summary>
        public void Replay()
        {
            GameObject.SetActive(true);
            var graphic = Graphic;
            if (graphic?.Skeleton is not { } skeleton || graphic.AnimationState is not { } state || string.IsNullOrEmpty(graphic.StartingAnimation))
                return;
            skeleton.SetToSetupPose();
            state.SetAnimation(0, graphic.StartingAnimation, graphic.StartingLoop);
            state.Apply(skeleton);
            _state = state;
            state.Complete += _onComplete;
        }

        private void OnComplete(TrackEntry entry)
        {
            if (_state != null) _state.Complete -= _onComplete;
            _state = null;
            if (KeptForReplay) GameObject.SetActive(false);
            else Destroy(GameObject);
        }

        protected override void OnDestroy()
        {
            if (_state != null) _state.Complete -= _onComplete;
        }
    }

    /// <summary>Keeps the user-interface camera's object of its template; the last one created is <see cref="Intance"/>.</summary>
    public class CamMgr : Component
    {
        public static CamMgr? Intance;

        public GameObject? UICamera;

        protected override void Awake() => Intance = this;
    }

    /// <summary>
    /// Sends the particles of its system round a loop of waypoints at <see cref="Speed"/> units per second:
    /// emitted at the first, each heads for the next, and every lap (reaching waypoint 1 again) renews its life.
    /// With fewer than two waypoints there is no loop, and the particles are left alone.
    /// </summary>
    public class ParticleMove : Component
    {
        public ParticleSystem? PS;
        public List<Vector3> Waypoints = new();
        public float Speed = 1f;

        /// <summary>The next waypoint of each live particle, in the system's particle order.</summary>
        public List<int> index = new();

        // Particles die and shift in the system's list: their next waypoints are kept by particle id.
        private readonly Dictionary<uint, int> _next = new();
        private readonly HashSet<uint> _alive = new();
        private Particle[] _buffer = Array.Empty<Particle>();

        protected override void Start()
        {
            PS ??= GetComponent<ParticleSystem>();
            if (PS != null) PS.Stopped += OnStopped;
            for (var i = 0; i < index.Count; i++) index[i] = 1;
        }

        protected override void Update()
        {
            if (PS == null || Waypoints.Count < 2) return;
            if (_buffer.Length < PS.ParticleCount) _buffer = new Particle[Math.Max(PS.ParticleCount, _buffer.Length * 2)];
            var count = PS.GetParticles(_buffer);
            var step = Speed * (PS.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
            index.Clear();
            _alive.Clear();
            for (var i = 0; i < count; i++)
            {
                ref var p = ref _buffer[i];
                var next = _next.TryGetValue(p.Id, out var k) ? k : 1;
                var w = Waypoints[next].XY();
                if (Vector2.Distance(w, p.Position) < step)
                {
                    next = (next + 1) % Waypoints.Count;
                    w = Waypoints[next].XY();
                    if (next == 1) p.RemainingLifetime = p.StartLifetime;
                }
                var to = w - p.Position;
                var distance = to.Length();
                p.Velocity = distance <= 1e-5f ? Vector2.Zero : to / distance * Speed;
                _next[p.Id] = next;
                _alive.Add(p.Id);
                index.Add(next);
            }
            if (_next.Count > _alive.Count)
                foreach (var id in _next.Keys.Where(id => !_alive.Contains(id)).ToArray()) _next.Remove(id);
            PS.SetParticles(_buffer, count);
        }

        private void OnStopped(ParticleSystem system)
        {
            Log.Info("粒子停止");
            for (var i = 0; i < index.Count; i++) index[i] = 1;
            _next.Clear();
        }

        protected override void OnDestroy()
        {
            if (PS != null) PS.Stopped -= OnStopped;
        }
    }
}

/// <summary>One effect placement, as the effect tools write it; nothing in the game reads it.</summary>
public class EffectData
{
    public GameObject? m_goEffect;
    public float m_fTimeSec;
    public Vector3 m_goPos = Vector3.Zero;
    public Vector3 m_goRotation = Vector3.Zero;
    public Vector3 m_goScale = Vector3.One;
    public int m_SortingLayerID;
    public int m_SortingOrder;
    public bool m_bFoldoutOpen = true;
    public bool m_bTransformFoldout = true;
    public bool m_bSortingFoldout = true;
}

namespace Fenlo.Scripts.UI
{
    /// <summary>A combo label that rises, fades in, waits, fades out and removes itself; ten or more shows the second background.</summary>
    public class CoolEffect : Component
    {
        public CanvasGroup? canvasGroup;
        public Text? scoreText;
        public GameObject? BG1;
        public GameObject? BG2;

        protected override void Awake() => canvasGroup = GetComponent<CanvasGroup>();

        public void Show(int continuousTimes, int score)
        {
            if (scoreText != null) scoreText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Combo X{0}", continuousTimes);
            ShowScoreOnly();
            if (BG1 != null) BG1.SetActive(continuousTimes < 10);
            if (BG2 != null) BG2.SetActive(continuousTimes >= 10);
        }

        public void ShowScoreOnly()
        {
            var group = canvasGroup ??= GameObject.AddComponent<CanvasGroup>();
            group.Alpha = 0.1f;
            var p = Transform.Position;
            Tween.Sequence().SetTarget(this)
                .Append(Transform.MoveTo(new Vector3(p.X, p.Y + 50, 0), 0.2529511f))
                .Join(group.FadeTo(1f, 0.13490725f))
                .AppendInterval(0.35413155f)
                .Append(group.FadeTo(0f, 0.15177067f))
                .OnComplete(() => Destroy(GameObject));
        }
    }
}
