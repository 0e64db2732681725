using Tenby.Engine;

namespace Tenby.Game.Base;

/// <summary>
/// A pool of copies of a template object. Copies are named objName plus their number in the batch that made them,
/// prepared once (PreInit) when made and released (Release) when returned. Last in, first out.
/// </summary>
public class ObjectPool<T> where T : Component
{
    // the top of the pool is the end of the list
    private readonly List<T> objectPool;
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
        objectPool = new List<T>(Math.Max(count, 4));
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
            objectPool.Add(copy);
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
        var obj = objectPool[^1];
        objectPool.RemoveAt(objectPool.Count - 1);
        obj.GameObject.SetActive(setActive);
        return obj;
    }

    /// <summary>Takes an object back; an object already in the pool is not taken twice.</summary>
    public void Push(T obj, bool active)
    {
        obj.GameObject.SetActive(active);
        if (objectPool.IndexOfSame(obj) >= 0)
        {
            Log.Info("OVERLAP!!");
            return;
        }
        if (obj is NuvObject nuv) nuv.Release();
        objectPool.Add(obj);
    }

    public int GetCurPoolCount() => objectPool.Count;
}
