using System.Diagnostics;
using System.Globalization;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Storage;

// Usage: StoreWriter <folder>
// Opens the store in <folder>, then rewrites it again and again, each time with "counter" one higher,
// printing "flushed <n>" after each write that reached the disk. Stops by itself after a while
// so that a child whose parent died does not run on.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: StoreWriter <folder>");
    return 2;
}

Log.ToConsole = false;
var store = new PreferenceStore(args[0]);
int counter = store.GetInt("counter");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start {counter} {store.LoadOutcome}"));

var clock = Stopwatch.StartNew();
while (clock.Elapsed.TotalSeconds < 20)
{
    counter++;
    store.SetInt("counter", counter);
    // Vary the size so that a torn write would show as a cut-off file.
    store.SetText("payload", new string((char)('a' + counter % 26), 50 + counter * 37 % 4000));
    store.SetFloat("ratio", counter / 7f);
    for (int i = 0; i < 200; i++) store.SetInt("k" + i.ToString(CultureInfo.InvariantCulture), counter + i);

    if (!store.Flush()) return 1;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"flushed {counter}"));
}
return 0;
