/*
 * Reads the game assembly by reflection and fails when a type refers to one that belongs to a
 * later entry of the layer list. UpwardReferences takes the references from TypeReferences.Of,
 * ranks both ends with LayerOf and names the outermost types. One test asserts that nothing points
 * up, another that the ranking has no gaps, and the last that references made only inside a method
 * body are seen.
 */
using System.Reflection;
using Tenby.Engine;
using Tenby.Game.Content;

namespace Tenby.Game.Tests.Architecture;

/// <summary>The game's folders are layers: each may use the ones below it and none above.</summary>
public class LayerTests
{
    // lowest first
    private static readonly string[] Layers =
    {
        "Tenby.Game.Util",
        "Tenby.Game.Base",
        "Tenby.Game.Sdb",
        "Tenby.Game.Save",
        "Tenby.Game.Manager",
        "Tenby.Game.Logic",
        "Tenby.Game.Tutorial",
        "Tenby.Game.Ui",
        "Tenby.Game.Scene",
        "Tenby.Game.CrossPromotion",
        "Tenby.Game",
        "Tenby.Game.Content",
    };

    /// <summary>
    /// Gives the index in Layers, or -1 without a match. The root entry, index 10, matches only
    /// exactly: as a prefix it would also catch namespaces below Tenby.Game.Content, whose own
    /// index is 11. The added dot stops Tenby.Game.Ui from matching a longer name that merely
    /// starts the same.
    /// </summary>
    private static int LayerOf(Type t)
    {
        var ns = t.Namespace ?? "";
        // the entry behaviour sits in the game's root namespace; every other layer owns its sub-namespaces
        for (int i = 0; i < Layers.Length; i++)
            if (ns == Layers[i] || (Layers[i] != "Tenby.Game" && ns.StartsWith(Layers[i] + ".", StringComparison.Ordinal))) return i;
        return -1;
    }

    public static IEnumerable<string> UpwardReferences(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            int from = LayerOf(type);
            if (from < 0) continue;
            foreach (var used in TypeReferences.Of(type))
            {
                if (used.Assembly != assembly) continue;
                int to = LayerOf(used);
                // Equal ranks pass, so types of one layer may use each other. A used type without
                // a layer ranks -1 and is not reported here.
                if (to > from) yield return $"{Outer(type).FullName} uses {Outer(used).FullName}";
            }
        }
    }

    /// <summary>
    /// Climbs to the outermost type, so that closures and iterators are reported under the class
    /// that holds them.
    /// </summary>
    private static Type Outer(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    [Fact]
    public void Every_folder_uses_only_the_folders_below_it()
    {
        // Several nested types can yield the same pair of outer names, hence Distinct.
        var upward = UpwardReferences(typeof(TenbyGame).Assembly).Distinct().Order().ToList();
        Assert.True(upward.Count == 0, "references that point up:\n" + string.Join("\n", upward));
    }

    [Fact]
    public void Every_game_type_lives_in_a_layer()
    {
        // Nested types share the namespace of their outer type, so checking the outer one is
        // enough.
        var outside = typeof(TenbyGame).Assembly.GetTypes()
            .Where(t => !t.IsNested && t.Namespace != null && LayerOf(t) < 0 && !t.Namespace.StartsWith("System", StringComparison.Ordinal))
            .Select(t => t.FullName)
            .ToList();
        Assert.True(outside.Count == 0, "types outside the layers:\n" + string.Join("\n", outside));
    }

    [Fact]
    public void The_reference_reader_sees_a_widget_used_inside_a_method_body()
    {
        // the check is only as good as the reader: a widget named nowhere but in a body must be found
        var used = TypeReferences.Of(typeof(BodyOnlyUser));
        Assert.Contains(typeof(Tenby.Game.Ui.GoodsArea), used);
        Assert.Contains(typeof(Tenby.Game.Content.UiKit), used);
    }

    private static class BodyOnlyUser
    {
        public static object Make(World w) => new GameObject(w, "x").AddComponent<Tenby.Game.Ui.GoodsArea>().ToString() + Tenby.Game.Content.UiKit.MainFont;
    }
}
