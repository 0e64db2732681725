using Tenby.Engine;
using Tenby.Game.Content;
using Tenby.Game.Content.Characters;
using Tenby.Game.Content.Sound;
using Tenby.Game.CrossPromotion;
using Tenby.Game.Sdb;
using Tenby.Platform.Localization;

namespace Tenby.Game.Content;

/// <summary>The game's entry: registers its resources and builds the scene into a world. Both hosts call it.</summary>
public static class TenbyGame
{
    private static readonly Type[] SettingTypes =
        { typeof(CommonSetting), typeof(GameSetting), typeof(ShapeArray), typeof(TestDefaultSkinData), typeof(CrossPromotionSetting) };

    public static void Build(World world) => Build(world, null);

    public static void Build(World world, GameOptions? options) => Build(world, options, null);

    /// <summary>
    /// Starts on worker threads, before a world exists, what a start can do ahead while the window opens: reading
    /// the shipped settings, and teaching the serializer the saved records. Hand the result to
    /// <see cref="Build(World, GameOptions?, SettingsReadAhead?)"/>.
    /// </summary>
    public static SettingsReadAhead StartAhead()
    {
        SavedRecordsWarmUp.Start();
        return SettingsReadAhead.Start(ResourceRegistry.FindAssetsRoot(), SettingTypes);
    }

    public static void Build(World world, GameOptions? options, SettingsReadAhead? settings)
    {
        LocalizationManager.UseDefaults(world, EnglishTexts.Table);
        SoundContent.Register(world.Resources);
        SdbLoader.Register(world.Resources, settings, SettingTypes);
        // shipped settings are read now, so a broken file stops start-up here with its name and problem
        foreach (var type in SettingTypes) world.Resources.Load<object>("Sdb/" + type.Name);
        CharacterBuilder.Register(world);
        SceneBuilder.Build(world, options);
    }
}
