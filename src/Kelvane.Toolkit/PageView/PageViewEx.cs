using System.Numerics;
using Kelvane.Engine.EventSystems;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.UI;

namespace Kelvane.Toolkit.PageView;

/// <summary>
/// A pager on the scroll view: the children of <see cref="ScrollRect.Content"/> are pages, a drag ends on the
/// previous, next or same page (a fast swipe turns, a slow drag turns past <see cref="nextPageDistance"/> of the
/// view), and the content glides there after every frame's updates. In loop mode the first or last page moves to
/// the other end while dragging, so the pages wrap around. The content follows the pointer without inertia or
/// elastic edges unless content sets them.
/// </summary>
[LuaBound]
public sealed partial class PageViewEx : ScrollRect, IPointerExitHandler, IPageView
{
    private const float SwipePixels = 50f;
    private const float SnapDistance = 1f;

    /// <summary>A drag shorter than this (seconds) that travelled more than 50 pixels is a swipe.</summary>
    public float nextPageDuring = 0.2f;
    /// <summary>A slower drag turns when the content moved more than this fraction of the view's size.</summary>
    public float nextPageDistance = 0.5f;
    /// <summary>Least pointer travel (pixels) of a swipe in the turning direction.</summary>
    public float nextPageDelta = 0.5f;
    /// <summary>Per-frame interpolation factor of the glide.</summary>
    public float pageDamp = 0.2f;
    public bool dragEnableOutSide = true;
    /// <summary>Run <see cref="Init"/> whenever the view's layout changes.</summary>
    public bool autoInit = true;
    public bool isLoop;
    /// <summary>The child <see cref="Init"/> shows (kept within the pages present).</summary>
    public int initShowpageIndex = 2;
    public PageIndicator? pageIndicator;

    private int m_totalPage;
    private int m_currentPage;
    private Vector2 m_end;
    private Vector2 m_contentPos;
    private float m_dragTime;
    private bool m_drag;
    private bool m_isIn;
    private PointerEventData? m_dragEventData;
    private RectTransform? _watchedView;

    public PageViewEx()
    {
        MovementType = MovementType.Unrestricted;
        Inertia = false;
    }

    /// <summary>The glide finished.</summary>
    public UIEvent onScrollOver { get; } = new();
    /// <summary>A page was chosen.</summary>
    public UIEvent onPageChange { get; } = new();
    public UIEvent onNextPageChange { get; } = new();
    public UIEvent onPrevPageChange { get; } = new();
    /// <summary>Drag phases, each with the pointer's last movement.</summary>
    public UIEvent<Vector2> onBeginDragAction { get; } = new();
    public UIEvent<Vector2> onDragAction { get; } = new();
    public UIEvent<Vector2> onEndDragAction { get; } = new();

    /// <summary>The glide is running.</summary>
    public bool enableUpdate { get; set; }

    /// <summary>Position of child 1 minus child 0 (zero with fewer than two pages).</summary>
    public Vector2 ChildPosDelta { get; private set; }

    /// <summary>The index of the last page.</summary>
    public int totalPage => m_totalPage;

    /// <summary>The page number chosen last.</summary>
    public int currentRealPage => m_currentPage;

    /// <summary>The page index of the child at sibling position <see cref="currentRealPage"/>.</summary>
    public int currentPage =>
        Content is { } content && m_currentPage >= 0 && m_currentPage < content.ChildCount
            ? content.GetChild(m_currentPage).GetComponent<PageItem>()?.index ?? m_currentPage
            : m_currentPage;

    private bool IsHorizontal => Horizontal;

