/*
 * Turns a piece's collectible id and remaining hits into what the player sees: a picture, a
 * background and a lock layer that changes as hits are used up. UpdateDataCollection stores the id
 * and has to run before UpdateTriggerTimes, because UpdateTriggerState leaves the lock layer alone
 * while the piece has no id. UpdateTriggerTimes settles the hit count and hands it to
 * UpdateTriggerState, which picks the lock style from the configuration's LockMarkMode and Root.
 * The WillEmpty, WillEliminate and WillCollect tests only read the stored count and the mode, so
 * they can be asked before a hit is applied.
 */
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;
using WorkSpace;

// The collectible side of a piece: its id, its hits left and how its lock layer shows them, in the
// styles the current collection configuration selects.
public partial class BlockPiece
{
    public const string PearlRoot = "Pearl";

    private static AdventureConfig.Collection? Collection => ConfigManager.Instance.m_CollectionConfig;

    /// <summary>
    /// 0 stands both for a configured mode 0 and for no collection configuration at all.
    /// </summary>
    private static int CollectionMode => Collection?.CollectionMode ?? 0;

    /// <summary>
    /// Stores the id, then sets up the body and the picture. A null or empty id hides the picture.
    /// </summary>
    public void UpdateDataCollection(string? collection)
    {
        BlockDataCollection = collection;
        if (CollectionMode == 1)
        {
            // In mode 1 the lock layer alone represents the collectible, so both the body and the
            // item picture are hidden.
            if (Body != null) Body.Enabled = false;
            if (m_img_Collection != null) m_img_Collection.GameObject.SetActive(false);
            return;
        }
        if (Body != null)
        {
            var bg = BlockInformations.GetCollectionBgSprite();
            if (bg != null) Body.Sprite = bg;
            else Body.Enabled = false;
        }
        if (m_img_Collection != null)
        {
            bool has = !string.IsNullOrEmpty(collection);
            m_img_Collection.GameObject.SetActive(has);
            if (has)
            {
                m_img_Collection.Sprite = BlockInformations.GetCollectionSprite(collection!);
                m_img_Collection.SetNativeSize();
            }
        }
    }

    /// <summary>
    /// Sets the hits left and redraws the lock. In mode 1 a count of 0 or less means "not hit yet"
    /// and becomes the full count, so an emptied piece cannot be expressed through this method
    /// there.
    /// </summary>
    public void UpdateTriggerTimes(int times, bool anim)
    {
        TriggerTimes = times;
        var collection = Collection;
        if (collection?.CollectionMode == 1)
        {
            // In this mode a collectible's hits follow the collection's stages, whatever number the level's
            // layout gives; a piece restored after some hits keeps the fewer hits it has left.
            int items = collection.Items?.Length ?? 0;
            // The peeling style shows one item per stage and hides the lock at 0 hits, leaving the
            // last item for no stage: four items give 3 hits. The pearl theme counts every item,
            // so three items give 3. A saved 2 stays 2, and a layout's 9 is cut to 3.
            int full = collection.Root == PearlRoot ? items : items - 1;
            TriggerTimes = times > 0 ? Math.Min(times, full) : full;
        }
        // Setting a count destroys nothing, so the wait the style may ask for is dropped here.
        bool delayDestroy = false;
        UpdateTriggerState(TriggerTimes, ref delayDestroy, anim, false);
    }

    /// <summary>The next hit empties the piece: no hits left, or (in the modes above 0) the last one.</summary>
    public bool WillEmpty(bool dropBefore) => TriggerTimes <= 0 || (CollectionMode > 0 && TriggerTimes < 2);

    public bool WillEliminate(bool dropBefore) => WillEmpty(dropBefore);

    /// <summary>
    /// Mode 2 collects on every hit, even with hits remaining; the other modes collect only on the
    /// hit that empties the piece.
    /// </summary>
    public bool WillCollect(bool dropBefore) => CollectionMode == 2 || WillEmpty(dropBefore);

    /// <summary>The wait before the collectible flies: the pearl theme plays its own effect first.</summary>
    public float GetCollectionDelay() => Collection?.Root == PearlRoot ? 0.4f : 0f;

