using Tessera.Engine.UI;

namespace Fenlo.Scripts.Extensions
{
    /// <summary>Re-binding of a user-interface event to one handler.</summary>
    public static class UnityEventExtension
    {
        /// <summary>
        /// Removes every listener code added to the event, then adds <paramref name="action"/>. Every
        /// listener of this engine's events is added by code (templates are built by code too), so
        /// none is kept.
        /// </summary>
        public static void RemoveAllAddListener(this UIEvent unityEvent, Action action)
        {
            ArgumentNullException.ThrowIfNull(unityEvent);
            unityEvent.RemoveAllListeners();
            unityEvent.AddListener(action);
        }

        /// <summary>The same for an event with one argument.</summary>
        public static void RemoveAllAddListener<T>(this UIEvent<T> unityEvent, Action<T> action)
        {
            ArgumentNullException.ThrowIfNull(unityEvent);
            unityEvent.RemoveAllListeners();
            unityEvent.AddListener(action);
        }
    }
}
