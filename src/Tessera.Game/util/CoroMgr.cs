using System.Collections;
using Tessera.Engine;

/// <summary>Hosts routines that must outlive the object that started them.</summary>
public sealed class CoroMgr : Singleton<CoroMgr>
{
    public static Routine StartCoro(IEnumerator routine) => Instance.StartRoutine(routine);

    public static void StopCoro(Routine? handle) => Instance.StopRoutine(handle);

    /// <summary>Runs the callback after <paramref name="t"/> seconds of game time.</summary>
    public static Routine Wait(float t, Action? callback) => StartCoro(WaitThen(t, callback));

    /// <summary>Starts the routine after <paramref name="t"/> seconds of game time; the handle ends with it.</summary>
    public static Routine Wait(float t, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return StartCoro(WaitThenRun(t, routine));
    }

    private static IEnumerator WaitThen(float t, Action? callback)
    {
        yield return new WaitForSeconds(t);
        callback?.Invoke();
    }

    private static IEnumerator WaitThenRun(float t, IEnumerator routine)
    {
        yield return new WaitForSeconds(t);
        yield return Instance.StartRoutine(routine);
    }
}
