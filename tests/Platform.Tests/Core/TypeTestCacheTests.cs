using System.Diagnostics;

namespace Stackfort.Platform.Tests.Core;

public sealed class TypeTestCacheTests
{
    // In a fresh process (tests/TypeTestChild): thousands of type tests new to the runtime, after a world was made
    // and without one. The bare run is the control: a cache below its full size grows, and the count sees it.
    [Theory]
    [InlineData("world", false)]
    [InlineData("bare", true)]
    public void TypeTestsNeverMetBeforeAllocateOnlyInAProcessWithoutAWorld(string mode, bool allocates)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "TypeTestChild.dll");
        Assert.True(File.Exists(dll), "the type-test child is built next to the tests: " + dll);
        var info = new ProcessStartInfo(Storage.CrashChild.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(mode);
        using Process child = Process.Start(info)!;
        string output = child.StandardOutput.ReadToEnd();
        string errors = child.StandardError.ReadToEnd();
        Assert.True(child.WaitForExit(60_000), "the child did not finish");
        Assert.True(child.ExitCode == 0, $"the child failed: {output} {errors}");

        string[] parts = output.Trim().Split(' ');
        Assert.Equal("4096", parts[0]);
        long bytes = long.Parse(parts[1]);
        Assert.Equal(allocates, bytes > 0);
    }
}
