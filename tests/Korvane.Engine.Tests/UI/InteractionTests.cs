/*
 * Drives UI controls through simulated pointer, wheel and keyboard input and checks which control
 * reacts. The pointer tests build a small canvas in a HeadlessHost, send input at a named object
 * or a point, and count the listeners' calls. What decides a hit is drawing order, canvas order,
 * raycast flags and masks. The toggle test sends no input and sets the state from code.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Hosting;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public class InteractionTests
{
    [Fact]
    public void Click_goes_to_the_topmost_raycast_target()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("Canvas", 0);
        int under = 0, over = 0;
        Ui.Button(canvas.gameObject, "Under", "under", Color.blue).onClick.AddListener(() => under++);
        var top = Ui.Button(canvas.gameObject, "Over", "", Color.red);
        top.onClick.AddListener(() => over++);

        // Click uses the path only to find where to press. Over lies on the same spot and was
        // added later, so it takes the press meant for Under.
        host.Click("Canvas/Under");
        Assert.Equal((0, 1), (under, over));

        top.GetComponent<Image>()!.raycastTarget = false;
        host.Click("Canvas/Under");
        Assert.Equal((1, 1), (under, over));
    }

    [Fact]
    public void A_higher_canvas_covers_a_lower_one_and_a_group_can_let_the_pointer_through()
    {
        using var host = new HeadlessHost();
        var low = Ui.Canvas("Low", 0);
        var high = Ui.Canvas("High", 10);
        int clicks = 0;
        Ui.Button(low.gameObject, "B", "b", Color.blue).onClick.AddListener(() => clicks++);
        // A fully transparent image still blocks the pointer; only the group's blocksRaycasts lets
        // the press through to the lower canvas.
        Ui.Image(high.gameObject, "Blocker", Color.clear);

        host.Click("Low/B");
        Assert.Equal(0, clicks);

        high.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        host.Click("Low/B");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Masked_out_part_of_a_child_does_not_catch_the_pointer()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("Canvas", 0);
        var view = new GameObject("View", canvas.gameObject);
        view.rectTransform.PlaceTopLeft(0, 0, 500, 500);
        view.AddComponent<RectMask>();
        int clicks = 0;
        var b = Ui.Button(view, "Wide", "", Color.red);
        b.rectTransform.PlaceTopLeft(0, 0, 1000, 100);
        b.onClick.AddListener(() => clicks++);
        // A frame has to run before clicking at raw coordinates, so that the button and the mask
        // have their places.
        host.RunFrames(1);

        // The button is 1000 wide and its mask 500: x = 750 is inside the button but cut off by
        // the mask, while x = 250 is inside both.
        host.ClickAt(new Vector2(750, 50));
        Assert.Equal(0, clicks);
        host.ClickAt(new Vector2(250, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_it_and_does_not_click_the_row_under_the_finger()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("Canvas", 0);
        var scroll = Ui.VerticalScroll(canvas.gameObject, "List");
        int clicks = 0;
        for (int i = 0; i < 30; i++)
        {
            var row = Ui.Button(scroll.content!.gameObject, "Row" + i, "row " + i, Color.gray);
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 150;
            row.onClick.AddListener(() => clicks++);
        }
        host.RunFrames(2);
        // The normalized position runs from 1 at the top of the list to 0 at the bottom, opposite
        // to offset.Y, which grows downwards.
        Assert.Equal(1f, scroll.verticalNormalizedPosition);

        host.Drag(new Vector2(540, 1500), new Vector2(540, 900));
        Assert.Equal(0, clicks);
        // The finger travels 600 up, so the list should move about 600; the check leaves 10 units
        // of slack.
        Assert.True(scroll.offset.Y >= 590, $"offset {scroll.offset.Y}");

        host.Wheel(new Vector2(540, 900), -1);
        Assert.True(scroll.offset.Y > 600);
        scroll.verticalNormalizedPosition = 0;
        Assert.Equal(scroll.scrollRange.Y, scroll.offset.Y);
    }

    [Fact]
    public void Input_field_takes_text_within_its_limit_and_type_and_ends_on_enter()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("Canvas", 0);
        var go = new GameObject("Amount", canvas.gameObject);
        go.rectTransform.PlaceTopLeft(0, 0, 600, 120);
        go.AddComponent<Image>();
        var field = go.AddComponent<InputField>();
        field.textComponent = Ui.Text(go, "Text", "");
        field.characterLimit = 4;
        field.contentType = InputContentType.IntegerNumber;
        string? ended = null;
        field.onEndEdit.AddListener(s => ended = s);

        host.Click("Canvas/Amount");
        Assert.True(field.isFocused);
        // The letter is refused by the integer type and does not count towards the limit: 1, 2, 3
        // and 4 fill the four places and the 5 is dropped.
        host.Type("12a345");
        Assert.Equal("1234", field.text);
        host.PressKey(Input.Key.Backspace);
        host.PressKey(Input.Key.Enter);
        Assert.Equal("123", ended);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void Toggle_group_keeps_one_on()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("Canvas", 0);
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var a = new GameObject("A", canvas.gameObject).AddComponent<Toggle>();
        var b = new GameObject("B", canvas.gameObject).AddComponent<Toggle>();
        a.group = group;
        b.group = group;
        a.isOn = true;
        b.isOn = true;
        Assert.False(a.isOn);
        // B is the only toggle on, so the group refuses to switch it off and it reads true again.
        b.isOn = false;
        Assert.True(b.isOn);
    }
}
