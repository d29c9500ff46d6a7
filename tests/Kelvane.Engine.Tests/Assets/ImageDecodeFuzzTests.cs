/*
 * Feeds whole, cut and altered image files to the texture decoder and checks what comes back.
 * Fixture supplies a file's bytes, Cuts and Mutations turn them lazily into labelled variants, and
 * RunWithin decodes them on a separate thread so that a decoder that never returns becomes a
 * failed test. The label of the case in work is kept in a static field, from which the failure
 * messages name the input that hung or threw.
 */
using Kelvane.Engine.Assets;
using Kelvane.TestSupport.Content;

namespace Kelvane.Engine.Tests.Assets;

/// <summary>
/// Images come from outside (the phone's album, downloaded icons and content): whatever their bytes, decoding
/// ends at once with a texture or none. Real files of several encoders and layouts are cut at every length and
/// mutated in seeded ways; the whole run must finish well inside its time limit.
/// </summary>
public class ImageDecodeFuzzTests
{
    /// <summary>
    /// Shared evenly by the four kinds of mutation, so each kind gets 100 per file.
    /// </summary>
    private const int MutationsPerFile = 400;
    /// <summary>
    /// Covers one RunWithin call, which for the fuzz test means all variants of one file together.
    /// </summary>
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(60);

    public static TheoryData<string> Files => new()
    {
        "plasma.jpg", "plasma-progressive.jpg", "palette.png", "gray16-interlaced.png", "alpha.png",
        "stb-writer.jpg", "stb-writer.png",
    };

    /// <summary>
    /// Two names are encoded on the spot by the test's own image helpers; any other name is read
    /// from the fixtures folder, so it must exist there.
    /// </summary>
    private static byte[] Fixture(string name) => name switch
    {
        "stb-writer.jpg" => TestImages.Jpeg(24, 16, new Color32(200, 40, 40, 255)),
        "stb-writer.png" => TestImages.Gradient(24, 16),
        _ => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fixtures", name)),
    };

    public static TheoryData<string, int, int> Sizes => new()
    {
        { "plasma.jpg", 48, 32 }, { "plasma-progressive.jpg", 48, 32 }, { "palette.png", 40, 30 },
        { "gray16-interlaced.png", 40, 30 }, { "alpha.png", 40, 30 }, { "stb-writer.jpg", 24, 16 }, { "stb-writer.png", 24, 16 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_whole_file_decodes_to_its_size(string name, int width, int height)
    {
        var texture = Texture2D.FromImage(Fixture(name), name);
        Assert.NotNull(texture);
        Assert.Equal((width, height), (texture.Width, texture.Height));
    }

    [Fact]
    public void The_eleven_byte_jpeg_start_from_the_phone_is_refused_at_once()
    {
        byte[] bytes = [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, 0x4A, 0x46, 0x49, 0x46, 0x00];
        // RunWithin gives false both for a timeout and for work that returned false, which is why
        // the message below names both outcomes.
        var outcome = RunWithin(s_limit, () => Texture2D.FromImage(bytes, "album.jpg") is null);
        Assert.True(outcome, "a truncated JPEG did not end at once, or gave a texture");
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_cut_and_seeded_mutation_ends_with_a_texture_or_none(string name)
    {
        var original = Fixture(name);
        // The mask keeps the seed between 0 and 65535; it is printed in each mutation's label.
        var cases = Cuts(original).Concat(Mutations(original, seed: name.GetHashCode(StringComparison.Ordinal) & 0xFFFF));
        string? failure = null;
        var finished = RunWithin(s_limit, () =>
        {
            foreach (var (label, bytes) in cases)
            {
                // Set before decoding, so that a hang or an exception is reported against the
                // right case.
                CurrentCase = label;
                var texture = Texture2D.FromImage(bytes, name);
                // A null result is acceptable. A texture must have an area and four bytes per
                // pixel, so 24x16 needs 1536 bytes. The loop goes on after a mismatch, and the
                // last one found is reported.
                if (texture is not null && (texture.Width * texture.Height == 0 || texture.RawPixelData.Length != texture.Width * texture.Height * 4))
                    failure = $"{label}: a {texture.Width}x{texture.Height} texture with {texture.RawPixelData.Length} bytes";
            }
            return true;
        });
        Assert.True(finished, $"decoding {name} did not end: {CurrentCase}");
        Assert.Null(failure);
    }

    /// <summary>
    /// Volatile because the worker writes it while the test thread may read it after giving up on a
    /// hung decode.
    /// </summary>
    private static volatile string CurrentCase = "";

    /// <summary>
    /// Runs from the empty file to one byte short of the whole; the whole file has its own test.
    /// </summary>
    private static IEnumerable<(string, byte[])> Cuts(byte[] original)
    {
        for (var length = 0; length < original.Length; length++) yield return ($"cut to {length} bytes", original[..length]);
    }

    /// <summary>
    /// Works on a fresh copy each time, so changes do not add up. Positions start at 2 and the
    /// first two bytes stay as they were, which means an input needs at least three bytes.
    /// </summary>
    private static IEnumerable<(string, byte[])> Mutations(byte[] original, int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < MutationsPerFile; i++)
        {
            var bytes = (byte[])original.Clone();
            var at = random.Next(2, bytes.Length);
            switch (i % 4)
            {
                case 0:
                    // The bound is drawn anew on each pass: the first flip is certain and a fifth
                    // impossible, giving one to four flips.
                    for (var k = 0; k < 1 + random.Next(4); k++) bytes[random.Next(2, bytes.Length)] ^= (byte)(1 << random.Next(8));
                    yield return ($"seed {seed} #{i}: bits flipped", bytes);
                    break;
                case 1:
                    var run = random.Next(1, 16);
                    // The run of 1 to 15 bytes is clipped at the end of the file.
                    for (var k = at; k < System.Math.Min(bytes.Length, at + run); k++) bytes[k] = (byte)random.Next(256);
                    yield return ($"seed {seed} #{i}: {run} bytes at {at} overwritten", bytes);
                    break;
                case 2:
                    // 0xFF introduces a marker in JPEG data, so a random byte after it can look
                    // like the start of a segment.
                    bytes[at] = 0xFF;
                    if (at + 1 < bytes.Length) bytes[at + 1] = (byte)random.Next(256);
                    yield return ($"seed {seed} #{i}: marker-like bytes at {at}", bytes);
                    break;
                default:
                    var cut = random.Next(2, bytes.Length);
                    // The two positions may come in either order: 40 and 10 drop bytes 10 to 39.
                    // Equal positions drop nothing.
                    yield return ($"seed {seed} #{i}: {at}..{cut} dropped", [.. bytes[..System.Math.Min(at, cut)], .. bytes[System.Math.Max(at, cut)..]]);
                    break;
            }
        }
    }

    /// <summary>Runs <paramref name="work"/> on its own thread; false when it did not end within the limit.</summary>
    private static bool RunWithin(TimeSpan limit, Func<bool> work)
    {
        var result = false;
        Exception? thrown = null;
        // A background thread does not keep the process alive if the decoder hangs. Exceptions are
        // caught inside it because one left unhandled there would end the test process.
        var thread = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception ex)
            {
                thrown = ex;
            }
        }) { IsBackground = true };
        thread.Start();
        if (!thread.Join(limit)) return false;
        // Raised again here, on the test's own thread, where xUnit can report it.
        if (thrown is not null) throw new Xunit.Sdk.XunitException($"decoding threw at {CurrentCase}: {thrown}");
        return result;
    }
}
