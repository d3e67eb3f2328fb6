using System.Globalization;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using Stackfort.Platform;
using static Stackfort.Game.SaveManager;

namespace Stackfort.Game;

/// <summary>
/// A SHA-256 over every stored value of the saved match (each key with its type and exact value, the ended flag
/// and the version included), kept beside them. A bit flipped in a value that still reads as a value in range is
/// caught by it. A save without one was written before the game kept it and is judged by its values alone.
/// The hashed text has one line per key, "key=" and then "i:" and the decimal int, "f:" and the float's bits in
/// eight hex digits, "s:" and the text's length in UTF-16 characters, ":" and the text, or "-" when the key is
/// missing; it is hashed as UTF-8 piece by piece, straight from the stored bytes, so no text is built.
/// </summary>
public static class SaveChecksum
{
    public const string Key = "save_checksum";

    /// <summary>Lowercase hex digits of the hash.</summary>
    public const int Length = 64;

    private static ReadOnlySpan<byte> HexDigits => "0123456789abcdef"u8;

    // One per thread: the main thread checks and saves, a test may check on another.
    [ThreadStatic]
    private static IncrementalHash? _hash;

    static SaveChecksum()
    {
        StaticState.Register(Drop);
    }

    public static void Store(PreferenceStore prefs, int statisticCount)
    {
        Span<byte> hex = stackalloc byte[Length];
        Compute(prefs, statisticCount, hex);
        prefs.SetStringUtf8(Key, hex);
    }

    /// <summary>True when the store holds no checksum or the one that fits its values.</summary>
    public static bool Matches(PreferenceStore prefs, int statisticCount, out string reason)
    {
        if (!prefs.HasKey(Key))
        {
            reason = "";
            return true;
        }
        Span<byte> hex = stackalloc byte[Length];
        Compute(prefs, statisticCount, hex);
        if (!prefs.TryGetStringUtf8(Key, out ReadOnlySpan<byte> stored, out _)) return SavedGameCheck.Fail($"\"{Key}\" is not a text", out reason);
        if (!stored.SequenceEqual(hex)) return SavedGameCheck.Fail("its checksum does not match its values (the file was damaged)", out reason);
        reason = "";
        return true;
    }

    public static string Compute(PreferenceStore prefs, int statisticCount)
    {
        Span<byte> hex = stackalloc byte[Length];
        Compute(prefs, statisticCount, hex);
        return Encoding.ASCII.GetString(hex);
    }

    /// <summary>The checksum of the store's values as <see cref="Length"/> lowercase hex digits, allocating nothing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Compute(PreferenceStore prefs, int statisticCount, Span<byte> hex)
    {
        IncrementalHash hash = _hash ??= IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
        try
        {
            var feed = new Feed(hash, stackalloc byte[1024]);
            foreach (string key in IntKeys) Append(ref feed, prefs, key);
            foreach (string key in FloatKeys) Append(ref feed, prefs, key);
            Append(ref feed, prefs, ModulesKey);
            for (int i = 0; i < statisticCount; i++)
            {
                Append(ref feed, prefs, StatisticMatchKey(i));
                Append(ref feed, prefs, StatisticNewRecordKey(i));
            }
            Append(ref feed, prefs, IsClearKey);
            Append(ref feed, prefs, VersionKey);
            feed.Flush();
            hash.GetHashAndReset(digest);
        }
        catch
        {
            // A hash left half-fed must not spoil the next checksum.
            Drop();
            throw;
        }
        for (int i = 0; i < digest.Length; i++)
        {
            hex[2 * i] = HexDigits[digest[i] >> 4];
            hex[2 * i + 1] = HexDigits[digest[i] & 0xF];
        }
    }

    private static void Drop()
    {
        _hash?.Dispose();
        _hash = null;
    }

    // One line per key, its type and its exact value; a missing key is a line too, so that it cannot hide.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Append(ref Feed feed, PreferenceStore prefs, string key)
    {
        feed.Add(key);
        feed.Add("="u8);
        if (SavedGameCheck.IsInt(prefs, key))
        {
            feed.Add("i:"u8);
            feed.Add(prefs.GetInt(key), default);
        }
        else if (SavedGameCheck.IsFloat(prefs, key))
        {
            feed.Add("f:"u8);
            feed.Add(BitConverter.SingleToInt32Bits(prefs.GetFloat(key)), "x8");
        }
        else if (prefs.TryGetStringUtf8(key, out ReadOnlySpan<byte> text, out int chars))
        {
            feed.Add("s:"u8);
            feed.Add(chars, default);
            feed.Add(":"u8);
            feed.Add(text);
        }
        else feed.Add("-"u8);
        feed.Add("\n"u8);
    }

    /// <summary>Gathers the small pieces of the hashed text and hands them to the hash in few calls; large ones go straight in.</summary>
    // Its calls are optimised at once, as the checksum's: the first saves would otherwise run their slow first compilation.
    private ref struct Feed(IncrementalHash hash, Span<byte> buffer)
    {
        private readonly IncrementalHash _hash = hash;
        private readonly Span<byte> _buffer = buffer;
        private int _used;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Add(scoped ReadOnlySpan<byte> bytes)
        {
            if (bytes.Length > _buffer.Length - _used)
            {
                Flush();
                if (bytes.Length > _buffer.Length)
                {
                    _hash.AppendData(bytes);
                    return;
                }
            }
            bytes.CopyTo(_buffer[_used..]);
            _used += bytes.Length;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Add(int value, ReadOnlySpan<char> format)
        {
            Span<byte> digits = stackalloc byte[16];
            value.TryFormat(digits, out int length, format, CultureInfo.InvariantCulture);
            Add(digits[..length]);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Add(string text)
        {
            int most = Encoding.UTF8.GetMaxByteCount(text.Length);
            if (most > _buffer.Length - _used) Flush();
            if (most > _buffer.Length)
            {
                _hash.AppendData(Encoding.UTF8.GetBytes(text));
                return;
            }
            _used += Encoding.UTF8.GetBytes(text, _buffer[_used..]);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Flush()
        {
            if (_used > 0) _hash.AppendData(_buffer[.._used]);
            _used = 0;
        }
    }
}
