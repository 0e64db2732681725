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
public readonly record struct ParticleInfo(ParticleSystem ps, BoardParticleType psType);

/// <summary>The board's particle effects, fired at a position and collected after their lifetime.</summary>
public sealed class BoardParticlePool : Singleton<BoardParticlePool>
{
    public ParticleSystem? boomParticle;
    public ParticleSystem? layer2Particle;
    public ParticleSystem? normalParticle;
    public ParticleSystem? _boomRangeParticle;

    // the comparer is made with the pool, not at the first look-up in a frame
    public Dictionary<BoardParticleType, ObjectPool<ParticleSystem>> particlePoolDic = new(EqualityComparer<BoardParticleType>.Default);
    // room for every effect of the pools at once, so firing them makes nothing new
    public Queue<ParticleInfo> endParticleQueue = new(128);
    // when each fired effect's lifetime is up, and the frame it was fired in; each one due takes back the oldest
    private readonly List<(double at, int frame)> _collections = new(128);

    /// <summary>True when the scene of the current world has a particle pool.</summary>
    public static bool HasInstance => World.HasCurrent && World.Current.HasSingle<BoardParticlePool>();

    public void InitBoardParticlePool()
    {
        particlePoolDic.Clear();
        endParticleQueue.Clear();
        _collections.Clear();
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
        _collections.Add((World.Clock.Time + ps.LifetimeMax, World.Clock.FrameCount));
    }

    protected override void Update()
    {
        if (_collections.Count == 0) return;
        double now = World.Clock.Time;
        int frame = World.Clock.FrameCount;
        for (int i = _collections.Count - 1; i >= 0; i--)
        {
            var c = _collections[i];
            if (c.frame == frame || now < c.at) continue;
            _collections.RemoveAt(i);
            if (endParticleQueue.Count == 0) continue;
            var info = endParticleQueue.Dequeue();
            if (particlePoolDic.TryGetValue(info.psType, out var pool)) pool.Push(info.ps, true);
        }
    }
}
