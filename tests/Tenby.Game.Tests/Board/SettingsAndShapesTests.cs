/*
 * Checks the settings tables and the grid helpers that work on shapes. SdbLoader reads a JSON file
 * from the Sdb folder under a root, so the tests either load the shipped assets or build a
 * temporary root with a spoiled or missing table and expect the load to fail. The special-block
 * tests follow nextClearedLine, the state that decides when a block is next due, through draws,
 * resets and snapshots. The rest turns layouts and object grids, checking direction, round trips
 * and that the input layout stays unchanged.
 */
using Newtonsoft.Json.Linq;
using Tenby.Engine;
using Tenby.Game.Logic;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Board;

public class SettingsAndShapesTests
{
    private static readonly string Assets = ResourceRegistry.FindAssetsRoot();

    private static T Load<T>(string root) where T : class => (T)SdbLoader.Load(root, typeof(T));

    [Fact]
    public void The_shipped_settings_load_and_agree_with_each_other()
    {
        var game = Load<GameSetting>(Assets);
        var shapes = Load<ShapeArray>(Assets);
        var skin = Load<TestDefaultSkinData>(Assets);
        // Colours are looked up by shape id, and ids past the end clamp to the last entry, so a
        // shorter list would give several shapes the same colour.
        Assert.True(skin.ShapeColors.Length >= shapes.shapes.Length);
        Assert.True(skin.ShapeGradient.Length >= shapes.shapes.Length);
        // The ids in these lists must name existing shapes, since a shape's id equals its
        // position.
        foreach (var id in game.ignoreBlockIDs.Concat(game.ignoreOverlapIDs).Concat(game.ignoreUnlockIds))
            Assert.InRange(id, 0, shapes.shapes.Length - 1);
        // a deal must always find a kind outside the no-repeat list
        Assert.Contains(shapes.shapes, s => s.requireLine == 0 && s.frequency > 0 && !game.ignoreOverlapIDs.Contains(s.shapeId));
        // harder kinds unlock as lines are broken
        Assert.Contains(shapes.shapes, s => s.requireLine > 0);
        Assert.True(shapes.shapes[ShapeArray.TutorialTId].shapeArr.Matches("###", ".#."));
        // every colour is bright and the colours differ
        Assert.Equal(skin.ShapeColors.Length, skin.ShapeColors.Distinct().Count());
        Assert.All(skin.ShapeColors, c => Assert.True(Math.Max(c.R, Math.Max(c.G, c.B)) > 0.8f));
    }

