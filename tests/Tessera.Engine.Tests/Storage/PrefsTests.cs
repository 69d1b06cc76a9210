using Tessera.Engine;

namespace Tessera.Engine.Tests.Storage;

public sealed class PrefsTests : IDisposable
{
    private readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Values_round_trip_through_the_file_by_type()
    {
        Prefs.SetInt("/money", 42);
        Prefs.SetFloat("vol", 0.25f);
        Prefs.SetString("user_data", "{\"a\":\"é\"}");
        Prefs.Save();
        Prefs.Reload();
        Assert.Equal(42, Prefs.GetInt("/money"));
        Assert.Equal(0.25f, Prefs.GetFloat("vol"));
        Assert.Equal("{\"a\":\"é\"}", Prefs.GetString("user_data"));
        Assert.Equal(-1, Prefs.GetInt("vol", -1));
        Assert.False(Prefs.HasKey("missing"));
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_old_file()
    {
        Prefs.SetInt("k", 1);
        Prefs.Save();
        var before = File.ReadAllText(Prefs.FilePath);
        Prefs.SetInt("k", 2);
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        try { Prefs.Save(); }
        finally { AtomicFile.BeforeRename = null; }
        Assert.Equal(before, File.ReadAllText(Prefs.FilePath));
        Assert.Empty(Directory.GetFiles(_host.DataDir, "*.tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"k\":{\"x\":1}}")]
    public void A_corrupt_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(Prefs.FilePath, content);
        Prefs.Reload();
        using var log = Log.Capture();
        Assert.Equal(0, Prefs.GetInt("k"));
        Assert.Single(log.Errors);
        Assert.False(File.Exists(Prefs.FilePath));
        var aside = Assert.Single(Directory.GetFiles(_host.DataDir, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
    }
}
