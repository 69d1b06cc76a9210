using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;

namespace Tessera.AutoPlay.Full;

/// <summary>What a run on the props layout did: boxes opened, props used and bought, holder videos watched.</summary>
public sealed class PropTally
{
    public int Boxes { get; set; }
    public int HolderVideos { get; set; }

    /// <summary>Presses that may spend gems: a buy screen's buy button, the holder's unlock.</summary>
    public int SpendPresses { get; set; }

    /// <summary>Per prop, the presses that started using one.</summary>
    public Dictionary<string, int> UsePresses { get; } = new(StringComparer.Ordinal);

    public static int Used => EventLogger.Instance.SentOn(EventLogger.PathAll).Count(e => e.Name == "PropUse");
    public static int Bought => EventLogger.Instance.SentOn(EventLogger.PathAll).Count(e => e.Name == "PropBuy");
}

/// <summary>
/// The reward box screens: the first two open and close by themselves; on the third the box-3 ad is watched
/// (the ad player watches it to its reward). Every box screen counts once.
/// </summary>
public sealed class RewardBoxPlayer : IScreenPlayer
{
    private View? _last;
    private RewardView? _answered;

    private static View? Box() =>
        (View?)ViewController.GetView<RewardMoneyView>(GameConfig.UI.REWARD_MONEY_VIEW) ?? ViewController.GetView<RewardView>(GameConfig.UI.REWARD_VIEW);

    public bool Recognises(FullRun run) => Box() != null || ViewController.GetView<View>(GameConfig.UI.ITEM_VIEW) != null;

    public bool Act(FullRun run)
    {
        var box = Box();
        if (box != null && !ReferenceEquals(box, _last))
        {
            _last = box;
            run.Props.Boxes++;
            run.ShownRewards.AddRange(Shown(box));
        }
        if (box is not RewardView third || ReferenceEquals(third, _answered) || third.BtnAd == null || !third.BtnAd.ActiveInHierarchy) return false;
        _answered = third;
        // The ad button shows how many times over the box pays after the video: the rest comes on top.
        var rate = third.Ad?.Value ?? "";
        if (rate.StartsWith('x') && int.TryParse(rate.AsSpan(1), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var times) && times > 1)
            run.ShownRewards.AddRange(PropsMath.ParseReward(third.reward).Select(r => (r.Name, r.Count * (times - 1))));
        run.Tap(third.BtnAd.Transform);
        return true;
    }

    /// <summary>What a box screen shows: each item's picture with its "xN" label.</summary>
    private static IEnumerable<(string Name, int Count)> Shown(View box)
    {
        if (box is RewardView third)
        {
            // The third box: one picture and label per item, built from its reward.
            foreach (var (name, count) in PropsMath.ParseReward(third.reward)) yield return (name, count);
            yield break;
        }
        var label = ((RewardMoneyView)box).boxContainer?.GameObject.GetComponentInChildren<Tessera.Engine.UI.Text>(true)?.Value ?? "";
        if (label.StartsWith('x') && int.TryParse(label.AsSpan(1), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n))
            yield return (UseItem.Money, n);
    }
}

/// <summary>The buy screen: buys what it offers.</summary>
public sealed class BuyItemsPlayer : IScreenPlayer
{
    public bool Recognises(FullRun run) => ViewController.GetView<BuyItemsView>(GameConfig.UI.BUY_ITEMS_VIEW) != null;

    public bool Act(FullRun run)
    {
        var view = ViewController.GetView<BuyItemsView>(GameConfig.UI.BUY_ITEMS_VIEW)!;
        var buy = Controls.FindActive(view.Transform, "BtnBuy") ?? throw new AutoPlayException("the buy screen has no buy button: " + FullRun.Describe());
        run.Props.SpendPresses++;
        run.Tap(buy);
        run.Host.Step(15);
        return true;
    }
}

/// <summary>The holder popup: watches the ad while uses are left, else closes it.</summary>
public sealed class UnlockHolderPlayer : IScreenPlayer
{
    private UnlockHolderView? _answered;

    public bool Recognises(FullRun run) => ViewController.GetTopView<UnlockHolderView>(GameConfig.UI.UNLOCK_HOLDER_VIEW) != null;

    public bool Act(FullRun run)
    {
        var view = ViewController.GetTopView<UnlockHolderView>(GameConfig.UI.UNLOCK_HOLDER_VIEW)!;
        if (ReferenceEquals(view, _answered)) return false;
        _answered = view;
        var unlock = Controls.FindActive(view.Transform, "BtnUnlock");
        if (unlock != null)
        {
            run.Props.HolderVideos++;
            run.Props.SpendPresses++;
            run.Tap(unlock);
        }
        else
        {
            run.Tap(Controls.FindActive(view.Transform, "BtnClose") ?? throw new AutoPlayException("the holder popup has no close button: " + FullRun.Describe()));
        }
        return true;
    }
}

/// <summary>
/// The props of the game screen with props, as a player uses them between moves: watch the holder's video when
/// it asks for one, buy a prop once the gems pay for it, and use each prop owned now and then (a revolve turns
/// one shape by a tap; a bomb or a one-cell block is then dropped by the move planner).
/// </summary>
public sealed class PropsPlanner
{
    private int _next;
    private bool _turned;
    private int _videoTaps;

    /// <summary>One prop action; false when none is due (the caller then makes a move).</summary>
    public bool Act(FullRun run, GameView2 view)
    {
        if (WorkSpace.Global.WillShowGuide || WorkSpace.Global.WillShowView || WorkSpace.Global.WillShowReward) return false;
        if (view.help != null && view.help.GameObject.ActiveInHierarchy) return false;
        if (view.IsUsingItem)
        {
            if (_turned) return false;
            _turned = true;
            var slot = SlotManager.Instance.Slots.FirstOrDefault(s => !s.IsEmpty && s.m_TempUseRotate);
            if (slot == null) return false;
            var p = slot.Transform.Position;
            run.Host.Press(new System.Numerics.Vector2(p.X, p.Y));
            run.Host.Release();
            run.Host.Step(10);
            return true;
        }
        _turned = false;

        var holder = SlotManager.Instance.HolderSlot;
        if (holder?.videoBtn != null && holder.videoBtn.GameObject.ActiveInHierarchy && holder.videoBtn.Interactable && _videoTaps < 3)
        {
            _videoTaps++;
            run.Tap(holder.videoBtn.Transform);
            return true;
        }

        var items = view.ItemsWidget?.Items ?? new List<UseItem>();
        if (PropTally.Bought == 0)
        {
            var buy = items.FirstOrDefault(i => DataManager.Instance.GetUseItemCount(i.ItemName) <= 0 && i.m_Cost > 0 && WorkSpace.Global.NextMoney >= i.m_Cost);
            if (buy != null)
            {
                run.Tap(buy.Transform);
                run.Host.Step(15);
                return true;
            }
        }

        if (!UseItem.CanClick || run.Random.Next(3) != 0) return false;
        for (int k = 0; k < items.Count; k++)
        {
            var item = items[(_next + k) % items.Count];
            if (DataManager.Instance.GetUseItemCount(item.ItemName) <= 0) continue;
            _next = (_next + k + 1) % items.Count;
            run.Props.UsePresses[item.ItemName] = run.Props.UsePresses.GetValueOrDefault(item.ItemName) + 1;
            run.Tap(item.Transform);
            run.Host.Step(15);
            return true;
        }
        return false;
    }
}
