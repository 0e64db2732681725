/*
 * Checks the order of steps in a screen change and what the back key does meanwhile.
 * RecordingScene stands in GameSceneManager.sceneDic for the in-game and shop screens and appends
 * each callback, with the current screen, back-key and decoration state, to a list shared with the
 * test. The title stays the built screen, so its own steps leave no entries. Tests move time on
 * through TestGame and then compare the list or the managers' state. The tests without recorders
 * run against the built screens.
 */
using System.Collections;
using Tenby.Engine;
using Tenby.Game.Content;
using Tenby.Game.Tests.Support;
using Tenby.Game.Base;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Scene;

public class ScreenChangeTests
{
    /// <summary>A screen that writes down each step it is asked for, with the state around it.</summary>
    private sealed class RecordingScene : SceneBase
    {
        public List<string> events = null!;
        public string tag = "";
        public float showSeconds = 0.5f;

        /// <summary>
        /// Reads the managers at the moment of the callback, so each entry shows what had already
        /// been switched when that step ran.
        /// </summary>
        private string State()
        {
            var deco = World.FindObjectOfType<BackGroundManager>()!.titleObjects!.ActiveSelf;
            return $"cur={GameSceneManager.Instance.currSceneType} back={BackKeyManager.Instance.isEnable} title={deco}";
        }

        public override IEnumerator ShowWill()
        {
            events.Add(tag + ".ShowWill " + State());
            yield return base.ShowWill();
            // Holds the show phase open for half a second by default, which gives a test time to
            // act while the back key is off.
            yield return new WaitForSeconds(showSeconds);
            events.Add(tag + ".ShowWillEnd " + State());
        }

        public override void ShowDone() => events.Add(tag + ".ShowDone " + State());

        /// <summary>
        /// Does not run the base version; the dismissal here is just a wait of 0.2 seconds.
        /// </summary>
        public override IEnumerator DimissWill()
        {
            events.Add(tag + ".DimissWill " + State());
            yield return new WaitForSeconds(0.2f);
        }

        public override void DismissDone()
        {
            // The base runs first, so the recorded state includes whatever it changes.
            base.DismissDone();
            events.Add(tag + ".DismissDone " + State());
        }

        public override void OnPressedBackKey() => events.Add(tag + ".Back");
    }

    private static TestGame StartWithRecorders(List<string> events)
    {
        return TestGame.Start(addContent: w =>
        {
            // the recorders take the places of the built screens, the later ones too
            w.State<LaterParts>().BuildAll();
            var canvas = w.FindObjectOfType<GameSceneManager>()!.sceneDic[SceneType.InGameScene].Transform.Parent!;
            var manager = w.FindObjectOfType<GameSceneManager>()!;
            foreach (var (type, tag) in new[] { (SceneType.InGameScene, "A"), (SceneType.CharacterShopScene, "B") })
            {
                var t = UiKit.Fill(canvas, "Recording" + tag);
                t.GameObject.AddComponent<CanvasGroup>();
                var scene = t.GameObject.AddComponent<RecordingScene>();
                scene.events = events;
                scene.tag = tag;
                // The manager looks screens up by type, so replacing the entry is enough to make
                // it drive the recorder.
                manager.sceneDic[type] = scene;
            }
        });
    }

    [Fact]
    public void AChangeRunsItsStepsInOrderWithTheBackKeyOffWhileTheNewScreenShows()
    {
        var events = new List<string>();
        using var game = StartWithRecorders(events);
        var scenes = GameSceneManager.Instance;

        scenes.ChangeScene(SceneType.InGameScene);
        Assert.True(game.WaitForScene(SceneType.InGameScene));
        // The first change only brings the game to screen A; its entries are dropped so that the
        // list starts with the change under test.
        events.Clear();

        scenes.ChangeScene(SceneType.CharacterShopScene);
        game.Frame();
        scenes.ChangeScene(SceneType.TitleScene); // dropped: a change runs
        Assert.True(game.WaitForScene(SceneType.CharacterShopScene));
        // A request that had been queued instead of dropped would start within this second and add
        // entries.
        game.Advance(1f);

        // The current type changes between A.DismissDone and B.ShowWill. The back key is off from
        // B.ShowWill on and back on by the time B.ShowDone runs, while the dismissal of A leaves
        // it on.
        Assert.Equal(new[]
        {
            "A.DimissWill cur=InGameScene back=True title=False",
            "A.DismissDone cur=InGameScene back=True title=False",
            "B.ShowWill cur=CharacterShopScene back=False title=False",
            "B.ShowWillEnd cur=CharacterShopScene back=False title=False",
            "B.ShowDone cur=CharacterShopScene back=True title=False",
        }, events);
        Assert.Equal(SceneType.CharacterShopScene, scenes.currSceneType);
        Assert.Equal(1, game.CountLog("ChangeScene CharacterShopScene"));
        // Start-up logs this line once itself, so a count of one means the dropped request logged
        // nothing.
        Assert.Equal(1, game.CountLog("ChangeScene TitleScene"));

        // a change to the current screen does nothing
        scenes.ChangeScene(SceneType.CharacterShopScene);
        Assert.False(scenes.isTransition);
        game.Advance(1f);
        // Still the five entries from before: the request for the current screen called none of
        // the callbacks.
        Assert.Equal(5, events.Count);
    }

