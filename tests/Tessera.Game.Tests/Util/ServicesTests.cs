/*
 * Checks three groups of game services: the currency offsets, the notification hub, and the touch
 * and CSV records. Each test class resets the game singletons in its constructor, so a test does
 * not see groups or listeners left by an earlier one. The currency tests watch the service's
 * change event through the shared _events list, which some of them clear midway to look at later
 * events alone. The touch phases are read by a component while a TestHost runs frames, whereas the
 * CSV tests only build objects in memory.
 */
using System.Numerics;
using Brevant;
using Fenlo.Prop;
using Pairvo.Core.LootFrameWork;
using Tessera.Engine;

namespace Tessera.Game.Tests.Util;

public sealed class CurrencyOffsetServiceTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<(PropType Currency, bool IsClear)> _events = new();
    private readonly CurrencyOffsetService _service;

    public CurrencyOffsetServiceTests()
    {
        Singletons.ResetGameState();
        _service = CurrencyOffsetService.Instance;
        _service.onCurrencyOffsetChanged += (c, clear) => _events.Add((c, clear));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Groups 0 and 2 both hold Rotate, so its sum is 2 + 5 = 7. A currency with no group reads 0,
    /// and the three adds raise one event each with IsClear false.
    /// </summary>
    [Fact]
    public void New_groups_get_running_ids_and_sums_are_per_currency()
    {
        Assert.Equal(0, _service.AddCurrencyOffset(PropType.Rotate, 2));
        Assert.Equal(1, _service.AddCurrencyOffset(PropType.Undo, 3));
        Assert.Equal(2, _service.AddCurrencyOffset(PropType.Rotate, 5));
        Assert.Equal(7, _service.GetCurrencyOffset<int>(PropType.Rotate));
        Assert.Equal(7L, _service.GetCurrencyOffset<long>(PropType.Rotate));
        Assert.Equal(0, _service.GetCurrencyOffset<int>(PropType.Holder));
        Assert.Equal([(PropType.Rotate, false), (PropType.Undo, false), (PropType.Rotate, false)], _events);
    }

    [Fact]
    public void Adds_to_an_existing_group_accumulate_and_unknown_ids_make_that_group()
    {
        _service.AddCurrencyOffset(PropType.Rotate, 1);
        _service.AddCurrencyOffset(PropType.Undo, 3);
        // The group's own currency wins over the one passed in: group 1 holds Undo, so 5 is added
        // to its 3 and Holder stays at 0.
        Assert.Equal(1, _service.AddCurrencyOffset(PropType.Holder, 5, 1));
        Assert.Equal(8, _service.GetCurrencyOffset<int>(PropType.Undo));
        Assert.Equal(0, _service.GetCurrencyOffset<int>(PropType.Holder));

        // An explicit id that is not in use creates the group under that id but does not move the
        // counter, so the next automatic id is 2, not 8. Holder then sums to 4 + 1 = 5.
        Assert.Equal(7, _service.AddCurrencyOffset(PropType.Holder, 4, 7));
        Assert.Equal(2, _service.AddCurrencyOffset(PropType.Holder, 1));
        Assert.Equal(5, _service.GetCurrencyOffset<int>(PropType.Holder));
    }

    [Fact]
    public void Amounts_that_are_not_whole_numbers_fail_on_existing_groups_but_convert_on_new_ones()
    {
        // The double becomes a whole number when it opens a new group, but adding a double to an
        // existing group fails on the cast, and the stored 2 stays.
        Assert.Equal(0, _service.AddCurrencyOffset(PropType.Rotate, 2.0));
        Assert.Throws<InvalidCastException>(() => _service.AddCurrencyOffset(PropType.Rotate, 1.0, 0));
        Assert.Equal(2, _service.GetCurrencyOffset<int>(PropType.Rotate));
    }

    [Fact]
    public void Clearing_pools_the_group_object_for_the_next_add_of_its_currency()
    {
        var first = _service.AddCurrencyOffset(PropType.Rotate, 2);
        _service.ClearCurrencyOffset(first);
        Assert.Equal((PropType.Rotate, true), _events[^1]);
        _service.ClearCurrencyOffset(99);
        Assert.Equal(2, _events.Count);

        var pooled = _service.SpawnCurrencyOffsetObject(PropType.Rotate, 1, 5);
        _service.RecycleCurrencyOffsetObject(pooled);
        // The pool hands back the same object with its amount and group id overwritten, so a
        // reference kept after recycling can show another group's values.
        Assert.Same(pooled, _service.SpawnCurrencyOffsetObject(PropType.Rotate, 4, 6));
        Assert.Equal(4, pooled.Amount());
        Assert.Equal(6, pooled.GroupId());

        _service.RecycleCurrencyOffsetObject(pooled);
        Assert.NotSame(pooled, _service.SpawnCurrencyOffsetObject(PropType.Undo, 1, 7));
        // The other currency's object was dropped, not kept.
        Assert.NotSame(pooled, _service.SpawnCurrencyOffsetObject(PropType.Rotate, 1, 8));
    }

    [Fact]
    public void Clearing_a_list_announces_once_and_clear_all_announces_every_currency_in_order()
    {
        _service.AddCurrencyOffset(PropType.Undo, 1);
        _service.AddCurrencyOffset(PropType.Undo, 1);
        _events.Clear();
        // Groups 0 and 1 share a currency and are announced together; id 42 matches no group and
        // is passed over.
        _service.ClearCurrencyOffset(PropType.Undo, [0, 1, 42]);
        Assert.Equal([(PropType.Undo, true)], _events);
        Assert.Equal(0, _service.GetCurrencyOffset<int>(PropType.Undo));

        _events.Clear();
        // No group is left at this point, yet each of the four currencies is announced.
        _service.ClearAllCurrencyOffset();
        Assert.Equal(
            [(PropType.Holder, true), (PropType.Rotate, true), (PropType.Undo, true), (PropType.BonusBlock, true)],
            _events);
    }

    /// <summary>
    /// Ids run from 0 to 65535. Holder keeps group 0 while the loop takes and frees 1 to 65535,
    /// which is why i can stand for the id just handed out. The counter then comes round to 0,
    /// finds it occupied and gives 1, so the 9 in group 0 survives.
    /// </summary>
    [Fact]
    public void After_the_ids_wrap_a_still_pending_group_is_skipped_not_overwritten()
    {
        Assert.Equal(0, _service.AddCurrencyOffset(PropType.Holder, 9));
        for (var i = 1; i < 65536; i++)
        {
            _service.AddCurrencyOffset(PropType.Rotate, 1);
            _service.ClearCurrencyOffset(i);
        }
        Assert.Equal(1, _service.AddCurrencyOffset(PropType.Rotate, 1));
        Assert.Equal(9, _service.GetCurrencyOffset<int>(PropType.Holder));
    }

    [Fact]
    public void Reset_forgets_groups_and_starts_ids_again()
    {
        _service.AddCurrencyOffset(PropType.Holder, 9);
        _events.Clear();
        // This reset raises no events, unlike the clearing calls, and also sets the id counter
        // back to 0.
        _service.HandleAscensionStarted();
        Assert.Empty(_events);
        Assert.Equal(0, _service.GetCurrencyOffset<int>(PropType.Holder));
        Assert.Equal(0, _service.AddCurrencyOffset(PropType.Holder, 1));
    }
}

