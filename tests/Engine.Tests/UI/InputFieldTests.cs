/*
 * Drives a text input field with simulated clicks, typing and key presses, and checks its text,
 * caret, events and placeholder. Each test builds its own runtime and field through the Field
 * helper, feeds input, then steps a frame so that the field handles it before anything is
 * asserted. Focus comes either from a click at a screen point or from a direct activation call,
 * and typed text reaches the field only while it has focus.
 */
using System.Numerics;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Builds a 400 by 60 field whose text and placeholder are separate children stretched over it,
    /// then runs one frame before the caller sends input. A limit of 0 leaves the length uncapped:
    /// tests that use the default keep everything they type.
    /// </summary>
    private static InputField Field(TestRuntime t, InputField.ContentKind kind = InputField.ContentKind.Standard, int limit = 0)
    {
        var canvas = UiKit.Canvas(t);
        var rt = UiKit.Rect(canvas, "Field", new Vector2(400, 60));
        rt.Add<Image>();
        var textRect = UiKit.Rect(rt, "Text", Vector2.Zero);
        textRect.StretchToParent();
        var placeholder = UiKit.Rect(rt, "Placeholder", Vector2.Zero);
        placeholder.StretchToParent();
        var field = rt.Add<InputField>();
        field.TextComponent = textRect.Add<UiText>();
        field.Placeholder = placeholder.Add<UiText>();
        field.ContentType = kind;
        field.CharacterLimit = limit;
        t.Step();
        return field;
    }

    /// <summary>
    /// Holds the key for one frame and releases it for the next, so two calls in a row with the
    /// same key count as two presses and not as one long hold.
    /// </summary>
    private static void Press(TestRuntime t, Key key)
    {
        t.Input.KeyDown(key);
        t.Step();
        t.Input.KeyUp(key);
        t.Step();
    }

    [Fact]
    public void Editing_TypesAtTheCaret_AndKeysMoveAndDelete()
    {
        using var t = new TestRuntime();
        var field = Field(t);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);

        UiKit.Click(t, new Vector2(270, 480));
        Assert.True(field.IsFocused);
        t.Input.Type("Привет");
        t.Step();
        // The caret goes from 6 to 4, so Backspace removes the letter at index 3 and the typed one
        // takes its place. Home and Delete then drop the first letter, leaving five, and the mark
        // typed after End makes six with the caret behind it.
        Press(t, Key.Left);
        Press(t, Key.Left);
        Press(t, Key.Backspace);
        t.Input.Type("и");
        t.Step();
        Press(t, Key.Home);
        Press(t, Key.Delete);
        Press(t, Key.End);
        t.Input.Type("!");
        t.Step();

        Assert.Equal("рииет!", field.Text);
        Assert.Equal("рииет!", field.TextComponent!.Text);
        Assert.Equal(6, field.CaretPosition);
        // All letters typed within one frame arrive as a single change, so the first entry is the
        // whole word.
        Assert.Equal("Привет", changes[0]);
        Assert.False(field.Placeholder!.Enabled);
    }

    [Fact]
    public void Enter_SubmitsAndEndsEditing_EscapeRestoresTheText()
    {
        using var t = new TestRuntime();
        var field = Field(t);
        var ends = new List<string>();
        var submits = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        field.OnSubmit.AddListener(submits.Add);

        UiKit.Click(t, new Vector2(270, 480));
        t.Input.Type("name");
        t.Step();
        Press(t, Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["name"], submits);

        // The second session starts from the submitted text. Escape drops the added letters but
        // still ends the edit, so the end list gains a second "name" while the submit list keeps
        // its single entry.
        UiKit.Click(t, new Vector2(270, 480));
        t.Input.Type(" more");
        t.Step();
        Press(t, Key.Escape);

        Assert.Equal("name", field.Text);
        Assert.Equal(["name", "name"], ends);
        Assert.Single(submits);
    }

    [Fact]
    public void PressElsewhere_EndsEditing_AndKeysNoLongerType()
    {
        using var t = new TestRuntime();
        var field = Field(t);
        UiKit.Click(t, new Vector2(270, 480));
        UiKit.Click(t, new Vector2(20, 20));
        Assert.False(field.IsFocused);

        t.Input.Type("x");
        t.Step();

        Assert.Equal("", field.Text);
        Assert.True(field.Placeholder!.Enabled);
    }

    /// <summary>
    /// Rejected characters are skipped one by one and typing goes on after them. A minus counts
    /// only at the start, a decimal keeps its first point, and an address keeps its first @ and one
    /// of two adjacent dots. Name also changes case and reduces a double space to one, but leaves
    /// the letter after an apostrophe small.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentKind.IntegerNumber, "-12-3a4.5", "-12345")]
    [InlineData(InputField.ContentKind.DecimalNumber, "-1.2.3x", "-1.23")]
    [InlineData(InputField.ContentKind.Alphanumeric, "ab-12 Я_", "ab12")]
    [InlineData(InputField.ContentKind.Pin, "12ab34", "1234")]
    [InlineData(InputField.ContentKind.Name, "jOHN  o'neil", "John O'neil")]
    [InlineData(InputField.ContentKind.EmailAddress, "a@b@c..d e", "a@bc.de")]
    [InlineData(InputField.ContentKind.Standard, "any <b>thing</b>", "any <b>thing</b>")]
    public void ContentType_FiltersTypedCharacters(InputField.ContentKind kind, string typed, string kept)
    {
        using var t = new TestRuntime();
        var field = Field(t, kind);
        field.ActivateInputField();
        t.Input.Type(typed);
        t.Step();

        Assert.Equal(kept, field.Text);
    }

    [Fact]
    public void Password_ShowsMasks_AndTheLimitCapsTheText()
    {
        using var t = new TestRuntime();
        var field = Field(t, InputField.ContentKind.Password, limit: 5);
        field.ActivateInputField();
        t.Input.Type("secret!");
        t.Step();

        // The limit cuts the stored text to five characters, and the shown text has one mask for
        // each of those, not for each of the seven typed.
        Assert.Equal("secre", field.Text);
        Assert.Equal("*****", field.TextComponent!.Text);
    }

    [Fact]
    public void Press_PlacesTheCaretUnderThePointer()
    {
        using var t = new TestRuntime();
        var field = Field(t);
        field.Text = "abcdef";
        field.TextComponent!.Alignment = TextAnchor.MiddleLeft;
        t.Step();
        var layout = field.TextComponent.GetLayout();
        var (x, bottom, top) = layout.Caret(2);
        // One unit to the right of caret slot 2 and halfway up the line, so slot 2 is the nearest
        // one to the click.
        var screen = field.TextComponent.RectTransform.LocalToScreenPoint(new Vector2(x + 1f, (bottom + top) / 2f));

        UiKit.Click(t, screen);

        Assert.True(field.IsFocused);
        Assert.Equal(2, field.CaretPosition);
    }
}