    /// <summary>
    /// Makes the content's children pages: numbers them, frees them from layout groups, shows child
    /// <see cref="initShowpageIndex"/> at once (the current page number stays) and builds the indicator.
    /// </summary>
    public void Init()
    {
        if (Content is not { } content) return;
        content.Pivot = IsHorizontal ? new Vector2(0, 0.5f) : new Vector2(0.5f, 1);
        m_totalPage = content.ChildCount - 1;
        if (SceneObject.GetComponentInChildren<LayoutGroup>() is { } layout) layout.Enabled = false;
        for (var i = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i).SceneObject;
            (child.GetComponent<PageItem>() ?? child.AddComponent<PageItem>()).index = i;
        }
        if (content.ChildCount > 0)
        {
            var shown = Math.Clamp(initShowpageIndex, 0, m_totalPage);
            m_end = -Page(shown).AnchoredPosition;
            content.AnchoredPosition = m_end;
        }
        if (IsAlive(pageIndicator))
        {
            pageIndicator.iPage = this;
            pageIndicator.Build(m_totalPage + 1);
        }
        ChildPosDelta = content.ChildCount >= 2 ? Page(1).AnchoredPosition - Page(0).AnchoredPosition : Vector2.Zero;
    }

    /// <summary>
    /// Chooses page <paramref name="index"/> (wrapped in loop mode, else clamped) and glides there, or jumps
    /// without <paramref name="anim"/>. Nothing happens for the current page.
    /// </summary>
    public void GotoPage(int index, bool anim)
    {
        m_drag = false;
        if (index == m_currentPage || Content is not { } content) return;
        var target = isLoop ? (index < 0 ? m_totalPage : index > m_totalPage ? 0 : index) : Math.Clamp(index, 0, m_totalPage);
        m_currentPage = target;
        RectTransform? page = null;
        for (var i = 0; i < content.ChildCount && page is null; i++)
            if (content.GetChild(i).GetComponent<PageItem>() is { } item && item.index == target) page = Page(i);
        if (page is null) return;
        m_end = -page.AnchoredPosition;
        enableUpdate = true;
        onPageChange.Invoke();
        if (IsAlive(pageIndicator)) pageIndicator.ShowPage(page.GetComponent<PageItem>()!.index);
        if (anim) return;
        enableUpdate = false;
        content.AnchoredPosition = m_end;
    }

    public void ShowPage(int index) => GotoPage(index, true);

    public bool PageIsLoop() => isLoop;

    public bool HasNextPage() => (isLoop && m_totalPage > 1) || m_currentPage < m_totalPage;

    public bool HasPrevPage() => (isLoop && m_totalPage > 1) || m_currentPage > 0;

    public void NextPage()
    {
        if (!HasNextPage()) return;
        GotoPage(m_currentPage + 1, true);
        onNextPageChange.Invoke();
    }

    public void PrevPage()
    {
        if (!HasPrevPage()) return;
        GotoPage(m_currentPage - 1, true);
        onPrevPageChange.Invoke();
    }

    protected override void Start()
    {
        if (!autoInit) return;
        Init();
        _watchedView = ViewRect;
        if (_watchedView is not null) _watchedView.RectChanged += Init;
    }

    protected override void OnDestroy()
    {
        if (_watchedView is not null) _watchedView.RectChanged -= Init;
    }

    protected override void LateUpdate()
    {
        if (m_drag)
        {
            base.LateUpdate();
            return;
        }
        if (!enableUpdate || Content is not { } content) return;
        var position = content.AnchoredPosition;
        var gap = IsHorizontal ? Math.Abs(position.X - m_end.X) : Math.Abs(position.Y - m_end.Y);
        if (gap > SnapDistance)
        {
            content.AnchoredPosition = Vector2.Lerp(position, m_end, pageDamp);
            return;
        }
        content.AnchoredPosition = m_end;
        enableUpdate = false;
        onScrollOver.Invoke();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) return;
        m_isIn = false;
        if (m_dragEventData is { } last) EndDrag(last);
    }

    /// <summary>The page child at sibling position <paramref name="index"/>.</summary>
    private RectTransform Page(int index) => (RectTransform)Content!.GetChild(index);
}
