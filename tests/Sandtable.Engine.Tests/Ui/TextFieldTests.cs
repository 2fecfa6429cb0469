/*
 * Checks how a TextField gets the keyboard, filters what is typed and gives the focus up again.
 * Scene builds a laid-out canvas with a field and a button, and Press taps the middle of either to
 * move the focus. Text and keys then go to the canvas, which passes them to the focused field.
 */
using System.Numerics;
using Sandtable.Engine.Ui;

namespace Sandtable.Engine.Tests.Ui;

public class TextFieldTests
{
    /// <summary>
    /// Layout runs before returning because Press aims at CanvasRect. The two widgets sit apart, at
    /// 100 and 400 down, so a press reaches just one.
    /// </summary>
    private static (UiCanvas Canvas, TextField Field, Button Other) Scene()
    {
        var canvas = new UiCanvas();
        var field = canvas.Root.Add(new TextField("Name") { MaxLength = 5 });
        field.Place(new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(600f, 100f));
        // Silent: the click sound goes through a static another test may be listening on.
        var other = canvas.Root.Add(new Button("ok", ButtonLook.Primary, "Other") { ClickSound = null });
        other.Place(new Vector2(0.5f, 0f), new Vector2(0f, 400f), new Vector2(300f, 100f));
        canvas.Layout();
        return (canvas, field, other);
    }

    private static void Press(UiCanvas canvas, Widget widget)
    {
        canvas.PointerDown(1, widget.CanvasRect.Center);
        canvas.PointerUp(1, widget.CanvasRect.Center);
    }

    [Fact]
    public void Typing_reaches_the_field_only_after_it_was_pressed_and_stops_when_something_else_is()
    {
        var (canvas, field, other) = Scene();
        // TypeText returns whether a field took the text; nothing is focused yet.
        Assert.False(canvas.TypeText("ab"));

        Press(canvas, field);
        Assert.True(canvas.TypeText("ab"));
        Assert.Equal("ab", field.Value);

        Press(canvas, other);
        Assert.False(canvas.TypeText("c"));
        Assert.Equal("ab", field.Value);
        Assert.False(field.Focused);
    }

    [Theory]
    [InlineData("Alice", "Alice")]
    [InlineData("Alexandra", "Alexa")]
    [InlineData("a\tb\nc\u0007", "abc")]
    [InlineData("王小明😀朋友", "王小明😀朋")]
    public void Typed_text_drops_control_characters_and_stops_at_the_length(string typed, string value)
    {
        var (canvas, field, _) = Scene();
        Press(canvas, field);
        // The limit of 5 counts whole characters: the emoji is two UTF-16 units but uses one
        // place, so one more character fits after it.
        canvas.TypeText(typed);
        Assert.Equal(value, field.Value);
    }

    [Fact]
    public void Backspace_takes_off_whole_characters_and_enter_submits()
    {
        var (canvas, field, _) = Scene();
        string? submitted = null;
        field.Submitted += v => submitted = v;
        Press(canvas, field);
        canvas.TypeText("a😀");
        canvas.PressBackspace();
        Assert.Equal("a", field.Value);
        canvas.PressBackspace();
        // The field is already empty here, and a further backspace must do nothing.
        canvas.PressBackspace();
        Assert.Equal("", field.Value);

        canvas.TypeText("Bo");
        canvas.PressEnter();
        Assert.Equal("Bo", submitted);
    }

    [Fact]
    public void A_field_taken_off_the_canvas_loses_the_keyboard()
    {
        var (canvas, field, _) = Scene();
        Press(canvas, field);
        field.Active = false;
        // No Layout or Update runs after the field goes inactive, so the canvas must notice it by
        // the time text arrives.
        Assert.False(canvas.TypeText("x"));
        Assert.Null(canvas.Focused);
    }
}
