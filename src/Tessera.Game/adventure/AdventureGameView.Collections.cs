/*
 * CollectCollections starts the flights and counts the landings, ShowSingleCollection chooses the
 * copy that flies, and CollectionAnim builds the tween that moves and destroys it. Control then
 * comes back through callbacks: CollectionAnim ends the flight, ShowSingleCollection clears up and
 * plays the sparkle, and the caller's callback updates the target. The flights read m_TargetItems,
 * m_CurTempCollection and m_trans_TargetRoot, so InitTarget has to run before them. TaskScoreAnim
 * is a separate, shorter flight for score levels, while TickAnim and CollectionLayoutAnim are
 * static and work on the transforms they are given.
 */
using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Animation;
using Tessera.Engine.Particles;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

// The adventure screens' animations: an item's flight to its target (a plain picture, or a butterfly of the
// butterfly set), the task score icon's flight, the tick pop and the staggered layout of collection items.
public partial class AdventureGameView
{
    public const string ButterflyRoot = "Butterfly";
    public const string ButterflyGrass = "Butterfly_Grass";

    /// <summary>The items taken off the board fly to their targets; <paramref name="complete"/> runs once after the last started flight lands, or at once when none starts.</summary>
    public override void CollectCollections(List<string> collections, List<Vector3> positions, Action? complete)
    {
        if (collections.Count == 0)
        {
            complete?.Invoke();
            return;
        }
        int started = 0, landed = 0;
        // Holds back completion until the loop has counted its starts: if the first flight landed
        // before the second was started, landed and started would both be 1 and complete would run
        // too early.
        bool allStarted = false;
        void Landed()
        {
            landed++;
            if (allStarted && landed == started) complete?.Invoke();
        }
        for (int i = 0; i < collections.Count && i < positions.Count; i++)
        {
            var id = collections[i];
            if (!m_TargetItems.TryGetValue(id, out var target)) continue;
            var countText = target.GameObject.GetComponentInChildren<Text>(true);
            // A hidden count marks a target that is already done, since the landing below hides it
            // once the number drops under 1.
            if (countText == null || !countText.GameObject.ActiveSelf) continue;
            var icon = target.Find("Icon") ?? target;
            var size = icon is RectTransform rt ? rt.Rect.Size : new Vector2(100, 100);
            started++;
            // The delay follows the list index, not the number of flights: items 0, 1 and 2 leave
            // at 0, 0.1 and 0.2 s, and if item 1 is skipped item 2 still leaves at 0.2 s.
            ShowSingleCollection(positions[i], icon.Position, id, i * 0.1f, size, true, false, 1f, () =>
            {
                // The label itself is the counter, so flights to the same target each take one off
                // what the flight before left. "3" becomes 2 and stays visible; "1" becomes 0,
                // which hides the count and shows the tick. Text that does not parse counts as 0.
                int.TryParse(countText.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n);
                n -= 1;
                countText.GameObject.SetActive(n > 0);
                var completed = target.Find("Completed");
                completed?.GameObject.SetActive(n < 1);
                if (n <= 0)
                {
                    icon.LocalScale = new Vector3(1.1f);
                    if (completed != null) TickAnim(completed, target, null);
                    icon.ScaleTo(1f, 0.1f).SetTarget(icon);
                }
                countText.Value = n.ToString(CultureInfo.InvariantCulture);
                Landed();
            });
        }
        allStarted = true;
        // Every item was already counted out (its target shows the tick): nothing flies, the goal check goes on.
        if (started == landed) complete?.Invoke();
    }

