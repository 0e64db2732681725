/*
 * Supplies settable application facts and turns requests to quit or to open an address into state
 * that the caller can read back afterwards.
 */
namespace Tenby.Engine;

/// <summary>Application facts for the headless host; opened addresses are remembered instead of opened.</summary>
public sealed class HeadlessAppInfo : IAppInfo
{
    public string Version { get; set; } = AppIdentity.Entry.Version;
    public string ProductName { get; set; } = AppIdentity.Entry.ProductName;
    public string Platform => "Headless";
    public string SystemLanguage { get; set; } = "en";
    public string Region { get; set; } = "US";
    public bool QuitRequested { get; private set; }
    public List<string> OpenedUrls { get; } = new();

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url)
    {
        // Applies the same check as the desktop version, so a refused address returns false here
        // too and is not recorded.
        if (!UrlPolicy.IsWebAddress(url))
        {
            Log.Warning($"refused to open a non-web address: {UrlPolicy.Describe(url)}");
            return false;
        }
        OpenedUrls.Add(url);
        return true;
    }
}
