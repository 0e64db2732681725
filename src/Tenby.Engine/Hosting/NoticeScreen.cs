using System.Numerics;

namespace Tenby.Engine;

/// <summary>
/// A window with nothing but a short message, shown when the game cannot start; a key or a click closes it.
/// </summary>
public sealed class NoticeScreen : Behaviour
{
    private static readonly Color Background = new(0.09f, 0.08f, 0.2f);
    private const float Width = 1080, Height = 1920, TextWidth = 960;

    /// <summary>Builds the notice into the world: <paramref name="title"/> large, <paramref name="detail"/> below it.</summary>
    public static NoticeScreen Build(World world, string title, string detail)
    {
        var root = new GameObject(world, "Notice");
        root.AddComponent<Canvas>();
        root.Transform.SizeDelta = new Vector2(Width, Height);
        root.Transform.LocalPosition = new Vector3(Width / 2, Height / 2, 0);
        var background = root.AddComponent<Image>();
        background.Color = Background;

        Label(world, root, "Title", title, 64, 120);
        Label(world, root, "Detail", detail, 40, 0);
        return root.AddComponent<NoticeScreen>();
    }

    private static void Label(World world, GameObject root, string name, string value, int size, float y)
    {
        var go = new GameObject(world, name, root.Transform);
        go.Transform.SizeDelta = new Vector2(TextWidth, 300);
        go.Transform.LocalPosition = new Vector3(0, y, 0);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.Color = Color.White;
        // a long folder name shrinks until it fits the window
        text.FontSize = size;
        while (text.FontSize > 16 && text.PreferredWidth > TextWidth) text.FontSize -= 2;
    }

    protected internal override void Update()
    {
        var input = World.Input;
        var samples = input.PointerSamples;
        for (int i = 0; i < samples.Count; i++)
            if (samples[i].Kind == PointerEventKind.Up) World.App.Quit();
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) World.App.Quit();
    }
}
