using Tenby.Engine;

namespace Tenby.Game.Tests.Support;

/// <summary>A copy of the shipped assets folder in a temporary folder, for tests that change a file; deleted on dispose.</summary>
public sealed class AssetsCopy : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "tenby-assets-" + Guid.NewGuid().ToString("N"));

    public AssetsCopy()
    {
        var from = ResourceRegistry.FindAssetsRoot();
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, Root));
        Directory.CreateDirectory(Root);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, Root));
    }

    public string PathOf(params string[] parts) => Path.Combine(Root, Path.Combine(parts));

    public void Dispose()
    {
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
    }
}
