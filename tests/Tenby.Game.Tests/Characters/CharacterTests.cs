/*
 * Drives the characters through a running game: loading and replacing them, placing them on
 * screen, playing their emotions and throwing bombs onto the board. The tests read the animator's
 * state alongside currEmotion, because an animation that ends must change both. Time moves when a
 * test advances the game, so the waits are chosen against the timers: six seconds for the cheer on
 * the title, eight for the idle effect in the game. The throw test checks the saved grid before
 * the block on the board, since the grid changes first.
 */
using Tenby.Game.Tests.Support;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Characters;
using Tenby.Game.Logic;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Characters;

/// <summary>
/// Sharing the allocation collection keeps this class from running in parallel with the other tests
/// in it that count allocated bytes.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class CharacterTests
{
    private const string Full = "##########";
    private static readonly string[] Emotions = { "Idle", "Idle_Effect", "Happy", "Sad", "Eat", "OpenMouth" };

    private static string State(CharacterBase c) => c.animator!.GetCurrentAnimatorStateInfo(0).Name;
    private static float Normalized(CharacterBase c) => c.animator!.GetCurrentAnimatorStateInfo(0).NormalizedTime;

    [Fact]
    public void Every_character_loads_by_name_and_a_change_replaces_the_one_shown()
    {
        using var f = new CharacterFixture();
        var manager = f.Manager;
        foreach (var type in Enum.GetValues<CharacterType>())
        {
            Assert.NotNull(f.Game.World.Resources.Load<GameObject>("Characters/" + type));
            manager.ChangeCharacter(type);
            var c = manager.currCharacter!;
            Assert.Equal(type, c.characterType);
            Assert.Equal(type.ToString(), c.Name);
            Assert.IsType<CommonCharacter>(c);
            Assert.Same(f.Board, c.gameBoard);
            foreach (var e in Emotions) Assert.True(c.animator!.HasState(e), $"{type} lacks {e}");
            // Half a second of the eating clip, as a fraction of its length, is the opening part
            // that Eat skips after OpenMouth.
            Assert.Equal(0.5f / CharacterBuilder.EatSeconds, c.eatNormalizeTime, 4);
            Assert.Equal(1, manager.Transform.ChildCount);
            Assert.NotNull(f.Game.World.Resources.Load<Sprite>("Characters/Portraits/" + type));
        }

        // InitCharacter keeps the one there; ChangeCharacter always makes a new one
        var shown = manager.currCharacter!;
        manager.InitCharacter(CharacterType.Panda);
        Assert.Same(shown, manager.currCharacter);
        manager.ChangeCharacter(CharacterType.Dragon);
        Assert.NotSame(shown, manager.currCharacter);
        Assert.True(shown.IsDestroyed);

        manager.ReleaseCharacter();
        Assert.Null(manager.currCharacter);
        Assert.Equal(0, manager.Transform.ChildCount);
        manager.ShowCharacter(true); // nothing to show: no effect, no error
        manager.ReleaseCharacter();
    }

    public static TheoryData<int, int, SceneType, float, float, float> Placements => new()
    {
        // screen size, mode, expected local x, y and scale (ingamePos of the settings is (0, 7.2))
        { 1080, 1920, SceneType.TitleScene, 0, 6.0f, 1.3f },
        { 1080, 1920, SceneType.InGameScene, 0, 7.2f, 1f },
        { 1125, 2436, SceneType.TitleScene, 0, 5.3f, 1.1f },
        { 1125, 2436, SceneType.InGameScene, 0, 7.2f - 0.95f, 0.9f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Placement_follows_the_screen_in_camera_units(int width, int height, SceneType scene, float x, float y, float scale)
    {
        // Placement depends on the screen, so its size is set before the board and the character
        // are built.
        using var f = new CharacterFixture(before: w => { w.Screen.Width = width; w.Screen.Height = height; });
        var c = f.Character;
        c.SetCharacterAnimMode(scene);
        Assert.Equal(new Vector3(x, y, 0), c.Transform.LocalPosition);
        Assert.Equal(scale, c.Transform.LocalScale.X, 4);
        // camera space is (canvas - centre) / 100
        var canvas = c.Transform.Position;
        // A local y of 7.2 gives 960 + 720 = 1680 on the canvas, and an x of 0 gives the middle,
        // 540.
        Assert.Equal(540 + x * 100, canvas.X, 2);
        Assert.Equal(960 + y * 100, canvas.Y, 2);
    }

    [Fact]
    public void Shown_on_the_title_it_cheers_and_hides_on_request()
    {
        using var f = new CharacterFixture();
        var c = f.Character;
        Assert.True(c.GameObject.ActiveInHierarchy);
        Assert.Equal(EmotionType.Happy, c.currEmotion);
        Assert.Equal("Happy", State(c));
        // Happy returns to idle and reports it
        f.Game.Advance(1.7f);
        Assert.Equal("Idle", State(c));
        Assert.Equal(EmotionType.Idle, c.currEmotion);
        // every 6 s a random cheer
        f.Game.Advance(4.5f);
        // 1.7 + 4.5 s is just past the six-second mark, so the cheer is still playing; the pick is
        // random, hence either state is accepted.
        Assert.Contains(State(c), new[] { "Happy", "Idle_Effect" });
        f.Manager.ShowCharacter(false);
        Assert.False(c.GameObject.ActiveInHierarchy);
        f.Manager.ShowCharacter(true);
        Assert.True(c.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Emotions_play_their_states_and_eat_after_open_mouth_skips_the_opening()
    {
        using var f = new CharacterFixture();
        var c = f.Character;
        c.SetCharacterAnimMode(SceneType.InGameScene);

        c.PlayAnimation(EmotionType.Sad);
        Assert.Equal(EmotionType.Sad, c.currEmotion);
        Assert.Equal("Sad", State(c));

        // after anything but OpenMouth, Eat starts at its beginning
        c.PlayAnimation(EmotionType.Eat);
        Assert.Equal("Eat", State(c));
        Assert.Equal(0f, Normalized(c));

        c.PlayAnimation(EmotionType.OpenMouth);
        f.Game.Advance(0.6f);
        Assert.Equal("OpenMouth", State(c)); // holds with the mouth open
        // A time of 1 means the clip has reached its end and holds there instead of returning to
        // idle.
        Assert.Equal(1f, Normalized(c));
        var body = c.Transform.Find("Body")!;
        Assert.True(body.LocalScale.Y > 1.05f);
        c.PlayAnimation(EmotionType.Eat);
        Assert.Equal("Eat", State(c));
        // Starting at this fraction joins the two clips where the mouth is already open; starting
        // at 0 would play the opening a second time.
        Assert.Equal(c.eatNormalizeTime, Normalized(c), 4);
        // the pose does not jump: still stretched with the mouth open
        Assert.Equal(1.08f, body.LocalScale.Y, 2);
        Assert.Equal(CharacterArt.Mouth(MouthState.Open), c.Transform.Find("Body/Mouth")!.GetComponent<Image>()!.Sprite);

        // eating ends in idle, which the animation reports
        f.Game.Advance(CharacterBuilder.EatSeconds - 0.5f + 0.1f);
        // The clip began half a second in, so EatSeconds - 0.5 is what remained; the extra 0.1 s
        // lets it pass over to idle.
        Assert.Equal("Idle", State(c));
        Assert.Equal(EmotionType.Idle, c.currEmotion);

        c.PlayAnimation(EmotionType.None);
        Assert.Equal(EmotionType.None, c.currEmotion);
        Assert.Equal("Idle", State(c));
    }

    [Fact]
    public void The_idle_effect_repeats_every_eight_seconds_but_never_interrupts_eating()
    {
        using var f = new CharacterFixture();
        var c = f.Character;
        c.SetCharacterAnimMode(SceneType.InGameScene);
        c.OnStartIdle();
        f.Game.Advance(2f);
        Assert.Equal("Idle", State(c));
        // Two seconds have already passed, so up to nine in total are allowed for an effect due
        // after eight.
        Assert.True(f.Game.AdvanceUntil(() => State(c) == "Idle_Effect", 7f));

        f.Game.Advance(1.5f);
        c.PlayAnimation(EmotionType.OpenMouth);
        f.Game.Advance(9f); // a full period passes while the mouth is open
        // Nine seconds exceed the period of eight, so the timer has come round and must have left
        // the open mouth alone.
        Assert.Equal("OpenMouth", State(c));
        Assert.Equal(EmotionType.OpenMouth, c.currEmotion);

        // at the game's end the effect stops for good
        c.OnGameEndCharacter();
        Assert.Null(c.idleEffectCo);
        Assert.Equal("Sad", State(c));
        f.Game.Advance(17f);
        // Seventeen seconds cover two full periods, so a timer left running would have replaced
        // Sad.
        Assert.Equal("Sad", State(c));
    }

    [Theory]
    [InlineData(3, 0.5f, 3)]
    [InlineData(0, 0.5f, 0)]
    [InlineData(-1, 0.5f, 5)] // for ever: five times in the 2.9 s watched
    public void Delay_loop_runs_its_action_the_given_number_of_times(int loop, float delay, int expected)
    {
        using var f = new CharacterFixture();
        // the routine's timer is the character's own: stop the title effect that shares it
        f.Character.StopCoroutine(f.Character.idleEffectCo);
        int count = 0;
        f.Character.StartCoroutine(f.Character.DelayLoopRoutine(delay, loop, () => count++));
        f.Game.Advance(2.9f);
        // The routine waits before each run, so the action falls at 0.5, 1.0, 1.5, 2.0 and 2.5 s
        // and the endless loop counts 5; the next run at 3.0 s lies outside the 2.9 s. A loop of 3
        // ends at 1.5 s.
        Assert.Equal(expected, count);
    }

    [Fact]
    public void Throw_kinds_over_a_game_make_every_sixth_from_the_third_a_range_bomb()
    {
        // A bare component in an empty world is enough, because the test needs nothing but the
        // throw number and the two fields set below.
        var c = new GameObject(new World(new HeadlessAppInfo()), "c").AddComponent<CommonCharacter>();
        var ranges = Enumerable.Range(1, 21).Where(n => c.GetThrowBlockType(n) == OnBlockType.BoomRangeBlock);
        Assert.Equal(new[] { 3, 9, 15, 21 }, ranges);
        c._boomRangeStartTime = 1;
        c._boomRangeInterval = 2;
        Assert.Equal(new[] { 1, 3, 5, 7 }, Enumerable.Range(1, 8).Where(n => c.GetThrowBlockType(n) == OnBlockType.BoomRangeBlock));
        c._boomRangeInterval = 0; // a bad authored interval must not divide by zero
        Assert.Equal(OnBlockType.BoomRangeBlock, c.GetThrowBlockType(2));
    }

    [Fact]
    public void Throws_over_a_game_land_bombs_and_range_bombs_on_normal_blocks()
    {
        using var f = new CharacterFixture();
        f.Character.SetCharacterAnimMode(SceneType.InGameScene);
        var rows = Enumerable.Repeat(Full, 10).ToArray();
        f.SetBoard(rows);
        var kinds = new List<OnBlockType>();
        for (int n = 1; n <= 15; n++)
        {
            // The kind of bomb follows this count, so it must be set before UseAbility; 3, 9 and
            // 15 give range bombs.
            f.spawnBoomCount = n;
            var before = f.SavedKinds();
            var ability = f.Manager.UseAbility()!;
            // Starting the routine runs it to its first yield, which is why the saved grid can be
            // read before a frame passes.
            var run = f.Board.StartCoroutine(ability);
            // the saved grid has the new kind at once, in exactly one cell that was a normal block
            var after = f.SavedKinds();
            var changed = Changed(before, after);
            var cell = Assert.Single(changed);
            Assert.Equal('#', before[cell.y][cell.x]);
            kinds.Add(after[cell.y][cell.x] == 'R' ? OnBlockType.BoomRangeBlock : OnBlockType.BoomBlock);

            // the bomb flies from the character to the cell in an arc, and takes the cell over on landing
            var target = f.Board.GetBoardTrsPosByPos(cell);
            // Fetched before the landing, because afterwards the cell returns the bomb.
            var old = f.Board.GetBlockByOnBoard(cell)!;
            f.Game.Advance(0.5f);
            Assert.False(run.IsDone);
            // A block taken from the pool is appended to blockList, so the last entry is the bomb
            // in flight.
            var flying = f.Board.blockPool!.blockList[^1];
            Assert.Equal(kinds[^1], flying.blockType);
            var mid = flying.Transform.Position.Xy();
            var from = f.Character.mouthTrs!.Position.Xy();
            // out-quad in y runs ahead of in-quad in x: three quarters against one quarter of the way
            Assert.InRange(mid.Y, from.Y + (target.Y - from.Y) * 0.75f - 12, from.Y + (target.Y - from.Y) * 0.75f + 12);
            Assert.InRange(mid.X, from.X + (target.X - from.X) * 0.25f - 12, from.X + (target.X - from.X) * 0.25f + 12);
            Assert.True(f.Game.AdvanceUntil(() => run.IsDone, 1f));
            Assert.Same(flying, f.Board.GetBlockByOnBoard(cell));
            Assert.Equal(target, flying.Transform.Position.Xy());
            // The bomb inherits the shape id of the block it replaced, and that block is hidden.
            Assert.Equal(old.shapeID, flying.shapeID);
            Assert.False(old.GameObject.ActiveSelf);
        }
        var expected = Enumerable.Range(1, 15).Select(n => n == 3 || n == 9 || n == 15 ? OnBlockType.BoomRangeBlock : OnBlockType.BoomBlock);
        Assert.Equal(expected, kinds);
        // The three range bombs survive the later throws, because a throw replaces a normal block
        // and not a special one.
        Assert.Equal(3, f.SavedKinds().Sum(r => r.Count(ch => ch == 'R')));
    }

    [Fact]
    public void A_board_of_special_blocks_only_catches_the_throw_and_stays_unchanged()
    {
        using var f = new CharacterFixture();
        f.SetBoard("BR........", "LL........", "..........", "..........", "..........",
            "..........", "..........", "..........", "..........", ".........B");
        f.spawnBoomCount = 4;
        var before = f.SavedKinds();
        var run = f.Board.StartCoroutine(f.Manager.UseAbility()!);
        f.Game.Advance(1.2f);
        Assert.True(run.IsDone);
        Assert.True(f.Game.HasLog("CATCH!!"));
        // With no normal block to replace, the routine ends without changing the saved grid or the
        // count of 4.
        Assert.Equal(before, f.SavedKinds());
        Assert.Equal(4, f.spawnBoomCount);
    }

    [Fact]
    public void Idle_frames_allocate_nothing()
    {
        using var f = new CharacterFixture();
        var c = f.Character;
        c.SetCharacterAnimMode(SceneType.InGameScene);
        c.OnStartIdle();
        c.PlayAnimation(EmotionType.Idle);
        f.Game.Advance(3f); // warm up, and pass a blink
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++) f.Game.Frame(); // four seconds: blinks, breathing, the effect timer
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Three seconds of warm-up and four of measured frames stay under the eight-second period,
        // so the effect has not started and the character is still in Idle.
        Assert.Equal("Idle", State(c));
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Compares two boards of the same size cell by cell and reports positions as column, then row,
    /// the order the board's cells use; the strings themselves are indexed row first.
    /// </summary>
    private static List<IntVec2> Changed(string[] a, string[] b)
    {
        var list = new List<IntVec2>();
        for (int y = 0; y < a.Length; y++)
            for (int x = 0; x < a[y].Length; x++)
                if (a[y][x] != b[y][x]) list.Add(new IntVec2(x, y));
        return list;
    }
}
