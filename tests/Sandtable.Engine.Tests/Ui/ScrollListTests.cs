/*
 * Checks how a scrolling list lays out its rows and how offset, dragging, flicks, the wheel and
 * buttons inside it behave. The constructor gives each test the same laid-out list, and the
 * expected numbers follow from its sizes: row i starts at 10 + 200 * i, and 2010 of content in a
 * 1000-high viewport leaves 1010 to scroll. Input goes through the canvas, whose scale of 1 makes
 * pointer distances equal scroll distances. Update advances gliding, and Layout applies changed
 * offsets and content to the row rectangles.
 */
using System.Numerics;
using Sandtable.Engine.Ui;

namespace Sandtable.Engine.Tests.Ui;

public class ScrollListTests
{
    private readonly UiCanvas m_canvas = new(1080, 1920);
    private readonly ScrollList m_list;

    public ScrollListTests()
    {
        // A 1000-high viewport at the top of the canvas with ten 190-high rows: 10 * 190 + 9 * 10 + 2 * 10 = 2010 of content.
        m_list = m_canvas.Root.Add(new ScrollList { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, Size = new(600f, 1000f), Spacing = 10f, Padding = 10f });
        // The rows have zero width of their own because the list sets it: 600 less 10 of padding
        // on both sides gives 580.
        for (int i = 0; i < 10; i++)
            m_list.AddItem(new Widget($"row{i}") { Size = new(0f, 190f), RaycastTarget = true });
        m_canvas.Layout();
    }

    [Fact]
    public void ItemsStackTopToBottomAtTheListsWidth()
    {
        Assert.Equal(2010f, m_list.ContentHeight);
        Assert.Equal(1010f, m_list.MaxScroll);
        var third = m_list.Content.Children[2];
        LayoutTests.AssertRect(new UiRect(10f, 10f + 2 * 200f, 580f, 190f), third.CanvasRect);
    }

