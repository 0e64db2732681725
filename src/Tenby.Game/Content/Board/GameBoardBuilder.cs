/*
 * Assembles the whole board as a tree of game objects and wires the components to each other
 * through their fields. Build makes the root and its layers first, then fills the block, laser and
 * particle pools with hidden templates, and returns the finished GameBoard. The private Build
 * methods each make one kind of object under a given parent, and Template wraps them so that the
 * same method yields both the hidden original and its later copies. The two eating bursts are the
 * exception: they are built straight into the board and not as templates.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Logic;
using Tenby.Game.Util;
using Tenby.Game.Content.Blocks;

namespace Tenby.Game.Content.Board;

/// <summary>
/// Builds the board with its authored values: the cell template, the block templates of every kind and their
/// pool, the lasers, the particle effects and the eating bursts.
/// </summary>
public static class GameBoardBuilder
{
    /// <summary>
    /// Used both for the board's own setting and for the cell image in BuildCell, so the two start
    /// out equal.
    /// </summary>
    public static readonly Color BoardInitColor = new(0.22f, 0.21f, 0.42f, 1f);
    /// <summary>
    /// The backdrop texture holds only light greys, so the hue of the panel comes from this colour.
    /// </summary>
    public static readonly Color BackdropColor = new(0.15f, 0.14f, 0.3f, 1f);
    public const float CellSize = BlockArt.BlockSize;
    public const float Margin = 4f;

    /// <summary>The board under a parent at a local position; <paramref name="templates"/> holds the hidden templates.</summary>
    public static GameBoard Build(Transform parent, Vector2 localPos, Transform templates)
    {
        // The root and backdrop are 980 units square and the layers 960, which leaves a border of
        // 10 units on each side.
        var root = Rect(parent, "GameBoard", localPos, new Vector2(980, 980));
        var backdrop = Rect(root, "Backdrop", Vector2.Zero, new Vector2(980, 980));
        backdrop.GameObject.AddComponent<Image>().Sprite = BoardArt.Backdrop;
        backdrop.GetComponent<Image>()!.Color = BackdropColor;
        var boardBG = Rect(root, "BoardBG", Vector2.Zero, new Vector2(960, 960));
        var onBlock = Rect(root, "OnBlock", Vector2.Zero, new Vector2(960, 960));
        var laserRoot = Rect(root, "BoomLaserPool", Vector2.Zero, new Vector2(960, 960));
        var blockPoolRoot = Rect(root, "BlockPool", Vector2.Zero, new Vector2(960, 960));
        var particleRoot = Rect(root, "BoardParticlePool", Vector2.Zero, new Vector2(960, 960));

        var board = root.GameObject.AddComponent<GameBoard>();
        board.boardBGTrs = boardBG;
        board.onBlockTrs = onBlock;
        board.boardSize = new IntVec2(10, 10);
        board.blockMargin = Margin;
        board.boardInitColor = BoardInitColor;
        // Template builds the cell at once under the templates parent and hides it; the board
        // receives only the component reference.
        board.blockPrefab = Template(templates, BuildCell);

        var pool = blockPoolRoot.GameObject.AddComponent<DynamicOnBoardBlockPool>();
        pool.normalBlockPrefab = Template(templates, BuildNormal);
        pool.boomBlockPrefab = Template(templates, p => BuildBomb(p, false));
        pool.layerBlockPrefab = Template(templates, BuildLayer);
        // The same builder as the plain bomb with the flag set, which adds the rings and the
        // canvas group. The lambda is needed because Template accepts a builder that takes only a
        // parent.
        pool._boomRangeBlockPrefab = Template(templates, p => BuildBomb(p, true));
        board.blockPool = pool;

        var lasers = laserRoot.GameObject.AddComponent<BoomLaserPool>();
        lasers.boomLaserPrefab = Template(templates, BuildLaser);
        board.boomLaserPool = lasers;

        var particles = particleRoot.GameObject.AddComponent<BoardParticlePool>();
        particles.boomParticle = Template(templates, p => BuildParticle(p, "boom", BoardParticles.Boom));
        particles.layer2Particle = Template(templates, p => BuildParticle(p, "layer2", BoardParticles.Layer));
        particles.normalParticle = Template(templates, p => BuildParticle(p, "normal", BoardParticles.Normal));
        particles._boomRangeParticle = Template(templates, p => BuildParticle(p, "boom_circle", BoardParticles.Range));

        // The holder is placed at y = 500, 10 units beyond the root's half height of 490, and the
        // particle object sits at its centre. The array below keeps left at index 0 and right at
        // index 1.
        var eatLeft = BuildParticle(Rect(root, "EatingLeft", new Vector2(-240, 500), new Vector2(10, 10)), "Burst", BoardParticles.Eating);
        var eatRight = BuildParticle(Rect(root, "EatingRight", new Vector2(240, 500), new Vector2(10, 10)), "Burst", BoardParticles.Eating);
        board.eatingParticles = new[] { eatLeft, eatRight };
        return board;
    }

    /// <summary>
    /// Position is relative to the parent, and z is set to 0. The new object joins the parent's
    /// world, so the parent must not be null.
    /// </summary>
    private static Transform Rect(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var t = new GameObject(parent.World, name, parent).Transform;
        t.SizeDelta = size;
        t.LocalPosition = new Vector3(pos.X, pos.Y, 0);
        return t;
    }

    /// <summary>A hidden original whose copies are made by the same builder.</summary>
    private static T Template<T>(Transform templates, Func<Transform, T> build) where T : Component
    {
        var original = build(templates);
        // A copy is a fresh run of the builder, not a clone of the original's fields. Values
        // changed on the original after this point therefore do not reach copies made through this
        // delegate; put such changes in the builder. With no parent given, the copy goes under the
        // templates object.
        original.GameObject.Template = p => build(p ?? templates).GameObject;
        // Only the original is switched off here. The delegate calls the builder directly, so what
        // it returns has not been through this line.
        original.GameObject.SetActive(false);
        return original;
    }

    private static BoardBlock BuildCell(Transform parent)
    {
        var t = Rect(parent, "Cell", Vector2.Zero, new Vector2(CellSize, CellSize));
        var image = t.GameObject.AddComponent<Image>();
        image.Sprite = BlockArt.Cell;
        image.Color = BoardInitColor;
        image.RaycastTarget = false;
        var cell = t.GameObject.AddComponent<BoardBlock>();
        cell.blockBG = image;
        return cell;
    }

    /// <summary>
    /// Adds the image to the block's own object, not to a child, and returns it so that the caller
    /// can store it as blockBG.
    /// </summary>
    private static Image Background(Transform t)
    {
        var image = t.GameObject.AddComponent<Image>();
        image.Sprite = BlockArt.Block;
        image.RaycastTarget = false;
        return image;
    }

    private static NormalBlock BuildNormal(Transform parent)
    {
        var t = Rect(parent, "NormalBlock", Vector2.Zero, new Vector2(CellSize, CellSize));
        var bg = Background(t);
        var block = t.GameObject.AddComponent<NormalBlock>();
        block.blockBG = bg;
        return block;
    }

    /// <summary>
    /// Makes both bomb kinds. BoomRangeBlock is stored in a BoomBlock variable, so everything after
    /// the branch is shared, and a change there affects both templates.
    /// </summary>
    private static BoomBlock BuildBomb(Transform parent, bool range)
    {
        var t = Rect(parent, range ? "BoomRangeBlock" : "BoomBlock", Vector2.Zero, new Vector2(CellSize, CellSize));
        var bg = Background(t);
        BoomBlock block;
        if (range)
        {
            // The canvas group goes on the block's root object, and only the ranged kind gets one.
            var group = t.GameObject.AddComponent<CanvasGroup>();
            var ranged = t.GameObject.AddComponent<BoomRangeBlock>();
            ranged._blockCanvasGroup = group;
            var rings = new Image[2];
            for (int i = 0; i < 2; i++)
            {
                var r = Rect(t, "Ring" + i, Vector2.Zero, new Vector2(CellSize, CellSize));
                rings[i] = r.GameObject.AddComponent<Image>();
                rings[i].Sprite = BlockArt.Ring;
                rings[i].RaycastTarget = false;
                // The rings are built in advance but start inactive, as does the Fade image below;
                // they have to be activated before use.
                r.GameObject.SetActive(false);
            }
            ranged._circleLasers = rings;
            block = ranged;
        }
        else block = t.GameObject.AddComponent<BoomBlock>();
        block.blockBG = bg;
        var front = Rect(t, "Front", Vector2.Zero, new Vector2(84, 84));
        block.frontImage = front.GameObject.AddComponent<Image>();
        block.frontImage.RaycastTarget = false;
        var fade = Rect(t, "Fade", Vector2.Zero, new Vector2(CellSize, CellSize));
        block.blockFade = fade.GameObject.AddComponent<Image>();
        block.blockFade.Sprite = BlockArt.Flash;
        block.blockFade.RaycastTarget = false;
        fade.GameObject.SetActive(false);
        // Must follow the assignment of frontImage, because AddBombIdle throws
        // InvalidOperationException when it is null. It hangs the spark under the front image and
        // adds a disabled animator to the block.
        BlockIdleEffects.AddBombIdle(block);
        return block;
    }

    private static LayerBlock BuildLayer(Transform parent)
    {
        var t = Rect(parent, "LayerBlock", Vector2.Zero, new Vector2(CellSize, CellSize));
        var bg = Background(t);
        var block = t.GameObject.AddComponent<LayerBlock>();
        block.blockBG = bg;
        var shell = Rect(t, "Shell", Vector2.Zero, new Vector2(85, 85));
        block.frontImage = shell.GameObject.AddComponent<Image>();
        block.frontImage.RaycastTarget = false;
        // Needs the shell image set above, or AddLayerIdle throws. The shell's 85 units match the
        // size the glint is given there.
        BlockIdleEffects.AddLayerIdle(block);
        return block;
    }

    private static BoomLaser BuildLaser(Transform parent)
    {
        var t = Rect(parent, "BoomLaser", Vector2.Zero, new Vector2(1000, 56));
        var beam = t.GameObject.AddComponent<Image>();
        beam.Sprite = BlockArt.Beam;
        beam.RaycastTarget = false;
        // Gives the beam a Burst child that holds a further child named "laser" with the particle
        // system, so the beam image and the particles are on separate objects.
        var burst = BuildParticle(Rect(t, "Burst", Vector2.Zero, new Vector2(10, 10)), "laser", BoardParticles.Laser);
        var laser = t.GameObject.AddComponent<BoomLaser>();
        laser.bg = beam;
        laser.ps = burst;
        return laser;
    }

    /// <summary>A child object holding one particle system (one drawn part per object).</summary>
    private static ParticleSystem BuildParticle(Transform parent, string name, Action<ParticleSystem> setup)
    {
        var t = Rect(parent, name, Vector2.Zero, new Vector2(10, 10));
        var ps = t.GameObject.AddComponent<ParticleSystem>();
        // These are defaults and have to come before setup, which may overwrite them:
        // BoardParticles.Layer swaps in the block texture, while the other setups keep the dot.
        ps.Texture = BlockArt.Dot.Texture;
        ps.RaycastTarget = false;
        setup(ps);
        return ps;
    }
}
