/*
 * Checks how Messenger.Broadcast hands arguments to the listeners registered under an event name.
 * Each test registers lambdas that write to local variables, broadcasts, and reads those variables
 * straight after, so delivery has to finish inside the call. Error cases open Log.Capture before
 * broadcasting, because a bad listener shows up as a logged error and not as an exception.
 */
using Tessera.Engine;

namespace Tessera.Engine.Tests;

public sealed class MessengerTests : IDisposable
{
    private readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Broadcast_reaches_every_listener_even_after_one_throws()
    {
        var got = new List<string>();
        Messenger.AddListener<int>("UpdateScore", v => got.Add("a" + v));
        Messenger.AddListener<int>("UpdateScore", _ => throw new InvalidOperationException("x"));
        Messenger.AddListener<int>("UpdateScore", v => got.Add("c" + v));
        using var log = Log.Capture();
        Messenger.Broadcast("UpdateScore", 7);
        Assert.Equal(new[] { "a7", "c7" }, got);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Removed_and_mismatched_listeners_are_not_called()
    {
        var calls = 0;
        Action<string> l = _ => calls++;
        Messenger.AddListener("ChangeSkin", l);
        // A listener without parameters does not fit a string broadcast: it adds no 100 and leaves
        // one logged error, while the fitting listener still counts 1.
        Messenger.AddListener("ChangeSkin", () => calls += 100);
        using var log = Log.Capture();
        Messenger.Broadcast("ChangeSkin", "s1");
        Assert.Equal(1, calls);
        Assert.Single(log.Errors);
        Messenger.RemoveListener("ChangeSkin", l);
        Messenger.Broadcast("ChangeSkin", "s2");
        Assert.Equal(1, calls);
        // Passes by not throwing, as no listener has this name.
        Messenger.Broadcast("Nobody");
    }

    [Fact]
    public void Three_arguments_arrive_typed()
    {
        (int, string, bool) got = default;
        Messenger.AddListener<int, string, bool>("E", (a, b, c) => got = (a, b, c));
        Messenger.Broadcast("E", 1, "two", true);
        Assert.Equal((1, "two", true), got);
    }
}
