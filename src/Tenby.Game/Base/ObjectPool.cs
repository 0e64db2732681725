using Tenby.Engine;

namespace Tenby.Game.Base;

/// <summary>
/// A pool of copies of a template object. Copies are named objName plus their number in the batch that made them,
/// prepared once (PreInit) when made and released (Release) when returned. Last in, first out.
/// </summary>
public class ObjectPool<T> where T : Component
{
    private readonly Stack<T> objectPool;
    private readonly int overAllocateCount;
    private readonly T oriObject;
    private readonly Transform? parent;
    private readonly string objName;
    private readonly bool active;

    public ObjectPool(T oriObject, string objName, Transform? parent, int count, int overAllocateCount, bool active)
    {
        this.oriObject = oriObject;
        this.objName = objName;
        this.parent = parent;
        this.overAllocateCount = overAllocateCount;
        this.active = active;
        objectPool = new Stack<T>(Math.Max(count, 4));
        Allocate(count, active);
    }

    public void Allocate(int alloCount, bool active)
    {
        var world = oriObject.World;
        for (int a = 0; a < alloCount; a++)
        {
            var copy = world.Instantiate(oriObject, parent);
            copy.GameObject.Name = objName + a.ToString(System.Globalization.CultureInfo.InvariantCulture);
            copy.GameObject.SetActive(active);
            if (copy is NuvObject nuv) nuv.PreInit();
            objectPool.Push(copy);
        }
    }

    /// <summary>Hands out the object returned last, making more first when the pool is empty.</summary>
    public T Pop(bool setActive)
    {
        if (objectPool.Count == 0)
        {
            // A growth step below one would leave nothing to hand out; make one copy instead.
            Allocate(overAllocateCount > 0 ? overAllocateCount : 1, active);
        }
        var obj = objectPool.Pop();
        obj.GameObject.SetActive(setActive);
        return obj;
    }

    /// <summary>Takes an object back; an object already in the pool is not taken twice.</summary>
    public void Push(T obj, bool active)
    {
        obj.GameObject.SetActive(active);
        if (Holds(obj))
        {
            Log.Info("OVERLAP!!");
            return;
        }
        if (obj is NuvObject nuv) nuv.Release();
        objectPool.Push(obj);
    }

    public int GetCurPoolCount() => objectPool.Count;

    // by reference: the stack's own search makes a comparer on first use
    private bool Holds(T obj)
    {
        foreach (var pooled in objectPool)
            if (ReferenceEquals(pooled, obj)) return true;
        return false;
    }
}
