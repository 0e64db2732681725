/*
 * Runs in one of two modes: exactly two arguments starting with --sample write a catalogue and
 * exit, and anything else is parsed as a folder to serve with an optional port. Serving lasts
 * until Ctrl+C. Bad arguments or a missing folder exit with 2.
 */
using System.Globalization;
using Tenby.PromoServe;

// Serves a folder of promotions on the loopback address for the game's --promo-base, or writes a sample one.
const string usage = """
    Usage: promo-serve FOLDER [--port N]   serve FOLDER at http://127.0.0.1:N/ (default port 8080)
           promo-serve --sample FOLDER     write a sample catalogue into FOLDER

    """;

if (args.Length == 2 && args[0] == "--sample")
{
    bool video = SampleCatalogue.Write(args[1]);
    Console.WriteLine($"wrote a sample catalogue into {args[1]}" + (video ? "" : " (without videos: ffmpeg is not installed)"));
    return 0;
}

int port = 8080;
string? folder = null;
for (int i = 0; i < args.Length; i++)
{
    // A missing, signed or out-of-range port fails this test, and "--port" then falls through to
    // the usage text because it starts with a dash.
    if (args[i] == "--port" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out port)
        && port is > 0 and < 65536)
        i++;
    else if (folder == null && !args[i].StartsWith('-'))
        folder = args[i];
    else
    {
        Console.Error.Write(usage);
        return 2;
    }
}
if (folder == null || !Directory.Exists(folder))
{
    Console.Error.Write(folder == null ? usage : $"promo-serve: no folder {folder}\n");
    return 2;
}

using var server = new FolderServer(folder, port);
server.Served += (status, path) => Console.WriteLine($"{status} {path}");
Console.WriteLine($"serving {Path.GetFullPath(folder)} at {server.BaseAddress} (Ctrl+C stops)");
Console.WriteLine($"play with: dotnet run --project src/Tenby -- --promo-base {server.BaseAddress}");
var stop = new ManualResetEventSlim();
// Cancelling the default kill lets the wait return, so the server is disposed on the way out.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
stop.Wait();
return 0;
