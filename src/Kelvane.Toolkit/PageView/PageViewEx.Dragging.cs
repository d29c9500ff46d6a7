using System.Numerics;
using Kelvane.Engine.EventSystems;
using Kelvane.Engine.UI;
using EngineInput = Kelvane.Engine.Input.Input;

namespace Kelvane.Toolkit.PageView;

public sealed partial class PageViewEx
{
    public override void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (EngineInput.TouchCount >= 2 || !TakesHits() || eventData.Button != InputButton.Left || Content is null) return;
        m_drag = true;
        enableUpdate = true;
        m_isIn = true;
        m_contentPos = Content.AnchoredPosition;
        m_dragTime = Engine.Time.RealtimeSinceStartup;
        base.OnBeginDrag(eventData);
        onBeginDragAction.Invoke(eventData.Delta);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (EngineInput.TouchCount >= 2 || (!m_isIn && !dragEnableOutSide)) return;
        m_dragEventData = eventData;
        if (TakesHits()) base.OnDrag(eventData);
        if (isLoop) CheckLoop(eventData.Delta);
        onDragAction.Invoke(eventData.Delta);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        EndDrag(eventData);
    }

    public void OnPointerExit(PointerEventData eventData) => m_isIn = false;

    /// <summary>The scroll wheel does not move a pager.</summary>
    public override void OnScroll(PointerEventData eventData)
    {
    }

    /// <summary>Moves one page unconditionally (horizontal views only): the first after the last, or the last before the first.</summary>
    public void CheckLoopEx(bool isNext)
    {
        if (!IsHorizontal || Content is not { ChildCount: > 0 } content) return;
        var d = Math.Abs(ChildPosDelta.X);
        var first = Page(0);
        var last = Page(content.ChildCount - 1);
        if (isNext) MoveToEnd(first, last.AnchoredPosition with { Y = first.AnchoredPosition.Y } + new Vector2(d, 0));
        else MoveToStart(last, first.AnchoredPosition with { Y = last.AnchoredPosition.Y } - new Vector2(d, 0));
    }

    private void EndDrag(PointerEventData eventData)
    {
        if (!m_drag || eventData.Button != InputButton.Left || !TakesHits() || Content is null) return;
        m_drag = false;
        m_dragEventData = null;
        base.OnEndDrag(eventData);
        var moved = eventData.Position - eventData.PressPosition;
        var travel = IsHorizontal ? moved.X : moved.Y;
        // Without a turn the glide, still running since the drag began, brings the current page back.
        if (Math.Abs(travel) > SwipePixels && Engine.Time.RealtimeSinceStartup - m_dragTime < nextPageDuring) Swipe(travel);
        else DragPast(Content.AnchoredPosition - m_contentPos);
        onEndDragAction.Invoke(eventData.Delta);
    }

    /// <summary>A swipe turns against the pointer's movement on the scroll axis (up turns to the next page).</summary>
    private void Swipe(float travel)
    {
        var forward = IsHorizontal ? -travel : travel;
        if (forward >= nextPageDelta) NextPage();
        else if (-forward >= nextPageDelta) PrevPage();
    }

    /// <summary>A slow drag turns when the content moved more than <see cref="nextPageDistance"/> of the view.</summary>
    private void DragPast(Vector2 contentMoved)
    {
        var size = ViewRect?.Rect.Size ?? Vector2.Zero;
        var forward = IsHorizontal ? -contentMoved.X : contentMoved.Y;
        var limit = nextPageDistance * (IsHorizontal ? size.X : size.Y);
        if (forward > limit) NextPage();
        else if (-forward > limit) PrevPage();
    }

    private bool TakesHits() => GetComponent<Graphic>() is { RaycastTarget: true };

    /// <summary>
    /// While dragging in loop mode, brings the far end page round once the near end page's edge comes within a
    /// page of the view's centre (positions compared in the view's local space).
    /// </summary>
    private void CheckLoop(Vector2 delta)
    {
        if (Content is not { ChildCount: > 0 } content) return;
        var first = Page(0);
        var last = Page(content.ChildCount - 1);
        var at = content.LocalPosition;
        if (IsHorizontal)
        {
            var d = Math.Abs(ChildPosDelta.X);
            if (delta.X > 0)
            {
                if (first.LocalPosition.X + at.X > -first.Width)
                    MoveToStart(last, new Vector2(first.AnchoredPosition.X - d, last.AnchoredPosition.Y));
            }
            else if (last.Width > last.LocalPosition.X + at.X)
            {
                MoveToEnd(first, new Vector2(last.AnchoredPosition.X + d, first.AnchoredPosition.Y));
            }
            return;
        }
        var dy = Math.Abs(ChildPosDelta.Y);
        if (delta.Y < 0)
        {
            if (first.Height > first.LocalPosition.Y + at.Y)
                MoveToStart(last, new Vector2(last.AnchoredPosition.X, first.AnchoredPosition.Y + dy));
        }
        else if (last.LocalPosition.Y + at.Y > -last.Height)
        {
            MoveToEnd(first, new Vector2(first.AnchoredPosition.X, last.AnchoredPosition.Y - dy));
        }
    }

    private static void MoveToStart(RectTransform page, Vector2 position)
    {
        page.AnchoredPosition = position;
        page.SetAsFirstSibling();
    }

    private static void MoveToEnd(RectTransform page, Vector2 position)
    {
        page.AnchoredPosition = position;
        page.SetAsLastSibling();
    }
}
