using System.Runtime.CompilerServices;

namespace Tessera.Game.Strategy;

/// <summary>Wires the strategy registry into the configuration loader and the reset point.</summary>
internal static class StrategyHooks
{
    // The game assembly has no entry point of its own and the loader can run before any strategy
    // type is touched, so the hook is installed when the assembly loads.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        // Touching the loader's hook first runs its static set-up, so its reset step (which clears
        // the hook) is registered before ours (which puts it back).
        ConfigManager.StrategyInit = InitRegistry;
        Singletons.OnReset(static () =>
        {
            BaseStrategy.ResetRegistry();
            ConfigManager.StrategyInit = InitRegistry;
        });
    }

    private static void InitRegistry() => StrategyScheduler.Instance.Init();
}
