using Tenby.Engine;

// Writes rounds into a preference store until it is killed: round n sets k0..k9 to "n" and p0..p9 to "n:" and a
// long filler, and flushes. The payloads go in as chars from one buffer that is written over for the next key, as
// the game's saves go in. It waits for the round to reach the disk and reports "round n" on standard output.
// With --queued it does not wait: it reports "queued n" once the round is handed to the writer, and every fourth
// round waits for the disk and reports "durable n". A new run carries on after the round it finds in the store.
const int DefaultFillerLength = 100_000;
int fillerLength = DefaultFillerLength;
var rest = args.Where(a => a != "--queued").ToArray();
bool queued = rest.Length != args.Length;
if (rest.Length is < 1 or > 2 || (rest.Length == 2 && (!int.TryParse(rest[1], out fillerLength) || fillerLength < 0)))
{
    Console.Error.WriteLine("usage: StoreWriter <folder> [filler length] [--queued]");
    return 2;
}

Directory.CreateDirectory(rest[0]);
using var store = SqlitePreferenceStore.Open(rest[0]);
long round = long.TryParse(store.GetString("k0"), out var last) ? last + 1 : 0;
var payload = new char[24 + fillerLength];
var output = Console.Out;

while (true)
{
    var text = round.ToString(System.Globalization.CultureInfo.InvariantCulture);
    for (int i = 0; i < 10; i++)
    {
        store.SetString("k" + i, text);
        text.CopyTo(payload);
        payload[text.Length] = ':';
        payload.AsSpan(text.Length + 1, fillerLength).Fill('x');
        store.SetText("p" + i, payload.AsSpan(0, text.Length + 1 + fillerLength));
        payload.AsSpan().Fill('#');
    }
    store.Flush();
    if (!queued)
    {
        store.WaitForWrites();
        output.WriteLine("round " + text);
    }
    else
    {
        output.WriteLine("queued " + text);
        if (round % 4 == 3)
        {
            store.WaitForWrites();
            output.WriteLine("durable " + text);
        }
    }
    output.Flush();
    round++;
}