    [Theory]
    [InlineData(-300f, 0f)]
    [InlineData(400f, 400f)]
    [InlineData(5000f, 1010f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void TheOffsetStaysWithinTheContent(float wanted, float expected)
    {
        // Finite values are clamped to 0 and 1010. NaN and infinity become 0, so infinity does not
        // mean the end. The first row's top shows the result on screen: at 400 it is 10 - 400 =
        // -390.
        m_list.ScrollOffset = wanted;
        m_canvas.Layout();

        Assert.Equal(expected, m_list.ScrollOffset);
        Assert.Equal(10f - expected, m_list.Content.Children[0].CanvasRect.Y, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 505f)]
    [InlineData(1f, 1010f)]
    [InlineData(3f, 1010f)]
    [InlineData(float.NaN, 0f)]
    public void ScrollToIsAShareOfTheScrollableHeight(float fraction, float expected)
    {
        // Starting from 200 shows that a fraction of 0 or NaN really moves the list to the top
        // rather than leaving it alone. A half gives 0.5 * 1010 = 505, and 3 is treated as 1.
        m_list.ScrollOffset = 200f;
        m_list.ScrollTo(fraction);
        m_canvas.Layout();

        Assert.Equal(expected, m_list.ScrollOffset, 3);
    }

    [Fact]
    public void ScrollToBeforeTheFirstLayoutWaitsForTheContentsHeight()
    {
        var list = m_canvas.Root.Add(new ScrollList { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, Size = new(600f, 500f), Spacing = 0f, Padding = 0f });
        for (int i = 0; i < 4; i++)
            list.AddItem(new Widget($"item{i}") { Size = new(0f, 250f) });
        // The list has not been laid out yet, so there is no scrollable height to take a share of.
        // The request is kept until Layout, when four rows of 250 in a 500-high viewport give 1000
        // - 500 = 500.
        list.ScrollTo(1f);
        Assert.Equal(0f, list.ScrollOffset);

        m_canvas.Layout();

        Assert.Equal(500f, list.ScrollOffset);
    }

    [Fact]
    public void DraggingScrollsAndStopsAtTheEnds()
    {
        m_canvas.PointerDown(1, new(300, 900));
        // Content follows the finger: moving up by 300 raises the offset by 300. The far moves
        // that follow overshoot both ends in turn.
        m_canvas.PointerMove(1, new(300, 600));
        Assert.Equal(300f, m_list.ScrollOffset);
        m_canvas.PointerMove(1, new(300, -2000));
        Assert.Equal(1010f, m_list.ScrollOffset);
        m_canvas.PointerMove(1, new(300, 5000));
        Assert.Equal(0f, m_list.ScrollOffset);
        m_canvas.PointerUp(1, new(300, 5000));
        Assert.False(m_list.Dragging);
    }

    [Fact]
    public void AFlickGlidesOnAndSlowsToAStopWithinTheContent()
    {
        m_canvas.PointerDown(1, new(300, 900));
        // A step of 40 units per frame of 1/60 s is a speed of 2400 units a second. Updates must
        // alternate with the moves, because speed needs elapsed time as well as distance.
        for (int i = 1; i <= 5; i++)
        {
            m_canvas.PointerMove(1, new(300, 900 - 40 * i));
            m_canvas.Update(1f / 60f);
        }
        m_canvas.PointerUp(1, new(300, 700));
        Assert.Equal(200f, m_list.ScrollOffset);
        Assert.True(m_list.Velocity > 1000f, $"a flick of 2400 units a second left {m_list.Velocity}");

        // Ten seconds are ample for the glide to die out. It must add over 200 units to the
        // dragged 200, and the speed must end at exactly 0 rather than creep on.
        for (int i = 0; i < 600; i++)
            m_canvas.Update(1f / 60f);

        Assert.True(m_list.ScrollOffset > 400f, $"the glide went only to {m_list.ScrollOffset}");
        Assert.True(m_list.ScrollOffset <= m_list.MaxScroll);
        Assert.Equal(0f, m_list.Velocity);
    }

    [Fact]
    public void AGlideStopsAtTheEndAndAHeldStillReleaseDoesNotGlide()
    {
        // The drag adds 100 and stops at 1000, 10 short of the end, so the glide runs into the
        // limit almost at once and must lose its speed there.
        m_list.ScrollOffset = 900f;
        m_canvas.PointerDown(1, new(300, 900));
        for (int i = 1; i <= 5; i++)
        {
            m_canvas.PointerMove(1, new(300, 900 - 20 * i));
            m_canvas.Update(1f / 60f);
        }
        m_canvas.PointerUp(1, new(300, 800));
        for (int i = 0; i < 30; i++)
            m_canvas.Update(1f / 60f);
        Assert.Equal(1010f, m_list.ScrollOffset);
        Assert.Equal(0f, m_list.Velocity);

        m_canvas.PointerDown(1, new(300, 500));
        m_canvas.PointerMove(1, new(300, 800));
        // Ten updates without a move let the measured speed fade before the release. The offset
        // stays at 1010 - 300 = 710.
        for (int i = 0; i < 10; i++)
            m_canvas.Update(1f / 60f);
        m_canvas.PointerUp(1, new(300, 800));
        m_canvas.Update(1f / 60f);
        Assert.Equal(710f, m_list.ScrollOffset);
        Assert.Equal(0f, m_list.Velocity);
    }

    [Fact]
    public void TheWheelScrollsByStepsWithinTheContent()
    {
        // A negative wheel amount scrolls down the list, a positive one back up. Wheel returns
        // true when a widget took it.
        Assert.True(m_canvas.Wheel(new(300, 500), -3f));
        Assert.Equal(3 * m_list.WheelStep, m_list.ScrollOffset);
        m_canvas.Wheel(new(300, 500), 10f);
        Assert.Equal(0f, m_list.ScrollOffset);
        m_canvas.Wheel(new(300, 500), float.NaN);
        Assert.Equal(0f, m_list.ScrollOffset);
        // Outside the list the wheel is left to the world.
        Assert.False(m_canvas.Wheel(new(900, 1500), -1f));
    }

    [Fact]
    public void ShorterContentScrollsNowhereAndAShrinkingListPullsBack()
    {
        m_list.ScrollOffset = 1010f;
        // Removing from the end keeps the remaining indexes valid. Three rows are left: 3 * 190 +
        // 2 * 10 + 2 * 10 = 610, less than the viewport, so the next layout pulls the offset from
        // 1010 back to 0.
        for (int i = 9; i >= 3; i--)
            m_list.Content.Remove(m_list.Content.Children[i]);
        m_canvas.Layout();

        Assert.Equal(0f, m_list.MaxScroll);
        Assert.Equal(0f, m_list.ScrollOffset);
        m_canvas.PointerDown(1, new(300, 500));
        m_canvas.PointerMove(1, new(300, 100));
        Assert.Equal(0f, m_list.ScrollOffset);
    }

    [Fact]
    public void RowsOutsideTheViewportCannotBeHit()
    {
        // The gap between rows 3 and 4 is the list itself; row 5 starts at 1010, below the 1000-high viewport.
        Assert.Same(m_list, m_canvas.HitTest(new(300, 805)));
        // Row 4, counted from zero, spans 810 to 1000, so 995 is still in view. At 1050 row 5
        // would be hit if the list did not clip its rows.
        Assert.Same(m_list.Content.Children[4], m_canvas.HitTest(new(300, 995)));
        Assert.Null(m_canvas.HitTest(new(300, 1050)));
        m_list.ScrollOffset = 500f;
        // Layout moves the rows to the new offset before the hit test: row 5 now starts at 1010 -
        // 500 = 510.
        m_canvas.Layout();
        Assert.Same(m_list.Content.Children[5], m_canvas.HitTest(new(300, 600)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DraggingFromAButtonInTheListScrollsInsteadOfClicking(bool buttonEnabled)
    {
        // The button fills row 1, which spans 210 to 400, so the press at 300 lands on it. A
        // disabled button must still let the list be dragged.
        var button = m_list.Content.Children[1].Add(new Button("buy") { Interactable = buttonEnabled });
        button.Stretch();
        int clicks = 0;
        button.Clicked += () => clicks++;
        m_canvas.Layout();

        m_canvas.PointerDown(1, new(300, 300));
        Assert.Equal(buttonEnabled, button.Pressed);
        // Ten units are too few to count as a drag. Once the list takes over, the offset covers
        // the full distance from the press, 300 - 100 = 200, with nothing lost to that threshold.
        m_canvas.PointerMove(1, new(300, 290));
        Assert.Equal(0f, m_list.ScrollOffset);
        m_canvas.PointerMove(1, new(300, 100));
        m_canvas.PointerUp(1, new(300, 100));

        Assert.Equal(200f, m_list.ScrollOffset);
        Assert.Equal(0, clicks);
        Assert.False(button.Pressed);
    }

    [Fact]
    public void AShortWobbleOnAButtonInTheListStillClicks()
    {
        var button = m_list.Content.Children[1].Add(new Button("buy"));
        button.Stretch();
        int clicks = 0;
        button.Clicked += () => clicks++;
        m_canvas.Layout();

        m_canvas.PointerDown(1, new(300, 300));
        // A move of 5 across and 10 up stays below the drag threshold, so the button keeps the
        // pointer and the release clicks.
        m_canvas.PointerMove(1, new(305, 290));
        m_canvas.PointerUp(1, new(305, 290));

        Assert.Equal(1, clicks);
        Assert.Equal(0f, m_list.ScrollOffset);
    }
}
