using Stackfort.Platform;
using Stackfort.PrefsCrashChild;

// Saves a growing counter as fast as it can and prints each value once Save has returned, for the preference
// store's kill test: the test kills this process at random moments and checks what the file holds afterwards.
// With a count it stops after that many saves instead, for the test that runs two writers on one file.
// Usage: PrefsCrashChild <store file> [saves]

int saves = int.MaxValue;
if (args.Length is < 1 or > 2 || (args.Length == 2 && !int.TryParse(args[1], out saves)))
{
    Console.Error.WriteLine("Usage: PrefsCrashChild <store file> [saves]");
    return 2;
}

var log = new Log { EchoToConsole = true };
var store = new PreferenceStore(args[0], log);
int counter = store.GetInt(CrashRecord.CounterKey);
for (int i = 0; i < saves; i++)
{
    counter++;
    CrashRecord.Fill(store, counter);
    if (!store.Save()) return 1;
    Console.Out.WriteLine(counter);
}
return 0;
