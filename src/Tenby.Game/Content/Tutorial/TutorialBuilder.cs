/*
 * Builds the tutorial's object trees in code and wires their components together. The overlay is
 * only registered as a resource, and its tree comes from BuildOverlay, which is handed over as a
 * template delegate. The explanation popup is built at once: two pages with looping clips, added
 * to the popup manager under its own type. The same step adds a button to the settings popup, if
 * that is already registered, and pressing it closes the settings and changes to the game scene.
 * Positions inside a panel or picture are measured from its lower-left corner.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Content.Blocks;
using Tenby.Game.Content.Board;
using Tenby.Game.Content.Hud;
using Tenby.Game.Content.InGame;
using Tenby.Game.Content.Screens;
using Tenby.Game.Logic;
using Tenby.Game.Base;
using Tenby.Game.Manager;
using Tenby.Game.Tutorial;
using Tenby.Game.Util;
using Tenby.Platform.Localization;

namespace Tenby.Game.Content.Tutorial;

/// <summary>
/// The first-play tutorial as the editor would author it: the overlay registered at "InGame/Tutorial" (finger, rotate
/// hint, gap highlights, text bubble, start word, dimming), the two-page explanation popup, and the "How to play"
/// entry of the settings popup.
/// </summary>
public static class TutorialBuilder
{
    public static void Build(World world, PopupManager popups)
    {
        RegisterOverlay(world);
        BuildPopups(popups);
    }

    /// <summary>The overlay a first game loads, made when it is first loaded.</summary>
    public static void RegisterOverlay(World world)
    {
        // Captured by the loader below, so this variable is the cache for repeated loads from one
        // registration.
        GameObject? template = null;
        world.Resources.Register(InGameController.TutorialResource, () =>
        {
            // The cached template is reused only while it is alive; once it has been destroyed,
            // the next load makes a new holder and template.
            if (GameObject.IsAlive(template)) return template;
            var holder = new GameObject(world, "TutorialTemplate");
            // The holder is switched off before the template is created under it, so the template
            // is never active in the scene itself.
            holder.SetActive(false);
            template = new GameObject(world, "Tutorial", holder.Transform) { Template = BuildOverlay };
            return template;
        });
    }

    /// <summary>The explanation popup and the settings' "How to play" entry (the settings popup must be built first).</summary>
    public static void BuildPopups(PopupManager popups)
    {
        popups.AddPopup(PopupType.TutorialPopup, BuildPopup(popups.Transform));
        // Without a registered settings popup the entry is skipped silently, which is why the
        // order of building matters.
        if (popups.popupDic.TryGetValue(PopupType.SettingPopup, out var settings)) AddHowToPlay(settings);
    }

    // ---- the settings' entry ----

    /// <summary>Where the entry sits on the settings panel (from its lower-left corner), between the switches and OK.</summary>
    public static readonly Vector2 HowToPlayCenter = new(410, 350);
    /// <summary>
    /// Around the centre (410, 350) this covers x 130 to 690 and y 285 to 415 on the panel.
    /// </summary>
    public static readonly Vector2 HowToPlaySize = new(560, 130);

    private static void AddHowToPlay(PopupBase settings)
    {
        // The panel is found by its name, so renaming it in the settings popup loses the entry: an
        // error is logged and the rest of the popup still works.
        var panel = settings.Transform.Find("Panel");
        if (panel == null)
        {
            Log.Error("the settings popup has no panel for the how-to-play entry");
            return;
        }
        // Declared ahead of the button because the click callback needs the entry, while the entry
        // can only be added once the button exists. The callback reads the variable when clicked,
        // by which time it is set.
        HowToPlayEntry? entry = null;
        var button = UiKit.Button(panel, "HowToPlayButton", HowToPlayCenter, HowToPlaySize, InGameArt.SecondButton, "", 46,
            () => entry?.OnPressedHowToPlay());
        entry = button.GameObject.AddComponent<HowToPlayEntry>();
        entry.label = button.GetComponentInChildren<Text>(true);
        entry.onRequested = StartTutorial;
    }

    // the settings close and the game opens with the tutorial
    private static void StartTutorial()
    {
        // The managers are looked up at the moment of the press, not taken from the arguments of
        // the build.
        PopupManager.Instance.PopHidePopup();
        GameSceneManager.Instance.ChangeScene(SceneType.InGameScene);
    }

    // ---- the overlay ----

    private static GameObject BuildOverlay(Transform? parent)
    {
        if (parent == null) throw new ArgumentNullException(nameof(parent));
        var root = UiKit.Fill(parent, "Tutorial");
        // the overlay shows the way and never takes the pointer: the pieces under it are played
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        // The controller must exist before the masking is built, since BuildMasking reads the gap
        // cells from it.
        var controller = root.GameObject.AddComponent<TutorialController>();

        controller.dimming = PopupLayerBuilder.BuildDimming(root);
        controller.blockMasking = BuildMasking(root, controller);

        var rotate = UiKit.Rect(root, "RotationIcon", Vector2.Zero, new Vector2(150, 150));
        UiKit.Image(rotate, TutorialArt.RotateArrows, Color.White.WithAlpha(0.9f));
        controller.rotImageTrs = rotate.GameObject.AddComponent<RotationIcon>();

        controller.tutoFinger = FingerBuilder.Build(root);
        controller.textToast = BuildTextToast(root);

        // The size of one by one is a placeholder that SetNativeSize replaces with the picture's
        // own size.
        var start = UiKit.Rect(root, "StartImage", Vector2.Zero, Vector2.One);
        var startImage = UiKit.Image(start, TutorialArt.StartWord, Color.White);
        startImage.SetNativeSize();
        // Set through Position rather than LocalPosition, so the word lands on the board's centre
        // in world coordinates wherever the overlay's root lies.
        start.Position = new Vector3(InGameSceneBuilder.BoardCenter.X, InGameSceneBuilder.BoardCenter.Y, 0);
        start.GameObject.SetActive(false);
        controller.startImage = startImage;
        return root.GameObject;
    }

    private static BlockMasking BuildMasking(Transform parent, TutorialController controller)
    {
        var t = UiKit.Fill(parent, "BlockMasking");
        var masking = t.GameObject.AddComponent<BlockMasking>();
        // Made without a sprite; the pictures for this image and the guide line are kept in the
        // two arrays filled below.
        masking.blockMaskImage = UiKit.Image(UiKit.Rect(t, "Mask", Vector2.Zero, Vector2.One), null, Color.White);
        var line = UiKit.Rect(t, "GuideLine", Vector2.Zero, Vector2.One);
        masking.guideLineImage = UiKit.Image(line, null, Color.White);
        // The masking and the GuideLine component share this one image, so a change made by either
        // shows in both.
        line.GameObject.AddComponent<GuideLine>().lineImage = masking.guideLineImage;

        // The position in this array links the data: shadow i and line i both belong to gap i.
        // Keep the three arrays in the same order and of the same length.
        var gaps = new[] { controller.unlockPos1, controller.unlockPos2 };
        masking.blockShadowSprs = new Sprite[gaps.Length];
        masking.guideLineSprs = new Sprite[gaps.Length];
        for (int i = 0; i < gaps.Length; i++)
        {
            // Both calls use the same cells, cell size and margin, and Gap sizes its picture from
            // those alone. Shadow and outline therefore come out equally large with the same
            // centre, and line up when placed at the same point.
            masking.blockShadowSprs[i] = TutorialArt.Gap("TutoGapShadow" + i, gaps[i], GameBoardBuilder.CellSize, GameBoardBuilder.Margin, false);
            masking.guideLineSprs[i] = TutorialArt.Gap("TutoGapLine" + i, gaps[i], GameBoardBuilder.CellSize, GameBoardBuilder.Margin, true);
        }
        t.GameObject.SetActive(false);
        return masking;
    }

    private static TextToast BuildTextToast(Transform parent)
    {
        var t = UiKit.Rect(parent, "TextToast", Vector2.Zero, TextToast.SmallSize);
        // With both anchors at the parent's middle, the zero local position set next centres the
        // bubble on the overlay.
        t.AnchorMin = t.AnchorMax = new Vector2(0.5f, 0.5f);
        t.LocalPosition = Vector3.Zero;
        var group = t.GameObject.AddComponent<CanvasGroup>();
        // The bubble starts invisible through its alpha while its object stays active, unlike the
        // masking and the start word, which are deactivated.
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        var bg = UiKit.Image(t, HudArt.Toast, Color.White);
        bg.Type = ImageType.Sliced;
        var toast = t.GameObject.AddComponent<TextToast>();
        toast.contentText = UiKit.Label(UiKit.Fill(t, "Content"), "", 44, Palette.Text);
        return toast;
    }

    // ---- the explanation popup ----

    public static readonly Vector2 PanelSize = new(900, 1180);

    private static TutorialPopup BuildPopup(Transform parent)
    {
        var root = UiKit.Fill(parent, "TutorialPopup");
        // authored hidden; once open, a tap anywhere on it (the whole screen) moves the tutorial on
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        // A fully transparent image with raycasts on gives the whole screen something to hit, so
        // taps beside the panel count as well.
        UiKit.Image(root, null, Color.Clear, raycast: true);
        var popup = root.GameObject.AddComponent<TutorialPopup>();

        // The centre (540, 960) is the middle of a 1080 by 1920 layout, which puts the panel
        // between y 370 and y 1550.
        var panel = UiKit.Rect(root, "Panel", new Vector2(540, 960), PanelSize);
        UiKit.Image(panel, ScreenArt.Panel, Color.White);
        // This order is the order of tutoGroups and also decides which dot is lit on which page.
        var pages = new[] { LinesPage(panel), BombsPage(panel) };
        popup.tutoGroups = pages;
        for (int i = 0; i < pages.Length; i++) PageDots(pages[i].Transform, i, pages.Length);
        // The hint hangs on the panel and not on a page, so it does not fade with a page's alpha.
        var tap = Label(panel, "TapHint", "tutorial_tap", new Vector2(450, 70), new Vector2(820, 60), 36, GameUtil.HexToColor("B9B4FF"));
        tap.OutlineColor = InGameArt.Outline;
        return popup;
    }

    /// <summary>
    /// Makes the frame shared by both pages. A page fills the panel, so its coordinates are the
    /// panel's, and x = 450 is the middle of the 900 width. It starts invisible and lets taps
    /// through to the popup's root.
    /// </summary>
    private static CanvasGroup Page(Transform panel, string name, string titleKey, string descKey)
    {
        var t = UiKit.Fill(panel, name);
        var group = t.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        var title = Label(t, "Title", titleKey, new Vector2(450, 1070), new Vector2(840, 100), 70, InGameArt.CongColor);
        title.OutlineColor = InGameArt.Outline;
        Label(t, "Desc", descKey, new Vector2(450, 300), new Vector2(780, 300), 42, Palette.Text);
        return group;
    }

    private static Text Label(Transform parent, string name, string key, Vector2 center, Vector2 size, int fontSize, Color color)
    {
        // The term is looked up once, while building, and only the resulting text is stored; the
        // label keeps no key for a later change of language.
        var text = UiKit.Label(UiKit.Rect(parent, name, center, size), LocalizationManager.Current.GetTerm(key), fontSize, color);
        text.OutlineColor = InGameArt.Outline;
        return text;
    }

    private static void PageDots(Transform page, int current, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Centres the row of dots on x = 450 with 44 between neighbours. Two dots land at 428
            // and 472; the division must stay in floats, as (2 - 1) / 2 in integers would be 0 and
            // push the row to the right.
            var dot = UiKit.Rect(page, "Dot" + i, new Vector2(450 + (i - (count - 1) / 2f) * 44, 140), new Vector2(22, 22));
            UiKit.Image(dot, ScreenArt.White, i == current ? Color.White : Color.White.WithAlpha(0.3f));
        }
    }

    /// <summary>
    /// The distance from one cell to the next; the drawn square is 6 smaller, so 72 wide with a gap
    /// of 6.
    /// </summary>
    private const float MiniCell = 78f;

    private static Transform MiniBlock(Transform parent, string name, Vector2 center, Color color)
    {
        var t = UiKit.Rect(parent, name, center, new Vector2(MiniCell - 6, MiniCell - 6));
        UiKit.Image(t, BlockArt.Block, color);
        return t;
    }

    // A row with a gap of two, a bar dropping into it and the row flashing away.
    private static CanvasGroup LinesPage(Transform panel)
    {
        var page = Page(panel, "LinesPage", "tutorial_lines_title", "tutorial_lines_desc");
        var art = UiKit.Rect(page.Transform, "Art", new Vector2(450, 700), new Vector2(800, 500));
        const int cols = 8;
        // Centre of the first column, chosen so that eight columns straddle the middle of the 800
        // wide art: 400 - 7 * 39 = 127, and the last column is at 673.
        float x0 = 400 - (cols - 1) * MiniCell / 2f;
        // Spans all eight cells and stays empty until the flash image is added to it below.
        var row = UiKit.Rect(art, "Row", new Vector2(400, 160), new Vector2(cols * MiniCell, MiniCell));
        for (int x = 0; x < cols; x++)
        {
            var cell = UiKit.Rect(art, "Cell" + x, new Vector2(x0 + x * MiniCell, 160), new Vector2(MiniCell - 6, MiniCell - 6));
            UiKit.Image(cell, BlockArt.Cell, GameBoardBuilder.BoardInitColor);
        }
        // Collects every block that has to vanish with the full row: the six lying in it and the
        // two of the bar.
        var rowImages = new List<Image>();
        for (int x = 0; x < cols; x++)
            if (x != 5 && x != 6)
                rowImages.Add(MiniBlock(art, "Block" + x, new Vector2(x0 + x * MiniCell, 160), Palette.Blocks[x % Palette.Blocks.Length]).GetComponent<Image>()!);

        // Column 5.5 is midway between the two empty columns, x = 556. The bar's left edge is then
        // 478, so its blocks at 39 and 117 fall on 517 and 595, the centres of columns 5 and 6.
        var bar = UiKit.Rect(art, "Bar", new Vector2(x0 + 5.5f * MiniCell, 400), new Vector2(2 * MiniCell, MiniCell));
        rowImages.Add(MiniBlock(bar, "A", new Vector2(MiniCell * 0.5f, MiniCell * 0.5f), Palette.Blocks[3]).GetComponent<Image>()!);
        rowImages.Add(MiniBlock(bar, "B", new Vector2(MiniCell * 1.5f, MiniCell * 0.5f), Palette.Blocks[3]).GetComponent<Image>()!);
        var flash = UiKit.Image(row, ScreenArt.White, Color.White.WithAlpha(0));

        // the bar drops in, the full row flashes and fades, and everything comes back for the next pass
        // (local y is measured from the middle of the art, 250 up)
        var clip = new AnimationClip(TutorialPopup.PageState, 2.4f, loop: true)
            .Add(new TransformTrack(bar, TransformProperty.LocalPositionY, AnimationCurve.Of(0, 150, 0.5f, 150, 1.0f, -90, 2.2f, -90, 2.25f, 150)))
            .Add(new AlphaTrack(flash, AnimationCurve.Of(0, 0, 1.0f, 0, 1.1f, 0.9f, 1.5f, 0)));
        // Blocks stay solid until 1.1, are gone by 1.45 and return between 2.25 and 2.35. The bar
        // jumps back up between 2.2 and 2.25, while they are still invisible, so the jump is not
        // seen. Keep that order when changing the times.
        for (int i = 0; i < rowImages.Count; i++)
            clip.Add(new AlphaTrack(rowImages[i], AnimationCurve.Of(0, 1, 1.1f, 1, 1.45f, 0, 2.25f, 0, 2.35f, 1)));
        AddAnimator(page, clip);
        return page;
    }

    // The two bombs beside a row they clear, pulsing in turn.
    private static CanvasGroup BombsPage(Transform panel)
    {
        var page = Page(panel, "BombsPage", "tutorial_bombs_title", "tutorial_bombs_desc");
        var art = UiKit.Rect(page.Transform, "Art", new Vector2(450, 700), new Vector2(800, 500));
        // The two bombs sit 170 to either side of the art's middle at x = 400, and at half its
        // height of 500.
        var bomb = UiKit.Rect(art, "Bomb", new Vector2(230, 250), new Vector2(190, 190));
        UiKit.Image(bomb, BlockArt.Skin(OnBlockType.BoomBlock, Palette.Blocks[0]), Color.White);
        var range = UiKit.Rect(art, "RangeBomb", new Vector2(570, 250), new Vector2(190, 190));
        UiKit.Image(range, BlockArt.Skin(OnBlockType.BoomRangeBlock, Palette.Blocks[4]), Color.White);
        Label(art, "BombName", "tutorial_bomb_name", new Vector2(230, 90), new Vector2(320, 60), 38, Palette.Text);
        Label(art, "RangeName", "tutorial_range_name", new Vector2(570, 90), new Vector2(320, 60), 38, Palette.Text);

        // The curves list time and value in turn. The first bomb swells to 1.18 at 0.2 and rests
        // from 0.45; the second starts at 0.8, peaks at 1.0 and rests from 1.25, so the pulses do
        // not overlap. Both end at scale 1, as they began, and the loop restarts without a jump.
        var clip = new AnimationClip(TutorialPopup.PageState, 1.6f, loop: true)
            .Add(new TransformTrack(bomb, TransformProperty.LocalScale, AnimationCurve.Of(0, 1, 0.2f, 1.18f, 0.45f, 1, 1.6f, 1)))
            .Add(new TransformTrack(range, TransformProperty.LocalScale, AnimationCurve.Of(0, 1, 0.8f, 1, 1.0f, 1.18f, 1.25f, 1, 1.6f, 1)))
            .Add(new TransformTrack(bomb, TransformProperty.LocalRotation, AnimationCurve.Of(0, 0, 0.1f, 8, 0.3f, -8, 0.45f, 0)))
            .Add(new TransformTrack(range, TransformProperty.LocalRotation, AnimationCurve.Of(0, 0, 0.9f, 0, 1.0f, -8, 1.15f, 8, 1.25f, 0)));
        AddAnimator(page, clip);
        return page;
    }

    /// <summary>
    /// Both pages register their clip under the same state name, so the popup can start whichever
    /// page it shows with one name.
    /// </summary>
    private static void AddAnimator(CanvasGroup page, AnimationClip clip)
    {
        var animator = page.GameObject.AddComponent<Animator>();
        animator.AddState(TutorialPopup.PageState, clip);
        animator.Enabled = false; // the popup plays it while the page shows
    }
}
