/*
 * Tests the general Util helpers: hashes, time and id text, number conversion, random numbers,
 * paths, file access, analytics events and script calls. Every test gets its own engine, a
 * temporary directory and fake platform services. The constructor sets data, cache and install
 * paths to sibling folders, which lets the file tests check what each root permits. Refusals are
 * observed as warnings in the engine's log.
 */
using Kelvane.TestSupport;
using System.Text;
using Kelvane.Content;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Platform;

namespace Kelvane.Host.Tests.Content;

public sealed class UtilTests : IDisposable
{
    private readonly TestEngine _scope = new();
    private readonly TempDirectory _dir = new();
    private readonly FakeServices _services = new FakeServices().Install();

    public UtilTests()
    {
        var platform = _scope.Engine.Platform;
        platform.PersistentDataPath = _dir.Combine("data");
        platform.TemporaryCachePath = _dir.Combine("cache");
        platform.StreamingAssetsPath = _dir.Combine("install");
        // Only the data folder is created up front; tests that use the cache or install folder
        // create it by writing there.
        Directory.CreateDirectory(platform.PersistentDataPath);
    }

    public void Dispose()
    {
        _dir.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// The Chinese text pins the encoding: its expected hash is over UTF-8 bytes, and the file gets
    /// the same bytes without a byte order mark.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void Md5_of_text_and_of_a_file_with_the_same_bytes_agree(string text, string expected)
    {
        Assert.Equal(expected, Util.md5(text));
        Assert.Equal(expected, Util.md5file(_dir.Write("f.bin", Encoding.UTF8.GetBytes(text))));
    }

    /// <summary>
    /// The exception is passed on, so a caller cannot mistake a missing file for one with some
    /// hash.
    /// </summary>
    [Fact]
    public void Md5file_of_a_missing_file_is_an_error_for_the_caller()
    {
        Assert.Throws<FileNotFoundException>(() => Util.md5file(_dir.Combine("missing")));
    }

    /// <summary>
    /// A tick is 100 ns, so 10,000 make a millisecond. 5,000 ticks are 0.5 ms and round to the even
    /// 0, 15,000 are 1.5 ms and round to 2, and 25,001 lie just over 2.5 ms and round up to 3.
    /// </summary>
    [Theory]
    [InlineData(0, "000")]
    [InlineData(5_000, "000")]
    [InlineData(15_000, "002")]
    [InlineData(25_001, "003")]
    public void Time_string_is_13_digits_of_milliseconds_rounded_half_to_even(long extraTicks, string lastDigits)
    {
        _scope.Clock.Advance(extraTicks);
        var text = Util.GetTimeString();
        var expected = new DateTimeOffset(Engine.Timing.ManualClock.DefaultStart).ToUnixTimeMilliseconds();
        Assert.Equal(13, text.Length);
        // The first ten digits are whole seconds, which offsets this small leave unchanged.
        Assert.Equal(expected.ToString()[..10], text[..10]);
        Assert.EndsWith(lastDigits, text);
    }

    [Fact]
    public void Guid_is_36_lowercase_characters()
    {
        var guid = Util.GUID();
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", guid);
        Assert.NotEqual(guid, Util.GUID());
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they are true ties and go to the even digit: 0.12
    /// and 0.38. As a float, 1.005 lies slightly below the tie and gives 1.0; -2.675 likewise gives
    /// -2.67. Text and integers are converted first.
    /// </summary>
    [Theory]
    [InlineData(0.125, 0.12f)]
    [InlineData(0.375, 0.38f)]
    [InlineData(1.005, 1.0f)]
    [InlineData(-2.675, -2.67f)]
    [InlineData("2.5", 2.5f)]
    [InlineData(3, 3f)]
    public void Float_rounds_the_single_precision_value_to_2_places_half_to_even(object input, float expected)
    {
        Assert.Equal(expected, Util.Float(input));
    }

    /// <summary>
    /// Ties go to the even number, so 2.5 gives 2 while 3.5 gives 4. Numeric text is parsed and
    /// null counts as 0. Long must agree with Int on all of these.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData("12", 12)]
    [InlineData(null, 0)]
    public void Int_converts_any_value(object? input, int expected)
    {
        Assert.Equal(expected, Util.Int(input));
        Assert.Equal(expected, Util.Long(input));
    }

    /// <summary>
    /// Without an underscore the whole text comes back; with one at the end nothing follows it, so
    /// the result is empty.
    /// </summary>
    [Theory]
    [InlineData("item_12", "12")]
    [InlineData("a_b_c", "c")]
    [InlineData("plain", "plain")]
    [InlineData("ends_", "")]
    [InlineData("", "")]
    public void Uid_is_the_text_after_the_last_underscore(string uid, string expected)
    {
        Assert.Equal(expected, Util.Uid(uid));
    }

    [Fact]
    public void Random_helpers_follow_the_engine_generator()
    {
        // The fixed seed makes the 200 draws repeatable. They must produce 2, 3 and 4 but not 5,
        // as the upper bound of RandomInt is exclusive.
        _scope.Engine.Random.Seed(4);
        var ints = Enumerable.Range(0, 200).Select(_ => Util.RandomInt(2, 5)).ToHashSet();
        Assert.Equal([2, 3, 4], ints.Order());
        Assert.InRange(Util.Random(1f, 2f), 1f, 2f);
    }

    [Fact]
    public void Data_paths_point_into_the_writable_data_directory()
    {
        _scope.Engine.Platform.PersistentDataPath = "/tmp/with space/data";
        _scope.Engine.Platform.DataPath = "/opt/app";
        Assert.Equal("/tmp/with space/data/", Util.DataPath);
        // The relative path is a file URL, so the space is escaped here while DataPath keeps it as
        // it is.
        Assert.Equal("file:///tmp/with%20space/data/", Util.GetRelativePath());

        // No platform has been set yet, so this relies on the test engine starting out with the
        // jar form of the path.
        Assert.Equal("jar:file:///opt/app!/assets/", Util.AppContentPath());
        _scope.Engine.Platform.Platform = AppPlatform.Ios;
        Assert.Equal("/opt/app/Raw/", Util.AppContentPath());
        _scope.Engine.Platform.Platform = AppPlatform.Desktop;
        Assert.Equal("/opt/app/", Util.AppContentPath());
    }

    [Fact]
    public void File_helpers_work_inside_the_data_and_cache_directories()
    {
        // Neither sub nor dir exists yet; WriteBytes has to create the missing parents.
        var target = Util.DataPath + "sub/dir/x.bin";
        Util.WriteBytes(target, [1, 2, 3]);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(target));
        Assert.True(Util.HaveDirectory(Util.DataPath + "sub"));

        // A relative path is resolved against the data directory, as the read through DataPath
        // shows.
        Util.WriteBytes("rel/y.txt", Encoding.UTF8.GetBytes("hello"));
        Assert.Equal("hello", Util.GetFileText(Util.DataPath + "rel/y.txt"));

        Util.WriteBytes(_dir.Combine("cache/c.txt"), [9]);
        Assert.True(File.Exists(_dir.Combine("cache/c.txt")));

        Util.DeleteFile(target);
        Assert.False(File.Exists(target));
        Util.DeleteDirectory(Util.DataPath + "sub", recursive: true);
        Assert.False(Directory.Exists(Util.DataPath + "sub"));
        Assert.Empty(_scope.Logs.Texts(LogType.Warning));
    }

    [Fact]
    public void File_helpers_refuse_paths_outside_their_roots()
    {
        var outside = _dir.Write("outside/keep.txt", "keep");
        _dir.Write("install/config.json", "{}");

        Util.DeleteFile(outside);
        Util.DeleteFile(Util.DataPath + "../outside/keep.txt");
        Util.DeleteDirectory(_dir.Combine("outside"), recursive: true);
        // The data directory itself may not be deleted, even though folders inside it may.
        Util.DeleteDirectory(Util.DataPath, recursive: true);
        Util.WriteBytes(_dir.Combine("install/new.bin"), [1]);

        Assert.True(File.Exists(outside));
        Assert.True(Directory.Exists(Util.DataPath));
        Assert.False(File.Exists(_dir.Combine("install/new.bin")));
        Assert.Null(Util.GetFileText(outside));
        Assert.False(Util.HaveDirectory(_dir.Combine("outside")));
        // The install folder can be read but not written: this read succeeds, while the write of
        // new.bin above was refused.
        Assert.Equal("{}", Util.GetFileText(_dir.Combine("install/config.json")));
        // One warning per refusal: two file deletions, two directory deletions, one write, one
        // read and one directory query make 7. The permitted install read adds none.
        Assert.Equal(7, _scope.Logs.Texts(LogType.Warning).Count());
    }

    [Fact]
    public void Event_map_copies_text_pairs_into_a_shared_map()
    {
        Util.SendEventMap("plain");
        // A pair is copied only if key and value are both text, so the number 3 as a value and the
        // number 4 as a key drop out, leaving two pairs.
        Util.SendEventMap("mapped", [new("food_id", "sub"), new("n", 3), new(4, "x"), new("k", "v")]);

        Assert.Equal(("plain", null, ""), (_services.Events[0].Name, _services.Events[0].Map, _services.Events[0].Label));
        Assert.Equal(new Dictionary<string, string> { ["food_id"] = "sub", ["k"] = "v" }, _services.Events[1].Map);
        // The map is reused between events, so it must be emptied first; food_id or k showing up
        // here would mean pairs leaked from the previous event. That is also why the second event
        // is checked before this send.
        Util.SendEventMap("again", [new("only", "one")]);
        Assert.Equal(new Dictionary<string, string> { ["only"] = "one" }, _services.Events[2].Map);
    }

    [Theory]
    [InlineData(AppPlatform.Android, 1)]
    [InlineData(AppPlatform.Desktop, 0)]
    public void Interstitial_permission_reaches_the_activity_on_android_only(AppPlatform platform, int calls)
    {
        _scope.Engine.Platform.Platform = platform;
        Util.SendCanShowInterstitialAd(true);
        Assert.Equal(calls, _services.CanShowAd.Count);
    }

    /// <summary>
    /// With no Lua manager a script call returns null instead of throwing, and the two environment
    /// checks still report their normal results.
    /// </summary>
    [Fact]
    public void Script_calls_without_a_lua_manager_give_none()
    {
        Assert.Null(Util.CallMethod("Game", "Start", 1));
        Assert.True(Util.CheckEnvironment());
        Assert.Equal(0, Util.CheckRuntimeFile());
    }

    [Fact]
    public void The_default_font_is_the_built_in_face()
    {
        var font = Util.GetDefaultFont();
        Assert.NotNull(font);
        // The second call must return the same object, so callers do not each create a font.
        Assert.Same(font, Util.GetDefaultFont());
    }
}
