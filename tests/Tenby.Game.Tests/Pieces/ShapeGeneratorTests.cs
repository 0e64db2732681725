/*
 * Checks how ShapeGenerator draws, restores, refills and releases the pieces in the slots. Several
 * tests use the configure step of PieceScene.Start to swap in a small shape table and settings, so
 * the outcome follows from known weights and rules; others rely on saved pieces. A piece leaves
 * through PushToShapePool: with true a replacement comes at once, with false a full set is dealt
 * when the last one has gone. Replacements join the end of shapeList, so list order is not slot
 * order, and originalLocalPos tells the slot.
 */
using Tenby.Engine;
using Tenby.Game.Logic;
using Tenby.Game.Save;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Pieces;

public class ShapeGeneratorTests
{
    /// <summary>A shape table from (frequency, picture) pairs; ids are positions, kinds usable from the start.</summary>
    private static ShapeArray Table(params (float freq, string[] picture)[] kinds) => new()
    {
        shapes = kinds.Select((k, i) => new ShapeData
        {
            shapeId = i,
            frequency = k.freq,
            rotateCnt = 1,
            shapeArr = ArrayLayout.FromPicture(k.picture),
        }).ToArray(),
    };

    /// <summary>
    /// By default the layer cycle waits for 100000 cleared lines, which keeps layer blocks out of
    /// tests that do not ask for them, and no kind is restricted from repeating.
    /// </summary>
    private static GameSetting Setting(int[]? overlap = null, RandomLineCycle? layer = null) => new()
    {
        specialBlockCycleDic = new Dictionary<OnBlockType, RandomLineCycle>
        {
            [OnBlockType.LayerBlock2] = layer ?? new RandomLineCycle { requireLine = new[] { 100000 }, cycleRandMinLine = new[] { 1 }, cycleRandMaxLine = new[] { 1 } },
        },
        ignoreOverlapIDs = overlap ?? Array.Empty<int>(),
    };

    private static int[] Ids(ShapeGenerator g) => g.shapeList.Select(p => p.shapeID).ToArray();

    /// <summary>Takes every piece out of the slots as if placed (blocks back to the pool); the last one deals a new set.</summary>
    private static void EmptySlots(PieceScene s)
    {
        // Read before the loop because removing the last piece deals a new set; a loop on the live
        // count would never finish.
        int n = s.Gen.shapeList.Count;
        for (int i = 0; i < n; i++)
        {
            var piece = s.Gen.shapeList[0];
            foreach (var b in piece.blockArr)
                if (b != null) s.Board.blockPool!.PushBlock(b, true);
            s.Gen.PushToShapePool(piece, false);
        }
    }

    [Fact]
    public void The_draw_works_in_hundredths_so_a_kind_below_one_hundredth_comes_only_on_a_zero_roll()
    {
        using var s = PieceScene.Start(configure: g =>
        {
            g.shapeConstData = Table((0.005f, new[] { "#" }), (0.5f, new[] { "##" }));
            g.gameSetting = Setting();
        });
        var g = s.Gen;
        Assert.Equal(50, (int)(g.canUseShapesFrequency * 100));
        // Weights are cut to whole hundredths: 0.005 gives 0, 0.5 gives 50, and the total 0.505
        // gives 50. The roll is compared inclusively with the running sum, so roll 0 meets the
        // first kind's 0 and rolls 1 to 49 go to the second.
        for (int r = 0; r < 50; r++) Assert.Equal(r == 0 ? 0 : 1, g.GetShapeIdxByRoll(r, 0));

        int a = 0;
        for (int i = 0; i < 5000; i++)
            if (g.GetRandomShapeIdxByFrequency() == 0) a++;
        Assert.InRange(a, 50, 170); // about one draw in fifty
    }

    [Fact]
    public void A_roll_beyond_the_truncated_weights_keeps_the_previous_candidate()
    {
        using var s = PieceScene.Start(configure: g =>
        {
            g.shapeConstData = Table((0.019f, new[] { "#" }), (0.019f, new[] { "##" }), (0.019f, new[] { "###" }));
            g.gameSetting = Setting();
        });
        // The total is truncated once, 0.057 to 5, but each weight on its own, 0.019 to 1, so the
        // running sum stops at 3. Roll 3 still reaches the third kind; roll 4 passes them all and
        // returns the second argument, here 7.
        Assert.Equal(5, (int)(s.Gen.canUseShapesFrequency * 100)); // the weights are 1 + 1 + 1
        Assert.Equal(2, s.Gen.GetShapeIdxByRoll(3, 7));
        Assert.Equal(7, s.Gen.GetShapeIdxByRoll(4, 7));
    }