public sealed class NotificationManagerTests
{
    public NotificationManagerTests() => Singletons.ResetGameState();

    [Fact]
    public void A_send_reaches_the_keys_listeners_in_order_with_one_record()
    {
        var manager = NotificationManager.Instance;
        var seen = new List<(string Who, Notification N)>();
        manager.RegisterListener(7, n => seen.Add(("A", n)));
        manager.RegisterListener(7, n => seen.Add(("B", n)));
        manager.SendNotification(8, 1);
        Assert.Empty(seen);

        // Both arguments land in param and sender stays null. The listeners get the same object,
        // not a copy each.
        manager.SendNotification(7, "x", 2);
        Assert.Equal(["A", "B"], seen.Select(s => s.Who));
        Assert.Same(seen[0].N, seen[1].N);
        Assert.Equal(7u, seen[0].N.name);
        Assert.Null(seen[0].N.sender);
        Assert.Equal(["x", 2], seen[0].N.param!);
    }

    [Fact]
    public void Removing_listeners()
    {
        var manager = NotificationManager.Instance;
        var count = 0;
        NotificationManager.NotificationDelegate a = _ => count++;
        NotificationManager.NotificationDelegate b = _ => count += 10;

        manager.RegisterListener(3, a);
        manager.RegisterListener(3, a);
        // Registering the same delegate twice counts twice, and a removal takes off one of the
        // two, so the send adds 1.
        manager.RemoveListener(3, a);
        manager.SendNotification(3);
        Assert.Equal(1, count);

        manager.RegisterListener(7, a);
        manager.RegisterListener(7, b);
        manager.RemoveListener(7, a);
        manager.RemoveListener(7, b);
        Assert.False(manager.HasEventListener(7));

        manager.RegisterListener(3, b);
        // Without a delegate the whole key is dropped, here the remaining a as well as b, so the
        // count stays at 1.
        manager.RemoveListener(3);
        Assert.False(manager.HasEventListener(3));
        manager.SendNotification(3);
        Assert.Equal(1, count);
    }