    public string? GetCollection() => BlockDataCollection;
    public int GetTriggerTimes() => TriggerTimes;
    public bool HasCollection() => !string.IsNullOrEmpty(BlockDataCollection);

    private bool _lockParts;

    /// <summary>Shows <paramref name="times"/> hits left on the lock layer; <paramref name="delayDestroy"/> asks the caller to wait 1 s before destroying the piece.</summary>
    public void UpdateTriggerState(int times, ref bool delayDestroy, bool anim, bool delayChange)
    {
        delayDestroy = false;
        if (!HasCollection() || m_img_Lock == null) return;
        var collection = Collection;
        if (collection == null) return;
        var lockImage = m_img_Lock;
        // The lock's child objects are built on the first draw that gets this far, and only once,
        // since the styles look them up by name.
        if (!_lockParts)
        {
            _lockParts = true;
            BoardTemplates.BuildLockParts(lockImage.GameObject.Transform);
        }

        switch (collection.LockMarkMode)
        {
            case 2:
            {
                // Only the image is disabled, not its object, so the Mark child can still show.
                // The number appears from 2 hits up; at 1 the mark is hidden.
                lockImage.Enabled = false;
                var mark = lockImage.Transform.Find("Mark");
                if (mark != null)
                {
                    mark.GameObject.SetActive(times > 1);
                    var label = mark.GameObject.GetComponentInChildren<Text>(true);
                    if (label != null) label.Value = times.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
                break;
            }
            case 0:
                ShowSkeletalLock(lockImage, times, anim);
                break;
            case 1 when collection.Root == PearlRoot:
                delayDestroy = ShowPearl(lockImage, times);
                break;
            case 1:
                ShowPeelingLayers(lockImage, times);
                break;
        }
    }

    /// <summary>
    /// Each count n has its own child "Lock" + n. Going down to 2 hits plays Lock3 away and then
    /// leaves Lock2 frozen; without animation Lock2 is frozen at once.
    /// </summary>
    private void ShowSkeletalLock(Image lockImage, int times, bool anim)
    {
        var cur = LockAnimation(lockImage, times);
        var last = LockAnimation(lockImage, times + 1);
        if (anim && last != null && times >= 0)
        {
            // The outgoing lock gets its own sorting while it plays, so that it is drawn over the
            // next one; the callback undoes this.
            var lastCanvas = last.GameObject.GetComponent<Canvas>() ?? last.GameObject.AddComponent<Canvas>();
            lastCanvas.OverrideSorting = true;
            lastCanvas.SortingOrder = 2;
            last.Play(() =>
            {
                // The callback runs later, when the piece may already be destroyed, so each object
                // is tested before use.
                if (lastCanvas) lastCanvas.OverrideSorting = false;
                if (last) last.GameObject.SetActive(false);
                if (lockImage) lockImage.GameObject.SetActive(times > 0);
                if (cur != null && cur) cur.Freeze();
            });
            return;
        }
        if (!anim && cur != null) cur.Freeze();
        lockImage.GameObject.SetActive(times > 0);
    }

    private static LockAnimation? LockAnimation(Image lockImage, int n)
    {
        var child = lockImage.Transform.Find("Lock" + n);
        return child?.GameObject.GetComponentInChildren<LockAnimation>(true);
    }

    /// <summary>
    /// Returns true only at 0 hits, where the final effect needs time before the piece is
    /// destroyed. Counts above 2 leave the lock image as it is.
    /// </summary>
    private bool ShowPearl(Image lockImage, int times)
    {
        var effect = Effect;
        // Leftovers of the previous hit's effects are cleared first. The array copy keeps the loop
        // valid if destroying changes the child list.
        if (effect != null)
            foreach (var child in effect.Children.ToArray()) Destroy(child.GameObject);
        switch (times)
        {
            case 0:
                lockImage.Enabled = false;
                lockImage.GameObject.SetActive(false);
                PlayPearl("3", null);
                Boom();
                return true;
            case 1:
                lockImage.GameObject.SetActive(false);
                lockImage.Enabled = false;
                m_TempParent = Transform.Parent;
                // The lock stays hidden while the effect plays and returns with the last item's
                // sprite when it ends.
                PlayPearl("1", () =>
                {
                    if (!lockImage) return;
                    lockImage.GameObject.SetActive(true);
                    lockImage.Enabled = true;
                    lockImage.Sprite = BlockInformations.GetLockSprite(1);
                });
                Boom()?.Play();
                return false;
            case 2:
                lockImage.Enabled = true;
                lockImage.GameObject.SetActive(true);
                lockImage.Sprite = BlockInformations.GetLockSprite(2);
                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// Every early exit still invokes onComplete, because the 1-hit stage relies on it to bring the
    /// lock back when the effect cannot be made.
    /// </summary>
    private void PlayPearl(string animation, Action? onComplete)
    {
        var effect = Effect;
        if (effect == null) { onComplete?.Invoke(); return; }
        var go = Templates.TryInstantiate(BoardTemplates.PearlEffect, effect);
        var anim = go?.GetComponentInChildren<LockAnimation>(true);
        if (go == null || anim == null)
        {
            if (go != null) Destroy(go);
            onComplete?.Invoke();
            return;
        }
        anim.Play(animation, () =>
        {
            onComplete?.Invoke();
            if (go) Destroy(go);
        });
    }

    private Tessera.Engine.Particles.ParticleSystem? Boom()
    {
        var effect = Effect;
        if (effect == null) return null;
        var go = Templates.TryInstantiate(BoardTemplates.BoomEffect, effect);
        return go?.GetComponentInChildren<Tessera.Engine.Particles.ParticleSystem>(true);
    }

    /// <summary>
    /// GetLockSprite counts from the end of the items. With four items, 3 hits show the first item
    /// and find no outer layer; 2 hits show the second while the first peels off; 0 hides the lock.
    /// </summary>
    private void ShowPeelingLayers(Image lockImage, int times)
    {
        if (times > 0)
        {
            lockImage.KillTweens();
            lockImage.Transform.LocalPosition = Vector3.Zero;
            lockImage.Enabled = true;
            lockImage.Sprite = BlockInformations.GetLockSprite(times + 1);
            var outer = BlockInformations.GetLockSprite(times + 2);
            if (outer != null)
            {
                // The new layer starts transparent under a copy of the old one and is faded in by
                // the sequence below.
                lockImage.Color = lockImage.Color.WithAlpha(0);
                var copyObject = new GameObject("LockPeel", Transform);
                copyObject.Transform.LocalPosition = lockImage.Transform.LocalPosition;
                copyObject.Transform.SizeDelta = lockImage.Transform.SizeDelta;
                var copy = copyObject.AddComponent<Image>();
                copy.Sprite = outer;
                copy.RaycastTarget = false;
                var t = copyObject.Transform;
                var seq = Tween.Sequence();
                seq.Append(t.ScaleTo(0.9f, 1f / 30f));
                seq.Join(t.MoveLocalYTo(-4f, 1f / 30f).SetRelative());
                seq.Append(t.ScaleTo(1f, 4f / 30f));
                seq.Join(t.MoveLocalYTo(8f, 4f / 30f).SetRelative());
                seq.AppendInterval(1f / 30f);
                // The steps before this add up to 6/30 s, so the burst at 0.2 s coincides with the
                // start of the new layer's fade-in. The old layer fades only after that, so the
                // piece is never left bare.
                seq.InsertCallback(0.2f, () => Boom());
                seq.Append(Tween.To(() => lockImage.Color.A, a => lockImage.Color = lockImage.Color.WithAlpha(a), 1f, 1f / 30f));
                seq.Append(Tween.To(() => copy.Color.A, a => copy.Color = copy.Color.WithAlpha(a), 0f, 1f / 30f));
                // This move is absolute, unlike the two relative ones: the copy goes from 0 to -4,
                // up to 4, then down to -4.
                seq.Join(t.MoveLocalYTo(-4f, 4f / 30f));
                seq.SetTarget(t).OnComplete(() => Destroy(copyObject));
            }
            else
            {
                lockImage.Color = lockImage.Color.WithAlpha(1);
            }
        }
        lockImage.GameObject.SetActive(times > 0);
    }
}
