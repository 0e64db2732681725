using System.Reflection;

namespace Tenby.Engine;

/// <summary>
/// The application's name and version, read once from its assembly (the product and informational version
/// the build writes there), so the engine itself names no product.
/// </summary>
public sealed record AppIdentity(string ProductName, string Version)
{
    public const string DefaultVersion = "0.1.0";

    private static readonly Lazy<AppIdentity> EntryIdentity = new(() => Of(Assembly.GetEntryAssembly()));

    /// <summary>The running program's identity.</summary>
    public static AppIdentity Entry => EntryIdentity.Value;

    /// <summary>The folder name the application keeps its data under: its product name in lower case.</summary>
    public string FolderName => ProductName.ToLowerInvariant();

    public static AppIdentity Of(Assembly? assembly)
    {
        var product = assembly?.GetCustomAttribute<AssemblyProductAttribute>()?.Product;
        if (string.IsNullOrWhiteSpace(product)) product = assembly?.GetName().Name ?? "app";
        var version = ParseVersion(assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);
        return new AppIdentity(product, version);
    }

    /// <summary>"1.2.3+abcdef" gives "1.2.3"; nothing usable gives the default version.</summary>
    public static string ParseVersion(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return DefaultVersion;
        var plus = informational.IndexOf('+');
        var v = (plus >= 0 ? informational[..plus] : informational).Trim();
        return v.Length == 0 ? DefaultVersion : v;
    }
}