    /// <summary>
    /// Kind 0 is the one kind outside the overlap list and has 0.3 of a total weight of 15.3, about
    /// 2 percent. Nearly every unrestricted draw would therefore hit an overlap kind, which keeps
    /// the rules busy.
    /// </summary>
    private static readonly (float, string[])[] OverlapHeavy =
    {
        (0.3f, new[] { "#" }),
        (5f, new[] { "##" }),
        (5f, new[] { "###" }),
        (5f, new[] { "#", "#" }),
    };

    /// <summary>
    /// Takes the deals in the order they were made and checks two rules: an overlap kind at most
    /// once within a deal, and none shared by neighbours. Kinds outside the list may repeat.
    /// </summary>
    private static void CheckNoRepeat(List<int[]> deals, int[] overlap)
    {
        for (int d = 0; d < deals.Count; d++)
        {
            foreach (var id in overlap) Assert.True(deals[d].Count(x => x == id) <= 1, $"deal {d} holds {id} twice: {string.Join(",", deals[d])}");
            if (d == 0) continue;
            var repeated = deals[d].Intersect(deals[d - 1]).Intersect(overlap).ToArray();
            Assert.True(repeated.Length == 0, $"deals {d - 1} and {d} share {string.Join(",", repeated)}");
        }
    }

    [Fact]
    public void An_overlap_kind_comes_once_per_deal_and_never_in_two_deals_in_a_row_also_across_a_save()
    {
        int[] overlap = { 1, 2, 3 };
        var deals = new List<int[]>();
        List<SaveShapeData> saved;
        List<int> ignore;
        using (var s = PieceScene.Start(seed: 5, configure: g => { g.shapeConstData = Table(OverlapHeavy); g.gameSetting = Setting(overlap); }))
        {
            deals.Add(Ids(s.Gen));
            for (int i = 0; i < 100; i++)
            {
                EmptySlots(s);
                deals.Add(Ids(s.Gen));
            }
            // This list is the memory between deals: it holds exactly the overlap kinds of the
            // latest one, so it has to be saved along with the pieces.
            Assert.Equal(deals[^1].Intersect(overlap).OrderBy(x => x), s.Gen.blockIgnoreList.OrderBy(x => x));
            saved = SaveJson.Deserialize<List<SaveShapeData>>(SaveJson.Serialize(s.Gen.GetSaveShapeData()));
            ignore = SaveJson.Deserialize<List<int>>(SaveJson.Serialize(s.Gen.blockIgnoreList));
        }
        using (var s = PieceScene.Start(seed: 6, configure: g => { g.shapeConstData = Table(OverlapHeavy); g.gameSetting = Setting(overlap); },
                   saved: saved.ToArray(), ignore: ignore))
        {
            Assert.Equal(deals[^1], Ids(s.Gen)); // restored, not dealt
            Assert.Same(ignore, s.Gen.blockIgnoreList);
            for (int i = 0; i < 100; i++)
            {
                EmptySlots(s);
                deals.Add(Ids(s.Gen));
            }
        }
        // There are now 201 deals, 1 + 100 + 100, with the save between index 100 and 101, so the
        // neighbour check also covers the first deal after loading.
        CheckNoRepeat(deals, overlap);
        // the rules had work to do: most deals held an overlap kind
        Assert.True(deals.Count(d => d.Intersect(overlap).Any()) > 150);
    }

