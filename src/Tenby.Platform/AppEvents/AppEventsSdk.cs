using Tenby.Engine;

namespace Tenby.Platform.AppEvents;

/// <summary>
/// The app-events service on the desktop: it has nowhere to send events, so it only keeps count of the
/// activations it is told of and logs them. Each world has its own count.
/// </summary>
public static class AppEventsSdk
{
    private sealed class State
    {
        public bool isInitialized;
        public int activationCount;
    }

    private static State Current => World.Current.State<State>();

    public static bool IsInitialized => Current.isInitialized;

    /// <summary>How many activations were reported since the world started.</summary>
    public static int ActivationCount => Current.activationCount;

    /// <summary>Marks the service ready and calls <paramref name="onComplete"/> at once.</summary>
    public static void Initialize(Action? onComplete)
    {
        Current.isInitialized = true;
        onComplete?.Invoke();
    }

    public static void ActivateApp()
    {
        Current.activationCount++;
        Log.Info("app activated");
    }
}
