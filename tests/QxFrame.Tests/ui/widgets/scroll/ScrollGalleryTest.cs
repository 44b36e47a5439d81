/*
 * Checks the gallery's moves by index, its snapping after a drag and its automatic advance. The
 * constructor sets up the action behaviour and the gallery and collects finished moves in
 * _finished; each test then calls initGallery with the images per page and whether to advance by
 * itself. Indices count from 1 and name the leftmost image shown, so five images at two a page
 * give 1 to 4, at position (index - 1) / 3.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using QxAction;

namespace QxFrame.Tests;

/// <summary>A gallery of five images 100 wide, two to a page, in a view 200 wide.</summary>
public class ScrollGalleryTest : ScrollWidgetTest
{
    private readonly ScrollRect _view;
    private readonly ScrollGallery _gallery;
    private readonly List<int> _finished = new();

    public ScrollGalleryTest()
    {
        new SceneObject("actions").AddComponent<QxActionBehaviour>();
        _view = ScrollView("Gallery", new Vector2(200, 100), 5, 100);
        _gallery = _view.SceneObject.AddComponent<ScrollGallery>()!;
        _gallery.AddScrollFinishCallBack(_finished.Add);
        Step();
    }

    private float Position => _view.HorizontalNormalizedPosition;

    [Fact]
    public void EachIndexHasItsPositionAndAMoveTakesAThirdOfASecond()
    {
        _gallery.initGallery(2, false);
        Assert.Equal(1, _gallery.CurIndex);
        Assert.Equal(0, Position, 4);
        foreach ((int index, float position) in new[] { (3, 2 / 3f), (1, 0f), (4, 1f), (2, 1 / 3f) })
        {
            _gallery.moveToImgByIndex(index);
            Assert.False(_view.Enabled);
            // 0.25 s rounds up to 8 frames, short of a third of a second; the 3 frames after it
            // pass that mark. The view stays disabled meanwhile.
            StepSeconds(0.25f);
            Assert.True(_gallery.IsMoving);
            StepSeconds(0.1f);
            Assert.False(_gallery.IsMoving);
            Assert.True(_view.Enabled);
            Assert.Equal(position, Position, 4);
            Assert.Equal(index, _finished[^1]);
        }
        Assert.True(_gallery.canGoToNextImg());
        _gallery.goToPrevImg();
        StepSeconds(0.4f);
        Assert.Equal(1, _gallery.CurIndex);
        Assert.False(_gallery.canGoToPrevImg());
    }

    /// <summary>
    /// The content can travel 500 - 200 = 300 units, and the first 10 pixels go to the drag
    /// threshold: -130 gives 120 / 300 = 0.4, nearest to image 2 at 1/3.
    /// </summary>
    [Theory]
    [InlineData(-130, 1, 2)] // slow, ends at 0.4: the nearest image
    [InlineData(-30, 15, 2)] // a fast flick within the first image pages forward
    [InlineData(-60, 2, 1)] // slow and short: back to where it was
    public void ADragSnapsToTheNearestImageOrPagesByOneOnAFlick(float dx, float step, int expected)
    {
        _gallery.initGallery(2, false);
        Swipe(Centre, dx, step);
        Assert.True(_gallery.IsMoving);
        StepSeconds(0.4f);
        Assert.Equal(expected, _gallery.CurIndex);
        Assert.Equal((expected - 1) / 3f, Position, 4);
        Assert.Equal([expected], _finished);
    }

    [Fact]
    public void AutomaticScrollingAdvancesEveryFiveSecondsAndWrapsToTheFirstPage()
    {
        _gallery.initGallery(2, true);
        var seen = new List<int>();
        _gallery.AddScrollFinishCallBack(seen.Add);
        StepSeconds(4.9f);
        Assert.Empty(seen);
        StepSeconds(0.5f);
        Assert.Equal([2], seen);
        // A round is the 5 s wait plus the move of a third of a second, so 5.4 s covers one. After
        // 4, the last index, comes 1.
        StepSeconds(5.4f * 3);
        Assert.Equal([2, 3, 4, 1], seen);
        Assert.Equal(0, Position, 4);

        // A drag restarts the wait.
        StepSeconds(1);
        Swipe(Centre, -130, 2);
        StepSeconds(3);
        Assert.Equal([2, 3, 4, 1, 2], seen);
        // Three seconds after the release only the snap to 2 has finished; by six the new wait has
        // run out and 3 follows.
        StepSeconds(3);
        Assert.Equal([2, 3, 4, 1, 2, 3], seen);
    }

    [Fact]
    public void AGalleryThatFitsDoesNotScrollAndADestroyedOneStopsAdvancing()
    {
        // All five images fit on one page, so scrolling is switched off until initGallery is
        // called again with two.
        _gallery.initGallery(5, true);
        Assert.False(_view.Enabled);
        _gallery.goToNextImg();
        Assert.False(_gallery.IsMoving);
        _gallery.initGallery(2, true);
        Assert.True(_view.Enabled);

        EngineObject.Destroy(_gallery);
        // Longer than the 5 s wait, so an advance that outlived the gallery would show.
        StepSeconds(6);
        Assert.Empty(_finished);
        Assert.Equal(0, Position, 4);
    }
}
