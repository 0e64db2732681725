using System.Collections;
using Tenby.Engine;

namespace Tenby.Game.Base;

/// <summary>
/// The base of most scene objects: PreInit once when prepared, Init on each use, Release when done,
/// and operations for timed sequences.
/// </summary>
public class NuvObject : Behaviour
{
    /// <summary>A skip request, honoured by the second phase of <see cref="WaitFor"/>.</summary>
    protected bool isSkip;
    protected bool isInit;

    public bool IsInit => isInit;

    public virtual void PreInit() { }

    public virtual void Init() => isInit = true;

    public virtual void Release() => isInit = false;

    /// <summary>Stops the given sequence (if any) and starts the new one (if any); keep the returned handle for next time.</summary>
    public Coroutine? RestartCo(Coroutine? stopCo, IEnumerator? startCo)
    {
        if (stopCo != null) StopCoroutine(stopCo);
        return startCo != null ? StartCoroutine(startCo) : null;
    }

    /// <summary>As <see cref="RestartCo"/>, starting the new sequence in the stopped one's handle when the runner has let it go.</summary>
    public Coroutine RestartInHandle(Coroutine? stopCo, IEnumerator startCo)
    {
        if (stopCo != null) StopCoroutine(stopCo);
        return StartCoroutine(startCo, stopCo);
    }

    /// <summary>Ends when the given sequence has ended; without one, after two frames.</summary>
    public IEnumerator WaitEnd(Coroutine? co)
    {
        if (co == null)
        {
            yield return null;
            yield return null;
            yield break;
        }
        while (!co.IsDone) yield return null;
    }

    /// <summary>
    /// Waits at least noSkipTime seconds, ignoring skips, then up to canSkipTime more seconds or until a skip
    /// request. Each phase lasts at least one frame.
    /// </summary>
    public IEnumerator WaitFor(float canSkipTime, float noSkipTime)
    {
        isSkip = false;
        float counter = 0;
        do
        {
            yield return null;
            counter += Time.DeltaTime;
        } while (counter <= noSkipTime);

        counter = 0;
        do
        {
            yield return null;
            counter += Time.DeltaTime;
        } while (counter <= canSkipTime && !isSkip);
    }
}