    [Fact]
    public void Restored_pieces_fill_the_first_slots_in_their_saved_layout_and_deal_nothing_until_used()
    {
        // 'L' marks a layer block, here in cell (0, 1). Kinds are listed for filled cells only, so
        // the six-cell grid gives four entries, with the layer block second.
        var saved = new[] { PieceScene.Saved(7, "#.", "L.", "##"), PieceScene.Saved(3, "###") };
        using var s = PieceScene.Start(saved: saved);
        var g = s.Gen;
        Assert.Equal(new[] { 7, 3 }, Ids(g));
        Assert.Equal(g.GetSlotPos(0), g.shapeList[0].Transform.LocalPosition.Xy());
        Assert.Equal(g.GetSlotPos(1), g.shapeList[1].Transform.LocalPosition.Xy());
        Assert.Equal(new[] { "#.", "#.", "##" }, PieceScene.Picture(g.shapeList[0].blockArr));
        Assert.Equal(new[] { OnBlockType.NormalBlock, OnBlockType.LayerBlock2, OnBlockType.NormalBlock, OnBlockType.NormalBlock },
            g.shapeList[0].blockTypeList);
        Assert.IsType<LayerBlock>(g.shapeList[0].blockArr[0, 1]);

        // a tap turns the piece, but the save keeps the dealt orientation
        s.Host.Tap(PieceScene.At(g.shapeList[0]));
        // The live grid is now three wide, yet the record below is still upright: a save written
        // from the live blockArr would lose the dealt orientation.
        Assert.Equal(3, g.shapeList[0].blockArr.GetLength(0));
        var record = g.GetSaveShapeData();
        Assert.Equal(new[] { "#.", "#.", "##" }, PieceScene.Picture(record[0].blockArr));
        Assert.Equal(saved[0].onBlockTypes, record[0].onBlockTypes);
        Assert.Equal(new[] { "###" }, PieceScene.Picture(record[1].blockArr));

        // the first piece placed leaves one; the last deals a full set before the game-over test
        s.Host.Advance(0.4f);
        // The L lands as turned, on rows 0 and 1. One restored piece is left, and nothing is dealt
        // until it is placed too.
        s.DragTo(g.shapeList[0], 0, 0);
        Assert.Equal(new[] { 3 }, Ids(g));
        s.DragTo(g.shapeList[0], 0, 5);
        Assert.Equal(3, g.shapeList.Count);
        Assert.Equal(new[] { "###", "#..", "...", "...", "...", "###" }, s.Render()[..6].Select(r => r[..3]).ToArray());
    }

    [Fact]
    public void Unlocked_kinds_join_the_draw_at_once_and_pieces_in_the_slots_stay()
    {
        using var s = PieceScene.Start();
        var g = s.Gen;
        Assert.DoesNotContain(g.canUseShapes, k => k.requireLine > 0);
        var pieces = g.shapeList.ToArray();
        var ids = Ids(g);

        // Setting the count is enough: the usable kinds are rebuilt within the assignment, with no
        // frame or deal in between. The stored frequency total must follow, because rolls are
        // drawn against it.
        InGameData.Instance.BreakLineCount = 5;
        Assert.Contains(g.canUseShapes, k => k.shapeId == 9);
        Assert.Contains(g.canUseShapes, k => k.shapeId == 11);
        Assert.DoesNotContain(g.canUseShapes, k => k.requireLine > 5);
        Assert.Equal(pieces, g.shapeList);
        Assert.Equal(ids, Ids(g));
        float sum = g.canUseShapes.Sum(k => k.frequency);
        Assert.Equal(sum, g.canUseShapesFrequency, 3);
        Assert.Contains(s.Logs, l => l.StartsWith("FULL FRE: "));
    }

    [Fact]
    public void A_refill_on_an_open_board_never_brings_back_the_replaced_kind_or_one_in_the_slots()
    {
        using var s = PieceScene.Start(seed: 3, breakLines: 100);
        var g = s.Gen;
        for (int i = 0; i < 60; i++)
        {
            int slot = i % 3;
            var piece = g.shapeList[slot];
            // Position and kind are read before the push, because the pool returns the same object
            // and its fields then describe the new piece.
            var pos = piece.originalLocalPos;
            int replaced = piece.shapeID;
            var others = g.shapeList.Where(p => p != piece).Select(p => p.shapeID).ToArray();
            g.PushToShapePool(piece, true);
            Assert.Equal(3, g.shapeList.Count);
            var fresh = g.shapeList[^1];
            Assert.Same(piece, fresh); // the pool hands the same object back
            Assert.NotEqual(replaced, fresh.shapeID);
            Assert.DoesNotContain(fresh.shapeID, others);
            Assert.Equal(pos, fresh.originalLocalPos);
            // the replaced piece's blocks went back to the pool
            Assert.Equal(g.shapeList.Sum(p => p.BlockCount), s.Board.blockPool!.blockList.Count);
            s.Host.Frame();
        }
    }

    /// <summary>
    /// The only holes are (1, 1), (4, 4) and (7, 7). No two touch, so just a single block can land.
    /// </summary>
    private static readonly string[] OnlySingleHoles =
    {
        "##########", "#.########", "##########", "##########", "####.#####",
        "##########", "##########", "#######.##", "##########", "##########",
    };