    public void ShowSingleCollection(Vector3 startPos, Vector3 endPos, string collection, float delay, Vector2 size,
        bool needScale, bool needRotate, float speed, Action? onFinish)
    {
        // CollectionAnim picks its root the same way; the copy must be a child of that root,
        // because the control point is worked out from the copy's local position in it.
        var root = m_trans_TargetRoot ?? Transform;
        GameObject? grass = null;
        AssetHandle? handle = null;
        GameObject copy;
        Ease? ease = null;
        AnimationCurve? curve = m_AnimationCurve;
        float vertical = 0;
        // InitTarget gives m_CurTempCollection an object of its own only when the butterfly
        // template loaded, so the last two tests fall back to a plain picture when it did not, or
        // after ResetTarget has cleared the field.
        bool butterfly = ConfigManager.Instance.CollectionConfig?.Root == ButterflyRoot && m_CurTempCollection != null && m_CurTempCollection != m_obj_TempCollection;
        if (butterfly)
        {
            copy = Templates.Instantiate(GameConfig.PATH.COLLECTION_OBJS + ButterflyRoot, root);
            copy.Transform.Position = startPos;
            var fly = copy.Transform.ChildCount > 0 ? copy.Transform.GetChild(0).Find("Butterfly_Fly")?.GameObject.GetComponent<SkeletonGraphic>() : null;
            if (fly != null && ConfigManager.Instance.Collections.TryGetValue(collection, out var item))
            {
                fly.InitialSkinName = item.SkinName;
                fly.Initialize(true);
            }
            copy.SetActive(true);
            copy.Transform.LocalScale = new Vector3(1.3f);
            // The grass stays at the take-off point, and its handle is kept so that the landing
            // callback can give the asset back.
            var template = ResManager.Load<TemplateAsset>(out handle, GameConfig.PATH.COLLECTION_OBJS + ButterflyGrass + ".prefab");
            if (template != null)
            {
                grass = template.Instantiate(root);
                grass.Transform.Position = startPos;
            }
            // A butterfly overrides what the caller asked for: steady motion, an upward bend, no
            // pop and no turn. The lower speed stretches the delay as well as the path: at speed 1
            // the path takes 0.8 / 0.7, about 1.14 s.
            ease = Ease.Linear;
            curve = null;
            vertical = 1;
            needScale = false;
            needRotate = false;
            speed *= 0.7f;
        }
        else
        {
            copy = Templates.Instantiate(AdventureParts.TempCollection, root);
            copy.Transform.Position = startPos;
            copy.Transform.LocalRotation = 0;
            if (copy.Transform is RectTransform rt) rt.SizeDelta = size;
            var image = copy.GetComponent<Image>();
            if (image != null) image.Sprite = WorkSpace.BlockInformations.GetCollectionUISprite(collection);
        }
        // CollectionAnim reads only the signs. A start to the right of the target gives a positive
        // X and bends the path further right; vertical 0 is not above zero and so bends it down, 1
        // bends it up.
        var center = new Vector3(startPos.X - endPos.X, vertical, 0);
        CollectionAnim(startPos, endPos, center, copy, delay, ease, curve, needScale, needRotate, speed, () =>
        {
            if (grass != null) EngineObject.Destroy(grass);
            ResManager.UnloadHanler(handle);
            // Looked up at landing, not at the start, so a target that ResetTarget removed during
            // the flight is not touched.
            if (m_TargetItems.TryGetValue(collection, out var target))
                target.Find("Anim")?.GameObject.GetComponentInChildren<ParticleSystem>(true)?.Play();
            onFinish?.Invoke();
        });
    }

    /// <summary>
    /// One flight: a wait of delay / speed, the optional pop and half turn, then a curved path through a control
    /// point 190 across and 150 up or down from the start, in the target bar's space; sounds at the start and landing.
    /// </summary>
    public void CollectionAnim(Vector3 startPos, Vector3 endPos, Vector3 animCenter, GameObject tempObj, float delay,
        Ease? animationEase, AnimationCurve? animationCurve, bool needScale, bool needRotate, float speed, Action? onFinish)
    {
        var root = m_trans_TargetRoot ?? Transform;
        var t = tempObj.Transform;
        t.Position = startPos;
        if (needScale) t.LocalScale = Vector3.Zero;
        t.LocalRotation = 0;
        tempObj.SetActive(true);
        var local = t.LocalPosition;
        // A copy at local (100, 50) that starts right of its target gets the control point (290,
        // -100) with animCenter.Y at 0, and (290, 200) with it at 1; TransformPoint then turns
        // this into the world position the path needs.
        var control = root.TransformPoint(new Vector3(local.X + (animCenter.X > 0 ? 190 : -190), local.Y + (animCenter.Y > 0 ? 150 : -150), startPos.Z));
        var seq = Tween.Sequence();
        seq.AppendCallback(() => SoundMgr.Instance?.PlaySound(GameConfig.Sound.AdventureCollectionEliminate));
        if (needScale)
        {
            seq.Append(t.ScaleTo(1.8f, 0.2f / speed));
            seq.Append(t.ScaleTo(1.3f, 0.1f / speed));
        }
        seq.AppendInterval(0.3f / speed);
        if (needRotate) seq.Append(t.RotateLocalTo(180f, 0.3f / speed).SetEase(Ease.Linear));
        var path = t.MoveAlongPath(new[] { startPos, control, endPos }, 0.8f / speed);
        if (animationEase is { } e) path.SetEase(e);
        else if (animationCurve != null) path.SetEase(animationCurve);
        // Joined, not appended, so the half turn and the path start together. At speed 1.5 the
        // turn takes 0.2 s and the path about 0.53 s.
        seq.Join(path);
        seq.OnComplete(() =>
        {
            SoundMgr.Instance?.PlaySound("Sounds/" + Fenlo.Scripts.Managers.GameManager.AdventureCollectionSound + ".mp3");
            if (tempObj) EngineObject.Destroy(tempObj);
            onFinish?.Invoke();
        });
        seq.SetDelay(delay / speed).SetTarget(root);
    }

