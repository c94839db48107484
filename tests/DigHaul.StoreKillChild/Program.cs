using System.Globalization;
using DigHaul.Platform;
using DigHaul.Platform.Storage;

// Writes generation n into every key, flushes, and reports "flushed n" on standard output,
// over and over, until the parent kills it.
var path = args[0];
var keys = int.Parse(args[1], CultureInfo.InvariantCulture);
using var log = new Logger(null, toStandardError: false);
var store = new IntStore(path, log);
var start = store.GetInt("k0", 0) + 1;
for (var n = start; ; n++)
{
    for (var k = 0; k < keys; k++)
        store.SetInt("k" + k.ToString(CultureInfo.InvariantCulture), n);
    store.Flush();
    Console.Out.WriteLine("flushed " + n.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
