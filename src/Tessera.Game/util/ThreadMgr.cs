/// <summary>A per-frame queue that runs at most one action per frame.</summary>
public sealed class ThreadMgr : Singleton<ThreadMgr>
{
    public Queue<Action?> ActionsQueue = new();

    protected override void Update()
    {
        if (ActionsQueue.Count > 0)
        {
            ActionsQueue.Dequeue()?.Invoke();
        }
    }
}
