namespace Skyreach.Platform.Core;

public sealed partial class EngineLoop
{
    private readonly List<Object> destroyAtEndOfFrame = new();
    private readonly List<(Object obj, float due)> destroyLater = new();

    internal void QueueDestroy(Object obj, float delay)
    {
        if (delay <= 0f)
        {
            if (obj.destroyQueued) return;
            obj.destroyQueued = true;
            destroyAtEndOfFrame.Add(obj);
        }
        else destroyLater.Add((obj, TimeState.time + delay));
    }

    private void RunPendingDestroys()
    {
        if (destroyLater.Count > 0)
        {
            var now = TimeState.time;
            for (var i = 0; i < destroyLater.Count; i++)
            {
                var (obj, due) = destroyLater[i];
                if (now < due && !obj.destroyed) continue;
                destroyLater.RemoveAt(i--);
                if (!obj.destroyed) DestroyNow(obj);
            }
        }
        // Destroy callbacks may queue more removals; they run in this same pass.
        for (var i = 0; i < destroyAtEndOfFrame.Count; i++)
        {
            var obj = destroyAtEndOfFrame[i];
            if (!obj.destroyed) DestroyNow(obj);
        }
        destroyAtEndOfFrame.Clear();
    }

    internal void DestroyNow(Object obj)
    {
        using var _ = Enter();
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Transform t:
                Log.Error($"Can't destroy the Transform of '{t.gameObject.name}'; destroy the object instead.");
                break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.destroyed) return;
        // Disable first (OnDisable runs while the object still looks alive), then OnDestroy, then unlink.
        go.SetActiveForDestroy();
        CallOnDestroy(go);
        go.transform.Detach();
        MarkDestroyed(go);
    }

    // What each object held as its removal began, the levels of the hierarchy being walked one after another in one
    // list each, with room for a deep rig made up front, so that a removal allocates nothing.
    private readonly List<Component> destroyComponents = new(256);
    private readonly List<Transform> destroyChildren = new(256);

    private void CallOnDestroy(GameObject go)
    {
        // OnDestroy may add, remove or reparent (a gun lets its flash go): what is walked is what was there. A removal
        // made within one (destroyed at once) walks its own stretch after this one and takes it off again.
        var first = destroyComponents.Count;
        destroyComponents.AddRange(go.components);
        var end = destroyComponents.Count;
        for (var i = first; i < end; i++)
        {
            var c = destroyComponents[i];
            if (c is Behaviour b && b.awoken && !b.destroyed)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { ReportException(e, b); }
            }
            c.OnRemoved();
        }
        destroyComponents.RemoveRange(first, end - first);

        first = destroyChildren.Count;
        destroyChildren.AddRange(go.transform.children);
        end = destroyChildren.Count;
        for (var i = first; i < end; i++) CallOnDestroy(destroyChildren[i].gameObject);
        destroyChildren.RemoveRange(first, end - first);
    }

    private void MarkDestroyed(GameObject go)
    {
        go.destroyed = true;
        foreach (var c in go.components) c.destroyed = true;
        Unregister(go);
        foreach (var child in go.transform.children) MarkDestroyed(child.gameObject);
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            Disable(b);
            if (b.awoken)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { ReportException(e, b); }
            }
            StopRoutinesOf(b);
        }
        c.OnRemoved();
        c.destroyed = true;
        c.gameObject.components.Remove(c);
    }

    private void StopRoutinesOf(Behaviour b)
    {
        Routines.StopAll(b);
        Invokes.Cancel(b, null);
    }
}
