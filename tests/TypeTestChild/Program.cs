using Stackfort.Platform;

// Prints the bytes that thousands of type tests new to the runtime allocate on this thread, in a process of its
// own: the runtime's cache of type tests is process-wide, and a test host has long filled its own.
// Usage: TypeTestChild world|bare   (world: a world is made first, as the game makes one before its first frame)

if (args.Length != 1 || args[0] is not ("world" or "bare"))
{
    Console.Error.WriteLine("Usage: TypeTestChild world|bare");
    return 2;
}

// Pairs of the framework's own types that the game never tests, more than a cache below its full size has room for.
const int Pairs = 4096;
Type[] types = Array.FindAll(typeof(object).Assembly.GetTypes(), t => !t.ContainsGenericParameters);
if (args[0] == "world") World.Create(new WorldOptions { Seed = 1, EchoLog = false, DataFolder = null, Input = new ScriptedInput() });

long before = GC.GetAllocatedBytesForCurrentThread();
int tested = 0;
for (int i = types.Length - 1; i > 0 && tested < Pairs; i--)
{
    for (int j = i - 1; j >= 0 && tested < Pairs; j--)
    {
        _ = types[j].IsAssignableFrom(types[i]);
        tested++;
    }
}
long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
Console.Out.WriteLine($"{tested} {allocated}");
return tested == Pairs ? 0 : 1;
