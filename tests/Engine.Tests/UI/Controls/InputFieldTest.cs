/*
 * Checks a text input control from simulated clicks and keys through to its text, caret,
 * selection, label, caret mesh and events. MakeField must run first in a test, because it fills
 * _field and _label and attaches the listeners that write to _journal. Focus, Type and Tap then
 * drive the field, and Type and Tap each step a frame so that queued input is handled before the
 * assertions. Two nested subclasses alter validation and the loss of focus, to show that overrides
 * work together with the base behaviour.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.EventSystems;
using Engine.UI;
using Tests.Shared;
using static Engine.Tests.UI.UITestKit;
using Text = Engine.UI.Text;

namespace Engine.Tests.UI.Controls;

/// <summary>A 300 × 40 field at the screen's centre with a text (5 units of padding) and a placeholder, typed into through the event system.</summary>
public class InputFieldTest : ControlTest
{
    private InputField _field = null!;
    private Text _label = null!;
    /// <summary>
    /// Holds events in the order raised, with a prefix for the kind, so one comparison checks
    /// order, count and text together.
    /// </summary>
    private readonly List<string> _journal = new();

    /// <summary>
    /// Generic so that subclasses get the same wiring. The listeners are attached before the first
    /// step, so events from that step on are recorded.
    /// </summary>
    private T MakeField<T>(float width = 300) where T : InputField
    {
        Image background = Add<Image>(Canvas, "field", new Vector2(width, 40));
        _label = Add<Text>(background, "Text", Vector2.Zero);
        _label.RectTransform.AnchorMin = Vector2.Zero;
        _label.RectTransform.AnchorMax = Vector2.One;
        // The anchors stretch with the background, so this is relative: 300 - 10 makes the text
        // box 290 wide, and 40 - 10 makes it 30 high.
        _label.RectTransform.SizeDelta = new Vector2(-10, -10);
        _label.FontSize = 20;
        _label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Text placeholder = Add<Text>(background, "Placeholder", new Vector2(width - 10, 30));
        placeholder.Value = "Enter text…";
        T field = background.SceneObject.AddComponent<T>();
        field.TextComponent = _label;
        field.Placeholder = placeholder;
        field.OnValueChanged.AddListener(s => _journal.Add("changed:" + s));
        field.OnSubmit.AddListener(s => _journal.Add("submit:" + s));
        field.OnEndEdit.AddListener(s => _journal.Add("end:" + s));
        _field = field;
        Step();
        return field;
    }

    private void Focus() => Click(640, 360);

    private void Type(string s)
    {
        Input.Type(s);
        Step();
    }

    /// <summary>
    /// Held keys go down before the tap and come up after the step, so the frame that handles the
    /// key sees them as modifiers.
    /// </summary>
    private void Tap(KeyCode key, params KeyCode[] held)
    {
        foreach (KeyCode h in held)
            Input.KeyDown(h);
        Input.Tap(key);
        Step();
        foreach (KeyCode h in held)
            Input.KeyUp(h);
    }

    [Fact]
    public void AClickFocusesTheFieldAndTypedCharactersAreAdded()
    {
        MakeField<InputField>();
        Assert.False(_field.IsFocused);
        Focus();
        Assert.True(_field.IsFocused);
        Type("ab");
        Type("c");
        Assert.Equal("abc", _field.Text);
        Assert.Equal("abc", _label.Value);
        // Two characters typed within one frame still raise two events, one for each accepted
        // character.
        Assert.Equal(["changed:a", "changed:ab", "changed:abc"], _journal);
        Assert.False(_field.Placeholder!.Enabled);
    }

    [Fact]
    public void TypingIsIgnoredWhileNotFocused()
    {
        MakeField<InputField>();
        Type("abc");
        Assert.Equal("", _field.Text);
        Assert.True(_field.Placeholder!.Enabled);
    }

    /// <summary>
    /// A refused character is dropped and typing goes on. In "-12a3-4" the leading minus stays,
    /// while the letter and the later minus go, leaving "-1234". A name also changes case: "sMITH"
    /// becomes "Smith", and the doubled space and the further apostrophes disappear. An address
    /// loses the second of two adjacent dots, the second @ and the space.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentKind.Standard, "a b_1!", "a b_1!")]
    [InlineData(InputField.ContentKind.IntegerNumber, "-12a3-4", "-1234")]
    [InlineData(InputField.ContentKind.DecimalNumber, "1.2.3x", "1.23")]
    [InlineData(InputField.ContentKind.Alphanumeric, "a b_1!Z", "ab1Z")]
    [InlineData(InputField.ContentKind.Name, "john  o'neil sMITH''", "John O'neil Smith")]
    [InlineData(InputField.ContentKind.EmailAddress, "a..b@@c.d e", "a.b@c.de")]
    [InlineData(InputField.ContentKind.Pin, "12-3", "123")]
    public void TheContentTypeValidatesEachTypedCharacter(InputField.ContentKind kind, string typed, string expected)
    {
        MakeField<InputField>().ContentType = kind;
        Focus();
        // One character per frame, so each is checked against the text that the earlier ones left.
        foreach (char c in typed)
            Type(c.ToString());
        Assert.Equal(expected, _field.Text);
    }

    [Fact]
    public void APasswordShowsAsterisks()
    {
        MakeField<InputField>().ContentType = InputField.ContentKind.Password;
        Focus();
        Type("secret");
        Assert.Equal("secret", _field.Text);
        Assert.Equal("******", _label.Value);
    }

    /// <summary>A field that refuses characters outside the basic plane, added to whatever callback is already set.</summary>
    private sealed class NoSurrogatesField : InputField
    {
        protected override void Awake()
        {
            base.Awake();
            OnValidateInput += (_, _, c) => CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Surrogate ? '\0' : c;
        }
    }

    [Fact]
    public void AValidationCallbackReturningNullDropsTheUnitAndCombinesWithOneAlreadySet()
    {
        MakeField<NoSurrogatesField>();
        var seen = new List<(string Text, int Index, char C)>();
        _field.OnValidateInput += (text, index, c) =>
        {
            seen.Add((text, index, c));
            return char.ToUpperInvariant(c);
        };
        // Awake has already added the subclass's callback, so the test's runs second. A plain call
        // of a combined delegate would run both and keep just the last result; here each result
        // must feed the next callback, and '\0' must end the chain. With both halves of the emoji
        // dropped, 'é' arrives at index 1 after "A".
        Focus();
        Type("a😀é");
        Assert.Equal("AÉ", _field.Text);
        // The second callback saw what the first let through, one unit at a time: not the surrogate halves.
        Assert.Equal([("", 0, 'a'), ("A", 1, 'é')], seen);
    }

    [Fact]
    public void TheFieldReceivesUtf16UnitsOneAtATime()
    {
        MakeField<InputField>();
        var units = new List<char>();
        _field.OnValidateInput += (_, _, c) =>
        {
            units.Add(c);
            return c;
        };
        Focus();
        Type("😀");
        // The emoji lies outside the basic plane, so it takes two UTF-16 units, and the callback
        // runs once for each.
        Assert.Equal(['\uD83D', '\uDE00'], units);
        Assert.Equal("😀", _field.Text);
        Tap(KeyCode.Backspace); // the pair goes as one character
        Assert.Equal("", _field.Text);
    }

    [Fact]
    public void TheCharacterLimitCutsTypedAndSetText()
    {
        MakeField<InputField>().CharacterLimit = 5;
        Focus();
        Type("abcdefg");
        Assert.Equal("abcde", _field.Text);
        _field.Text = "123456789";
        Assert.Equal("12345", _field.Text);
        // Lowering the limit also trims text already in the field.
        _field.CharacterLimit = 3;
        Assert.Equal("123", _field.Text);
    }

    [Fact]
    public void SettingTheTextValidatesItAndNotifiesUnlessAskedNotTo()
    {
        MakeField<InputField>().ContentType = InputField.ContentKind.IntegerNumber;
        // The letters and the line break are filtered out, and the whole assignment raises one
        // event, unlike typing, which raises one per character.
        _field.Text = "12ab\n3";
        Assert.Equal("123", _field.Text);
        Assert.Equal("123", _label.Value);
        Assert.Equal(["changed:123"], _journal);
        _field.SetTextWithoutNotify("45");
        Assert.Equal("45", _field.Text);
        Assert.Equal("45", _label.Value);
        Assert.Single(_journal);
    }

    [Fact]
    public void KeysMoveTheCaretAndTheSelection()
    {
        MakeField<InputField>();
        Focus();
        Type("hello");
        Assert.Equal(5, _field.CaretPosition);
        Tap(KeyCode.LeftArrow);
        Tap(KeyCode.LeftArrow);
        Assert.Equal(3, _field.CaretPosition);
        Tap(KeyCode.LeftArrow, KeyCode.LeftShift); // select "l"
        // The anchor stays where the selection began, and the focus end moves with the arrow, so
        // selecting leftwards puts the focus below the anchor.
        Assert.Equal((3, 2), (_field.SelectionAnchorPosition, _field.SelectionFocusPosition));
        Type("X"); // replaces the selection
        Assert.Equal("heXlo", _field.Text);
        Tap(KeyCode.Home);
        Tap(KeyCode.Delete);
        Assert.Equal("eXlo", _field.Text);
        Tap(KeyCode.End, KeyCode.LeftShift);
        Assert.Equal((0, 4), (_field.SelectionAnchorPosition, _field.SelectionFocusPosition));
        Tap(KeyCode.RightArrow); // collapses to the selection's end
        Assert.Equal((4, 4), (_field.SelectionAnchorPosition, _field.SelectionFocusPosition));
        Tap(KeyCode.A, KeyCode.LeftControl);
        Tap(KeyCode.Backspace);
        Assert.Equal("", _field.Text);
    }

    [Fact]
    public void ControlArrowsJumpByWords()
    {
        MakeField<InputField>();
        Focus();
        Type("one two three");
        // Words start at 0, 4 and 8, and the caret begins at 13. Left goes to the start of a word,
        // and right from 4 goes to the next start, 8, not to the word's end at 7.
        Tap(KeyCode.LeftArrow, KeyCode.LeftControl);
        Assert.Equal(8, _field.CaretPosition);
        Tap(KeyCode.LeftArrow, KeyCode.LeftControl);
        Assert.Equal(4, _field.CaretPosition);
        Tap(KeyCode.RightArrow, KeyCode.LeftControl);
        Assert.Equal(8, _field.CaretPosition);
    }

    [Fact]
    public void AHeldBackspaceRepeatsAfterADelay()
    {
        MakeField<InputField>();
        Focus();
        Type("abcdefghij");
        // The press and the next ten frames last about 0.37 s, so one letter of ten is gone. Ten
        // more frames end at about 0.7 s, so repeats fill roughly the later half of them. The wide
        // range at the end tolerates a frame or so of difference in timing.
        Input.KeyDown(KeyCode.Backspace);
        Step(); // the press: one
        Step(10); // within the half-second delay
        Assert.Equal("abcdefghi", _field.Text);
        Step(10); // then twenty a second: from 0.5 s each frame of 1/30 s removes one
        Input.KeyUp(KeyCode.Backspace);
        Step();
        Assert.InRange(_field.Text.Length, 2, 6);
    }

    [Fact]
    public void ReturnSubmitsAndEndsEditingAndEscapeBringsTheOldTextBack()
    {
        MakeField<InputField>();
        Focus();
        Type("hi");
        Tap(KeyCode.Return);
        Assert.False(_field.IsFocused);
        Assert.Equal(["changed:h", "changed:hi", "submit:hi", "end:hi"], _journal);
        // Still selected: the submit key starts editing again, with the whole text selected.
        Tap(KeyCode.Return);
        Assert.True(_field.IsFocused);
        _journal.Clear();
        Type("x");
        Assert.Equal("x", _field.Text);
        // Escape restores the text from when this edit began, "hi", and reports that as a change
        // before the end event; no submit is raised.
        Tap(KeyCode.Escape);
        Assert.False(_field.IsFocused);
        Assert.Equal("hi", _field.Text);
        Assert.Equal(["changed:x", "changed:hi", "end:hi"], _journal);
    }

    [Fact]
    public void FocusIsLostWhenSomethingElseIsPressed()
    {
        MakeField<InputField>();
        Focus();
        Type("a");
        Click(100, 100);
        Assert.False(_field.IsFocused);
        Assert.Equal("end:a", _journal[^1]);
        Type("b");
        Assert.Equal("a", _field.Text);
    }

    [Fact]
    public void APressOnAFocusedFieldPutsTheCaretUnderThePointer()
    {
        MakeField<InputField>();
        Focus();
        Type("abcdef");
        float x0 = 640 - 145; // the text box's left edge
        TextGenerator g = _label.CachedTextGenerator;
        // Subtracting XMin turns the generator's coordinate into a distance from the box's left
        // edge. A quarter of the width into "d" is nearest the gap before it, which is caret
        // position 3.
        float midOfD = x0 + g.Characters[3].CursorPos.X - g.RectExtents.XMin + g.Characters[3].CharWidth * 0.25f;
        Click(midOfD, 360);
        Assert.Equal(3, _field.CaretPosition);
        Assert.True(_field.IsFocused);
    }

    [Fact]
    public void ReadOnlyKeepsTheTextButMovesTheCaret()
    {
        MakeField<InputField>().Text = "fixed";
        _field.ReadOnly = true;
        Focus();
        Type("x");
        Tap(KeyCode.Backspace);
        Tap(KeyCode.Home);
        Assert.Equal("fixed", _field.Text);
        // The moved caret proves that keys reached the field, so the unchanged text is not just a
        // result of lost input.
        Assert.Equal(0, _field.CaretPosition);
    }

    [Fact]
    public void ALongTextShowsThePartAroundTheCaret()
    {
        MakeField<InputField>(width: 110);
        Focus();
        Type("abcdefghijklmnopqrstuvwxyz");
        string shown = _label.Value;
        Assert.True(shown.Length is > 0 and < 26);
        // The first argument is the expected ending, so the shown string must be a tail of the
        // alphabet. After Home it must be a beginning instead.
        Assert.EndsWith(shown, "abcdefghijklmnopqrstuvwxyz"); // the caret is at the end
        Step();
        Assert.True(_label.CachedTextGenerator.Characters[^1].CursorPos.X <= _label.CachedTextGenerator.RectExtents.XMax + 0.01f);
        Tap(KeyCode.Home);
        Assert.StartsWith(_label.Value, "abcdefghijklmnopqrstuvwxyz");
        Assert.True(_label.Value.Length < 26);
    }

    [Fact]
    public void TheCaretIsDrawnAtTheCaretAndTheSelectionOverTheSelectedText()
    {
        MakeField<InputField>();
        Focus();
        Type("abc");
        Step();
        InputFieldCaret caret = _field.SceneObject.GetComponentInChildren<InputFieldCaret>()!;
        Assert.Same(_field, caret.Owner);
        CanvasRenderer cr = caret.CanvasRenderer;
        TextGenerator g = _label.CachedTextGenerator;
        Assert.Equal(4, cr.VertexCount);
        // Entry 3 of the characters lies past "c": the generator keeps a position after the last
        // letter, where the caret's single quad stands.
        Assert.Equal(g.Characters[3].CursorPos.X, cr.GetVertex(0).Position.X, 2);
        Tap(KeyCode.LeftArrow, KeyCode.LeftShift);
        Tap(KeyCode.LeftArrow, KeyCode.LeftShift);
        Step();
        Assert.Equal(4, cr.VertexCount);
        // Two steps left from 3 select positions 1 to 3, so one quad runs from vertex 0 at the
        // left to vertex 2 at the right.
        Assert.Equal(g.Characters[1].CursorPos.X, cr.GetVertex(0).Position.X, 2);
        Assert.Equal(g.Characters[3].CursorPos.X, cr.GetVertex(2).Position.X, 2);
        Click(100, 100);
        Step();
        Assert.Equal(0, cr.VertexCount);
    }

    /// <summary>A field whose loss of focus is handled half a second late.</summary>
    private sealed class DelayedField : InputField
    {
        /// <summary>
        /// The base handler is what ends editing, so the field stays focused until the routine
        /// calls it.
        /// </summary>
        public override void OnDeselect(BaseEventData eventData) => StartRoutine(Later(eventData));

        private IEnumerator Later(BaseEventData eventData)
        {
            yield return new WaitForSeconds(0.5f);
            base.OnDeselect(eventData);
        }
    }

    [Fact]
    public void FocusLossCanBeHandledLaterByASubclass()
    {
        MakeField<DelayedField>();
        Focus();
        Click(100, 100);
        // Five frames are about 0.17 s, still inside the wait; fifteen more reach about 0.67 s,
        // past it.
        Step(5);
        Assert.True(_field.IsFocused);
        Step(15);
        Assert.False(_field.IsFocused);
        Assert.Equal("end:", _journal[^1]);
    }

    [Fact]
    public void ACopiedFieldDrawsItsOwnCaret()
    {
        MakeField<InputField>();
        InputField copy = EngineObject.Instantiate(_field, Canvas.Transform);
        Step();
        InputFieldCaret[] carets = copy.SceneObject.GetComponentsInChildren<InputFieldCaret>(true);
        // A second caret under the copy, or a cloned one still owned by the first field, would
        // fail here.
        Assert.Same(copy, Assert.Single(carets).Owner);
    }
}
