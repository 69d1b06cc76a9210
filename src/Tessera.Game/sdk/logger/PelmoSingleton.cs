namespace PMLogger
{
    /// <summary>
    /// The logger SDK's own singleton base: the one instance is made with the parameterless constructor on first
    /// use, under a lock taken by every access; a constructor that throws leaves no instance and the exception
    /// reaches the caller. Kept for the process (the game's reset point drops it for tests).
    /// </summary>
    public abstract class PelmoSingleton<T> where T : class, new()
    {
        private static readonly object _lock;
        private static T? _instance;

        static PelmoSingleton()
        {
            _lock = new object();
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

        /// <summary>Nothing calls it; subclasses may.</summary>
        public virtual void OnStart()
        {
        }
    }
}
