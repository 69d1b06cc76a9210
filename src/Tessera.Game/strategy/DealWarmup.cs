using System.Reflection;
using System.Runtime.CompilerServices;
using Tessera.Engine;

namespace Tessera.Game.Strategy;

/// <summary>
/// Compiles the deal code (the scheduler, the strategies, the board snapshot and its searches) on a worker
/// thread while the splash screen shows, so the first deal of the first game does not wait for the JIT.
/// Only compiles: no strategy runs, nothing is drawn from the random source, no state changes.
/// </summary>
public static class DealWarmup
{
    private static int s_Started;

    /// <summary>Starts the compilation once per process; returns at once.</summary>
    public static void Start()
    {
        // Compiled ahead (the published program), there is nothing left to compile.
        if (!RuntimeFeature.IsDynamicCodeCompiled || Interlocked.Exchange(ref s_Started, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ => CompileAll(), null);
    }

    /// <summary>The types of the deal code: the strategy namespace, every strategy and the block manager.</summary>
    public static IEnumerable<Type> DealTypes() =>
        typeof(BaseStrategy).Assembly.GetTypes().Where(t =>
            !t.ContainsGenericParameters
            && (t.Namespace == typeof(StrategyScheduler).Namespace || typeof(BaseStrategy).IsAssignableFrom(t)
                || t == typeof(BlockManager) || t.DeclaringType == typeof(BlockManager)));

    /// <summary>Compiles every method with a body of the deal types; how many were compiled.</summary>
    public static int CompileAll()
    {
        int compiled = 0;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        try
        {
            foreach (var type in DealTypes())
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        compiled++;
                    }
                    catch (Exception ex) when (ex is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException)
                    {
                        // A method the runtime will not compile ahead is compiled when first called, as before.
                    }
                }
        }
        catch (Exception ex) when (ex is ReflectionTypeLoadException or TypeLoadException)
        {
            Log.Warning("Deal warm-up: the deal code could not be listed (" + ex.Message + "); the first deal compiles it");
        }
        return compiled;
    }
}
