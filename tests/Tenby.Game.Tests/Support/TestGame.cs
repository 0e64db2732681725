using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Manager;
using Tenby.Game.Util;
using Tenby.Game.Content;

namespace Tenby.Game.Tests.Support;

/// <summary>
/// The whole game in the headless host, started and advanced until the title screen has shown, with ways to
/// find objects, tap buttons and read the log.
/// </summary>
public sealed class TestGame : IDisposable
{
    private readonly IDisposable _listen;

    public HeadlessHost Host { get; }
    public World World => Host.World;
    /// <summary>Every log line since the game was made.</summary>
    public List<string> Logs { get; }

    /// <summary>The lines logged as errors.</summary>
    public List<string> Errors { get; }

    private TestGame(HeadlessHost host, IDisposable listen, List<string> logs, List<string> errors)
    {
        Host = host;
        _listen = listen;
        Logs = logs;
        Errors = errors;
    }

    /// <summary>The wall clock every test game starts on (UTC, which is also its local time).</summary>
    public static readonly DateTime Now = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Starts the game. <paramref name="addContent"/> runs after the game's scene is built and before the first frame
    /// (to register test popups, for example). The wall clock stands at <see cref="Now"/>. Unless
    /// <paramref name="firstTutorial"/> is set, the player has seen the first-play tutorial already, so play goes
    /// straight to a game; unless <paramref name="dailyReward"/> is set, the profile is marked as having seen
    /// today's daily reward once it is loaded on the first frame, so the calendar does not open over the title.
    /// <paramref name="beforeBuild"/> runs before the scene is built (to change the machine the game finds).
    /// </summary>
    public static TestGame Start(MemoryPreferenceStore? prefs = null, Action<World>? addContent = null, int seed = 1,
        bool waitForTitle = true, bool firstTutorial = false, bool dailyReward = false, Action<World>? beforeBuild = null)
    {
        var logs = new List<string>();
        var errors = new List<string>();
        var listen = Log.Listen((level, line) =>
        {
            lock (logs)
            {
                logs.Add(line);
                if (level == LogLevel.Error) errors.Add(line);
            }
        });
        TestGame game;
        try
        {
            var host = new HeadlessHost(w =>
            {
                var clock = w.State<WallClock>();
                clock.UtcNow = static () => Now;
                clock.LocalZone = TimeZoneInfo.Utc;
                beforeBuild?.Invoke(w);
                TenbyGame.Build(w);
                if (!dailyReward) new GameObject(w, "DailyRewardSeen").AddComponent<DailyRewardSeen>();
                addContent?.Invoke(w);
            }, seed, prefs);
            game = new TestGame(host, listen, logs, errors);
        }
        catch
        {
            listen.Dispose();
            throw;
        }
        if (waitForTitle && !game.WaitForScene(SceneType.TitleScene))
        {
            game.Dispose();
            throw new InvalidOperationException("the title screen did not show");
        }
        if (waitForTitle && !firstTutorial) GameDataManager2.userInfo_Cache.isFirstTutorial.val = false;
        return game;
    }

    /// <summary>Advances until the given screen is current and no change runs.</summary>
    public bool WaitForScene(SceneType type, float maxSeconds = 10f) =>
        Host.AdvanceUntil(() => GameSceneManager.Instance.currSceneType == type && !GameSceneManager.Instance.isTransition, maxSeconds);

    public void Frame(int count = 1) => Host.Frame(count);
    public void Advance(float seconds) => Host.Advance(seconds);
    public bool AdvanceUntil(Func<bool> condition, float maxSeconds = 10f) => Host.AdvanceUntil(condition, maxSeconds);

    /// <summary>The first object of that name anywhere in the scene (inactive ones included).</summary>
    public GameObject? Find(string name) => World.FindByName(name);

    public GameObject Get(string name) => Find(name) ?? throw new InvalidOperationException($"no object named {name}");

    public T Get<T>() where T : class =>
        World.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    /// <summary>The centre of an object's rectangle in canvas units.</summary>
    public static Vector2 CenterOf(GameObject go) => go.Transform.RectCenter;

    /// <summary>Presses and releases at the centre of the named object.</summary>
    public void Tap(string name) => Host.Tap(CenterOf(Get(name)));

    public void Tap(Vector2 canvas) => Host.Tap(canvas);

    public void PressBack()
    {
        Host.PressKey(Key.Escape);
        Host.Frame();
    }

    public int CountLog(string line)
    {
        lock (Logs) return Logs.Count(l => l == line);
    }

    public bool HasLog(string line) => CountLog(line) > 0;

    /// <summary>The effect and music clips the silent audio device was asked to play, in order.</summary>
    public PlayRecord Played => Host.Audio.Played;

    public void Dispose()
    {
        try { Host.Dispose(); }
        finally { _listen.Dispose(); }
    }
}

/// <summary>
/// Marks the profile as having seen today's daily reward. It starts on the first frame just after the entry
/// behaviour has loaded the profile, and before the title screen has shown and checked the day.
/// </summary>
public sealed class DailyRewardSeen : Behaviour
{
    protected override void Start()
    {
        if (GameDataManager2.userInfo_Cache != null)
            GameDataManager2.userInfo_Cache.lastDailyPopupDayOfYear.val = TestGame.Now.DayOfYear;
    }
}
