using Tessera.Engine;
using Tessera.Game.Strategy;
using WorkSpace;

namespace Tessera.Game.Tests.Strategy;

/// <summary>
/// Creates the strategy registry with the resources read from a given folder. Computing the
/// combined tables of the inline catalogue is slow, so a fixture keeps one folder for the test run:
/// the first creation computes them and writes them there, the later ones read them.
/// </summary>
internal static class TableFolderRegistry
{
    public static void Init(ref string? folder, string prefix)
    {
        folder ??= Directory.CreateTempSubdirectory(prefix).FullName;
        InitFrom(folder);
        // The "Configs" folder marks the tables as written.
        var configs = Path.Combine(folder, "Configs");
        if (Directory.Exists(configs))
            return;
        Directory.CreateDirectory(configs);
        File.WriteAllText(Path.Combine(folder, BaseStrategy.c_Combined2DataFile), CombinedTableJson.Write2(BaseStrategy.Combined2Shapes));
        File.WriteAllText(Path.Combine(folder, BaseStrategy.c_Combined3DataFile), CombinedTableJson.Write3(BaseStrategy.Combined3Shapes));
    }

    public static void InitFrom(string folder)
    {
        var root = Resources.Root;
        Resources.Root = folder;
        try
        {
            StrategyScheduler.Instance.Init();
        }
        finally
        {
            Resources.Root = root;
        }
    }
}
