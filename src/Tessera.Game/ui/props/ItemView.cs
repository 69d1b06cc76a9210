using Fenlo.Scripts.Data;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweens;

/// <summary>
/// The short overlay that flies an opened box's items home: gems burst out and fly into the gem counter,
/// props fly into their button on the prop bar. When the flight ends it closes itself and the box screen,
/// then continues the reward bar's chain: the next queued pop-up, else the bar's own close callback.
/// Init data: [0] item name → transform it starts from, [1] close callback (optional), [2] box index (optional).
/// </summary>
public class ItemView : View
{
    public const float PropSeconds = 0.5f;

    public GameObject? Coin;
    public GameObject? Bomb;
    public GameObject? Revolve;
    public GameObject? OneBlock;
    public GameObject? Roll;
    public Action? onClose;

    /// <summary>The template of one flying gem of the burst.</summary>
    public string CoinTemplate = PropsTemplates.FlyGem;

    private bool _closing;

    private static GameView2? PropsScreen => UiDisplayManager.Instance?.gameView as GameView2;

    /// <summary>The picture and end scale a flying item uses.</summary>
    public (GameObject? Picture, float Scale) PictureOf(string name) => name switch
    {
        UseItem.Bomb => (Bomb, 1f),
        UseItem.Revolve => (Revolve, 0.7f),
        UseItem.Oneblock => (OneBlock, 0.7f),
        UseItem.Roll => (Roll, 0.75f),
        _ => (Coin, 1f),
    };

    public override void Init(object?[] data)
    {
        base.Init(data);
        var targets = Arg<Dictionary<string, Transform>>(data, 0) ?? new Dictionary<string, Transform>();
        onClose = Arg<Action>(data, 1);
        int index = data.Length > 2 && data[2] is int i ? i : 0;
        var seq = Tween.Sequence();
        foreach (var (name, from) in targets)
        {
            if (from == null) continue;
            if (name == UseItem.Money)
            {
                seq.Insert(0, GetMoney(from.Position, from.LocalScale, index));
                continue;
            }
            var (picture, scale) = PictureOf(name);
            if (picture == null) continue;
            var destination = PropsScreen?.GetItemsWidget()?.GetItemPos(name) ?? from.Position;
            picture.SetActive(true);
            picture.Transform.Position = from.Position;
            picture.Transform.LocalScale = from.LocalScale;
            seq.Insert(0, picture.Transform.MoveTo(destination, PropSeconds));
            seq.Insert(0, picture.Transform.ScaleTo(scale, PropSeconds));
            var item = name;
            seq.InsertCallback(PropSeconds, () =>
            {
                picture.SetActive(false);
                Messenger.Broadcast(GameConfig.EVENT.UPDATE_ITEM_COUNT, item);
            });
        }
        seq.SetTarget(this).OnComplete(() =>
        {
            ViewController.CloseView(GameObject, 0);
            ViewController.CloseView(GameConfig.UI.REWARD_MONEY_VIEW, 0);
            ViewController.CloseView(GameConfig.UI.REWARD_VIEW, 0);
        });
    }

    /// <summary>Gem count and pair grouping of a box: 5 one by one for box 1 and the third box, 10 in pairs for box 2.</summary>
    public static (int Count, bool Pairs) Burst(int index) => index == 0 ? (5, false) : (10, true);

    /// <summary>When gem <paramref name="k"/> of a burst leaves, lands on the counter, and is destroyed.</summary>
    public static (float Start, float Fly, float Land, float End) GemTimes(int k, bool pairs)
    {
        int g = pairs ? k / 2 : k;
        float s = 0.02f * g;
        float m = s + 0.5f + 0.05f * g;
        return (s, m, m + 0.4f, m + 0.5f);
    }

    public Sequence GetMoney(Vector3 oriPos, Vector3 endScale, int index)
    {
        var target = PropsScreen?.GetCoinPos() ?? oriPos;
        var (count, pairs) = Burst(index);
        var seq = Tween.Sequence();
        for (int k = 0; k < count; k++)
        {
            var gem = Templates.TryInstantiate(CoinTemplate, Transform);
            if (gem == null) break;
            gem.Transform.Position = oriPos;
            gem.Transform.LocalScale = new Vector3(0.6f);
            var r = PropsMath.InsideUnitCircle();
            var (s, fly, land, end) = GemTimes(k, pairs);
            seq.Insert(s, gem.Transform.MoveTo(oriPos + new Vector3(150 * r.X, 150 * r.Y, 0), 0.2f));
            seq.Insert(s, gem.Transform.ScaleTo(1.2f, 0.2f).SetEase(Ease.Linear));
            seq.Insert(s + 0.2f, gem.Transform.ScaleTo(1f, 0.15f).SetEase(Ease.Linear));
            seq.Insert(fly, gem.Transform.MoveTo(target, 0.5f));
            seq.InsertCallback(land, () => Messenger.Broadcast(GameConfig.EVENT.MONEY_ANIM));
            seq.InsertCallback(end, () => Destroy(gem));
        }
        seq.OnComplete(() => Messenger.Broadcast(GameConfig.EVENT.UPDATE_MONEY));
        return seq;
    }

    public override void Close()
    {
        base.Close();
        if (_closing) return;
        _closing = true;
        Tween.Kill(this);
        if (WorkSpace.Global.OnDropFinish.Count > 0)
        {
            // The queued pop-up runs first; the bar resumes when the chain's last pop-up closes, but a
            // finished cycle is started now so its rewards are never lost.
            RewardWidget.Instance?.FinishCycle();
            WorkSpace.Global.OnDropFinish.Dequeue()();
        }
        else if (WorkSpace.Global.OnFinishAbilityGuide == null)
        {
            onClose?.Invoke();
        }
        else
        {
            RewardWidget.Instance?.FinishCycle();
        }
        WorkSpace.Global.IsShowReward = false;
    }
}
