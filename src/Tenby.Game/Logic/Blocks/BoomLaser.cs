using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Logic;

public enum LaserDir
{
    Vertical = 0,
    Horizontal = 1,
}

/// <summary>The beam of a bomb along its blast line, with a burst when it fires.</summary>
public sealed class BoomLaser : NuvObject
{
    public ParticleSystem? ps;
    /// <summary>The beam; the art is horizontal.</summary>
    public Image? bg;

    // flat until it opens, full until it fires, then a burst before it closes
    private readonly WaitForSeconds _opening = new(0.5f), _firing = new(0.6f), _burstToClose = new(0.4f);
    private Tween? _close;
    private KeptRoutine? _show;

    public override void PreInit()
    {
        base.PreInit();
        bg ??= GetComponent<Image>();
        _close ??= Transform.TweenScale(new Vector3(1, 0, 1), 0.3f).SetEase(Ease.InSine).AtRest();
        _show ??= new KeptRoutine(this, ShowLoop);
    }

    public void InitBoomLaser(LaserDir dir, int shapeID, Vector2 localPos)
    {
        Init();
        Transform.LocalEulerAngles = Vector3.Zero;
        if (dir == LaserDir.Vertical) Transform.LocalRotation = -90f;
        GameObject.SetActive(false);
        if (bg != null) bg.Color = SkinManager.Instance.skinData.GetShapeColor(shapeID).WithAlpha(0.5f);
        if (ps != null)
        {
            var c = SkinManager.Instance.skinData.GetShapeColor(shapeID);
            ps.StartColorA = Color.White;
            ps.StartColorB = c;
        }
        Transform.LocalPosition = new Vector3(localPos.X, localPos.Y, 0);
    }

    /// <summary>Each pass: opens flat, grows to full width, fires its burst and sound, then closes.</summary>
    private IEnumerator ShowLoop()
    {
        while (true)
        {
            GameObject.SetActive(true);
            Transform.LocalScale = new Vector3(1, 0, 1);
            yield return _opening;
            Transform.LocalScale = Vector3.One;
            yield return _firing;
            GameBoard.PlayEffect(EffectSound.BoomLaser);
            ps?.Emit(50);
            yield return _burstToClose;
            (_close ??= Transform.TweenScale(new Vector3(1, 0, 1), 0.3f).SetEase(Ease.InSine).AtRest()).Replay();
            yield return KeptRoutine.EndOfRun;
        }
    }

    /// <summary>Shows the beam on <paramref name="runner"/>, in the handle of the last showing once that has ended.</summary>
    public void Show(Behaviour runner) => (_show ??= new KeptRoutine(this, ShowLoop)).Start(runner);
}

/// <summary>The lasers, lent out for a bomb stage and taken back after a delay.</summary>
public sealed class BoomLaserPool : NuvObject
{
    public BoomLaser? boomLaserPrefab;
    public ObjectPool<BoomLaser>? boomLaserPool;
    public List<BoomLaser> boomLaserLiveList = new();
    public Queue<BoomLaser> latePushQueue = new();
    // when each delayed return is due, and the frame it was asked in; each one due takes back the oldest
    private readonly List<(double at, int frame)> _latePushes = new(20);

    public override void PreInit()
    {
        base.PreInit();
        if (boomLaserPrefab != null) boomLaserPool = new ObjectPool<BoomLaser>(boomLaserPrefab, "BoomLaser", Transform, 20, 2, false);
        boomLaserLiveList = new List<BoomLaser>(20);
        latePushQueue = new Queue<BoomLaser>(20);
    }

    public BoomLaser PopLaser()
    {
        var laser = boomLaserPool!.Pop(false);
        boomLaserLiveList.Add(laser);
        return laser;
    }

    public void PushLaser(BoomLaser boomLaser, float delay)
    {
        if (delay > 0)
        {
            latePushQueue.Enqueue(boomLaser);
            _latePushes.Add((World.Clock.Time + delay, World.Clock.FrameCount));
        }
        else PushAndRemoveList(boomLaser);
    }

    protected override void Update()
    {
        if (_latePushes.Count == 0) return;
        double now = World.Clock.Time;
        int frame = World.Clock.FrameCount;
        for (int i = _latePushes.Count - 1; i >= 0; i--)
        {
            var p = _latePushes[i];
            if (p.frame == frame || now < p.at) continue;
            _latePushes.RemoveAt(i);
            if (latePushQueue.Count > 0) PushAndRemoveList(latePushQueue.Dequeue());
        }
    }

    private void PushAndRemoveList(BoomLaser laser)
    {
        boomLaserPool?.Push(laser, false);
        boomLaserLiveList.RemoveSame(laser);
    }

    /// <summary>
    /// Takes every laser back at once. The delayed returns still pending are dropped with them: left to run, they
    /// would pull back a laser lent out again meanwhile before its own time.
    /// </summary>
    public override void Release()
    {
        base.Release();
        StopAllCoroutines();
        latePushQueue.Clear();
        _latePushes.Clear();
        for (int i = 0; i < boomLaserLiveList.Count; i++) boomLaserPool?.Push(boomLaserLiveList[i], false);
        boomLaserLiveList.Clear();
    }
}
