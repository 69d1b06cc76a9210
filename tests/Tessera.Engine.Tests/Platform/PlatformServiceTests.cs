/*
 * Checks the platform services around the game: attribution, social events, local notifications,
 * links, clipboard, device ids and the queue for delayed work. Tests call the static services
 * directly, move time with the host's clocks, and read the results from callbacks, record files or
 * the backend. A restart of the same install is played by EngineRuntime.Reset with the same
 * clocks, after which the stored state must come back.
 */
using System.Text.Json;
using Tessera.Engine.Platform;

namespace Tessera.Engine.Tests.Platform;

public sealed class PlatformServiceTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Attribution_answers_organic_once_per_install_after_its_delay()
    {
        Settings.Set("Attribution.Delay", "2");
        var answers = new List<AttributionInfo>();
        AttributionSdk.AddSessionCallbackParameter("user_group", "A");
        // The session parameter is added before Start so that the first recorded line already
        // carries it. The delegate collects the answers: an empty list at 1.9 s and one entry at
        // 2.1 s pin down the 2 s delay.
        AttributionSdk.Start(new AttributionConfig("secret-token-x", AttributionEnvironment.Production) { AttributionChangedDelegate = answers.Add });
        _host.StepSeconds(1.9f);
        Assert.Empty(answers);
        _host.StepSeconds(0.2f);
        Assert.Equal("Organic", Assert.Single(answers).Network);
        var adid = AttributionSdk.GetAdid();

        // The next start of the same install knows the answer at once and reports no change.
        EngineRuntime.Reset(_host.RealClock, _host.WallClock);
        answers.Clear();
        AttributionSdk.Start(new AttributionConfig("secret-token-x", AttributionEnvironment.Production) { AttributionChangedDelegate = answers.Add });
        Assert.Equal("Organic", AttributionSdk.GetAttribution()!.Network);
        Assert.Equal(adid, AttributionSdk.GetAdid());
        // Waiting 3 s, longer than the 2 s delay, shows that no second answer is still on its way.
        _host.StepSeconds(3f);
        Assert.Empty(answers);

        AttributionSdk.TrackEvent("abc123");
        // The event just tracked has to be the last line of the record, and the app token given to
        // Start must not appear anywhere in the file.
        var lines = AttributionSdk.Record.ReadAll();
        Assert.Equal("A", lines[0].GetProperty("params").GetProperty("user_group").GetString());
        Assert.Equal("abc123", lines[^1].GetProperty("token").GetString());
        Assert.DoesNotContain("secret-token-x", File.ReadAllText(AttributionSdk.Record.FullPath));
    }

    [Fact]
    public void Social_events_before_initialisation_are_lost_and_later_ones_keep_their_value_kinds()
    {
        SocialSdk.LogAppEvent("Early", null, null);
        var done = false;
        SocialSdk.Init("app-id", "en_US", null, () => done = true);
        // Calling Init is not enough: an event logged before a frame has passed is dropped just
        // like one logged before Init, so only StartGame may reach the record.
        SocialSdk.LogAppEvent("StillEarly", null, null);
        _host.Step(2);
        Assert.True(done);
        SocialSdk.LogAppEvent("StartGame", null, new Dictionary<string, object?> { ["score"] = 12.5f, ["where"] = "home" });

        var line = Assert.Single(SocialSdk.Record.ReadAll(), l => l.GetProperty("kind").GetString() == "event");
        Assert.Equal("StartGame", line.GetProperty("name").GetString());
        Assert.Equal(JsonValueKind.Number, line.GetProperty("params").GetProperty("score").ValueKind);
        Assert.Equal("home", line.GetProperty("params").GetProperty("where").GetString());
    }

    [Fact]
    public void The_notification_schedule_is_kept_in_the_data_folder_and_survives_a_restart()
    {
        LocalNotifications.Send(new NotificationRequest(100, 86_400_000, "t0", "m0", "default"));
        LocalNotifications.Send(new NotificationRequest(101, 2 * 86_400_000L, "t1", "m1", "default"));
        // Sending id 100 again replaces its entry and moves it from one day (86,400,000 ms) to one
        // hour (3,600,000 ms) ahead. With 101 cancelled, a single entry is left.
        LocalNotifications.Send(new NotificationRequest(100, 3_600_000, "t0b", "m0b", "default"));
        LocalNotifications.Cancel(101);
        var only = Assert.Single(LocalNotifications.Scheduled);
        Assert.Equal(("t0b", _host.WallClock.UtcNow.AddHours(1)), (only.Title, only.FireAtUtc));

        EngineRuntime.Reset(_host.RealClock, _host.WallClock);
        Assert.Single(LocalNotifications.Scheduled);
        // Delivery is judged by the wall clock: two hours on, the entry due after one hour counts
        // as delivered and ClearDelivered drops it.
        _host.WallClock.Advance(TimeSpan.FromHours(2));
        LocalNotifications.ClearDelivered();
        Assert.Empty(LocalNotifications.Scheduled);
    }

    [Fact]
    public void A_damaged_schedule_is_set_aside_and_the_scheduler_starts_empty()
    {
        // The file is damaged before the test first reads the schedule, and the log capture opens
        // before that read too, or the logged error would be missed. The bad file is kept under a
        // new name, and sending works again afterwards.
        File.WriteAllText(Path.Combine(_host.DataDir, LocalNotifications.FileName), "{ not json");
        using var log = Log.Capture();
        Assert.Empty(LocalNotifications.Scheduled);
        Assert.Contains(Directory.GetFiles(_host.DataDir), f => Path.GetFileName(f).StartsWith(LocalNotifications.FileName + ".corrupt-", StringComparison.Ordinal));
        Assert.NotEmpty(log.Errors);
        LocalNotifications.Send(new NotificationRequest(102, 1000, "t", "m", "default"));
        Assert.Single(LocalNotifications.Scheduled);
    }

    [Theory]
    [InlineData("https://example.org/game?id=1&x=2", true)]
    [InlineData("mailto:help@example.org?subject=Hi%20there", true)]
    [InlineData("market://details?id=com.example", true)]
    [InlineData("--help", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/bin/env", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    [InlineData("https://a.example/\nrm -rf", false)]
    public void Only_absolute_links_reach_the_opener_and_each_as_one_argument(string url, bool opened)
    {
        // Web, mail and store links pass. A file link, a plain path, a bare host name, an empty
        // string, a command option and a link with a line break are refused: Open returns false
        // and the launcher is not called. An accepted link arrives unchanged in one call.
        var launched = new List<string>();
        UrlOpener.Launcher = launched.Add;
        try
        {
            Assert.Equal(opened, UrlOpener.Open(url));
            Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), launched);
        }
        finally
        {
            // Launcher is static, so it is put back even when an assertion fails; otherwise later
            // tests would still write to this test's list.
            UrlOpener.Launcher = null;
        }
    }

    [Fact]
    public void The_clipboard_goes_through_the_backend()
    {
        SystemClipboard.SetText("board 1,2,3");
        Assert.Equal("board 1,2,3", _host.Backend.GetClipboard());
        Assert.Equal("board 1,2,3", SystemClipboard.GetText());
    }

    [Fact]
    public void Device_ids_have_their_forms_and_stay_for_the_install()
    {
        var device = DeviceFacts.DeviceId;
        var ad = DeviceFacts.AdvertisingId;
        Assert.Matches("^[0-9a-f]{16}$", device);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", ad);
        EngineRuntime.Reset(_host.RealClock, _host.WallClock);
        Assert.Equal((device, ad), (DeviceFacts.DeviceId, DeviceFacts.AdvertisingId));
    }

    // The schedule's own form is read by hand; each answer must be the general reader's.
    [Theory]
    [InlineData("2026-12-28T12:00:00.0000000Z")]
    [InlineData("2026-12-28T12:00:00.1234567Z")]
    [InlineData("2026-11-01T05:30:00.0000000Z")]
    [InlineData("2026-11-01T06:30:00.0000000Z")]
    [InlineData("2026-03-08T07:30:00.0000000Z")]
    [InlineData("2026-10-25T00:30:00.0000000Z")]
    [InlineData("2026-10-25T01:30:00.0000000Z")]
    [InlineData("0001-01-01T00:00:00.0000000Z")]
    [InlineData("9999-12-31T23:59:59.9999999Z")]
    [InlineData("2026-12-28T12:00:00.0000000+02:00")]
    [InlineData("2026-12-28T12:00:00.0000000")]
    [InlineData("2026-12-28T12:00:00Z")]
    [InlineData("2026-02-30T12:00:00.0000000Z")]
    [InlineData("2026-12-28T24:00:00.0000000Z")]
    [InlineData("2026-12-28T12:00:60.0000000Z")]
    [InlineData("2026-12-28 12:00:00.0000000Z")]
    [InlineData("2026-12-28T12:00:00.000000xZ")]
    [InlineData("2026-03-04T05:06:07.0000008Z")]
    [InlineData("12/28/2026 12:00:00")]
    [InlineData("soon")]
    [InlineData("")]
    public void A_stored_moment_reads_as_the_general_reader_reads_it(string text)
    {
        // The expected value is computed, not written down. These styles read a text without a
        // zone as UTC and convert an offset to UTC, so 12:00 at +02:00 becomes 10:00. On failure
        // TryParse gives the default DateTime, and the schedule's reader must give the same.
        var expected = DateTime.TryParse(text, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out var general);
        Assert.Equal(expected, LocalNotifications.TryReadMoment(text, out var read));
        Assert.Equal(general, read);
        // DateTime equality compares ticks and ignores Kind, so a moment with the right ticks but
        // the wrong kind would pass the check above.
        Assert.Equal(general.Kind, read.Kind);
    }
}

public sealed class PlatformRunnerTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Queued_work_runs_by_due_time_then_queue_order_never_in_the_frame_that_queued_it()
    {
        var ran = new List<string>();
        // Queued first but due last, which shows that due time outranks queue order. The two
        // entries at 0.1 s share a due time and so keep their queue order, b before d.
        PlatformRunner.After(0.5f, () => ran.Add("late"));
        PlatformRunner.After(0.1f, () => ran.Add("b"));
        PlatformRunner.NextFrame(() =>
        {
            ran.Add("next");
            // Work queued from inside running work waits for the following frame, so a callback
            // that queues more work cannot keep the current frame from ending.
            PlatformRunner.NextFrame(() => ran.Add("queued by next"));
        });
        PlatformRunner.After(0.1f, () => ran.Add("d"));

        _host.Step();
        Assert.Equal(new[] { "next" }, ran);
        _host.Step();
        Assert.Equal(new[] { "next", "queued by next" }, ran);
        _host.StepSeconds(0.6f);
        Assert.Equal(new[] { "next", "queued by next", "b", "d", "late" }, ran);
        Assert.Equal(0, PlatformRunner.PendingCount);
    }
}
