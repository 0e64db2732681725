using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Content;

namespace Tenby.Desktop.Tests;

/// <summary>
/// Where the builders put things: the game is built once in a headless world, the parts it builds after the first
/// frame too, and objects are looked up by name, so a window test clicks where the button really is.
/// </summary>
public static class Layout
{
    private static readonly Lazy<World> Built = new(() =>
    {
        var host = new HeadlessHost(w =>
        {
            TenbyGame.Build(w);
            w.State<LaterParts>().BuildAll();
        });
        return host.World;
    });

    /// <summary>
    /// The canvas centre of the object reached by the names in turn: the first anywhere in the scene, each next
    /// one inside the one before (so "GameOverPopup", "HomeButton" finds that popup's own button).
    /// </summary>
    public static Vector2 Center(params string[] names)
    {
        var world = Built.Value;
        var found = world.FindByName(names[0])?.Transform;
        for (int i = 1; i < names.Length && found != null; i++) found = found.FindInChildren(names[i]);
        return found?.RectCenter ?? throw new InvalidOperationException("nothing built is named " + string.Join("/", names));
    }
}
