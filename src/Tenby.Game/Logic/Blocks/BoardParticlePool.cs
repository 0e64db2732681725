using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Manager;

namespace Tenby.Game.Logic;

public enum BoardParticleType
{
    Boom_Effect = 0,
    Layer2_Effect = 1,
    BoomLaser_Effect = 2,
    Normal_Effect = 3,
    Normal_Effect_Glow = 4,
    BoomRange_Effect = 5,
}

/// <summary>A fired effect waiting to be collected.</summary>
public sealed class ParticleInfo
{
    public ParticleSystem ps;
    public BoardParticleType psType;

    public ParticleInfo(ParticleSystem ps, BoardParticleType psType)
    {
        this.ps = ps;
        this.psType = psType;
    }
}

/// <summary>The board's particle effects, fired at a position and collected after their lifetime.</summary>
public sealed class BoardParticlePool : Singleton<BoardParticlePool>
{
    public ParticleSystem? boomParticle;
    public ParticleSystem? layer2Particle;
    public ParticleSystem? normalParticle;
    public ParticleSystem? _boomRangeParticle;

    public Dictionary<BoardParticleType, ObjectPool<ParticleSystem>> particlePoolDic = new();
    public Queue<ParticleInfo> endParticleQueue = new();

    /// <summary>True when the scene of the current world has a particle pool.</summary>
    public static bool HasInstance => World.HasCurrent && World.Current.HasSingle<BoardParticlePool>();

    public void InitBoardParticlePool()
    {
        particlePoolDic.Clear();
        endParticleQueue.Clear();
        if (boomParticle != null) particlePoolDic[BoardParticleType.Boom_Effect] = new ObjectPool<ParticleSystem>(boomParticle, "boom", Transform, 10, 10, true);
        if (layer2Particle != null) particlePoolDic[BoardParticleType.Layer2_Effect] = new ObjectPool<ParticleSystem>(layer2Particle, "layer2", Transform, 20, 10, true);
        if (normalParticle != null) particlePoolDic[BoardParticleType.Normal_Effect] = new ObjectPool<ParticleSystem>(normalParticle, "normal", Transform, 50, 10, true);
        if (_boomRangeParticle != null) particlePoolDic[BoardParticleType.BoomRange_Effect] = new ObjectPool<ParticleSystem>(_boomRangeParticle, "boom_circle", Transform, 10, 10, true);
    }

    public void FireParticle(BoardParticleType particleType, Vector2 spawnPos, int shapeID)
    {
        if (!particlePoolDic.TryGetValue(particleType, out var pool)) return;
        var ps = pool.Pop(true);
        ps.Transform.Position = new Vector3(spawnPos.X, spawnPos.Y, 0);
        if ((particleType == BoardParticleType.Boom_Effect || particleType == BoardParticleType.Layer2_Effect) && shapeID != -1)
        {
            var g = SkinManager.Instance.GetGradient(shapeID);
            ps.StartColorA = g.startColor;
            ps.StartColorB = g.endColor;
        }
        ps.Play();
        endParticleQueue.Enqueue(new ParticleInfo(ps, particleType));
        StartCoroutine(CollectParticle(ps.LifetimeMax));
    }

    private IEnumerator CollectParticle(float after)
    {
        yield return new WaitForSeconds(after);
        if (endParticleQueue.Count == 0) yield break;
        var info = endParticleQueue.Dequeue();
        if (particlePoolDic.TryGetValue(info.psType, out var pool)) pool.Push(info.ps, true);
    }
}
