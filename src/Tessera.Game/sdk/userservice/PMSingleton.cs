namespace PMUserService.Utils
{
    /// <summary>
    /// The user-service SDK's own plain singleton base: the instance is made with the parameterless
    /// constructor on first access, under a lock taken on every access, and kept until the game's reset
    /// point. A constructor that throws leaves no instance; the next access tries again.
    /// </summary>
    public abstract class PMSingleton<T> where T : class, new()
    {
        private static readonly object _lock = new();
        private static T? _instance;

        static PMSingleton()
        {
            Singletons.OnReset(static () => { lock (_lock) _instance = null; });
        }

        public static T Instance
        {
            get
            {
                lock (_lock)
                {
                    return _instance ??= new T();
                }
            }
        }

        /// <summary>Nothing calls it; kept for subclasses that expect it.</summary>
        public virtual void OnStart()
        {
        }
    }
}
