// Saves preferences in a tight loop until killed; the kill test checks that prefs.json is never torn.
// Usage: Brickfall.PrefsWriter <data directory> [padding characters]
// Prints "started <counter on disk>", then the counter of every save that is known to be on disk.
using System.Globalization;
using Brickfall.Runtime;

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Brickfall.PrefsWriter <data directory> [padding characters]");
    return 2;
}

int padding = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 8000;
Debug.EchoToConsole = false;
Debug.MessageLogged += (level, message) => Console.Error.WriteLine($"{level}: {message}");

using var store = new PreferencesStore(args[0]);
int counter = store.GetInt("counter");
Console.Out.WriteLine($"started {counter}");
Console.Out.Flush();
string filler = new('x', padding);
while (true)
{
    counter++;
    // The big value carries the counter too, so a mix of two saves would be visible.
    store.SetString("payload", $"{{\"counter\":{counter},\"filler\":\"{filler}\"}}");
    store.SetInt("counter", counter);
    if (!store.FlushNow())
    {
        Console.Error.WriteLine($"save {counter} failed");
        return 1;
    }

    Console.Out.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
