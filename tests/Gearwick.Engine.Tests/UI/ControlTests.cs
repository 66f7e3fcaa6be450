/*
 * Operates the UI controls as a user would and checks their values, visuals and events. Frame runs
 * one frame with the pointer at a position, pressed or not, and Click makes a whole click from it,
 * while Pointer supplies typed text and keys. Positions are in screen units with y growing
 * upwards. Each test collects event values in a list, so events that are missing, doubled or out
 * of order show up as well as wrong values.
 */
using System.Numerics;
using Gearwick.Engine.Input;
using Gearwick.Engine.UI;

namespace Gearwick.Engine.Tests.UI;

public class ControlTests : UITestBase
{
    /// <summary>
    /// The position is the centre of the control, not a corner: 400 with a width of 400 spans 200
    /// to 600.
    /// </summary>
    T Control<T>(string name, float x, float y, float w, float h) where T : Component
    {
        var r = Box(name, x, y, w, h);
        r.SceneObject.AddComponent<Image>();
        return r.SceneObject.AddComponent<T>();
    }

    [Fact]
    public void AButtonRunsItsSavedListenersThenItsRunTimeOnesAndNothingWhenSwitchedOff()
    {
        var button = Control<Button>("ok", 400, 300, 100, 40);
        var target = new SceneObject("target").AddComponent<ListenerTarget>();
        button.OnClick.Saved.Add(target, nameof(ListenerTarget.Hit));
        // Added but switched off, so a click gives a single "hit" although two listeners are
        // saved.
        button.OnClick.Saved.Add(target, nameof(ListenerTarget.Hit)).Enabled = false;
        button.OnClick.AddListener(() => target.Calls.Add("run-time"));

        Click(400, 300);
        Assert.Equal(new[] { "hit", "run-time" }, target.Calls);

        button.Interactable = false;
        Click(400, 300);
        button.Interactable = true;
        // The button accepts clicks again by now, so the silence has to come from the listeners:
        // the saved ones are muted and the run-time one is removed. Both saved entries remain in
        // the list, as the last check shows.
        button.OnClick.SetSavedListenersEnabled(false);
        button.OnClick.RemoveAllListeners();
        Click(400, 300);
        Assert.Equal(new[] { "hit", "run-time" }, target.Calls);
        Assert.Equal(2, button.OnClick.Saved.Count);
    }

    [Fact]
    public void AToggleFlipsOnEveryClickAndShowsItsCheckMark()
    {
        var toggle = Control<Toggle>("t", 400, 300, 40, 40);
        var mark = Box("mark", 20, 20, 20, 20, toggle.Transform).SceneObject.AddComponent<Image>();
        toggle.Graphic = mark;
        toggle.SetIsOnWithoutNotify(false);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Click(400, 300);
        Assert.True(mark.Enabled);
        Click(400, 300);
        // Changes the value without an event, so the list below holds only the results of the two
        // clicks.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, seen);
        Assert.True(toggle.IsOn);
    }

