/*
 * Pins down what widgets share whatever their kind: how a place and size are worked out from the
 * parent, how a slide advances, and how the tree is drawn and edited. Layout tests read the
 * computed extents directly and need no frame. Slides advance as part of drawing, by speed times
 * frame time, so those tests choose frame lengths that give known progress, and a subtree that is
 * not drawn stands still.
 */
using Wendmire.Engine;

namespace Wendmire.Game.Tests;

public class UiSleekElementTests : UiSleekFixture
{
    // Parent at the origin with its own extent; the screen is 1280 x 720.
    [Theory]
    [InlineData(1280, 720, -200, -120, 0.5f, 0.5f, 400, 40, 0f, 0f, 440, 240, 400, 40)]
    [InlineData(1280, 720, 0, 0, 0f, 0f, 0, 0, 1f, 1f, 0, 0, 1280, 720)]
    [InlineData(1280, 720, 0, 0, 0f, 0f, -50, 40, 1f, 0f, 0, 0, 1230, 40)]
    [InlineData(1280, 720, -30, 60, 1f, 0f, 10, 10, 0f, 0f, 1250, 60, 10, 10)]
    [InlineData(101, 50, 0, 0, -0.5f, 0f, 0, 0, -0.5f, 0f, -50, 0, -50, 0)]
    [InlineData(300, 200, 0, 0, 0f, 1f, 0, 0, 1f, 1f, 0, 200, 300, 200)]
    public void Layout_adds_offsets_to_truncated_fractions_of_the_parent(int pw, int ph, int px, int py, float psx, float psy,
        int sw, int sh, float ssx, float ssy, int x, int y, int w, int h)
    {
        // In the first row x is -200 + 0.5 * 1280 = 440 and y is -120 + 0.5 * 720 = 240. The row
        // with a width of 101 fixes the rounding: -0.5 * 101 = -50.5 is cut towards zero to -50,
        // where rounding down would give -51.
        var parent = new SleekFrame { position = new SleekCoord(0, 0), size = new SleekCoord(pw, ph) };
        Root.addChild(parent);
        var child = new SleekFrame { position = new SleekCoord(px, py, psx, psy), size = new SleekCoord(sw, sh, ssx, ssy) };
        parent.addChild(child);
        Assert.Equal((x, y, w, h), (child.getX(), child.getY(), child.getWidth(), child.getHeight()));
    }

    [Fact]
    public void A_root_has_the_screen_extent_whatever_its_size_and_its_own_offsets_as_place()
    {
        // Without a parent the fractions have nothing to refer to: the place is just the offsets 7
        // and 9, and the size of 5 by 5 is ignored in favour of the screen. The nested frame then
        // takes its fractions from 1280 x 720.
        var root = new SleekFrame { position = new SleekCoord(7, 9, 0.5f, 0.5f), size = new SleekCoord(5, 5) };
        Assert.Equal((7, 9, 1280, 720), (root.getX(), root.getY(), root.getWidth(), root.getHeight()));
        var nested = new SleekFrame { position = new SleekCoord(3, 4, 0.5f, 0f), size = new SleekCoord(0, 0, 0.5f, 0.5f) };
        root.addChild(nested);
        Assert.Equal((7 + 3 + 640, 9 + 4, 640, 360), (nested.getX(), nested.getY(), nested.getWidth(), nested.getHeight()));
    }

    // Speed 4 over frames of 0.1 s: progress 0.4, 0.8, then exactly 1 at the target.
    [Theory]
    [InlineData(1, 40, 0.25f, true)]
    [InlineData(2, 80, 0.5f, true)]
    [InlineData(3, 100, 0.625f, false)]
    [InlineData(6, 100, 0.625f, false)]
    public void A_slide_moves_linearly_and_ends_on_the_target_hidden(int frames, int offsetX, float scaleX, bool visible)
    {
        var e = Add(Root, new SleekFrame(), 0, 0, 10, 10);
        e.position = new SleekCoord(0, 0, 0f, 0f);
        // Offset and scale move by the same progress: at 0.4 the scale is 0.4 * 0.625 = 0.25. The
        // third frame would reach 1.2, which is held at 1, and the row with six frames shows that
        // nothing moves after arrival.
        e.lerp(new SleekCoord(100, 0, 0.625f, 0f), e.size, 4f, hide: true);
        for (int i = 0; i < frames; i++) Frame(0.1);
        // 0.4 of 100 truncates to 40; the scale is not truncated.
        Assert.Equal(offsetX, e.position.offsetX);
        Assert.Equal(scaleX, e.position.scaleX, 5);
        Assert.Equal(visible, e.visible);
    }