    [Fact]
    public void A_throwing_listener_stops_the_rest_and_reaches_the_sender()
    {
        var manager = NotificationManager.Instance;
        var reached = false;
        // Listeners run one after another inside SendNotification, so an exception in the first
        // leaves the second uncalled and comes out at the caller.
        manager.RegisterListener(1, _ => throw new InvalidOperationException("boom"));
        manager.RegisterListener(1, _ => reached = true);
        Assert.Throws<InvalidOperationException>(() => manager.SendNotification(1));
        Assert.False(reached);
    }

    [Fact]
    public void An_empty_listener_keeps_the_key_but_sends_nothing()
    {
        var manager = NotificationManager.Instance;
        // A null listener still registers the key, so a true HasEventListener does not mean that a
        // send will call anything.
        manager.RegisterListener(5, null);
        Assert.True(manager.HasEventListener(5));
        manager.SendNotification(5);
    }

    [Fact]
    public void The_reset_point_gives_a_fresh_manager()
    {
        var first = NotificationManager.Instance;
        first.RegisterListener(1, _ => { });
        Singletons.ResetGameState();
        Assert.NotSame(first, NotificationManager.Instance);
        Assert.False(NotificationManager.Instance.HasEventListener(1));
    }
}

public sealed class TouchAndTableTests : IDisposable
{
    private readonly TestHost _host = new();

    public TouchAndTableTests() => Singletons.ResetGameState();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_new_builder_reads_zeros_and_creates_exactly_what_was_written()
    {
        var creator = new TouchCreator();
        Assert.Equal(0, creator.fingerId);
        Assert.Equal(Vector2.Zero, creator.position);
        Assert.Equal(TouchPhase.Began, creator.phase);
        Assert.Equal(0f, creator.deltaTime);

        creator.position = new Vector2(10, 20);
        creator.phase = TouchPhase.Moved;
        creator.tapCount = 2;
        var made = creator.Create();
        // Create hands out a snapshot: later writes to the builder do not reach the touch already
        // made.
        creator.position = new Vector2(99, 99);

        Assert.Equal(new Vector2(10, 20), made.position);
        Assert.Equal(TouchPhase.Moved, made.phase);
        Assert.Equal(2, made.tapCount);
        Assert.Equal(Vector2.Zero, made.rawPosition);
        Assert.Equal(0f, made.pressure);
        Assert.Equal(new Vector2(99, 99), creator.position);
    }

    [Fact]
    public void The_field_map_holds_all_fourteen_fields_of_the_record()
    {
        Assert.Equal(14, TouchCreator.fields.Count);
        Assert.Equal(36, (int)TouchCreator.flag);
        Assert.Contains("m_RawPosition", TouchCreator.fields.Keys);
    }

    [Fact]
    public void Touches_follow_the_pointer_through_a_press()
    {
        Assert.Empty(InputHelper.GetTouches());
        var seen = new List<TouchPhase>();
        var probe = new GameObject("probe").AddComponent<TouchProbe>();
        // The list is handed over before the frames run, since Update writes into whichever list
        // is set at that moment.
        probe.Seen = seen;
        _host.Press(new Vector2(100, 200));
        _host.MoveTo(new Vector2(150, 200));
        _host.Step();
        _host.Step();
        _host.Release();
        _host.Step();
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended], seen);
    }

    private sealed class TouchProbe : Component
    {
        public List<TouchPhase> Seen = new();

        protected override void Update()
        {
            foreach (var touch in InputHelper.GetTouches())
            {
                Seen.Add(touch.phase);
            }
        }
    }

    [Fact]
    public void Records_keep_the_first_value_of_a_field_and_print_in_order()
    {
        var record = new CSVRecord();
        Assert.Equal("", record.ToString());
        record.AddField("a", "1");
        record.AddField("b", "2");
        // The second value for a is dropped: the first one stays, and the field is printed once,
        // at its first position.
        record.AddField("a", "3");
        Assert.Equal("1", record.GetField("a"));
        Assert.Null(record.GetField("zz"));
        Assert.Equal(" [a  1 ] [b  2 ]", record.ToString());
    }

    [Fact]
    public void Tables_hand_out_their_own_lists_and_check_record_positions()
    {
        var table = new CSVTable();
        table.AddHeaders("a");
        // Repeated headers are kept, unlike repeated record fields.
        table.AddHeaders("a");
        var record = new CSVRecord();
        table.AddRecord(record);
        Assert.Equal(["a", "a"], table.Headers());
        // The table returns its own list, so a caller that changes it changes the table.
        Assert.Same(table.Headers(), table.Headers());
        Assert.Same(record, table.GetRecord(0));
        Assert.Same(table.Records(), table.Records());
        Assert.Throws<ArgumentOutOfRangeException>(() => table.GetRecord(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => table.GetRecord(-1));
    }
}