    /// <summary>
    /// Kinds in slots 0 to 2, then the kind expected after slot 0 is refilled. On an open board
    /// these answers would be barred as repeats; here being able to land counts for more.
    /// </summary>
    public static TheoryData<int[], int> FittingOnlySingles => new()
    {
        { new[] { 3, 0, 5 }, 0 }, // the first remaining piece's kind
        { new[] { 0, 5, 6 }, 0 }, // the replaced kind again
        { new[] { 3, 5, 0 }, 0 }, // nothing else: the kind that can land, though another slot holds it
    };

    [Theory]
    [MemberData(nameof(FittingOnlySingles))]
    public void A_refill_on_a_crowded_board_gives_a_kind_that_can_land(int[] slots, int expected)
    {
        var pictures = new Dictionary<int, string[]> { [0] = new[] { "#" }, [3] = new[] { "###" }, [5] = new[] { "##", "##" }, [6] = new[] { "#.", "##" } };
        var saved = slots.Select(id => PieceScene.Saved(id, pictures[id])).ToArray();
        using var s = PieceScene.Start(board: OnlySingleHoles, saved: saved);
        var g = s.Gen;
        Assert.Equal(new[] { 0 }, g.canLandShapeList.Select(k => k.shapeId));
        g.PushToShapePool(g.shapeList[0], true);
        Assert.Equal(expected, g.shapeList[^1].shapeID);
        Assert.Equal(g.GetSlotPos(0), g.shapeList[^1].originalLocalPos);
    }

    /// <summary>
    /// A minimal item that records what it is told. It never calls OnCancelUsingItem itself, so
    /// cancels counts only calls from outside.
    /// </summary>
    private sealed class FakeItem : ShapeItemInterface
    {
        public Shape[] started = Array.Empty<Shape>();
        public readonly List<Shape> clicked = new();
        public int cancels;
        public void StartItemUsing(Shape[] shapes) => started = shapes;
        public void OnClickedShape(Shape shape)
        {
            clicked.Add(shape);
            foreach (var p in started) p.isUsingItem = false;
            shape.OnDestoryShape?.Invoke(shape, true);
        }
        public void OnCancelUsingItem() => cancels++;
        public void SetEffectButton(bool isOn) { }
        public void SetEnableButton(bool isOn) { }
        public bool IsCanItemUse() => true;
    }

    [Fact]
    public void In_item_mode_a_tap_picks_the_piece_for_the_item_and_its_release_ends_the_mode_once()
    {
        using var s = PieceScene.Start(breakLines: 100);
        var g = s.Gen;
        var item = new FakeItem();
        var picked = g.shapeList[1];
        g.UseItem(item);
        Assert.Equal(g.shapeList, item.started);
        Assert.True(g.IsUsingItem());

        s.Host.Tap(PieceScene.At(picked));
        Assert.Equal(new[] { picked }, item.clicked);
        Assert.DoesNotContain("ShapeRotate", s.Host.Audio.Played); // not turned
        Assert.Equal(1, item.cancels);
        Assert.Equal(3, g.shapeList.Count);
        Assert.Same(picked, g.shapeList[^1]); // refilled with the same object, now a fresh piece
        Assert.Equal(g.GetSlotPos(1), picked.originalLocalPos);
        Assert.False(g.IsUsingItem());
        // The picked object is back in play as a new piece, so a handler left on it could cancel
        // an item no longer in use.
        Assert.Null(g.shapeList[^1].OnCancelItemUse);
    }

    [Fact]
    public void A_due_layer_cycle_puts_one_layer_block_into_a_dealt_piece_and_moves_the_cycle_on()
    {
        var cycle = new RandomLineCycle { requireLine = new[] { 0 }, cycleRandMinLine = new[] { 2 }, cycleRandMaxLine = new[] { 2 } };
        using var s = PieceScene.Start(configure: g =>
        {
            g.shapeConstData = Table((1f, new[] { "###" }));
            g.gameSetting = Setting(layer: cycle);
        });
        var g = s.Gen;
        var kinds = g.shapeList.Select(p => p.blockTypeList.Count(k => k == OnBlockType.LayerBlock2)).ToArray();
        Assert.Equal(new[] { 1, 0, 0 }, kinds);
        Assert.Equal(2, cycle.nextClearedLine);
        var external = g.GetBlocksByShape(ArrayLayout.FromPicture("###"), null, true);
        Assert.All(external, b => Assert.Equal(OnBlockType.NormalBlock, b.blockType));
        Assert.Equal(2, cycle.nextClearedLine);
    }

