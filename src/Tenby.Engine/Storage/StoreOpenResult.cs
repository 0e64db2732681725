namespace Tenby.Engine;

/// <summary>The store the game will use, the folder it lives in, and a sentence for the player when progress cannot be kept.</summary>
public sealed record StoreOpenResult(IPreferenceStore Store, string? Warning, string Folder);
