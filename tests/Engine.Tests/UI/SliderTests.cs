/*
 * Checks the Slider's value rules and how pointer input drives its value, fill and handle. Scene
 * builds a slider 400 units wide with both parts attached and returns a list that receives a value
 * at every change notification. The tests then set Value directly or press and drag through the
 * host, and compare the value, that list or the rectangles of the parts.
 */
using System.Numerics;
using static BeatRider.Engine.Tests.UIFixture;

namespace BeatRider.Engine.Tests;

public class SliderTests
{
    /// <summary>
    /// The optional setUp runs last, after the listener is attached, so a change of value it causes
    /// is recorded too.
    /// </summary>
    static (HeadlessHost Host, Slider Slider, List<float> Changes) Scene(Action<Slider>? setUp = null)
    {
        var host = new HeadlessHost();
        Slider slider = null!;
        var changes = new List<float>();
        host.Load(rt =>
        {
            // The slider spans x 100..500; its fill and handle live in a fill area covering it.
            var bar = Box(rt, "Volume", Canvas(rt), 100, 100, 400, 20);
            slider = bar.Owner.AddComponent<Slider>();
            var area = rt.Create("Area", bar.Owner).AddComponent<UIRect>();
            area.FillParent();
            var fill = rt.Create("Fill", area.Owner).AddComponent<UIRect>();
            fill.FillParent();
            fill.Owner.AddComponent<UIImage>();
            var handle = rt.Create("Handle", area.Owner).AddComponent<UIRect>();
            // The height of 0 is added to anchors that span the area vertically, so the handle is
            // 10 wide and as tall as the area.
            handle.Size = new Vector2(10, 0);
            handle.AnchorMin = new Vector2(0, 0);
            handle.AnchorMax = new Vector2(0, 1);
            slider.FillRect = fill;
            slider.HandleRect = handle;
            // The value arrives untyped, and the unboxing cast works only if it is a boxed float.
            slider.OnValueChanged.AddListener(v => changes.Add((float)v!));
            setUp?.Invoke(slider);
        });
        return (host, slider, changes);
    }

    [Theory]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -2f, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, true, 12f, 10f)]
    [InlineData(0f, 1f, false, float.NaN, 0.25f)]
    public void Value_stays_in_range_and_whole_when_asked(float min, float max, bool whole, float set, float expected)
    {
        var (_, slider, _) = Scene(s => { s.MinValue = min; s.MaxValue = max; s.WholeNumbers = whole; });
        // A known starting value shows that NaN is ignored: the slider keeps 1 * 0.25 = 0.25. The
        // other cases are limited to the range or rounded, as 3.6 becomes 4.
        slider.Value = max * 0.25f;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Change_actions_run_only_when_the_value_changes()
    {
        var (_, slider, changes) = Scene();
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.SetValueWithoutNotify(0.8f);
        // 2 is limited to 1 before it is compared. The value was silently 0.8, so this notifies
        // once, and setting 1 afterwards changes nothing.
        slider.Value = 2f;
        slider.Value = 1f;

        Assert.Equal([0.5f, 1f], changes);
    }

    [Fact]
    public void Pressing_and_dragging_set_the_value_and_the_fill_and_handle_follow()
    {
        var (host, slider, changes) = Scene();
        var fill = host.Runtime.FindByName("Fill")!.GetComponent<UIRect>()!;
        var handle = host.Runtime.FindByName("Handle")!.GetComponent<UIRect>()!;

        // The value is the pointer's share of the width: (200 - 100) / 400 = 0.25, and x 400 gives
        // 0.75.
        host.Press(Pixel(200, 110));
        Assert.Equal(0.25f, slider.Value, 4);
        host.Input.MoveMouse(Pixel(400, 115));
        host.Step();
        Assert.Equal(0.75f, slider.Value, 4);
        host.Input.MoveMouse(Pixel(900, 115)); // beyond the end
        host.Step();
        host.Release(Pixel(900, 115));

        Assert.Equal(1f, slider.Value);
        Assert.Equal(new Rect(100, 100, 400, 20), fill.CanvasRect);
        Assert.Equal(500, handle.CanvasRect.Center.X, 3);
        // One change for the press and one for each of the two moves; lifting the pointer adds
        // none.
        Assert.Equal(3, changes.Count);

        // The same press gave 0.25 before, so a value still at 1 shows that the slider ignored it.
        slider.Interactable = false;
        host.Press(Pixel(200, 110));
        Assert.Equal(1f, slider.Value);
    }
}
