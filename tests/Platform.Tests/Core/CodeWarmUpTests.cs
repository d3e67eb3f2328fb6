using System.Runtime;
using System.Runtime.CompilerServices;

namespace Stackfort.Platform.Tests.Core;

public sealed class CodeWarmUpTests
{
    // Each is called by one test only, so that no other test compiles it first.
    private static class Targets
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Prepared(int a) => a * 3 + 1;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int NotPrepared(int a) => a * 5 + 2;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Both(int a) => a * 7 + 3;
    }

    private static long CompiledBy(Func<int, int> call)
    {
        // The counter's own first call is not the call's.
        _ = JitInfo.GetCompiledMethodCount(currentThread: true);
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        _ = call(2);
        return JitInfo.GetCompiledMethodCount(currentThread: true) - before;
    }

    [Fact]
    public void APreparedMethodsFirstCallCompilesNothingWhereAnUnpreparedOneCompiles()
    {
        // The delegates are made before counting, so only the methods' own code is left to compile.
        Func<int, int> prepared = Targets.Prepared, notPrepared = Targets.NotPrepared, both = Targets.Both;
        CodeWarmUp.Prepare(typeof(Targets), nameof(Targets.Prepared), nameof(Targets.Both), "NoSuchMethod");
        CodeWarmUp.Prepare(typeof(Targets), nameof(Targets.Both));

        Assert.Equal(0, CompiledBy(prepared));
        Assert.Equal(0, CompiledBy(both));
        Assert.True(CompiledBy(notPrepared) > 0);
    }
}
