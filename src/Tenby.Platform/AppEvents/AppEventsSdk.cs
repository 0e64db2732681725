using Tenby.Engine;

namespace Tenby.Platform.AppEvents;

/// <summary>
/// The app-events service on the desktop: it has nowhere to send events, so it only keeps count of the
/// activations it is told of and logs them.
/// </summary>
public static class AppEventsSdk
{
    public static bool IsInitialized { get; private set; }

    /// <summary>How many activations were reported since start (or the last reset).</summary>
    public static int ActivationCount { get; private set; }

    /// <summary>Marks the service ready and calls <paramref name="onComplete"/> at once.</summary>
    public static void Initialize(Action? onComplete)
    {
        IsInitialized = true;
        onComplete?.Invoke();
    }

    public static void ActivateApp()
    {
        ActivationCount++;
        Log.Info("app activated");
    }

    public static void ResetForTests()
    {
        IsInitialized = false;
        ActivationCount = 0;
    }
}
