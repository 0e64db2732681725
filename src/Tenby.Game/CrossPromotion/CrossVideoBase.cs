using System.Collections;
using Tenby.Engine;
using Tenby.Game.Base;

namespace Tenby.Game.CrossPromotion;

/// <summary>What the two video views share: the player, the picture it fills and the group that shows or hides them.</summary>
public abstract class CrossVideoBase : NuvObject
{
    // authored
    public RawImage? _rawImage;
    public VideoPlayer? _videoPlayer;
    public CanvasGroup? _group;

    private readonly WaitForSeconds _waitForSeconds = new(1f);
    private Coroutine? _playRoutine;

    protected abstract bool CanShow { get; }

    /// <summary>Runs when playback has started and the view shows.</summary>
    protected virtual void OnShown() { }

    /// <summary>Starts the play sequence, stopping a run that is still waiting.</summary>
    public void StartPlayVideo(bool waitPrepare) => _playRoutine = RestartCo(_playRoutine, PlayVideo(waitPrepare));

    protected void StopPlayVideo() => StopCoroutine(_playRoutine);

    /// <summary>
    /// Shows the view and plays once the stream is prepared, checking every second; without waitPrepare an
    /// unprepared stream ends it at once.
    /// </summary>
    public IEnumerator PlayVideo(bool waitPrepare)
    {
        if (!CanShow) yield break;
        SetCanavsGroup(false);
        var player = _videoPlayer!;
        if (!waitPrepare && !player.IsPrepared) yield break;
        while (!player.IsPrepared)
        {
            // a stream that cannot be read is never prepared: stop asking, the view stays hidden
            if (player.HasFailed) yield break;
            Log.Info("IS PREARED: " + "False");
            yield return _waitForSeconds;
        }
        SetCanavsGroup(true);
        _rawImage!.Texture = player.Texture;
        player.Play();
        OnShown();
    }

    protected void Prepare(string videoPath)
    {
        _videoPlayer!.Url = videoPath;
        _videoPlayer.Prepare();
    }

    public void SetCanavsGroup(bool isActive)
    {
        if (_group == null) return;
        _group.Alpha = isActive ? 1f : 0f;
        _group.Interactable = isActive;
        _group.BlocksRaycasts = isActive;
    }
}
