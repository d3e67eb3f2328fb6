using System.Runtime;
using System.Text;

namespace Stackfort.Desktop;

/// <summary>
/// The runtime's record of the methods a start compiles, kept in the data folder's cache: with it, the next start
/// compiles them on a background thread before the threads that run them get there (the precompiled build still
/// leaves the generic code of the framework's collections over the game's types to the JIT).
/// <para>
/// The runtime trusts its record: a damaged one can stop the process. So the runtime only ever reads a copy made
/// at this start from a sealed <see cref="CacheFile"/> keyed by the runtime's version and this build, and the
/// record it writes once the first frame is up is sealed again before the next start trusts it. A record that is
/// missing, cut, flipped or of another build only means the methods are compiled where they are first called.
/// </para>
/// </summary>
public sealed class JitProfile
{
    /// <summary>The sealed record in the cache folder.</summary>
    public const string FileName = "startup.jit";

    /// <summary>The runtime's own file beside it, rewritten from the sealed record at every start.</summary>
    public const string RuntimeFileName = "startup.jitprofile";

    private const string Format = "stackfort-jit-1";
    private const long MaxFileLength = 16 * 1024 * 1024;

    private readonly string _sealedPath;
    private readonly string _runtimePath;
    private readonly byte[] _key;
    private readonly byte[]? _played;

    private JitProfile(string sealedPath, string runtimePath, byte[] key, byte[]? played)
    {
        _sealedPath = sealedPath;
        _runtimePath = runtimePath;
        _key = key;
        _played = played;
    }

    /// <summary>The log's line about the record: played, or made for the next start.</summary>
    public string Describe() => _played != null
        ? $"Compiled methods: replaying the start's record from '{_sealedPath}'."
        : $"Compiled methods: no record to replay; this start's is kept in '{_sealedPath}' for the next start.";

    /// <summary>
    /// Starts recording into <paramref name="cacheFolder"/>, playing the sealed record when it is whole and of this
    /// build; null when the folder cannot be used (the start then simply goes without).
    /// </summary>
    public static JitProfile? Start(string cacheFolder)
    {
        string sealedPath = Path.Combine(cacheFolder, FileName), runtimePath = Path.Combine(cacheFolder, RuntimeFileName);
        byte[] key = Key();
        try
        {
            Directory.CreateDirectory(cacheFolder);
            byte[]? record = Unseal(CacheFile.TryRead(sealedPath, MaxFileLength), key);
            // Whatever the runtime's file holds now was never checked: it is replaced or removed before it is read.
            if (record != null) File.WriteAllBytes(runtimePath, record);
            else File.Delete(runtimePath);
            ProfileOptimization.SetProfileRoot(cacheFolder);
            ProfileOptimization.StartProfile(RuntimeFileName);
            return new JitProfile(sealedPath, runtimePath, key, record);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Ends the recording, which makes the runtime write its file, and seals what it wrote unless it is what was
    /// played. The task ends when that is done or has failed (the next start then records again).
    /// </summary>
    public Task Keep() => Task.Run(() =>
    {
        ProfileOptimization.StartProfile(null);
        try
        {
            byte[] record = File.ReadAllBytes(_runtimePath);
            if (record.Length == 0 || record.Length > MaxFileLength / 2 || (_played != null && record.AsSpan().SequenceEqual(_played))) return;
            using var content = new MemoryStream(_key.Length + record.Length + 16);
            content.Write(_key);
            content.Write(record);
            CacheFile.Write(_sealedPath, content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next start records again.
        }
    });

    private static byte[]? Unseal(ArraySegment<byte>? content, byte[] key)
    {
        if (content is not { } c || c.Count <= key.Length || !c.AsSpan(0, key.Length).SequenceEqual(key)) return null;
        return c.AsSpan(key.Length).ToArray();
    }

    // The runtime's version and this build's assemblies: a record is only ever played by the build that made it.
    private static byte[] Key()
    {
        var text = new StringBuilder(Format).Append('\n').Append(Environment.Version).Append('\n');
        foreach (Type t in new[] { typeof(JitProfile), typeof(Stackfort.Game.GameContent), typeof(Stackfort.Platform.World) })
            text.Append(t.Module.ModuleVersionId.ToString("N")).Append('\n');
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
