/*
 * Builds scroll views of 400-pixel pages on an overlay canvas, turns them by dragging or by calls,
 * and checks the page number, the content's position and the events. View makes the pager and runs
 * the frame that initialises it, Drag plays a gesture, and Settle waits for the glide to end.
 * Positions are exact only after Settle or after a GotoPage without animation. A page's place
 * follows from its number: page n puts the content at x = -400 * n.
 */
using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;
using Kelvane.Toolkit.PageView;
using Kelvane.Toolkit.Tests.Support;

namespace Kelvane.Toolkit.Tests.PageView;

public sealed class PageViewExTests : IDisposable
{
    private const float PageWidth = 400;
    private static readonly Vector2 s_centre = new(360, 640);
    private readonly SpriteScene _scene = new();
    private readonly Canvas _canvas = UiParts.OverlayCanvas();
    /// <summary>
    /// Shared by the views a test builds, and already listening during their set-up, so a test that
    /// wants only later events clears it first.
    /// </summary>
    private readonly List<string> _events = [];

    public void Dispose() => _scene.Dispose();

    /// <summary>A 400 x 300 view at the screen's centre whose content holds <paramref name="pages"/> pages side by side (or stacked).</summary>
    private PageViewEx View(int pages, int showFirst = 0, bool vertical = false, bool loop = false)
    {
        var view = UiParts.ImageAt("view", _canvas.Transform, new Vector2(PageWidth, 300));
        var content = UiParts.Rect("content", view.Transform, new Vector2(pages * PageWidth, 300));
        // Anchors the content at the edge where page 0 lies, the top or the left. The pages take
        // the same anchor as their pivot, so page i sits at exactly i steps from that edge.
        content.AnchorMin = content.AnchorMax = vertical ? new Vector2(0.5f, 1) : new Vector2(0, 0.5f);
        for (var i = 0; i < pages; i++)
        {
            var page = UiParts.Rect("page" + i, content, new Vector2(PageWidth, 300));
            page.AnchorMin = page.AnchorMax = page.Pivot = content.AnchorMin;
            page.AnchoredPosition = vertical ? new Vector2(0, -i * 300) : new Vector2(i * PageWidth, 0);
        }
        // Settings follow the AddComponent call at once; the pager takes them up in the frame run
        // below.
        var pager = view.SceneObject.AddComponent<PageViewEx>();
        pager.Content = content;
        pager.Horizontal = !vertical;
        pager.Vertical = vertical;
        pager.initShowpageIndex = showFirst;
        pager.isLoop = loop;
        pager.onPageChange.AddListener(() => _events.Add("page"));
        pager.onNextPageChange.AddListener(() => _events.Add("next"));
        pager.onPrevPageChange.AddListener(() => _events.Add("prev"));
        pager.onScrollOver.AddListener(() => _events.Add("over"));
        _scene.Test.RunFrame();
        return pager;
    }

    /// <summary>Presses at the centre, moves by <paramref name="by"/> pixels in equal steps over <paramref name="frames"/> frames, releases.</summary>
    private void Drag(Vector2 by, int frames)
    {
        // Moves there before pressing, so the press lands on the view.
        _scene.Input.MovePointer(s_centre);
        _scene.Input.PressButton(0);
        _scene.Test.RunFrame();
        for (var i = 1; i <= frames; i++)
        {
            // The vector is multiplied before it is divided, so no integer division of i by frames
            // can round the step to zero.
            _scene.Input.MovePointer(s_centre + by * i / frames);
            _scene.Test.RunFrame();
        }
        _scene.Input.ReleaseButton(0);
        _scene.Test.RunFrame();
    }

    /// <summary>
    /// The pager clears enableUpdate when its glide is over. The limit makes a glide that never
    /// ends fail the test.
    /// </summary>
    private void Settle(PageViewEx pager) => Assert.True(_scene.Test.RunUntil(() => !pager.enableUpdate, 5));

    /// <summary>
    /// Sixty pixels in 6 frames is a swipe and turns; the same distance in 18 frames is too slow. A
    /// slow drag turns at 250 of the 400 pixels but not at 150. Moving right on page 0 has no
    /// earlier page to reach.
    /// </summary>
    [Theory]
    [InlineData(-60, 6, 1)]
    [InlineData(60, 6, 0)]
    [InlineData(-60, 18, 0)]
    [InlineData(-250, 18, 1)]
    [InlineData(-150, 18, 0)]
    public void A_fast_swipe_or_a_long_drag_turns_and_anything_else_glides_back(float dx, int frames, int page)
    {
        var pager = View(3);
        Drag(new Vector2(dx, 0), frames);
        Settle(pager);

        Assert.Equal(page, pager.currentRealPage);
        Assert.Equal(-page * PageWidth, pager.Content!.AnchoredPosition.X);
        Assert.Equal("over", _events[^1]);
    }

    [Fact]
    public void A_vertical_view_turns_to_the_next_page_on_an_upward_swipe()
    {
        var pager = View(3, vertical: true);
        Drag(new Vector2(0, 60), 6);
        Settle(pager);

        Assert.Equal(1, pager.currentRealPage);
        Assert.Equal(300, pager.Content!.AnchoredPosition.Y);
    }