    [Fact]
    public void A_step_that_lands_exactly_on_one_hides_and_a_slide_to_where_it_is_still_runs_its_course()
    {
        var e = Add(Root, new SleekFrame(), 5, 5, 10, 10);
        // Each frame adds 4 * 0.125 = 0.5, which floats hold exactly, so the second one reaches 1
        // without passing it and must still count as the end. The target equals the start, yet the
        // element stays visible for the first frame: hiding waits for the progress, not for the
        // distance.
        e.lerp(e.position, e.size, 4f, true);
        Frame(0.125);
        Assert.True(e.visible);
        Frame(0.125);
        Assert.Equal(1f, e.lerpProgress);
        Assert.False(e.visible);
        Assert.Equal(new SleekCoord(5, 5), e.position);
    }

    [Fact]
    public void A_position_set_while_sliding_is_overwritten_but_one_set_at_rest_stays()
    {
        var e = Add(Root, new SleekFrame(), 0, 0, 10, 10);
        e.lerp(new SleekCoord(100, 0), e.size, 1f);
        Frame(0.25);
        Frame(0.25);
        // While a slide runs, the position is computed afresh from start, target and progress, so
        // this value is lost and the third frame gives 75. The fourth frame completes the slide,
        // after which a written position is left alone.
        e.position = new SleekCoord(999, 999);
        Frame(0.25);
        Assert.Equal(new SleekCoord(75, 0), e.position);
        Frame(0.25);
        e.position = new SleekCoord(3, 3);
        Frame();
        Assert.Equal(new SleekCoord(3, 3), e.position);
    }

    [Fact]
    public void A_hidden_ancestor_pauses_the_slide_and_showing_it_resumes_where_it_stopped()
    {
        var container = Add(Root, new SleekFrame(), 0, 0, 100, 100);
        var child = Add(container, new SleekFrame(), 0, 0, 10, 10);
        child.lerp(new SleekCoord(100, 0), child.size, 1f);
        Frame(0.25);
        // The hidden second must not count: progress stays at 0.25, and the next visible frame of
        // 0.25 s brings it to 0.5, which is offset 50.
        container.visible = false;
        Frame(0.5);
        Frame(0.5);
        Assert.Equal(0.25f, child.lerpProgress, 4);
        container.visible = true;
        Frame(0.25);
        Assert.Equal(50, child.position.offsetX);
    }

    [Fact]
    public void Children_draw_in_list_order_and_hidden_or_bare_subtrees_draw_nothing()
    {
        var first = Add(Root, new SleekLabel { text = "first" }, 0, 0, 200, 30);
        Add(Root, new SleekLabel { text = "second" }, 0, 0, 200, 30);
        var hidden = Add(Root, new SleekFrame { visible = false }, 0, 0, 200, 30);
        Add(hidden, new SleekLabel { text = "under hidden" }, 0, 0, 200, 30);
        var bare = Add(Root, new SleekElement(), 0, 0, 200, 30);
        Add(bare, new SleekLabel { text = "under bare" }, 0, 0, 200, 30);
        // Added to the tree last but drawn second, because an element draws its own children
        // before its next sibling has its turn.
        Add(first, new SleekLabel { text = "child of first" }, 0, 0, 200, 30);
        Frame();
        // Each label is four shadow copies and the text itself: the last of each group is the real one.
        var texts = Texts().Where((_, i) => i % 5 == 4).ToArray();
        Assert.Equal(["first", "child of first", "second"], texts);
    }

    [Fact]
    public void Tree_operations_attach_and_detach()
    {
        var parent = new SleekFrame();
        var a = new SleekFrame();
        var b = new SleekFrame();
        parent.addChild(a);
        parent.addChild(b);
        // Called on the child, this detaches it from its parent and clears its parent reference.
        a.removeChild();
        Assert.Equal([b], parent.children);
        Assert.Null(a.parent);
        parent.removeChildren();
        Assert.Empty(parent.children);
        // Unlike removeChild, removeChildren empties the list but leaves the old children pointing
        // at their former parent, so a non-null parent does not prove that an element is still in
        // the tree.
        Assert.Same(parent, b.parent);
    }

    [Fact]
    public void A_handler_that_rebuilds_the_list_during_the_pass_does_no_harm()
    {
        var list = Add(Root, new SleekFrame(), 0, 0, 400, 400);
        var button = Add(list, new SleekButton { text = "rebuild" }, 10, 10, 100, 40);
        int rebuilt = 0;
        // Runs from inside the button's own draw, while the list is still going through its
        // children, so the loop over them has to cope with being emptied and refilled midway.
        button.onClicked.add(_ =>
        {
            rebuilt++;
            list.removeChildren();
            Add(list, new SleekLabel { text = "row" }, 0, 0, 100, 30);
        });
        Click(50, 30);
        Frame();
        Assert.Equal(1, rebuilt);
        Assert.Contains("row", Texts());
    }
}
