/*
 * Drives two input fields through a device's pointer and keyboard and checks focus, editing,
 * limits and events. The Harness builds both fields on one canvas, and its Tap and Keys methods
 * feed input and then step the device, since input is acted on in a frame. A field has to be
 * tapped before it takes keys. Changes and Submits record what the first field raised, so tests
 * can check the number and order of events as well as the final text.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Input;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;

namespace VaultKnights.Engine.Tests.UI;

public sealed class InputFieldTests
{
    private sealed class Harness
    {
        public readonly Device Device = new() { RethrowFaults = true };
        public readonly InputField Field;
        public readonly InputField Other;
        public readonly List<string> Changes = new();
        public int Submits;

        public Harness()
        {
            using var _ = Device.Enter();
            var root = Canvas.Create(Device).Object.GetComponent<RectTransform>()!;
            Field = MakeField(root, "Field", new Vector2(0, 300));
            Other = MakeField(root, "Other", new Vector2(0, -300));
            // Only this field gets a limit and listeners here; the other one serves as a second
            // place for the focus to go.
            Field.CharacterLimit = 5;
            Field.ValueChanged += Changes.Add;
            Field.OnSubmit.AddListener(() => Submits++);
            Device.Step(1 / 60.0);
        }

        private InputField MakeField(RectTransform root, string name, Vector2 at)
        {
            var rect = root.CreateChild(name);
            rect.SetAnchored(new Vector2(0.5f, 0.5f), at, new Vector2(600, 120));
            rect.Object.AddComponent<Image>();
            var text = rect.CreateChild("Text");
            text.Stretch();
            // The text component is created inside the initializer, so the field already has its
            // text when it is added to the object.
            return rect.Object.AddComponent(new InputField { TextComponent = text.Object.AddComponent<Text>() });
        }

        public void Tap(SceneObject obj)
        {
            var at = obj.GetComponent<RectTransform>()!.ScreenRect.Center;
            // Press and release each get a frame of their own, so the device sees the pointer go
            // down before it comes up.
            Device.Pointer.Press(at);
            Device.Step(1 / 60.0);
            Device.Pointer.Release(at);
            Device.Step(1 / 60.0);
        }

        public void Keys(Action<Keyboard> feed)
        {
            // Everything fed in one call arrives in the same frame, which lets a test combine
            // typing with Enter or press a key twice.
            feed(Device.Keyboard);
            Device.Step(1 / 60.0);
        }
    }

    [Fact]
    public void OnlyTheTappedFieldTakesKeysAndATapElsewhereEndsTheEditing()
    {
        var harness = new Harness();
        harness.Keys(k => k.Type("x"));
        Assert.Equal("", harness.Field.Text);

        harness.Tap(harness.Field.Object);
        Assert.True(harness.Field.IsFocused);
        harness.Keys(k => k.Type("ab"));
        // One tap does both jobs: it ends the editing of the first field and starts that of the
        // second.
        harness.Tap(harness.Other.Object);
        Assert.False(harness.Field.IsFocused);
        Assert.True(harness.Other.IsFocused);
        harness.Keys(k => k.Type("c"));
        Assert.Equal("ab", harness.Field.Text);
        Assert.Equal("c", harness.Other.Text);
    }

    [Fact]
    public void TypingPastingAndBackspaceKeepToTheLimitAndRaiseOneChangeEach()
    {
        var harness = new Harness();
        harness.Tap(harness.Field.Object);
        harness.Keys(k => k.Type("가나"));
        // Two letters are in place and the limit is 5, so three of the six pasted characters fit;
        // the line break among them becomes a space.
        harness.Keys(k => k.Paste("다라\n마바사"));
        Assert.Equal("가나다라 ", harness.Field.Text);
        // Two presses in one frame still raise two changes: the space goes first, then the last
        // letter.
        harness.Keys(k =>
        {
            k.Press(Key.Backspace);
            k.Press(Key.Backspace);
        });
        Assert.Equal("가나다", harness.Field.Text);
        Assert.Equal(["가나", "가나다라 ", "가나다라", "가나다"], harness.Changes);
        // The text is three long, so there is room for both; they are dropped because they are
        // control characters.
        harness.Keys(k => k.Type("\u0001\t"));
        Assert.Equal("가나다", harness.Field.Text);
    }

    [Fact]
    public void AHandlerMayRewriteTheTextItIsGiven()
    {
        var harness = new Harness();
        // Setting Text inside the handler raises the event again with "AB". That nested call sets
        // the same text, which raises nothing more, so the recursion ends after two changes.
        harness.Field.ValueChanged += t => harness.Field.Text = t.ToUpperInvariant();
        harness.Tap(harness.Field.Object);
        harness.Keys(k => k.Type("ab"));
        Assert.Equal("AB", harness.Field.Text);
        Assert.Equal(["ab", "AB"], harness.Changes);
    }

    [Fact]
    public void EnterSubmitsAndEndsTheEditing()
    {
        var harness = new Harness();
        harness.Tap(harness.Field.Object);
        harness.Keys(k =>
        {
            k.Type("ok");
            k.Press(Key.Enter);
        });
        Assert.Equal(1, harness.Submits);
        Assert.False(harness.Field.IsFocused);
        harness.Keys(k => k.Type("z"));
        Assert.Equal("ok", harness.Field.Text);
    }

    [Fact]
    public void AHiddenFieldLosesTheKeyboard()
    {
        var harness = new Harness();
        harness.Tap(harness.Field.Object);
        // Focus must go at once, without a frame, and showing the field again must not bring it
        // back.
        harness.Field.Object.SetActive(false);
        Assert.False(harness.Field.IsFocused);
        harness.Field.Object.SetActive(true);
        harness.Keys(k => k.Type("q"));
        Assert.Equal("", harness.Field.Text);
    }
}
