namespace Stackfort.Platform.Tests;

/// <summary>
/// A handler list calls what a multicast delegate would, in the same order, whatever its handlers do to it while
/// it calls them, and adding or removing within its size allocates nothing.
/// </summary>
public class HandlerListTests
{
    // Runs a script on a handler list and on a multicast delegate and returns both logs. "+A" adds handler A, "-A"
    // removes it, "call" calls. Handler A..D write their name; X adds D when called, Y removes B, Z (once) calls
    // again from inside the call.
    private static (string List, string Multicast) Run(string script)
    {
        var log = new List<string>();
        var list = new HandlerList<Action>(2);
        Action? multicast = null;
        bool inList = true, zDone = false;
        var handlers = new Dictionary<char, Action>();
        void Add(Action h) { if (inList) list.Add(h); else multicast += h; }
        void Remove(Action h) { if (inList) list.Remove(h); else multicast -= h; }
        void Call()
        {
            if (inList)
            {
                ReadOnlySpan<Action> now = list.BeginCall();
                try { foreach (Action h in now) h(); }
                finally { list.EndCall(); }
            }
            else multicast?.Invoke();
        }
        foreach (char c in "ABCD") { char name = c; handlers[c] = () => log.Add(name.ToString()); }
        handlers['X'] = () => { log.Add("X"); Add(handlers['D']); };
        handlers['Y'] = () => { log.Add("Y"); Remove(handlers['B']); };
        handlers['Z'] = () => { log.Add("Z"); if (zDone) return; zDone = true; log.Add("("); Call(); log.Add(")"); };

        string Play()
        {
            log.Clear();
            zDone = false;
            foreach (string op in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (op == "call") { Call(); log.Add("|"); }
                else if (op[0] == '+') Add(handlers[op[1]]);
                else Remove(handlers[op[1]]);
            }
            return string.Join("", log);
        }
        string fromList = Play();
        inList = false;
        return (fromList, Play());
    }

    [Theory]
    [InlineData("+A +B +C call")]
    [InlineData("+A +B +A -A call")] // the latest equal one goes
    [InlineData("+A -B -A call +B call")] // removing one that is not there does nothing
    [InlineData("+A +X +B call call call")] // added while calling: not called by that call
    [InlineData("+A +Y +B +C call call")] // removed while calling: still called by that call
    [InlineData("+A +Z +B call call")] // a call inside a call sees the same handlers
    [InlineData("+Z +X +Y +B +A call -Z call +C +C -C call")]
    public void ItCallsWhatAMulticastDelegateWould(string script)
    {
        (string list, string multicast) = Run(script);
        Assert.Equal(multicast, list);
    }

    [Fact]
    public void AddingAndRemovingWithinItsSizeAllocateNothing()
    {
        var list = new HandlerList<Action>(4);
        Action a = () => { }, b = () => { }, c = () => { };
        list.Add(a);
        list.Remove(a);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            list.Add(a);
            list.Add(b);
            list.Add(c);
            ReadOnlySpan<Action> now = list.BeginCall();
            foreach (Action h in now) h();
            list.EndCall();
            list.Remove(b);
            list.Remove(a);
            list.Remove(c);
        }
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, list.Count);
    }
}