    [Fact]
    public void The_last_page_of_a_plain_view_has_no_next()
    {
        var pager = View(3);
        pager.GotoPage(2, false);
        // The jump to the last page raises events itself; only those of NextPage matter here.
        _events.Clear();
        pager.NextPage();

        Assert.False(pager.HasNextPage());
        Assert.Empty(_events);
        Assert.Equal(2, pager.currentRealPage);
    }

    [Theory]
    [InlineData(-1, 3)]
    [InlineData(4, 0)]
    public void A_looping_view_wraps_page_numbers(int index, int expected)
    {
        var pager = View(4, loop: true);
        // Starting from page 2 makes each wrap a real change: without it, index 4 would end on
        // page 0, where the view began.
        pager.GotoPage(2, false);
        pager.GotoPage(index, false);

        Assert.Equal(expected, pager.currentRealPage);
        Assert.Equal(-expected * PageWidth, pager.Content!.AnchoredPosition.X);
    }

    [Fact]
    public void A_looping_view_needs_three_pages_to_wrap()
    {
        var two = View(2, loop: true);
        two.GotoPage(1, false);
        // With two pages the loop flag has no effect, so page 1 is the end.
        Assert.False(two.HasNextPage());

        var three = View(3, loop: true);
        three.GotoPage(2, false);
        Assert.True(three.HasNextPage());
        three.NextPage();
        // Read without Settle: the page number changes at the call, before the glide has finished.
        Assert.Equal(0, three.currentRealPage);
    }

    [Fact]
    public void Dragging_right_from_the_first_page_of_a_loop_brings_the_last_page_round()
    {
        var pager = View(4, loop: true);
        Drag(new Vector2(150, 0), 18);

        var content = pager.Content!;
        // Checked before Settle, while the drag still shows the wrapped page. The last page has
        // become the first child, one page width left of page 0, which leaves page2 as the last
        // child.
        Assert.Equal("page3", content.GetChild(0).Name);
        Assert.Equal(-PageWidth, ((RectTransform)content.GetChild(0)).AnchoredPosition.X);
        Assert.Equal("page2", content.GetChild(4 - 1).Name);
        Settle(pager);
        // A slow 150 pixels is too little to turn, so the view glides back to page 0.
        Assert.Equal((0, 0f), (pager.currentRealPage, content.AnchoredPosition.X));
    }

    [Fact]
    public void Init_shows_the_third_child_while_the_page_number_stays_zero()
    {
        var pager = View(5, showFirst: 2);

        // Only the content moves to the third child, at -800; the page number is not set from
        // initShowpageIndex.
        Assert.Equal(-2 * PageWidth, pager.Content!.AnchoredPosition.X);
        Assert.Equal(0, pager.currentRealPage);
        Assert.Equal(new Vector2(PageWidth, 0), pager.ChildPosDelta);
        Assert.Equal([0, 1, 2, 3, 4], Enumerable.Range(0, 5).Select(i => pager.Content.GetChild(i).GetComponent<PageViewEx.PageItem>()!.index));
    }

    /// <summary>
    /// The first page asked for, 2, does not exist in these views. Two pages end at the last one,
    /// at -400, while one page or none stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0f)]
    [InlineData(2, -PageWidth)]
    public void Views_with_few_pages_initialise_and_rebuild_without_failing(int pages, float shownX)
    {
        var pager = View(pages, showFirst: 2);
        ((RectTransform)pager.Transform).SizeDelta = new Vector2(PageWidth, 320);
        // Lets the pager react to the new height of 320.
        _scene.Test.RunFrame();

        // This is the highest page index and not a count, so it is -1 for an empty view.
        Assert.Equal(pages - 1, pager.totalPage);
        Assert.Equal(shownX, pager.Content!.AnchoredPosition.X);
        // An exception inside a frame would show up in the log and not in the test, hence this
        // check.
        Assert.DoesNotContain(_scene.Test.Logs.Entries, e => e.Type == Kelvane.Engine.Logging.LogType.Exception);
    }

    [Fact]
    public void The_indicator_has_a_dot_per_page_follows_the_page_and_a_dot_click_shows_its_page()
    {
        var indicatorObject = SceneObject.CreateWith<RectTransform>("dots");
        indicatorObject.Transform.SetParent(_canvas.Transform, false);
        ((RectTransform)indicatorObject.Transform).AnchoredPosition = new Vector2(0, -400);
        var indicator = indicatorObject.AddComponent<PageIndicator>();
        var pager = View(3);
        pager.pageIndicator = indicator;
        // View has already initialised the pager, so Init runs again to give the new indicator its
        // dots.
        pager.Init();
        Assert.Equal(3, indicator.dotCount);

        pager.GotoPage(1, false);
        Assert.Equal(1, indicator.selected);

        // The third dot sits 32 pixels right of the row's centre, 400 below the screen's centre.
        _scene.Input.Click(0, new Vector2(360 + 32, 640 - 400));
        _scene.Test.RunFrames(2);
        // Unlike the jump above, a dot click glides to its page.
        Settle(pager);
        Assert.Equal(2, pager.currentRealPage);
        Assert.Equal(2, indicator.selected);
    }
}