    /// <summary>
    /// The value is min + (x - 200) / 400 * (max - min). For example, x 330 on a range of 0 to 10
    /// gives 3.25, which becomes 3 with whole numbers.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 300f, 0.25f)]
    [InlineData(0f, 10f, true, 320f, 3f)]    // 3.0 exactly; whole numbers round
    [InlineData(0f, 10f, true, 330f, 3f)]
    [InlineData(5f, 15f, false, 200f, 5f)]   // the left edge: the minimum, unchanged, so no event
    [InlineData(0f, 1f, false, 600f, 1f)]    // the right edge: the maximum
    public void ASliderTakesItsValueFromWhereItIsPressed(float min, float max, bool whole, float x, float expected)
    {
        var slider = Control<Slider>("s", 400, 300, 400, 20); // spans x 200..600
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.SetValueWithoutNotify(min);
        // Starts with no width; the slider shows its value by moving the right anchor to the
        // normalized value.
        var fill = Element("fill", slider.Transform, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        Frame(x, 300, true);
        Frame(x, 300, false);
        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(expected == min ? Array.Empty<float>() : new[] { expected }, seen);
        Assert.Equal(slider.NormalizedValue, fill.AnchorMax.X, 3);
    }

    [Fact]
    public void ASliderFollowsADrag()
    {
        var slider = Control<Slider>("s", 400, 300, 400, 20);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // Pressing at the left edge gives 0, the value the slider already has, so the first event
        // comes with the move to 300. The release adds none.
        Frame(200, 300, true);
        Frame(300, 300, true);
        Frame(500, 300, true);
        Frame(500, 300, false);
        Assert.Equal(new[] { 0.25f, 0.75f }, seen);
    }

    [Fact]
    public void AnInputFieldReportsEveryEditAndTheEndOfEditing()
    {
        var field = Control<InputField>("name", 400, 300, 200, 30);
        var label = Box("label", 100, 15, 200, 30, field.Transform).SceneObject.AddComponent<UIText>();
        field.TextComponent = label;
        field.CharacterLimit = 3;
        var edits = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(edits.Add);
        field.OnEndEdit.AddListener(ends.Add);

        // Must be lost, not kept until the field gains focus: the first edit expected is "a".
        Pointer.Type("ignored while not focused");
        Click(400, 300);
        Assert.True(field.IsFocused);
        Pointer.Type("a"); Frame(400, 300, false);
        // With "a" present and a limit of 3, "b" and "c" are taken and "d" is dropped. The "b"
        // typed next meets a full field and raises no event.
        Pointer.Type("bcd"); Frame(400, 300, false);   // over the limit: refused
        Pointer.Type("b"); Frame(400, 300, false);
        Pointer.PressKey(KeyCode.Backspace); Frame(400, 300, false);
        // Backspace has left "ab"; Enter reports that text once through OnEndEdit and takes the
        // focus away.
        Pointer.ReleaseKey(KeyCode.Backspace); Pointer.PressKey(KeyCode.Enter); Frame(400, 300, false);
        Pointer.ReleaseKey(KeyCode.Enter);

        // Typed text arrives character by character; what passes the limit is dropped.
        Assert.Equal(new[] { "a", "ab", "abc", "ab" }, edits);
        Assert.Equal(new[] { "ab" }, ends);
        Assert.Equal("ab", label.Text);
        Assert.False(field.IsFocused);

        // Setting the text from code raises the change event too, even without focus.
        field.Text = "xy";
        Assert.Equal("xy", edits[^1]);
    }

    [Fact]
    public void ADropdownOpensItsListAndAClickOnAnItemPicksIt()
    {
        var dropdown = Control<Dropdown>("d", 400, 500, 200, 30);
        var caption = Box("caption", 100, 15, 200, 30, dropdown.Transform).SceneObject.AddComponent<UIText>();
        dropdown.CaptionText = caption;
        // Anchored to the bottom edge of the drop-down with its pivot at the top, so the list of
        // 90 reaches from y 485 down to 395.
        var template = Element("template", dropdown.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1),
            Vector2.Zero, new Vector2(0, 90));
        dropdown.Template = template;
        dropdown.AddOptions(new[] { "red", "green", "blue" });
        // The checks that follow, for the hidden template and the first caption, look at the state
        // after a frame has run.
        Frame(0, 0, false);
        Assert.False(template.SceneObject.ActiveSelf);
        Assert.Equal("red", caption.Text);
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);

        Click(400, 500);
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(3, template.ChildCount);
        // Items hang below the drop-down, 30 high each: the third spans y 395..425.
        Click(400, 410);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("blue", caption.Text);
        // There are only three options, so the value stays at 2 and no event is raised.
        dropdown.Value = 99;
        Assert.Equal(2, dropdown.Value);
        dropdown.Value = 0;
        Assert.Equal(new[] { 2, 0 }, seen);
    }

    [Fact]
    public void AScrollRectMovesItsContentWithADragAndStopsAtTheEnds()
    {
        var view = Box("view", 400, 300, 200, 200);
        view.SceneObject.AddComponent<Image>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        // Content of 600 in a view of 200 can travel 400. It hangs from the top edge, and the top
        // counts as a normalized position of 1.
        var content = Element("content", view, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 600));
        scroll.Content = content;
        scroll.Horizontal = false;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        var seen = new List<Vector2>();
        scroll.OnValueChanged.AddListener(seen.Add);

        Frame(400, 300, true);
        Frame(400, 350, true);   // past the drag threshold: the drag starts here
        Frame(400, 400, true);   // 50 further up: the content follows
        Assert.Equal(50f, content.AnchoredPosition.Y, 2);
        // 50 of the 400 units have been scrolled, so the position is 1 - 50 / 400.
        Assert.Equal(0.875f, scroll.VerticalNormalizedPosition, 3);
        Frame(400, 1200, true);  // far past the end: clamped at the bottom
        Frame(400, 1200, false);
        Assert.Equal(400f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, seen[^1].Y, 3);
        // Just two events are expected: neither crossing the threshold nor letting go moves the
        // content.
        Assert.Equal(new[] { 0.875f, 0f }, seen.Select(v => MathF.Round(v.Y, 3)));

        // Half of the 400 units of travel puts the content at 200.
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(200f, content.AnchoredPosition.Y, 2);
    }
}

/// <summary>
/// Target for saved listeners, which are given the name of Hit. The button test's run-time listener
/// writes to the same list, so the order of both kinds can be compared.
/// </summary>
public sealed class ListenerTarget : Behaviour
{
    public readonly List<string> Calls = new();
    public void Hit() => Calls.Add("hit");
}
