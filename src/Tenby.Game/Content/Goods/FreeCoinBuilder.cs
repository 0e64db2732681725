/*
 * Assembles the button from a pill, a coin, a play icon and a label, then gives the FreeCoinButton
 * component its canvas group, its animator and its press handler. The icons and the label hang
 * under the button's graphic transform and not directly under the root, so they follow what is
 * done to that graphic. The animator is built after the coin is placed, because its curves read
 * the coin's position.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Content.End;
using Tenby.Game.Ui;

namespace Tenby.Game.Content.Goods;

/// <summary>Builds the free-coin button: a pill with a coin that bounces while a video can be watched.</summary>
public static class FreeCoinBuilder
{
    public static readonly Vector2 Size = new(260, 96);
    public const string IdleState = "CoinIdle";

    public static FreeCoinButton Build(Transform parent, Vector2 center)
    {
        var root = UiKit.Rect(parent, "FreeCoinButton", center, Size);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        var free = UiKit.ButtonOn<FreeCoinButton>(root, GoodsArt.Pill, Color.White, out _);
        var face = free.graphicTrs!;

        var coin = UiKit.Rect(face, "CoinIcon", new Vector2(50, Size.Y * 0.5f), new Vector2(80, 80));
        UiKit.Image(coin, GoodsArt.Coin, Color.White);
        UiKit.Image(UiKit.Rect(face, "PlayIcon", new Vector2(126, Size.Y * 0.5f), new Vector2(40, 40)), EndArt.Play, Color.White);
        var label = UiKit.Label(UiKit.Rect(face, "Label", new Vector2(200, Size.Y * 0.5f), new Vector2(110, 70)), "FREE", 38,
            GoodsArt.CoinGold);
        label.OutlineColor = EndArt.Ink;

        free.buttonGroup = group;
        free.freecoinAnimator = CoinAnimator(root.GameObject, coin);
        free.button!.OnClick.AddListener(free.OnPressedFreeCoinButton);
        return free;
    }

    // the coin hops, swells and tips from side to side, then rests a moment before the next hop
    private static Animator CoinAnimator(GameObject owner, Transform coin)
    {
        // Curve arguments are pairs of time and value. The coin rises 14 by 0.2 s and lands at
        // 0.4, tips between 0.5 and 1.0, then holds still until 1.6. Each curve ends on its
        // starting value, so the loop restarts without a jump.
        var hop = new AnimationClip(FreeCoinButton.CoinIconState, 1.6f, loop: true)
            .Add(new TransformTrack(coin, TransformProperty.LocalPositionY,
                AnimationCurve.Of(0, coin.LocalPosition.Y, 0.2f, coin.LocalPosition.Y + 14, 0.4f, coin.LocalPosition.Y, 1.6f, coin.LocalPosition.Y)))
            .Add(new TransformTrack(coin, TransformProperty.LocalScale, AnimationCurve.Of(0, 1, 0.2f, 1.18f, 0.45f, 1, 1.6f, 1)))
            .Add(new TransformTrack(coin, TransformProperty.LocalRotation,
                AnimationCurve.Of(0, 0, 0.5f, 0, 0.6f, 14, 0.75f, -14, 0.9f, 8, 1.0f, 0, 1.6f, 0)));
        // Writes the same three properties as the hop, each with its resting value, so entering
        // this state also undoes a hop that was cut off in mid-air.
        var rest = new AnimationClip(IdleState, 0.05f)
            .Add(new TransformTrack(coin, TransformProperty.LocalPositionY, AnimationCurve.Of(0, coin.LocalPosition.Y)))
            .Add(new TransformTrack(coin, TransformProperty.LocalScale, AnimationCurve.Of(0, 1)))
            .Add(new TransformTrack(coin, TransformProperty.LocalRotation, AnimationCurve.Of(0, 0)));
        var ani = owner.AddComponent<Animator>();
        ani.AddState(FreeCoinButton.CoinIconState, hop);
        ani.AddState(IdleState, rest);
        ani.DefaultState = IdleState;
        // Left off here, so the coin stays still until the animator is enabled through
        // freecoinAnimator.
        ani.Enabled = false;
        return ani;
    }
}
