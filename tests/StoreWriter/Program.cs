using Tenby.Engine;

// Writes rounds into a preference store until it is killed: round n sets k0..k9 to "n" and p0..p9 to "n:" and a
// long filler, flushes, then reports "round n" on standard output. A new run carries on after the round it finds
// in the store.
const int DefaultFillerLength = 100_000;
int fillerLength = DefaultFillerLength;
if (args.Length is < 1 or > 2 || (args.Length == 2 && (!int.TryParse(args[1], out fillerLength) || fillerLength < 0)))
{
    Console.Error.WriteLine("usage: StoreWriter <folder> [filler length]");
    return 2;
}

Directory.CreateDirectory(args[0]);
using var store = SqlitePreferenceStore.Open(args[0]);
long round = long.TryParse(store.GetString("k0"), out var last) ? last + 1 : 0;
var filler = new string('x', fillerLength);
var output = Console.Out;

while (true)
{
    var text = round.ToString(System.Globalization.CultureInfo.InvariantCulture);
    for (int i = 0; i < 10; i++)
    {
        store.SetString("k" + i, text);
        store.SetString("p" + i, text + ":" + filler);
    }
    store.Flush();
    output.WriteLine("round " + text);
    output.Flush();
    round++;
}