    public void TaskScoreAnim(Transform obj, Transform end, Action? onFinish)
    {
        var root = m_trans_TargetRoot ?? Transform;
        var copy = Templates.Instantiate(AdventureParts.TaskScoreIcon, root);
        SetText(copy.GetComponentInChildren<Text>(true), obj.GameObject.GetComponentInChildren<Text>(true)?.Value);
        var t = copy.Transform;
        t.Position = obj.Position;
        t.LocalRotation = 0;
        copy.SetActive(true);
        var local = t.LocalPosition;
        var control = root.TransformPoint(new Vector3(local.X + 190, local.Y - 150, obj.Position.Z));
        var path = t.MoveAlongPath(new[] { obj.Position, control, end.Position }, 0.4f);
        if (m_AnimationCurve != null) path.SetEase(m_AnimationCurve);
        var seq = Tween.Sequence();
        seq.Append(path);
        // Runs alongside the path for the same 0.4 s, so the icon reaches the scale of its landing
        // place as it arrives.
        seq.Join(t.ScaleTo(end.LocalScale, 0.4f));
        seq.OnComplete(() =>
        {
            if (copy) EngineObject.Destroy(copy);
            onFinish?.Invoke();
        });
        seq.SetTarget(root);
    }

    private static void SetText(Text? text, string? value)
    {
        if (text != null && value != null) text.Value = value;
    }

    public static void TickAnim(Transform transCompleted, Transform targetItem, Action? completed)
    {
        // The tick starts at three times its size and tilted by 15 degrees, then settles in 0.2 s.
        // It is not activated here, so on a hidden tick the tween runs unseen.
        transCompleted.LocalScale = new Vector3(3f);
        transCompleted.LocalRotation = -15f;
        var seq = Tween.Sequence();
        seq.Append(transCompleted.ScaleTo(1f, 0.2f));
        seq.Join(transCompleted.RotateLocalTo(0f, 0.2f));
        seq.OnComplete(completed);
        seq.SetTarget(targetItem);
    }

    /// <summary>Lays the items out in rows (two per row for four, else three), each popping in 0.08 s after the one before.</summary>
    public static void CollectionLayoutAnim(IReadOnlyDictionary<string, int>? targetCollections, Transform collectionRoot,
        bool needEffect, Action? startCallback, Action? completedCallback)
    {
        collectionRoot.GameObject.SetActive(true);
        if (targetCollections == null) return;
        var items = collectionRoot.Find("Items");
        if (items == null || items.ChildCount == 0) return;
        var ids = targetCollections.Keys.ToList();
        int count = ids.Count;
        // Four items make two rows of two instead of three and one. With five, perRow is 3 and
        // lastRow is 5 / 3 = 1, so row 0 takes items 0 to 2 and row 1 takes 3 and 4.
        int perRow = count == 4 ? 2 : 3;
        int lastRow = count / perRow;
        for (int r = 0; r <= lastRow; r++)
        {
            var row = Templates.Instantiate(AdventureParts.LayoutRow, items).Transform;
            row.GameObject.SetActive(true);
            row.GetChild(0).GameObject.SetActive(false);
            for (int j = perRow * r; j < perRow * (r + 1) && j < count; j++)
            {
                var item = Templates.Instantiate(AdventureParts.LayoutItem, row).Transform;
                item.LocalScale = new Vector3(count == 1 ? 1.17f : 1f);
                item.GameObject.SetActive(true);
                int v = targetCollections[ids[j]];
                var icon = item.Find("Icon")!;
                var image = icon.GameObject.GetComponent<Image>();
                if (image != null) image.Sprite = WorkSpace.BlockInformations.GetCollectionUISprite(ids[j]);
                if (item.Find("Count")?.GameObject.GetComponent<Text>() is { } countText)
                {
                    countText.GameObject.SetActive(v > 0);
                    countText.Value = v.ToString(CultureInfo.InvariantCulture);
                }
                var completed = item.Find("Completed");
                completed?.GameObject.SetActive(v <= 0);
                icon.LocalRotation = 45f;
                icon.LocalScale = Vector3.Zero;
                var anim = item.Find("Anim");
                // The callbacks run after the loop has moved on, and a for variable is shared by
                // its passes, so each needs its own copy of j.
                int index = j;
                var seq = Tween.Sequence();
                seq.AppendCallback(() =>
                {
                    if (anim == null) return;
                    anim.GameObject.SetActive(needEffect);
                    anim.GameObject.GetComponentInChildren<ParticleSystem>(true)?.Play();
                });
                seq.Append(icon.RotateLocalTo(0f, 0.5f).SetEase(Ease.OutBack));
                seq.Join(icon.ScaleTo(1f, 0.5f).SetEase(Ease.OutBack));
                seq.OnComplete(() =>
                {
                    if (completed != null) TickAnim(completed, item, null);
                    // Both callbacks wait for an item's 0.5 s pop to end: the first item's at 0.5
                    // s, the last one's at (count - 1) * 0.08 + 0.5, which is 0.66 s for three
                    // items. With no items neither runs.
                    if (index == 0) startCallback?.Invoke();
                    if (index + 1 == count) completedCallback?.Invoke();
                });
                seq.SetDelay(index * 0.08f).SetTarget(icon);
            }
        }
    }
}
