/*
 * Checks toggles, sliders, buttons, the UI animator and events, partly through pointer input at
 * screen points and partly by calling members directly. The constructor makes a canvas for each
 * test, and MakeToggle and MakeSlider build controls on it with the graphics that receive the
 * pointer. Tap positions follow from the sizes and offsets given at creation, so the two must be
 * changed together. Lists filled by listeners show which events were raised and in what order.
 */
using System.Collections;
using System.Numerics;
using SketchIsles.Engine.UI;

namespace SketchIsles.Engine.Tests.UI;

public class ControlTests : UIFixture
{
    readonly Canvas _canvas;

    public ControlTests() => _canvas = MakeCanvas();

    /// <summary>
    /// The toggle's own Image is what the pointer hits; the check mark has raycastTarget off so
    /// that it does not take the tap. The on state is set before the group, so the toggle joins
    /// with its state already settled.
    /// </summary>
    Toggle MakeToggle(string name, float x, ToggleGroup? group, bool on)
    {
        var t = Make<Toggle>(name, _canvas.transform, new Vector2(0, 0), new Vector2(100, 100), new Vector2(x, 0));
        t.gameObject.AddComponent<Image>();
        var check = Make<Image>(name + ".check", t.transform, new Vector2(0.5f, 0.5f), new Vector2(50, 50));
        check.raycastTarget = false;
        t.graphic = check;
        t.SetIsOnWithoutNotify(on);
        t.group = group;
        return t;
    }

    [Fact]
    public void Toggles_in_a_group_switch_each_other_off_and_the_last_one_stays_on()
    {
        var group = new GameObject("tabs", typeof(ToggleGroup)).GetComponent<ToggleGroup>()!;
        var tabs = new[] { MakeToggle("a", 0, group, true), MakeToggle("b", 200, group, false), MakeToggle("c", 400, group, false) };
        var changes = new List<string>();
        foreach (var t in tabs) { var n = t.name; t.onValueChanged.AddListener(v => changes.Add($"{n}={v}")); }
        Host.RunFrames(1);

        // Toggle b starts at x = 200 and is 100 wide, so this is its middle.
        Host.Tap(new Vector2(250, 50));
        Assert.Equal(new[] { false, true, false }, tabs.Select(t => t.isOn));
        // The old toggle reports off before the new one reports on.
        Assert.Equal(new[] { "a=False", "b=True" }, changes);
        Host.Tap(new Vector2(250, 50)); // tapping the one that is on keeps it on
        Assert.True(tabs[1].isOn);
        Assert.Same(tabs[1], group.GetFirstActiveToggle());

        group.allowSwitchOff = true;
        Host.Tap(new Vector2(250, 50));
        Assert.False(group.AnyTogglesOn());

        changes.Clear();
        tabs[2].SetIsOnWithoutNotify(true);
        Assert.Empty(changes);
        Assert.True(tabs[2].isOn);
    }

    [Fact]
    public void The_check_mark_shows_only_while_on()
    {
        var t = MakeToggle("sound", 0, null, true);
        Host.RunFrames(1);
        Assert.Equal(1f, t.graphic!.EffectiveColor.a);
        t.isOn = false;
        Host.Advance(0.5f);
        Assert.Equal(0f, t.graphic.EffectiveColor.a);
        // A hidden mark stays in the draw list with alpha 0 rather than being left out, which is
        // why Single still finds it.
        Assert.Equal(0f, Draw().Single(i => i.graphic == t.graphic).color.a);
    }

    [Fact]
    public void A_group_that_may_not_be_empty_starts_with_one_on()
    {
        var group = new GameObject("tabs", typeof(ToggleGroup)).GetComponent<ToggleGroup>()!;
        var a = MakeToggle("a", 0, group, false);
        var b = MakeToggle("b", 200, group, false);
        // Both toggles are made off; by the end of this frame the group has turned on the first
        // one.
        Host.RunFrames(1);
        Assert.True(a.isOn);
        Assert.False(b.isOn);
    }

    /// <summary>
    /// The track is 400 wide from x = 0, so a pointer at x = 100 means 0.25. The slider shows its
    /// value by moving anchorMax.X of the fill within the fill area.
    /// </summary>
    Slider MakeSlider()
    {
        var s = Make<Slider>("volume", _canvas.transform, new Vector2(0, 0), new Vector2(400, 40));
        s.gameObject.AddComponent<Image>(); // the track takes the pointer
        var area = Stretch("fill area", s.transform);
        var fill = Stretch("fill", area);
        fill.gameObject.AddComponent<Image>();
        s.fillRect = fill;
        return s;
    }

