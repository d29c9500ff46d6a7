using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Kelvane.ContentBuilder.Build;

/// <summary>
/// Keeps built products (atlases, sounds, archives, zips, signatures) on disk under the hash of everything they
/// were made from, so a rebuild reuses what did not change. The hash includes the module ids of the code that
/// makes products (the builder, the engine's archive writer, the image encoder): changed code never reuses products
/// of older code. Safe for parallel use. After a build,
/// <see cref="Prune"/> drops what that build did not use, so the cache holds one build's products.
/// </summary>
public sealed class BuildCache(string? folder)
{
    private static readonly byte[] BuilderId =
    [
        .. typeof(BuildCache).Assembly.ManifestModule.ModuleVersionId.ToByteArray(),
        .. typeof(Kelvane.Engine.Assets.PackedArchiveWriter).Assembly.ManifestModule.ModuleVersionId.ToByteArray(),
        .. typeof(StbImageWriteSharp.ImageWriter).Assembly.ManifestModule.ModuleVersionId.ToByteArray(),
    ];

    private readonly ConcurrentDictionary<string, bool> _used = new(StringComparer.Ordinal);
    private int _hits;
    private int _misses;

    public int Hits => _hits;
    public int Misses => _misses;

    /// <summary>A key over the kind of product and the given inputs, each length-prefixed.</summary>
    public static string Key(string kind, params object[] inputs)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(BuilderId);
        Append(hash, Encoding.UTF8.GetBytes(kind));
        foreach (var input in inputs)
        {
            Append(hash, input switch
            {
                byte[] bytes => bytes,
                string text => Encoding.UTF8.GetBytes(text),
                _ => throw new ArgumentException("cache inputs are byte arrays or strings", nameof(inputs)),
            });
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>The parts stored under <paramref name="key"/>, or those <paramref name="make"/> builds (then stored).</summary>
    public byte[][] GetOrAdd(string key, Func<byte[][]> make)
    {
        _used[key] = true;
        var path = folder is null ? null : Path.Combine(folder, key[..2], key);
        if (path is not null && TryRead(path) is { } cached)
        {
            Interlocked.Increment(ref _hits);
            return cached;
        }
        Interlocked.Increment(ref _misses);
        var parts = make();
        if (path is not null) Write(path, parts);
        return parts;
    }

    public byte[] GetOrAdd(string key, Func<byte[]> make) => GetOrAdd(key, () => new[] { make() })[0];

    /// <summary>Deletes every stored product that this build did not ask for.</summary>
    public void Prune()
    {
        if (folder is not null) Delete(folder, key => !_used.ContainsKey(key));
    }

    /// <summary>Forgets every stored product.</summary>
    public static void Clear(string folder) => Delete(folder, _ => true);

    // Only files this cache wrote (named by their key, in folders named by the key's first two digits) are ever
    // deleted, so a mistyped cache path cannot cost anyone their files.
    private static void Delete(string folder, Func<string, bool> unwanted)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var bucket in Directory.EnumerateDirectories(folder).Where(d => IsHex(Path.GetFileName(d), 2)))
        {
            foreach (var file in Directory.EnumerateFiles(bucket))
            {
                var key = Path.GetFileName(file);
                if (IsHex(key, 64) && unwanted(key)) File.Delete(file);
            }
            if (!Directory.EnumerateFileSystemEntries(bucket).Any()) Directory.Delete(bucket);
        }
    }

    private static bool IsHex(string name, int length) => name.Length == length && name.All(char.IsAsciiHexDigitLower);

    private static void Append(IncrementalHash hash, byte[] bytes)
    {
        Span<byte> length = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(length, bytes.LongLength);
        hash.AppendData(length);
        hash.AppendData(bytes);
    }

    private static byte[][]? TryRead(string path)
    {
        byte[] blob;
        try
        {
            blob = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var parts = new List<byte[]>();
        var span = blob.AsSpan();
        while (span.Length >= 4)
        {
            var length = BinaryPrimitives.ReadInt32LittleEndian(span);
            if (length < 0 || length > span.Length - 4) return null;
            parts.Add(span.Slice(4, length).ToArray());
            span = span[(4 + length)..];
        }
        return span.Length == 0 && parts.Count > 0 ? [.. parts] : null;
    }

    // Written under a unique name and moved into place, so a reader never sees half an entry.
    private static void Write(string path, byte[][] parts)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        using (var file = File.Create(temporary))
        {
            Span<byte> length = stackalloc byte[4];
            foreach (var part in parts)
            {
                BinaryPrimitives.WriteInt32LittleEndian(length, part.Length);
                file.Write(length);
                file.Write(part);
            }
        }
        File.Move(temporary, path, overwrite: true);
    }
}
