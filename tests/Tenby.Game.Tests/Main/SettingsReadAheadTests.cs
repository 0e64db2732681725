/*
 * Tests the settings that SettingsReadAhead loads before a world exists and hands to the first
 * build that asks. A result is tied to its folder and type and can be taken once; otherwise Take
 * returns null and the build reads the file itself. Errors found while reading ahead must still
 * surface as a SettingsException from the build. The last test covers SavedRecordsWarmUp, which
 * must run without a world and without logging.
 */
using Tenby.Engine;
using Tenby.Game.Content;
using Tenby.Game.Sdb;
using Tenby.Game.Tests.Support;

namespace Tenby.Game.Tests.Main;

public sealed class SettingsReadAheadTests
{
    private static readonly Type[] Types = { typeof(GameSetting), typeof(ShapeArray) };

    [Fact]
    public void Each_read_goes_to_one_taker_from_the_same_folder_only()
    {
        using var assets = new AssetsCopy();
        var ahead = SettingsReadAhead.Start(assets.Root, Types);

        // Neither refused request may use up a result: the wrong folder gives null, as does a type
        // not in Types, and the GameSetting is still there for the right request after them.
        Assert.Null(ahead.Take(ResourceRegistry.FindAssetsRoot(), typeof(GameSetting)));
        Assert.Null(ahead.Take(assets.Root, typeof(CommonSetting)));
        var game = Assert.IsType<GameSetting>(ahead.Take(assets.Root, typeof(GameSetting)));
        Assert.NotEmpty(game.gameScoreSetting.breakLineScores);
        // a second world reads its own copy
        Assert.Null(ahead.Take(assets.Root, typeof(GameSetting)));
        Assert.IsType<ShapeArray>(ahead.Take(assets.Root, typeof(ShapeArray)));
    }

    [Fact]
    public void The_first_world_takes_what_was_read_ahead_and_a_later_one_reads_the_file_itself()
    {
        using var assets = new AssetsCopy();
        var file = assets.PathOf("Sdb", "GameSetting.json");
        var ahead = TenbyGameAhead(assets.Root);
        using (var first = new HeadlessHost(w =>
        {
            w.Resources.AssetsRoot = assets.Root;
            TenbyGame.Build(w, null, ahead);
        }))
        {
            // Makes sure the value is not 77 already, so that finding 77 later can only come from
            // the edited file.
            Assert.NotEqual(77, SdbInstance<GameSetting>.Get()!.endCountingTime);
        }

        // The edit happens after the first world took its settings. A second world that reused
        // them would still show the old number.
        File.WriteAllText(file, Saves.SavedJson.Edit(File.ReadAllText(file), o => o["endCountingTime"] = 77));
        using var second = new HeadlessHost(w =>
        {
            w.Resources.AssetsRoot = assets.Root;
            TenbyGame.Build(w, null, ahead);
        });
        Assert.Equal(77, SdbInstance<GameSetting>.Get()!.endCountingTime);
    }

    [Fact]
    public void A_broken_file_read_ahead_stops_the_build_with_its_name_and_problem()
    {
        using var assets = new AssetsCopy();
        File.WriteAllText(assets.PathOf("Sdb", "ShapeArray.json"), "{ \"shapes\": ");
        // Reading ahead does not throw here; the failure is expected from the build below.
        var ahead = TenbyGameAhead(assets.Root);

        var e = Assert.Throws<SettingsException>(() => new HeadlessHost(w =>
        {
            w.Resources.AssetsRoot = assets.Root;
            TenbyGame.Build(w, null, ahead);
        }));
        Assert.Contains("ShapeArray.json", e.Message);
    }

    [Fact]
    public void Settings_read_ahead_from_another_folder_do_not_hide_a_broken_file_of_the_worlds_own()
    {
        using var assets = new AssetsCopy();
        File.WriteAllText(assets.PathOf("Sdb", "GameSetting.json"), "{ \"gameScoreSetting\": ");
        var ahead = TenbyGame.StartAhead(); // the shipped folder, sound

        var e = Assert.Throws<SettingsException>(() => new HeadlessHost(w =>
        {
            w.Resources.AssetsRoot = assets.Root;
            TenbyGame.Build(w, null, ahead);
        }));
        Assert.Contains("GameSetting.json", e.Message);
    }

    [Fact]
    public async Task The_saved_records_written_and_read_ahead_make_the_round_trip_without_a_world_and_log_nothing()
    {
        // on a worker, before any world: a record kind that needed one, or that no longer reads back, fails here;
        // a line logged here would reach the output of a start that never builds a game (a second start)
        var lines = new List<string>();
        // The warm-up is awaited inside the listener's scope, so lines written until it completes
        // are caught.
        using (Log.Listen((_, line) => { lock (lines) lines.Add(line); }))
            await SavedRecordsWarmUp.Start();
        Assert.Empty(lines);
    }

    private static SettingsReadAhead TenbyGameAhead(string root) => SettingsReadAhead.Start(root,
        new[] { typeof(CommonSetting), typeof(GameSetting), typeof(ShapeArray), typeof(TestDefaultSkinData), typeof(Tenby.Game.CrossPromotion.CrossPromotionSetting) });
}
