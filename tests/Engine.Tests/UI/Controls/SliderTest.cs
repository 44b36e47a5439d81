/*
 * Drives a slider by pointer and by code, and checks its value, the events it raises and the
 * anchor of its fill rectangle.
 */
using System.Numerics;
using Engine.UI;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI.Controls;

/// <summary>A 200 × 30 slider from 0 to 10 in the middle of the screen (x 540 to 740, y 360), and a journal of its events.</summary>
public class SliderTest : ControlTest
{
    private readonly Slider _slider;
    private readonly List<float> _values = new();

    public SliderTest()
    {
        _slider = MakeControl<Slider>("slider", new Vector2(200, 30));
        _slider.MaxValue = 10;
        _slider.OnValueChanged.AddListener(_values.Add);
    }

    [Fact]
    public void PressingAndDraggingSetTheValueFromThePointersPlace()
    {
        // The press is 50 pixels from the left edge of a 200 pixel track, so the value is 50 / 200
        // × 10 = 2.5.
        MoveTo(590, 360);
        Press();
        Assert.Equal(2.5f, _slider.Value, 3);
        DragTo(740, 360, 5);
        Release();
        Assert.Equal(10f, _slider.Value, 3);
        Assert.Equal(2.5f, _values[0], 3);
        Assert.Equal(10f, _values[^1], 3);
    }

    [Fact]
    public void ValuesStayInTheBoundsAndOnlyChangesAreReported()
    {
        RectTransform fill = Rect(_slider, "fill", new Vector2(0, 0));
        _slider.FillRect = fill;
        _slider.WholeNumbers = true;
        // Whole numbers round 3.4 to 3, which is reported; 3.2 also gives 3, so nothing is raised.
        // 42 is clamped to 10 and reported.
        _slider.Value = 3.4f;
        _slider.Value = 3.2f;
        _slider.Value = 42;
        _slider.SetValueWithoutNotify(5);
        Assert.Equal([3f, 10f], _values);
        Assert.Equal(5f, _slider.Value);
        Assert.Equal(0.5f, fill.AnchorMax.X, 3);
    }
}