    /// <summary>
    /// Fill is (value - min) / (max - min): 2.6 rounds to 3 and gives 0.3, while 12 is cut to 10
    /// and gives 1. The empty range 5 to 5 must give 0, not the NaN of 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 2.5f, 2.5f, 0.25f)]
    [InlineData(0f, 10f, false, 12f, 10f, 1f)]
    [InlineData(0f, 10f, true, 2.6f, 3f, 0.3f)]
    [InlineData(5f, 5f, false, 7f, 5f, 0f)]
    public void Slider_values_are_clamped_and_drive_the_fill(float min, float max, bool whole, float set, float value, float fill)
    {
        var s = MakeSlider();
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        s.value = set;
        Assert.Equal(value, s.value, 3);
        Assert.Equal(fill, s.fillRect!.anchorMax.X, 3);
    }

    [Fact]
    public void Pressing_and_dragging_a_slider_sets_its_value()
    {
        var s = MakeSlider();
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        Host.Tap(new Vector2(100, 20));
        Assert.Equal(0.25f, s.value, 3);
        // The drag ends at x = 900, past the right edge at 400, and the value is held at 1.
        Host.Drag(new[] { new Vector2(100, 20), new Vector2(200, 20), new Vector2(300, 20), new Vector2(900, 20) });
        Assert.Equal(1f, s.value, 3);
        Assert.Equal(0.25f, seen[0], 3);
        // This adds nothing to seen, so the last entry is still the 1 from the drag.
        s.SetValueWithoutNotify(0.1f);
        Assert.Equal(1f, seen[^1], 3);
    }

    [Fact]
    public void A_button_tints_its_graphic_for_each_state()
    {
        var b = Make<Button>("buy", _canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        var image = b.gameObject.AddComponent<Image>();
        // With no fade the tint changes at once and can be read straight after each event.
        b.colors = ColorBlock.defaultColorBlock with { fadeDuration = 0 };
        Host.RunFrames(1);
        Assert.Equal(Color.white, image.tint);
        Host.Press(new Vector2(540, 960));
        Assert.Equal(ColorBlock.defaultColorBlock.pressedColor, image.tint);
        Host.Release(new Vector2(540, 960));
        Assert.Equal(ColorBlock.defaultColorBlock.normalColor, image.tint);
        b.interactable = false;
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor, image.tint);
    }

    [Fact]
    public void A_button_with_the_animation_transition_plays_named_states()
    {
        var b = Make<Button>("buy", _canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        b.gameObject.AddComponent<Image>();
        b.transition = Selectable.Transition.Animation;
        var anim = b.gameObject.AddComponent<UIAnimator>();
        var played = new List<string>();
        // t runs from 0 to 1, so the scale ends at 1 - 0.1 = 0.9.
        anim.AddState("Pressed", 0.1f, t => b.transform.localScale = Vector3.One * (1 - 0.1f * t));
        anim.AddState("Normal", () => Record("Normal"));
        // An iterator body runs only when stepped, so the name is recorded when the state really
        // plays, not when its routine is created.
        IEnumerator Record(string name) { played.Add(name); yield break; }
        Host.RunFrames(1);
        // Drops a Normal that may have played while the button came up, so that only the release
        // is counted.
        played.Clear();

        Host.Press(new Vector2(540, 960));
        Assert.Equal("Pressed", anim.currentState);
        Host.Advance(0.3f);
        Assert.Equal(0.9f, b.transform.localScale.X, 3);
        Host.Release(new Vector2(540, 960));
        Assert.Equal(new[] { "Normal" }, played);
    }

    [Fact]
    public void Animator_states_run_from_zero_to_one_and_unknown_names_are_ignored()
    {
        var go = new GameObject("coin", typeof(RectTransform), typeof(UIAnimator));
        var anim = go.GetComponent<UIAnimator>()!;
        var ts = new List<float>();
        anim.AddState("Shake", 0.1f, ts.Add);
        anim.Play("Missing");
        Assert.Null(anim.currentState);
        anim.Play("Shake");
        Host.Advance(0.5f);
        Assert.Equal(0f, ts[0]);
        Assert.Equal(1f, ts[^1]);
        // Each sample is paired with the next to show that t does not go back.
        Assert.True(ts.Zip(ts.Skip(1)).All(p => p.First <= p.Second));
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void Listeners_run_in_order_and_can_be_removed()
    {
        var e = new UIEvent();
        var log = new List<int>();
        // Kept in a variable because removal needs the same delegate; the inline lambda below can
        // only go through RemoveAllListeners.
        Action one = () => log.Add(1);
        e.AddListener(one);
        e.AddListener(() => log.Add(2));
        e.Invoke();
        e.RemoveListener(one);
        e.Invoke();
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(new[] { 1, 2, 2 }, log);
    }

    [Fact]
    public void Copies_of_a_button_template_start_without_the_template_listeners()
    {
        var template = Templates.Create("Item", typeof(RectTransform), typeof(Image), typeof(Button));
        var clicks = 0;
        // If copies kept this listener, a click on one of them would also run the template's
        // handler.
        template.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        var copy = Object.Instantiate(template, _canvas.transform);
        Assert.Equal(0, copy.GetComponent<Button>()!.onClick.listenerCount);
    }
}
