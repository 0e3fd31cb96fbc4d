using System.Globalization;
using SkyCrowd.Platform;

// Writes "money" = "1", "2", ... to the settings file given, printing each value once its write has returned,
// until the count is reached or the process is killed.
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count))
{
    Console.Error.WriteLine("usage: PrefsKillChild <settings file> <count>");
    return 2;
}

using var logger = new Logger(new ConsoleLogSink(Console.Error));
using var store = new SqlitePrefsStore(args[0], logger);
var output = Console.Out;
for (var i = 1; i <= count; i++)
{
    var text = i.ToString(CultureInfo.InvariantCulture);
    store.SetString("money", text);
    output.WriteLine(text);
    output.Flush();
}

return 0;