    [Fact]
    public void TheTitleDecorationSwitchesWhenTheOldScreenHasDismissed()
    {
        var events = new List<string>();
        using var game = StartWithRecorders(events);
        var deco = game.Get<BackGroundManager>().titleObjects!;
        Assert.True(deco.ActiveSelf);

        GameSceneManager.Instance.ChangeScene(SceneType.InGameScene);
        Assert.True(deco.ActiveSelf); // the title is still dismissing
        Assert.True(game.WaitForScene(SceneType.InGameScene));
        Assert.False(deco.ActiveSelf);
        // The title records nothing, so the first entry already belongs to the new screen, and it
        // finds the decoration off.
        Assert.StartsWith("A.ShowWill cur=InGameScene back=False title=False", events[0]);

        events.Clear();
        GameSceneManager.Instance.ChangeScene(SceneType.TitleScene);
        // No frame has run since the call: ChangeScene itself carries the dismissal up to its
        // first wait.
        Assert.Equal("A.DimissWill cur=InGameScene back=True title=False", events[0]);
        Assert.True(game.WaitForScene(SceneType.TitleScene));
        // Towards the title, the decoration is on by the time DismissDone is recorded, although
        // the current type is still the old one.
        Assert.Equal("A.DismissDone cur=InGameScene back=True title=True", events[1]);
        Assert.True(deco.ActiveSelf);
    }

    [Fact]
    public void TheFirstShowLeavesTheBackKeyOnAndOnlyTheTitleIsVisible()
    {
        // Returns before the first show has finished, which is the phase this test looks at.
        using var game = TestGame.Start(waitForTitle: false);
        game.Frame();
        var scenes = GameSceneManager.Instance;
        Assert.True(scenes.isTransition);
        Assert.Equal(SceneType.TitleScene, scenes.currSceneType);
        // Unlike a later change, the first show does not turn the back key off.
        Assert.True(BackKeyManager.Instance.isEnable);
        Assert.True(game.WaitForScene(SceneType.TitleScene));
        Assert.True(BackKeyManager.Instance.isEnable);

        Assert.Equal(1f, scenes.sceneDic[SceneType.TitleScene].group.Alpha);
        Assert.Equal(0f, scenes.sceneDic[SceneType.InGameScene].group.Alpha);
        // An invisible screen must also let touches through, or it would block the title.
        Assert.False(scenes.sceneDic[SceneType.InGameScene].group.BlocksRaycasts);
        Assert.Equal(0f, scenes.sceneDic[SceneType.CharacterShopScene].group.Alpha);
    }

    [Fact]
    public void TheBackKeyOnEachScreen()
    {
        using var game = TestGame.Start();
        var scenes = GameSceneManager.Instance;

        scenes.ChangeScene(SceneType.CharacterShopScene);
        Assert.True(game.WaitForScene(SceneType.CharacterShopScene));
        // One key, four results: the shop returns to the title, the game opens the pause popup, an
        // open popup closes, and the title asks the app to quit.
        game.PressBack();
        Assert.True(game.WaitForScene(SceneType.TitleScene));

        scenes.ChangeScene(SceneType.InGameScene);
        Assert.True(game.WaitForScene(SceneType.InGameScene));
        game.PressBack();
        Assert.True(game.HasLog("SHOW PopUP: PausePopup"));
        // The popup has to finish its transition before the next press, which is meant for the
        // popup itself.
        Assert.True(game.AdvanceUntil(() => !PopupManager.Instance.isTransition));
        Assert.Equal(new[] { PopupType.PausePopup }, PopupManager.Instance.popupStack);
        game.PressBack();
        Assert.True(game.AdvanceUntil(() => !PopupManager.Instance.isTransition));
        Assert.Empty(PopupManager.Instance.popupStack);
        Assert.Equal(SceneType.InGameScene, scenes.currSceneType);

        scenes.ChangeScene(SceneType.TitleScene);
        Assert.True(game.WaitForScene(SceneType.TitleScene));
        // Shows that none of the earlier presses asked to quit.
        Assert.False(game.Host.App.QuitRequested);
        game.PressBack();
        Assert.True(game.Host.App.QuitRequested);
    }

    [Fact]
    public void TheBackKeyIsIgnoredWhileANewScreenShows()
    {
        var events = new List<string>();
        using var game = StartWithRecorders(events);
        GameSceneManager.Instance.ChangeScene(SceneType.CharacterShopScene);
        game.Advance(0.4f); // the new screen is in its ShowWill
        // Confirms that 0.4 seconds really landed inside the show phase; otherwise the press below
        // would prove nothing.
        Assert.False(BackKeyManager.Instance.isEnable);
        game.PressBack();
        Assert.True(game.WaitForScene(SceneType.CharacterShopScene));
        // Checked after the show has ended, so a press that was merely delayed would be found too.
        // The second press shows that the key works again.
        Assert.DoesNotContain("B.Back", events);
        game.PressBack();
        Assert.Contains("B.Back", events);
    }
}