    [Fact]
    public void The_tutorial_deals_its_kinds_upright_and_counts_only_the_players_turns()
    {
        using var s = PieceScene.Start(saved: new[] { PieceScene.Saved(3, "###") });
        var g = s.Gen;
        g.Release();
        Assert.Empty(g.shapeList);
        Assert.False(g.IsInit);
        g.InitForTutorial(new[] { ShapeArray.TutorialTId, ShapeArray.TutorialSquareId });
        s.Settle();
        Assert.Equal(new[] { 2, 10 }, Ids(g));
        Assert.Equal(new[] { "###", ".#." }, PieceScene.Picture(g.shapeList[0].blockArr));
        Assert.True(g.shapeList.All(p => p.isTuto));

        s.Host.Tap(PieceScene.At(g.shapeList[0]));
        Assert.Equal(1, InGameData.Instance.currTutoRotateCnt);
        // Four quarter turns bring each piece back to where it was. They must not raise the
        // counter, or the tutorial would take them for the player's.
        s.Board.CountFittingShapes(g.shapeList); // the game-over test turns every piece four times
        Assert.Equal(1, InGameData.Instance.currTutoRotateCnt);
    }

    [Fact]
    public void Release_returns_pieces_and_blocks_and_a_new_game_deals_again()
    {
        using var s = PieceScene.Start();
        var g = s.Gen;
        var pieces = g.shapeList.ToArray();
        g.Release();
        Assert.Empty(g.shapeList);
        Assert.All(pieces, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.Empty(s.Board.blockPool!.blockList);

        // With no saved pieces the generator deals afresh. The repeated call below must not add a
        // second set, which would make six.
        g.InitShapeGenerator(null, new List<int>());
        Assert.Equal(3, g.shapeList.Count);
        // a second start while running only refreshes the lists
        g.InitShapeGenerator(null, new List<int>());
        Assert.Equal(3, g.shapeList.Count);
    }

    [Fact]
    public void Damaged_saved_pieces_are_dropped_and_a_damaged_ignore_list_is_cleaned_in_place()
    {
        var good = PieceScene.Saved(3, "###");
        // Four kinds of damage follow: no filled cell, no grid, 40 by 40 cells, and one block kind
        // fewer than filled cells. Each is dropped on its own, so the good piece among them
        // survives.
        var noBlocks = new SaveShapeData { shapeID = 1, blockArr = new bool[2, 2], onBlockTypes = new List<OnBlockType>() };
        var noGrid = new SaveShapeData { shapeID = 1, blockArr = null!, onBlockTypes = new List<OnBlockType>() };
        var tooBig = PieceScene.Saved(4, Enumerable.Repeat(new string('#', 40), 40).ToArray());
        var wrongKinds = PieceScene.Saved(5, "##", "##");
        wrongKinds.onBlockTypes.RemoveAt(0);
        var huge = new List<int>();
        // Values run from -3 to 16, each 10000 times over. Cleaning must leave each overlap kind
        // once and nothing else, in the same list object.
        for (int i = 0; i < 200000; i++) huge.Add(i % 20 - 3);
        using var s = PieceScene.Start(saved: new[] { noGrid, noBlocks, good, tooBig, wrongKinds }, ignore: huge);
        Assert.Equal(new[] { 3 }, Ids(s.Gen));
        Assert.Same(huge, s.Gen.blockIgnoreList);
        var overlap = SdbInstance<GameSetting>.Get()!.ignoreOverlapIDs;
        Assert.Equal(overlap.OrderBy(x => x), huge.OrderBy(x => x));

        // nothing restorable at all: a fresh deal
        using var t = PieceScene.Start(saved: new[] { noGrid, tooBig });
        Assert.Equal(3, t.Gen.shapeList.Count);
    }

    [Fact]
    public void Settings_that_bar_every_kind_still_deal_a_full_set()
    {
        using var s = PieceScene.Start(configure: g =>
        {
            g.shapeConstData = Table((1f, new[] { "#" }), (1f, new[] { "##" }));
            // Each kind may appear once per deal, so two pieces use both up and the third draw
            // finds nothing allowed. The generator logs this and still fills the slot.
            g.gameSetting = Setting(overlap: new[] { 0, 1 });
        });
        Assert.Equal(3, s.Gen.shapeList.Count);
        Assert.Contains(s.Logs, l => l.StartsWith("the draw found no allowed kind"));
    }
}
