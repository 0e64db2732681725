namespace Tenby.Game;

/// <summary>What the command line can change in the game.</summary>
public sealed class GameOptions
{
    /// <summary>An http or https address that replaces every promotion endpoint (a designer's preview); null for the shipped ones.</summary>
    public string? PromoBase { get; init; }
    /// <summary>A screen or popup to open on sample data at start (a designer's look); null for a normal start.</summary>
    public string? Scene { get; init; }
}
