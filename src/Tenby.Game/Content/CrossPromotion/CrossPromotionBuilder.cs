/*
 * Assembles the promotion views in code and wires them to one manager. Build loads the settings,
 * creates the manager, then calls one private method per view; each of these creates the objects,
 * fills the view's fields, connects taps to the view's handlers and leaves the view hidden. The
 * video and image views live on a canvas of their own, while the banner and icon row hang under
 * the title screen and are connected only when an endpoint override is given.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.CrossPromotion;
using Tenby.Game.Util;

namespace Tenby.Game.Content.CrossPromotion;

/// <summary>
/// Builds the promotion module: its manager with the shipped settings, and a canvas above the popups holding the
/// video banner, the full-screen video and, on top, the full-screen image. The sliding banner and the icon row
/// belong to the title screen.
/// </summary>
public static class CrossPromotionBuilder
{
    public const int SortingOrder = 500;
    /// <summary>
    /// The path contains the class name, so renaming CrossPromotionSetting also changes where its
    /// asset is looked for.
    /// </summary>
    public const string SettingPath = "Sdb/" + nameof(CrossPromotionSetting);
    public static readonly Vector2 PlayButtonCenter = new(540, 330);
    public static readonly Vector2 CloseButtonCenter = new(990, 1830);
    /// <summary>
    /// Sets the length of both arrays in the icon row and the range of indexes passed to
    /// OnPressedIcon, 0 to 3.
    /// </summary>
    private const int IconSlots = 4;

    private static readonly Color Backdrop = new(0, 0, 0, 0.88f);

    public static NewCrossPromotionManager Build(World world, Transform managers, Transform titleScreen, GameOptions? options)
    {
        // Passes the method itself, not a finished sprite, under the name by which the close
        // picture is looked up.
        world.Resources.Register(NewCrossPromotionUtil.BtnCloseResource, CrossPromotionArt.CloseButton);

        // A missing asset isn't an error: the class's own defaults take over.
        var setting = world.Resources.Load<CrossPromotionSetting>(SettingPath) ?? new CrossPromotionSetting();
        var manager = new GameObject(world, nameof(NewCrossPromotionManager), managers).AddComponent<NewCrossPromotionManager>();
        manager.setting = setting;
        // Stays null both without options and with options that name no endpoint.
        manager.endPointOverride = options?.PromoBase;
        // These values are copied once, so changing them on the setting object later doesn't
        // change the manager's own fields.
        manager.appName = setting.appName;
        manager.downInter = setting.downInter;
        manager.downVideo = setting.downVideo;
        manager.downBanner = setting.downBanner;
        manager.downBannerIcon = setting.downBannerIcon;
        manager.downBannerVideo = setting.downBannerVideo;

        var canvas = UiKit.Canvas(world, "CrossPromotionCanvas", SortingOrder);
        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = GameUtil.GetScaleMatch();

        // Children created later are drawn over earlier ones, so the order of the three canvas
        // views is their stacking order: banner video, full-screen video, full-screen image.
        manager.bannerVideo = BuildBannerVideo(canvas);
        // Neither the banner nor the icon row is stored on the manager; the handlers below are the
        // only link between them.
        var banner = BuildBanner(titleScreen);
        var icons = BuildIconRow(titleScreen);
        manager.crossVideo = BuildVideo(canvas, manager);
        manager.crossIntersitial = BuildIntersitial(canvas, manager);

        // The game itself shows no banner; a designer's preview does, so every kind can be seen.
        if (options?.PromoBase != null)
        {
            manager.onDownloadDoneBannerAction += model =>
            {
                banner.BindResources(model);
                banner.SetPrePosition();
                // off the title screen it waits at rest until the title shows
                if (banner.GameObject.ActiveInHierarchy) banner.StartCoroutine(banner.ShowBanner());
            };
            manager.onDownloadDoneBannerIconAction += icons.BindResources;
        }
        return manager;
    }

    /// <summary>
    /// Callers put a graphic that takes raycasts on the same object, since the button has no
    /// picture of its own to be hit.
    /// </summary>
    private static Button Tappable(Transform t, Action onClick)
    {
        var button = t.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A child covering the whole parent that takes taps without drawing, for views whose picture
    /// isn't itself the button.
    /// </summary>
    private static Transform TapArea(Transform parent, string name, Action onClick)
    {
        var area = UiKit.Fill(parent, name);
        area.GameObject.AddComponent<CrossInvisibleGraphic>();
        Tappable(area, onClick);
        return area;
    }

    /// <summary>
    /// Made without a sprite; the returned image is kept by the view so that the picture can be set
    /// later.
    /// </summary>
    private static Image CloseButton(Transform parent, Action onClick)
    {
        var t = UiKit.Rect(parent, "PromoCloseButton", CloseButtonCenter, new Vector2(CrossPromotionArt.CloseSize, CrossPromotionArt.CloseSize));
        var image = UiKit.Image(t, null, Color.White, raycast: true);
        Tappable(t, onClick);
        return image;
    }

    /// <summary>
    /// Layers from back to front: backdrop, picture, play button, close button. The close button
    /// has to stay last so the full-size picture can't take its taps. The backdrop takes raycasts
    /// too, which keeps taps beside the picture from reaching what lies below.
    /// </summary>
    private static CrossIntersitial BuildIntersitial(Transform canvas, NewCrossPromotionManager manager)
    {
        var root = UiKit.Fill(canvas, "CrossIntersitial");
        var view = root.GameObject.AddComponent<CrossIntersitial>();
        view.manager = manager;
        UiKit.Image(UiKit.Fill(root, "Backdrop"), ScreenArt.White, Backdrop, raycast: true);

        var content = UiKit.Rect(root, "Content", new Vector2(540, 960), new Vector2(1080, 1920));
        view._contentImage = UiKit.Image(content, null, Color.White, raycast: true);
        view._contentImage.PreserveAspect = true;
        Tappable(content, view.OnPressedInter);

        // Lies over the picture and calls the same handler, so a tap on either has the same
        // effect.
        var play = UiKit.Rect(root, "PromoPlayButton", PlayButtonCenter, new Vector2(400, 160));
        view._playButtonTrs = play;
        view._playButtonImage = UiKit.Image(play, null, Color.White, raycast: true);
        Tappable(play, view.OnPressedInter);

        view._closeImage = CloseButton(root, view.OnPressedCloseButton);
        // Switched off only after the view is fully wired.
        root.GameObject.SetActive(false);
        return view;
    }

    private static CrossVideo BuildVideo(Transform canvas, NewCrossPromotionManager manager)
    {
        var root = UiKit.Fill(canvas, "CrossVideo");
        var view = root.GameObject.AddComponent<CrossVideo>();
        view.manager = manager;
        view._group = root.GameObject.AddComponent<CanvasGroup>();
        UiKit.Image(UiKit.Fill(root, "Backdrop"), ScreenArt.White, Color.Black, raycast: true);

        var picture = UiKit.Fill(root, "Video");
        view._rawImage = picture.GameObject.AddComponent<RawImage>();
        // The picture itself ignores the pointer; the TapArea child laid over it takes the taps.
        view._rawImage.RaycastTarget = false;
        view._videoPlayer = picture.GameObject.AddComponent<VideoPlayer>();
        // Half of 1080 x 1920 in each direction, so the frame keeps the screen's 9:16 shape with a
        // quarter of the pixels.
        view._videoPlayer.Width = 540;
        view._videoPlayer.Height = 960;
        TapArea(picture, "TapArea", view.OnPressedCrossVideo);

        var play = UiKit.Rect(root, "PromoPlayButton", PlayButtonCenter, new Vector2(400, 160));
        view._playButtonImage = UiKit.Image(play, null, Color.White, raycast: true);
        view._playButtonImage.PreserveAspect = true;
        Tappable(play, view.OnPressedCrossVideo);

        view._closeImage = CloseButton(root, view.OnPressedCloseButton);
        // The root object stays active here, unlike the image view's; the view is put in its off
        // state through its canvas group, which is why _group is assigned first.
        view.SetCanavsGroup(false);
        return view;
    }

    private static BannerVideo BuildBannerVideo(Transform canvas)
    {
        var root = UiKit.Rect(canvas, "BannerVideo", new Vector2(540, 330), new Vector2(640, 360));
        var view = root.GameObject.AddComponent<BannerVideo>();
        view._group = root.GameObject.AddComponent<CanvasGroup>();
        view._rawImage = root.GameObject.AddComponent<RawImage>();
        view._videoPlayer = root.GameObject.AddComponent<VideoPlayer>();
        // Half the 640 x 360 rectangle each way, keeping the 16:9 shape.
        view._videoPlayer.Width = 320;
        view._videoPlayer.Height = 180;
        TapArea(root, "TapArea", view.OnPressedBannerVideo);
        view.SetCanavsGroup(false);
        return view;
    }

    private static CrossBanner BuildBanner(Transform parent)
    {
        var root = new GameObject(parent.World, "CrossBanner", parent).Transform;
        // along the bottom of the screen, below the title's play button
        root.AnchorMin = root.AnchorMax = new Vector2(0.5f, 0f);
        root.Pivot = new Vector2(0.5f, 0f);
        root.SizeDelta = new Vector2(960, 200);
        // With the pivot on the lower edge, the banner spans 90 to 290 above the bottom of its
        // parent, whatever the screen's height.
        root.AnchoredPosition = new Vector2(0, 90);
        var view = root.GameObject.AddComponent<CrossBanner>();

        // Child positions count from the parent's lower left corner, so (480, 100) is the middle
        // of the 960 x 200 banner.
        var bg = UiKit.Rect(root, "BannerBg", new Vector2(480, 100), new Vector2(960, 200));
        view._bannerBg = UiKit.Image(bg, null, Color.White);
        // the icon hops from a point at the banner's left edge
        var holder = UiKit.Rect(root, "IconHolder", new Vector2(0, 100), Vector2.Zero);
        // The holder has no size, so zero puts the icon's centre on the banner's left edge, with
        // half of its 150 units hanging outside.
        view._appIcon = UiKit.Image(UiKit.Rect(holder, "AppIcon", Vector2.Zero, new Vector2(150, 150)), null, Color.White);
        TapArea(root, "TapArea", view.OnPressedCrossBanner);
        root.GameObject.SetActive(false);
        return view;
    }

    private static CrossBannerIcon BuildIconRow(Transform parent)
    {
        // between the title and its play button
        var root = UiKit.Rect(parent, "CrossBannerIcon", new Vector2(540, 1000), new Vector2(1000, 300));
        UiKit.Image(root, ScreenArt.Panel, Color.White);
        var view = root.GameObject.AddComponent<CrossBannerIcon>();
        view._icons = new Image[IconSlots];
        view._names = new Text[IconSlots];
        for (int i = 0; i < IconSlots; i++)
        {
            // The lambda needs its own copy. A for loop has one shared i, which would be 4 by the
            // time of a tap, for all the slots.
            int index = i;
            var slot = UiKit.Rect(root, "Icon" + i, new Vector2(500, 175), new Vector2(170, 170));
            view._icons[i] = UiKit.Image(slot, null, Color.White, raycast: true);
            view._icons[i].PreserveAspect = true;
            Tappable(slot, () => view.OnPressedIcon(index));
            // Placed relative to the 170-wide slot: centred at 85, below its lower edge, and 35
            // units wider on each side to fit longer names.
            view._names[i] = UiKit.Label(UiKit.Rect(slot, "Name", new Vector2(85, -45), new Vector2(240, 50)), "", 32, Palette.Text);
        }
        root.GameObject.SetActive(false);
        return view;
    }
}
