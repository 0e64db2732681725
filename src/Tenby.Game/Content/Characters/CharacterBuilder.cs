/*
 * Assembles cartoon characters in code from layered images and keyframed clips, and registers them
 * so they are made on demand. Register stores one factory per character type; the object a factory
 * returns carries a delegate that calls Build for a given parent. Build lays out the parts in
 * camera units, then hands them to a Rig, whose clips become the animator's states. The clips move
 * only those parts and call back into the character component when a one-shot pose finishes.
 * BuildManager makes the separate node whose scale turns camera units into canvas units.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Logic;
using Tenby.Game.Util;

namespace Tenby.Game.Content.Characters;

/// <summary>
/// Builds the character objects as the editor would: the drawn parts, the animator with the six emotion states and
/// the throwing behaviour; registers each under its name in the resources, and the manager's node.
/// </summary>
public static class CharacterBuilder
{
    /// <summary>Canvas units per camera unit: the manager's node is scaled by this.</summary>
    public const float CameraScale = 100f;
    /// <summary>How far the art's bottom edge sits below the character's origin (camera units).</summary>
    public const float FootY = -0.18f;
    /// <summary>
    /// Serves as both the Eat clip's length and the time of its end event. The clip's curves finish
    /// on a literal 1.3, so a change here means retiming those keys too.
    /// </summary>
    public const float EatSeconds = 1.3f;
    public const float OpenMouthSeconds = 0.5f;

    /// <summary>Registers the seventeen character objects and their portraits.</summary>
    public static void Register(World world)
    {
        // Both locals are captured by every factory below, so all types share one cache and one
        // holder for as long as the registrations live.
        var templates = new Dictionary<CharacterType, GameObject>();
        GameObject? holder = null;
        foreach (var type in Enum.GetValues<CharacterType>())
        {
            var t = type;
            world.Resources.Register(CharacterManager.ResourcePath(t), () =>
            {
                // The liveness test matters because a cached template can have been destroyed
                // since; it is then built again instead of being handed out dead.
                if (templates.TryGetValue(t, out var existing) && GameObject.IsAlive(existing)) return existing;
                if (!GameObject.IsAlive(holder))
                {
                    // Created on the first request and again if it has been destroyed. Being
                    // inactive, it keeps the templates beneath it out of the running scene.
                    holder = new GameObject(world, "CharacterTemplates");
                    holder.SetActive(false);
                }
                // The template itself has no parts. Its delegate runs Build afresh on each call,
                // so every character gets its own parts, clips and callbacks.
                var template = new GameObject(world, t.ToString(), holder!.Transform)
                {
                    Template = parent => Build(world, t, parent),
                };
                // The indexer overwrites a dead entry, where Add would throw on the duplicate key.
                templates[t] = template;
                return template;
            });
            world.Resources.Register("Characters/Portraits/" + t, () => CharacterPortrait.Get(t));
        }
    }

    /// <summary>The manager's node at the canvas centre, scaled to camera units, drawn over the screens.</summary>
    public static CharacterManager BuildManager(Transform canvas)
    {
        var go = new GameObject(canvas.World, "CharacterManager", canvas);
        var t = go.Transform;
        t.AnchorMin = t.AnchorMax = t.Pivot = new Vector2(0.5f, 0.5f);
        t.SizeDelta = Vector2.Zero;
        t.LocalPosition = new Vector3(CanvasScaler.DefaultReference.X / 2, CanvasScaler.DefaultReference.Y / 2, 0);
        // Part sizes are pixels divided by 100, so this scale brings them back: 200 art pixels at
        // part scale 1 become 2 camera units, then 200 canvas units.
        t.LocalScale = new Vector3(CameraScale, CameraScale, 1);
        return go.AddComponent<CharacterManager>();
    }

    public static Sprite MouthSprite(CharacterLook look, MouthState state)
    {
        // Looks without a beak use the shared mouth art. A beak needs at least three pictures,
        // ordered from closed to open; Grin and Chew share the middle one, while Smile and Frown
        // both fall to the first.
        if (look.Beak == null) return CharacterArt.Mouth(state);
        return state switch
        {
            MouthState.Open => look.Beak[2],
            MouthState.Grin or MouthState.Chew => look.Beak[1],
            _ => look.Beak[0],
        };
    }

    /// <summary>One character object with all its parts and poses.</summary>
    public static GameObject Build(World world, CharacterType type, Transform? parent)
    {
        var look = CharacterArt.Look(type);
        var face = look.Face;
        var root = new GameObject(world, type.ToString(), parent);
        Center(root.Transform, Vector2.Zero);

        // A zero-size pivot at the feet. The clips scale and rotate this node, so squashing pulls
        // the art down towards the ground line instead of towards its middle.
        var body = Node(root.Transform, "Body", new Vector2(0, FootY), Vector2.Zero);
        // Size / 200 is half the height in camera units, which puts the picture's bottom edge
        // exactly on the body's origin. Art 300 pixels high would be centred 1.5 up.
        var baseImage = Picture(body, "Base", new Vector2(0, CharacterArt.Size / 200f), Size(CharacterArt.Size, CharacterArt.Size, 1), look.Body);
        _ = baseImage;
        var eyes = Picture(body, "Eyes", new Vector2(0, face.EyesY / 100f),
            Size(CharacterArt.EyesWidth, CharacterArt.EyesHeight, face.EyesScale), CharacterArt.Eyes(EyeState.Open));
        var mouth = Picture(body, "Mouth", new Vector2(0, face.MouthY / 100f),
            Size(CharacterArt.MouthWidth, CharacterArt.MouthHeight, face.MouthScale), MouthSprite(look, MouthState.Smile));
        // Resting height of the tear, also passed to the rig so that the clips start from the same
        // place. With EyesY at 150 it is 1.5 - 0.22 = 1.28.
        float tearY = face.EyesY / 100f - 0.22f;
        var tear = Picture(body, "Tear", new Vector2(-0.36f * face.EyesScale, tearY), new Vector2(0.22f, 0.33f), CharacterArt.Tear);
        tear.Color = Color.White.WithAlpha(0);
        // Parented to the root, not the body, so the hops, tilts and squashes do not carry it
        // along.
        var effect = Picture(root.Transform, "Effect", new Vector2(0.95f, 2.35f), new Vector2(0.7f, 0.7f), CharacterArt.Sparkle);
        effect.Color = Color.White.WithAlpha(0);

        var character = root.AddComponent<CommonCharacter>();
        var animator = root.AddComponent<Animator>();
        character.characterType = type;
        character.animator = animator;
        character.mouthTrs = mouth.Transform;

        var rig = new Rig(look, body, eyes, mouth, tear, effect, tearY);
        animator.AddState("Idle", rig.Idle());
        animator.AddState("Idle_Effect", rig.IdleEffect(character.OnStartIdle), nextState: "Idle");
        // Idle_Effect, Happy and Eat play once and go on to Idle by name, so renaming that state
        // means changing these too. Sad loops and OpenMouth names no successor, so leaving either
        // takes a request from elsewhere.
        animator.AddState("Happy", rig.Happy(character.OnStartIdle), nextState: "Idle");
        animator.AddState("Sad", rig.Sad());
        animator.AddState("OpenMouth", rig.OpenMouth());
        animator.AddState("Eat", rig.Eat(character.OnStartIdle), nextState: "Idle");
        animator.DefaultState = "Idle";
        return root;
    }

    /// <summary>
    /// Art pixels to camera units at 100 pixels per unit: 120 by 60 at scale 0.5 gives 0.6 by 0.3.
    /// </summary>
    private static Vector2 Size(int w, int h, float scale) => new(w * scale / 100f, h * scale / 100f);

    private static void Center(Transform t, Vector2 pos)
    {
        t.AnchorMin = t.AnchorMax = t.Pivot = new Vector2(0.5f, 0.5f);
        t.LocalPosition = new Vector3(pos.X, pos.Y, 0);
    }

    private static Transform Node(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var t = new GameObject(parent.World, name, parent).Transform;
        Center(t, pos);
        t.SizeDelta = size;
        return t;
    }

    private static Image Picture(Transform parent, string name, Vector2 pos, Vector2 size, Sprite sprite)
    {
        var image = Node(parent, name, pos, size).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        // The parts take no pointer hits, so the art does not block what lies under it.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The animated parts and the clips over them; every clip sets every part, so no pose leaks into the next.</summary>
    private sealed class Rig
    {
        private readonly CharacterLook _look;
        private readonly Transform _body;
        private readonly Image _eyes, _mouth, _tear, _effect;
        private readonly float _tearY;

        public Rig(CharacterLook look, Transform body, Image eyes, Image mouth, Image tear, Image effect, float tearY)
        {
            _look = look;
            _body = body;
            _eyes = eyes;
            _mouth = mouth;
            _tear = tear;
            _effect = effect;
            _tearY = tearY;
        }

        private Sprite E(EyeState s) => CharacterArt.Eyes(s);
        private Sprite M(MouthState s) => MouthSprite(_look, s);

        /// <summary>
        /// Builds the same ten tracks for every clip. An omitted argument becomes a single key at
        /// time 0 holding the rest value, so OpenMouth, which passes no y, still puts the body back
        /// at FootY after a Happy hop cut short in mid-air. A newly animated property needs a track
        /// and a rest value here.
        /// </summary>
        private AnimationClip Clip(string name, float length, bool loop,
            AnimationCurve? y = null, AnimationCurve? sx = null, AnimationCurve? sy = null, AnimationCurve? rot = null,
            (float, Sprite?)[]? eyes = null, (float, Sprite?)[]? mouth = null,
            AnimationCurve? fxAlpha = null, AnimationCurve? fxScale = null, AnimationCurve? tearAlpha = null, AnimationCurve? tearY = null)
        {
            var c = new AnimationClip(name, length, loop);
            c.Add(new TransformTrack(_body, TransformProperty.LocalPositionY, y ?? AnimationCurve.Of(0, FootY)));
            c.Add(new TransformTrack(_body, TransformProperty.LocalScaleX, sx ?? AnimationCurve.Of(0, 1)));
            c.Add(new TransformTrack(_body, TransformProperty.LocalScaleY, sy ?? AnimationCurve.Of(0, 1)));
            c.Add(new TransformTrack(_body, TransformProperty.LocalRotation, rot ?? AnimationCurve.Of(0, 0)));
            c.Add(new SpriteTrack(_eyes, eyes ?? new (float, Sprite?)[] { (0, E(EyeState.Open)) }));
            c.Add(new SpriteTrack(_mouth, mouth ?? new (float, Sprite?)[] { (0, M(MouthState.Smile)) }));
            c.Add(new AlphaTrack(_effect, fxAlpha ?? AnimationCurve.Of(0, 0)));
            c.Add(new TransformTrack(_effect.Transform, TransformProperty.LocalScale, fxScale ?? AnimationCurve.Of(0, 1)));
            c.Add(new AlphaTrack(_tear, tearAlpha ?? AnimationCurve.Of(0, 0)));
            c.Add(new TransformTrack(_tear.Transform, TransformProperty.LocalPositionY, tearY ?? AnimationCurve.Of(0, _tearY)));
            return c;
        }

        /// <summary>
        /// Turns a height above the resting position into a local Y: F(0.4f) is 0.22.
        /// </summary>
        private static float F(float v) => FootY + v;

        /// <summary>
        /// First and last scale keys are equal, so the loop closes without a jump. The blink lasts
        /// from 2.1 to 2.25.
        /// </summary>
        public AnimationClip Idle() => Clip("Idle", 2.4f, true,
            sx: AnimationCurve.Of(0, 1, 1.2f, 0.985f, 2.4f, 1),
            sy: AnimationCurve.Of(0, 1, 1.2f, 1.035f, 2.4f, 1),
            eyes: new (float, Sprite?)[] { (0, E(EyeState.Open)), (2.1f, E(EyeState.Blink)), (2.25f, E(EyeState.Open)) });

        /// <summary>
        /// A crouch, a hop peaking at 0.45 and a squashed landing at 0.75. The body's curves end on
        /// the rest pose, so the change to Idle does not show; the effect ends at scale 0.8 but has
        /// faded out by then. The event time equals the clip length, so change both together.
        /// </summary>
        public AnimationClip IdleEffect(Action onIdle) => Clip("Idle_Effect", 1.2f, false,
            y: AnimationCurve.Of(0, F(0), 0.15f, F(-0.05f), 0.45f, F(0.4f), 0.75f, F(0), 0.9f, F(-0.02f), 1.2f, F(0)),
            sx: AnimationCurve.Of(0, 1, 0.15f, 1.1f, 0.35f, 0.93f, 0.75f, 1.1f, 0.95f, 0.98f, 1.2f, 1),
            sy: AnimationCurve.Of(0, 1, 0.15f, 0.86f, 0.35f, 1.1f, 0.75f, 0.88f, 0.95f, 1.03f, 1.2f, 1),
            rot: AnimationCurve.Of(0, 0, 0.4f, -7, 0.6f, 7, 0.8f, 0),
            eyes: new (float, Sprite?)[] { (0, E(EyeState.Open)), (0.12f, E(EyeState.Happy)), (0.95f, E(EyeState.Open)) },
            mouth: new (float, Sprite?)[] { (0, M(MouthState.Smile)), (0.12f, M(MouthState.Grin)), (0.95f, M(MouthState.Smile)) },
            fxAlpha: AnimationCurve.Of(0, 0, 0.3f, 1, 0.9f, 1, 1.2f, 0),
            fxScale: AnimationCurve.Of(0, 0.3f, 0.45f, 1.15f, 0.7f, 0.9f, 1.2f, 0.8f))
            .AddEvent(1.2f, onIdle);

        /// <summary>
        /// Two hops, peaking at 0.25 and 0.75 with opposite tilts, each landing squashed to 0.88 of
        /// full height. As above, the event sits at the clip's end.
        /// </summary>
        public AnimationClip Happy(Action onIdle) => Clip("Happy", 1.6f, false,
            y: AnimationCurve.Of(0, F(0), 0.25f, F(0.3f), 0.5f, F(0), 0.75f, F(0.3f), 1.0f, F(0), 1.6f, F(0)),
            sx: AnimationCurve.Of(0, 1, 0.1f, 0.95f, 0.5f, 1.1f, 0.6f, 0.95f, 1.0f, 1.1f, 1.15f, 1),
            sy: AnimationCurve.Of(0, 1, 0.1f, 1.06f, 0.5f, 0.88f, 0.6f, 1.06f, 1.0f, 0.88f, 1.15f, 1),
            rot: AnimationCurve.Of(0, 0, 0.25f, 9, 0.5f, 0, 0.75f, -9, 1.0f, 0),
            eyes: new (float, Sprite?)[] { (0, E(EyeState.Happy)), (1.4f, E(EyeState.Open)) },
            mouth: new (float, Sprite?)[] { (0, M(MouthState.Grin)), (1.4f, M(MouthState.Smile)) },
            fxAlpha: AnimationCurve.Of(0, 0, 0.2f, 1, 1.2f, 1, 1.6f, 0),
            fxScale: AnimationCurve.Of(0, 0.4f, 0.3f, 1.2f, 0.6f, 0.9f, 0.9f, 1.15f, 1.2f, 0.9f, 1.6f, 0.8f))
            .AddEvent(1.6f, onIdle);

        /// <summary>
        /// The tear falls 0.55 units in 2 seconds at an even speed and is fully faded by 2.0, so
        /// its return to the top when the loop restarts is not seen.
        /// </summary>
        public AnimationClip Sad() => Clip("Sad", 2.4f, true,
            y: AnimationCurve.Of(0, F(-0.08f)),
            sx: AnimationCurve.Of(0, 1.04f, 1.2f, 1.06f, 2.4f, 1.04f),
            sy: AnimationCurve.Of(0, 0.93f, 1.2f, 0.9f, 2.4f, 0.93f),
            rot: AnimationCurve.Of(0, -3, 1.2f, 3, 2.4f, -3),
            eyes: new (float, Sprite?)[] { (0, E(EyeState.Sad)) },
            mouth: new (float, Sprite?)[] { (0, M(MouthState.Frown)) },
            tearAlpha: AnimationCurve.Of(0, 0, 0.3f, 1, 1.6f, 1, 2.0f, 0),
            tearY: new AnimationCurve(new Keyframe(0, _tearY), new Keyframe(2.0f, _tearY - 0.55f)) { Linear = true });

        /// <summary>
        /// Flat time and value pairs for the body's vertical scale, not its position: 1 at 0, 1.1
        /// at 0.3 and 1.08 at the end.
        /// </summary>
        private static readonly float[] OpenY = { 0, 1, 0.3f, 1.1f, OpenMouthSeconds, 1.08f };

        /// <summary>
        /// Ends stretched and open-mouthed, not at rest. Eat repeats these keys with literal times
        /// for its first half second, so a change to this pose or to OpenMouthSeconds has to be
        /// copied there.
        /// </summary>
        public AnimationClip OpenMouth() => Clip("OpenMouth", OpenMouthSeconds, false,
            sx: AnimationCurve.Of(0, 1, 0.3f, 0.95f, OpenMouthSeconds, 0.96f),
            sy: AnimationCurve.Of(OpenY),
            eyes: new (float, Sprite?)[] { (0, E(EyeState.Open)), (0.1f, E(EyeState.Wide)) },
            mouth: new (float, Sprite?)[] { (0, M(MouthState.Smile)), (0.15f, M(MouthState.Open)) });

        // the first half second is the mouth opening; then three chomps
        public AnimationClip Eat(Action onIdle) => Clip("Eat", EatSeconds, false,
            sx: AnimationCurve.Of(0, 1, 0.3f, 0.95f, 0.5f, 0.96f, 0.6f, 1.1f, 0.75f, 0.97f, 0.85f, 1.08f, 1.0f, 0.98f, 1.1f, 1.05f, 1.3f, 1),
            sy: AnimationCurve.Of(0, 1, 0.3f, 1.1f, 0.5f, 1.08f, 0.6f, 0.9f, 0.75f, 1.04f, 0.85f, 0.92f, 1.0f, 1.03f, 1.1f, 0.95f, 1.3f, 1),
            eyes: new (float, Sprite?)[] { (0, E(EyeState.Open)), (0.1f, E(EyeState.Wide)), (0.55f, E(EyeState.Happy)), (1.2f, E(EyeState.Open)) },
            mouth: new (float, Sprite?)[]
            {
                (0, M(MouthState.Smile)), (0.15f, M(MouthState.Open)), (0.55f, M(MouthState.Chew)), (0.7f, M(MouthState.Open)),
                (0.82f, M(MouthState.Chew)), (0.95f, M(MouthState.Open)), (1.05f, M(MouthState.Chew)), (1.2f, M(MouthState.Smile)),
            })
            .AddEvent(EatSeconds, onIdle);
    }
}
