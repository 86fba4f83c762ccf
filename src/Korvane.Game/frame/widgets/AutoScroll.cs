/*
 * Drives the HorizontalScrollSnap on the same object with a routine that waits, steps one page on
 * and wraps at the end. Each showing rewinds to page 0 and starts the routine; the carousel's drag
 * events stop it and start it again.
 */
using System.Collections;
using Korvane.Engine.Scene;

namespace Korvane.Game.frame.widgets;

/// <summary>Pages a carousel on its own every few seconds; a drag pauses it until released.</summary>
public sealed class AutoScroll : Component
{
    public float autoScrollTimeInterval = 2f;

    private int m_currentPage;
    private HorizontalScrollSnap? m_carousel;
    private Routine? m_pager;

    private void OnCreate()
    {
        m_carousel = GetComponent<HorizontalScrollSnap>();
        if (m_carousel == null)
            return;
        m_carousel.onDragBegin.AddListener(StopPager);
        m_carousel.onDragEnd.AddListener(OnDragEnded);
    }

    private void OnShow()
    {
        m_currentPage = 0;
        if (m_carousel == null)
            return;
        m_carousel.startingScreen = 0;
        m_carousel.GoToScreen(0);
        StartPager();
    }

    private void StartPager()
    {
        StopPager();
        m_pager = StartRoutine(Pager());
    }

    private void StopPager()
    {
        StopRoutine(m_pager);
        m_pager = null;
    }

    private void OnDragEnded()
    {
        if (m_carousel == null || !isActiveAndEnabled)
            return;
        // The carousel updates CurrentPage before it raises onDragEnd, so paging goes on from the
        // page the drag landed on.
        m_currentPage = m_carousel.CurrentPage;
        StartPager();
    }

    private IEnumerator Pager()
    {
        var wait = new WaitForSeconds(autoScrollTimeInterval);
        while (true)
        {
            yield return wait;
            int pages = m_carousel!.pageCount;
            m_currentPage++;
            // With 3 pages, page 2 steps to 3 and wraps to 0; an empty carousel also stays at 0.
            if (m_currentPage >= pages)
                m_currentPage = 0;
            m_carousel.GoToScreen(m_currentPage);
        }
    }
}