    /// <summary>
    /// An edit takes one of three forms: path=value changes one entry of the shipped JSON, !
    /// followed by text becomes the whole file, and a lone ! leaves the file out. The third string
    /// must appear in the error.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "ShapeArray", "shapes[3].shapeId=7", "ids must equal their positions" },
        { "ShapeArray", "shapes[2].shapeArr.rows[1].row=[true,true,true]", "shape 2 must be a T" },
        { "ShapeArray", "shapes[10].rotateCnt=5", "rotateCnt must be 1 to 4" },
        { "ShapeArray", "shapes[4].shapeArr.height=3", "rows must hold 3 rows" },
        { "GameSetting", "specialBlockCycleDic.BoomBlock.cycleRandMaxLine=[1]", "need as many entries as requireLine" },
        { "GameSetting", "specialBlockCycleDic.LayerBlock2.requireLine=[]", "requireLine needs at least one entry" },
        { "GameSetting", "gameScoreSetting.breakLineScores=[]", "breakLineScores needs at least one entry" },
        { "GameSetting", "unknownField=1", "unknownField" },
        { "TestDefaultSkinData", "ShapeColors[0].R=3", "outside 0..1" },
        { "GameSetting", "!{ broken", "GameSetting.json" },
        { "ShapeArray", "!", "the file is missing" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_settings_stop_start_up_naming_the_file_and_the_problem(string type, string edit, string problem)
    {
        // A fresh GUID gives every case its own folder, so cases cannot read or delete each
        // other's files.
        var root = Path.Combine(Path.GetTempPath(), "tenby-sdb-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Sdb"));
        try
        {
            var file = Path.Combine(root, "Sdb", type + ".json");
            if (edit == "!") { /* missing file */ }
            else if (edit.StartsWith('!')) File.WriteAllText(file, edit[1..]);
            else
            {
                var json = JObject.Parse(File.ReadAllText(Path.Combine(Assets, "Sdb", type + ".json")));
                // Splits at the first equals sign: shapes[3].shapeId=7 gives the path
                // shapes[3].shapeId and the value 7, which is parsed as JSON so that arrays work
                // too.
                var eq = edit.IndexOf('=');
                string path = edit[..eq], value = edit[(eq + 1)..];
                var token = json.SelectToken(path);
                var newValue = JToken.Parse(value);
                // A path that selects nothing, such as unknownField, is added as a new top-level
                // key.
                if (token != null) token.Replace(newValue);
                else json[path] = newValue;
                File.WriteAllText(file, json.ToString());
            }
            var t = type switch { "ShapeArray" => typeof(ShapeArray), "GameSetting" => typeof(GameSetting), _ => typeof(TestDefaultSkinData) };
            var e = Assert.Throws<SettingsException>(() => SdbLoader.Load(root, t));
            Assert.Contains(type + ".json", e.Message);
            Assert.Contains(problem, e.Message);
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Gives a new object on each call, because IsSpawnSpecialBlock writes the next due line into
    /// the cycle it is given.
    /// </summary>
    private static RandomLineCycle ExampleCycle() => new()
    {
        requireLine = new[] { 10, 30 },
        cycleRandMinLine = new[] { 5, 2 },
        cycleRandMaxLine = new[] { 8, 4 },
    };

    [Fact]
    public void A_special_block_is_due_after_the_first_threshold_and_then_after_each_drawn_gap()
    {
        using var host = new HeadlessHost(_ => { }, seed: 11);
        var cycle = ExampleCycle();
        for (int line = 0; line < 10; line++) Assert.False(GameUtil.IsSpawnSpecialBlock(cycle, line));
        Assert.True(GameUtil.IsSpawnSpecialBlock(cycle, 12));
        // The gap of 5 to 8 is added to the 12 lines actually cleared, not to the threshold of 10,
        // which gives 17 to 20.
        Assert.InRange(cycle.nextClearedLine, 17, 20);
        int next = cycle.nextClearedLine;
        Assert.False(GameUtil.IsSpawnSpecialBlock(cycle, 12)); // asked again at the same count
        Assert.False(GameUtil.IsSpawnSpecialBlock(cycle, next - 1));
        Assert.True(GameUtil.IsSpawnSpecialBlock(cycle, next));

        var gapsEarly = new HashSet<int>();
        var gapsLate = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            var c = ExampleCycle();
            Assert.True(GameUtil.IsSpawnSpecialBlock(c, 10));
            gapsEarly.Add(c.nextClearedLine - 10);
            // Zero clears the drawn line, so the thresholds decide again; 31 is past the second
            // one, 30, and its gaps of 2 to 4 apply.
            c.nextClearedLine = 0;
            Assert.True(GameUtil.IsSpawnSpecialBlock(c, 31));
            gapsLate.Add(c.nextClearedLine - 31);
        }
        // Over 300 draws every gap must turn up, which shows that both the minimum and the maximum
        // are included.
        Assert.Equal(new HashSet<int> { 5, 6, 7, 8 }, gapsEarly);
        Assert.Equal(new HashSet<int> { 2, 3, 4 }, gapsLate);
    }

    [Fact]
    public void Cycles_reset_to_the_saved_lines_and_snapshot_them_back()
    {
        var game = Load<GameSetting>(Assets);
        var saved = new Dictionary<OnBlockType, int> { [OnBlockType.LayerBlock2] = 17, [OnBlockType.BoomBlock] = 23 };
        game.ResetspecialBlockCycle(saved);
        Assert.Equal(saved, game.GetSpecialNextClearLine());
        // An empty map clears the 17 and 23 set above, so lines from an earlier reset do not carry
        // over.
        game.ResetspecialBlockCycle(new Dictionary<OnBlockType, int>());
        Assert.All(game.GetSpecialNextClearLine().Values, v => Assert.Equal(0, v));
        // a saved map from older settings that lacks a kind starts that kind afresh
        game.ResetspecialBlockCycle(new Dictionary<OnBlockType, int> { [OnBlockType.BoomBlock] = 9 });
        Assert.Equal(0, game.GetSpecialNextClearLine()[OnBlockType.LayerBlock2]);
        Assert.Equal(9, game.GetSpecialNextClearLine()[OnBlockType.BoomBlock]);
    }

    [Fact]
    public void Shape_colours_clamp_ids_outside_the_list()
    {
        var skin = Load<TestDefaultSkinData>(Assets);
        Assert.Equal(skin.ShapeColors[^1], skin.GetShapeColor(999));
        Assert.Equal(skin.ShapeColors[0], skin.GetShapeColor(-3));
        Assert.Equal(skin.ShapeColors[4], skin.GetShapeColor(4));
    }

    [Fact]
    public void An_L_turns_clockwise_and_four_turns_give_it_back()
    {
        var l = ArrayLayout.FromPicture("#.", "#.", "##");
        var turned = GameUtil.BoolArrayToArrLayout(GameUtil.RotateToRightArray(GameUtil.ArrLayoutToBoolArray(l)));
        Assert.Equal(3, turned.width);
        Assert.Equal(2, turned.height);
        // The left column read from the bottom becomes the top row, ###, and the right column
        // becomes #.. below it; a counter-clockwise turn would give ..# over ###.
        Assert.True(turned.Matches("###", "#.."));
        var grid = GameUtil.ArrLayoutToBoolArray(l);
        for (int i = 0; i < 4; i++) grid = GameUtil.RotateToRightArray(grid);
        Assert.True(GameUtil.BoolArrayToArrLayout(grid).Matches("#.", "#.", "##"));
    }

    [Fact]
    public void Rotating_a_block_grid_four_times_returns_every_block_to_its_cell()
    {
        var a = new object(); var b = new object(); var c = new object();
        // Unequal sides make a rotation that mixes up width and height fail, and three distinct
        // objects show where every block went.
        var grid = new object?[2, 3];
        grid[0, 0] = a; grid[0, 2] = b; grid[1, 2] = c;
        var g = grid;
        for (int i = 0; i < 4; i++) g = GameUtil.RotateToRightArray(g);
        Assert.Same(a, g[0, 0]); Assert.Same(b, g[0, 2]); Assert.Same(c, g[1, 2]);
        Assert.Null(g[1, 0]);
    }

    [Fact]
    public void Layout_conversions_and_rotation_never_hand_out_the_table_layout()
    {
        using var host = new HeadlessHost(_ => { }, seed: 5);
        var bar = ArrayLayout.FromPicture("#", "#", "#", "#");
        var once = ShapeGenerator.RotationShapeArr(bar, 2, 1);
        Assert.True(once.Matches("####"));
        Assert.True(ShapeGenerator.RotationShapeArr(once, 2, 1).Matches("#", "#", "#", "#"));
        var same = ShapeGenerator.RotationShapeArr(bar, 2, 0);
        // Zero turns must still give a copy: a caller that changed the result would otherwise
        // change the table's own layout.
        Assert.NotSame(bar, same);
        Assert.True(same.Matches("#", "#", "#", "#"));
        Assert.Equal(0, same.layoutHeight);
        // Repeated because one call could hide a result that varies from call to call; the bar
        // must stay upright in all twenty.
        for (int i = 0; i < 20; i++) Assert.True(ShapeGenerator.RotationShapeArr(bar, 1, -1).Matches("#", "#", "#", "#"));
        var one = ArrayLayout.FromPicture("#");
        Assert.True(ShapeGenerator.RotationShapeArr(one, 4, 3).Matches("#"));
        var back = GameUtil.BoolArrayToArrLayout(GameUtil.ArrLayoutToBoolArray(ArrayLayout.FromPicture(".##", "##.")));
        Assert.True(back.Matches(".##", "##."));
        Assert.True(bar.Matches("#", "#", "#", "#")); // the input is untouched
    }
}
