using Stackfort.Platform;
using Stackfort.PrefsCrashChild;

// Saves a growing counter as fast as it can and prints each value once Save has returned, for the preference
// store's kill test: the test kills this process at random moments and checks what the file holds afterwards.
// Usage: PrefsCrashChild <store file>

if (args.Length != 1)
{
    Console.Error.WriteLine("Usage: PrefsCrashChild <store file>");
    return 2;
}

var log = new Log { EchoToConsole = true };
var store = new PreferenceStore(args[0], log);
int counter = store.GetInt(CrashRecord.CounterKey);
while (true)
{
    counter++;
    CrashRecord.Fill(store, counter);
    if (!store.Save()) return 1;
    Console.Out.WriteLine(counter);
}
