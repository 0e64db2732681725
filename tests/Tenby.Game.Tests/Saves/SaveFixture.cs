/*
 * Runs the save manager in a headless host without the full game, and compares records by
 * reflection. The constructor fills the store, starts listening to the log and then builds the
 * host, whose callback loads the settings and places the manager. The manager's start-up waits for
 * Start, which Started calls at once. Records stands apart from the fixture: AssertSame walks two
 * values in step, and AssertEveryFieldSet checks that a test record is filled in.
 */
using System.Collections;
using System.Reflection;
using Tenby.Engine;
using Tenby.Game.Tests.Support;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Sdb;

namespace Tenby.Game.Tests.Saves;

/// <summary>
/// A headless world with a prefilled store and the common settings, in which the save manager starts.
/// Collects the log while it lives.
/// </summary>
public sealed class SaveFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public MemoryPreferenceStore Prefs { get; }
    public CommonSetting Setting { get; }
    /// <summary>
    /// The log callback locks this list while adding, so hold the same lock when reading it during
    /// a run.
    /// </summary>
    public List<(LogLevel Level, string Line)> Lines { get; } = new();
    private readonly IDisposable _listen;

    /// <summary>
    /// Looked up through the static Instance on each use; the fixture keeps no reference of its
    /// own.
    /// </summary>
    public GameDataManager2 Manager => GameDataManager2.Instance;

    /// <param name="stored">Texts in the store before start, by key.</param>
    /// <param name="tune">Changes to the shipped common settings for this run.</param>
    public SaveFixture(IDictionary<string, string>? stored = null, Action<CommonSetting>? tune = null)
    {
        Prefs = new MemoryPreferenceStore();
        if (stored != null)
            foreach (var (k, v) in stored) Prefs.SetString(k, v);
        // Listening begins before the host is built, so lines logged while it is set up are
        // collected too.
        _listen = Log.Listen((level, line) => { lock (Lines) Lines.Add((level, line)); });
        Setting = null!;
        // A get-only property cannot be assigned inside a lambda, so the loaded settings leave the
        // callback through this local.
        CommonSetting? setting = null;
        Host = new HeadlessHost(w =>
        {
            setting = (CommonSetting)SdbLoader.Load(w.Resources.AssetsRoot, typeof(CommonSetting));
            tune?.Invoke(setting);
            // Registered before the manager is placed, so a lookup under this name finds the tuned
            // settings.
            w.Resources.Register("Sdb/CommonSetting", () => setting);
            Managers.Place<GameDataManager2>(w);
        }, prefs: Prefs);
        // Relies on the host running the callback within its constructor; otherwise this would
        // still be null.
        Setting = setting!;
    }

    /// <summary>Runs the manager's start-up, as the entry behaviour does.</summary>
    public SaveFixture Start()
    {
        Manager.InitGameDataManager2();
        return this;
    }

    public static SaveFixture Started(IDictionary<string, string>? stored = null, Action<CommonSetting>? tune = null)
        => new SaveFixture(stored, tune).Start();

    public GameSituation FreshSituation(int changeCount = 3)
    {
        var s = new GameSituation();
        s.ResetGameSituation(changeCount);
        return s;
    }

    /// <summary>
    /// Matches whole lines, not parts of them.
    /// </summary>
    public int Count(string line) { lock (Lines) return Lines.Count(l => l.Line == line); }

    public void Dispose()
    {
        // The host goes first, so lines it logs while shutting down still reach the list.
        Host.Dispose();
        _listen.Dispose();
    }
}

/// <summary>Compares two records member by member: public fields, lists, maps, arrays of any rank, and date-times with their kind.</summary>
public static class Records
{
    /// <summary>
    /// Recurses with a growing path, so a failure names the place that differs. The order of the
    /// type checks below matters, since some types satisfy several.
    /// </summary>
    public static void AssertSame(object? expected, object? actual, string path = "record")
    {
        if (expected == null || actual == null)
        {
            Assert.True(expected == null && actual == null, $"{path}: expected {expected ?? "null"}, got {actual ?? "null"}");
            return;
        }
        var type = expected.GetType();
        Assert.True(type == actual.GetType(), $"{path}: type {type.Name} vs {actual.GetType().Name}");

        // DateTime.Equals ignores the kind, so ticks and kind are compared by hand.
        if (expected is DateTime de)
        {
            var da = (DateTime)actual;
            Assert.True(de.Ticks == da.Ticks && de.Kind == da.Kind, $"{path}: {de:o} ({de.Kind}) vs {da:o} ({da.Kind})");
            return;
        }
        // Plain values must end here: an int has no public fields, so the field walk at the end
        // would accept any two of them.
        if (type.IsPrimitive || type.IsEnum || expected is string || expected is decimal)
        {
            Assert.True(expected.Equals(actual), $"{path}: expected {expected}, got {actual}");
            return;
        }
        // Has to precede the IList branch, because arrays implement IList but its single index
        // throws on a grid.
        if (expected is Array ea)
        {
            var aa = (Array)actual;
            Assert.True(ea.Rank == aa.Rank, $"{path}: rank");
            // Sizes are compared for each dimension, since 2 by 3 and 3 by 2 both enumerate six
            // elements.
            for (int r = 0; r < ea.Rank; r++) Assert.True(ea.GetLength(r) == aa.GetLength(r), $"{path}: length of dimension {r}");
            var ee = ea.GetEnumerator();
            var ae = aa.GetEnumerator();
            // Counts elements in flat order with the last index fastest, so cell [1, 2] of a 10 by
            // 10 board is reported as [12].
            int i = 0;
            while (ee.MoveNext() && ae.MoveNext()) AssertSame(ee.Current, ae.Current, $"{path}[{i++}]");
            return;
        }
        if (expected is IDictionary ed)
        {
            var ad = (IDictionary)actual;
            // With equal counts, finding each expected key also rules out extra ones. The order of
            // entries does not matter.
            Assert.True(ed.Count == ad.Count, $"{path}: count {ed.Count} vs {ad.Count}");
            foreach (DictionaryEntry e in ed)
            {
                Assert.True(ad.Contains(e.Key), $"{path}: key {e.Key} missing");
                AssertSame(e.Value, ad[e.Key], $"{path}[{e.Key}]");
            }
            return;
        }
        if (expected is IList el)
        {
            var al = (IList)actual;
            Assert.True(el.Count == al.Count, $"{path}: count {el.Count} vs {al.Count}");
            for (int i = 0; i < el.Count; i++) AssertSame(el[i], al[i], $"{path}[{i}]");
            return;
        }
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            AssertSame(f.GetValue(expected), f.GetValue(actual), path + "." + f.Name);
    }

    /// <summary>Fails when any public field, at any depth, holds null or its type's default (so a fixture sets every member).</summary>
    public static void AssertEveryFieldSet(object record, string path = "record")
    {
        foreach (var f in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var v = f.GetValue(record);
            var p = path + "." + f.Name;
            Assert.True(v != null, p + " is null");
            var t = f.FieldType;
            // Enums and bools are exempt, because None and false are proper values in a test
            // record.
            if (t.IsValueType && !t.IsEnum && t != typeof(bool))
                Assert.False(v!.Equals(Activator.CreateInstance(t)), p + " holds its default");
            // Strings and collections need only be non-null; their contents are not examined.
            // Other reference types are searched in turn.
            if (!t.IsValueType && v is not string && v is not IEnumerable) AssertEveryFieldSet(v!, p);
        }
    }
}
