using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tessera.Engine;

/// <summary>
/// Compiles the methods of the given assemblies on a background thread of low priority, so that a screen
/// opened for the first time (the game screen after Play) does not wait for the JIT in its frame. Nothing
/// runs: no static constructor, no method body; only the machine code is made ready. Once per process.
/// </summary>
public static class CodeWarmup
{
    private static int _started;

    public static void Start(params Assembly[] assemblies)
    {
        // Compiled ahead (the published program), there is nothing left to compile.
        if (!RuntimeFeature.IsDynamicCodeCompiled || Interlocked.Exchange(ref _started, 1) != 0) return;
        var thread = new Thread(() => Run(assemblies)) { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "code warm-up" };
        thread.Start();
    }

    private static void Run(Assembly[] assemblies)
    {
        const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types; }
            foreach (var type in types)
            {
                if (type is null || type.ContainsGenericParameters) continue;
                MethodBase[] methods;
                try { methods = [.. type.GetMethods(All), .. type.GetConstructors(All)]; }
                catch (Exception ex) when (ex is TypeLoadException or FileNotFoundException or BadImageFormatException) { continue; }
                foreach (var method in methods)
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.IsConstructor && method.IsStatic) continue;
                    if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                    if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                    try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                    catch (Exception) { /* a method the runtime will not compile ahead is compiled on first call, as before */ }
                }
            }
        }
    }
}
